namespace Engine.Platform;

/// <summary>The stand-ins' open dialogs, oldest first; the last one is on top.</summary>
public static class PlatformDialogs
{
    static readonly List<PlatformDialog> Open = [];
    static long closedInFrame = -1;

    /// <summary>Raised on the main thread when a dialog opens (the window starts drawing it).</summary>
    public static event Action<PlatformDialog>? Opened;

    /// <summary>The dialog on top, or null.</summary>
    public static PlatformDialog? Top => Open.Count > 0 ? Open[^1] : null;

    /// <summary>All open dialogs, oldest first.</summary>
    public static IReadOnlyList<PlatformDialog> All => Open;

    /// <summary>Puts a dialog on top of the others.</summary>
    public static void Show(PlatformDialog dialog)
    {
        if (dialog.Closed || Open.Contains(dialog)) return;
        Open.Add(dialog);
        Opened?.Invoke(dialog);
    }

    /// <summary>
    /// True while a dialog is open, and in the frame one closed: the game's own pointer handling skips
    /// the pointer then, so that the click on a dialog's button does not also press what lies beneath.
    /// </summary>
    public static bool BlocksPointer => Open.Count > 0 || closedInFrame == Timing.GameTime.FrameCount;

    internal static void Remove(PlatformDialog dialog)
    {
        if (Open.Remove(dialog)) closedInFrame = Timing.GameTime.FrameCount;
    }

    /// <summary>Runs the countdowns by a frame of real time.</summary>
    internal static void Tick(double seconds)
    {
        for (int i = Open.Count - 1; i >= 0; i--)
            if (i < Open.Count) Open[i].Tick(seconds);
    }

    internal static void Reset()
    {
        Open.Clear();
        closedInFrame = -1;
    }
}
