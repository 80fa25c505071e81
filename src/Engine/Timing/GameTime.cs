namespace Engine.Timing;

/// <summary>
/// Scaled and unscaled time of the running host. The host advances it once per frame and once per
/// physics step; game code only reads it (and sets <see cref="Scale"/>).
/// </summary>
public static class GameTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float DefaultFixedDelta = 0.02f;

    static float scale = 1f;

    /// <summary>Seconds of scaled time this frame; inside a physics step it is the fixed step.</summary>
    public static float Delta => InPhysicsStep ? FixedDelta : FrameDelta;

    /// <summary>Seconds of scaled time of the current frame, whichever moment is running.</summary>
    public static float FrameDelta { get; private set; }

    /// <summary>Seconds of real time of the current frame (not affected by <see cref="Scale"/>).</summary>
    public static float UnscaledDelta { get; private set; }

    /// <summary>The physics step in seconds of scaled time.</summary>
    public static float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>The longest scaled frame time in seconds; a longer frame is clamped to it.</summary>
    public static float MaximumDelta { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public static int MaximumStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier of scaled time: 0 stops scaled time and physics steps, not unscaled time.</summary>
    public static float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Seconds of scaled time since the host started (inside a physics step, the step's time).</summary>
    public static double SinceStart => InPhysicsStep ? PhysicsTime : ScaledTime;

    /// <summary>Seconds of scaled time at the start of the current frame.</summary>
    public static double ScaledTime { get; private set; }

    /// <summary>Seconds of scaled time of the physics steps run so far.</summary>
    public static double PhysicsTime { get; private set; }

    /// <summary>Seconds of real time since the host started.</summary>
    public static double UnscaledSinceStart { get; private set; }

    /// <summary>Frames begun since the host started (the first frame is 1).</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Physics steps run since the host started.</summary>
    public static long StepCount { get; private set; }

    /// <summary>True while the host runs the physics steps of a frame.</summary>
    public static bool InPhysicsStep { get; private set; }

    internal static double Accumulator;

    /// <summary>Back to time zero with the default settings.</summary>
    public static void Reset()
    {
        scale = 1f;
        FrameDelta = 0; UnscaledDelta = 0;
        FixedDelta = DefaultFixedDelta;
        MaximumDelta = 1f / 3f;
        MaximumStepsPerFrame = 8;
        ScaledTime = 0; PhysicsTime = 0; UnscaledSinceStart = 0;
        FrameCount = 0; StepCount = 0;
        InPhysicsStep = false;
        Accumulator = 0;
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> of real time; returns the steps due.</summary>
    internal static int BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        FrameCount++;
        UnscaledDelta = realSeconds;
        UnscaledSinceStart += realSeconds;
        float scaled = MathF.Min(realSeconds, MaximumDelta) * scale;
        FrameDelta = scaled;
        ScaledTime += scaled;
        Accumulator += scaled;
        int steps = 0;
        // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        while (Accumulator + 1e-7 >= FixedDelta && FixedDelta > 0)
        {
            Accumulator -= FixedDelta;
            steps++;
        }
        if (steps > MaximumStepsPerFrame)
        {
            steps = MaximumStepsPerFrame;
            Accumulator = 0;
        }
        if (Accumulator < 0) Accumulator = 0;
        return steps;
    }

    internal static void BeginStep()
    {
        InPhysicsStep = true;
        StepCount++;
        PhysicsTime += FixedDelta;
    }

    internal static void EndStep() => InPhysicsStep = false;
}
