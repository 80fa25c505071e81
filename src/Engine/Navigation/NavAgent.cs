using System.Numerics;
using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along paths of the walkable surface: speed and acceleration in metres per second
/// (squared), stopping at <see cref="StoppingDistance"/> from the destination, and keeping out of
/// other agents' way (agents never overlap by their <see cref="Radius"/>).
/// </summary>
public sealed class NavAgent : Behaviour
{
    internal readonly NavPath path = new();
    internal int corner;
    internal Vector3 velocity;
    internal int slot = -1;

    /// <summary>The surface walked on; the level's surface when not set.</summary>
    public NavMesh? Surface { get; set; }

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the speed changes, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far from its destination (metres).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's body radius for keeping clear of other agents (metres).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Steer around other agents; when off, agents still never overlap.</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>Moves the object's transform; when off, the game moves it (by <see cref="Velocity"/>).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Holds the agent where it is without forgetting its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Current velocity, metres per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Where the agent was sent.</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath => path.Count > 0;

    /// <summary>Whether the current path reaches the destination.</summary>
    public NavPathStatus PathStatus => path.Status;

    /// <summary>The corners of the current path (start first).</summary>
    public ReadOnlySpan<Vector3> Corners => path.Corners;

    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 SteeringTarget => corner < path.Count ? path[corner] : Transform.Position;

    /// <summary>Distance left along the path to its end (metres); 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (path.Count == 0) return 0;
            var p = Transform.Position;
            float d = 0;
            for (int i = corner; i < path.Count; i++)
            {
                d += Flat(path[i] - p).Length();
                p = path[i];
            }
            return d;
        }
    }

    /// <summary>True once the agent stands within the stopping distance of its path's end.</summary>
    public bool Arrived => path.Count > 0 && RemainingDistance <= StoppingDistance + 1e-3f;

    internal NavMesh? Mesh => Surface ?? NavMesh.Current;

    /// <summary>Finds a path to <paramref name="target"/> and walks it; false when there is none (a partial path is walked).</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        var mesh = Mesh;
        corner = 1;
        if (mesh == null) { path.Clear(); return false; }
        return NavAgents.Query(mesh).FindPath(Transform.Position, target, path) != NavPathStatus.Failed;
    }

    /// <summary>Forgets the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        path.Clear();
        corner = 0;
    }

    /// <summary>Puts the agent at a point (moved onto the surface) without walking, and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh;
        if (mesh != null && mesh.FindNearest(position, 2f, out var p)) position = p;
        Transform.Position = position;
        velocity = Vector3.Zero;
        ResetPath();
        return mesh != null && mesh.IsOnSurface(position);
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    protected internal override void OnEnabled() => NavAgents.Add(this);

    protected internal override void OnDisabled()
    {
        NavAgents.Remove(this);
        velocity = Vector3.Zero;
    }
}
