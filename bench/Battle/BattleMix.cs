using System.Numerics;
using Jitter2;

namespace Bench.Battle;

/// <summary>
/// The mixed armies of the battle benchmark: each side is four tenths melee, three tenths archers, two
/// tenths cavalry and one tenth war machines, each class drawn in turn from its fixed list of troop
/// ids. A side stands in blocks from its front backwards: the melee on the soldiers' grid, the archers
/// behind them, the riders with room for their mounts, the machines last with room for their bases.
/// </summary>
internal static class BattleMix
{
    /// <summary>Foot soldiers with a club, a sword, a spear and an axe.</summary>
    public static readonly int[] Melee = [100, 101, 102, 116];

    /// <summary>Bowmen: short bow, crossbow, long bow, the Greek bow.</summary>
    public static readonly int[] Archers = [105, 104, 109, 127];

    /// <summary>Soldiers seated on mounts: the knight, the Greek horseman, the round-table knight, the horse archer.</summary>
    public static readonly int[] Cavalry = [106, 129, 202, 501];

    /// <summary>A base with a turning turret and a pitching barrel, worked by a crew soldier: catapult, ballista, cannon, and the tank on its tracks.</summary>
    public static readonly int[] Machines = [107, 108, 306, 401];

    // Metres between units across the block and between its rows. A mount is 1.7 m nose to tail;
    // a machine's base reaches up to 2.5 m ahead of its crew (a tank's hull 3.9 m) and is up to 1.4 m
    // wide (a tank 2.2 m).
    const float RiderRow = 3f, MachineAcross = 3.5f, MachineRow = 5f;

    /// <summary>One unit's place: its troop, metres behind its side's front, metres across the field.</summary>
    public readonly record struct Place(int Troop, float Behind, float Across);

    /// <summary>How many units of each class a side of <paramref name="perSide"/> has (melee, archers, cavalry, machines).</summary>
    public static (int Melee, int Archers, int Cavalry, int Machines) Counts(int perSide)
    {
        int melee = (int)Math.Round(perSide * 0.4, MidpointRounding.AwayFromZero);
        int archers = (int)Math.Round(perSide * 0.3, MidpointRounding.AwayFromZero);
        int cavalry = (int)Math.Round(perSide * 0.2, MidpointRounding.AwayFromZero);
        // Rounding may overshoot on tiny sides; the machines take what is left, never fewer than none.
        while (melee + archers + cavalry > perSide) { if (cavalry > 0) cavalry--; else if (archers > 0) archers--; else melee--; }
        return (melee, archers, cavalry, perSide - melee - archers - cavalry);
    }

    /// <summary>
    /// The places of a side of <paramref name="perSide"/> units, the same for both sides: blocks as wide
    /// as the plain grid of <paramref name="spacing"/> metres would be, from the front backwards.
    /// </summary>
    public static Place[] Layout(int perSide, float spacing)
    {
        var (melee, archers, cavalry, machines) = Counts(perSide);
        int columns = (int)Math.Ceiling(Math.Sqrt(perSide));
        float width = (columns - 1) * spacing;
        var places = new List<Place>(perSide);
        float behind = 0f;
        behind = Block(places, Melee, melee, columns, spacing, spacing, behind);
        behind = Block(places, Archers, archers, columns, spacing, spacing, behind);
        // Riders stand a row further back: the mount's head reaches ahead of its rider's feet.
        behind = Block(places, Cavalry, cavalry, columns, spacing, RiderRow, behind + (cavalry > 0 ? RiderRow - spacing : 0f));
        // The machine's base stands ahead of its crew: one more machine row of room before the first.
        int machineColumns = Math.Max(1, (int)(width / MachineAcross) + 1);
        Block(places, Machines, machines, machineColumns, MachineAcross, MachineRow, behind + (machines > 0 ? MachineRow - spacing : 0f));
        return [.. places];
    }

    /// <summary>Adds a block of <paramref name="count"/> units, centred across; returns where the next block starts.</summary>
    static float Block(List<Place> into, int[] troops, int count, int columns, float across, float row, float behind)
    {
        if (count == 0) return behind;
        columns = Math.Min(columns, count);
        for (int n = 0; n < count; n++)
            into.Add(new Place(troops[n % troops.Length], behind + n / columns * row, (n % columns - (columns - 1) / 2f) * across));
        return behind + ((count - 1) / columns + 1) * row;
    }

    /// <summary>The lists and counts as lines of the benchmark's output.</summary>
    public static void Print(int perSide)
    {
        var (melee, archers, cavalry, machines) = Counts(perSide);
        Console.WriteLine($"mix_melee: {melee} of {string.Join(' ', Melee)}");
        Console.WriteLine($"mix_archers: {archers} of {string.Join(' ', Archers)}");
        Console.WriteLine($"mix_cavalry: {cavalry} of {string.Join(' ', Cavalry)}");
        Console.WriteLine($"mix_machines: {machines} of {string.Join(' ', Machines)}");
    }

    /// <summary>Bodies of the world whose pose or velocities are no longer finite numbers.</summary>
    public static int CountNaNBodies(World world)
    {
        int bad = 0;
        foreach (var b in world.RigidBodies)
        {
            Vector3 p = b.Position, v = b.Velocity, w = b.AngularVelocity;
            Quaternion q = b.Orientation;
            if (!(Finite(p) && Finite(v) && Finite(w) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W))) bad++;
        }
        return bad;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
