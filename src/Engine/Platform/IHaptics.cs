namespace Engine.Platform;

/// <summary>How strong a haptic pulse is.</summary>
public enum HapticStrength { Light, Medium, Heavy }

/// <summary>The phone's vibration; the desktop has none, so pulses are only counted.</summary>
public interface IHaptics
{
    void Play(HapticStrength strength);

    /// <summary>Pulses of that strength played since the host started.</summary>
    int Count(HapticStrength strength);
}

/// <summary>Haptics that count their pulses and do nothing else.</summary>
public sealed class CountingHaptics : IHaptics
{
    readonly int[] counts = new int[3];

    public void Play(HapticStrength strength)
    {
        int i = (int)strength;
        if ((uint)i < (uint)counts.Length) Interlocked.Increment(ref counts[i]);
    }

    public int Count(HapticStrength strength) => (uint)strength < (uint)counts.Length ? Volatile.Read(ref counts[(int)strength]) : 0;
}
