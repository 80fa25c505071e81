using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Settings for a whole subtree: its alpha (multiplied down the tree), whether its controls respond
/// (<see cref="Interactable"/>), and whether it catches the pointer at all (<see cref="BlocksInput"/>;
/// false lets the pointer through to whatever lies below).
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>False makes every control below ignore the pointer (they still catch it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False makes the subtree transparent to the pointer.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>True stops groups further up from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when an element's groups, walking up from it, all allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
