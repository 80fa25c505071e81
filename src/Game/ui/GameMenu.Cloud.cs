using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Timing;

namespace Game;

/// <summary>
/// The menu's side of the cloud backup: signing in to the games service, opening and reading the
/// saved game, putting a backup back (once per run, then the game starts again on it), and the offer
/// to do so on the very first launch. A backup that cannot be read, or that holds no profile of this
/// game, is refused with a message and changes nothing.
/// </summary>
public partial class GameMenu
{
    /// <summary>The last step of the backup work, for the log.</summary>
    public string Status = "Ready";

    /// <summary>What to do when the sign-in in progress ends.</summary>
    public Action<bool>? onLoginResult;

    /// <summary>How long a failed sign-in waits for a late authentication, seconds of real time.</summary>
    public const float AuthenticationWaitSeconds = 10f;

    /// <summary>The played time above which a backup counts as one, seconds.</summary>
    public const double BackupMinimumSeconds = 60;

    /// <summary>A backup is open and holds more than a minute of play.</summary>
    public bool IsSavedGameFile => mCurrentSavedGame is { IsOpen: true } slot && slot.TotalTimePlayed.TotalSeconds > BackupMinimumSeconds;

    /// <summary>Signs in to the games service at menu start, with nothing waiting on the outcome.</summary>
    public void SilentSignIn()
    {
        onLoginResult = null;
        PlatformServices.CloudSave.SignIn(OnSignInResult);
    }

    /// <summary>Signs in to the games service, then calls <paramref name="done"/> with the outcome.</summary>
    public void SignIn(Action<bool>? done)
    {
        onLoginResult = done;
        PlatformServices.CloudSave.SignIn(OnSignInResult);
    }

    /// <summary>The games service's answer to a sign-in: 0 is success; otherwise a late authentication is waited for.</summary>
    public void OnSignInResult(int status)
    {
        var cloud = PlatformServices.CloudSave;
        if (status == 0)
        {
            string hello = "Authenticated. Hello, " + cloud.PlayerName + " (" + cloud.PlayerId + ")";
            CallLoginResult(true);
            Log.Info(Source, hello);
            return;
        }
        string line = "*** Failed to authenticate with " + status.ToString(CultureInfo.InvariantCulture);
        StartRoutine(WaitForAuthentication());
        Log.Info(Source, line);
    }

    /// <summary>Waits up to ten seconds of real time for the player to be signed in after all.</summary>
    public IEnumerator WaitForAuthentication()
    {
        double start = GameTime.UnscaledSinceStart;
        var cloud = PlatformServices.CloudSave;
        while (!cloud.IsSignedIn && GameTime.UnscaledSinceStart - start <= AuthenticationWaitSeconds) yield return null;
        if (cloud.IsSignedIn)
        {
            Log.Info(Source, "Authenticated. Hello, " + cloud.PlayerName + " (" + cloud.PlayerId + ")");
            CallLoginResult(true);
        }
        else
        {
            CallLoginResult(false);
            Log.Info(Source, "*** Failed to authenticate with error");
        }
    }

    // A follow-up runs once: a second answer (a late one, or that of an earlier sign-in) finds nothing waiting.
    void CallLoginResult(bool ok)
    {
        var then = onLoginResult;
        onLoginResult = null;
        try { then?.Invoke(ok); }
        catch (Exception ex) { Log.Warning(Source, "the sign-in's follow-up failed: " + ex.Message); }
    }

    /// <summary>Opens the saved game and calls <paramref name="opened"/> when a file opened (the stand-in keeps one copy, so there is no conflict to settle).</summary>
    public void OpenSavedGame(Action? opened, Action? failed = null)
    {
        PlatformServices.CloudSave.Open(mSavedGameFilename, slot =>
        {
            Status = "Open status for file " + mSavedGameFilename + ": " + (slot != null ? "Success" : "Failed") + "\n";
            if (slot != null)
            {
                Status += "Successfully opened file: " + slot.Name;
                Log.Info(Source, "Opened file: " + slot.Name);
                mCurrentSavedGame = slot;
                opened?.Invoke();
            }
            else failed?.Invoke();
            Log.Info(Source, Status);
        });
    }

    /// <summary>Runs <paramref name="then"/> once signed in: at once when already, else after a sign-in, whatever its outcome.</summary>
    void SignedIn(Action then)
    {
        if (PlatformServices.CloudSave.IsSignedIn) then();
        else SignIn(_ => then());
    }

    /// <summary>Reads the open saved game's bytes into <paramref name="read"/>; nothing is called without an open file.</summary>
    public void ReadSavedGame(Action<byte[]?> read)
    {
        if (mCurrentSavedGame is not { } slot)
        {
            Status = "No save game selected";
            Log.Info(Source, Status);
            return;
        }
        if (!slot.IsOpen)
        {
            Status = "Current saved game is not open. Open it first.";
            Log.Info(Source, Status);
            return;
        }
        PlatformServices.CloudSave.Read(slot, bytes =>
        {
            Status = "Reading file " + slot.Name + ", status: " + (bytes != null ? "Success" : "Failed") + "\n";
            read(bytes);
            Log.Info(Source, Status);
        });
    }

    /// <summary>Puts the backup back and starts the game again on it.</summary>
    public void LoadGame()
    {
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, true);
        SignedIn(() => OpenSavedGame(() => ReadSavedGame(bytes =>
        {
            if (bytes == null || bytes.Length == 0)
            {
                EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
                Log.Info(Source, "the backup is empty; nothing to restore");
                return;
            }
            RestoreFromSavedData(bytes);
        }), () =>
        {
            // Without a saved game there is nothing to wait for: the loading mask goes.
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            Log.Warning(Source, "the saved game could not be opened; nothing was restored");
        }));
    }

    /// <summary>
    /// Replaces the preference store with the backup, writes the profile into it and starts the game
    /// again. Once per run; a backup that is damaged or holds no profile of this game changes nothing.
    /// </summary>
    public void RestoreFromSavedData(byte[] bytes)
    {
        if (UserPrefsX.IsRestoreFromStore)
        {
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            Log.Info(Source, "the backup was already restored in this run");
            return;
        }
        var before = UserPrefsX.GetUserDatas();
        bool read = UserPrefsX.SetUserDatas(bytes);
        // Every profile this game saves has its registration time: a store without it is some other data.
        if (read && !UserPrefsX.UserStore.ContainsKey(Texts.PPKey_RegisterTime))
        {
            UserPrefsX.SetUserDatas(before);
            Log.Warning(Source, "the backup holds no profile of this game; nothing was restored");
            read = false;
        }
        if (!read)
        {
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_BackupUnreadable, IsConfirm = true });
            return;
        }
        UserPrefsX.IsRestoreFromStore = true;
        UserData.SaveUserData(true);
        Log.Info(Source, "restore:" + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes, " + UserPrefsX.UserStore.Count.ToString(CultureInfo.InvariantCulture) + " entries");
        TimerDelay.Schedule(0.1f, () => GameLoader.Instance?.RestartGame());
    }

    /// <summary>On the very first launch, offers to put an existing backup back.</summary>
    public void TryCheckBackupOnFirst()
    {
        if (UserData.LoginTimes != 1) return;
        SignedIn(() => OpenSavedGame(() =>
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel
            {
                Content = Texts.String_HasBackupTips,
                BtnOKText = Texts.String_Yes,
                BtnCancelText = Texts.String_No,
                SortingOrder = 200,
                OKCallback = LoadGame,
            })));
    }
}
