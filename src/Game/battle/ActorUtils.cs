using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>The sides of a battle and the team colouring of units.</summary>
public static class ActorUtils
{
    /// <summary>The player's side.</summary>
    public const int GroupPlayerId = 0;

    /// <summary>The enemy's side.</summary>
    public const int GroupEnemyId = 1;

    /// <summary>Friendly units: the player's side.</summary>
    public const int GroupFriendId = 0;

    public const float AngleToRad = 0.017453292f;

    /// <summary>
    /// Paints a sub-tree in the colour of a side: with slots, each listed slot (clamped to the
    /// renderer's slots) of every active renderer; without, each renderer's single colour.
    /// </summary>
    public static void ToTeamColors(Transform? node, Color[]? colors, int groupId, int[]? slots)
    {
        if (node == null || colors == null || groupId < 0 || groupId >= colors.Length) return;
        var color = colors[groupId];
        foreach (var r in node.Object.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            if (slots is { Length: > 0 })
            {
                if (r.ColorCount == 0) continue;
                foreach (int s in slots) r.SetColor(Math.Clamp(s, 0, r.ColorCount - 1), color);
            }
            else r.Color = color;
        }
    }
}
