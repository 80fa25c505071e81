using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>A rider and its carrier: mounting, letting go, and the carrier's side of it.</summary>
public partial class Actor
{
    /// <summary>Binds this unit as a rider to its carrier's mount body.</summary>
    public void MountOnCarrier(Rigidbody? carrierBody)
    {
        var seat = MountPoint ?? handler?.Hips?.Object.GetComponent<Rigidbody>();
        if (seat != null && carrierBody != null && riderJoint == null)
        {
            riderJoint = seat.Object.AddComponent<ConfigurableJoint>();
            riderJoint.ConnectedBody = carrierBody;
            riderJoint.XMotion = riderJoint.YMotion = riderJoint.ZMotion = JointMotion.Locked;
            riderJoint.AngularXMotion = riderJoint.AngularYMotion = riderJoint.AngularZMotion = JointMotion.Locked;
        }
        if (handler != null) handler.IsRiding = true;
        if (_info != null)
        {
            Speed = _info.Speed;
            if (handler != null) handler.Speed = Speed;
        }
        if (Carrier != null && GameWorld.Instance is { } world)
            (IsFriend ? world.cacheFriendCarriers : world.cacheEnemyCarriers).Remove(Carrier.UniqueId);
        DamageCheckers = CollectDamageCheckers();
        foreach (var c in DamageCheckers) c.Owner = this;
        if (HoldWeapon != null) HoldWeapon.OnBindCarrier();
    }

    /// <summary>Releases this rider from its carrier; the carrier is destroyed with it or left on the field.</summary>
    public void UnbindCarrier(bool destroyCarrier)
    {
        if (riderJoint != null)
        {
            SceneObject.Destroy(riderJoint);
            riderJoint = null;
        }
        if (handler != null) handler.IsRiding = false;
        if (_info != null)
        {
            Speed = _info.Speed;
            if (handler != null) handler.Speed = Speed;
        }
        if (Carrier is { } carrier)
        {
            carrier.handler?.OnDropRider();
            carrier.Rider = null;
            var world = GameWorld.Instance;
            if (destroyCarrier) carrier.ForceDestroy();
            else if (world != null) (IsFriend ? world.cacheFriendCarriers : world.cacheEnemyCarriers)[carrier.UniqueId] = carrier.Object;
            Carrier = null;
            if (Transform.Parent != null) Transform.SetParent(null, keepWorldPose: true);
            if (HoldWeapon != null) HoldWeapon.OnUnbindCarrier();
        }
        ToState(GameWorld.Instance is { IsBattleStarted: true } ? AIState.Investigate : AIState.Idle);
    }

    /// <summary>On a carrier: lets its rider go.</summary>
    public void UnbindRider()
    {
        handler?.OnDropRider();
        Rider = null;
    }
}
