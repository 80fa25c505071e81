using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Fine aim of a held bow or gun: once the weapon points within <see cref="aimFix"/> degrees of the
/// target, its first child (the barrel, the arrow rest) turns the rest of the way toward it.
/// </summary>
public class AimHelp : Behaviour
{
    /// <summary>The aim is helped only within this angle of the target, degrees.</summary>
    public float aimFix = 15f;

    /// <summary>Share of the remaining turn made per second.</summary>
    public float speed = 5f;

    ActorHandler? handler;

    protected override void OnFirstFrame()
    {
        var root = Transform.Root;
        // A held weapon is kept at the scene's root with the limbs: then its holder names the unit.
        handler = root.Object.GetComponent<ActorHandler>() ?? GetComponent<Holder>()?.holderData;
    }

    protected override void OnFrame()
    {
        if (handler == null || handler.IsDestroyed || handler.target is not { } target || target.Object.IsDestroyed) return;
        if (Transform.ChildCount == 0) return;
        var toTarget = target.Position - Transform.Position;
        if (MathX.Angle(Transform.Forward, toTarget) >= aimFix) return;
        var child = Transform.GetChild(0);
        var wanted = MathX.LookRotation(target.Position - child.Position, Transform.Up);
        child.Rotation = Quaternion.Normalize(Quaternion.Slerp(child.Rotation, wanted, Math.Clamp(GameTime.Delta * speed, 0f, 1f)));
    }
}
