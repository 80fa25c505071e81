using Engine.Scene;

namespace Game;

/// <summary>A unit's eyes. The crossed-out eyes of a dead unit come with the ragdoll work.</summary>
public class Eye : Behaviour
{
    public void OnDied() => NotBuilt.Once("Eye.OnDied (dead eyes)");
}
