using Engine.Hosting;

namespace Game.Core;

/// <summary>
/// The one process-wide object that drives the battle's per-frame and per-step work. For now it is
/// only created by the launcher and holds the sound switch that the battle's sound effects read;
/// the battle's work comes with the battle.
/// </summary>
public sealed class BattleManager
{
    /// <summary>The single battle manager, stored by the launcher when it creates it.</summary>
    public static BattleManager? Instance { get; set; }

    /// <summary>The battle's sound effects play only while this is set.</summary>
    public bool IsEnableSounds { get; set; } = true;

    static BattleManager() => EngineHost.ShuttingDown += ResetStatics;

    public BattleManager() => NotBuilt.Once("Game.Core.BattleManager (the battle's frame and step work)");

    internal static void ResetStatics() => Instance = null;
}
