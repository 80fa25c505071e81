using Engine.Scene;

namespace Game;

/// <summary>A weapon's damage multiplier as the template records it; nothing reads it yet.</summary>
public class WeaponMultiplier : Behaviour
{
    public float multiplier = 2f;

    public string? WeaponName { get; }
}
