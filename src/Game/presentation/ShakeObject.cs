using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Jitters one object about its resting place with an amplitude that dies away.</summary>
public class ShakeObject : Behaviour
{
    /// <summary>The current amplitude; set it to start a jitter.</summary>
    public float shake;

    /// <summary>World units of jitter per unit of amplitude.</summary>
    public float multiplier = 1f;

    /// <summary>Amplitude lost per second.</summary>
    public float decay = 20f;

    Vector3 startPos;

    protected override void OnFirstFrame() => startPos = Transform.LocalPosition;

    protected override void OnFrame()
    {
        shake -= GameTime.FrameDelta * decay;
        Transform.LocalPosition = shake > 0 ? startPos + GameRandom.InsideUnitSphere * shake * multiplier : startPos;
    }
}
