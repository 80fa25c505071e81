using System.Diagnostics;
using System.Globalization;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>Writes files so that a crash leaves either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file beside <paramref name="path"/>, flushes it, then renames it over.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in <paramref name="folder"/> and its
    /// subfolders: those whose writing process no longer runs (a running one may still be writing).
    /// One info line each.
    /// </summary>
    public static void DeleteLeftovers(string folder)
    {
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(folder, ".*.tmp", SearchOption.AllDirectories).ToArray(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Storage", $"could not look for the leftovers of interrupted saves in {folder}: {ex.Message}");
            return;
        }
        foreach (var file in files)
        {
            if (WriterOf(Path.GetFileName(file)) is not int pid || IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                Log.Info("Storage", string.Create(CultureInfo.InvariantCulture, $"deleted {file}, left by an interrupted save of process {pid}"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Storage", $"could not delete {file}, left by an interrupted save: {ex.Message}");
            }
        }
    }

    /// <summary>The process id in a temporary file's name (".NAME.PID.GUID.tmp"), or null when the name is not one of ours.</summary>
    static int? WriterOf(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var parts = name[1..^4].Split('.');
        if (parts.Length < 3 || parts[^1].Length != 32 || !parts[^1].All(char.IsAsciiHexDigit)) return null;
        return int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file (or a folder in its place) aside, never overwriting an earlier one; returns the new path.</summary>
    public static string MoveAside(string path, string reason = "damaged")
    {
        var target = AsideName(path, reason);
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>Copies a file aside as it is now, leaving it in place; returns the copy's path.</summary>
    public static string CopyAside(string path, ReadOnlySpan<byte> bytes, string reason)
    {
        var target = AsideName(path, reason);
        using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        return target;
    }

    static string AsideName(string path, string reason)
    {
        var stamp = Engine.Timing.WallClock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
        return target;
    }
}
