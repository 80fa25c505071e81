namespace Engine.Hosting;

/// <summary>How a host is started.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder (preferences, logs, stand-in files), made when missing; the app chooses it.</summary>
    public required string DataFolder { get; set; }

    /// <summary>Seed for the game's random source; null leaves it unseeded.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Real seconds per frame of the headless host.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>The window to draw into; null runs headless.</summary>
    public IHostWindow? Window { get; set; }

    /// <summary>Also write the log to a file in the data folder.</summary>
    public bool LogToFile { get; set; }
}
