using Engine.Scene;

namespace Engine.Ui;

/// <summary>Keeps at most one of its toggles on (tab strips, exclusive choices).</summary>
public sealed class ToggleGroup : Component
{
    List<Toggle> toggles = [];

    internal override Component CloneForCopy()
    {
        var copy = (ToggleGroup)base.CloneForCopy();
        copy.toggles = [];
        return copy;
    }

    /// <summary>True lets the player turn the last toggle off; false keeps one on.</summary>
    public bool AllowSwitchOff { get; set; }

    internal bool Clearing;

    /// <summary>The toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle => toggles.Find(t => t.IsOn);

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsActiveToggle(Toggle t) => t.IsOn && !toggles.Exists(o => o != t && o.IsOn);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) { Clearing = true; try { t.Set(false, notify); } finally { Clearing = false; } }
    }

    /// <summary>Turns every toggle off, calling their handlers unless told not to.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        Clearing = true;
        try { foreach (var t in toggles.ToArray()) t.Set(false, notify); }
        finally { Clearing = false; }
    }
}
