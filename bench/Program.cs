using System.Globalization;

// Benchmarks: `dotnet run -c Release --project bench -- <name> [options]`. Each prints one
// "key: value" line per figure (invariant culture), "ratio" last, and exits non-zero when invalid.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["physics"] = Bench.Physics.PhysicsBench.Run,
    ["nav"] = Bench.NavBenchmark.Run,
    ["ragdolls"] = Bench.Ragdolls.RagdollBench.Run,
    ["battle"] = Bench.Battle.BattleBench.Run,
    ["grid"] = Bench.GridBenchmark.Run,
    ["points"] = Bench.PointsBenchmark.Run,
    ["window"] = Bench.WindowBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: bench <{string.Join('|', benchmarks.Keys)}> [options]");
    return 2;
}
// Read the load before the benchmark's own threads add to it.
_ = Bench.BenchChecks.LoadAtStart;
return run(args[1..]);
