using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.RTS;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

[Collection("Engine")]
public class SearchGridTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    static GridSearchManager Grid(int llx = 0, int lly = 0, int urx = 100, int ury = 100, int size = 8)
    {
        var g = new SceneObject("SearchGrid").AddComponent<GridSearchManager>();
        g.lowerLeftCorner = new SearchCellPosition(llx, lly);
        g.upperRightCorner = new SearchCellPosition(urx, ury);
        g.cellSize = size;
        g.Init();
        return g;
    }

    static readonly Func<Actor, RTSErrorMsg> AnyEnemy = a => a.GroupId == Enemy ? RTSErrorMsg.none : RTSErrorMsg.invalidTarget;

    [Theory]
    // The default grid: the last column reaches past the far corner by what is left of a cell.
    [InlineData(0, 0, 99.5f, 99.5f, true, 96, 96)]
    [InlineData(0, 0, 103.9f, 5f, true, 96, 0)]
    [InlineData(0, 0, 104f, 5f, false, 0, 0)]
    [InlineData(0, 0, 0f, 0f, true, 0, 0)]
    // Just before the first corner lies outside every cell (not in the first column).
    [InlineData(0, 0, -3.5f, 5f, false, 0, 0)]
    [InlineData(0, 0, 5f, -0.01f, false, 0, 0)]
    [InlineData(0, 0, -8f, 5f, false, 0, 0)]
    // A field centred on the origin: points west and south of it land in the cell whose edges hold them.
    [InlineData(-100, -100, -92.5f, 0f, true, -100, -4)]
    [InlineData(-100, -100, -0.5f, -0.5f, true, -4, -4)]
    [InlineData(-100, -100, -100f, -100f, true, -100, -100)]
    [InlineData(-100, -100, -99.99f, -4.01f, true, -100, -12)]
    [InlineData(-100, -100, 99.99f, 99.99f, true, 92, 92)]
    [InlineData(-100, -100, -100.01f, 0f, false, 0, 0)]
    [InlineData(-96, -96, -0.5f, 0.5f, true, -8, 0)]
    [InlineData(-96, -96, -7.99f, -8f, true, -8, -8)]
    // Twenty-five columns of thirteen rows: a cell is found by its column and row, not as on a square grid.
    [InlineData(-100, 0, 99.99f, 103.9f, true, 92, 96)]
    [InlineData(-100, 0, 3.5f, 50f, true, -4, 48)]
    [InlineData(-100, 0, -99f, 0.5f, true, -100, 0)]
    [InlineData(-100, 0, -99f, 104f, false, 0, 0)]
    public void PointsMapToTheCellThatHoldsThem(int llx, int lly, float x, float z, bool found, int cx, int cz)
    {
        using var host = FightKit.Host();
        var grid = Grid(llx, lly, 100, 100);
        var p = new Vector3(x, 1.5f, z);
        var error = grid.TryGetSearchCell(p, out var cell);
        if (!found)
        {
            Assert.Equal(RTSErrorMsg.searchCellNotFound, error);
            Assert.Null(cell);
            Assert.Contains(host.LogSink.Entries, e => e.Message.StartsWith("[GridSearchHandler] No search cell has been defined to contain position: (", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(RTSErrorMsg.none, error);
        Assert.Equal(new SearchCellPosition(cx, cz), cell!.Position);
        Assert.True(cell.IsIn(p), $"{cell.Position} does not hold {p}");
    }

    [Fact]
    public void TheGridIsBuiltWithItsNeighboursAndARefusedCellSizeLeavesItEmpty()
    {
        using var host = FightKit.Host();
        var grid = Grid();
        Assert.Equal(169, grid.gridDict.Count);
        grid.TryGetSearchCell(new Vector3(50, 0, 50), out var middle);
        grid.TryGetSearchCell(new Vector3(0, 0, 0), out var corner);
        // The corners first, then below, above, left and right.
        Assert.Equal([new(40, 40), new(56, 40), new(40, 56), new(56, 56), new(48, 40), new(48, 56), new(40, 48), new(56, 48)],
            middle!.Neighbors.Select(c => c.Position).ToArray());
        Assert.Equal([new(8, 8), new(0, 8), new(8, 0)], corner!.Neighbors.Select(c => c.Position).ToArray());

        var refused = Grid(size: 0);
        Assert.Empty(refused.gridDict);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "[GridSearchHandler] The search grid cell size must be >= 1");
    }

    [Fact]
    public void ScanCornersReachTheMeshesWholeSizeOutOnEverySide()
    {
        using var host = FightKit.Host();
        var o = new SceneObject("Field");
        o.Transform.Position = new Vector3(-20, 0, 10);
        var plane = o.AddComponent<MeshRenderer>();
        plane.Shape = PrimitiveShape.Plane;
        plane.Size = new Vector3(30, 1, 20);
        var grid = o.AddComponent<GridSearchManager>();
        grid.ScanCorners();
        Assert.Equal(new SearchCellPosition(-50, -10), grid.lowerLeftCorner);
        Assert.Equal(new SearchCellPosition(10, 30), grid.upperRightCorner);
    }

    [Fact]
    public void SearchAnswersWithTheFirstRingThatHasAValidUnit()
    {
        using var host = FightKit.Host();
        var grid = Grid(-100, -100, 100, 100);
        var query = new Vector3(-3.9f, 0, 0);
        // A is in the query's cell's neighbour (first ring); B is nearer but one ring out.
        var a = FightKit.Unit(Enemy, new Vector3(11.5f, 0, 0), collider: false);
        var b = FightKit.Unit(Enemy, new Vector3(-12.5f, 0, 0), collider: false);
        var friend = FightKit.Unit(Player, new Vector3(-4, 0, 0), collider: false);
        foreach (var u in new[] { a, b, friend }) grid.RegisterUnit(u);

        Assert.Equal(RTSErrorMsg.none, grid.Search(query, 20, AnyEnemy, out Actor? found));
        Assert.Same(a, found);
        // Without A the next ring answers; a radius that the first ring covers does not reach it.
        grid.UnregisterUnit(a);
        Assert.Equal(RTSErrorMsg.none, grid.Search(query, 20, AnyEnemy, out found));
        Assert.Same(b, found);
        Assert.Equal(RTSErrorMsg.searchTargetNotFound, grid.Search(query, 8, AnyEnemy, out found));
        Assert.Null(found);

        // Two on one spot: the one looked at last (registered later) wins; a gone unit is passed over.
        var twin = FightKit.Unit(Enemy, b.Transform.Position, collider: false);
        grid.RegisterUnit(twin);
        grid.Search(query, 20, AnyEnemy, out found);
        Assert.Same(twin, found);
        SceneObject.DestroyImmediate(twin.Object);
        grid.Search(query, 20, AnyEnemy, out found);
        Assert.Same(b, found);

        Assert.Equal(RTSErrorMsg.searchCellNotFound, grid.Search(new Vector3(150, 0, 0), 20, AnyEnemy, out found));
    }

    [Fact]
    public void SearchAgreesWithAScanByTheSameRuleOverTheWholeField()
    {
        using var host = FightKit.Host();
        var grid = Grid(-100, -100, 100, 100);
        var units = new List<Actor>();
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(GameRandom.Range(-100f, 100f), 0, GameRandom.Range(-100f, 100f));
            var u = FightKit.Unit(GameRandom.Range(0, 2), at, collider: false);
            units.Add(u);
            grid.RegisterUnit(u);
        }
        int hits = 0;
        for (int q = 0; q < 400; q++)
        {
            var at = new Vector3(GameRandom.Range(-100f, 100f), 0, GameRandom.Range(-100f, 100f));
            float radius = GameRandom.Range(2f, 30f);
            var error = grid.Search(at, radius, AnyEnemy, out Actor? found);
            var expected = Scan(units, at, radius);
            Assert.Equal(expected, found);
            Assert.Equal(expected == null ? RTSErrorMsg.searchTargetNotFound : RTSErrorMsg.none, error);
            if (found != null) hits++;
        }
        Assert.InRange(hits, 100, 399);
    }

    // Rings by cell steps from the query's cell: 0 and 1 step are the first ring, each further step
    // the next; rings are searched while the cells covered so far fall short of the radius.
    static Actor? Scan(List<Actor> units, Vector3 q, float radius)
    {
        static int Cell(float v) => (int)MathF.Floor((v + 100) / 8);
        int lastRing = 0;
        while ((lastRing + 1) * 8f < radius) lastRing++;
        Actor? best = null;
        int bestRing = int.MaxValue;
        float bestD = radius * radius;
        foreach (var u in units)
        {
            var p = u.Transform.Position;
            float d = Vector3.DistanceSquared(p, q);
            int ring = Math.Max(0, Math.Max(Math.Abs(Cell(p.X) - Cell(q.X)), Math.Abs(Cell(p.Z) - Cell(q.Z))) - 1);
            if (d > radius * radius || ring > lastRing || u.GroupId != Enemy) continue;
            if (ring < bestRing || (ring == bestRing && d <= bestD)) { best = u; bestRing = ring; bestD = d; }
        }
        return best;
    }

    [Fact]
    public void ReservationsCountWhenEnabledOnTheirLayerAndFollowTheirPoint()
    {
        using var host = FightKit.Host();
        var grid = Grid(-100, -100, 100, 100);
        var marker = new UnitTargetPositionMarker(1, 0, grid);
        var spot = new Vector3(-30.5f, 0, -2.5f);
        Assert.Equal(RTSErrorMsg.none, grid.IsPositionReserved(spot, 2, 0));

        marker.Toggle(true, spot);
        Assert.Equal(new SearchCellPosition(-36, -4), marker.SearchCell!.Position);
        Assert.Equal(RTSErrorMsg.positionReserved, grid.IsPositionReserved(spot + new Vector3(1.9f, 0, 0), 2, 0));
        Assert.Equal(RTSErrorMsg.none, grid.IsPositionReserved(spot + new Vector3(2.1f, 0, 0), 2, 0));
        // Across a cell edge, within the radius; another layer never conflicts.
        Assert.Equal(RTSErrorMsg.positionReserved, grid.IsPositionReserved(new Vector3(-27.9f, 0, -2.5f), 3, 0));
        Assert.Equal(RTSErrorMsg.none, grid.IsPositionReserved(spot, 2, 1));
        Assert.Equal(RTSErrorMsg.searchCellNotFound, grid.IsPositionReserved(new Vector3(0, 0, 101), 2, 0));

        // Off: still listed, no longer counts. On elsewhere: moves to that cell.
        marker.Toggle(false, Vector3.Zero);
        Assert.Equal(RTSErrorMsg.none, grid.IsPositionReserved(spot, 2, 0));
        var old = marker.SearchCell!;
        Assert.Contains(marker, old.UnitTargetPositionMarkers);
        marker.Toggle(true, new Vector3(40, 0, 40));
        Assert.DoesNotContain(marker, old.UnitTargetPositionMarkers);
        Assert.Equal(RTSErrorMsg.positionReserved, grid.IsPositionReserved(new Vector3(40, 0, 41), 2, 0));
        // A point off the grid leaves the marker where it was, but it counts from its new point.
        marker.Toggle(true, new Vector3(500, 0, 0));
        Assert.Equal(new SearchCellPosition(36, 36), marker.SearchCell!.Position);
        Assert.Equal(new Vector3(500, 0, 0), marker.Position);
    }

    [Fact]
    public void MovingUnitsAreRebucketedAcrossTheOriginAndDropOutOffTheGrid()
    {
        using var host = FightKit.Host();
        var grid = Grid(-96, -96, 96, 96);
        var unit = FightKit.Unit(Enemy, new Vector3(0.5f, 0, 0.5f), collider: false);
        var still = FightKit.Unit(Enemy, new Vector3(1.5f, 0, 1.5f), collider: false);
        grid.RegisterUnit(unit);
        grid.RegisterUnit(still);
        grid.TryGetSearchCell(unit.Transform.Position, out var start);
        start!.OnUnitMovementStart(unit);
        Assert.True(start.IsCheckingUnits);

        // West of the origin by half a metre: the next check hands it to the cell at -8.
        unit.Transform.Position = new Vector3(-0.5f, 0, 0.5f);
        host.RunSeconds(0.05);
        Assert.Contains(unit, start.FactionEntities);
        host.RunSeconds(0.1);
        grid.TryGetSearchCell(unit.Transform.Position, out var west);
        Assert.Equal(new SearchCellPosition(-8, 0), west!.Position);
        Assert.Contains(unit, west.FactionEntities);
        Assert.DoesNotContain(unit, start.FactionEntities);
        Assert.Contains(still, start.FactionEntities);
        // The first cell has no moving unit left; the unit's walking flag is down, so its new cell does not check it.
        Assert.False(start.IsCheckingUnits);
        Assert.False(west.IsCheckingUnits);

        // Told that it moves again, it is followed off the grid and then belongs to no cell.
        west.OnUnitMovementStart(unit);
        unit.Transform.Position = new Vector3(-96.5f, 0, 0.5f);
        host.RunSeconds(0.15);
        Assert.DoesNotContain(unit, west.FactionEntities);
        Assert.DoesNotContain(grid.Cells, c => c.FactionEntities.Contains(unit));
        Assert.False(west.IsCheckingUnits);

        // A unit that stopped stays where it was registered, even once it stands elsewhere.
        start.OnUnitMovementStart(still);
        start.OnUnitMovementStop(still);
        still.Transform.Position = new Vector3(20, 0, 20);
        host.RunSeconds(0.3);
        Assert.Contains(still, start.FactionEntities);
    }
}
