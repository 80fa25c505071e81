/*
 * Drives the per-unit decision step of squad members and checks the state and destination it
 * leaves behind. Single follower steps come from a table of cases: each builds a fresh squad,
 * arranges it, runs one frame, forces a starting state and calls the follower step by hand. The
 * other tests go through the squad itself: an order set on it, an attack on another squad, and
 * switching it off and on. The host has to be open before units are made, and frames are run where
 * the squad's own update is what is being checked.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using static Tests.Support.SquadKit;
using Tests.Support;

namespace Tests.Squads;

/// <summary>The minds of squad members: waiting for orders, keeping places, fleeing, going for an enemy squad, and who drives them.</summary>
[Collection("Engine")]
public class SquadMindTests
{
    sealed class Field
    {
        /// <summary>
        /// Nine members on a 3 by 3 grid round the origin. The follower is the holder of slot 0,
        /// not the leader, who stands in slot 4.
        /// </summary>
        public readonly Team Squad;
        public readonly Actor Follower;
        public readonly Transform Order;

        public Field()
        {
            Squad = Squad(Player, Vector3.Zero);
            Follower = Squad.ActorDict[0];
            Order = new SceneObject("Order").Transform;
            Order.Position = new Vector3(0, 0, 20);
        }
    }

    /// <summary>
    /// Keyed by name so that the theory passes only a string, which xunit can list as a test of its
    /// own; delegates could not be. Names must differ: with this initializer a repeated key
    /// silently replaces the earlier case.
    /// </summary>
    static readonly Dictionary<string, (AIState From, Action<Field> Arrange, AIState To, Action<Field> Check)> FollowerCases = new()
    {
        ["investigate waits while the squad is under orders"] = (AIState.Investigate, f => f.Squad.currentTarget = f.Order, AIState.Execute, _ => { }),
        ["under orders it walks to its place round the ordered point"] = (AIState.Execute, f => f.Squad.currentTarget = f.Order, AIState.Execute, f =>
        {
            Assert.True(f.Follower.IsMoving);
            Assert.Equal(f.Squad.GetTeamTargetPosition(f.Follower), f.Follower.destination);
            // The ordered point (0, 0, 20) plus the offset of slot 0, (-2.75, 0, -2.75).
            Assert.Equal(new Vector3(-2.75f, 0, 17.25f), f.Follower.destination);
        }),
        ["once the squad has arrived it looks for targets again"] = (AIState.Execute, _ => { }, AIState.Investigate, _ => { }),
        ["with nothing to fight it takes up its place in the formation"] = (AIState.Investigate, f => f.Follower.Transform.Position = new Vector3(-9, 0, 4), AIState.Investigate, f =>
        {
            Assert.True(f.Follower.IsMoving);
            Assert.Equal(new Vector3(-2.75f, 0, -2.75f), f.Follower.destination);
        }),
        ["in its place it stands"] = (AIState.Investigate, _ => { }, AIState.Investigate, f => Assert.False(f.Follower.IsMoving)),
        ["it flees the nearest enemy, not a squad mate"] = (AIState.Flee, _ => Loner(Enemy, new Vector3(-1.75f, 0, -2.75f)), AIState.Flee, f =>
        {
            Assert.True(f.Follower.IsMoving);
            // The enemy is one unit to the right of slot 0, so running away means going left from
            // x = -2.75 by about a metre or more.
            Assert.True(f.Follower.destination.X < -3.7f);
        }),
        ["with no enemy near, fleeing ends"] = (AIState.Flee, _ => { }, AIState.Investigate, _ => { }),
        ["it finds a target of its own"] = (AIState.Investigate, _ => Loner(Enemy, new Vector3(0, 0, 8)), AIState.Investigate, f => Assert.NotNull(f.Follower.currentTarget)),
    };

    public static TheoryData<string> FollowerCaseNames => [.. FollowerCases.Keys];

    [Theory]
    [MemberData(nameof(FollowerCaseNames))]
    public void AFollowerStep(string name)
    {
        var (from, arrange, to, check) = FollowerCases[name];
        using var host = FightKit.Host();
        var f = new Field();
        arrange(f);
        host.RunFrames(1);
        // The state is forced after the frame, so whatever the squad's own update did in that
        // frame cannot replace the state the case starts from.
        f.Follower.ToState(from);
        f.Follower.DoUpdateFollower();
        Assert.Equal(to, f.Follower.AIState);
        check(f);
    }

    [Fact]
    public void AnOrderSendsTheLeaderToWaitAndArrivingEndsIt()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero);
        // Starting from another state proves that the order itself puts the leader into Execute,
        // before a frame has run.
        team.Leader!.ToState(AIState.Investigate);
        var order = new SceneObject("Order").Transform;
        order.Position = new Vector3(0, 0, 0.5f);
        team.currentTarget = order;
        Assert.Equal(AIState.Execute, team.Leader.AIState);
        // The leader's place is the ordered point: it is there, so the order is done in the next frame.
        host.RunFrames(1);
        Assert.Null(team.currentTarget);
        host.RunFrames(1);
        Assert.Equal(AIState.Investigate, team.Leader.AIState);
    }

    [Fact]
    public void AUnitOfNoSquadHasNoOrdersToWaitFor()
    {
        using var host = FightKit.Host();
        var loner = Loner(Player, Vector3.Zero);
        Assert.True(loner.IsLeader);
        loner.ToState(AIState.Execute);
        loner.DoUpdateLeader();
        Assert.Equal(AIState.Investigate, loner.AIState);
        // With no squad there is no order and no formation place, so the follower's step has to
        // leave the state alone too.
        loner.DoUpdateFollower();
        Assert.Equal(AIState.Investigate, loner.AIState);
    }

    [Fact]
    public void FollowersGoForTheEnemySquadAtTheirOwnSlotInIt()
    {
        using var host = FightKit.Host();
        var ours = Squad(Player, Vector3.Zero);
        var theirs = Squad(Enemy, new Vector3(0, 0, 20), yawDegrees: 180);
        ours.FollowAttack(theirs.Actors[0]);
        foreach (var m in ours.Actors)
        {
            if (m == ours.Leader)
            {
                Assert.False(m.isFollowAttack);
                continue;
            }
            Assert.True(m.isFollowAttack);
            Assert.Equal(AIState.AttackTarget, m.AIState);
            // The slot number is our member's, but the grid is the enemy's, turned by 180 degrees.
            // Our slot 0 therefore aims at about x = 2.75, z = 22.75, given their leader at z =
            // 20.
            Assert.Equal(theirs.Leader!.FeetPosition + theirs.formation.GetOffset(m.OrderId), m.currentTargetPosition);
        }
        ours.FollowLeader();
        Assert.All(ours.Actors.Where(m => m != ours.Leader), m => Assert.Equal(AIState.FollowLeader, m.AIState));
    }

    [Fact]
    public void AMemberIsDrivenByItsSquadAndItsHitsGoToThePool()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, count: 4, teamSize: 4);
        Loner(Enemy, new Vector3(0, 0, 8));
        foreach (var m in team.Actors) m.ToState(AIState.Investigate);
        // The squad's update is what steps its members: with it off, three frames find no target
        // although an enemy stands near, and with it on one frame is enough for all four.
        team.Enabled = false;
        host.RunFrames(3);
        Assert.All(team.Actors, m => Assert.Null(m.currentTarget));
        team.Enabled = true;
        host.RunFrames(1);
        Assert.All(team.Actors, m => Assert.NotNull(m.currentTarget));

        var member = team.Actors[0];
        member.OnHurt(null, 12, Vector3.Zero, Vector3.Zero, null);
        // The member's own health stays at its full 30; the 12 comes off the squad's pool, 4 × 30
        // = 120.
        Assert.Equal(30f, member.Health);
        Assert.Equal(108f, team.Health);
    }
}
