using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Plays an animation curve as a scaled local rotation.</summary>
public sealed class PlayCurveRotation : Behaviour
{
    public float multiplier = 1f;

    /// <summary>Stops what this is playing and plays the curve: local Euler angles = angle × value × multiplier, each frame to the curve's last key.</summary>
    public void Play(AnimationCurve curve, Vector3 angle)
    {
        StopAllRoutines();
        StartRoutine(PlayCurve(curve, angle));
    }

    IEnumerator PlayCurve(AnimationCurve curve, Vector3 angle)
    {
        float end = curve.LastKey?.Time ?? 0f;
        float c = 0f;
        while (c < end)
        {
            float value = curve.Evaluate(c);
            c += GameTime.Delta;
            Transform.LocalEulerAngles = angle * (value * multiplier);
            yield return null;
        }
    }
}
