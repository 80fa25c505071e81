namespace Game;

/// <summary>
/// Connects a fighting unit to its body. For now it only says whether the unit is attacking, which
/// the ragdoll ground casts read; the rest comes with the battle work.
/// </summary>
public class ActorHandler : BatchBehaviour
{
    /// <summary>True while one of the unit's attacks is running.</summary>
    public bool IsAttacking { get; set; }
}
