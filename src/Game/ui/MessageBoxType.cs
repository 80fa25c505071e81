namespace Game;

/// <summary>What a message box shows in its middle: a short text, an icon with its name, a long scrolling text, or an input group.</summary>
public enum MessageBoxType
{
    Content = 0,
    Icon = 1,
    LongContent = 2,
    Input = 3,
}
