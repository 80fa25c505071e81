using Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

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

    /// <summary>A timing slot's name as the figures print it: <c>JitterStep</c> becomes <c>jitter_step</c>.</summary>
    public static string Key<T>(T slot) where T : struct, Enum => Key(slot.ToString());

    /// <summary>A name as the figures print it: <c>RagdollAnim</c> becomes <c>ragdoll_anim</c>.</summary>
    public static string Key(string name)
    {
        var key = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0) key.Append('_');
            key.Append(char.ToLowerInvariant(c));
        }
        return key.ToString();
    }

    /// <summary>
    /// A raw world's own enabled constraints by type name, gathered from its bodies (every constraint is
    /// listed on the bodies it joins), each counted once.
    /// </summary>
    public static SortedDictionary<string, int> ConstraintsOf(World world)
    {
        var seen = new HashSet<Constraint>(ReferenceEqualityComparer.Instance);
        var byType = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Add(RigidBody b)
        {
            foreach (var c in b.Constraints)
            {
                if (!c.IsValid || !c.IsEnabled || !seen.Add(c)) continue;
                var n = c.GetType().Name;
                byType[n] = byType.GetValueOrDefault(n) + 1;
            }
        }
        Add(world.NullBody);
        foreach (var b in world.RigidBodies) Add(b);
        return byType;
    }

    /// <summary>The one-minute load average when the benchmark started (NaN where the system does not say).</summary>
    public static readonly double LoadAtStart = ReadLoad();

    /// <summary>A run that starts with more load than this does not count toward a goal.</summary>
    public const double MaxLoadForGoals = 2.0;

    /// <summary>
    /// Prints the machine's cores and the load the run started under; a run that started above
    /// <see cref="MaxLoadForGoals"/> also prints <c>loaded: value</c>, so that nobody takes it for a goal run.
    /// Every benchmark prints this before its ratio.
    /// </summary>
    public static void PrintMachine()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"cores: {Environment.ProcessorCount}"));
        Console.WriteLine(string.Create(inv, $"load_avg_start: {LoadAtStart:F2}"));
        if (LoadAtStart > MaxLoadForGoals) Console.WriteLine(string.Create(inv, $"loaded: {LoadAtStart:F2}"));
    }

    static double ReadLoad()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            var first = text.Split(' ', 2)[0];
            return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
        }
        catch (IOException) { return double.NaN; }
        catch (UnauthorizedAccessException) { return double.NaN; }
    }

    /// <summary>The middle value of the rounds (the upper middle for an even count); the rounds are left as they are.</summary>
    public static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
