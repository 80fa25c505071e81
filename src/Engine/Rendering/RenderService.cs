using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Attaches drawing to every host: the Raylib back end when the host has a <see cref="RaylibWindow"/>,
/// the null back end otherwise, and the 3D render system at <see cref="HostPhase.Draw3D"/>.
/// </summary>
internal static class RenderService
{
#pragma warning disable CA2255 // the engine wires its own services to the host's start; no game code runs here
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Attach()
    {
        EngineHost.Started += OnStarted;
        EngineHost.ShuttingDown += OnShuttingDown;
    }

    static void OnStarted(EngineHost host)
    {
        Overlay.Reset();
        // Each host may have its own data root; textures are looked up again.
        Textures.Clear();
        if (host.Window is RaylibWindow window)
        {
            Screen.HasWindow = true;
            Screen.SetSize(window.Width, window.Height);
            RenderBackend.Current = window.Backend;
        }
        else
        {
            Screen.Reset();
            RenderBackend.Current = NullRenderBackend.Instance;
        }
        host.AddSystem(HostPhase.Draw3D, RenderSystem.Draw, order: 0);
    }

    static void OnShuttingDown()
    {
        Overlay.Reset();
        Draw3D.Reset();
    }
}
