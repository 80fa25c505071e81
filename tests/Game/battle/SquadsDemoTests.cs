using System.Numerics;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Squads;

[Collection("Engine")]
public sealed class SquadsDemoTests
{
    [Fact]
    public void TheSquadsReachTheirRingsAndRowsCloseRanksAndShareOutTargets()
    {
        using var host = Tests.Support.FightKit.Host();
        // The same walk every run: the deterministic solver on one thread.
        Engine.Physics.Physics.Deterministic = true;
        SquadsDemo.Register();
        Assert.NotNull(host.Host.World.Scenes.Load(SquadsDemo.SceneName));
        host.RunSeconds(5.9);
        var driver = Engine.Scene.SceneObject.FindFirst<SquadsDemoDriver>()!;
        var blue = driver.Blue!;
        var red = driver.Red!;
        // Most members stand on the walking surface within a metre and a half of the places they were sent to.
        foreach (var team in new[] { blue, red })
        {
            // Their ordered moves ended by themselves, at the places.
            Assert.True(team.Actors.Count(m => m.DestinationReached) >= team.Actors.Count - 2, $"{team.Name}: few ordered moves got there");
            int near = team.Actors.Count(m => Flat(m.destination - m.FeetPosition).Length() < 1.5f);
            Assert.True(near >= team.Actors.Count - 2, $"{team.Name}: {near} of {team.Actors.Count} arrived: " + string.Join(" ", team.Actors.Select(m => $"[{m.OrderId} d={Flat(m.destination - m.FeetPosition).Length():0.0} mv={m.IsMoving} p={m.CurrentPathIndex}/{m.PathLength} dest={m.destination.X:0.0},{m.destination.Z:0.0} at={m.FeetPosition.X:0.0},{m.FeetPosition.Z:0.0} up={m.Handler!.anim!.head!.Position.Y:0.0}]")));
        }
        host.RunSeconds(2.1);
        Assert.Equal(7, blue.Actors.Count);
        Assert.Equal(7, red.Actors.Count);
        foreach (var team in new[] { blue, red })
        {
            SquadKit.AssertSlotsConsistent(team);
            var targets = team.Actors.Select(m => m.currentTarget).ToList();
            Assert.All(targets, Assert.NotNull);
            Assert.Equal(targets.Count, targets.Distinct().Count());
        }
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
