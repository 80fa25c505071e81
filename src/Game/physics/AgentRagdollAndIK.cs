using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;

namespace Game.Utils;

/// <summary>
/// The ragdoll-and-balance bridge of an animated unit on a switchable ragdoll: it tells the unit when
/// the body loses its balance (<see cref="Actor.ToFaint"/>), gets a fainted unit up once it has lain
/// long enough, lets a dead unit go limp, and keeps the animated feet on uneven ground (a ray under
/// each foot, the body lowered to the lower foot, each foot placed and tilted onto its ground point).
/// </summary>
public class AgentRagdollAndIK : Behaviour
{
    // ---- settings (metres, seconds) ----
    public float _castOffset = 0.5f;
    public float _footOffset = -0.11f;
    public float _footUpperLimit = 0.4f;
    public float _footLowerLimit = 0.4f;
    public float _heightLowerLimit = -0.16f;
    public float _footWeightDistance = 0.05f;
    public float _correctionUpDownSpeed = 10f;
    public float GetUpDelay = 2f;
    public float IkDelay = 0.1f;

    // ---- links (the same object's) ----
    ClipPlayer? _animator;
    HumanoidAvatar? _avatar;
    IActiveRagdoll? _ragdoll;
    IRagdollBalancer? _balancer;
    public Actor? Actor;

    // ---- state ----
    float _heightOffsetCorrection;
    readonly FootHitResult _leftFootHit = new(), _rightFootHit = new();
    float _groundTime;
    RaycastHit hitResult;
    double _startupTime;

    /// <summary>Shared by every agent, used only within one cast.</summary>
    static readonly RaycastHit[] hitResults = new RaycastHit[256];

    // The animated bones the last foot pass moved, and their poses before it: put back before the
    // clip poses the copy again, so that the feet are placed afresh each frame instead of piling up.
    readonly Transform?[] ikBones = new Transform?[7];
    readonly Vector3[] ikPositions = new Vector3[7];
    readonly Quaternion[] ikRotations = new Quaternion[7];
    bool ikApplied;

    public IRagdollBalancer? Balancer => _balancer;

    public bool IsStanding => _ragdoll?.IsStanding ?? false;

    public Vector3 BodyPosition => _ragdoll?.RagdollRigid is { } rb ? rb.WorldCenterOfMass : Transform.Position;

    public FootHitResult LeftFoot => _leftFootHit;

    public FootHitResult RightFoot => _rightFootHit;

    /// <summary>How far (metres) the animated body is lowered now.</summary>
    public float HeightOffsetCorrection => _heightOffsetCorrection;

    /// <summary>Seconds the ragdoll has lain disconnected.</summary>
    public float GroundTime => _groundTime;

    protected override void OnCreated()
    {
        _animator = GetComponent<ClipPlayer>();
        _avatar = GetComponent<HumanoidAvatar>();
        _ragdoll = GetComponent<IActiveRagdoll>();
        _balancer = GetComponent<IRagdollBalancer>();
        Actor ??= GetComponent<Actor>();
        _startupTime = GameTime.SinceStart;
        if (Actor != null && Actor.IsCrawling && _ragdoll != null) _ragdoll.IsCrawling = true;
    }

    // ---- pass-throughs ----

    /// <summary>Lets the body go limp.</summary>
    public void ToPuppet()
    {
        if (_ragdoll == null) return;
        _ragdoll.IsConnected = false;
        _ragdoll.IsStanding = false;
        if (_ragdoll.IsKinematic) _ragdoll.SetKinematik(false);
    }

    public void SetKinematik(bool kinematic) => _ragdoll?.SetKinematik(kinematic);

    /// <summary>The physical bone of a humanoid bone (the ragdoll must be ragdolled).</summary>
    public Transform? GetBone(HumanBone bone)
    {
        var t = _avatar?.GetBoneTransform(bone);
        return t == null || _ragdoll == null ? null : _ragdoll.GetRagdollTransform(t);
    }

    // ---- every frame ----

    protected override void OnFrame() => UndoFootPass();

    protected override void OnLateFrame()
    {
        FootPass();
        BalanceAndState();
    }

    void BalanceAndState()
    {
        if (_ragdoll == null) return;
        if (_ragdoll.IsConnected)
        {
            if (_balancer == null) return;
            float v = _balancer.BalanceVelocity.Length();
            if (Actor != null && Actor.IsAliving)
            {
                if (Actor.IsSpawning) return;
                if (_ragdoll.IsStanding && _ragdoll.IsRagdolled)
                {
                    float limit = _balancer.BalanceVelocityThreshold * (_ragdoll.IsCrawling ? 2f : 1f);
                    if (_balancer.PoseError >= _balancer.PoseErrorThreshold || v > limit)
                    {
                        Actor.ToFaint();
                        // Fainting lets the body fall: it lies limp until it gets up.
                        if (Actor.ActorState == ActorState.Faint) ToPuppet();
                        return;
                    }
                }
                if (Actor.ActorState == ActorState.GetUp && _ragdoll.IsStanding)
                {
                    Actor.ToState(ActorState.Idle);
                    if (GameWorld.Instance is { IsBattleStarted: true }) Actor.ToState(AIState.Investigate);
                }
                return;
            }
            if (Actor != null && SceneObject.IsAlive(Actor.Object)) _ragdoll.IsConnected = false;
            return;
        }
        if (Actor != null && Actor.ActorState == ActorState.Faint && _groundTime >= GetUpDelay && _ragdoll.IsRagdolled)
        {
            Actor.ToState(ActorState.GetUp);
            _ragdoll.IsConnected = true;
        }
    }

    // ---- every physics step ----

    protected override void OnPhysicsStep()
    {
        if (_ragdoll == null || !_ragdoll.IsRagdolled) return;
        _groundTime = _ragdoll.IsConnected ? 0f : _groundTime + GameTime.FixedDelta;
        if (!_ragdoll.IsConnected) return;
        CastFoot(_leftFootHit);
        CastFoot(_rightFootHit);
    }

    void CastFoot(FootHitResult foot)
    {
        // Until a foot pass has said where the foot is, there is nowhere to look (not the world's origin).
        if (!foot.HasOrigin) return;
        var origin = new Vector3(foot.StepOrigPosition.X, Transform.Position.Y + _footUpperLimit + _castOffset, foot.StepOrigPosition.Z);
        var direction = -Vector3.UnitY * (_castOffset + _footUpperLimit + _footLowerLimit);
        foot.Success = RaycastGround(origin, direction);
        if (!foot.Success) return;
        foot.HitPosition = hitResult.Point;
        foot.Normal = hitResult.Normal;
    }

    /// <summary>The nearest scene hit along the ray that is not this agent's own; false when there is none.</summary>
    bool RaycastGround(Vector3 origin, Vector3 direction)
    {
        float length = direction.Length();
        if (!(length > 0f)) return false;
        int n = Physics.RaycastAll(origin, direction / length, hitResults, length, Layers.SceneLayerMasks, QueryTriggerInteraction.Ignore);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            var t = hitResults[i].Transform;
            if (t != null && t.IsChildOf(Transform)) continue;
            if (best < 0 || hitResults[i].Distance < hitResults[best].Distance) best = i;
        }
        if (best < 0) return false;
        hitResult = hitResults[best];
        return true;
    }

    // ---- feet on the ground (the animated copy) ----

    void FootPass()
    {
        if (_ragdoll == null || !_ragdoll.IsRagdolled || _animator == null || !_animator.Enabled || _ragdoll.IsKinematic || _avatar == null) return;
        if (GameTime.SinceStart - _startupTime <= IkDelay) return;
        var hips = _avatar.GetBoneTransform(HumanBone.Hips);
        var lUpper = _avatar.GetBoneTransform(HumanBone.LeftUpperLeg);
        var lLower = _avatar.GetBoneTransform(HumanBone.LeftLowerLeg);
        var lFoot = _avatar.GetBoneTransform(HumanBone.LeftFoot);
        var rUpper = _avatar.GetBoneTransform(HumanBone.RightUpperLeg);
        var rLower = _avatar.GetBoneTransform(HumanBone.RightLowerLeg);
        var rFoot = _avatar.GetBoneTransform(HumanBone.RightFoot);
        if (hips == null || lUpper == null || lLower == null || lFoot == null || rUpper == null || rLower == null || rFoot == null) return;

        float dt = GameTime.FrameDelta;
        float target = 0f;
        if (_leftFootHit.Success && _rightFootHit.Success)
        {
            float lower = MathF.Min(_leftFootHit.HitPosition.Y + _leftFootHit.FootHeightCorrection, _rightFootHit.HitPosition.Y + _rightFootHit.FootHeightCorrection);
            target = MathF.Max(lower - Transform.Position.Y, _heightLowerLimit);
        }
        _heightOffsetCorrection = MathX.Lerp(_heightOffsetCorrection, target, _correctionUpDownSpeed * dt);

        // Where the animation puts the feet, before the body is lowered.
        var leftAt = lFoot.Position;
        var rightAt = rFoot.Position;
        Keep(0, hips); Keep(1, lUpper); Keep(2, lLower); Keep(3, lFoot); Keep(4, rUpper); Keep(5, rLower); Keep(6, rFoot);
        ikApplied = true;
        hips.Position += Vector3.UnitY * _heightOffsetCorrection;
        ApplyFootIK(lUpper, lLower, lFoot, leftAt, _leftFootHit, dt);
        ApplyFootIK(rUpper, rLower, rFoot, rightAt, _rightFootHit, dt);
    }

    void ApplyFootIK(Transform upper, Transform lower, Transform foot, Vector3 animatedAt, FootHitResult hit, float dt)
    {
        var tilt = hit.Success ? MathX.FromToRotation(Vector3.UnitY, hit.Normal) : Quaternion.Identity;
        var off = Vector3.Transform(new Vector3(0f, _footOffset, 0f), tilt);
        hit.StepOrigPosition = animatedAt + off;
        hit.HasOrigin = true;
        hit.FootHeightCorrection = _footOffset - off.Y;
        var lowered = hit.StepOrigPosition + Vector3.UnitY * _heightOffsetCorrection;
        if (!hit.Success) return;

        float w = hit.HitPosition.Y > lowered.Y ? 1f : FootWeight(hit.HitPosition.Y - lowered.Y, _footWeightDistance);
        float t = Math.Clamp(_correctionUpDownSpeed * dt, 0f, 1f);
        hit.PosDiff = Vector3.Lerp(hit.PosDiff, hit.HitPosition - lowered, t);
        hit.RotDiff = ConfigurableJointExtensions.Lerp(hit.RotDiff, tilt, t);
        LimbIK.Solve(upper, lower, foot, lowered + hit.PosDiff - off, w, hit.RotDiff * Transform.Rotation, w, Transform.Forward);
    }

    /// <summary>A foot's weight for a ground point <paramref name="below"/> metres under the lowered foot (negative: under it): 1 at it, 0 a band lower.</summary>
    public static float FootWeight(float below, float band) =>
        band > 0f ? Math.Clamp((below + band) / band, 0f, 1f) : below >= 0f ? 1f : 0f;

    void Keep(int i, Transform t)
    {
        ikBones[i] = t;
        ikPositions[i] = t.LocalPosition;
        ikRotations[i] = t.LocalRotation;
    }

    void UndoFootPass()
    {
        if (!ikApplied) return;
        ikApplied = false;
        for (int i = 0; i < ikBones.Length; i++)
        {
            var t = ikBones[i];
            if (t != null && !t.Object.IsDestroyed) t.SetLocalPositionAndRotation(ikPositions[i], ikRotations[i]);
            ikBones[i] = null;
        }
    }
}

/// <summary>What one foot's ground ray found and how its placement is smoothed.</summary>
public sealed class FootHitResult
{
    public bool Success;
    public Vector3 StepOrigPosition;
    public Vector3 HitPosition;
    public Vector3 Normal = Vector3.UnitY;
    public float FootHeightCorrection;
    /// <summary>Smoothed position correction (metres, world).</summary>
    public Vector3 PosDiff;
    /// <summary>Smoothed tilt onto the ground.</summary>
    public Quaternion RotDiff = Quaternion.Identity;
    /// <summary>Set once a foot pass has placed <see cref="StepOrigPosition"/>.</summary>
    public bool HasOrigin;
}

/// <summary>A balance monitor: how fast the body drifts from its animation and how far its pose strays.</summary>
public interface IRagdollBalancer
{
    Vector3 BalanceVelocity { get; }
    float BalanceVelocityThreshold { get; set; }
    float PoseError { get; }
    float PoseErrorThreshold { get; }
}
