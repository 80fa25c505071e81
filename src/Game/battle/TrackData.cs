using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>A return roller of a track: only its model spins.</summary>
public class UpperWheelData
{
    /// <summary>The roller's model.</summary>
    public Transform? wheelTransform;
}

/// <summary>A road wheel: its model, the belt bone that follows it, and the physics wheel that carries the machine.</summary>
public class SuspendedWheelData
{
    /// <summary>The wheel's model, placed on the physics wheel and spun.</summary>
    public Transform? wheelTransform;

    /// <summary>The belt bone kept on this wheel.</summary>
    public Transform? wheelBoneTransform;

    /// <summary>The physics wheel under the machine.</summary>
    public WheelCollider? wheelCollider;
}

/// <summary>One track of a tracked machine: its rollers, its road wheels and its belt.</summary>
public class BaseTrackData
{
    /// <summary>Return rollers, only animated.</summary>
    public UpperWheelData[] upperWheelDataArray = [];

    /// <summary>Road wheels (at least one for the track to drive).</summary>
    public SuspendedWheelData[] suspendedWheelDataArray = [];

    /// <summary>The belt's renderer, or none.</summary>
    public MeshRenderer? trackMeshRenderer;

    /// <summary>
    /// Where the belt's "_MainTex" and "_BumpMap" texture offsets have scrolled to, each in [0, 1);
    /// kept here because our renderers draw the belt without textures.
    /// </summary>
    public Vector2 TextureOffset { get; internal set; }
}

/// <summary>The left track.</summary>
public class LeftTrackData : BaseTrackData;

/// <summary>The right track.</summary>
public class RightTrackData : BaseTrackData;

/// <summary>The torques of one road wheel over its speed in km/h, held at the ends of their keys.</summary>
public class WheelFeaturesAnimationCurves
{
    /// <summary>Motor torque of one wheel at full throttle, N·m.</summary>
    public AnimationCurve singleWheelMotorAnimationCurve = Linear(0f, 10000f, 72.42f, 0f);

    /// <summary>Brake torque of one wheel, N·m.</summary>
    public AnimationCurve singleWheelBrakeAnimationCurve = Linear(0f, 10000f, 72.42f, 12000f);

    /// <summary>Yaw acceleration one grounded wheel adds at full steering, rad/s².</summary>
    public AnimationCurve singleWheelSteerTorqueYValueAnimationCurve = Linear(0f, 0.5f, 72.42f, 0.2f);

    /// <summary>A straight line through two keys, held beyond them.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }
}

/// <summary>How the models sit on the physics wheels, spin and scroll.</summary>
public class AdjustParameters
{
    /// <summary>The wheel collider's own axis that the wheel and bone offsets follow.</summary>
    public TrackSimulator.WheelAndBoneTransformOffsetDirection wheelAndBoneTransformOffsetDirection = TrackSimulator.WheelAndBoneTransformOffsetDirection.Y;

    /// <summary>Negates the wheel model's offset.</summary>
    public bool inverseWheelTransformOffsetDirection;

    /// <summary>The wheel model's offset from the physics wheel, metres.</summary>
    public float singleWheelTransfromVerticalOffset = 0.1f;

    /// <summary>Negates the belt bone's offset.</summary>
    public bool inverseBoneTransformOffsetDirection;

    /// <summary>The belt bone's offset from the physics wheel, metres.</summary>
    public float singleBoneTransfromVerticalOffset = 0.1f;

    /// <summary>The models' local spin axis.</summary>
    public TrackSimulator.WheelRotateAxis wheelRotateAxis = TrackSimulator.WheelRotateAxis.X;

    /// <summary>Spins the models the other way.</summary>
    public bool inverseWheelRotateDirection;

    /// <summary>Which texture coordinate of the belt scrolls.</summary>
    public TrackSimulator.TrackTextureOffsetType trackTextureOffsetType = TrackSimulator.TrackTextureOffsetType.X;

    /// <summary>Scrolls the belt the other way.</summary>
    public bool inverseTrackTextureOffsetDirection;

    /// <summary>Texture units the belt scrolls per full wheel turn.</summary>
    public float singleTrackTextureOffsetSpeedMultiplier = 1.111111f;
}
