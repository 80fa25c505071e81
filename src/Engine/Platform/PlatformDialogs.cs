namespace Engine.Platform;

/// <summary>The stand-ins' open dialogs, oldest first; the last one is on top.</summary>
public static class PlatformDialogs
{
    static readonly List<PlatformDialog> Open = [];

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

    internal static void Remove(PlatformDialog dialog) => Open.Remove(dialog);

    /// <summary>Runs the countdowns by a frame of real time.</summary>
    internal static void Tick(double seconds)
    {
        for (int i = Open.Count - 1; i >= 0; i--)
            if (i < Open.Count) Open[i].Tick(seconds);
    }

    internal static void Reset()
    {
        Open.Clear();
    }
}
