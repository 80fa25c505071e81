using System.IO.Compression;
using System.Text.Json.Nodes;
using Engine.Logging;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class CloudUploadTests
{
    static string SavedGame(StartupFixture f) => Path.Combine(f.Test.DataFolder, "cloud", GameMenu.mSavedGameFilename + ".bin");

    static int UploadsStarted(StartupFixture f) => f.Log.Entries.Count(e => e.Message == "cloud upload started");

    [Theory]
    [InlineData(60f, false)]
    [InlineData(60.1f, true)]
    public void APauseUploadsOnlyAfterMoreThanAMinuteSinceTheLastUpload(float sinceLast, bool uploads)
    {
        using var f = new StartupFixture();
        UserData.ChangeAutoSaveGameValue(true);
        f.Loader.saveGameDuration = sinceLast;
        f.Pause(true);
        Assert.Equal(uploads ? 1 : 0, UploadsStarted(f));
        Assert.Equal(uploads ? 0f : sinceLast, f.Loader.saveGameDuration);
        f.RunFrames(5);
        Assert.Equal(uploads, File.Exists(SavedGame(f)));
        Assert.False(f.Loader.isGameSaving);
    }

    [Fact]
    public void AfterAMinuteOfPlayFocusLossUploadsASnapshotThatAnyGzipAndJsonReaderDecodes()
    {
        using var f = new StartupFixture();
        UserData.ChangeAutoSaveGameValue(true);
        UserData.Coin = 4321;
        f.RunSeconds(61);
        f.Focus(false);
        Assert.True(f.Loader.isGameSaving);
        Assert.Equal(0f, f.Loader.saveGameDuration);
        // The interval stands still while the upload is under way, and the upload ends within a few frames.
        for (int i = 0; i < 7 && f.Loader.isGameSaving; i++)
        {
            Assert.Equal(0f, f.Loader.saveGameDuration);
            f.RunFrames(1);
        }
        Assert.False(f.Loader.isGameSaving);
        f.RunFrames(1);
        Assert.True(f.Loader.saveGameDuration > 0);

        using var gzip = new GZipStream(File.OpenRead(SavedGame(f)), CompressionMode.Decompress);
        var store = JsonNode.Parse(gzip)!.AsObject();
        Assert.Equal(4321, store["CoinCount"]!.GetValue<int>());
        var meta = JsonNode.Parse(File.ReadAllText(Path.Combine(f.Test.DataFolder, "cloud", GameMenu.mSavedGameFilename + ".meta.json")))!;
        Assert.StartsWith("Saved game at ", meta["description"]!.GetValue<string>());
        Assert.True(meta["playedMilliseconds"]!.GetValue<long>() >= 61_000);
    }

    [Fact]
    public void WithoutAutomaticBackupNothingIsUploaded()
    {
        using var f = new StartupFixture();
        f.RunSeconds(61);
        f.Focus(false);
        f.Pause(true);
        f.RunFrames(5);
        Assert.Equal(0, UploadsStarted(f));
        Assert.False(File.Exists(SavedGame(f)));
    }

    [Fact]
    public void AnUploadThatNeverAnswersDoesNotStopTheAutomaticBackups()
    {
        using var f = new StartupFixture();
        UserData.ChangeAutoSaveGameValue(true);
        // The menu signed in at start; signed out, the games service now refuses the sign-in, so the saved
        // game cannot be opened and the write never happens.
        Assert.True(f.Cloud.IsSignedIn);
        f.Cloud.SignOut();
        f.Cloud.SignInStatus = 4;
        f.Loader.saveGameDuration = 61;
        f.Pause(true);
        f.RunSeconds(30);
        Assert.True(f.Loader.isGameSaving);
        Assert.Equal(0f, f.Loader.saveGameDuration);

        f.RunSeconds(31);
        Assert.False(f.Loader.isGameSaving);
        Assert.True(f.Log.Contains(LogLevel.Warning, "was not confirmed"));

        // The games service answers again; the next backup comes a full interval later.
        f.Cloud.SignInStatus = 0;
        f.Pause(true);
        Assert.Equal(1, UploadsStarted(f));
        f.RunSeconds(61);
        f.Pause(true);
        Assert.Equal(2, UploadsStarted(f));
        f.RunFrames(5);
        Assert.True(File.Exists(SavedGame(f)));
        Assert.False(f.Loader.isGameSaving);
    }

    [Fact]
    public void AForcedBackupIgnoresTheIntervalAndTheSetting()
    {
        using var f = new StartupFixture();
        f.Loader.ForceSaveGame();
        f.RunFrames(5);
        Assert.True(File.Exists(SavedGame(f)));
    }

    // The menu signed in silently at start; a sign-in's follow-up then runs once, however many answers come.
    [Fact]
    public void ASignInsFollowUpRunsOnceWhateverAnswersCome()
    {
        using var f = new StartupFixture();
        Assert.True(f.Cloud.IsSignedIn);
        int calls = 0;
        f.Menu.SignIn(_ => calls++);
        // A late answer of an earlier sign-in arrives before this one's own.
        f.Menu.OnSignInResult(0);
        f.RunFrames(3);
        Assert.Equal(1, calls);
    }
}
