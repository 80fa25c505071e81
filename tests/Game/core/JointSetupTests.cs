using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Quorin;
using Tests.Support;
using Xunit;

namespace Tests.Core;

[Collection("Engine")]
public sealed class JointSetupTests : IDisposable
{
    readonly TestHost host = PhysicsTestKit.Host();

    public void Dispose() => host.Dispose();

    static BoxCollider Part(string name, Vector3 at, Vector3 size, bool kinematic = false, float roll = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll));
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public enum Pair { NamedFromJoint, NamedFromJointMisses, NamedFromConnected, UpFromJoint, DownFromConnected, Apart }

    [Theory]
    // Connected box A, joint box B → where the joint is anchored.
    // "Right_Lower_Leg_Right_Foot" (joint first) is looked along down from the leg onto the foot.
    [InlineData(Pair.NamedFromJoint, 0f, 0.1f, 0f)]
    // "Hips_Chest" looks down from the hips, but the chest lies above: the nearest point of the chest to the hips.
    [InlineData(Pair.NamedFromJointMisses, 0f, 1.3f, 0f)]
    // "Chest_Head" (connected first) is looked along up from the chest onto the head.
    [InlineData(Pair.NamedFromConnected, 0f, 1.9f, 0f)]
    // Unnamed pairs: up from the joint's box onto the connected one, else down from the connected one.
    [InlineData(Pair.UpFromJoint, 0f, 1.75f, 0f)]
    [InlineData(Pair.DownFromConnected, 0.3f, 0.25f, 0f)]
    [InlineData(Pair.Apart, 1.75f, 0f, 0f)]
    public void TheBoxRuleFindsWhereTwoBoxesMeet(Pair pair, float x, float y, float z)
    {
        (string a, Vector3 atA, Vector3 sizeA, string b, Vector3 atB, Vector3 sizeB) = pair switch
        {
            Pair.NamedFromJoint => ("Right_Foot", new Vector3(0, 0.05f, 0.05f), new Vector3(0.12f, 0.1f, 0.25f), "Right_Lower_Leg", new Vector3(0, 0.35f, 0), new Vector3(0.1f, 0.4f, 0.1f)),
            Pair.NamedFromJointMisses => ("Chest", new Vector3(0, 1.5f, 0), new Vector3(0.4f, 0.4f, 0.2f), "Hips", new Vector3(0, 1f, 0), new Vector3(0.35f, 0.2f, 0.2f)),
            Pair.NamedFromConnected => ("Chest", new Vector3(0, 1.6f, 0), new Vector3(0.4f, 0.4f, 0.2f), "Head", new Vector3(0, 2f, 0), new Vector3(0.2f, 0.2f, 0.2f)),
            Pair.UpFromJoint => ("Lid", new Vector3(0, 2f, 0), new Vector3(1, 0.5f, 1), "Crate", new Vector3(0, 1, 0), Vector3.One),
            Pair.DownFromConnected => ("Lamp", new Vector3(0.3f, 1f, 0), new Vector3(0.2f, 0.2f, 0.2f), "Table", new Vector3(0, 0, 0), new Vector3(2, 0.5f, 2)),
            _ => ("Left", new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), "Right", new Vector3(-2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f)),
        };
        var boxA = Part(a, atA, sizeA);
        var boxB = Part(b, atB, sizeB);
        var point = GameHelper.BoxAnchor(a, boxA, b, boxB);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), point) < 1e-3f, $"anchored at {point}");
        Assert.Equal(pair == Pair.NamedFromJointMisses, host.LogSink.Entries.Any(e => e.Message.StartsWith("failed: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AJointIsAnchoredOnItsConnectedBodyOrAboveItselfAndSetUpFastOrSwinging()
    {
        // Connected to a body that is no box: anchored on that body, the linear motions locked.
        var upper = new SceneObject("Upper");
        upper.Transform.Position = new Vector3(0, 2.4f, 0);
        var upperBody = upper.AddComponent<Rigidbody>();
        upperBody.IsKinematic = true;
        upper.AddComponent<SphereCollider>().Radius = 0.2f;
        var lower = Part("Lower", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 0.6f, 0.2f), roll: 0.3f);
        host.RunFrames(1);
        var joint = lower.Object.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = upperBody;
        GameHelper.ToDynamic(joint);
        Assert.True(Vector3.Distance(new Vector3(0, 2.4f, 0), joint.WorldAnchor) < 1e-4f, $"anchor at {joint.WorldAnchor}");
        Assert.Equal((JointMotion.Locked, JointMotion.Locked, JointMotion.Locked), (joint.XMotion, joint.YMotion, joint.ZMotion));
        Assert.Equal((Vector3.UnitX, Vector3.UnitY), (joint.Axis, joint.SecondaryAxis));
        Assert.False(joint.ConfiguredInWorldSpace);
        Assert.Equal((JointMotion.Limited, JointMotion.Locked, JointMotion.Locked), (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion));
        Assert.Equal((-45f, 45f), (joint.LowAngularXLimit, joint.HighAngularXLimit));
        GameHelper.ToDefault(joint);
        Assert.Equal(JointMotion.Locked, joint.AngularXMotion);

        // Held by the joint, the lower body hangs from the anchor.
        GameHelper.ToDynamic(joint);
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(new Vector3(0, 2.4f, 0), joint.WorldAnchor) < 0.05f, $"the joint came apart: {joint.WorldAnchor}");

        // Free of any body: the linear motions are free and it is anchored half its height above its object.
        var loose = Part("Loose", new Vector3(5, 1, 0), new Vector3(0.2f, 0.6f, 0.2f), kinematic: true);
        host.RunFrames(1);
        var free = loose.Object.AddComponent<ConfigurableJoint>();
        GameHelper.UpdateAnchor(free);
        Assert.Equal((JointMotion.Free, JointMotion.Free, JointMotion.Free), (free.XMotion, free.YMotion, free.ZMotion));
        Assert.True(Vector3.Distance(new Vector3(5, 1.3f, 0), free.WorldAnchor) < 1e-3f, $"anchor at {free.WorldAnchor}");
    }
}
