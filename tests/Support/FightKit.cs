using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;

namespace Tests.Support;

/// <summary>Small fixtures for the fighting tests: bare units (no ragdoll) standing where they are put.</summary>
static class FightKit
{
    public static TestHost Host()
    {
        var t = new TestHost();
        Engine.Physics.Physics.MultiThreaded = false;
        // Jitter2's regular solver can settle a ragdoll differently from one process to the next, even on
        // one thread; the deterministic one gives every run the same bodies, so a marginal blow is not flaky.
        Engine.Physics.Physics.Deterministic = true;
        return t;
    }

    /// <summary>A unit of a side at a place; its body position is its own position. With a collider it can be found by overlaps.</summary>
    public static Actor Unit(int group, Vector3 at, float radius = 0.5f, bool collider = true, string name = "Unit")
    {
        var o = new SceneObject(name) { Layer = Layers.CharacterLayer };
        o.Transform.Position = at;
        if (collider) o.AddComponent<SphereCollider>().Radius = radius;
        var a = o.AddComponent<Actor>();
        a.GroupId = a.InduceGroupId = group;
        a.BodyRadius = radius;
        a.MaxHealth = a.Health = 100;
        return a;
    }
}

static class FightLimbs
{
    /// <summary>A unit with a troop record (so it has an attack) and one limb that hits find it by.</summary>
    public static (Actor Unit, BodyPart Limb) Soldier(int group, System.Numerics.Vector3 at, int attack = 20, float hp = 100, float forceScale = 1)
    {
        var unit = FightKit.Unit(group, at, collider: false);
        unit.Init(new TroopInfo { Id = 1, HP = (int)hp, Attack = attack, AttackCD = 1, Speed = 1, AttackRadius = 2, ForceScale = forceScale, SkillIds = [] }, group);
        unit.ActorState = ActorState.Idle;
        var limbObject = new Engine.Scene.SceneObject("Arm");
        limbObject.Transform.Position = at + new System.Numerics.Vector3(0, 1, 0);
        limbObject.AddComponent<Engine.Physics.Rigidbody>().UseGravity = false;
        limbObject.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.2f;
        var limb = limbObject.AddComponent<BodyPart>();
        limb.Owner = unit;
        return (unit, limb);
    }

    /// <summary>Gives a bare unit a handler, so that aiming at it is booked as in battle.</summary>
    public static ActorHandler WithHandler(Actor unit)
    {
        var h = unit.Object.AddComponent<ActorHandler>();
        h.Owner = unit;
        unit.Handler = h;
        return h;
    }
}
