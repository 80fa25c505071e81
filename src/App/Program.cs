using System.Globalization;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Demo;
using Engine.Rendering;

namespace App;

/// <summary>The desktop app: reads the command line, opens the window (or runs headless) and runs frames.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error("App", $"unhandled exception: {(e.ExceptionObject as Exception)?.Message}", e.ExceptionObject as Exception);

        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        // A data folder that cannot be used is a bad command line (or environment), said before anything starts.
        // The headless battle keeps its profile in a new temporary folder unless --data-dir names one.
        string? dataFolder = null;
        try
        {
            if (options.Battle == null || options.DataDir != null) dataFolder = AppIdentity.ChooseDataFolder(options.DataDir);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }

        if (options.Battle is int level)
        {
            try { return RunBattle(options, level, dataFolder); }
            catch (Engine.Storage.PreferencesUnreadableException ex)
            {
                CannotStart(ex, null, options);
                return 1;
            }
            catch (Exception ex)
            {
                Log.Error("App", $"unhandled exception: {ex.Message}", ex);
                return 1;
            }
        }

        try { Run(options, dataFolder!, args); }
        catch (Exception ex) { Log.Error("App", $"unhandled exception: {ex.Message}", ex); }
        return Log.ErrorCount > 0 ? 1 : 0;
    }

    static void Run(AppOptions o, string dataFolder, string[] args)
    {
        RaylibWindow? window = null;
        if (o.Headless) Log.Info("App", "running headless (--headless)");
        else if (!DisplayProbe.CanOpenDisplay()) Log.Info("App", "no display can be opened: running headless");
        // The frame time shown (and printed) is what a frame costs, not the wait for the next one.
        else window = new RaylibWindow(AppIdentity.Title, o.Fps ? null : 60);

        EngineHost started;
        try { started = new EngineHost(new HostOptions { DataFolder = dataFolder, RandomSeed = o.Seed, Window = window }); }
        catch (Engine.Storage.PreferencesUnreadableException ex)
        {
            CannotStart(ex, window, o);
            return;
        }
        using var host = started;
        if (o.Screenshot != null && window == null)
            Log.Error("App", $"no screenshot can be made headless; {o.Screenshot} will not be written");

        if (o.Script != null)
        {
            try { Input.UseScript(InputScript.Load(o.Script)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Error("App", $"input script {o.Script}: {ex.Message}");
                return;
            }
        }

        Game.GameConfigUpdate.ServerOverride = o.ConfigServer;
        EngineDemo.Register();
        Game.StartupScene.Register();
        Game.RagdollDemo.Register();
        Game.SquadsDemo.Register();
        Game.PointBodiesDemo.Register();
        Game.JobifiedRagdollsDemo.Register();
        Game.CastTestDemo.Register();
        Game.RagdollVariantsDemo.Register();
        Game.StickFigureDemo.Register();
        Game.RagdollPlayerDemo.Register();
        Game.BattleScene.Register(o.Level, placeByHand: true, perSide: o.PerSide ?? 0);
        Game.GameLoader.ProcessLauncher = new DesktopProcessLauncher(args);
        Game.FPSDisplay.Requested = o.Fps;
        string scene = o.Scene ?? Game.StartupScene.SceneName;
        if (host.World.Scenes.Load(scene) == null) return;

        string? shot = window != null ? o.Screenshot : null;
        if (o.Frames is int frames)
        {
            for (int i = 0; i < frames && !host.QuitRequested; i++)
            {
                if (i == frames - 1) host.ScreenshotPath = shot;
                host.RunFrame();
            }
        }
        else if (o.Seconds is double seconds)
        {
            host.RunSeconds(seconds);
            FinalFrame(host, shot);
        }
        else if (window == null) host.RunFrames(AppOptions.DefaultHeadlessFrames);
        else
        {
            while (!host.QuitRequested) host.RunFrame();
            FinalFrame(host, shot);
        }

        if (o.Fps) PrintFightFrames();
        if (o.Report) PrintReport();
    }

    /// <summary>The battle scene's fight as frames and mean frame time, for --fps.</summary>
    static void PrintFightFrames()
    {
        if (Game.BattleSceneDriver.Current is not { FightFrames: > 0 } fight) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight_frames: {fight.FightFrames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight_ms_per_frame: {fight.FightFrameSeconds * 1000 / fight.FightFrames:F2}"));
    }

    /// <summary>
    /// The headless battle: the profile in the data folder (a new temporary one unless given), the
    /// battle of the level fought to its end, and its result as key: value lines.
    /// </summary>
    static int RunBattle(AppOptions o, int level, string? dataFolder)
    {
        Log.Info("App", "running headless (--battle)");
        string? temporary = null;
        string folder = dataFolder ?? (temporary = Path.Combine(Path.GetTempPath(), "rb-battle-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(folder);
        try
        {
            Game.BattleOutcome outcome;
            using (var host = new EngineHost(new HostOptions { DataFolder = folder, RandomSeed = o.Seed ?? 0 }))
                outcome = Game.HeadlessBattle.Run(host, level);
            Console.WriteLine($"winner: {outcome.WinnerName}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"survivors_player: {outcome.SurvivorsPlayer}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"survivors_enemy: {outcome.SurvivorsEnemy}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game_seconds: {outcome.GameSeconds:F2}"));
            return outcome.IsDecided && Log.ErrorCount == 0 ? 0 : 1;
        }
        finally
        {
            if (temporary != null)
            {
                try { Directory.Delete(temporary, recursive: true); }
                catch (IOException ex) { Log.Warning("App", $"the temporary profile {temporary} stays: {ex.Message}"); }
                catch (UnauthorizedAccessException ex) { Log.Warning("App", $"the temporary profile {temporary} stays: {ex.Message}"); }
            }
        }
    }

    /// <summary>
    /// The preferences cannot be read (a folder in their place): one error naming the file and why,
    /// shown in the window or on standard error, and the file left as it is. The run ends with 1.
    /// </summary>
    static void CannotStart(Engine.Storage.PreferencesUnreadableException ex, RaylibWindow? window, AppOptions o)
    {
        string text = $"The game cannot start: the preferences file {ex.FilePath} cannot be read ({ex.Reason}). It was left as it is; move or repair it, then start again.";
        Log.Error("App", text);
        if (window == null)
        {
            // The log may be quiet or elsewhere; the player still sees why on the terminal.
            if (!Log.ConsoleEnabled) Console.Error.WriteLine(text);
            return;
        }
        int? frames = o.Frames ?? (o.Seconds is double s ? Math.Max(1, (int)Math.Ceiling(s * 60)) : null);
        window.ShowMessage("The game cannot start", text, frames, o.Screenshot);
        window.Dispose();
    }

    /// <summary>Draws one more frame for the screenshot when the run's length was not a frame count.</summary>
    static void FinalFrame(EngineHost host, string? shot)
    {
        if (shot == null) return;
        host.ScreenshotPath = shot;
        host.RunFrame();
    }

    static void PrintReport()
    {
        Console.WriteLine($"report {Fonts.Describe()}");
        Console.WriteLine($"report font-default={Fonts.IsDefaultFont}");
        foreach (var rune in "金币钻石能量Coins".EnumerateRunes())
            Console.WriteLine($"report glyph {rune}={Fonts.HasGlyph(rune.Value)}");
        Console.WriteLine($"report screen={Screen.Width}x{Screen.Height}");
        if (Camera.Main is { } cam && EngineDemo.Marker is { } marker && SceneObjectAlive(marker))
        {
            var p = cam.WorldToScreenPoint(marker.Transform.Position);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report marker={p.X:F1},{p.Y:F1},{p.Z:F2}"));
        }
    }

    static bool SceneObjectAlive(Engine.Scene.SceneObject o) => Engine.Scene.SceneObject.IsAlive(o);
}
