namespace Engine.Platform;

/// <summary>
/// A modal window of a stand-in (an advert being watched, a purchase to confirm): a title, a text,
/// buttons and an optional countdown. The window draws the topmost one and forwards clicks to
/// <see cref="Choose"/>; headless, a script or the countdown picks the choice.
/// </summary>
public sealed class PlatformDialog
{
    readonly Action<int> onChoice;

    /// <summary>Creates a dialog; <paramref name="onChoice"/> gets the index of the chosen button.</summary>
    public PlatformDialog(string title, string text, IReadOnlyList<string> choices, Action<int> onChoice,
        double countdownSeconds = 0, int choiceWhenCountdownEnds = -1)
    {
        if (choices.Count == 0) throw new ArgumentException("a dialog needs at least one choice", nameof(choices));
        Title = title;
        Text = text;
        Choices = choices;
        this.onChoice = onChoice;
        RemainingSeconds = Math.Max(0, countdownSeconds);
        ChoiceWhenCountdownEnds = choiceWhenCountdownEnds;
    }

    public string Title { get; }

    public string Text { get; }

    /// <summary>Button labels, left to right.</summary>
    public IReadOnlyList<string> Choices { get; }

    /// <summary>Seconds of real time left on the countdown (0 without one).</summary>
    public double RemainingSeconds { get; private set; }

    /// <summary>The button chosen when the countdown runs out; -1 when it only counts down.</summary>
    public int ChoiceWhenCountdownEnds { get; }

    /// <summary>True once a choice was made; the dialog then leaves the screen.</summary>
    public bool Closed { get; private set; }

    /// <summary>The index of the button that closed the dialog, or -1.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>Picks a button; a second choice, or an index out of range, is ignored.</summary>
    public bool Choose(int index)
    {
        if (Closed || index < 0 || index >= Choices.Count) return false;
        Closed = true;
        Chosen = index;
        PlatformDialogs.Remove(this);
        onChoice(index);
        return true;
    }

    /// <summary>Picks the button with this label (case-insensitive).</summary>
    public bool Choose(string label)
    {
        for (int i = 0; i < Choices.Count; i++)
            if (string.Equals(Choices[i], label, StringComparison.OrdinalIgnoreCase)) return Choose(i);
        return false;
    }

    /// <summary>Runs the countdown by <paramref name="seconds"/> of real time.</summary>
    internal void Tick(double seconds)
    {
        if (Closed || RemainingSeconds <= 0) return;
        RemainingSeconds = Math.Max(0, RemainingSeconds - seconds);
        if (RemainingSeconds <= 0 && ChoiceWhenCountdownEnds >= 0) Choose(ChoiceWhenCountdownEnds);
    }
}
