using Engine.Scene;

namespace Game;

/// <summary>An explosion on an effect object; the battle sets its size and damage before it acts. The blast comes with the weapons work.</summary>
public class Explosion : Behaviour
{
    /// <summary>Metres.</summary>
    public float radius;

    public float damage;
}
