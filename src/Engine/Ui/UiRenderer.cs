/*
 * Turns the enabled canvases into painter calls, using the rectangles left by the layout pass.
 * Draw starts one Walk per canvas, and Walk recurses through the objects, passing the running
 * alpha and greyed state down as arguments, so only the clip has to be undone on the way back.
 * DrawGraphic then chooses the painter call by the graphic's type. World positions have y up and
 * the painter's have y down, so the conversions subtract y from the screen height.
 */
using Engine.Rendering;
using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The UI's drawing pass: canvases from the lowest sorting order up, each tree parent first and then
/// its children in sibling order, with group alpha multiplied down and masks clipping their children.
/// A control that does not respond is drawn greyed with everything under it (its label, its icons).
/// </summary>
public static class UiRenderer
{
    /// <summary>Where the window's UI is drawn.</summary>
    public static IUiPainter Painter { get; set; } = new OverlayPainter();

    internal static void DrawAll() => Draw(Painter);

    /// <summary>Draws every canvas with a painter.</summary>
    public static void Draw(IUiPainter painter)
    {
        var canvases = UiSystem.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // The walk starts at the canvas's own object, so alpha from groups above a nested
            // canvas has to be gathered first.
            Walk(painter, c.Object, c, ParentAlpha(c.Object), false);
        }
    }

    /// <summary>
    /// Starts at the parent because Walk applies the object's own group itself. Two ancestors at
    /// 0.5 give 0.25; if the nearer one ignores its parents, the loop stops there with 0.5.
    /// </summary>
    static float ParentAlpha(SceneObject o)
    {
        float a = 1;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g == null) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    static void Walk(IUiPainter p, SceneObject o, Canvas canvas, float alpha, bool greyed)
    {
        if (!o.ActiveSelf) return;
        var own = o.GetComponent<Canvas>();
        // A nested canvas is in the canvas list itself and is drawn on its own turn by sorting
        // order; going on here would draw it twice.
        if (own != null && own != canvas) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        // Greyed is only ever switched on going down, so an enabled control under a
        // disabled-looking one stays grey.
        if (!greyed && o.GetComponent<Selectable>() is { IsActiveAndEnabled: true, LooksDisabled: true }) greyed = true;
        var rt = o.GetComponent<RectTransform>();
        var mask = o.GetComponent<Mask>();
        bool clip = rt != null && mask != null && mask.IsActiveAndEnabled;
        // An active mask with ShowMaskGraphic off hides its own graphics but still clips its
        // children. The graphics are drawn before the clip is pushed, so they are not cut by their
        // own mask.
        if (rt != null && (!clip || mask!.ShowMaskGraphic))
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic { IsActiveAndEnabled: true } g) DrawGraphic(p, g, rt, alpha, greyed);
        }
        // Push and pop must stay paired: a return added between them would leave the clip on for
        // whatever is drawn next.
        if (clip) p.PushClip(rt!.ScreenRect);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(p, t.GetChild(i).Object, canvas, alpha, greyed);
        if (clip) p.PopClip();
    }

    static Color Tint(UiGraphic g, float alpha, bool greyed)
    {
        var c = g.Color * g.StateTint;
        if (g.Greyed || greyed)
        {
            // The weights add up to 1, so white becomes 0.7 grey and pure red 0.3 * 0.7 = 0.21.
            // Alpha is kept.
            float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            c = new Color(l * 0.7f, l * 0.7f, l * 0.7f, c.A);
        }
        return c.WithAlpha(c.A * alpha);
    }

    /// <summary>A local rectangle of an element on the screen (its bounding box, pixels, y down).</summary>
    public static Rect ToScreen(RectTransform rt, UiRect local)
    {
        var m = rt.Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        float h = Screen.Height;
        // Min and max keep the size positive when a negative scale swaps the corners. On a screen
        // 1280 high, y from 100 to 150 becomes top 1130, height 50.
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new Rect(x0, h - y1, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A local rectangle of a turned element as its upright rectangle on the screen (pixels, y down) and
    /// the clockwise turn on the screen in degrees about its centre.
    /// </summary>
    public static (Rect Upright, float Degrees) ToScreenTurned(RectTransform rt, UiRect local)
    {
        var m = rt.Transform.LocalToWorld;
        // The lengths of the matrix's first two rows are the scales along the element's x and y
        // axes, whatever its turn.
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float ccw = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var c = Vector3.Transform(new Vector3(local.Center, 0), m);
        float w = local.Width * sx, h = local.Height * sy;
        // The angle is negated because the result counts clockwise: a quarter turn
        // counter-clockwise returns -90.
        return (new Rect(c.X - w / 2, Screen.Height - c.Y - h / 2, w, h), -ccw);
    }

    static bool IsTurned(RectTransform rt)
    {
        var m = rt.Transform.LocalToWorld;
        // Comparing against M11 makes the test independent of scale. A half turn leaves M12 near
        // zero, so the sign of M11 catches it; an element scaled to zero counts as not turned.
        return MathF.Abs(m.M12) > 1e-4f * MathF.Abs(m.M11) || m.M11 < 0;
    }

    static void DrawGraphic(IUiPainter p, UiGraphic g, RectTransform rt, float alpha, bool greyed)
    {
        var tint = Tint(g, alpha, greyed);
        if (tint.A <= 0.001f) return;
        switch (g)
        {
            case Image img:
            {
                var (area, uv) = img.VisiblePart();
                if (area.Width <= 0 || area.Height <= 0) return;
                Rect screen;
                float turn = 0;
                if (IsTurned(rt)) (screen, turn) = ToScreenTurned(rt, area);
                else screen = ToScreen(rt, area);
                var s = img.ActiveSprite;
                if (g.Gradient is { } gradient)
                {
                    // Only an unturned image without a sprite gets a true gradient. The break
                    // matters, since the plain fill below would cover it. Others are tinted with
                    // the colour at mid height, halfway between Top and Bottom when Offset is 0.
                    if (s == null && turn == 0)
                    {
                        p.FillGradient(screen, tint * gradient.ColorAt(1, 0, 1), tint * gradient.ColorAt(0, 0, 1));
                        break;
                    }
                    tint *= gradient.ColorAt(0.5f, 0, 1);
                }
                // The placeholder takes only the alpha, so it stays magenta under any tint.
                // Slicing needs both the Sliced type and a border that is not zero.
                if (s == null) p.FillRect(screen, tint, turn);
                else if (s.IsPlaceholder) DrawPlaceholder(p, screen, tint.A);
                else p.DrawSprite(greyed || g.Greyed ? s.Greyed : s, screen, uv, tint, img.Type == ImageType.Sliced && !s.Border.IsZero, turn);
                break;
            }
            case UiMesh mesh:
            {
                var local = mesh.Vertices;
                if (local.Length < 3) return;
                var m = rt.Transform.LocalToWorld;
                float h = Screen.Height;
                // Up to 256 points go on the stack; larger meshes use the heap so that their size
                // cannot exhaust it. Each point goes through the full matrix, so turned meshes
                // need no separate path.
                Span<Vector2> screen = local.Length <= 256 ? stackalloc Vector2[local.Length] : new Vector2[local.Length];
                for (int i = 0; i < local.Length; i++)
                {
                    var w = Vector3.Transform(new Vector3(local[i], 0), m);
                    screen[i] = new Vector2(w.X, h - w.Y);
                }
                p.FillTriangles(screen, tint);
                break;
            }
            case RawImage raw:
            {
                var screen = ToScreen(rt, rt.Rect);
                if (raw.Texture == null) p.FillRect(screen, tint);
                else p.DrawTexture(raw.Texture, screen, raw.UvRect, tint);
                break;
            }
            case Text text:
            {
                var layout = text.Layout;
                var screen = ToScreen(rt, rt.Rect);
                // Pixels per canvas unit: a 200-wide element covering 300 pixels gives 1.5, so
                // font size 20 is drawn at 30. Zero width falls back to 1 to avoid dividing by
                // zero.
                float scale = rt.Width > 0 ? screen.Width / rt.Width : 1;
                var runs = layout.Runs;
                for (int i = 0; i < runs.Count; i++)
                {
                    var run = runs[i];
                    // A run with its own colour takes only the alpha from the tint; an index below
                    // zero means the tint itself.
                    var col = run.ColorIndex >= 0 ? layout.Colors[run.ColorIndex] * new Color(1, 1, 1, tint.A) : tint;
                    // A line takes the gradient's colour at its middle height (canvas units, y up from the text's foot).
                    if (text.Gradient is { } gradient) col *= gradient.ColorAt(layout.Height - run.Y - layout.FontSize * 0.6f, 0, layout.Height);
                    p.DrawText(run.Text, new Vector2(screen.X + run.X * scale, screen.Y + run.Y * scale), layout.FontSize * scale, col);
                }
                break;
            }
        }
    }

    /// <summary>A missing picture: a magenta square with a dark centre, plainly not art.</summary>
    static void DrawPlaceholder(IUiPainter p, Rect screen, float alpha)
    {
        p.FillRect(screen, Color.Magenta.WithAlpha(alpha));
        // The inset is a fifth of the shorter side: a 100 by 50 area leaves a magenta border of 10
        // around an 80 by 30 centre.
        float inset = MathF.Min(screen.Width, screen.Height) * 0.2f;
        p.FillRect(new Rect(screen.X + inset, screen.Y + inset, screen.Width - 2 * inset, screen.Height - 2 * inset), new Color(0.15f, 0f, 0.15f, alpha));
    }
}
