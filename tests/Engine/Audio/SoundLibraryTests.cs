/*
 * Points the audio device at a library name that does not exist, opens it twice and checks that it
 * falls back to silence with a single warning. The library list and the reported flag are static,
 * so the test saves them first and restores them at the end.
 */
using Engine.Audio;
using Engine.Logging;
using Tests.Support;
using Xunit;

namespace Tests.Audio;

/// <summary>A machine without the system sound libraries runs silent and says so, once.</summary>
[Collection("Engine")]
public sealed class SoundLibraryTests
{
    [Fact]
    public void WithoutASoundLibraryTheDeviceStaysSilentAndSaysSoOnce()
    {
        // The library list concerns Linux only; on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var libraries = AudioDevice.LinuxSoundLibraries;
        bool reported = AudioDevice.SilenceReported;
        using var host = new TestHost();
        try
        {
            AudioDevice.LinuxSoundLibraries = ["libno-such-sound-library.so.9"];
            // Cleared so that a warning already given earlier in the process does not suppress the
            // one expected here.
            AudioDevice.SilenceReported = false;
            AudioDevice.Open(useSoundLibrary: true);
            AudioDevice.Open(useSoundLibrary: true);

            Assert.IsType<SilentAudioBackend>(AudioDevice.Backend);
            Assert.False(AudioDevice.Audible);
            var said = Assert.Single(host.LogSink.Entries, e => e.Source == "Audio");
            Assert.Equal(LogLevel.Warning, said.Level);
            Assert.Contains("no sound library", said.Message);
            Assert.Contains("libasound2", said.Message);
        }
        finally
        {
            AudioDevice.LinuxSoundLibraries = libraries;
            AudioDevice.SilenceReported = reported;
            AudioDevice.Close();
        }
    }
}
