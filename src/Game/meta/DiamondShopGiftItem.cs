using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>A gift card of the shop: the gift's name, its price on the buy button, the time left in its window, and an info button.</summary>
public class DiamondShopGiftItem : Behaviour
{
    public Text? TextGiftName, TextTimer, TextRMB;
    public SceneObject? ImgTimerBg;
    public Button? BtnBuy, BtnInfo;

    public RMBShopGiftInfo? giftInfo;
    public int giftIndex;
    public DiamondShopPanel? parentPanel;
    public bool showingTimer;

    bool wired;

    public void Init(RMBShopGiftInfo gift, int index, DiamondShopPanel panel)
    {
        // A card is a copy of its design, and a copy's buttons start without handlers: this card's own are added here.
        if (!wired)
        {
            wired = true;
            BtnBuy?.OnClick.AddListener(OnClickBtnBuy);
            BtnInfo?.OnClick.AddListener(OnClickBtnInfo);
        }
        giftInfo = gift;
        giftIndex = index;
        parentPanel = panel;
        if (TextRMB != null) TextRMB.Value = DiamondShopState.PackPrice(gift.RMB);
        if (TextGiftName != null) TextGiftName.Value = GameDataManager.GetText(gift.Desc ?? "");
        showingTimer = gift.TimeLimit > 0;
        ImgTimerBg?.SetActive(showingTimer);
        if (showingTimer) WriteTimer();
    }

    protected override void OnFrame()
    {
        if (showingTimer && TextTimer != null) WriteTimer();
    }

    void WriteTimer()
    {
        if (TextTimer == null || giftInfo == null) return;
        TextTimer.Value = DiamondShopState.TimerText(giftInfo.TimeLimit, UserData.GetRMBGiftIndexShowTime(giftIndex), MathUtils.GetCurrentTimeSecond());
    }

    public void OnClickBtnBuy() => parentPanel?.BuyGift(giftIndex);

    public void OnClickBtnInfo()
    {
        if (giftInfo != null) parentPanel?.ShowGiftInfo(giftInfo);
    }
}
