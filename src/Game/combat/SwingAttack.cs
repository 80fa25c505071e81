using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// The melee attack of ragdoll units. No animation: a path is laid out in the world (an arc for a
/// slash, a circle for a spin, a line for a stab) and for the length of the swing the holding hands
/// and the weapon are pulled toward a point travelling along it, as hard as the weapon's force curve
/// says at that moment. The weapon's own damage checker feels the blow land.
/// </summary>
public class SwingAttack : AttackBase
{
    const string Source = "SwingAttack";

    /// <summary>How a weapon swings.</summary>
    public enum SwingType
    {
        Swing = 0,
        Stab = 1,
        Rotate = 2,
    }

    /// <summary>A body pulled along with the hands (a flail's head, a cape), by the average hand pull times its multiplier.</summary>
    public sealed class AdditionalRigidbody
    {
        public Rigidbody? rig;
        public float multiplier = 1f;
    }

    /// <summary>One weapon the attack swings, with how it swings.</summary>
    public sealed class SwingWeapon
    {
        public SwingType swingType;

        /// <summary>Strength of the pull over one pass of the path (time in seconds, value a factor).</summary>
        public AnimationCurve forceCurve = new(new Keyframe(0.05f, 0.5f), new Keyframe(0.4f, 0.2f), new Keyframe(0.5f, 1f), new Keyframe(0.6f, 0f));

        /// <summary>The weapon's body.</summary>
        public Rigidbody? rig;

        /// <summary>Turns of the weapon's forward and up axes toward the swing's goal (0: none).</summary>
        public float forwardTorque, upTorque;
        public float backForce;

        /// <summary>A stab starts this far behind the force point and ends this far beyond the target, metres.</summary>
        public float backDist = 0.25f, frontDist = 0.5f;

        /// <summary>Largest angle (degrees) one turn works with; 0: no limit.</summary>
        public float maxStepAngle;
        public Joint? joint;

        /// <summary>Pull on each hand, scaled by the force curve and <see cref="handForceScale"/>.</summary>
        public float force = 15000f;
        public float handForceScale = 1f;

        /// <summary>Height added to both ends of a stab, metres.</summary>
        public float yTargetOffset;

        /// <summary>The weapon's "ForcePoint" and "BackPoint" children, found at the first frame.</summary>
        public Transform? forcePoint, backPoint;

        /// <summary>Seconds one swing lasts.</summary>
        public float swingTime = 0.6f;

        /// <summary>How far to a side (metres) the weapon must be for a sideways slash instead of a chop.</summary>
        public float slashDist = 1f;

        /// <summary>Share of the hand pull the weapon itself gets at its force point.</summary>
        public float weaponForceScale = 0.1f;
        public AdditionalRigidbody[] additionals = [];

        /// <summary>The swing's sound.</summary>
        public AudioClip? sound;

        /// <summary>Moves the whole path, in the unit's facing frame, metres.</summary>
        public Vector3 offset;

        /// <summary>Where the weapon is pulled at and measured from: the force point, or the body when it has none.</summary>
        public Vector3 ForcePosition => forcePoint != null && !forcePoint.Object.IsDestroyed ? forcePoint.Position : rig?.Position ?? Vector3.Zero;
    }

    /// <summary>Spawned once on the ground under the weapon when a swing ends.</summary>
    public SceneObject? spawnOnGround;

    /// <summary>Downward pull on the feet while swinging (acceleration, clamped to 100).</summary>
    public float attackHoldFeetForce = 100f;
    public bool isGroundHitSpawned;
    public HoldWeapon? holdWeapon;

    /// <summary>The weapon the next swing uses.</summary>
    public int currentWeaponIdx;

    /// <summary>Waypoints of the current path (slot 0 and the slot after the last repeat the ends).</summary>
    public readonly Vector3[] ways = new Vector3[100];

    /// <summary>The smoothed path.</summary>
    public readonly Vector3[] curvedPoints = new Vector3[600];

    /// <summary>Samples per waypoint span.</summary>
    public int granularity = 5;
    public SwingWeapon[] weapons = [];
    public Rigidbody? torso;

    /// <summary>Flips after every swing.</summary>
    public bool right = true;
    public bool punch, dissarmed, martialArts;

    // The holder whose grip the running swing lowered: a swing cut short must still give it back.
    Holder? loweredHolder;
    RagdollAnim? anim;
    bool toldNoWeapon;

    protected override void OnFirstFrame()
    {
        Handler = GetComponent<ActorHandler>() ?? Handler;
        anim = Handler?.anim;
        torso = anim?.torso;
        foreach (var w in weapons)
        {
            if (w?.rig == null) continue;
            w.forcePoint ??= w.rig.Transform.Find("ForcePoint");
            w.backPoint ??= w.rig.Transform.Find("BackPoint");
            if (w.forcePoint == null) Log.Warning(Source, $"{Name}: weapon {w.rig.Name} has no ForcePoint; it swings from its body");
            if (w.rig.GetComponent<Holder>() == null) Log.Warning(Source, $"{Name}: weapon {w.rig.Name} has no Holder; its swing pulls no hands");
        }
    }

    public override void AttackBegin()
    {
        base.AttackBegin();
        StopSwing();
        if (weapons.Length == 0 || weapons[Math.Clamp(currentWeaponIdx, 0, weapons.Length - 1)]?.rig is not { } rig || rig.IsDestroyed)
        {
            // Nothing to swing: the start still ends, so that the count comes down.
            if (!toldNoWeapon) Log.Warning(Source, $"{Name}: no weapon to swing");
            toldNoWeapon = true;
            AttackEnd();
            return;
        }
        int index = Math.Clamp(currentWeaponIdx, 0, weapons.Length - 1);
        var weapon = weapons[index];
        anim ??= Handler?.anim;
        switch (weapon.swingType)
        {
            case SwingType.Rotate:
                StartRoutine(DoRotation(weapon));
                break;
            case SwingType.Stab:
                StartRoutine(DoStab(weapon, StabTarget()));
                break;
            default:
                StartRoutine(DoSlash(weapon));
                break;
        }
        currentWeaponIdx = (index + 1) % weapons.Length;
    }

    public override void AttackEnd()
    {
        StopSwing();
        LowerAttackCounter();
    }

    public override void OnWasDropped() { }

    /// <summary>Knocked out of the fight's weapon use.</summary>
    public void Dissarm()
    {
        punch = true;
        dissarmed = true;
    }

    void StopSwing()
    {
        StopAllRoutines();
        if (loweredHolder != null)
        {
            if (!loweredHolder.IsDestroyed) loweredHolder.EnableHoldingFactor();
            loweredHolder = null;
        }
    }

    Vector3 StabTarget()
    {
        var h = Handler;
        if (h?.target is { } t && !t.Object.IsDestroyed) return t.Position;
        var from = h?.Forward is { } f && !f.Object.IsDestroyed ? f.Position : Transform.Position;
        float reach = h?.Owner?.CurrentAttackRadius ?? attackRadius;
        return from + (h?.MoveDir ?? Vector3.Zero) * (reach + 1f);
    }

    Transform FacingFrame => anim?.forward is { } f && !f.Object.IsDestroyed ? f : Transform;

    // ---- paths ----

    /// <summary>
    /// Smooths waypoints 1 … <paramref name="count"/> of <paramref name="points"/> into
    /// <paramref name="output"/>: slots 0 and count + 1 repeat the two ends, then granularity × (count
    /// + 2) spans are sampled. Returns the number of samples (one more than the spans).
    /// </summary>
    public int GetCurved(Vector3[] points, int count, Vector3[] output)
    {
        count = Math.Clamp(count, 1, points.Length - 2);
        points[0] = points[1];
        points[count + 1] = points[count];
        int n = Math.Max(1, granularity) * (count + 2);
        n = Math.Min(n, output.Length - 1);
        for (int i = 0; i <= n; i++) output[i] = GetPoint(points, count + 2, (float)i / n);
        return n + 1;
    }

    /// <summary>The uniform Catmull-Rom spline through the first <paramref name="m"/> points at t in [0, 1] (it runs from point 1 to point m − 2).</summary>
    public static Vector3 GetPoint(Vector3[] points, int m, float t)
    {
        if (m < 4) return points[Math.Clamp(m / 2, 0, Math.Max(0, m - 1))];
        float u = (m - 3) * Math.Clamp(t, 0f, 1f);
        int b = Math.Min((int)MathF.Floor(u), m - 4);
        float s = u - b;
        var p0 = points[b];
        var p1 = points[b + 1];
        var p2 = points[b + 2];
        var p3 = points[b + 3];
        return 0.5f * ((-p0 + 3f * p1 - 3f * p2 + p3) * (s * s * s) + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (s * s) + (-p0 + p2) * s + 2f * p1);
    }

    /// <summary>Editor aid: lines along a path.</summary>
    public static void DrawCurved(Vector3[] points, int count, Vector3 offset)
    {
        for (int i = 1; i < count; i++) Engine.Rendering.Draw3D.Line(points[i - 1] + offset, points[i] + offset, Engine.Rendering.Color.Red);
    }

    /// <summary>The slash's waypoints into <see cref="ways"/> from slot 1; returns how many.</summary>
    public int SlashWaypoints(SwingWeapon weapon, Vector3 position, Vector3 facingForward, Vector3 facingRight, Vector3? target)
    {
        var up = Vector3.UnitY;
        var d = target is { } t ? MathX.SafeNormalize(t - position) : Vector3.Zero;
        if (d == Vector3.Zero) d = facingForward;
        var side = -Vector3.Cross(d, up);
        float k = Vector3.Dot(weapon.ForcePosition - position, facingRight);
        if (k <= -weapon.slashDist)
        {
            ways[1] = position - 0.6f * side + 0.25f * up;
            ways[2] = position + 0.6f * d + 0.25f * up;
            ways[3] = position + 0.8f * side;
            return 3;
        }
        if (k >= weapon.slashDist)
        {
            ways[1] = position + 0.6f * side + 0.25f * up;
            ways[2] = position + 0.6f * d + 0.25f * up;
            ways[3] = position - 0.8f * side;
            return 3;
        }
        ways[1] = position - 0.1f * d + 0.6f * up;
        ways[2] = position + 0.6f * up;
        ways[3] = position + 0.6f * up + 0.6f * d;
        ways[4] = position + 0.8f * d;
        return 4;
    }

    static float Interval(SwingWeapon weapon) =>
        weapon.forceCurve.Length >= 2 && weapon.forceCurve.Duration > 0f ? weapon.forceCurve.Duration : 1f;

    IEnumerator DoSlash(SwingWeapon weapon)
    {
        var f = FacingFrame;
        var target = Handler?.target is { } t && !t.Object.IsDestroyed ? t.Position : (Vector3?)null;
        int count = SlashWaypoints(weapon, f.Position, f.Forward, f.Right, target);
        int samples = GetCurved(ways, count, curvedPoints);
        RaiseSwingSound(weapon);
        return DoCurved(weapon, curvedPoints, samples, Interval(weapon), weapon.swingTime, weapon.weaponForceScale, false);
    }

    IEnumerator DoRotation(SwingWeapon weapon)
    {
        var f = FacingFrame;
        var position = f.Position;
        float r = Vector3.Distance(position, weapon.ForcePosition);
        var flat = MathX.SafeNormalize(new Vector3(f.Forward.X, 0f, f.Forward.Z));
        for (int i = 0; i < 12; i++)
            ways[i + 1] = position + r * Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 30f * MathX.Deg2Rad));
        int samples = GetCurved(ways, 12, curvedPoints);
        return DoCurved(weapon, curvedPoints, samples, Interval(weapon), weapon.swingTime, weapon.weaponForceScale, false);
    }

    IEnumerator DoStab(SwingWeapon weapon, Vector3 targetPoint)
    {
        var up = Vector3.UnitY;
        var facing = Handler?.Forward is { } hf && !hf.Object.IsDestroyed ? hf : FacingFrame;
        var shift = facing.TransformDirection(weapon.offset) + up * weapon.yTargetOffset;
        var bodyForward = weapon.rig != null ? weapon.rig.Transform.Forward : facing.Forward;
        curvedPoints[0] = weapon.ForcePosition - bodyForward * weapon.backDist + shift;
        curvedPoints[1] = targetPoint + facing.Forward * weapon.frontDist + shift;
        return DoCurved(weapon, curvedPoints, 2, Interval(weapon), weapon.swingTime, weapon.weaponForceScale, false);
    }

    void RaiseSwingSound(SwingWeapon weapon) => WeaponSoundManager.instance?.OnSwingEvent(weapon);

    /// <summary>Sum of the distances between consecutive points of a path, metres.</summary>
    public static float PathLength(Vector3[] path, int count)
    {
        float length = 0f;
        for (int i = 1; i < count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }

    /// <summary>
    /// Walks <paramref name="advance"/> metres along the path from point <paramref name="index"/>:
    /// whole spans move the index on and add to <paramref name="travelled"/>; the rest of the advance
    /// lands part of the way along the next span. Past the last point a looping path starts again at
    /// point 0 and an open one stays on its last point. One step visits each point at most once, so
    /// spans of no length (a repeated point, a stab that starts on its target, a spin of radius 0)
    /// cannot keep it walking. Returns the goal.
    /// </summary>
    public static Vector3 WalkPath(Vector3[] path, int count, bool loops, ref int index, ref float travelled, float advance)
    {
        if (count <= 0) return Vector3.Zero;
        index = Math.Clamp(index, 0, count - 1);
        var goal = path[index];
        for (int visited = 0; visited < count; visited++)
        {
            int next = index + 1;
            if (next >= count)
            {
                if (!loops) break;
                next = 0;
            }
            float s = Vector3.Distance(path[index], path[next]);
            if (advance < s)
            {
                goal = MathX.MoveTowards(path[index], path[next], advance);
                break;
            }
            index = next;
            goal = path[next];
            travelled += s;
            advance -= s;
        }
        return goal;
    }

    /// <summary>The average of the hand pulls (zero with no hand holding yet).</summary>
    static Vector3 Average(Vector3 sum, int count) => count > 0 ? sum / count : Vector3.Zero;

    IEnumerator DoCurved(SwingWeapon weapon, Vector3[] path, int count, float interval, float duration, float weaponForceScale, bool weaponDirection)
    {
        isGroundHitSpawned = false;
        var f = FacingFrame;
        var origin = f.Position;
        var swingOffset = f.TransformDirection(weapon.offset);
        float curveTime = Interval(weapon);
        float pathLength = PathLength(path, count);
        var holder = weapon.rig?.GetComponent<Holder>();
        RaiseSwingSound(weapon);
        float forcePower = 1f;
        float attackDuration = duration;
        var attackMove = Vector3.Zero;
        if (Handler?.SkillData is { } skill && (skill.Trigger & SuperFireTrigger.Attack) != 0)
            ApplySkillToSwing(weapon, skill, ref forcePower, ref attackDuration, ref attackMove);
        attackMove = f.TransformDirection(attackMove);
        if (holder != null)
        {
            holder.DisableHoldingFactor();
            loweredHolder = holder;
        }
        int walkIndex = 0;
        float travelled = 0f;
        float totalDistance = attackDuration / interval * pathLength;
        bool loops = interval < attackDuration;
        float elapsed = 0f;
        var up = Vector3.UnitY;
        float dt = GameTime.FixedDelta;

        while (elapsed < attackDuration && Handler != null && Handler.Alive)
        {
            float cycle = MathF.Floor(elapsed / interval);
            float strength = CurveAt(weapon.forceCurve, (elapsed - cycle * interval) / interval * curveTime) * forcePower;
            float advance = MathF.Max(0f, elapsed / attackDuration * totalDistance - travelled);
            var goal = WalkPath(path, count, loops, ref walkIndex, ref travelled, advance) + attackMove + swingOffset;

            var sum = Vector3.Zero;
            int hands = 0;
            if (holder != null)
            {
                foreach (var hand in holder.HandRigs)
                {
                    if (hand == null || hand.IsDestroyed) continue;
                    var h = MathX.SafeNormalize(goal - hand.Position) * (strength * weapon.force * weapon.handForceScale);
                    hand.AddForce(h * dt, ForceMode.Acceleration);
                    sum += h;
                    hands++;
                }
            }
            var handPull = Average(sum, hands);
            if (weaponForceScale > 0f && weapon.rig != null)
            {
                var w = weaponDirection ? MathX.SafeNormalize(goal - weapon.ForcePosition) * (strength * weapon.force) : handPull;
                weapon.rig.AddForceAtPosition(w * (dt * weaponForceScale), weapon.ForcePosition, ForceMode.Acceleration);
            }
            if (weapon.rig != null)
            {
                var towardGoal = MathX.SafeNormalize(goal - origin);
                if (weapon.forwardTorque != 0f) TorqueTowards(weapon, towardGoal, weapon.rig.Transform.Forward, weapon.forwardTorque);
                if (weapon.upTorque != 0f) TorqueTowards(weapon, towardGoal, weapon.rig.Transform.Up, weapon.upTorque);
            }
            foreach (var extra in weapon.additionals)
                if (extra?.rig != null && !extra.rig.IsDestroyed) extra.rig.AddClampForce(handPull * (extra.multiplier * dt), ForceMode.Acceleration);
            if (Handler.Owner?.IsRider != true && attackHoldFeetForce != 0f) HoldFeet(-up * (attackHoldFeetForce * dt));

            yield return WaitForPhysicsStep.Instance;
            elapsed += dt;
        }

        if (holder != null && !holder.IsDestroyed) holder.EnableHoldingFactor();
        loweredHolder = null;
        if (spawnOnGround != null && !isGroundHitSpawned)
        {
            isGroundHitSpawned = true;
            var at = Quorin.GameHelper.AlignToGround(weapon.ForcePosition, 1f, 3f, Layers.GroundLayerMask);
            SceneObjectUtils.Instantiate(spawnOnGround, at, Quaternion.Identity, 0f);
        }
        if (Handler?.SkillData is { } strike && (strike.Trigger & SuperFireTrigger.HitGround) != 0)
        {
            attackDuration = weapon.swingTime;
            ApplySkillToSwing(weapon, strike, ref forcePower, ref attackDuration, ref attackMove);
        }
        right = !right;
        AttackEnd();
    }

    // A curve without keys pulls evenly.
    static float CurveAt(AnimationCurve curve, float time) => curve.Length > 0 ? curve.Evaluate(time) : 1f;

    void HoldFeet(Vector3 pull)
    {
        if (anim != null)
        {
            if (anim.leftFeet is { } l && !l.IsDestroyed) l.AddClampForce(pull, ForceMode.Acceleration);
            if (anim.rightFeet is { } r && !r.IsDestroyed) r.AddClampForce(pull, ForceMode.Acceleration);
            return;
        }
        if (Handler == null) return;
        foreach (var foot in Handler.Feets)
            if (foot != null && foot.Object.GetComponent<Rigidbody>() is { } body) body.AddClampForce(pull, ForceMode.Acceleration);
    }

    /// <summary>Turns the weapon's <paramref name="current"/> axis toward <paramref name="wanted"/> (angular acceleration, clamped to 100).</summary>
    public void TorqueTowards(SwingWeapon weapon, Vector3 wanted, Vector3 current, float strength)
    {
        if (weapon.rig == null) return;
        var t = HoldWeapon.TurnTorque(current, wanted, strength, weapon.maxStepAngle);
        weapon.rig.AddClampTorque(t * GameTime.FixedDelta, ForceMode.Acceleration);
    }

    // ---- special strikes ----

    /// <summary>
    /// A special strike riding on the swing: its effect is spawned where the strike says (at the
    /// unit, the weapon or the ground under it), its checkers take the strike, and the swing is made
    /// stronger, longer and moved as the strike says.
    /// </summary>
    void ApplySkillToSwing(SwingWeapon weapon, SuperFireData skill, ref float forcePower, ref float attackDuration, ref Vector3 attackMove)
    {
        var unit = Handler?.Owner;
        if (!string.IsNullOrEmpty(skill.AttackEffect) && unit != null && GameWorld.Instance is { } world)
        {
            var (position, rotation) = PlaceSkillEffect(weapon, skill, unit);
            var fx = world.SpawnEffect(skill.AttackEffect, position, rotation, 3f);
            if (fx != null)
            {
                world.AddEffectToActor(unit.UniqueId, fx);
                if (skill.IsScaleByArea) fx.Transform.LocalScale = new Vector3(skill.Area);
                foreach (var checker in fx.GetComponentsInChildren<BaseDamageChecker>(true))
                {
                    checker.Reset();
                    checker.Owner = unit;
                    checker.AttackPower = skill.AttackPower;
                    checker.Area = skill.Area;
                    checker.SkillData = skill.TargetRadius == SuperFireRadius.Input ? skill : null;
                }
                if (fx.GetComponent<AttackBase>() is { } attack)
                {
                    attack.Handler = Handler;
                    attack.SkillData = skill;
                    attack.AttackBegin();
                }
            }
        }
        if (Handler != null) Handler.SkillExecCount++;
        forcePower *= skill.AttackPower + skill.Attack;
        attackDuration = skill.AttackDuration;
        attackMove = skill.AttackMove;
    }

    (Vector3 Position, Quaternion Rotation) PlaceSkillEffect(SwingWeapon weapon, SuperFireData skill, Actor unit)
    {
        var f = FacingFrame;
        var body = weapon.rig?.Transform ?? f;
        switch (skill.PosType)
        {
            case SuperFirePosType.Weapon:
                return (body.Position + body.TransformDirection(skill.AttackOffset), body.Rotation);
            case SuperFirePosType.WeaponGround:
                var ground = Quorin.GameHelper.AlignToGround(weapon.ForcePosition, 1f, 3f, Layers.GroundLayerMask);
                return (ground + body.TransformDirection(skill.AttackOffset), Quaternion.Identity);
            default:
                return (unit.FeetPosition + f.TransformDirection(skill.AttackOffset), MathX.LookRotation(unit.Orientation));
        }
    }
}
