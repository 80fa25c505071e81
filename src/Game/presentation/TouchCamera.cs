using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>The battle camera's drag and pinch controller. For now it keeps the extent it may move in; the gestures come with the camera work.</summary>
public class TouchCamera : Behaviour
{
    /// <summary>Size of the box the camera may move in (the battlefield's extent).</summary>
    public Vector3 MoveBounds;
}
