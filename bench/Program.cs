// Benchmarks, chosen by the first argument; each prints "key: value" lines and exits non-zero when its run is invalid.
string which = args.Length > 0 ? args[0] : "";
string[] rest = args.Length > 1 ? args[1..] : [];
switch (which)
{
    case "nav": return Bench.NavBenchmark.Run(rest);
    default:
        Console.Error.WriteLine("usage: bench <nav> [--threads N]");
        return 2;
}
