namespace Engine.Audio;

/// <summary>One playing copy of a clip; a handle stays safe to use after the copy ended.</summary>
public readonly record struct SoundHandle(int Slot, int Generation)
{
    /// <summary>The handle of a play that did not start (no clip, or the clip's cap was reached).</summary>
    public static SoundHandle None => default;

    public bool IsNone => Generation == 0;
}
