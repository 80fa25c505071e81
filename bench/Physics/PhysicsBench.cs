/*
 * Builds the same grid of ragdolls twice, through engine components and in a raw Jitter2 world,
 * and compares their cost per step. The first frame and first raw step record what each side ran
 * with; settings and constraints are compared before warm-up, and bodies, constraints and contacts
 * after the rounds. Both worlds take equally many steps before and in each round, so a round
 * covers the same stretch of simulation on both sides. The ray comparison then uses the engine's
 * world as the rounds left it. A failed check clears one flag but lets the run go on, so the
 * figures are still printed and only the exit code reports it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Demo;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Jitter2;
using P = Engine.Physics.Physics;

namespace Bench.Physics;

/// <summary>
/// Standing ragdolls through the engine's physics layer against the same ragdolls on raw Jitter2,
/// with identical world settings. "Ours" is the host's whole physics step (forces, the Jitter2
/// step, pose write-back, contacts); "raw" is Jitter2's step alone. Three interleaved rounds,
/// medians printed; then 10,000 rays as one batch against the same rays one by one.
/// </summary>
public static class PhysicsBench
{
    const float Spacing = 3f;

    public static int Run(string[] args)
    {
        // Only the warm-up may be zero. The step count is a divisor below, and a ragdoll or ray
        // count under 1 falls back to its default.
        var a = new BenchArgs(args);
        int ragdolls = a.Int("ragdolls", 500);
        int threads = a.Int("threads", 8);
        int steps = a.Int("steps", 300);
        int warmup = a.Int("warmup", 60, 0);
        int rays = a.Int("rays", 10_000);

        var dataDir = Path.Combine(Path.GetTempPath(), "bench-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        bool valid = true;
        try
        {
            // One frame lasts exactly one fixed step, which the timing rounds rely on and check.
            // The host is disposed on leaving the try block, before the finally block deletes its
            // data folder.
            using var host = new EngineHost(new HostOptions { DataFolder = dataDir, RandomSeed = 1234, FrameSeconds = GameTime.FixedDelta });
            JobSystem.ThreadCount = threads;
            P.MultiThreaded = true;
            float dt = GameTime.FixedDelta;

            // Ours: through components.
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
            // Smallest square grid that holds them all: 500 ragdolls give a side of 23, with the
            // last rows partly empty.
            int side = (int)Math.Ceiling(Math.Sqrt(ragdolls));
            var heads = new List<Rigidbody>();
            for (int n = 0; n < ragdolls; n++)
            {
                // Column is n % side and row is n / side, shifted by half a side in whole numbers.
                // With side 23, ragdoll 0 stands at (-33, -33) and ragdoll 499, in column 16 and
                // row 21, at (15, 30).
                var feet = new Vector3((n % side - side / 2) * Spacing, 0, (n / side - side / 2) * Spacing);
                heads.Add(DemoRagdoll.Build(feet, $"Ragdoll{n}").Head);
            }
            // What our step runs with, read while it runs: the flag our world hands Jitter2's step, the
            // shared pool's threads at that moment and the step's length.
            var oursStep = new StepFacts();
            // The probe is registered for this single frame and disposed right after it. Had it
            // not run, the facts would keep their defaults (false, 0, 0) and the comparison with
            // the raw step would report a difference.
            using (host.AddSystem(HostPhase.PhysicsSimulate, () => oursStep = new StepFacts(P.MultiThreaded, JobSystem.ThreadCount, GameTime.Delta), order: 1))
                host.RunFrame(dt);
            var world = PhysicsWorld.Current!;

            var raw = new RawRagdollWorld(ragdolls, Spacing, dt, P.SubstepCount, P.SolverIterations);
            // One raw step to match our first frame; it records what it was called with.
            raw.Step(dt, multiThreaded: true);
            var rawStep = new StepFacts(raw.MultiThreaded, raw.PoolThreads, raw.StepSeconds);

            // Settings: printed for both, read from each world and its bodies, and they must agree.
            var ours = Settings(world.J, oursStep, threads);
            var theirs = Settings(raw.World, rawStep, threads);
            ours["filtering"] = "groups (one per ragdoll), all layers colliding";
            theirs["filtering"] = "groups (one per ragdoll)";
            // The lookup in the other table needs the same keys on both sides, so a setting added
            // to one must be added to the other or this throws. The filtering texts differ by
            // design and are only printed.
            foreach (var (k, v) in ours)
            {
                Console.WriteLine($"ours_{k}: {v}");
                Console.WriteLine($"raw_{k}: {theirs[k]}");
                if (k != "filtering" && theirs[k] != v) { Console.WriteLine($"invalid: setting {k} differs"); valid = false; }
            }
            valid &= BenchChecks.CompareConstraints(world, BenchChecks.ConstraintsOf(raw.World));

            // Both worlds advance together, so with the default of 60 each has taken 61 steps when
            // the rounds begin, counting the first.
            for (int i = 0; i < warmup; i++) { host.RunFrame(dt); raw.Step(dt, rawStep.MultiThreaded); }

            // Cleared after the warm-up so that the section figures, divided by 3 * steps further
            // down, cover the counted rounds only.
            Array.Clear(world.SectionTicks);
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            long alloc0 = GC.GetTotalAllocatedBytes(false);
            var oursRounds = new double[3];
            var rawRounds = new double[3];
            double oursContacts = 0, rawContacts = 0;
            long freq = Stopwatch.Frequency;
            for (int round = 0; round < 3; round++)
            {
                long total = 0;
                for (int i = 0; i < steps; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    raw.Step(dt, rawStep.MultiThreaded);
                    total += Stopwatch.GetTimestamp() - t0;
                    // Contacts are read after the clock has stopped, so counting them does not add
                    // to the raw time.
                    rawContacts += raw.World.RawData.ActiveContacts.Length;
                }
                rawRounds[round] = total * 1000.0 / freq / steps;
                total = 0;
                for (int i = 0; i < steps; i++)
                {
                    long before = GameTime.StepCount;
                    host.RunFrame(dt);
                    // The sum below takes the last step's ticks once per frame. A frame without a
                    // step would add old ticks again, and one with two steps would lose the first.
                    if (GameTime.StepCount != before + 1) { Console.WriteLine("invalid: a frame did not run exactly one physics step"); valid = false; }
                    total += world.LastStepTicks;
                    oursContacts += world.ActiveContactCount;
                }
                oursRounds[round] = total * 1000.0 / freq / steps;
            }
            // The sum ran over three rounds, so this leaves the mean number of contacts per step.
            oursContacts /= 3.0 * steps;
            Console.WriteLine($"gc_during_rounds: {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}");
            // The divisor counts the steps of both sides: three rounds of raw and ours at 300
            // steps make 1800. The result is therefore a mean over the two, not our layer's share.
            Console.WriteLine($"allocated_kb_per_step: {(GC.GetTotalAllocatedBytes(false) - alloc0) / 1024.0 / (6 * steps):F1}");
            Console.WriteLine($"jitter_timings_ours: {string.Join(' ', world.J.DebugTimings.ToArray().Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"jitter_timings_raw: {string.Join(' ', raw.World.DebugTimings.ToArray().Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))}");
            foreach (var s in Enum.GetValues<StepSection>())
                Console.WriteLine($"ours_section_{BenchChecks.Key(s)}_ms: {world.SectionTicks[(int)s] * 1000.0 / freq / (3 * steps):F3}");
            rawContacts /= 3.0 * steps;

            int oursBodies = world.J.RigidBodies.Count, rawBodies = raw.World.RigidBodies.Count;
            // Jitter2 keeps small constraints in a buffer of their own, so the total needs both.
            // Taken after the rounds, it also shows a constraint gained or lost while stepping.
            int oursConstraints = world.J.RawData.Constraints.Length + world.J.RawData.SmallConstraints.Length;
            int rawConstraints = raw.World.RawData.Constraints.Length + raw.World.RawData.SmallConstraints.Length;
            Console.WriteLine($"bodies_ours: {oursBodies}");
            Console.WriteLine($"bodies_raw: {rawBodies}");
            Console.WriteLine($"constraints_ours: {oursConstraints}");
            Console.WriteLine($"constraints_raw: {rawConstraints}");
            Console.WriteLine($"contacts_ours: {oursContacts:F1}");
            Console.WriteLine($"contacts_raw: {rawContacts:F1}");
            if (oursBodies != rawBodies || oursConstraints != rawConstraints)
            {
                Console.WriteLine("invalid: bodies or constraints differ");
                valid = false;
            }
            if (Differs(oursContacts, rawContacts))
            {
                Console.WriteLine("invalid: contacts differ by more than 2%");
                valid = false;
            }
            int fallen = 0;
            // A head below 1.4 counts as fallen. The number is printed for the reader and does not
            // make the run invalid.
            foreach (var h in heads) if (h.Transform.Position.Y < 1.4f) fallen++;
            Console.WriteLine($"fallen_ours: {fallen}");

            // Rays across the field between the ragdolls' knees and heads.
            var rng = new Random(99);
            // With side 23 this gives 36.5, so the rays start 3.5 m outside the first column at
            // -33.
            float half = side * Spacing * 0.5f + 2f;
            var commands = new RaycastCommand[rays];
            for (int i = 0; i < rays; i++)
            {
                var from = new Vector3(-half, 0.6f + rng.NextSingle(), (rng.NextSingle() * 2 - 1) * half);
                // The sideways slope lies between -0.2 and 0.2, so rays run mostly along x. From
                // -36.5, a range of 40 takes them to about x = 3, not across the whole field.
                var dir = Vector3.Normalize(new Vector3(1, 0, (rng.NextSingle() - 0.5f) * 0.4f));
                commands[i] = new RaycastCommand(from, dir, 40f);
            }
            var batchHits = new RaycastHit[rays];
            var singleHits = new RaycastHit[rays];
            var batchTimes = new double[5];
            var singleTimes = new double[5];
            // Two batches run untimed to warm the code up before the clock starts.
            P.RaycastBatch(commands, batchHits);
            P.RaycastBatch(commands, batchHits);
            for (int round = 0; round < batchTimes.Length; round++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Distance and mask come from the same command the batch reads, so both ways
                // answer the same question.
                for (int i = 0; i < rays; i++) P.Raycast(commands[i].From, commands[i].Direction, out singleHits[i], commands[i].Distance, commands[i].LayerMask);
                singleTimes[round] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / freq;
                t0 = Stopwatch.GetTimestamp();
                P.RaycastBatch(commands, batchHits);
                batchTimes[round] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / freq;
            }
            int hits = 0;
            for (int i = 0; i < rays; i++)
            {
                // Only the collider is compared, using the last round's results. The first
                // mismatch ends the loop, so the hit count then covers just the rays before it.
                if (batchHits[i].ColliderId != singleHits[i].ColliderId) { Console.WriteLine($"invalid: ray {i} hit differently in the batch"); valid = false; break; }
                if (batchHits[i].Collider != null) hits++;
            }
            // Median sorts a copy, so the lists printed below still show the rounds in the order
            // they ran.
            double oursMs = BenchChecks.Median(oursRounds), rawMs = BenchChecks.Median(rawRounds);
            double batchMs = BenchChecks.Median(batchTimes), singleMs = BenchChecks.Median(singleTimes);
            Console.WriteLine($"ray_hits: {hits}");
            Console.WriteLine($"rays_one_by_one_ms: {singleMs:F3}");
            Console.WriteLine($"rays_batch_ms: {batchMs:F3}");
            Console.WriteLine($"batch_speedup: {singleMs / batchMs:F2}");
            Console.WriteLine($"ours_rounds_ms: {string.Join(' ', oursRounds.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"raw_rounds_ms: {string.Join(' ', rawRounds.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"ours_ms_per_step: {oursMs:F3}");
            Console.WriteLine($"raw_ms_per_step: {rawMs:F3}");
            BenchChecks.PrintMachine();
            Console.WriteLine($"ratio: {oursMs / rawMs:F3}");
            raw.World.Dispose();
        }
        finally
        {
            // A folder that cannot be deleted is left behind and does not change the exit code.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return valid ? 0 : 1;
    }

    /// <summary>What one side's step was called with: the multi-threading flag, the pool's threads as it stepped, the step's length (seconds).</summary>
    readonly record struct StepFacts(bool MultiThreaded, int PoolThreads, float StepSeconds);

    /// <summary>
    /// Describes one side as text, so that two worlds can be compared value by value. World
    /// settings are read from the world itself and step values from what was recorded. Numbers use
    /// the invariant culture; with 8 threads asked for and in use, the entry reads "8/8".
    /// </summary>
    static Dictionary<string, string> Settings(World w, StepFacts step, int threads) => new(StringComparer.Ordinal)
    {
        ["multithreaded"] = step.MultiThreaded ? "true" : "false",
        // A single-threaded step runs on the caller's thread alone, whatever the pool holds.
        ["threads"] = (step.MultiThreaded ? step.PoolThreads : 1).ToString(CultureInfo.InvariantCulture) + "/" + threads.ToString(CultureInfo.InvariantCulture),
        ["substeps"] = w.SubstepCount.ToString(CultureInfo.InvariantCulture),
        ["iterations"] = $"{w.SolverIterations.Item1}/{w.SolverIterations.Item2}",
        ["solve_mode"] = w.SolveMode.ToString(),
        ["sleeping"] = w.AllowDeactivation ? "on" : "off",
        ["gravity"] = $"{w.Gravity.X.ToString(CultureInfo.InvariantCulture)},{w.Gravity.Y.ToString(CultureInfo.InvariantCulture)},{w.Gravity.Z.ToString(CultureInfo.InvariantCulture)}",
        ["pair_filter"] = RawWorldSettings.PairFilter(w),
        ["narrow_phase_filter"] = w.NarrowPhaseFilter?.GetType().Name ?? "none",
        ["step_seconds"] = step.StepSeconds.ToString(CultureInfo.InvariantCulture),
        ["friction"] = Frictions(w),
    };

    /// <summary>The frictions the world's bodies carry: the static bodies' (the ground), then the moving ones' (the parts), each distinct value once.</summary>
    static string Frictions(World w)
    {
        // Sorted sets make the text independent of body order and of repeats, as it is compared as
        // a string. A ground of 0.6 with parts of 0.4 and 0.8 would read "0.6/0.4,0.8".
        var ground = new SortedSet<float>();
        var parts = new SortedSet<float>();
        foreach (var b in w.RigidBodies)
        {
            // The world's own null body is not part of the scene, so its friction must not show up
            // in the lists.
            if (ReferenceEquals(b, w.NullBody)) continue;
            (b.MotionType == Jitter2.Dynamics.MotionType.Static ? ground : parts).Add(b.Friction);
        }
        static string List(SortedSet<float> v) => v.Count == 0 ? "none" : string.Join(',', v.Select(f => f.ToString(CultureInfo.InvariantCulture)));
        return $"{List(ground)}/{List(parts)}";
    }

    /// <summary>
    /// True when the gap exceeds 2% of the larger size, whichever side that is: 100 against 98
    /// passes, 100 against 97 differs. Two zeros count as equal, with no division to fail.
    /// </summary>
    static bool Differs(double a, double b) => Math.Abs(a - b) > 0.02 * Math.Max(Math.Abs(a), Math.Abs(b));

}
