using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object, local to its parent and in the world.
/// Axes: +X right, +Y up, +Z forward. World values are cached and refreshed when a parent moves.
/// </summary>
public sealed class Transform
{
    readonly SceneObject owner;
    readonly List<Transform> children = [];
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;

    internal Transform(SceneObject owner) => this.owner = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject Object => owner;

    public string Name => owner.Name;

    public Transform? Parent => parent;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Position of this transform among its parent's children.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? owner.World.IndexOfRoot(owner);

    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = SafeVector(value); MarkDirty(); } }

    public Quaternion LocalRotation { get => localRotation; set { localRotation = SafeRotation(value); MarkDirty(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = SafeVector(value); MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles { get => MathX.ToEulerDegrees(localRotation); set => LocalRotation = MathX.FromEulerDegrees(value); }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * SafeRotation(value));
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles { get => MathX.ToEulerDegrees(Rotation); set => Rotation = MathX.FromEulerDegrees(value); }

    /// <summary>Scale in the world, ignoring any skew that a rotated parent's scale adds.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = SafeVector(position);
            localRotation = SafeRotation(rotation);
        }
        else
        {
            localPosition = SafeVector(parent.InverseTransformPoint(position));
            localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * SafeRotation(rotation));
        }
        MarkDirty();
    }

    /// <summary>Sets local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = SafeVector(position);
        localRotation = SafeRotation(rotation);
        MarkDirty();
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); }
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); }

    /// <summary>Matrix from local space to world space (row vectors: world = local * M).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    /// <summary>Matrix from world space to local space.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    /// <summary>A local direction in world space (rotation only, length kept).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>A world direction in local space (rotation only, length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(Rotation));

    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    /// <summary>A world vector in local space (rotation and scale).</summary>
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>Turns the transform so that its forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = MathX.LookRotation(worldPoint - Position, worldUp);

    /// <summary>Moves under a new parent (null: to the root), keeping the world pose unless told not to.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be parented under its own child {newParent!.Name}");
        if (newParent != null && newParent.owner.World != owner.World)
            throw new InvalidOperationException("objects of different hosts cannot be parented");

        Vector3 pos = default, scale = default; Quaternion rot = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        bool wasActive = owner.ActiveInHierarchy;
        if (parent != null) parent.children.Remove(this);
        else owner.World.RemoveRoot(owner);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            owner.SceneOf = parent.owner.SceneOf;
            owner.PropagateScene();
        }
        else owner.World.AddRoot(owner);

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = SafeVector(new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z)));
            SetPositionAndRotation(pos, rot);
        }
        MarkDirty();
        if (wasActive != owner.ActiveInHierarchy) owner.World.HierarchyActiveChanged(owner);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by a relative path of names ("Body/Hips/Chest").</summary>
    public Transform? Find(string path, bool includeInactive = true)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { t = t.parent; if (t == null) return null; continue; }
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part && (includeInactive || c.owner.ActiveSelf)) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant with a name, depth first (this transform included).</summary>
    public Transform? FindDeep(string name, bool includeInactive = true)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            if (!includeInactive && !c.owner.ActiveSelf) continue;
            var hit = c.FindDeep(name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies under it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { owner.World.SetRootIndex(owner, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachForDestroy()
    {
        if (parent != null) { parent.children.Remove(this); parent = null; }
    }

    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    static Vector3 SafeVector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    public override string ToString() => $"Transform({Name})";
}
