namespace Game.Jobs;

/// <summary>The parts of the ragdoll layer's frame that <see cref="JobsManager"/> times, each a slot of <see cref="JobsManager.ProfileTicks"/>.</summary>
public enum JobsSection
{
    /// <summary>Copying the soldiers' records in and scheduling the gait chain.</summary>
    RecordsIn,
    /// <summary>Waiting for the gait chain to finish.</summary>
    GaitChain,
    /// <summary>Preparing and scheduling the look-ahead casts.</summary>
    Casts,
    /// <summary>Handing every soldier its stepped record and joint targets.</summary>
    RecordsOut,
    /// <summary>The look-ahead tasks' callbacks.</summary>
    Callbacks,
}
