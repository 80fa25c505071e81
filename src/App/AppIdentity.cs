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

    /// <summary>The data folder: <paramref name="option"/> (from <c>--data-dir</c>), else the environment variable's, else the per-user folder.</summary>
    public static string DataFolder(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return Engine.Storage.DataFolder.PerUser(DataFolderName);
    }
}
