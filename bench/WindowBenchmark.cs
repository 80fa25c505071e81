using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Bench.Battle;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;

namespace Bench;

/// <summary>
/// What the window's drawing costs: the battle benchmark's battle (N swordsmen a side on the first
/// map, the deterministic solver, sleeping off) fought through the game's own frame loop with the
/// window open, as the app's --frames and --seconds run it, against the same battle headless. The
/// window has no frame-rate target and no vsync; run it under the virtual screen, where the picture
/// is drawn by software GL at 720x1280. Each round is a new host (with its own window or none); after
/// an untimed pair of short rounds (the runtime compiles the hot code of both sides), rounds go window,
/// headless, window, headless, window, headless; medians are printed, with where a frame's time goes.
/// <para>What a frame is: on both sides every frame is given 1/60 s of game time
/// (<see cref="EngineHost.RunFrame"/> with that length), however long it really takes, so a round of
/// 20 game seconds is 1200 frames on both sides and steps the same 1000 physics steps of 0.02 s,
/// five in every six frames, in the same frames. "ms per frame" is a round's wall time over those
/// 1200 frames: the same game time stepped, frame for frame, so the window's extra is its drawing.
/// (The real window runs its frames at their real lengths; a slow frame then steps more physics, and
/// dividing by its frames would hide that.)</para>
/// </summary>
internal static class WindowBenchmark
{
    const float FrameSeconds = 1f / 60f;

    /// <summary>Game seconds of the untimed pair of rounds (window, headless) that lets the runtime compile the hot code of both first.</summary>
    const int WarmUpSeconds = 3;

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int perSide = a.Int("per-side", 100);
        int threads = a.Int("threads", 8);
        int seconds = a.Int("seconds", 20);
        int rounds = a.Int("rounds", 3);
        if (!DisplayProbe.CanOpenDisplay())
        {
            Console.Error.WriteLine("invalid: no display can be opened; run it under xvfb-run -s \"-screen 0 1280x1400x24\"");
            return 1;
        }
        int frames = (int)Math.Round(seconds / FrameSeconds);
        var window = new Side("window", rounds, windowed: true);
        var headless = new Side("headless", rounds, windowed: false);
        bool valid = true;
        Console.WriteLine($"troop: {Game.BattleScene.SizedBattleTroop}");
        Console.WriteLine($"per_side: {perSide}");
        int warmUpFrames = (int)Math.Round(WarmUpSeconds / FrameSeconds);
        valid &= RunRound(new Side("warm_up_window", 1, windowed: true), 0, perSide, threads, warmUpFrames);
        valid &= RunRound(new Side("warm_up_headless", 1, windowed: false), 0, perSide, threads, warmUpFrames);
        for (int round = 0; round < rounds; round++)
        {
            valid &= RunRound(window, round, perSide, threads, frames);
            valid &= RunRound(headless, round, perSide, threads, frames);
        }

        Console.WriteLine($"frames_per_round: {frames}");
        Console.WriteLine($"game_seconds: {frames * FrameSeconds:F2}");
        window.PrintDetails();
        headless.PrintDetails();
        if (window.Steps != headless.Steps)
        {
            Console.WriteLine($"invalid: the window stepped {window.Steps} physics steps, headless {headless.Steps}");
            valid = false;
        }
        // Both sides fight the same battle (the deterministic solver, the same frames): drawing must not change it.
        bool same = window.Survivors.SequenceEqual(headless.Survivors);
        Console.WriteLine($"same_battle: {(same ? "yes" : "no")}");
        double draws = window.DrawCalls / (double)Math.Max(1, window.Frames);
        if (draws <= 0) { Console.WriteLine("invalid: the window drew nothing"); valid = false; }
        Console.WriteLine($"draw_calls_per_frame: {draws:F1}");
        double windowMs = BenchChecks.Median(window.Ms), headlessMs = BenchChecks.Median(headless.Ms);
        Console.WriteLine($"window_ms_per_frame: {windowMs:F3}");
        Console.WriteLine($"headless_ms_per_frame: {headlessMs:F3}");
        BenchChecks.PrintMachine();
        Console.WriteLine($"ratio: {windowMs / headlessMs:F3}");
        return valid ? 0 : 1;
    }

    /// <summary>One round of one side: a new host, the battle set up and started, then the timed frames.</summary>
    static bool RunRound(Side side, int round, int perSide, int threads, int frames)
    {
        bool valid = true;
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // Leaving a battle warns once per unit; only errors (which make the run invalid) are shown.
            Log.MinimumLevel = LogLevel.Error;
            int errors0 = Log.ErrorCount;
            var window = side.Windowed ? new RaylibWindow("Ragdoll Battle", targetFps: null) : null;
            using (var host = new EngineHost(new HostOptions { DataFolder = dataDir, RandomSeed = BattleBench.Seed, FrameSeconds = FrameSeconds, Window = window }))
            {
                if (window != null && side.Name == "window" && round == 0)
                {
                    Console.WriteLine($"window_size: {window.Width}x{window.Height}");
                    Console.WriteLine($"gl_renderer: {GlRenderer()}");
                    if ((window.Width, window.Height) != (RaylibWindow.PreferredWidth, RaylibWindow.PreferredHeight))
                    {
                        Console.WriteLine($"invalid: the window is not {RaylibWindow.PreferredWidth}x{RaylibWindow.PreferredHeight} (give the virtual screen room: -screen 0 1280x1400x24)");
                        valid = false;
                    }
                }
                BattleBench.UseBattlePhysics(threads);
                var battle = new BattleBench.BattleSetUp(host, perSide, null);
                var sections = new FrameSections(host);
                battle.Start();

                sections.PhysicsTicks = 0;
                long steps0 = GameTime.StepCount;
                long alloc0 = GC.GetTotalAllocatedBytes(false);
                int gc0 = GC.CollectionCount(0);
                long draws = 0;
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    sections.BeginFrame();
                    host.RunFrame(FrameSeconds);
                    sections.EndFrame();
                    draws += DrawCalls.LastFrame;
                }
                long ticks = Stopwatch.GetTimestamp() - start;
                side.Ms[round] = ticks * 1000.0 / Stopwatch.Frequency / frames;
                side.Allocated += GC.GetTotalAllocatedBytes(false) - alloc0;
                side.Collections += GC.CollectionCount(0) - gc0;
                side.Steps += GameTime.StepCount - steps0;
                side.Frames += frames;
                side.DrawCalls += draws;
                sections.AddTo(side.SectionTicks);
                side.PhysicsTicks += sections.PhysicsTicks;

                var world = PhysicsWorld.Current!;
                int nan = BattleMix.CountNaNBodies(world.J);
                var (player, enemy, hurt, asleep) = battle.Count();
                side.Survivors.Add($"{player}/{enemy}");
                if (nan > 0) { Console.WriteLine($"invalid: {nan} bodies were not finite at the end of {side.Name} round {round + 1}"); valid = false; }
                if (hurt == 0 && !side.WarmUp) { Console.WriteLine($"invalid: the sides never fought in {side.Name} round {round + 1}"); valid = false; }
                if (asleep > 0) { Console.WriteLine($"invalid: {asleep} bodies fell asleep in {side.Name} round {round + 1}"); valid = false; }
                battle.Leave();
            }
            if (Log.ErrorCount > errors0) { Console.WriteLine($"invalid: {Log.ErrorCount - errors0} errors were logged in {side.Name} round {round + 1}"); valid = false; }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return valid;
    }

    /// <summary>The figures of one side over its rounds.</summary>
    sealed class Side(string name, int rounds, bool windowed)
    {
        public readonly string Name = name;
        public readonly bool Windowed = windowed;
        // The untimed rounds are too short for the fronts to meet.
        public bool WarmUp => Name.StartsWith("warm_up", StringComparison.Ordinal);
        public readonly double[] Ms = new double[rounds];
        public readonly long[] SectionTicks = new long[FrameSections.Count];
        public readonly List<string> Survivors = [];
        public long Allocated, Steps, Frames, DrawCalls, PhysicsTicks;
        public int Collections;

        public void PrintDetails()
        {
            double f = 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);
            for (int i = 0; i < FrameSections.Count; i++)
                if (Windowed || !FrameSections.WindowOnly(i)) Console.WriteLine($"{Name}_{FrameSections.Names[i]}_ms: {SectionTicks[i] * f:F3}");
            Console.WriteLine($"{Name}_steps_physics_ms: {PhysicsTicks * f:F3}");
            Console.WriteLine($"{Name}_allocated_kb_per_frame: {Allocated / 1024.0 / Math.Max(1, Frames):F2}");
            Console.WriteLine($"{Name}_gc0: {Collections}");
            Console.WriteLine($"{Name}_steps: {Steps}");
            Console.WriteLine($"{Name}_survivors_rounds: {string.Join(' ', Survivors)}");
            Console.WriteLine($"{Name}_rounds_ms: {string.Join(' ', Ms.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
        }
    }

    /// <summary>
    /// Where a frame's time goes, between marks at the host's phases: the steps (input, the physics
    /// steps, the behaviours' frames and routines), the frame's systems (tweens, particles, audio), the
    /// late part (the scheduled jobs and the late frames), the layout of the UI, the window's start of
    /// the frame (clearing), the 3D scene (the draw list and its draw calls), the overlay (the UI) and
    /// the rest (the window's present, which waits for the software rasteriser to finish the picture,
    /// and the end of the frame). Headless the window's sections are empty and the rest is the end of the frame.
    /// The physics steps' own share of the steps is counted besides.
    /// </summary>
    sealed class FrameSections
    {
        public static readonly string[] Names = ["steps", "systems", "late", "layout", "begin", "scene", "overlay", "present"];
        public static int Count => Names.Length;
        public static bool WindowOnly(int i) => i is 4 or 5 or 6;

        readonly long[] ticks = new long[Count];
        long stepStart;
        public long PhysicsTicks;
        // The frame's start, then the start of each section after the first.
        readonly long[] marks = new long[Count];

        public FrameSections(EngineHost host)
        {
            void Mark(HostPhase phase, int section, int order) => host.AddSystem(phase, () => marks[section] = Stopwatch.GetTimestamp(), order);
            Mark(HostPhase.FrameUpdate, 1, int.MinValue);
            host.AddSystem(HostPhase.PhysicsStepBegin, () => stepStart = Stopwatch.GetTimestamp(), int.MinValue);
            host.AddSystem(HostPhase.PhysicsSimulate, () => PhysicsTicks += Stopwatch.GetTimestamp() - stepStart, int.MaxValue);
            Mark(HostPhase.ScheduleJobs, 2, int.MinValue);
            Mark(HostPhase.Layout, 3, int.MinValue);
            Mark(HostPhase.Layout, 4, int.MaxValue);
            Mark(HostPhase.Draw3D, 5, int.MinValue);
            Mark(HostPhase.DrawOverlay, 6, int.MinValue);
            Mark(HostPhase.DrawOverlay, 7, int.MaxValue);
        }

        public void BeginFrame()
        {
            Array.Clear(marks);
            marks[0] = Stopwatch.GetTimestamp();
        }

        public void EndFrame()
        {
            long end = Stopwatch.GetTimestamp();
            // A section whose mark did not come (headless: the window's) takes no time; the next one starts where it would have.
            long from = marks[0];
            for (int i = 1; i < Count; i++)
            {
                if (marks[i] == 0) continue;
                ticks[i - 1] += marks[i] - from;
                from = marks[i];
            }
            ticks[Count - 1] += end - from;
        }

        public void AddTo(long[] into)
        {
            for (int i = 0; i < Count; i++) into[i] += ticks[i];
        }
    }

    const uint GlRendererName = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);

    /// <summary>The GL driver drawing the window ("llvmpipe ..." for software GL).</summary>
    static string GlRenderer()
    {
        try { return Marshal.PtrToStringAnsi(GlGetString(GlRendererName)) ?? "unknown"; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }
}
