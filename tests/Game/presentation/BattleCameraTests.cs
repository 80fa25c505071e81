using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Tests.Battle;
using Xunit;
using Tests.Support;

namespace Tests.Presentation;

/// <summary>The battle camera in a real battle: which units it frames, and how it yields to the player's touch.</summary>
[Collection("Engine")]
public class BattleCameraTests
{
    const int Enemy = ActorUtils.GroupEnemyId;

    /// <summary>A framing behaviour of its own, fed with units that the test placed (the level's army is left out).</summary>
    static CameraMultiTarget Framer(List<Actor> units)
    {
        var o = new SceneObject("Framer");
        o.AddComponent<Camera>();
        var f = o.AddComponent<CameraMultiTarget>();
        f.SetTargets(units);
        return f;
    }

    static BattleRig Level()
    {
        var rig = new BattleRig(coins: 100000);
        rig.Load();
        rig.WaitForArmy();
        return rig;
    }

    [Fact]
    public void A_lone_ally_far_from_the_enemies_is_pruned_and_put_back_so_both_sides_stay_framed()
    {
        using var rig = Level();
        var units = new List<Actor>();
        for (int i = 0; i < 4; i++) units.Add(rig.Place(100, new Vector3(-10, 0, i * 2 - 3), Enemy));
        var ally = rig.Place(100, new Vector3(40, 0, 0));
        ally.AttackMaxRadius = 2;
        units.Add(ally);
        rig.Host.RunSeconds(0.5);
        Assert.All(units, u => Assert.True(CameraMultiTarget.Qualifies(u)));

        var f = Framer(units);
        f.SelectFramedTargets();
        // The ally counts twice: the centre is (−40 + 2·40) / 6 ≈ 6.7, the ally 33 m off (beyond 1.5 × 12), the enemies 17 m.
        Assert.InRange(f.TargetCenter.X, 5.5f, 8f);
        Assert.Equal(5, f.CurrentTargets.Count);
        Assert.Same(ally, f.CurrentTargets[^1]);
    }

    [Theory]
    [InlineData(5f, 10f / 3f)]
    [InlineData(5.01f, 0f)]
    public void A_short_reach_ally_pulls_the_centre_twice_as_hard(float reach, float centreX)
    {
        using var rig = Level();
        var enemy = rig.Place(100, new Vector3(-10, 0, 0), Enemy);
        var ally = rig.Place(100, new Vector3(10, 0, 0));
        ally.AttackMaxRadius = reach;
        rig.Host.RunSeconds(0.5);
        var f = Framer([enemy, ally]);
        f.SelectFramedTargets();
        Assert.InRange(f.TargetCenter.X, centreX - 0.4f, centreX + 0.4f);
        Assert.Equal(2, f.CurrentTargets.Count);
    }

    [Fact]
    public void With_everyone_dead_the_camera_holds_its_last_goal()
    {
        using var rig = Level();
        var units = new List<Actor> { rig.Place(100, new Vector3(-5, 0, 0), Enemy), rig.Place(100, new Vector3(5, 0, 0)) };
        rig.Host.RunSeconds(0.5);
        var f = Framer(units);
        rig.Host.RunFrames(2);
        var goal = f.Goal;
        Assert.NotNull(goal);
        BattleRig.KillAll(units);
        rig.Host.RunSeconds(1.5);
        Assert.Empty(f.CurrentTargets);
        Assert.Equal(goal, f.Goal);
    }

    [Fact]
    public void The_camera_frames_the_battle_yields_to_a_touch_for_five_seconds_then_frames_again_from_the_player_s_angle()
    {
        using var rig = Level();
        var input = TouchInput.Install();
        for (int i = 0; i < 3; i++) rig.Place(100, new Vector3(20, 0, (i - 1) * 3f));
        rig.World.StartBattle();
        var camera = rig.World.MainCamera!;
        var framing = camera.Object.GetComponent<CameraMultiTarget>()!;
        var start = camera.Transform.Position;

        // A press in the first three frames after the start does not stop the framing.
        input.Position = new Vector2(360, 900);
        input.Held = true;
        rig.Host.RunFrames(1);
        Assert.Equal(0f, framing.DelayByTouch);
        input.Held = false;
        rig.Host.RunSeconds(2);
        Assert.NotEqual(start, camera.Transform.Position);
        var goal = framing.Goal!.Value.Position;
        Assert.True(Vector3.Distance(camera.Transform.Position, goal) < Vector3.Distance(start, goal));

        // A later touch hands the view to the player while the finger is down and for five seconds after.
        input.Held = true;
        rig.Host.RunFrames(1);
        Assert.Equal(CameraMultiTarget.TouchYieldSeconds, framing.DelayByTouch);
        for (int i = 1; i <= 10; i++) { input.Position = new Vector2(360, 900 - 10 * i); rig.Host.RunFrames(1); }
        input.Held = false;
        rig.Host.RunFrames(1);
        var left = camera.Transform.Position;
        // The player also turns the camera while it is theirs; the framing takes up that angle.
        camera.Transform.Rotation = MathX.FromEulerDegrees(50, 260, 0);
        rig.Host.RunSeconds(4.8);
        Assert.Equal(left, camera.Transform.Position);
        rig.Host.RunSeconds(0.4);
        Assert.Equal(50f, framing.Pitch, 2);
        Assert.Equal(260f, framing.Yaw, 2);
        rig.Host.RunSeconds(0.5);
        Assert.NotEqual(left, camera.Transform.Position);
        Assert.True(Quaternion.Dot(MathX.FromEulerDegrees(50, 260, 0), framing.Goal!.Value.Rotation) > 0.9999f);
    }

    [Fact]
    public void Leaving_the_battle_leaves_the_camera_with_nothing_to_frame()
    {
        using var rig = Level();
        rig.Place(100, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        var framing = rig.World.MainCamera!.Object.GetComponent<CameraMultiTarget>()!;
        Assert.Same(rig.World.cameraTarges, framing.Targets);
        rig.World.OnExitBattle();
        Assert.Null(framing.Targets);
    }
}
