using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// A peg on a spin wheel's rim. The wheel tells it when the pointer starts and stops touching it,
/// and it passes that on to the wheel, which ticks and lights the peg.
/// </summary>
public sealed class PointCollider : Behaviour
{
    /// <summary>The peg's picture.</summary>
    public UiGraphic? pointSprite;

    /// <summary>The wheel the peg reports to.</summary>
    public SpinWheelBehaviour? spinWheel;

    /// <summary>Where the peg sits on its wheel, degrees counter-clockwise from the slice's centre line.</summary>
    public float angleInSlice;

    /// <summary>True while the pointer touches the peg.</summary>
    public bool InContact { get; private set; }

    /// <summary>The pointer touches the peg (true) or left it (false); repeats change nothing.</summary>
    public void SetContact(bool touching)
    {
        if (touching == InContact) return;
        InContact = touching;
        if (spinWheel == null || pointSprite == null) return;
        if (touching) spinWheel.HitStart(pointSprite);
        else spinWheel.HitEnd(pointSprite);
    }
}
