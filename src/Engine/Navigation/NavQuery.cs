using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The scratch memory of path, nearest-point and blocked-line questions on one surface; after its
/// first use it allocates nothing. One query object serves one thread at a time.
/// </summary>
public sealed class NavQuery
{
    readonly NavMesh mesh;
    readonly float[] g;
    readonly int[] parentLink;
    readonly int[] parent;
    readonly Vector2[] pos;
    readonly int[] seen;
    readonly int[] done;
    int stamp;
    float[] heapKey = new float[256];
    int[] heapNode = new int[256];
    int heapCount;
    Vector2[] lefts = new Vector2[128], rights = new Vector2[128];
    int[] chain = new int[128];

    /// <summary>Makes a query object for <paramref name="mesh"/>.</summary>
    public NavQuery(NavMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.Rects.Length;
        g = new float[n]; parentLink = new int[n]; parent = new int[n]; pos = new Vector2[n]; seen = new int[n]; done = new int[n];
    }

    /// <summary>
    /// Weight of the distance still to go in the search. A little above 1 makes the search go straight
    /// for the goal across open ground; the corridor it finds is then pulled tight, so paths stay
    /// within a few per cent of the shortest.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.15f;

    /// <summary>How far a start off the surface (standing against an obstacle) is moved onto it, in metres.</summary>
    public float StartSnapRadius => MathF.Max(2f, 4f * mesh.AgentRadius);

    float Inset => mesh.Cell * 1e-3f;

    /// <summary>The surface point nearest to <paramref name="point"/> within <paramref name="radius"/> metres across the ground.</summary>
    public bool FindNearest(Vector3 point, float radius, out Vector3 nearest) => Nearest(point, radius, -1, out nearest, out _);

    bool Nearest(Vector3 point, float radius, int island, out Vector3 nearest, out int rect)
    {
        var p = new Vector2(point.X, point.Z);
        rect = mesh.RectAtPoint(p.X, p.Y);
        if (rect >= 0 && (island < 0 || mesh.Rects[rect].Island == island))
        {
            nearest = new Vector3(p.X, mesh.HeightAt(p.X, p.Y), p.Y);
            return true;
        }
        float best = radius * radius;
        rect = -1;
        Vector2 bestPoint = default;
        var rects = mesh.Rects;
        float e = Inset;
        for (int i = 0; i < rects.Length; i++)
        {
            ref readonly var r = ref rects[i];
            if (island >= 0 && r.Island != island) continue;
            float dx = p.X < r.MinX ? r.MinX - p.X : p.X > r.MaxX ? p.X - r.MaxX : 0;
            float dz = p.Y < r.MinZ ? r.MinZ - p.Y : p.Y > r.MaxZ ? p.Y - r.MaxZ : 0;
            float d = dx * dx + dz * dz;
            if (d > best) continue;
            best = d;
            rect = i;
            // Just inside the rectangle, so that the point is on the surface and keeps the clearance.
            bestPoint = new Vector2(Math.Clamp(p.X, r.MinX + e, r.MaxX - e), Math.Clamp(p.Y, r.MinZ + e, r.MaxZ - e));
        }
        if (rect < 0) { nearest = point; return false; }
        nearest = new Vector3(bestPoint.X, mesh.HeightAt(bestPoint.X, bestPoint.Y), bestPoint.Y);
        return true;
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> (A* over the rectangles, then pulled
    /// tight through their portals). An unreachable target gives the path to the reachable point nearest it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (mesh.IsEmpty || !Nearest(from, StartSnapRadius, -1, out var start, out int startRect)) return path.Status = NavPathStatus.Failed;
        int island = mesh.Rects[startRect].Island;
        var status = NavPathStatus.Complete;
        int goalRect = mesh.RectAtPoint(to.X, to.Z);
        Vector3 goal;
        if (goalRect >= 0 && mesh.Rects[goalRect].Island == island)
            goal = new Vector3(to.X, mesh.HeightAt(to.X, to.Z), to.Z);
        else
        {
            Nearest(to, float.PositiveInfinity, island, out goal, out goalRect);
            status = NavPathStatus.Partial;
        }
        if (Search(startRect, goalRect, new Vector2(start.X, start.Z), new Vector2(goal.X, goal.Z)) is not int steps)
            return path.Status = NavPathStatus.Failed;
        Funnel(steps, start, goal, path);
        path.Status = status;
        return status;
    }

    /// <summary>A* from rectangle to rectangle; the number of links on the way, or null.</summary>
    int? Search(int startRect, int goalRect, Vector2 start, Vector2 goal)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(done); stamp = 1; }
        heapCount = 0;
        g[startRect] = 0; parent[startRect] = -1; parentLink[startRect] = -1; pos[startRect] = start; seen[startRect] = stamp;
        Push(Vector2.Distance(start, goal), startRect);
        var links = mesh.Links;
        var linkStart = mesh.LinkStart;
        bool found = false;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (done[cur] == stamp) continue;
            done[cur] = stamp;
            if (cur == goalRect) { found = true; break; }
            float gc = g[cur];
            var pc = pos[cur];
            for (int l = linkStart[cur]; l < linkStart[cur + 1]; l++)
            {
                int n = links[l].To;
                if (done[n] == stamp) continue;
                // Stand where the line to the goal crosses the portal, or at its nearest end.
                var np = n == goalRect ? goal : CrossPoint(pc, goal, links[l].Left, links[l].Right);
                float ng = gc + Vector2.Distance(pc, np);
                if (seen[n] == stamp && ng >= g[n]) continue;
                seen[n] = stamp;
                g[n] = ng; pos[n] = np; parent[n] = cur; parentLink[n] = l;
                Push(ng + HeuristicWeight * Vector2.Distance(np, goal), n);
            }
        }
        if (!found) return null;
        int steps = 0;
        for (int r = goalRect; parent[r] >= 0; r = parent[r]) steps++;
        if (chain.Length < steps) chain = new int[steps * 2];
        int k = steps;
        for (int r = goalRect; parent[r] >= 0; r = parent[r]) chain[--k] = parentLink[r];
        return steps;
    }

    static Vector2 CrossPoint(Vector2 a, Vector2 b, Vector2 l, Vector2 r)
    {
        var e = r - l;
        var d = b - a;
        float den = d.X * e.Y - d.Y * e.X;
        float t = 0.5f;
        if (MathF.Abs(den) > 1e-9f)
        {
            // a + d s = l + e t, crossed with d: t = cross(d, a - l) / cross(d, e).
            var w = a - l;
            t = (d.X * w.Y - d.Y * w.X) / den;
        }
        else
        {
            float len = e.LengthSquared();
            if (len > 0) t = Vector2.Dot(a - l, e) / len;
        }
        return l + e * Math.Clamp(t, 0f, 1f);
    }

    void Push(float key, int node)
    {
        if (heapCount == heapKey.Length) { Array.Resize(ref heapKey, heapCount * 2); Array.Resize(ref heapNode, heapCount * 2); }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapKey[i] = heapKey[p]; heapNode[i] = heapNode[p];
            i = p;
        }
        heapKey[i] = key; heapNode[i] = node;
    }

    int Pop()
    {
        int top = heapNode[0];
        int n = --heapCount;
        if (n > 0)
        {
            float key = heapKey[n]; int node = heapNode[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && heapKey[c + 1] < heapKey[c]) c++;
                if (heapKey[c] >= key) break;
                heapKey[i] = heapKey[c]; heapNode[i] = heapNode[c];
                i = c;
            }
            heapKey[i] = key; heapNode[i] = node;
        }
        return top;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Pulls the path tight through the portals (left is on the left when crossing).</summary>
    void Funnel(int steps, Vector3 start, Vector3 goal, NavPath path)
    {
        int n = steps + 2;
        if (lefts.Length < n) { lefts = new Vector2[n * 2]; rights = new Vector2[n * 2]; }
        var s2 = new Vector2(start.X, start.Z);
        var g2 = new Vector2(goal.X, goal.Z);
        lefts[0] = rights[0] = s2;
        for (int i = 0; i < steps; i++) { var link = mesh.Links[chain[i]]; lefts[i + 1] = link.Left; rights[i + 1] = link.Right; }
        lefts[n - 1] = rights[n - 1] = g2;

        path.Add(start);
        Vector2 apex = s2, left = s2, right = s2;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            var l = lefts[i]; var r = rights[i];
            if (Cross(right - apex, r - apex) >= 0)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0) { right = r; rightIndex = i; }
                else
                {
                    AddCorner(path, left, goal);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0) { left = l; leftIndex = i; }
                else
                {
                    AddCorner(path, right, goal);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        var last = path.Buffer[path.Count - 1];
        if (path.Count == 1 || new Vector2(last.X, last.Z) != g2) path.Add(goal);
        else path.Buffer[path.Count - 1] = goal;
    }

    void AddCorner(NavPath path, Vector2 p, Vector3 goal)
    {
        var last = path.Buffer[path.Count - 1];
        if (new Vector2(last.X, last.Z) == p) return;
        float y = mesh.HeightAt(p.X, p.Y);
        path.Add(new Vector3(p.X, float.IsNaN(y) ? goal.Y : y, p.Y));
    }

    /// <summary>
    /// Walks the straight ground line from rectangle to rectangle: true (blocked) when it enters a cell
    /// off the surface, with the last point before it. Touching a blocked cell only at its border (or
    /// grazing its corner by less than a thousandth of a cell) does not count.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        hit = from;
        if (mesh.IsEmpty) return true;
        float cs = mesh.Cell;
        float x0 = (from.X - mesh.Origin.X) / cs, z0 = (from.Z - mesh.Origin.Y) / cs;
        float dx = (to.X - from.X) / cs, dz = (to.Z - from.Z) / cs;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6f) return mesh.RectAtCells(x0, z0) < 0;
        const float Tiny = 2e-3f; // in cells
        float step = Tiny / len;
        var rects = mesh.Rects;
        float t = 0;
        while (t < 1f)
        {
            // The rectangle just ahead; everything from here to where the line leaves it is free.
            float ta = MathF.Min(1f, t + step);
            int r = mesh.RectAtCells(x0 + dx * ta, z0 + dz * ta);
            if (r < 0)
            {
                hit = new Vector3(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t, from.Z + (to.Z - from.Z) * t);
                return true;
            }
            ref readonly var rc = ref rects[r];
            float exit = 1f;
            if (dx > 0) exit = MathF.Min(exit, (rc.X1 + 1 - x0) / dx);
            else if (dx < 0) exit = MathF.Min(exit, (rc.X0 - x0) / dx);
            if (dz > 0) exit = MathF.Min(exit, (rc.Z1 + 1 - z0) / dz);
            else if (dz < 0) exit = MathF.Min(exit, (rc.Z0 - z0) / dz);
            t = MathF.Max(exit, ta);
        }
        hit = to;
        return false;
    }

}
