namespace Engine.Ui;

/// <summary>Where content sits in a rectangle: nine positions, top row first.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Fractions of an anchor: x from the left (0, 0.5, 1), y from the top (0, 0.5, 1).</summary>
public static class TextAnchorExtensions
{
    public static float HorizontalFraction(this TextAnchor a) => ((int)a % 3) * 0.5f;

    public static float VerticalFromTop(this TextAnchor a) => ((int)a / 3) * 0.5f;
}
