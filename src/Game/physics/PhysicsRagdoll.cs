using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game.Ragdoll;

/// <summary>
/// Turns an animated humanoid into a switchable physical ragdoll. Ragdolled, the physical bone tree
/// hangs under "ragdollRoot" and an empty copy of it with the same bone names stands where it was;
/// the animator, rebound, animates the copy. Connected, the animator runs and the body follows the
/// copy (the root bone by velocity, here, the other bones by their joints' drives through the
/// listeners); disconnected, the body is limp and the animator off.
/// </summary>
public sealed class PhysicsRagdoll : Behaviour, IActiveRagdoll
{
    // ---- settings (the template's) ----
    public bool _convertOnStart = true;
    public float _massReduction = 0.1f;
    public Rigidbody? _ragdollRigid;
    public ControllerMoveType _controllerMoveType = ControllerMoveType.Transform;
    public RigidbodyTurnoffType _rigidbodyTurnoffType = RigidbodyTurnoffType.IsKinimatic;
    public BoneConfiguration[] _boneConfigurations = [];
    public float _correctVelocity = 10f;
    public float _springVelocity = 100f;
    public float _springRate = 1f;
    public bool _isKinematic;

    // ---- run-time state ----
    ClipPlayer? _animator;
    Dictionary<Transform, Transform>? _tranToSkelet, _tranToRagdoll;
    // The physical bones in the order they were copied (pre-order from the root bone).
    readonly List<Transform> boneOrder = [];
    readonly List<Rigidbody> boneBodies = [];
    Transform? _skeletonObject, ragdollRootObject;
    FollowingLimb? _rootLimb;
    bool _ragdolled, _isConnected;
    Vector3 _prevPos, _velocity, _feetPos;
    bool prevPosTaken;
    float massReduction = 0.1f;

    public event Action? IsConnectedChanged;
    public event Action? IsRagdolledChanged;

    public bool IsCrawling { get; set; }
    public bool IsStanding { get; set; }

    public float SpringRate { get => _springRate; set => _springRate = value; }

    public bool IsKinematic { get => _isKinematic; set => SetKinematik(value); }

    public Rigidbody? RagdollRigid { get => _ragdollRigid; set => _ragdollRigid = value; }

    /// <summary>The root limb, while ragdolled.</summary>
    public FollowingLimb? RootLimb => _rootLimb;

    /// <summary>The root of the animated copy, while ragdolled.</summary>
    public Transform? SkeletonRoot => _skeletonObject;

    /// <summary>The body velocity measured at the last physics step (m/s).</summary>
    public Vector3 MeasuredVelocity => _velocity;

    /// <summary>Physical bone → copy bone, while ragdolled (empty otherwise).</summary>
    public IReadOnlyDictionary<Transform, Transform> RagdollToSkeleton => _tranToSkelet ?? Empty;

    /// <summary>Copy bone → physical bone, while ragdolled (empty otherwise).</summary>
    public IReadOnlyDictionary<Transform, Transform> SkeletonToRagdoll => _tranToRagdoll ?? Empty;

    static readonly Dictionary<Transform, Transform> Empty = [];

    public Vector3 BodyPosition => _rootLimb?.ragTransBone?.Position ?? Transform.Position;

    public Vector3 FeetPosition => _feetPos;

    // ---- moments ----

    protected override void OnCreated()
    {
        _animator = GetComponent<ClipPlayer>();
        massReduction = _massReduction;
        if (!float.IsFinite(massReduction) || massReduction <= 0f)
        {
            // A zero reduction would leave the root without mass and then divide by it.
            Log.Warning(Name, $"{Name}: mass reduction {_massReduction} is not a positive number; the root's mass is left as it is");
            massReduction = 1f;
        }
        SetRigidbodiesActive(false);
        IgnoreSelfCollisions(true);
        _feetPos = Transform.Position;
    }

    protected override void OnFirstFrame()
    {
        if (!_convertOnStart) return;
        IsRagdolled = true;
        IsConnected = true;
        SetRigidbodiesActive(!_isKinematic);
    }

    protected override void OnPhysicsStep()
    {
        if (!_ragdolled) return;
        SyncBonePoses();
        float dt = GameTime.FixedDelta;
        var p = BodyPosition;
        if (prevPosTaken && dt > 0f) _velocity = (p - _prevPos) / dt;
        _prevPos = p;
        prevPosTaken = true;
        _feetPos = MeanConfiguredCentre();
        if (_isConnected && !_isKinematic && _rootLimb?.ragRigidBone is { } root && !root.IsKinematic)
        {
            UpdateLimbFollow(_rootLimb, dt);
            root.Velocity = _rootLimb.velocity;
            root.AngularVelocity = _rootLimb.angularVelocity;
        }
    }

    protected override void OnFrame()
    {
        if (_ragdolled) SyncBonePoses();
    }

    // ---- the two switches ----

    public bool IsRagdolled
    {
        get => _ragdolled;
        set
        {
            if (_ragdolled == value) return;
            IsConnected = false;
            _ragdolled = value;
            if (value)
            {
                CreateRagdollHierarchy();
                SetRigidbodiesActive(true);
            }
            else
            {
                SetRigidbodiesActive(false);
                DestroyRagdollHierarchy();
            }
            NotifyRagdolledChanged();
        }
    }

    public bool IsConnected
    {
        get => _isConnected;
        set
        {
            if (!Object.ActiveInHierarchy) throw new InvalidOperationException("GameObject must be active");
            if (_isConnected == value) return;
            IsRagdolled = true;
            _isConnected = value;
            IsStanding = true;
            if (_animator != null) _animator.Enabled = value;
            ScaleRootMass(value);
            if (value) ResetLimbs();
            else if (_controllerMoveType != ControllerMoveType.Rigidbody && _rootLimb?.ragRigidBone is { } root && prevPosTaken)
            {
                // The root is itself moved by physics after the copy, so the velocity measured on it is
                // the one it has: the limp body keeps it (adding it again would throw the body twice as fast).
                root.Velocity = _velocity;
            }
            NotifyConnectedChanged();
        }
    }

    void ScaleRootMass(bool connecting)
    {
        var rb = _rootLimb?.ragRigidBone;
        if (rb == null) return;
        rb.Mass *= connecting ? massReduction : 1f / massReduction;
    }

    void NotifyRagdolledChanged()
    {
        foreach (var l in Listeners()) l.OnIsRagdolledChanged(_ragdolled);
        IsRagdolledChanged?.Invoke();
    }

    void NotifyConnectedChanged()
    {
        foreach (var l in Listeners()) l.OnIsConnectedChanged(_isConnected);
        IsConnectedChanged?.Invoke();
    }

    IRagdollBehaviour[] Listeners() => Object.GetComponents<IRagdollBehaviour>();

    // ---- building and taking down the copy ----

    void CreateRagdollHierarchy()
    {
        if (_ragdollRigid == null)
        {
            Log.Warning(Name, $"{Name} has no root bone body; it cannot become a ragdoll");
            return;
        }
        var bone = _ragdollRigid.Transform;
        var parent = bone.Parent;
        int at = bone.SiblingIndex;
        var copy = new SceneObject(bone.Name, parent).Transform;
        var rr = new SceneObject("ragdollRoot", parent).Transform;
        bone.SetParent(rr, keepWorldPose: false);
        copy.SetSiblingIndex(at);
        _skeletonObject = copy;
        ragdollRootObject = rr;
        BuildTransformMaps(bone, copy);
        FindRootLimb(rr);
        ApplyModifiedProperties();
        RebindAnimatorKeepingPose();
        prevPosTaken = false;
    }

    void BuildTransformMaps(Transform bone, Transform copy)
    {
        _tranToSkelet = [];
        _tranToRagdoll = [];
        boneOrder.Clear();
        boneBodies.Clear();
        CopyTree(bone, copy);
    }

    void CopyTree(Transform bone, Transform copy)
    {
        if (!bone.Object.ActiveSelf) return;
        _tranToSkelet![bone] = copy;
        _tranToRagdoll![copy] = bone;
        boneOrder.Add(bone);
        if (bone.Object.GetComponent<Rigidbody>() is { } rb) boneBodies.Add(rb);
        copy.SetLocalPositionAndRotation(bone.LocalPosition, bone.LocalRotation);
        copy.LocalScale = bone.LocalScale;
        for (int i = 0; i < bone.ChildCount; i++)
        {
            var child = bone.GetChild(i);
            if (!child.Object.ActiveSelf) continue;
            CopyTree(child, new SceneObject(child.Name, copy).Transform);
        }
    }

    void FindRootLimb(Transform rr)
    {
        foreach (var bone in boneOrder)
        {
            var rb = bone.Object.GetComponent<Rigidbody>();
            if (rb == null || bone.Object.GetComponent<Joint>() != null) continue;
            if (_ragdollRigid == null) _ragdollRigid = rb;
            else if (_ragdollRigid != rb) throw new InvalidOperationException("You must have only one rigid without joint attached. And it must be a root bone");
            _rootLimb = new FollowingLimb
            {
                sklTransRoot = Transform,
                ragTransRoot = rr,
                sklTransBone = _tranToSkelet![bone],
                ragTransBone = bone,
                ragRigidBone = rb,
            };
            return;
        }
    }

    public void ApplyModifiedProperties()
    {
        if (!_ragdolled || _boneConfigurations.Length == 0 || _rootLimb == null) return;
        _rootLimb.maxAngle = 0f;
        foreach (var c in _boneConfigurations)
        {
            if (c?.bone != null && c.bone == _rootLimb.ragRigidBone) _rootLimb.maxAngle = c.maxAngle;
            else Log.Warning(Name, "Incorrect bone configuration for " + (c?.bone != null ? c.bone.Name : "[null]"));
        }
    }

    void DestroyRagdollHierarchy()
    {
        if (_ragdollRigid != null && _skeletonObject != null)
        {
            var bone = _ragdollRigid.Transform;
            int at = _skeletonObject.SiblingIndex;
            bone.SetParent(_skeletonObject.Parent, keepWorldPose: false);
            bone.SetSiblingIndex(at);
            _skeletonObject.Object.Name = "For deletion";
            SceneObject.Destroy(_skeletonObject.Object);
        }
        if (ragdollRootObject != null) SceneObject.Destroy(ragdollRootObject.Object);
        RebindAnimatorKeepingPose();
        _tranToSkelet?.Clear();
        _tranToRagdoll?.Clear();
        _tranToSkelet = _tranToRagdoll = null;
        boneOrder.Clear();
        boneBodies.Clear();
        _skeletonObject = ragdollRootObject = null;
        _rootLimb = null;
    }

    /// <summary>Rebinds the animator to the tree as it is now, keeping every pose and where the clip was.</summary>
    void RebindAnimatorKeepingPose()
    {
        if (_animator == null) return;
        var poses = new List<(Transform T, Vector3 P, Quaternion R)>();
        Record(Transform, poses);
        _animator.Rebind();
        foreach (var (t, p, r) in poses) t.SetLocalPositionAndRotation(p, r);
    }

    static void Record(Transform t, List<(Transform, Vector3, Quaternion)> into)
    {
        foreach (var c in t.Children)
        {
            into.Add((c, c.LocalPosition, c.LocalRotation));
            Record(c, into);
        }
    }

    // ---- bodies ----

    void SetRigidbodiesActive(bool active)
    {
        if (_ragdollRigid == null) return;
        foreach (var rb in _ragdollRigid.Object.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (rb.Transform == Transform) continue;
            switch (_rigidbodyTurnoffType)
            {
                case RigidbodyTurnoffType.IsKinimatic: rb.IsKinematic = !active; break;
                case RigidbodyTurnoffType.DetectCollisions: SetDetectCollisions(rb, active); break;
                case RigidbodyTurnoffType.Full: rb.IsKinematic = !active; SetDetectCollisions(rb, active); break;
                default: throw new InvalidOperationException($"{Name}: unknown way of switching bodies off: {_rigidbodyTurnoffType}");
            }
        }
    }

    // A body without collision detection: its own colliders leave the world.
    static void SetDetectCollisions(Rigidbody rb, bool detect)
    {
        foreach (var c in rb.Object.GetComponents<Collider>()) c.Enabled = detect;
    }

    void IgnoreSelfCollisions(bool ignore)
    {
        var own = GetComponent<Collider>();
        if (own == null) return;
        foreach (var c in Object.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c == own) continue;
            Physics.IgnoreCollision(c, own, ignore);
            c.IsTrigger = !ignore;
        }
    }

    public void SetKinematik(bool kinematic)
    {
        _isKinematic = kinematic;
        SetRigidbodiesActive(!kinematic);
    }

    /// <summary>
    /// The physics writes each body's pose in no particular order; a bone written before its parent
    /// would be carried off by the parent's move. This puts every live bone where its body is, parents first.
    /// </summary>
    void SyncBonePoses()
    {
        foreach (var rb in boneBodies)
            if (Component.IsAlive(rb) && !rb.IsKinematic) rb.Transform.SetPositionAndRotation(rb.Position, rb.Rotation);
    }

    Vector3 MeanConfiguredCentre()
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var c in _boneConfigurations)
        {
            if (c?.bone == null || !Component.IsAlive(c.bone)) continue;
            sum += c.bone.WorldCenterOfMass;
            n++;
        }
        // No configured bone: the character's own place rather than 0/0.
        return n > 0 ? sum / n : Transform.Position;
    }

    // ---- following the copy ----

    public void ResetLimbs()
    {
        var lp = Transform.LocalPosition;
        var lr = Transform.LocalRotation;
        if (_animator?.CurrentClip is { } clip) _animator.Sample(clip.Name, _animator.Time);
        Transform.SetLocalPositionAndRotation(lp, lr);
        if (_rootLimb != null)
        {
            _rootLimb.measured = false;
            UpdateLimbFollow(_rootLimb, GameTime.Delta);
        }
    }

    /// <summary>Works out the velocities that bring the limb's body after its copy bone over <paramref name="dt"/> seconds.</summary>
    public void UpdateLimbFollow(FollowingLimb limb, float dt)
    {
        if (limb.sklTransBone == null || limb.ragTransBone == null || limb.ragRigidBone == null) return;
        // Still time: nothing to follow, and no division by it.
        if (!(dt > 0f)) return;
        var rb = limb.ragRigidBone;
        var origin = _controllerMoveType == ControllerMoveType.Transform ? Transform.Position : Vector3.Zero;
        var com = rb.CenterOfMass;
        var skl = limb.sklTransBone;
        var rag = limb.ragTransBone;
        var sklRot = skl.Rotation;
        var ragRot = rb.Rotation;
        var s = skl.Position + Vector3.Transform(com, sklRot) - origin;
        var r = rb.Position + Vector3.Transform(com, ragRot) - origin;
        if (!limb.measured)
        {
            // The first follow starts from the copy's place, not from the world's origin.
            limb.prevPos = s;
            limb.prevRot = sklRot;
            limb.measured = true;
        }

        var move = s - limb.prevPos;
        var error = ClampLength(s - r, _correctVelocity);
        var v = Vector3.Lerp(move, error, Clamp01(_correctVelocity * dt));
        limb.prevPos = s;
        float spring = Clamp01(_springVelocity * _springRate * dt);
        limb.velocity = Vector3.Lerp(rb.Velocity, v / dt, spring);

        // The copy's own turn since the last follow (the same sense as its move above).
        var turn = Quaternion.Normalize(sklRot * Quaternion.Conjugate(limb.prevRot));
        var err = Quaternion.Normalize(sklRot * Quaternion.Conjugate(ragRot));
        limb.prevRot = sklRot;
        limb.limitRotation = Quaternion.Identity;
        if (limb.maxAngle > 0f && limb.maxAngle < 359f)
        {
            ToAngleAxis(err, out float angle, out var axis);
            if (MathF.Abs(angle) > limb.maxAngle)
            {
                limb.limitRotation = Quaternion.CreateFromAxisAngle(axis, (angle - limb.maxAngle * MathF.Sign(angle)) * MathX.Deg2Rad);
                err = Quaternion.Normalize(err * Quaternion.Conjugate(limb.limitRotation));
            }
        }
        var q = ConfigurableJointExtensions.Lerp(turn, err, Clamp01(_correctVelocity * dt));
        ToAngleAxis(q, out float a, out var ax);
        var w = ax * (a * 0.017453292f / dt);
        if (float.IsNaN(w.X))
        {
            Log.Warning(Name, $"{ax} _ {a}");
            w = Vector3.Zero;
        }
        limb.angularVelocity = Vector3.Lerp(rb.AngularVelocity, w, spring);
    }

    /// <summary>A rotation as an angle in (−180, 180] degrees about a unit axis; the up axis below 1 degree.</summary>
    public static void ToAngleAxis(Quaternion q, out float angle, out Vector3 axis)
    {
        q = ConfigurableJointExtensions.Normal(q);
        float w = Math.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w) * MathX.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        axis = s > 1e-6f ? new Vector3(q.X, q.Y, q.Z) / s : Vector3.UnitY;
        angle %= 360f;
        if (angle > 180f) angle -= 360f;
        if (MathF.Abs(angle) < 1f) axis = Vector3.UnitY;
    }

    static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);

    static Vector3 ClampLength(Vector3 v, float max)
    {
        float l = v.Length();
        return l > max && l > 0f ? v * (max / l) : v;
    }

    // ---- lookups ----

    public Transform GetRagdollTransform(Transform skeletonBone) => Lookup(_tranToRagdoll, skeletonBone);

    public Transform GetSkeletonTransform(Transform ragdollBone) => Lookup(_tranToSkelet, ragdollBone);

    Transform Lookup(Dictionary<Transform, Transform>? map, Transform key)
    {
        if (!_ragdolled || map == null) throw new InvalidOperationException("Ragdoll must be ragdolled");
        if (!map.TryGetValue(key, out var v)) throw new KeyNotFoundException("Key '" + key + "' not found");
        return v;
    }

    /// <summary>
    /// The set-up check of the root bone body: set, not on the character itself, and the top-most
    /// body (only body-free objects between it and the character).
    /// </summary>
    public void ValidateRagdollRigid()
    {
        if (_ragdollRigid == null) throw new ArgumentNullException(nameof(_ragdollRigid), "'Ragdoll Rigid' must have value");
        if (_ragdollRigid.Transform == Transform) throw new ArgumentException("'Ragdoll Rigid' cannot be on the character object");
        for (var t = _ragdollRigid.Transform.Parent; t != null && t != Transform; t = t.Parent)
            if (t.Object.GetComponent<Rigidbody>() != null) throw new ArgumentException("'Ragdoll Rigid' have to be set to the top most Rigidbody object");
    }
}
