using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>The clock an <see cref="Animator"/> runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: it stands still while the game is paused.</summary>
    Normal,
    /// <summary>Real time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>The kinds of an animator's parameters.</summary>
public enum AnimatorParameterType
{
    Bool,
    /// <summary>A bool that a transition using it clears as it fires.</summary>
    Trigger,
    Float,
    Int,
}

/// <summary>How a condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool or trigger is clear.</summary>
    IfNot,
    /// <summary>The number is above the threshold.</summary>
    Greater,
    /// <summary>The number is below the threshold.</summary>
    Less,
}

/// <summary>One test a transition needs to pass.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// A move from one state to another: when every condition holds and, with an exit time, the state
/// has played that far (normalised: 1 is one whole clip). It cuts over at once, without blending.
/// </summary>
public sealed class AnimatorTransition(string to, float? exitTime, AnimatorCondition[] conditions)
{
    /// <summary>The state it goes to.</summary>
    public string To { get; } = to;

    /// <summary>Normalised time it waits for (null: none); on a looping state it fires once per loop at that point.</summary>
    public float? ExitTime { get; } = exitTime;

    public IReadOnlyList<AnimatorCondition> Conditions { get; } = conditions;
}

/// <summary>A state of the machine: a clip (or none: a still state) played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed)
{
    internal readonly List<AnimatorTransition> transitions = [];

    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; } = speed;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
}

/// <summary>
/// The shape of a state machine, shared by every animator that uses it: its parameters with their
/// defaults, its states (the first added is where it starts) and its transitions, from a state or
/// from any state.
/// </summary>
public sealed class AnimatorController
{
    internal readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyState = [];

    /// <summary>The state an animator starts in (the first added).</summary>
    public string? DefaultState { get; set; }

    /// <summary>Adds a parameter (a bool or trigger default is set when not 0).</summary>
    public AnimatorController Parameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        parameters[name] = (type, defaultValue);
        return this;
    }

    /// <summary>Adds a state playing a clip (none: it holds still).</summary>
    public AnimatorController State(string name, AnimationClip? clip, float speed = 1)
    {
        states[name] = new AnimatorState(name, clip, float.IsFinite(speed) ? speed : 1);
        DefaultState ??= name;
        return this;
    }

    /// <summary>Adds a transition from a state; the transitions of a state are tried in the order added.</summary>
    public AnimatorController Transition(string from, string to, float? exitTime, params AnimatorCondition[] conditions)
    {
        if (!states.TryGetValue(from, out var s)) throw new ArgumentException($"no state '{from}' to leave", nameof(from));
        if (!states.ContainsKey(to)) throw new ArgumentException($"no state '{to}' to enter", nameof(to));
        s.transitions.Add(new AnimatorTransition(to, exitTime, conditions));
        return this;
    }

    /// <summary>Adds a transition from whatever state plays (tried before the state's own); it never re-enters the state it leads to.</summary>
    public AnimatorController AnyStateTransition(string to, params AnimatorCondition[] conditions)
    {
        if (!states.ContainsKey(to)) throw new ArgumentException($"no state '{to}' to enter", nameof(to));
        anyState.Add(new AnimatorTransition(to, null, conditions));
        return this;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    public IReadOnlyCollection<AnimatorState> States => states.Values;
}

/// <summary>Where the current state is: its name, its normalised time (1 per whole clip, growing on through loops) and its clip's length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays a state machine on its object's tree: one layer, the current state's clip sampled at its
/// time, parameters that the game sets, and transitions taken after the state's time has moved on
/// (at most one a step; it switches at once). Stepped with the clips after the frame updates, on
/// scaled or real time.
/// </summary>
public sealed class Animator : Behaviour
{
    static readonly List<Animator> running = [];
    AnimatorController? controller;
    Dictionary<string, float> values = new(StringComparer.Ordinal);
    Dictionary<AnimationClip, ClipBinding> bindings = [];
    HashSet<string> missing = new(StringComparer.Ordinal);
    AnimatorState? current;
    float time;
    bool listed;

#pragma warning disable CA2255 // the engine attaches its per-host systems as soon as its assembly loads
    [ModuleInitializer]
    internal static void Install()
    {
        // Just after the clip players, so that a state machine's pose wins over a clip on the same tree.
        EngineHost.Started += host => { running.Clear(); host.AddSystem(HostPhase.FrameUpdate, StepAll, 11); };
        EngineHost.ShuttingDown += running.Clear;
    }
#pragma warning restore CA2255

    internal override Component CloneForCopy()
    {
        var copy = (Animator)base.CloneForCopy();
        copy.values = new(StringComparer.Ordinal);
        copy.bindings = [];
        copy.missing = new(StringComparer.Ordinal);
        copy.current = null;
        copy.time = 0;
        copy.listed = false;
        copy.ResetParameters();
        return copy;
    }

    /// <summary>The state machine played; setting it starts over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            ResetParameters();
            current = null;
            time = 0;
            if (value?.DefaultState is { } first) Enter(value.states[first], 0);
        }
    }

    /// <summary>Scaled (the default) or real time.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Speed of the whole machine; 1 is normal.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>The state playing, or null without a controller.</summary>
    public AnimatorState? CurrentState => current;

    void ResetParameters()
    {
        values.Clear();
        if (controller == null) return;
        foreach (var (name, p) in controller.parameters) values[name] = p.Default;
    }

    bool Known(string name, AnimatorParameterType type)
    {
        if (controller != null && controller.parameters.TryGetValue(name, out var p) && p.Type == type) return true;
        if (missing.Add(name)) Log.Warning(Name, $"the animator of {Name} has no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return false;
    }

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;

    public void SetBool(string name, bool value)
    {
        if (Known(name, AnimatorParameterType.Bool)) values[name] = value ? 1 : 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Known(name, AnimatorParameterType.Trigger)) values[name] = 1;
    }

    public void ResetTrigger(string name)
    {
        if (Known(name, AnimatorParameterType.Trigger)) values[name] = 0;
    }

    public float GetFloat(string name) => values.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        if (Known(name, AnimatorParameterType.Float) && float.IsFinite(value)) values[name] = value;
    }

    public int GetInteger(string name) => (int)values.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        if (Known(name, AnimatorParameterType.Int)) values[name] = value;
    }

    /// <summary>Where the current state is (the machine has one layer: 0).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (current == null) return new AnimatorStateInfo("", 0, 0);
        float length = current.Clip?.Length ?? 0;
        return new AnimatorStateInfo(current.Name, length > 0 ? time / length : 0, length);
    }

    /// <summary>Jumps to a state by name at a normalised time; false when there is none.</summary>
    public bool Play(string state, float normalizedTime = 0)
    {
        if (controller == null || !controller.states.TryGetValue(state, out var s))
        {
            if (missing.Add("state:" + state)) Log.Warning(Name, $"the animator of {Name} has no state '{state}'");
            return false;
        }
        Enter(s, (s.Clip?.Length ?? 0) * (float.IsFinite(normalizedTime) ? normalizedTime : 0));
        return true;
    }

    void Enter(AnimatorState state, float at)
    {
        current = state;
        time = MathF.Max(0, at);
        Sample();
        if (!listed) { running.Add(this); listed = true; }
    }

    // A copy starts in its machine's default state.
    protected internal override void OnCreated()
    {
        if (current == null && controller?.DefaultState is { } first && controller.states.TryGetValue(first, out var s)) Enter(s, 0);
    }

    protected internal override void OnEnabled()
    {
        if (current != null && !listed) { running.Add(this); listed = true; }
    }

    static void StepAll()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var a = running[i];
            if (!Component.IsAlive(a)) { a.listed = false; continue; }
            if (a.IsActiveAndEnabled) a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? GameTime.UnscaledDelta : GameTime.FrameDelta);
            running[w++] = a;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Moves the machine on by seconds of its clock: the state's time, then at most one transition, then the pose.</summary>
    internal void Advance(float dt)
    {
        if (current == null || controller == null || !(dt >= 0)) return;
        float length = current.Clip?.Length ?? 0;
        float before = length > 0 ? time / length : 0;
        time += dt * Speed * current.Speed;
        float after = length > 0 ? time / length : 0;
        var next = Pick(controller.anyState, before, after, fromAnyState: true) ?? Pick(current.transitions, before, after, fromAnyState: false);
        if (next != null)
        {
            Consume(next);
            current = controller.states[next.To];
            time = 0;
        }
        Sample();
    }

    AnimatorTransition? Pick(List<AnimatorTransition> list, float before, float after, bool fromAnyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (fromAnyState && t.To == current!.Name) continue;
            if (t.ExitTime is float exit && !Crossed(exit, before, after)) continue;
            if (Holds(t)) return t;
        }
        return null;
    }

    /// <summary>
    /// True when the normalised time reached the exit point: on a looping clip with an exit point up to 1,
    /// in the step that passes it in any turn (1: the end of each turn); otherwise from then on.
    /// </summary>
    bool Crossed(float exit, float before, float after)
    {
        if (current!.Clip is not { Loop: true } || exit > 1) return after >= exit;
        if (before <= 0 && after >= exit) return true;
        return MathF.Floor(after - exit) > MathF.Floor(before - exit);
    }

    bool Holds(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            float v = values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (controller!.parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) values[c.Parameter] = 0;
    }

    void Sample()
    {
        if (current?.Clip is not { } clip) return;
        if (!bindings.TryGetValue(clip, out var b)) bindings[clip] = b = new ClipBinding(clip, Object);
        float len = clip.Length;
        float at = len <= 0 ? 0 : clip.Loop ? time % len : MathF.Min(time, len);
        b.Sample(at);
    }
}
