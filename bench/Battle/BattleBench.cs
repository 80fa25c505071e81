using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Jobs;
using Jitter2;
using P = Engine.Physics.Physics;

namespace Bench.Battle;

/// <summary>
/// A battle of ragdoll soldiers through the whole game (units' minds, walking, look-ahead casts,
/// attacks, damage, the physics) against the same bodies and joints on raw Jitter2. Each round is a
/// fresh sandbox battle on the first map: N units of the basic swordsman per side on a grid, the two
/// fronts 30 m apart, fought for 60 game seconds with the deterministic solver and sleeping off, so
/// that every body (corpses too) is stepped awake all round. "Ours" is the wall time of the whole
/// headless frame loop per physics step; "raw" steps a copy of our world taken at the start of the
/// battle, drives holding their targets, for as many steps. Rounds go raw, ours, raw, ours, raw,
/// ours; medians are printed.
/// </summary>
public static class BattleBench
{
    const int TroopId = 101;

    /// <summary>The battle's random seed.</summary>
    internal const int Seed = 1234;
    const float Spacing = 1.5f, FrontGap = 30f, FrameSeconds = 1f / 60f, SettleSeconds = 1f;

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int perSide = a.Int("per-side", 250);
        int threads = a.Int("threads", 8);
        int seconds = a.Int("seconds", 60);
        int rounds = a.Int("rounds", 3);
        bool mix = args.Contains("--mix");
        // A look at where the physics' work comes from (it costs time itself, so it is asked for).
        var census = args.Contains("--contact-census") ? new ContactCensus() : null;
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-battle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        bool valid = true;
        try
        {
            // Leaving a battle warns once per unit; only errors (which make the run invalid) are shown.
            Log.MinimumLevel = LogLevel.Error;
            using var host = new EngineHost(new HostOptions { DataFolder = dataDir, RandomSeed = Seed, FrameSeconds = FrameSeconds });
            UseBattlePhysics(threads);
            int errors0 = Log.ErrorCount;

            var battle = new BattleSetUp(host, perSide, mix ? BattleMix.Layout(perSide, Spacing) : null);
            var sections = new FrameSections(host);
            int steps = (int)Math.Round(seconds / GameTime.FixedDelta);
            var ours = new double[rounds];
            var raw = new double[rounds];
            var cost = new Breakdown();
            double oursBodies = 0, oursContacts = 0, rawBodies = 0, rawContacts = 0;
            long rebuilds = 0;
            long oursSamples = 0, rawSamples = 0, oursSteps = 0, allocated = 0;
            int collections = 0;
            var survivors = new List<string>();
            var oursPhases = new double[(int)World.Timings.Last];
            var rawPhases = new double[(int)World.Timings.Last];
            var sectionTicks = new long[Enum.GetValues<StepSection>().Length];
            sections.Phases = oursPhases;
            int hurt = 0, fewestBodies = int.MaxValue, snapshotBodies = 0, nanBodies = 0;
            long freq = Stopwatch.Frequency;

            for (int round = 0; round < rounds; round++)
            {
                battle.Start();
                var world = PhysicsWorld.Current!;
                snapshotBodies = world.J.RigidBodies.Count;

                // Raw: a copy of our world as the battle starts.
                using (var copy = new RawBattleWorld(world))
                {
                    if (round == 0)
                    {
                        if (mix) BattleMix.Print(perSide); else Console.WriteLine($"troop: {TroopId}");
                        Console.WriteLine($"per_side: {perSide}");
                        valid &= CompareSettings(world.J, copy.World, threads);
                        valid &= CompareConstraints(world, copy);
                    }
                    float dt = GameTime.FixedDelta;
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < steps; i++)
                    {
                        copy.World.Step(dt, P.MultiThreaded);
                        AddPhases(rawPhases, copy.World);
                        if (census != null && i % 600 == 0) census.PrintRaw(copy.World, i);
                        rawBodies += copy.World.RigidBodies.Count;
                        rawContacts += copy.World.RawData.ActiveContacts.Length;
                    }
                    raw[round] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / freq / steps;
                    rawSamples += steps;
                }

                // Ours: the battle's own frame loop for as many steps.
                var bbm = BatchBehaviourManager.Instance!;
                var before = cost.Read(world, bbm, sections);
                var sections0 = (long[])world.SectionTicks.Clone();
                long steps0 = GameTime.StepCount;
                long rebuilds0 = world.Rebuilds;
                long alloc0 = GC.GetTotalAllocatedBytes(false);
                int gc0 = GC.CollectionCount(0);
                sections.Timing = true;
                long start = Stopwatch.GetTimestamp();
                while (GameTime.StepCount - steps0 < steps)
                {
                    host.RunFrame(FrameSeconds);
                    int bodies = world.J.RigidBodies.Count;
                    oursBodies += bodies;
                    oursContacts += world.ActiveContactCount;
                    oursSamples++;
                    if (bodies < fewestBodies) fewestBodies = bodies;
                    if (census != null && oursSamples % 30 == 0) census.Sample(world);
                }
                long ticks = Stopwatch.GetTimestamp() - start;
                sections.Timing = false;
                allocated += GC.GetTotalAllocatedBytes(false) - alloc0;
                collections += GC.CollectionCount(0) - gc0;
                long stepped = GameTime.StepCount - steps0;
                ours[round] = ticks * 1000.0 / freq / stepped;
                rebuilds += world.Rebuilds - rebuilds0;
                oursSteps += stepped;
                cost.Add(cost.Read(world, bbm, sections), before, ticks);
                for (int i = 0; i < sectionTicks.Length; i++) sectionTicks[i] += world.SectionTicks[i] - sections0[i];

                nanBodies += BattleMix.CountNaNBodies(world.J);
                var (player, enemy, hurtNow, asleep) = battle.Count();
                hurt += hurtNow;
                survivors.Add($"{player}/{enemy}");
                if (asleep > 0) { Console.WriteLine($"invalid: {asleep} bodies fell asleep in round {round + 1}"); valid = false; }
                battle.Leave();
            }

            census?.Print();
            Console.WriteLine($"survivors_rounds: {string.Join(' ', survivors)}");
            Console.WriteLine($"hurt_or_dead_units: {hurt}");
            cost.Print(oursSteps);
            foreach (var s in Enum.GetValues<StepSection>())
                Console.WriteLine($"physics_{BenchChecks.Key(s)}_ms: {sectionTicks[(int)s] * 1000.0 / freq / Math.Max(1, oursSteps):F3}");
            for (int i = 0; i < oursPhases.Length; i++)
            {
                var name = ((World.Timings)i).ToString();
                Console.WriteLine($"jitter_{name}_ms: ours {oursPhases[i] / Math.Max(1, oursSteps):F3} raw {rawPhases[i] / Math.Max(1, rawSamples):F3}");
            }
            Console.WriteLine($"shape_rebuilds_per_step: {rebuilds / (double)Math.Max(1, oursSteps):F2}");
            Console.WriteLine($"allocated_kb_per_step: {allocated / 1024.0 / Math.Max(1, oursSteps):F1}");
            Console.WriteLine($"gc0_during_ours: {collections}");
            Console.WriteLine($"bodies_ours: {oursBodies / Math.Max(1, oursSamples):F1}");
            Console.WriteLine($"bodies_raw: {rawBodies / Math.Max(1, rawSamples):F1}");
            Console.WriteLine($"contacts_ours: {oursContacts / Math.Max(1, oursSamples):F1}");
            Console.WriteLine($"contacts_raw: {rawContacts / Math.Max(1, rawSamples):F1}");
            Console.WriteLine($"game_seconds: {steps * GameTime.FixedDelta:F2}");
            Console.WriteLine($"nan_bodies: {nanBodies}");
            Console.WriteLine($"ours_rounds_ms: {string.Join(' ', ours.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"raw_rounds_ms: {string.Join(' ', raw.Select(r => r.ToString("F3", CultureInfo.InvariantCulture)))}");
            double oursMs = BenchChecks.Median(ours), rawMs = BenchChecks.Median(raw);
            Console.WriteLine($"ours_ms_per_step: {oursMs:F3}");
            Console.WriteLine($"raw_ms_per_step: {rawMs:F3}");
            BenchChecks.PrintMachine();
            Console.WriteLine($"ratio: {oursMs / rawMs:F3}");

            if (fewestBodies < snapshotBodies) { Console.Error.WriteLine($"invalid: bodies left our world ({fewestBodies} of {snapshotBodies})"); valid = false; }
            if (nanBodies > 0) { Console.Error.WriteLine($"invalid: {nanBodies} bodies were not finite at the ends of the rounds"); valid = false; }
            if (hurt == 0) { Console.Error.WriteLine("invalid: the sides never fought (no unit was hurt)"); valid = false; }
            if (Log.ErrorCount > errors0) { Console.Error.WriteLine($"invalid: {Log.ErrorCount - errors0} errors were logged"); valid = false; }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return valid ? 0 : 1;
    }

    /// <summary>The physics the battle is fought with (set on each new host): the deterministic solver on the worker pool, sleeping off.</summary>
    internal static void UseBattlePhysics(int threads)
    {
        JobSystem.ThreadCount = threads;
        P.MultiThreaded = true;
        P.Deterministic = true;
        P.SleepingEnabled = false;
    }

    static bool CompareSettings(World ours, World raw, int threads)
    {
        bool ok = Ragdolls.RagdollBench.CompareSettings(ours, raw, threads);
        void Row(string key, string a, string b)
        {
            Console.WriteLine($"ours_{key}: {a}");
            Console.WriteLine($"raw_{key}: {b}");
            if (a != b) { Console.WriteLine($"invalid: setting {key} differs"); ok = false; }
        }
        static string S(object o) => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "";
        Row("ccd_iterations", S(ours.CcdIterations), S(raw.CcdIterations));
        Row("auxiliary_contacts", S(ours.EnableAuxiliaryContactPoints), S(raw.EnableAuxiliaryContactPoints));
        Row("persistent_manifold", S(ours.PersistentContactManifold), S(raw.PersistentContactManifold));
        Row("thread_model", S(ours.ThreadModel), S(raw.ThreadModel));
        return ok;
    }

    static bool CompareConstraints(PhysicsWorld world, RawBattleWorld raw)
    {
        // The copy's constraints as its own world holds them once built, not as they were read from ours.
        bool ok = BenchChecks.CompareConstraints(world, BenchChecks.ConstraintsOf(raw.World));
        foreach (var u in raw.Unsupported) { Console.WriteLine($"invalid: raw cannot copy {u}"); ok = false; }
        if (raw.Unowned > 0) { Console.WriteLine($"invalid: {raw.Unowned} constraints of ours belong to no joint"); ok = false; }
        return ok;
    }

    /// <summary>Adds the last step's phase timings of a world (milliseconds).</summary>
    internal static void AddPhases(double[] into, World world)
    {
        var t = world.DebugTimings;
        for (int i = 0; i < into.Length && i < t.Length; i++) into[i] += t[i];
    }


    /// <summary>
    /// One round's battle: the first map in sandbox mode (nothing paid, no army from the table), the
    /// two sides placed on their grids through the game's own placement, a second to stand, then the start.
    /// </summary>
    internal sealed class BattleSetUp
    {
        readonly EngineHost host;
        readonly int perSide;
        readonly BattleMix.Place[]? mix;
        readonly GameWorld world;
        readonly List<Actor> units = [];
        Scene? level;

        public BattleSetUp(EngineHost host, int perSide, BattleMix.Place[]? mix)
        {
            this.host = host;
            this.perSide = perSide;
            this.mix = mix;
            GameDataManager.InitLanguages();
            GameDataManager.LoadStaticDatas();
            UserPrefsX.Load(null);
            UserData.AdditionalLevel = 1;
            // The placement cap is lifted; the sandbox's own army table is empty.
            StaticDatas.MaxBattleTroopCount = int.MaxValue;
            GameDataManager.SpawnInfos = [[]];
            _ = new SceneObject("GameMenu").AddComponent<GameMenu>();
            world = new SceneObject("GameWorld").AddComponent<GameWorld>();
            Run(FrameSeconds);
        }

        /// <summary>Frames of game time, each of the benchmark's frame length, whatever the host's clock (the window's is real time).</summary>
        void Run(double seconds)
        {
            for (int i = 0, n = (int)Math.Round(seconds / FrameSeconds); i < n; i++) host.RunFrame(FrameSeconds);
        }

        public void Start()
        {
            var map = GameDataManager.BigMapInfos![0];
            world.NewPlay(true);
            level = host.World.Scenes.Load(map.SceneName!);
            host.World.Scenes.Active = level!;
            world.Play(map);
            Run(0.25);
            units.Clear();
            // The player's side stands on +x facing −x, the enemy's the other way; the fronts FrontGap apart.
            int columns = (int)Math.Ceiling(Math.Sqrt(perSide));
            for (int side = 0; side < 2; side++)
            {
                int group = side == 0 ? ActorUtils.GroupPlayerId : ActorUtils.GroupEnemyId;
                float sign = side == 0 ? 1f : -1f;
                for (int n = 0; n < perSide; n++)
                {
                    int row = n / columns, column = n % columns;
                    var at = new Vector3(sign * (FrontGap / 2 + row * Spacing), 0f, (column - (columns - 1) / 2f) * Spacing);
                    int troop = TroopId;
                    if (mix != null) (troop, at) = (mix[n].Troop, new Vector3(sign * (FrontGap / 2 + mix[n].Behind), 0f, mix[n].Across));
                    var unit = world.PlaceTroop(troop, group, at, BattleZone.PlacementRotation(group), true)
                        ?? throw new InvalidOperationException($"troop {troop} could not be placed");
                    units.Add(unit);
                }
            }
            Run(SettleSeconds);
            world.StartBattle();
            // The selection colliders went with the start; the world takes the change before it is copied.
            PhysicsWorld.Current!.Sync();
        }

        /// <summary>Survivors of each side, units hurt or dead, and dynamic bodies asleep.</summary>
        public (int Player, int Enemy, int Hurt, int Asleep) Count()
        {
            int player = 0, enemy = 0, hurt = 0;
            foreach (var u in units)
            {
                bool alive = Component.IsAlive(u) && u.IsAliving;
                if (!alive || u.Health < u.MaxHealth) hurt++;
                if (!alive) continue;
                if (u.GroupId == ActorUtils.GroupEnemyId) enemy++; else player++;
            }
            int asleep = 0;
            foreach (var b in PhysicsWorld.Current!.J.RigidBodies)
                if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic && !b.IsActive) asleep++;
            return (player, enemy, hurt, asleep);
        }

        public void Leave()
        {
            world.OnExitBattle();
            host.World.Scenes.Active = host.World.Scenes.Main;
            if (level != null) host.World.Scenes.Unload(level.Name);
            level = null;
            units.Clear();
            Run(2 * FrameSeconds);
        }
    }

    /// <summary>
    /// Where a frame's time goes, in stopwatch ticks, by part: the physics world's sections, the
    /// ragdoll layer's parts, the batched behaviours by kind, the look-ahead casts (run to the end
    /// when they are scheduled) and what the late frame spends beyond the soldiers' hand-back, the
    /// answers and the batched walk. Parts add up into the five printed groups.
    /// </summary>
    sealed class Breakdown
    {
        static readonly string[] Parts =
        [
            "physics",
            "gait_records", "gait_chain", "gait_animators",
            "casts_look_ahead", "casts_ground", "casts_late_wait",
            "ai_units", "ai_handlers", "ai_attacks", "ai_answers",
            "damage_checkers",
        ];

        readonly long[] sums = new long[Parts.Length];
        long total;

        public long[] Read(PhysicsWorld world, BatchBehaviourManager bbm, FrameSections sections)
        {
            long physics = 0;
            foreach (long t in world.SectionTicks) physics += t;
            long J(JobsSection s) => JobsManager.ProfileTicks[(int)s];
            long T(Type t) => bbm.TicksOf(t);
            return
            [
                physics,
                J(JobsSection.RecordsIn) + J(JobsSection.RecordsOut), J(JobsSection.GaitChain), T(typeof(RagdollAnim)) + T(typeof(HorseAnim)),
                J(JobsSection.Casts), bbm.GroundCastTicks, sections.LateTicks - J(JobsSection.RecordsOut) - J(JobsSection.Callbacks) - bbm.LateWalkTicks,
                T(typeof(Actor)), T(typeof(ActorHandler)), T(typeof(AttackBase)) + T(typeof(HoldWeapon)) + T(typeof(Holder)), J(JobsSection.Callbacks),
                T(typeof(BaseDamageChecker)) + T(typeof(ProjectileBase)),
            ];
        }

        public void Add(long[] after, long[] before, long frameTicks)
        {
            for (int i = 0; i < sums.Length; i++) sums[i] += after[i] - before[i];
            total += frameTicks;
        }

        public void Print(long steps)
        {
            double f = 1000.0 / Stopwatch.Frequency / Math.Max(1, steps);
            long grouped = 0;
            foreach (var group in new[] { "physics", "gait", "casts", "ai", "damage" })
            {
                long sum = 0;
                for (int i = 0; i < Parts.Length; i++)
                    if (Parts[i] == group || Parts[i].StartsWith(group + "_", StringComparison.Ordinal)) sum += sums[i];
                grouped += sum;
                Console.WriteLine($"{group}_ms: {sum * f:F3}");
            }
            Console.WriteLine($"other_ms: {(total - grouped) * f:F3}");
            for (int i = 1; i < Parts.Length; i++) Console.WriteLine($"part_{Parts[i]}_ms: {sums[i] * f:F3}");
        }
    }

    /// <summary>The late part of our frame (after the jobs are scheduled, before layout), timed only while asked.</summary>
    sealed class FrameSections
    {
        long mark;
        public long LateTicks;
        public bool Timing;
        public double[]? Phases;

        public FrameSections(EngineHost host)
        {
            // After each of our steps, Jitter2's own timings of it.
            host.AddSystem(HostPhase.PhysicsSimulate, () => { if (Timing && Phases != null && PhysicsWorld.Current is { } w) AddPhases(Phases, w.J); }, order: 100000);
            host.AddSystem(HostPhase.ScheduleJobs, () => mark = Stopwatch.GetTimestamp(), order: 100000);
            host.AddSystem(HostPhase.Layout, () => { if (Timing && mark != 0) LateTicks += Stopwatch.GetTimestamp() - mark; mark = 0; }, order: -100000);
        }
    }
}
