using Engine.Logging;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// An image to draw: a PNG from the data folder, or a <see cref="RenderTexture"/>. Its size is known
/// headless too (read from the file's header); the picture itself is loaded on first draw in the window.
/// </summary>
public class Texture
{
    internal Texture(string name, int width, int height, string? file)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = file;
    }

    /// <summary>The content path it was loaded by, or a generated name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; protected set; }

    internal string? FilePath { get; }

    /// <summary>Native handle owned by the back end (null until drawn in a window).</summary>
    internal object? Native { get; set; }

    /// <summary>True for the grey copy of a picture: the back end loads it in shades of grey.</summary>
    internal bool Greyscale { get; private init; }

    Texture? greyed;

    /// <summary>
    /// The same picture in shades of grey, made once, for controls that do not respond; a texture
    /// made at run time (a render texture) has none and gives itself.
    /// </summary>
    public Texture Greyed => greyed ??= Greyscale || FilePath == null ? this : new Texture(Name + " (grey)", Width, Height, FilePath) { Greyscale = true };

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>Textures by content path, loaded once and cached.</summary>
public static class Textures
{
    static readonly Dictionary<string, Texture?> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The texture at a content path ("Sprites/Button" is data/Sprites/Button.png), or null (logged once
    /// per path) when there is no such PNG.
    /// </summary>
    public static Texture? Load(string contentPath)
    {
        if (Cache.TryGetValue(contentPath, out var cached)) return cached;
        Texture? tex = null;
        var file = ContentFiles.Find(contentPath, ".png");
        if (file == null) Log.Warning("Textures", $"no image at '{contentPath}'");
        else if (!TryReadPngSize(file, out int w, out int h)) Log.Warning("Textures", $"'{contentPath}' is not a readable PNG");
        else tex = new Texture(contentPath, w, h, file);
        Cache[contentPath] = tex;
        return tex;
    }

    /// <summary>Forgets every cached texture (the window's back end frees their pictures first).</summary>
    internal static void Clear() => Cache.Clear();

    internal static IEnumerable<Texture> Loaded
    {
        get { foreach (var t in Cache.Values) if (t != null) yield return t; }
    }

    /// <summary>Reads width and height from a PNG's IHDR chunk.</summary>
    internal static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(file);
            if (f.Read(head) < 24) return false;
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
