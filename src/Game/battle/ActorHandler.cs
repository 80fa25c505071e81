using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>
/// The behaviour driver of a fighting unit: steers its body (walking, speed, turning, riding) and
/// takes it through death and coming alive. The battle work grows it with targets and attacks.
/// </summary>
public class ActorHandler : BatchBehaviour
{
    public Actor? Owner;
    public RagdollAnim? anim;
    public HorseAnim? horseAnim;
    public Eye? eyes;
    /// <summary>Markers set on the template; a mount measures its tilt on the line from <c>Bottom</c> to <c>Forward</c>.</summary>
    public Transform? Forward, Bottom;
    /// <summary>Speed bonus factor and addend, read into the gait record every frame.</summary>
    public float SpeedFactor, SpeedAdd;
    /// <summary>Running attacks.</summary>
    public int AttackExecuting;

    bool isRiding, dead;

    /// <summary>True while one of the unit's attacks is running.</summary>
    public bool IsAttacking
    {
        get => AttackExecuting > 0;
        set => AttackExecuting = value ? Math.Max(1, AttackExecuting) : 0;
    }

    public bool Alive => !dead;

    /// <summary>The walking orientation: the mount's when there is one, else the ragdoll's.</summary>
    public Vector3 MoveDir => horseAnim != null ? horseAnim.orientation : anim?.orientation ?? Vector3.Zero;

    public bool KeepForward
    {
        get => horseAnim != null ? horseAnim.walking && horseAnim.walkForward : anim != null && anim.walking && anim.WalkF;
        set
        {
            anim?.SetWalk(true, value, !value);
            if (horseAnim != null) { horseAnim.walking = true; horseAnim.walkForward = value; }
        }
    }

    public bool KeepBack
    {
        get => anim != null && anim.walking && anim.WalkB;
        set
        {
            anim?.SetWalk(true, !value, value);
            if (horseAnim != null) { horseAnim.walking = true; horseAnim.walkForward = !value; }
        }
    }

    public void StopMove()
    {
        anim?.StopWalk();
        if (horseAnim != null) horseAnim.walking = false;
    }

    /// <summary>Write: walking push 4 × speed and the leg-step scale (soldiers on foot only). Read: the mount's speed or the push.</summary>
    public float Speed
    {
        get => horseAnim != null ? horseAnim.speed : anim?.TouchForce ?? 0f;
        set
        {
            if (horseAnim != null || anim == null) return;
            anim.TouchForce = 4f * value;
            anim.LegStepScale = Math.Clamp(SpeedAdd + anim.TouchForce * (SpeedFactor + 1f) / 15f, 0.5f, 1.5f);
        }
    }

    public bool IsRiding
    {
        get => isRiding;
        set
        {
            isRiding = value;
            if (anim != null) { anim.isRiding = value; anim.UpdateBody(); }
            if (horseAnim != null) horseAnim.RideSpeedScale = value ? 1f : 0.1f;
        }
    }

    public void StartTurn(Vector3 direction)
    {
        anim?.StartTurn(direction);
        horseAnim?.StartTurn(direction);
    }

    public void StopTurn()
    {
        anim?.StopTurn();
        horseAnim?.StopTurn();
    }

    /// <summary>The unit comes alive (again): its ragdoll takes its place in the batch.</summary>
    public void OnAlived()
    {
        if (dead) return;
        if (anim != null)
        {
            anim.Enabled = true;
            anim.OnAlived();
        }
    }

    /// <summary>Once per death: the body goes limp and the eyes show it.</summary>
    public void OnDied()
    {
        if (dead) return;
        if (anim != null) { anim.OnDied(); anim.Enabled = false; }
        if (horseAnim != null) { horseAnim.OnDied(); horseAnim.Enabled = false; }
        eyes?.OnDied();
        dead = true;
    }

    /// <summary>Clears the dead mark so that the unit can be brought back.</summary>
    public void Revive()
    {
        dead = false;
        if (horseAnim != null) { horseAnim.Revive(); horseAnim.Enabled = true; }
        OnAlived();
    }
}
