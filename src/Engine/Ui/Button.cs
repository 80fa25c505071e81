using Engine.Scene;

namespace Engine.Ui;

/// <summary>A pressable control that raises <see cref="OnClick"/> when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Handlers run on each click, in the order they were added.</summary>
    public UiAction OnClick { get; private set; } = new();

    // A copied button starts with no handlers: the ones added at run time belong to the original.
    internal override Component CloneForCopy()
    {
        var copy = (Button)base.CloneForCopy();
        copy.OnClick = new UiAction();
        return copy;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (scripts), if it is interactable; true when it was.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }
}
