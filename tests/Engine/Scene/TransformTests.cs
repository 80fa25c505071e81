/*
 * Checks the rotation helpers in MathX and the transform hierarchy: local and world poses,
 * reparenting, lookup by path, and cloning. The two maths tests need no host, while those that
 * create scene objects start a TestHost first. Expected positions are worked out by hand from
 * simple quarter turns and whole numbers, and compared within a small tolerance through the Near
 * helpers. The clone test uses the Linker component to tell references inside the copied tree from
 * those that lead out of it.
 */
using System.Numerics;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.EngineCore;

[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// The message prints both vectors, because a bare Assert.True would only report that the
    /// condition was false.
    /// </summary>
    static void Near(Vector3 a, Vector3 b, float tol = 1e-4f) => Assert.True(Vector3.Distance(a, b) < tol, $"{a} != {b}");

    /// <summary>
    /// Goes by the angle between the rotations and not by components, since a quaternion and its
    /// negative describe the same rotation.
    /// </summary>
    static void Near(Quaternion a, Quaternion b) => Assert.True(MathX.Angle(a, b) < 0.05f, $"{a} != {b}");

    [Fact]
    public void RotationsFollowTheForwardPlusZConvention()
    {
        // A quarter turn about up takes forward to the right; a quarter turn about right tips it down.
        Near(Vector3.Transform(Vector3.UnitZ, MathX.FromEulerDegrees(0, 90, 0)), Vector3.UnitX);
        Near(Vector3.Transform(Vector3.UnitZ, MathX.FromEulerDegrees(90, 0, 0)), -Vector3.UnitY);
        // The direction is not of unit length, so the expected value is normalised before the
        // comparison.
        Near(Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(new Vector3(1, 0, 1))), Vector3.Normalize(new Vector3(1, 0, 1)));
        // From here on the input has no defined answer: a zero direction must give the identity, a
        // zero vector must stay zero, and a forward parallel to up, whose cross product is zero,
        // must not end in NaN.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(Vector3.Zero));
        Assert.False(float.IsNaN(MathX.LookRotation(Vector3.UnitY, Vector3.UnitY).W));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 270, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(350, 45, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathX.FromEulerDegrees(x, y, z);
        // The angles themselves are not compared, as different triples can mean the same turn: 350
        // degrees may come back as -10. Rebuilding the rotation from them is what has to agree.
        Near(MathX.FromEulerDegrees(MathX.ToEulerDegrees(q)), q);
    }

    [Fact]
    public void PointsAndDirectionsRoundTripThroughAParentChain()
    {
        using var t = new TestHost();
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        a.Transform.LocalRotation = MathX.FromEulerDegrees(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("B", a.Transform);
        // Worked through for the check below: (0, 0, 1) times A's scale 2 is (0, 0, 2), the
        // quarter turn makes it (2, 0, 0), and A's position (1, 2, 3) brings it to (3, 2, 3).
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.LocalRotation = MathX.FromEulerDegrees(30, 0, 0);

        // B sits one (scaled) unit forward of A, and A's forward is world +X.
        Near(b.Transform.Position, new Vector3(3, 2, 3));
        // Its three components differ in size and one is negative, so a swapped axis or a lost
        // sign would show in the round trips.
        var p = new Vector3(0.3f, -1.2f, 4f);
        Near(b.Transform.InverseTransformPoint(b.Transform.TransformPoint(p)), p);
        Near(b.Transform.InverseTransformDirection(b.Transform.TransformDirection(p)), p);
        Near(b.Transform.InverseTransformVector(b.Transform.TransformVector(p)), p);
        // A is scaled by 2, yet a direction must keep its length: only the rotation may act on it.
        Assert.Equal(p.Length(), b.Transform.TransformDirection(p).Length(), 4);

        // Moving the parent moves the child's world pose.
        a.Transform.Position += new Vector3(0, 5, 0);
        Near(b.Transform.Position, new Vector3(3, 7, 3));

        // Setting a world pose under a parent lands exactly there.
        b.Transform.SetPositionAndRotation(new Vector3(-4, 1, 9), MathX.FromEulerDegrees(0, 10, 20));
        Near(b.Transform.Position, new Vector3(-4, 1, 9));
        Near(b.Transform.Rotation, MathX.FromEulerDegrees(0, 10, 20));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessAsked()
    {
        using var t = new TestHost();
        var a = new SceneObject("A");
        a.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathX.FromEulerDegrees(0, 45, 0));
        var c = new SceneObject("C");
        c.Transform.SetPositionAndRotation(new Vector3(1, 1, 1), MathX.FromEulerDegrees(10, 0, 0));
        // Without the second argument the world pose is kept, so the local values must be
        // recomputed against A's position and 45-degree turn.
        c.Transform.SetParent(a.Transform);
        Near(c.Transform.Position, new Vector3(1, 1, 1));
        Near(c.Transform.Rotation, MathX.FromEulerDegrees(10, 0, 0));
        c.Transform.SetParent(null);
        Near(c.Transform.Position, new Vector3(1, 1, 1));
        // With no parent, local and world position are the same, so this is about (1, 1, 1).
        var local = c.Transform.LocalPosition;
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        // Compared exactly, without tolerance: when the world pose isn't kept, the local numbers
        // are carried over and not recalculated.
        Assert.Equal(local, c.Transform.LocalPosition);
        // C is a child of A at this point, so putting A under C would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void FindsByNameAndPathWithOrWithoutInactive()
    {
        using var t = new TestHost();
        var root = new SceneObject("Root");
        var body = new SceneObject("Body", root.Transform);
        var hips = new SceneObject("Hips", body.Transform);
        var hand = new SceneObject("Hand", hips.Transform);
        // This makes Hips and Hand inactive as well, though their own flags stay set. The lookups
        // below therefore meet an inactive object in the middle of the path and at its end.
        body.SetActive(false);
        Assert.Same(hand.Transform, root.Transform.Find("Body/Hips/Hand"));
        Assert.Null(root.Transform.Find("Body/Hips/Hand", includeInactive: false));
        Assert.Same(hand.Transform, root.Transform.FindDeep("Hand"));
        Assert.Null(root.Transform.FindDeep("Hand", includeInactive: false));
        // ".." steps up to the parent, and it finds Body even though Body is inactive.
        Assert.Same(body.Transform, hips.Transform.Find(".."));
        // The two lookups differ in their default: Transform.Find includes inactive objects,
        // SceneObject.Find leaves them out until Body is active again.
        Assert.Null(SceneObject.Find("Hand"));
        body.SetActive(true);
        Assert.Same(hand, SceneObject.Find("Hand"));
        Assert.Same(hand, SceneObject.Find("Root/Body/Hips/Hand"));
        Assert.Null(root.Transform.Find("Body/Nope"));
    }

    [Fact]
    public void CloneCopiesTheTreeAndPointsInnerReferencesAtTheCopies()
    {
        using var t = new TestHost();
        var root = new SceneObject("Unit");
        var arm = new SceneObject("Arm", root.Transform);
        var link = root.AddComponent<Linker>();
        // Target lies inside the tree being cloned and must be redirected to the copy's own Arm.
        // Outside lies elsewhere and must go on naming the same object.
        link.Target = arm.Transform;
        link.Outside = new SceneObject("Elsewhere");
        link.Speed = 3;
        var copy = root.Clone(new Vector3(10, 0, 0), Quaternion.Identity);
        var l2 = copy.GetComponent<Linker>()!;
        Assert.Equal("Unit(Clone)", copy.Name);
        Assert.Same(copy.Transform.Find("Arm"), l2.Target);
        Assert.Same(link.Outside, l2.Outside);
        Assert.Equal(3, l2.Speed);
        // The original's count is 1. Copying gives the clone 1 and its own OnCreated makes it 2;
        // in the reverse order the copied value would overwrite the count and leave 1.
        Assert.Equal(link.CreatedCount + 1, l2.CreatedCount); // fields are copied, then the copy is created once
        Near(copy.Transform.Position, new Vector3(10, 0, 0));
    }

    public sealed class Linker : Behaviour
    {
        public Transform? Target;
        public SceneObject? Outside;
        public float Speed;
        /// <summary>
        /// Public like the fields above, so cloning copies it, which is what lets the test tell the
        /// order of copying and creation.
        /// </summary>
        public int CreatedCount;
        protected internal override void OnCreated() => CreatedCount++;
    }
}
