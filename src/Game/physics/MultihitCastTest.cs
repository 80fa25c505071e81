using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// What the two multi-hit cast test behaviours share: their settings, one random colour per hit
/// slot, rebuilding when a setting changes, and the drawn chain of the first command's hits (from
/// the object to each hit in turn, slot j in colour j, up to the first empty slot).
/// </summary>
public abstract class MultihitCastTest : Behaviour
{
    /// <summary>The gap the multi-hit casts leave behind each hit (metres).</summary>
    public const float MinStep = 0.0001f;

    /// <summary>Cast length (metres).</summary>
    public float distance = 10f;
    /// <summary>Hits wanted per cast.</summary>
    public int nhits = 10;
    /// <summary>Number of casts.</summary>
    public int nrays = 1;
    /// <summary>Commands per job batch.</summary>
    public int jobBatchSize = 32;
    /// <summary>Draw the first cast (the ray test only; the sphere test always draws its hits).</summary>
    public bool showFirstRay;
    /// <summary>One colour per hit slot.</summary>
    public Color[] colors = [];

    /// <summary>The casts' hits, <see cref="nhits"/> per cast; the first cast's are drawn.</summary>
    public RaycastHit[] results = [];

    protected int oldType, oldNhits, oldRays;
    readonly List<Vector3> chain = [];
    Vector3 firstRayEnd;
    bool drawFirstRay, warned;
    IDisposable? drawer;

    /// <summary>The scheduler in use, as its enumeration's number.</summary>
    protected abstract int TypeValue { get; }

    /// <summary>The points of the drawn chain: the object's position, then each hit in turn.</summary>
    public IReadOnlyList<Vector3> FirstCastChain => chain;

    /// <summary>Where the casts start and which way they go: this object's position and up direction.</summary>
    public Vector3 Origin => Transform.Position;
    public Vector3 Direction => Transform.Up;

    protected override void OnCreated()
    {
        oldNhits = nhits;
        oldRays = nrays;
        Initialize();
    }

    protected override void OnEnabled() => drawer = Draw3D.Register(Draw);

    protected override void OnDisabled()
    {
        drawer?.Dispose();
        drawer = null;
    }

    /// <summary>Makes the colours (and the arrays the variant keeps between frames) for the current settings.</summary>
    public virtual void Initialize()
    {
        colors = new Color[Math.Max(0, nhits)];
        for (int j = 0; j < colors.Length; j++) colors[j] = new Color(GameRandom.Value, GameRandom.Value, GameRandom.Value, 1f);
    }

    protected override void OnFrame()
    {
        if (nhits != oldNhits || nrays != oldRays || TypeValue != oldType)
        {
            oldNhits = nhits;
            oldRays = nrays;
            oldType = TypeValue;
            Initialize();
        }
        chain.Clear();
        drawFirstRay = false;
        if (nhits < 1 || nrays < 1)
        {
            // The multi-hit scheduler refuses such a batch; casting it every frame would only repeat the refusal.
            if (!warned) Log.Warning(Name, $"{GetType().Name} casts nothing with {nhits} hits and {nrays} casts");
            warned = true;
            return;
        }
        warned = false;
        Cast();
        if (ShowsChain) TraceChain();
    }

    /// <summary>Casts this frame's batch into <see cref="results"/> and waits for it.</summary>
    protected abstract void Cast();

    /// <summary>Whether the first cast's hit chain is drawn.</summary>
    protected abstract bool ShowsChain { get; }

    /// <summary>Draws the first cast itself, in red, up to <paramref name="end"/>.</summary>
    protected void ShowFirstRay(Vector3 end)
    {
        firstRayEnd = end;
        drawFirstRay = true;
    }

    void TraceChain()
    {
        chain.Add(Origin);
        for (int j = 0; j < nhits && j < results.Length; j++)
        {
            if (results[j].Collider == null) break;
            chain.Add(results[j].Point);
        }
    }

    void Draw(Camera camera)
    {
        if (drawFirstRay) Draw3D.Line(Origin, firstRayEnd, Color.Red);
        for (int j = 1; j < chain.Count; j++) Draw3D.Line(chain[j - 1], chain[j], j - 1 < colors.Length ? colors[j - 1] : Color.White);
    }
}
