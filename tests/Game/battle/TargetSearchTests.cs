/*
 * Checks the searches that pick targets for units: closest, farthest, longest reach, and those
 * within a sphere, a box or a cone of sight. Some go through the units themselves and work without
 * colliders, while the sphere, box and cone searches are given a layer mask and units that have
 * colliders. The group passed in is the searcher's own, whose units are left out. The distance and
 * angle checks and the list rule of the target picker are covered as well.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.RTS;
using Game.Utils;
using Xunit;
using Tests.Support;

namespace Tests.Fighting;

/// <summary>
/// Classes in one xunit collection do not run at the same time. That matters here, because the
/// searches are static and look at whatever units exist.
/// </summary>
[Collection("Engine")]
public class TargetSearchTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    [Fact]
    public void ClosestActorWeighsHowManyAlreadyAimAtIt()
    {
        using var host = FightKit.Host();
        var near = FightKit.Unit(Enemy, new Vector3(5, 0, 0), collider: false);
        var far = FightKit.Unit(Enemy, new Vector3(0, 0, 7), collider: false);
        FightKit.Unit(Player, new Vector3(1, 0, 0), collider: false);
        // Two aimers outweigh two metres of distance, which is what spreads attackers over several
        // targets. The friendly unit at one metre would win if its side were not excluded.
        near.AimCount = 2;

        // 25 + (3 × 2)² = 61 loses to 49.
        Assert.Same(far, ActorUtils.FindClosestetActor(Vector3.Zero, 100, 0, null, Player));
        near.AimCount = 0;
        Assert.Same(near, ActorUtils.FindClosestetActor(Vector3.Zero, 100, 0, null, Player));
        // The radius bounds the distance; the own side is excluded; the dead are skipped.
        Assert.Null(ActorUtils.FindClosestetActor(Vector3.Zero, 4.9f, 0, null, Player));
        // However many aim at it, the only unit in reach is still found (25 + 12² is above 6²).
        near.AimCount = 4;
        Assert.Same(near, ActorUtils.FindClosestetActor(Vector3.Zero, 6, 0, null, Player));
        near.AimCount = 0;
        near.ActorState = ActorState.Died;
        Assert.Same(far, ActorUtils.FindClosestetActor(Vector3.Zero, 100, 0, null, Player));
        // A negative group excludes nobody; the filter can refuse.
        Assert.Equal(new Vector3(1, 0, 0), ActorUtils.FindClosestetActor(Vector3.Zero, 100, 0, null, -1)!.BodyPosition);
        // The near unit is dead and the friendly one excluded, so the far unit is the only one
        // left, and the filter refuses it.
        Assert.Null(ActorUtils.FindClosestetActor(Vector3.Zero, 100, 0, null, Player, (a, best) => a != far));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(4.99f, false)]
    [InlineData(5f, true)]
    [InlineData(50f, true)]
    public void FarthestActorIsFoundUpToTheRadiusInclusive(float radius, bool found)
    {
        // The unit at (3, 0, 4) is exactly 5 away, which makes 5 the edge case. The dead one at 10
        // would win at radius 50 if the dead counted.
        using var host = FightKit.Host();
        var a = FightKit.Unit(Enemy, new Vector3(3, 0, 4), collider: false);
        FightKit.Unit(Enemy, new Vector3(10, 0, 0), collider: false).ActorState = ActorState.Died;
        Assert.Equal(found ? a : null, ActorUtils.FindFarthestActor(Vector3.Zero, radius, 0, null, Player));
    }

    [Fact]
    public void AttackRadiusPicksTheLongestReachThenTheLessAimedAt()
    {
        using var host = FightKit.Host();
        var shortReach = FightKit.Unit(Enemy, new Vector3(1, 0, 0), collider: false);
        // Nearest of the three, yet never picked: a reach of 2 loses to 15 before distance is
        // looked at.
        shortReach.AttackMaxRadius = 2;
        var archerA = FightKit.Unit(Enemy, new Vector3(20, 0, 0), collider: false);
        var archerB = FightKit.Unit(Enemy, new Vector3(30, 0, 0), collider: false);
        archerA.AttackMaxRadius = archerB.AttackMaxRadius = 15;

        // Equal reach: the nearer of two unaimed archers; the radius of the search is not used.
        Assert.Same(archerA, ActorUtils.FindActorByAttackRadius(Vector3.Zero, 0, 0, null, Player));
        archerA.AimCount = 1;
        // One aimer on the first archer is enough to turn the choice to the one ten metres further
        // off.
        Assert.Same(archerB, ActorUtils.FindActorByAttackRadius(Vector3.Zero, 0, 0, null, Player));
    }

    [Fact]
    public void SphereSearchesListEachUnitOnceAndHandTheFilterNoneFirst()
    {
        using var host = FightKit.Host();
        var a = FightKit.Unit(Enemy, new Vector3(2, 0, 0));
        var extra = new SceneObject("Shield") { Layer = Layers.CharacterLayer };
        extra.Transform.SetParent(a.Transform, keepWorldPose: false);
        var b = FightKit.Unit(Enemy, new Vector3(0, 0, 3));
        var friend = FightKit.Unit(Player, new Vector3(1, 0, 0));
        // A second collider on the same unit's object.
        a.Object.AddComponent<BoxCollider>().Size = Vector3.One;

        var list = ActorUtils.FindTargetsWithinSphere(Vector3.Zero, 10, Layers.CharacterLayerMask, ["Untagged"], Player)!;
        // The first unit is touched through two colliders but listed once, and the friendly unit
        // is left out.
        Assert.Equal(2, list.Length);
        Assert.Contains(a, list);
        Assert.Contains(b, list);
        // Null means that the sphere touched nothing. The next check gets an empty array instead,
        // because units were touched but none had an accepted tag, so callers have to deal with
        // both.
        Assert.Null(ActorUtils.FindTargetsWithinSphere(new Vector3(100, 0, 0), 1, Layers.CharacterLayerMask, ["Untagged"], Player));
        Assert.Empty(ActorUtils.FindTargetsWithinSphere(Vector3.Zero, 10, Layers.CharacterLayerMask, ["Other"], Player)!);

        var seenBest = new List<Actor?>();
        var taken = new HashSet<Actor> { a };
        // Refusing taken targets only once a best exists always finds someone.
        var pick = ActorUtils.FindClosestetTarget(Vector3.Zero, 10, Layers.CharacterLayerMask, null, Player, (c, best) =>
        {
            seenBest.Add(best);
            // The first candidate is let through even if taken, since no best exists yet. Without
            // that clause a search whose only candidates are taken would come back empty.
            return best == null || !taken.Contains(c);
        });
        Assert.Null(seenBest[0]);
        Assert.NotNull(pick);
        Assert.Same(friend, ActorUtils.FindClosestetTarget(Vector3.Zero, 10, Layers.CharacterLayerMask, null, Enemy));
    }

    [Fact]
    public void BoxStartsAtTheOriginAndSkipsTheDead()
    {
        using var host = FightKit.Host();
        var ahead = FightKit.Unit(Enemy, new Vector3(0, 0, 4), radius: 0.3f);
        FightKit.Unit(Enemy, new Vector3(0, 0, -4), radius: 0.3f);
        var dead = FightKit.Unit(Enemy, new Vector3(0, 0, 6), radius: 0.3f);
        dead.ActorState = ActorState.Died;
        // The last size is the length ahead: the box runs from z = 0 to 8. Were it centred on the
        // origin, it would also touch the unit at -4.
        var found = ActorUtils.FindTargetsWithinBox(Vector3.UnitZ, Vector3.Zero, 2, 2, 8, Layers.CharacterLayerMask, null, Player);
        Assert.Equal([ahead], found);
        // An empty box gives an empty list, not null as the sphere search does.
        Assert.Empty(ActorUtils.FindTargetsWithinBox(Vector3.UnitZ, new Vector3(50, 0, 0), 2, 2, 8, Layers.CharacterLayerMask, null, Player));
    }

    [Fact]
    public void SightConeTakesWhatIsAheadAndLeavesWhatIsBehind()
    {
        using var host = FightKit.Host();
        var ahead = FightKit.Unit(Enemy, new Vector3(0, 0, 5));
        var side = FightKit.Unit(Enemy, new Vector3(5, 0, 0));
        var behind = FightKit.Unit(Enemy, new Vector3(0, 0, -5));
        int mask = Layers.CharacterLayerMask;

        // The angle is the full width of the cone, so 60 reaches 30 degrees to either side and the
        // unit at 90 degrees is outside.
        var narrow = ActorUtils.FindTargetsWithinSight(Vector3.UnitZ, Vector3.Zero, 60, 10, mask, null, 0, Player)!;
        Assert.Equal([ahead], narrow);
        // A full circle still leaves out what is behind the back plane.
        var all = ActorUtils.FindTargetsWithinSight(Vector3.UnitZ, Vector3.Zero, 360, 10, mask, null, 0, Player)!;
        Assert.Contains(ahead, all);
        Assert.Contains(side, all);
        Assert.DoesNotContain(behind, all);

        Assert.Same(ahead, ActorUtils.FindClosestTargetWithinSight(Vector3.UnitZ, Vector3.Zero, 90, 10, 0, mask, ["Untagged"], Player));
        // Without a cone, plain nearest.
        side.Transform.Position = new Vector3(3, 0, 0);
        // An angle of 0 switches the cone off rather than closing it, so the side unit at 3 beats
        // the one ahead at 5.
        Assert.Same(side, ActorUtils.FindClosestTargetWithinSight(Vector3.UnitZ, Vector3.Zero, 0, 10, 0, mask, ["Untagged"], Player));
    }

    [Fact]
    public void AnOverlapExaminesAtMostTheSharedBufferOf256()
    {
        using var host = FightKit.Host();
        // A block of 20 by 15 units, one metre apart. Its furthest corner is about 12 from the
        // search centre, so the radius of 40 holds all 300 and only the buffer limits the result.
        for (int i = 0; i < 300; i++) FightKit.Unit(Enemy, new Vector3(i % 20, 0, i / 20), radius: 0.2f);
        var all = ActorUtils.FindTargetsWithinSphere(new Vector3(10, 0, 7), 40, Layers.CharacterLayerMask, ["Untagged"], Player)!;
        Assert.Equal(256, all.Length);
    }

    [Fact]
    public void RealDistanceAndAngleCheck()
    {
        using var host = FightKit.Host();
        var a = FightKit.Unit(Player, Vector3.Zero, radius: 0.5f, collider: false);
        var b = FightKit.Unit(Enemy, new Vector3(0, 0, 3), radius: 1f);
        // Measured between the surfaces: 3 - 0.5 - 1 = 1.5.
        Assert.Equal(1.5f, ActorUtils.GetTargetRealDistance(a, b), 4);

        // A clear line keeps the limit as the angle; a line that reaches the target itself gives the true angle.
        var ghost = FightKit.Unit(Enemy, new Vector3(3, 0, 3), collider: false);
        // The unit has no collider, so the line meets nothing on its way and the limit of 30 comes
        // back as the angle.
        Assert.True(ActorUtils.CheckTargetInAngleDistance(ghost, new Vector3(3, 0, -5), Vector3.UnitZ, 10, 30, true, out float angle));
        Assert.Equal(30, angle);
        Assert.True(ActorUtils.CheckTargetInAngleDistance(b, new Vector3(0, 0, -5), Vector3.UnitZ, 10, 30, true, out angle));
        Assert.Equal(0, angle, 3);
        Assert.True(ActorUtils.CheckTargetInAngleDistance(b, new Vector3(1, 0, 0), Vector3.UnitZ, 10, 30, false, out angle));
        // One to the side and three ahead: the arctangent of 1/3 is about 18.43 degrees.
        Assert.InRange(angle, 18.4f, 18.5f);
        Assert.False(ActorUtils.CheckTargetInAngleDistance(b, Vector3.Zero, Vector3.UnitX, 10, 30, false, out _));
        Assert.False(ActorUtils.CheckTargetInAngleDistance(b, Vector3.Zero, Vector3.UnitZ, 2, 30, false, out _));
        Assert.False(ActorUtils.CheckTargetInAngleDistance(null, Vector3.Zero, Vector3.UnitZ, 2, 30, false, out angle));
        // Even with no target the out value is set, to the limit.
        Assert.Equal(30, angle);
        // A wall in the line blocks it.
        var wall = new SceneObject("Wall") { Layer = Layers.GroundLayer };
        wall.Transform.Position = new Vector3(0, 0, 1);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        // The same call succeeded before the wall was put up. The wall spans z = 0.9 to 1.1, in
        // front of the target's near side at z = 2.
        Assert.False(ActorUtils.CheckTargetInAngleDistance(b, new Vector3(0, 0, -5), Vector3.UnitZ, 10, 30, true, out _));
    }

    sealed class IdPicker : TargetPicker<int, int>
    {
        /// <summary>
        /// The base class leaves it to the subclass to say what being in the list means; here it is
        /// plain equality of ids.
        /// </summary>
        protected override bool IsInList(int candidate) => targetList.Contains(candidate);
    }

    /// <summary>
    /// With only 1 in the list, the two list modes must give opposite answers for 1 and for 2,
    /// while the mode for all does not depend on the list.
    /// </summary>
    [Theory]
    [InlineData(TargetPickerType.all, 1, RTSErrorMsg.none)]
    [InlineData(TargetPickerType.allInList, 1, RTSErrorMsg.none)]
    [InlineData(TargetPickerType.allInList, 2, RTSErrorMsg.invalidTarget)]
    [InlineData(TargetPickerType.allButInList, 1, RTSErrorMsg.invalidTarget)]
    [InlineData(TargetPickerType.allButInList, 2, RTSErrorMsg.none)]
    public void TargetPickerFollowsItsList(TargetPickerType type, int candidate, RTSErrorMsg expected)
    {
        var picker = new IdPicker { type = type, targetList = [1] };
        Assert.Equal(expected, picker.IsValidTarget(candidate));
    }
}
