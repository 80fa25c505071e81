namespace Game;

/// <summary>A message-box request, shown by raising "EventShowMessageBox" with true and the model.</summary>
public sealed class MessageBoxModel
{
    /// <summary>The message text.</summary>
    public string Content = "";
}
