namespace Game;

/// <summary>The base of projectiles. The flight comes with the weapons work.</summary>
public class ProjectileBase : BatchBehaviour
{
}
