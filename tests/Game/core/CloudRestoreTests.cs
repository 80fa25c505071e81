/*
 * Takes a backup through its whole journey with real folders on disk: one run of the game writes
 * it, the cloud folder is copied or forged into another data folder, and a run booted there tries
 * to restore it. A recording launcher stands in for the restart, so the tests see the outcome by
 * booting the folder once more through ProfileOf. The game keeps its profile and launcher in
 * statics, so each run must be disposed before the next one boots, and the collection keeps these
 * tests from running beside others of the same collection.
 */
using System.IO.Compression;
using System.Text;
using Engine.Platform;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Startup;

/// <summary>
/// Putting a cloud backup back: a backup made in one data folder restores in another once its cloud
/// folder is copied there, from the menu and from the first launch's offer; a damaged or foreign
/// backup is refused and changes nothing.
/// </summary>
[Collection("Engine")]
public sealed class CloudRestoreTests
{
    /// <summary>
    /// Counts restart requests instead of acting on them, so a successful restore leaves the test
    /// process running and can be told from a refused one by the count.
    /// </summary>
    sealed class RecordingLauncher : IProcessLauncher
    {
        public int Starts;
        public void StartAgain() => Starts++;
    }

    /// <summary>
    /// The start is held back so that SuperGame is already off when the game comes up; the five
    /// frames then let start-up work that spans frames go on. The caller owns the fixture and has
    /// to dispose it before booting again.
    /// </summary>
    static StartupFixture Boot(string folder)
    {
        var f = new StartupFixture(start: false, dataFolder: folder, beforeStart: () => GameDataManager.SuperGame = false);
        f.Start();
        f.RunFrames(5);
        return f;
    }

    /// <summary>A profile of level 9 with 12345 coins and two minutes of play, backed up to the cloud folder of <paramref name="folder"/>.</summary>
    static void MakeBackup(string folder)
    {
        using var f = Boot(folder);
        UserData.AdditionalLevel = 9;
        UserData.Coin = 12345;
        // Two minutes lie above the one-minute limit that ABackupCountsWithMoreThanAMinuteOfPlay
        // checks.
        UserData.TotalPlayingTime = 120;
        UserData.SaveUserData(false);
        // The upload needs frames to finish, so the file is checked only after them; without that
        // check a missing backup would show up later as a failed restore.
        f.Loader.ForceSaveGame();
        f.RunFrames(10);
        Assert.True(File.Exists(Path.Combine(folder, LocalCloudSave.FolderName, GameMenu.mSavedGameFilename + ".bin")));
    }

    /// <summary>
    /// Copies each file of the cloud folder, not just the saved game. File.Copy throws when the
    /// target exists, so call this before the receiving folder has a backup of its own.
    /// </summary>
    static void CopyCloud(string from, string to)
    {
        var target = Directory.CreateDirectory(Path.Combine(to, LocalCloudSave.FolderName));
        foreach (var file in Directory.GetFiles(Path.Combine(from, LocalCloudSave.FolderName)))
            File.Copy(file, Path.Combine(target.FullName, Path.GetFileName(file)));
    }

    /// <summary>
    /// Reads the values from a new run, so they come from what the folder holds and not from
    /// statics left by an earlier one. The tuple is built before the fixture is disposed.
    /// </summary>
    static (int Level, int Coins) ProfileOf(string folder)
    {
        using var f = Boot(folder);
        return (UserData.AdditionalLevel, UserData.Coin);
    }

    [Fact]
    public void ABackupRestoresInAFreshFolderAndTheGameStartsAgainOnIt()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        MakeBackup(a.Path);
        CopyCloud(a.Path, b.Path);
        var launcher = new RecordingLauncher();
        using (var f = Boot(b.Path))
        {
            // Has to be set before LoadGame, because the restore asks this launcher for the
            // restart.
            GameLoader.ProcessLauncher = launcher;
            // Shows that the coins found at the end can only have come from the backup.
            Assert.NotEqual(12345, UserData.Coin);
            f.Menu.LoadGame();
            f.RunSeconds(1);
            Assert.Equal(1, launcher.Starts);
            Assert.True(f.Menu.IsSavedGameFile);
            // A second restore in the same run is ignored.
            f.Menu.RestoreFromSavedData(File.ReadAllBytes(Path.Combine(b.Path, LocalCloudSave.FolderName, GameMenu.mSavedGameFilename + ".bin")));
            // The count is cumulative, so a value still at 1 means the second call added no
            // restart.
            f.RunSeconds(1);
            Assert.Equal(1, launcher.Starts);
            Assert.False(f.Menu.IsLoadingShown);
        }
        Assert.Equal((9, 12345), ProfileOf(b.Path));
    }

    [Fact]
    public void TheFirstLaunchOffersTheBackupWhenTheConfigurationAsksAndYesRestoresIt()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        MakeBackup(a.Path);
        CopyCloud(a.Path, b.Path);
        // The cached configuration asks for the check; the fresh folder's first launch makes the offer.
        File.WriteAllText(Path.Combine(b.Path, "init_a20230323_A_GP.dat"), """{"CheckBackupOnFirst":true}""");
        var launcher = new RecordingLauncher();
        var offers = new List<MessageBoxModel>();
        // Boot has no place for a listener, and the offer is raised during the start: one added
        // after Start could miss it.
        using (var f = new StartupFixture(start: false, dataFolder: b.Path, beforeStart: () =>
        {
            GameDataManager.SuperGame = false;
            EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => offers.Add(m));
        }))
        {
            f.Start();
            f.RunFrames(10);
            GameLoader.ProcessLauncher = launcher;
            // Fails on no offer as well as on two, and hands back the one there is.
            var offer = Assert.Single(offers);
            Assert.Equal(Texts.String_HasBackupTips, offer.Content);
            Assert.Equal((Texts.String_Yes, Texts.String_No, 200), (offer.BtnOKText, offer.BtnCancelText, offer.SortingOrder));
            offer.OKCallback!();
            f.RunSeconds(1);
            Assert.Equal(1, launcher.Starts);
        }
        Assert.Equal((9, 12345), ProfileOf(b.Path));
        // The second launch makes no offer.
        offers.Clear();
        using (var f = new StartupFixture(start: false, dataFolder: b.Path, beforeStart: () =>
        {
            GameDataManager.SuperGame = false;
            EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => offers.Add(m));
        }))
        {
            f.Start();
            f.RunFrames(10);
            Assert.Empty(offers);
        }
    }

    static byte[] Gzip(string json)
    {
        using var buffer = new MemoryStream();
        // The inner using closes the gzip stream before the bytes are taken, since its last block
        // and trailer are written on closing. ToArray still works on the closed buffer.
        using (var z = new GZipStream(buffer, CompressionLevel.Fastest)) z.Write(Encoding.UTF8.GetBytes(json));
        return buffer.ToArray();
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("gzip of something else")]
    [InlineData("another game's data")]
    public void ADamagedOrForeignBackupIsRefusedWithAMessageAndChangesNothing(string kind)
    {
        using var b = new TempFolder();
        var cloud = Directory.CreateDirectory(Path.Combine(b.Path, LocalCloudSave.FolderName));
        // Each kind fails one layer deeper: bytes 0, 37, 74 and so on lack the gzip header, the
        // second unpacks to a JSON array instead of an object, and the third is an object with
        // keys of another game.
        byte[] bytes = kind switch
        {
            "random bytes" => Enumerable.Range(0, 400).Select(i => (byte)(i * 37)).ToArray(),
            "gzip of something else" => Gzip("[1,2,3]"),
            _ => Gzip("""{"HighScore":99,"PlayerName":"someone"}"""),
        };
        File.WriteAllBytes(Path.Combine(cloud.FullName, GameMenu.mSavedGameFilename + ".bin"), bytes);
        var launcher = new RecordingLauncher();
        int coins;
        var messages = new List<string>();
        using (var f = Boot(b.Path))
        {
            GameLoader.ProcessLauncher = launcher;
            UserData.Coin = 777;
            UserData.SaveUserData(false);
            coins = UserData.Coin;
            // Added after the boot, so only messages from the restore attempt are collected and
            // exactly one is expected.
            EventDispatcher.AddEventListener<bool, MessageBoxModel>(Texts.EventShowMessageBox, (_, m) => messages.Add(m.Content));
            f.Menu.LoadGame();
            f.RunSeconds(1);
            Assert.Equal(0, launcher.Starts);
            Assert.Equal([Texts.String_BackupUnreadable], messages);
            Assert.False(UserPrefsX.IsRestoreFromStore);
            Assert.False(f.Menu.IsLoadingShown);
            Assert.Equal(0, f.Log.Count(Engine.Logging.LogLevel.Error));
        }
        // A new boot proves that the refusal left the saved profile alone on disk too, not just in
        // memory.
        Assert.Equal(coins, ProfileOf(b.Path).Coins);
    }

    [Theory]
    [InlineData(45, false)]
    [InlineData(61, true)]
    public void ABackupCountsWithMoreThanAMinuteOfPlay(int seconds, bool counts)
    {
        using var b = new TempFolder();
        using var f = Boot(b.Path);
        // The slot is set directly, so no file is needed and the play time is the one value that
        // differs between the cases.
        f.Menu.mCurrentSavedGame = new CloudSaveSlot(GameMenu.mSavedGameFilename, true, TimeSpan.FromSeconds(seconds), "", null, 10);
        Assert.Equal(counts, f.Menu.IsSavedGameFile);
    }
}
