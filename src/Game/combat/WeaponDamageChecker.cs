using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The checker of a held weapon: every physics step it sweeps the weapon's colliders along the way
/// they moved, so that a fast blade cannot pass through a limb between two steps; it also reacts to
/// plain collisions. Strength is the weapon's speed; below the threshold a touch does nothing.
/// </summary>
public class WeaponDamageChecker : BaseDamageChecker
{
    public bool isIgnoreFriend;
    public Collider[] checkColliders = [];
    public Vector3 lastPos;
    public bool useColliderChecker;
    bool hasLastPos;

    protected override void OnCreated()
    {
        checkColliders = Object.GetComponentsInChildren<Collider>(true);
        useColliderChecker = checkColliders.Length > 0;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A weapon put away and taken up again starts its sweeps where it is now, not where it was.
        hasLastPos = false;
    }

    protected override void OnFirstFrame()
    {
        lastPos = Transform.Position;
        hasLastPos = true;
    }

    public override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        if (!useColliderChecker) return;
        var pos = Transform.Position;
        if (!hasLastPos)
        {
            lastPos = pos;
            hasLastPos = true;
        }
        var motion = pos - lastPos;
        float d = motion.Length();
        if (d <= 0) return;
        var direction = motion / d;
        for (int i = 0; i < checkColliders.Length; i++) SweepCollider(checkColliders[i], direction, d);
        lastPos = pos;
    }

    /// <summary>
    /// Casts the collider's shape one more step of the same motion ahead (or, for a weapon that
    /// barely moved, overlaps it where it is) and hits every limb it meets, nearest first.
    /// </summary>
    public void SweepCollider(Collider? c, Vector3 direction, float d)
    {
        if (c == null || c.IsDestroyed || !c.Enabled) return;
        float step = Quorin.GameHelper.deltaTime;
        float strength = step > 0 ? d / step : 0f;
        // Too slow to hurt or push anything it meets: a weapon held still or carried at a stroll casts nothing.
        if (forceScale * strength < forceThreshold) return;
        var centre = c.Transform.TransformPoint(c.Center);
        var scale = Vector3.Abs(c.Transform.LossyScale);
        var rotation = c.Transform.Rotation;
        int mask = Layers.BodyPartLayerMask;
        const QueryTriggerInteraction ignore = QueryTriggerInteraction.Ignore;
        // The bearer's own limbs are passed through by the query itself, not looked at and refused.
        int own = Owner?.handler?.anim?.root?.CollisionGroup ?? 0;
        if (d > 0.05f)
        {
            int n = c switch
            {
                SphereCollider s => Physics.SphereCastAll(centre, s.Radius * MaxOf(scale), direction, sharedHits, d, mask, ignore, own),
                BoxCollider b => Physics.BoxCastAll(centre, b.Size * scale * 0.5f, direction, sharedHits, rotation, d, mask, ignore, own),
                CapsuleCollider k => CapsuleCast(k, centre, scale, rotation, direction, d, own),
                _ => 0,
            };
            n = Math.Min(n, sharedHits.Length);
            if (n > 1) Array.Sort(sharedHits, 0, n, HitDistanceOrder.Instance);
            for (int i = 0; i < n; i++)
            {
                var hit = sharedHits[i];
                var other = hit.Collider;
                if (other == null || IsOwnBody(other) || other.Object.Layer != Layers.BodyPartLayer) continue;
                var point = hit.Point;
                var normal = hit.Normal;
                if (hit.Distance == 0)
                {
                    point = other.ClosestPoint(centre);
                    normal = SafeNormal(centre - point);
                }
                ApplyWeaponHit(other, point, normal, strength);
            }
            Array.Clear(sharedHits, 0, n);
        }
        else
        {
            int n = c switch
            {
                SphereCollider s => Physics.OverlapSphere(centre, s.Radius * MaxOf(scale), sharedColliders, mask, ignore, own),
                BoxCollider b => Physics.OverlapBox(centre, b.Size * scale * 0.5f, sharedColliders, rotation, mask, ignore, own),
                CapsuleCollider k => CapsuleOverlap(k, centre, scale, rotation, own),
                _ => 0,
            };
            n = Math.Min(n, sharedColliders.Length);
            for (int i = 0; i < n; i++)
            {
                var other = sharedColliders[i];
                if (other == null || IsOwnBody(other)) continue;
                var point = other.ClosestPoint(centre);
                ApplyWeaponHit(other, point, SafeNormal(centre - point), strength);
            }
            Array.Clear(sharedColliders, 0, n);
        }
    }

    static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    static (Vector3 A, Vector3 B, float Radius) CapsuleEnds(CapsuleCollider k, Vector3 centre, Vector3 scale, Quaternion rotation)
    {
        var axis = k.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = k.Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = k.Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float radius = k.Radius * across;
        float half = MathF.Max(0, k.Height * along * 0.5f - radius);
        var w = Vector3.Transform(axis, rotation) * half;
        return (centre - w, centre + w, radius);
    }

    static int CapsuleCast(CapsuleCollider k, Vector3 centre, Vector3 scale, Quaternion rotation, Vector3 direction, float d, int own)
    {
        var (a, b, r) = CapsuleEnds(k, centre, scale, rotation);
        return Physics.CapsuleCastAll(a, b, r, direction, sharedHits, d, Layers.BodyPartLayerMask, QueryTriggerInteraction.Ignore, own);
    }

    static int CapsuleOverlap(CapsuleCollider k, Vector3 centre, Vector3 scale, Quaternion rotation, int own)
    {
        var (a, b, r) = CapsuleEnds(k, centre, scale, rotation);
        return Physics.OverlapCapsule(a, b, r, sharedColliders, Layers.BodyPartLayerMask, QueryTriggerInteraction.Ignore, own);
    }

    sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public static readonly HitDistanceOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    /// <summary>
    /// A weapon touching a limb with a strength (its speed): too weak does nothing; otherwise the limb
    /// is pushed away from the contact and, with an owner, the common hit follows with the owner's
    /// attack, and the impact effect shows at the point.
    /// </summary>
    public void ApplyWeaponHit(Collider touched, Vector3 point, Vector3 normal, float strength)
    {
        float s = forceScale * strength;
        if (s < forceThreshold) return;
        var part = touched.GetComponent<BodyPart>();
        if (part?.Owner is not { } target) return;
        var attacker = Owner;
        float f = FriendFactor(attacker, target);
        var push = -normal * s * target.ForceScale * f;
        if (attacker == null)
        {
            // A weapon nobody holds still knocks limbs about, but deals no damage.
            if (!(isIgnoreFriend && IsFriendOf(attacker, target))) part.Rigidbody?.AddClampForce(push, ForceMode.VelocityChange);
            return;
        }
        float damage = f * ((AttackPower * attacker.Attack + AttackAdd) * attackScale);
        if (!ApplyCommonHitAndSay(part, touched, point, push, damage)) return;
        SpawnImpact(touched, point, normal);
    }

    bool ApplyCommonHitAndSay(BodyPart part, Collider touched, Vector3 point, Vector3 push, float damage) =>
        ApplyCommonHit(part, touched, point, push, damage, isIgnoreFriend, SuperFireTrigger.Weapon);

    void SpawnImpact(Collider touched, Vector3 point, Vector3 normal)
    {
        if (GameWorld.Instance is not { } world) return;
        var fx = world.SpawnEffect(Texts.FXHitPath, point, LookAlong(normal), 2f);
        if (fx != null) fx.Transform.SetParent(touched.Transform, keepWorldPose: true);
    }

    static Quaternion LookAlong(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(direction);
        var up = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(
            new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1)));
    }

    /// <summary>A plain collision: with no sweeping colliders, a limb is hit at the first contact; otherwise only the impact shows.</summary>
    protected override void OnContactEnter(Contact contact)
    {
        if (Owner == null) return;
        var other = contact.OtherCollider;
        if (other == null || IsOwnBody(other)) return;
        float strength = contact.RelativeVelocity.Length();
        if (!useColliderChecker && other.Object.Layer == Layers.BodyPartLayer)
        {
            if (contact.PointCount == 0) return;
            var p = contact.GetPoint(0);
            ApplyWeaponHit(other, p.Point, p.Normal, strength);
        }
        else if ((Layers.HitSoundLayerMasks & (1 << other.Object.Layer)) != 0 && strength > forceThreshold && GameWorld.Instance != null)
        {
            var p = contact.PointCount > 0 ? contact.GetPoint(0) : new ContactPoint(Transform.Position, Vector3.Zero, 0);
            PlayImpactEffect(other, p.Point, p.Normal);
        }
    }

    /// <summary>The hit sound and the impact effect, without damage.</summary>
    public void PlayImpactEffect(Collider touched, Vector3 point, Vector3 normal)
    {
        WeaponSoundManager.instance?.OnHitEvent(touched);
        SpawnImpact(touched, point, normal);
    }
}
