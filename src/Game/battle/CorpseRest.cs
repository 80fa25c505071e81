using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// Lays a corpse to rest: once every body of a fallen unit (its limbs and the gear it dropped, all
/// on the dead layer) has lain still for a while, they stop moving with the physics and stay where
/// they lie, as part of the field. A battle's dead stay until it ends and pass through the living,
/// so a corpse at rest only ever met the ground and the scenery; left loose, each one costs the
/// solver its joints and its contacts every step for nothing. The colliders stay, so the look-ahead
/// casts and missiles still meet the corpse; a blast no longer stirs it.
/// </summary>
public sealed class CorpseRest : Behaviour
{
    /// <summary>Seconds of game time between two looks at the bodies.</summary>
    public const float CheckSeconds = 0.25f;

    /// <summary>Looks in a row at which every body must be still before the corpse is laid to rest.</summary>
    public const int StillChecks = 3;

    /// <summary>Fastest a body may move and still count as lying still (metres a second).</summary>
    public const float StillSpeed = 0.2f;

    /// <summary>Fastest a body may turn and still count as lying still (radians a second).</summary>
    public const float StillTurn = 1f;

    /// <summary>The turning drag a fallen body gets at least (as <see cref="Rigidbody.AngularDrag"/>).</summary>
    public const float TurnDrag = 3f;

    readonly List<Rigidbody> bodies = [];

    /// <summary>Whether the corpse has been laid to rest.</summary>
    public bool AtRest { get; private set; }

    /// <summary>The bodies that are laid to rest together: the unit's own and its parts', those on the dead layer.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Starts watching the corpse of a unit whose object is <paramref name="corpse"/> (once; a second call keeps the first).</summary>
    public static CorpseRest Begin(SceneObject corpse) => corpse.GetComponent<CorpseRest>() ?? corpse.AddComponent<CorpseRest>();

    float waited;
    int still;

    protected override void OnCreated() => Collect();

    // Looked at on the physics step, before the world steps: laid to rest there, the corpse's
    // colliders are held by the world again before the step, and no frame sees them gone.
    protected override void OnPhysicsStep()
    {
        waited += GameTime.FixedDelta;
        if (waited < CheckSeconds) return;
        waited -= CheckSeconds;
        still = AllStill() ? still + 1 : 0;
        if (still >= StillChecks) LayToRest();
    }

    void Collect()
    {
        bodies.Clear();
        foreach (var rb in Object.GetComponentsInChildren<Rigidbody>(true)) Keep(rb);
        if (GetComponent<RagdollParts>() is { } parts)
            foreach (var p in parts.parts)
                if (SceneObject.IsAlive(p))
                    foreach (var rb in p.GetComponentsInChildren<Rigidbody>(true)) Keep(rb);
    }

    void Keep(Rigidbody rb)
    {
        // Bodies that moved by script before (a machine's base) are not the physics' to stop.
        if (rb.IsKinematic || !rb.IsActiveAndEnabled || rb.Object.Layer != Layers.DeadCharacterLayer || bodies.Contains(rb)) return;
        bodies.Add(rb);
        // Limbs hang free from the dead: an arm lying on the ground would go on turning about its
        // own length for many seconds. The air is thicker for the fallen, so they settle.
        if (rb.AngularDrag < TurnDrag) rb.AngularDrag = TurnDrag;
        // Every joint goes limp; what the drives still held (an elbow bent round a sword, the
        // head and feet) would keep a limb pressed to the ground working against it.
        foreach (var j in rb.Object.GetComponents<ConfigurableJoint>()) j.SetAngularDrives(Limp);
    }

    /// <summary>The drive a fallen body's joints are left with: no pull to any pose, a little damping.</summary>
    public static readonly JointDrive Limp = new(0f, 1f);

    bool AllStill()
    {
        foreach (var rb in bodies)
        {
            if (rb.IsDestroyed || !rb.IsActiveAndEnabled) continue;
            if (rb.Velocity.LengthSquared() > StillSpeed * StillSpeed) return false;
            if (rb.AngularVelocity.LengthSquared() > StillTurn * StillTurn) return false;
        }
        return true;
    }

    // The joints first, so that none waits for its bodies to come back; then the bodies, whose
    // colliders stay where they lie, held by the world like the scenery's.
    void LayToRest()
    {
        AtRest = true;
        foreach (var rb in bodies)
        {
            if (rb.IsDestroyed) continue;
            foreach (var j in rb.Object.GetComponents<Joint>()) j.Enabled = false;
        }
        foreach (var rb in bodies)
            if (!rb.IsDestroyed) rb.Enabled = false;
        Enabled = false;
    }
}
