namespace Game;

/// <summary>The local axis of a weapon.</summary>
public enum WeaponAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
