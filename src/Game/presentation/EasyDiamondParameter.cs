using System.Numerics;
using Engine.Timing;

namespace Game;

/// <summary>One flight of currency icons across the screen: from where, to where, which currency and how many.</summary>
public sealed class EasyDiamondParameter
{
    public Vector3 SpawnPosition;
    public Vector3 TargetPosition;

    /// <summary>1 coin, 2 diamond.</summary>
    public int Type;

    public int Count;
    public bool IsLevelFly;

    /// <summary>A count of 0 becomes a random 8 to 11 icons.</summary>
    public EasyDiamondParameter(float sx, float sy, float sz, float tx, float ty, float tz, CurrencyType type, int count, bool isLevelFly)
    {
        SpawnPosition = new Vector3(sx, sy, sz);
        TargetPosition = new Vector3(tx, ty, tz);
        Type = (int)type;
        Count = count == 0 ? GameRandom.Range(8, 12) : count;
        IsLevelFly = isLevelFly;
    }
}
