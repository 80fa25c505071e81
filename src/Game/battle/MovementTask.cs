using System.Numerics;

namespace Game.RTS;

/// <summary>One queued move: a unit, where it goes, what it then looks at, and the unit it goes for.</summary>
public struct MovementTask
{
    public Actor? unit;
    public Vector3 targetPosition;
    public Vector3 lookAtPosition;
    public Actor? target;
}
