using System.Numerics;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// What a query starts from: the world's tree of shapes and the scene-wide "queries hit triggers"
/// setting. A single query takes them afresh, putting what waits to enter the world in first; a
/// batch of casts takes them once, when it is scheduled, so that every cast of the batch sees the
/// same world, and none of them (the main thread takes a share of the casts) changes the tree while
/// the workers walk it.
/// </summary>
internal readonly struct QueryWorld(PhysicsWorld? world, bool queriesHitTriggers)
{
    /// <summary>The world's tree of shapes; null with no world.</summary>
    public readonly DynamicTree? Tree = world?.J.DynamicTree;
    public readonly bool QueriesHitTriggers = queriesHitTriggers;

    /// <summary>The current world, with what is waiting to enter it put in, and the scene's trigger setting.</summary>
    public static QueryWorld Now()
    {
        var w = PhysicsWorld.Current;
        w?.Sync();
        return new QueryWorld(w, Physics.QueriesHitTriggers);
    }
}

/// <summary>
/// The query code behind <see cref="Physics"/>. Filters read a per-thread state (layer mask, trigger
/// flag, ignored body) through static delegates, so queries allocate nothing and can run from many
/// job threads at once between steps.
/// </summary>
internal static class PhysicsQueries
{
    /// <summary>Hits closer than this to the start count as "started inside" and are not reported (metres).</summary>
    public const float StartEpsilon = 1e-5f;

    struct FilterState
    {
        public int Mask;
        public bool HitTriggers;
        public PhysicsBody? IgnoreBody;
        public int IgnoreGroup;
    }

    [ThreadStatic] static FilterState state;
    [ThreadStatic] static List<IDynamicTreeProxy>? candidateList;

    static readonly DynamicTree.RayCastFilterPre RayPre = static p => Accept(p);
    static readonly DynamicTree.RayCastFilterPost RayPost = static r => r.Lambda > StartEpsilon && r.Normal.LengthSquared() > 0f;
    static readonly DynamicTree.SweepCastFilterPre SweepPre = static p => Accept(p);
    static readonly DynamicTree.SweepCastFilterPost SweepPost = static r => r.Lambda > StartEpsilon;

    static List<IDynamicTreeProxy> Candidates => candidateList ??= new List<IDynamicTreeProxy>(64);

    static bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (!c.InWorld || c.Body == null) return false;
        ref readonly var st = ref state;   // one thread-local look-up per candidate
        if ((st.Mask & (1 << c.CachedLayer)) == 0) return false;
        if (st.IgnoreGroup != 0 && c.Group == st.IgnoreGroup) return false;
        if (c.IsTrigger && !st.HitTriggers) return false;
        return st.IgnoreBody == null || c.Body != st.IgnoreBody;
    }

    static bool Begin(in QueryWorld at, int mask, QueryTriggerInteraction triggers, PhysicsBody? ignore, out DynamicTree tree, int ignoreGroup = 0)
    {
        tree = at.Tree!;
        if (tree == null) return false;
        state.Mask = mask;
        state.HitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && at.QueriesHitTriggers);
        state.IgnoreBody = ignore;
        state.IgnoreGroup = ignoreGroup;
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool CastArgs(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Finite(origin)) return false;
        direction = MathX.SafeNormalize(direction);
        if (direction == Vector3.Zero) return false;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        if (maxDistance > 1e7f) maxDistance = 1e7f;
        return true;
    }

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
        => Raycast(QueryWorld.Now(), origin, direction, out hit, maxDistance, mask, triggers, ignore);

    public static bool Raycast(in QueryWorld at, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
    {
        hit = default;
        if (!CastArgs(origin, ref direction, ref maxDistance)) return false;
        if (!Begin(at, mask, triggers, ignore, out var tree)) return false;
        return RayThroughTree(tree, origin, direction, maxDistance, ref hit);
    }

    static bool RayThroughTree(DynamicTree tree, Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        if (!tree.RayCast(origin, direction, maxDistance, RayPre, RayPost, out var proxy, out var normal, out var lambda)) return false;
        return FillRayHit(ref hit, proxy, origin, direction, lambda, normal);
    }

    static bool FillRayHit(ref RaycastHit hit, IDynamicTreeProxy? proxy, Vector3 origin, Vector3 direction, float lambda, Vector3 normal)
    {
        var c = PhysicsWorld.ColliderOf(proxy);
        if (c == null) return false;
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal;
        return true;
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int mask, QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
        => RaycastAll(QueryWorld.Now(), origin, direction, results, maxDistance, mask, triggers, ignore);

    public static int RaycastAll(in QueryWorld at, Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int mask, QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
    {
        if (results.Length == 0 || !CastArgs(origin, ref direction, ref maxDistance)) return 0;
        if (!Begin(at, mask, triggers, ignore, out var tree)) return 0;
        var list = Candidates;
        list.Clear();
        JVector o = origin, d = direction;
        tree.Query(list, in o, in d);
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var proxy = list[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!SphereSweeps.Slabs(proxy.WorldBoundingBox.Min, proxy.WorldBoundingBox.Max, origin, direction * maxDistance, out _)) continue;
            if (!shape.RayCast(in o, in d, out var n, out float lambda)) continue;
            if (lambda <= StartEpsilon || lambda > maxDistance || n.LengthSquared() == 0f) continue;
            var hit = new RaycastHit { Collider = ((IColliderShape)proxy).Collider, Distance = lambda, Point = origin + direction * lambda, Normal = n };
            count = Insert(results, count, hit);
        }
        list.Clear();
        return count;
    }

    /// <summary>Inserts a hit in distance order, one per collider (its nearest), keeping the nearest that fit.</summary>
    static int Insert(Span<RaycastHit> results, int count, in RaycastHit hit)
    {
        for (int k = 0; k < count; k++)
        {
            if (results[k].Collider != hit.Collider) continue;
            if (results[k].Distance <= hit.Distance) return count;
            for (int m = k; m < count - 1; m++) results[m] = results[m + 1];
            count--;
            break;
        }
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        int last = Math.Min(count, results.Length - 1);
        for (int m = last; m > at; m--) results[m] = results[m - 1];
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }

    // ---- shape casts ----

    public enum CastShape { Sphere, Capsule, Box }

    public struct CastQuery
    {
        public CastShape Shape;
        public float Radius, HalfLength;
        public Vector3 HalfExtents;
        public Quaternion Orientation;
        public Vector3 Origin;
    }

    public static bool Cast(in CastQuery q, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers,
        PhysicsBody? ignore = null, int ignoreGroup = 0)
        => Cast(QueryWorld.Now(), q, direction, out hit, maxDistance, mask, triggers, ignore, ignoreGroup);

    public static bool Cast(in QueryWorld at, in CastQuery q, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers,
        PhysicsBody? ignore = null, int ignoreGroup = 0)
    {
        hit = default;
        if (!CastArgs(q.Origin, ref direction, ref maxDistance)) return false;
        if (!Begin(at, mask, triggers, ignore, out var tree, ignoreGroup)) return false;
        JVector pos = q.Origin, dir = direction;
        JQuaternion ori = q.Orientation;
        IDynamicTreeProxy? proxy;
        JVector pA, pB, n;
        float lambda;
        bool found = q.Shape switch
        {
            CastShape.Sphere => tree.SweepCastSphere(q.Radius, in pos, in dir, maxDistance, SweepPre, SweepPost, out proxy, out pA, out pB, out n, out lambda),
            CastShape.Capsule => tree.SweepCastCapsule(q.Radius, q.HalfLength, in ori, in pos, in dir, maxDistance, SweepPre, SweepPost, out proxy, out pA, out pB, out n, out lambda),
            _ => SweepBox(tree, q, in ori, in pos, in dir, maxDistance, out proxy, out pA, out pB, out n, out lambda),
        };
        if (!found) return false;
        var c = PhysicsWorld.ColliderOf(proxy);
        if (c == null) return false;
        hit = MakeSweepHit(c, pB, n, lambda, direction);
        return true;
    }

    static bool SweepBox(DynamicTree tree, in CastQuery q, in JQuaternion ori, in JVector pos, in JVector dir, float max,
        out IDynamicTreeProxy? proxy, out JVector pA, out JVector pB, out JVector n, out float lambda)
    {
        JVector half = q.HalfExtents;
        return tree.SweepCastBox(in half, in ori, in pos, in dir, max, SweepPre, SweepPost, out proxy, out pA, out pB, out n, out lambda);
    }

    static RaycastHit MakeSweepHit(Collider c, Vector3 pointOnTarget, Vector3 normal, float distance, Vector3 direction)
    {
        var nrm = MathX.SafeNormalize(normal);
        if (Vector3.Dot(nrm, direction) > 0) nrm = -nrm;
        return new RaycastHit { Collider = c, Point = pointOnTarget, Normal = nrm, Distance = distance };
    }

    public static int CastAll(in CastQuery q, Vector3 direction, Span<RaycastHit> results, float maxDistance, int mask, QueryTriggerInteraction triggers,
        PhysicsBody? ignore = null, int ignoreGroup = 0)
        => CastAll(QueryWorld.Now(), q, direction, results, maxDistance, mask, triggers, ignore, ignoreGroup);

    public static int CastAll(in QueryWorld at, in CastQuery q, Vector3 direction, Span<RaycastHit> results, float maxDistance, int mask, QueryTriggerInteraction triggers,
        PhysicsBody? ignore = null, int ignoreGroup = 0)
    {
        if (results.Length == 0 || !CastArgs(q.Origin, ref direction, ref maxDistance)) return 0;
        if (!Begin(at, mask, triggers, ignore, out var tree, ignoreGroup)) return 0;
        var box = ShapeBox(q, q.Origin);
        var end = ShapeBox(q, q.Origin + direction * maxDistance);
        var swept = new JBoundingBox(JVector.Min(box.Min, end.Min), JVector.Max(box.Max, end.Max));
        var list = Candidates;
        list.Clear();
        tree.Query(list, in swept);
        JVector pos = q.Origin, sweep = direction * maxDistance;
        JQuaternion ori = q.Orientation;
        // The cast shape fits in its box at every point of the sweep, so a shape whose box, grown by
        // that box, the swept centre line misses cannot be touched.
        var reach = (Vector3)box.Max - q.Origin;
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var proxy = list[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!SegmentTouches(proxy.WorldBoundingBox, reach, pos, sweep)) continue;
            bool ok;
            JVector pA, pB, n;
            float lambda;
            switch (q.Shape)
            {
                case CastShape.Sphere:
                {
                    var s = SupportPrimitives.CreateSphere(q.Radius);
                    ok = shape.Sweep(in s, in ori, in pos, in sweep, out pA, out pB, out n, out lambda);
                    break;
                }
                case CastShape.Capsule:
                {
                    var s = SupportPrimitives.CreateCapsule(q.Radius, q.HalfLength);
                    ok = shape.Sweep(in s, in ori, in pos, in sweep, out pA, out pB, out n, out lambda);
                    break;
                }
                default:
                {
                    var s = SupportPrimitives.CreateBox(q.HalfExtents);
                    ok = shape.Sweep(in s, in ori, in pos, in sweep, out pA, out pB, out n, out lambda);
                    break;
                }
            }
            if (!ok) continue;
            float dist = lambda * maxDistance;
            if (dist <= StartEpsilon || lambda > 1f) continue;
            count = Insert(results, count, MakeSweepHit(((IColliderShape)proxy).Collider, pB, n, dist, direction));
        }
        list.Clear();
        return count;
    }

    /// <summary>Sphere casts no longer than this share one look-up per fan within a batch (metres).</summary>
    public const float SharedReach = 5f;

    struct FanKey
    {
        public int Run;
        public JBoundingBox Box;
        public int Mask, IgnoreGroup;
        public bool HitTriggers;
    }

    [ThreadStatic] static FanKey fanKey;
    [ThreadStatic] static List<IDynamicTreeProxy>? fanList;

    /// <summary>
    /// All hits of the first sphere cast of <paramref name="fan"/>, as <see cref="CastAll"/>, for the
    /// casts of one batch that fan out from one origin (a look-ahead casts three ways from the chest):
    /// the shapes in the box around the whole fan (the following casts with the same origin, radius,
    /// mask, group and triggers) are looked up once per thread, and each cast keeps those its own
    /// swept box touches. <paramref name="run"/> names the batch; a new one looks everything up
    /// afresh. The hits are the same as <see cref="CastAll"/>'s.
    /// </summary>
    public static int SphereCastAllShared(in QueryWorld at, ReadOnlySpan<SpherecastCommand> fan, Span<RaycastHit> results, int run)
    {
        ref readonly var c = ref fan[0];
        var origin = c.Origin;
        float radius = c.Radius, maxDistance = c.Distance;
        var direction = c.Direction;
        var q = new CastQuery { Shape = CastShape.Sphere, Radius = radius, Origin = origin, Orientation = Quaternion.Identity };
        if (results.Length == 0 || !CastArgs(origin, ref direction, ref maxDistance)) return 0;
        if (maxDistance > SharedReach) return CastAll(at, q, direction, results, maxDistance, c.LayerMask, c.Triggers, null, c.IgnoreGroup);
        if (!Begin(at, c.LayerMask, c.Triggers, null, out var tree, c.IgnoreGroup)) return 0;
        var swept = SweptBox(origin, radius, direction, maxDistance);
        var list = fanList ??= new List<IDynamicTreeProxy>(64);
        ref var key = ref fanKey;
        bool hitTriggers = state.HitTriggers;
        if (key.Run != run || key.Mask != c.LayerMask || key.IgnoreGroup != c.IgnoreGroup || key.HitTriggers != hitTriggers || !Contains(key.Box, swept))
        {
            // The box around this cast and the ones after it from the same origin.
            var box = swept;
            for (int k = 1; k < fan.Length; k++)
            {
                ref readonly var o = ref fan[k];
                if (o.Origin != origin || o.Radius != radius || o.LayerMask != c.LayerMask || o.IgnoreGroup != c.IgnoreGroup || o.Triggers != c.Triggers) break;
                var d = o.Direction;
                float len = o.Distance;
                if (!CastArgs(o.Origin, ref d, ref len) || len > SharedReach) continue;
                var b = SweptBox(origin, radius, d, len);
                box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
            }
            list.Clear();
            tree.Query(list, in box);
            // Shapes no cast of the fan can take are dropped once, not once per cast.
            int keep = 0;
            for (int i = 0; i < list.Count; i++) if (Accept(list[i]) && list[i] is RigidBodyShape) list[keep++] = list[i];
            list.RemoveRange(keep, list.Count - keep);
            key = new FanKey { Run = run, Box = box, Mask = c.LayerMask, IgnoreGroup = c.IgnoreGroup, HitTriggers = hitTriggers };
        }
        JVector pos = origin, sweep = direction * maxDistance;
        JQuaternion ori = JQuaternion.Identity;
        var sphere = SupportPrimitives.CreateSphere(radius);
        // The shapes the swept sphere may reach, nearest entry first: once the results are full and
        // the next shape's box is entered only beyond the farthest hit kept, no shape after it can
        // give a nearer hit (a shape is inside its box, so it is met no sooner than its box).
        var order = fanOrder ??= new (float, int)[64];
        int candidates = 0;
        Vector3 grow = new(radius);
        for (int i = 0; i < list.Count; i++)
        {
            if (!SegmentEntry(list[i].WorldBoundingBox, grow, pos, sweep, out float entry)) continue;
            if (candidates == order.Length) { Array.Resize(ref order, order.Length * 2); fanOrder = order; }
            order[candidates++] = (entry, i);
        }
        // Stable, so that shapes entered at one distance keep the order the look-up gave them.
        for (int a = 1; a < candidates; a++)
        {
            var e = order[a];
            int b = a;
            while (b > 0 && order[b - 1].Item1 > e.Item1) { order[b] = order[b - 1]; b--; }
            order[b] = e;
        }
        int count = 0;
        for (int k = 0; k < candidates; k++)
        {
            var (entry, i) = order[k];
            if (count == results.Length && entry * maxDistance > results[count - 1].Distance) break;
            var proxy = list[i];
            var shape = (RigidBodyShape)proxy;
            Vector3 pB, n;
            float lambda;
            if (SphereSweeps.TrySweep(shape, radius, origin, sweep, out bool met, out lambda, out pB, out n)) { if (!met) continue; }
            else if (!shape.Sweep(in sphere, in ori, in pos, in sweep, out _, out var jb, out var jn, out lambda)) continue;
            else { pB = jb; n = jn; }
            float dist = lambda * maxDistance;
            if (dist <= StartEpsilon || lambda > 1f) continue;
            count = Insert(results, count, MakeSweepHit(((IColliderShape)proxy).Collider, pB, n, dist, direction));
        }
        return count;
    }

    [ThreadStatic] static (float, int)[]? fanOrder;

    /// <summary>
    /// Whether the segment from <paramref name="start"/> along <paramref name="sweep"/> meets the box
    /// grown by <paramref name="grow"/> on every side (a slab test): a cheap refusal before a sweep.
    /// </summary>
    internal static bool SegmentTouches(in JBoundingBox box, Vector3 grow, Vector3 start, Vector3 sweep) => SegmentEntry(box, grow, start, sweep, out _);

    /// <summary>As <see cref="SegmentTouches(in JBoundingBox, Vector3, Vector3, Vector3)"/>, with the fraction of the sweep at which the grown box is entered (0 when it starts inside).</summary>
    internal static bool SegmentEntry(in JBoundingBox box, Vector3 grow, Vector3 start, Vector3 sweep, out float entry)
    {
        // A hair wider than asked, so that a graze the sweep itself would count is never refused here.
        grow += new Vector3(1e-4f);
        return SphereSweeps.Slabs((Vector3)box.Min - grow, (Vector3)box.Max + grow, start, sweep, out entry);
    }

    static JBoundingBox SweptBox(Vector3 origin, float radius, Vector3 direction, float distance)
    {
        var end = origin + direction * distance;
        var r = new Vector3(radius);
        return new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
    }

    static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    static JBoundingBox ShapeBox(in CastQuery q, Vector3 at)
    {
        Vector3 ext = q.Shape switch
        {
            CastShape.Sphere => new Vector3(q.Radius),
            CastShape.Capsule => AbsRotate(new Vector3(0, q.HalfLength, 0), q.Orientation) + new Vector3(q.Radius),
            _ => AbsRotate(q.HalfExtents, q.Orientation),
        };
        return new JBoundingBox(at - ext, at + ext);
    }

    static Vector3 AbsRotate(Vector3 half, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    // ---- overlaps ----

    public static int Overlap(in CastQuery q, Span<Collider> results, int mask, QueryTriggerInteraction triggers, bool stopAtFirst = false, int ignoreGroup = 0)
    {
        if (!Finite(q.Origin)) return 0;
        if (!Begin(QueryWorld.Now(), mask, triggers, null, out var tree, ignoreGroup)) return 0;
        var box = ShapeBox(q, q.Origin);
        var list = Candidates;
        list.Clear();
        tree.Query(list, in box);
        JVector pos = q.Origin;
        JQuaternion ori = q.Orientation;
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var proxy = list[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Collider;
            bool seen = false;
            for (int k = 0; k < count && !seen; k++) seen = results[k] == c;
            if (seen) continue;
            var body = shape.RigidBody;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            bool hit = q.Shape switch
            {
                CastShape.Sphere => OverlapWith(SupportPrimitives.CreateSphere(q.Radius), shape, ori, bo, pos, bp),
                CastShape.Capsule => OverlapWith(SupportPrimitives.CreateCapsule(q.Radius, q.HalfLength), shape, ori, bo, pos, bp),
                _ => OverlapWith(SupportPrimitives.CreateBox(q.HalfExtents), shape, ori, bo, pos, bp),
            };
            if (!hit) continue;
            if (results.Length > 0)
            {
                if (count == results.Length) break;
                results[count] = c;
            }
            count++;
            if (stopAtFirst) break;
        }
        list.Clear();
        return count;
    }

    static bool OverlapWith<T>(T support, RigidBodyShape shape, JQuaternion qa, JQuaternion qb, JVector pa, JVector pb) where T : ISupportMappable
        => NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb);

    // ---- closest point ----

    public static Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        PhysicsWorld.Current?.Sync();
        if (c.Shapes.Count == 0) return position;
        Vector3 best = position;
        float bestDist = float.PositiveInfinity;
        var point = SupportPrimitives.CreatePoint();
        JQuaternion id = JQuaternion.Identity;
        JVector p = position;
        foreach (var shape in c.Shapes)
        {
            if (!shape.Distance(in point, in id, in p, out var pA, out var pB, out _, out float dist)) return position;
            if (dist <= 0f) return position;
            Vector3 a = pA, b = pB;
            var onShape = Vector3.DistanceSquared(a, position) > Vector3.DistanceSquared(b, position) ? a : b;
            if (dist < bestDist) { bestDist = dist; best = onShape; }
        }
        return best;
    }
}
