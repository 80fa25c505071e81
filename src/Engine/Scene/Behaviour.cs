using System.Collections;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// A component the host calls at the moments of the frame. Only the moments a type overrides are
/// registered, so that thousands of behaviours cost nothing for the moments they do not use.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool WasCreated;          // OnCreated has run
    internal bool FirstFrameDone;   // OnFirstFrame has run
    internal bool Live;             // enabled, active in the hierarchy and registered
    internal bool FirstFramePending;
    internal int FrameSlot = -1, PhysicsSlot = -1, LateSlot = -1;
    internal BehaviourMoments Moments;
    internal List<Routine>? Routines;

    /// <summary>Raised when a behaviour that overrides a contact or trigger moment joins an object (the physics re-reads its listeners).</summary>
    internal static event Action<Behaviour>? ContactListenerAttached;

    internal override void OnAttached()
    {
        base.OnAttached();
        if (ContactListenerAttached != null && (BehaviourMomentTable.Of(GetType()) & (BehaviourMoments.Contacts | BehaviourMoments.Triggers)) != 0)
            ContactListenerAttached(this);
    }

    internal override Component CloneForCopy()
    {
        var copy = (Behaviour)base.CloneForCopy();
        copy.WasCreated = copy.FirstFrameDone = copy.Live = copy.FirstFramePending = false;
        copy.FrameSlot = copy.PhysicsSlot = copy.LateSlot = -1;
        copy.Routines = null;
        return copy;
    }

    /// <summary>An enabled behaviour on an active object receives its moments.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) Object.World.RefreshLive(this);
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Once, when the object is first active (even while the behaviour is disabled).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, at the start of the first frame update after the behaviour became live.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every physics step, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame, after every behaviour's frame update.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Each time the behaviour stops being live.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when the behaviour or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider of this object started touching another (after the physics step, main thread).</summary>
    protected internal virtual void OnContactEnter(Engine.Physics.Contact contact) { }

    /// <summary>A collider of this object is still touching another (after each physics step).</summary>
    protected internal virtual void OnContactStay(Engine.Physics.Contact contact) { }

    /// <summary>A collider of this object stopped touching another.</summary>
    protected internal virtual void OnContactExit(Engine.Physics.Contact contact) { }

    /// <summary>A trigger of this object, or this object's collider, began to overlap <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Engine.Physics.Collider other) { }

    /// <summary>The trigger overlap with <paramref name="other"/> goes on (after each physics step).</summary>
    protected internal virtual void OnTriggerStay(Engine.Physics.Collider other) { }

    /// <summary>The trigger overlap with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerExit(Engine.Physics.Collider other) { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocus(bool focused) { }

    /// <summary>The application is quitting.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a routine owned by this behaviour; it runs until its first wait right away.</summary>
    public Routine StartRoutine(IEnumerator routine) => Object.World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }
}
