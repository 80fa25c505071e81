using Engine.Hosting;
using Engine.Logging;

namespace Tests.Support;

/// <summary>
/// A headless host in a fresh temporary data folder, with a seeded random source and a log that the
/// test can read. Disposing it tears the host down and deletes the folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    public EngineHost Host { get; }
    public MemoryLogSink LogSink { get; } = new();
    public string DataFolder { get; }

    public TestHost(int seed = 12345, Action<HostOptions>? configure = null)
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.MinimumLevel = LogLevel.Debug;
        Log.AddSink(LogSink);
        DataFolder = Path.Combine(Path.GetTempPath(), "rb-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var options = new HostOptions { DataFolder = DataFolder, RandomSeed = seed };
        configure?.Invoke(options);
        Host = new EngineHost(options);
    }

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunSeconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        Log.Reset();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
