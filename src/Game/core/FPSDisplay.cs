using System.Globalization;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;

namespace Game;

/// <summary>
/// Shows the smoothed real frame time and frame rate in a corner, rebuilt at most twice a second; it
/// goes on while the game's time is stopped. The desktop shows it only when started with --fps.
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    /// <summary>Set by the command line (--fps): the menu shows the display only then.</summary>
    public static bool Requested { get; set; }

    static FPSDisplay() => EngineHost.ShuttingDown += () => Requested = false;

    public Text? TextFPS;

    /// <summary>The smoothed real frame time, seconds.</summary>
    public float deltaTime;

    /// <summary>Real time of the last text update, seconds.</summary>
    public float lastShowTime;

    protected override void OnFrame()
    {
        deltaTime += (GameTime.UnscaledDelta - deltaTime) * 0.1f;
        float now = (float)GameTime.UnscaledSinceStart;
        if (now - lastShowTime <= 0.5f) return;
        if (TextFPS != null) TextFPS.Value = Format(deltaTime);
        lastShowTime = now;
    }

    /// <summary>"16.7 ms (60 fps)" for a frame time in seconds; no rate while the average is still zero.</summary>
    public static string Format(float seconds)
    {
        // The average starts at zero: the first texts would show an endless rate.
        if (seconds <= 0) return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms", 0f);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000, 1 / seconds);
    }
}
