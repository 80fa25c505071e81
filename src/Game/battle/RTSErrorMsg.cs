/*
 * Gives success and the distinct reasons for refusal a single type, so one value can tell a caller
 * both whether an operation worked and why not.
 */
namespace Game.RTS;

/// <summary>The outcome of the search-grid, movement and target-picking operations; <c>none</c> is success.</summary>
public enum RTSErrorMsg
{
    /// <summary>
    /// Members are numbered implicitly from 0, so a default-initialised value equals none and reads
    /// as success; invalid is 1 and targetPositionNotFound is 8.
    /// </summary>
    none, invalid, inactive, uninteractable, blocked, notLocalPlayer, requestRelayed, notMovable, targetPositionNotFound,
    positionReserved, positionOccupied, invalidMvtPath, invalidTarget, searchCellNotFound, searchTargetNotFound, underAttack,
    unitGroupSet, unitGroupEmpty, unitGroupSelected, targetDifferentFaction, targetSameFaction, noFactionAccess,
    targetNoConversion, targetNoAttack, sourceDead, targetDead, targetMaxHealth, sourceLowHealth, lowResources,
    targetMaxWorkers, targetMaxCapacityReached, sourceMaxCapacityReached, targetEmpty, targetOutsideTerritory,
    targetPortalMissing, entityNotAllowed, buildingNotBuilt, buildingNotPlaced, peaceTime, attackTypeLocked,
    attackTypeNotFound, attackInCooldown, attackTargetNoChange, attackTargetRequired, attackTargetOutOfRange, canNotAttack,
    attackPositionNotFound, attackPositionOutOfRange, moveToTargetNoAttack, dropoffBuildingMissing, componentDisabled,
    /// <summary>
    /// Adding a member after the last one keeps the existing numbers, while inserting one earlier
    /// shifts each that follows.
    /// </summary>
    sourceUpgrading, maxPopulationReached, factionLimitReached, alreadyInAttackPosition,
}
