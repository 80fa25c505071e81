using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>How an object is held: where it sits against the holder's body, which way it points, where the hands grip it.</summary>
public sealed class HoldableData
{
    /// <summary>Grip marker of the left hand; its object is hidden when the holder is created.</summary>
    public Transform? leftHandAnchor;
    /// <summary>Grip marker of the right hand.</summary>
    public Transform? rightHandAnchor;
    /// <summary>Hold position in the frame of the holder's centre of mass.</summary>
    public Vector3 relativePosition = new(0f, 0.1f, 0.2f);
    public Vector3 forwardRotation = new(0f, 0f, 1f);
    public Vector3 upRotation = new(0f, 1f, 0f);
    /// <summary>When not 0, the held object turns towards a target nearer than this.</summary>
    public float lookAtTargetWhenWithin;
    public float extraGrabDistance;
    public bool snapLink;
    public Vector3 leftElbowAngles;
    public Vector3 rightElbowAngles;
    public Vector3 leftArmAngles;
    public Vector3 rightArmAngles;
}
