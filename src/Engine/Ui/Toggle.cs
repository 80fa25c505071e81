using Engine.Scene;
namespace Engine.Ui;

/// <summary>
/// An on/off control. Its <see cref="Graphic"/> (a check mark, a selected tab look) shows while it is on;
/// in a <see cref="ToggleGroup"/> at most one is on. <see cref="SetIsOnWithoutNotify"/> changes the state
/// without calling the handlers, for screens that restore a saved choice.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    /// <summary>Handlers run with the new state each time it changes.</summary>
    public UiAction<bool> OnValueChanged { get; private set; } = new();

    internal override Component CloneForCopy()
    {
        var copy = (Toggle)base.CloneForCopy();
        copy.OnValueChanged = new UiAction<bool>();
        return copy;
    }

    /// <summary>Shown while on, hidden while off (its object is activated or not).</summary>
    public UiGraphic? Graphic { get; set; }

    /// <summary>Shown while off (an unselected tab look), optional.</summary>
    public UiGraphic? OffGraphic { get; set; }

    /// <summary>The group the toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this, notify: true);
        }
    }

    /// <summary>The state; setting it calls the handlers when it changes.</summary>
    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    /// <summary>Sets the state without calling the handlers (a group still turns the others off, quietly).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) { RefreshGraphic(); return; }
        if (!value && group != null && !group.AllowSwitchOff && group.IsActiveToggle(this) && !group.Clearing) return;
        isOn = value;
        RefreshGraphic();
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        // A copied toggle keeps its (copied) group; it joins it here.
        group?.Register(this);
        RefreshGraphic();
    }

    void RefreshGraphic()
    {
        if (Graphic != null && Component.IsAlive(Graphic)) Graphic.Object.SetActive(isOn);
        if (OffGraphic != null && Component.IsAlive(OffGraphic)) OffGraphic.Object.SetActive(!isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !isOn;
    }

    protected internal override void OnDestroyed() => group?.Unregister(this);
}
