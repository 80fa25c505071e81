using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game.RTS;

/// <summary>
/// Cuts the battlefield's ground plane into square cells so that nearest-unit searches and
/// destination reservations look only at the cells around a point. Cells are keyed by their
/// lower-left corner; a search grows ring by ring from the cell holding the point.
/// </summary>
public sealed class GridSearchManager : Behaviour
{
    const string Source = "GridSearchHandler";

    /// <summary>The first cell's corner (world x, world z), whole metres.</summary>
    public SearchCellPosition lowerLeftCorner = new(0, 0);

    /// <summary>Where the grid ends (world x, world z), exclusive.</summary>
    public SearchCellPosition upperRightCorner = new(100, 100);

    /// <summary>Kept with the level's grid; the grid does not use it.</summary>
    public SearchCellPosition hightCorner = new(100, -100);

    /// <summary>Edge length of a cell in metres.</summary>
    public int cellSize = 8;

    /// <summary>All cells by corner.</summary>
    public readonly Dictionary<SearchCellPosition, SearchCell> gridDict = [];

    /// <summary>The battle scene's grid that the movement orders use; whoever sets the grid up sets it.</summary>
    public static GridSearchManager? self;

    // The cells in the order they were built (x, then z), for walks that must not depend on hashing;
    // the cell of column cx and row cz is at cx * rows + cz.
    readonly List<SearchCell> cells = [];
    int columns, rows;
    // Two rings reused by every search; a search made from inside a test of another gets its own.
    readonly List<SearchCell> ringA = [], ringB = [];
    bool searching;
    int visitStamp;

    static GridSearchManager() => EngineHost.ShuttingDown += ResetStatics;

    internal static void ResetStatics()
    {
        self = null;
    }

    /// <summary>Edge length of a cell in metres.</summary>
    public int CellSize => cellSize;

    /// <summary>The cells in build order (x columns, then z rows within each).</summary>
    public IReadOnlyList<SearchCell> Cells => cells;

    /// <summary>Where a unit stands for the grid: on the ground between its feet (a rider goes by its mount).</summary>
    public static Vector3 PositionOf(Actor unit) => unit.FeetPosition;

    /// <summary>Builds every cell anew; registered units and reservations are dropped with the old cells.</summary>
    public void Init() => BuildGrid();

    void BuildGrid()
    {
        if (cellSize < 1)
        {
            Log.Error(Source, "[GridSearchHandler] The search grid cell size must be >= 1");
            return;
        }
        foreach (var old in cells) old.Forget();
        gridDict.Clear();
        cells.Clear();
        columns = rows = 0;
        var keys = new List<SearchCellPosition>();
        for (long x = lowerLeftCorner.x; x < upperRightCorner.x; x += cellSize, columns++)
            for (long y = lowerLeftCorner.y; y < upperRightCorner.y; y += cellSize)
            {
                if (columns == 0) rows++;
                var key = new SearchCellPosition((int)x, (int)y);
                var cell = new SearchCell();
                gridDict[key] = cell;
                cells.Add(cell);
                keys.Add(key);
            }
        for (int i = 0; i < cells.Count; i++) cells[i].Init(keys[i], FindNeighborCells(keys[i]), this);
    }

    /// <summary>
    /// The key of the cell that would hold a world point. Corners step by whole cells from the
    /// lower-left corner in both directions, so points west or south of the origin (or of the
    /// corner) land in the cell whose edges hold them. False for points that are not numbers or
    /// lie too far out to have a key.
    /// </summary>
    public bool TryGetCellKey(Vector3 position, out SearchCellPosition key)
    {
        key = default;
        if (!CellSteps(position, out double cx, out double cz)) return false;
        double kx = lowerLeftCorner.x + cx * cellSize, kz = lowerLeftCorner.y + cz * cellSize;
        if (kx < int.MinValue || kx > int.MaxValue || kz < int.MinValue || kz > int.MaxValue) return false;
        key = new SearchCellPosition((int)kx, (int)kz);
        return true;
    }

    // Whole cells from the lower-left corner to the cell holding the point, along x and along z.
    bool CellSteps(Vector3 position, out double cx, out double cz)
    {
        cx = cz = 0;
        if (cellSize < 1 || !float.IsFinite(position.X) || !float.IsFinite(position.Z)) return false;
        cx = Math.Floor((position.X - (double)lowerLeftCorner.x) / cellSize);
        cz = Math.Floor((position.Z - (double)lowerLeftCorner.y) / cellSize);
        return true;
    }

    /// <summary>The cell that holds a world point, found by its column and row; null off the grid. No log line.</summary>
    internal SearchCell? CellAt(Vector3 position)
    {
        if (!CellSteps(position, out double cx, out double cz)) return null;
        if (cx < 0 || cx >= columns || cz < 0 || cz >= rows) return null;
        return cells[(int)cx * rows + (int)cz];
    }

    /// <summary>The cell that holds a world point; <c>searchCellNotFound</c> (with a log line) when no cell does.</summary>
    public RTSErrorMsg TryGetSearchCell(Vector3 position, out SearchCell? cell)
    {
        cell = CellAt(position);
        if (cell != null) return RTSErrorMsg.none;
        NoCellAt(position);
        return RTSErrorMsg.searchCellNotFound;
    }

    static void NoCellAt(Vector3 position)
    {
        // Units walk off the field and destination rings reach past it: this is an outcome the
        // caller acts on, not a broken run, so it is a warning.
        Log.Warning(Source, string.Create(CultureInfo.InvariantCulture,
            $"[GridSearchHandler] No search cell has been defined to contain position: ({position.X:F2}, {position.Y:F2}, {position.Z:F2})!"));
    }

    /// <summary>The existing cells among the eight around a key: the four corners first, then below, above, left and right.</summary>
    public SearchCell[] FindNeighborCells(SearchCellPosition key)
    {
        int s = cellSize;
        Span<SearchCellPosition> probes =
        [
            new(key.x - s, key.y - s), new(key.x + s, key.y - s), new(key.x - s, key.y + s), new(key.x + s, key.y + s),
            new(key.x, key.y - s), new(key.x, key.y + s), new(key.x - s, key.y), new(key.x + s, key.y),
        ];
        var found = new List<SearchCell>(8);
        foreach (var p in probes)
            if (gridDict.TryGetValue(p, out var c)) found.Add(c);
        return [.. found];
    }

    /// <summary>
    /// <c>positionReserved</c> when an enabled reservation of the same layer lies within the radius
    /// (metres) of the point; rings of cells are searched until they cover the radius.
    /// </summary>
    public RTSErrorMsg IsPositionReserved(Vector3 position, float radius, int layer)
    {
        var error = TryGetSearchCell(position, out var start);
        if (error != RTSErrorMsg.none) return error;
        var (current, next, own) = TakeRings();
        try
        {
            int stamp = FirstRing(start!, current);
            float rr = radius * radius;
            float covered = 0;
            while (current.Count > 0)
            {
                for (int c = 0; c < current.Count; c++)
                {
                    var cell = current[c];
                    var markers = cell.Markers;
                    for (int m = 0; m < markers.Count; m++)
                    {
                        var marker = markers[m];
                        if (marker.Enabled && marker.Layer == layer && Vector3.DistanceSquared(marker.Position, position) <= rr)
                            return RTSErrorMsg.positionReserved;
                    }
                }
                covered += cellSize;
                if (covered >= radius) break;
                NextRing(current, next, stamp);
                (current, next) = (next, current);
            }
            return RTSErrorMsg.none;
        }
        finally { GiveBack(own); }
    }

    /// <summary>
    /// The nearest registered unit within the radius (metres) that is a <typeparamref name="T"/> and
    /// passes the test. The rings of cells are searched in turn and the first ring with any such
    /// unit answers, even when a later ring holds a nearer one; of equal distances the unit
    /// looked at last wins. <c>searchTargetNotFound</c> when the rings covering the radius hold none.
    /// </summary>
    public RTSErrorMsg Search<T>(Vector3 position, float radius, Func<T, RTSErrorMsg> isTargetValid, out T? target) where T : class
    {
        target = null;
        var error = TryGetSearchCell(position, out var start);
        if (error != RTSErrorMsg.none) return error;
        var (current, next, own) = TakeRings();
        try
        {
            int stamp = FirstRing(start!, current);
            float covered = 0;
            while (current.Count > 0)
            {
                float best = radius * radius;
                for (int c = 0; c < current.Count; c++)
                {
                    var cell = current[c];
                    var units = cell.Entities;
                    for (int u = 0; u < units.Count; u++)
                    {
                        var unit = units[u];
                        if (unit is null || unit.IsDestroyed || unit is not T candidate) continue;
                        float d = Vector3.DistanceSquared(PositionOf(unit), position);
                        if (d <= best && isTargetValid(candidate) == RTSErrorMsg.none)
                        {
                            target = candidate;
                            best = d;
                        }
                    }
                }
                if (target != null) return RTSErrorMsg.none;
                covered += cellSize;
                if (covered >= radius) return RTSErrorMsg.searchTargetNotFound;
                NextRing(current, next, stamp);
                (current, next) = (next, current);
            }
            return RTSErrorMsg.searchTargetNotFound;
        }
        finally { GiveBack(own); }
    }

    // The first ring is the start cell's neighbours followed by the start cell.
    int FirstRing(SearchCell start, List<SearchCell> ring)
    {
        int stamp = ++visitStamp;
        if (stamp == int.MaxValue)
        {
            // After two thousand million searches the marks start again from a clean slate.
            foreach (var c in cells) c.VisitMark = 0;
            visitStamp = stamp = 1;
        }
        ring.Clear();
        var around = start.NeighborArray;
        for (int i = 0; i < around.Length; i++) { around[i].VisitMark = stamp; ring.Add(around[i]); }
        start.VisitMark = stamp;
        ring.Add(start);
        return stamp;
    }

    // The next ring: the unvisited neighbours of each cell of this ring, in ring order. It is only
    // built when this ring did not answer; the order is the same as building it while walking.
    static void NextRing(List<SearchCell> ring, List<SearchCell> next, int stamp)
    {
        next.Clear();
        for (int c = 0; c < ring.Count; c++)
        {
            var around = ring[c].NeighborArray;
            for (int i = 0; i < around.Length; i++)
            {
                var n = around[i];
                if (n.VisitMark == stamp) continue;
                n.VisitMark = stamp;
                next.Add(n);
            }
        }
    }

    (List<SearchCell> Current, List<SearchCell> Next, bool Own) TakeRings()
    {
        if (searching) return ([], [], false);
        searching = true;
        return (ringA, ringB, true);
    }

    void GiveBack(bool own)
    {
        if (own) searching = false;
    }

    /// <summary>
    /// Runs one check of the moving units in every cell whose check is running, as the 0.1 s
    /// routine does, so that callers stepping the field themselves can re-bucket at once.
    /// </summary>
    public void CheckMovingUnits()
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].IsCheckingUnits) cells[i].CheckUnitPositions();
    }

    /// <summary>
    /// Sets the corners from the meshes of the grid's object and its sub-tree: the grid reaches the
    /// meshes' whole size out from their centre on every side, so it covers twice their extent.
    /// </summary>
    public void ScanCorners()
    {
        bool any = LocalMeshBounds(Object.GetComponent<MeshRenderer>(), Vector3.Zero, out var min, out var max);
        if (!any) min = max = Vector3.Zero;
        var renderers = new List<MeshRenderer>();
        Object.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Object == Object) continue;
            if (!LocalMeshBounds(r, r.Transform.LocalPosition, out var mn, out var mx)) continue;
            min = Vector3.Min(min, mn);
            max = Vector3.Max(max, mx);
        }
        var p = Transform.Position + (min + max) * 0.5f;
        var size = max - min;
        lowerLeftCorner = new SearchCellPosition((int)MathF.Floor(p.X - size.X), (int)MathF.Floor(p.Z - size.Z));
        upperRightCorner = new SearchCellPosition((int)MathF.Floor(p.X + size.X), (int)MathF.Floor(p.Z + size.Z));
    }

    static bool LocalMeshBounds(MeshRenderer? renderer, Vector3 shift, out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        if (renderer == null) return false;
        var (mesh, toLocal) = renderer.Resolve();
        if (mesh == null || mesh.Vertices.Length == 0) return false;
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var v in mesh.Vertices)
        {
            var p = Vector3.Transform(v, toLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        min += shift;
        max += shift;
        return true;
    }

    /// <summary>Gives every tile collider of the sub-tree (on the tile layer, with a child named "Tile") its tile behaviour.</summary>
    public void AddTiles()
    {
        var colliders = new List<Collider>();
        Object.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.Object.Layer != Layers.TileLayer || c.Transform.Find("Tile") == null) continue;
            SceneObjectUtils.GetOrAddComponent<Tile>(c.Object);
        }
    }

    /// <summary>The cell holding the unit gains it; a unit off the grid is left out (with the lookup's log line).</summary>
    public void RegisterUnit(Actor unit)
    {
        if (TryGetSearchCell(PositionOf(unit), out var cell) == RTSErrorMsg.none) cell!.Add(unit);
    }

    /// <summary>
    /// A moving unit standing at <paramref name="position"/> has left <paramref name="from"/>: it goes
    /// to the cell holding that point, or out of the grid (with the lookup's log line) when none does.
    /// </summary>
    internal void Rebucket(Actor unit, SearchCell from, Vector3 position)
    {
        var to = CellAt(position);
        if (to == null) NoCellAt(position);
        // Out of the old cell first: the unit's move events then hold one cell's listeners at a
        // time, and handing a unit on copies no list of listeners.
        from.Remove(unit);
        to?.Add(unit);
    }

    /// <summary>The cell holding the unit loses it.</summary>
    public void UnregisterUnit(Actor unit)
    {
        if (TryGetSearchCell(PositionOf(unit), out var cell) == RTSErrorMsg.none) cell!.Remove(unit);
    }
}
