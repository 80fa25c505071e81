using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>What a unit is doing.</summary>
public enum ActorState
{
    Idle = 0, Walk = 1, Run = 2, Faint = 3, Died = 4, Attack = 5, Reload = 6, GetUp = 7, Puppet = 8, Spawn = 9, Throw = 10, Hit = 11,
}

/// <summary>
/// One fighting unit of a team. For now it carries what the bodies need: identity, side, carrier and
/// rider, where its body is, and death; the battle work grows it with health, buffs and targets.
/// </summary>
public class Actor : Behaviour
{
    static int nextId;

    public ActorState ActorState = ActorState.Idle;
    public int UniqueId = Interlocked.Increment(ref nextId);
    public int GroupId;
    public Actor? Carrier, Rider;
    public bool IsCarrier;
    public float BodyRadius = 0.3f;
    public float Health = 100f;
    public ActorHandler? handler;

    public ActorHandler? Handler => handler;
    public bool IsAliving => ActorState != ActorState.Died;
    public bool IsSpawning => ActorState == ActorState.Spawn;
    public bool IsRider => Carrier != null;

    /// <summary>Grounded by the mount's probe, else the ragdoll's; a rider that is not grounded itself goes by its carrier.</summary>
    public bool IsGrounded
    {
        get
        {
            bool own = handler?.horseAnim != null ? handler.horseAnim.grounded : handler?.anim != null && handler.anim.grounded;
            if (!own && Carrier != null) return Carrier.IsGrounded;
            return own;
        }
    }

    /// <summary>The hips' world position (a rider reports its carrier's).</summary>
    public Vector3 BodyPosition
    {
        get
        {
            if (Carrier != null) return Carrier.BodyPosition;
            if (handler?.horseAnim?.body is { } b) return b.Position;
            return handler?.anim?.root?.Position ?? Transform.Position;
        }
    }

    /// <summary>Midway between the two feet (a rider reports its carrier's).</summary>
    public Vector3 FeetPosition
    {
        get
        {
            if (Carrier != null) return Carrier.FeetPosition;
            var a = handler?.anim;
            if (a?.leftFeet != null && a.rightFeet != null) return (a.leftFeet.Position + a.rightFeet.Position) * 0.5f;
            return BodyPosition;
        }
    }

    /// <summary>The facing (a rider reports its carrier's).</summary>
    public Vector3 Orientation => Carrier != null ? Carrier.Orientation : handler?.MoveDir ?? Vector3.UnitZ;

    public Vector3 Velocity => handler?.horseAnim?.root?.Velocity ?? handler?.anim?.root?.Velocity ?? Vector3.Zero;

    public void ToState(ActorState state) => ActorState = state;

    /// <summary>Kills a living unit: health 0 and its death handling; a dead unit is left alone.</summary>
    public void Die()
    {
        if (!IsAliving) return;
        Health = 0f;
        ActorState = ActorState.Died;
        handler?.OnDied();
        Died?.Invoke(this);
    }

    /// <summary>Raised once when the unit dies.</summary>
    public event Action<Actor>? Died;

    /// <summary>Brings a dead unit back with full health.</summary>
    public void Revive(float health)
    {
        Health = health;
        ActorState = ActorState.Idle;
        handler?.Revive();
    }
}
