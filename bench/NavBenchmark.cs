/*
 * Bakes a navigation mesh from one walkable slab and seeded obstacle boxes, then times repeated
 * passes over a fixed list of queries. A single random generator feeds first the boxes and then
 * the query points, so an added or removed draw changes everything after it. The passes share one
 * query and one path object, and each resets the totals, so lengths, corners and the validity
 * check come from the last pass while the speed is a median.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Paths across a 200 m field with 200 box obstacles: bake once, then 1000 queries between points at
/// least 100 m apart, every segment checked with the blocked-line test. One thread, absolute figures.
/// </summary>
internal static class NavBenchmark
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var rng = new Random(20261230);
        var builder = new NavMeshBuilder();
        builder.AddBox(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Quaternion.Identity, walkable: true);
        for (int i = 0; i < 200; i++)
        {
            var size = new Vector3(1 + 5 * (float)rng.NextDouble(), 2, 1 + 5 * (float)rng.NextDouble());
            // Centres stay within 97 m of the middle: an unturned box with the largest side of 6 m
            // ends at 97 + 3 = 100, the slab's edge. Height 2 centred at 1 stands it on the slab's
            // top at 0.
            var at = new Vector3(-97 + 194 * (float)rng.NextDouble(), 1, -97 + 194 * (float)rng.NextDouble());
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * Math.PI));
            builder.AddBox(at, size, yaw, walkable: false);
        }
        var settings = new NavBuildSettings { AgentRadius = 0.5f };
        var watch = Stopwatch.StartNew();
        var mesh = builder.Build(settings);
        double bakeMs = watch.Elapsed.TotalMilliseconds;

        var queries = new (Vector3 From, Vector3 To)[1000];
        // The index advances only when a pair is accepted, so a rejected pair is drawn again and
        // the loop ends with all 1000 filled.
        for (int i = 0; i < queries.Length;)
        {
            var a = new Vector3(-99 + 198 * (float)rng.NextDouble(), 0, -99 + 198 * (float)rng.NextDouble());
            var b = new Vector3(-99 + 198 * (float)rng.NextDouble(), 0, -99 + 198 * (float)rng.NextDouble());
            if (Vector3.Distance(a, b) < 100 || !mesh.IsOnSurface(a) || !mesh.IsOnSurface(b)) continue;
            queries[i++] = (a, b);
        }

        var query = new NavQuery(mesh);
        var path = new NavPath();
        double length = 0, corners = 0;
        int blocked = 0, incomplete = 0;
        var times = new List<double>();
        for (int round = 0; round < 8; round++)
        {
            length = corners = 0;
            blocked = incomplete = 0;
            watch.Restart();
            foreach (var (from, to) in queries)
            {
                if (query.FindPath(from, to, path) != NavPathStatus.Complete) incomplete++;
                var c = path.Corners;
                // These line tests run inside the timed span, so the per-path figures include
                // them.
                for (int k = 1; k < c.Length; k++)
                    if (query.Raycast(c[k - 1], c[k], out _)) blocked++;
                length += path.Length;
                corners += c.Length;
            }
            double seconds = watch.Elapsed.TotalSeconds;
            if (round >= 3) times.Add(seconds); // the first rounds warm the code up (the runtime recompiles hot code)
        }
        times.Sort();
        // Rounds 3 to 7 leave five times, so index 2 is the middle one.
        double median = times[times.Count / 2];
        Console.WriteLine(string.Create(inv, $"bake_ms: {bakeMs:F1}"));
        Console.WriteLine(string.Create(inv, $"mean_path_m: {length / queries.Length:F2}"));
        Console.WriteLine(string.Create(inv, $"mean_corners: {corners / queries.Length:F2}"));
        Console.WriteLine(string.Create(inv, $"paths_per_second: {queries.Length / median:F0}"));
        Console.WriteLine(string.Create(inv, $"ms_per_path: {median * 1000 / queries.Length:F4}"));
        BenchChecks.PrintMachine();
        if (blocked > 0 || incomplete > 0)
        {
            Console.Error.WriteLine($"invalid run: {blocked} blocked segments, {incomplete} incomplete paths");
            return 1;
        }
        return 0;
    }
}
