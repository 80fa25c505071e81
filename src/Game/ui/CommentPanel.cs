using System.Globalization;
using Engine.Logging;
using Engine.Scene;
using Game.Quorin;

namespace Game;

/// <summary>
/// The two-step rating request: "do you like the game?", then "rate it in the store?". The store page
/// is the game's page in the phone's store app; the desktop build has no store app and logs the address.
/// </summary>
public class CommentPanel : Behaviour
{
    /// <summary>The game's identifier in the store.</summary>
    public const string ApplicationId = "com.quorin.ragdollbattle";

    /// <summary>The store page's address.</summary>
    public const string StorePageAddress = "market://details?id=" + ApplicationId;

    public SceneObject? GroupOne, GroupTwo, ImgDiamond;
    public Engine.Ui.Text? TextDiamondCount;
    public CommentPanelState currentState;

    static string Count => UserData.NewRatePanelShowTimes.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the first step and counts the showing; the last allowed showing marks the request as made.</summary>
    public void Init()
    {
        if (GameMenu.Instance is { } menu) menu.IsShowingRate = true;
        currentState = CommentPanelState.One;
        GroupOne?.SetActive(true);
        GroupTwo?.SetActive(false);
        UserData.NewRatePanelShowTimes++;
        if (UserData.NewRatePanelShowTimes >= StaticDatas.RateMaxTimes) UserData.IsNewRateShown = true;
        GameHelper.LogEvent("EventShowCommentPanel" + Count);
    }

    /// <summary>Yes on the first step: the second step shows.</summary>
    public void OnClickToTwo()
    {
        GroupOne?.SetActive(false);
        GroupTwo?.SetActive(true);
        currentState = CommentPanelState.Two;
        GameHelper.LogEvent("EventCommentYesStepOne" + Count);
    }

    /// <summary>No: the request closes.</summary>
    public void OnClickNo()
    {
        EventDispatcher.TriggerEvent(Texts.EventOnPanelClose, Object, true);
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        GameHelper.LogEvent("EventCommentNo" + Count);
        if (GameMenu.Instance is { } menu) menu.IsShowingRate = false;
    }

    /// <summary>Yes on the second step: the request is made, the panel closes and the store page opens.</summary>
    public void OnClickToComment()
    {
        UserData.IsNewRateShown = true;
        EventDispatcher.TriggerEvent(Texts.EventOnPanelClose, Object, true);
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        GameHelper.LogEvent("EventCommentYesStepTwo" + Count);
        if (GameMenu.Instance is { } menu) menu.IsShowingRate = false;
        OpenStorePage();
    }

    /// <summary>The close button: on the second step as yes, on the first as no.</summary>
    public void OnClickClose()
    {
        if (currentState == CommentPanelState.Two) OnClickToComment();
        else OnClickNo();
    }

    static void OpenStorePage() => Log.Info("CommentPanel", "store page " + StorePageAddress + " (no store app on this platform)");
}
