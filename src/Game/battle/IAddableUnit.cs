using System.Numerics;

namespace Game.RTS.EntityComponent;

/// <summary>Something a unit can walk into and be added to.</summary>
public interface IAddableUnit
{
    /// <summary>Where a unit walks to be added.</summary>
    Vector3 AddablePosition { get; }

    /// <summary>Sends the unit to be added; the flag says the player ordered it.</summary>
    RTSErrorMsg Move(Actor unit, bool playerCommand);

    /// <summary>Adds the unit.</summary>
    RTSErrorMsg Add(Actor unit);
}
