using Engine.Scene;

namespace Game;

/// <summary>
/// A spawned effect that belongs at one of its unit's effect points (a hand, the muzzle, the head):
/// once given the point it keeps to it, every frame, until the point or the effect goes.
/// </summary>
public class EffectHandler : Behaviour
{
    /// <summary>The name of the unit's effect point it wants.</summary>
    public string EP = "";

    /// <summary>When set, the spawner gives <see cref="Life"/> the effect's lifetime.</summary>
    public bool syncLife;

    /// <summary>Seconds the effect lives.</summary>
    public float Life;

    Transform? point;

    /// <summary>Places the effect at <paramref name="effectPoint"/> and keeps it there; none lets it stay where it is.</summary>
    public void Init(Transform? effectPoint)
    {
        point = effectPoint;
        Follow();
    }

    // It follows rather than being parented: a pooled effect must not die with the unit that used it.
    protected override void OnLateFrame() => Follow();

    void Follow()
    {
        if (point == null) return;
        if (point.Object.IsDestroyed) { point = null; return; }
        Transform.SetPositionAndRotation(point.Position, point.Rotation);
    }

    protected override void OnDisabled() => point = null;
}
