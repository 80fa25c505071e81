using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>The second names some members of a unit also go by: each forwards to its member and does nothing else.</summary>
public partial class Actor
{
    public ActorHandler? Handler { get => handler; set => handler = value; }
    public bool AirUnit { get => airUnit; set => airUnit = value; }
    public RTS.MovementFormation Formation { get => formation; set => formation = value; }
    public Color[]? TeamColors { get => teamColors; set => teamColors = value; }
    public Transform[]? TeamColorParts { get => teamColorParts; set => teamColorParts = value; }
    public bool IsActive => IsAliving;
    public bool IsPlayer => IsFriend;
    /// <summary>The path follower's turn: the same as <see cref="TurnTo"/>.</summary>
    public void SteerTo(Vector3 direction) => TurnTo(direction);
    /// <summary>Kills a living unit (shrinking dead zones call it): the same as <see cref="ForceDead"/>.</summary>
    public void Die() => ForceDead();
    /// <summary>The pool's removal: the same as <see cref="ForceDestroy"/>.</summary>
    public override void ForceDespawn() => ForceDestroy();
}
