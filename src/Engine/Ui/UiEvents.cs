using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Pointer dispatch, once a frame after input is read. The pointer hits the topmost graphic that
/// catches it (highest canvas first, later siblings over earlier ones, children over parents; masks,
/// groups that let the pointer through and the modal stack honoured). An event goes to the nearest
/// handler on the hit object or its parents; a handler may pass it on to the next target below.
/// A press becomes a drag once the pointer moves past <see cref="DragThreshold"/>; a drag taken by
/// another object than the press (a scroll view under a button) cancels the click.
/// </summary>
public static class UiEvents
{
    static readonly List<UiGraphic> hits = [];
    static readonly List<SceneObject> hovered = [], hoveredNext = [];
    static readonly PointerEventData data = new();
    static PointerState fed;
    static bool useFed;
    static Vector2 lastPosition;
    static bool lastHeld, first = true;
    static object? pressClickHandler;

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Reads the pointer each frame; null reads the engine's input (or what <see cref="Feed"/> last gave, once fed).</summary>
    public static Func<PointerState>? Source { get; set; }

    /// <summary>True when the pointer was over a UI element that catches it (or a modal is up) at the last dispatch.</summary>
    public static bool IsPointerOverUi { get; private set; }

    /// <summary>The pointer state of the last dispatch.</summary>
    public static PointerEventData Current => data;

    /// <summary>Sets the pointer for the next dispatches (scripts and tests); it holds until fed again.</summary>
    public static void Feed(PointerState state)
    {
        fed = state;
        useFed = true;
    }

    static PointerState FromInput() =>
        new(Engine.Input.Input.PointerPosition, Engine.Input.Input.GetPointer(Engine.Input.PointerButton.Left), Engine.Input.Input.Wheel);

    internal static void Reset()
    {
        hits.Clear(); hovered.Clear(); hoveredNext.Clear();
        data.Clear();
        fed = default;
        useFed = false;
        lastPosition = default;
        lastHeld = false;
        first = true;
        pressClickHandler = null;
        Source = null;
        DragThreshold = 10f;
        IsPointerOverUi = false;
    }

    /// <summary>The graphics under a screen point (pixels, y down) that catch the pointer, topmost first.</summary>
    public static void RaycastAll(Vector2 screen, List<UiGraphic> results)
    {
        results.Clear();
        var canvases = UiSystem.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Object, c, screen, results);
        }
        if (UiModal.Top != null)
            results.RemoveAll(static g => !UiModal.Allows(g.Object));
    }

    static void Walk(SceneObject o, Canvas canvas, Vector2 screen, List<UiGraphic> results)
    {
        if (!o.ActiveSelf) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksInput) return;
        var own = o.GetComponent<Canvas>();
        if (own != null && own != canvas) return;   // drawn and hit by its own sorting order
        var mask = o.GetComponent<Mask>();
        var rt = o.GetComponent<RectTransform>();
        if (mask != null && mask.IsActiveAndEnabled && rt != null && !rt.ContainsScreenPoint(screen)) return;
        var t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) Walk(t.GetChild(i).Object, canvas, screen, results);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is UiGraphic g && g.RaycastTarget && g.IsActiveAndEnabled && rt != null && rt.ContainsScreenPoint(screen))
            {
                results.Add(g);
                break;
            }
        }
    }

    /// <summary>The nearest handler of a kind on an object or its parents (live behaviours only), or null.</summary>
    public static T? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return h;
            }
        }
        return null;
    }

    static SceneObject? OwnerOf(object handler) => handler is Component c ? c.Object : null;

    /// <summary>Sends an event to the nearest handler of an object; true when one took it.</summary>
    public static bool Execute<T>(SceneObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var h = FindHandler<T>(target);
        if (h == null) return false;
        try { call(h, e); }
        catch (Exception ex) { Log.Error(target.Name, $"{typeof(T).Name} handler failed: {ex.Message}", ex); }
        return true;
    }

    /// <summary>
    /// Delivers an event to the hits from the topmost down: the first hit whose chain has a handler takes
    /// it, and the next handler below gets it only when that one called <see cref="PointerEventData.PassOn"/>.
    /// Returns the first handler that took it.
    /// </summary>
    static T? Deliver<T>(Action<T, PointerEventData> call, int startHit = 0) where T : class
    {
        T? firstTaken = null;
        object? last = null;
        for (int i = startHit; i < hits.Count; i++)
        {
            var h = FindHandler<T>(hits[i].Object);
            if (h == null || ReferenceEquals(h, last)) continue;
            last = h;
            data.Hit = hits[i].Object;
            data.PassOnRequested = false;
            try { call(h, data); }
            catch (Exception ex) { Log.Error(hits[i].Object.Name, $"{typeof(T).Name} handler failed: {ex.Message}", ex); }
            firstTaken ??= h;
            if (!data.PassOnRequested) break;
        }
        data.PassOnRequested = false;
        return firstTaken;
    }

    /// <summary>One frame of pointer dispatch (the host calls it after input is read).</summary>
    internal static void Dispatch()
    {
        var state = Source != null ? Source() : useFed ? fed : FromInput();
        var pos = state.Position;
        if (first) { lastPosition = pos; first = false; }
        if (Platform.PlatformDialogs.BlocksPointer)
        {
            // An advert or purchase dialog of the platform is on top: its buttons take the pointer,
            // and nothing of the game's own screens may react to the same click.
            lastPosition = pos;
            lastHeld = state.Held;
            IsPointerOverUi = true;
            return;
        }
        data.Delta = pos - lastPosition;
        data.Position = pos;
        data.ScrollDelta = state.Wheel;
        bool pressed = state.Held && !lastHeld, released = !state.Held && lastHeld;
        lastPosition = pos;
        lastHeld = state.Held;

        RaycastAll(pos, hits);
        IsPointerOverUi = hits.Count > 0 || UiModal.Top != null;
        UpdateHover();

        if (pressed) Press();
        if (state.Held && !pressed) Move();
        if (released) Release();
        if (state.Wheel != 0) Deliver<IScrollHandler>(static (h, e) => h.OnScroll(e));
    }

    static void UpdateHover()
    {
        hoveredNext.Clear();
        var top = hits.Count > 0 ? hits[0].Object : null;
        data.PointerEnter = top;
        for (var t = top?.Transform; t != null; t = t.Parent) hoveredNext.Add(t.Object);
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (hoveredNext.Contains(o) || o.IsDestroyed) continue;
            foreach (var c in o.Components) if (c is IPointerExitHandler x && c is not Behaviour { IsActiveAndEnabled: false }) Safe(o, () => x.OnPointerExit(data));
        }
        for (int i = hoveredNext.Count - 1; i >= 0; i--)
        {
            var o = hoveredNext[i];
            if (hovered.Contains(o)) continue;
            foreach (var c in o.Components) if (c is IPointerEnterHandler x && c is not Behaviour { IsActiveAndEnabled: false }) Safe(o, () => x.OnPointerEnter(data));
        }
        hovered.Clear();
        hovered.AddRange(hoveredNext);
    }

    static void Safe(SceneObject o, Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error(o.Name, $"pointer handler failed: {ex.Message}", ex); }
    }

    static void Press()
    {
        data.PressPosition = data.Position;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.PointerPress = null;
        data.PointerDrag = null;
        pressClickHandler = null;
        var down = Deliver<IPointerDownHandler>(static (h, e) => h.OnPointerDown(e));
        // The click goes to the nearest click handler of the first hit that has one (or of the press taker).
        IPointerClickHandler? click = null;
        for (int i = 0; i < hits.Count && click == null; i++) click = FindHandler<IPointerClickHandler>(hits[i].Object);
        pressClickHandler = click;
        data.PointerPress = down != null ? OwnerOf(down) : click != null ? OwnerOf(click) : null;
        IDragHandler? drag = null;
        for (int i = 0; i < hits.Count && drag == null; i++) drag = FindHandler<IDragHandler>(hits[i].Object);
        data.PointerDrag = drag != null ? OwnerOf(drag) : null;
        if (data.PointerDrag != null) Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    static void Move()
    {
        var dragObj = data.PointerDrag;
        if (dragObj == null || dragObj.IsDestroyed) return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(dragObj, data, static (h, e) => h.OnBeginDrag(e));
            if (data.PointerPress != null && data.PointerPress != dragObj)
            {
                // Another object took the drag: the press is over, and no click will follow.
                Execute<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
                data.PointerPress = null;
                data.EligibleForClick = false;
                pressClickHandler = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            Execute<IDragHandler>(dragObj, data, static (h, e) => h.OnDrag(e));
    }

    static void Release()
    {
        var press = data.PointerPress;
        if (press != null && !press.IsDestroyed) Execute<IPointerUpHandler>(press, data, static (h, e) => h.OnPointerUp(e));
        if (data.EligibleForClick && pressClickHandler != null)
        {
            // A click counts only when the release is over the element that took the press.
            int at = -1;
            for (int i = 0; i < hits.Count; i++)
                if (ReferenceEquals(FindHandler<IPointerClickHandler>(hits[i].Object), pressClickHandler)) { at = i; break; }
            if (at >= 0) Deliver<IPointerClickHandler>(static (h, e) => h.OnPointerClick(e), at);
        }
        if (data.Dragging && data.PointerDrag is { IsDestroyed: false } d)
            Execute<IEndDragHandler>(d, data, static (h, e) => h.OnEndDrag(e));
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        pressClickHandler = null;
    }
}
