using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Game;
using Game.RTS;

namespace Bench;

/// <summary>
/// The search grid against a plain scan of every unit. Units stand at seeded places on a 200 m
/// field centred on the origin (so half of it lies at negative coordinates), take 100 small
/// random steps, and after each step the grid re-buckets them and answers 100 nearest-enemy
/// searches of 20 m; the scan answers the same searches by the grid's own rule (the first ring
/// of cells with a valid unit wins, ties go to the unit looked at last). Rounds are interleaved
/// (scan, grid, ...), medians of three; any answer that differs makes the run invalid.
/// </summary>
internal static class GridBenchmark
{
    const int Steps = 100, SearchesPerStep = 100, Half = 100, CellSize = 8, Rounds = 3, WarmUpRounds = 3;
    const float Radius = 20f, StepSize = 1f;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var a = new BenchArgs(args);
        int count = a.Int("units", 2000);
        int threads = a.Int("threads", 8);
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-grid-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The units' lifecycle lines would drown the figures; only errors are shown.
            Engine.Logging.Log.MinimumLevel = Engine.Logging.LogLevel.Error;
            using var host = new EngineHost(new HostOptions { DataFolder = dataDir, RandomSeed = 20261230 });
            var rng = new Random(20261230);

            // Where every unit stands at every step, and where every search looks: one workload for both sides.
            var path = new Vector3[Steps + 1, count];
            int stacked = count / 100; // a few pairs share one spot, as units spawned on one point do, so ties happen
            for (int n = 0; n < count; n++)
                path[0, n] = n < 2 * stacked && n % 2 == 1 ? path[0, n - 1] : new Vector3(Coord(rng), 0, Coord(rng));
            for (int s = 1; s <= Steps; s++)
                for (int n = 0; n < count; n++)
                {
                    if (n < 2 * stacked && n % 2 == 1) { path[s, n] = path[s, n - 1]; continue; }
                    var p = path[s - 1, n];
                    path[s, n] = new Vector3(Step(p.X, rng), 0, Step(p.Z, rng));
                }
            var queries = new Vector3[Steps * SearchesPerStep];
            for (int q = 0; q < queries.Length; q++) queries[q] = new Vector3(Coord(rng), 0, Coord(rng));

            var grid = new SceneObject("SearchGrid").AddComponent<GridSearchManager>();
            grid.lowerLeftCorner = new SearchCellPosition(-Half, -Half);
            grid.upperRightCorner = new SearchCellPosition(Half, Half);
            grid.cellSize = CellSize;
            var units = new Actor[count];
            for (int n = 0; n < count; n++) units[n] = WalkingUnit(n, rng.Next(2), path[0, n]);

            var scan = new Scan(grid, units);
            var gridAnswers = new Actor?[queries.Length];
            var scanAnswers = new Actor?[queries.Length];
            var firstScan = new Actor?[queries.Length];
            var gridMs = new double[Rounds];
            var scanMs = new double[Rounds];
            bool valid = true;
            int differ = 0;

            // Rounds of each to warm the code up (the runtime recompiles hot code in steps), then the counted rounds.
            RunScan(scan, units, path, queries, firstScan);
            for (int w = 0; w < WarmUpRounds; w++)
            {
                RunGrid(grid, units, path, queries, gridAnswers);
                differ += Compare(firstScan, gridAnswers);
                if (w > 0) RunScan(scan, units, path, queries, scanAnswers);
            }
            for (int r = 0; r < Rounds; r++)
            {
                scanMs[r] = RunScan(scan, units, path, queries, scanAnswers);
                differ += Compare(firstScan, scanAnswers);
                gridMs[r] = RunGrid(grid, units, path, queries, gridAnswers);
                differ += Compare(scanAnswers, gridAnswers);
            }

            int found = 0;
            foreach (var u in gridAnswers) if (u != null) found++;
            int registered = 0;
            foreach (var c in grid.Cells) registered += c.FactionEntities.Count;
            Console.WriteLine(string.Create(inv, $"units: {count}"));
            Console.WriteLine(string.Create(inv, $"threads: 1/{threads}"));
            Console.WriteLine(string.Create(inv, $"cells: {grid.Cells.Count}"));
            Console.WriteLine(string.Create(inv, $"rebuckets: {Steps}"));
            Console.WriteLine(string.Create(inv, $"searches: {queries.Length}"));
            Console.WriteLine(string.Create(inv, $"found: {found}"));
            Console.WriteLine(string.Create(inv, $"ties_per_round: {scan.Ties}"));
            Console.WriteLine(string.Create(inv, $"registered: {registered}"));
            Console.WriteLine(string.Create(inv, $"differing_answers: {differ}"));
            Console.WriteLine($"grid_rounds_ms: {string.Join(' ', gridMs.Select(x => x.ToString("F3", inv)))}");
            Console.WriteLine($"scan_rounds_ms: {string.Join(' ', scanMs.Select(x => x.ToString("F3", inv)))}");
            double g = BenchChecks.Median(gridMs), sc = BenchChecks.Median(scanMs);
            Console.WriteLine(string.Create(inv, $"grid_ms: {g:F3}"));
            Console.WriteLine(string.Create(inv, $"scan_ms: {sc:F3}"));
            BenchChecks.PrintMachine();
            Console.WriteLine(string.Create(inv, $"ratio: {g / sc:F4}"));
            if (differ > 0) { Console.Error.WriteLine($"invalid run: {differ} answers of the grid differ from the scan"); valid = false; }
            if (registered != count) { Console.Error.WriteLine($"invalid run: {registered} of {count} units are in a cell"); valid = false; }
            if (found == 0) { Console.Error.WriteLine("invalid run: no search found anything"); valid = false; }
            return valid ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static float Coord(Random rng) => (float)(rng.NextDouble() * 2 * Half - Half);

    // A small step that stays on the field: it bounces off the edges.
    static float Step(float v, Random rng)
    {
        float next = v + (float)(rng.NextDouble() * 2 - 1) * StepSize;
        if (next < -Half) next = -2 * Half - next;
        if (next >= Half) next = 2 * Half - next - 0.001f;
        return next;
    }

    static bool IsEnemy(Actor a) => a.GroupId == 1 && a.IsAliving;

    static readonly Func<Actor, RTSErrorMsg> EnemyTest = static a => IsEnemy(a) ? RTSErrorMsg.none : RTSErrorMsg.invalidTarget;

    /// <summary>A bare unit whose walking flag is up, so the grid keeps checking it as it moves.</summary>
    static Actor WalkingUnit(int n, int side, Vector3 at)
    {
        var o = new SceneObject("Unit" + n.ToString(CultureInfo.InvariantCulture));
        o.Transform.Position = at;
        var unit = o.AddComponent<Actor>();
        unit.GroupId = unit.InduceGroupId = side;
        var handler = o.AddComponent<ActorHandler>();
        handler.Owner = unit;
        unit.Handler = handler;
        handler.horseAnim = o.AddComponent<HorseAnim>();
        handler.horseAnim.walking = true;
        return unit;
    }

    static void Place(Actor[] units, Vector3[,] path, int step)
    {
        // Moving is not what is measured: each unit's world pose is brought up to date here, so
        // neither side pays for the transforms' refresh.
        for (int n = 0; n < units.Length; n++) units[n].Transform.Position = path[step, n];
        for (int n = 0; n < units.Length; n++) _ = units[n].Transform.Position;
    }

    static double RunGrid(GridSearchManager grid, Actor[] units, Vector3[,] path, Vector3[] queries, Actor?[] answers)
    {
        Place(units, path, 0);
        grid.Init();
        foreach (var u in units) grid.RegisterUnit(u);
        long ticks = 0;
        for (int s = 1; s <= Steps; s++)
        {
            Place(units, path, s);
            long t0 = Stopwatch.GetTimestamp();
            grid.CheckMovingUnits();
            for (int i = 0; i < SearchesPerStep; i++)
            {
                int q = (s - 1) * SearchesPerStep + i;
                grid.Search(queries[q], Radius, EnemyTest, out Actor? target);
                answers[q] = target;
            }
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        return ticks * 1000.0 / Stopwatch.Frequency;
    }

    static double RunScan(Scan scan, Actor[] units, Vector3[,] path, Vector3[] queries, Actor?[] answers)
    {
        long ticks = 0;
        scan.Ties = 0;
        for (int s = 1; s <= Steps; s++)
        {
            Place(units, path, s);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < SearchesPerStep; i++)
            {
                int q = (s - 1) * SearchesPerStep + i;
                answers[q] = scan.Find(queries[q], Radius);
            }
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        return ticks * 1000.0 / Stopwatch.Frequency;
    }

    static int Compare(Actor?[] expected, Actor?[] got)
    {
        int n = 0;
        for (int i = 0; i < expected.Length; i++) if (expected[i] != got[i]) n++;
        return n;
    }


    /// <summary>
    /// Every unit looked at for every search, by the grid's rule worked out from the coordinates:
    /// the first ring is the query's cell and the eight around it, each further ring one cell
    /// farther out, searched while the rings so far cover less than the radius.
    /// </summary>
    sealed class Scan(GridSearchManager grid, Actor[] units)
    {
        readonly int llx = grid.lowerLeftCorner.x, lly = grid.lowerLeftCorner.y;
        readonly int columns = (grid.upperRightCorner.x - grid.lowerLeftCorner.x + grid.cellSize - 1) / grid.cellSize;
        readonly int rows = (grid.upperRightCorner.y - grid.lowerLeftCorner.y + grid.cellSize - 1) / grid.cellSize;
        readonly int size = grid.cellSize;

        /// <summary>Units met at exactly the best distance so far, in the last round.</summary>
        public int Ties { get; set; }

        public Actor? Find(Vector3 q, float radius)
        {
            int qx = Column(q.X), qz = Row(q.Z);
            int lastRing = 0;
            while ((lastRing + 1) * (float)size < radius) lastRing++;
            float rr = radius * radius;
            int best = -1, bestRing = int.MaxValue;
            float bestD = rr;
            for (int n = 0; n < units.Length; n++)
            {
                var unit = units[n];
                var p = GridSearchManager.PositionOf(unit);
                float d = Vector3.DistanceSquared(p, q);
                if (d > rr) continue;
                int ring = Math.Max(0, Math.Max(Math.Abs(Column(p.X) - qx), Math.Abs(Row(p.Z) - qz)) - 1);
                if (ring > lastRing || ring > bestRing || !IsEnemy(unit)) continue;
                if (ring < bestRing || d < bestD) { best = n; bestRing = ring; bestD = d; continue; }
                if (d > bestD) continue;
                Ties++;
                if (LookedAtLater(n, best, qx, qz)) best = n;
            }
            return best < 0 ? null : units[best];
        }

        int Column(float x) => (int)MathF.Floor((x - llx) / size);

        int Row(float z) => (int)MathF.Floor((z - lly) / size);

        // Equal distance in one ring: the grid looks at a ring cell by cell, in the order the ring
        // grows from the query's cell, and at a cell's units in the order they came to it. Units on
        // one spot walk together and came in the order they were placed.
        bool LookedAtLater(int a, int b, int qx, int qz)
        {
            var pa = GridSearchManager.PositionOf(units[a]);
            var pb = GridSearchManager.PositionOf(units[b]);
            int ca = Column(pa.X), ra = Row(pa.Z), cb = Column(pb.X), rb = Row(pb.Z);
            if (ca == cb && ra == rb) return a > b;
            var order = RingOrder(qx, qz);
            return order[(ca, ra)] > order[(cb, rb)];
        }

        Dictionary<(int, int), int> RingOrder(int qx, int qz)
        {
            var order = new Dictionary<(int, int), int>();
            var ring = new List<(int, int)>();
            foreach (var c in Around(qx, qz)) { order[c] = order.Count; ring.Add(c); }
            order[(qx, qz)] = order.Count;
            ring.Add((qx, qz));
            while (ring.Count > 0)
            {
                var next = new List<(int, int)>();
                foreach (var (x, z) in ring)
                    foreach (var c in Around(x, z))
                        if (!order.ContainsKey(c)) { order[c] = order.Count; next.Add(c); }
                ring = next;
            }
            return order;
        }

        IEnumerable<(int, int)> Around(int x, int z)
        {
            (int, int)[] probes = [(x - 1, z - 1), (x + 1, z - 1), (x - 1, z + 1), (x + 1, z + 1), (x, z - 1), (x, z + 1), (x - 1, z), (x + 1, z)];
            foreach (var (cx, cz) in probes)
                if (cx >= 0 && cx < columns && cz >= 0 && cz < rows) yield return (cx, cz);
        }
    }
}
