using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A shape of an object in the physics world. It belongs to the nearest <see cref="Rigidbody"/> on
/// its object or a parent; without one it is static. It collides on its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;

    bool isTrigger;
    float friction = 0.6f, bounciness;
    Vector3 center;

    internal PhysicsBody? Body;          // the body whose shapes include this collider's
    internal PhysicsBody? StaticHolder;  // the static body made for this collider when it has no rigidbody
    internal List<RigidBodyShape> Shapes = [];
    internal bool InWorld;               // enabled, active, and its shapes are (or will be) in the world
    internal bool PendingHome;
    internal int CachedLayer;
    internal int Group;
    internal int Team, TeamMember;
    internal int IgnoreCount;
    internal ListenerFlags Listeners;
    internal int LiveSlot = -1;

    SceneObject? layerSource;

    /// <summary>A number for this collider that stays the same while it lives (never 0).</summary>
    public int Id { get; private set; } = Interlocked.Increment(ref nextId);

    internal override Component CloneForCopy()
    {
        var copy = (Collider)base.CloneForCopy();
        copy.Id = Interlocked.Increment(ref nextId);
        copy.Body = copy.StaticHolder = null;
        copy.Shapes = [];
        copy.InWorld = copy.PendingHome = false;
        copy.IgnoreCount = 0;
        copy.Listeners = default;
        copy.LiveSlot = -1;
        copy.layerSource = null;
        return copy;
    }

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>Friction coefficient (0 = ice). Jitter2 keeps friction per body: a body uses the largest of its colliders'.</summary>
    public float Friction { get => friction; set { value = Sanitize(value, 0f, 10f, 0.6f); if (friction == value) return; friction = value; ShapeChanged(); } }

    /// <summary>Restitution, 0 (no bounce) to 1. Kept per body like <see cref="Friction"/>.</summary>
    public float Bounciness { get => bounciness; set { value = Sanitize(value, 0f, 1f, 0f); if (bounciness == value) return; bounciness = value; ShapeChanged(); } }

    /// <summary>Centre of the shape in the object's local space (metres).</summary>
    public Vector3 Center { get => center; set { value = Finite(value); if (center == value) return; center = value; ShapeChanged(); } }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>The layer the collider collides on (its object's).</summary>
    public int Layer => Object.Layer;

    /// <summary>World-space box around the collider's shapes (from the last step or rebuild).</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsWorld.Current?.Sync();
            if (Shapes.Count == 0) return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            JVector min = box.Min, max = box.Max;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = JVector.Min(min, b.Min);
                max = JVector.Max(max, b.Max);
            }
            Vector3 mn = min, mx = max;
            return new Bounds((mn + mx) * 0.5f, mx - mn);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (world space); the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsQueries.ClosestPoint(this, Finite(position));

    /// <summary>Adds this collider's Jitter2 shapes, placed at <paramref name="pos"/>/<paramref name="rot"/> in the body's frame.</summary>
    internal abstract void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale);

    /// <summary>Volume in m³ (for the automatic centre of mass).</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>True when the shape can be a part of a moving body (meshes cannot).</summary>
    internal virtual bool CanBeDynamic => true;

    internal void AddShape(RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        if (pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f)
        {
            Shapes.Add(shape);
            return;
        }
        var offset = (JVector)pos;
        var m = JMatrix.CreateFromQuaternion(rot);
        Shapes.Add(new ColliderTransformedShape(this, shape, offset, m));
    }

    /// <summary>Shape, size or flag changed: the owning body rebuilds its shapes before the next step.</summary>
    protected void ShapeChanged()
    {
        if (Body != null) Body.Dirty = true;
        PhysicsWorld.Current?.MarkDirty(Body);
    }

    protected internal override void OnEnabled()
    {
        if (layerSource == null) { layerSource = Object; layerSource.LayerChanged += OnLayerChanged; }
        CachedLayer = Object.Layer;
        PhysicsWorld.Current?.ColliderEnabled(this);
    }

    protected internal override void OnDisabled() => PhysicsWorld.Current?.ColliderDisabled(this);

    internal override void OnRemoved()
    {
        if (layerSource != null) { layerSource.LayerChanged -= OnLayerChanged; layerSource = null; }
        PhysicsWorld.Current?.ColliderDisabled(this);
        PhysicsWorld.Current?.ForgetIgnores(this);
    }

    void OnLayerChanged(SceneObject o)
    {
        CachedLayer = o.Layer;
        ShapeChanged();
    }

    internal static float Sanitize(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    internal static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    internal static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0 ? v : fallback;
}
