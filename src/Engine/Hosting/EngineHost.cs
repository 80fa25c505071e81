using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Runs frames: the same loop in the window and headless. One host runs at a time; creating one
/// resets the process-wide engine state, disposing it tears everything down.
/// </summary>
public sealed class EngineHost : IDisposable
{
    static EngineHost? current;
    readonly List<(int Order, int Seq, Action Run)>[] systems;
    readonly IFrameClock clock;
    int sequence;
    bool disposed;
    bool focused = true;
    bool minimized;
    FileLogSink? fileLog;

    /// <summary>Raised when the host shuts down, after its objects are destroyed (engine services reset here).</summary>
    public static event Action? ShuttingDown;

    /// <summary>Raised after a host has been created (engine services attach their systems here).</summary>
    public static event Action<EngineHost>? Started;

    public EngineHost(HostOptions options)
    {
        if (current != null && !current.disposed)
            throw new InvalidOperationException("another engine host is running; dispose it first");
        current = this;
        Options = options;
        GameTime.Reset();
        if (options.RandomSeed is int seed) GameRandom.Seed(seed); else GameRandom.Reset();
        Log.TimeSource = () => GameTime.UnscaledSinceStart;
        DataFolder.Set(options.DataFolder);
        if (options.LogToFile) { fileLog = new FileLogSink(Path.Combine(DataFolder.Path, "logs", "game.log")); Log.AddSink(fileLog); }
        try
        {
            AtomicFile.DeleteLeftovers(DataFolder.Path);
            Preferences.Open(Path.Combine(DataFolder.Path, Preferences.FileName));
        }
        catch (PreferencesUnreadableException)
        {
            // No host runs over preferences it cannot read; the caller reports it and stops.
            if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
            current = null;
            throw;
        }
        systems = new List<(int, int, Action)>[Enum.GetValues<HostPhase>().Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = [];
        World = new SceneWorld();
        SceneWorld.Current = World;
        Window = options.Window;
        clock = Window != null ? new RealFrameClock() : new VirtualFrameClock(options.FrameSeconds);
        Started?.Invoke(this);
    }

    /// <summary>The running host.</summary>
    public static EngineHost Current => current is { disposed: false } ? current : throw new InvalidOperationException("no engine host is running");

    public static bool IsRunning => current is { disposed: false };

    public HostOptions Options { get; }

    public SceneWorld World { get; }

    /// <summary>The window, or null when headless.</summary>
    public IHostWindow? Window { get; }

    public bool Headless => Window == null;

    /// <summary>Set by <see cref="Quit"/> or by closing the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A path to write a screenshot of the next drawn frame to.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Adds an engine system at a point of the frame; lower orders run first.</summary>
    public IDisposable AddSystem(HostPhase phase, Action run, int order = 0)
    {
        var list = systems[(int)phase];
        var entry = (order, sequence++, run);
        list.Add(entry);
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        return new Registration(() => list.Remove(entry));
    }

    sealed class Registration(Action remove) : IDisposable
    {
        bool done;
        public void Dispose() { if (!done) { done = true; remove(); } }
    }

    void RunPhase(HostPhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(); }
            catch (Exception ex) { Log.Error("Host", $"{phase} system failed: {ex.Message}", ex); }
        }
    }

    /// <summary>Starts a routine that belongs to no object (it lives as long as the host).</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(null, routine);

    /// <summary>Runs one frame of the given real length (the clock's own length when null).</summary>
    public void RunFrame(float? realSeconds = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        float dt = realSeconds ?? clock.NextFrame();
        int steps = GameTime.BeginFrame(dt);

        // 1. input and UI pointer dispatch
        RunPhase(HostPhase.Input);

        // 2. physics steps
        for (int s = 0; s < steps; s++)
        {
            GameTime.BeginStep();
            try
            {
                RunPhase(HostPhase.PhysicsStepBegin);
                World.RunPhysicsSteps();
                RunPhase(HostPhase.PhysicsSimulate);
            }
            finally { GameTime.EndStep(); }
            World.Routines.Resume(RoutinePoint.AfterPhysicsStep);
        }

        // 3. frame update
        World.RunFirstFrames();
        World.RunFrames();
        World.Routines.Resume(RoutinePoint.FrameUpdate);
        RunPhase(HostPhase.FrameUpdate);
        RunPhase(HostPhase.ScheduleJobs);
        World.RunLateFrames();

        // 4. layout and drawing
        RunPhase(HostPhase.Layout);
        if (Window != null)
        {
            // No job runs while the frame is drawn.
            Jobs.JobSystem.ParkWorkers();
            Window.BeginFrame();
            RunPhase(HostPhase.Draw3D);
            RunPhase(HostPhase.DrawOverlay);
            if (ScreenshotPath != null)
            {
                if (!Window.SaveScreenshot(ScreenshotPath)) Log.Error("Host", $"could not write the screenshot {ScreenshotPath}");
                ScreenshotPath = null;
            }
            Window.EndFrame();
            if (Window.ShouldClose) QuitRequested = true;
            if (Window.Focused != focused)
            {
                focused = Window.Focused;
                World.Broadcast(BehaviourMoments.Focus, b => b.OnFocus(focused));
            }
            if (Window.Minimized != minimized)
            {
                minimized = Window.Minimized;
                SetPaused(minimized);
            }
        }

        // 5. end of frame
        World.Routines.InEndOfFrame = true;
        try { World.Routines.Resume(RoutinePoint.EndOfFrame); }
        finally { World.Routines.InEndOfFrame = false; }
        World.FlushDestroys();
        RunPhase(HostPhase.EndOfFrame);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or the host is asked to quit.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = GameTime.UnscaledSinceStart + seconds - 1e-9;
        while (GameTime.UnscaledSinceStart < end && !QuitRequested) RunFrame();
    }

    /// <summary>Runs frames until a condition holds or a number of frames has run; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Tells the pausing behaviours that the application paused or resumed.</summary>
    public void SetPaused(bool paused) => World.Broadcast(BehaviourMoments.Pause, b => b.OnPause(paused));

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    public void Dispose()
    {
        if (disposed) return;
        World.Broadcast(BehaviourMoments.Quit, static b => b.OnQuit());
        // Objects go first, while every service they may still call on the way out is intact;
        // the services reset themselves afterwards.
        World.DestroyAll();
        World.Routines.StopAll();
        try { ShuttingDown?.Invoke(); }
        catch (Exception ex) { Log.Error("Host", $"shut-down failed: {ex.Message}", ex); }
        Preferences.Close();
        Window?.Dispose();
        disposed = true;
        if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
        if (current == this) current = null;
        SceneWorld.Current = null!;
        GameTime.Reset();
    }
}
