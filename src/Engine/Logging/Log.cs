using System.Globalization;

namespace Engine.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged event.</summary>
public readonly record struct LogEntry(LogLevel Level, string Source, string Message, Exception? Exception, double Time);

/// <summary>Receives every log line at or above its level.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The one log of the process. Sinks receive each line; the log also remembers whether an error-level
/// line or an unhandled exception occurred, which makes the app exit non-zero.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new ConsoleLogSink()];
    static int errorCount;

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Number of error-level lines since the last reset.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>Supplies the time stamp of each line (seconds); the host points it at its clock.</summary>
    public static Func<double> TimeSource { get; set; } = () => 0;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Forgets the error count and the extra sinks (the console sink stays).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => s is ConsoleLogSink);
            errorCount = 0;
            MinimumLevel = LogLevel.Info;
            TimeSource = () => 0;
        }
    }

    /// <summary>Turns the console sink on or off (tests keep it quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => Array.Exists(sinks, s => s is ConsoleLogSink);
        set
        {
            lock (Gate)
            {
                bool has = Array.Exists(sinks, s => s is ConsoleLogSink);
                if (value && !has) sinks = [.. sinks, new ConsoleLogSink()];
                else if (!value && has) sinks = Array.FindAll(sinks, s => s is not ConsoleLogSink);
            }
        }
    }

    public static void Debug(string source, string message) => Write(LogLevel.Debug, source, message, null);
    public static void Info(string source, string message) => Write(LogLevel.Info, source, message, null);
    public static void Warning(string source, string message, Exception? ex = null) => Write(LogLevel.Warning, source, message, ex);
    public static void Error(string source, string message, Exception? ex = null) => Write(LogLevel.Error, source, message, ex);

    public static void Write(LogLevel level, string source, string message, Exception? ex)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        if (level < MinimumLevel) return;
        double t;
        try { t = TimeSource(); } catch { t = 0; }
        var entry = new LogEntry(level, source, message, ex, t);
        var current = sinks;
        foreach (var s in current) s.Write(entry);
    }

    internal static string Format(in LogEntry e)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"[{e.Time,8:F3}] {e.Level.ToString().ToUpperInvariant(),-7} {e.Source}: {e.Message}");
        return e.Exception == null ? text : text + Environment.NewLine + e.Exception;
    }
}

/// <summary>Writes lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(Log.Format(entry));
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (entries) return entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogLevel level) { lock (entries) return entries.Count(e => e.Level == level); }

    public void Clear() { lock (entries) entries.Clear(); }
}

/// <summary>Appends lines to a file in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) { lock (writer) writer.WriteLine(Log.Format(entry)); }

    public void Dispose() { lock (writer) writer.Dispose(); }
}
