using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Widths of a sprite's edges that keep their size when it is drawn sliced, in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    /// <summary>True when the sprite has no border.</summary>
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A picture from <c>data/</c> by content path ("UIAssets/IconCoin" is <c>data/UIAssets/IconCoin.png</c>):
/// its texture, its size in pixels and its slicing border.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string path, Texture? texture, int width, int height, SpriteBorder border)
    {
        Path = path;
        Texture = texture;
        Width = width;
        Height = height;
        Border = border;
    }

    /// <summary>The content path the sprite was asked for.</summary>
    public string Path { get; }

    /// <summary>The picture, or null for the placeholder of a missing one.</summary>
    public Texture? Texture { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The nine-slice border in pixels (zero when the sprite is not sliced).</summary>
    public SpriteBorder Border { get; }

    /// <summary>True for the stand-in drawn when the asked-for picture is missing or unreadable.</summary>
    public bool IsPlaceholder => Texture == null;

    Sprite? greyed;

    /// <summary>The same sprite in shades of grey (made once), drawn for controls that do not respond.</summary>
    public Sprite Greyed => greyed ??= Texture == null || Texture.Greyed == Texture ? this : new Sprite(Path, Texture.Greyed, Width, Height, Border);

    public override string ToString() => IsPlaceholder ? $"{Path} (placeholder)" : $"{Path} ({Width}x{Height})";
}
