using System.Collections;
using Engine.Scene;

namespace Game;

/// <summary>The job test scenes' controller: it holds the camera and a target template, waits one frame when it starts, and does nothing more.</summary>
public sealed class ExampleGameController : Behaviour
{
    public CameraMultiTarget? cameraMultiTarget;
    /// <summary>Path of the target template.</summary>
    public string? target;

    protected override void OnFirstFrame() => StartRoutine(Begin());

    static IEnumerator Begin()
    {
        yield return null;
    }
}
