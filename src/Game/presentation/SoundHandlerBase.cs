using Engine.Scene;

namespace Game;

/// <summary>The base of the sound handlers a unit or a war machine carries.</summary>
public abstract class SoundHandlerBase : Behaviour
{
    /// <summary>The sound of the owner's death, if it has one.</summary>
    public virtual void DoDeath(SceneObject? owner) { }
}
