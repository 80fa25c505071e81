/*
 * Resolves each track of a clip to an object under a root once, then writes the curve values to
 * those objects for any time asked. The constructor looks up paths, hands out rotation slots and
 * has BindMember build setters for component members. Sample evaluates the curves and passes each
 * value to Apply, which writes it at once, except rotation angles, which gather in a shared array
 * and are written after the last track. ClipPlayer keeps one binding per clip and drops them in
 * Rebind, since paths are not looked up again here.
 */
using Engine.Rendering;
using System.Numerics;
using System.Reflection;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Engine.Animation;

/// <summary>
/// A clip tied to one object tree: every track's target found once, so that sampling only evaluates
/// curves and writes values. A track whose target is missing is logged once and skipped.
/// </summary>
internal sealed class ClipBinding
{
    readonly AnimationClip clip;
    /// <summary>
    /// Parallel to clip.Tracks by index; an entry whose Object is null marks a track that Sample
    /// skips.
    /// </summary>
    readonly Target[] targets;
    readonly Transform[] rotated;
    /// <summary>
    /// Both are indexed by rotation slot, like rotated. euler is scratch space refilled by each
    /// Sample; baseEuler holds the angles at binding and only fills the slots of destroyed objects.
    /// </summary>
    readonly Vector3[] baseEuler, euler;

    struct Target
    {
        public SceneObject? Object;
        public Action<float>? Setter;
        /// <summary>
        /// Meaningful for rotation tracks only; others leave it at 0, which is also a real slot.
        /// </summary>
        public int RotationSlot;
    }

    public ClipBinding(AnimationClip clip, SceneObject root)
    {
        this.clip = clip;
        targets = new Target[clip.Tracks.Count];
        var rot = new List<Transform>();
        for (int i = 0; i < targets.Length; i++)
        {
            var track = clip.Tracks[i];
            // Inactive objects are found too, so an Active track can switch on an object that
            // starts switched off.
            var t = root.Transform.Find(track.Path, includeInactive: true);
            if (t == null)
            {
                Log.Warning(root.Name, $"clip '{clip.Name}': no object at '{track.Path}' under {root.Name}; the track is skipped");
                continue;
            }
            targets[i].Object = t.Object;
            if (track.Property is ClipProperty.RotationX or ClipProperty.RotationY or ClipProperty.RotationZ)
            {
                // Rotation tracks of one transform share a slot, so their axes end up in one
                // vector. With X and Y tracks on a first object and a Z track on a second, the
                // slots are 0, 0 and 1.
                int slot = rot.IndexOf(t);
                if (slot < 0) { slot = rot.Count; rot.Add(t); }
                targets[i].RotationSlot = slot;
            }
            else if (track.Property == ClipProperty.Value)
            {
                targets[i].Setter = BindMember(t.Object, track, clip.Name);
                // Without a setter the target is cleared, so Sample passes over the track before
                // evaluating its curve.
                if (targets[i].Setter == null) targets[i].Object = null;
            }
        }
        rotated = [.. rot];
        baseEuler = new Vector3[rotated.Length];
        euler = new Vector3[rotated.Length];
        for (int i = 0; i < rotated.Length; i++) baseEuler[i] = rotated[i].LocalEulerAngles;
    }

    public AnimationClip Clip => clip;

    static Action<float>? BindMember(SceneObject o, ClipTrack track, string clipName)
    {
        Component? comp = null;
        foreach (var c in o.Components)
        {
            var ty = c.GetType();
            // The first component whose runtime type has this exact short or full name wins; the
            // name of a base class does not match.
            if (ty.Name == track.Component || ty.FullName == track.Component) { comp = c; break; }
        }
        if (comp == null)
        {
            Log.Warning(o.Name, $"clip '{clipName}': {o.Name} has no component '{track.Component}'; the track is skipped");
            return null;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var type = comp.GetType();
        var prop = type.GetProperty(track.Member ?? "", flags);
        if (prop != null && prop.CanWrite && prop.SetMethod is { IsPublic: true })
        {
            // A delegate tied to this component spares a reflection call on each sample. It must
            // match the setter's parameter type, so int and bool members get a wrapper that
            // converts the float.
            if (prop.PropertyType == typeof(float)) return (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), comp, prop.SetMethod);
            // MathF.Round takes halves to the even number: 2.5 gives 2 and 3.5 gives 4.
            if (prop.PropertyType == typeof(int)) { var set = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), comp, prop.SetMethod); return v => set((int)MathF.Round(v)); }
            if (prop.PropertyType == typeof(bool)) { var set = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), comp, prop.SetMethod); return v => set(v >= 0.5f); }
        }
        var field = type.GetField(track.Member ?? "", flags);
        if (field != null && !field.IsInitOnly)
        {
            // A field has no setter to make a delegate from, so each write goes through
            // reflection.
            if (field.FieldType == typeof(float)) return v => field.SetValue(comp, v);
            if (field.FieldType == typeof(int)) return v => field.SetValue(comp, (int)MathF.Round(v));
            if (field.FieldType == typeof(bool)) return v => field.SetValue(comp, v >= 0.5f);
        }
        Log.Warning(o.Name, $"clip '{clipName}': {type.Name} has no public number member '{track.Member}'; the track is skipped");
        return null;
    }

    /// <summary>Writes every track's value at a time in seconds.</summary>
    public void Sample(float time)
    {
        // Channels a clip does not animate keep what the transform has now.
        for (int i = 0; i < euler.Length; i++) euler[i] = rotated[i].Object.IsDestroyed ? baseEuler[i] : rotated[i].LocalEulerAngles;
        var tracks = clip.Tracks;
        for (int i = 0; i < targets.Length; i++)
        {
            ref var tg = ref targets[i];
            var o = tg.Object;
            // Checked on every sample, because an object can be destroyed after binding.
            if (o == null || o.IsDestroyed) continue;
            var track = tracks[i];
            float v = track.Curve.Evaluate(time);
            Apply(o, track.Property, v, ref tg);
        }
        // Written once per transform after all tracks, so that several animated axes form one
        // rotation. Writing axis by axis would read angles back from a rotation in between, and
        // these can differ from the ones set.
        for (int i = 0; i < rotated.Length; i++)
            if (!rotated[i].Object.IsDestroyed) rotated[i].LocalRotation = MathX.FromEulerDegrees(euler[i]);
    }

    void Apply(SceneObject o, ClipProperty p, float v, ref Target tg)
    {
        var t = o.Transform;
        switch (p)
        {
            case ClipProperty.PositionX: SetLocal(o, t.LocalPosition with { X = v }); break;
            case ClipProperty.PositionY: SetLocal(o, t.LocalPosition with { Y = v }); break;
            case ClipProperty.PositionZ: SetLocal(o, t.LocalPosition with { Z = v }); break;
            case ClipProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case ClipProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case ClipProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case ClipProperty.RotationX: euler[tg.RotationSlot].X = v; break;
            case ClipProperty.RotationY: euler[tg.RotationSlot].Y = v; break;
            case ClipProperty.RotationZ: euler[tg.RotationSlot].Z = v; break;
            // Binding does not check for the UI component these cases need; without it the value
            // is dropped silently.
            case ClipProperty.AnchoredX: if (o.GetComponent<RectTransform>() is { } ax) ax.AnchoredPosition = ax.AnchoredPosition with { X = v }; break;
            case ClipProperty.AnchoredY: if (o.GetComponent<RectTransform>() is { } ay) ay.AnchoredPosition = ay.AnchoredPosition with { Y = v }; break;
            case ClipProperty.SizeX: if (o.GetComponent<RectTransform>() is { } sx) sx.SizeDelta = sx.SizeDelta with { X = v }; break;
            case ClipProperty.SizeY: if (o.GetComponent<RectTransform>() is { } sy) sy.SizeDelta = sy.SizeDelta with { Y = v }; break;
            case ClipProperty.Alpha:
                // A group takes the value alone; the graphic's own alpha is written only when
                // there is no group.
                if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = v;
                else if (o.GetComponent<UiGraphic>() is { } gr) gr.Alpha = v;
                break;
            case ClipProperty.ColorR: if (o.GetComponent<UiGraphic>() is { } cr) cr.Color = cr.Color with { R = v }; break;
            case ClipProperty.ColorG: if (o.GetComponent<UiGraphic>() is { } cg) cg.Color = cg.Color with { G = v }; break;
            case ClipProperty.ColorB: if (o.GetComponent<UiGraphic>() is { } cb) cb.Color = cb.Color with { B = v }; break;
            case ClipProperty.ColorA: if (o.GetComponent<UiGraphic>() is { } ca) ca.Color = ca.Color with { A = v }; break;
            case ClipProperty.Fill: if (o.GetComponent<Image>() is { } im) im.FillAmount = v; break;
            case ClipProperty.Active: o.SetActive(v >= 0.5f); break;
            case ClipProperty.Value: tg.Setter?.Invoke(v); break;
        }
    }

    static void SetLocal(SceneObject o, Vector3 v)
    {
        var rt = o.GetComponent<RectTransform>();
        // A UI element's position is set through its RectTransform, not directly on the Transform.
        if (rt != null) rt.LocalPosition = v; else o.Transform.LocalPosition = v;
    }
}
