using System.Numerics;

namespace Engine.Input;

/// <summary>Where a finger is in its touch this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame.</summary>
    Ended,
}

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin top left, Y downwards.</summary>
/// <param name="FingerId">0 is the mouse's left button; further fingers come only from sources that have them.</param>
/// <param name="Position">Where the finger is, in pixels.</param>
/// <param name="DeltaPosition">How far it moved since the last frame, in pixels.</param>
/// <param name="Phase">Where it is in its touch.</param>
/// <param name="DeltaTime">Real seconds over which <paramref name="DeltaPosition"/> was measured (0: unknown).</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime = 0);
