/*
 * Exercises a ragdoll that has two bone trees: the physical bodies and an animated copy which they
 * follow. IsRagdolled makes and removes the copy, IsConnected ties the bodies to it or lets them
 * go limp, and the tests flip both and read maps, masses, parents and the order of the notices.
 * Several tests use a full agent from AgentTemplate; Pair builds a character of two bodies for
 * cases where the ragdoll's settings must be in place before it starts. The last test calls the
 * limb follow by hand to check which way it turns a body.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Game;
using Game.Ragdoll;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The switchable ragdoll: its two switches, the bone maps between body and animated copy, and what a bad template does.</summary>
[Collection("Engine")]
public sealed class PhysicsRagdollTests
{
    /// <summary>Writes down the switches in the order the ragdoll tells of them.</summary>
    sealed class SwitchLog : Behaviour, IRagdollBehaviour
    {
        /// <summary>
        /// Holds both kinds of notice in one list, so a test can check their order across the two
        /// switches and not just the values of one.
        /// </summary>
        public readonly List<string> Seen = [];
        public void OnIsRagdolledChanged(bool value) => Seen.Add($"ragdolled {value}");
        public void OnIsConnectedChanged(bool value) => Seen.Add($"connected {value}");
    }

    /// <summary>
    /// Checks that the two maps hold one entry for each bone and undo each other, and that the
    /// lookup methods agree with them. The counts matter: the loop walks the map from body to copy
    /// alone, so an extra entry in the other map would otherwise pass.
    /// </summary>
    static void AssertMapsInverse(PhysicsRagdoll r, int bones)
    {
        var toCopy = r.RagdollToSkeleton;
        var toBody = r.SkeletonToRagdoll;
        Assert.Equal(bones, toCopy.Count);
        Assert.Equal(bones, toBody.Count);
        foreach (var (body, copy) in toCopy)
        {
            // A bone mapped to itself would pass the inverse checks below, so that is ruled out
            // first.
            Assert.NotSame(body, copy);
            Assert.Same(body, toBody[copy]);
            Assert.Same(body, r.GetRagdollTransform(copy));
            Assert.Same(copy, r.GetSkeletonTransform(body));
            Assert.Equal(body.Name, copy.Name);
            // The copy's tree is the body's: a bone's parent maps to the copy's parent.
            if (body != r.RagdollRigid!.Transform) Assert.Same(copy.Parent, toCopy[body.Parent!]);
        }
    }

    [Fact]
    public void ConnectDisconnectAndReconnectKeepTheMapsInverse()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var a = AgentTemplate.Build(Vector3.Zero, Quaternion.Identity)!;
        var log = a.Object.AddComponent<SwitchLog>();
        // The plain events carry no value, so they are logged apart from the interface's calls,
        // which do.
        var events = new List<string>();
        a.Ragdoll.IsRagdolledChanged += () => events.Add("ragdolled");
        a.Ragdoll.IsConnectedChanged += () => events.Add("connected");
        var hips = a.Body(HumanBone.Hips);
        // Every bone object is copied: the bodies and their looks.
        int bones = CountTree(hips.Transform);

        host.RunFrames(3);
        Assert.True(a.Ragdoll.IsRagdolled);
        Assert.True(a.Ragdoll.IsConnected);
        Assert.Equal(["ragdolled True", "connected True"], log.Seen);
        Assert.Equal(["ragdolled", "connected"], events);
        Assert.Equal("ragdollRoot", hips.Transform.Parent!.Name);
        Assert.Same(a.Ragdoll.SkeletonRoot, a.Object.Transform.Find("Hips"));
        // Connected, the hips have a tenth of their mass of 8. Letting go must give back the full
        // mass, or a second connection would shrink it again, from 0.8 to 0.08.
        Assert.Equal(0.8f, hips.Mass, 3);
        AssertMapsInverse(a.Ragdoll, bones);

        a.Ragdoll.IsConnected = false;
        Assert.Equal(8f, hips.Mass, 3);
        Assert.False(a.Player.Enabled);
        AssertMapsInverse(a.Ragdoll, bones);
        host.RunFrames(30);

        a.Ragdoll.IsConnected = true;
        Assert.Equal(0.8f, hips.Mass, 3);
        Assert.True(a.Player.Enabled);
        AssertMapsInverse(a.Ragdoll, bones);

        // Leaving the ragdoll disconnects first, takes the copy down and puts the bones back.
        a.Ragdoll.IsRagdolled = false;
        // The last two entries come from the single assignment above: leaving the ragdoll while
        // connected reports the disconnection before the end of the ragdoll.
        Assert.Equal(["ragdolled True", "connected True", "connected False", "connected True", "connected False", "ragdolled False"], log.Seen);
        Assert.Equal(8f, hips.Mass, 3);
        Assert.Same(a.Object.Transform, hips.Transform.Parent);
        Assert.Empty(a.Ragdoll.RagdollToSkeleton);
        Assert.Throws<InvalidOperationException>(() => a.Ragdoll.GetRagdollTransform(hips.Transform));
        // The copy is looked for after one more frame, so that its removed objects have had time
        // to go.
        host.RunFrames(1);
        Assert.Null(a.Object.Transform.Find("ragdollRoot"));
        Assert.Null(a.Object.Transform.Find("For deletion"));
        Assert.Same(hips.Transform, a.Object.Transform.Find("Hips"));

        // Connecting a plain character makes it a ragdoll again, with fresh maps.
        a.Ragdoll.IsConnected = true;
        Assert.True(a.Ragdoll.IsRagdolled);
        AssertMapsInverse(a.Ragdoll, bones);
        host.RunFrames(60);
        Assert.True(a.Body(HumanBone.Head).Position.Y > 1.5f, "the reconnected body stands");
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    /// <summary>
    /// Counts the transform itself and everything below it: a leaf gives 1, a bone with two leaves
    /// gives 3.
    /// </summary>
    static int CountTree(Transform t)
    {
        int n = 1;
        foreach (var c in t.Children) n += CountTree(c);
        return n;
    }

    [Fact]
    public void LookupsNeedARagdollAndAKnownBoneAndSwitchesNeedAnActiveObject()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var a = AgentTemplate.Build(Vector3.Zero, Quaternion.Identity)!;
        // Set before the first frame, so the start leaves the character plain and the lookup below
        // meets no ragdoll.
        a.Ragdoll._convertOnStart = false;
        host.RunFrames(2);
        var hips = a.Body(HumanBone.Hips).Transform;
        var plain = Assert.Throws<InvalidOperationException>(() => a.Ragdoll.GetSkeletonTransform(hips));
        Assert.Equal("Ragdoll must be ragdolled", plain.Message);

        a.Ragdoll.IsRagdolled = true;
        var stranger = new SceneObject("Stranger").Transform;
        // An unknown bone gives a KeyNotFoundException, a lookup without a ragdoll an
        // InvalidOperationException, so a caller can tell the two apart.
        var missing = Assert.Throws<KeyNotFoundException>(() => a.Ragdoll.GetSkeletonTransform(stranger));
        Assert.Equal($"Key '{stranger}' not found", missing.Message);

        a.Object.SetActive(false);
        var inactive = Assert.Throws<InvalidOperationException>(() => a.Ragdoll.IsConnected = true);
        Assert.Equal("GameObject must be active", inactive.Message);
        // The refused switch must not have changed the state before it threw.
        Assert.False(a.Ragdoll.IsConnected);
    }

    [Fact]
    public void ABodyLetGoKeepsItsOwnSpeedAndIsNotFlungByItsFirstMeasure()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground(size: 200f);
        // Far from the world's origin: a first measure taken from there would be thousands of metres a second.
        var a = AgentTemplate.Build(new Vector3(40f, 0f, 0f), Quaternion.Identity)!;
        // Three frames let the ragdoll start and connect, yet leave so little time before the
        // release that a wrong first speed would still show in the hips.
        host.RunFrames(3);
        a.Ragdoll.IsConnected = false;
        Assert.True(a.Body(HumanBone.Hips).Velocity.Length() < 1f);

        // Walked by its transform at 1 m/s, then let go: the limp body goes on at about that speed, not twice it.
        a.Ragdoll.IsConnected = true;
        var mover = a.Object.AddComponent<TransformMover>();
        mover.Velocity = new Vector3(0f, 0f, 1f);
        host.RunSeconds(1);
        a.Ragdoll.IsConnected = false;
        float speed = a.Body(HumanBone.Hips).Velocity.Z;
        Assert.InRange(speed, 0.6f, 1.4f);
    }

    sealed class TransformMover : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Moves by speed times the fixed step, so the character covers 1 m in a second however
        /// frames and physics steps fall together.
        /// </summary>
        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * Engine.Timing.GameTime.FixedDelta;
    }

    [Theory]
    [InlineData(HumanBone.LeftFoot, "LeftFut")]
    [InlineData(HumanBone.Hips, "Pelvis")]
    public void ATemplateWhoseBoneNamesMissTheSkeletonBuildsNothing(HumanBone bone, string wrongName)
    {
        using var host = PhysicsTestKit.Host();
        // Renames one bone in a copy of the avatar, so the shared AgentTemplate.Avatar stays
        // intact for the other tests.
        var avatar = new Dictionary<HumanBone, string>(AgentTemplate.Avatar) { [bone] = wrongName };
        // Inactive components are counted too, so a half-built character left switched off would
        // show in the second count.
        int before = SceneObject.FindAll<Component>(includeInactive: true).Count;
        Assert.Null(AgentTemplate.Build(Vector3.Zero, Quaternion.Identity, "Broken", avatar: avatar));
        host.RunFrames(1);
        Assert.Equal(before, SceneObject.FindAll<Component>(includeInactive: true).Count);
        // Assert.Single wants exactly one entry with the character's name and returns it, so that
        // the same line can be checked for both the wrong name and the bone it was meant for.
        var line = Assert.Single(host.LogSink.Entries, e => e.Message.Contains("Broken", StringComparison.Ordinal));
        Assert.Contains($"'{wrongName}'", line.Message, StringComparison.Ordinal);
        Assert.Contains(bone.ToString(), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void JointsFollowTheAnimatedCopy()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var a = AgentTemplate.Build(Vector3.Zero, Quaternion.Identity)!;
        host.RunSeconds(1.3);
        var chest = a.Body(HumanBone.Chest);
        var copy = a.Ragdoll.GetSkeletonTransform(chest.Transform);
        var joint = chest.GetComponent<Engine.Physics.ConfigurableJoint>()!;
        // The idle clip has bent the chest forward a little; the joint's target undoes that bend.
        Assert.True(MathX.Angle(copy.LocalRotation, Quaternion.Identity) > 0.5f);
        // On an unbent copy this would prove nothing, as the target and the inverse would both be
        // the identity; hence the half degree asked for above.
        Assert.True(MathX.Angle(joint.TargetRotation, Quaternion.Inverse(copy.LocalRotation)) < 0.01f);
        // And the body has followed the copy.
        Assert.True(MathX.Angle(chest.Rotation, copy.Rotation) < 3f);
    }

    /// <summary>A character with one root body and one jointed body under it, and nothing else; the ragdoll's settings are set before it starts.</summary>
    static (PhysicsRagdoll Ragdoll, Engine.Physics.Rigidbody Root) Pair(Action<PhysicsRagdoll> settings)
    {
        var o = new SceneObject("Pair");
        // Built inactive, so that the ragdoll does not start on a half-made character. It wakes at
        // the activation below, when its root body, joint and settings are in place.
        o.SetActive(false);
        o.Transform.Position = new Vector3(3f, 0f, 0f);
        var root = new SceneObject("Root", o.Transform);
        root.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var rootBody = root.AddComponent<Engine.Physics.Rigidbody>();
        rootBody.Mass = 5f;
        root.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.3f);
        var limb = new SceneObject("Limb", root.Transform);
        limb.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        limb.AddComponent<Engine.Physics.Rigidbody>().Mass = 2f;
        limb.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.2f);
        limb.AddComponent<Engine.Physics.ConfigurableJoint>().ConnectedBody = rootBody;
        var r = o.AddComponent<PhysicsRagdoll>();
        r._ragdollRigid = rootBody;
        settings(r);
        o.SetActive(true);
        return (r, rootBody);
    }

    [Fact]
    public void ANonPositiveMassReductionLeavesTheRootsMassAndStillTimeOrNoConfigurationGivesNoNaN()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var (r, root) = Pair(x => x._massReduction = 0f);
        // The warning is expected before a frame has run, because it is raised while Pair sets the
        // character up.
        Assert.True(host.LogSink.Contains(Engine.Logging.LogLevel.Warning, "mass reduction"));
        host.RunFrames(3);
        Assert.True(r.IsConnected);
        // A reduction of 0 cannot scale a mass, so the root keeps the 5 that Pair gave it although
        // it is connected.
        Assert.Equal(5f, root.Mass);
        // No bone is configured: the feet are the character's place, not 0/0.
        Assert.Equal(r.Transform.Position, r.FeetPosition);

        // At a time scale of 0 no game time passes, so a speed worked out as distance over time
        // would divide by zero. The connection is switched off and on in that state, and the
        // speeds must still be finite.
        Engine.Timing.GameTime.Scale = 0f;
        r.IsConnected = false;
        r.IsConnected = true;
        host.RunFrames(3);
        Assert.Equal(5f, root.Mass);
        var limb = r.RootLimb!;
        Assert.True(float.IsFinite(limb.velocity.X) && float.IsFinite(limb.angularVelocity.X));
        Assert.True(float.IsFinite(root.Velocity.Length()) && float.IsFinite(root.AngularVelocity.Length()));
        // The time scale is static state, so it is put back to 1 for whatever runs next.
        Engine.Timing.GameTime.Scale = 1f;
    }

    [Fact]
    public void TheFollowTurnsTheBodyTheWayItsAnimationTurns()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var (r, root) = Pair(_ => { });
        host.RunFrames(3);
        // A limb made by hand lets the test call the follow exactly twice and read the result with
        // no physics step in between.
        var limb = new FollowingLimb { sklTransRoot = r.Transform, sklTransBone = r.GetSkeletonTransform(root.Transform), ragTransBone = root.Transform, ragRigidBone = root };
        float dt = Engine.Timing.GameTime.FixedDelta;
        // The first call gives the limb a pose to compare with; the speed comes from the change
        // between this call and the second.
        r.UpdateLimbFollow(limb, dt);
        // The animated copy turns 10 degrees to the right (with the character); the body has not turned yet.
        r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathX.Deg2Rad) * r.Transform.Rotation;
        r.UpdateLimbFollow(limb, dt);
        // 10 degrees are about 0.17 rad, which over a step of 0.02 s is roughly 8.7 rad/s. The
        // limit of 1 leaves wide room, while a turn the wrong way gives a negative Y and fails.
        Assert.True(limb.angularVelocity.Y > 1f, $"turning at {limb.angularVelocity}");
        // The character turned about Y alone, so the other two axes together may show less than a
        // tenth of that speed.
        Assert.True(MathF.Abs(limb.angularVelocity.X) + MathF.Abs(limb.angularVelocity.Z) < 0.1f * limb.angularVelocity.Y);
    }
}
