using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;

namespace Game.Ragdoll;

/// <summary>
/// A throw-away debris piece: frozen until it starts, then it spins away on trigger colliders,
/// sprouts a splash effect on each collider and is gone after its life time.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    public SceneObject? SplashEffect;
    /// <summary>Seconds the piece flies before it goes.</summary>
    public float life = 3f;

    /// <summary>The spin given at the start, as a relative torque impulse (zero unless set).</summary>
    public Vector3 Force { get; set; }

    protected override void OnCreated()
    {
        foreach (var rb in Object.GetComponentsInChildren<Rigidbody>(includeInactive: true)) rb.IsKinematic = true;
    }

    protected override void OnFirstFrame() => StartRoutine(doRagdoll());

    IEnumerator doRagdoll()
    {
        var colliders = Object.GetComponentsInChildren<Collider>(includeInactive: true);
        if (SplashEffect != null)
        {
            foreach (var c in colliders)
            {
                var fx = SpawnSplash(c);
                fx?.Transform.SetParent(c.Transform);
            }
        }
        foreach (var c in colliders) c.IsTrigger = true;
        if (GetComponent<Rigidbody>() is { } own)
        {
            own.IsKinematic = false;
            own.AddRelativeTorque(Force, ForceMode.Impulse);
        }
        yield return new WaitForSeconds(life);
        foreach (var c in colliders) if (Component.IsAlive(c)) c.IsTrigger = true;
        yield return new WaitForSeconds(0.5f);
        SceneObject.Destroy(Object);
    }

    // Through the battle's effect spawner; outside a battle (the bench scenes) straight from the pool, for as long.
    SceneObject? SpawnSplash(Collider c)
    {
        var bm = Game.Core.BattleManager.Instance;
        if (bm != null) return bm.GameFxSpawner(SplashEffect, c.Transform.Position, c.Transform.Rotation, life);
        var fx = GamePoolManager.Instance.Spawn(SplashEffect!, c.Transform.Position, c.Transform.Rotation, true)?.Object;
        if (fx != null) GamePoolManager.Instance.Despawn(fx, life, true, null);
        return fx;
    }
}
