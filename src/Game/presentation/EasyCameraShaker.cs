using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>Rocks a child camera's roll back and forth for a moment when "EventShakeCamera" arrives.</summary>
public class EasyCameraShaker : Behaviour
{
    /// <summary>The camera among the children, taken when made.</summary>
    public Camera? Camera;

    /// <summary>How long a rocking lasts, seconds of game time.</summary>
    public float ShakeDuration = 0.2f;

    bool isShaking;
    float shakeEnterTime;
    int shakeSymbol = 1;

    /// <summary>True while the camera rocks.</summary>
    public bool IsShaking => isShaking;

    protected override void OnCreated()
    {
        Camera = GetComponentInChildren<Camera>(true);
        EventDispatcher.AddEventListener(Texts.EventShakeCamera, OnShake);
    }

    protected override void OnDestroyed() => EventDispatcher.RemoveEventListener(Texts.EventShakeCamera, OnShake);

    void OnShake()
    {
        isShaking = true;
        shakeEnterTime = (float)GameTime.SinceStart;
    }

    protected override void OnFrame()
    {
        if (!isShaking) return;
        if (Camera != null && !Camera.IsDestroyed)
        {
            var t = Camera.Transform;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, e.Z + GameRandom.Range(0f, 0.2f) * shakeSymbol);
        }
        shakeSymbol = -shakeSymbol;
        if (ShakeDuration <= (float)GameTime.SinceStart - shakeEnterTime) isShaking = false;
    }
}
