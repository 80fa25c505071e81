using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>The tile masks of the placement grid: its children named "Tile…", shown while troops are placed.</summary>
public class Tile : Behaviour
{
    /// <summary>Every registered mask, of every tile set.</summary>
    public static readonly List<Transform> TileMasks = [];

    static Tile() => Engine.Hosting.EngineHost.ShuttingDown += TileMasks.Clear;

    protected override void OnCreated()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            if (!child.Object.Name.StartsWith("Tile", StringComparison.Ordinal)) continue;
            TileMasks.Add(child);
            child.Object.Layer = Layers.TileMaskLayer;
            child.Object.GetOrAddComponent<BoxCollider>();
            if (child.Object.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        }
    }

    public static void ShowTileMasks() => SetShown(true);

    public static void HideTileMasks() => SetShown(false);

    static void SetShown(bool shown)
    {
        // Masks of a level that was unloaded are gone; they are dropped instead of touched.
        TileMasks.RemoveAll(t => t.Object.IsDestroyed);
        foreach (var t in TileMasks)
            if (t.Object.GetComponent<MeshRenderer>() is { } r) r.Enabled = shown;
    }
}
