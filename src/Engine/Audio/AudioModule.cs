using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>Opens the sound device with each host (never headless), moves voices and music every frame, closes it after.</summary>
internal static class AudioModule
{
    static IDisposable? registration;

#pragma warning disable CA2255 // the engine library wires its own services into every host it creates
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        EngineHost.Started += host =>
        {
            AudioDevice.Open(useSoundLibrary: !host.Headless);
            // After the behaviours and the main-thread work of the frame, so that sounds they start are mixed at once.
            registration = host.AddSystem(HostPhase.FrameUpdate, () =>
            {
                double dt = GameTime.UnscaledDelta;
                Audio.Update(dt);
                MusicStream.UpdateAll(dt);
            }, 100);
        };
        EngineHost.ShuttingDown += () =>
        {
            registration?.Dispose();
            registration = null;
            MusicStream.Reset();
            Audio.Reset();
            AudioListener.Reset();
            AudioClips.Reset();
            AudioDevice.Close();
        };
    }
}
