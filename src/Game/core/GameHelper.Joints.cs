using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Game.Quorin;

/// <summary>Set-up of the configurable joints of a ragdoll: anchors, axes and which motions are free.</summary>
public static partial class GameHelper
{
    const string JointSource = "GameHelper.Joints";

    /// <summary>
    /// Places the joint's anchor. With a connected body the linear motions are locked and the anchor
    /// is the connected body's position, or, when both bodies are boxes, the point found by the box
    /// rule (<see cref="BoxAnchor"/>); without one they are free and the anchor is the joint object's
    /// position raised by half its collider's height. The joint ties the bodies where they are when it
    /// connects, so the connected body's side of the anchor follows from the same world point.
    /// </summary>
    public static void UpdateAnchor(ConfigurableJoint joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        // Every joint of every soldier passes here: a debug line, not a battle's worth of info lines.
        Log.Debug(JointSource, joint.Name);
        Vector3 point;
        var connected = joint.ConnectedBody;
        if (connected != null)
        {
            joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
            var a = connected.Object.GetComponent<BoxCollider>();
            var b = joint.Object.GetComponent<BoxCollider>();
            point = a != null && b != null ? BoxAnchor(connected.Name, a, joint.Name, b) : connected.Position;
        }
        else
        {
            joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Free;
            var own = joint.Object.GetComponent<Collider>();
            float half = own != null ? own.Bounds.Size.Y * 0.5f : 0f;
            point = joint.Transform.Position + Vector3.UnitY * half;
        }
        joint.Anchor = joint.Transform.InverseTransformPoint(point);
    }

    /// <summary>
    /// A joint held fast: axes along the object's right (primary) and up (secondary) in its own space,
    /// the anchor placed by <see cref="UpdateAnchor"/>, every angular motion locked.
    /// </summary>
    public static void ToDefault(ConfigurableJoint joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        joint.ConfiguredInWorldSpace = false;
        joint.Axis = Vector3.UnitX;
        joint.SecondaryAxis = Vector3.UnitY;
        UpdateAnchor(joint);
        joint.AngularXMotion = JointMotion.Locked;
        joint.AngularYMotion = JointMotion.Locked;
        joint.AngularZMotion = JointMotion.Locked;
    }

    /// <summary>As <see cref="ToDefault"/>, but the joint swings about its primary axis between −45 and +45 degrees.</summary>
    public static void ToDynamic(ConfigurableJoint joint)
    {
        ToDefault(joint);
        joint.LowAngularXLimit = -45f;
        joint.HighAngularXLimit = 45f;
        joint.AngularXMotion = JointMotion.Limited;
    }

    /// <summary>
    /// Where two boxes meet: by default the point of the connected box A nearest the joint box B's
    /// centre. When "B_A" names a direction in <see cref="nodeRayNormals"/>, a ray from B's centre that
    /// way onto A (at most 100 m) gives the point; else when "A_B" does, a ray from A's centre onto B
    /// (at most 10 m); with neither, a ray up from B onto A, then down from A onto B (10 m each). A
    /// named ray that misses falls back to the default point.
    /// </summary>
    public static Vector3 BoxAnchor(string nameA, BoxCollider a, string nameB, BoxCollider b)
    {
        var boxA = OrientedBox.Of(a);
        var boxB = OrientedBox.Of(b);
        var fallback = boxA.ClosestPoint(boxB.Center);
        Vector3 point;
        if (nodeRayNormals.TryGetValue(nameB + "_" + nameA, out var dirB))
            point = boxA.Raycast(boxB.Center, dirB, 100f, out var hit) ? hit : Missed(fallback);
        else if (nodeRayNormals.TryGetValue(nameA + "_" + nameB, out var dirA))
            point = boxB.Raycast(boxA.Center, dirA, 10f, out var hit) ? hit : Missed(fallback);
        else if (boxA.Raycast(boxB.Center, Vector3.UnitY, 10f, out var up)) point = up;
        else if (boxB.Raycast(boxA.Center, -Vector3.UnitY, 10f, out var down)) point = down;
        else point = fallback;
        Log.Debug(JointSource, Text(point));
        return point;
    }

    static Vector3 Missed(Vector3 fallback)
    {
        Log.Debug(JointSource, "failed: " + Text(fallback));
        return fallback;
    }

    static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");

    /// <summary>A box collider in the world: centre, rotation and half sizes (metres).</summary>
    internal readonly record struct OrientedBox(Vector3 Center, Quaternion Rotation, Vector3 HalfSize)
    {
        public static OrientedBox Of(BoxCollider box)
        {
            var t = box.Transform;
            var s = t.LossyScale;
            var half = new Vector3(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z)) * 0.5f;
            return new OrientedBox(t.TransformPoint(box.Center), t.Rotation, half);
        }

        Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

        /// <summary>The point of the box (surface or inside) nearest a world point.</summary>
        public Vector3 ClosestPoint(Vector3 world)
        {
            var l = Vector3.Clamp(ToLocal(world), -HalfSize, HalfSize);
            return Center + Vector3.Transform(l, Rotation);
        }

        /// <summary>Where a ray from outside first meets the box within a distance; false when it does not (or starts inside).</summary>
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 hit)
        {
            hit = default;
            if (direction.LengthSquared() < 1e-12f) return false;
            var o = ToLocal(origin);
            var d = Vector3.Transform(Vector3.Normalize(direction), Quaternion.Conjugate(Rotation));
            float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
            for (int axis = 0; axis < 3; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float ha = axis == 0 ? HalfSize.X : axis == 1 ? HalfSize.Y : HalfSize.Z;
                if (MathF.Abs(da) < 1e-9f)
                {
                    if (oa < -ha || oa > ha) return false;
                    continue;
                }
                float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
                if (t1 > t2) (t1, t2) = (t2, t1);
                enter = MathF.Max(enter, t1);
                exit = MathF.Min(exit, t2);
                if (enter > exit) return false;
            }
            if (enter < 0 || enter > maxDistance) return false;
            hit = origin + Vector3.Normalize(direction) * enter;
            return true;
        }
    }
}
