using System.Numerics;
using Engine.Timing;

namespace Game;

/// <summary>A request for one burst of flying currency icons: from where, to which counter, which currency and how many.</summary>
public sealed class EasyDiamondParameter
{
    /// <summary>Where the icons appear (world space).</summary>
    public Vector3 SpawnPosition { get; }

    /// <summary>The counter they fly to (world space).</summary>
    public Vector3 TargetPosition { get; }

    /// <summary>Coin, diamond or energy: the icon shown.</summary>
    public CurrencyType Type { get; }

    /// <summary>The number of icons.</summary>
    public int Count { get; }

    /// <summary>Passed on to every icon.</summary>
    public bool IsLevelFly { get; }

    /// <summary>A count of 0 becomes a random 8 to 11 icons.</summary>
    public EasyDiamondParameter(Vector3 spawnPosition, Vector3 targetPosition, CurrencyType type, int count, bool isLevelFly)
    {
        SpawnPosition = spawnPosition;
        TargetPosition = targetPosition;
        Type = type;
        Count = count == 0 ? GameRandom.Range(8, 12) : count;
        IsLevelFly = isLevelFly;
    }
}
