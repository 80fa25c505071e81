using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>
/// Plays clips on its object's tree: one at a time, on scaled time (frozen while the game is paused)
/// or real time, at a speed. Playback is stepped with the tweens after the frame updates; events are
/// raised when playback passes them (to <see cref="EventRaised"/> and to behaviours of the object that
/// receive clip events). <see cref="Sample"/> poses the tree at a time without playing.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    static readonly List<ClipPlayer> playing = [];
    Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    Dictionary<AnimationClip, ClipBinding> bindings = [];
    HashSet<string> missing = new(StringComparer.Ordinal);
    ClipBinding? current;
    float time;

#pragma warning disable CA2255 // the engine attaches its per-host systems as soon as its assembly loads
    [ModuleInitializer]
    internal static void Install()
    {
        EngineHost.Started += host => { playing.Clear(); host.AddSystem(HostPhase.FrameUpdate, StepAll, 10); };
        EngineHost.ShuttingDown += () => { playing.Clear(); Clips.ClearCache(); };
    }
#pragma warning restore CA2255

    // A copy keeps the clips but binds them to its own tree, and starts stopped with no listeners.
    internal override Component CloneForCopy()
    {
        var copy = (ClipPlayer)base.CloneForCopy();
        copy.clips = new(clips, StringComparer.Ordinal);
        copy.bindings = [];
        copy.missing = new(StringComparer.Ordinal);
        copy.current = null;
        copy.time = 0;
        copy.IsPlaying = false;
        copy.EventRaised = null;
        copy.Finished = null;
        return copy;
    }

    /// <summary>Plays on real time (true) or scaled time (false, the default).</summary>
    public bool Unscaled { get; set; }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>A clip name to play each time the object is enabled, or null.</summary>
    public string? PlayOnEnable { get; set; }

    /// <summary>The clip playing (or last played), or null.</summary>
    public AnimationClip? CurrentClip => current?.Clip;

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time => time;

    /// <summary>Raised for each clip event passed.</summary>
    public event Action<ClipEvent>? EventRaised;

    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    public event Action<AnimationClip>? Finished;

    /// <summary>Adds a clip under its name for this player (it wins over the shared ones).</summary>
    public ClipPlayer AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    /// <summary>True when this player can play a clip of the name.</summary>
    public bool HasClip(string name) => clips.ContainsKey(name) || Clips.Get(name) != null;

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlayingClip(string name) => IsPlaying && current?.Clip.Name == name;

    AnimationClip? Find(string name)
    {
        if (clips.TryGetValue(name, out var c)) return c;
        c = Clips.Get(name);
        if (c == null && missing.Add(name)) Log.Warning(Name, $"no clip '{name}' to play on {Name}");
        return c;
    }

    ClipBinding Bind(AnimationClip clip)
    {
        if (!bindings.TryGetValue(clip, out var b)) bindings[clip] = b = new ClipBinding(clip, Object);
        return b;
    }

    /// <summary>Plays a clip by name from its start; false when there is none.</summary>
    public bool Play(string name)
    {
        var clip = Find(name);
        if (clip == null) return false;
        Play(clip);
        return true;
    }

    /// <summary>Plays a clip from its start (its events at time 0 fire at once).</summary>
    public void Play(AnimationClip clip)
    {
        current = Bind(clip);
        time = 0;
        IsPlaying = true;
        if (!playing.Contains(this)) playing.Add(this);
        current.Sample(0);
        RaiseEvents(-1, 0);
    }

    /// <summary>Stops where it is (the pose stays).</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>
    /// Finds every clip's targets again by their paths, after the tree under the player changed;
    /// the current clip goes on from where it was.
    /// </summary>
    public void Rebind()
    {
        bindings.Clear();
        if (current != null) current = Bind(current.Clip);
    }

    /// <summary>Poses the tree as the named clip has it at a time in seconds, without playing; false when there is no clip.</summary>
    public bool Sample(string name, float atTime)
    {
        var clip = Find(name);
        if (clip == null) return false;
        Bind(clip).Sample(Math.Clamp(atTime, 0, clip.Length));
        return true;
    }

    /// <summary>
    /// Puts the current clip (playing or last played) at a time in seconds and poses the tree there,
    /// without raising its events; a looping clip wraps, another stops at its end. Nothing without a clip.
    /// </summary>
    public void SetTime(float seconds)
    {
        if (current == null || !float.IsFinite(seconds)) return;
        float len = current.Clip.Length;
        seconds = MathF.Max(0, seconds);
        time = len <= 0 ? 0 : current.Clip.Loop ? seconds % len : MathF.Min(seconds, len);
        current.Sample(time);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable != null) Play(PlayOnEnable);
    }

    static void StepAll()
    {
        int w = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            var p = playing[i];
            if (!Component.IsAlive(p) || !p.IsPlaying) continue;
            if (p.IsActiveAndEnabled) p.Advance(p.Unscaled ? GameTime.UnscaledDelta : GameTime.FrameDelta);
            if (p.IsPlaying && Component.IsAlive(p)) playing[w++] = p;
        }
        playing.RemoveRange(w, playing.Count - w);
    }

    /// <summary>Moves playback on by seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (current == null || !IsPlaying) return;
        var clip = current.Clip;
        float len = clip.Length;
        float before = time;
        time += dt * Speed;
        if (clip.Loop && len > 0)
        {
            while (time >= len)
            {
                RaiseEvents(before, len);
                time -= len;
                before = -1;
                if (!IsPlaying || current?.Clip != clip) return;
            }
            current.Sample(time);
            RaiseEvents(before, time);
            return;
        }
        if (time >= len)
        {
            time = len;
            current.Sample(len);
            RaiseEvents(before, len);
            if (current?.Clip != clip) return;
            IsPlaying = false;
            try { Finished?.Invoke(clip); }
            catch (Exception ex) { Log.Error(Name, $"a clip end handler failed: {ex.Message}", ex); }
            return;
        }
        current.Sample(time);
        RaiseEvents(before, time);
    }

    /// <summary>Raises the events in (from, to].</summary>
    void RaiseEvents(float from, float to)
    {
        var clip = current?.Clip;
        if (clip == null) return;
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= from || e.Time > to) continue;
            try { EventRaised?.Invoke(e); }
            catch (Exception ex) { Log.Error(Name, $"a clip event handler failed: {ex.Message}", ex); }
            foreach (var c in Object.Components)
            {
                if (c is not IClipEventReceiver r || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                try { r.OnClipEvent(e); }
                catch (Exception ex) { Log.Error(Name, $"{c.GetType().Name}.OnClipEvent failed: {ex.Message}", ex); }
            }
            if (current?.Clip != clip) return;
        }
    }
}
