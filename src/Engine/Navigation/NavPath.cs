using System.Numerics;

namespace Engine.Navigation;

/// <summary>How far a path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not near the surface, or there is no surface.</summary>
    Failed,
}

/// <summary>A path as its corners, start first and end last (world space, on the surface). Reused between queries.</summary>
public sealed class NavPath
{
    internal Vector3[] Buffer = new Vector3[64];

    /// <summary>Number of corners.</summary>
    public int Count { get; internal set; }

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Failed;

    /// <summary>The i-th corner.</summary>
    public Vector3 this[int i] => (uint)i < (uint)Count ? Buffer[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The corners (a view of the reused buffer, valid until the next query).</summary>
    public ReadOnlySpan<Vector3> Corners => Buffer.AsSpan(0, Count);

    /// <summary>Length of the path along its corners, in metres.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < Count; i++) l += Vector3.Distance(Buffer[i - 1], Buffer[i]);
            return l;
        }
    }

    internal void Clear() { Count = 0; Status = NavPathStatus.Failed; }

    internal void Add(Vector3 p)
    {
        if (Count == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
        Buffer[Count++] = p;
    }
}
