using System.Diagnostics;

namespace Engine.Timing;

/// <summary>Gives the real seconds that passed since the previous frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call gives the first frame's length).</summary>
    float NextFrame();
}

/// <summary>The window's clock: real time from a stopwatch.</summary>
public sealed class RealFrameClock : IFrameClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last;

    public float NextFrame()
    {
        double now = watch.Elapsed.TotalSeconds;
        float dt = (float)(now - last);
        last = now;
        return dt;
    }
}

/// <summary>The headless clock: every frame lasts exactly <see cref="FrameSeconds"/>.</summary>
public sealed class VirtualFrameClock(float frameSeconds = 1f / 60f) : IFrameClock
{
    /// <summary>Length of every frame in seconds.</summary>
    public float FrameSeconds { get; set; } = frameSeconds;

    public float NextFrame() => FrameSeconds;
}

/// <summary>Local and universal dates; tests put a fixed clock in its place.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The machine's own date and time.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that stands still until moved, for tests.</summary>
public sealed class ManualWallClock(DateTime utcNow, TimeSpan? localOffset = null) : IWallClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>Local time minus universal time.</summary>
    public TimeSpan LocalOffset { get; set; } = localOffset ?? TimeSpan.Zero;

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>The wall clock every date in the game is read from.</summary>
public static class WallClock
{
    public static IWallClock Current { get; set; } = new SystemWallClock();

    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;

    public static void Reset() => Current = new SystemWallClock();
}
