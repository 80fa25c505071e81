using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Fighting;

namespace Tests.Support;

/// <summary>Small fixtures for shots and blasts: arrows, a unit with many limbs, a shooter with a handler.</summary>
static class RangedKit
{
    /// <summary>
    /// A self-moved arrow that casts for its own hits (no body: it flies on its own integration); it is
    /// set up before it comes to life, as a template's would be.
    /// </summary>
    public static Projectile Arrow(Vector3 at, string name = "Arrow", Action<Projectile>? setUp = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        var arrow = o.AddComponent<Projectile>();
        arrow.pierce = true;
        arrow.StraightSpeed = 20;
        setUp?.Invoke(arrow);
        o.SetActive(true);
        return arrow;
    }

    /// <summary>
    /// A soldier of a side whose limb (a 0.2 m ball one metre up) is the only thing a shot can hit; the
    /// limb is heavy, so that a shot's push does not throw it into the next target.
    /// </summary>
    public static (Actor Unit, BodyPart Limb) Target(int group, Vector3 at, int attack = 20)
    {
        var (unit, limb) = FightLimbs.Soldier(group, at, attack);
        limb.Rigidbody!.Mass = 200;
        return (unit, limb);
    }

    /// <summary>A unit of a side with <paramref name="limbs"/> body parts around a point, all within 0.6 m of it.</summary>
    public static (Actor Unit, BodyPart[] Limbs) ManyLimbed(int group, Vector3 at, int limbs = 8)
    {
        var unit = FightKit.Unit(group, at, collider: false);
        var parts = new BodyPart[limbs];
        for (int i = 0; i < limbs; i++)
        {
            float a = i * MathF.PI * 2 / limbs;
            var o = new SceneObject("Limb" + i);
            o.Transform.Position = at + new Vector3(MathF.Cos(a) * 0.5f, 0.5f + 0.1f * i, MathF.Sin(a) * 0.5f);
            o.AddComponent<Rigidbody>().UseGravity = false;
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            parts[i] = o.AddComponent<BodyPart>();
            parts[i].Owner = unit;
        }
        return (unit, parts);
    }

    /// <summary>A wall on the shield layer.</summary>
    public static SceneObject Shield(Vector3 at)
    {
        var o = new SceneObject("Shield") { Layer = Game.Utils.Layers.ShieldLayer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 3, 3);
        return o;
    }

    /// <summary>
    /// A unit of a side with one attack of a kind and a handler: the attack is set up before the unit
    /// comes to life, as a template's would be.
    /// </summary>
    public static (Actor Unit, ActorHandler Handler, T Attack) Shooter<T>(int group, Vector3 at, Action<T, SceneObject>? setUp = null, int attack = 20)
        where T : AttackBase, new()
    {
        var o = new SceneObject("Shooter");
        o.SetActive(false);
        o.Transform.Position = at;
        var unit = o.AddComponent<Actor>();
        var a = o.AddComponent<T>();
        setUp?.Invoke(a, o);
        var handler = o.AddComponent<ActorHandler>();
        handler.Owner = unit;
        unit.Handler = handler;
        o.SetActive(true);
        unit.GroupId = unit.InduceGroupId = group;
        unit.Init(new TroopInfo { Id = 1, HP = 100, Attack = attack, AttackCD = 1, Speed = 1, AttackRadius = 20, SkillIds = [] }, group);
        unit.ActorState = ActorState.Idle;
        return (unit, handler, a);
    }

    /// <summary>An inactive arrow under the unit: the shot's template and the model shown in hand.</summary>
    public static SceneObject HeldArrow(SceneObject unit)
    {
        var o = new SceneObject("HeldArrow", unit.Transform);
        o.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var p = o.AddComponent<Projectile>();
        p.pierce = true;
        p.StraightSpeed = 20;
        p.lifeTime = 3;
        return o;
    }

    /// <summary>The shots in flight.</summary>
    public static Projectile[] InFlight() => SceneObject.FindAll<Projectile>().Where(p => p.startup && !p.Object.IsDestroyed).ToArray();
}
