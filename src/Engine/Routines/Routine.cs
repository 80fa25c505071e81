using System.Collections;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped by the host between its waits. It ends when the iterator
/// ends, when it is stopped, when it throws, or when its owner's object is deactivated or destroyed.
/// Yield null (next frame), a <see cref="RoutineWait"/>, another iterator (runs it inside this one)
/// or a <see cref="Routine"/> (waits for it to end).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal long NotBeforeFrame;
    internal long NotBeforeStep;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The behaviour that started this routine (null for host-wide routines).</summary>
    public Behaviour? Owner { get; }

    /// <summary>True once the routine has ended in any way.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine; it is not resumed again.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Owner?.Routines?.Remove(this);
    }
}
