using Engine.Scene;

namespace Game;

/// <summary>
/// The balanced-ragdoll animator of a soldier. For now it carries what the batch manager's ground
/// casts read and write; the balancing itself comes with the ragdoll work.
/// </summary>
public class RagdollAnim : BatchBehaviour
{
    /// <summary>The point whose world position is the ground cast's origin.</summary>
    public Transform? forward;

    /// <summary>Length of the ground cast, metres.</summary>
    public float torsoToGroundLength;

    /// <summary>Length of the ground cast while the handler attacks, metres; used only when above 0.</summary>
    public float torsoToGroundCombat;

    /// <summary>The handler of the unit.</summary>
    public ActorHandler? handler;

    /// <summary>Layer mask of the ground layers.</summary>
    public int justGround;

    /// <summary>Seconds of stun left; a stunned animator counts as not grounded.</summary>
    public float stunTime;

    /// <summary>Written each physics step by the ground cast.</summary>
    public bool grounded;

    public bool Falling;

    /// <summary>A riding animator's ground flags are left alone.</summary>
    public bool isRiding;

    /// <summary>The head node.</summary>
    public Transform? head;

    /// <summary>Walking and turning direction.</summary>
    public System.Numerics.Vector3 orientation;

    public bool walking, WalkF, WalkB;
    public float TouchForce, LegStepScale;

    /// <summary>Sets the direction and starts turning.</summary>
    public void StartTurn(System.Numerics.Vector3 direction)
    {
        orientation = direction;
        NotBuilt.Once("RagdollAnim.StartTurn (ragdoll turning)");
    }

    public void StopTurn() => NotBuilt.Once("RagdollAnim.StopTurn (ragdoll turning)");

    public void UpdateBody() => NotBuilt.Once("RagdollAnim.UpdateBody (ragdoll body set-up)");

    public void OnDied() => NotBuilt.Once("RagdollAnim.OnDied (ragdoll death)");

    public void OnAlived() => NotBuilt.Once("RagdollAnim.OnAlived (ragdoll revival)");

    protected override void OnEnabled() => RegisterBatch<RagdollAnim>();

    protected override void OnDisabled() => UnregisterBatch<RagdollAnim>();
}
