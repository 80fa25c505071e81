using Engine.Jobs;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The running host's physics: the Jitter2 world, the bodies made from components, and the step
/// with everything around it (forces, pose write-back, joint breaks, contacts and triggers).
/// Registrations are queued and carried out before the next step or query.
/// </summary>
internal sealed partial class PhysicsWorld
{
    public static PhysicsWorld? Current;

    public readonly World J;
    public readonly CollisionFilter Filter;
    readonly List<Collider> pendingColliders = [];
    readonly List<PhysicsBody> dirty = [];
    PhysicsBody[] moving = new PhysicsBody[256];
    int movingCount;
    readonly List<Rigidbody> forceQueue = [];
    readonly List<Rigidbody> kinematics = [];
    readonly List<Rigidbody> interpolated = [];
    readonly HashSet<long> ignored = [];
    public readonly List<Collider> LiveColliders = [];
    public readonly List<WheelCollider> Wheels = [];
    public readonly Dictionary<ulong, Collider> ShapeOwners = [];
    readonly ContactTracker contacts;

    /// <summary>The contact moments' tracker (tests measure its delivery).</summary>
    internal ContactTracker Contacts => contacts;
    readonly TriggerTracker triggers;
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public PhysicsWorld()
    {
        J = new World();
        Filter = new CollisionFilter(this);
        // The pair filter sits in the tree, where pairs are made: a rejected pair (two limbs of one
        // ragdoll, layers that never meet) never enters the pair set, so the narrow phase does not
        // walk past it every step and a walking army's re-filed limbs make no pairs with their own
        // body. Its answers only change through a shape rebuild (layers, groups, ignored pairs,
        // triggers all rebuild), which files the shapes afresh.
        J.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && Filter.Filter(a, b);
        J.BroadPhaseFilter = null;
        J.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        contacts = new ContactTracker(this);
        triggers = new TriggerTracker(this);
        ApplySettings();
        PhysicsLayers.Changed += OnLayersChanged;
        Behaviour.ContactListenerAttached += OnListenerAttached;
    }

    void OnListenerAttached(Behaviour b)
    {
        foreach (var c in b.Object.Components) if (c is Collider col && col.InWorld) contacts.RefreshListeners(col);
        if (b.Object.GetComponent<Rigidbody>()?.Body is { } body)
            foreach (var c in body.Colliders) contacts.RefreshListeners(c);
    }

    public void Dispose()
    {
        PhysicsLayers.Changed -= OnLayersChanged;
        Behaviour.ContactListenerAttached -= OnListenerAttached;
        J.Dispose();
    }

    public int MovingCount => movingCount;

    /// <summary>Fraction of a step left in the accumulator, for drawing between two steps.</summary>
    public static float InterpolationAlpha => GameTime.FixedDelta > 0 ? Math.Clamp((float)(GameTime.Accumulator / GameTime.FixedDelta), 0f, 1f) : 1f;

    bool OnMainThread => Environment.CurrentManagedThreadId == mainThread;

    void ApplySettings()
    {
        var g = (JVector)Physics.Gravity;
        if (J.Gravity != g) J.Gravity = g;
        if (J.SubstepCount != Physics.SubstepCount) J.SubstepCount = Physics.SubstepCount;
        if (J.SolverIterations != Physics.SolverIterations) J.SolverIterations = Physics.SolverIterations;
        var mode = Physics.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        if (J.SolveMode != mode) J.SolveMode = mode;
        if (J.AllowDeactivation != Physics.SleepingEnabled) J.AllowDeactivation = Physics.SleepingEnabled;
    }

    // ---- queued work ----

    /// <summary>Carries out queued registrations and shape rebuilds (main thread, outside the step).</summary>
    public void Sync()
    {
        if (pendingColliders.Count == 0 && dirty.Count == 0 && pendingJoints.Count == 0) return;
        if (!OnMainThread || JobSystem.WorldStepping) return;
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.PendingHome = false;
            if (c.InWorld && !c.IsDestroyed) Home(c);
        }
        pendingColliders.Clear();
        for (int i = 0; i < dirty.Count; i++)
        {
            var b = dirty[i];
            b.Queued = false;
            if (b.InWorld && b.Dirty) Rebuild(b);
        }
        dirty.Clear();
        // Joints connect once both their bodies are in the world; the others wait.
        int keep = 0;
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (j.IsDestroyed || j.Connected) { j.Pending = false; continue; }
            bool done;
            try { done = j.TryConnect(this); }
            catch (Exception ex)
            {
                // A joint Jitter2 refuses is dropped with one line, not retried every step.
                Log.Error(j.Name, $"{j.GetType().Name} could not connect: {ex.Message}");
                j.Disconnect();
                done = true;
            }
            if (!done) { j.Pending = true; pendingJoints[keep++] = j; }
        }
        pendingJoints.RemoveRange(keep, pendingJoints.Count - keep);
    }
}
