using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A graphic drawn as filled triangles in the element's own space (canvas units, origin at the
/// element's pivot, y up), in its colour. It turns and scales with its element, so a ring of turned
/// elements can make a wheel of wedges. Pointer hits use the element's rectangle.
/// </summary>
public sealed class UiMesh : UiGraphic
{
    Vector2[] vertices = [];

    /// <summary>The triangles, three points each, element space.</summary>
    public ReadOnlySpan<Vector2> Vertices => vertices;

    /// <summary>Replaces the triangles (three points each; a trailing one or two are not drawn).</summary>
    public void SetTriangles(ReadOnlySpan<Vector2> points) => vertices = points.ToArray();

    /// <summary>
    /// A slice of a disc of <paramref name="radius"/> around the pivot, <paramref name="degrees"/>
    /// wide and centred on the element's up direction, from <paramref name="innerRadius"/> outwards,
    /// its arc made of <paramref name="segments"/> straight pieces.
    /// </summary>
    public void SetWedge(float radius, float degrees, int segments = 12, float innerRadius = 0)
    {
        segments = Math.Max(1, segments);
        radius = MathF.Max(0, radius);
        innerRadius = Math.Clamp(innerRadius, 0, radius);
        float span = Math.Clamp(degrees, 0, 360) * MathF.PI / 180f;
        var points = new List<Vector2>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            // Angles from up, clockwise, as the wheel's pointer reads them.
            float a0 = -span / 2 + span * i / segments, a1 = -span / 2 + span * (i + 1) / segments;
            Vector2 d0 = new(MathF.Sin(a0), MathF.Cos(a0)), d1 = new(MathF.Sin(a1), MathF.Cos(a1));
            if (innerRadius <= 0)
            {
                points.Add(Vector2.Zero); points.Add(d0 * radius); points.Add(d1 * radius);
                continue;
            }
            points.Add(d0 * innerRadius); points.Add(d0 * radius); points.Add(d1 * radius);
            points.Add(d0 * innerRadius); points.Add(d1 * radius); points.Add(d1 * innerRadius);
        }
        vertices = [.. points];
    }

    /// <summary>A whole disc of <paramref name="radius"/> around the pivot.</summary>
    public void SetDisc(float radius, int segments = 16) => SetWedge(radius, 360, Math.Max(3, segments));
}
