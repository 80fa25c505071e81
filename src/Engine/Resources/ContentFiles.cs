using Engine.Logging;

namespace Engine.Resources;

/// <summary>Reads content by path: <c>"Datas/Troops"</c> is <c>data/Datas/Troops.json</c>.</summary>
public static class ContentFiles
{
    static readonly string[] TextExtensions = [".json", ".txt"];

    /// <summary>
    /// The file behind a content path: the path itself when it names an existing file, else the first
    /// of <paramref name="extensions"/> that exists; null when none does or the path is refused.
    /// </summary>
    public static string? Find(string path, params string[] extensions)
    {
        var full = DataRoot.Resolve(path);
        if (full == null) return null;
        if (System.IO.Path.HasExtension(full) && File.Exists(full)) return full;
        foreach (var ext in extensions)
        {
            var f = full + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static bool Exists(string path, params string[] extensions) => Find(path, extensions.Length == 0 ? TextExtensions : extensions) != null;

    /// <summary>The text of a content file (.json or .txt), or null with a log line when it is missing.</summary>
    public static string? LoadText(string path)
    {
        var file = Find(path, TextExtensions);
        if (file == null)
        {
            Log.Warning("Resources", $"no text at '{path}'");
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (IOException ex)
        {
            Log.Error("Resources", $"could not read '{path}': {ex.Message}", ex);
            return null;
        }
    }

    /// <summary>The bytes of a content file with one of the given extensions, or null.</summary>
    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = Find(path, extensions);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (IOException ex)
        {
            Log.Error("Resources", $"could not read '{path}': {ex.Message}", ex);
            return null;
        }
    }

    /// <summary>Content paths (without extension) of the files of a folder, sorted.</summary>
    public static string[] List(string folder, string extension)
    {
        var dir = DataRoot.Resolve(folder);
        if (dir == null || !Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*" + extension, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return Array.ConvertAll(files, f => folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f));
    }
}
