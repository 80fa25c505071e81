using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Rendering;
using EngineInput = Engine.Input.Input;
using PointerButton = Engine.Input.PointerButton;

namespace Engine.Platform;

/// <summary>
/// Shows the banner advert and the top stand-in dialog in the window (a dimmed screen, a panel, its
/// countdown and buttons) and turns a click on a button into its choice. Headless, drawing does nothing and a scripted
/// click still chooses.
/// </summary>
public static class PlatformDialogView
{
    /// <summary>Where the panel and each button of a dialog are, for a screen of the given size (pixels).</summary>
    public static (Rect Panel, Rect[] Buttons) Layout(PlatformDialog dialog, float screenWidth, float screenHeight)
    {
        float w = MathF.Min(screenWidth * 0.86f, 640f), h = MathF.Min(screenHeight * 0.4f, 420f);
        var panel = new Rect((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
        int n = dialog.Choices.Count;
        float gap = w * 0.04f, bh = h * 0.2f;
        float bw = (w - gap * (n + 1)) / n;
        var buttons = new Rect[n];
        for (int i = 0; i < n; i++) buttons[i] = new Rect(panel.X + gap + i * (bw + gap), panel.Bottom - gap - bh, bw, bh);
        return (panel, buttons);
    }

    static void HandleInput()
    {
        var top = PlatformDialogs.Top;
        if (top == null || !EngineInput.GetPointerDown(PointerButton.Left)) return;
        var (_, buttons) = Layout(top, Screen.Width, Screen.Height);
        var p = EngineInput.PointerPosition;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].Contains(p)) { top.Choose(i); return; }
    }

    /// <summary>Where the banner advert sits while it shows: a strip along the bottom of the screen (pixels).</summary>
    public static Rect BannerRect(float screenWidth, float screenHeight)
    {
        float h = MathF.Max(40, screenHeight * 0.06f);
        return new Rect(0, screenHeight - h, screenWidth, h);
    }

    static void Draw()
    {
        float sw = Screen.Width, sh = Screen.Height;
        if (PlatformServices.Adverts.BannerVisible)
        {
            var banner = BannerRect(sw, sh);
            Overlay.FillRect(banner, new Color(0.95f, 0.95f, 0.9f));
            Overlay.OutlineRect(banner, 2, new Color(0.6f, 0.6f, 0.6f));
            float textSize = banner.Height * 0.4f;
            var extent = Overlay.MeasureText("Advert", textSize);
            Overlay.DrawText("Advert", banner.Center - extent / 2, textSize, new Color(0.3f, 0.3f, 0.3f));
        }
        var top = PlatformDialogs.Top;
        if (top == null) return;
        var (panel, buttons) = Layout(top, sw, sh);
        Overlay.FillRect(new Rect(0, 0, sw, sh), new Color(0, 0, 0, 0.6f));
        Overlay.FillRoundedRect(panel, 18, new Color(0.16f, 0.18f, 0.22f));
        Overlay.OutlineRoundedRect(panel, 18, 3, new Color(0.9f, 0.75f, 0.3f));
        float pad = panel.Width * 0.05f, size = MathF.Max(18, panel.Height * 0.09f);
        Overlay.DrawText(top.Title, new Vector2(panel.X + pad, panel.Y + pad), size * 1.2f, Color.White);
        Overlay.DrawText(top.Text, new Vector2(panel.X + pad, panel.Y + pad + size * 1.8f), size, new Color(0.85f, 0.85f, 0.85f));
        if (top.RemainingSeconds > 0)
        {
            var text = Math.Ceiling(top.RemainingSeconds).ToString(CultureInfo.InvariantCulture);
            var m = Overlay.MeasureText(text, size * 1.6f);
            Overlay.DrawText(text, new Vector2(panel.Right - pad - m.X, panel.Y + pad), size * 1.6f, new Color(1, 0.85f, 0.2f));
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Overlay.FillRoundedRect(b, 12, i == 0 ? new Color(0.2f, 0.6f, 0.3f) : new Color(0.35f, 0.37f, 0.42f));
            var m = Overlay.MeasureText(top.Choices[i], size);
            Overlay.DrawText(top.Choices[i], b.Center - m / 2, size, Color.White);
        }
    }

#pragma warning disable CA2255 // the engine library wires its own services into every host it creates
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        EngineHost.Started += host =>
        {
            // After the input is read, before anything else sees the click: a dialog sits on top of the game.
            host.AddSystem(HostPhase.Input, HandleInput, 10);
            host.AddSystem(HostPhase.DrawOverlay, Draw, 10_000);
        };
    }
}
