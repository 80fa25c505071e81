namespace Game;

/// <summary>Holds a unit's weapon; target search takes the colliders below it as weapon colliders. The rest comes with the weapons work.</summary>
public class Holder : BatchBehaviour
{
}
