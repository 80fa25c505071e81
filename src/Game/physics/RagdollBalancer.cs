using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;

namespace Game.Utils;

/// <summary>
/// The balance monitor of a unit on a switchable ragdoll: while the body follows its animation it
/// measures how fast the watched bones drift from the character's own movement and how far (degrees)
/// the farthest of them has turned from its animated pose. Right after the body is connected (getting
/// up from the ground) it judges nothing for a while, so that a body still rising is not taken for a fall.
/// </summary>
public sealed class RagdollBalancer : Behaviour, IRagdollBalancer, IRagdollBehaviour
{
    /// <summary>The physical bones whose pose and speed tell the balance (the upper body).</summary>
    public Rigidbody[] watched = [];
    public float poseErrorThreshold = 35f;
    /// <summary>Seconds after connecting during which balance is not judged.</summary>
    public float settleTime = 1.5f;

    IActiveRagdoll? ragdoll;
    double connectedAt = double.NegativeInfinity;
    Vector3 lastCharacterPosition;
    bool haveCharacterPosition;

    public Vector3 BalanceVelocity { get; private set; }
    public float BalanceVelocityThreshold { get; set; } = 2.5f;
    public float PoseError { get; private set; }
    public float PoseErrorThreshold => poseErrorThreshold;

    protected override void OnCreated() => ragdoll = GetComponent<IActiveRagdoll>();

    protected override void OnPhysicsStep()
    {
        float dt = GameTime.FixedDelta;
        var here = Transform.Position;
        var characterVelocity = haveCharacterPosition && dt > 0f ? (here - lastCharacterPosition) / dt : Vector3.Zero;
        lastCharacterPosition = here;
        haveCharacterPosition = true;
        BalanceVelocity = Vector3.Zero;
        PoseError = 0f;
        if (ragdoll == null || !ragdoll.IsRagdolled || !ragdoll.IsConnected) return;
        if (GameTime.SinceStart - connectedAt < settleTime) return;
        var sum = Vector3.Zero;
        int n = 0;
        float worst = 0f;
        foreach (var rb in watched)
        {
            if (!Component.IsAlive(rb)) continue;
            sum += rb.Velocity;
            n++;
            var copy = ragdoll.GetSkeletonTransform(rb.Transform);
            worst = MathF.Max(worst, MathX.Angle(rb.Rotation, copy.Rotation));
        }
        if (n == 0) return;
        BalanceVelocity = sum / n - characterVelocity;
        PoseError = worst;
    }

    public void OnIsRagdolledChanged(bool value) { }

    public void OnIsConnectedChanged(bool value)
    {
        if (value) connectedAt = GameTime.SinceStart;
    }
}
