using System.Collections;
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// A summoner's cast: the unit holds a casting pose (hands raised before it, feet pressed down) for
/// <see cref="duration"/> seconds while, after <see cref="spawnDelay"/>, a strike object (spikes) rises
/// at its target and allied units of the listed troops appear around it.
/// </summary>
public class SpawnAttack : AttackBase
{
    /// <summary>Spawned at the centre (spikes); its first <see cref="ActorSpike"/> pins the target.</summary>
    public SceneObject? spawnObject;

    /// <summary>Seconds the spawned object lives (0: it stays).</summary>
    public float spawnObjectLife = 5f;

    /// <summary>Troop ids of the summoned units (one drawn at random for each).</summary>
    public int[] spawnActorIds = [];

    /// <summary>Units summoned per cast.</summary>
    public int spawnActorCount = 1;

    /// <summary>Radius of the ring the units beyond the offsets appear on, metres (plus the caster's body radius).</summary>
    public float spawnRadius = 1f;

    /// <summary>Shown at each summoned unit's feet for 2 s.</summary>
    public SceneObject? spawnActorFx;

    /// <summary>Summon at the target (else at the caster's feet).</summary>
    public bool spawnToTarget = true;

    /// <summary>Shown at the caster's feet for 2 s when the cast begins.</summary>
    public SceneObject? spawnfX;

    /// <summary>Seconds from the cast's start to the summoning.</summary>
    public float spawnDelay = 0.2f;

    /// <summary>Hold the casting pose.</summary>
    public bool pose = true;

    /// <summary>Downward pull on the feet during the pose, m/s².</summary>
    public float feetForce = 1000f;

    /// <summary>Pull of the hands toward the pose point.</summary>
    public float handForce = 5000f;

    /// <summary>Both hands take the pose (else the one <see cref="right"/> names).</summary>
    public bool twoHands = true;

    /// <summary>The right hand takes the pose.</summary>
    public bool right = true;

    /// <summary>Seconds the pose lasts; the attack ends with it.</summary>
    public float duration = 1f;

    /// <summary>Where the first units appear, in the caster's bottom axes (directions; lengthened by its body radius).</summary>
    public Vector3[] offsets = [];

    public override void AttackBegin()
    {
        base.AttackBegin();
        StartRoutine(DoAttackPose());
        StartRoutine(DoSpawn());
    }

    /// <summary>One running attack fewer on the unit.</summary>
    public override void AttackEnd() => LowerAttackCounter();

    public override void OnWasDropped() { }

    IEnumerator DoAttackPose()
    {
        float remaining = duration;
        var h = Handler;
        var forward = h?.Forward ?? Transform;
        var q = forward.Position + Vector3.UnitY + forward.Forward * 0.5f;
        while (remaining > 0)
        {
            if (pose && h != null)
            {
                var leftHand = Hand(h.LeftHand, h.anim?.leftElbow);
                var rightHand = Hand(h.RightHand, h.anim?.rightElbow);
                if (twoHands)
                {
                    PushHandTowards(leftHand, q);
                    PushHandTowards(rightHand, q);
                }
                else PushHandTowards(right ? rightHand : leftHand, q);
            }
            if (h != null)
                foreach (var foot in h.Feets)
                    if (foot != null && foot.Object.GetComponent<Rigidbody>() is { } body) body.AddForce(-Vector3.UnitY * feetForce, ForceMode.Acceleration);
            remaining -= GameTime.FixedDelta;
            yield return WaitForPhysicsStep.Instance;
        }
        AttackEnd();
    }

    static Rigidbody? Hand(Transform? hand, Rigidbody? fallback) =>
        hand != null && SceneObject.IsAlive(hand.Object) && hand.Object.GetComponent<Rigidbody>() is { } b ? b : Component.IsAlive(fallback) ? fallback : null;

    /// <summary>The hand is pulled toward the pose point.</summary>
    void PushHandTowards(Rigidbody? hand, Vector3 point)
    {
        if (hand == null) return;
        hand.AddClampForce(MathX.SafeNormalize(point - hand.Position) * handForce * GameTime.FixedDelta, ForceMode.Acceleration);
    }

    IEnumerator DoSpawn()
    {
        var h = Handler;
        var caster = h?.Owner;
        var feet = caster?.FeetPosition ?? Transform.Position;
        if (spawnfX != null) SceneObjectUtils.Instantiate(spawnfX, feet, Quaternion.Identity, 2f).SetActive(true);
        if (spawnDelay > 0) yield return new WaitForSeconds(spawnDelay);
        var target = caster?.currentTarget;
        if (target != null && (!Component.IsAlive(target) || !target.IsAliving)) target = null;
        var centre = spawnToTarget && target != null ? target.Transform.Position : caster?.FeetPosition ?? Transform.Position;
        centre = Quorin.GameHelper.AlignToGround(centre, 1f, 10f, Layers.SceneLayerMasks);

        if (spawnObject != null)
        {
            var spawned = spawnObject.Clone(centre, MathX.FromEulerDegrees(0, GameRandom.Range(0, 360), 0));
            // A strike object's checkers are credited to whoever raised it (and so spare its side).
            foreach (var checker in spawned.GetComponentsInChildren<BaseDamageChecker>(true)) checker.Owner ??= caster;
            spawned.SetActive(true);
            if (spawned.GetComponentInChildren<ActorSpike>(true) is { } spike)
                spike.target = target?.handler?.Hips?.Object.GetComponent<Rigidbody>();
            if (spawnObjectLife > 0) SceneObject.Destroy(spawned, spawnObjectLife);
        }

        if (spawnActorIds.Length == 0 || spawnActorCount <= 0 || GameWorld.Instance is not { } world || caster == null) yield break;
        for (int k = 0; k < spawnActorCount; k++)
        {
            int id = spawnActorIds[GameRandom.Range(0, spawnActorIds.Length)];
            var at = SpawnPoint(k, centre);
            var facing = spawnToTarget && target != null && new Vector3(target.Transform.Position.X - at.X, 0, target.Transform.Position.Z - at.Z) is var flat && flat.LengthSquared() > 1e-8f
                ? MathX.LookRotation(flat)
                : h?.Forward?.Rotation ?? Transform.Rotation;
            var unit = world.PlaceActor(id, caster.GroupId, at, facing);
            if (unit == null) continue;
            world.enableActor(unit);
            if (spawnActorFx != null) SceneObjectUtils.Instantiate(spawnActorFx, unit.FeetPosition, Quaternion.Identity, 2f).SetActive(true);
        }
    }

    /// <summary>
    /// Where the k-th summoned unit appears around the centre: at the k-th offset (in the caster's
    /// bottom axes, lengthened by its body radius) while there are offsets, else at a random point of
    /// the ring of <see cref="spawnRadius"/> plus the body radius; then on the walkable surface within 3 m.
    /// </summary>
    public Vector3 SpawnPoint(int k, Vector3 centre)
    {
        float bodyRadius = Handler?.Owner?.BodyRadius ?? 0f;
        Vector3 v;
        if (k < offsets.Length)
        {
            var bottom = Handler?.Bottom ?? Transform;
            var d = bottom.TransformDirection(offsets[k]);
            v = d + MathX.SafeNormalize(d) * bodyRadius;
        }
        else
        {
            float a = GameRandom.Range(0f, MathF.PI * 2f);
            v = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (spawnRadius + bodyRadius);
        }
        var p = centre + v;
        if (NavMesh.Current is { IsEmpty: false } nav && nav.FindNearest(p, 3f, out var near)) p = near;
        return p;
    }
}
