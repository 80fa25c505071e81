namespace Engine.Routines;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class RoutineWait
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind { NextFrame, EndOfFrame, PhysicsStep, ScaledSeconds, UnscaledSeconds, Until, While }

/// <summary>Waits for seconds of scaled time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.ScaledSeconds;
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForUnscaledSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.UnscaledSeconds;
}

/// <summary>Waits for the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}

/// <summary>Waits for the next physics step (it resumes right after the physics world has stepped).</summary>
public sealed class WaitForPhysicsStep : RoutineWait
{
    public static readonly WaitForPhysicsStep Instance = new();
    internal override WaitKind Kind => WaitKind.PhysicsStep;
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.Until;
}

/// <summary>Waits while a condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.While;
}
