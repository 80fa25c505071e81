using System.Runtime.CompilerServices;
using Engine.Demo;
using Engine.Hosting;
using Engine.Jobs;

namespace Engine.Physics;

/// <summary>
/// Plugs the physics into every host: a fresh world when a host starts, torn down when it stops,
/// so that a test with a new host never sees an old world's bodies or settings.
/// </summary>
internal static class PhysicsSystem
{
    static readonly List<IDisposable> registrations = [];

#pragma warning disable CA2255 // The engine attaches its own services when its assembly loads.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        EngineHost.Started += OnStarted;
        EngineHost.ShuttingDown += OnShuttingDown;
    }

    static void OnStarted(EngineHost host)
    {
        TearDown();
        Physics.ResetSettings();
        PhysicsLayers.Reset();
        JobSystem.ResetForHost();
        var world = new PhysicsWorld();
        PhysicsWorld.Current = world;
        registrations.Add(host.AddSystem(HostPhase.PhysicsStepBegin, world.BeginStep, order: -1000));
        registrations.Add(host.AddSystem(HostPhase.PhysicsSimulate, world.Simulate));
        registrations.Add(host.AddSystem(HostPhase.Layout, world.WriteDrawPoses, order: 1000));
        registrations.Add(host.AddSystem(HostPhase.EndOfFrame, EndOfFrame, order: -1000));
        PhysicsDemo.Register();
    }

    static void EndOfFrame()
    {
        // Jobs left uncompleted at the end of the frame still run before the next step.
        JobSystem.CompleteAll();
        PhysicsWorld.Current?.RestoreStepPoses();
    }

    static void OnShuttingDown() => TearDown();

    static void TearDown()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        JobSystem.ResetForHost();
        PhysicsWorld.Current?.Dispose();
        PhysicsWorld.Current = null;
        PhysicsLayers.Reset();
    }
}
