/*
 * Runs navigation agents over a navigation mesh built in code and checks their movement frame by
 * frame. OpenField makes the ground and Spawn places agents on it; NavMesh.Current has to be set
 * before an agent is placed or given a destination. One test sends a ring of agents through each
 * other, the other follows a single runner's speed, braking and stop.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.Navigation;

[Collection("Engine")]
public class NavAgentTests
{
    static NavMesh OpenField(params (Vector3 Centre, Vector3 Size)[] obstacles)
    {
        var b = new NavMeshBuilder();
        // The slab is 1 m thick and centred at y −0.5, so its top, the walkable surface, lies at y
        // 0.
        b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Quaternion.Identity, walkable: true);
        foreach (var (c, s) in obstacles) b.AddBox(c, s, Quaternion.Identity, walkable: false);
        return b.Build(new NavBuildSettings { AgentRadius = 0.4f });
    }

    static NavAgent Spawn(string name, Vector3 at, float radius = 0.4f)
    {
        var a = new SceneObject(name).AddComponent<NavAgent>();
        a.Radius = radius;
        a.Warp(at);
        return a;
    }

    [Fact]
    public void AgentsCrossingEachOthersWayNeverOverlapAndAllArrive()
    {
        using var t = new TestHost();
        // The 2 m box stands in the centre, where all the straight routes cross, so the agents
        // must go round it as well as round each other.
        NavMesh.Current = OpenField((new Vector3(0, 1, 0), new Vector3(2, 2, 2)));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            float angle = i * MathF.Tau / 10;
            var a = Spawn($"Soldier{i}", new Vector3(MathF.Cos(angle) * 12, 0, MathF.Sin(angle) * 12));
            a.StoppingDistance = 0.2f;
            // Negating the position sends the agent to the opposite point of the 12 m circle.
            Assert.True(a.SetDestination(-a.Transform.Position));
            agents.Add(a);
        }
        float worst = float.MaxValue;
        for (int frame = 0; frame < 60 * 25 && !agents.TrueForAll(a => a.Arrived); frame++)
        {
            t.RunFrames(1);
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                {
                    var d = agents[i].Transform.Position - agents[j].Transform.Position;
                    // The gap on the ground plane, less both radii: 0.8 m between centres is
                    // touching for two 0.4 m agents, and a negative value is an overlap. The
                    // smallest gap of the run is kept.
                    worst = MathF.Min(worst, new Vector2(d.X, d.Z).Length() - agents[i].Radius - agents[j].Radius);
                }
            foreach (var a in agents) Assert.True(NavMesh.Current.IsOnSurface(a.Transform.Position), $"{a.Name} left the surface");
        }
        Assert.True(worst >= -1e-3f, $"two agents overlapped by {-worst} m");
        Assert.All(agents, a => Assert.True(a.Arrived, $"{a.Name} is {a.RemainingDistance} m short"));
    }

    [Fact]
    public void AnAgentKeepsToItsSpeedAndAccelerationAndStopsAtItsStoppingDistance()
    {
        using var t = new TestHost();
        NavMesh.Current = OpenField();
        var a = Spawn("Runner", new Vector3(-20, 0, 0));
        a.Speed = 4;
        a.Acceleration = 2;
        a.StoppingDistance = 1.5f;
        a.SetDestination(new Vector3(20, 0, 0));
        t.RunSeconds(1);
        Assert.InRange(a.Velocity.Length(), 1.9f, 2.05f); // still speeding up: a t
        t.RunSeconds(2);
        // After 3 s, 2 m/s² would give 6 m/s, so the speed must have been capped at 4.
        Assert.InRange(a.Velocity.Length(), 3.99f, 4.0f);
        float maxSpeed = 0;
        // The path is 38.5 m to the stopping point, roughly 11 s at this speed, so 15 s more
        // leaves time to brake and settle.
        for (int i = 0; i < 60 * 15; i++) { t.RunFrames(1); maxSpeed = MathF.Max(maxSpeed, a.Velocity.Length()); }
        Assert.True(maxSpeed <= 4.0001f);
        Assert.True(a.Arrived);
        // The agent stops 1.5 m short of x = 20, at 18.5, within 5 cm.
        Assert.InRange(a.Transform.Position.X, 20 - 1.5f - 0.05f, 20 - 1.5f + 0.05f);
        Assert.True(a.Velocity.Length() < 0.05f);

        // Time scale 0 holds agents where they are.
        a.SetDestination(new Vector3(-20, 0, 0));
        global::Engine.Timing.GameTime.Scale = 0;
        var before = a.Transform.Position;
        t.RunSeconds(1);
        // The new destination is already set, so only the zero time scale keeps the agent in
        // place.
        Assert.Equal(before, a.Transform.Position);
    }
}
