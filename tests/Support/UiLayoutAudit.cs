using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Tests.Support;

/// <summary>
/// Checks the screens that are showing: every visible text must fit its rectangle, be drawn at least
/// <c>minPixels</c> high on the current screen, and be read clear of everything else (see
/// <see cref="Overlaps"/>). Any test can run it over its own screens (set the virtual screen first,
/// e.g. 720x1280, and run a frame so that layout has happened).
/// </summary>
public static class UiLayoutAudit
{
    /// <summary>One text that breaks a rule: its path and what is wrong.</summary>
    public sealed record Problem(string Path, string What)
    {
        public override string ToString() => Path + ": " + What;
    }

    /// <summary>How many pixels high a text is drawn: its font size under its own scale, every panel's scale above it included.</summary>
    public static float DrawnPixels(Text text) => text.Layout.FontSize * MathF.Abs(text.Transform.LossyScale.Y);

    /// <summary>The problems of every active text under every enabled canvas; empty texts are skipped.</summary>
    public static List<Problem> Check(float minPixels = 12f, float slack = 0.5f)
    {
        UiSystem.LayoutNow();
        var problems = new List<Problem>();
        foreach (var canvas in UiSystem.Canvases)
        {
            if (!canvas.IsRoot) continue;
            foreach (var text in canvas.Object.GetComponentsInChildren<Text>())
            {
                if (!text.Object.ActiveInHierarchy || text.Value.Trim().Length == 0) continue;
                var layout = text.Layout;
                var rect = text.Rect.Rect;
                string path = UiPaths.PathOf(text.Object);
                if (layout.Width > rect.Width + slack || layout.Height > rect.Height + slack)
                    problems.Add(new Problem(path, string.Create(CultureInfo.InvariantCulture,
                        $"'{text.Value}' needs {layout.Width:F0}x{layout.Height:F0} in {rect.Width:F0}x{rect.Height:F0}")));
                float pixels = DrawnPixels(text);
                if (pixels < minPixels)
                    problems.Add(new Problem(path, string.Create(CultureInfo.InvariantCulture, $"'{text.Value}' is drawn {pixels:F1} px high (below {minPixels:F0})")));
            }
        }
        problems.AddRange(Overlaps());
        return problems;
    }

    /// <summary>One graphic as the screen draws it: its place in the drawing order and its box on the screen.</summary>
    sealed record Drawn(UiGraphic Graphic, int Order, Rect Box, Rect Clip, float Alpha)
    {
        public Rect Visible => Box.Intersect(Clip);
    }

    /// <summary>
    /// The overlap rule. A text whose drawn glyph box (its lines' letters, not its rectangle) meets
    /// another visible text, or meets an image that is not one of its ancestors, is a fault: the image
    /// is drawn over it (and shows it through), or its edge runs through the text. An image drawn before
    /// a text that holds the whole glyph box is the ground the text is written on; a text that an opaque
    /// image drawn later holds is hidden, and a text under a screen laid over the whole screen belongs to
    /// the screen beneath. A text cut by the edge of the screen is a fault too. Boxes meeting by less
    /// than a pixel do not count.
    /// </summary>
    public static List<Problem> Overlaps()
    {
        var drawn = new List<Drawn>();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in UiSystem.Canvases)
            if (canvas.IsActiveAndEnabled) Walk(canvas.Object, canvas, GroupAlpha(canvas.Object), screen, drawn);
        // Only the screen on top is read: what lies under the last image that covers the whole screen is
        // the screen beneath, dimmed or hidden (that image itself is the top screen's ground).
        int top = -1;
        foreach (var d in drawn)
            if (d.Graphic is not Text && Holds(d.Visible, screen)) top = d.Order;
        var texts = drawn.Where(d => d.Graphic is Text && d.Order > top).ToList();
        var images = drawn.Where(d => d.Graphic is not Text && d.Order >= top).ToList();
        var problems = new List<Problem>();
        var reported = new HashSet<(UiGraphic, UiGraphic)>();
        // An opaque image drawn later that holds a text's letters hides them; one drawn between an image
        // and a text, holding the letters, is the ground that keeps them off the image beneath.
        bool Covered(Rect letters, int after, int before) =>
            images.Exists(g => g.Order > after && g.Order < before && g.Alpha >= Opaque && Holds(g.Visible, letters));
        texts.RemoveAll(t => t.Visible.IsEmpty || Covered(t.Visible, t.Order, int.MaxValue));
        foreach (var t in texts)
        {
            var glyphs = t.Visible;
            string path = UiPaths.PathOf(t.Graphic.Object);
            string value = ((Text)t.Graphic).Value;
            if (t.Box.X < -0.5f || t.Box.Y < -0.5f || t.Box.Right > screen.Width + 0.5f || t.Box.Bottom > screen.Height + 0.5f)
                problems.Add(new Problem(path, $"'{value}' is cut by the edge of the screen"));
            foreach (var u in texts)
            {
                if (u == t || !Meets(glyphs, u.Visible) || !reported.Add((u.Graphic, t.Graphic))) continue;
                reported.Add((t.Graphic, u.Graphic));
                problems.Add(new Problem(path, $"'{value}' meets the text '{((Text)u.Graphic).Value}' of {UiPaths.PathOf(u.Graphic.Object)}"));
            }
            foreach (var i in images)
            {
                if (IsAncestor(i.Graphic.Object, t.Graphic.Object)) continue;
                var area = i.Visible;
                if (!Meets(glyphs, area)) continue;
                if (i.Order < t.Order && (Holds(area, glyphs) || Covered(glyphs, i.Order, t.Order))) continue;
                string how = i.Order > t.Order ? "is drawn under" : "runs into";
                problems.Add(new Problem(path, $"'{value}' {how} the image {UiPaths.PathOf(i.Graphic.Object)}"));
            }
        }
        return problems;
    }

    /// <summary>How opaque an image must be to hide what lies under it.</summary>
    const float Opaque = 0.95f;

    static bool Meets(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.Width > 1f && i.Height > 1f;
    }

    static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    static bool IsAncestor(SceneObject a, SceneObject b)
    {
        for (var t = b.Transform; t != null; t = t.Parent) if (t.Object == a) return true;
        return false;
    }

    static float GroupAlpha(SceneObject o)
    {
        float a = 1;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<CanvasGroup>() is not { } g) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    // The screen's own drawing order (see UiRenderer): parents before children, siblings in order,
    // group alpha multiplied down, masks clipping what is under them.
    static void Walk(SceneObject o, Canvas canvas, float alpha, Rect clip, List<Drawn> drawn)
    {
        if (!o.ActiveSelf) return;
        var own = o.GetComponent<Canvas>();
        if (own != null && own != canvas) return;
        if (o.GetComponent<CanvasGroup>() is { } group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        var rt = o.GetComponent<RectTransform>();
        var mask = o.GetComponent<Mask>();
        bool clips = rt != null && mask != null && mask.IsActiveAndEnabled;
        if (rt != null && (!clips || mask!.ShowMaskGraphic))
            foreach (var c in o.Components)
            {
                if (c is not UiGraphic { IsActiveAndEnabled: true } g) continue;
                float a = g.Color.A * alpha;
                // Marks nearly invisible (a raycast catcher, a faded light) are not read.
                if (a <= 0.05f) continue;
                if (BoxOf(g, rt) is { IsEmpty: false } box) drawn.Add(new Drawn(g, drawn.Count, box, clip, a));
            }
        if (clips) clip = clip.Intersect(rt!.ScreenRect);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Object, canvas, alpha, clip, drawn);
    }

    /// <summary>What a graphic covers on the screen: a text's letters (em boxes less their empty top and foot), an image's drawn part.</summary>
    static Rect? BoxOf(UiGraphic g, RectTransform rt)
    {
        switch (g)
        {
            case Text text:
            {
                if (text.Value.Trim().Length == 0) return null;
                var layout = text.Layout;
                var screen = UiRenderer.ToScreen(rt, rt.Rect);
                float scale = rt.Width > 0 ? screen.Width / rt.Width : 1;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var run in layout.Runs)
                {
                    x0 = MathF.Min(x0, run.X);
                    x1 = MathF.Max(x1, run.X + run.Width);
                    y0 = MathF.Min(y0, run.Y + layout.FontSize * 0.1f);
                    y1 = MathF.Max(y1, run.Y + layout.FontSize * 0.9f);
                }
                if (x1 <= x0) return null;
                return new Rect(screen.X + x0 * scale, screen.Y + y0 * scale, (x1 - x0) * scale, (y1 - y0) * scale);
            }
            case Image image:
            {
                var (area, _) = image.VisiblePart();
                return area.Width > 0 && area.Height > 0 ? UiRenderer.ToScreen(rt, area) : null;
            }
            default:
                return UiRenderer.ToScreen(rt, rt.Rect);
        }
    }
}
