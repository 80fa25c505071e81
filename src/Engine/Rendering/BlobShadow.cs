using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, so that a body reads against the ground it stands
/// on. It is drawn flat at <see cref="GroundHeight"/> below the object's position, smaller and
/// fainter the higher the object is, all shadows in one instanced draw over the ground's colours.
/// </summary>
public sealed class BlobShadow : Component
{
    internal static readonly List<BlobShadow> All = [];
    int slot = -1;

    /// <summary>Radius on the ground, metres, for an object standing on it.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Drawn only while true (and the object is active).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Height of the ground the shadows lie on (world Y, metres).</summary>
    public static float GroundHeight { get; set; }

    /// <summary>Height above the ground (metres) at which a shadow has shrunk to nothing.</summary>
    public const float FadeHeight = 8f;

    /// <summary>The shadow's darkness where it is darkest (its picture fades it out to the rim).</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.5f);

    /// <summary>The soft round picture of a shadow; without it the disc is drawn plain.</summary>
    public const string TexturePath = "Textures/BlobShadow";

    /// <summary>Queue of the shadows: over the ground and what lies see-through on it.</summary>
    internal const int Queue = RenderBatches.TranslucentQueue + 1;

    /// <summary>Lifted this far over the ground, so that the ground does not hide it.</summary>
    const float Lift = 0.03f;

    internal override void OnAttached()
    {
        slot = All.Count;
        All.Add(this);
    }

    internal override void OnRemoved()
    {
        int i = slot;
        if (i < 0 || i >= All.Count || All[i] != this) return;
        var last = All[^1];
        All[i] = last;
        last.slot = i;
        All.RemoveAt(All.Count - 1);
        slot = -1;
    }

    internal override Component CloneForCopy()
    {
        var copy = (BlobShadow)base.CloneForCopy();
        copy.slot = -1;
        return copy;
    }

    /// <summary>
    /// The shadow's size on the ground for an object at <paramref name="height"/> metres over it: the
    /// full radius on the ground, none from <see cref="FadeHeight"/> up (and none below the ground).
    /// </summary>
    public static float RadiusAt(float radius, float height)
    {
        if (!(height > -0.5f) || !float.IsFinite(radius) || radius <= 0) return 0f;
        float k = 1f - Math.Clamp(height, 0f, FadeHeight) / FadeHeight;
        return radius * k;
    }

    static Texture? texture;
    static bool textureLooked;

    static void AddInstances(Camera camera, RenderBatches batches)
    {
        if (All.Count == 0) return;
        if (!textureLooked)
        {
            textureLooked = true;
            texture = Textures.Load(TexturePath);
        }
        var disc = PrimitiveMeshes.UnitDisc;
        int mask = camera.CullingMask;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (!s.Enabled || s.IsDestroyed || !s.Object.ActiveInHierarchy || (mask & (1 << s.Object.Layer)) == 0) continue;
            var p = s.Transform.Position;
            float r = RadiusAt(s.Radius, p.Y - GroundHeight);
            if (r < 0.02f) continue;
            var m = Matrix4x4.CreateScale(2 * r, 1, 2 * r) * Matrix4x4.CreateTranslation(p.X, GroundHeight + Lift, p.Z);
            batches.Add(disc, 0, Shade, texture, Vector2.One, Queue, m);
        }
    }

#pragma warning disable CA2255 // the engine library wires its own services into every host it creates
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        RenderBatches.ExtraSources.Add(AddInstances);
        EngineHost.ShuttingDown += () =>
        {
            foreach (var s in All) s.slot = -1;
            All.Clear();
            texture = null;
            textureLooked = false;
            GroundHeight = 0;
        };
    }
}
