/*
 * Runs whole war machines in the physics scene and checks how they travel, fire and stop. Both
 * tests read a troop from the game's data, get its builder from TroopBuilder, make it playable,
 * initialise it and set it to investigate, with a dummy enemy placed along +Z to draw it on. The
 * first steps frame by frame until the dummy loses health, keeping the worst tilt and the largest
 * throttle of the run. The second kills the crew in mid-drive and reads the brakes.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Combat;

/// <summary>War machines go where their crew's mind sends it: tanks on their tracks, the rest with their crew's walk.</summary>
[Collection("Engine")]
public sealed class MachineDriveTests
{
    /// <summary>
    /// Finds the troop by its Prefab in Troops.json. Single throws if the name is missing or
    /// doubled, so the test stops here and does not run on the wrong figures.
    /// </summary>
    static TroopInfo Troop(string prefab)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(DataRoot.Path, "Datas", "Troops.json")))!.AsArray();
        return table.Single(t => t!["Prefab"]!.GetValue<string>() == prefab)!.Deserialize<TroopInfo>()!;
    }

    /// <summary>
    /// A machine placed 45 m from a dummy, beyond its 25 m reach: its crew walks in, the machine goes
    /// with it on the ground and upright all the way, and once in reach it fires and hits.
    /// </summary>
    [Theory]
    [InlineData("Tank", true)]
    [InlineData("Artillery", true)]
    [InlineData("GunJeep", false)]
    [InlineData("Cannon", false)]
    [InlineData("Catapult", false)]
    [InlineData("Ballista", false)]
    [InlineData("FireSiphon", false)]
    [InlineData("SiegeTower", false)]
    [InlineData("AttackHelicopter", false)]
    [InlineData("MechWalker", false)]
    public void AMachineGoesWithItsUnitToItsTargetUprightAndFires(string prefab, bool tracked)
    {
        using var host = FightKit.Host();
        var troop = Troop(prefab);
        SoldierTemplate.Ground(200);
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + troop.Prefab, out var build));
        var made = build(Vector3.Zero, Quaternion.Identity, ActorUtils.GroupPlayerId);
        var unit = made.GetComponent<Actor>()!;
        unit.ToGameplay();
        unit.Init(troop, ActorUtils.GroupPlayerId);
        // Set after Init, so the crew starts walking with its speed and reach already in place.
        unit.ToState(AIState.Investigate);
        // The machine itself is the one ragdoll part whose name ends in ".Base". It carries the
        // Rigidbody and the drive, so position, speed and tilt below are measured on it and not on
        // the crew.
        var basis = made.GetComponent<RagdollParts>()!.parts.Single(p => p.Name.EndsWith(".Base", StringComparison.Ordinal));
        var body = basis.GetComponent<Rigidbody>()!;
        var tank = basis.GetComponent<TankController>();
        // Together these two checks ask for one kind of drive: a tracked machine has a
        // TankController and no MachineDrive, the rest a MachineDrive and no TankController.
        Assert.Equal(tracked, tank != null);
        Assert.Equal(tracked, basis.GetComponent<MachineDrive>() == null);

        var dummy = CombatKit.Dummy(new Vector3(0, 0, 45));
        // The huge health lets a hit show as a loss of health, which the loop waits for, without
        // the target dying of it.
        dummy.Actor.Init(new TroopInfo { Id = 1, HP = 100000, Attack = 1, AttackCD = 1, Speed = 1, AttackRadius = 1, ForceScale = 1, SkillIds = [] }, ActorUtils.GroupEnemyId);
        dummy.Actor.ActorState = ActorState.Idle;
        dummy.Actor.ToSleep(1000);

        var start = body.Position;
        double hitAt = -1;
        float lowestUp = 1f, mostThrottle = 0f;
        // At most 1800 frames, 30 s at 60 a second, and it stops at the first hit. hitAt starts at
        // -1 because a hit in frame 0 gives a valid time of 0.
        for (int frame = 0; frame < 60 * 30 && hitAt < 0; frame++)
        {
            host.RunFrames(1);
            Assert.True(CombatKit.AllFinite(body), $"{prefab}: the machine's body is not finite at frame {frame}");
            // The Y of the body's up axis is 1 when upright and 0 on its side. Keeping the lowest
            // value catches a machine that tips and rights itself, which one look at the end would
            // miss; the 0.9 asked for below is a tilt of about 26 degrees.
            lowestUp = MathF.Min(lowestUp, Vector3.Transform(Vector3.UnitY, body.Rotation).Y);
            if (tank != null) mostThrottle = MathF.Max(mostThrottle, tank.LastInput.X);
            if (dummy.Actor.Health < dummy.Actor.MaxHealth) hitAt = frame / 60.0;
        }
        float came = body.Position.Z - start.Z;
        Assert.True(hitAt >= 0, $"{prefab} did not hit the dummy in 30 s (came {came:0.0} m, crew at {unit.FeetPosition})");
        // It came in toward reach with its crew: the crew fires at 25 m, so the machine came most of 20 m.
        Assert.True(came > 12f, $"{prefab} came only {came:0.0} m toward its target");
        var offCrew = body.Position - unit.FeetPosition;
        // Height is left out: the 6 m is the distance over the ground between hull and crew.
        Assert.True(new Vector2(offCrew.X, offCrew.Z).Length() < 6f, $"{prefab} is {offCrew} from its crew");
        Assert.True(lowestUp > 0.9f, $"{prefab} tipped to up.y {lowestUp:0.00}");
        if (tank != null)
        {
            var sim = tank.m_TrackSimulator!;
            Assert.True(sim.IsSetUpCorrectly);
            Assert.True(mostThrottle > 0.2f, $"{prefab}: its tracks were never given throttle ({mostThrottle})");
            Assert.All(sim.leftTrackData!.suspendedWheelDataArray.Concat(sim.rightTrackData!.suspendedWheelDataArray),
                w => Assert.True(w.wheelCollider!.IsGrounded, $"{prefab}: {w.wheelCollider.Object.Name} is off the ground"));
            // The hull rides on its wheels, its belly clear of the ground.
            Assert.True(body.Position.Y - basis.GetComponent<BoxCollider>()!.Size.Y * 0.5f > 0.2f, $"{prefab} rides at {body.Position.Y:0.00}");
        }
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A tank whose crew falls while it drives stops on its brakes, still on its wheels and upright.</summary>
    [Fact]
    public void ATankWhoseCrewFallsStopsOnItsBrakes()
    {
        using var host = FightKit.Host();
        var troop = Troop("Tank");
        SoldierTemplate.Ground(200);
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + troop.Prefab, out var build));
        var made = build(Vector3.Zero, Quaternion.Identity, ActorUtils.GroupPlayerId);
        var unit = made.GetComponent<Actor>()!;
        unit.ToGameplay();
        unit.Init(troop, ActorUtils.GroupPlayerId);
        unit.ToState(AIState.Investigate);
        var hull = made.GetComponent<RagdollParts>()!.parts.Single(p => p.Name.EndsWith(".Base", StringComparison.Ordinal));
        var body = hull.GetComponent<Rigidbody>()!;
        var tank = hull.GetComponent<TankController>()!;
        // At 60 m, with a reach of 25 m, the tank has some 35 m to cover, so it is still on its
        // way when the crew falls six seconds later.
        var dummy = CombatKit.Dummy(new Vector3(0, 0, 60));
        dummy.Actor.Init(new TroopInfo { Id = 1, HP = 100000, Attack = 1, AttackCD = 1, Speed = 1, AttackRadius = 1, ForceScale = 1, SkillIds = [] }, ActorUtils.GroupEnemyId);
        dummy.Actor.ToSleep(1000);
        host.RunSeconds(6);
        // Without this a tank that never set off would pass the checks for a standstill below.
        Assert.True(body.Velocity.Length() > 0.5f, $"the tank is not under way ({body.Velocity})");

        unit.OnDied(null, null, Vector3.Zero);
        host.RunSeconds(4);
        // Zero input shows only that the controls are released. The brake torque on every wheel,
        // read below, shows that the tank is held and has not just coasted to rest.
        Assert.Equal(Vector2.Zero, tank.LastInput);
        Assert.True(body.Velocity.Length() < 0.2f, $"still rolling at {body.Velocity}");
        var wheels = tank.m_TrackSimulator!.leftTrackData!.suspendedWheelDataArray.Concat(tank.m_TrackSimulator.rightTrackData!.suspendedWheelDataArray);
        Assert.All(wheels, w => Assert.True(w.wheelCollider!.IsGrounded && w.wheelCollider.BrakeTorque > 9000f));
        Assert.True(Vector3.Transform(Vector3.UnitY, body.Rotation).Y > 0.95f);
    }
}
