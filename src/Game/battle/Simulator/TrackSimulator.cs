using Engine.Scene;

namespace Game.Simulator;

/// <summary>
/// Animates the tracks of a machine that something else moves: each physics step a track's speed
/// is read from its spinning wheel body, its rollers turn and its belt scrolls. It drives nothing.
/// </summary>
public class TrackSimulator : Behaviour
{
    /// <summary>The left track.</summary>
    public LeftTrackData? leftTrackData;

    /// <summary>The right track.</summary>
    public RightTrackData? rightTrackData;

    /// <summary>The wheel rotation of the left wheel body about X when created, degrees.</summary>
    public float leftSuspendedWheelRotation;

    /// <summary>The wheel rotation of the right wheel body about X when created, degrees.</summary>
    public float rightSuspendedWheelRotation;

    /// <summary>Kept with the machine's template; the animation does not use them.</summary>
    public WheelFeaturesAnimationCurves wheelFeaturesAnimationCurves = new();

    /// <summary>How the models spin and the belt scrolls.</summary>
    public AdjustParameters adjustParameters = new();

    /// <summary>Kept with the machine's template; the animation does not use it.</summary>
    public Transform? centerOfMass;

    /// <summary>Kept with the machine's template; the animation does not use it (rad/s).</summary>
    public float rigidbodyMaxAngularVelocity = 5f;

    /// <summary>Kept with the machine's template; it changes nothing.</summary>
    public bool showDebugInformation;

    /// <summary>True once the simulator has read its wheels.</summary>
    public bool IsSetUpCorrectly { get; private set; }

    protected override void OnCreated()
    {
        IsSetUpCorrectly = true;
        leftSuspendedWheelRotation = WheelRotationX(leftTrackData);
        rightSuspendedWheelRotation = WheelRotationX(rightTrackData);
    }

    static float WheelRotationX(BaseTrackData? track) =>
        track?.suspendedWheel is { } w ? MathX.ToEulerDegrees(w.Rotation).X : 0f;

    protected override void OnPhysicsStep()
    {
        Animate(leftTrackData);
        Animate(rightTrackData);
    }

    void Animate(BaseTrackData? track)
    {
        if (track?.suspendedWheel is not { } wheel) return;
        float rpm = wheel.AngularVelocity.X * 57.29578f / 360f * 60f;
        SimulateTrack(rpm, track);
    }

    /// <summary>Turns the track's rollers and scrolls its belt by what its wheel turned this step; drives nothing and returns 0.</summary>
    internal float SimulateTrack(float rpm, BaseTrackData track)
    {
        float angle = Game.TrackSimulator.WheelAngle(rpm);
        Game.TrackSimulator.SpinUpperWheels(track.upperWheelDataArray, adjustParameters, angle);
        if (track.trackMeshRenderer != null) track.TextureOffset = Game.TrackSimulator.ScrollBelt(track.TextureOffset, adjustParameters, angle);
        return 0;
    }
}
