using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle: position and velocity (in the system's space; metres, metres per second), age and lifetime in seconds.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>Whether particles move with their emitter or stay where they were emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Positions are relative to the emitter: the cloud follows it.</summary>
    Local,
    /// <summary>Positions are in the world: particles stay behind when the emitter moves.</summary>
    World,
}

/// <summary>The directions particles leave in.</summary>
public enum ParticleShape
{
    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> degrees of the emitter's forward (+Z).</summary>
    Cone,
    /// <summary>Any direction.</summary>
    Sphere,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A particle's hit: where (world space), the surface normal, the collider and the particle's velocity (metres per second).</summary>
public readonly record struct ParticleCollision(Vector3 Point, Vector3 Normal, Engine.Physics.Collider? Collider, Vector3 Velocity);
