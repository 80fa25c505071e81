using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One camera's draw list: instance matrices grouped by (mesh, submesh, colour, texture and its repeat,
/// queue, sorting layer and order), so that each group is one instanced draw call. Groups are drawn by
/// sorting layer, then by order in the layer, lowest first, so a higher one draws over a lower one;
/// within the same sorting the opaque ones come first, then the see-through ones (colour alpha below 1)
/// over them, lowest queue first, and groups of the same queue in the order they were first made. The
/// lists are kept from frame to frame to avoid allocating.
/// </summary>
internal sealed class RenderBatches
{
    /// <summary>Queue of solid shapes.</summary>
    public const int OpaqueQueue = 0;

    /// <summary>Queue of see-through shapes (a colour's alpha below 1), drawn over the solid ones.</summary>
    public const int TranslucentQueue = 1;

    internal readonly record struct Key(Mesh Mesh, int Submesh, Color Color, Texture? Texture, Vector2 Repeat, int Queue, int SortingLayer = 0, int SortingOrder = 0);

    internal sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public long Sequence;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    readonly Dictionary<Key, Batch> batches = [];
    readonly List<KeyValuePair<Key, Batch>> ordered = [];
    long made;

    static readonly Comparison<KeyValuePair<Key, Batch>> DrawOrder = static (a, b) =>
    {
        int c = a.Key.SortingLayer.CompareTo(b.Key.SortingLayer);
        if (c == 0) c = a.Key.SortingOrder.CompareTo(b.Key.SortingOrder);
        if (c == 0) c = a.Key.Queue.CompareTo(b.Key.Queue);
        return c != 0 ? c : a.Value.Sequence.CompareTo(b.Value.Sequence);
    };

    /// <summary>The sorting layer and order of the instances added next (set by each thing before it adds its own).</summary>
    public (int Layer, int Order) Sorting { get; set; }

    /// <summary>Other things drawn as instances beside the mesh renderers (particles, trails, lines): each adds its own for the camera.</summary>
    internal static readonly List<Action<Camera, RenderBatches>> ExtraSources = [];

    /// <summary>The groups with at least one instance this frame, in drawing order.</summary>
    public IReadOnlyList<KeyValuePair<Key, Batch>> NonEmpty => InDrawOrder();

    /// <summary>The groups with instances this frame in drawing order (see the class).</summary>
    public List<KeyValuePair<Key, Batch>> InDrawOrder()
    {
        ordered.Clear();
        foreach (var kv in batches) if (kv.Value.Count > 0) ordered.Add(kv);
        ordered.Sort(DrawOrder);
        return ordered;
    }

    public int InstanceCount
    {
        get { int n = 0; foreach (var b in batches.Values) n += b.Count; return n; }
    }

    readonly List<Key> unused = [];

    /// <summary>Number of groups kept (used last frame or this one).</summary>
    public int GroupCount => batches.Count;

    /// <summary>
    /// Empties the groups for a new frame. Groups that stayed empty for a whole frame are dropped, so that
    /// colours that change every frame (a flash, a fade) do not pile up groups.
    /// </summary>
    public void Clear()
    {
        unused.Clear();
        foreach (var (key, b) in batches)
        {
            if (b.Count == 0) unused.Add(key);
            b.Count = 0;
        }
        foreach (var key in unused) batches.Remove(key);
    }

    /// <summary>Adds one instance: <paramref name="meshToWorld"/> in row-vector form (stored transposed, as the graphics library reads it).</summary>
    public void Add(Mesh mesh, int submesh, Color color, in Matrix4x4 meshToWorld) =>
        Add(mesh, submesh, color, null, Vector2.One, color.A < 1f ? TranslucentQueue : OpaqueQueue, meshToWorld);

    /// <summary>Adds one textured instance in a queue of its own choosing (see <see cref="OpaqueQueue"/>).</summary>
    public void Add(Mesh mesh, int submesh, Color color, Texture? texture, Vector2 repeat, int queue, in Matrix4x4 meshToWorld)
    {
        var key = new Key(mesh, submesh, color, texture, repeat, queue, Sorting.Layer, Sorting.Order);
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch { Sequence = made++ };
        batch.Add(Matrix4x4.Transpose(meshToWorld));
    }

    /// <summary>Fills the list with every visible renderer on the camera's layers.</summary>
    public void Collect(Camera camera)
    {
        Clear();
        int mask = camera.CullingMask;
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsVisible || (mask & (1 << r.Layer)) == 0) continue;
            var (mesh, meshToLocal) = r.Resolve();
            if (mesh == null || mesh.Vertices.Length == 0) continue;
            var m = meshToLocal * r.Transform.LocalToWorld;
            Sorting = (r.SortingLayerID, r.SortingOrder);
            var texture = r.Texture;
            var repeat = texture != null ? r.TextureRepeat : Vector2.One;
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                if (mesh.GetTriangles(s).Length == 0) continue;
                var color = r.GetColor(s);
                Add(mesh, s, color, texture, repeat, color.A < 1f ? TranslucentQueue : OpaqueQueue, m);
            }
        }
        Sorting = default;
        for (int i = 0; i < ExtraSources.Count; i++) ExtraSources[i](camera, this);
        Sorting = default;
    }
}
