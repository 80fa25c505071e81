using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>
/// The layout audit's overlap rule: a text's letters may lie on the image they are written on, but not
/// under another image, across an image's edge, on another text, or off the screen's edge.
/// </summary>
[Collection("Engine")]
public sealed class LayoutOverlapTests
{
    public sealed record Case(string Name, Action<Canvas> Build, string? Fault)
    {
        public override string ToString() => Name;
    }

    static Text Label(Engine.Scene.Component parent, string value, float x = 0, float y = 0)
    {
        var t = UiBuild.Text("Label", parent, value, 40, TextAnchor.MiddleCenter, 300, 60);
        t.Rect.AnchorAt(new Vector2(0.5f), new Vector2(x, y), new Vector2(300, 60));
        return t;
    }

    static Image Picture(Engine.Scene.Component parent, string name, float x, float y, float w, float h, float alpha = 1)
    {
        var i = UiBuild.Image(name, parent, null, new Color(0.3f, 0.5f, 0.7f, alpha), w, h);
        i.Rect.AnchorAt(new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));
        return i;
    }

    // A text of about 200 x 30 canvas units in the middle of a 1080 x 1920 canvas.
    public static TheoryData<Case> Cases => new()
    {
        new("on its own panel", c => Label(Picture(c, "Panel", 0, 0, 600, 200), "Level 12"), null),
        new("on a panel drawn before it", c => { Picture(c, "Panel", 0, 0, 600, 200); Label(c, "Level 12"); }, null),
        new("into an icon beside it", c => { Picture(c, "Icon", -120, 0, 84, 84); Label(c, "Level 12"); }, "runs into the image Audit/Icon"),
        new("under a see-through lock", c => { Label(c, "Sandbox"); Picture(c, "Lock", 0, 0, 320, 150, 0.88f); }, "is drawn under the image Audit/Lock"),
        new("hidden under an opaque panel", c => { Label(c, "Sandbox"); Picture(c, "Lock", 0, 0, 320, 150); }, null),
        new("on another text", c => { Label(c, "Sandbox"); Label(c, "Opens at 13", 0, 10); }, "meets the text"),
        new("beside another text", c => { Label(c, "Sandbox"); Label(c, "Opens at 13", 0, 80); }, null),
        new("under a screen laid over it", c => { Label(c, "Sandbox"); Label(Picture(c, "Dim", 0, 0, 3000, 3000, 0.6f), "Opens at 13", 0, 10); }, null),
        new("off the screen's edge", c => Label(c, "Unlocks at level 18", 520, 0), "is cut by the edge of the screen"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRuleReadsEachTextAgainstWhatIsDrawnWithIt(Case c)
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        c.Build(UiBuild.Canvas("Audit"));
        t.RunFrames(1);
        var faults = UiLayoutAudit.Overlaps();
        if (c.Fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, p => p.What.Contains(c.Fault, StringComparison.Ordinal));
    }

    [Fact]
    public void TheMainScreenANewcomerSeesReadsClear()
    {
        using var f = new StartupFixture(start: false);
        Screen.SetVirtualSize(720, 1280);
        f.Start();
        UserData.AdditionalLevel = 1;
        f.Menu.OnRefreshMainMenu(false);
        f.RunFrames(30);
        f.CloseStartPopups();
        // The longest counters the top bar shows: a large balance, and the energy as "30/100".
        UserData.Coin = 1234567;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        UiPaths.Find<Text>("GameMenu(Clone)/MainCanvas/MainUI/TopBar/GroupEnergy/TextCount")!.Value = "30/100";
        f.RunFrames(1);
        // The next maps' unlock levels are shown on the map in the middle only, where they are not cut.
        var items = f.Menu.MainUI!.mapItems;
        Assert.All(items.Skip(1), i => Assert.False(i.TextMapUnlockLevel!.Object.ActiveInHierarchy));
        const string button = "GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnPlaySandBox";
        Assert.True(UiPaths.Find(button + "/GroupSandBoxLock") is { ActiveInHierarchy: true });
        var problems = UiLayoutAudit.Check();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Shown again as it was before, the caption lies under the lock and its text.
        var caption = f.Menu.MainUI!.TextSandBox!;
        Assert.False(caption.Object.ActiveSelf);
        caption.Object.SetActive(true);
        var faults = UiLayoutAudit.Check();
        Assert.Contains(faults, p => p.Path == button + "/Text" && p.What.Contains("meets the text", StringComparison.Ordinal) && p.What.Contains("TextSandBoxLevel", StringComparison.Ordinal));
        Assert.Contains(faults, p => p.Path == button + "/Text" && p.What.Contains("is drawn under the image " + button + "/GroupSandBoxLock", StringComparison.Ordinal));
        // Once the sandbox opens, the caption is back and nothing covers it.
        UserData.AdditionalLevel = StaticDatas.SandBoxOpenLevel;
        f.Menu.OnRefreshMainMenu(false);
        f.RunFrames(2);
        Assert.True(caption.Object.ActiveInHierarchy);
        Assert.Empty(UiLayoutAudit.Check());
    }
}
