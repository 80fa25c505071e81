using System.Text.Json.Serialization;

namespace Game;

/// <summary>The shapes an outfit piece can have; each fills a box of the piece's size.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<OutfitShape>))]
public enum OutfitShape
{
    Box,
    Sphere,
    /// <summary>The upper half of a sphere: its flat base at the bottom of the box.</summary>
    Dome,
    Cylinder,
    /// <summary>A point at the top, the round base at the bottom.</summary>
    Cone,
    /// <summary>A three-sided bar: a flat base at the bottom, an edge along Z at the top.</summary>
    Wedge,
}

/// <summary>
/// One piece of a troop's equipment as its template gives it (a helmet, a crest, a cape, a beard):
/// the body part it rides, its shape, where it sits on that part and its colour. Lengths are metres on
/// a normal soldier, from the part's centre, and grow with the soldier's size.
/// </summary>
public sealed class OutfitItem
{
    /// <summary>The body part it rides, as the soldier names its parts ("Head", "Chest", "Hips", "Left_Upper_Arm", ...).</summary>
    public string part = "";

    public OutfitShape shape = OutfitShape.Box;

    /// <summary>Its centre on the part (x right, y up, z forward), metres.</summary>
    public float[] center = [0, 0, 0];

    /// <summary>Its extents, metres.</summary>
    public float[] size = [0.1f, 0.1f, 0.1f];

    /// <summary>Its turn on the part, Euler degrees (x, y, z).</summary>
    public float[] rotation = [0, 0, 0];

    /// <summary>Its colour ("#RRGGBB"); a team piece takes the side's colour instead.</summary>
    public string color = "#808080";

    /// <summary>Drawn in the side's colour.</summary>
    public bool team;
}
