/*
 * Plays animation clips through ClipPlayer and reads the resulting pose from transforms, images
 * and canvas groups. Clips are either built in code and added to the player, or read by name from
 * JSON files through Clips. A track finds its target by path below the player's object, so object
 * names and track paths have to agree. TestHost moves time on, while GameTime.Scale decides
 * whether scaled playback advances. The data root and the clip cache are static, so a test that
 * redirects them has to put them back.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Animation;

[Collection("Engine")]
public class ClipTests
{
    /// <summary>
    /// The curves are straight lines over half a second, so the pose at any time is easy to work
    /// out: at 0.25 s the scale is 0.5 and the turn 45 degrees.
    /// </summary>
    static AnimationClip PanelClose() => new AnimationClip("PanelClose")
        .Track("Panel", ClipProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.5f, 0))
        .Track("Panel", ClipProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.5f, 0))
        .Track("Panel", ClipProperty.RotationZ, AnimationCurve.Linear(0, 0, 0.5f, 90))
        .Event(0, "Started")
        .Event(0.5f, "Closed", "x");

    /// <summary>
    /// The player sits on the root and the tracks say "Panel", so renaming the child would leave
    /// them without a target.
    /// </summary>
    static (SceneObject root, SceneObject panel, ClipPlayer player) Rig()
    {
        var root = new SceneObject("Screen");
        var panel = new SceneObject("Panel", root.Transform);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(PanelClose());
        return (root, panel, player);
    }

    [Theory]
    [InlineData(false, 1f, false)]   // scaled time: frozen while paused
    [InlineData(true, 0f, true)]     // real time: plays through the pause
    public void ClipsPlayOnScaledOrRealTime(bool unscaled, float scaleAfter, bool finished)
    {
        using var t = new TestHost();
        var (_, panel, player) = Rig();
        player.Unscaled = unscaled;
        var events = new List<string>();
        // Subscribed before Play so that the event at time 0 is not missed. Name and argument are
        // joined, which makes the closing event "Closedx".
        player.EventRaised += e => events.Add(e.Name + (e.Argument ?? ""));
        GameTime.Scale = 0;
        Assert.True(player.Play("PanelClose"));
        t.RunSeconds(1);
        Assert.Equal(scaleAfter, panel.Transform.LocalScale.X, 3);
        Assert.Equal(finished, !player.IsPlaying);
        // The event at time 0 comes even while time is frozen; the one at 0.5 s needs the clip to
        // get there.
        Assert.Equal(finished ? ["Started", "Closedx"] : ["Started"], events);
        if (finished) Assert.Equal(90, panel.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void SamplingPosesAtATimeAndLoopsRaiseEventsEachRound()
    {
        using var t = new TestHost();
        var (_, panel, player) = Rig();
        // Sampling poses the tree at once, with no frame run, and does not start playback.
        Assert.True(player.Sample("PanelClose", 0.25f));
        Assert.Equal(0.5f, panel.Transform.LocalScale.Y, 3);
        Assert.Equal(45, panel.Transform.LocalEulerAngles.Z, 1);
        Assert.False(player.IsPlaying);

        // The length is given as 0, yet a round lasts 0.4 s, up to the last key. The infinite
        // tangents turn the curve into a step: active until 0.2 s, then off. The player is on the
        // root, so switching the panel off does not stop it.
        var spin = new AnimationClip("Blink", 0, loop: true).Track("Panel", ClipProperty.Active, new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.2f, 0, float.PositiveInfinity, 0), new Keyframe(0.4f, 0))).Event(0.1f, "Tick");
        player.AddClip(spin);
        int ticks = 0;
        player.EventRaised += e => { if (e.Name == "Tick") ticks++; };
        player.Play("Blink");
        t.RunSeconds(1.0);
        Assert.Equal(3, ticks);       // at 0.1, 0.5 and 0.9 s
        Assert.True(player.IsPlaying);
        Assert.False(player.Play("NoSuchClip"));
    }

    [Fact]
    public void ClipFilesAreReadAndDamagedOnesAreLoggedAndLeftAlone()
    {
        using var t = new TestHost();
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "Animations"));
        File.WriteAllText(Path.Combine(data.Path, "dataroot.json"), "{}");
        // The two tracks use the two forms a file may take: a property name with keys of time and
        // value, and a component with its member, whose keys add two tangents.
        File.WriteAllText(Path.Combine(data.Path, "Animations", "ChangeScenesLoadingOut.json"), """
            {"length": 0.6,
             "tracks": [{"path": "Mask", "property": "alpha", "keys": [[0, 1], [0.6, 0]]},
                        {"path": "Mask", "component": "Image", "member": "FillAmount", "keys": [[0, 1, 0, 0], [0.6, 0.4, 0, 0]]}],
             "events": [{"time": 0.6, "name": "Done"}]}
            """);
        // Valid JSON with an unknown property, so the error can name the exact place,
        // tracks[0].property.
        const string broken = """{"tracks": [{"path": "Mask", "property": "wobble", "keys": [[0, 1]]}]}""";
        var brokenFile = Path.Combine(data.Path, "Animations", "Broken.json");
        File.WriteAllText(brokenFile, broken);
        // Set before the first Get, so that names are looked up in this folder. The finally block
        // undoes it and empties the cache; otherwise a later test asking for
        // ChangeScenesLoadingOut could be handed this clip instead of the shared one.
        DataRoot.Set(data.Path);
        try
        {
            var clip = Clips.Get("ChangeScenesLoadingOut");
            Assert.NotNull(clip);
            Assert.Equal(0.6f, clip!.Length, 4);

            var root = new SceneObject("Loading");
            var mask = new SceneObject("Mask", root.Transform);
            mask.AddComponent<RectTransform>();
            var image = mask.AddComponent<Image>();
            image.Type = ImageType.Filled;
            var player = root.AddComponent<ClipPlayer>();
            Assert.True(player.Play("ChangeScenesLoadingOut"));
            // Half of the 0.6 s, so alpha is near 0.5; one decimal leaves room for a frame's
            // difference.
            t.RunSeconds(0.3);
            Assert.Equal(0.5f, image.Alpha, 1);
            // Now 0.8 s in all, past the end: the last keys' values must stay in place.
            t.RunSeconds(0.5);
            Assert.Equal(0f, image.Alpha, 3);
            Assert.Equal(0.4f, image.FillAmount, 3);

            Assert.Null(Clips.Get("Broken"));
            Assert.True(t.LogSink.Contains(LogLevel.Error, "tracks[0].property 'wobble'"));
            Assert.Equal(broken, File.ReadAllText(brokenFile));
            Assert.Null(Clips.Get("Broken"));   // read once: no second error line
            Assert.Equal(1, t.LogSink.Entries.Count(e => e.Message.Contains("Broken.json")));
        }
        finally { DataRoot.Set(null); Clips.ClearCache(); }
    }

    [Fact]
    public void AClipOnAUiElementMovesItsAnchoredPosition()
    {
        using var t = new TestHost();
        global::Engine.Rendering.Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var bar = UiBuild.Element("HUDGroupTop", canvas, 1080, 200);
        bar.AnchorAt(new Vector2(0.5f, 1), new Vector2(0, 200), new Vector2(1080, 200));
        var player = canvas.Object.AddComponent<ClipPlayer>();
        // The keys are heights in the 1920-high canvas, not anchored offsets. The bar hangs from
        // the top edge, so 2120 is its starting offset of 200 and 1920 is an offset of 0.
        player.AddClip(new AnimationClip("HUDGroupTopEnter").Track("HUDGroupTop", ClipProperty.PositionY, AnimationCurve.Linear(0, 2120, 0.4f, 1920)));
        player.Play("HUDGroupTopEnter");
        t.RunSeconds(0.5);
        Assert.Equal(0, bar.AnchoredPosition.Y, 2);
        Assert.Equal(0, bar.ScreenRect.Y, 2);
    }

    [Theory]
    [InlineData("PanelClose")]
    [InlineData("ChangeScenesLoadingOut")]
    public void TheSharedScreenClipsInTheDataFolderRead(string name)
    {
        using var t = new TestHost();
        var clip = Clips.Get(name);
        Assert.NotNull(clip);
        Assert.NotEmpty(clip!.Tracks);
        // Warnings count too, so a clip that was read only with complaints does not pass.
        Assert.Equal(0, t.LogSink.Count(LogLevel.Warning) + t.LogSink.Count(LogLevel.Error));

        // Played on a screen, it ends with the screen faded out.
        var screen = new SceneObject("Screen");
        screen.AddComponent<RectTransform>();
        // The fade is read from this group, on the same object as the player.
        var group = screen.AddComponent<CanvasGroup>();
        var player = screen.AddComponent<ClipPlayer>();
        player.Play(name);
        // The extra 0.1 s carries playback safely over the last key, whatever the frame steps.
        t.RunSeconds(clip.Length + 0.1);
        Assert.Equal(0f, group.Alpha, 3);
        // ChangeScenesLoadingOut also switches the screen off at its end; PanelClose leaves it
        // active.
        Assert.Equal(name != "ChangeScenesLoadingOut", screen.ActiveSelf);
    }
}
