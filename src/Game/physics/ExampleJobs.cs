using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Jobs;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Jobs;

namespace Game;

/// <summary>
/// The manager of the job test bed: once per frame it gathers every registered <see cref="Example"/>
/// figure into a flat record, steps all records with <see cref="RigidBodyJob"/> on the worker threads
/// and hands each back at the end of the frame. Beside the figures it runs a fountain of point bodies
/// thrown straight up from this object, with the chain of <see cref="PointBodyChain"/>: its rays test
/// every layer and a body that hits rests a little above the hit point.
/// </summary>
public sealed class ExampleJobs : Behaviour
{
    /// <summary>Scaled seconds between the start and the first throw.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>Number of point bodies (read when the manager is created).</summary>
    public int objectCount = 100;
    /// <summary>What every point body is drawn with (a unit sphere when none is set).</summary>
    public Mesh? mesh;
    /// <summary>The point bodies' colour.</summary>
    public Color material = Color.FromBytes(90, 200, 240);

    /// <summary>The point bodies and their chain.</summary>
    public readonly PointBodyChain Bodies = new() { EveryLayer = true, RestAboveHit = true };

    PhysicsCharacter[] characters = new PhysicsCharacter[100];
    int characterCount;
    JobHandle rigidBodyJobHandle;
    bool scheduled, thrown;
    readonly List<Example> actors = [];
    // The figures of this frame's records, in record order.
    readonly List<Example> gathered = [];
    IDisposable? drawer;

    static ExampleJobs? _instance;

    static ExampleJobs() => EngineHost.ShuttingDown += () => _instance = null;

    /// <summary>The single manager; made on a new object named "jobs" when there is none.</summary>
    public static ExampleJobs Instance
    {
        get
        {
            if (Component.IsAlive(_instance)) return _instance!;
            _instance = new SceneObject("jobs").AddComponent<ExampleJobs>();
            return _instance;
        }
    }

    /// <summary>The registered figures, in registration order.</summary>
    public IReadOnlyList<Example> Actors => actors;

    /// <summary>Registers a figure; it is stepped from the next frame on.</summary>
    public void Add(Example example) => actors.Add(example);

    protected override void OnCreated()
    {
        _instance = this;
        Bodies.Create(objectCount);
    }

    protected override void OnFirstFrame() => StartRoutine(ThrowFirst());

    IEnumerator ThrowFirst()
    {
        yield return new WaitForSeconds(StartDelay);
        Bodies.RespawnAll(Transform.Position, Vector3.UnitY);
        thrown = true;
    }

    protected override void OnEnabled() => drawer = Draw3D.Register(Draw);

    protected override void OnDisabled()
    {
        drawer?.Dispose();
        drawer = null;
    }

    protected override void OnFrame()
    {
        ScheduleCharacters();
        // The bodies wait at the emitter, unstepped, until they are first thrown.
        if (thrown) Bodies.Step(GameTime.Delta, Transform.Position, Vector3.UnitY);
    }

    protected override void OnLateFrame() => ApplyCharacters();

    protected override void OnDestroyed()
    {
        if (scheduled) rigidBodyJobHandle.Complete();
        scheduled = false;
        Bodies.Release();
        actors.Clear();
        gathered.Clear();
        if (_instance == this) _instance = null;
    }

    /// <summary>Gathers every living figure's record, in order, and schedules their step.</summary>
    public void ScheduleCharacters()
    {
        // A figure destroyed with its scene leaves the list instead of being read.
        actors.RemoveAll(static a => !Component.IsAlive(a));
        gathered.Clear();
        characterCount = 0;
        if (characters.Length < actors.Count) Array.Resize(ref characters, Math.Max(actors.Count, characters.Length * 2));
        foreach (var a in actors)
        {
            characters[characterCount++] = a.GetJobData();
            gathered.Add(a);
        }
        rigidBodyJobHandle = JobSystem.Schedule(new RigidBodyJob { characters = characters, deltaTime = GameTime.Delta }, characterCount, 32);
        scheduled = true;
    }

    /// <summary>Waits for the step and hands record i back to figure i.</summary>
    public void ApplyCharacters()
    {
        if (!scheduled) return;
        scheduled = false;
        rigidBodyJobHandle.Complete();
        for (int i = 0; i < characterCount; i++)
            if (Component.IsAlive(gathered[i])) gathered[i].ApplyJobResult(characters[i]);
    }

    void Draw(Camera camera)
    {
        if (thrown && Bodies.IsCreated) Draw3D.Mesh(mesh ?? PrimitiveMeshes.UnitSphere, material, Bodies.renderMatrices);
    }
}
