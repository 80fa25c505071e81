namespace Game;

/// <summary>State of a guide step.</summary>
public enum GuideState
{
    Deactive = 0,
    Active = 1,
    Guiding = 2,
    Finished = 3,
    WaitFinished = 4,
}

/// <summary>A player's state of one guide step, kept in the profile.</summary>
public sealed class GuideInfo
{
    public int Id { get; set; }
    public GuideState GuideState { get; set; }
    /// <summary>The step definition (attached from the built-in steps at every load).</summary>
    public GuideStaticData? StaticData { get; set; }
    /// <summary>How many times the step was shown; never reset.</summary>
    public int ExecuteCount { get; set; }
}
