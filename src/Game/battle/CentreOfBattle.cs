using Engine.Scene;

namespace Game;

/// <summary>The sensor at the centre of the battlefield; it registers with the battle on its first frame. Its sweep of nearby units comes with the battle scene's behaviours.</summary>
public class CentreOfBattle : Behaviour
{
    public float radius = 5f, interval = 0.1f;

    protected override void OnFirstFrame()
    {
        if (GameWorld.Instance is { } world) world.CentreOfBattle = this;
        NotBuilt.Once("CentreOfBattle (the units near the centre)");
    }
}
