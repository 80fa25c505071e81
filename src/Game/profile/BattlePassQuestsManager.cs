using Engine.Hosting;

namespace Game;

/// <summary>
/// Counts the battle-pass quests' progress. For now it takes the reports and logs once that the
/// counting is not built; the quests come with the profile work.
/// </summary>
public sealed class BattlePassQuestsManager
{
    static BattlePassQuestsManager? instance;

    static BattlePassQuestsManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The single manager, made on first use.</summary>
    public static BattlePassQuestsManager Instance => instance ??= new BattlePassQuestsManager();

    /// <summary>Counts one reported action of a kind.</summary>
    public void Check(CompleteType type, int p1, int p2, int add, int setValue, int param, bool forceSet) =>
        NotBuilt.Once("BattlePassQuestsManager.Check (quest progress)");

    internal static void ResetStatics() => instance = null;
}
