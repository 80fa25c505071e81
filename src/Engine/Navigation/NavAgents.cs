using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Navigation;

/// <summary>
/// Moves every enabled agent once a frame on scaled time: steering to the next corner, slowing to
/// stop, turning away from agents ahead, then pushing apart any that still overlap.
/// </summary>
public static class NavAgents
{
    static readonly List<NavAgent> Agents = [];
    static readonly Dictionary<NavMesh, NavQuery> Queries = new(ReferenceEqualityComparer.Instance);
    static Vector3[] next = new Vector3[64];
    static IDisposable? registration;

    /// <summary>Agents moving now.</summary>
    public static int Count => Agents.Count;

    internal static NavQuery Query(NavMesh mesh)
    {
        if (!Queries.TryGetValue(mesh, out var q)) Queries[mesh] = q = new NavQuery(mesh);
        return q;
    }

    internal static void Add(NavAgent a)
    {
        if (a.slot >= 0) return;
        a.slot = Agents.Count;
        Agents.Add(a);
    }

    internal static void Remove(NavAgent a)
    {
        int i = a.slot;
        if (i < 0) return;
        var last = Agents[^1];
        Agents[i] = last;
        last.slot = i;
        Agents.RemoveAt(Agents.Count - 1);
        a.slot = -1;
    }

    /// <summary>Moves the agents by <paramref name="dt"/> seconds.</summary>
    public static void Step(float dt)
    {
        int n = Agents.Count;
        if (n == 0 || dt <= 0) return;
        if (next.Length < n) next = new Vector3[n * 2];
        for (int i = 0; i < n; i++) next[i] = Steer(Agents[i], i, dt);
        Separate(n);
        for (int i = 0; i < n; i++)
        {
            var a = Agents[i];
            if (!a.UpdatePosition) continue;
            var mesh = a.Mesh;
            var p = next[i];
            if (mesh != null)
            {
                float y = mesh.HeightAt(p.X, p.Z);
                if (!float.IsNaN(y)) p.Y = y;
            }
            a.Transform.Position = p;
        }
    }

    static Vector3 Steer(NavAgent a, int index, float dt)
    {
        var pos = a.Transform.Position;
        var desired = Vector3.Zero;
        if (a.HasPath && !a.IsStopped)
        {
            // Corners reached (or passed) are dropped; the last corner is the end.
            while (a.corner < a.path.Count - 1 && NavAgent.Flat(a.path[a.corner] - pos).Length() < 0.05f) a.corner++;
            // Pushed aside by others so far that the next corner is out of sight: plan again from here.
            var mesh = a.Mesh;
            if (mesh != null && a.corner < a.path.Count && Query(mesh).Raycast(pos, a.path[a.corner], out _)) a.SetDestination(a.Destination);
            float remaining = a.RemainingDistance - a.StoppingDistance;
            if (remaining > 1e-3f && a.corner < a.path.Count)
            {
                var to = NavAgent.Flat(a.path[a.corner] - pos);
                float dist = to.Length();
                if (dist > 1e-5f)
                {
                    // Brake so as to stop at the stopping distance: v = sqrt(2 a d).
                    float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 1e-3f) * remaining));
                    desired = to / dist * speed;
                }
            }
        }
        if (a.Avoidance) desired += Avoid(a, index, pos, desired);
        var dv = desired - a.velocity;
        float maxDv = MathF.Max(a.Acceleration, 0) * dt;
        float len = dv.Length();
        a.velocity = len <= maxDv || len < 1e-6f ? desired : a.velocity + dv / len * maxDv;
        if (a.velocity.LengthSquared() > a.Speed * a.Speed && a.Speed > 0) a.velocity = Vector3.Normalize(a.velocity) * a.Speed;
        var target = pos + a.velocity * dt;
        return Constrain(a, pos, target);
    }

    /// <summary>
    /// A push away from agents close by, and a step to the right of any ahead: when everyone keeps
    /// right, crowds meeting head-on flow around each other instead of locking.
    /// </summary>
    static Vector3 Avoid(NavAgent a, int index, Vector3 pos, Vector3 desired)
    {
        var push = Vector3.Zero;
        float speed = desired.Length();
        float look = a.Radius * 3f + speed * 0.5f;
        var fwd = speed > 1e-4f ? desired / speed : Vector3.Zero;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        for (int j = 0; j < Agents.Count; j++)
        {
            if (j == index) continue;
            var b = Agents[j];
            var off = NavAgent.Flat(pos - b.Transform.Position);
            float d = off.Length();
            float reach = a.Radius + b.Radius + look;
            if (d >= reach || d < 1e-5f) continue;
            float w = (reach - d) / reach;
            push += off / d * (w * a.Speed * 0.4f);
            if (Vector3.Dot(off, fwd) < 0) push += right * (w * a.Speed * 0.6f);
        }
        return push;
    }

    /// <summary>Keeps a move on the surface: along the way when it can, else sliding along one axis, else staying.</summary>
    static Vector3 Constrain(NavAgent a, Vector3 from, Vector3 to)
    {
        var mesh = a.Mesh;
        if (mesh == null) return to;
        var q = Query(mesh);
        if (!q.Raycast(from, to, out _)) return to;
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (!q.Raycast(from, alongX, out _)) return alongX;
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (!q.Raycast(from, alongZ, out _)) return alongZ;
        return from;
    }

    /// <summary>Pushes overlapping agents apart, each by half, a few rounds; a push off the surface is refused.</summary>
    static void Separate(int n)
    {
        for (int round = 0; round < 6; round++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var a = Agents[i]; var b = Agents[j];
                    var off = NavAgent.Flat(next[i] - next[j]);
                    float d = off.Length();
                    float min = a.Radius + b.Radius;
                    if (d >= min) continue;
                    var dir = d > 1e-5f ? off / d : new Vector3(MathF.Cos(i * 2.399f), 0, MathF.Sin(i * 2.399f));
                    float overlap = min - d + 1e-4f;
                    var pa = next[i] + dir * (overlap * 0.5f);
                    var pb = next[j] - dir * (overlap * 0.5f);
                    bool okA = OnSurface(a, next[i], pa), okB = OnSurface(b, next[j], pb);
                    if (okA && okB) { next[i] = pa; next[j] = pb; }
                    else
                    {
                        // Against a wall the free one takes the whole push.
                        var fa = next[i] + dir * overlap;
                        var fb = next[j] - dir * overlap;
                        if (OnSurface(a, next[i], fa)) next[i] = fa;
                        else if (OnSurface(b, next[j], fb)) next[j] = fb;
                    }
                    moved = true;
                }
            if (!moved) break;
        }
    }

    static bool OnSurface(NavAgent a, Vector3 from, Vector3 to)
    {
        var mesh = a.Mesh;
        return mesh == null || !Query(mesh).Raycast(from, to, out _);
    }

#pragma warning disable CA2255 // the engine library wires its own services into every host it creates
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        EngineHost.Started += host => registration = host.AddSystem(HostPhase.FrameUpdate, () => Step(GameTime.FrameDelta), 50);
        EngineHost.ShuttingDown += () =>
        {
            registration?.Dispose();
            registration = null;
            foreach (var a in Agents) a.slot = -1;
            Agents.Clear();
            Queries.Clear();
            NavMesh.Current = null;
        };
    }
}
