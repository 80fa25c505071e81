using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Gives a unit of the battle its blob shadow: under the hips of a soldier, under the body of a mount
/// (whose rider casts none of its own). A war machine's base has its own from the troop builder. The
/// shadow goes when the unit dies: the fallen lie on the ground and need none.
/// </summary>
public static class UnitShadow
{
    /// <summary>Shadow radius over the unit's body radius.</summary>
    public const float RadiusPerBodyRadius = 1.3f;

    /// <summary>Shadow radius of a mount, metres.</summary>
    public const float MountRadius = 1.1f;

    /// <summary>Puts the unit's shadow on its moving body; a unit already given one keeps it.</summary>
    public static BlobShadow? Cast(Actor unit)
    {
        var body = unit.MountPoint ?? unit.handler?.Hips?.Object.GetComponent<Engine.Physics.Rigidbody>();
        if (body == null || body.Object.GetComponent<BlobShadow>() != null) return null;
        var shadow = body.Object.AddComponent<BlobShadow>();
        shadow.Radius = unit.IsCarrier ? MountRadius : MathF.Max(0.35f, unit.BodyRadius * RadiusPerBodyRadius);
        unit.Died += _ => shadow.Enabled = false;
        return shadow;
    }
}
