using System.Globalization;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>Shows one balance (coins, diamonds, energy or a kind of video ticket) in a label and refreshes it whenever that balance changes.</summary>
public class CoinUpdater : Behaviour
{
    public Text? TextCount;

    /// <summary>Which balance the widget shows.</summary>
    public CurrencyType Type = CurrencyType.Coin;

    protected override void OnCreated() => GameEventManager.AddEventListener<CurrencyType>(GameEvents.UpdateCurrency, RefreshCount);

    protected override void OnDestroyed() => GameEventManager.RemoveEventListener<CurrencyType>(GameEvents.UpdateCurrency, RefreshCount);

    protected override void OnFirstFrame() => RefreshCount(Type);

    /// <summary>Writes the balance when the changed kind is this widget's.</summary>
    public void RefreshCount(CurrencyType type)
    {
        if (type != Type || TextCount == null) return;
        string? text = Type switch
        {
            CurrencyType.Coin => Num(UserData.Coin),
            CurrencyType.Diamond => Num(UserData.Diamond),
            CurrencyType.Energy => Num(UserData.Energy) + "/" + Num(StaticDatas.MaxEnergyCount),
            CurrencyType.VideoTicket => Num(UserData.VideoTicketRemain),
            CurrencyType.DoubleRewardVideoTicket => Num(UserData.DoubleRewardVideoTicketRemain),
            CurrencyType.EnergyTicket => Num(UserData.EnergyVideoTicketRemain),
            _ => null,
        };
        if (text != null) TextCount.Value = text;
    }

    /// <summary>The "+" button: the coin and diamond shops, or the energy wheel.</summary>
    public void OnClickBtnAdd()
    {
        switch (Type)
        {
            case CurrencyType.Coin: GameMenu.Instance?.OpenDiamondShopPanel(2); break;
            case CurrencyType.Diamond: GameMenu.Instance?.OpenDiamondShopPanel(1); break;
            case CurrencyType.Energy: GameMenu.Instance?.MainUI?.OnClickBtnEnergyAdd(); break;
        }
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
