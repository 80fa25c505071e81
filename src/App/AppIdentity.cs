namespace App;

/// <summary>The game's names that the engine is given at start-up: the window's title and where the data folder is.</summary>
public static class AppIdentity
{
    /// <summary>The window's title.</summary>
    public const string Title = "Ragdoll Battle";

    /// <summary>The data folder's name inside the per-user folder.</summary>
    public const string DataFolderName = "ragdoll-battle";

    /// <summary>Environment variable that names the data folder when <c>--data-dir</c> does not.</summary>
    public const string DataFolderVariable = "RAGDOLL_BATTLE_DATA_DIR";

    /// <summary>
    /// The data folder, made when missing: <paramref name="option"/> (from <c>--data-dir</c>), else the
    /// environment variable's (an empty one counts as unset), else the per-user folder. Throws
    /// <see cref="FormatException"/> naming the option or the variable when it names no usable folder, and
    /// <see cref="IOException"/> when the per-user folder cannot be made.
    /// </summary>
    public static string ChooseDataFolder(string? option)
    {
        if (option != null) return Prepare(option, "--data-dir");
        var env = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrEmpty(env)) return Prepare(env, $"the environment variable {DataFolderVariable}");
        var perUser = Engine.Storage.DataFolder.PerUser(DataFolderName);
        try { Directory.CreateDirectory(perUser); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the per-user data folder {perUser} cannot be made: {ex.Message}", ex);
        }
        return perUser;
    }

    /// <summary>Makes the folder <paramref name="given"/> names; <paramref name="source"/> says who named it, for the message.</summary>
    static string Prepare(string given, string source)
    {
        if (string.IsNullOrWhiteSpace(given)) throw new FormatException($"{source} names no folder (it is empty)");
        string full;
        try { full = Path.GetFullPath(given); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"{source}: '{given}' is no folder path: {ex.Message}");
        }
        if (File.Exists(full)) throw new FormatException($"{source}: '{given}' is a file, not a folder");
        try { Directory.CreateDirectory(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new FormatException($"{source}: the folder '{given}' cannot be made: {ex.Message}");
        }
        return full;
    }
}
