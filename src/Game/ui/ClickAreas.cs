namespace Game;

/// <summary>The rectangle of one drawn character of a link, in the text's local coordinates (canvas units, y up).</summary>
public struct ClickAreas
{
    public float xMin, xMax, yMin, yMax;

    /// <summary>True when the point lies strictly inside.</summary>
    public readonly bool Contains(float x, float y) => xMin < x && x < xMax && yMin < y && y < yMax;
}
