namespace Engine.Rendering;

/// <summary>
/// Something drawn in a sorting layer and at an order within it: what is drawn is grouped by layer,
/// then by order, lowest first, so an effect of a higher order draws over the world it blends with.
/// Both 0 by default: the world's own place.
/// </summary>
public interface ISortedRenderer
{
    /// <summary>The sorting layer's identifier; layers draw in the order of their identifiers.</summary>
    int SortingLayerID { get; set; }

    /// <summary>The order inside the layer; higher draws later.</summary>
    int SortingOrder { get; set; }
}
