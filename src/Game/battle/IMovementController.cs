using System.Numerics;

namespace Game.RTS.Movement;

/// <summary>What moves a unit along a computed path.</summary>
public interface IMovementController
{
    /// <summary>Whether the controller is moving the unit (false holds it where it is).</summary>
    bool IsActive { get; set; }

    /// <summary>The walking-surface areas the unit may use.</summary>
    int AreaMask { get; }

    /// <summary>The unit's radius for keeping clear of others, metres.</summary>
    float Radius { get; }

    /// <summary>Top speed, metres per second.</summary>
    float Speed { get; set; }

    /// <summary>Where the current move ends.</summary>
    Vector3 FinalTarget { get; }

    /// <summary>The next corner of the current path.</summary>
    Vector3 NextPathTarget { get; }

    /// <summary>Computes a path to the destination; true when it reaches it.</summary>
    bool Prepare(Vector3 destination);

    /// <summary>Walks the prepared path.</summary>
    void Start();
}
