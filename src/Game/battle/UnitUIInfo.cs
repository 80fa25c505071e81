using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>What a unit shows of itself in lists: picture, name, description and headline numbers.</summary>
public class UnitUIInfo : Behaviour
{
    public Sprite? thumbnail;
    public string DisplayName = "";
    public string description = "";
    public int health = 100;
    public int speed = 60;

    /// <summary>Seconds between attacks.</summary>
    public float attackSpeed = 0.5f;

    public int Cost = 50;

    /// <summary>The name of the unit's object.</summary>
    public string GetRealName() => Object.Name;
}
