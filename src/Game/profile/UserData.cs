using Engine.Hosting;

namespace Game;

/// <summary>
/// The player's profile: process-wide static members. For now it holds only the members that the
/// built-in constants read; loading, saving and the rest of the profile come with the profile work.
/// </summary>
public static class UserData
{
    /// <summary>Number of verification codes the player has used.</summary>
    public static int VerifyCodeCount { get; set; }

    /// <summary>The player moved the touch-move slider.</summary>
    public static bool ChangedTouchFactor { get; set; }

    /// <summary>The player's touch-move factor in percent (used once <see cref="ChangedTouchFactor"/> is set).</summary>
    public static int TouchMoveFactor { get; set; } = StaticDatas.DefaultTouchMoveFactorInt;

    static UserData() => EngineHost.ShuttingDown += ResetStatics;

    internal static void ResetStatics()
    {
        VerifyCodeCount = 0;
        ChangedTouchFactor = false;
        TouchMoveFactor = StaticDatas.DefaultTouchMoveFactorInt;
    }
}
