using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// Puts its object's renderers (meshes, particles, trails and lines) into one sorting layer and
/// order when it begins, so that an effect draws above or below its neighbours.
/// </summary>
public class SetRenderSortingOrder : Behaviour
{
    /// <summary>The sorting layer's identifier.</summary>
    public int Layer;

    /// <summary>The order inside the layer; higher draws later.</summary>
    public int SortingOrder;

    /// <summary>The renderers of the object and its active children, gathered when it begins.</summary>
    public List<ISortedRenderer> renderers = [];

    protected override void OnFirstFrame()
    {
        renderers.Clear();
        Object.GetComponentsInChildren(renderers, includeInactive: false);
        foreach (var r in renderers)
        {
            r.SortingLayerID = Layer;
            r.SortingOrder = SortingOrder;
        }
    }
}
