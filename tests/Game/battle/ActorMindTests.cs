/*
 * Checks how units choose targets, change state, walk, steer and ride, mostly by stepping their
 * minds one call at a time. Minds.Unit makes bare units with known radii, Duel puts two of them on
 * the X axis, and the LeaderCases table drives one DoUpdateLeader step per case. Other tests call
 * the search, path, radar and rider methods directly, and the last two classes run battles through
 * BattleRig. The search is throttled by lastFindTargetTime, so tests set it back before searching
 * again; NavMesh.Current is static, so the walking tests in ActorMindTests clear it when done.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Battle;
using Xunit;
using Tests.Support;

namespace Tests.Fighting;

/// <summary>Bare units with a handler and a body-less ragdoll record, whose minds are stepped by hand.</summary>
static class Minds
{
    /// <summary>
    /// Builds an idle unit without a collider, so overlaps do not find it. With the default numbers
    /// a foe is in reach up to 4 m and tracked up to 10 m, and the unit faces +X unless told
    /// otherwise.
    /// </summary>
    public static Actor Unit(int group, Vector3 at, Vector3? facing = null, float reach = 4f)
    {
        var a = FightKit.Unit(group, at, collider: false);
        var h = FightLimbs.WithHandler(a);
        h.anim = a.Object.AddComponent<RagdollAnim>();
        h.anim.grounded = true;
        h.anim.orientation = facing ?? Vector3.UnitX;
        // Far larger than the reaches used by the tests, so that AttackMaxRadius is the limit that
        // decides: a foe at 8 m is out of reach in spite of this 100.
        h.CurrentAttackRadius = 100f;
        a.AttackMaxRadius = reach;
        a.AttackMinRadius = 0.5f;
        a.TrackRadius = 10f;
        a.BodyRadius = 0.2f;
        a.AttackRadian = 90f;
        a.ActorState = ActorState.Idle;
        // The first search is never throttled.
        a.lastFindTargetTime = -10f;
        return a;
    }

    /// <summary>
    /// Works only for units that have a handler and an anim, as Minds.Unit makes them; for others
    /// it throws on null.
    /// </summary>
    public static RagdollAnim Anim(this Actor a) => a.Handler!.anim!;
}

[Collection("Engine")]
public class ActorMindTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    /// <summary>A leader at the origin facing +X and an enemy on the X axis at the given distance.</summary>
    sealed class Duel
    {
        public readonly Actor Me, Foe;
        /// <summary>
        /// Me faces the foe and the foe faces back, so at the start they are in front of one
        /// another. A distance of 0 puts both on one spot.
        /// </summary>
        public Duel(float distance)
        {
            Me = Minds.Unit(Player, Vector3.Zero);
            Foe = Minds.Unit(Enemy, new Vector3(distance, 0, 0), facing: -Vector3.UnitX);
        }
    }

    /// <summary>
    /// An entry gives the distance, the starting state, changes to make first, the state expected
    /// after one step, and further checks. The distances are read against a reach of 4 and a
    /// tracking radius of 10: at 3 the foe can be struck, at 8 it has to be walked to, at 20 it is
    /// lost, and at 0.3 it is under the minimum reach of 0.5.
    /// </summary>
    static readonly Dictionary<string, (float Distance, AIState From, Action<Duel> Arrange, AIState To, Action<Duel> Check)> LeaderCases = new()
    {
        ["investigate finds the target and stays"] = (5, AIState.Investigate, _ => { }, AIState.Investigate, d => Assert.Same(d.Foe, d.Me.currentTarget)),
        ["investigate keeps a target within tracking"] = (5, AIState.Investigate, d => d.Me.currentTarget = d.Foe, AIState.KeepTarget, _ => { }),
        ["investigate attacks a target beyond tracking but in reach"] = (20, AIState.Investigate, d => { d.Me.currentTarget = d.Foe; d.Me.AttackMaxRadius = 30; }, AIState.AttackTarget, _ => { }),
        ["keep in reach and in the cone attacks"] = (3, AIState.KeepTarget, d => d.Me.currentTarget = d.Foe, AIState.AttackTarget, _ => { }),
        ["keep in reach out of the cone turns"] = (3, AIState.KeepTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Anim().orientation = Vector3.UnitZ; }, AIState.KeepTarget,
            d => { Assert.True(d.Me.Anim().turning); Assert.Equal(Vector3.UnitX, d.Me.Anim().orientation); }),
        ["keep beyond tracking drops the target"] = (20, AIState.KeepTarget, d => d.Me.currentTarget = d.Foe, AIState.Investigate, d => Assert.Null(d.Me.currentTarget)),
        ["keep between reach and tracking walks to it"] = (8, AIState.KeepTarget, d => d.Me.currentTarget = d.Foe, AIState.KeepTarget,
            d => { Assert.True(d.Me.IsMoving); Assert.Equal(d.Foe.FeetPosition, d.Me.destination); }),
        ["keep too close backs off from a target in front"] = (0.3f, AIState.KeepTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Handler!.Forward = Facing(d.Me, Vector3.UnitX); }, AIState.KeepTarget,
            d => Assert.True(d.Me.Anim().WalkB)),
        ["keep too close turns to a target behind"] = (0.3f, AIState.KeepTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Handler!.Forward = Facing(d.Me, -Vector3.UnitX); }, AIState.KeepTarget,
            d => { Assert.False(d.Me.Anim().WalkB); Assert.True(d.Me.Anim().turning); }),
        ["keep too close flees when it may not back"] = (0.3f, AIState.KeepTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Handler!.IsNotBack = true; }, AIState.Flee, _ => { }),
        ["keep does nothing in the air"] = (3, AIState.KeepTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Anim().grounded = false; }, AIState.KeepTarget, _ => { }),
        ["keep with a dead target investigates"] = (3, AIState.KeepTarget, d => { d.Me.currentTarget = d.Foe; d.Foe.ActorState = ActorState.Died; }, AIState.Investigate, _ => { }),
        ["attack ready in reach strikes and stays"] = (3, AIState.AttackTarget, d => d.Me.currentTarget = d.Foe, AIState.AttackTarget,
            d => { Assert.False(d.Me.isAttackReady); Assert.Equal(d.Me.AttackInterval, d.Me.attackWait); }),
        ["attack not ready yet keeps the target"] = (3, AIState.AttackTarget, d => { d.Me.currentTarget = d.Foe; d.Me.isAttackReady = false; }, AIState.KeepTarget, _ => { }),
        ["attack waits while a strike runs"] = (3, AIState.AttackTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Handler!.AttackExecuting = 1; }, AIState.AttackTarget, d => Assert.Equal(0f, d.Me.attackWait)),
        ["attack in the air with no strike running keeps"] = (3, AIState.AttackTarget, d => { d.Me.currentTarget = d.Foe; d.Me.Anim().grounded = false; }, AIState.KeepTarget, _ => { }),
        ["attack on a stealthy target investigates"] = (3, AIState.AttackTarget, d => { d.Me.currentTarget = d.Foe; d.Foe.IsStealth = true; }, AIState.Investigate, _ => { }),
        ["follow leader investigates"] = (3, AIState.Investigate, d => d.Me.FollowLeader(), AIState.Investigate, _ => { }),
        ["knock-back slides while pushed"] = (30, AIState.Knockback, d => d.Me.force = new Vector3(10, 0, 0), AIState.Knockback,
            d => { Assert.True(d.Me.Transform.Position.X > 0.1f); Assert.True(d.Me.force.X < 10f); }),
        ["knock-back ends when the push is spent"] = (30, AIState.Knockback, d => d.Me.force = new Vector3(0.05f, 0, 0), AIState.Investigate, _ => { }),
        ["flee runs away from a close enemy"] = (1, AIState.Flee, _ => { }, AIState.Flee, d => { Assert.True(d.Me.IsMoving); Assert.True(d.Me.destination.X < -1.9f); }),
        ["flee from an enemy on the same spot runs along the facing"] = (0, AIState.Flee, _ => { }, AIState.Flee,
            d => { Assert.True(float.IsFinite(d.Me.destination.X)); Assert.Equal(new Vector3(2, 0, 0), d.Me.destination); }),
        ["flee with nobody near investigates"] = (30, AIState.Flee, _ => { }, AIState.Investigate, _ => { }),
        ["move to a far point walks"] = (30, AIState.MoveToPos, d => d.Me.MoveToPosition = new Vector3(0, 0, 10), AIState.MoveToPos, d => Assert.Equal(new Vector3(0, 0, 10), d.Me.destination)),
        ["move to a point gives up after two seconds"] = (30, AIState.MoveToPos, d => { d.Me.MoveToPosition = new Vector3(0, 0, 10); d.Me.AIStateDuration = 2.01f; }, AIState.Investigate, _ => { }),
        ["move to a target close by investigates"] = (0.8f, AIState.MoveToTarget, d => d.Me.currentTarget = d.Foe, AIState.Investigate, _ => { }),
    };

    /// <summary>
    /// Gives the handler a body direction of its own, apart from anim.orientation, so a case can
    /// tell where the body points from where it has been told to turn.
    /// </summary>
    static Transform Facing(Actor a, Vector3 dir)
    {
        var t = new SceneObject("Forward", a.Transform).Transform;
        t.Forward = dir;
        return t;
    }

    /// <summary>
    /// Passes the names alone to xunit, because the delegates in the table cannot be serialised as
    /// test data; the test looks the rest up by name.
    /// </summary>
    public static TheoryData<string> LeaderCaseNames => [.. LeaderCases.Keys];

    [Theory]
    [MemberData(nameof(LeaderCaseNames))]
    public void LeaderStepsFromStateToState(string name)
    {
        using var host = FightKit.Host();
        var (distance, from, arrange, to, check) = LeaderCases[name];
        var duel = new Duel(distance);
        duel.Me.AIState = from;
        // Runs after the starting state is set, so a case can still change AIStateDuration or have
        // FollowLeader act on that state.
        arrange(duel);
        duel.Me.DoUpdateLeader();
        Assert.Equal(to, duel.Me.AIState);
        check(duel);
    }

    [Fact]
    public void AUnitWithoutReachDoesNotPlanItsWalkAgainEveryStep()
    {
        using var host = FightKit.Host();
        var duel = new Duel(8);
        // With a reach of 0 there is no distance at which it may strike, so it has to keep walking
        // after the target.
        duel.Me.Handler!.CurrentAttackRadius = 0;
        duel.Me.AIState = AIState.KeepTarget;
        duel.Me.currentTarget = duel.Foe;
        int plans = 0;
        // NaN equals nothing, itself included, so the first step counts as a plan.
        var last = new Vector3(float.NaN);
        for (int step = 0; step < 10; step++)
        {
            // The target drifts 0.1 m a step: a walk is planned again once it is half a metre off.
            duel.Foe.Transform.Position += new Vector3(0, 0, 0.1f);
            duel.Me.DoUpdateLeader();
            if (duel.Me.destination != last) plans++;
            last = duel.Me.destination;
        }
        Assert.Equal(0f, duel.Me.CurrentAttackRadius);
        // The target drifts 1 m in ten steps. The first plan is made at 0.1 m and the next one
        // when the drift since then reaches half a metre, around the sixth or seventh step; a
        // third would need a longer run.
        Assert.InRange(plans, 1, 2);
    }

    [Fact]
    public void TheSearchIsThrottledAndSkipsCarriersTheHiddenAndItself()
    {
        using var host = FightKit.Host();
        var me = Minds.Unit(Player, Vector3.Zero);
        var mount = Minds.Unit(Enemy, new Vector3(1, 0, 0));
        mount.IsCarrier = true;
        var hidden = Minds.Unit(Enemy, new Vector3(2, 0, 0));
        hidden.IsStealth = true;
        // The nearest unit that may be chosen: the friend at 0.5, the carrier at 1 and the hidden
        // one at 2 are closer but are passed over.
        var far = Minds.Unit(Enemy, new Vector3(6, 0, 0));
        Minds.Unit(Player, new Vector3(0.5f, 0, 0));

        Assert.Same(far, me.FindClosestTarget());
        // A second search within the interval finds nothing.
        Assert.Null(me.FindClosestTarget());
        // Lifts the throttle, so that the null below comes from the sight of 5 falling short of
        // the foe at 6 and not from searching too soon.
        me.lastFindTargetTime = -10f;
        me.SightRadius = 5f;
        Assert.Null(me.FindClosestTarget());
        me.lastFindTargetTime = -10f;
        me.SightRadius = 100f;
        me.FindTargetMode = FindTargetMode.Farthest;
        var farthest = Minds.Unit(Enemy, new Vector3(40, 0, 0));
        Assert.Same(farthest, me.FindClosestTarget());
        // By reach: the longest reach anywhere, beyond the sight too.
        me.lastFindTargetTime = -10f;
        me.SightRadius = 5f;
        me.FindTargetMode = FindTargetMode.AttackRadius;
        // The foe at 40 keeps the default reach of 4, so 20 makes this one the longest, though it
        // stands at 6.
        far.AttackMaxRadius = 20f;
        Assert.Same(far, me.FindClosestTarget());
    }

    [Theory]
    [InlineData(false, false, "none")]
    [InlineData(true, false, "injured")]
    [InlineData(true, true, "injured")]
    public void AHealerLooksOnlyAmongInjuredFriends(bool oneInjured, bool enemyInjured, string expected)
    {
        using var host = FightKit.Host();
        var healer = Minds.Unit(Player, Vector3.Zero);
        healer.IsHealer = true;
        var friend = Minds.Unit(Player, new Vector3(3, 0, 0));
        // Nearer than the friend, and injured in the last case, yet it must not be chosen: a
        // healer looks at its own side.
        var enemy = Minds.Unit(Enemy, new Vector3(1, 0, 0));
        if (oneInjured) friend.Health = 50;
        if (enemyInjured) enemy.Health = 50;
        var found = healer.FindClosestTarget();
        Assert.Equal(expected == "none" ? null : friend, found);
    }

    [Fact]
    public void AnInducedUnitTurnsOnItsOwnSideUntilTheInducementEnds()
    {
        using var host = FightKit.Host();
        var me = Minds.Unit(Player, Vector3.Zero);
        var friend = Minds.Unit(Player, new Vector3(2, 0, 0));
        var enemy = Minds.Unit(Enemy, new Vector3(3, 0, 0));
        // The search goes by InduceGroupId, so the unit's former friends become its targets. Once
        // the value is its own group again, the friend at 2 is passed over for the enemy at 3.
        me.InduceGroupId = Enemy;
        Assert.Same(friend, me.FindClosestTarget());
        me.InduceGroupId = Player;
        me.lastFindTargetTime = -10f;
        Assert.Same(enemy, me.FindClosestTarget());
    }

    [Fact]
    public void TheEnemySearchLooksAroundTheGivenUnitForAnotherSide()
    {
        using var host = FightKit.Host();
        var me = Minds.Unit(Player, Vector3.Zero);
        var near = Minds.Unit(Enemy, new Vector3(2, 0, 0));
        Minds.Unit(Enemy, new Vector3(9, 0, 0)).IsCarrier = true;
        Assert.Same(near, me.FindClosestEnemy(me, 3f));
        Assert.Null(me.FindClosestEnemy(me, 1.5f));
        near.IsStealth = true;
        // With the near one hidden, the only enemy left is the carrier at 9, and it is skipped as
        // well.
        Assert.Null(me.FindClosestEnemy(me, 100f));
    }

    [Fact]
    public void AnOrderedMoveWithoutMarkerOrControllerStillWalksToThePoint()
    {
        using var host = FightKit.Host();
        var a = Minds.Unit(Player, Vector3.Zero);
        int started = 0;
        a.UnitMovementStart += _ => started++;
        // False does not mean that the order was refused: the walk starts, the destination and
        // Target are set, the start event fires and the unit turns toward +Z.
        Assert.False(a.SetTargetLocal(new Vector3(0, 0, 5), null, Vector3.Zero, false));
        Assert.Equal(new Vector3(0, 0, 5), a.destination);
        Assert.Equal(new Vector3(0, 0, 5), a.Target);
        Assert.True(a.IsMoving);
        Assert.False(a.DestinationReached);
        Assert.Equal(1, started);
        Assert.Equal(Vector3.UnitZ, a.Anim().orientation);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("not built", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTimerGatesAttacks()
    {
        using var host = FightKit.Host();
        var me = Minds.Unit(Player, Vector3.Zero);
        me.AttackInterval = 1.5f;
        Assert.True(me.TryAttack(2f));
        Assert.False(me.isAttackReady);
        Assert.Equal(1.5f, me.attackWait);
        // A refused attack leaves the running wait as it is.
        Assert.False(me.TryAttack(2f));
        Assert.Equal(1.5f, me.attackWait);
    }

    [Fact]
    public void AMountedArcherShootsOnTheMoveCirclesAwayAndLooksAgainAfterThreeSeconds()
    {
        using var host = FightKit.Host();
        var mount = Minds.Unit(Player, Vector3.Zero);
        mount.IsCarrier = true;
        var rider = Minds.Unit(Player, Vector3.Zero);
        rider.Carrier = mount;
        mount.Rider = rider;
        var foe = Minds.Unit(Enemy, new Vector3(3, 0, 0));
        rider.currentTarget = foe;
        rider.AIState = AIState.AttackTarget;
        mount.Handler!.StartMove(Vector3.UnitX);

        // The rider's step also steers the mount: after the shot it is the rider that goes to
        // Flee, while the mount does the moving.
        rider.DoUpdateRider();
        Assert.Equal(0f, rider.attackWait - rider.AttackInterval);
        Assert.Equal(AIState.Flee, rider.AIState);
        Assert.True(mount.IsMoving);

        // Circling: the first step starts a move along the facing, then the flight runs its course.
        int steps = (int)(2.9f / Engine.Timing.GameTime.FixedDelta);
        for (int i = 0; i < steps; i++) rider.DoUpdateRider();
        Assert.Equal(AIState.Flee, rider.AIState);
        // Goes on past the 3 s and leaves as soon as the state changes; the limit of 20 keeps a
        // unit that stays in Flee from looping for ever.
        for (int i = 0; i < 20 && rider.AIState == AIState.Flee; i++) rider.DoUpdateRider();
        Assert.Equal(AIState.Investigate, rider.AIState);
    }

    [Fact]
    public void ARiderOnAnAirborneMountWaitsAndTurnsBothBodies()
    {
        using var host = FightKit.Host();
        var mount = Minds.Unit(Player, Vector3.Zero);
        mount.IsCarrier = true;
        var rider = Minds.Unit(Player, Vector3.Zero);
        rider.Carrier = mount;
        mount.Rider = rider;
        var foe = Minds.Unit(Enemy, new Vector3(0, 0, 3));
        rider.currentTarget = foe;
        rider.AIState = AIState.KeepTarget;
        mount.Anim().grounded = false;
        // While the mount is in the air the rider's step starts no turn, even though the foe at +Z
        // lies a quarter turn off its facing.
        rider.DoUpdateRider();
        Assert.False(rider.Anim().turning);

        mount.Anim().grounded = true;
        rider.DoUpdateRider();
        Assert.Equal(AIState.KeepTarget, rider.AIState);
        // Both bodies are set turning. The foe is in reach at 3 but outside the cone, so the state
        // stays KeepTarget.
        Assert.True(rider.Anim().turning && mount.Anim().turning);
        Assert.Equal(Vector3.UnitZ, mount.Anim().orientation);

        // The mount lets its rider go.
        mount.UnbindRider();
        Assert.Null(mount.Rider);
    }

    /// <summary>
    /// A blocked way scores its hit distance and a free one the radar's 3 plus a bonus for its
    /// heading, so three free ways give forward. On a tie between the sides left wins, as with 2
    /// and 2; a 3 on the right beats a 2 on the left; and 9 ahead beats both.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, -1f, "forward")]
    [InlineData(1f, -1f, -1f, "left")]
    [InlineData(1f, 2f, 2f, "left")]
    [InlineData(1f, 2f, 3f, "right")]
    [InlineData(9f, 2f, 3f, "forward")]
    public void TheRadarSteersToTheFreestWayAheadFirstThenLeft(float ahead, float left, float right, string expected)
    {
        using var host = FightKit.Host();
        var me = Minds.Unit(Player, Vector3.Zero, facing: Vector3.UnitZ);
        me.RadarRadius = 3f;
        NavMesh.Current = OpenField();
        me.StartMove(new Vector3(0, 0, 10));
        // The first call skips the corner the unit stands on and the second asks the radar, which
        // is what IsWaitingRadar then shows.
        me.FollowPath();
        me.FollowPath();
        NavMesh.Current = null;
        Assert.True(me.IsWaitingRadar);
        var wall = new SceneObject("Wall");
        var c = wall.AddComponent<BoxCollider>();
        // One hit per cast; a negative distance stands for a free cast.
        var hits = new RaycastHit[3];
        float[] d = [ahead, left, right];
        for (int i = 0; i < 3; i++) if (d[i] >= 0) hits[i] = new RaycastHit { Collider = c, Distance = d[i] };
        // Free casts score the reach plus how well they line up with the facing and the path (all along +Z here).
        me.OnRadarCastDone(hits, 1, Vector3.UnitZ, Vector3.UnitX);
        var want = expected switch { "forward" => Vector3.UnitZ, "left" => -Vector3.UnitX, _ => Vector3.UnitX };
        Assert.Equal(want, me.Anim().orientation);
        Assert.False(me.IsWaitingRadar);
    }

    /// <summary>
    /// The floor is 40 by 40 and its top lies at y = 0, since a box 1 high is centred at -0.5.
    /// Walls are added as not walkable, and the agent radius of 0.4 keeps paths off their faces.
    /// </summary>
    static NavMesh OpenField(params (Vector3 Centre, Vector3 Size)[] walls)
    {
        var b = new NavMeshBuilder();
        b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Quaternion.Identity, walkable: true);
        foreach (var (c, size) in walls) b.AddBox(c, size, Quaternion.Identity, walkable: false);
        return b.Build(new NavBuildSettings { AgentRadius = 0.4f });
    }

    [Fact]
    public void ARadarAnswerForAUnitThatDiedOrWentIsDropped()
    {
        using var host = FightKit.Host();
        NavMesh.Current = OpenField();
        try
        {
            var dying = Minds.Unit(Player, Vector3.Zero, facing: Vector3.UnitZ);
            var gone = Minds.Unit(Player, new Vector3(3, 0, 0), facing: Vector3.UnitZ);
            foreach (var u in new[] { dying, gone })
            {
                u.StartMove(u.FeetPosition + new Vector3(0, 0, 10));
                u.FollowPath();
                u.FollowPath();
                Assert.True(u.IsWaitingRadar);
            }
            var hits = new RaycastHit[3];
            dying.ForceDead();
            dying.Anim().orientation = Vector3.UnitX;
            dying.OnRadarCastDone(hits, 1, Vector3.UnitZ, Vector3.UnitX);
            Assert.False(dying.IsWaitingRadar);
            Assert.Equal(Vector3.UnitZ, dying.Anim().orientation);
            // The object is gone before the answer comes, yet the call must still clear the
            // waiting flag and not throw.
            SceneObject.DestroyImmediate(gone.Object);
            gone.OnRadarCastDone(hits, 1, Vector3.UnitZ, Vector3.UnitX);
            Assert.False(gone.IsWaitingRadar);
        }
        finally { NavMesh.Current = null; }
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void TheSideHandedBackIsTheOneTheThirdCastWent(float targetX)
    {
        // Heading +Z: the side leans toward the target, and the answer names the side actually cast.
        var tasks = new[] { new Game.Jobs.PhysicsTask { position = Vector3.Zero, radius = 0.2f, dir = Vector3.UnitZ, distance = 3, offset = new Vector3(targetX, 0, 4), startIdx = 0, count = 3 } };
        var commands = new SpherecastCommand[3];
        var sides = new Vector3[1];
        new Game.Jobs.PrepareSpherecastCommands { RaycastCommands = commands, RightDirs = sides, tasks = tasks }.Execute(0);
        Assert.Equal(sides[0], commands[2].Direction);
        Assert.Equal(-sides[0], commands[1].Direction);
        // The dot product is above 0 only when the side points to the target's side of the
        // heading. With the target straight ahead neither side is nearer, and the cross product of
        // +Z and +Y fixes the choice at -X.
        if (targetX != 0) Assert.True(Vector3.Dot(sides[0], new Vector3(targetX, 0, 0)) > 0);
        else Assert.Equal(Vector3.Cross(Vector3.UnitZ, Vector3.UnitY), sides[0]);
    }

    [Fact]
    public void TheFreeDistanceSkipsTriggersItselfTheIgnoredAndTheSidesItIsToldTo()
    {
        using var host = FightKit.Host();
        var me = Minds.Unit(Player, Vector3.Zero);
        var friend = Minds.Unit(Player, new Vector3(0, 0, 2));
        var foe = Minds.Unit(Enemy, new Vector3(0, 0, 3));
        // Makes a collider whose BodyPart names its owner, which is how a hit is traced to a unit;
        // the units themselves have no collider here.
        Collider Limb(Actor owner)
        {
            var o = new SceneObject("Limb");
            var col = o.AddComponent<SphereCollider>();
            o.AddComponent<BodyPart>().Owner = owner;
            return col;
        }
        var trigger = new SceneObject("Trigger").AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Sorted by distance, with the entries that must be passed over in front: an empty hit, a
        // trigger and the unit's own limb, all nearer than the friend at 2.
        RaycastHit[] hits =
        [
            new() { Collider = null, Distance = 0.5f },
            new() { Collider = trigger, Distance = 0.7f },
            new() { Collider = Limb(me), Distance = 0.9f },
            new() { Collider = Limb(friend), Distance = 2f },
            new() { Collider = Limb(foe), Distance = 3f },
        ];
        // The third argument leaves out enemies and the fourth friends, while the second names one
        // unit to ignore. The result is the distance of the nearest hit that remains, or -1 when
        // none does.
        Assert.Equal(2f, me.GetFreeActorMoveDistance(hits, null, false, false));
        Assert.Equal(3f, me.GetFreeActorMoveDistance(hits, null, false, true));
        Assert.Equal(-1f, me.GetFreeActorMoveDistance(hits, foe, false, true));
        Assert.Equal(-1f, me.GetFreeActorMoveDistance(hits, null, true, true));
        Assert.Equal(2f, me.GetFreeActorMoveDistance(hits, null, true, false));
    }

    [Fact]
    public void WalkingPlansAPathAroundAWallAndSkipsCornersWithinAMetre()
    {
        using var host = FightKit.Host();
        // The wall fills x 4.5 to 5.5 and z -5 to 5, straight across the way to (10, 0, 0), so the
        // path must go round an end.
        NavMesh.Current = OpenField((new Vector3(5, 1, 0), new Vector3(1, 2, 10)));
        try
        {
            var me = Minds.Unit(Player, Vector3.Zero);
            // With no radar radius the second FollowPath turns along the path at once and does not
            // wait for a cast.
            me.RadarRadius = 0f;
            me.StartMove(new Vector3(10, 0, 0));
            Assert.True(me.IsMoving);
            Assert.True(me.PathLength >= 3, "the path bends around the wall");
            for (int i = 0; i < me.PathLength; i++) Assert.True(MathF.Abs(me.PathCorner(i).X - 5) > 0.5f || MathF.Abs(me.PathCorner(i).Z) > 5f);
            // The first corner is where it stands: skipped at once, and the next step turns to the following one.
            me.FollowPath();
            Assert.Equal(1, me.CurrentPathIndex);
            me.FollowPath();
            // The unit stands at the origin, so a corner's position is also the direction to it
            // once Y is dropped.
            var toNext = Vector3.Normalize(me.PathCorner(1) with { Y = 0 });
            Assert.True(Vector3.Distance(toNext, me.Anim().orientation) < 1e-4f);
            Assert.True(me.Anim().turning);
        }
        finally { NavMesh.Current = null; }
    }

    [Fact]
    public void ReadingTheTargetBooksTheSidesGoalSoThatAimAndMindAgree()
    {
        using var rig = new BattleRig();
        var me = Minds.Unit(Player, Vector3.Zero);
        var chosen = Minds.Unit(Enemy, new Vector3(3, 0, 0));
        var goal = Minds.Unit(Enemy, new Vector3(8, 0, 0));
        me.currentTarget = chosen;
        Assert.Equal(1, chosen.AimCount);
        // The side's goal takes precedence over the unit's own choice, and the switch happens in
        // the getter: the read below also moves the handler's target and both aim counts.
        rig.World.CurrentFriendGoal = goal;
        Assert.Same(goal, me.currentTarget);
        Assert.Same(goal.Handler, me.Handler!.targetHandler);
        Assert.Equal(0, chosen.AimCount);
        Assert.Equal(1, goal.AimCount);
        // Reading again books nothing more.
        _ = me.currentTarget;
        Assert.Equal(1, goal.AimCount);
        rig.World.CurrentFriendGoal = null;
        // Clearing the goal does not bring back the earlier choice; the unit keeps the goal as its
        // own target.
        Assert.Same(goal, me.currentTarget);
    }
}

/// <summary>
/// Runs the units in a loaded battle, where host time steps their minds, to see that choosing
/// targets and walking work together.
/// </summary>
[Collection("Engine")]
public class ActorMindBattleTests
{
    [Fact]
    public void InABattleTheSidesPickEachOtherAndCloseIn()
    {
        using var rig = new BattleRig();
        rig.Load();
        var friend = rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        rig.WaitForArmy();
        var enemies = rig.World.currentEnemies.Values.ToArray();
        Assert.NotEmpty(enemies);
        // Measures the smallest horizontal distance anew at each call, so the same function gives
        // the gap before and after.
        float Gap() => enemies.Min(e => Vector3.Distance(Flat(e.FeetPosition), Flat(friend.FeetPosition)));
        float before = Gap();
        rig.Host.RunSeconds(3);
        Assert.Contains(friend.currentTarget, enemies);
        Assert.All(enemies, e => Assert.Same(friend, e.currentTarget));
        Assert.True(Gap() < before - 1f, $"gap {before} -> {Gap()}");
        Assert.All(enemies.Append(friend), u => Assert.True(u.IsAliving && float.IsFinite(u.FeetPosition.X)));
    }

    /// <summary>
    /// Drops the height, so that a difference in ground level does not count as distance.
    /// </summary>
    static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}

[Collection("Engine")]
public class ActorMindWallTests
{
    [Fact]
    public void TheSidesGoAroundAWallBetweenThemAndNoBodyCrossesIt()
    {
        using var rig = new BattleRig();
        rig.Load();
        // A wall across the way between the two sides, cut out of the walking surface.
        var wallCentre = new Vector3(5, 1, -3);
        var wallSize = new Vector3(1, 2, 8);
        var wall = new SceneObject("Wall") { Layer = Game.Utils.Layers.EnvironmentLayer };
        wall.Transform.Position = wallCentre;
        wall.AddComponent<BoxCollider>().Size = wallSize;
        // Baked after the wall is made, so that its collider is cut out, and before StartBattle,
        // so that paths are planned on this mesh.
        NavMesh.Current = NavColliderBake.Bake(Game.Utils.Layers.GroundLayerMask, Game.Utils.Layers.GroundLayerMask | Game.Utils.Layers.EnvironmentLayerMasks);
        var friend = rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        rig.WaitForArmy();
        var units = rig.World.currentEnemies.Values.Append(friend).ToArray();
        // Armed as with a short weapon (the soldiers' own strikes come later).
        foreach (var u in units) u.Handler!.CurrentAttackRadius = 2f;
        var bodies = units.SelectMany(u => u.Object.GetComponentsInChildren<Rigidbody>(true)).ToArray();
        // The box runs from x 4.5 to 5.5, z -7 to 1 and up to y = 2.
        var min = wallCentre - wallSize / 2;
        var max = wallCentre + wallSize / 2;
        bool bent = false;
        // Watches 160 × 0.05 = 8 s of battle in small steps, so that a body passing through the
        // wall can be caught inside it.
        for (int i = 0; i < 160; i++)
        {
            rig.Host.RunSeconds(0.05);
            foreach (var b in bodies)
            {
                var p = b.Position;
                Assert.False(p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z && p.Y < max.Y, $"{b.Object.Name} inside the wall at {p}");
            }
            // A path counts as bent if a corner lies past z 0.5 or -6.5, which is within half a
            // metre of a wall's end or beyond it. It is looked at in each round because the path
            // can be planned anew as the units move.
            for (int c = 0; c < friend.PathLength; c++)
                if (friend.PathCorner(c).Z > max.Z - 0.5f || friend.PathCorner(c).Z < min.Z + 0.5f) bent = true;
        }
        Assert.True(bent, "the friend's path goes round an end of the wall");
        // Someone got round: a unit stands beyond the wall's line on the other side's half.
        Assert.True(friend.FeetPosition.X < min.X || rig.World.currentEnemies.Values.Any(e => e.FeetPosition.X > max.X),
            $"friend {friend.FeetPosition}, enemies {string.Join(" ", rig.World.currentEnemies.Values.Select(e => e.FeetPosition))}");
    }
}
