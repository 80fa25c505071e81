using Engine.Scene;

namespace Game;

/// <summary>A spawned effect object. For now its fields; placing it at an effect point comes with the effects work.</summary>
public class EffectHandler : Behaviour
{
    /// <summary>The name of the unit's effect point it wants.</summary>
    public string EP = "";

    public bool syncLife;

    /// <summary>Seconds the effect lives.</summary>
    public float Life;

    public void Init(Transform effectPoint) => NotBuilt.Once("EffectHandler.Init (effects at effect points)");
}
