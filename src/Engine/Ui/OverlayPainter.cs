using System.Numerics;

namespace Engine.Ui;

/// <summary>Draws the UI through the overlay drawing API of the window.</summary>
internal sealed class OverlayPainter : IUiPainter
{
    public void FillRect(UiRect screen, UiColor color) { }

    public void DrawSprite(Sprite sprite, UiRect screen, UiRect uv, UiColor tint, bool sliced, float borderScale) { }

    public void DrawTexture(object texture, UiRect screen, UiRect uv, UiColor tint) { }

    public void DrawText(string text, Vector2 topLeft, float sizePixels, UiColor color) { }

    public void PushClip(UiRect screen) { }

    public void PopClip() { }
}
