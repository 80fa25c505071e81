using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The agent link on the switchable ragdoll: fainting, getting up, going limp at death, and the feet on a step.</summary>
[Collection("Engine")]
public sealed class AgentRagdollAndIKTests
{
    /// <summary>The unit's state and whether its body follows the animation, at the end of every frame.</summary>
    sealed class StateLog : Behaviour
    {
        public AgentTemplate.Agent? Agent;
        public readonly List<(double Time, ActorState State, bool Connected)> Changes = [];

        protected internal override void OnLateFrame()
        {
            if (Agent == null) return;
            var now = (GameTime.SinceStart, Agent.Actor.ActorState, Agent.Ragdoll.IsConnected);
            if (Changes.Count == 0 || Changes[^1].State != now.ActorState || Changes[^1].Connected != now.IsConnected) Changes.Add(now);
        }

        /// <summary>When the unit first came into the state after the start.</summary>
        public double When(ActorState state) => Changes.Skip(1).First(c => c.State == state).Time;
    }

    static (AgentTemplate.Agent Agent, StateLog Log) Standing(TestHost host)
    {
        PhysicsTestKit.Ground();
        var a = AgentTemplate.Build(Vector3.Zero, Quaternion.Identity)!;
        var log = new SceneObject("State Log").AddComponent<StateLog>();
        log.Agent = a;
        host.RunSeconds(2);
        Assert.True(a.Ragdoll.IsConnected);
        Assert.Equal(ActorState.Idle, a.Actor.ActorState);
        return (a, log);
    }

    static void Knock(AgentTemplate.Agent a) => a.Body(HumanBone.Chest).AddForce(new Vector3(0, 0, 60f), ForceMode.Impulse);

    [Fact]
    public void AKnockedUnitFaintsLiesItsDelayAndGetsUpStanding()
    {
        using var host = PhysicsTestKit.Host();
        var (a, log) = Standing(host);
        double pushed = GameTime.SinceStart;
        Knock(a);
        host.RunSeconds(6);

        double fainted = log.When(ActorState.Faint);
        Assert.InRange(fainted - pushed, 0, 0.5);
        var lying = log.Changes.First(c => c.State == ActorState.Faint);
        Assert.False(lying.Connected);
        // It lies limp for the delay, counted on the physics steps, then gets up and is at once standing again.
        double gotUp = log.When(ActorState.GetUp);
        Assert.InRange(gotUp - fainted, a.Link.GetUpDelay, a.Link.GetUpDelay + 0.1);
        Assert.Contains(log.Changes, c => c.State == ActorState.Idle && c.Connected && c.Time > gotUp);
        Assert.Equal(ActorState.Idle, a.Actor.ActorState);
        Assert.True(a.Ragdoll.IsConnected);
        Assert.True(a.Body(HumanBone.Head).Position.Y > 1.45f, "the unit stands again");
        Assert.True(a.Link.GroundTime == 0f);
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void AUnitNoLongerFaintingWhenItsTimeIsUpStaysDown()
    {
        using var host = PhysicsTestKit.Host();
        var (a, _) = Standing(host);
        Knock(a);
        host.RunSeconds(0.6);
        Assert.Equal(ActorState.Faint, a.Actor.ActorState);
        a.Actor.ToState(ActorState.Idle);
        host.RunSeconds(4);
        Assert.False(a.Ragdoll.IsConnected);
        Assert.True(a.Link.GroundTime > a.Link.GetUpDelay);
    }

    [Fact]
    public void ADeadUnitGoesLimpAndStaysDown()
    {
        using var host = PhysicsTestKit.Host();
        var (a, _) = Standing(host);
        a.Actor.Die();
        host.RunFrames(1);
        Assert.False(a.Ragdoll.IsConnected);
        Assert.False(a.Player.Enabled);
        host.RunSeconds(4);
        Assert.False(a.Ragdoll.IsConnected);
        Assert.True(a.Body(HumanBone.Head).Position.Y < 0.6f, "the dead lie on the ground");
    }

    /// <summary>
    /// The left foot stands on the level the unit stands on, the right one over a step down: the body is
    /// lowered to the lower foot (at most 0.16 m), the upper knee bends to keep its foot on its level,
    /// and a lower ground out of the foot's reach or below its ray leaves the foot as the animation has it.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0.00f, 0.00f)]
    [InlineData(0.08f, 0.08f, 0.08f)]
    [InlineData(0.15f, 0.15f, 0.15f)]
    [InlineData(0.30f, 0.16f, 0.16f)]
    [InlineData(0.60f, 0.00f, 0.00f)]
    public void FeetOnAStep(float step, float hipsDrop, float rightFootDrop)
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.StaticBox(new Vector3(-2f, -0.5f, 0f), new Vector3(4f, 1f, 4f), name: "Upper");
        PhysicsTestKit.StaticBox(new Vector3(2f, -0.5f - step, 0f), new Vector3(4f, 1f, 4f), name: "Lower");
        var a = AgentTemplate.Build(Vector3.Zero, Quaternion.Identity)!;
        host.RunSeconds(1);

        var avatar = a.Object.GetComponent<HumanoidAvatar>()!;
        float ankle = AgentTemplate.Skeleton.First(b => b.Name == "LeftFoot").At.Y;
        float hips = AgentTemplate.Skeleton[0].At.Y;
        Assert.Equal(hips - hipsDrop, avatar.GetBoneTransform(HumanBone.Hips)!.Position.Y, 2);
        Assert.Equal(ankle, avatar.GetBoneTransform(HumanBone.LeftFoot)!.Position.Y, 2);
        Assert.Equal(ankle - rightFootDrop, avatar.GetBoneTransform(HumanBone.RightFoot)!.Position.Y, 2);
        Assert.Equal(step < 0.5f, a.Link.RightFoot.Success);
        Assert.True(a.Link.LeftFoot.Success);
        // On a step its feet can reach the body keeps its balance; one leg hanging over a deeper drop cannot hold it.
        host.RunSeconds(3);
        if (hipsDrop < 0.16f) Assert.True(a.Ragdoll.IsConnected, "placing the feet does not upset the balance");
    }

    [Fact]
    public void FeetAreLookedForUnderTheFeetFromTheFirstRayNeverAtTheWorldsOrigin()
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground(size: 80f);
        // Something to find at the world's origin, where an unplaced foot's ray would look.
        PhysicsTestKit.StaticBox(new Vector3(0f, 0.15f, 0f), new Vector3(1f, 0.3f, 1f), name: "Crate");
        var a = AgentTemplate.Build(new Vector3(20f, 0f, 0f), Quaternion.Identity)!;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            foreach (var foot in new[] { a.Link.LeftFoot, a.Link.RightFoot })
                if (foot.Success) Assert.InRange(foot.HitPosition.X, 19.8f, 20.2f);
        }
        Assert.True(a.Link.LeftFoot.Success && a.Link.RightFoot.Success);
        Assert.Equal(0f, a.Link.HeightOffsetCorrection, 3);
    }
}
