/*
 * Checks the battle HUD's troop button: which situation it shows for a given player, what a tap
 * then does, and how choosing a troop reorders the usual troops. A row of Cases is written into
 * the static user data and the world's sandbox flag, an item is created and initialised from them,
 * its State is compared, and then it is tapped. The effect of the tap is read from three places:
 * the UpdateCurrentTroop event, the user data and the log.
 */
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Hud;

[Collection("Engine")]
public class TroopPlaceItemTests
{
    const int Id = 7001;

    /// <summary>
    /// NoCoin and NoDiamond say that the price is not covered: 100 coins against 120, or 49
    /// diamonds against 50. In sandbox mode the same 100 coins raise no shortage. Tap names the
    /// expected effect and is matched by the switch at the end of the test.
    /// </summary>
    public sealed record Case(string Name, TroopUnlockType Kind, bool Owned, int Level, bool Trial, bool NextLevel, bool Sandbox,
        int Coins, int Diamonds, TroopPlaceSituation Situation, bool NoCoin, bool NoDiamond, string Text, string Tap)
    {
        /// <summary>
        /// xUnit prints theory arguments through ToString, so a failing row is reported by its
        /// short name instead of by all the values of the record.
        /// </summary>
        public override string ToString() => Name;
    }

    // A troop costing 120 coins or 50 diamonds, unlocking at level 10 (by adverts: after 3).
    public static TheoryData<Case> Cases => new()
    {
        new("owned, coins cover the price", TroopUnlockType.LevelAndMoney, true, 12, false, false, false, 500, 0, TroopPlaceSituation.Usable, false, false, "", "select"),
        new("owned, coins short", TroopUnlockType.LevelAndMoney, true, 12, false, false, false, 100, 0, TroopPlaceSituation.Usable, true, false, "", "shop 2"),
        new("owned, coins short, sandbox", TroopUnlockType.LevelAndMoney, true, 12, false, false, true, 100, 0, TroopPlaceSituation.Usable, false, false, "", "select"),
        new("running trial", TroopUnlockType.LevelAndMoney, false, 9, true, true, false, 500, 0, TroopPlaceSituation.Usable, false, false, "", "select"),
        new("trial offered (next level)", TroopUnlockType.LevelAndMoney, false, 9, false, true, false, 500, 0, TroopPlaceSituation.TrialOffer, false, false, "", "advert"),
        new("below its level", TroopUnlockType.LevelAndMoney, false, 7, false, false, false, 500, 0, TroopPlaceSituation.OutOfReach, false, false, "10", "nothing"),
        new("at its level, diamonds enough", TroopUnlockType.LevelAndMoney, false, 10, false, false, false, 500, 50, TroopPlaceSituation.DiamondUnlock, false, false, "", "unlock"),
        new("at its level, diamonds short", TroopUnlockType.LevelAndMoney, false, 10, false, false, false, 500, 49, TroopPlaceSituation.DiamondUnlock, false, true, "", "shop 1"),
        new("adverts, level met", TroopUnlockType.LevelAndADTimes, false, 10, false, false, false, 500, 0, TroopPlaceSituation.AdvertUnlock, false, false, "", "advert"),
        new("adverts, below its level", TroopUnlockType.LevelAndADTimes, false, 3, false, false, false, 500, 0, TroopPlaceSituation.OutOfReach, false, false, "10", "nothing"),
        new("sold in the shop", TroopUnlockType.ShopBuy, false, 30, false, false, false, 500, 0, TroopPlaceSituation.OutOfReach, false, false, "商店购买", "shop 0"),
        new("battle pass", TroopUnlockType.BattlePass, false, 30, false, false, false, 500, 0, TroopPlaceSituation.OutOfReach, false, false, "战令解锁", "nothing"),
        new("no rule of its own, level met: no advert that could never unlock it", TroopUnlockType.None, false, 30, false, false, false, 500, 0, TroopPlaceSituation.OutOfReach, false, false, "", "nothing"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheButtonShowsOneSituationAndActsOnIt(Case c)
    {
        using var rig = new ScreenRig();
        var troop = new TroopInfo { Id = Id, Name = "Test", Price = 120, Diamond = 50, UnlockLevel = 10, UnlockType = c.Kind, UnlockADTimes = 3, SkillIds = [] };
        GameDataManager.TroopInfoDic![Id] = troop;
        UserData.UnlockedTroopIds = c.Owned ? [Id] : [];
        UserData.AdditionalLevel = c.Level;
        // These lists are static and outlive a row. They are cleared first because an id left over
        // from an earlier row would turn a locked troop into a trial or an offer.
        UserData.TroopNextUnlockIds.Clear();
        if (c.NextLevel) UserData.TroopNextUnlockIds.Add(Id);
        UserData.TroopBattleTrailIds.Clear();
        UserData.TroopSandBoxTrailIds.Clear();
        // A trial is kept in one of two lists, depending on the mode, so the id has to go into the
        // one that belongs to the row's mode.
        if (c.Trial) (c.Sandbox ? UserData.TroopSandBoxTrailIds : UserData.TroopBattleTrailIds).Add(Id);
        UserData.Coin = c.Coins;
        UserData.Diamond = c.Diamonds;
        UserData.VideoTicketRemain = 0;
        rig.World.IsSandBoxMode = c.Sandbox;
        rig.Hud.Object.SetActive(true);
        var item = TroopPlaceItem.Create(rig.Hud.TroopContents[0], "Item");
        // Init comes after all the user data and the sandbox flag are set, as the state read below
        // is worked out from them.
        item.Init(troop, 0, rig.Hud);

        var s = item.State;
        Assert.Equal(c.Situation, s.Situation);
        Assert.Equal((c.NoCoin, c.NoDiamond), (s.IsNoCoinBuy, s.IsNoDiamondUnlock));
        // Contains is used because a level row gives only the number, 10, and not the whole line
        // around it.
        Assert.Contains(GameDataManager.GetText(c.Text), s.UnlockText);
        Assert.Equal(c.NoCoin, item.GroupNoCoinBuy!.ActiveSelf);
        // Completely locked means not owned, not on trial and not offered as the next level. Price
        // and level play no part: a troop at its level with 50 diamonds at hand still counts as
        // completely locked until it is bought.
        Assert.Equal(s.IsCompletelyLocked, !c.Owned && !c.Trial && !c.NextLevel);

        TroopInfo? selected = null;
        GameEventManager.AddEventListener<TroopInfo>(GameEvents.UpdateCurrentTroop, t => selected = t);
        int adverts = UserData.TotalADVideoCount;
        item.OnClickBtnItem();
        rig.Host.RunFrames(1);
        // The shop is recognised by the log line that names its panel, so the test needs no real
        // shop on the screen.
        string shop = rig.Host.LogSink.Entries.Any(e => e.Message.Contains("OpenDiamondShopPanel", StringComparison.Ordinal)) ? "shop" : "";
        switch (c.Tap)
        {
            case "select": Assert.Same(troop, selected); break;
            case "unlock":
                Assert.True(UserData.IsTroopUnlocked(Id));
                // The price is taken in full: 50 - 50 leaves 0. The same tap also selects the
                // troop, so no second one is needed.
                Assert.Equal(0, UserData.Diamond);
                Assert.Same(troop, selected);
                break;
            case "advert": Assert.True(GameHelper_RequestedAVideo(rig)); Assert.Null(selected); break;
            case "nothing": Assert.Null(selected); Assert.Equal("", shop); Assert.False(GameHelper_RequestedAVideo(rig)); break;
            // Takes the rows whose Tap begins with shop: the panel must have been asked for, and
            // no troop may be selected.
            default: Assert.Equal("shop", shop); Assert.Null(selected); break;
        }
    }

    /// <summary>
    /// An advert request is recognised by its click event in the log, so no advert has to be loaded
    /// or shown.
    /// </summary>
    static bool GameHelper_RequestedAVideo(ScreenRig rig) =>
        rig.Host.LogSink.Entries.Any(e => e.Message.Contains("gt_ad_button_click", StringComparison.Ordinal));

    // Selecting a troop moves it to the front of the next battle's usual troops, unless it is only on trial.
    [Fact]
    public void SelectingAnOwnedTroopMovesItToTheFrontButATrialDoesNot()
    {
        using var rig = new ScreenRig();
        var owned = GameDataManager.GetTroopInfo(101)!;
        var trial = GameDataManager.GetTroopInfo(102)!;
        UserData.UnlockedTroopIds = [100, 101];
        UserData.TroopBattleTrailIds = [102];
        // The trial is chosen first and must leave [100, 1102] as it is. Then 101 goes in at the
        // front, and the two others keep their order behind it: [101, 100, 1102].
        UserData.BattleSelectedTroopIds = [100, 102 + 1000];
        rig.Hud.OnSelectedTroopPlaceItem(0, trial);
        Assert.Equal([100, 1102], UserData.BattleSelectedTroopIds);
        rig.Hud.OnSelectedTroopPlaceItem(1, owned);
        Assert.Equal([101, 100, 1102], UserData.BattleSelectedTroopIds);
    }
}
