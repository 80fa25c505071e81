using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;

namespace Game;

/// <summary>
/// The behaviour that owns a battle. For now it only carries the suspended flag that stops the
/// battle's physics-step work while the game is paused; the battle itself comes with the battle work.
/// </summary>
public class GameWorld : Behaviour
{
    /// <summary>The battle world of the main scene.</summary>
    public static GameWorld? Instance { get; private set; }

    /// <summary>True while the game is paused: physics-step and after-frame work of the battle stop.</summary>
    public bool IsSuspended { get; set; }

    /// <summary>A sandbox battle: both sides are placed by the player and nothing is paid.</summary>
    public bool IsSandBoxMode { get; set; }

    /// <summary>Number of player units at the battle's start.</summary>
    public int TroopCount { get; set; }

    /// <summary>Number of distinct troop ids among them.</summary>
    public int TroopTypeCount { get; set; }

    /// <summary>False without a world; otherwise true while the menu is in a battle (playing, won or lost).</summary>
    public static bool IsRunning => Instance != null && GameMenu.Instance is { } menu
        && menu.state is GameState.Playing or GameState.LevelUp or GameState.Lost;

    /// <summary>The player's side was beaten: the battle's lose handling.</summary>
    public void OnPlayerHurtEnd() => NotBuilt.Once("GameWorld.OnPlayerHurtEnd (the battle's lose handling)");

    /// <summary>Leaves the battle and tears it down.</summary>
    public void OnExitBattle() => NotBuilt.Once("GameWorld.OnExitBattle (tearing the battle down)");

    static bool warnedBuffTasks;

    /// <summary>Ends the running skill effects of the last battle. The battle's buff tasks are not built yet.</summary>
    public void ClearBuffTasks()
    {
        if (warnedBuffTasks) return;
        warnedBuffTasks = true;
        Log.Warning("GameWorld", "ClearBuffTasks: the battle's buff tasks are not built yet; nothing is cleared");
    }

    static GameWorld() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        warnedBuffTasks = false;
    }
}
