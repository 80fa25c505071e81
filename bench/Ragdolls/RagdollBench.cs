using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Jobs;
using Game.Utils;
using Jitter2;
using P = Engine.Physics.Physics;

namespace Bench.Ragdolls;

/// <summary>
/// Walking ragdoll soldiers through the game (physics steps, the gait batch, one three-way
/// look-ahead task per soldier and frame) against a copy of our world on raw Jitter2 that does the
/// same physics: the copy is made just before our first step, and before each of its steps it is
/// given exactly what our code wrote into our world before the same step (<see cref="StepRecorder"/>).
/// "Ours" is the wall time of the whole headless frame loop per physics step, the recording
/// included; "raw" is the copy's writes and step. The settle and one walking round run with the
/// deterministic solver on both sides (untimed; the poses must then agree bit for bit); the three
/// timed rounds run with the solver the window game uses, ours then the copy's replay of that round.
/// Medians are printed.
/// </summary>
public static class RagdollBench
{
    const float Spacing = 2f, FrameSeconds = 1f / 60f, WalkSeconds = 10f;
    const int TroopId = 101, SettleFrames = 30;

    /// <summary>The share of soldiers that must still be standing at the end for the run to count.</summary>
    const double MinStandingShare = 0.95;

    /// <summary>How far the copy's walk, standing share and contacts may be from ours for the run to count.</summary>
    const double MatchTolerance = 0.02;

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int count = a.Int("count", 1000);
        int threads = a.Int("threads", 8);
        bool walk = a.Int("walk", 1, 0) != 0;
        float speed = TroopSpeed(TroopId);
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-ragdolls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        bool valid = true;
        try
        {
            using var host = new EngineHost(new HostOptions { DataFolder = dataDir, RandomSeed = 1234, FrameSeconds = FrameSeconds });
            JobSystem.ThreadCount = threads;
            P.MultiThreaded = true;
            // The untimed rounds (settle, first walk) prove the record complete: both sides deterministic.
            P.Deterministic = true;
            float dt = GameTime.FixedDelta;
            var world = PhysicsWorld.Current!;
            var recorder = new StepRecorder(world);
            world.Recorder = recorder;

            SoldierTemplate.Ground(2000);
            int side = (int)Math.Ceiling(Math.Sqrt(count));
            var soldiers = new SoldierTemplate.Soldier[count];
            for (int n = 0; n < count; n++)
            {
                var at = new Vector3((n % side - side / 2) * Spacing, 0, (n / side - side / 2) * Spacing);
                soldiers[n] = SoldierTemplate.Build(at, Quaternion.Identity, SoldierSize.Normal, $"Soldier{n}");
                soldiers[n].Handler.OnAlived();
            }
            var driver = new SceneObject("LookAhead").AddComponent<LookAheadDriver>();
            driver.Soldiers = soldiers;
            var sections = new Sections(host);
            var oursStages = new StageTimes();
            var rawStages = new StageTimes();
            bool timing = false;
            host.AddSystem(HostPhase.PhysicsSimulate, () => { if (timing) oursStages.Add(world.J); }, order: 100001);

            // Settle: the copy is made at our first step; it replays the settle untimed.
            recorder.StartRound();
            for (int i = 0; i < 1 + SettleFrames; i++) host.RunFrame(FrameSeconds);
            var raw = recorder.Raw ?? throw new InvalidOperationException("our world never stepped");
            raw.World.SolveMode = SolveMode.Deterministic;
            Replay(recorder, raw.World, dt, null, null);

            Console.WriteLine($"troop: {TroopId}");
            Console.WriteLine($"speed: {speed.ToString(CultureInfo.InvariantCulture)}");
            valid &= CompareSettings(world.J, raw.World, threads);
            valid &= BenchChecks.CompareConstraints(world, BenchChecks.ConstraintsOf(raw.World));
            foreach (var u in raw.Unsupported) { Console.WriteLine($"invalid: raw cannot copy {u}"); valid = false; }
            if (raw.Unowned > 0) { Console.WriteLine($"invalid: {raw.Unowned} constraints of ours belong to no joint"); valid = false; }
            foreach (var note in recorder.LayoutNotes()) Console.WriteLine($"record_layout: {note}");

            // Where each soldier's root and head are among the copied bodies.
            var roots = new int[count];
            var heads = new int[count];
            for (int n = 0; n < count; n++)
            {
                roots[n] = recorder.IndexOf(soldiers[n].Anim.root!.J!);
                heads[n] = recorder.IndexOf(soldiers[n].HeadBody.J!);
            }
            var startZ = new float[count];
            var rawStartZ = new float[count];
            var startHead = new float[count];
            var rawStartHead = new float[count];
            for (int n = 0; n < count; n++)
            {
                startZ[n] = recorder.OursBody(roots[n]).Position.Z;
                rawStartZ[n] = recorder.RawBody(roots[n]).Position.Z;
                startHead[n] = recorder.OursBody(heads[n]).Position.Y;
                rawStartHead[n] = recorder.RawBody(heads[n]).Position.Y;
                soldiers[n].Handler.Speed = speed;
                if (walk) soldiers[n].Handler.KeepForward = true;
            }
            driver.Active = walk;

            int totalFrames = (int)Math.Round(WalkSeconds / FrameSeconds);
            int roundFrames = totalFrames / 3;

            // One walking round with the deterministic solver on both: a complete record leaves the poses equal.
            recorder.StartRound();
            for (int i = 0; i < roundFrames; i++) host.RunFrame(FrameSeconds);
            Replay(recorder, raw.World, dt, null, null);
            int differing = recorder.PosesDiffering();
            Console.WriteLine($"pose_hash_equal: {(recorder.PoseHash(false) == recorder.PoseHash(true) ? "true" : "false")}");
            Console.WriteLine($"pose_bodies_differing: {differing}");

            // The timed rounds: the window game's solver on both sides.
            P.Deterministic = false;
            raw.World.SolveMode = SolveMode.Regular;
            recorder.SizeFor((int)Math.Ceiling(roundFrames * FrameSeconds / dt) + 2);
            long rawSteps = 0, rawContacts = 0;
            var ours = new double[3];
            var theirs = new double[3];
            long freq = Stopwatch.Frequency;
            sections.Reset();
            recorder.ClearCounts();
            var sectionStart = (long[])world.SectionTicks.Clone();
            var jobsStart = (long[])JobsManager.ProfileTicks.Clone();
            var bbm = BatchBehaviourManager.Instance!;
            Type[] stepKinds = [typeof(RagdollAnim), typeof(Actor), typeof(ActorHandler)];
            var kindsStart = stepKinds.Select(bbm.TicksOf).ToArray();
            long groundStart = bbm.GroundCastTicks;
            long alloc0 = GC.GetTotalAllocatedBytes(false);
            int gc0 = GC.CollectionCount(0);
            long oursSteps = 0;
            for (int round = 0; round < 3; round++)
            {
                int frames = round == 2 ? totalFrames - 2 * roundFrames : roundFrames;
                recorder.StartRound();
                sections.Resume();
                timing = true;
                long steps0 = GameTime.StepCount;
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) host.RunFrame(FrameSeconds);
                long oursTicks = Stopwatch.GetTimestamp() - t0;
                long steps = GameTime.StepCount - steps0;
                oursSteps += steps;
                ours[round] = oursTicks * 1000.0 / freq / Math.Max(1, steps);
                timing = false;
                if (recorder.Steps != steps) { Console.WriteLine($"invalid: {recorder.Steps} steps recorded of {steps}"); valid = false; }
                long rawTicks = Replay(recorder, raw.World, dt, rawStages, c => rawContacts += c);
                theirs[round] = rawTicks * 1000.0 / freq / Math.Max(1, recorder.Steps);
                rawSteps += recorder.Steps;
            }
            long allocated = GC.GetTotalAllocatedBytes(false) - alloc0;
            int collections = GC.CollectionCount(0) - gc0;
            sections.Print(totalFrames);
            foreach (var s in Enum.GetValues<JobsSection>())
                Console.WriteLine($"jobs_{BenchChecks.Key(s)}_ms_per_frame: {(JobsManager.ProfileTicks[(int)s] - jobsStart[(int)s]) * 1000.0 / freq / totalFrames:F3}");
            for (int k = 0; k < stepKinds.Length; k++)
                Console.WriteLine($"step_{BenchChecks.Key(stepKinds[k].Name)}_ms_per_step: {(bbm.TicksOf(stepKinds[k]) - kindsStart[k]) * 1000.0 / freq / Math.Max(1, oursSteps):F3}");
            Console.WriteLine($"step_ground_casts_ms_per_step: {(bbm.GroundCastTicks - groundStart) * 1000.0 / freq / Math.Max(1, oursSteps):F3}");
            foreach (var s in Enum.GetValues<StepSection>())
                Console.WriteLine($"physics_{BenchChecks.Key(s)}_ms_per_frame: {(world.SectionTicks[(int)s] - sectionStart[(int)s]) * 1000.0 / freq / totalFrames:F3}");
            StageTimes.Print(oursStages, rawStages);
            double perStep = Math.Max(1, recorder.StepsCounted);
            Console.WriteLine($"record_body_writes_per_step: {recorder.BodyWritesCounted / perStep:F1}");
            Console.WriteLine($"record_constraint_writes_per_step: {recorder.ConstraintWritesCounted / perStep:F1}");
            Console.WriteLine($"record_enable_writes_per_step: {recorder.EnableWritesCounted / perStep:F1}");
            Console.WriteLine($"record_buffer_mb: {recorder.BufferBytes / (1024.0 * 1024.0):F1}");
            Console.WriteLine($"record_buffer_growths: {recorder.Growths}");
            Console.WriteLine($"gc0_during_rounds: {collections}");
            Console.WriteLine($"allocated_kb_per_frame: {allocated / 1024.0 / totalFrames:F1}");
            Console.WriteLine($"look_ahead_answers: {driver.Answers}");
            Console.WriteLine($"look_ahead_hits: {driver.Hits}");
            if (recorder.Broken != null) { Console.WriteLine($"invalid: the record is not complete: {recorder.Broken}"); valid = false; }

            double walked = 0, rawWalked = 0;
            int standing = 0, rawStanding = 0;
            for (int n = 0; n < count; n++)
            {
                var s = soldiers[n];
                walked += recorder.OursBody(roots[n]).Position.Z - startZ[n];
                rawWalked += recorder.RawBody(roots[n]).Position.Z - rawStartZ[n];
                if (s.Anim.bodyState == BodyState.Stand && recorder.OursBody(heads[n]).Position.Y > 0.7f * startHead[n]) standing++;
                if (recorder.RawBody(heads[n]).Position.Y > 0.7f * rawStartHead[n]) rawStanding++;
            }
            walked /= count;
            rawWalked /= count;
            double walkedSeconds = (roundFrames + totalFrames) * FrameSeconds;
            double need = 0.8 * speed * walkedSeconds;
            double standingShare = (double)standing / count, rawStandingShare = (double)rawStanding / count;
            double oursContactsMean = recorder.ContactSum / perStep, rawContactsMean = rawContacts / (double)Math.Max(1, rawSteps);
            Console.WriteLine($"record_ms_per_step: {recorder.Ticks * 1000.0 / freq / perStep:F3}");
            Console.WriteLine($"record_parts_ms_per_step: diff {recorder.DiffTicks * 1000.0 / freq / perStep:F3} append {recorder.AppendTicks * 1000.0 / freq / perStep:F3} snapshot {recorder.SnapshotTicks * 1000.0 / freq / perStep:F3}");
            Console.WriteLine($"ours_rounds_ms: {string.Join(' ', ours.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"raw_rounds_ms: {string.Join(' ', theirs.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
            double oursMs = BenchChecks.Median(ours), rawMs = BenchChecks.Median(theirs);
            Console.WriteLine($"ours_ms_per_step: {oursMs:F3}");
            Console.WriteLine($"raw_ms_per_step: {rawMs:F3}");
            Console.WriteLine($"mean_walked_m: {walked:F2}");
            Console.WriteLine($"raw_mean_walked_m: {rawWalked:F2}");
            Console.WriteLine($"walked_needed_m: {need:F2}");
            Console.WriteLine($"standing: {standingShare:F3}");
            Console.WriteLine($"raw_standing: {rawStandingShare:F3}");
            Console.WriteLine($"contacts_ours: {oursContactsMean:F1}");
            Console.WriteLine($"contacts_raw: {rawContactsMean:F1}");
            BenchChecks.PrintMachine();
            Console.WriteLine($"ratio: {oursMs / rawMs:F3}");
            if (walked < need) { Console.Error.WriteLine("invalid: the soldiers walked less than 80% of speed × the walking time"); valid = false; }
            if (standing < MinStandingShare * count) { Console.Error.WriteLine($"invalid: standing fell below {MinStandingShare:F2} of the soldiers"); valid = false; }
            valid &= Matches("mean walk", walked, rawWalked);
            valid &= Matches("standing share", standingShare, rawStandingShare);
            valid &= Matches("active contacts per step", oursContactsMean, rawContactsMean);
            world.Recorder = null;
            raw.World.Dispose();
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return valid ? 0 : 1;
    }

    /// <summary>False (with a line) when the copy's figure is more than <see cref="MatchTolerance"/> away from ours.</summary>
    static bool Matches(string what, double ours, double raw)
    {
        if (Math.Abs(raw - ours) <= MatchTolerance * Math.Abs(ours)) return true;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"invalid: the copy's {what} ({raw:F3}) is more than {MatchTolerance:P0} from ours ({ours:F3}): the record or the copy is at fault"));
        return false;
    }

    /// <summary>
    /// Steps the copy through the round held: before each step, the writes our code made before the
    /// same step. Returns the stopwatch ticks of writes and steps together.
    /// </summary>
    static long Replay(StepRecorder recorder, World raw, float dt, StageTimes? stages, Action<int>? contacts)
    {
        long ticks = 0;
        for (int s = 0; s < recorder.Steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            recorder.Replay(s);
            raw.Step(dt, true);
            ticks += Stopwatch.GetTimestamp() - t0;
            stages?.Add(raw);
            contacts?.Invoke(raw.RawData.ActiveContacts.Length);
        }
        return ticks;
    }

    /// <summary>The troop's speed from the troop table, or 3.2 (troop 101's) when the table is not there.</summary>
    static float TroopSpeed(int id)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "data", "Datas", "Troops.json");
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var t in doc.RootElement.EnumerateArray())
                    if (t.GetProperty("Id").GetInt32() == id) return t.GetProperty("Speed").GetSingle();
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { }
        return 3.2f;
    }

    internal static bool CompareSettings(World ours, World raw, int threads)
    {
        bool ok = true;
        void Row(string key, string a, string b)
        {
            Console.WriteLine($"ours_{key}: {a}");
            Console.WriteLine($"raw_{key}: {b}");
            if (a != b) { Console.WriteLine($"invalid: setting {key} differs"); ok = false; }
        }
        Row("substeps", ours.SubstepCount.ToString(CultureInfo.InvariantCulture), raw.SubstepCount.ToString(CultureInfo.InvariantCulture));
        Row("iterations", $"{ours.SolverIterations.Item1}/{ours.SolverIterations.Item2}", $"{raw.SolverIterations.Item1}/{raw.SolverIterations.Item2}");
        Row("solve_mode", ours.SolveMode.ToString(), raw.SolveMode.ToString());
        Row("sleeping", ours.AllowDeactivation ? "on" : "off", raw.AllowDeactivation ? "on" : "off");
        Row("gravity", ours.Gravity.Y.ToString(CultureInfo.InvariantCulture), raw.Gravity.Y.ToString(CultureInfo.InvariantCulture));
        Row("pair_filter", RawWorldSettings.PairFilter(ours), RawWorldSettings.PairFilter(raw));
        Row("narrow_phase_filter", ours.NarrowPhaseFilter?.GetType().Name ?? "none", raw.NarrowPhaseFilter?.GetType().Name ?? "none");
        Console.WriteLine($"threads: {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount.ToString(CultureInfo.InvariantCulture)}/{threads.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"bodies_ours: {ours.RigidBodies.Count}");
        Console.WriteLine($"bodies_raw: {raw.RigidBodies.Count}");
        if (ours.RigidBodies.Count != raw.RigidBodies.Count) { Console.WriteLine("invalid: body counts differ"); ok = false; }
        return ok;
    }

}

/// <summary>
/// Each soldier asks for one three-way look-ahead (half its body radius, 1 m ahead) and waits for
/// the answer before asking again, as a walking unit does.
/// </summary>
public sealed class LookAheadDriver : Behaviour
{
    public SoldierTemplate.Soldier[] Soldiers = [];
    public bool Active;
    public long Answers, Hits;
    bool[] waiting = [];
    SpherecastCallback[] callbacks = [];

    protected internal override void OnFrame()
    {
        if (!Active) return;
        if (waiting.Length != Soldiers.Length)
        {
            waiting = new bool[Soldiers.Length];
            callbacks = new SpherecastCallback[Soldiers.Length];
            for (int i = 0; i < Soldiers.Length; i++)
            {
                int n = i;
                callbacks[i] = (hits, max, dir, side) =>
                {
                    waiting[n] = false;
                    Answers++;
                    foreach (ref readonly var h in hits) if (h.Collider != null) Hits++;
                };
            }
        }
        var jobs = JobsManager.Instance;
        int mask = Layers.BodyPartLayerMask | Layers.DeadCharacterLayerMask;
        for (int i = 0; i < Soldiers.Length; i++)
        {
            if (waiting[i]) continue;
            var s = Soldiers[i];
            var dir = new Vector3(s.Anim.orientation.X, 0f, s.Anim.orientation.Z);
            waiting[i] = true;
            jobs.AddSpherecastTask(s.Actor.BodyPosition, s.Actor.BodyRadius * 0.5f, dir, 1f, mask, Vector3.Zero, 3, callbacks[i], s.Anim.root);
        }
    }
}

/// <summary>Stopwatch sections of our frame, taken at the engine's phase boundaries.</summary>
public sealed class Sections
{
    static readonly string[] Names = ["step_behaviours", "step_simulate", "frame_updates", "schedule_jobs", "late_frame_complete", "layout_end_input"];
    readonly long[] ticks = new long[Names.Length];
    readonly long[] bytes = new long[Names.Length];
    long mark, markBytes;

    public Sections(EngineHost host)
    {
        host.AddSystem(HostPhase.PhysicsStepBegin, () => Lap(5), order: -100000);
        host.AddSystem(HostPhase.PhysicsSimulate, () => Lap(0), order: -100000);
        host.AddSystem(HostPhase.PhysicsSimulate, () => Lap(1), order: 100000);
        host.AddSystem(HostPhase.ScheduleJobs, () => Lap(2), order: -100000);
        host.AddSystem(HostPhase.ScheduleJobs, () => Lap(3), order: 100000);
        host.AddSystem(HostPhase.Layout, () => Lap(4), order: -100000);
        host.AddSystem(HostPhase.Input, () => Lap(5), order: -100000);
    }

    void Lap(int section)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (mark != 0) { ticks[section] += now - mark; bytes[section] += allocated - markBytes; }
        mark = now;
        markBytes = allocated;
    }

    public void Reset() { Array.Clear(ticks); Array.Clear(bytes); mark = 0; }

    /// <summary>Forgets the bytes counted so far (the first walking frame sizes buffers once).</summary>
    public void ClearBytes() => Array.Clear(bytes);

    /// <summary>Starts timing afresh after a pause (the raw rounds between ours are not counted).</summary>
    public void Resume() => mark = 0;

    public void Print(int frames)
    {
        for (int i = 0; i < Names.Length; i++)
            Console.WriteLine($"section_{Names[i]}_ms_per_frame: {ticks[i] * 1000.0 / Stopwatch.Frequency / frames:F3}");
        for (int i = 0; i < Names.Length; i++)
            Console.WriteLine($"section_{Names[i]}_main_thread_bytes_per_frame: {(double)bytes[i] / frames:F0}");
    }
}

/// <summary>Jitter2's own stage times of a world's steps (its debug timings, ms), summed over the timed steps.</summary>
public sealed class StageTimes
{
    readonly double[] world = new double[(int)World.Timings.Last];
    readonly double[] tree = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
    long steps, updatedProxies, pairs;

    public void Add(World w)
    {
        var t = w.DebugTimings;
        for (int i = 0; i < world.Length && i < t.Length; i++) world[i] += t[i];
        var tt = w.DynamicTree.DebugTimings;
        for (int i = 0; i < tree.Length && i < tt.Length; i++) tree[i] += tt[i];
        updatedProxies += w.DynamicTree.UpdatedProxyCount;
        pairs += w.DynamicTree.HashSetInfo.Item2;
        steps++;
    }

    public static void Print(StageTimes ours, StageTimes raw)
    {
        double a = Math.Max(1, ours.steps), b = Math.Max(1, raw.steps);
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < ours.world.Length; i++)
            Console.WriteLine(string.Format(inv, "jitter_{0}_ms_per_step: ours {1:F3} raw {2:F3}", (World.Timings)i, ours.world[i] / a, raw.world[i] / b));
        for (int i = 0; i < ours.tree.Length; i++)
            Console.WriteLine(string.Format(inv, "tree_{0}_ms_per_step: ours {1:F3} raw {2:F3}", (Jitter2.Collision.DynamicTree.Timings)i, ours.tree[i] / a, raw.tree[i] / b));
        Console.WriteLine(string.Format(inv, "tree_updated_proxies_per_step: ours {0:F0} raw {1:F0}", ours.updatedProxies / a, raw.updatedProxies / b));
        Console.WriteLine(string.Format(inv, "tree_pairs: ours {0:F0} raw {1:F0}", ours.pairs / a, raw.pairs / b));
    }
}
