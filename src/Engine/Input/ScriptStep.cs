using System.Numerics;

namespace Engine.Input;

/// <summary>What a step of an input script does; steps run one after the other, each when the one before is done.</summary>
public enum ScriptStepKind
{
    /// <summary>Taps the centre of the control at <see cref="ScriptStep.Path"/>.</summary>
    Click,
    /// <summary>Taps the screen point of the world point <see cref="ScriptStep.World"/> through the main camera.</summary>
    ClickWorld,
    /// <summary>Presses at <see cref="ScriptStep.Path"/>, moves to <see cref="ScriptStep.To"/> and releases (each a control path or "x,y" pixels).</summary>
    Drag,
    /// <summary>Waits <see cref="ScriptStep.Seconds"/> unscaled seconds.</summary>
    Wait,
    /// <summary>Waits until the control at <see cref="ScriptStep.Path"/> is shown, at most <see cref="ScriptStep.Seconds"/> unscaled seconds.</summary>
    WaitFor,
    /// <summary>Writes a picture of the frame to <see cref="ScriptStep.Path"/> (window only).</summary>
    Screenshot,
    /// <summary>Asks the host to quit.</summary>
    Quit,
    /// <summary>Presses <see cref="ScriptStep.Key"/> and releases it in the next frame.</summary>
    Press,
    /// <summary>Holds <see cref="ScriptStep.Key"/> down for <see cref="ScriptStep.Seconds"/> unscaled seconds.</summary>
    Hold,
    /// <summary>Presses <see cref="ScriptStep.Key"/> and goes on at once (it stays down until a <see cref="KeyUp"/>).</summary>
    KeyDown,
    /// <summary>Releases <see cref="ScriptStep.Key"/> and goes on at once.</summary>
    KeyUp,
}

/// <summary>One step of an input script, in the line form <c>click Canvas/Button</c>, <c>click-world 10 0 -2</c>,
/// <c>drag A/B 300,400</c>, <c>wait 1.5</c>, <c>wait-for Canvas/Panel 10</c>, <c>screenshot out.png</c>, <c>quit</c>,
/// <c>press W</c>, <c>hold D 2</c>, <c>keydown A</c>, <c>keyup A</c>.</summary>
public readonly record struct ScriptStep(ScriptStepKind Kind, string Path = "", string To = "", Vector3 World = default, double Seconds = 0, int Line = 0,
    Key Key = Key.None);
