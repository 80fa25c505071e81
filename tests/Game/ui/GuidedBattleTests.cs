using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Hud;

/// <summary>
/// The first battle's guide over the real placement screen: the hole walks over the placement spots,
/// the taps in it place the troops, the troop button and the start button are pointed at in turn,
/// and the steps are saved as finished once the battle starts.
/// </summary>
[Collection("Engine")]
public class GuidedBattleTests
{
    [Fact]
    public void TheGuidePlacesTheFirstArmyThroughItsHoleAndStartsTheBattle()
    {
        using var rig = new HudRig();
        var menu = GameMenu.Instance!;
        menu.GuidePanel = GuidePanel.Create();
        GuideManager.GuideObjectDic[GuideObject.GamePanelTouch] = rig.Hud.TouchAim!.Object;
        // The main screen's step is done: the player pressed start.
        GuideManager.CompleteGuide(1001, UserData.GuideInfoDic[1001]);
        GuideManager.OnGuideEvent(GuideEvent.OnGameInitOver);
        rig.Host.RunFrames(2);

        Engine.Scene.SceneObject Overlay() => menu.GuidePanel!.currentGuide ?? throw new InvalidOperationException("no overlay");
        System.Numerics.Vector2 Hole() => Overlay().GetComponent<Guide>()!.target!.Rect.ScreenCenter;

        // A tap beside the hole places nothing.
        UiKit.Tap(rig.Host, rig.ScreenOf(rig.ZonePoint(0.5f, 0.5f)));
        Assert.Empty(rig.World.currentFriends);

        var spots = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(1002, GuideManager.CurrentInfo?.Id);
            spots.Add(Hole());
            UiKit.Tap(rig.Host, Hole());
            Assert.Equal(i + 1, rig.World.currentFriends.Count);
        }
        // Each placement moved the hole on to the next spot.
        Assert.Equal(4, spots.Distinct().Count());
        rig.Host.RunFrames(1);
        Assert.Equal(1003, GuideManager.CurrentInfo?.Id);
        Assert.True(System.Numerics.Vector2.Distance(rig.Hud.GetTroopPlaceItem(101)!.Object.GetComponent<RectTransform>()!.ScreenCenter, Hole()) < 0.5f);
        UiKit.Tap(rig.Host, Hole());
        rig.Host.RunFrames(1);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(1004, GuideManager.CurrentInfo?.Id);
            UiKit.Tap(rig.Host, Hole());
        }
        rig.Host.RunFrames(1);
        Assert.Equal(1005, GuideManager.CurrentInfo?.Id);
        UiKit.Tap(rig.Host, Hole());

        Assert.True(rig.World.IsBattleStarted);
        var troops = rig.World.currentFriends.Values.Select(a => a.Info!.Id).OrderBy(id => id).ToList();
        Assert.Equal([100, 100, 100, 100, 101, 101, 101, 101], troops);
        Assert.Null(menu.GuidePanel!.currentGuide);
        var stored = UserPrefsX.GetObject<Dictionary<int, GuideInfo>?>(Texts.PPKey_CacheGuideInfoDic, null)!;
        foreach (int id in new[] { 1001, 1002, 1003, 1004, 1005 }) Assert.Equal(GuideState.Finished, stored[id].GuideState);
        Assert.Equal(GuideState.Active, stored[1006].GuideState);
    }
    [Fact]
    public void AGuidedTapOnATroopThatAdvertsUnlockCountsOneAdvertWithoutPlayingOne()
    {
        using var rig = new HudRig(level: 3);
        var menu = GameMenu.Instance!;
        menu.GuidePanel = GuidePanel.Create();
        // The rifleman's button brought to the front of its list, where the player sees it.
        var rifleman = rig.Hud.GetTroopPlaceItem(300)!;
        rifleman.Transform.SetSiblingIndex(0);
        rig.Hud.TroopSRs[0].HorizontalNormalizedPosition = 0;
        rig.Host.RunFrames(2);
        Assert.True(rifleman.isADUnlock);
        GuideManager.OnGuideEvent(GuideEvent.OnGameInitOver);
        rig.Host.RunFrames(2);
        Assert.Equal(1201, GuideManager.CurrentInfo?.Id);
        UiKit.Tap(rig.Host, menu.GuidePanel.currentGuide!.GetComponent<Guide>()!.target!.Rect.ScreenCenter);
        rig.Host.RunFrames(30);
        Assert.Equal(1, UserData.GetTroopVideoSeenCount(300));
        Assert.False(UserData.IsTroopUnlocked(300));
        Assert.Equal(GuideState.Finished, UserData.GuideInfoDic[1201].GuideState);
        Assert.Null(menu.GuidePanel.currentGuide);
    }
}
