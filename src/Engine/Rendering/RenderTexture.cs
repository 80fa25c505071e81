namespace Engine.Rendering;

/// <summary>
/// A texture that can be drawn into: by a <see cref="Camera"/> whose target it is, or by 2D drawing
/// between <see cref="Overlay.BeginTarget"/> and <see cref="Overlay.EndTarget"/>. Draw it like any
/// texture (the back end keeps it the right way up).
/// </summary>
public sealed class RenderTexture : Texture, IDisposable
{
    static int counter;

    /// <summary>Creates a render texture of the given size in pixels (at least 1x1).</summary>
    public RenderTexture(int width, int height)
        : base($"render-texture-{Interlocked.Increment(ref counter)}", Math.Max(1, width), Math.Max(1, height), null) { }

    /// <summary>True once disposed; it is then neither drawn into nor drawn.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// What has been drawn into the texture, as RGBA bytes (4 a pixel, rows top to bottom); null headless
    /// or before anything was drawn into it.
    /// </summary>
    public byte[]? ReadPixels() => IsDisposed ? null : RenderBackend.Current.ReadPixels(this);

    /// <summary>Frees the picture (in the window) and makes the texture unusable.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        RenderBackend.Current.Release(this);
    }
}
