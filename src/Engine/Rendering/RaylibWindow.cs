using Engine.Hosting;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The desktop window: portrait 9:16, 720x1280 when the screen has room (else the largest 9:16 size that
/// fits), resizable, with the title the app gives. Check <see cref="DisplayProbe.CanOpenDisplay"/> first:
/// without a display the graphics library crashes the process instead of failing.
/// </summary>
public sealed class RaylibWindow : IHostWindow
{
    /// <summary>The window's size when the screen allows it.</summary>
    public const int PreferredWidth = 720, PreferredHeight = 1280;

    /// <summary>Room left for the title bar and the desktop's panels, in pixels.</summary>
    const int VerticalMargin = 80, HorizontalMargin = 40;

    static bool open;
    bool disposed;

    /// <summary>Opens the window titled <paramref name="title"/> (one at a time); throws when the graphics library cannot open one.</summary>
    public RaylibWindow(string title, int? targetFps = 60)
    {
        if (open) throw new InvalidOperationException("a window is already open");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(PreferredWidth, PreferredHeight, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        open = true;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = FitPortrait(mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        Raylib.SetWindowMinSize(180, 320);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is the game's "back" key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (targetFps is int fps) Raylib.SetTargetFPS(fps);
        Backend = new RaylibBackend();
        Log.Info("Window", $"opened {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} on a {mw}x{mh} screen");
    }

    /// <summary>
    /// The window size for a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>:
    /// 720x1280 when it fits with room for the desktop, else the largest 9:16 size that does (0 means unknown: 720x1280).
    /// </summary>
    public static (int Width, int Height) FitPortrait(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (PreferredWidth, PreferredHeight);
        int availW = Math.Max(90, screenWidth - HorizontalMargin), availH = Math.Max(160, screenHeight - VerticalMargin);
        if (availW >= PreferredWidth && availH >= PreferredHeight) return (PreferredWidth, PreferredHeight);
        int units = Math.Min(availW / 9, availH / 16);
        return (units * 9, units * 16);
    }

    internal RaylibBackend Backend { get; }

    public bool ShouldClose => !disposed && Raylib.WindowShouldClose();

    public int Width => disposed ? 0 : Raylib.GetRenderWidth();

    public int Height => disposed ? 0 : Raylib.GetRenderHeight();

    public bool Focused => !disposed && Raylib.IsWindowFocused();

    public bool Minimized => !disposed && Raylib.IsWindowMinimized();

    public void BeginFrame()
    {
        Screen.SetSize(Width, Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Overlay.BeginFrame();
    }

    /// <summary>Writes the frame drawn so far, overlay included, as a PNG (the folder is created).</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The overlay is still in the batch until it is flushed; without this the picture lacks the UI.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                bool ok = Raylib.ExportImage(image, full);
                if (ok) Log.Info("Window", $"screenshot written to {full}");
                return ok;
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Window", $"screenshot {path}: {ex.Message}");
            return false;
        }
    }

    public void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Backend.Dispose();
        if (RenderBackend.Current == Backend) RenderBackend.Current = NullRenderBackend.Instance;
        Screen.Reset();
        Raylib.CloseWindow();
        open = false;
    }
}
