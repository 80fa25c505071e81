namespace Game;

/// <summary>Resource paths shared by the level tools.</summary>
public static class Paths
{
    static readonly string mLevelPath;

    static Paths() => mLevelPath = "levels/level";

    /// <summary>Where the levels' data files begin ("levels/level").</summary>
    public static string LevelPath => mLevelPath;
}
