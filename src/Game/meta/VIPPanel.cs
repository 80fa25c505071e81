using System.Globalization;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The VIP card: its benefits with their numbers, its price, whether the player has it, and the
/// subscribe button (or, while subscribed, the unsubscribe button), both through the store.
/// </summary>
public class VIPPanel : Behaviour
{
    public Text? TextStateDesc, TextVIPCardTips1, TextVIPCardTips2, TextVIPCardTips3, TextVIPCardTips4, TextVIPCardTips5, TextBuyVIPCard;
    public SceneObject? BtnSubs, BtnUnsubs;

    bool listening;

    public void Init()
    {
        if (!listening)
        {
            EventDispatcher.AddEventListener(Texts.EventBuyVIPCard, OnVIPGranted);
            // An unsubscribe, or the store's answer at a new day, changes what the screen shows.
            EventDispatcher.AddEventListener(Texts.EventUpdateVIPState, RefreshVIP);
            listening = true;
        }
        RefreshVIP();
    }

    public void RefreshVIP()
    {
        Set(TextVIPCardTips1, F(Texts.String_VIPCardTips1, StaticDatas.VIPCardDiamondAtOnce));
        Set(TextVIPCardTips2, F(Texts.String_VIPCardTips2, StaticDatas.VIPCardDiamondDaily));
        Set(TextVIPCardTips3, F(Texts.String_VIPCardTips3, StaticDatas.VIPCardResultRatio));
        Set(TextVIPCardTips4, F(Texts.String_VIPCardTips4, StaticDatas.VipVideoTicketEveryday));
        Set(TextVIPCardTips5, Texts.String_VIPCardTips5);
        Set(TextBuyVIPCard, string.Format(CultureInfo.InvariantCulture, Texts.String_BuyVIPCard, (StaticDatas.VIPRMBPrice / 100f).ToString(CultureInfo.InvariantCulture)));
        bool vip = UserData.IsVIP();
        Set(TextStateDesc, vip ? Texts.String_Subscribed : Texts.String_Subscribe);
        BtnSubs?.SetActive(!vip);
        BtnUnsubs?.SetActive(vip);
    }

    /// <summary>The subscribe button: asks the store; the card is booked when the store confirms it.</summary>
    public void OnClickBtnSubs()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (UserData.IsVIP()) { RefreshVIP(); return; }
        ShopCheckout.Subscribe();
    }

    /// <summary>The unsubscribe button: ends the subscription in the store; the profile follows the store's answer.</summary>
    public void OnClickBtnUnsubs()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        ShopCheckout.Unsubscribe();
    }

    public void OnVIPGranted()
    {
        ShopRewards.Show(new RewardInfo { Type = RewardType.VIPCard, Count = 1 }, null);
        RefreshVIP();
    }

    public void OnClickBtnClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        StopListening();
        Object.SetActive(false);
    }

    protected override void OnDestroyed() => StopListening();

    void StopListening()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener(Texts.EventBuyVIPCard, OnVIPGranted);
        EventDispatcher.RemoveEventListener(Texts.EventUpdateVIPState, RefreshVIP);
        listening = false;
    }

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    static string F(string pattern, int value) => string.Format(CultureInfo.InvariantCulture, pattern, value);
}
