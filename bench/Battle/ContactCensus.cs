using Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;

namespace Bench.Battle;

/// <summary>
/// Where the physics' work in a battle comes from, sampled now and then while ours runs: the
/// contacts by the layers they join (and those that hold no points), the shape pairs whose boxes
/// overlap by layers, the islands (the deterministic solver gives each island to one thread, so
/// the largest one bounds the solve), and the tree's pair set and re-filed shapes. Asked for with
/// <c>--contact-census</c>; looking costs time of its own, so the timings of such a run are not the
/// benchmark's.
/// </summary>
internal sealed class ContactCensus
{
    readonly SortedDictionary<string, double> sums = new(StringComparer.Ordinal);
    int samples, overlapSamples;

    static string LayerName(Collider? c) =>
        c == null ? "?" : PhysicsLayers.LayerToName(c.Object.Layer) is { Length: > 0 } n ? n : c.Object.Layer.ToString();

    static string PairName(Collider? a, Collider? b)
    {
        string x = LayerName(a), y = LayerName(b);
        return string.CompareOrdinal(x, y) > 0 ? y + "-" + x : x + "-" + y;
    }

    void Add(string key, double v) => sums[key] = sums.GetValueOrDefault(key) + v;

    public void Sample(PhysicsWorld world)
    {
        samples++;
        var owners = world.ShapeOwners;
        var contacts = world.J.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            owners.TryGetValue(cd.Key.Key1, out var c1);
            owners.TryGetValue(cd.Key.Key2, out var c2);
            bool empty = (cd.UsageMask & ContactData.MaskContactAll) == 0;
            Add("contacts " + PairName(c1, c2) + (empty ? " (no points)" : ""), 1);
        }
        // Overlapping boxes are slow to list: one sample in twenty.
        if (samples % 20 == 10)
        {
            overlapSamples++;
            world.J.DynamicTree.EnumerateOverlaps((pa, pb) => Add("overlaps " + PairName(PhysicsWorld.ColliderOf(pa), PhysicsWorld.ColliderOf(pb)), 1), false);
        }
        int islands = 0, largest = 0, inLarge = 0;
        foreach (var island in world.J.Islands)
        {
            int n = island.Bodies.Count;
            islands++;
            largest = Math.Max(largest, n);
            if (n > 50) inLarge += n;
        }
        Add("~islands", islands);
        Add("~island_largest_bodies", largest);
        Add("~island_bodies_in_islands_over_50", inLarge);
        var tree = world.J.DynamicTree;
        Add("~tree_pair_set", tree.HashSetInfo.Item2);
        Add("~tree_refiled_shapes", tree.UpdatedProxyCount);
        Add("~tree_cost", tree.CalculateCost());
        if (samples == 1) Console.WriteLine($"ours_tree_optimisation: {tree.EnableAutomaticOptimization} budget {tree.AutomaticOptimizationBudget}");
    }

    /// <summary>The raw copy's islands and pair set at one step.</summary>
    public void PrintRaw(World raw, int step)
    {
        int largest = 0;
        foreach (var island in raw.Islands) largest = Math.Max(largest, island.Bodies.Count);
        Console.WriteLine($"raw_census step {step}: islands {raw.Islands.Count} largest {largest} tree_pair_set {raw.DynamicTree.HashSetInfo.Item2} refiled {raw.DynamicTree.UpdatedProxyCount} cost {raw.DynamicTree.CalculateCost():F0} optimisation {raw.DynamicTree.EnableAutomaticOptimization}");
    }

    public void Print()
    {
        foreach (var (k, v) in sums.OrderByDescending(e => e.Value))
        {
            int n = k.StartsWith("overlaps ", StringComparison.Ordinal) ? overlapSamples : samples;
            Console.WriteLine($"census {k}: {v / Math.Max(1, n):F1}");
        }
    }
}
