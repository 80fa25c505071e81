using System.Globalization;
using Engine.Ui;
using Game;
using Tests.Profile;
using Tests.Startup;
using Tests.Support;
using Tests.Ui;
using Xunit;

namespace Tests.Meta;

/// <summary>The seven-day login rewards: the cards by day, one claim per calendar day, a restart, the clock set back, and the screen itself.</summary>
[Collection("Engine")]
public sealed class LoginRewardTests : IDisposable
{
    static readonly DateTime Day1 = new(2026, 3, 10, 9, 0, 0);
    readonly ProfileSession session = new(Day1);

    public void Dispose() => session.Dispose();

    // Each card as its table index, then x (taken), t (today's) or w (waiting); T marks tomorrow's card, - a card left empty.
    static string Describe(LoginRewardState s) => string.Join(" ", s.Cards.Select(c =>
        c.Index.ToString(CultureInfo.InvariantCulture) + c.State switch { LoginCardState.Claimed => "x", LoginCardState.Claimable => "t", _ => "w" }
        + (c.IsTomorrow ? "T" : "") + (c.Shown ? "" : "-")));

    public static TheoryData<string, int, int, int, string, bool> Screens => new()
    {
        // case, rewards taken, last claim (days before today), table length → the cards, the claim button
        { "first opening", 0, 1, 7, "0t 2w 3w 4w 5w 6w 1wT", true },
        { "same day after day 1", 1, 0, 7, "0x 2w 3w 4w 5w 6w 1wT", false },
        { "the next day", 1, 1, 7, "0x 1t 3w 4w 5w 6w 2wT", true },
        { "days missed count nothing against the player", 1, 30, 7, "0x 1t 3w 4w 5w 6w 2wT", true },
        { "six taken, the seventh today on the large card", 6, 1, 7, "0x 1x 2x 3x 4x 5x 6t", true },
        { "all seven taken", 7, 1, 7, "0x 1x 2x 3x 4x 5x 6x", false },
        { "the clock set back before the last claim", 2, -1, 7, "0x 1x 3w 4w 5w 6w 2wT", false },
        { "a short table runs out", 4, 1, 4, "0x 1x 2x 3x 5w- 6w- 4wT-", false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCardsShowTheDaysInOrderWithTomorrowsOnTheLargeCard(string name, int times, int daysAgo, int table, string cards, bool get)
    {
        var today = Day1.Date;
        var s = LoginRewardState.Of(times, today.AddDays(-daysAgo), today, table);
        Assert.True(cards == Describe(s), $"{name}: {Describe(s)}");
        Assert.Equal(get, s.ShowGet);
        Assert.True(s.Cards[^1].IsLarge);
        Assert.Equal(1, s.Cards.Count(c => c.IsLarge));
    }

    [Fact]
    public void OneClaimPerDayAcrossRestartsAndTheClockSetBackGivesNothing()
    {
        session.Start();
        int coins = UserData.Coin, diamonds = UserData.Diamond;
        var events = new List<string>();
        EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, (r, fly, _) => events.Add($"{r.Type} {r.Count} {fly}"));

        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.False(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(coins + 1000, UserData.Coin);
        Assert.Equal(["Coin 1000 True"], events);

        // A restart the same day: the claim was saved with its reward, and the day stays taken.
        session.Start();
        Assert.Equal((1, Day1.Date), (UserData.LoginRewardTimes, UserData.LastLoginRewardData.Date));
        Assert.Equal(coins + 1000, UserData.Coin);
        Assert.False(LoginRewardPanel.ClaimTodayReward());

        // A minute after midnight is the next day: day 2's diamonds.
        session.Now = Day1.Date.AddDays(1).AddMinutes(1);
        session.Start();
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(diamonds + 200, UserData.Diamond);

        // The clock set back a day, then two: nothing, and the count stays.
        foreach (int back in new[] { 0, -1, -2 })
        {
            session.Now = Day1.Date.AddDays(1 + back).AddHours(20);
            session.Start();
            Assert.False(LoginRewardPanel.ClaimTodayReward());
            Assert.Equal(2, UserData.LoginRewardTimes);
        }
        // Once past the last claimed day again, the next reward is due.
        session.Now = Day1.Date.AddDays(2).AddHours(8);
        session.Start();
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(coins + 1000 + 3000, UserData.Coin);
        Assert.Equal(3, UserData.LoginRewardTimes);
    }

    [Theory]
    [InlineData(RewardType.Coin, 1000)]
    [InlineData(RewardType.Diamond, 200)]
    public void ASaveAtAnyMomentOfAClaimNeverHoldsTheRewardWithTheDayStillOpen(RewardType type, int count)
    {
        session.Start();
        StaticDatas.LoginRewards = [new RewardInfo { Type = type, Count = count }];
        int before = type == RewardType.Coin ? UserData.Coin : UserData.Diamond;
        // When the balance changes the day must already be taken: any save from then on (the booking's own,
        // or another writer's) holds both, so a kill right after it cannot leave the day claimable again.
        var seen = new List<(int Times, DateTime Last)>();
        GameEventManager.AddEventListener<CurrencyType>(GameEvents.UpdateCurrency, _ =>
        {
            seen.Add((UserData.LoginRewardTimes, UserData.LastLoginRewardData.Date));
            UserData.SaveUserData(false);
        });
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal((1, Day1.Date), s));

        session.Start();
        StaticDatas.LoginRewards = [new RewardInfo { Type = type, Count = count }];
        Assert.Equal(before + count, type == RewardType.Coin ? UserData.Coin : UserData.Diamond);
        Assert.False(LoginRewardState.Current().CanClaimToday);
    }

    [Fact]
    public void KindsTheGameCannotBookLeaveTheDayOpenAndTheOthersArePaid()
    {
        session.Start();
        int energy = UserData.Energy, tickets = UserData.VideoTicketRemain;
        StaticDatas.LoginRewards =
        [
            new RewardInfo { Type = RewardType.GiftBag, Count = 1 },
            new RewardInfo { Type = RewardType.Troop, RewardId = 999_999 },
        ];
        Assert.False(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(0, UserData.LoginRewardTimes);
        Assert.Contains(session.Host!.LogSink.Entries, e => e.Message.Contains("cannot be booked; the day stays open", StringComparison.Ordinal));

        // Energy and tickets are paid like the coins and diamonds of the built-in table.
        StaticDatas.LoginRewards =
        [
            new RewardInfo { Type = RewardType.Energy, Count = 15 },
            new RewardInfo { Type = RewardType.GeneralVideoTicket, Count = 2 },
        ];
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(energy + 15, UserData.Energy);
        session.Now = Day1.AddDays(1);
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(tickets + 2, UserData.VideoTicketRemain);
        // The table is used up: nothing more to take, however many days pass.
        session.Now = Day1.AddDays(5);
        Assert.False(LoginRewardPanel.ClaimTodayReward());
    }

    [Fact]
    public void ATroopOfTheTableIsUnlockedAndAnOwnedOneIsPaidBackInDiamonds()
    {
        session.Start();
        var troop = GameDataManager.TroopInfoDic!.Values.First(t => !UserData.IsTroopUnlocked(t.Id) && t.Diamond > 0);
        StaticDatas.LoginRewards = [new RewardInfo { Type = RewardType.Troop, RewardId = troop.Id }, new RewardInfo { Type = RewardType.Troop, RewardId = troop.Id }];
        var unlocked = new List<int>();
        EventDispatcher.AddEventListener<int>(Texts.EventOnTroopUnlock, unlocked.Add);
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.True(UserData.IsTroopUnlocked(troop.Id));
        Assert.Equal([troop.Id], unlocked);

        int diamonds = UserData.Diamond;
        session.Now = Day1.AddDays(1);
        Assert.True(LoginRewardPanel.ClaimTodayReward());
        Assert.Equal(diamonds + troop.Diamond, UserData.Diamond);
    }

    const string Panel = "GameMenu(Clone)/MainCanvas/LoginRewardPanel";

    [Fact]
    public void TheScreenOpensOnANewDayOnceAndItsClaimShowsTheRewardAndClosesIt()
    {
        var clock = new Engine.Timing.ManualWallClock(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        using var f = new StartupFixture(beforeStart: () => Engine.Timing.WallClock.Current = clock);
        Engine.Rendering.Screen.SetVirtualSize(720, 1280);
        f.RunFrames(5);
        var menu = f.Menu;
        Assert.True(menu.IsShowingLoginRewardPanel);
        var items = menu.LoginRewardPanel!.LoginRewardItems;
        Assert.Equal([0, 2, 3, 4, 5, 6, 1], items.Select(i => i.cacheIndex));
        Assert.Equal(LoginCardState.Claimable, items[0].State);
        Assert.Contains(Texts.String_DayOne, UiPaths.Find<Text>(Panel + "/Window/Cards/LoginRewardItem1/TextDay")!.Value, StringComparison.Ordinal);
        Assert.Equal("x1000", UiPaths.Find<Text>(Panel + "/Window/Cards/LoginRewardItem1/TextCount")!.Value);
        Assert.True(UiPaths.Find(Panel + "/Window/Cards/LoginRewardItem7/ImgTitleTomorrow") is { ActiveInHierarchy: true });
        // Tomorrow's large card glows: its light breathes in and out.
        var large = items[^1];
        Assert.True(large.animPlay!.IsPlaying);
        float alpha = large.ImgLight!.GetComponent<Image>()!.Color.A;
        f.RunSeconds(0.8);
        Assert.True(Math.Abs(alpha - large.ImgLight!.GetComponent<Image>()!.Color.A) > 0.1f);
        Assert.Empty(UiLayoutAudit.Check());

        int coins = UserData.Coin;
        UiKit.TapPath(f.Test, Panel + "/Window/BtnGet");
        f.RunFrames(2);
        Assert.Equal(coins + 1000, UserData.Coin);
        Assert.False(menu.IsShowingLoginRewardPanel);
        Assert.False(UiPaths.Find(Panel) is { ActiveInHierarchy: true });
        var reward = menu.RewardPanel!;
        Assert.True(reward.opening);
        Assert.Equal("1000", UiPaths.Find<Text>("GameMenu(Clone)/MainCanvas/RewardPanel/Window/GroupItemsParent/GroupItems/Item1/TextCount")!.Value);
        Assert.Empty(UiLayoutAudit.Check());
        var flights = new List<EasyDiamondParameter>();
        EventDispatcher.AddEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, flights.Add);
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/RewardPanel/Window/BtnClose");
        f.RunFrames(2);
        Assert.False(reward.Object.ActiveInHierarchy);
        Assert.Equal(CurrencyType.Coin, Assert.Single(flights).Type);

        // Not again by itself in this run; the Daily button shows the taken day and no claim.
        menu.OnRefreshMainMenu(false);
        Assert.False(menu.IsShowingLoginRewardPanel);
        UiKit.TapPath(f.Test, "GameMenu(Clone)/MainCanvas/MainUI/SideBar/BtnSignIn");
        f.RunFrames(2);
        Assert.True(menu.IsShowingLoginRewardPanel);
        Assert.False(UiPaths.Find(Panel + "/Window/BtnGet") is { ActiveInHierarchy: true });
        Assert.Equal(LoginCardState.Claimed, items[0].State);
        Assert.True(UiPaths.Find(Panel + "/Window/Cards/LoginRewardItem1/ImgRewarded") is { ActiveInHierarchy: true });
        // A tap on a card that is not today's does nothing; the close button closes.
        UiKit.TapPath(f.Test, Panel + "/Window/Cards/LoginRewardItem2");
        f.RunFrames(1);
        Assert.True(menu.IsShowingLoginRewardPanel);
        UiKit.TapPath(f.Test, Panel + "/Window/BtnClose");
        f.RunFrames(1);
        Assert.False(menu.IsShowingLoginRewardPanel);
        Assert.Equal(coins + 1000, UserData.Coin);
    }
}
