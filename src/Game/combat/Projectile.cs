using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// Arrows, spears, bullets, cannon balls: launched at a point on a ballistic arc or a straight line,
/// a projectile finds its own hits by casting along its motion every physics step, damages the limbs
/// it meets, then sticks, bounces or passes through, and may set off an explosion. Every launch
/// starts afresh (a pooled arrow shot again hits again), and every launch ends within
/// <see cref="lifeTime"/> seconds, so that a miss does not fly on for the rest of the battle.
/// </summary>
public class Projectile : ProjectileBase
{
    const string Source = "Projectile";

    /// <summary>Destroy (or give back to its pool) on the last hit.</summary>
    public bool destroyOnHit;

    /// <summary>Integration steps per physics step of a self-moved flight (each a full step: it multiplies the speed).</summary>
    public int speed = 1;

    /// <summary>Spin the model with its <see cref="RotateHandler"/>.</summary>
    public bool rotation;

    /// <summary>Speed of straight shots, m/s.</summary>
    public float StraightSpeed = 10f;

    /// <summary>Push multiplier.</summary>
    public float forceScale = 1f;

    /// <summary>Damage multiplier.</summary>
    public float attackScale = 1f;

    /// <summary>Not read.</summary>
    public float stunTime;

    /// <summary>Metres flown after which the colliders stop being triggers and turn solid (0: never changed).</summary>
    public float distanceToColliders;

    /// <summary>Multiplier of the owner's attack (1 at creation).</summary>
    public float AttackPower = 1f;

    /// <summary>Added to the multiplied attack (0 at creation).</summary>
    public float AttackAdd;

    /// <summary>The special strike that launched it, or none.</summary>
    public SuperFireData? SkillData;

    /// <summary>On the last hit, stick only when the hit is the ground.</summary>
    public bool stickOnGround;

    /// <summary>Stick to the ground even with pierces left.</summary>
    public bool forceStickOnGround;

    /// <summary>The shape cast for hits (a sphere or a box); none: a ray, or a sphere of <see cref="size"/>.</summary>
    public Collider? checkCollider;

    /// <summary>A strike's chance to affect the target must pass before damage.</summary>
    public bool isTargetValid;

    /// <summary>Moved by others (a thrown body); a launch keeps its velocity.</summary>
    public bool isPassive;

    /// <summary>Do not aim at the owner's target.</summary>
    public bool isIgnoreOwner;

    /// <summary>Self-moved flight: velocity (m/s) and position (world).</summary>
    public Vector3 velocity, position;

    /// <summary>Pose at creation.</summary>
    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;

    /// <summary>Gravity in flight.</summary>
    public bool useGravity = true;

    /// <summary>All trails under the projectile.</summary>
    public TrailRenderer[] trails = [];

    /// <summary>Position at the previous step.</summary>
    public Vector3 lastPos;

    /// <summary>The model spinner.</summary>
    public RotateHandler? rotateHandler;

    /// <summary>The model animation, sampled at launch and played on the last hit.</summary>
    public ClipPlayer? animation;

    /// <summary>Seconds since launch.</summary>
    public float startTime;

    /// <summary>Seconds a launch lasts at most: then the projectile is taken out of play, hit or miss.</summary>
    public float lifeTime = 10f;

    /// <summary>All colliders under the projectile while <see cref="distanceToColliders"/> is above 0.</summary>
    public Collider[] colliders = [];

    /// <summary>Metres flown (−1 once the colliders turned solid).</summary>
    public float moveDistance;

    /// <summary>Launched.</summary>
    public bool startup;

    /// <summary>Units already damaged by this launch, by unique id.</summary>
    public readonly Dictionary<int, Actor> cacheHits = [];

    /// <summary>Not read.</summary>
    public float upForce;

    /// <summary>Push strength of a hit.</summary>
    public float attackForce = 1000f;

    /// <summary>Spent: the hit that left no pierce has happened.</summary>
    public bool used;

    /// <summary>Its rigidbody (by default its own).</summary>
    public Rigidbody? rig;

    /// <summary>Layers the hit cast sees; 0 becomes every layer a shot can hit.</summary>
    public int mask;

    /// <summary>Spawned at the first hit (an explosion, an effect).</summary>
    public SceneObject? spawnOnHit;

    /// <summary>The spawned object faces along the hit normal.</summary>
    public bool inheritRotation;

    /// <summary>Not read.</summary>
    public float spread = 1f;

    /// <summary>Played on every hit.</summary>
    public AudioSource? hitSound;

    /// <summary>The projectile searches for its own hits (a dynamic body without it relies on its damage checker).</summary>
    public bool pierce;

    /// <summary>Shields do not block it.</summary>
    public bool ignoreShield;

    /// <summary>Join what it hits.</summary>
    public bool stickOnHit;

    /// <summary>Hide on a hit.</summary>
    public bool remove;

    /// <summary>Hits it may still pass through.</summary>
    public int numOfPierce;

    /// <summary>Radius of the hit cast, metres (0: a ray).</summary>
    public float size;

    // Shared by all projectiles; used only within one step of one projectile.
    static readonly RaycastHit[] sharedHits = new RaycastHit[256];
    const float CastOverlap = 0.01f;
    static readonly Comparison<RaycastHit> NearestFirst = CollisionUtils.CompareHits;

    // What one launch spends, kept so that the next launch starts from the template's values.
    SceneObject? authoredSpawnOnHit;
    float authoredAttackForce;
    int authoredPierces;
    MeshRenderer[] renderers = [];
    Collider[] ownColliders = [];
    bool hidden, stuck, madeDynamic, kinematicBeforeSpend, spentByHits, collidersChanged;
    bool[] collidersEnabled = [];
    float dragBeforeStick, angularDragBeforeStick;
    Transform? parentBeforeStick;
    FixedJoint? stickJoint;
    Collider? lastHitCollider;

    protected override void OnCreated()
    {
        startup = false;
        AttackPower = 1;
        AttackAdd = 0;
        ownColliders = Object.GetComponentsInChildren<Collider>(true);
        collidersEnabled = new bool[ownColliders.Length];
        if (distanceToColliders > 0)
        {
            colliders = ownColliders;
            foreach (var c in colliders) c.IsTrigger = true;
        }
        Object.Layer = Layers.BulletLayer;
        rig ??= GetComponent<Rigidbody>();
        if (rig != null) useGravity = rig.UseGravity;
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        lastPos = initialPosition;
        if (mask == 0) mask = Layers.FireObjectsLayerMasks;
        if (rotation) rotateHandler = GetComponentInChildren<RotateHandler>(true);
        animation = GetComponentInChildren<ClipPlayer>(true);
        SampleAnimation();
        trails = Object.GetComponentsInChildren<TrailRenderer>(true);
        foreach (var t in trails) t.Emitting = false;
        renderers = Object.GetComponentsInChildren<MeshRenderer>(true);
    }

    /// <summary>Forgets the units hit, puts the model animation back to its start and clears the trails.</summary>
    public virtual void Reset()
    {
        cacheHits.Clear();
        SampleAnimation();
        foreach (var t in trails) if (Component.IsAlive(t)) t.Clear();
    }

    void SampleAnimation()
    {
        if (animation?.CurrentClip is { } clip) animation.Sample(clip.Name, 0);
    }

    /// <summary>
    /// What a launch spent is given back, so that a relaunched or pooled projectile flies and hits
    /// like a new one: not spent, its pierces, push and spawned object back, shown, and no longer
    /// stuck to what it hit last.
    /// </summary>
    void Refill()
    {
        used = false;
        lastHitCollider = null;
        startTime = 0;
        moveDistance = 0;
        if (spentByHits)
        {
            numOfPierce = authoredPierces;
            attackForce = authoredAttackForce;
            spawnOnHit = authoredSpawnOnHit;
            spentByHits = false;
        }
        if (distanceToColliders > 0)
            foreach (var c in colliders) if (Component.IsAlive(c)) c.IsTrigger = true;
        if (hidden)
        {
            foreach (var r in renderers) if (r != null && !r.IsDestroyed) r.Enabled = true;
            hidden = false;
        }
        // The colliders are put back as they were before the hits switched them on or off.
        if (collidersChanged)
        {
            for (int i = 0; i < ownColliders.Length; i++)
                if (Component.IsAlive(ownColliders[i])) ownColliders[i].Enabled = collidersEnabled[i];
            collidersChanged = false;
        }
        if (stickJoint != null)
        {
            if (Component.IsAlive(stickJoint))
            {
                // Off at once: a joint still holding the last limb would drag it along with the next shot.
                stickJoint.Enabled = false;
                SceneObject.Destroy(stickJoint);
            }
            stickJoint = null;
        }
        bool wasStuck = stuck;
        if (wasStuck)
        {
            stuck = false;
            Transform.SetParent(parentBeforeStick != null && SceneObject.IsAlive(parentBeforeStick.Object) ? parentBeforeStick : null, keepWorldPose: true);
            parentBeforeStick = null;
        }
        if ((wasStuck || madeDynamic) && rig != null)
        {
            rig.Drag = dragBeforeStick;
            rig.AngularDrag = angularDragBeforeStick;
            rig.IsKinematic = kinematicBeforeSpend;
        }
        madeDynamic = false;
    }

    /// <summary>
    /// Aims and starts the projectile at a world point: with gravity and <paramref name="ballistic"/>
    /// on an arc whose elevation grows with the point's height above the start (plus
    /// <paramref name="angleOffset"/> degrees), falling back to a straight shot without gravity when no
    /// arc reaches the point; otherwise straight at <see cref="StraightSpeed"/>. The flight starts
    /// <paramref name="upOffset"/> metres above the projectile.
    /// </summary>
    public void Launch(Vector3 target, float angleOffset, float upOffset, bool useGravity, bool ballistic)
    {
        Refill();
        Reset();
        if (rotateHandler != null) rotateHandler.Enabled = true;
        var from = CurrentPosition;
        position = from + Vector3.UnitY * upOffset;
        lastPos = position;
        this.useGravity = useGravity;
        if (useGravity && ballistic)
        {
            var flat = new Vector3(target.X - from.X, 0, target.Z - from.Z);
            if (flat.LengthSquared() > 1e-12f) SetRotation(MathX.LookRotation(flat));
            if (BallisticVelocity(position, target, angleOffset, Physics.Gravity.Y, Transform.Rotation, out var v))
            {
                velocity = v;
                this.useGravity = true;
            }
            else
            {
                // No arc reaches the point at this elevation: straight at it, without gravity.
                this.useGravity = false;
                velocity = MathX.SafeNormalize(target - from) * StraightSpeed;
            }
        }
        else if (!isPassive)
        {
            var toTarget = MathX.SafeNormalize(target - from);
            var direction = new Vector3(toTarget.X, 0, toTarget.Z);
            // A point straight above or below leaves no level part: the shot goes straight at it.
            if (direction.LengthSquared() < 1e-6f) direction = toTarget;
            if (!isIgnoreOwner && Owner?.handler is { target: { } aimed } handler && SceneObject.IsAlive(aimed.Object))
            {
                var at = handler.targetHandler?.Hips ?? aimed;
                var d = MathX.SafeNormalize(at.Position - position);
                if (d != Vector3.Zero)
                {
                    direction = d;
                    SetRotation(MathX.LookRotation(d));
                }
            }
            velocity = direction * StraightSpeed;
        }
        if (rig != null && !rig.IsKinematic)
        {
            rig.Velocity = velocity;
            rig.UseGravity = this.useGravity;
        }
        foreach (var t in trails) if (Component.IsAlive(t)) t.Emitting = true;
        startTime = 0;
        startup = true;
    }

    /// <summary>
    /// The launch velocity of an arc from <paramref name="from"/> through <paramref name="target"/>:
    /// elevation (clamp(height, 1, 12) ÷ 12 × 75 + <paramref name="angleOffset"/>) degrees, turned into
    /// world space by <paramref name="facing"/> (which looks at the target horizontally). False when no
    /// arc reaches the point at that elevation, or the point is straight above or below.
    /// </summary>
    public static bool BallisticVelocity(Vector3 from, Vector3 target, float angleOffset, float gravityY, Quaternion facing, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        float d = MathF.Sqrt((target.X - from.X) * (target.X - from.X) + (target.Z - from.Z) * (target.Z - from.Z));
        float h = target.Y - from.Y;
        float theta = (Math.Clamp(h, 1f, 12f) / 12f * 75f + angleOffset) * MathF.PI / 180f;
        float tan = MathF.Tan(theta);
        float v2 = d * (d * gravityY) / ((h - d * tan) * 2f);
        // Straight above the launcher no arc is wanted; a zero or infinite speed is no solution either.
        if (d < 1e-3f || !float.IsFinite(v2) || v2 <= 0) return false;
        float v = MathF.Sqrt(v2);
        var local = new Vector3(0, tan * v, v);
        velocity = Vector3.Transform(local, facing);
        return float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) && float.IsFinite(velocity.Z);
    }

    /// <summary>
    /// One step of a self-moved flight, repeated <paramref name="n"/> times with the full step time:
    /// velocity gains the acceleration and loses the drag, then the position moves.
    /// </summary>
    public static void Integrate(ref Vector3 position, ref Vector3 velocity, Vector3 acceleration, float drag, int n, float step)
    {
        float k = MathF.Max(0, 1 - step * drag);
        for (int i = 0; i < n; i++)
        {
            velocity = (velocity + acceleration * step) * k;
            position += velocity * step + 0.5f * acceleration * step * step;
        }
    }

    Vector3 CurrentPosition => rig != null ? rig.Position : Transform.Position;

    void SetRotation(Quaternion q)
    {
        if (rig != null) rig.Rotation = q;
        else Transform.Rotation = q;
    }

    bool SelfMoved => rig == null || rig.IsKinematic;

    /// <summary>Takes the destroyed projectile out of play at once.</summary>
    public override void ForceDespawn() => SceneObject.Destroy(Object);

    public override void OnFixedUpdate()
    {
        if (!startup) return;
        float dt = GameTime.FixedDelta;
        startTime += dt;
        if (lifeTime > 0 && startTime >= lifeTime)
        {
            Retire();
            return;
        }
        if (!pierce || used) return;
        var m = Motion(dt, out var from);
        float length = m.Length();
        if (moveDistance >= 0)
        {
            moveDistance += length;
            if (distanceToColliders > 0 && moveDistance >= distanceToColliders)
            {
                moveDistance = -1;
                foreach (var c in colliders) if (Component.IsAlive(c)) c.IsTrigger = false;
            }
        }
        // Standing still there is nothing to cast along.
        if (length < 1e-6f) return;
        // Each cast starts a little behind the last one's end, so that a limb whose surface the last
        // step ended on is still met.
        var direction = m / length;
        if (!FindHit(from - direction * CastOverlap, direction, length + CastOverlap, out var hit)) return;
        OnHit(hit);
    }

    /// <summary>
    /// The motion of this step and where its cast starts. A projectile that moves itself moves here
    /// and casts along the way it just flew: a cast that started where it arrived would start inside
    /// a limb it ended the step in, and a ray from inside a body meets nothing. A body moved by the
    /// physics casts ahead along its velocity.
    /// </summary>
    Vector3 Motion(float dt, out Vector3 from)
    {
        if (isPassive && rig != null)
        {
            // A body thrown by others is cast along the way it actually moved since the last step.
            var now = rig.Position;
            from = lastPos;
            var moved = now - lastPos;
            lastPos = now;
            return moved;
        }
        if (SelfMoved)
        {
            var g = useGravity ? Physics.Gravity : Vector3.Zero;
            from = position;
            Integrate(ref position, ref velocity, g, rig?.Drag ?? 0f, Math.Max(1, speed), dt);
            var look = velocity.LengthSquared() > 1e-12f ? MathX.LookRotation(velocity) : Transform.Rotation;
            Transform.SetPositionAndRotation(position, look);
            var moved = position - lastPos;
            from = lastPos;
            lastPos = position;
            return moved;
        }
        var v = rig!.Velocity;
        var m = v * dt;
        from = rig.Position;
        if (useGravity && m != Vector3.Zero)
            rig.Rotation = Quaternion.Normalize(Quaternion.Slerp(rig.Rotation, MathX.LookRotation(v), Math.Clamp(v.Length() * dt, 0f, 1f)));
        return m;
    }

    /// <summary>The nearest hit along the motion that is not the projectile itself, its owner or the owner's mount.</summary>
    bool FindHit(Vector3 from, Vector3 direction, float length, out RaycastHit found)
    {
        found = default;
        const QueryTriggerInteraction ignore = QueryTriggerInteraction.Ignore;
        bool ray = size <= 0 && checkCollider == null;
        int n;
        if (ray) n = Physics.RaycastAll(from, direction, sharedHits, length, mask, ignore);
        else if (checkCollider is SphereCollider s && Component.IsAlive(s))
        {
            var scale = Vector3.Abs(s.Transform.LossyScale);
            n = Physics.SphereCastAll(s.Transform.TransformPoint(s.Center), s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), direction, sharedHits, length, mask, ignore);
        }
        else if (checkCollider is BoxCollider b && Component.IsAlive(b))
        {
            var scale = Vector3.Abs(b.Transform.LossyScale);
            n = Physics.BoxCastAll(b.Transform.TransformPoint(b.Center), b.Size * scale * 0.5f, direction, sharedHits, b.Transform.Rotation, length, mask, ignore);
        }
        else n = Physics.SphereCastAll(from, size, direction, sharedHits, length, mask, ignore);
        n = Math.Min(n, sharedHits.Length);
        if (n > 1) CollisionUtils.Sort(sharedHits, 0, n, NearestFirst);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var h = sharedHits[i];
            var c = h.Collider;
            if (c == null || c.IsDestroyed) continue;
            if (ray && c.Object.Layer == Layers.WeaponLayer) continue;
            if (c.Transform == Transform || c.Transform.IsChildOf(Transform)) continue;
            if (BaseDamageChecker.IsBodyOf(c, Owner)) continue;
            // Passing through something, the shot meets it once (its next cast may start inside it).
            if (c == lastHitCollider) continue;
            found = h;
            any = true;
            break;
        }
        Array.Clear(sharedHits, 0, n);
        return any;
    }

    /// <summary>One hit: shields block, pierces count down, sounds, the spawned object, the last hit's end, then damage and push.</summary>
    void OnHit(RaycastHit hit)
    {
        var other = hit.Collider!;
        if (!spentByHits)
        {
            // What the hits of this launch use up, as it was set before the first of them.
            spentByHits = true;
            authoredSpawnOnHit = spawnOnHit;
            authoredAttackForce = attackForce;
            authoredPierces = numOfPierce;
        }
        lastHitCollider = other;
        int layer = other.Object.Layer;
        bool blocked = layer == Layers.ShieldLayer && !ignoreShield;
        // A shield takes half the force out of the shot for the rest of its flight.
        if (blocked) attackForce *= 0.5f;
        var point = hit.Distance == 0 ? CurrentPosition : hit.Point;
        if (numOfPierce < 1) used = true;
        numOfPierce--;
        bool last = used;
        bool ground = (Layers.SceneLayerMasks & (1 << layer)) != 0;

        if (ground) WeaponSoundManager.instance?.OnHitEvent(Object, hitGroundSound, 0);
        if (hitSound != null && Component.IsAlive(hitSound)) hitSound.Play();

        if (spawnOnHit != null)
        {
            SpawnOnHit(spawnOnHit, point, hit.Normal);
            spawnOnHit = null;
        }

        if (last)
        {
            MoveTo(point);
            if (stickOnHit) StickOnHit(hit);
            else if (layer == Layers.WeaponLayer) Bounce(hit.Normal);
            else if (!(stickOnGround && layer != Layers.GroundLayer)) StickToHit(hit);
            foreach (var t in trails) if (Component.IsAlive(t)) t.Emitting = false;
            if (animation?.CurrentClip is { } clip) animation.Play(clip);
            WeaponSoundManager.instance?.OnHitEvent(other);
        }
        else if (forceStickOnGround && layer == Layers.GroundLayer)
        {
            MoveTo(point);
            StickToHit(hit);
            used = true;
        }

        var forward = Transform.Forward;
        float s = forceScale;
        bool damaged = false;
        if (!blocked && other.GetComponent<BodyPart>() is { Owner: { } target } part && cacheHits.TryAdd(target.UniqueId, target))
        {
            if (!(SkillData != null && isTargetValid && !SkillData.IsTargetValid()))
            {
                float f = BaseDamageChecker.FriendFactor(Owner, target);
                s = forceScale * f * target.ForceScale;
                var push = forward * attackForce * s;
                // A loose shot (a strike's, a trap's) has no attack of its own: it deals what was added.
                float attack = Owner?.Attack ?? 0;
                float damage = f * ((AttackPower * attack + AttackAdd) * attackScale);
                target.OnHurt(Owner, damage, point, push, part);
                if (Owner != null && SkillData != null && SkillData.IsTriggerValid(SuperFireTrigger.Projectile) && GameWorld.Instance is { } world)
                    world.ApplyBuffsToTarget(Owner, SkillData, target, null);
                damaged = true;
            }
        }
        if (!blocked)
        {
            if (remove && !(damaged && !used)) HideProjectile();
            if (hit.Rigidbody is { } body && body.Mass > 0.5f) body.AddClampForce(forward * attackForce * s, ForceMode.Impulse);
        }
        if (last && destroyOnHit) Retire();
    }

    void SpawnOnHit(SceneObject template, Vector3 point, Vector3 normal)
    {
        if (!SceneObject.IsAlive(template)) return;
        var facing = inheritRotation && normal.LengthSquared() > 1e-12f ? MathX.LookRotation(normal) : Transform.Rotation;
        var spawned = template.Clone(point, facing);
        spawned.SetActive(true);
        if (spawned.GetComponent<Explosion>() is { } explosion)
        {
            if (Owner != null)
            {
                explosion.Owner = Owner;
                explosion.damage = Owner.Info != null ? Owner.Attack : 1;
            }
        }
        else SceneObject.Destroy(spawned, 2f);
    }

    void MoveTo(Vector3 point)
    {
        position = point;
        lastPos = point;
        if (rig != null) rig.Position = point;
        else Transform.Position = point;
    }

    /// <summary>Keeps the body's settings from before a hit changes them, for the next launch.</summary>
    void RememberKinematic()
    {
        if (madeDynamic || stuck || rig == null) return;
        kinematicBeforeSpend = rig.IsKinematic;
        dragBeforeStick = rig.Drag;
        angularDragBeforeStick = rig.AngularDrag;
    }

    /// <summary>Joins what it hit: its own collider turns on and a breakable fixed joint holds it to the hit body.</summary>
    void StickOnHit(RaycastHit hit)
    {
        var own = GetComponent<Collider>();
        if (own != null)
        {
            RememberColliders();
            own.Enabled = true;
        }
        if (hit.Rigidbody is not { } body || rig == null)
        {
            StickToHit(hit);
            return;
        }
        RememberKinematic();
        // A self-moved shot would hold the limb in the air: joined, it hangs on it as a loose body.
        if (rig.IsKinematic) { rig.IsKinematic = false; madeDynamic = true; }
        rig.Velocity = Vector3.Zero;
        stickJoint = Object.AddComponent<FixedJoint>();
        stickJoint.ConnectedBody = body;
        stickJoint.BreakForce = 3000;
        stickJoint.BreakTorque = 3000;
        rig.Drag = 2;
        rig.AngularDrag = 2;
    }

    /// <summary>Glances off a blade: a push along its heading mirrored on the hit normal.</summary>
    void Bounce(Vector3 normal)
    {
        if (rig == null) return;
        RememberKinematic();
        // Only a loose body can be knocked away.
        if (rig.IsKinematic) { rig.IsKinematic = false; rig.UseGravity = true; madeDynamic = true; }
        var n = MathX.SafeNormalize(normal);
        var reflected = Transform.Forward - 2 * Vector3.Dot(Transform.Forward, n) * n;
        rig.AddClampForce(reflected * attackForce, ForceMode.Impulse);
    }

    /// <summary>Stays where it hit: stopped, kinematic and carried by what it hit.</summary>
    void StickToHit(RaycastHit hit)
    {
        RememberKinematic();
        if (rig != null)
        {
            rig.IsKinematic = true;
            rig.Velocity = Vector3.Zero;
            rig.AngularVelocity = Vector3.Zero;
        }
        velocity = Vector3.Zero;
        var holder = hit.Rigidbody?.Transform ?? hit.Collider?.Transform;
        if (!stuck) parentBeforeStick = Transform.Parent;
        stuck = true;
        if (holder != null && SceneObject.IsAlive(holder.Object)) Transform.SetParent(holder, keepWorldPose: true);
    }

    void RememberColliders()
    {
        if (collidersChanged) return;
        collidersChanged = true;
        for (int i = 0; i < ownColliders.Length; i++) collidersEnabled[i] = Component.IsAlive(ownColliders[i]) && ownColliders[i].Enabled;
    }

    /// <summary>Renderers and colliders off, trails stop.</summary>
    public void HideProjectile()
    {
        hidden = true;
        RememberColliders();
        foreach (var r in renderers) if (r != null && !r.IsDestroyed) r.Enabled = false;
        foreach (var c in ownColliders) if (Component.IsAlive(c)) c.Enabled = false;
        foreach (var t in trails) if (Component.IsAlive(t)) t.Emitting = false;
    }

    /// <summary>The launch is over: back to the pool that handed it out, else destroyed.</summary>
    void Retire()
    {
        startup = false;
        var pool = GamePoolManager.Instance;
        if (pool.IsSpawned(Transform))
        {
            // Back in the pool loose and as it was made, so that whoever takes it next sets it up afresh.
            Refill();
            pool.Despawn(Transform, 0, true, null);
        }
        else SceneObject.Destroy(Object);
    }
}
