namespace Engine.Storage;

/// <summary>
/// The folder where the game keeps what it writes: preferences, logs and the stand-ins' files.
/// The per-user folder unless <c>--data-dir</c> or the environment variable names another.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that names the data folder.</summary>
    public const string EnvironmentVariable = "RAGDOLL_BATTLE_DATA_DIR";

    const string AppFolderName = "ragdoll-battle";

    static string? path;

    /// <summary>The data folder (created on first use).</summary>
    public static string Path
    {
        get
        {
            path ??= Default();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Uses <paramref name="folder"/>, or the default when null.</summary>
    public static void Set(string? folder)
    {
        path = string.IsNullOrWhiteSpace(folder) ? Default() : System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(path);
    }

    /// <summary>A file path inside the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);

    static string Default()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, AppFolderName);
    }
}
