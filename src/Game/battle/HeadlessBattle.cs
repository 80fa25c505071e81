using Engine.Hosting;
using Engine.Logging;

namespace Game;

/// <summary>The end of a battle fought without a window.</summary>
/// <param name="Winner">The group id of the side that won, or −1 when the battle was not decided.</param>
/// <param name="SurvivorsPlayer">Units of the player's side alive at the end.</param>
/// <param name="SurvivorsEnemy">Units of the enemy side alive at the end.</param>
/// <param name="GameSeconds">Game seconds from the start to the decision (to the time limit when undecided).</param>
public readonly record struct BattleOutcome(int Winner, int SurvivorsPlayer, int SurvivorsEnemy, double GameSeconds)
{
    public bool IsDecided => Winner >= 0;

    /// <summary>"player", "enemy" or "none".</summary>
    public string WinnerName => Winner == ActorUtils.GroupPlayerId ? "player" : Winner == ActorUtils.GroupEnemyId ? "enemy" : "none";
}

/// <summary>
/// Fights the battle of a player level from start to end in a host without a window: the battle
/// scene's set-up (profile, level, map, army, automatic formation), the deterministic solver, and
/// frames until one side is gone or the time limit has passed.
/// </summary>
public static class HeadlessBattle
{
    const string Source = "HeadlessBattle";

    /// <summary>Game seconds after the start at which an undecided battle is given up.</summary>
    public const double TimeLimit = 600;

    // Game seconds the set-up may take before the run counts as failed (the army stands after well under one).
    const double SetUpLimit = 30;

    /// <summary>
    /// Plays the battle of <paramref name="level"/> in <paramref name="host"/>; the profile is the
    /// host's data folder. <paramref name="afterFrame"/>, when given, sees the battle after every frame.
    /// </summary>
    public static BattleOutcome Run(EngineHost host, int level, double timeLimit = TimeLimit, Action<BattleSceneDriver>? afterFrame = null)
    {
        // The same battle must end the same way on any machine and thread count.
        Engine.Physics.Physics.Deterministic = true;
        BattleScene.Register(level);
        if (host.World.Scenes.Load(BattleScene.SceneName) == null || BattleSceneDriver.Current is not { } driver)
        {
            Log.Error(Source, "the battle scene could not be built");
            return new BattleOutcome(-1, 0, 0, 0);
        }
        double setUpUntil = Engine.Timing.GameTime.SinceStart + SetUpLimit;
        while (!host.QuitRequested)
        {
            host.RunFrame();
            afterFrame?.Invoke(driver);
            switch (driver.Phase)
            {
                case BattleScenePhase.Decided:
                    var outcome = new BattleOutcome(driver.WinnerGroup, driver.SurvivorsPlayer, driver.SurvivorsEnemy, driver.FightSeconds);
                    AwaitBooking(host, driver, outcome, afterFrame);
                    return outcome;
                case BattleScenePhase.Failed:
                    Log.Error(Source, "the battle could not start");
                    return new BattleOutcome(-1, driver.SurvivorsPlayer, driver.SurvivorsEnemy, 0);
                case BattleScenePhase.SettingUp when Engine.Timing.GameTime.SinceStart > setUpUntil:
                    Log.Error(Source, $"the battle was not set up after {SetUpLimit} game seconds");
                    return new BattleOutcome(-1, driver.SurvivorsPlayer, driver.SurvivorsEnemy, 0);
                case BattleScenePhase.Fighting when driver.FightSeconds >= timeLimit:
                    Log.Error(Source, $"the battle was not decided after {timeLimit} game seconds");
                    return new BattleOutcome(-1, driver.SurvivorsPlayer, driver.SurvivorsEnemy, driver.FightSeconds);
            }
        }
        Log.Error(Source, "the host quit before the battle was decided");
        return new BattleOutcome(-1, driver.SurvivorsPlayer, driver.SurvivorsEnemy, driver.FightSeconds);
    }

    // Real seconds the game may take to hand a decided battle to the menu (it waits 2 s after the last unit falls).
    const double BookingLimit = 10;

    /// <summary>
    /// Runs frames until the game has booked the decided battle as the window does (the player's level
    /// on a win of the current level, the menu's win or loss, a save), then books the win screen's
    /// plain rewards, which nobody is there to collect. A practice battle books no rewards.
    /// </summary>
    static void AwaitBooking(EngineHost host, BattleSceneDriver driver, BattleOutcome outcome, Action<BattleSceneDriver>? afterFrame)
    {
        double until = Engine.Timing.GameTime.UnscaledSinceStart + BookingLimit;
        while (!host.QuitRequested && GameMenu.Instance?.state is GameState.Playing)
        {
            if (Engine.Timing.GameTime.UnscaledSinceStart > until)
            {
                Log.Error(Source, $"the decided battle was not booked after {BookingLimit} s");
                return;
            }
            host.RunFrame();
            afterFrame?.Invoke(driver);
        }
        if (outcome.Winner == ActorUtils.GroupPlayerId && GameMenu.Instance?.state == GameState.LevelUp
            && GameWorld.Instance is { IsPractice: false, IsSandBoxMode: false })
            WinPanel.BookPlainRewards();
    }
}
