using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on it and on its children (down to the next
/// rigidbody) become one Jitter2 body. The object's pivot is kept apart from Jitter2's position,
/// which is the centre of mass. Poses are written back to the object after every physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 50f;
    bool useGravity = true, isKinematic, customCom;
    Vector3 com, velocity, angularVelocity;
    int group;

    internal PhysicsBody? Body;
    internal bool ForceQueued;
    internal int ForceSlot = -1;
    internal Vector3 PendingImpulse, PendingVelocityChange, PendingAngularImpulse, PendingAngularVelocityChange;
    internal Vector3 PreStepVelocity;
    internal Vector3 PrevPosition;
    internal Quaternion PrevRotation = Quaternion.Identity;
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;
    internal int KinematicSlot = -1, InterpolationSlot = -1;
    internal Vector3 LastKinematicPosition;
    internal Quaternion LastKinematicRotation = Quaternion.Identity;

    internal override Component CloneForCopy()
    {
        var copy = (Rigidbody)base.CloneForCopy();
        copy.Body = null;
        copy.ForceQueued = false;
        copy.PendingImpulse = copy.PendingVelocityChange = copy.PendingAngularImpulse = copy.PendingAngularVelocityChange = Vector3.Zero;
        copy.KinematicSlot = copy.InterpolationSlot = -1;
        return copy;
    }

    internal RigidBody? J => Body is { InWorld: true } b ? b.J : null;

    /// <summary>Mass in kilograms (the inertia follows the colliders' shapes).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            value = Collider.Positive(value, mass);
            if (mass == value) return;
            mass = value;
            if (Body != null) { Body.Dirty = true; PhysicsWorld.Current?.MarkDirty(Body); }
        }
    }

    /// <summary>Centre of mass in the object's local space (metres); automatic from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get { PhysicsWorld.Current?.Sync(); return com; }
        set
        {
            value = Collider.Finite(value);
            customCom = true;
            if (com == value) return;
            SetCom(value);
        }
    }

    /// <summary>Goes back to the automatic centre of mass.</summary>
    public void ResetCenterOfMass()
    {
        customCom = false;
        if (Body != null) { Body.Dirty = true; PhysicsWorld.Current?.MarkDirty(Body); }
    }

    internal bool HasCustomCom => customCom;

    internal Vector3 CenterOfMassRaw => com;

    internal void SetComRaw(Vector3 value) => com = value;

    internal void CaptureVelocities()
    {
        if (J is not { } j) return;
        velocity = j.Velocity;
        angularVelocity = j.AngularVelocity;
    }

    internal void SetCom(Vector3 value)
    {
        // Keep the pivot where it is: only the point the body turns about moves.
        var pivot = Position;
        var rot = Rotation;
        com = value;
        if (Body != null) Body.Com = value;
        if (J is { } j) j.Position = pivot + Vector3.Transform(value, rot);
        if (Body != null) { Body.Dirty = true; PhysicsWorld.Current?.MarkDirty(Body); }
    }

    internal void SetAutoCom(Vector3 value)
    {
        if (!customCom && com != value) SetCom(value);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => J is { } j ? j.Position : Transform.TransformPoint(com);

    /// <summary>Linear velocity in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => J is { } j ? j.Velocity : velocity;
        set { value = Collider.Finite(value); velocity = value; if (J is { } j) { j.Velocity = value; Wake(j); } }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity : angularVelocity;
        set { value = Collider.Finite(value); angularVelocity = value; if (J is { } j) { j.AngularVelocity = value; Wake(j); } }
    }

    /// <summary>Linear drag in 1/s: each step the velocity is divided by (1 + drag·dt).</summary>
    public float Drag { get => drag; set { drag = Collider.Sanitize(value, 0f, 1e6f, 0f); ApplyDamping(); } }

    /// <summary>Angular drag in 1/s, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = Collider.Sanitize(value, 0f, 1e6f, 0.05f); ApplyDamping(); } }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get => useGravity; set { useGravity = value; if (J is { } j) j.AffectedByGravity = value; } }

    /// <summary>
    /// A kinematic body is moved by its object (the game sets the transform) and pushes dynamic
    /// bodies; forces do not move it.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            PhysicsWorld.Current?.KinematicChanged(this);
        }
    }

    /// <summary>The fastest the body may spin (rad/s); clamped after each step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            maxAngularVelocity = Collider.Sanitize(value, 0f, float.MaxValue, 50f);
            if (Body != null) Body.MaxAngularVelocity = maxAngularVelocity;
        }
    }

    /// <summary>How the drawn pose follows the physics pose between steps.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            if (interpolation == value) return;
            interpolation = value;
            PhysicsWorld.Current?.InterpolationChanged(this);
        }
    }
    RigidbodyInterpolation interpolation;

    /// <summary>Bodies with the same non-zero group never collide with each other (one ragdoll's parts).</summary>
    public int CollisionGroup
    {
        get => group;
        set
        {
            if (group == value) return;
            group = value;
            if (Body != null) { Body.Dirty = true; PhysicsWorld.Current?.MarkDirty(Body); }
        }
    }

    /// <summary>
    /// Bodies of the same non-zero team but different members pass through each other on the pairs
    /// of layers <see cref="PhysicsLayers.IgnoreTeamCollision"/> names (a side's soldiers, each a
    /// member with what it holds); bodies of one member, of other teams, or of none collide as the
    /// layers, groups and ignored pairs say.
    /// </summary>
    public int CollisionTeam => team;

    /// <summary>The member of <see cref="CollisionTeam"/> the body belongs to.</summary>
    public int CollisionTeamMember => member;

    /// <summary>Puts the body in a team as one of its members (0, 0: in none).</summary>
    public void SetCollisionTeam(int team, int member)
    {
        if (this.team == team && this.member == member) return;
        this.team = team;
        this.member = member;
        if (Body != null) { Body.Dirty = true; PhysicsWorld.Current?.MarkDirty(Body); }
    }
    int team, member;

    /// <summary>True when sleeping is on (<see cref="Physics.SleepingEnabled"/>) and the body sleeps.</summary>
    public bool IsSleeping => J is { } j && !j.IsActive;

    /// <summary>Wakes the body (when sleeping is on).</summary>
    public void WakeUp() { if (J is { } j) j.SetActivationState(true); }

    /// <summary>Position of the object's pivot in world space; setting it teleports the body, velocity kept.</summary>
    public Vector3 Position
    {
        get
        {
            if (J is not { } j) return Transform.Position;
            Quaternion q = j.Orientation;
            return (Vector3)j.Position - Vector3.Transform(com, q);
        }
        set => Teleport(value, Rotation, false);
    }

    /// <summary>The pivot position from the Jitter2 body alone (false when the body is not in the world); safe off the main thread between steps.</summary>
    internal bool TryReadPosition(out Vector3 position)
    {
        if (J is not { } j) { position = default; return false; }
        Quaternion q = j.Orientation;
        position = (Vector3)j.Position - Vector3.Transform(com, q);
        return true;
    }

    /// <summary>Rotation of the object in world space; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => J is { } j ? j.Orientation : Transform.Rotation;
        set => Teleport(Position, value, false);
    }

    /// <summary>Moves the body and its object at once to a pivot pose, optionally stopping it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool resetVelocity)
    {
        position = Collider.Finite(position);
        rotation = SafeRotation(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        PrevPosition = StepPosition = position;
        PrevRotation = StepRotation = rotation;
        LastKinematicPosition = position;
        LastKinematicRotation = rotation;
        if (resetVelocity) { velocity = angularVelocity = Vector3.Zero; }
        if (J is { } j)
        {
            j.Position = position + Vector3.Transform(com, rotation);
            j.Orientation = rotation;
            if (resetVelocity) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
            Wake(j);
        }
    }

    /// <summary>The pose to draw the object at: between the last two steps when interpolating.</summary>
    public void GetDrawPose(out Vector3 position, out Quaternion rotation)
    {
        if (interpolation == RigidbodyInterpolation.None || J == null)
        {
            position = Position;
            rotation = Rotation;
            return;
        }
        float a = PhysicsWorld.InterpolationAlpha;
        position = Vector3.Lerp(PrevPosition, StepPosition, a);
        rotation = Quaternion.Normalize(Quaternion.Slerp(PrevRotation, StepRotation, a));
    }

    /// <summary>Velocity of a world point moving with the body (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- forces: summed here, turned into velocity changes right before the next Jitter2 step ----

    /// <summary>Adds a force (world space) acting on the centre of mass in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (AddForceUnqueued(force, mode)) QueueAddedForces();
    }

    /// <summary>
    /// As <see cref="AddForce"/>, except that the body is not put in the world's force queue: true
    /// when it still has to be, by <see cref="QueueAddedForces"/> on the main thread. It touches only
    /// this body, so a batch may add forces to many bodies at once on the worker threads.
    /// </summary>
    internal bool AddForceUnqueued(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Collider.Finite(force);
        if (force == Vector3.Zero || isKinematic) return false;
        float dt = GameTime.FixedDelta;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * dt; break;
            case ForceMode.Acceleration: PendingVelocityChange += force * dt; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
        if (ForceQueued) return false;
        ForceQueued = true;
        return true;
    }

    /// <summary>Puts the body in the world's force queue after <see cref="AddForceUnqueued"/> said so (main thread).</summary>
    internal void QueueAddedForces() => PhysicsWorld.Current?.QueueForces(this);

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(Collider.Finite(force), Rotation), mode);

    /// <summary>Adds a torque (world space, N·m for <see cref="ForceMode.Force"/>) in the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Collider.Finite(torque);
        if (torque == Vector3.Zero || isKinematic) return;
        float dt = GameTime.FixedDelta;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * dt; break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        QueueForces();
    }

    /// <summary>Adds a torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(Collider.Finite(torque), Rotation), mode);

    /// <summary>
    /// Adds a force at a world point: it pushes and turns the body. The mass-free modes
    /// (acceleration, velocity change) are scaled by the mass first, so the turn uses the real inertia.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        force = Collider.Finite(force);
        position = Collider.Finite(position);
        if (force == Vector3.Zero || isKinematic) return;
        if (mode == ForceMode.Acceleration) { force *= mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= mass; mode = ForceMode.Impulse; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion: <paramref name="force"/> at the centre, falling off
    /// linearly to zero at <paramref name="radius"/> metres (0 = no falloff). The push direction is
    /// taken from a point <paramref name="upwardsModifier"/> metres below the explosion, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier)) return;
        position = Collider.Finite(position);
        var center = WorldCenterOfMass;
        float dist = Vector3.Distance(center, position);
        float falloff = 1f;
        if (radius > 0)
        {
            if (dist > radius) return;
            falloff = 1f - dist / radius;
        }
        var dir = MathX.SafeNormalize(center - (position - new Vector3(0, upwardsModifier, 0)));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    void QueueForces()
    {
        if (ForceQueued) return;
        ForceQueued = true;
        PhysicsWorld.Current?.QueueForces(this);
    }

    internal void ClearForces()
    {
        PendingImpulse = PendingVelocityChange = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        ForceQueued = false;
    }

    internal void ApplyDamping()
    {
        if (J is not { } j) return;
        j.Damping = (DampingFactor(drag), DampingFactor(angularDrag));
    }

    /// <summary>Jitter2's per-step damping fraction for a drag in 1/s: 1 − 1/(1 + drag·dt).</summary>
    internal static float DampingFactor(float dragPerSecond)
    {
        float x = dragPerSecond * GameTime.FixedDelta;
        return Math.Clamp(x / (1f + x), 0f, 1f);
    }

    internal (Vector3 Velocity, Vector3 Angular) StoredVelocities => (velocity, angularVelocity);

    static void Wake(RigidBody j)
    {
        if (!j.IsActive) j.SetActivationState(true);
    }

    internal static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        if (!float.IsFinite(l) || l < 1e-12f) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Current?.RigidbodyEnabled(this);

    protected internal override void OnDisabled() => PhysicsWorld.Current?.RigidbodyDisabled(this);

    internal override void OnRemoved() => PhysicsWorld.Current?.RigidbodyDisabled(this);
}
