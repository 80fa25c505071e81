using System.Text.Json;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Ui;

/// <summary>
/// Sprites by content path, loaded once. A picture is a PNG under <c>data/</c>; an optional sidecar
/// <c>&lt;name&gt;.sprite.json</c> beside it gives its slicing border (<c>{"border": [left, bottom, right, top]}</c>,
/// pixels). A missing or unreadable picture gives a visible placeholder and one log line for that path.
/// </summary>
public static class Sprites
{
    /// <summary>Size of the placeholder drawn for a missing picture, pixels.</summary>
    public const int PlaceholderSize = 64;

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>The sprite at a content path (without ".png"); the placeholder when there is none.</summary>
    public static Sprite Load(string path)
    {
        if (cache.TryGetValue(path, out var s)) return s;
        s = Read(path);
        cache[path] = s;
        return s;
    }

    /// <summary>True when a picture exists at the path (no log line).</summary>
    public static bool Exists(string path) => DataRoot.IsSafe(path, out _) && ContentFiles.Find(path, ".png") != null;

    /// <summary>Every sprite in a folder (not its subfolders), sorted by name.</summary>
    public static Sprite[] LoadAll(string folder)
    {
        var paths = ContentFiles.List(folder, ".png");
        var result = new Sprite[paths.Length];
        for (int i = 0; i < paths.Length; i++) result[i] = Load(paths[i]);
        return result;
    }

    static Sprite Read(string path)
    {
        if (!DataRoot.IsSafe(path, out var reason))
        {
            Log.Warning("Sprites", $"refused the sprite path '{path}' ({reason}); drawing a placeholder");
            return Placeholder(path);
        }
        var file = ContentFiles.Find(path, ".png");
        if (file == null)
        {
            Log.Warning("Sprites", $"no sprite at '{path}'; drawing a placeholder");
            return Placeholder(path);
        }
        // The texture cache logs an unreadable file itself, once.
        var tex = Textures.Load(path);
        if (tex == null) return Placeholder(path);
        return new Sprite(path, tex, tex.Width, tex.Height, ReadBorder(file, tex.Width, tex.Height));
    }

    static Sprite Placeholder(string path) => new(path, null, PlaceholderSize, PlaceholderSize, default);

    static SpriteBorder ReadBorder(string pngFile, int w, int h)
    {
        var side = Path.ChangeExtension(pngFile, ".sprite.json");
        if (!File.Exists(side)) return default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(side));
            if (!doc.RootElement.TryGetProperty("border", out var b) || b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
                throw new FormatException("'border' must be an array of four numbers [left, bottom, right, top]");
            float l = b[0].GetSingle(), bo = b[1].GetSingle(), r = b[2].GetSingle(), t = b[3].GetSingle();
            if (l < 0 || bo < 0 || r < 0 || t < 0 || l + r > w || bo + t > h)
                throw new FormatException($"the border [{l}, {bo}, {r}, {t}] does not fit a {w}x{h} picture");
            return new SpriteBorder(l, bo, r, t);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException)
        {
            Log.Warning("Sprites", $"'{side}' is not a valid sprite sidecar ({ex.Message}); drawing the sprite unsliced");
            return default;
        }
    }

    internal static void Reset() => cache.Clear();
}
