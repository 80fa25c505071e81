using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The area check of a special strike's effect: a few times, at a fixed interval after a start
/// delay, it gathers the body parts inside its area and gives the strike's buffs to the units the
/// strike is meant for (its owner's side, or the other sides).
/// </summary>
public class SkillTargetChecker : BaseDamageChecker
{
    /// <summary>The area tested, a sphere or a box; without one, a sphere of the strike's radius.</summary>
    public Collider? checkCollider;

    /// <summary>Seconds before the first check.</summary>
    public float delay;

    /// <summary>Number of checks.</summary>
    public int checkCount = 1;

    /// <summary>Seconds between checks.</summary>
    public float interval = 1f;

    /// <summary>Seconds since creation or the last reset.</summary>
    public float startupTime;

    /// <summary>Seconds until the next check.</summary>
    public float cooldown;

    /// <summary>Checks done.</summary>
    public int count;

    /// <summary>
    /// The side a strike without an owning unit acts for (a strike played from the HUD acts for the
    /// player's side); −1 when the checker has none.
    /// </summary>
    public int StrikeGroup = -1;

    /// <summary>Nothing per step: the checks run per frame with their own cache, and the owner's cache is left to the owner's weapons.</summary>
    public override void OnFixedUpdate() { }

    /// <summary>Empties the checker's own hit cache and starts its checks over.</summary>
    public override void Reset()
    {
        // The checker keeps a cache of its own: emptying the owner's would give the owner's
        // weapons their next hits on the same units too early.
        cachedHits.Clear();
        cooldown = 0;
        count = 0;
        startupTime = 0;
    }

    protected override void OnFrame()
    {
        if (count >= checkCount || SkillData == null || (Owner == null && StrikeGroup < 0)) return;
        float dt = Quorin.GameHelper.deltaTime;
        if (startupTime >= delay && cooldown <= 0)
        {
            cooldown = interval;
            count++;
            Check();
        }
        else cooldown -= dt;
        startupTime += dt;
    }

    void Check()
    {
        var skill = SkillData!;
        int n;
        var ignore = QueryTriggerInteraction.Ignore;
        int mask = Layers.BodyPartLayerMask;
        if (checkCollider != null)
        {
            var t = checkCollider.Transform;
            var centre = Vector3.Transform(checkCollider.Center, t.LocalToWorld);
            var scale = t.LossyScale;
            n = checkCollider switch
            {
                SphereCollider s => Physics.OverlapSphere(centre, s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))), sharedColliders, mask, ignore),
                BoxCollider b => Physics.OverlapBox(centre, b.Size * scale * 0.5f, sharedColliders, t.Rotation, mask, ignore),
                _ => 0,
            };
        }
        else
        {
            float radius = GameWorld.CastRadius(skill, Owner);
            if (skill.IsScaleByArea) radius *= skill.Area;
            var centre = Vector3.Transform(skill.Offset, Transform.LocalToWorld);
            n = Physics.OverlapSphere(centre, radius, sharedColliders, mask, ignore);
        }
        n = Math.Min(n, sharedColliders.Length);
        for (int i = 0; i < n; i++) CheckTarget(sharedColliders[i], skill);
        Array.Clear(sharedColliders, 0, n);
        // The next check may buff the same units again.
        cachedHits.Clear();
    }

    void CheckTarget(Collider? collider, SuperFireData skill)
    {
        if (collider == null || IsOwnBody(collider)) return;
        if (collider.GetComponent<BodyPart>()?.Owner is not { } target || !Component.IsAlive(target)) return;
        if (!cachedHits.TryAdd(target.UniqueId, target)) return;
        if (isTargetValid && !skill.IsTargetValid()) return;
        // The owner's side is the one it fights for at the moment (an induced unit's new side).
        int side = Owner != null ? Owner.InduceGroupId : StrikeGroup;
        bool applies = skill.TargetGroup switch
        {
            SuperFireGroup.Friend => target.GroupId == side,
            SuperFireGroup.Enemy => target.GroupId != side,
            _ => false,
        };
        if (applies) GameWorld.Instance?.ApplyBuffsToTarget(Owner, skill, target, null);
    }
}
