/*
 * Subscribes to the host's start and shutdown when the module loads, so a starting host gets fresh
 * input state and a polling system.
 */
using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>Attaches input to every host: the window's mouse and keys, or nothing headless.</summary>
internal static class InputService
{
#pragma warning disable CA2255 // the engine wires its own services to the host's start; no game code runs here
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Attach()
    {
        EngineHost.Started += OnStarted;
        EngineHost.ShuttingDown += Input.Reset;
    }

    static void OnStarted(EngineHost host)
    {
        // Must precede choosing the source, because Reset also nulls it; without a RaylibWindow it
        // stays null until something sets one.
        Input.Reset();
        if (host.Window is Rendering.RaylibWindow) Input.Source = new RaylibInput();
        host.AddSystem(HostPhase.Input, Input.Update, order: 0);
    }
}
