/*
 * Drives GameMenu's currency operations, level results and scene-change overlay on a game started
 * by StartupFixture, and checks what each leaves behind: balances, events, analytics, play
 * statistics and saves. The currency test is driven by a table, where a CurrencyCase names the
 * operation and its starting balance together with the side effects expected of it. Saves and
 * analytics are compared with counts taken beforehand, so whatever the start of the game recorded
 * does not matter. Much of the state is static, and the shared "Engine" collection keeps these
 * tests from running beside others in it.
 */
using Engine.Timing;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class MenuTests
{
    /// <summary>
    /// Before and After are balances of the currency the operation touches. A null EventName means
    /// no analytics may be sent, a null Source on a sent event means the "source" parameter must be
    /// absent, and a null Currency means neither the currency event nor the red-dot event may be
    /// raised.
    /// </summary>
    public sealed record CurrencyCase(string Operation, int Amount, int Before, bool Playing,
        int After, string? EventName, string CoinType, string? Source, bool Saves, CurrencyType? Currency, bool Energy, bool TroopPanel)
    {
        public override string ToString() => $"{Operation}({Amount}) from {Before}{(Playing ? " in battle" : "")}";
    }

    /// <summary>
    /// Payments take negative amounts: -150 from 2000 leaves 1850. The sign, not the method, picks
    /// the analytics name, so PayDiamond with +50 reports zv_get_coins and ends at 130. Capped
    /// energy stops at 100, so 90 + 30 gives 100 but 120 when uncapped; a collection at the full
    /// 100 changes nothing yet still raises its events, reports and saves. A zero payment does none
    /// of these.
    /// </summary>
    public static TheoryData<CurrencyCase> Cases => new()
    {
        new("PayCoin", 0, 2000, false, 2000, null, "", null, false, null, false, false),
        new("PayCoin", -150, 2000, false, 1850, "zv_cost_coins", "金币", "弓箭手", false, CurrencyType.Coin, false, false),
        new("CollectCoin", 300, 2000, false, 2300, "zv_get_coins", "金币", "关卡结算", true, CurrencyType.Coin, false, false),
        new("CollectCoin", 300, 2000, true, 2300, "zv_get_coins", "金币", "关卡结算", true, CurrencyType.Coin, false, true),
        new("PayDiamond", -50, 80, false, 30, "zv_cost_coins", "钻石", null, true, CurrencyType.Diamond, false, false),
        new("PayDiamond", 50, 80, false, 130, "zv_get_coins", "钻石", null, true, CurrencyType.Diamond, false, false),
        new("PayEnergy", -10, 10, false, 0, "zv_cost_coins", "能量", null, true, CurrencyType.Energy, true, false),
        new("CollectEnergy", 30, 90, false, 100, "zv_get_coins", "能量", "关卡结算", true, CurrencyType.Energy, true, false),
        new("CollectEnergy", 30, 100, false, 100, "zv_get_coins", "能量", "关卡结算", true, CurrencyType.Energy, true, false),
        new("CollectEnergyUncapped", 30, 90, false, 120, "zv_get_coins", "能量", "关卡结算", true, CurrencyType.Energy, true, false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CurrencyOperationsRaiseTheirEventsSendTheirAnalyticsAndSave(CurrencyCase c)
    {
        using var f = new StartupFixture();
        var menu = f.Menu;
        if (c.Playing) menu.state = GameState.Playing;
        var currencies = new List<CurrencyType>();
        int energyEvents = 0, troopPanels = 0, redDots = 0;
        // The listeners are attached before the starting balance is assigned, so the expected
        // counts cover that assignment as well as the operation itself.
        GameEventManager.AddEventListener<CurrencyType>(GameEvents.UpdateCurrency, currencies.Add);
        GameEventManager.AddEventListener(GameEvents.OnUpdateEnergy, () => energyEvents++);
        GameEventManager.AddEventListener(GameEvents.UpdateTroopPanel, () => troopPanels++);
        EventDispatcher.AddEventListener(Texts.EventUpdateRedDot, () => redDots++);
        int before = f.Events().Count, saves = f.Saves;

        // This must match the text passed to the operation in the switch below, since it comes
        // back as the "method" parameter; the default arm serves the three Collect operations.
        string method = c.Operation switch { "PayCoin" => "购买士兵", "PayDiamond" => "解锁兵种", "PayEnergy" => "use", _ => "奖励" };
        // Matches on part of the name, so PayCoin and CollectCoin both read Coin, and whatever
        // names neither coins nor diamonds reads Energy.
        int Balance() => c.Operation.Contains("Coin") ? menu.Coin : c.Operation.Contains("Diamond") ? menu.Diamond : menu.Energy;
        switch (c.Operation)
        {
            case "PayCoin": menu.Coin = c.Before; GameMenu.PayCoin(c.Amount, "购买士兵", c.Source ?? "", false, true); break;
            case "CollectCoin": menu.Coin = c.Before; GameMenu.CollectCoin(c.Amount, "奖励", c.Source!, true, true); break;
            case "PayDiamond": menu.Diamond = c.Before; GameMenu.PayDiamond(c.Amount, "解锁兵种"); break;
            case "PayEnergy": menu.Energy = c.Before; GameMenu.PayEnergy(c.Amount, "use"); break;
            case "CollectEnergy": menu.Energy = c.Before; GameMenu.CollectEnergy(c.Amount, "奖励", c.Source!, true); break;
            case "CollectEnergyUncapped": menu.Energy = c.Before; GameMenu.CollectEnergy(c.Amount, "奖励", c.Source!, false); break;
        }

        Assert.Equal(c.After, Balance());
        Assert.Equal(c.Currency is { } cur ? [cur] : [], currencies);
        Assert.Equal(c.Energy ? 1 : 0, energyEvents);
        Assert.Equal(c.TroopPanel ? 1 : 0, troopPanels);
        Assert.Equal(c.Currency != null ? 1 : 0, redDots);
        Assert.Equal(c.Saves ? saves + 1 : saves, f.Saves);

        // Only the currency channel: a payment may also finish a battle-pass quest, which reports itself.
        var sent = f.Events().Skip(before).Where(e => e.Channel != "statistics").ToList();
        if (c.EventName == null) { Assert.Empty(sent); return; }
        var e = Assert.Single(sent);
        Assert.Equal(c.EventName, e.Name);
        // coin_num is the requested amount without its sign, not the change in balance: collecting
        // 30 energy at 90 reports 30 with a coin_left of 100. A payment of -150 reports 150.
        var expected = new Dictionary<string, string>
        {
            // The launcher set the header's scene fields to -1 at start, so they are left out.
            ["lev"] = "1",
            ["mode"] = c.Playing ? "story" : "menu",
            ["coin_type"] = c.CoinType,
            ["method"] = method,
            ["coin_num"] = Math.Abs(c.Amount).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["coin_left"] = c.After.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (c.Source != null) expected["source"] = c.Source;
        // Compares the whole dictionary, so a parameter too many fails just as a missing one does.
        Assert.Equal(expected, e.Parameters);
    }

    [Fact]
    public void ResultsRecordTheStateThePlayTimeAndTheWin()
    {
        using var f = new StartupFixture();
        var menu = f.Menu;
        menu.state = GameState.Playing;
        // Play time counts from this mark, so the 12.5 seconds run below are recorded as 12, both
        // in LevelPlaySeconds and under map 7.
        menu.PlayStartTime = (float)GameTime.SinceStart;
        menu.CurrentBigMapInfo = new BigMapInfo { Id = 7 };
        f.RunSeconds(12.5);
        Assert.True(GameWorld.IsRunning);
        int saves = f.Saves;

        menu.ToWin();
        Assert.Equal(GameState.LevelUp, menu.state);
        Assert.Equal(12, menu.LevelPlaySeconds);
        Assert.Equal(1, UserData.LevelPassCountDic[7]);
        Assert.Equal(12, UserData.LevelPassTimeDic[7]);
        Assert.Equal(1, GameDataManager.LevelSucceedTimes);
        Assert.Equal(saves + 1, f.Saves);

        // A sandbox win adds to the overall success count but not to the map's own: map 7 stays at
        // 1 while LevelSucceedTimes goes to 2.
        menu.ToSandBoxWin(0);
        Assert.Equal(GameState.LevelUp, menu.state);
        Assert.Equal(1, UserData.LevelPassCountDic[7]);
        Assert.Equal(2, GameDataManager.LevelSucceedTimes);

        menu.state = GameState.Playing;
        menu.ToLost();
        Assert.Equal(GameState.Lost, menu.state);
        Assert.True(GameWorld.IsRunning);
        // The win accounts for one save; the sandbox win and the loss add two more between them.
        Assert.Equal(saves + 3, f.Saves);
        Assert.Equal(2, GameDataManager.LevelSucceedTimes);
    }

    [Fact]
    public void TheSceneChangeOverlayHidesAfterItsCloseTimeOfRealTimeEvenWhileTheGameIsStopped()
    {
        using var f = new StartupFixture();
        var overlay = f.Menu.changeScenesLoading!;
        Assert.False(overlay.Object.ActiveSelf);
        EventDispatcher.TriggerEvent(Texts.EventShowChangeScenesLoading);
        Assert.True(overlay.Object.ActiveSelf);

        // Scale 0 stops game time, so a close that waited in game time would never finish in the
        // steps below.
        f.Launcher.GamePause();
        Assert.Equal(0f, GameTime.Scale);
        // The close event only marks the overlay as waiting and starts the clip; the object stays
        // active until later frames reach the close time.
        EventDispatcher.TriggerEvent(Texts.EventCloseChangeScenesLoading);
        Assert.True(overlay.isWatingClose);
        Assert.True(overlay.animation!.IsPlayingClip(ChangeScenesLoading.CloseClip));
        // The two runs bracket the close time: still shown after 0.25 seconds, hidden after 0.35
        // in all.
        f.RunSeconds(0.25);
        Assert.True(overlay.Object.ActiveSelf);
        // The closing clip runs on real time too: the fade has moved on while the game stands still.
        Assert.True(overlay.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha < 0.7f);
        f.RunSeconds(0.1);
        Assert.False(overlay.Object.ActiveSelf);
        Assert.False(overlay.isWatingClose);

        // Shown again, it is fully visible.
        EventDispatcher.TriggerEvent(Texts.EventShowChangeScenesLoading);
        Assert.True(overlay.Object.ActiveSelf);
        // The closing clip had faded the group below 0.7, so showing the overlay has to restore
        // Alpha or it would come back half transparent.
        Assert.Equal(1f, overlay.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);
    }
}
