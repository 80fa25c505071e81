namespace Engine.Rendering;

/// <summary>
/// The size of the screen the game draws to, in pixels. In the window it is the window's drawable
/// size; headless it is a virtual portrait screen of 720x1280 (changeable for tests of other shapes).
/// Screen coordinates everywhere in the engine have their origin at the top left, Y downwards.
/// </summary>
public static class Screen
{
    /// <summary>Width of the headless virtual screen.</summary>
    public const int VirtualWidth = 720;

    /// <summary>Height of the headless virtual screen.</summary>
    public const int VirtualHeight = 1280;

    static int width = VirtualWidth, height = VirtualHeight;

    /// <summary>Drawable width in pixels.</summary>
    public static int Width => width;

    /// <summary>Drawable height in pixels.</summary>
    public static int Height => height;

    /// <summary>Width divided by height.</summary>
    public static float Aspect => height > 0 ? (float)width / height : 1f;

    /// <summary>True while a real window is being drawn to.</summary>
    public static bool HasWindow { get; internal set; }

    /// <summary>Sets the virtual screen size of the headless host (ignored while a window is open).</summary>
    public static void SetVirtualSize(int w, int h)
    {
        if (HasWindow) return;
        SetSize(w, h);
    }

    internal static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset()
    {
        HasWindow = false;
        SetSize(VirtualWidth, VirtualHeight);
    }
}
