using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Draws the UI through the overlay drawing API of the window (headless the overlay draws nothing).</summary>
internal sealed class OverlayPainter : IUiPainter
{
    public void FillRect(Rect screen, Color color, float rotationDegrees = 0)
    {
        if (rotationDegrees == 0) Overlay.FillRect(screen, color);
        else Overlay.FillRect(screen, color, rotationDegrees, new Vector2(0.5f, 0.5f));
    }

    public void FillGradient(Rect screen, Color top, Color bottom) => Overlay.FillGradient(screen, top, bottom);
    public void FillTriangles(ReadOnlySpan<Vector2> screenPoints, Color color) => Overlay.FillTriangles(screenPoints, color);

    public void DrawSprite(Sprite sprite, Rect screen, UiRect uv, Color tint, bool sliced, float rotationDegrees = 0)
    {
        var tex = sprite.Texture;
        if (tex == null) return;
        var source = Source(tex, uv);
        // The overlay's nine-slice does not turn: a turned sliced image is drawn upright.
        if (sliced)
        {
            var b = sprite.Border;
            Overlay.DrawNineSlice(tex, screen, new Borders(b.Left, b.Top, b.Right, b.Bottom), tint, source);
        }
        else Overlay.DrawTexture(tex, source, screen, tint, rotationDegrees, new Vector2(0.5f, 0.5f));
    }

    public void DrawTexture(Texture texture, Rect screen, UiRect uv, Color tint)
    {
        if (texture is RenderTexture { IsDisposed: true }) return;
        Overlay.DrawTexture(texture, Source(texture, uv), screen, tint);
    }

    /// <summary>The texture pixels of a uv rectangle (v from the bottom) as a source rectangle from the top left.</summary>
    static Rect Source(Texture t, UiRect uv) =>
        new(uv.X * t.Width, (1 - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);

    public void DrawText(string text, Vector2 topLeft, float sizePixels, Color color) => Overlay.DrawText(text, topLeft, sizePixels, color);

    public void PushClip(Rect screen) => Overlay.PushClip(screen);

    public void PopClip() => Overlay.PopClip();
}
