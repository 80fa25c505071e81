using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// An arrow loosed by an <see cref="Archer"/>: it sticks in the first knight or enemy of another side
/// that its trigger meets, and is gone when it meets the ground, or five seconds after it was loosed.
/// </summary>
public class Arrow : Behaviour
{
    /// <summary>Seconds an arrow lasts.</summary>
    public const float Life = 5f;

    /// <summary>The archer that loosed it.</summary>
    public SceneObject? arrowOwner;

    /// <summary>The archer's tag, taken on the first frame: an arrow does not stick in its own side.</summary>
    public string archerTag = "";

    protected override void OnFirstFrame()
    {
        archerTag = SceneObject.IsAlive(arrowOwner) ? arrowOwner!.Tag : "";
        SceneObject.Destroy(Object, Life);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if ((o.CompareTag("Enemy") || o.CompareTag("Knight")) && o.Tag != archerTag) StickIn(o);
        else if (o.CompareTag("Battle ground") || o.Layer == Layers.GroundLayer || o.Layer == Layers.TileLayer) SceneObject.Destroy(Object);
    }

    void StickIn(SceneObject target)
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
        }
        Transform.SetParent(target.Transform, keepWorldPose: true);
    }
}
