using Engine.Logging;

namespace Engine.Resources;

/// <summary>
/// The game's content folder, <c>data/</c>, found from the app's base directory (never from the
/// working directory). Every content path is relative to it, with '/' between names, and a path
/// that would leave it is refused.
/// </summary>
public static class DataRoot
{
    static string? root;

    /// <summary>The absolute path of the content folder.</summary>
    public static string Path => root ??= Locate();

    /// <summary>Points the content folder elsewhere (tools and tests); null finds it again.</summary>
    public static void Set(string? folder) => root = folder == null ? null : System.IO.Path.GetFullPath(folder);

    static string Locate()
    {
        // The build copies data/ beside the binaries; a run from the source tree finds it further up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "data");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "Scenes")) || File.Exists(System.IO.Path.Combine(candidate, "dataroot.json")))
                return System.IO.Path.GetFullPath(candidate);
        }
        var fallback = System.IO.Path.Combine(AppContext.BaseDirectory, "data");
        Log.Warning("Resources", $"no data folder found above {AppContext.BaseDirectory}; using {fallback}");
        return fallback;
    }

    /// <summary>
    /// The absolute file for a content path, or null (with a log line) when the path is empty, rooted,
    /// or would leave the content folder.
    /// </summary>
    public static string? Resolve(string relative)
    {
        if (!IsSafe(relative, out var reason))
        {
            Log.Error("Resources", $"refused the content path '{relative}': {reason}");
            return null;
        }
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar)));
    }

    /// <summary>True when a content path stays inside the content folder.</summary>
    public static bool IsSafe(string? relative, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(relative)) { reason = "it is empty"; return false; }
        if (relative.Contains('\0')) { reason = "it holds a NUL character"; return false; }
        if (relative.Contains('\\')) { reason = "it uses '\\' (content paths use '/')"; return false; }
        if (System.IO.Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.Contains(':'))
        { reason = "it is not relative"; return false; }
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative));
        var rootWithSep = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) { reason = "it leaves the data folder"; return false; }
        return true;
    }
}
