/*
 * Runs routines as stacks of iterators, each moved on until it yields something to wait for. Start
 * runs a new routine at once up to its first wait, and SetWait records that wait on the routine
 * itself as a kind plus the earliest frame, step or time. Resume is to be called at each routine
 * point: it asks Due which waits are over and passes those routines to Advance. A routine that
 * ends is only marked IsDone, and stays in the running list until a later sweep.
 */
using System.Collections;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Steps the routines of one host at the frame's routine points.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> running = [];

    /// <summary>
    /// Ended routines still count until Resume sweeps them or StopAll clears the list.
    /// </summary>
    public int Count => running.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // The caller gets a routine already marked done rather than null, so yielding it from
        // another routine goes straight on.
        if (owner != null && (owner.IsDestroyed || !owner.Object.ActiveInHierarchy))
        {
            Log.Warning(owner.Name, $"{owner.GetType().Name} cannot start a routine while its object is inactive");
            r.IsDone = true;
            return r;
        }
        // Registered before the first Advance, because a body that ends without waiting calls
        // Stop, which must find the routine in the owner's list to remove it.
        if (owner != null) (owner.Routines ??= []).Add(r);
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Resumes the routines whose wait is over at this point of the frame.</summary>
    public void Resume(RoutinePoint point)
    {
        if (running.Count == 0) return;
        int n = running.Count;
        // The count taken beforehand keeps routines started during this pass from being resumed in
        // it; the second test covers a body that calls StopAll and empties the list.
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || !Due(r, point)) continue;
            Advance(r);
        }
        // Removal waits until the loop is over so that indexes do not shift under it.
        running.RemoveAll(static r => r.IsDone);
    }

    static bool Due(Routine r, RoutinePoint point)
    {
        switch (r.Kind)
        {
            case WaitKind.PhysicsStep:
                return point == RoutinePoint.AfterPhysicsStep && GameTime.StepCount >= r.NotBeforeStep;
            case WaitKind.EndOfFrame:
                return point == RoutinePoint.EndOfFrame && GameTime.FrameCount >= r.NotBeforeFrame;
            default:
                if (point != RoutinePoint.FrameUpdate || GameTime.FrameCount < r.NotBeforeFrame) return false;
                return r.Kind switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.ScaledSeconds => GameTime.ScaledTime >= r.WaitUntilTime,
                    WaitKind.UnscaledSeconds => GameTime.UnscaledSinceStart >= r.WaitUntilTime,
                    WaitKind.Until => Check(r, r.Condition!, true),
                    WaitKind.While => Check(r, r.Condition!, false),
                    _ => true,
                };
        }
    }

    /// <summary>
    /// An awaited routine decides first. A condition that throws ends the routine through Fail, and
    /// false keeps Resume from advancing it.
    /// </summary>
    static bool Check(Routine r, Func<bool> condition, bool wanted)
    {
        if (r.Awaited != null) return r.Awaited.IsDone;
        try { return condition() == wanted; }
        catch (Exception ex)
        {
            Fail(r, ex);
            return false;
        }
    }

    void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            // A deactivated owner is noticed here, when the routine is next due, not at the moment
            // of deactivation.
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy)) { r.Stop(); return; }
            if (r.Stack.Count == 0) { r.Stop(); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Fail(r, ex); return; }
            // The body may have stopped its own routine, which clears the stack; popping it below
            // would then throw.
            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Stop(); return; }
                continue; // the outer iterator goes on at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Reads what the routine yielded; false when it asks to go on at once (a nested iterator).</summary>
    bool SetWait(Routine r, object? yielded)
    {
        // Check looks at Awaited before the condition, so one left from an earlier wait would
        // answer for this one.
        r.Awaited = null;
        r.Condition = null;
        long frame = GameTime.FrameCount;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.NotBeforeFrame = frame + 1;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            case Routine other:
                r.Kind = WaitKind.Until;
                r.Awaited = other;
                r.Condition = () => other.IsDone;
                r.NotBeforeFrame = frame + (other.IsDone ? 0 : 1);
                if (other.IsDone) return false;
                return true;
            case RoutineWait w:
                r.Kind = w.Kind;
                switch (w)
                {
                    case WaitForSeconds s:
                        // At scaled time 4, a wait of 1.5 seconds ends at 5.5; the frame bound
                        // makes even 0 seconds wait one frame.
                        r.WaitUntilTime = GameTime.ScaledTime + s.Seconds;
                        r.NotBeforeFrame = frame + 1;
                        break;
                    case WaitForUnscaledSeconds u:
                        r.WaitUntilTime = GameTime.UnscaledSinceStart + u.Seconds;
                        r.NotBeforeFrame = frame + 1;
                        break;
                    case WaitForEndOfFrame:
                        // Yielded in frame 10, this resumes at the end of frame 10, or of frame 11
                        // when that point is already running.
                        r.NotBeforeFrame = InEndOfFrame ? frame + 1 : frame;
                        break;
                    case WaitForPhysicsStep:
                        r.NotBeforeStep = GameTime.StepCount + 1;
                        break;
                    case WaitUntil until:
                        r.Condition = until.Condition;
                        r.NotBeforeFrame = frame + 1;
                        break;
                    case WaitWhile wh:
                        r.Condition = wh.Condition;
                        r.NotBeforeFrame = frame + 1;
                        break;
                }
                return true;
            default:
                // Any other value waits one frame, as a plain null would.
                r.Kind = WaitKind.NextFrame;
                r.NotBeforeFrame = frame + 1;
                return true;
        }
    }

    internal bool InEndOfFrame;

    static void Fail(Routine r, Exception ex)
    {
        string owner = r.Owner == null ? "host" : $"{r.Owner.Name} ({r.Owner.GetType().Name})";
        Log.Error(r.Owner?.Name ?? "Routines", $"routine of {owner} failed: {ex.Message}", ex);
        r.Stop();
    }

    public void StopAll()
    {
        // Stop edits the owner's list and not this one, so the enumeration stays valid.
        foreach (var r in running) r.Stop();
        running.Clear();
    }
}

/// <summary>The points of the frame where routines resume.</summary>
internal enum RoutinePoint { AfterPhysicsStep, FrameUpdate, EndOfFrame }
