using Engine.Ui;

namespace Game;

/// <summary>
/// A decorative wheel: the same drawing and idle light show as the bonus wheel, with no spin, no
/// prizes, no sound and no reaction to its pegs. Its skin can be switched.
/// </summary>
public sealed class SpinWheelSimple : SpinWheelBehaviour
{
    bool set;

    protected override void OnCreated()
    {
        LoadSkins();
        SetupWheel();
    }

    void SetupWheel()
    {
        var setup = SpinWheelManager.Instance?.GetSetup(SpinWheelType);
        if (setup == null)
        {
            Engine.Logging.Log.Warning(Object.Name, $"no {SpinWheelType} table for the decorative wheel; it stays blank");
            return;
        }
        set = SetupSlices(setup);
    }

    protected override void OnEnabled()
    {
        if (set) RunLightShow(true);
    }

    /// <summary>Switches to skin <paramref name="index"/>: the slice, peg, rim and pointer looks.</summary>
    public void ApplySkin(int index) => ApplySkinLooks(index);
}
