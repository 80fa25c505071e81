namespace Engine.Hosting;

/// <summary>What the host needs of a window: frames to draw into, a close request and screenshots.</summary>
public interface IHostWindow : IDisposable
{
    /// <summary>True when the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>True while the window has the input focus.</summary>
    bool Focused { get; }

    /// <summary>True while the window is minimised (the host tells pausing behaviours, as a phone does when the app goes to the background).</summary>
    bool Minimized => false;

    /// <summary>Starts drawing a frame (clears the screen).</summary>
    void BeginFrame();

    /// <summary>Writes what has been drawn this frame, overlay included, to a PNG file.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Ends the frame: presents it and polls window events.</summary>
    void EndFrame();
}
