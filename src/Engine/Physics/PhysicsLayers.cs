using Engine.Logging;

namespace Engine.Physics;

/// <summary>
/// The 32 collision layers: their names (set by the game) and which pairs collide. The matrix is
/// symmetric; every pair collides until told otherwise. Layer 0 is "Default".
/// </summary>
public static class PhysicsLayers
{
    /// <summary>A mask with every layer set.</summary>
    public const int AllLayers = -1;

    static readonly string[] names = new string[32];
    static readonly uint[] matrix = new uint[32];
    static readonly uint[] teamMatrix = new uint[32];

    static PhysicsLayers() => Reset();

    /// <summary>Back to no names (but "Default") and every pair colliding.</summary>
    public static void Reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        Array.Fill(matrix, uint.MaxValue);
        Array.Fill(teamMatrix, uint.MaxValue);
    }

    /// <summary>Names a layer (0-31); an empty name frees it.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= 32) { Log.Warning("Physics", $"layer {layer} is out of range 0-31; name '{name}' ignored"); return; }
        names[layer] = name ?? "";
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>The layer with a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) Log.Warning("Physics", $"no layer named '{n}'");
            else mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Turns collisions between two layers off (true) or back on (false).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) { Log.Warning("Physics", $"layer pair ({a}, {b}) is out of range 0-31"); return; }
        uint before = matrix[a];
        if (ignore) { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        else { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        if (matrix[a] != before) Changed?.Invoke();
    }

    /// <summary>
    /// Turns collisions between two layers off (true) or back on (false) for different members of
    /// one team (<see cref="Rigidbody.SetCollisionTeam"/>); one member's own bodies, and bodies of
    /// other teams or of none, still collide there.
    /// </summary>
    public static void IgnoreTeamCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) { Log.Warning("Physics", $"layer pair ({a}, {b}) is out of range 0-31"); return; }
        uint before = teamMatrix[a];
        if (ignore) { teamMatrix[a] &= ~(1u << b); teamMatrix[b] &= ~(1u << a); }
        else { teamMatrix[a] |= 1u << b; teamMatrix[b] |= 1u << a; }
        if (teamMatrix[a] != before) Changed?.Invoke();
    }

    /// <summary>True when different members of one team on the two layers pass through each other.</summary>
    public static bool GetIgnoreTeamCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (teamMatrix[a] & (1u << b)) == 0;

    /// <summary>The layers that other members of one team still collide with on <paramref name="layer"/>, as a mask.</summary>
    public static int GetTeamCollisionMask(int layer) => (uint)layer < 32 ? (int)teamMatrix[layer] : 0;

    internal static bool TeamCollides(int a, int b) => (teamMatrix[a] & (1u << b)) != 0;

    /// <summary>True when colliders on the two layers collide.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (matrix[a] & (1u << b)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public static int GetCollisionMask(int layer) => (uint)layer < 32 ? (int)matrix[layer] : 0;

    internal static bool Collides(int a, int b) => (matrix[a] & (1u << b)) != 0;

    /// <summary>Raised when the matrix changes (the world re-pairs its shapes).</summary>
    internal static event Action? Changed;
}
