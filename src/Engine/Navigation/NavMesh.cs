using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked walkable surface: free cells of a grid, merged into rectangles joined by portals. It answers
/// nearest-point, path and blocked-line questions (world space, metres). Queries made through the
/// surface itself share one scratch <see cref="NavQuery"/>: ask from one thread, or make a query each.
/// </summary>
public sealed class NavMesh
{
    internal readonly NavBuildSettings Settings;
    internal readonly Vector2 Origin;
    internal readonly float Cell;
    internal readonly int W, H;
    internal readonly float[] Floor;
    internal readonly int[] CellRect;      // rectangle of each free cell, -1 when blocked
    internal readonly NavRect[] Rects;
    internal readonly int[] LinkStart;     // links of rectangle i: LinkStart[i] .. LinkStart[i+1]-1
    internal readonly NavLink[] Links;
    NavQuery? shared;

    NavMesh(NavBuildSettings s, Vector2 origin, float cell, int w, int h, float[] floor, int[] cellRect, NavRect[] rects, int[] linkStart, NavLink[] links)
    {
        Settings = s; Origin = origin; Cell = cell; W = w; H = h; Floor = floor; CellRect = cellRect;
        Rects = rects; LinkStart = linkStart; Links = links;
    }

    /// <summary>The surface the running level baked (set by the level; null when none).</summary>
    public static NavMesh? Current { get; set; }

    /// <summary>The agent radius the surface was eroded by (metres).</summary>
    public float AgentRadius => Settings.AgentRadius;

    /// <summary>Rectangles the surface is made of.</summary>
    public int RectangleCount => Rects.Length;

    /// <summary>Side of the cells the surface was baked with (metres).</summary>
    public float CellSize => Cell;

    /// <summary>True when nothing is walkable.</summary>
    public bool IsEmpty => Rects.Length == 0;

    NavQuery Shared => shared ??= new NavQuery(this);

    /// <summary>The surface point nearest to <paramref name="point"/> within <paramref name="radius"/> metres (measured across the ground).</summary>
    public bool FindNearest(Vector3 point, float radius, out Vector3 nearest) => Shared.FindNearest(point, radius, out nearest);

    /// <summary>A path from <paramref name="from"/> to <paramref name="to"/> as corners, into <paramref name="path"/>.</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path) => Shared.FindPath(from, to, path);

    /// <summary>True when the straight line between the points leaves the surface (crosses an obstacle, an edge or a gap).</summary>
    public bool IsBlocked(Vector3 from, Vector3 to) => Shared.Raycast(from, to, out _);

    /// <summary>Walks the straight line; false when it stays on the surface, else true with the last point on it.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit) => Shared.Raycast(from, to, out hit);

    /// <summary>True when the ground point is on the surface.</summary>
    public bool IsOnSurface(Vector3 point) => RectAtPoint(point.X, point.Z) >= 0;

    /// <summary>The floor height under a ground point (the nearest free cell's), or NaN off the surface.</summary>
    public float HeightAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - Origin.X) / Cell), cz = (int)MathF.Floor((z - Origin.Y) / Cell);
        // A point on a cell border belongs to whichever neighbour is free.
        for (int dz = 0; dz >= -1; dz--)
            for (int dx = 0; dx >= -1; dx--)
            {
                int xx = cx + dx, zz = cz + dz;
                if ((uint)xx < (uint)W && (uint)zz < (uint)H && CellRect[zz * W + xx] >= 0) return Floor[zz * W + xx];
            }
        return float.NaN;
    }

    /// <summary>The rectangle under a ground point; a point on the border of the free area counts as on it.</summary>
    internal int RectAtPoint(float x, float z) => RectAtCells((x - Origin.X) / Cell, (z - Origin.Y) / Cell);

    /// <summary>The rectangle under a point in cell units; a point on a cell border may use either side.</summary>
    internal int RectAtCells(float cx, float cz)
    {
        int x = (int)MathF.Floor(cx), z = (int)MathF.Floor(cz);
        int r = RectOf(x, z);
        if (r >= 0) return r;
        const float Eps = 1e-4f;
        bool onX = MathF.Abs(cx - MathF.Round(cx)) < Eps, onZ = MathF.Abs(cz - MathF.Round(cz)) < Eps;
        if (!onX && !onZ) return -1;
        int ax = onX ? (int)MathF.Round(cx) - 1 : x, bx = onX ? (int)MathF.Round(cx) : x;
        int az = onZ ? (int)MathF.Round(cz) - 1 : z, bz = onZ ? (int)MathF.Round(cz) : z;
        if ((r = RectOf(ax, az)) >= 0) return r;
        if ((r = RectOf(bx, az)) >= 0) return r;
        if ((r = RectOf(ax, bz)) >= 0) return r;
        return RectOf(bx, bz);
    }

    int RectOf(int x, int z) => (uint)x < (uint)W && (uint)z < (uint)H ? CellRect[z * W + x] : -1;

    internal static NavMesh Empty(NavBuildSettings s) => new(s, Vector2.Zero, s.CellSize, 0, 0, [], [], [], [0], []);

    /// <summary>Merges the free cells into rectangles (greedy, row by row) and links rectangles that share an edge.</summary>
    internal static NavMesh FromCells(NavBuildSettings s, Vector2 origin, float cs, int w, int h, float[] floor, bool[] blocked)
    {
        var cellRect = new int[w * h];
        Array.Fill(cellRect, -1);
        var rects = new List<NavRect>();

        // Seeds in open ground first: each rectangle grows from the free cell farthest from anything
        // blocked, one side at a time, so open ground becomes a few large rectangles (few steps per path).
        var clear = new int[w * h];
        for (int i = 0; i < clear.Length; i++) clear[i] = blocked[i] ? 0 : int.MaxValue / 2;
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (clear[i] == 0) continue;
                int m = int.MaxValue / 2;
                if (x > 0) m = Math.Min(m, clear[i - 1]); else m = 0;
                if (z > 0) { m = Math.Min(m, clear[i - w]); if (x > 0) m = Math.Min(m, clear[i - w - 1]); if (x + 1 < w) m = Math.Min(m, clear[i - w + 1]); } else m = 0;
                clear[i] = Math.Min(clear[i], m + 1);
            }
        for (int z = h - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = z * w + x;
                if (clear[i] == 0) continue;
                int m = int.MaxValue / 2;
                if (x + 1 < w) m = Math.Min(m, clear[i + 1]); else m = 0;
                if (z + 1 < h) { m = Math.Min(m, clear[i + w]); if (x + 1 < w) m = Math.Min(m, clear[i + w + 1]); if (x > 0) m = Math.Min(m, clear[i + w - 1]); } else m = 0;
                clear[i] = Math.Min(clear[i], m + 1);
            }
        int maxClear = 0;
        foreach (var c in clear) maxClear = Math.Max(maxClear, c);
        var bucketCount = new int[maxClear + 2];
        foreach (var c in clear) if (c > 0) bucketCount[c]++;
        var bucketStart = new int[maxClear + 2];
        for (int c = maxClear; c >= 1; c--) bucketStart[c - 1] = bucketStart[c] + bucketCount[c];
        var order = new int[bucketStart[0]];
        var fill = (int[])bucketStart.Clone();
        for (int i = 0; i < clear.Length; i++) if (clear[i] > 0) order[fill[clear[i]]++] = i;

        bool RowFree(int z, int xa, int xb) { int row = z * w; for (int x = xa; x <= xb; x++) if (blocked[row + x] || cellRect[row + x] >= 0) return false; return true; }
        bool ColFree(int x, int za, int zb) { for (int z = za; z <= zb; z++) { int i = z * w + x; if (blocked[i] || cellRect[i] >= 0) return false; } return true; }
        foreach (int seed in order)
        {
            if (cellRect[seed] >= 0) continue;
            int x0 = seed % w, z0 = seed / w, x1 = x0, z1 = z0;
            bool growing = true;
            while (growing)
            {
                growing = false;
                if (x1 + 1 < w && ColFree(x1 + 1, z0, z1)) { x1++; growing = true; }
                if (x0 > 0 && ColFree(x0 - 1, z0, z1)) { x0--; growing = true; }
                if (z1 + 1 < h && RowFree(z1 + 1, x0, x1)) { z1++; growing = true; }
                if (z0 > 0 && RowFree(z0 - 1, x0, x1)) { z0--; growing = true; }
            }
            int id = rects.Count;
            for (int zz = z0; zz <= z1; zz++)
                for (int xx = x0; xx <= x1; xx++) cellRect[zz * w + xx] = id;
            rects.Add(new NavRect(origin.X + x0 * cs, origin.Y + z0 * cs, origin.X + (x1 + 1) * cs, origin.Y + (z1 + 1) * cs, x0, z0, x1, z1));
        }

        var links = new List<(int From, NavLink Link)>();
        for (int id = 0; id < rects.Count; id++)
        {
            var rc = rects[id];
            // The right side (x = X1 + 1) and the top side (z = Z1 + 1); the others are found from the neighbour.
            if (rc.X1 + 1 < w) Side(id, rc.X1 + 1, rc.Z0, rc.Z1, vertical: true);
            if (rc.Z1 + 1 < h) Side(id, rc.Z1 + 1, rc.X0, rc.X1, vertical: false);
        }
        void Side(int id, int fixedCell, int from, int to, bool vertical)
        {
            int run = -1, start = from;
            for (int c = from; c <= to + 1; c++)
            {
                int other = c > to ? -1 : vertical ? cellRect[c * w + fixedCell] : cellRect[fixedCell * w + c];
                if (other == run) continue;
                if (run >= 0)
                {
                    float f = (vertical ? origin.X : origin.Y) + fixedCell * cs;
                    float a = (vertical ? origin.Y : origin.X) + start * cs, b = (vertical ? origin.Y : origin.X) + c * cs;
                    var pa = vertical ? new Vector2(f, a) : new Vector2(a, f);
                    var pb = vertical ? new Vector2(f, b) : new Vector2(b, f);
                    // Left and right as seen walking across: from this rectangle towards +x (or +z), and back.
                    links.Add((id, vertical ? new NavLink(run, pb, pa) : new NavLink(run, pa, pb)));
                    links.Add((run, vertical ? new NavLink(id, pa, pb) : new NavLink(id, pb, pa)));
                }
                run = other;
                start = c;
            }
        }
        links.Sort((a, b) => a.From.CompareTo(b.From));
        var linkStart = new int[rects.Count + 1];
        var linkArr = new NavLink[links.Count];
        for (int i = 0; i < links.Count; i++) { linkArr[i] = links[i].Link; linkStart[links[i].From + 1]++; }
        for (int i = 0; i < rects.Count; i++) linkStart[i + 1] += linkStart[i];

        // Islands: rectangles that reach each other share a number, so an unreachable target is known at once.
        var rectArr = rects.ToArray();
        var stack = new Stack<int>();
        int island = 0;
        for (int i = 0; i < rectArr.Length; i++)
        {
            if (rectArr[i].Island >= 0) continue;
            rectArr[i].Island = island;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int cur = stack.Pop();
                for (int l = linkStart[cur]; l < linkStart[cur + 1]; l++)
                {
                    int n = linkArr[l].To;
                    if (rectArr[n].Island >= 0) continue;
                    rectArr[n].Island = island;
                    stack.Push(n);
                }
            }
            island++;
        }
        return new NavMesh(s, origin, cs, w, h, floor, cellRect, rectArr, linkStart, linkArr);
    }
}

/// <summary>One rectangle of free cells: its world bounds in (x, z), its cells and its island.</summary>
internal struct NavRect(float minX, float minZ, float maxX, float maxZ, int x0, int z0, int x1, int z1)
{
    public readonly float MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ;
    public readonly int X0 = x0, Z0 = z0, X1 = x1, Z1 = z1;
    public int Island = -1;

    public readonly Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinZ, MaxZ));
}

/// <summary>A way from one rectangle into another: the shared edge, its left and right ends as seen crossing it.</summary>
internal readonly struct NavLink(int to, Vector2 left, Vector2 right)
{
    public readonly int To = to;
    public readonly Vector2 Left = left, Right = right;
    public Vector2 Mid => (Left + Right) * 0.5f;
}
