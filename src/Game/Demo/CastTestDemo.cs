using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The "cast-test" scene: four emitters under a stack of slabs cast up through the multi-hit ray and
/// sphere schedulers and through the physics layer's own batches, and draw their hit chains; beside
/// each, the physics layer's single all-hits cast is drawn in grey, and every frame the two are
/// compared. The count of disagreeing casts is shown in the corner.
/// </summary>
public static class CastTestDemo
{
    public const string SceneName = "cast-test";

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static CastTestDriver Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 4f, -12f);
        cam.Transform.LookAt(new Vector3(0f, 4f, 0f));
        cam.AddComponent<Camera>().FieldOfView = 55;
        SoldierTemplate.Ground(30, Color.FromBytes(90, 150, 70));

        var slab = Color.FromBytes(150, 140, 130);
        Slab("Slab 1", 2f, 0, slab);
        // The rays pass the middle slab (layer 2); the spheres, on layers 0 and 2, meet it.
        Slab("Slab 2", 4.5f, 2, Color.FromBytes(120, 120, 170));
        Slab("Slab 3", 7f, 0, slab);

        var driver = new SceneObject("Cast Test").AddComponent<CastTestDriver>();
        driver.Tests.Add(Emitter<TestRaycastCommandMultihit>("Multi-hit Rays", -3f, t => { t.type = RaycastCommandType.MULTIHIT; t.nrays = 4; t.showFirstRay = true; }));
        driver.Tests.Add(Emitter<TestRaycastCommandMultihit>("Batched Rays", -1f, t => { t.type = RaycastCommandType.NATIVE_BAD; t.showFirstRay = true; }));
        driver.Tests.Add(Emitter<TestSpherecastCommandMultihit>("Multi-hit Spheres", 1f, t => { t.type = SpherecastCommandType.MULTIHIT; t.nrays = 3; t.radius = 0.3f; }));
        driver.Tests.Add(Emitter<TestSpherecastCommandMultihit>("Batched Spheres", 3f, t => { t.type = SpherecastCommandType.NATIVE_BAD; t.radius = 0.3f; }));
        return driver;
    }

    static void Slab(string name, float height, int layer, Color color) =>
        DemoScenery.SolidBox(name, new Vector3(0, height, 0), new Vector3(9f, 0.3f, 2f), Quaternion.Identity, color, layer);

    static T Emitter<T>(string name, float x, Action<T> setUp) where T : MultihitCastTest, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0.5f, 0);
        var t = o.AddComponent<T>();
        setUp(t);
        return t;
    }
}

/// <summary>
/// Compares each cast test's first cast, every frame after the tests cast, with the physics layer's
/// own all-hits cast along the same line: the same colliders in the same order at the same
/// distances (the multi-hit passes may read one gap further per hit). Shows the count of casts
/// that disagreed since the scene began.
/// </summary>
public sealed class CastTestDriver : Behaviour
{
    /// <summary>How far a distance may differ: the passes' gaps and the shape casts' rounding (metres).</summary>
    public const float DistanceTolerance = 1e-3f;

    public readonly List<MultihitCastTest> Tests = [];

    /// <summary>Casts compared so far.</summary>
    public int Compared { get; private set; }

    /// <summary>Casts whose hits differed from the physics layer's since the scene began.</summary>
    public int Disagreements { get; private set; }

    readonly RaycastHit[] reference = new RaycastHit[32];
    readonly List<(Vector3 From, Vector3 To)> referenceLines = [];
    IDisposable? drawer, overlay;
    string label = "";

    protected override void OnEnabled()
    {
        drawer = Draw3D.Register(Draw);
        if (EngineHost.IsRunning) overlay = EngineHost.Current.AddSystem(HostPhase.DrawOverlay, DrawCount);
    }

    protected override void OnDisabled()
    {
        drawer?.Dispose();
        overlay?.Dispose();
        drawer = overlay = null;
    }

    protected override void OnLateFrame()
    {
        referenceLines.Clear();
        int before = Disagreements;
        foreach (var t in Tests)
        {
            if (!Component.IsAlive(t) || t.nhits < 1 || t.nrays < 1 || t.results.Length < t.nhits) continue;
            int n = Reference(t);
            Compared++;
            if (!Agrees(t.results.AsSpan(0, t.nhits), reference.AsSpan(0, n))) Disagreements++;
            // Beside the test's own chain, shifted along the view's right.
            var side = new Vector3(0.15f, 0, 0);
            var from = t.Origin;
            for (int k = 0; k < n; k++)
            {
                referenceLines.Add((from + side, reference[k].Point + side));
                from = reference[k].Point;
            }
        }
        if (label.Length == 0 || Disagreements != before)
            label = string.Create(CultureInfo.InvariantCulture, $"disagreements: {Disagreements}");
    }

    int Reference(MultihitCastTest t)
    {
        var hits = reference.AsSpan(0, Math.Min(t.nhits, reference.Length));
        hits.Clear();
        return t switch
        {
            TestSpherecastCommandMultihit s => Physics.SphereCastAll(t.Origin, s.radius, t.Direction, hits, t.distance, s.layerMask),
            _ => Physics.RaycastAll(t.Origin, t.Direction, hits, t.distance, PrepareRaycastCommands.SceneMask),
        };
    }

    /// <summary>The same colliders, in order, at the same distances give or take the passes' gaps; no hit where there is none.</summary>
    public static bool Agrees(ReadOnlySpan<RaycastHit> test, ReadOnlySpan<RaycastHit> reference)
    {
        for (int k = 0; k < test.Length; k++)
        {
            var expected = k < reference.Length ? reference[k].Collider : null;
            if (test[k].Collider != expected) return false;
            if (expected == null) return true;
            if (MathF.Abs(test[k].Distance - reference[k].Distance) > DistanceTolerance + k * MultihitCastTest.MinStep) return false;
        }
        return true;
    }

    void Draw(Camera camera)
    {
        var grey = Color.FromBytes(200, 200, 200);
        foreach (var (from, to) in referenceLines) Draw3D.Line(from, to, grey);
    }

    void DrawCount() => Overlay.DrawText(label, new Vector2(24, 24), 32, Disagreements == 0 ? Color.White : Color.Red);
}
