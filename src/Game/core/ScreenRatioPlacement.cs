using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Keeps an object where its screen shape wants it: every frame it takes one of four local positions by
/// the main camera's aspect ratio (width / height) and, when asked, the chosen position's z as its own
/// camera's orthographic size. It follows a resized window at once.
/// </summary>
public sealed class CheckAspect : Behaviour
{
    /// <summary>The place at an aspect of 1.7 and above.</summary>
    public Vector3 StandardPos;
    /// <summary>The place below 1.5.</summary>
    public Vector3 otherPos;
    /// <summary>The place from 1.5 to below 1.65.</summary>
    public Vector3 thirdPos;
    /// <summary>The place from 1.65 to below 1.7.</summary>
    public Vector3 fourthPos;
    /// <summary>Also sets the own camera's orthographic size to the place's z.</summary>
    public bool ortographic;

    /// <summary>The camera of this object, taken on its first frame.</summary>
    public Camera? cam;

    protected override void OnFirstFrame() => cam = GetComponent<Camera>();

    protected override void OnFrame()
    {
        var main = Camera.Main;
        if (main == null) return;
        var pos = Choose(main.Aspect);
        if (ortographic && cam != null) cam.OrthographicSize = pos.Z;
        Transform.LocalPosition = pos;
    }

    /// <summary>The place for an aspect ratio, tested from the narrowest band up.</summary>
    public Vector3 Choose(float aspect) =>
        aspect < 1.5f ? otherPos : aspect < 1.65f ? thirdPos : aspect < 1.7f ? fourthPos : StandardPos;
}
