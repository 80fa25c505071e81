using Engine.Rendering;
using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace Engine.Tweening;

/// <summary>
/// Tweens of the usual properties, each tied to its object (destroying the object kills the tween).
/// On a UI element, position tweens move its anchored position, so that the layout pass keeps them.
/// </summary>
public static class TweenExtensions
{
    static Vector3 GetLocal(Transform t) => t.LocalPosition;

    static void SetLocal(Transform t, Vector3 v)
    {
        var rt = t.Object.GetComponent<RectTransform>();
        if (rt == null) t.LocalPosition = v; else rt.LocalPosition = v;
    }

    static void SetWorld(Transform t, Vector3 v)
    {
        var rt = t.Object.GetComponent<RectTransform>();
        if (rt != null) rt.WorldPosition = v; else t.Position = v;
    }

    /// <summary>World position (screen pixels with y up for UI elements).</summary>
    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        Own(t.Object, new ValueTween<Vector3>(() => t.Position, v => SetWorld(t, v), to, duration, Vector3.Lerp));

    /// <summary>Local position.</summary>
    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Own(t.Object, new ValueTween<Vector3>(() => GetLocal(t), v => SetLocal(t, v), to, duration, Vector3.Lerp));

    /// <summary>Local x only.</summary>
    public static ValueTween<float> TweenLocalX(this Transform t, float to, float duration) =>
        Own(t.Object, new ValueTween<float>(() => t.LocalPosition.X, x => SetLocal(t, t.LocalPosition with { X = x }), to, duration, Tweens.Lerp));

    /// <summary>Local y only.</summary>
    public static ValueTween<float> TweenLocalY(this Transform t, float to, float duration) =>
        Own(t.Object, new ValueTween<float>(() => t.LocalPosition.Y, y => SetLocal(t, t.LocalPosition with { Y = y }), to, duration, Tweens.Lerp));

    /// <summary>Local scale.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Own(t.Object, new ValueTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, to, duration, Vector3.Lerp));

    /// <summary>Local scale, the same on every axis.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Local rotation to Euler angles in degrees, the short way round.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        Own(t.Object, new ValueTween<Quaternion>(() => t.LocalRotation, q => t.LocalRotation = q, MathX.FromEulerDegrees(eulerDegrees), duration, Quaternion.Slerp));

    /// <summary>Turns by Euler angles in degrees from the current local rotation, however large (whole turns included).</summary>
    public static ValueTween<Vector3> TweenRotateBy(this Transform t, Vector3 eulerDegrees, float duration)
    {
        Quaternion start = Quaternion.Identity;
        var tw = new ValueTween<Vector3>(() => { start = t.LocalRotation; return Vector3.Zero; },
            e => t.LocalRotation = start * MathX.FromEulerDegrees(e), eulerDegrees, duration, Vector3.Lerp);
        return Own(t.Object, tw);
    }

    /// <summary>Anchored position of a UI element, canvas units.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 to, float duration) =>
        Own(rt, new ValueTween<Vector2>(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration, Vector2.Lerp));

    /// <summary>Anchored x of a UI element.</summary>
    public static ValueTween<float> TweenAnchoredX(this RectTransform rt, float to, float duration) =>
        Own(rt, new ValueTween<float>(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, duration, Tweens.Lerp));

    /// <summary>Anchored y of a UI element.</summary>
    public static ValueTween<float> TweenAnchoredY(this RectTransform rt, float to, float duration) =>
        Own(rt, new ValueTween<float>(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, to, duration, Tweens.Lerp));

    /// <summary>Size delta of a UI element, canvas units.</summary>
    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Own(rt, new ValueTween<Vector2>(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration, Vector2.Lerp));

    /// <summary>Colour of a graphic.</summary>
    public static ValueTween<Color> TweenColor(this UiGraphic g, Color to, float duration) =>
        Own(g, new ValueTween<Color>(() => g.Color, c => g.Color = c, to, duration, Color.Lerp));

    /// <summary>Alpha of a graphic's colour.</summary>
    public static ValueTween<float> TweenAlpha(this UiGraphic g, float to, float duration) =>
        Own(g, new ValueTween<float>(() => g.Alpha, a => g.Alpha = a, to, duration, Tweens.Lerp));

    /// <summary>Alpha of a group (fades a whole screen).</summary>
    public static ValueTween<float> TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Own(g, new ValueTween<float>(() => g.Alpha, a => g.Alpha = a, to, duration, Tweens.Lerp));

    /// <summary>Fill amount of a filled image.</summary>
    public static ValueTween<float> TweenFill(this Image img, float to, float duration) =>
        Own(img, new ValueTween<float>(() => img.FillAmount, a => img.FillAmount = a, to, duration, Tweens.Lerp));

    static ValueTween<T> Own<T>(object target, ValueTween<T> t)
    {
        t.SetTarget(target);
        return Tweens.Play(t);
    }
}
