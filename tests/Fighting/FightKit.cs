using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;

namespace Tests.Fighting;

/// <summary>Small fixtures for the fighting tests: bare units (no ragdoll) standing where they are put.</summary>
static class FightKit
{
    public static TestHost Host()
    {
        var t = new TestHost();
        Engine.Physics.Physics.MultiThreaded = false;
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
