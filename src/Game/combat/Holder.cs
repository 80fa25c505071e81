using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// On a holdable object (a sword, a spear, a shield, a bow): how it is held (<see cref="holdData"/>),
/// how it is pushed into its held pose (<see cref="putData"/>) and how its hand joints are driven
/// (<see cref="jointData"/>); it tells listeners when a hand grabs it and when it is dropped. Target
/// search takes the colliders below it as weapon colliders.
/// </summary>
public class Holder : BatchBehaviour
{
    /// <summary>The bodies of the hands that hold the object now (filled as each hand joins it).</summary>
    public readonly List<Rigidbody> HandRigs = [];

    /// <summary>Each held unit holds the object a little differently (a random offset of its pose).</summary>
    public bool isRandomHold;

    /// <summary>The object's first collider.</summary>
    public Collider? col;

    /// <summary>How the object is held: grip markers, hold point and wanted axes, arm angles.</summary>
    public HoldableData holdData = new();

    /// <summary>How the object is pushed into its held pose.</summary>
    public PutData putData = new();

    /// <summary>How the hand joints are driven and limited.</summary>
    public JointData? jointData;

    /// <summary>The object's body.</summary>
    public Rigidbody? rig;

    /// <summary>True from a hand's grab until the drop.</summary>
    public bool held;

    /// <summary>The handler of the unit holding the object.</summary>
    public ActorHandler? holderData;

    /// <summary>Draws the size of a random hold's offset: the constant 0.5 unless the template says otherwise.</summary>
    public AnimationCurve holdCurve = AnimationCurve.Constant(0f, 1f, 0.5f);

    /// <summary>Raised when the object is dropped (bound in the template).</summary>
    public event Action? dropEvent;

    /// <summary>The hold as the template gave it, kept apart so that aiming can go back to it.</summary>
    public HoldableData? defaultData;

    /// <summary>Moved under the grabbing hand (keeping its world pose) when the object is grabbed.</summary>
    public Transform? moveTo;

    /// <summary>The hand that grabbed last.</summary>
    public Transform? heldHand;

    /// <summary>The object's effect point.</summary>
    public Transform? effectPoint;

    /// <summary>Editor marker only.</summary>
    public Vector3 lastLocalPos;

    readonly List<Action<ActorHandler?, Transform?>> grabListeners = [];
    readonly List<Action> dropListeners = [];
    Routine? reduceRoutine;

    protected override void OnCreated()
    {
        if (holdData.leftHandAnchor != null) holdData.leftHandAnchor.Object.SetActive(false);
        if (holdData.rightHandAnchor != null) holdData.rightHandAnchor.Object.SetActive(false);
        col = Object.GetComponentInChildren<Collider>(true);
        rig = GetComponent<Rigidbody>();
        putData.rig = rig;
        jointData ??= GetComponent<JointData>();
        // A copy of its own: a random hold or an aim must not change the template's record, nor the
        // pose the hold goes back to.
        holdData = Copy(holdData);
        defaultData = Copy(holdData);
    }

    protected override void OnEnabled() => RegisterBatch<Holder>();

    protected override void OnDisabled() => UnregisterBatch<Holder>();

    protected override void OnFirstFrame()
    {
        if (isRandomHold)
        {
            // Offsets of the template's hold (not replacements), so that the object still points its way.
            holdData.forwardRotation += RandomOffset();
            holdData.upRotation += RandomOffset();
            holdData.relativePosition += RandomOffset();
            defaultData = Copy(holdData);
        }
        if (rig != null) rig.MaxAngularVelocity = 250f;
    }

    Vector3 RandomOffset() => GameRandom.InsideUnitSphere * holdCurve.Evaluate((float)GameRandom.Value);

    static HoldableData Copy(HoldableData d) => new()
    {
        leftHandAnchor = d.leftHandAnchor,
        rightHandAnchor = d.rightHandAnchor,
        relativePosition = d.relativePosition,
        forwardRotation = d.forwardRotation,
        upRotation = d.upRotation,
        lookAtTargetWhenWithin = d.lookAtTargetWhenWithin,
        extraGrabDistance = d.extraGrabDistance,
        snapLink = d.snapLink,
        leftElbowAngles = d.leftElbowAngles,
        rightElbowAngles = d.rightElbowAngles,
        leftArmAngles = d.leftArmAngles,
        rightArmAngles = d.rightArmAngles,
    };

    /// <summary>A hand joined the object: the unit holds it now, and the hand's body pulls it from here on.</summary>
    public void WasGrabbed(ActorHandler? handler, Transform? hand)
    {
        holderData = handler;
        held = true;
        if (moveTo != null && hand != null) moveTo.SetParent(hand, keepWorldPose: true);
        foreach (var l in grabListeners) l(handler, hand);
        heldHand = hand;
        var body = hand?.Object.GetComponent<Rigidbody>();
        if (body != null && !HandRigs.Contains(body)) HandRigs.Add(body);
    }

    /// <summary>The object was let go: it falls freely, and no hand pulls it any longer.</summary>
    public void WasDropped()
    {
        held = false;
        if (rig == null) return;
        rig.Drag = 0f;
        rig.AngularDrag = 0f;
        foreach (var l in dropListeners) l();
        dropEvent?.Invoke();
        foreach (var c in Object.GetComponentsInChildren<Collider>(true))
        {
            // The grip's surface goes with the hand: the object lies like any other loose thing.
            c.Friction = 0.6f;
            c.Bounciness = 0f;
        }
        HandRigs.Clear();
    }

    public void AddWasGrabbedListener(Action<ActorHandler?, Transform?> listener) => grabListeners.Add(listener);

    public void AddWasDroppedListener(Action listener) => dropListeners.Add(listener);

    /// <summary>Knocks the object out of the holding unit's hands.</summary>
    public void Dissarm()
    {
        if (held && holderData?.Owner?.HoldWeapon is { } hands) hands.LetGoOfAll();
    }

    /// <summary>A swing takes over: the pull and the turn it is set to switch off stop pulling.</summary>
    public void DisableHoldingFactor()
    {
        if (putData.disableForceBySwing) putData.holdingForceScale = 0f;
        if (putData.disableTorqueBySwing) putData.holdingTorqueScale = 0f;
    }

    /// <summary>The swing is over: the full grip again.</summary>
    public void EnableHoldingFactor()
    {
        if (putData.disableForceBySwing) putData.holdingForceScale = 1f;
        if (putData.disableTorqueBySwing) putData.holdingTorqueScale = 1f;
    }

    /// <summary>Lowers the grip for a swing of <paramref name="swingTime"/> seconds and lets it come back over about 0.7 s after it.</summary>
    public void ReduceHoldable(float swingTime)
    {
        if (reduceRoutine != null) StopRoutine(reduceRoutine);
        reduceRoutine = StartRoutine(ReduceHoldingFactor(swingTime));
    }

    IEnumerator ReduceHoldingFactor(float swingTime)
    {
        SetSwingScales(0f);
        yield return new WaitForSeconds(swingTime);
        float t = 0.5f;
        while (t > 0f)
        {
            SetSwingScales(1f - 2f * t);
            t -= 0.7f * GameTime.Delta;
            yield return null;
        }
        SetSwingScales(1f);
    }

    void SetSwingScales(float value)
    {
        if (putData.disableForceBySwing) putData.holdingForceScale = value;
        if (putData.disableTorqueBySwing) putData.holdingTorqueScale = value;
    }

    /// <summary>Within its look-at distance, the object's wanted forward axis points at the holding unit's target.</summary>
    public override void OnFixedUpdate()
    {
        if (holdData.lookAtTargetWhenWithin == 0f || holderData?.target is not { } target || target.Object.IsDestroyed) return;
        // The hold is read in the frame of the centre of mass, so the aim is written in that frame too
        // (a leaning torso would turn it away from the target); the torso serves only without one.
        var frame = holderData.anim?.MassCenter ?? holderData.torso ?? holderData.anim?.torso?.Transform;
        if (holderData.distanceToTarget < holdData.lookAtTargetWhenWithin && frame != null)
            holdData.forwardRotation = frame.InverseTransformDirection(MathX.SafeNormalize(target.Position - Transform.Position));
        else if (defaultData != null)
            holdData.forwardRotation = defaultData.forwardRotation;
    }
}
