using Engine.Scene;

namespace Game;

/// <summary>The held weapon on a unit. For now its effect point; the grip comes with the weapons work.</summary>
public class HoldWeapon : BatchBehaviour
{
    /// <summary>The unit's effect point "ef_03".</summary>
    public Transform? EffectPoint;

    public void OnBindCarrier() => NotBuilt.Once("HoldWeapon.OnBindCarrier (held weapons)");

    public void OnUnbindCarrier() => NotBuilt.Once("HoldWeapon.OnUnbindCarrier (held weapons)");

    public void CancelGrab() => NotBuilt.Once("HoldWeapon.CancelGrab (held weapons)");
}
