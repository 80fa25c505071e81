using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The see-through patch on the ground that shows a side's placement zone while units are placed:
/// the player's always, the enemy's only in the sandbox, where the player places both sides. It lies
/// over the zone's box on the ground and goes when the battle starts (with the zone itself).
/// </summary>
public class ZonePatch : Behaviour
{
    /// <summary>The side whose zone this is (<see cref="ActorUtils.GroupPlayerId"/> or <see cref="ActorUtils.GroupEnemyId"/>).</summary>
    public int group = ActorUtils.GroupPlayerId;

    /// <summary>The patch's colour; its alpha is how much of the ground shows through.</summary>
    public Color color = new(0.23f, 0.45f, 0.9f, 0.3f);

    /// <summary>Metres over the ground the patch lies, so that the ground does not hide it.</summary>
    public const float Lift = 0.02f;

    MeshRenderer? patch;

    /// <summary>The drawn patch (made on the zone's first frame).</summary>
    public MeshRenderer? Patch => patch;

    /// <summary>True while the patch is drawn.</summary>
    public bool IsShown => patch != null && patch.IsVisible;

    protected override void OnFirstFrame()
    {
        if (GetComponent<Collider>() is not { } zone) return;
        var b = zone.Bounds;
        var o = new SceneObject(Object.Name + ".Patch", Transform) { Layer = Object.Layer };
        o.Transform.SetPositionAndRotation(new Vector3(b.Center.X, GroundHeightOf(zone) + Lift, b.Center.Z), Quaternion.Identity);
        patch = o.AddComponent<MeshRenderer>();
        patch.Shape = PrimitiveShape.Plane;
        patch.Size = new Vector3(b.Size.X, 1f, b.Size.Z);
        patch.Color = color;
        patch.Enabled = ShouldShow();
    }

    protected override void OnFrame()
    {
        if (patch != null) patch.Enabled = ShouldShow();
    }

    bool ShouldShow()
    {
        var world = GameWorld.Instance;
        if (world != null && world.IsBattleStarted) return false;
        return group == ActorUtils.GroupPlayerId || (world?.IsSandBoxMode ?? false);
    }

    /// <summary>The height of the ground under a zone's middle: the ground struck straight down, or the zone box's middle height, which the levels lay on the ground.</summary>
    public static float GroundHeightOf(Collider zone)
    {
        var b = zone.Bounds;
        var from = new Vector3(b.Center.X, b.Max.Y + 1f, b.Center.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, b.Size.Y + 2f, Layers.GroundLayerMask, QueryTriggerInteraction.Ignore)
            ? hit.Point.Y : b.Center.Y;
    }
}
