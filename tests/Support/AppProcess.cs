/*
 * Launches the app through the dotnet host, captures both output streams as UTF-8 and returns them
 * with the exit code. A nonzero exit code is returned, not thrown, so callers judge it themselves.
 * Exceptions are kept for a missing build and for a run that exceeds its time limit.
 */
using System.Diagnostics;
using System.Text;

namespace Tests.Support;

/// <summary>Runs the built desktop app (App.dll beside the tests) as a child process.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public string All => StdOut + StdErr;
    }

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "App.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the app is not built beside the tests", dll);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                // The child starts with a copy of this process's environment, so an inherited
                // variable has to be removed explicitly.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; otherwise a full pipe would block it and
        // the wait would end in a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Killing the whole tree also ends processes the app started.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
