using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU: emitted at a rate and in bursts, each with a lifetime, start speed,
/// size and colour, falling with gravity, changing colour and size over their life, in the emitter's
/// space or the world's, never more than <see cref="MaxParticles"/>. Runs on scaled time unless told.
/// Sizes and distances in metres, times in seconds.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISortedRenderer
{
    /// <summary>Gravity at a scale of 1, metres per second squared.</summary>
    public static readonly Vector3 EarthGravity = new(0, -9.81f, 0);

    Particle[] particles = [];
    int count;
    float time;
    float emitDebt;
    bool playing, emitting;
    internal int slot = -1;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts a new cycle after each one; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnEnabled { get; set; } = true;

    /// <summary>Runs on real time, so that it moves while the game is paused (interface effects).</summary>
    public bool UseUnscaledTime { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Speed a particle leaves at, metres per second.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Size (diameter) a particle starts with, metres.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="EarthGravity"/>; 0 for none.</summary>
    public float GravityScale { get; set; }

    public ParticleSpace Space { get; set; } = ParticleSpace.Local;

    /// <summary>Particles alive at most at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle, by time.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start within this distance of the emitter, metres.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Colour over each particle's life (multiplies the start colour); none keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Size over each particle's life (multiplies the start size); none keeps the start size.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>A velocity every particle moves with on top of its own through its life, metres per second; zero for none.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>The space <see cref="VelocityOverLifetime"/> is given in.</summary>
    public ParticleSpace VelocityOverLifetimeSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Physics layers the particles hit (none unless set); a hit is reported through <see cref="Collided"/>.</summary>
    public int CollisionMask { get; set; }

    /// <summary>A particle that hits something dies there; otherwise it bounces off.</summary>
    public bool KillOnCollision { get; set; } = true;

    /// <summary>Share of the speed kept by a bouncing particle, 0..1.</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>Raised (on the main thread, during the frame's step) for each particle that hits a collider on <see cref="CollisionMask"/>.</summary>
    public event Action<ParticleSystem, ParticleCollision>? Collided;

    /// <summary>The mesh each particle is drawn with (a 1 m cube unless set).</summary>
    public Mesh? ParticleMesh { get; set; }

    /// <inheritdoc/>
    public int SortingLayerID { get; set; }

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>True from <see cref="Play"/> until it stopped and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while it emits.</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>True while it plays or has particles left (an effect can be recycled once false).</summary>
    public bool HasLife => playing || count > 0;

    /// <summary>The live particles (a view, valid until the next step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning of a cycle.</summary>
    public void Play()
    {
        if (!playing) { time = 0; emitDebt = 0; }
        playing = emitting = true;
    }

    /// <summary>Stops emitting; the particles live out their lives, or vanish when <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (as many as fit under the maximum).</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        int max = Math.Max(0, MaxParticles);
        n = Math.Min(n, max - count);
        if (n <= 0) return;
        if (particles.Length < count + n) Array.Resize(ref particles, Math.Min(max, Math.Max(16, Math.Max(count + n, particles.Length * 2))));
        var toWorld = Object.Transform.LocalToWorld;
        var rotation = Object.Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var dir = Direction();
            var offset = ShapeRadius > 0 ? GameRandom.InsideUnitSphere * ShapeRadius : Vector3.Zero;
            var velocity = dir * StartSpeed.Pick();
            ref var p = ref particles[count++];
            if (Space == ParticleSpace.World)
            {
                p.Position = Vector3.Transform(offset, toWorld);
                p.Velocity = Vector3.Transform(velocity, rotation);
            }
            else
            {
                p.Position = offset;
                p.Velocity = velocity;
            }
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick());
            p.StartSize = MathF.Max(0, StartSize.Pick());
            p.StartColor = StartColor;
        }
    }

    Vector3 Direction()
    {
        if (Shape == ParticleShape.Sphere) return GameRandom.OnUnitSphere;
        // A direction inside the cone around +Z, spread evenly over the cap.
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float z = 1 - GameRandom.Value * (1 - cosMax);
        float a = GameRandom.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Fast-forwards by <paramref name="seconds"/> (from the start when <paramref name="restart"/>), in steps of at most 1/30 s.</summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart) { Clear(); playing = false; }
        if (!playing) Play();
        const float Step = 1f / 30f;
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(Step, seconds);
            Advance(dt);
            seconds -= dt;
        }
    }

    /// <summary>The size and colour a particle is drawn with now.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        float t = p.Progress;
        float size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        var color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
        return (size, color);
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages, moves and removes particles, then emits.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        var g = EarthGravity * GravityScale;
        if (Space == ParticleSpace.Local && GravityScale != 0)
            g = Vector3.Transform(g, Quaternion.Conjugate(Object.Transform.Rotation));
        var drift = VelocityOverLifetime;
        if (drift != Vector3.Zero && VelocityOverLifetimeSpace != Space)
            drift = Vector3.Transform(drift, Space == ParticleSpace.Local ? Quaternion.Conjugate(Object.Transform.Rotation) : Object.Transform.Rotation);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            var before = p.Position;
            p.Position += (p.Velocity + drift) * dt;
            if (CollisionMask != 0 && Collide(ref p, before))
            {
                particles[i] = particles[--count];
                i--;
            }
        }
        if (emitting) EmitFor(dt);
        if (!emitting && count == 0) playing = false;
    }

    /// <summary>Checks the particle's move against the physics layers; true when it hit and dies.</summary>
    bool Collide(ref Particle p, Vector3 before)
    {
        var local = Space == ParticleSpace.Local;
        var m = local ? Object.Transform.LocalToWorld : Matrix4x4.Identity;
        var from = local ? Vector3.Transform(before, m) : before;
        var to = local ? Vector3.Transform(p.Position, m) : p.Position;
        if (from == to || !Physics.Physics.Linecast(from, to, out var hit, CollisionMask, QueryTriggerInteraction.Ignore)) return false;
        var worldVelocity = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
        Collided?.Invoke(this, new ParticleCollision(hit.Point, hit.Normal, hit.Collider, worldVelocity));
        if (KillOnCollision) return true;
        // Bounce off the surface, from just in front of it.
        var reflected = Vector3.Reflect(worldVelocity, hit.Normal) * Math.Clamp(Bounce, 0f, 1f);
        var at = hit.Point + hit.Normal * 1e-3f;
        if (local && Matrix4x4.Invert(m, out var inv)) { p.Position = Vector3.Transform(at, inv); p.Velocity = Vector3.TransformNormal(reflected, inv); }
        else { p.Position = at; p.Velocity = reflected; }
        return false;
    }

    void EmitFor(float dt)
    {
        float before = time;
        time += dt;
        emitDebt += MathF.Max(0, RateOverTime) * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
        foreach (var b in Bursts)
            if (b.Time >= before && b.Time < time && b.Time < Duration) Emit(b.Count);
        if (time >= Duration)
        {
            if (Looping)
            {
                time -= Duration;
                foreach (var b in Bursts)
                    if (b.Time < time) Emit(b.Count);
            }
            else { time = Duration; emitting = false; }
        }
    }

    /// <summary>Adds the particles to the draw list of a camera.</summary>
    internal void AddInstances(RenderBatches batches)
    {
        if (count == 0) return;
        var mesh = ParticleMesh ?? PrimitiveMeshes.UnitBox;
        var toWorld = Space == ParticleSpace.Local ? Object.Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, color) = Look(p);
            if (size <= 0 || color.A <= 0) continue;
            var pos = Vector3.Transform(p.Position, toWorld);
            // Colours in steps of 1/16, so that a cloud fading over its life draws in a few instanced calls.
            batches.Add(mesh, 0, Quantise(color), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos));
        }
    }

    internal static Color Quantise(Color c) =>
        new(MathF.Round(c.R * 16) / 16, MathF.Round(c.G * 16) / 16, MathF.Round(c.B * 16) / 16, MathF.Round(c.A * 16) / 16);

    internal override Component CloneForCopy()
    {
        var copy = (ParticleSystem)base.CloneForCopy();
        copy.particles = [];
        copy.count = 0;
        copy.playing = copy.emitting = false;
        copy.slot = -1;
        return copy;
    }

    protected internal override void OnEnabled()
    {
        ParticleSystems.Add(this);
        if (PlayOnEnabled) Play();
    }

    protected internal override void OnDisabled()
    {
        ParticleSystems.Remove(this);
        Stop(clear: true);
    }
}
