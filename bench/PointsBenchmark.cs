using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Timing;
using Game;
using Game.Jobs;

namespace Bench;

/// <summary>
/// The point-body fountain's chain of parallel jobs against the same six steps in one loop on one
/// thread, each body with its own ray cast of the physics layer, over one scene (a floor and a few
/// boxes). Each round throws every body from the same seed and steps 10 simulated seconds at frames
/// of 1/60 s; rounds are interleaved (one loop, chain, one loop, ...), medians of three. The chain's
/// bodies must end every round exactly where the loop's do.
/// </summary>
internal static class PointsBenchmark
{
    const float FrameSeconds = 1f / 60f, SimulatedSeconds = 10f;
    const int Rounds = 3, WarmUpFrames = 60, Seed = 20260311;

    static readonly Vector3 Emitter = new(0, 1.5f, 0);
    static readonly Vector3 Direction = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var a = new BenchArgs(args);
        int count = a.Int("count", 100_000);
        int threads = a.Int("threads", 8);
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-points-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        bool valid = true;
        try
        {
            Engine.Logging.Log.MinimumLevel = Engine.Logging.LogLevel.Error;
            using var host = new EngineHost(new HostOptions { DataFolder = dataDir, RandomSeed = Seed, FrameSeconds = FrameSeconds });
            JobSystem.ThreadCount = threads;
            SoldierTemplate.Ground(400);
            PointBodiesDemo.Obstacles(null);
            host.RunFrame(FrameSeconds);

            var chain = new PointBodyChain();
            chain.Create(count);
            int frames = (int)Math.Round(SimulatedSeconds / FrameSeconds);
            var plainPositions = new Vector3[count];
            var plainVelocities = new Vector3[count];
            var plainSleeping = new int[count];

            // Both sides once, so that the runtime has compiled their hot code before anything is counted.
            RunRound(chain, jobs: false, WarmUpFrames);
            RunRound(chain, jobs: true, WarmUpFrames);

            var plainMs = new double[Rounds];
            var jobsMs = new double[Rounds];
            long allocated = 0;
            int differing = 0, resting = 0, restingPlain = 0;
            for (int r = 0; r < Rounds; r++)
            {
                plainMs[r] = RunRound(chain, jobs: false, frames) / frames;
                chain.positions.CopyTo(plainPositions, 0);
                chain.velocities.CopyTo(plainVelocities, 0);
                chain.sleepingTimer.CopyTo(plainSleeping, 0);
                restingPlain = Resting(plainSleeping);

                long before = GC.GetTotalAllocatedBytes(true);
                jobsMs[r] = RunRound(chain, jobs: true, frames) / frames;
                allocated += GC.GetTotalAllocatedBytes(true) - before;
                resting = Resting(chain.sleepingTimer);
                differing = Math.Max(differing, Differing(chain, plainPositions, plainVelocities, plainSleeping));
            }

            double jobs = BenchChecks.Median(jobsMs), plain = BenchChecks.Median(plainMs);
            Console.WriteLine(string.Create(inv, $"bodies: {count}"));
            Console.WriteLine(string.Create(inv, $"threads: {JobSystem.ThreadCount}/{threads}"));
            Console.WriteLine(string.Create(inv, $"frames_per_round: {frames}"));
            Console.WriteLine($"jobs_rounds_ms_per_frame: {string.Join(' ', jobsMs.Select(x => x.ToString("F3", inv)))}");
            Console.WriteLine($"plain_rounds_ms_per_frame: {string.Join(' ', plainMs.Select(x => x.ToString("F3", inv)))}");
            Console.WriteLine(string.Create(inv, $"jobs_ms_per_frame: {jobs:F3}"));
            Console.WriteLine(string.Create(inv, $"plain_ms_per_frame: {plain:F3}"));
            Console.WriteLine(string.Create(inv, $"resting: {resting}"));
            Console.WriteLine(string.Create(inv, $"resting_plain: {restingPlain}"));
            Console.WriteLine(string.Create(inv, $"differing_bodies: {differing}"));
            Console.WriteLine(string.Create(inv, $"allocated_kb_per_frame: {allocated / 1024.0 / (Rounds * frames):F3}"));
            BenchChecks.PrintMachine();
            Console.WriteLine(string.Create(inv, $"ratio: {jobs / plain:F4}"));
            if (differing > 0) { Console.Error.WriteLine($"invalid run: {differing} bodies of the chain end elsewhere than the loop's"); valid = false; }
            if (resting == 0) { Console.Error.WriteLine("invalid run: no body came to rest"); valid = false; }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return valid ? 0 : 1;
    }

    /// <summary>Throws every body from the seed and steps <paramref name="frames"/> frames; returns the milliseconds the steps took.</summary>
    static double RunRound(PointBodyChain chain, bool jobs, int frames)
    {
        GameRandom.Seed(Seed);
        chain.RespawnAll(Emitter, Direction);
        // The pool's workers stay awake, spinning, after a chain has run; the loop runs with them parked
        // (the chain's first job wakes them again).
        if (!jobs) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            if (jobs) chain.Step(FrameSeconds, Emitter, Direction);
            else chain.StepInOneLoop(FrameSeconds, Emitter, Direction);
        }
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    static int Resting(int[] sleeping)
    {
        int n = 0;
        foreach (int s in sleeping) if (s > 0) n++;
        return n;
    }

    static int Differing(PointBodyChain chain, Vector3[] positions, Vector3[] velocities, int[] sleeping)
    {
        int n = 0;
        for (int i = 0; i < positions.Length; i++)
            if (chain.positions[i] != positions[i] || chain.velocities[i] != velocities[i] || chain.sleepingTimer[i] != sleeping[i]) n++;
        return n;
    }
}
