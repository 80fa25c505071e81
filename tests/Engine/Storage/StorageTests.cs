/*
 * Checks the preferences store and the host's data folder: values surviving a reopen, damaged
 * files, single bad values, unreadable files and leftovers of interrupted saves. Preferences is
 * static and holds one open file, and starting a host opens the one in its data folder. Tests that
 * plant a file under a running host therefore close the store, write the file and open it again.
 * They then look at three things: what the store returns, what was logged, and which files lie in
 * the folder.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Tests.Support;
using Xunit;

namespace Tests.EngineCore;

[Collection("Engine")]
public class StorageTests
{
    [Fact]
    public void PreferencesSurviveARestartAndKeepTheirTypes()
    {
        using var dir = new TempFolder();
        var file = dir.File(Preferences.FileName);
        Preferences.Open(file);
        Preferences.SetInt("coins", 1200);
        Preferences.SetFloat("volume", 0.75f);
        Preferences.SetString("name", "金币 player");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();
        // Closing and reopening stands for a restart: the values checked next have to come from
        // the file and not from memory.
        Preferences.Close();

        Preferences.Open(file);
        Assert.Equal(1200, Preferences.GetInt("coins"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.Equal("金币 player", Preferences.GetString("name"));
        Assert.False(Preferences.HasKey("gone"));
        // "volume" was stored as a float, so reading it as an int gives the caller's default 7 and
        // not a rounded 0.75.
        Assert.Equal(7, Preferences.GetInt("volume", 7)); // a key of another type reads as missing
        // Clearing is saved and reopened as well, to show that the emptiness reaches the file.
        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Close();
        Preferences.Open(file);
        Assert.Empty(Preferences.Keys());
        Preferences.Close();
        // No temporary file is left behind by the atomic writes.
        Assert.Equal([file], Directory.GetFiles(dir.Path));
    }

    /// <summary>Preference files that are damaged as a whole, by name.</summary>
    static readonly Dictionary<string, byte[]> DamagedFiles = new()
    {
        ["not JSON"] = "{ not json"u8.ToArray(),
        ["cut short"] = "{\"version\":1,\"values\":{\"CoinCount\":{\"i\":5}"u8.ToArray(),
        ["random bytes"] = RandomBytes(),
        ["a list"] = "[1,2,3]"u8.ToArray(),
        ["no values"] = "{\"version\":1,\"coins\":5}"u8.ToArray(),
        ["empty"] = [],
        ["a repeated key"] = "{\"version\":1,\"values\":{\"CoinCount\":{\"i\":5},\"CoinCount\":{\"i\":6}}}"u8.ToArray(),
        // The good key is read before the repeat inside the next one is met: none of it may stay.
        ["a good key followed by a bad one"] = "{\"version\":1,\"values\":{\"Good\":{\"i\":5},\"Bad\":{\"i\":6,\"i\":7}}}"u8.ToArray(),
    };

    static byte[] RandomBytes()
    {
        var bytes = new byte[256];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Only the names go to the theory; the test looks up the bytes by name, so entries added to
    /// the table are tested without further changes.
    /// </summary>
    public static TheoryData<string> DamagedFileNames => [.. DamagedFiles.Keys];

    [Theory]
    [MemberData(nameof(DamagedFileNames))]
    public void ADamagedFileIsMovedAsideAndTheGameStartsEmpty(string damage)
    {
        var content = DamagedFiles[damage];
        using var t = new TestHost();
        var file = Path.Combine(t.DataFolder, Preferences.FileName);
        // The host has already opened its own preferences, so they are closed before the file is
        // replaced underneath them.
        Preferences.Close();
        File.WriteAllBytes(file, content);
        Preferences.Open(file);
        Assert.Empty(Preferences.Keys());
        // Exactly one copy may appear, under the original name with a ".damaged-" suffix. The
        // warning must give both the old path and this new name, so that the player's data can be
        // found again.
        var aside = Assert.Single(Directory.GetFiles(t.DataFolder, Preferences.FileName + ".damaged-*"));
        var warning = Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(file, warning.Message);
        Assert.Contains("kept as " + Path.GetFileName(aside), warning.Message);
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Saving afterwards writes a fresh file and leaves the damaged copy alone.
        Preferences.SetInt("x", 1);
        Preferences.Save();
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// A null in the second column means the entry must read as missing. Numbers with a fraction
    /// are rounded down, so 2.7 becomes 2 and -2.5 becomes -3, and numbers beyond the int range
    /// stop at its nearest end: 3000000000 reads as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("null", null)]
    [InlineData("5", null)]
    [InlineData("\"5\"", null)]
    [InlineData("{\"i\":null}", null)]
    [InlineData("{\"i\":\"12\"}", null)]
    [InlineData("{\"i\":{\"n\":1}}", null)]
    [InlineData("{\"i\":true}", null)]
    [InlineData("{\"f\":\"0.5\"}", null)]
    [InlineData("{\"s\":5}", null)]
    [InlineData("{}", null)]
    [InlineData("{\"i\":2.7}", 2)]
    [InlineData("{\"i\":-2.5}", -3)]
    [InlineData("{\"i\":12.0}", 12)]
    [InlineData("{\"i\":3000000000}", int.MaxValue)]
    [InlineData("{\"i\":1e300}", int.MaxValue)]
    [InlineData("{\"i\":-99999999999999999999}", int.MinValue)]
    public void OneBadValueFallsBackAloneAndTheFileAsReadIsCopiedAside(string entry, int? read)
    {
        using var t = new TestHost();
        var file = Path.Combine(t.DataFolder, Preferences.FileName);
        Preferences.Close();
        // The tested entry sits between good ones, so the checks on DiamondCount before it and on
        // Name and Volume after it show that reading goes on past it.
        var text = "{\"version\":1,\"values\":{\"DiamondCount\":{\"i\":40},\"Bad\":" + entry + ",\"Name\":{\"s\":\"金币\"},\"Volume\":{\"f\":0.25}}}";
        File.WriteAllText(file, text);
        Preferences.Open(file);
        Assert.Equal(40, Preferences.GetInt("DiamondCount"));
        Assert.Equal("金币", Preferences.GetString("Name"));
        Assert.Equal(0.25f, Preferences.GetFloat("Volume"));
        // A value of the wrong kind reads as missing, so its caller's default is used.
        Assert.Equal(read ?? -1, Preferences.GetInt("Bad", -1));
        // Holds for the entries that do yield a number too: even 12.0, which loses nothing as 12,
        // is expected to be reported once and to cause a copy.
        Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Bad'"));
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        // The file stays where it is; a copy as read is kept beside it.
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(t.DataFolder, Preferences.FileName + ".as-read-*"))));
        Assert.Empty(Directory.GetFiles(t.DataFolder, Preferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void TheFileAsReadIsCopiedOncePerStart()
    {
        using var t = new TestHost();
        var file = Path.Combine(t.DataFolder, Preferences.FileName);
        Preferences.Close();
        // A and B can't be taken as they stand and C can, so two warnings are expected but only
        // one copy of the file.
        File.WriteAllText(file, "{\"values\":{\"A\":{\"i\":null},\"B\":{\"i\":0.5},\"C\":{\"i\":1}}}");
        Preferences.Open(file);
        // Asks for the copy explicitly after opening has already made one. The count below must
        // still be one.
        Preferences.KeepCopyAsRead();
        Assert.Equal(2, t.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("the stored value of")));
        Assert.Single(Directory.GetFiles(t.DataFolder, Preferences.FileName + ".as-read-*"));
        // The next start reads the file it finds and keeps its own copy again when it must.
        Preferences.Close();
        File.WriteAllText(file, "{\"values\":{\"A\":{\"i\":null}}}");
        Preferences.Open(file);
        // The copy from the first start is still there, so the second must get a name of its own
        // and not replace it.
        Assert.Equal(2, Directory.GetFiles(t.DataFolder, Preferences.FileName + ".as-read-*").Length);
    }

    [Fact]
    public void APreferencesFileThatCannotBeReadStopsTheStartAndIsLeftAlone()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, Preferences.FileName);
        // A folder in the file's place makes reading fail without any change to permissions. The
        // file put inside it shows later whether anything was touched.
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "inside.txt"), "the player's");
        // There is no TestHost yet at this point, so the shared log is reset by hand before the
        // host is constructed.
        Log.Reset();
        var ex = Assert.Throws<PreferencesUnreadableException>(() => new EngineHost(new HostOptions { DataFolder = folder.Path }));
        Assert.Equal(file, ex.FilePath);
        Assert.Contains("folder", ex.Reason);
        Assert.Equal(["inside.txt"], Directory.GetFileSystemEntries(file).Select(Path.GetFileName));
        // The folder must still be the only entry: a failed start may not move it aside or leave
        // new files next to it.
        Assert.Equal([file], Directory.GetFileSystemEntries(folder.Path));
        // The failed start leaves no host behind: the next one starts.
        using var t = new TestHost();
        Assert.True(EngineHost.IsRunning);
    }

    [Fact]
    public void LeftoversOfInterruptedSavesAreDeletedWhenTheirWriterIsGone()
    {
        using var folder = new TempFolder();
        int gone = FinishedProcessId();
        // The name carries the writer's process id, which is how the host tells an abandoned file
        // from one still being written. The GUID keeps two names for the same target apart.
        string Temp(string dir, string name, int pid) => Path.Combine(dir, $".{name}.{pid}.{Guid.NewGuid():N}.tmp");
        var cloud = Directory.CreateDirectory(Path.Combine(folder.Path, "cloud")).FullName;
        var deadTop = Temp(folder.Path, Preferences.FileName, gone);
        var deadCloud = Temp(cloud, "default_name.bin", gone);
        var ours = Temp(folder.Path, "store.json", Environment.ProcessId);
        // Hidden and ending in .tmp, but without a process id or GUID, so it doesn't match the
        // pattern and has to stay.
        var notOurs = Path.Combine(folder.Path, ".hidden.tmp");
        foreach (var f in new[] { deadTop, deadCloud, ours, notOurs }) File.WriteAllText(f, "half");
        // Cleaning happens while the host starts, so the files must exist before this line. It has
        // to reach the "cloud" subfolder as well as the top folder.
        using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
        Assert.False(File.Exists(deadTop));
        Assert.False(File.Exists(deadCloud));
        Assert.True(File.Exists(ours)); // a running writer may still be writing it
        Assert.True(File.Exists(notOurs));
        Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(deadTop));
        Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(deadCloud));
    }

    /// <summary>The id of a process that has run and ended.</summary>
    static int FinishedProcessId()
    {
        // "true" is the Unix command that does nothing and exits successfully, so the wait below
        // is short and the id then belongs to an ended process.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void TheHostUsesTheGivenDataFolder()
    {
        using var t = new TestHost();
        // Both sides are compared as full paths, so a relative folder given to the host would
        // still match.
        Assert.Equal(Path.GetFullPath(t.DataFolder), DataFolder.Path);
        Preferences.SetInt("k", 3);
        Preferences.Save();
        // The test never opens a preferences file itself, so the file can only be here if the host
        // opened the store in the folder it was given.
        Assert.True(File.Exists(Path.Combine(t.DataFolder, Preferences.FileName)));
    }
}
