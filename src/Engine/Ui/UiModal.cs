using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Marks a screen as modal while it is active: message boxes and the loading mask. While any modal is
/// up, only the most recently shown one (and what lies inside it) receives the pointer; everything else
/// is blocked, even where the modal draws nothing.
/// </summary>
public sealed class UiModal : Behaviour
{
    static readonly List<UiModal> stack = [];

    /// <summary>The modal on top, or null when none is up.</summary>
    public static UiModal? Top => stack.Count > 0 ? stack[^1] : null;

    /// <summary>Number of modals up.</summary>
    public static int Count => stack.Count;

    protected internal override void OnEnabled()
    {
        stack.Remove(this);
        stack.Add(this);
    }

    protected internal override void OnDisabled() => stack.Remove(this);

    /// <summary>True when an object may receive the pointer under the current modal stack.</summary>
    public static bool Allows(SceneObject o)
    {
        var top = Top;
        return top == null || o.Transform.IsChildOf(top.Transform);
    }

    internal static void ResetStack() => stack.Clear();
}
