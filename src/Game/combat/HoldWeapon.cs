using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The hands of a ragdoll unit and what they hold: each hand reaches for its object, is joined to it
/// by a joint once it is there, and from then on the object is pushed and turned toward its held
/// pose, placed in the frame of the unit's centre of mass. The object stays kinematic (still) until
/// every hand that holds it has joined it. Death lets go of everything.
/// </summary>
public class HoldWeapon : BatchBehaviour
{
    /// <summary>What one hand holds.</summary>
    public enum HandActivity
    {
        NotHolding = 0,
        HoldingRightObject = 1,
        HoldingLeftObject = 2,
    }

    /// <summary>A hand.</summary>
    public enum HandType
    {
        None = 0,
        Right = 1,
        Left = 2,
    }

    public Holder? rightObject, leftObject;
    public HandActivity rightHandActivity, leftHandActivity;

    /// <summary>The hands' rotation (Euler degrees) and offset (metres) against their grip point.</summary>
    public Vector3 leftRotation, leftOffset, rightRotation, rightOffset;
    public bool simpleAttach;

    /// <summary>Fist markers: when set, they give the hands' rotation and offset.</summary>
    public Transform? leftFist, rightFist;

    /// <summary>The unit's effect point "ef_03".</summary>
    public Transform? EffectPoint;

    /// <summary>Curl the fingers round the grip once a hand holds.</summary>
    public bool keepFist = true;

    /// <summary>What each hand takes up again when the unit leaves its mount (NotHolding: nothing changes).</summary>
    public HandActivity UnbindCarrierRightHandActivity, UnbindCarrierLeftHandActivity;

    public HandType mainHandType;
    public Rigidbody? rightHand, leftHand;
    public Transform? rightHandTransform, leftHandTransform;

    /// <summary>The joints between the hands and what they hold; none until a hand has grabbed.</summary>
    public ConfigurableJoint? rightHandJoint, leftHandJoint;

    public ActorHandler? handler;
    public RagdollAnim? anim;
    public ConfigurableJoint? leftElbowJoint, rightElbowJoint, leftArmJoint, rightArmJoint;
    public Quaternion leftElbowRest = Quaternion.Identity, rightElbowRest = Quaternion.Identity,
        leftArmRest = Quaternion.Identity, rightArmRest = Quaternion.Identity;
    public Vector3 usedForwardDirection, currentForce, currentTorque, currentTorqueUp;

    /// <summary>Stiffness factors of the pull and the turn; they grow toward 60 and 150 over the first seconds.</summary>
    public float forceSpeed = 5f, torqueSpeed = 15f;
    public HandActivity initRightHandActivity, initLeftHandActivity;

    /// <summary>How fast a reaching hand moves (metres per second; grows toward 50).</summary>
    public float handForce = 3f;
    public Vector3 offset;

    protected override void OnCreated()
    {
        initRightHandActivity = rightHandActivity;
        initLeftHandActivity = leftHandActivity;
        if (EffectPoint == null && (rightObject ?? leftObject) is { } held)
            EffectPoint = held.effectPoint != null ? held.effectPoint : held.Transform;
    }

    protected override void OnEnabled() => RegisterBatch<HoldWeapon>();

    protected override void OnDisabled() => UnregisterBatch<HoldWeapon>();

    protected override void OnFirstFrame()
    {
        anim ??= GetComponent<RagdollAnim>();
        handler ??= GetComponent<ActorHandler>();
        // The hands are the lower arms of the soldier unless the template names others.
        rightHandTransform = handler?.RightHand ?? anim?.rightElbow?.Transform;
        leftHandTransform = handler?.LeftHand ?? anim?.leftElbow?.Transform;
        rightHand ??= rightHandTransform?.Object.GetComponent<Rigidbody>();
        leftHand ??= leftHandTransform?.Object.GetComponent<Rigidbody>();
        mainHandType = MainHandOf(rightHandActivity, leftHandActivity, rightObject != null);

        if (anim != null)
        {
            anim.EnsureCreated();
            leftElbowJoint ??= anim.leftElbowJoint;
            rightElbowJoint ??= anim.rightElbowJoint;
            leftArmJoint ??= anim.leftArmJoint;
            rightArmJoint ??= anim.rightArmJoint;
        }
        leftElbowRest = RestOf(leftElbowJoint);
        rightElbowRest = RestOf(rightElbowJoint);
        leftArmRest = RestOf(leftArmJoint);
        rightArmRest = RestOf(rightArmJoint);

        foreach (var held in (ReadOnlySpan<Holder?>)[rightObject, leftObject])
        {
            if (held == null) continue;
            ActorUtils.IgnoreWeaponCollison(handler, held);
            if (held.rig != null) held.rig.IsKinematic = true;
        }
        if (leftFist != null)
        {
            leftRotation = MathX.ToEulerDegrees(leftFist.LocalRotation);
            leftOffset = leftFist.LocalPosition * leftFist.LossyScale;
        }
        if (rightFist != null)
        {
            rightRotation = MathX.ToEulerDegrees(rightFist.LocalRotation);
            rightOffset = rightFist.LocalPosition * rightFist.LossyScale;
        }
    }

    /// <summary>The hand that leads: with both hands on one thing the right (when there is a right object), else the one that holds.</summary>
    public static HandType MainHandOf(HandActivity right, HandActivity left, bool hasRightObject)
    {
        if (right == left) return hasRightObject ? HandType.Right : HandType.Left;
        if (right == HandActivity.NotHolding) return HandType.Left;
        if (left == HandActivity.NotHolding) return HandType.Right;
        return HandType.None;
    }

    // The limbs live at the scene's root: the rest pose of a joint is its body's rotation against the body it hangs from.
    static Quaternion RestOf(ConfigurableJoint? joint)
    {
        if (joint == null) return Quaternion.Identity;
        var body = joint.Transform.Rotation;
        var parent = joint.ConnectedBody?.Rotation ?? joint.Transform.Parent?.Rotation ?? Quaternion.Identity;
        return ConfigurableJointExtensions.Normal(Quaternion.Inverse(parent) * body);
    }

    // ---- letting go ----

    /// <summary>Both hands let go: what they held falls freely.</summary>
    public void LetGoOfAll()
    {
        // A one-handed unit has only one object, and an object need not have a body: each is checked.
        Drop(rightObject);
        if (leftObject != rightObject) Drop(leftObject);
        rightHandActivity = leftHandActivity = HandActivity.NotHolding;
        rightObject = leftObject = null;
        DestroyJoint(ref rightHandJoint);
        DestroyJoint(ref leftHandJoint);
    }

    /// <summary>The left hand lets go of the left object.</summary>
    public void LetGoOfLeftHandle()
    {
        Drop(leftObject);
        leftHandActivity = HandActivity.NotHolding;
        leftObject = null;
        DestroyJoint(ref leftHandJoint);
    }

    /// <summary>The right hand lets go of the right object.</summary>
    public void LetGoOfRightHandle()
    {
        Drop(rightObject);
        rightHandActivity = HandActivity.NotHolding;
        rightObject = null;
        DestroyJoint(ref rightHandJoint);
    }

    static void Drop(Holder? held)
    {
        if (held == null || held.IsDestroyed) return;
        if (held.Object.ActiveInHierarchy) held.WasDropped();
        if (held.rig != null && !held.rig.IsDestroyed) held.rig.IsKinematic = false;
    }

    static void DestroyJoint(ref ConfigurableJoint? joint)
    {
        if (joint != null && !joint.IsDestroyed) SceneObject.Destroy(joint);
        joint = null;
    }

    /// <summary>The unit died: whatever a hand has hold of is dropped.</summary>
    public void CancelGrab()
    {
        if (rightHandJoint != null || leftHandJoint != null) LetGoOfAll();
    }

    /// <summary>The unit mounts: a hand that only helped hold the other hand's object lets go (it holds the reins).</summary>
    public void OnBindCarrier()
    {
        if (rightHandActivity != leftHandActivity) return;
        if (rightHandActivity == HandActivity.HoldingLeftObject && initRightHandActivity != HandActivity.HoldingLeftObject
            && UnbindCarrierRightHandActivity != HandActivity.NotHolding)
            LetGoOfRightHandle();
        else if (rightHandActivity == HandActivity.HoldingRightObject && initLeftHandActivity != HandActivity.HoldingRightObject
            && UnbindCarrierLeftHandActivity != HandActivity.NotHolding)
            LetGoOfLeftHandle();
    }

    /// <summary>The unit leaves its mount: each hand with a set activity takes it up, and so reaches again.</summary>
    public void OnUnbindCarrier()
    {
        if (UnbindCarrierLeftHandActivity != HandActivity.NotHolding && UnbindCarrierLeftHandActivity != leftHandActivity)
            leftHandActivity = UnbindCarrierLeftHandActivity;
        if (UnbindCarrierRightHandActivity != HandActivity.NotHolding && UnbindCarrierRightHandActivity != rightHandActivity)
            rightHandActivity = UnbindCarrierRightHandActivity;
    }

    // ---- every physics step ----

    public override void OnFixedUpdate()
    {
        if (handler == null || !handler.Alive || anim == null || !(anim.isRiding || anim.grounded)) return;
        if (!handler.IsAttacking)
        {
            var forRight = rightObject ?? leftObject;
            var forLeft = leftObject ?? rightObject;
            if (forRight != null)
            {
                UpdateElbow(rightElbowJoint, rightElbowRest, forRight.holdData.rightElbowAngles, forRight);
                UpdateArm(rightArmJoint, rightArmRest, forRight.holdData.rightArmAngles, forRight);
            }
            if (forLeft != null)
            {
                UpdateElbow(leftElbowJoint, leftElbowRest, forLeft.holdData.leftElbowAngles, forLeft);
                UpdateArm(leftArmJoint, leftArmRest, forLeft.holdData.leftArmAngles, forLeft);
            }
        }
        UpdateHolding();
    }

    /// <summary>Reaches, joins or holds with each hand, and frees the objects once every holding hand has joined.</summary>
    void UpdateHolding()
    {
        if (rightObject != null)
        {
            if (rightHandActivity == HandActivity.HoldingRightObject)
            {
                if (rightHandJoint != null) ApplyHoldingForces(rightObject.putData, rightObject.holdData);
                else GrabWithHand(rightObject, HandType.Right);
            }
            if (leftHandActivity == HandActivity.HoldingRightObject && leftHandJoint == null) GrabWithHand(rightObject, HandType.Left);
        }
        if (leftObject != null)
        {
            if (leftHandActivity == HandActivity.HoldingLeftObject)
            {
                if (leftHandJoint != null) ApplyHoldingForces(leftObject.putData, leftObject.holdData);
                else GrabWithHand(leftObject, HandType.Left);
            }
            if (rightHandActivity == HandActivity.HoldingLeftObject && rightHandJoint == null) GrabWithHand(leftObject, HandType.Right);
        }
        bool rightDone = rightHandActivity == HandActivity.NotHolding || rightHandJoint != null;
        bool leftDone = leftHandActivity == HandActivity.NotHolding || leftHandJoint != null;
        if (rightDone && leftDone)
        {
            if (rightObject?.rig is { IsKinematic: true } r) r.IsKinematic = false;
            if (leftObject?.rig is { IsKinematic: true } l) l.IsKinematic = false;
        }
    }

    /// <summary>Drives an elbow toward the held object's angle for it (scaled by the object's elbow scale).</summary>
    public static void UpdateElbow(ConfigurableJoint? joint, Quaternion rest, Vector3 angles, Holder holder)
    {
        if (joint == null || angles == Vector3.Zero) return;
        float scale = holder.putData.holdingElbowAnglesScale;
        if (scale > 0f) joint.SetTargetRotationLocalFast(MathX.FromEulerDegrees(angles * scale), rest);
    }

    /// <summary>Drives an upper arm toward the held object's angle for it (scaled by the object's arm scale).</summary>
    public static void UpdateArm(ConfigurableJoint? joint, Quaternion rest, Vector3 angles, Holder holder)
    {
        if (joint == null || angles == Vector3.Zero) return;
        float scale = holder.putData.holdingArmAnglesScale;
        if (scale > 0f) joint.SetTargetRotationLocalFast(MathX.FromEulerDegrees(angles * scale), rest);
    }

    /// <summary>Pushes and turns a held object toward its held pose in the frame of the unit's centre of mass.</summary>
    public void ApplyHoldingForces(PutData put, HoldableData hold, float factor = 1f)
    {
        var centre = anim?.MassCenter;
        if (put.rig == null || centre == null) return;
        float control = (handler?.muscleControl ?? 1f) * factor;
        if (put.holdingForceScale > 0f)
        {
            var point = centre.TransformPoint(hold.relativePosition);
            AddForce(put, point, control * put.holdingForceScale);
            usedForwardDirection = UsedForward(hold, put, handler?.distanceToTarget ?? 0f);
        }
        if (put.holdingTorqueScale > 0f)
        {
            float k = control * put.holdingTorqueScale;
            var wantedForward = centre.TransformDirection(usedForwardDirection);
            var wantedUp = centre.TransformDirection(hold.upRotation);
            var body = put.rig.Transform;
            currentTorque = AddTorque(put, wantedForward, body.Forward, k);
            currentTorqueUp = AddTorque(put, wantedUp, body.Up, k);
        }
        float dt = GameTime.FixedDelta;
        forceSpeed = MathX.Lerp(forceSpeed, 60f, dt);
        torqueSpeed = MathX.Lerp(torqueSpeed, 150f, dt);
    }

    /// <summary>
    /// The wanted forward axis of a held object (centre-of-mass frame): its hold's forward, raised by
    /// <see cref="PutData.scaleUpPerMeter"/> for every metre to the target, so a bow aims higher the
    /// farther it shoots.
    /// </summary>
    public static Vector3 UsedForward(HoldableData hold, PutData put, float distanceToTarget)
    {
        var forward = hold.forwardRotation;
        if (put.scaleUpPerMeter != 0f && float.IsFinite(distanceToTarget))
            forward += Vector3.UnitY * (distanceToTarget * put.scaleUpPerMeter);
        return forward;
    }

    /// <summary>Pulls the object toward a point: (point − object) × force, as an acceleration clamped to 100.</summary>
    public void AddForce(PutData put, Vector3 point, float k)
    {
        if (put.rig == null) return;
        var f = (point - put.rig.Position) * put.force;
        currentForce = f;
        put.rig.AddClampForce(f * (GameTime.FixedDelta * forceSpeed * k), ForceMode.Acceleration);
    }

    /// <summary>Turns the object's <paramref name="current"/> axis toward <paramref name="wanted"/>; returns the turn before the step factors.</summary>
    public Vector3 AddTorque(PutData put, Vector3 wanted, Vector3 current, float k)
    {
        if (put.rig == null) return Vector3.Zero;
        var t = TurnTorque(current, wanted, put.torque, put.maxStepAngle);
        put.rig.AddClampTorque(t * (GameTime.FixedDelta * torqueSpeed * k), ForceMode.Acceleration);
        return t;
    }

    /// <summary>
    /// The turn that brings axis <paramref name="current"/> onto <paramref name="wanted"/>: about their
    /// common normal, strength × the angle in degrees (its size limited to <paramref name="maxStepAngle"/>
    /// when that is not 0). Axes already in line give no turn (their normal is the zero vector).
    /// </summary>
    public static Vector3 TurnTorque(Vector3 current, Vector3 wanted, float strength, float maxStepAngle)
    {
        var axis = MathX.SafeNormalize(Vector3.Cross(current, wanted));
        if (axis == Vector3.Zero) return Vector3.Zero;
        float angle = MathX.SignedAngle(current, wanted, axis);
        if (maxStepAngle != 0f) angle = Math.Clamp(angle, -MathF.Abs(maxStepAngle), MathF.Abs(maxStepAngle));
        return axis * (strength * angle);
    }

    /// <summary>Moves a hand toward its grip on the object; close enough, the hand is joined to it.</summary>
    void GrabWithHand(Holder holder, HandType type)
    {
        var hand = type == HandType.Left ? leftHand : rightHand;
        if (hand == null || hand.IsDestroyed) return;
        if (hand.Object.GetComponent<Collider>() is { } c) c.Enabled = false;
        var grip = (type == HandType.Left ? holder.holdData.leftHandAnchor : holder.holdData.rightHandAnchor) ?? holder.Transform;
        var (goalPosition, goalRotation) = GripGoal(grip.Position, grip.Rotation, type, leftRotation, leftOffset, rightRotation, rightOffset);
        float dt = GameTime.Delta;
        handForce = MathX.Lerp(handForce, 50f, 5f * dt);
        var position = MathX.MoveTowards(hand.Position, goalPosition, dt * handForce);
        var rotation = MathX.RotateTowards(hand.Rotation, goalRotation, dt * handForce);
        hand.Teleport(position, rotation, false);
        if (Vector3.Distance(position, goalPosition) >= 0.1f) return;

        if (type != HandType.None)
        {
            var joint = HoldJointHelper.AttachJoint(hand, holder, goalPosition, goalRotation, false, 0f, null);
            if (type == HandType.Right) rightHandJoint = joint;
            else leftHandJoint = joint;
        }
        if (keepFist)
        {
            var fist = hand.Transform.Find("ToFist");
            var point = fist != null ? fist.Position : hand.Position + hand.Transform.TransformDirection(-Vector3.UnitX * 0.2f);
            CurlFingers(hand.Transform, point, 0.75f);
        }
        hand.Velocity = hand.AngularVelocity = Vector3.Zero;
        if (holder.rig != null) holder.rig.Velocity = holder.rig.AngularVelocity = Vector3.Zero;
        holder.WasGrabbed(handler, hand.Transform);
    }

    /// <summary>Where a hand's body goes to hold a grip: the grip turned back by the hand's rotation, less the hand's offset.</summary>
    public static (Vector3 Position, Quaternion Rotation) GripGoal(Vector3 gripPosition, Quaternion gripRotation, HandType type,
        Vector3 leftRotation, Vector3 leftOffset, Vector3 rightRotation, Vector3 rightOffset)
    {
        if (type == HandType.None) return (gripPosition, gripRotation);
        var euler = type == HandType.Left ? leftRotation : rightRotation;
        var handOffset = type == HandType.Left ? leftOffset : rightOffset;
        var rotation = ConfigurableJointExtensions.Normal(gripRotation * Quaternion.Inverse(MathX.FromEulerDegrees(euler)));
        return (gripPosition - Vector3.Transform(handOffset, rotation), rotation);
    }

    /// <summary>Turns every finger and thumb under the hand part of the way toward pointing at the fist point.</summary>
    public static void CurlFingers(Transform hand, Vector3 point, float t)
    {
        foreach (var child in hand.Children)
        {
            string name = child.Name.ToLowerInvariant();
            if (name.Contains("finger", StringComparison.Ordinal) || name.Contains("thumb", StringComparison.Ordinal))
            {
                var along = MathX.SafeNormalize(child.LocalPosition);
                var toPoint = MathX.SafeNormalize(child.InverseTransformDirection(point - child.Position));
                var curl = MathX.FromToRotation(along, toPoint);
                child.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(child.LocalRotation, child.LocalRotation * curl, t));
                CurlFingers(child, point, t);
            }
        }
    }
}
