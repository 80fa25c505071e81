using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Jobs;

namespace Game;

/// <summary>
/// A fountain of small bodies without rigid bodies, thrown from this object toward
/// <see cref="spawnDirection"/>: gravity, movement, collision with the scene (one batched ray per
/// body) and rest are worked out by the chain of parallel jobs of <see cref="PointBodyChain"/>, and
/// every body is drawn with one instanced draw of <see cref="mesh"/>. Bodies that have come to rest
/// are thrown out again. The fountain is not capped: one draw holds any number of instances here.
/// </summary>
public sealed class SimpleJobifiedPhysics : Behaviour
{
    /// <summary>Scaled seconds between the start and the first throw.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>Number of bodies.</summary>
    public int objectCount = 1023;
    /// <summary>What every body is drawn with (a unit sphere when none is set).</summary>
    public Mesh? mesh;
    /// <summary>The bodies' colour.</summary>
    public Color material = Color.FromBytes(240, 200, 60);
    /// <summary>Marks where the bodies are thrown, seen from this object.</summary>
    public Transform? spawnDirection;

    /// <summary>The bodies and their chain; its arrays exist from the first throw until the fountain is disabled.</summary>
    public readonly PointBodyChain Bodies = new();

    IDisposable? drawer;
    bool stopped;

    protected override void OnFirstFrame() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        yield return new WaitForSeconds(StartDelay);
        // A fountain disabled before its first throw stays empty, as one disabled later does.
        if (stopped) yield break;
        Bodies.Create(objectCount);
        Bodies.RespawnAll(Transform.Position, Direction());
    }

    /// <summary>From the emitter toward the marker (up when there is none).</summary>
    Vector3 Direction()
    {
        var d = spawnDirection != null ? MathX.SafeNormalize(spawnDirection.Position - Transform.Position) : Vector3.Zero;
        return d == Vector3.Zero ? Vector3.UnitY : d;
    }

    protected override void OnFrame() => Bodies.Step(GameTime.Delta, Transform.Position, Direction());

    protected override void OnEnabled() => drawer = Draw3D.Register(Draw);

    protected override void OnDisabled()
    {
        stopped = true;
        if (Bodies.IsCreated) Bodies.Release();
        drawer?.Dispose();
        drawer = null;
    }

    void Draw(Camera camera)
    {
        if (Bodies.IsCreated) Draw3D.Mesh(mesh ?? PrimitiveMeshes.UnitSphere, material, Bodies.renderMatrices);
    }
}
