namespace Engine.Tweening;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>From the start again.</summary>
    Restart,
    /// <summary>Backwards, then forwards again.</summary>
    Yoyo,
}
