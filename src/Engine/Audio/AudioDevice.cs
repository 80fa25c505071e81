using Engine.Logging;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound device of the running host. Headless hosts never touch the sound library; a window
/// tries to open the device, and a machine without a sound card then runs silent: every audio call
/// still works, it only makes no sound.
/// </summary>
public static class AudioDevice
{
    static IAudioBackend backend = new SilentAudioBackend();

    /// <summary>True when sound can be heard. False headless and without a sound card (it may still be
    /// false-silent: a device that opens on a "null" output counts as audible).</summary>
    public static bool Audible => backend.Audible;

    /// <summary>True once this process has called into the sound library.</summary>
    public static bool LibraryTouched { get; private set; }

    /// <summary>Changes each time a device opens, so that clips load again on the new one.</summary>
    internal static int Generation { get; private set; }

    internal static IAudioBackend Backend => backend;

    /// <summary>Opens the sound library's device, or the silent one when it cannot be had.</summary>
    internal static void Open(bool useSoundLibrary)
    {
        Close();
        Generation++;
        if (!useSoundLibrary) return;
        try
        {
            LibraryTouched = true;
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                backend = new RaylibAudioBackend();
                return;
            }
            Log.Warning("Audio", "no sound device could be opened; the game runs without sound");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Audio", $"the sound library is not available ({ex.Message}); the game runs without sound");
        }
    }

    internal static void Close()
    {
        var old = backend;
        backend = new SilentAudioBackend();
        try { old.Dispose(); }
        catch (Exception ex) { Log.Warning("Audio", $"closing the sound device failed: {ex.Message}", ex); }
    }
}
