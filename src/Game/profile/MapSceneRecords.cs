using Engine.Scene;

namespace Game;

/// <summary>The spawn-zone data of a battle scene's anchor object.</summary>
public sealed class AnchorPointData
{
    /// <summary>Zone templates; the battle uses the first one.</summary>
    public List<ZoneTemplateInfo> Infos { get; set; } = [];
}

/// <summary>One zone template: the enemy spawn points.</summary>
public sealed class ZoneTemplateInfo
{
    public List<Transform> EnemyPoints { get; set; } = [];
}

/// <summary>The drive of one actively animated ragdoll joint.</summary>
public sealed class JointAnimationsInfo
{
    public enum AnimationsType
    {
        Torque = 0,
        Force = 1,
    }

    public enum BodyDirection
    {
        MainBodyVelocity = 0,
        Swing = 1,
    }

    public bool IsBodyLeftSide;
    public AnimationsType animationsType;
    public BodyDirection bodyDirection;
    public float forwardForceMultiplier;
    public float backForceMultiplier;
}

/// <summary>An enemy-army description (kept with the map data; nothing reads it).</summary>
public sealed class EnemyArmyLevel
{
    public int gridSize;
    public List<SceneObject> units = [];
    public int playerCoins;
    public string? scene;
}
