/*
 * Checks the order in which behaviours receive their moments, and what activation, destruction,
 * scene unloading and messages do to them. Most tests add a Recorder, whose moments go as text
 * into the static list Recorder.Shared. A test replaces that list before adding the component,
 * then reads it after changing state or running frames. The scenario test cuts the list into one
 * segment per step and compares it with a written pattern. Others count objects or routine ticks
 * before and after a change.
 */
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.EngineCore;

[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>
    /// Each pattern is split at '|' into segments, one per Mark call: what was logged since the
    /// mark before. An empty segment means nothing may happen there. Where a component becomes
    /// active just before the second frame, that frame does contain a physics step, yet no r.Step
    /// is expected: steps reach a component only after its first frame has begun with r.FirstFrame.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Frames are 1/60 s and the physics step 0.02 s, so the first frame has no step and the second has one.
        { "add to active object, two frames", "r.Created r.Enabled | r.FirstFrame r.Frame r.Late | r.Step r.Frame r.Late" },
        { "add to inactive object, then activate", "| | r.Created r.Enabled | r.FirstFrame r.Frame r.Late" },
        { "added disabled, then enabled", "r.Created | | r.Enabled | r.FirstFrame r.Frame r.Late" },
        { "deactivate after a frame", "r.Created r.Enabled | r.FirstFrame r.Frame r.Late | r.Disabled |" },
        { "destroy after a frame", "r.Created r.Enabled | r.FirstFrame r.Frame r.Late | r.Step r.Frame r.Late r.Disabled r.Destroyed |" },
        { "call right after activation", "r.Created r.Enabled call | r.FirstFrame r.Frame r.Late" },
        { "child of inactive parent, parent activated", "| | r.Created r.Enabled | r.FirstFrame r.Frame r.Late" },
        { "deactivated before its first frame, then reactivated", "r.Created r.Enabled r.Disabled | | r.Enabled | r.FirstFrame r.Frame r.Late" },
        { "destroyed before its first frame", "r.Created r.Enabled | r.FirstFrame r.Frame r.Late r.Disabled r.Destroyed" },
    };

    /// <summary>
    /// The first argument must equal one of the case labels below. A name without a case records no
    /// segments and so fails the comparison at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void MomentsComeInFrameOrder(string scenario, string expected)
    {
        using var t = new TestHost();
        // The local variable and the static property refer to the same list, so it may be cleared
        // but not replaced while a scenario runs.
        var log = Recorder.Shared = [];
        var frames = new List<string>();
        // The entries are joined to a string before clearing, since the list is used again for the
        // next segment.
        void Mark() { frames.Add(string.Join(' ', log)); log.Clear(); }
        // Runs one frame and closes its segment. Changes made between frames need a Mark of their
        // own, or they would be counted into the next frame.
        void Frame() { t.Host.RunFrame(); Mark(); }

        switch (scenario)
        {
            case "add to active object, two frames":
                new SceneObject("A").AddComponent<Recorder>();
                Mark(); Frame(); Frame();
                break;
            case "add to inactive object, then activate":
            {
                var a = new SceneObject("A");
                // Deactivated before the component is added, so that adding it may log nothing and
                // creation waits for the activation.
                a.SetActive(false);
                a.AddComponent<Recorder>();
                Mark(); Frame();
                a.SetActive(true);
                Mark(); Frame();
                break;
            }
            case "added disabled, then enabled":
            {
                var a = new SceneObject("A");
                // The object is inactive only while the component is added. That leaves room to
                // clear Enabled before creation, and the activation then brings r.Created without
                // r.Enabled.
                a.SetActive(false);
                var r = a.AddComponent<Recorder>();
                r.Enabled = false;
                a.SetActive(true);
                Mark(); Frame();
                r.Enabled = true;
                Mark(); Frame();
                break;
            }
            case "deactivate after a frame":
            {
                var a = new SceneObject("A");
                a.AddComponent<Recorder>();
                Mark(); Frame();
                // The mark that follows holds r.Disabled alone: deactivation reports at once and
                // doesn't wait for a frame.
                a.SetActive(false);
                Mark(); Frame();
                break;
            }
            case "destroy after a frame":
            {
                var a = new SceneObject("A");
                a.AddComponent<Recorder>();
                Mark(); Frame();
                SceneObject.Destroy(a);
                Assert.False(a.IsDestroyed); // takes effect at the end of the frame
                // The frame after the Destroy call still gives the component its step, frame and
                // late moments, and only then r.Disabled and r.Destroyed. The frame after that
                // must be empty.
                Frame();
                Assert.True(a.IsDestroyed);
                Frame();
                break;
            }
            case "call right after activation":
                new SceneObject("A").AddComponent<Recorder>();
                // Stands in the log right after AddComponent returns. With r.Created and r.Enabled
                // before it, both must have run inside that call.
                log.Add("call");
                Mark(); Frame();
                break;
            case "child of inactive parent, parent activated":
            {
                var p = new SceneObject("P");
                p.SetActive(false);
                // The child is never deactivated itself. It is inactive only through its parent,
                // so activating the parent must create and enable its component.
                new SceneObject("C", p.Transform).AddComponent<Recorder>();
                Mark(); Frame();
                p.SetActive(true);
                Mark(); Frame();
                break;
            }
            case "deactivated before its first frame, then reactivated":
            {
                var a = new SceneObject("A");
                a.AddComponent<Recorder>();
                // Disabled before any frame ran, the component keeps its claim to r.FirstFrame.
                // Reactivation brings r.Enabled again but not a second r.Created.
                a.SetActive(false);
                Mark(); Frame();
                a.SetActive(true);
                Mark(); Frame();
                break;
            }
            case "destroyed before its first frame":
            {
                var a = new SceneObject("A");
                a.AddComponent<Recorder>();
                // Even with destruction pending, the component gets its whole first frame before
                // it is disabled and destroyed.
                SceneObject.Destroy(a);
                Mark(); Frame();
                break;
            }
        }
        // Trims each segment, so the spaces around '|' in the patterns carry no meaning, and an
        // empty segment equals one made of blanks.
        static string Norm(IEnumerable<string> parts) => string.Join("|", parts.Select(f => f.Trim()));
        Assert.Equal(Norm(expected.Split('|')), Norm(frames));
    }

    [Fact]
    public void OnlyOverriddenMomentsAreRegistered()
    {
        using var t = new TestHost();
        var o = new SceneObject("Q");
        var q = o.AddComponent<Quiet>();
        // Several frames run so that a second creation would show in the count checked next.
        t.RunFrames(3);
        Assert.Equal(1, q.Created);
        Assert.True(q.IsActiveAndEnabled);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndStopsTheirRoutines()
    {
        using var t = new TestHost();
        var log = Recorder.Shared = [];
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        var r = child.AddComponent<Recorder>();
        int ticks = 0;
        // The routine is started on the child's component, so deactivating the parent has to reach
        // it through the hierarchy.
        r.StartRoutine(Forever());
        System.Collections.IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        t.RunFrames(3);
        int before = ticks;
        parent.SetActive(false);
        // Read before another frame runs: the child's component is told during SetActive itself.
        Assert.Contains("r.Disabled", log);
        Assert.False(r.IsActiveAndEnabled);
        t.RunFrames(3);
        Assert.Equal(before, ticks);
        parent.SetActive(true);
        t.RunFrames(3);
        Assert.Equal(before, ticks); // a stopped routine stays stopped
    }

    [Fact]
    public void DestroyWithADelayWaitsForScaledTimeAndTakesChildren()
    {
        using var t = new TestHost();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        SceneObject.Destroy(parent, 0.5f);
        // 0.45 s lies before the 0.5 s delay and the further 0.1 s ends at 0.55 s, which leaves a
        // margin of about three frames on either side.
        t.RunSeconds(0.45);
        Assert.False(parent.IsDestroyed);
        t.RunSeconds(0.1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.IsAlive(child));
        // The destroyed parent must also leave the world's list of roots, not merely be flagged.
        Assert.DoesNotContain(parent, t.Host.World.Roots);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        using var t = new TestHost();
        var o = new SceneObject("A");
        var log = Recorder.Shared = [];
        var r = o.AddComponent<Recorder>();
        t.RunFrames(1);
        SceneObject.Destroy(r);
        t.RunFrames(1);
        Assert.True(r.IsDestroyed);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
        // Only the last four entries are compared, which leaves out creation, the first frame and
        // the physics step at the start of the second frame.
        Assert.Equal(["r.Frame", "r.Late", "r.Disabled", "r.Destroyed"], log.Skip(log.Count - 4));
    }

    [Fact]
    public void AnExceptionInAMomentIsLoggedAndOthersStillRun()
    {
        using var t = new TestHost();
        // Added before the Recorder, so that an exception which broke off the frame's calls could
        // keep the Recorder from its turn.
        var a = new SceneObject("Bad").AddComponent<Thrower>();
        var log = Recorder.Shared = [];
        new SceneObject("Good").AddComponent<Recorder>();
        t.RunFrames(2);
        Assert.Contains("r.Frame", log);
        // One error for each of the two frames: a behaviour that throws is not dropped and is
        // called again in the next frame.
        Assert.True(t.LogSink.Count(global::Engine.Logging.LogLevel.Error) >= 2);
        Assert.True(global::Engine.Logging.Log.ErrorCount > 0);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ScenesLoadAdditivelyAndUnloadLeavesNothing()
    {
        using var t = new TestHost();
        // The builder makes its objects without naming a scene, and they still have to land in the
        // one being loaded. It creates three objects, of which two are roots.
        SceneSet.RegisterBuilder("test-two-objects", s =>
        {
            var a = new SceneObject("SceneA");
            new SceneObject("SceneChild", a.Transform);
            new SceneObject("SceneB").AddComponent<Quiet>();
        });
        var keep = new SceneObject("Keeper");
        int before = t.Host.World.CountObjects();
        var scene = t.Host.World.Scenes.Load("test-two-objects");
        Assert.NotNull(scene);
        Assert.Equal(before + 3, t.Host.World.CountObjects());
        Assert.Equal(2, scene!.GetRootObjects().Count);
        Assert.Equal("Main", keep.Scene.Name);
        var survivor = new SceneObject("Survivor");
        // New objects join the active scene. Switching it for one line puts MadeInScene into the
        // loaded scene, and Main is active again before the unload.
        t.Host.World.Scenes.Active = scene;
        var inScene = new SceneObject("MadeInScene");
        SceneObject.DontDestroyOnLoad(survivor);
        t.Host.World.Scenes.Active = t.Host.World.Scenes.Main;
        Assert.True(t.Host.World.Scenes.Unload("test-two-objects"));
        Assert.True(inScene.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        // The baseline already holds Keeper. The builder's three objects and MadeInScene are gone,
        // so only Survivor adds one.
        Assert.Equal(before + 1, t.Host.World.CountObjects());
        Assert.Null(SceneObject.Find("SceneA"));
    }

    [Fact]
    public void SendMessageCallsLiveBehavioursByName()
    {
        using var t = new TestHost();
        var o = new SceneObject("Target");
        var a = o.AddComponent<Listener>();
        var b = o.AddComponent<Listener>();
        b.Enabled = false;
        // The result is the number of behaviours called. Two listeners are present, but the
        // disabled one is neither called nor counted.
        Assert.Equal(1, o.SendMessage("OnMessage", "hello"));
        Assert.Equal(["hello"], a.Got);
        Assert.Empty(b.Got);
        Assert.Equal(0, o.SendMessage("OnMessage", 42)); // an argument of the wrong type calls nothing
        Assert.Equal(0, o.SendMessage("NoSuchMethod"));
    }

    sealed class Listener : Behaviour
    {
        public List<string> Got = [];
        /// <summary>
        /// Private, and reached through its name given as a string, so renaming it must be matched
        /// in the test above.
        /// </summary>
        void OnMessage(string text) => Got.Add(text);
    }
}
