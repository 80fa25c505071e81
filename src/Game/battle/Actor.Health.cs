using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>Hits, healing, death and removal.</summary>
public partial class Actor
{
    // ---- hits and healing ----

    float BuffPercent(BuffType t)
    {
        var world = GameWorld.Instance;
        return (world != null ? world.GetBuffPercent(t, GroupId) : 0f) + UserData.GetActorBuffPercent(t, UniqueId);
    }

    float BuffAdd(BuffType t)
    {
        var world = GameWorld.Instance;
        return (world != null ? world.GetBuffAdd(t, GroupId) : 0f) + UserData.GetActorBuffAdd(t, UniqueId);
    }

    /// <summary>
    /// A hit: armour (the side's and the unit's own, by percentage then flat) takes its share, health
    /// drops, the unit dies at zero or turns on an attacker of the other side that is no farther than
    /// its target, and the attacker's leech feeds on what was dealt. Attacker and body part may be none.
    /// </summary>
    public void OnHurt(Actor? attacker, float amount, Vector3 point, Vector3 force, BodyPart? part)
    {
        // A squad member's hits go to the squad's pooled health.
        if (Team != null)
        {
            Team.OnHit(this, attacker, this.force, amount);
            return;
        }
        if (Health <= 0) return;
        float dealt = MathF.Max(0, (1 - BuffPercent(BuffType.ArmorPower)) * amount - BuffAdd(BuffType.ArmorPower));
        Health -= dealt;
        // A war machine sounds each hit it takes.
        if (dealt > 0 && GetComponent<WarmachineSoundhandler>() is { } machine) machine.DoDamage(Object);
        if (Health <= 0)
        {
            OnDied(attacker, part, force);
        }
        else if (attacker != null && attacker.GroupId != GroupId && _currentTarget is { } target && attacker != target)
        {
            var feet = FeetPosition;
            if (Vector3.DistanceSquared(attacker.FeetPosition, feet) <= Vector3.DistanceSquared(target.FeetPosition, feet))
                currentTarget = attacker;
        }
        if (attacker != null && dealt > 0 && attacker.ActorState != ActorState.Died) attacker.OnHurtCallback(this, dealt);
    }

    /// <summary>Life leech: while leeching, the damage dealt comes back as health, up to the maximum.</summary>
    public void OnHurtCallback(Actor victim, float dealt)
    {
        if (dealt > 0 && leechDuration > 0) Health = MathF.Min(MaxHealth, Health + dealt);
    }

    /// <summary>A healer's touch; healing goes through buffs.</summary>
    public void OnHeal(Actor? healer) { }

    /// <summary>An attack described by the battle manager's record: handed to the long form.</summary>
    public void ApplyDamage(Core.BaseAttackInfo info) =>
        ApplyDamage(info.damage, info.point, info.force, info.sender?.UniqueId ?? 0, 0f, false, false, false);

    /// <summary>Units of this game take their hits through <see cref="OnHurt"/>; this form does nothing.</summary>
    public virtual void ApplyDamage(int damage, Vector3 point, Vector3 force, int senderId, float value, bool a, bool b, bool c) { }

    // ---- death and removal ----

    /// <summary>The death sequence: weapons let go, rider and carrier part, the body goes limp, the battle hears of it once.</summary>
    public void OnDied(Actor? attacker, BodyPart? part, Vector3 force)
    {
        HoldWeapon?.CancelGrab();
        if (ActorState != ActorState.Died) GetComponent<SoundHandlerBase>()?.DoDeath(Object);
        if (Rider != null && Rider.ActorState != ActorState.Died) Rider.UnbindCarrier(false);
        if (Carrier != null) UnbindCarrier(false);
        handler?.OnDied();
        StopMove();
        ActorState = ActorState.Died;
        ToState(AIState.Died);
        // Outside a battle and a squad (the ragdoll bench scenes) the body stays whole, so that it can be brought back.
        if ((GameWorld.Instance != null || Team != null) && Object.ActiveInHierarchy) StartRoutine(die());
        ReportDeathOnce();
        Died?.Invoke(this);
    }

    void ReportDeathOnce()
    {
        if (isDiedSent) return;
        isDiedSent = true;
        GameWorld.Instance?.OnActorDied(this);
    }

    IEnumerator die()
    {
        if (Rider != null) Rider.UnbindCarrier(false);
        yield return WaitForEndOfFrame.Instance;
        Team?.OnDied(this);
        currentTarget = null;
        Object.Layer = Layers.DeadCharacterLayer;
        foreach (var rb in Object.GetComponentsInChildren<Rigidbody>(true))
            if (rb.Object.Layer == Layers.BodyPartLayer) rb.Object.Layer = Layers.DeadCharacterLayer;
        // The limbs and the gear the unit dropped lie with the dead: on the ground and the scenery,
        // not in the way of the living.
        if (GetComponent<RagdollParts>() is { } parts)
            foreach (var p in parts.parts)
                if (SceneObject.IsAlive(p)) ToDeadLayer(p);
        yield return new WaitForUnscaledSeconds(1.5f);
        handler?.ClearScripts();
        CorpseRest.Begin(Object);
    }

    /// <summary>A limb, weapon or shield of the fallen, with the objects below it, goes to the dead layer.</summary>
    static void ToDeadLayer(SceneObject part)
    {
        int layer = part.Layer;
        if (layer == Layers.BodyPartLayer || layer == Layers.WeaponLayer || layer == Layers.ShieldLayer) part.Layer = Layers.DeadCharacterLayer;
        foreach (var child in part.Transform.Children) ToDeadLayer(child.Object);
    }

    /// <summary>Lets the body fall loose after a delay: colliders off, bodies free under gravity.</summary>
    IEnumerator DoDeadDelayDestroy()
    {
        yield return new WaitForSeconds(1.5f);
        if (IsDestroyed) yield break;
        foreach (var c in Object.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        foreach (var rb in Object.GetComponentsInChildren<Rigidbody>(true))
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        yield return new WaitForSeconds(1f);
    }

    /// <summary>Kills a living unit with no attacker; a dead unit is left alone.</summary>
    public void ForceDead()
    {
        if (ActorState == ActorState.Died) return;
        Health = 0;
        OnDied(null, null, Vector3.Zero);
    }


    /// <summary>Removes the unit at once; a rider takes its carrier with it. The battle hears of it once.</summary>
    public void ForceDestroy()
    {
        if (Carrier != null) UnbindCarrier(true);
        ReportDeathOnce();
        SceneObject.Destroy(Object);
    }


    /// <summary>Wakes the body again; health and states are the caller's.</summary>
    public void Relive() => handler?.OnAlived();

    /// <summary>Brings a dead unit back with the given health (the ragdoll test bench uses it).</summary>
    public void Revive(float health)
    {
        Health = health;
        ActorState = ActorState.Idle;
        handler?.Revive();
    }
}
