using Engine.Hosting;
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

    static GameWorld() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
