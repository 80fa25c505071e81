namespace Game;

/// <summary>A message-box request, shown by raising "EventShowMessageBox" with true and the model; the defaults are a short notice with OK and cancel.</summary>
public sealed class MessageBoxModel
{
    /// <summary>What the box shows in its middle.</summary>
    public MessageBoxType MessageBoxType { get; set; } = MessageBoxType.Content;

    /// <summary>The title line.</summary>
    public string Title { get; set; } = Texts.String_Tips;

    /// <summary>The message text.</summary>
    public string Content { get; set; } = "";

    /// <summary>Resource path of the icon's sprite (icon boxes).</summary>
    public string IconPath { get; set; } = "";

    /// <summary>The name under the icon (icon boxes).</summary>
    public string IconName { get; set; } = "";

    /// <summary>Label of the OK (and confirm) button.</summary>
    public string BtnOKText { get; set; } = Texts.String_OK;

    /// <summary>Label of the cancel button.</summary>
    public string BtnCancelText { get; set; } = Texts.String_Cancel;

    /// <summary>Runs after the box closed through OK or confirm.</summary>
    public Action? OKCallback { get; set; }

    /// <summary>Runs after the box closed through cancel or close.</summary>
    public Action? CloseCallback { get; set; }

    /// <summary>True: a single confirm button; false: OK and cancel.</summary>
    public bool IsConfirm { get; set; }

    /// <summary>Seconds after which a verify box closes by itself; zero or less: never.</summary>
    public float Duration { get; set; } = -1;

    /// <summary>Drawing order of the box's canvas.</summary>
    public int SortingOrder { get; set; } = 40;
}
