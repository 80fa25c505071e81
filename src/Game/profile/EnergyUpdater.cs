using System.Globalization;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>Shows the energy balance in a label.</summary>
public class EnergyUpdater : Behaviour
{
    public Text? TextEnergyCount;

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener(Texts.EventUpdateEnergy, RefreshEnergy);
        // Nothing in the game raises the energy event itself: every energy change raises the currency event, so the counter follows that too.
        GameEventManager.AddEventListener<CurrencyType>(GameEvents.UpdateCurrency, OnUpdateCurrency);
    }

    protected override void OnDestroyed()
    {
        EventDispatcher.RemoveEventListener(Texts.EventUpdateEnergy, RefreshEnergy);
        GameEventManager.RemoveEventListener<CurrencyType>(GameEvents.UpdateCurrency, OnUpdateCurrency);
    }

    protected override void OnFirstFrame() => RefreshEnergy();

    void OnUpdateCurrency(CurrencyType type)
    {
        if (type == CurrencyType.Energy) RefreshEnergy();
    }

    /// <summary>Writes the energy balance.</summary>
    public void RefreshEnergy()
    {
        if (TextEnergyCount != null) TextEnergyCount.Value = UserData.Energy.ToString(CultureInfo.InvariantCulture);
    }
}
