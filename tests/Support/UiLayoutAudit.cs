using System.Globalization;
using Engine.Ui;

namespace Tests.Support;

/// <summary>
/// Checks the screens that are showing: every visible text must fit its rectangle and be drawn at
/// least <c>minPixels</c> high on the current screen. Any test can run it over its own screens
/// (set the virtual screen first, e.g. 720x1280, and run a frame so that layout has happened).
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
        return problems;
    }
}
