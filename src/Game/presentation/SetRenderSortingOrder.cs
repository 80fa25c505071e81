using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Puts its object's renderers into one sorting layer and order, so that an effect draws above or
/// below its neighbours.
/// </summary>
public class SetRenderSortingOrder : Behaviour
{
    /// <summary>The sorting layer's identifier.</summary>
    public int Layer;

    /// <summary>The order inside the layer; higher draws later.</summary>
    public int SortingOrder;

    /// <summary>The renderers of the object and its active children, gathered when it begins.</summary>
    public List<MeshRenderer> renderers = [];

    protected override void OnFirstFrame()
    {
        Object.GetComponentsInChildren(renderers, includeInactive: false);
        // The renderers draw by depth alone; sorting layers and orders come with the renderer work.
        if (renderers.Count > 0) NotBuilt.Once("SetRenderSortingOrder (renderer sorting layers and orders)");
    }
}
