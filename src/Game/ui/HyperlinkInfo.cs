namespace Game;

/// <summary>One link of a hyperlink text: its drawn characters as vertex indices (four per character), its target and its rectangles.</summary>
public sealed class HyperlinkInfo
{
    /// <summary>Vertex index of the link's first drawn character (four per character).</summary>
    public int startIndex;

    /// <summary>Vertex index just past the link's last drawn character.</summary>
    public int endIndex;

    /// <summary>The link's target.</summary>
    public string linkUrl = "";

    /// <summary>One rectangle per drawn character of the label.</summary>
    public readonly List<ClickAreas> clickAreas = [];
}
