using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The physics world's settings and queries. Casts report the nearest hit or all hits nearest
/// first into the caller's buffer; they skip triggers unless asked. A cast that starts inside a
/// collider does not report that collider, and a cast of zero length reports nothing (the
/// multi-hit casts restart just past each hit and rely on both). Queries run on the main thread
/// or in jobs between steps, never during one.
/// </summary>
public static partial class Physics
{
    /// <summary>Gravity in m/s² (world space).</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Earth gravity, m/s² down.</summary>
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>Jitter2 substeps per physics step: one engine constant (2: the servo ragdolls need it at 0.02 s).</summary>
    public static int SubstepCount { get => substeps; set => substeps = Math.Clamp(value, 1, 16); }
    static int substeps = DefaultSubsteps;

    /// <summary>The substep count a host starts with.</summary>
    public const int DefaultSubsteps = 2;

    /// <summary>Jitter2's solver and relaxation iterations per substep.</summary>
    public static (int Solver, int Relaxation) SolverIterations { get; set; } = (6, 4);

    /// <summary>The deterministic solver: the same run gives the same result on any thread count (about 1.5x the cost).</summary>
    public static bool Deterministic { get; set; }

    /// <summary>Whether the step uses the shared worker pool (see <see cref="Jobs.JobSystem.ThreadCount"/>).</summary>
    public static bool MultiThreaded { get; set; } = true;

    /// <summary>Whether resting bodies fall asleep (off: soldiers in a battle stay awake).</summary>
    public static bool SleepingEnabled { get; set; }

    /// <summary>
    /// Extra passes of the shape tree's update after a step whose pair set has grown past
    /// <see cref="PairsPerContactBeforePruning"/> pairs a contact (0-16). Jitter2 drops the shape
    /// pairs whose boxes have parted a slice of its pair set at a time, once a step, and its narrow
    /// phase walks every pair it keeps; an army on the move files its limbs afresh so often that
    /// parted pairs pile up many times over those that touch. Each pass drops another slice; a
    /// world that holds still never needs them.
    /// </summary>
    public static int PairPruningPasses { get => pruningPasses; set => pruningPasses = Math.Clamp(value, 0, 16); }
    static int pruningPasses = DefaultPairPruningPasses;

    /// <summary>The extra passes a host starts with (measured best for a battle of 500 soldiers).</summary>
    public const int DefaultPairPruningPasses = 4;

    /// <summary>Pairs kept per contact (with at least 256 contacts counted) beyond which the extra passes run.</summary>
    public const int PairsPerContactBeforePruning = 8;

    /// <summary>Whether queries report triggers when they say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers { get; set; }

    internal static void ResetSettings()
    {
        Gravity = DefaultGravity;
        substeps = DefaultSubsteps;
        SolverIterations = (6, 4);
        Deterministic = false;
        MultiThreaded = true;
        SleepingEnabled = false;
        pruningPasses = DefaultPairPruningPasses;
        QueriesHitTriggers = false;
        nextGroup = 0;
    }

    static int nextGroup;

    /// <summary>A fresh collision group id for one ragdoll (see <see cref="Rigidbody.CollisionGroup"/>).</summary>
    public static int NewCollisionGroup() => Interlocked.Increment(ref nextGroup);

    /// <summary>Stops (true) or restores (false) collisions between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        PhysicsWorld.Current?.SetIgnored(a, b, ignore);
    }

    /// <summary>True when collisions between the two colliders are being ignored.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.Current?.IsIgnored(a, b) ?? false;

    /// <summary>
    /// Pushes every rigidbody with a collider within <paramref name="radius"/> of an explosion
    /// (see <see cref="Rigidbody.AddExplosionForce"/>); returns how many bodies were pushed. Main thread.
    /// </summary>
    public static int AddExplosionForce(Vector3 position, float radius, float force, float upwardsModifier = 0f,
        int layerMask = PhysicsLayers.AllLayers, ForceMode mode = ForceMode.Force)
    {
        var buffer = explosionBuffer;
        int n = OverlapSphere(position, radius, buffer, layerMask, QueryTriggerInteraction.Ignore);
        int pushed = 0;
        explosionBodies.Clear();
        for (int i = 0; i < n; i++)
        {
            var rb = buffer[i].AttachedRigidbody;
            if (rb == null || explosionBodies.Contains(rb)) continue;
            explosionBodies.Add(rb);
            rb.AddExplosionForce(force, position, radius, upwardsModifier, mode);
            pushed++;
        }
        Array.Clear(buffer, 0, n);
        explosionBodies.Clear();
        return pushed;
    }

    static readonly Collider[] explosionBuffer = new Collider[256];
    static readonly HashSet<Rigidbody> explosionBodies = new(ReferenceEqualityComparer.Instance);
}
