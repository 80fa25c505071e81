using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Jobs;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>A fallen swordsman comes to rest: on the ground, against the scenery, in sight of the look-ahead casts, and no longer worked by the solver.</summary>
[Collection("Engine")]
public sealed class CorpseRestTests
{
    const int Swordsman = 101;
    static readonly Vector3 Spot = new(20, 0, 0);

    /// <summary>A swordsman placed on the first map and killed, with a push to his chest (metres a second) as he dies.</summary>
    static (Actor Unit, SceneObject[] Parts) Fallen(BattleRig rig, Vector3 push)
    {
        rig.Load();
        rig.WaitForArmy();
        var unit = rig.Place(Swordsman, Spot);
        rig.Host.RunSeconds(1);
        var parts = unit.Object.GetComponent<RagdollParts>()!.parts;
        unit.ForceDead();
        if (push != Vector3.Zero) unit.handler!.anim!.torso!.Velocity = push;
        return (unit, parts);
    }

    /// <summary>Runs until the corpse is laid to rest or the seconds are up; the seconds it took.</summary>
    static double UntilAtRest(BattleRig rig, Actor unit, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            rig.Host.RunSeconds(0.25);
            if (unit.Object.GetComponent<CorpseRest>() is { AtRest: true }) return t + 0.25;
        }
        return double.PositiveInfinity;
    }

    static IEnumerable<Collider> CollidersOf(SceneObject[] parts) =>
        parts.Where(SceneObject.IsAlive).SelectMany(p => p.GetComponentsInChildren<Collider>(true));

    [Fact]
    public void AFallenSwordsmanLiesStillOnTheGroundWithHisGearAndTheSolverLeavesHimBe()
    {
        using var rig = new BattleRig(5000, new Dictionary<int, int> { [0] = Swordsman });
        var (unit, parts) = Fallen(rig, Vector3.Zero);
        Assert.InRange(UntilAtRest(rig, unit, 8), 1.5, 8);
        var rest = unit.Object.GetComponent<CorpseRest>()!;

        // Every body of his, the sword and the shield too, is on the dead layer and laid to rest with the rest of him.
        var gear = parts.Where(p => p.GetComponent<Holder>() != null).ToList();
        Assert.Equal(2, gear.Count);
        var bodies = parts.Select(p => p.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        Assert.Equal(bodies.Count, rest.Bodies.Count);
        Assert.All(bodies, b => Assert.Contains(b, rest.Bodies));
        Assert.All(parts, p => Assert.Equal(Layers.DeadCharacterLayer, p.Layer));
        Assert.All(bodies, b => Assert.False(b.Enabled));

        // He lies where he fell: on the ground, not in it, and nothing of him moves any more.
        Assert.True(Engine.Physics.Physics.Raycast(Spot + new Vector3(0, 5, 0), -Vector3.UnitY, out var ground, 20, Layers.GroundLayerMask));
        var colliders = CollidersOf(parts).ToList();
        Assert.All(parts, p => Assert.NotEmpty(p.GetComponentsInChildren<Collider>(true)));
        Assert.All(colliders, c => Assert.True(c.Bounds.Min.Y > ground.Point.Y - 0.05f, $"{c.Name} sinks to {c.Bounds.Min.Y} below the ground at {ground.Point.Y}"));
        Assert.True(unit.handler == null || !Component.IsAlive(unit.handler));
        float hips = parts.First(p => p.Name.EndsWith(".Hips", StringComparison.Ordinal)).Transform.Position.Y;
        Assert.InRange(hips - ground.Point.Y, 0f, 0.5f);
        var poses = parts.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList();
        rig.Host.RunSeconds(2);
        Assert.Equal(poses, parts.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList());

        // The world holds his colliders still, touching nothing, and his joints have let go.
        var world = PhysicsWorld.Current!;
        var his = colliders.ToHashSet();
        Assert.All(colliders, c => Assert.True(c.InWorld && c.Shapes.Count > 0, $"{c.Name} left the world"));
        var contacts = world.J.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            world.ShapeOwners.TryGetValue(contacts[i].Key.Key1, out var a);
            world.ShapeOwners.TryGetValue(contacts[i].Key.Key2, out var b);
            Assert.False(his.Contains(a!) || his.Contains(b!), $"{a?.Name} touches {b?.Name}");
        }
        foreach (var p in parts)
            foreach (var j in p.GetComponents<Joint>()) Assert.False(world.Joints.Contains(j), $"{j.Name}'s joint is still in the world");
    }

    [Fact]
    public void ASwordsmanFallingAgainstAWallLiesAgainstIt()
    {
        using var rig = new BattleRig(5000, new Dictionary<int, int> { [0] = Swordsman });
        // A wall of the scenery half a metre behind him (+x), across his whole width.
        const float face = 20.5f;
        var wall = new SceneObject("Wall") { Layer = Layers.EnvironmentLayer };
        wall.Transform.Position = new Vector3(face + 0.5f, 1.5f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 6f);
        var (unit, parts) = Fallen(rig, new Vector3(4, 0, 0));
        Assert.InRange(UntilAtRest(rig, unit, 10), 1.5, 10);

        var colliders = CollidersOf(parts).ToList();
        Assert.All(colliders, c => Assert.True(c.Bounds.Max.X < face + 0.05f, $"{c.Name} is in the wall up to x {c.Bounds.Max.X}"));
        Assert.Contains(colliders, c => c.Bounds.Max.X > face - 0.25f);
    }

    [Fact]
    public void TheLookAheadCastsStillMeetACorpseAtRest()
    {
        using var rig = new BattleRig(5000, new Dictionary<int, int> { [0] = Swordsman });
        var (unit, parts) = Fallen(rig, Vector3.Zero);
        Assert.InRange(UntilAtRest(rig, unit, 8), 1.5, 8);
        var colliders = CollidersOf(parts).ToHashSet();
        var hips = parts.First(p => p.Name.EndsWith(".Hips", StringComparison.Ordinal)).Transform.Position;

        // A soldier's look-ahead from three metres off, at the corpse's height, as a walking unit casts it.
        var from = hips with { X = hips.X - 3f };
        string? met = null;
        JobsManager.Instance.AddSpherecastTask(from, 0.15f, Vector3.UnitX, 5f, Layers.BodyPartLayerMask | Layers.DeadCharacterLayerMask, Vector3.Zero, 3,
            (hits, n, _, _) =>
            {
                for (int i = 0; i < n; i++)
                    if (hits[i].Collider is { } c && colliders.Contains(c)) { met = c.Name; break; }
            });
        rig.Host.RunFrames(1);
        Assert.NotNull(met);
    }

    [Fact]
    public void ACorpseThatKeepsMovingIsNotLaidToRestUntilItHasLainStill()
    {
        using var rig = new BattleRig(5000, new Dictionary<int, int> { [0] = Swordsman });
        var (unit, parts) = Fallen(rig, Vector3.Zero);
        var hips = parts.First(p => p.Name.EndsWith(".Hips", StringComparison.Ordinal)).GetComponent<Rigidbody>()!;
        // Dragged along the ground for five seconds, well past the time a still corpse takes.
        for (int frame = 0; frame < 300; frame++)
        {
            hips.Velocity = hips.Velocity with { X = 1f };
            rig.Host.RunFrames(1);
            Assert.False(unit.Object.GetComponent<CorpseRest>() is { AtRest: true }, $"laid to rest while dragged, at frame {frame}");
        }
        // Let go, he settles and is laid to rest: not before three looks in a row have found him still.
        double took = UntilAtRest(rig, unit, 8);
        Assert.InRange(took, CorpseRest.StillChecks * CorpseRest.CheckSeconds, 8);
    }
}
