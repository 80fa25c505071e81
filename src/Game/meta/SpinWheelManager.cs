using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;

namespace Game;

/// <summary>
/// Holds the three authored wheels (roll bonus, coin bonus, energy bonus, in that order in the wheel
/// table) and hands a wheel screen the table of its type. Each wheel is checked when it loads; one that
/// fails is refused with a line naming the field, and its wheel does not open.
/// </summary>
public sealed class SpinWheelManager : Behaviour
{
    const string Source = "SpinWheelManager";

    /// <summary>The content path of the wheel table.</summary>
    public const string SetupsPath = "Datas/SpinWheelSetups";

    /// <summary>The manager of the running scene, or none.</summary>
    public static SpinWheelManager? Instance { get; private set; }

    /// <summary>The authored wheels in table order: roll bonus, coin bonus, energy bonus.</summary>
    public List<SpinWheelSetup> SpinWheelSetups = [];

    /// <summary>The wheels that passed their check, by type. No wheel is filed under the win bonus.</summary>
    public readonly Dictionary<SpinWheelType, SpinWheelSetup> SpinWheelSetupDic = [];

    static SpinWheelManager() => EngineHost.ShuttingDown += () => Instance = null;

    static readonly SpinWheelType[] TableOrder = [SpinWheelType.RollBonus, SpinWheelType.CoinBonus, SpinWheelType.EnergyBonus];

    protected override void OnCreated()
    {
        Instance = this;
        if (SpinWheelSetups.Count == 0) SpinWheelSetups = TableReader.ReadList<SpinWheelSetup>(SetupsPath);
        File(SpinWheelSetups);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Files the wheels by type after their check; a missing or failing wheel is left out, logged.</summary>
    public void File(List<SpinWheelSetup> setups)
    {
        SpinWheelSetups = setups;
        SpinWheelSetupDic.Clear();
        if (setups.Count < TableOrder.Length)
            Log.Error(Source, $"'{SetupsPath}': {setups.Count} wheels, the game needs {TableOrder.Length} (roll, coin, energy); the missing ones do not open");
        for (int i = 0; i < TableOrder.Length && i < setups.Count; i++)
        {
            var problem = setups[i] == null ? "empty" : setups[i].Problem();
            if (problem != null)
            {
                Log.Error(Source, $"'{SetupsPath}', record {i} ({TableOrder[i]}), {problem}; that wheel does not open");
                continue;
            }
            SpinWheelSetupDic[TableOrder[i]] = setups[i];
        }
    }

    /// <summary>The checked table of a wheel type, or none.</summary>
    public SpinWheelSetup? GetSetup(SpinWheelType type) => SpinWheelSetupDic.TryGetValue(type, out var s) ? s : null;

    /// <summary>
    /// Asks the main screen to open a wheel: its opener, the actions run on close and after a prize,
    /// and whether the opener already showed the spin's advert so that the wheel spins at once.
    /// </summary>
    public static void StartSpinWheel(SpinOrigin origin, Action? onClose, Action? onRewarded, bool spinNow) =>
        GameEventManager.TriggerEvent(GameEvents.StartSpinWheel, origin, onClose, onRewarded, spinNow);
}
