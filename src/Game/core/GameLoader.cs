using Engine.Hosting;
using Engine.Scene;

namespace Game;

/// <summary>
/// The behaviour of the first scene that brings the game up and lives as long as it runs. For now
/// it only hosts the delayed tasks of <see cref="TimerDelay"/>; the start-up steps come with the
/// launcher.
/// </summary>
public class GameLoader : Behaviour
{
    /// <summary>The loader of the running game.</summary>
    public static GameLoader? Instance { get; private set; }

    static GameLoader() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
