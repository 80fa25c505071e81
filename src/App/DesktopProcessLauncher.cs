using System.Diagnostics;
using System.Reflection;
using Game;

namespace App;

/// <summary>
/// Starts the desktop app again with the arguments it was started with: the running executable
/// (under the dotnet host, the host with this app's assembly first).
/// </summary>
public sealed class DesktopProcessLauncher(IReadOnlyList<string> arguments) : IProcessLauncher
{
    readonly string[] args = [.. arguments];

    /// <summary>The program and its arguments that <see cref="StartAgain"/> runs.</summary>
    public (string Program, IReadOnlyList<string> Arguments) Command()
    {
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("the path of the running executable is unknown");
        var list = new List<string>();
        // Run as "dotnet App.dll": the host needs the app's assembly before the app's own arguments.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            list.Add(Assembly.GetEntryAssembly()?.Location ?? throw new InvalidOperationException("the app's assembly is unknown"));
        list.AddRange(args);
        return (program, list);
    }

    public void StartAgain()
    {
        var (program, arguments) = Command();
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
    }
}
