using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Holds this body to the connected one (or the world) at their poses at connection.</summary>
public sealed class FixedJoint : Joint
{
    BallSocket? socket;
    FixedAngle? angle;

    internal override void OnCloned() => OnDisconnected();

    internal override void OnDisconnected() { socket = null; angle = null; }

    internal override void Build(Jitter2.World world)
    {
        socket = Create<BallSocket>(world);
        socket.Initialize((JVector)WorldAnchor);
        angle = Create<FixedAngle>(world);
        angle.Initialize();
    }

    internal override (float Linear, float Angular) LastImpulses() =>
        (socket?.Impulse.Length() ?? 0f, angle?.Impulse.Length() ?? 0f);
}
