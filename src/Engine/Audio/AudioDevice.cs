using System.Runtime.InteropServices;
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

    /// <summary>
    /// The system libraries the sound library plays through on Linux (ALSA, PulseAudio, JACK), each
    /// looked for at run time. With none of them it still opens, on an output that plays into
    /// nothing, so the game would be silent without a word.
    /// </summary>
    internal static string[] LinuxSoundLibraries = ["libasound.so.2", "libpulse.so.0", "libjack.so.0"];

    /// <summary>True once this process has said that it runs without sound (said once, however many windows open).</summary>
    internal static bool SilenceReported { get; set; }

    /// <summary>Opens the sound library's device, or the silent one when it cannot be had.</summary>
    internal static void Open(bool useSoundLibrary)
    {
        Close();
        Generation++;
        if (!useSoundLibrary) return;
        if (OperatingSystem.IsLinux() && !AnyLoadable(LinuxSoundLibraries))
        {
            ReportSilence($"no sound library can be opened ({string.Join(", ", LinuxSoundLibraries)}; on Debian the package libasound2); the game runs without sound");
            return;
        }
        try
        {
            LibraryTouched = true;
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                backend = new RaylibAudioBackend();
                return;
            }
            ReportSilence("no sound device could be opened; the game runs without sound");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReportSilence($"the sound library is not available ({ex.Message}); the game runs without sound");
        }
    }

    static bool AnyLoadable(string[] names)
    {
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var handle)) continue;
            NativeLibrary.Free(handle);
            return true;
        }
        return false;
    }

    static void ReportSilence(string why)
    {
        if (SilenceReported) return;
        SilenceReported = true;
        Log.Warning("Audio", why);
    }

    internal static void Close()
    {
        var old = backend;
        backend = new SilentAudioBackend();
        try { old.Dispose(); }
        catch (Exception ex) { Log.Warning("Audio", $"closing the sound device failed: {ex.Message}", ex); }
    }
}
