using Engine.Scene;

namespace Tests.Support;

/// <summary>A behaviour that writes each moment it receives into a shared list.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>Where every recorder writes; tests of the Engine collection run one at a time.</summary>
    public static List<string> Shared = [];

    public string Id = "r";

    void Note(string what) => Shared.Add($"{Id}.{what}");

    protected internal override void OnCreated() => Note("Created");
    protected internal override void OnEnabled() => Note("Enabled");
    protected internal override void OnFirstFrame() => Note("FirstFrame");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnPhysicsStep() => Note("Step");
    protected internal override void OnLateFrame() => Note("Late");
    protected internal override void OnDisabled() => Note("Disabled");
    protected internal override void OnDestroyed() => Note("Destroyed");
}

/// <summary>A behaviour that overrides nothing per frame.</summary>
public sealed class Quiet : Behaviour
{
    public int Created;
    protected internal override void OnCreated() => Created++;
}
