using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;

namespace Game;

/// <summary>
/// The behaviour of the first scene that brings the game up and lives as long as it runs: it starts
/// the preference mirror, the texts and the launcher's steps, makes the start-up objects, counts the
/// real time played, forwards the application's pause, focus and quit to the launcher, uploads the
/// profile to the cloud backup, hosts the delayed tasks of <see cref="TimerDelay"/> and makes sure
/// the main-thread dispatcher runs every frame.
/// </summary>
public class GameLoader : Behaviour
{
    const string Source = "GameLoader";

    /// <summary>Real seconds an upload may stay unanswered before automatic uploads go on without it.</summary>
    public const float UploadAnswerSeconds = 60f;

    /// <summary>The loader of the running game.</summary>
    public static GameLoader? Instance { get; private set; }

    /// <summary>Starts the game again (the desktop app sets it; none means restarting is not possible here).</summary>
    public static IProcessLauncher? ProcessLauncher { get; set; }

    /// <summary>Template paths made, in order, during the launcher's first step.</summary>
    public List<string> InitObjects = [];

    /// <summary>Template paths made, in order, right after the launcher's first step.</summary>
    public List<string> delayObjects = [];

    /// <summary>Template paths made after <see cref="delayObjects"/> only when <see cref="StaticDatas.LoadDebugObjects"/> is set.</summary>
    public List<string> debugObjects = [];

    /// <summary>The local-notification manager of the loader's own object.</summary>
    public LocalNotificationManager? manager;

    /// <summary>The menu scene's top object, shown and hidden by the menu.</summary>
    public SceneObject? menuSceneObject;

    /// <summary>Real seconds since the loader was created.</summary>
    public float GameTime;

    /// <summary>Real seconds since the last cloud upload.</summary>
    public float saveGameDuration;

    /// <summary>A cloud upload is under way; it holds <see cref="saveGameDuration"/>.</summary>
    public bool isGameSaving;

    int uploadNumber;
    double uploadStartedAt;

    static GameLoader() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        Instance = this;
        // The interstitial reports come from the advert network's thread through the dispatcher.
        MainThreadDispatcher.EnsurePumped();
        manager = GetComponent<LocalNotificationManager>();
        Step(manager != null ? "registered as the running loader, with its notification manager" : "registered as the running loader (no notification manager)");

        UserPrefsX.Load(null);
        Step("preference mirror started empty");

        GameDataManager.InitLanguages();
        Step("text and image tables loaded");

        Step("launcher's first step");
        GameLauncher.Instance.InitCore(InitObjects);

        int made = GameLauncher.Instantiate(delayObjects);
        if (StaticDatas.LoadDebugObjects) made += GameLauncher.Instantiate(debugObjects);
        Step($"{made} delayed objects made");

        // The mouse is the desktop's only pointer; a phone switches multi-touch on here.
        Step("multi-touch on");
    }

    protected override void OnFirstFrame() => GameLauncher.Instance.InitServices();

    protected override void OnFrame()
    {
        float dt = Engine.Timing.GameTime.UnscaledDelta;
        GameTime += dt;
        UserData.TotalPlayingTime += dt;
        if (!isGameSaving) saveGameDuration += dt;
        else if (Engine.Timing.GameTime.UnscaledSinceStart - uploadStartedAt > UploadAnswerSeconds)
        {
            // An upload that never answers (the saved game could not be opened) must not stop the
            // automatic backups for the rest of the run: the next one comes a full interval later.
            isGameSaving = false;
            Log.Warning(Source, string.Create(CultureInfo.InvariantCulture, $"the cloud upload was not confirmed within {UploadAnswerSeconds} s; automatic uploads go on"));
        }
    }

    protected override void OnPause(bool paused)
    {
        GameLauncher.Instance.HandlePause(paused);
        if (paused) TryAutoSaveGame();
    }

    protected override void OnFocus(bool focused)
    {
        GameLauncher.Instance.HandleFocus(focused);
        if (!focused) TryAutoSaveGame();
    }

    protected override void OnQuit()
    {
        Log.Debug(Source, GameLauncher.EndingLine());
        GameLauncher.Instance.HandleQuit();
    }

    protected override void OnDestroyed()
    {
        GameLauncher.Instance.HandleLoaderDestroyed();
        if (Instance == this) Instance = null;
    }

    static void Step(string what) => Log.Info(Source, what);

    // ---- cloud backup ----

    /// <summary>The automatic backup: only when it is on and more than a minute of real time has passed since the last one.</summary>
    public void TryAutoSaveGame()
    {
        if (!UserData.AutoSaveGame || saveGameDuration <= 60f) return;
        Upload();
    }

    /// <summary>Uploads the preference snapshot to the cloud backup now (after a purchase).</summary>
    public void ForceSaveGame() => Upload();

    void Upload()
    {
        saveGameDuration = 0;
        isGameSaving = true;
        int number = ++uploadNumber;
        uploadStartedAt = Engine.Timing.GameTime.UnscaledSinceStart;
        var snapshot = UserPrefsX.GetUserDatas();
        if (snapshot.Length > 0 && GameMenu.Instance is { } menu)
        {
            Log.Info(Source, "cloud upload started");
            // A late answer of an upload given up on must not end a newer one.
            menu.SaveGame(snapshot, TimeSpan.FromSeconds(UserData.TotalPlayingTime), () => { if (number == uploadNumber) isGameSaving = false; });
        }
        else isGameSaving = false;
    }

    // ---- restart ----

    /// <summary>Starts the game again: a new process with the same arguments, then this one ends.</summary>
    public void RestartGame()
    {
        if (ProcessLauncher == null)
        {
            Log.Info(Source, "restart skipped: no process launcher in this run");
            return;
        }
        ProcessLauncher.StartAgain();
        Log.Info(Source, "restarting: a new process was started, this one ends");
        if (EngineHost.IsRunning) EngineHost.Current.Quit();
    }

    internal static void ResetStatics()
    {
        Instance = null;
        ProcessLauncher = null;
    }
}
