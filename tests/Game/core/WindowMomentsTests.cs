/*
 * Runs a test host frame by frame with a window whose focus and minimised flags are set by hand,
 * and checks what each change sets off: saves, scheduled notifications and the adverts' paused
 * flag.
 */
using Engine.Hosting;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class WindowMomentsTests
{
    /// <summary>A window whose focus and minimised state the test sets.</summary>
    sealed class FakeWindow : IHostWindow
    {
        public bool ShouldClose => false;
        public int Width => 720;
        public int Height => 1280;
        public bool Focused { get; set; } = true;
        public bool Minimized { get; set; }
        public void BeginFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void EndFrame() { }
        public void Dispose() { }
    }

    [Fact]
    public void MinimisingPausesAndLosingFocusReachesTheLoaderFromTheWindow()
    {
        var window = new FakeWindow();
        using var t = new TestHost(configure: o => o.Window = window);
        StartupScene.Register();
        t.Host.World.Scenes.Load(StartupScene.SceneName);
        for (int i = 0; i < 3; i++) t.Host.RunFrame(1f / 60);
        int Saves() => t.LogSink.Entries.Count(e => e.Message == "save data!");
        var ads = (Engine.Platform.LocalAdverts)Engine.Platform.PlatformServices.Adverts;

        // The first frames may already have saved, so the later counts are taken relative to this
        // one.
        int saves = Saves();
        window.Focused = false;
        t.Host.RunFrame(1f / 60);
        Assert.Equal(saves + 1, Saves());
        Assert.NotEmpty(Engine.Platform.PlatformServices.Notifications.Scheduled);

        window.Minimized = true;
        t.Host.RunFrame(1f / 60);
        Assert.True(ads.ApplicationPaused);
        // A second frame in the same state: staying minimised and unfocused must not save again.
        t.Host.RunFrame(1f / 60);
        Assert.Equal(saves + 1, Saves());

        // Both flags change before a single frame runs, and the return as a whole adds one save,
        // not one per flag.
        window.Minimized = false;
        window.Focused = true;
        t.Host.RunFrame(1f / 60);
        Assert.False(ads.ApplicationPaused);
        Assert.Equal(saves + 2, Saves());
        Assert.Empty(Engine.Platform.PlatformServices.Notifications.Scheduled);
    }
}
