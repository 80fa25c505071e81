/*
 * Drives ordered moves through a MovementManager on a flat nav mesh and checks the unit, its
 * target marker and the search grid. Each test builds a Rig, which puts its mesh and grid into the
 * statics NavMesh.Current and GridSearchManager.self, and disposing it clears the mesh and shuts
 * the host down. A test gives an order with Manager.Move, runs host time so the order can
 * progress, then reads the callbacks, the reservation and the cells' lists. The ragdoll test lets
 * the body walk the whole way, while others write Transform.Position to reach a situation at once.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scene;
using Game;
using Game.RTS;
using Game.RTS.Movement;
using Tests.Fighting;
using Xunit;
using static Tests.Support.SquadKit;
using Tests.Support;

namespace Tests.Squads;

/// <summary>Ordered moves from start to end: the reservation, the start and stop callbacks, the grid following the walkers, and the end at the place.</summary>
[Collection("Engine")]
public class OrderedMoveTests
{
    /// <summary>
    /// Holds what an ordered move needs: a running host, a walkable floor, the manager and the
    /// grid. One rig lives for one test.
    /// </summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the host is already up when the
        /// scene objects are made.
        /// </summary>
        public readonly Tests.Support.TestHost Host = FightKit.Host();
        public readonly MovementManager Manager;
        public readonly GridSearchManager Grid;

        public Rig(int cellSize = 4)
        {
            var b = new NavMeshBuilder();
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the tests put
            // their units. Its 60 by 60 extent runs from -30 to 30, the same numbers as the grid's
            // corners below.
            b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Quaternion.Identity, walkable: true);
            NavMesh.Current = b.Build(new NavBuildSettings { AgentRadius = 0.4f });
            Manager = new SceneObject("Movement").AddComponent<MovementManager>();
            Grid = new SceneObject("Grid").AddComponent<GridSearchManager>();
            Grid.lowerLeftCorner = new SearchCellPosition(-30, -30);
            Grid.upperRightCorner = new SearchCellPosition(30, 30);
            Grid.cellSize = cellSize;
            // Init makes the cells, so corners and cell size must be set before it. With the
            // default size of 4, the 60-wide span gives 15 cells a side; with 2 it gives 30.
            Grid.Init();
            GridSearchManager.self = Grid;
        }

        /// <summary>
        /// The lookup is asserted first, so a point off the grid fails the test here and the cell
        /// can be returned as non-null.
        /// </summary>
        public SearchCell CellAt(Vector3 p)
        {
            Assert.Equal(RTSErrorMsg.none, Grid.TryGetSearchCell(p, out var cell));
            return cell!;
        }

        public void Dispose()
        {
            // NavMesh.Current is static and would outlive this rig, so it is cleared for the next
            // test.
            NavMesh.Current = null;
            Host.Dispose();
        }
    }

    /// <summary>Counts a unit's start and stop callbacks.</summary>
    sealed class Calls
    {
        public int Starts, Stops;

        /// <summary>
        /// Counting begins at construction, so this has to be created before the order whose start
        /// is to be counted.
        /// </summary>
        public Calls(Actor unit)
        {
            unit.UnitMovementStart += _ => Starts++;
            unit.UnitMovementStop += _ => Stops++;
        }
    }

    /// <summary>
    /// Length over X and Z alone, so a height difference between feet, target and place does not
    /// count as distance.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void ARagdollWalksItsOrderedMoveToThePlaceAndTheGridFollowsIt()
    {
        // Cells of 2 make the walk cross borders: from z = 0.5 to z = 5 it leaves the cell from 0
        // to 2, passes the one from 2 to 4 and ends in the one from 4 to 6.
        using var rig = new Rig(cellSize: 2);
        Engine.Physics.Physics.Deterministic = true;
        SoldierTemplate.Ground(60);
        var soldier = GameWorld.BodyBuilders["RagdollSoldier"](new Vector3(0.5f, 0, 0.5f), Quaternion.Identity, Player).GetComponent<Actor>()!;
        soldier.Init(new TroopInfo { Id = 7, HP = 100, Attack = 1, AttackCD = 1, Speed = 3, AttackRadius = 1, SkillIds = [] }, Player);
        soldier.ToState(AIState.Idle);
        // The body gets half a second of physics before it is registered, so the start cell is
        // read from where the feet are after that time.
        rig.Host.RunSeconds(0.5);
        rig.Grid.RegisterUnit(soldier);
        var start = rig.CellAt(soldier.FeetPosition);
        Assert.Contains(soldier, start.FactionEntities);
        Assert.DoesNotContain(soldier, start.MovingUnits);
        var calls = new Calls(soldier);

        var place = new Vector3(1f, 0, 5f);
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(soldier, place, 0, null, true));
        // No host time has run since Move, so the start callback, the controller, the target and
        // the marker are all set within the call itself.
        Assert.Equal(1, calls.Starts);
        Assert.Equal(0, calls.Stops);
        Assert.False(soldier.DestinationReached);
        Assert.IsType<RagdollWalkController>(soldier.Controller);
        Assert.Equal(soldier.destination, soldier.Target);
        Assert.True(Flat(soldier.Target - place) < 0.01f);
        // On open ground the first corner ahead is the place itself, not the corner the path starts from at its feet.
        Assert.True(Flat(soldier.NextCorner - soldier.Target) < 0.01f, $"next corner {soldier.NextCorner}");
        var marker = soldier.TargetPositionMarker!;
        Assert.True(marker.Enabled);
        Assert.Equal(soldier.Target, marker.Position);
        Assert.Contains(soldier, start.MovingUnits);

        // Waits at most 60 steps of 0.1 s, thus 6 s. The way is about 4.5 m, some 1.5 s at speed
        // 3, so running out of steps means a stuck walk, which the next assertion reports.
        for (int i = 0; i < 60 && rig.Manager.IsOnOrderedMove(soldier); i++) rig.Host.RunSeconds(0.1);
        Assert.False(rig.Manager.IsOnOrderedMove(soldier));
        Assert.Equal(1, calls.Starts);
        Assert.Equal(1, calls.Stops);
        Assert.True(soldier.DestinationReached);
        Assert.False(soldier.IsMoving);
        Assert.False(marker.Enabled);
        float d = Flat(soldier.FeetPosition - place);
        Assert.True(d < 0.9f, $"stopped {d:0.00} m from its place");
        // It crossed two cells on the way: it is listed in the cell it stopped in, and in no cell as moving.
        var end = rig.CellAt(soldier.FeetPosition);
        Assert.NotSame(start, end);
        // Searches the whole grid, so a listing left behind in a crossed cell would show up as a
        // second match.
        Assert.Single(rig.Grid.Cells, c => c.FactionEntities.Contains(soldier));
        Assert.Contains(soldier, end.FactionEntities);
        Assert.DoesNotContain(rig.Grid.Cells, c => c.MovingUnits.Contains(soldier));
        // Standing where it was sent, it stays there.
        rig.Host.RunSeconds(1);
        Assert.True(Flat(soldier.FeetPosition - place) < 1f);
        Assert.Equal(1, calls.Stops);
    }

    /// <summary>
    /// These strings are also the case labels and the expected values in the test below, so all
    /// must change together. One that matches no case would leave the unit simply walking on.
    /// </summary>
    public static TheoryData<string> Endings => new() { "arrives", "dies", "is taken out", "is sent elsewhere by its mind", "is stopped", "is ordered again" };

    /// <summary>
    /// Ends a move in each way and compares the outcome. For example, "arrives" gives one start,
    /// one stop and a reached destination; "is ordered again" gives two starts and one stop,
    /// because the second order ends the first and is itself still under way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryOrderedMoveEndsOnceAndOnlyAnArrivalCountsAsReached(string ending)
    {
        using var rig = new Rig();
        var unit = Loner(Player, new Vector3(1, 0, 1));
        rig.Grid.RegisterUnit(unit);
        var cell = rig.CellAt(unit.FeetPosition);
        var calls = new Calls(unit);
        var place = new Vector3(1, 0, 9);
        rig.Manager.Move(unit, place, 0, null, false);
        // The order runs a few frames first, so that it is ended in mid-walk, with the unit still
        // in its starting cell.
        rig.Host.RunFrames(3);
        Assert.Equal(0, calls.Stops);
        Assert.Contains(unit, cell.MovingUnits);
        switch (ending)
        {
            // Put 0.3 m beside the place, the unit need not stand exactly on it to have arrived.
            case "arrives": unit.Transform.Position = place + new Vector3(0.3f, 0, 0); break;
            case "dies": unit.ForceDead(); break;
            case "is taken out": SceneObject.Destroy(unit.Object); break;
            case "is sent elsewhere by its mind": unit.StartMove(new Vector3(-5, 0, 1)); break;
            case "is stopped": unit.ToState(AIState.Investigate); break;
            case "is ordered again": rig.Manager.Move(unit, new Vector3(-1, 0, 3), 0, null, false); break;
        }
        // Gives the manager frames in which to notice the endings that did not go through it, such
        // as a moved transform or a destroyed object.
        rig.Host.RunFrames(3);
        Assert.Equal(1, calls.Stops);
        Assert.Equal(ending == "is ordered again" ? 2 : 1, calls.Starts);
        Assert.Equal(ending == "arrives", unit.DestinationReached);
        Assert.Equal(ending == "is ordered again", rig.Manager.IsOnOrderedMove(unit));
        // The old place is free again; a second order holds its new one.
        Assert.Equal(RTSErrorMsg.none, rig.Grid.IsPositionReserved(place, 0.5f, 0));
        Assert.Equal(ending == "is ordered again", unit.TargetPositionMarker!.Enabled);
        // The cell heard of the end: only a unit still under orders is checked as moving.
        Assert.Equal(ending == "is ordered again", cell.MovingUnits.Contains(unit));
        // Only an arrival stops the walk; a walk the mind started goes on.
        if (ending != "is taken out") Assert.Equal(ending is "is sent elsewhere by its mind" or "is ordered again", unit.IsMoving);
    }

    /// <summary>
    /// Covers the gap between using up the path and arriving: the order must stay alive in it and
    /// steer the unit home.
    /// </summary>
    [Fact]
    public void AUnitThatWalksPastItsPlaceIsTurnedBackToIt()
    {
        using var rig = new Rig();
        var unit = Loner(Player, new Vector3(0, 0, 0));
        var place = new Vector3(0, 0, 6);
        rig.Manager.Move(unit, place, 0, null, false);
        // Within a metre of its last corner the path is used up, though the unit is not yet at its place ...
        rig.Host.RunFrames(6);
        // At 0.9 m from the place the last corner counts as passed, but the order does not yet
        // count as fulfilled.
        unit.Transform.Position = new Vector3(0.9f, 0, 6);
        rig.Host.RunFrames(6);
        Assert.True(unit.CurrentPathIndex >= unit.PathLength);
        Assert.True(rig.Manager.IsOnOrderedMove(unit));
        // ... and it walks on straight, away from its place.
        unit.Transform.Position = new Vector3(1.5f, 0, 7.5f);
        rig.Host.RunFrames(2);
        Assert.True(rig.Manager.IsOnOrderedMove(unit));
        // The unit is now 1.5 m off on both axes, so the way back is the diagonal (-0.71, 0,
        // -0.71). A dot product above 0.9 allows about 25 degrees of deviation from it.
        var back = unit.Handler!.anim!.orientation;
        Assert.True(Vector3.Dot(back, Vector3.Normalize(new Vector3(-1.5f, 0, -1.5f))) > 0.9f, $"turned to {back}");
        // About 0.28 m from the place, which is near enough to end the order as an arrival.
        unit.Transform.Position = new Vector3(0.2f, 0, 6.2f);
        rig.Host.RunFrames(2);
        Assert.True(unit.DestinationReached);
    }

    [Fact]
    public void AGridBuiltAnewNoLongerHearsItsOldUnitsMove()
    {
        using var rig = new Rig();
        var unit = Loner(Player, new Vector3(1, 0, 1));
        rig.Grid.RegisterUnit(unit);
        var old = rig.CellAt(unit.FeetPosition);
        // A second Init replaces the cells while the unit lives on, so the unit has to be
        // registered again to be listed in the new ones.
        rig.Grid.Init();
        rig.Grid.RegisterUnit(unit);
        var fresh = rig.CellAt(unit.FeetPosition);
        rig.Manager.Move(unit, new Vector3(1, 0, 9), 0, null, false);
        Assert.Contains(unit, fresh.MovingUnits);
        // Had the old cell kept listening to the unit, the order's start would have listed it here
        // too.
        Assert.Empty(old.MovingUnits);
        Assert.False(old.IsCheckingUnits);
    }

    /// <summary>
    /// Sends two groups of four to the same point. No host time runs, so what keeps them apart is
    /// the reservation made inside Move, not where anyone stands.
    /// </summary>
    [Fact]
    public void AGroupMoveReservesItsPlacesSoTheNextGroupIsSentAroundThem()
    {
        using var rig = new Rig();
        var first = new List<Actor>();
        var second = new List<Actor>();
        for (int i = 0; i < 4; i++)
        {
            first.Add(Loner(Player, new Vector3(-6 + 1.5f * i, 0, -10)));
            second.Add(Loner(Player, new Vector3(-6 + 1.5f * i, 0, 10)));
        }
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(first, Vector3.Zero, 0, null, true));
        foreach (var u in first)
        {
            Assert.True(u.TargetPositionMarker!.Enabled);
            Assert.Equal(u.Target, u.TargetPositionMarker.Position);
            // The unit's own target is already taken as soon as the order is given, before anyone
            // has walked there.
            Assert.Equal(RTSErrorMsg.positionReserved, rig.Grid.IsPositionReserved(u.Target, 0.1f, 0));
            // An air unit's place would not be taken by them.
            Assert.Equal(RTSErrorMsg.none, rig.Grid.IsPositionReserved(u.Target, 0.1f, 1));
        }
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(second, Vector3.Zero, 0, null, true));
        // Compares all 16 pairs: each place of the second group must lie more than a body radius
        // from each place of the first.
        foreach (var b in second)
            foreach (var a in first)
                Assert.True(Flat(b.Target - a.Target) > a.BodyRadius, $"{b.Target} lies on the reserved {a.Target}");
        Assert.Equal(8, first.Concat(second).Select(u => u.Target).Distinct().Count());
        // Nobody has had a frame to arrive in, so all eight orders are still open.
        Assert.Equal(8, rig.Manager.MovesUnderWay);
    }
}
