using System.Numerics;

namespace Game;

/// <summary>One placed unit of a formation.</summary>
public sealed class TroopPlaceInfo
{
    /// <summary>World position.</summary>
    public Vector3 position;

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 rotation;

    public int TroopId { get; set; }
}

/// <summary>The units of a formation, as placed at the start of a battle.</summary>
public sealed class TroopFormation
{
    public List<TroopPlaceInfo>? PlaceInfos { get; set; } = [];
}
