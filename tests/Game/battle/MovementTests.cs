/*
 * Calls MovementManager's Move and GeneratePathDestination on small groups and checks the point,
 * look-at and flag each unit is ordered with. Rig sets up the host, a flat walking surface and a
 * Recorder, which notes every order and then passes it on, so the units do set off. Tests that
 * need reserved places or a field edge add a search grid, and reserve places by toggling markers
 * on it. NavMesh.Current is static, so Dispose clears it before the host goes. The last tests
 * leave group orders for height sampling and a single agent controller.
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

/// <summary>Group moves: the destinations of rings and rows, who gets which, the player's order flag, and moves that cannot be made.</summary>
[Collection("Engine")]
public class MovementTests
{
    /// <summary>A movement manager that writes down the orders it hands out instead of walking the units.</summary>
    sealed class Recorder : MovementManager
    {
        /// <summary>
        /// Kept in the order given, with the flag as the manager decided it, which can differ from
        /// the one passed to Move.
        /// </summary>
        public readonly List<(Actor Unit, Vector3 Point, Vector3 LookAt, bool Flag)> Orders = [];

        protected override RTSErrorMsg Order(Actor unit, Vector3 point, Actor? target, Vector3 lookAt, bool playerCommand)
        {
            Orders.Add((unit, point, lookAt, playerCommand));
            // The base call starts the unit, which the IsMoving checks rely on. The order is noted
            // before it, so one that the base turns down is still in the list.
            return base.Order(unit, point, target, lookAt, playerCommand);
        }
    }

    sealed class Rig : IDisposable
    {
        public readonly Tests.Support.TestHost Host = FightKit.Host();
        public readonly Recorder Manager;

        /// <summary>
        /// Without a surface NavMesh.Current is left untouched, so that case depends on the
        /// previous rig having cleared it.
        /// </summary>
        public Rig(bool surface = true)
        {
            if (surface)
            {
                var b = new NavMeshBuilder();
                // Centred half a metre down and one metre thick, so the top lies at height 0 and
                // runs from -30 to 30 in X and Z.
                b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Quaternion.Identity, walkable: true);
                NavMesh.Current = b.Build(new NavBuildSettings { AgentRadius = 0.4f });
            }
            Manager = new SceneObject("Movement").AddComponent<Recorder>();
        }

        public List<Actor> Units(int n, int group, Vector3 from, float spread = 1.5f, float radius = 0.5f)
        {
            var list = new List<Actor>();
            for (int i = 0; i < n; i++)
            {
                // Units stand in a row along X centred on from: four at a spread of 1.5 get -2.25,
                // -0.75, 0.75 and 2.25, and an odd count puts one on from itself.
                var a = Loner(group, from + new Vector3((i - (n - 1) / 2f) * spread, 0, 0));
                a.BodyRadius = radius;
                list.Add(a);
            }
            return list;
        }

        /// <summary>A search grid over the field, 4 m cells, as the battle's grid.</summary>
        public GridSearchManager Grid()
        {
            var grid = new SceneObject("Grid").AddComponent<GridSearchManager>();
            // The corners match the edges of the walking surface. They and the cell size are set
            // before Init, and self comes last, so the grid is ready once it can be reached
            // through it.
            grid.lowerLeftCorner = new SearchCellPosition(-30, -30);
            grid.upperRightCorner = new SearchCellPosition(30, 30);
            grid.cellSize = 4;
            grid.Init();
            GridSearchManager.self = grid;
            return grid;
        }

        public void Dispose()
        {
            NavMesh.Current = null;
            Host.Dispose();
        }
    }

    [Fact]
    public void AUnitOrderedToAFreePointGoesThereLookingAtIt()
    {
        using var rig = new Rig();
        var unit = rig.Units(1, Player, new Vector3(0, 0, -10))[0];
        var point = new Vector3(3, 0.2f, 4);
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(unit, point, 0, null, true));
        var (_, p, look, flag) = Assert.Single(rig.Manager.Orders);
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(4f, p.Z, 3);
        // The ordered height is that of the surface, not the 0.2 of the point, while the look-at
        // below keeps the point as it was given.
        Assert.Equal(0f, p.Y, 2);
        Assert.Equal(point, look);
        Assert.True(flag);
        Assert.True(unit.IsMoving);
        Assert.Equal(p, unit.destination);
    }

    [Fact]
    public void AUnitOrderedToAReservedPointGetsTheNearestFreePlaceOfTheRings()
    {
        using var rig = new Rig();
        var unit = rig.Units(1, Enemy, new Vector3(10, 0, 0))[0];
        var point = new Vector3(0, 0, 0);
        var grid = rig.Grid();
        // With the ordered point itself reserved, the unit has to be given a place on a ring round
        // it.
        new UnitTargetPositionMarker(0.5f, 0, grid).Toggle(true, point);
        // A reservation of the air does not keep a walking unit out.
        new UnitTargetPositionMarker(0.5f, 1, grid).Toggle(true, new Vector3(1, 0, 0));
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(unit, point, 0, null, true));
        var order = Assert.Single(rig.Manager.Orders);
        // The first ring lies one body radius out, its places within a radius of the reservation; the next ring's place at angle 0 faces the unit.
        Assert.Equal(new Vector3(1f, 0, 0), order.Point);
        // Move was told that this is a player command, but the unit is an enemy, so the flag is
        // dropped.
        Assert.False(order.Flag);
    }

    /// <summary>
    /// With body radius r = 0.5 and spacing s, a ring at distance d holds the whole part of 2πd /
    /// 2(r + s) places, the centre counts as one, and rings lie r + s apart. Without spacing that
    /// is 1, 3, 6 and 9, with running totals 1, 4, 10 and 19, so 9 units get 10 places and 11 get
    /// 19. With spacing 0.5 and offset 2 the rings at 2 and 3 m hold 6 and 9, together 15. Rows
    /// hold 4 each, so 5 units get 8.
    /// </summary>
    [Theory]
    // units, formation, spacing, offset → destinations generated
    [InlineData(1, MovementFormation.Type.circle, 0f, 0f, 1)]
    [InlineData(9, MovementFormation.Type.circle, 0f, 0f, 10)]
    [InlineData(4, MovementFormation.Type.circle, 0f, 0f, 4)]
    [InlineData(10, MovementFormation.Type.circle, 0f, 0f, 10)]
    [InlineData(11, MovementFormation.Type.circle, 0f, 0f, 19)]
    [InlineData(9, MovementFormation.Type.circle, 0.5f, 2f, 15)]
    [InlineData(5, MovementFormation.Type.row, 0f, 0f, 8)]
    [InlineData(8, MovementFormation.Type.row, 0f, 0f, 8)]
    public void RingsAndRowsAreFilledWhole(int n, MovementFormation.Type type, float spacing, float offset, int expected)
    {
        using var rig = new Rig();
        var units = rig.Units(n, Player, new Vector3(0, 0, -15));
        var formation = new MovementFormation { type = type, amount = 4, maxEmpty = 1, spacing = spacing };
        Assert.Equal(RTSErrorMsg.none, rig.Manager.GeneratePathDestination(units, Vector3.Zero, formation, offset, out var places));
        Assert.Equal(expected, places.Count);
        Assert.Equal(places.Count, places.Distinct().Count());
    }

    [Fact]
    public void RowsLieAcrossTheWayTheUnitsGoEachBehindTheLast()
    {
        using var rig = new Rig();
        // A tight spread keeps the units close to the line X = 0, so they all come from nearly the
        // same direction.
        var units = rig.Units(8, Player, new Vector3(0, 0, -15), spread: 0.1f);
        var formation = new MovementFormation { type = MovementFormation.Type.row, amount = 4, maxEmpty = 1, spacing = 0.5f };
        rig.Manager.GeneratePathDestination(units, new Vector3(0, 0, 10), formation, 2f, out var places);
        // The units come from −Z, so rows run along X: ±1 and ±3 places of r + s = 1 m, the first row 2 m short of the point.
        float[] xs = [1, -1, 3, -3];
        for (int i = 0; i < 8; i++)
        {
            // A row fills from its middle outwards in pairs, +X before -X, with 2(r + s) = 2 m
            // between neighbours; the next row lies r + s = 1 m further back.
            Assert.Equal(xs[i % 4], places[i].X, 2);
            Assert.Equal(i < 4 ? 8f : 7f, places[i].Z, 2);
        }
    }

    [Fact]
    public void RowsThatKeepComingOutEmptyGiveWayToRings()
    {
        using var rig = new Rig();
        var units = rig.Units(3, Player, new Vector3(0, 0, -15), spread: 0.1f);
        // Every place of the first two rows (across X, half a metre apart, on the point and behind it) is reserved.
        var grid = rig.Grid();
        foreach (float z in new[] { 0f, -0.5f })
            foreach (float x in new[] { 0.5f, -0.5f, 1.5f, -1.5f })
                new UnitTargetPositionMarker(0.5f, 0, grid).Toggle(true, new Vector3(x, 0, z));
        // maxEmpty is the number of empty rows after which the rest is laid out in rings, here the
        // two reserved above.
        var formation = new MovementFormation { type = MovementFormation.Type.row, amount = 4, maxEmpty = 2, spacing = 0f };
        rig.Manager.GeneratePathDestination(units, Vector3.Zero, formation, 0f, out var places);
        // The exact count is left open, because the reservations can take places of the rings too.
        Assert.True(places.Count >= 3);
        // Two empty rows of half a metre each moved the first ring out to 1 m.
        Assert.All(places, p => Assert.True(new Vector3(p.X, 0, p.Z).Length() >= 0.99f));
        Assert.Equal(1f, new Vector3(places[0].X, 0, places[0].Z).Length(), 2);
    }

    [Fact]
    public void RingsStopAtTheEdgeOfTheGrid()
    {
        using var rig = new Rig();
        rig.Grid();
        var units = rig.Units(30, Player, new Vector3(0, 0, -10), spread: 0.5f);
        // The ordered point lies 2 m inside the grid's edge: the third ring already reaches past it.
        var result = rig.Manager.GeneratePathDestination(units, new Vector3(28, 0, 0), MovementFormation.Default, 0f, out var places);
        // Running off the grid is reported, yet the places found up to then are still handed out.
        Assert.Equal(RTSErrorMsg.searchCellNotFound, result);
        Assert.InRange(places.Count, 1, 29);
        // Move counts such a partial result as a success: as many units are ordered as there are
        // places, and the rest get no order.
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(units, new Vector3(28, 0, 0), 0f, null, true));
        Assert.Equal(places.Count, rig.Manager.Orders.Count);
    }

    [Fact]
    public void WithATargetEachUnitTakesTheFreePlaceNearestToIt()
    {
        using var rig = new Rig();
        // The units stand on three different sides of the point, so each has a different nearest
        // place on the ring 2 m out.
        var units = new List<Actor> { Loner(Player, new Vector3(-8, 0, 0)), Loner(Player, new Vector3(8, 0, 0)), Loner(Player, new Vector3(0, 0, 8)) };
        var foe = Loner(Enemy, new Vector3(0, 0, -20));
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(units, Vector3.Zero, 2f, foe, true));
        Assert.Equal(3, rig.Manager.Orders.Count);
        Assert.Equal(3, rig.Manager.Orders.Select(o => o.Point).Distinct().Count());
        // On a ring of 2 m a limit of 1.9 allows a place up to about 18 degrees off the unit's own
        // direction. The checks take the orders to come in the order of the list.
        Assert.True(rig.Manager.Orders[0].Point.X < -1.9f);
        Assert.True(rig.Manager.Orders[1].Point.X > 1.9f);
        Assert.True(rig.Manager.Orders[2].Point.Z > 1.9f);
    }

    [Fact]
    public void EveryUnitOfThePlayersGroupKeepsThePlayersOrderAndNoEnemyGetsIt()
    {
        using var rig = new Rig();
        var ours = rig.Units(4, Player, new Vector3(0, 0, -10));
        rig.Manager.Move(ours, Vector3.Zero, 0, null, true);
        Assert.Equal(4, rig.Manager.Orders.Count);
        Assert.All(rig.Manager.Orders, o => Assert.True(o.Flag));

        // Emptied so that the count below covers the enemy's orders alone.
        rig.Manager.Orders.Clear();
        var theirs = rig.Units(3, Enemy, new Vector3(0, 0, 10));
        // The command is again passed as the player's: the flag needs both that argument and a
        // unit of the player's group.
        rig.Manager.Move(theirs, new Vector3(0, 0, 5), 0, null, true);
        Assert.Equal(3, rig.Manager.Orders.Count);
        Assert.All(rig.Manager.Orders, o => Assert.False(o.Flag));
    }

    [Fact]
    public void UnitsOfDifferentTroopsAreMovedGroupByGroup()
    {
        using var rig = new Rig();
        var units = rig.Units(4, Player, new Vector3(0, 0, -10));
        var other = new TroopInfo { Id = 3, HP = 10, Attack = 1, AttackCD = 1, Speed = 1, AttackRadius = 1, SkillIds = [] };
        // Units 1 and 3 get another troop than units 0 and 2, which splits the mixed list into two
        // groups.
        units[1].Init(other, Player);
        units[3].Init(other, Player);
        units[1].formation = new MovementFormation { type = MovementFormation.Type.row, amount = 2, maxEmpty = 1, spacing = 0 };
        Assert.Equal(RTSErrorMsg.none, rig.Manager.Move(units, Vector3.Zero, 1f, null, false));
        // The troop of units 1 and 3 is ordered whole before the other, although unit 0 heads the
        // list; within a troop the order of the list holds.
        Assert.Equal([units[1], units[3], units[0], units[2]], rig.Manager.Orders.Select(o => o.Unit));
        Assert.All(rig.Manager.Orders, o => Assert.True(o.Unit.IsMoving));
    }

    /// <summary>
    /// The texts also pick the setup in the test. One that matches nothing there gets a surface and
    /// bodies of 0.5 m, a move that can be made, so text and test must change together.
    /// </summary>
    public static TheoryData<string, RTSErrorMsg> UnmovableCases => new()
    {
        { "no unit", RTSErrorMsg.invalid },
        { "an empty list", RTSErrorMsg.invalid },
        { "no unit is active", RTSErrorMsg.inactive },
        { "no walking surface", RTSErrorMsg.targetPositionNotFound },
        { "a body of no size", RTSErrorMsg.targetPositionNotFound },
    };

    [Theory]
    [MemberData(nameof(UnmovableCases))]
    public void AMoveThatMovesNothingSaysSo(string @case, RTSErrorMsg expected)
    {
        using var rig = new Rig(surface: @case != "no walking surface");
        var units = rig.Units(3, Player, new Vector3(0, 0, -10));
        // The last arm serves two cases: without a surface the bodies keep their 0.5 m, so the
        // surface alone is at fault, and with a surface the size of zero is.
        RTSErrorMsg result = @case switch
        {
            "no unit" => rig.Manager.Move((Actor?)null, Vector3.Zero, 0, null, true),
            "an empty list" => rig.Manager.Move(new List<Actor>(), Vector3.Zero, 0, null, true),
            "no unit is active" => Dead(units),
            _ => Sized(units, @case == "a body of no size" ? 0f : 0.5f),
        };
        Assert.Equal(expected, result);
        // A refused move must not reach any unit, so not one order may have been recorded.
        Assert.Empty(rig.Manager.Orders);

        RTSErrorMsg Dead(List<Actor> list)
        {
            foreach (var u in list) u.ForceDead();
            return rig.Manager.Move(list, Vector3.Zero, 0, null, true);
        }

        RTSErrorMsg Sized(List<Actor> list, float radius)
        {
            foreach (var u in list) u.BodyRadius = radius;
            return rig.Manager.Move(list, Vector3.Zero, 0, null, true);
        }
    }

    [Fact]
    public void HeightsComeFromTheSurfaceAndARandomPlaceLiesOnIt()
    {
        using var rig = new Rig();
        var unit = rig.Units(1, Player, Vector3.Zero)[0];
        Assert.Equal(0f, rig.Manager.SampleHeight(new Vector3(2, 3, 2), 0.5f, -1), 2);
        rig.Manager.maxHeightSampleRangeMultiplier = 1.5f;
        // With this multiplier the search no longer reaches the surface 3 m below, and the height
        // of the point itself comes back.
        Assert.Equal(3f, rig.Manager.SampleHeight(new Vector3(2, 3, 2), 0.5f, -1));
        var p = rig.Manager.GetRandomMovablePosition(unit, new Vector3(5, 0, 5), 4f);
        Assert.True(NavMesh.Current!.IsOnSurface(p));
        // The bound is twice the range of 4 asked for, looser than the request.
        Assert.True(Vector3.Distance(p, new Vector3(5, 0, 5)) <= 8f);
    }

    [Fact]
    public void TheAgentControllerWalksAPreparedPath()
    {
        using var rig = new Rig();
        var unit = rig.Units(1, Player, Vector3.Zero)[0];
        // The unit gets its agent before the controller is made for it.
        unit.Object.AddComponent<NavAgent>();
        var controller = new NavMeshAgentController(unit, 4f, 20f, 360f, 0.3f);
        Assert.True(controller.IsActive);
        Assert.True(controller.Prepare(new Vector3(0, 0, 6)));
        // The surface ends at 30 m, so a target at 200 m cannot be prepared.
        Assert.False(controller.Prepare(new Vector3(0, 0, 200)));
        // Prepared anew after the refusal, so that Start has a valid path to walk.
        Assert.True(controller.Prepare(new Vector3(0, 0, 6)));
        controller.Start();
        rig.Host.RunSeconds(3);
        Assert.Equal(new Vector3(0, 0, 6), controller.FinalTarget);
        // Three seconds are enough for the 6 m; half a metre is allowed because the unit may stop
        // short of the exact point.
        Assert.True(Vector3.Distance(unit.Transform.Position, new Vector3(0, 0, 6)) < 0.5f);
        controller.IsActive = false;
        Assert.False(controller.IsActive);
    }
}
