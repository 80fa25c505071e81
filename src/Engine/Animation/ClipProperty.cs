using Engine.Rendering;
namespace Engine.Animation;

/// <summary>What a clip track drives on the object at its path.</summary>
public enum ClipProperty
{
    /// <summary>Local position, x, y or z (a UI element's moves its anchored position).</summary>
    PositionX, PositionY, PositionZ,
    /// <summary>Local scale.</summary>
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Local rotation as Euler angles, degrees.</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>Anchored position of a UI element, canvas units.</summary>
    AnchoredX, AnchoredY,
    /// <summary>Size delta of a UI element, canvas units.</summary>
    SizeX, SizeY,
    /// <summary>Alpha of the element's group, else of its graphic.</summary>
    Alpha,
    /// <summary>Colour channels of the element's graphic.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>Fill amount of the element's image.</summary>
    Fill,
    /// <summary>Active when the value is at least 0.5.</summary>
    Active,
    /// <summary>A number (float, int or bool) member of a component, named by the track.</summary>
    Value,
}
