using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>One floating notice: its text; the controller removes it after its time.</summary>
public class TipMessageItem : Behaviour
{
    public Text? TextContent;

    /// <summary>Shows the notice's text.</summary>
    public void Init(string text)
    {
        if (TextContent != null) TextContent.Value = text ?? "";
    }
}
