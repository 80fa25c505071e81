using Engine.Physics;

namespace Bench;

/// <summary>Checks and figures the benchmarks share: the constraint comparison against a raw world, and the median of the rounds.</summary>
static class BenchChecks
{
    /// <summary>
    /// Counts our world's live constraints by Jitter2 type, prints them beside the raw world's counts
    /// and says "invalid" for every type whose count differs or that only one side has.
    /// </summary>
    public static bool CompareConstraints(PhysicsWorld world, IReadOnlyDictionary<string, int> raw)
    {
        bool ok = true;
        var ourTypes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var j in world.Joints)
            foreach (var c in j.Constraints)
            {
                if (!c.IsValid || !c.IsEnabled) continue;
                var n = c.GetType().Name;
                ourTypes[n] = ourTypes.GetValueOrDefault(n) + 1;
            }
        foreach (var (k, v) in ourTypes)
        {
            int r = raw.GetValueOrDefault(k);
            Console.WriteLine($"constraints_{k}: ours {v} raw {r}");
            if (r != v) { Console.WriteLine($"invalid: {k} count differs"); ok = false; }
        }
        foreach (var k in raw.Keys)
            if (!ourTypes.ContainsKey(k)) { Console.WriteLine($"invalid: raw has {k}, ours has none"); ok = false; }
        return ok;
    }

    /// <summary>The middle value of the rounds (the upper middle for an even count); the rounds are left as they are.</summary>
    public static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
