using Engine.Hosting;

namespace Engine.Ui;

/// <summary>
/// The size of the screen the UI is laid out on, in pixels: the window's drawable size, or a virtual
/// 720x1280 portrait screen when headless (tests may set another).
/// </summary>
public static class UiScreen
{
    /// <summary>The headless screen of a fresh host.</summary>
    public const int DefaultVirtualWidth = 720, DefaultVirtualHeight = 1280;

    static int virtualWidth = DefaultVirtualWidth, virtualHeight = DefaultVirtualHeight;

    /// <summary>Screen width in pixels.</summary>
    public static int Width => EngineHost.IsRunning && EngineHost.Current.Window is { } w ? Math.Max(1, w.Width) : virtualWidth;

    /// <summary>Screen height in pixels.</summary>
    public static int Height => EngineHost.IsRunning && EngineHost.Current.Window is { } w ? Math.Max(1, w.Height) : virtualHeight;

    /// <summary>Sets the headless screen size in pixels (ignored while a window is open).</summary>
    public static void SetVirtualSize(int width, int height)
    {
        virtualWidth = Math.Max(1, width);
        virtualHeight = Math.Max(1, height);
    }

    internal static void Reset() => SetVirtualSize(DefaultVirtualWidth, DefaultVirtualHeight);
}
