using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A joint between the rigidbody on this object and a connected one (null: the world). It connects
/// before the next step, at the poses the bodies have then; that pose is the joint's rest pose.
/// With a finite break force or torque it breaks (and is destroyed) when the constraint needs more.
/// </summary>
public abstract class Joint : Behaviour
{
    Rigidbody? connectedBody;
    Vector3 anchor, axis = Vector3.UnitX;
    float breakForce = float.PositiveInfinity, breakTorque = float.PositiveInfinity;

    internal Rigidbody? OwnBody;
    internal RigidBody? J1, J2;           // Jitter2 bodies: 1 = connected (or the world's null body), 2 = own
    internal bool Connected, Pending;
    internal List<Constraint> Constraints = [];
    internal int RosterSlot = -1, BreakableSlot = -1;   // places in the world's rosters
    internal PhysicsBody? OwnLink, OtherLink;           // the bodies whose joint lists hold this joint
    bool broken;

    internal override Component CloneForCopy()
    {
        var copy = (Joint)base.CloneForCopy();
        copy.OwnBody = null;
        copy.J1 = copy.J2 = null;
        copy.Connected = copy.Pending = copy.broken = false;
        copy.Constraints = [];
        copy.RosterSlot = copy.BreakableSlot = -1;
        copy.OwnLink = copy.OtherLink = null;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Clears a copy's engine state (constraint references).</summary>
    internal virtual void OnCloned() { }

    /// <summary>Raised once when the joint breaks, with the force (N) or torque (N·m) that broke it.</summary>
    public event Action<Joint, float>? Broken;

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { if (connectedBody == value) return; connectedBody = value; Reconnect(); } }

    /// <summary>Where the joint sits, in this object's local space (metres).</summary>
    public Vector3 Anchor { get => anchor; set { value = Collider.Finite(value); if (anchor == value) return; anchor = value; Reconnect(); } }

    /// <summary>The joint's main axis in this object's local space.</summary>
    public Vector3 Axis { get => axis; set { value = Collider.Finite(value); if (axis == value) return; axis = value; Reconnect(); } }

    /// <summary>Force in newtons that breaks the joint (infinity: unbreakable).</summary>
    public float BreakForce { get => breakForce; set { breakForce = float.IsNaN(value) || value < 0 ? float.PositiveInfinity : value; PhysicsWorld.Current?.BreakableChanged(this); } }

    /// <summary>Torque in N·m that breaks the joint (infinity: unbreakable).</summary>
    public float BreakTorque { get => breakTorque; set { breakTorque = float.IsNaN(value) || value < 0 ? float.PositiveInfinity : value; PhysicsWorld.Current?.BreakableChanged(this); } }

    /// <summary>True when a break force or torque is set.</summary>
    public bool IsBreakable => !float.IsPositiveInfinity(breakForce) || !float.IsPositiveInfinity(breakTorque);

    /// <summary>True while the joint's constraints are in the world.</summary>
    public bool IsConnected => Connected;

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>Drops and rebuilds the constraints at the current poses (anchor or bodies changed).</summary>
    protected void Reconnect()
    {
        if (!Connected && !Pending) return;
        Disconnect();
        PhysicsWorld.Current?.QueueJoint(this);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Current?.QueueJoint(this);

    protected internal override void OnDisabled() => Disconnect();

    internal override void OnRemoved() => Disconnect();

    /// <summary>Builds the constraints; false to try again later (a body is not in the world yet).</summary>
    internal bool TryConnect(PhysicsWorld world)
    {
        Pending = false;
        if (broken || !IsActiveAndEnabled) return true;
        var own = Object.GetComponent<Rigidbody>();
        if (own == null) { Log.Warning(Name, $"{GetType().Name} needs a Rigidbody on its object; it does nothing"); return true; }
        if (own.J == null) return false;
        if (connectedBody != null && (connectedBody.J == null || !connectedBody.IsActiveAndEnabled)) return false;
        if (connectedBody == own) { Log.Warning(Name, $"{GetType().Name} is connected to its own body; it does nothing"); return true; }
        OwnBody = own;
        J2 = own.J;
        J1 = connectedBody?.J ?? world.J.NullBody;
        Build(world.J);
        Connected = true;
        world.JointConnected(this, own.Body!, connectedBody?.Body);
        return true;
    }

    /// <summary>Creates the Jitter2 constraints at the current poses.</summary>
    internal abstract void Build(Jitter2.World world);

    internal T Create<T>(Jitter2.World world) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(J1!, J2!);
        Constraints.Add(c);
        return c;
    }

    internal void Disconnect()
    {
        var world = PhysicsWorld.Current;
        if (Connected && world != null)
        {
            foreach (var c in Constraints) if (c.IsValid) world.J.Remove(c);
            world.JointDisconnected(this);
        }
        OwnLink = OtherLink = null;
        Constraints.Clear();
        Connected = false;
        J1 = J2 = null;
        OwnBody = null;
        OnDisconnected();
    }

    /// <summary>Forgets references to the removed constraints.</summary>
    internal virtual void OnDisconnected() { }

    /// <summary>A body of this joint is leaving the world: the constraints go and the joint waits for it.</summary>
    internal void BodyLeaving(Rigidbody rb)
    {
        if (!Connected || (rb != OwnBody && rb != connectedBody)) return;
        Disconnect();
        if (IsActiveAndEnabled) PhysicsWorld.Current?.QueueJoint(this);
    }

    /// <summary>The fixed step length changed: drives that depend on it are mapped again.</summary>
    internal virtual void StepLengthChanged() { }

    /// <summary>The linear and angular impulses of the last substep (N·s, N·m·s) for the break test.</summary>
    internal abstract (float Linear, float Angular) LastImpulses();

    internal void AfterStep(float dt)
    {
        if (!Connected || broken) return;
        if (float.IsPositiveInfinity(breakForce) && float.IsPositiveInfinity(breakTorque)) return;
        float h = dt / Math.Max(1, Physics.SubstepCount);
        var (lin, ang) = LastImpulses();
        float force = lin / h, torque = ang / h;
        float hit = force > breakForce ? force : torque > breakTorque ? torque : -1f;
        if (hit < 0) return;
        broken = true;
        Disconnect();
        try { Broken?.Invoke(this, hit); }
        catch (Exception ex) { Log.Error(Name, $"joint break handler failed: {ex.Message}", ex); }
        SceneObject.Destroy(this);
    }

    /// <summary>A unit axis, or <paramref name="fallback"/> for a zero one.</summary>
    internal static Vector3 Dir(Vector3 v, Vector3 fallback)
    {
        var n = MathX.SafeNormalize(v);
        return n == Vector3.Zero ? fallback : n;
    }
}
