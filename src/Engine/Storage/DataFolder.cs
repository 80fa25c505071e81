namespace Engine.Storage;

/// <summary>
/// The folder where the game keeps what it writes: preferences, logs and the stand-ins' files.
/// The app names it at start-up, through the host's options.
/// </summary>
public static class DataFolder
{
    static string? path;

    /// <summary>The data folder (made when missing); set by the host at start-up.</summary>
    public static string Path
    {
        get
        {
            if (path == null) throw new InvalidOperationException("no data folder is set: the host sets it at start-up");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Uses <paramref name="folder"/>, made when missing.</summary>
    public static void Set(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        path = System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(path);
    }

    /// <summary>A file path inside the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The per-user folder named <paramref name="folderName"/> (on Linux under <c>~/.local/share</c>).</summary>
    public static string PerUser(string folderName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, folderName);
    }
}
