namespace Game;

/// <summary>The step of the rating request.</summary>
public enum CommentPanelState
{
    One = 0,
    Two = 1,
}
