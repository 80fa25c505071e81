/*
 * Plays the ragdoll-player demo through key scripts and reads the result from the controller's
 * flags and the bodies. Each test makes a Stage, which builds the scene and runs it for a second
 * so that the character stands, then changes the scene or sends keys and runs for a time or until
 * a condition holds. Stage is disposed at the end of a test, so its check for logged errors is
 * part of every one of them. Upright and the root's height tell a standing body from a heap, while
 * balanced, isRagdoll and inAir give the controller's own view.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The ragdoll-player scene driven by key scripts, headless.</summary>
[Collection("Engine")]
public sealed class RagdollPlayerTests
{
    sealed class Stage : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly RagdollPlayerDemo.Stage Scene;

        /// <summary>
        /// Host is made by its field initialiser, before this body runs, so the scene is built into
        /// a live host.
        /// </summary>
        public Stage()
        {
            // The same run every time, whatever the machine's threads do.
            Engine.Physics.Physics.Deterministic = true;
            Scene = RagdollPlayerDemo.Build();
            Host.RunSeconds(1);
        }

        public APRController Player => Scene.Player.Controller;
        public Rigidbody Root => Scene.Player.Root;
        /// <summary>
        /// Judges posture by geometry and not by the controller's flags: the head must be more than
        /// 0.6 above the root.
        /// </summary>
        public bool Upright => Scene.Player.Head.Position.Y > Root.Position.Y + 0.6f;

        public void Keys(string script) => KeyScriptKit.Keys(script);

        public bool RunUntil(Func<bool> done, double seconds, Action? each = null) => KeyScriptKit.RunUntil(Host, done, seconds, each);

        /// <summary>Runs until the root has stayed nearly still for half a second, at most <paramref name="seconds"/>.</summary>
        public bool RunUntilAtRest(double seconds)
        {
            // Counts frames in a row below 0.2 m/s. One faster frame sets it back to 0, so a body
            // that is slow for a moment at the top of a bounce does not pass as resting. At 60
            // frames a second, 30 are the half second.
            int still = 0;
            return RunUntil(() => still >= 30, seconds, () => still = Root.Velocity.Length() < 0.2f ? still + 1 : 0);
        }

        public void Dispose()
        {
            Assert.Equal(0, Host.LogSink.Count(LogLevel.Error));
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-120f)]
    public void ItTurnsToTheCamerasHeadingAndWalksFiveMetresThatWayBalanced(float yaw)
    {
        using var s = new Stage();
        Assert.True(s.Player.balanced && s.Upright);
        // Away from the box in front, and from the platform's near edge behind.
        SceneObject.Destroy(s.Scene.Box.Object);
        s.Scene.Camera.Yaw = yaw;
        // Turns +Z about the Y axis by the yaw in radians: a yaw of 90 gives +X, and 180 gives -Z.
        var heading = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        s.Host.RunSeconds(1);
        Assert.True(Vector3.Dot(s.Root.Transform.Forward, heading) > 0.95f, $"faces {s.Root.Transform.Forward}");
        var start = s.Root.Position;
        // Measures progress along the heading alone, so drifting sideways does not add to the five
        // metres.
        float Along() => Vector3.Dot(s.Root.Position - start, heading);
        bool fell = false;
        int back = 0, frames = 0;
        s.Keys("keydown W");
        Assert.True(s.RunUntil(() => Along() >= 5, 3, () =>
        {
            // Gathered during the whole walk, so a stumble from which it recovers still fails the
            // test.
            fell |= !s.Player.balanced || !s.Upright;
            frames++;
            if (s.Player.WalkBackward) back++;
        }), $"walked only {Along()} m");
        Assert.False(fell);
        // Its steps follow the way it faces: it catches its balance backward now and then, but walks forward.
        Assert.True(back * 2 < frames, $"it stepped backward in {back} of {frames} frames while walking forward");
        s.Keys("keyup W");
        s.Host.RunSeconds(1.5);
        Assert.True(s.Player.balanced && s.Upright);
    }

    [Fact]
    public void WithThePlatformGoneItFallsLimpOntoTheFieldAndGetsUpOnceAtRest()
    {
        using var s = new Stage();
        // Reaching with the left arm (left Ctrl) as the floor goes: that arm keeps its drive, the other goes limp.
        s.Keys("keydown LeftControl");
        // Two frames let the controller take up the reach before the floor goes.
        s.Host.RunFrames(2);
        SceneObject.Destroy(s.Scene.Platform);
        Assert.True(s.RunUntil(() => s.Player.isRagdoll, 0.5));
        // Kept in the order of Bodies, so the controller's index constants pick the matching
        // joint.
        var joints = s.Scene.Player.Bodies.Select(b => b.Object.GetComponent<ConfigurableJoint>()!).ToArray();
        Assert.Equal(s.Player.ReachStiffness, joints[APRController.UpperLeftArmIndex].AngularXDrive);
        Assert.Equal(s.Player.DriveOff, joints[APRController.UpperRightArmIndex].AngularXDrive);
        Assert.Equal(s.Player.DriveOff, joints[APRController.UpperLeftLegIndex].AngularXDrive);
        // Still reaching, it does not get up, even lying still on the field.
        s.Host.RunSeconds(3);
        Assert.True(s.Root.Position.Y < RagdollPlayerDemo.FieldTop + 1f, $"lies with its root at {s.Root.Position.Y}");
        Assert.True(s.Player.isRagdoll && !s.Player.balanced);
        s.Keys("keyup LeftControl");
        Assert.True(s.RunUntil(() => s.Player.balanced, 0.5));
        // Straightening out of the heap throws it up a little; it then settles on its feet.
        Assert.True(s.RunUntilAtRest(8), "comes to rest on its feet");
        Assert.True(s.Player.balanced && !s.Player.isRagdoll && s.Upright, "stands again");
        Assert.InRange(s.Root.Position.Y, RagdollPlayerDemo.FieldTop + 0.8f, RagdollPlayerDemo.FieldTop + 1.2f);
        // The same leg joint had its drive off while limp, so this shows that getting up restored
        // the pose drive.
        Assert.Equal(s.Player.PoseOn, joints[APRController.UpperLeftLegIndex].AngularXDrive);
    }

    [Fact]
    public void LeftLimpByAFallItGetsUpByItselfOnceAtRest()
    {
        using var s = new Stage();
        SceneObject.Destroy(s.Scene.Platform);
        Assert.True(s.RunUntil(() => s.Player.isRagdoll, 0.5));
        int getUps = 0;
        bool was = false;
        // The condition is never true, so the callback samples the full 5 seconds. It counts
        // changes of balanced from false to true: a body that got up, fell and got up again would
        // give 2.
        s.RunUntil(() => false, 5, () =>
        {
            if (s.Player.balanced && !was) getUps++;
            was = s.Player.balanced;
        });
        Assert.Equal(1, getUps);
        Assert.True(s.RunUntilAtRest(8));
        Assert.True(s.Player.balanced && s.Upright);
        Assert.InRange(s.Root.Position.Y, RagdollPlayerDemo.FieldTop + 0.8f, RagdollPlayerDemo.FieldTop + 1.2f);
    }

    [Theory]
    [InlineData("E", APRController.UpperRightArmIndex, 1f)]
    [InlineData("Q", APRController.UpperLeftArmIndex, -1f)]
    public void APunchWindsUpWhileHeldStrikesOnReleaseAndPushesTheBoxInFront(string key, int upperArm, float side)
    {
        using var s = new Stage();
        // Taken before the key goes down, as the mark from which the push is measured.
        var box = s.Scene.Box.Position;
        var joint = s.Scene.Player.Bodies[upperArm].Object.GetComponent<ConfigurableJoint>()!;
        s.Keys($"keydown {key}");
        s.Host.RunFrames(2);
        // The wind-up pose is kept as written (not unit length); the joint gets it normalised.
        var windUp = new Quaternion(-0.62f * side, -0.51f, 0.02f, 1);
        Assert.Equal(windUp, s.Player.RawTarget(upperArm));
        // The dot product of two unit quaternions is 1 when they are equal. The wind-up is
        // normalised first because its raw length is about 1.28.
        Assert.True(Quaternion.Dot(Quaternion.Normalize(windUp), joint.TargetRotation) > 0.9999f);
        s.Host.RunSeconds(0.3);
        s.Keys($"keyup {key}");
        s.Host.RunFrames(2);
        // side mirrors the pose between the arms: X is 0.74 for the right arm and -0.74 for the
        // left.
        Assert.Equal(new Quaternion(0.74f * side, 0.04f, 0, 1), s.Player.RawTarget(upperArm));
        s.Host.RunSeconds(1);
        Assert.True(s.Scene.Box.Position.Z > box.Z + 0.2f, $"the box went from {box} to {s.Scene.Box.Position}");
        // The arm went back to rest after the strike, and the body kept its balance.
        Assert.Equal(Quaternion.Identity, s.Player.RawTarget(upperArm));
        Assert.True(s.Player.balanced && s.Upright);
    }

    [Fact]
    public void AJumpKeyTappedInAFrameWithoutAPhysicsStepStillJumps()
    {
        using var s = new Stage();
        // The key is down and up again before a physics step runs, so reading its state in the
        // step would miss it; the press has to be remembered until then.
        KeyScriptKit.TapBetweenPhysicsSteps(s.Host, "Space");
        Assert.True(s.Player.jumping, "the tap was seen at the next step");
    }

    [Fact]
    public void TankSteeringTurnsItWithTheKeysAndWrapsTheRootTargetAtTheEnds()
    {
        using var s = new Stage();
        // With this off, the D key itself turns the root's target rotation, whose Y is sampled
        // below.
        s.Player.forwardIsCameraDirection = false;
        var ys = new List<float>();
        s.Keys("keydown D");
        s.RunUntil(() => false, 1, () => ys.Add(s.Player.RawTarget(APRController.RootIndex).Y));
        Assert.All(ys, y => Assert.InRange(y, -0.98f, 0.98f));
        int low = ys.FindIndex(y => y < -0.9f);
        // The search for a high value starts at the first low one, so a target that merely began
        // high would not pass as wrapped.
        Assert.True(low >= 0 && ys.Skip(low).Any(y => y > 0.9f), "the target's y went past -0.98 and came back from 0.98");
    }

    [Fact]
    public void AJumpLeavesItInTheAirUntilItsFeetLandAndThenItWalksAgain()
    {
        using var s = new Stage();
        SceneObject.Destroy(s.Scene.Box.Object);
        float standing = s.Root.Position.Y, highest = standing;
        s.Keys("press Space");
        Assert.True(s.RunUntil(() => s.Player.inAir, 0.5, () => highest = MathF.Max(highest, s.Root.Position.Y)));
        // The height is followed through both waits, so the peak is found whether it comes before
        // or after inAir is set.
        Assert.True(s.RunUntil(() => !s.Player.inAir, 2, () => highest = MathF.Max(highest, s.Root.Position.Y)));
        Assert.True(highest > standing + 0.4f, $"rose only from {standing} to {highest}");
        Assert.True(s.Player.balanced, "it jumped and landed on its feet");
        s.Host.RunSeconds(1);
        // Walking more than a metre from here shows that the landing gave control back, which
        // being balanced alone would not prove.
        float z = s.Root.Position.Z;
        s.Keys("hold W 0.3");
        s.Host.RunSeconds(1.5);
        Assert.True(s.Root.Position.Z > z + 1f, $"walked only from z = {z} to {s.Root.Position.Z}");
    }
}
