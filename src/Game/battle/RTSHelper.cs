using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Game.RTS;

/// <summary>Helpers shared by the search grid, the group moves and the target pickers.</summary>
public static class RTSHelper
{
    /// <summary>
    /// The average of the unit directions from each unit's feet to the destination (a unit standing on
    /// it adds nothing): length at most 1, shorter when the units come from different sides. Zero for
    /// no units.
    /// </summary>
    public static Vector3 GetUnitsDirection(IReadOnlyList<Actor> units, Vector3 destination)
    {
        if (units.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        for (int i = 0; i < units.Count; i++) sum += MathX.SafeNormalize(destination - units[i].FeetPosition);
        return sum / units.Count;
    }

    /// <summary>The rotation that looks from the node to the target (or away with <paramref name="reversed"/>; level with <paramref name="flat"/>); the node's own when they coincide.</summary>
    public static Quaternion GetLookRotation(Transform node, Vector3 target, bool reversed = false, bool flat = false)
    {
        var v = reversed ? node.Position - target : target - node.Position;
        if (flat) v.Y = 0;
        return v.LengthSquared() > 1e-12f ? MathX.LookRotation(v, Vector3.UnitY) : node.Rotation;
    }

    /// <summary>Turns the node to look straight away from the point.</summary>
    public static void LookAwayFrom(Transform node, Vector3 point) =>
        node.Rotation = GetLookRotation(node, 2 * node.Position - point);

    /// <summary>Seconds as "mm:ss", rounded to whole seconds (halves to even); "00:00" for 0 or less. Minutes are not capped at two digits.</summary>
    public static string TimeToString(float seconds)
    {
        if (!(seconds > 0)) return "00:00";
        long total = (long)Math.Round((double)seconds, MidpointRounding.ToEven);
        long m = total / 60, s = total % 60;
        return m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Shuffles the list in place with the game's random source, every order equally likely.</summary>
    public static void ShuffleList<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            if (j != i) (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Exchanges two variables.</summary>
    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    public static bool IsPlayerFaction(Actor unit) => unit.IsPlayer;

    /// <summary>Whether the mask has the layer's bit (layer mod 32).</summary>
    public static bool IsInLayerMask(int mask, int layer) => (mask & (1 << (((layer % 32) + 32) % 32))) != 0;

    /// <summary>0, 1, … n − 1; empty for n ≤ 0.</summary>
    public static List<int> GenerateIndexList(int n)
    {
        var list = new List<int>(Math.Max(0, n));
        for (int i = 0; i < n; i++) list.Add(i);
        return list;
    }

    /// <summary>
    /// The units that pass the filter, grouped by their troop (the troop id as text; units without a
    /// troop record share the empty code), groups in code order and units in the order given.
    /// </summary>
    public static ChainedSortedList<string, Actor> SortEntitiesByCode(IReadOnlyList<Actor> entities, Func<Actor, bool>? filter)
    {
        var groups = new ChainedSortedList<string, Actor>();
        for (int i = 0; i < entities.Count; i++)
        {
            var unit = entities[i];
            if (!Component.IsAlive(unit) || (filter != null && !filter(unit))) continue;
            groups.Add(unit.Info?.Id.ToString(CultureInfo.InvariantCulture) ?? "", unit);
        }
        return groups;
    }
}
