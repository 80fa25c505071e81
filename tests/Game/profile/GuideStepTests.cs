using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Profile;

/// <summary>
/// The guide's steps as a state machine, over a small chain of its own: which steps start on which
/// events and conditions, repeats, completions that arm successors and close listed steps, a restart
/// between steps, a finished guide, and the switches that silence it.
/// </summary>
[Collection("Engine")]
public class GuideStepTests
{
    // 1 starts the chain on the main screen; 2 repeats twice on placements; 3 follows at once and
    // closes 2 and 3; 4 stands alone and needs 30 energy; 5 comes after 3 and closes itself.
    static GuideStaticData[] Chain() =>
    [
        GuideRig.Step(1, 0, GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickStartGame, GuideObject.MainPanelStartGameBtn, [1], 0, Level(1)),
        GuideRig.Step(2, 1, GuideEvent.OnGameInitOver, GuideEvent.OnPlaceTroop, GuideObject.GamePanelStartBattleBtn, null, 2),
        GuideRig.Step(3, 2, GuideEvent.AtOnce, GuideEvent.OnStartBattle, GuideObject.GamePanelStartBattleBtn, [2, 3]),
        GuideRig.Step(4, 0, GuideEvent.OnGameInitOver, GuideEvent.OnClickSuperFire, GuideObject.WinPanelNextBtn, [4], 0,
            new ConditionModel { ConditionType = ConditionType.Energy, CompareType = CompareType.EGreater, CompareIntParm = 30 }),
        GuideRig.Step(5, 3, GuideEvent.OnShowNextLevel, GuideEvent.OnClickNextLevel, GuideObject.WinPanelNextBtn, [5]),
    ];

    static ConditionModel Level(int level) => new() { ConditionType = ConditionType.CurrentLevel, CompareType = CompareType.Equal, CompareIntParm = level };

    const string FirstBattle = "refresh start init place place frame";

    [Theory]
    // A new profile: the chain's first step and the standing step are armed.
    [InlineData("", "1:A 2:D 3:D 4:A 5:D", 0)]
    [InlineData("refresh", "1:G 2:D 3:D 4:A 5:D", 1)]
    // Its conditions decide: at level 2 the first step does not start.
    [InlineData("level2 refresh", "1:A 2:D 3:D 4:A 5:D", 0)]
    // Completing it closes it for good and arms its successor, which waits for its own trigger.
    [InlineData("refresh start", "1:F 2:A 3:D 4:A 5:D", 0)]
    [InlineData("refresh start init", "1:F 2:G 3:D 4:A 5:D", 2)]
    // The repeated step shows again at its first placement and completes at its second; its
    // successor starts at the end of that frame.
    [InlineData("refresh start init place", "1:F 2:G 3:D 4:A 5:D", 2)]
    [InlineData("refresh start init place place", "1:F 2:W 3:A 4:A 5:D", 0)]
    [InlineData(FirstBattle, "1:F 2:W 3:G 4:A 5:D", 3)]
    // The closing step finishes the steps it lists and arms the next one.
    [InlineData(FirstBattle + " fight", "1:F 2:F 3:F 4:A 5:A", 0)]
    [InlineData(FirstBattle + " fight shownext next", "1:F 2:F 3:F 4:A 5:F", 0)]
    // A restart between steps: the unclosed chain goes back to its start, and the repeated step,
    // shown often enough already, completes at its first placement.
    [InlineData(FirstBattle + " restart", "1:F 2:A 3:D 4:A 5:D", 0)]
    [InlineData(FirstBattle + " restart init", "1:F 2:G 3:D 4:A 5:D", 2)]
    [InlineData(FirstBattle + " restart init place", "1:F 2:W 3:A 4:A 5:D", 0)]
    // The standing step needs its energy; with it, it waits while another step is on screen.
    [InlineData("energy29 init", "1:A 2:D 3:D 4:A 5:D", 0)]
    [InlineData("energy30 init", "1:A 2:D 3:D 4:G 5:D", 4)]
    [InlineData("energy30 init strike", "1:A 2:D 3:D 4:F 5:D", 0)]
    [InlineData("energy30 refresh start init", "1:F 2:G 3:D 4:A 5:D", 2)]
    // A finished guide never returns, also after a restart.
    [InlineData(FirstBattle + " fight shownext next restart refresh start init place fight shownext", "1:F 2:F 3:F 4:A 5:F", 0)]
    // A sandbox battle has no guide; back in the menu after one, the main screen's steps run again.
    [InlineData("sandbox refresh", "1:A 2:D 3:D 4:A 5:D", 0)]
    [InlineData("sandbox menu refresh", "1:G 2:D 3:D 4:A 5:D", 1)]
    // Switched off, the guide hears nothing.
    [InlineData("closeguide refresh", "1:A 2:D 3:D 4:A 5:D", 0)]
    public void StepsStartCompleteAndCloseByTheirEvents(string script, string states, int shown)
    {
        using var rig = new GuideRig();
        rig.UseSteps(Chain());
        UserData.AdditionalLevel = 1;
        UserData.Energy = 0;
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Play(rig, word);
        Assert.Equal(states, GuideRig.States());
        Assert.Equal(shown, GuideManager.CurrentInfo?.Id ?? 0);
        Assert.Equal(shown != 0, rig.Overlay != null);
        GuideManager.OnUpdate();
        Assert.Equal(shown != 0, GuideManager.IsGuiding);
    }

    static void Play(GuideRig rig, string word)
    {
        switch (word)
        {
            case "refresh": GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel); break;
            case "start": GuideManager.OnGuideEvent(GuideEvent.OnClickStartGame); break;
            case "init": GuideManager.OnGuideEvent(GuideEvent.OnGameInitOver); break;
            case "place": GuideManager.OnGuideEvent(GuideEvent.OnPlaceTroop); break;
            case "fight": GuideManager.OnGuideEvent(GuideEvent.OnStartBattle); break;
            case "strike": GuideManager.OnGuideEvent(GuideEvent.OnClickSuperFire); break;
            case "shownext": GuideManager.OnGuideEvent(GuideEvent.OnShowNextLevel); break;
            case "next": GuideManager.OnGuideEvent(GuideEvent.OnClickNextLevel); break;
            case "frame": rig.Host.RunFrames(1); break;
            case "level2": UserData.AdditionalLevel = 2; break;
            case "energy29": UserData.Energy = 29; break;
            case "energy30": UserData.Energy = 30; break;
            case "closeguide": GameDataManager.CloseGuide = true; break;
            case "sandbox":
                new SceneObject("GameWorld").AddComponent<GameWorld>().IsSandBoxMode = true;
                rig.Menu.state = GameState.Playing;
                break;
            case "menu": rig.Menu.state = GameState.Ready; break;
            case "restart":
                // The game ends and starts again: what the completions saved is all there is.
                rig.Panel.FinishedGuide();
                GuideManager.OnHighlightLost();
                UserData.LoadGuideInfoDic();
                break;
            default: throw new ArgumentException("unknown word " + word, nameof(word));
        }
    }

    [Fact]
    public void ACompletionIsReportedAndSaved()
    {
        using var rig = new GuideRig();
        rig.UseSteps(Chain());
        UserData.AdditionalLevel = 1;
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        GuideManager.OnGuideEvent(GuideEvent.OnClickStartGame);
        var stored = UserPrefsX.GetObject<Dictionary<int, GuideInfo>?>(Texts.PPKey_CacheGuideInfoDic, null);
        Assert.NotNull(stored);
        Assert.Equal(GuideState.Finished, stored![1].GuideState);
        Assert.Equal(1, stored[1].ExecuteCount);
        Assert.Equal(GuideState.Active, stored[2].GuideState);
        var events = File.ReadAllLines(Path.Combine(rig.Host.DataFolder, Engine.Platform.LocalAnalytics.RelativePath))
            .Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!).ToList();
        var finish = Assert.Single(events, e => e["name"]!.GetValue<string>() == "EventGuideFinish");
        Assert.Equal("1", finish["parameters"]!["guide"]!.GetValue<string>());
        Assert.Equal("step1", finish["parameters"]!["guide_name"]!.GetValue<string>());
        Assert.Single(events, e => e["name"]!.GetValue<string>() == "gt_guide");
    }

    [Fact]
    public void ACloseListNamingAStepTheGuideDoesNotHaveIsLoggedAndTheRestGoesOn()
    {
        using var rig = new GuideRig();
        var steps = Chain();
        steps[0].CloseIds = [99, 1];
        rig.UseSteps(steps);
        UserData.AdditionalLevel = 1;
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        GuideManager.OnGuideEvent(GuideEvent.OnClickStartGame);
        Assert.Equal("1:F 2:A 3:D 4:A 5:D", GuideRig.States());
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Message.Contains("step 99", StringComparison.Ordinal));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBattlePassStepsRunWithTheirScreensAndAreSkippedWithoutThem(bool screens)
    {
        using var rig = new GuideRig();
        rig.UseSteps([.. StaticDatas.GuideStaticDatas]);
        UserData.AdditionalLevel = StaticDatas.BattlePassOpenLevel;
        if (screens)
        {
            GuideObject[] kinds = [GuideObject.MainPanelBattlePassBtn, GuideObject.BattlePassPanelBattlePassQuestsBtn, GuideObject.BattlePassQuestsOneKeyGetBtn,
                GuideObject.RewardPanelCloseBtn, GuideObject.BattlePassPanelBattlePassBtn, GuideObject.BattlePassOneKeyGetBtn];
            for (int i = 0; i < kinds.Length; i++) rig.AddControl(kinds[i], new System.Numerics.Vector2(0, 750 - i * 300));
            rig.Host.RunFrames(1);
        }
        string Pass() => string.Join(' ', UserData.GuideInfoDic.Values.Where(i => i.Id > 1400).Select(i => $"{i.Id}:{i.GuideState.ToString()[0]}"));
        int Shown() => GuideManager.CurrentInfo?.Id ?? 0;
        var seen = new List<int>();
        void Fire(GuideEvent e, bool frame = true)
        {
            GuideManager.OnGuideEvent(e);
            if (frame) rig.Host.RunFrames(1);
            seen.Add(Shown());
        }

        Fire(GuideEvent.OnRefreshMainPanel);
        Fire(GuideEvent.ClickMainPanelBattlePassBtn);
        Fire(GuideEvent.ClickBattlePassPanelBattlePassQuestsBtn);
        Fire(GuideEvent.ClickBattlePassQuestsOneKeyGetBtn);
        // The reward screen's close completes its step and starts the next in the same call.
        Fire(GuideEvent.OnRewardPanelClose, frame: false);
        rig.Host.RunFrames(1);
        Fire(GuideEvent.ClickBattlePassPanelBattlePassBtn);
        Fire(GuideEvent.ClickBattlePassOneKeyGetBtn);
        if (screens)
        {
            Assert.Equal([1401, 1402, 1403, 1404, 1405, 1406, 0], seen);
            Assert.Equal("1401:F 1402:F 1403:F 1404:F 1405:F 1406:F", Pass());
        }
        else
        {
            // Without the screens no overlay ever comes up and nothing is held back; each step says why it was skipped.
            Assert.All(seen, id => Assert.Equal(0, id));
            Assert.Contains(rig.Host.LogSink.Entries, e => e.Message.Contains("guide step 1401", StringComparison.Ordinal) && e.Message.Contains("skipped", StringComparison.Ordinal));
            Assert.False(GuideManager.IsGuiding);
        }
    }
}
