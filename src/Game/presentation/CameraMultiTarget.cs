using Engine.Scene;

namespace Game;

/// <summary>The battle camera that frames several units. The framing comes with the camera work.</summary>
public class CameraMultiTarget : Behaviour
{
    public float Pitch, Yaw, Roll;

    /// <summary>The units the camera frames; the battle hands over its own list, so later changes show.</summary>
    public List<Actor>? Targets;

    /// <summary>Copies the camera's rotation, as Euler angles, into <see cref="Pitch"/>, <see cref="Yaw"/> and <see cref="Roll"/>.</summary>
    public void SyncAngles() => NotBuilt.Once("CameraMultiTarget.SyncAngles (the battle camera)");
}
