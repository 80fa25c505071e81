using System.Globalization;

namespace Bench;

/// <summary>Options of the form "--name value" with invariant numbers; bad values fall back with a message.</summary>
public sealed class BenchArgs(string[] args)
{
    public int Int(string name, int fallback, int min = 1)
    {
        int i = Array.IndexOf(args, "--" + name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        if (int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        Console.Error.WriteLine($"--{name} {args[i + 1]} is not a whole number >= {min}; using {fallback}");
        return fallback;
    }
}
