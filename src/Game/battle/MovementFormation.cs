namespace Game.RTS;

/// <summary>The shape of the destinations a group move hands out, carried by each unit.</summary>
public struct MovementFormation
{
    /// <summary>Rings around the ordered point, or rows across the direction of travel.</summary>
    public enum Type
    {
        circle = 0,
        row = 1,
    }

    public Type type;
    /// <summary>Row formation: candidate places in one row.</summary>
    public int amount;
    /// <summary>Row formation: rows that may come out with no usable place before the rings take over.</summary>
    public int maxEmpty;
    /// <summary>Extra space between units, metres (groups of two or more only).</summary>
    public float spacing;

    /// <summary>A unit's formation until it is given another: rings, 4 to a row, one empty row allowed, no extra space.</summary>
    public static MovementFormation Default => new() { type = Type.circle, amount = 4, maxEmpty = 1, spacing = 0f };
}
