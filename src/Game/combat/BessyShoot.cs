using Engine.Scene;

namespace Game;

/// <summary>A cannon's place on a scene: which device it is, its count and its muzzle. It does nothing by itself.</summary>
public class BessyShoot : Behaviour
{
    /// <summary>Which cannon of the scene it is.</summary>
    public int deviceIndex;

    public float counter;

    /// <summary>The cannon's muzzle.</summary>
    public Transform? shooter;
}
