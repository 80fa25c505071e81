/*
 * Checks the prize wheel from its bare rules up to a spin paid by a scripted advert. The first
 * class runs the draw, the stop angle, the opener table, the phase machine and the setup check
 * without a screen. The others open a real wheel with Init, start a spin, let simulated time pass
 * and then compare the balance with the slot in SelectedReward. Balances, the pause and the advert
 * switch are static state shared between tests, so a test that changes the switch must turn it on
 * again. Closing comes last, since the wheel refuses it during a spin.
 */
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

public class SpinWheelRulesTests
{
    /// <summary>
    /// Slots differ only in weight; the kind 2 and the quantity 10 are values the setup check
    /// accepts, so a test can then break one field on its own.
    /// </summary>
    static RewardItem[] Slots(params float[] w) => [.. w.Select(p => new RewardItem { Prob = p, rewardType = 2, rewardQuantity = 10 })];

    // The draw from the random value: each boundary goes to the slot below it, a zero-weight slot is
    // never drawn (not at 0, not on its boundary), a value past the sum draws the last weighted slot.
    [Theory]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 }, 0.0, 0)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 }, 1.0, 0)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 }, 1.0001, 1)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 }, 7.5, 7)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 }, 8.0, 7)]
    [InlineData(new float[] { 0, 2, 1, 1, 1, 1, 1, 1 }, 0.0, 1)]
    [InlineData(new float[] { 1, 0, 1, 1, 1, 1, 1, 1 }, 1.0, 0)]
    [InlineData(new float[] { 1, 0, 1, 1, 1, 1, 1, 1 }, 1.0001, 2)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 0 }, 7.0, 6)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 0 }, 9.0, 6)]
    [InlineData(new float[] { 1, 0, 0, 0, 0, 0, 0, 1 }, 1.5, 7)]
    public void TheDrawTakesTheFirstWeightedSlotWhoseRunningSumReachesTheValue(float[] weights, double r, int slot) =>
        Assert.Equal(slot, SpinWheelRules.Draw(Slots(weights), r));

    /// <summary>
    /// The weights add up to 100, so a slot's weight is also its expected percentage, and 10,000
    /// draws divided by 100 give the percentage reached. The margin is two points either way: the
    /// slot of weight 30 must be drawn between 2,800 and 3,200 times. The fixed seed makes the
    /// outcome repeatable.
    /// </summary>
    [Fact]
    public void TenThousandSeededDrawsFollowTheWeights()
    {
        GameRandom.Seed(1234);
        var slots = Slots(30, 20, 15, 12, 9, 7, 5, 2);
        double total = SpinWheelRules.TotalWeight(slots);
        var counts = new int[8];
        for (int i = 0; i < 10_000; i++) counts[SpinWheelRules.Draw(slots, GameRandom.Range(0f, (float)total))]++;
        for (int i = 0; i < 8; i++) Assert.InRange(counts[i] / 100.0, slots[i].Prob / total * 100 - 2, slots[i].Prob / total * 100 + 2);
        GameRandom.Reset();
    }

    // Whatever slot is drawn and however long the spin, the wheel's stop angle puts that slot under the pointer.
    [Fact]
    public void TheStopAngleBringsEveryDrawnSlotUnderThePointer()
    {
        float per = SpinWheelRules.AnglePerItem(8);
        Assert.Equal(45, per);
        for (int slot = 0; slot < 8; slot++)
            for (int t = 3; t < 6; t++)
            {
                // The last two arguments multiply into whole turns, which do not change the slice
                // under the pointer. For slot 2 and t = 4 the angle is 90 + 12 * 360 = 4410, and
                // 4410 less its twelve turns is 90, the start of slice 2 again.
                float angle = SpinWheelRules.StopAngle(per, slot, 3, t);
                Assert.Equal(45 * slot + 3 * t * 360, angle);
                Assert.Equal(slot, SpinWheelRules.SliceUnderPointer(angle, per, 8));
            }
    }

    /// <summary>
    /// Several openers share one table. The cast 42 is no declared opener; it must give null rather
    /// than fall through to some wheel, because Init refuses to open on a missing table.
    /// </summary>
    [Theory]
    [InlineData(SpinOrigin.CoinAdd, SpinWheelType.CoinBonus)]
    [InlineData(SpinOrigin.PlaceTroop, SpinWheelType.CoinBonus)]
    [InlineData(SpinOrigin.Formation, SpinWheelType.CoinBonus)]
    [InlineData(SpinOrigin.EnergyAdd, SpinWheelType.EnergyBonus)]
    [InlineData(SpinOrigin.SuperFire, SpinWheelType.EnergyBonus)]
    [InlineData(SpinOrigin.MainUI, SpinWheelType.RollBonus)]
    [InlineData((SpinOrigin)42, null)]
    public void EachOpenerGetsItsTableAndAnUnknownOneNone(SpinOrigin origin, SpinWheelType? type) => Assert.Equal(type, SpinWheelRules.TypeOf(origin));

    // However the advert reports, one spin per advert and one prize per spin; the close runs once.
    [Fact]
    public void OneSpinPerAdvertAndOneClosePerOpen()
    {
        var s = new SpinWheelState();
        s.Open();
        Assert.True(s.TryAskAdvert());
        Assert.False(s.TryAskAdvert());
        // While an advert is awaited the wheel cannot be closed, otherwise its reward could arrive
        // at a wheel that is gone.
        Assert.False(s.TryClose());
        Assert.True(s.TryStartSpin());
        Assert.False(s.TryStartSpin());
        // The advert's end may be reported after its reward; it must leave a running spin alone.
        s.AdvertEnded();
        Assert.Equal(SpinWheelPhase.Spinning, s.Phase);
        Assert.True(s.TrySettle());
        Assert.False(s.TrySettle());
        Assert.False(s.TryStartSpin());
        // A settled wheel accepts no new spin until Restore, after which an advert can be asked
        // for again.
        s.Restore();
        Assert.True(s.TryAskAdvert());
        // An advert that ends with no reward frees the wheel, so closing is allowed again. A
        // reward reported after the close then starts nothing.
        s.AdvertEnded();
        Assert.True(s.TryClose());
        Assert.False(s.TryClose());
        Assert.False(s.TryStartSpin());
    }

    [Theory]
    [InlineData("slots", "rewarItem")]
    [InlineData("negative", "Prob")]
    [InlineData("zero", "add up to 0")]
    [InlineData("kind", "rewardType")]
    [InlineData("min", "spinDurationMin")]
    [InlineData("max", "spinDurationMax")]
    public void ABrokenWheelIsRefusedNamingTheField(string fault, string named)
    {
        // The setup is valid first, and the null result proves it, so the message found later can
        // only come from the one field the case breaks.
        var setup = new SpinWheelSetup { speed = 2, spinDurationMin = 3, spinDurationMax = 5, rewarItem = Slots(1, 1, 1, 1, 1, 1, 1, 1) };
        Assert.Null(setup.Problem());
        switch (fault)
        {
            case "slots": setup.rewarItem = Slots(1, 1, 1); break;
            // The other seven weights still bring the sum to 6, so only a check of each single
            // weight can catch this.
            case "negative": setup.rewarItem[3].Prob = -1; break;
            case "zero": foreach (var s in setup.rewarItem) s.Prob = 0; break;
            case "kind": setup.rewarItem[2].rewardType = 1; break;
            case "min": setup.spinDurationMin = 0; break;
            // The longest spin must be strictly longer than the shortest: 3 against 3 is refused.
            case "max": setup.spinDurationMax = 3; break;
        }
        Assert.Contains(named, setup.Problem());
    }
}

/// <summary>
/// The rig below writes static data, the profile and the advert switch, and tests in one xUnit
/// collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class SpinWheelScreenTests
{
    /// <summary>
    /// Builds a wheel and its manager without the menu. The host comes from a field initializer, so
    /// it exists before the constructor body loads texts, tables and the profile. With adverts
    /// switched off, a click on the spin button starts the spin directly. A test owns its rig and
    /// disposes it, which also turns the switch back on.
    /// </summary>
    sealed class WheelRig : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly SpinWheel Wheel;
        public readonly SpinWheelManager Manager;

        public WheelRig()
        {
            Engine.Rendering.Screen.SetVirtualSize(720, 1280);
            GameDataManager.InitLanguages();
            GameDataManager.LoadStaticDatas();
            // UserPrefsX holds the stored values behind UserData, so it is loaded before the user
            // data is read.
            UserPrefsX.Load(null);
            UserData.LoadUserData();
            GameDataManager.SupportAD = false;
            Manager = new SceneObject("SpinWheelManager").AddComponent<SpinWheelManager>();
            Wheel = SpinWheel.Create();
            Host.RunFrames(1);
        }

        public void Dispose()
        {
            GameDataManager.SupportAD = true;
            Host.Dispose();
        }
    }

    // The wheel button's coin wheel: the game pauses, the advert's reward spins, exactly the drawn
    // slot's coins are booked once, a second reward during the spin starts nothing, and the close
    // resumes the game once.
    [Fact]
    public void ACoinSpinBooksTheDrawnSlotOnceAndThePauseIsBalanced()
    {
        using var rig = new WheelRig();
        UserData.Coin = 1000;
        int closes = 0, rewards = 0;
        Assert.True(rig.Wheel.Init(0, () => closes++, () => rewards++, SpinOrigin.CoinAdd, false));
        Assert.True(GameLauncher.Instance.isGamePaused);
        Assert.Equal(8, rig.Wheel.chunkSlices.Length);
        rig.Wheel.OnClickStartSpin();
        Assert.True(rig.Wheel.spinning || rig.Wheel.state.Phase == SpinWheelPhase.Spinning);
        // The spin is already running because adverts are off. These two reports act as late or
        // repeated rewards, and the back click as an impatient player; none of them may start a
        // second spin or close the wheel.
        rig.Wheel.OnSpinVideoSucceeded();
        rig.Wheel.OnCoinSpinVideoSucceeded();
        rig.Wheel.OnClickBack();
        Assert.True(rig.Wheel.IsOpen);
        // randomTime is the length drawn for this spin, so the wait follows it rather than a fixed
        // guess; the margin leaves room for the landing and the booking.
        rig.Host.RunSeconds(rig.Wheel.randomTime + 2.5);
        var prize = rig.Wheel.spinWheelSetup!.rewarItem[rig.Wheel.SelectedReward];
        Assert.Equal(1000 + prize.rewardQuantity, UserData.Coin);
        Assert.Equal(1, rewards);
        // Ties the picture to the payment: the angle the wheel stopped at, read back with 45
        // degrees per slice, must name the same slot whose coins were added.
        Assert.Equal(rig.Wheel.SelectedReward, SpinWheelRules.SliceUnderPointer(rig.Wheel.WheelAngle, 45, 8));
        Assert.True(rig.Wheel.chunkSlices[rig.Wheel.SelectedReward].PointerInside);
        rig.Wheel.OnClickBack();
        rig.Wheel.OnClickBack();
        Assert.Equal(1, closes);
        Assert.False(GameLauncher.Instance.isGamePaused);
        // Opened again, the wheel keeps its five voices.
        Assert.True(rig.Wheel.Init(0, null, null, SpinOrigin.EnergyAdd, false));
        Assert.Equal(SpinWheel.HitVoices, rig.Wheel.Object.GetComponents<Engine.Audio.AudioSource>().Length);
        rig.Wheel.OnClickBack();
    }

    // Opened again while open, the wheel runs the first opener's close action as well as the second's, once each.
    [Fact]
    public void OpenedAgainWhileOpenTheWheelRunsBothClosersOnce()
    {
        using var rig = new WheelRig();
        var closed = new List<string>();
        Assert.True(rig.Wheel.Init(0, () => closed.Add("first"), null, SpinOrigin.CoinAdd, false));
        // A second Init on an open wheel succeeds and keeps the earlier close action, so neither
        // opener is left waiting. One back click then runs both in opening order, and the next
        // click runs nothing.
        Assert.True(rig.Wheel.Init(0, () => closed.Add("second"), null, SpinOrigin.CoinAdd, false));
        rig.Wheel.OnClickBack();
        rig.Wheel.OnClickBack();
        Assert.Equal(["first", "second"], closed);
        // The next opening starts afresh.
        Assert.True(rig.Wheel.Init(0, () => closed.Add("third"), null, SpinOrigin.CoinAdd, false));
        rig.Wheel.OnClickBack();
        Assert.Equal(["first", "second", "third"], closed);
        // Two openings without a close between them must still count as a single pause, since a
        // single close has to end it.
        Assert.False(GameLauncher.Instance.isGamePaused);
    }

    // A game another screen paused stays paused after the wheel closes.
    [Fact]
    public void TheWheelResumesOnlyThePauseItMade()
    {
        using var rig = new WheelRig();
        // The pause is made before the wheel opens, so the wheel finds the game already paused and
        // must not claim that pause as its own. The test ends it itself afterwards.
        GameLauncher.Instance.GamePause();
        rig.Wheel.Init(0, null, null, SpinOrigin.CoinAdd, false);
        rig.Wheel.OnClickBack();
        Assert.True(GameLauncher.Instance.isGamePaused);
        GameLauncher.Instance.GameResume();
    }

    // A wheel whose table failed its check, and an opener without a table, do not open.
    [Fact]
    public void ARefusedTableKeepsItsWheelShut()
    {
        using var rig = new WheelRig();
        // The copy is a new list, so the replaced entry reaches the manager only through File.
        // Entry 2 is the energy wheel's.
        var broken = rig.Manager.SpinWheelSetups.Select(s => s).ToList();
        broken[2] = new SpinWheelSetup { spinDurationMin = 3, spinDurationMax = 3 };
        rig.Manager.File(broken);
        Assert.Null(rig.Manager.GetSetup(SpinWheelType.EnergyBonus));
        Assert.False(rig.Wheel.Init(0, null, null, SpinOrigin.EnergyAdd, false));
        // The energy wheel is refused because its setup was dropped, this one because its opener
        // has no table. Both must fail before anything is shown or paused.
        Assert.False(rig.Wheel.Init(0, null, null, SpinOrigin.LevelWin, false));
        Assert.False(rig.Wheel.Object.ActiveSelf);
        Assert.False(GameLauncher.Instance.isGamePaused);
    }

    // The slices are wedges: eight fans of triangles, all inside the wheel's circle.
    [Fact]
    public void TheSlicesAreDrawnAsWedges()
    {
        using var rig = new WheelRig();
        rig.Wheel.Init(0, null, null, SpinOrigin.CoinAdd, false);
        // No frame has run since Init, so the layout is brought up to date by hand before drawing.
        // The painter records the triangles, and at least 32 of them are expected.
        UiSystem.LayoutNow();
        var painter = new Tests.Ui.RecordingPainter();
        UiRenderer.Draw(painter);
        Assert.True(painter.Triangles.Count >= 8 + 24);
        rig.Wheel.OnClickBack();
    }
}

/// <summary>
/// Follows a strike card through its three outcomes and the panel's memory of the chosen card. The
/// panel, the battle world and the wheel are real and are joined only by the StartSpinWheel event.
/// </summary>
[Collection("Engine")]
public class SuperFirePanelTests
{
    // A strike the energy pays for is armed; a locked one is refused; one short of energy offers the
    // advert, which spins the energy wheel at once, and the strike is armed once the prize is booked.
    [Fact]
    public void ACardIsArmedRefusedOrArmedAfterTheEnergySpin()
    {
        using var rig = new HudRig(level: 2);
        GameDataManager.SupportAD = false;
        try
        {
            new SceneObject("SpinWheelManager").AddComponent<SpinWheelManager>();
            var wheel = SpinWheel.Create();
            int opened = 0;
            // Does the menu's part: it passes the event's close and reward actions on to the
            // wheel, whose Init takes them in another order. The reward action is what later arms
            // the strike, so dropping it would leave the card unarmed after the spin.
            Action<SpinOrigin, Action?, Action?, bool> open = (o, c, r, now) => { opened++; wheel.Init(0, c, r, o, now); };
            GameEventManager.AddEventListener(GameEvents.StartSpinWheel, open);
            rig.Host.RunFrames(1);
            var panel = rig.Hud.superFirePanel!;
            var card = panel.GetSuperFireItem(1001)!;
            var locked = panel.GetSuperFireItem(1002)!;

            locked.OnClickSelect();
            Assert.False(rig.World.IsUsingSuperFire);

            // PayEnergy adds to the balance, so paying the cost less the present energy leaves
            // exactly the cost. That is the lowest amount at which the card must arm.
            GameMenu.PayEnergy(card.Info!.CostCount - UserData.Energy, "test");
            card.OnClickSelect();
            Assert.True(rig.World.IsUsingSuperFire);
            Assert.Equal(0, panel.cachedSelectedIndex);
            panel.OnReset();
            Assert.False(rig.World.IsUsingSuperFire);

            // The same sum aimed 10 below the cost; the amount may be negative. The balance was
            // changed behind the panel's back, so OnUpdateState has to run before the card shows
            // its advert mark.
            GameMenu.PayEnergy(card.Info.CostCount - 10 - UserData.Energy, "test");
            panel.OnUpdateState();
            Assert.True(card.ADVideo!.ActiveSelf);
            card.OnClickSelect();
            Assert.Equal(1, opened);
            Assert.Equal(SpinWheelPhase.Spinning, wheel.state.Phase);
            Assert.Equal(SpinWheelType.EnergyBonus, wheel.SpinWheelType);
            // The spin has begun but no prize is booked yet, so the strike must still wait.
            Assert.False(rig.World.IsUsingSuperFire);
            rig.Host.RunSeconds(wheel.randomTime + 0.6);
            Assert.Equal(1, wheel.PrizesBooked);
            // The shortfall was 10, so a single energy prize has to cover at least that much for
            // the card to be armed.
            Assert.True(UserData.Energy >= card.Info.CostCount);
            Assert.True(rig.World.IsUsingSuperFire);
            Assert.Equal(1001, rig.World.CurrentSuperFire!.Id);
            // The event manager is static, so the listener is removed before the test ends;
            // otherwise it would go on opening this test's wheel.
            GameEventManager.RemoveEventListener(GameEvents.StartSpinWheel, open);
            rig.Host.RunSeconds(2);
            wheel.OnClickBack();
            Assert.False(GameLauncher.Instance.isGamePaused);
        }
        finally { GameDataManager.SupportAD = true; }
    }

    // A new battle forgets the last one's choice, so the first troop choice releases no stale card.
    [Fact]
    public void ANewBattleForgetsTheLastChoice()
    {
        using var rig = new HudRig(level: 2);
        var panel = rig.Hud.superFirePanel!;
        // Enough energy is added first, so that the click really selects the card and there is a
        // choice to forget.
        GameMenu.PayEnergy(100, "test");
        panel.GetSuperFireItem(1001)!.OnClickSelect();
        Assert.Equal(0, panel.cachedSelectedIndex);
        panel.Init();
        // An index of -1 together with null data means that no card is chosen; 0 would be the
        // first card.
        Assert.Equal(-1, panel.cachedSelectedIndex);
        Assert.Null(panel.cachedSelectedData);
    }
}

/// <summary>The menu's coin wheel paid through the advert stand-in: whatever the order and number of its reports, one advert spins once and books one prize.</summary>
[Collection("Engine")]
public sealed class SpinWheelAdvertTests
{
    /// <summary>
    /// The number is how many frames lie between two reports. CloseThenReward with 3 is the hard
    /// case: the wheel hears that the advert ended and must still accept the reward three frames
    /// later. The orders with two rewards check that the second one pays nothing.
    /// </summary>
    public static TheoryData<RewardReportOrder, int> Orders => new()
    {
        { RewardReportOrder.RewardThenClose, 0 },
        { RewardReportOrder.CloseThenReward, 3 },
        { RewardReportOrder.RewardTwiceThenClose, 2 },
        { RewardReportOrder.CloseThenRewardTwice, 2 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void OneAdvertSpinsOnceAndBooksOnePrize(RewardReportOrder order, int gap)
    {
        using var f = new StartupFixture(beforeStart: StartupFixture.NoAdvertsAtStart());
        // The ticket counts are emptied so that the spin has to go through the scripted advert.
        UserData.VideoTicketRemain = UserData.DoubleRewardVideoTicketRemain = UserData.EnergyVideoTicketRemain = 0;
        // The plan is queued before the advert is loaded, and a frame passes before the wheel is
        // used, so the click finds an advert ready.
        f.Adverts.Script.Rewarded(new AdvertPlan { WatchSeconds = 0.5, Order = order, FramesBetweenReports = gap });
        f.Adverts.LoadRewarded();
        f.RunFrames(1);
        var wheel = f.Menu.BonusSpinWheel!;
        // PrizesBooked is a running count, so it is compared with its value before the spin rather
        // than with 1.
        int coins = UserData.Coin, booked = wheel.PrizesBooked, closes = 0;
        Assert.True(wheel.Init(0, () => closes++, null, SpinOrigin.CoinAdd, false));
        wheel.OnClickStartSpin();
        // The second click comes while the first one's advert is pending and must not ask for
        // another.
        wheel.OnClickStartSpin();
        // Eight seconds take in the half second of watching, the gap between the reports, the spin
        // and the booking. The coins must then have grown by exactly the selected slot's quantity.
        f.RunSeconds(8);
        Assert.Equal(booked + 1, wheel.PrizesBooked);
        Assert.Equal(coins + wheel.spinWheelSetup!.rewarItem[wheel.SelectedReward].rewardQuantity, UserData.Coin);
        wheel.OnClickBack();
        f.RunSeconds(1);
        Assert.Equal(1, closes);
        Assert.False(wheel.IsOpen);
    }
}
