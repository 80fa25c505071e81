using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The "point-bodies" scene: a fountain of point bodies thrown over a floor with a few boxes; they
/// fall, bounce, come to rest and are thrown out again, all stepped by the chain of parallel jobs
/// and drawn with one instanced draw.
/// </summary>
public static class PointBodiesDemo
{
    public const string SceneName = "point-bodies";
    public const int BodyCount = 4000;

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static SimpleJobifiedPhysics Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(-11f, 8f, -11f);
        cam.Transform.LookAt(new Vector3(1f, 1f, 1f));
        cam.AddComponent<Camera>().FieldOfView = 55;
        SoldierTemplate.Ground(60, Color.FromBytes(90, 150, 70));
        Obstacles(Color.FromBytes(150, 140, 130));

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(0, 1.5f, 0);
        var marker = new SceneObject("Spawn Direction", fountain.Transform);
        marker.Transform.LocalPosition = new Vector3(0.6f, 2f, 0.4f);
        var physics = fountain.AddComponent<SimpleJobifiedPhysics>();
        physics.objectCount = BodyCount;
        physics.spawnDirection = marker.Transform;
        return physics;
    }

    /// <summary>A few boxes on the floor for the bodies to bounce off: a wall, a block and a ramp.</summary>
    public static void Obstacles(Color? color)
    {
        Box("Wall", new Vector3(4f, 1f, 0f), new Vector3(0.4f, 2f, 6f), Quaternion.Identity, color);
        Box("Block", new Vector3(-2f, 0.5f, 3f), new Vector3(2f, 1f, 2f), Quaternion.Identity, color);
        Box("Ramp", new Vector3(1.5f, 0.4f, -3f), new Vector3(3f, 0.3f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), color);
    }

    static void Box(string name, Vector3 at, Vector3 size, Quaternion rotation, Color? color) =>
        DemoScenery.SolidBox(name, at, size, rotation, color);
}
