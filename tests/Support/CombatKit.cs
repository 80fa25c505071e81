using System.Numerics;
using Engine.Physics;
using Game;

namespace Tests.Support;

/// <summary>Armed soldiers and target dummies on a ground, for the held-weapon and swing tests.</summary>
static class CombatKit
{
    public static TroopInfo Troop(float radius = 1.6f) =>
        new() { Id = 1, HP = 100, Attack = 20, AttackCD = 1, Speed = 3, AttackRadius = radius, ForceScale = 1, SkillIds = [] };

    /// <summary>Facing back along −Z (toward a soldier at the origin facing +Z).</summary>
    public static readonly Quaternion FacingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public static WeaponTemplates.Armed Swordsman(Vector3 at, Quaternion? facing = null, int group = 0)
    {
        var a = WeaponTemplates.SwordSoldier(at, facing ?? Quaternion.Identity, group);
        Ready(a.Soldier, group);
        return a;
    }

    public static WeaponTemplates.Armed Spearman(Vector3 at, int group = 0)
    {
        var a = WeaponTemplates.Spearman(at, Quaternion.Identity, group);
        Ready(a.Soldier, group);
        return a;
    }

    /// <summary>An unarmed soldier of the other side standing at <paramref name="at"/>, facing the origin.</summary>
    public static SoldierTemplate.Soldier Dummy(Vector3 at, int group = 1)
    {
        var s = SoldierTemplate.Build(at, FacingBack, SoldierSize.Normal, "Dummy", group);
        s.Handler.Hips = s.Anim.root!.Transform;
        s.Handler.Forward = s.Anim.forward;
        Ready(s, group);
        return s;
    }

    static void Ready(SoldierTemplate.Soldier s, int group)
    {
        s.Actor.Init(Troop(), group);
        s.Actor.ActorState = ActorState.Idle;
    }

    /// <summary>Up of the body's facing marker: 1 standing, 0 lying.</summary>
    public static float Uprightness(SoldierTemplate.Soldier s) => s.Anim.forward!.Up.Y;

    public static bool AllFinite(params Rigidbody?[] bodies)
    {
        foreach (var b in bodies)
        {
            if (b == null) continue;
            if (!Finite(b.Position) || !Finite(b.Velocity) || !Finite(b.AngularVelocity)) return false;
        }
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
