// The fountains' jobs are one set of types, reached by their plain names everywhere in the game.
global using CalculateCollisionResponse = Game.Jobs.CalculateCollisionResponse;
global using CalculateDrawMatricies = Game.Jobs.CalculateDrawMatricies;
global using FindSleepingObjects = Game.Jobs.FindSleepingObjects;
global using GravityJob = Game.Jobs.GravityJob;
global using IntegratePhysics = Game.Jobs.IntegratePhysics;
global using PrepareRaycastCommands = Game.Jobs.PrepareRaycastCommands;

using System.Numerics;
using Engine.Jobs;
using Engine.Physics;
using Engine.Scene;

namespace Game.Jobs;

// The six steps of a point-body fountain, one body per index. A body is a point with a velocity;
// a hit is known by its normal alone: a zero normal means the ray met nothing.

/// <summary>Gravity on moving bodies; a resting body is held still.</summary>
public struct GravityJob : IJobParallelFor
{
    /// <summary>Seconds of this frame.</summary>
    public float DeltaTime;
    /// <summary>Acceleration, units per second².</summary>
    public Vector3 Gravity;
    public Vector3[] Velocities;
    public int[] Sleeping;

    public readonly void Execute(int i)
    {
        if (Sleeping[i] < 1) Velocities[i] += Gravity * DeltaTime;
        else Velocities[i] = Vector3.Zero;
    }
}

/// <summary>
/// One ray per body along this frame's move, as long as the move. A ray that starts on or in a surface
/// does not see it, so each ray starts <see cref="SurfaceSkin"/> behind the body: one that came to lie
/// a hair above a floor still meets the floor instead of slipping under it.
/// </summary>
public struct PrepareRaycastCommands : IJobParallelFor
{
    /// <summary>Layer 2 is left out of the fountain's rays.</summary>
    public const int SceneMask = ~(1 << 2);

    /// <summary>How far behind a body its ray starts, and how far off a surface a body that hits is put (metres).</summary>
    public const float SurfaceSkin = 0.001f;

    public float DeltaTime;
    public RaycastCommand[] Raycasts;
    public Vector3[] Velocities;
    public Vector3[] Positions;
    /// <summary>The rays test every layer (the ragdoll test bed's fountain) instead of <see cref="SceneMask"/>.</summary>
    public bool EveryLayer;

    public readonly void Execute(int i)
    {
        var v = Velocities[i];
        float move = (v * DeltaTime).Length();
        // A body at rest casts nothing.
        var back = move > 0 ? v * (SurfaceSkin / v.Length()) : Vector3.Zero;
        Raycasts[i] = new RaycastCommand(Positions[i] - back, v, move > 0 ? move + SurfaceSkin : 0f, EveryLayer ? PhysicsLayers.AllLayers : SceneMask);
    }
}

/// <summary>Moves each body by its velocity, or onto what its ray hit (just outside it); a resting body counts its frames.</summary>
public struct IntegratePhysics : IJobParallelFor
{
    /// <summary>How far above the hit point a body is put when <see cref="RestAboveHit"/> is set.</summary>
    public const float HitLift = 0.1f;

    public float DeltaTime;
    public Vector3[] Velocities;
    public RaycastHit[] Hits;
    public int[] Sleeping;
    public Vector3[] Positions;
    /// <summary>A body whose ray hits is put <see cref="HitLift"/> above the hit point (the ragdoll test bed's fountain) instead of on it.</summary>
    public bool RestAboveHit;

    public readonly void Execute(int i)
    {
        if (Sleeping[i] > 0)
        {
            Sleeping[i]++;
            return;
        }
        ref readonly var hit = ref Hits[i];
        if (hit.Normal == Vector3.Zero) Positions[i] += Velocities[i] * DeltaTime;
        else Positions[i] = RestAboveHit ? hit.Point + new Vector3(0, HitLift, 0) : hit.Point + hit.Normal * PrepareRaycastCommands.SurfaceSkin;
    }
}

/// <summary>A hit bounces the body, damped by how far the surface leans from straight up, or stops a slow one.</summary>
public struct CalculateCollisionResponse : IJobParallelFor
{
    /// <summary>A body that meets the scene at this speed or less stops (units per second).</summary>
    public const float RestSpeed = 2f;

    public RaycastHit[] Hits;
    public Vector3[] Velocities;
    public int[] Sleeping;

    public readonly void Execute(int i)
    {
        var normal = Hits[i].Normal;
        if (normal == Vector3.Zero) return;
        var v = Velocities[i];
        if (v.Length() <= RestSpeed)
        {
            Velocities[i] = Vector3.Zero;
            Sleeping[i] += 1;
            return;
        }
        normal = MathX.SafeNormalize(normal);
        // A floor keeps half the speed, a wall three quarters, a ceiling all of it.
        Velocities[i] = Vector3.Reflect(v, normal) * MathX.Lerp(0.5f, 1f, MathX.Angle(normal, Vector3.UnitY) / 180f);
    }
}

/// <summary>Each body's draw matrix: its position, no rotation, half size.</summary>
public struct CalculateDrawMatricies : IJobParallelFor
{
    /// <summary>The drawn size of a body against its mesh.</summary>
    public const float Scale = 0.5f;

    public Vector3[] positions;
    /// <summary>Row-vector matrices (world = local × M).</summary>
    public Matrix4x4[] renderMatrices;

    public readonly void Execute(int i)
    {
        var p = positions[i];
        renderMatrices[i] = new Matrix4x4(
            Scale, 0, 0, 0,
            0, Scale, 0, 0,
            0, 0, Scale, 0,
            p.X, p.Y, p.Z, 1);
    }
}

/// <summary>Queues every body that has rested long enough to be thrown again.</summary>
public struct FindSleepingObjects : IJobParallelFor
{
    /// <summary>A body is thrown again once it has rested more frames than this.</summary>
    public const int RestFrames = 15;

    public ParallelQueue<int>.Writer SleepQueue;
    public int[] Sleeping;

    public readonly void Execute(int i)
    {
        if (Sleeping[i] > RestFrames) SleepQueue.Enqueue(i);
    }
}
