using System.Numerics;

namespace Game;

/// <summary>One stored body-part pose of a ragdoll template.</summary>
public sealed class PosAndRot
{
    public PosAndRot() { }

    public PosAndRot(Vector3 position, Quaternion rotation)
    {
        Pos = position;
        Rot = rotation;
    }

    public Vector3 Pos { get; set; }

    public Quaternion Rot { get; set; } = Quaternion.Identity;
}

/// <summary>One store product as the store reports it.</summary>
public sealed class ProductInfo
{
    public string? id { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
    /// <summary>Currency code.</summary>
    public string? currency { get; set; }
    /// <summary>The formatted price shown on buttons.</summary>
    public string? price { get; set; }
    /// <summary>The price in hundredths of the currency unit.</summary>
    public int amount { get; set; }
    public string? type { get; set; }
}
