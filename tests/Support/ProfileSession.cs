using System.Globalization;
using Engine.Resources;
using Engine.Timing;
using Game;
using Tests.Support;

namespace Tests.Support;

/// <summary>
/// A player's device for the profile tests: one data folder that outlives a host, so that a
/// restart reads what the last run saved; a manual local clock; and optionally a content folder
/// of test tables in place of the game's own.
/// </summary>
public sealed class ProfileSession : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "rb-profile-" + Guid.NewGuid().ToString("N"));
    public ManualWallClock Clock { get; }
    public TestHost? Host { get; private set; }
    string? contentFolder;

    public ProfileSession(DateTime localNow)
    {
        Directory.CreateDirectory(Folder);
        Clock = new ManualWallClock(localNow, TimeSpan.Zero);
    }

    public DateTime Now
    {
        get => Clock.Now;
        set => Clock.UtcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    /// <summary>Test tables: file name (without ".json") → JSON text; the game's own tables fill the rest.</summary>
    public void UseTables(Dictionary<string, string> tables)
    {
        contentFolder = Path.Combine(Folder, "content");
        var datas = Path.Combine(contentFolder, "Datas");
        Directory.CreateDirectory(datas);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Datas"), "*.json"))
            File.Copy(file, Path.Combine(datas, Path.GetFileName(file)), true);
        foreach (var (name, json) in tables) File.WriteAllText(Path.Combine(datas, name + ".json"), json);
    }

    /// <summary>A new process: a fresh host on the same data folder, the tables loaded, and the profile too unless told otherwise.</summary>
    public void Start(bool loadProfile = true)
    {
        Host?.Dispose();
        Host = new TestHost(configure: o => o.DataFolder = Folder);
        WallClock.Current = Clock;
        if (contentFolder != null) DataRoot.Set(contentFolder);
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        if (loadProfile) UserData.LoadUserData();
    }

    public void Dispose()
    {
        Host?.Dispose();
        Host = null;
        WallClock.Reset();
        DataRoot.Set(null);
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs an action under a culture and puts the old one back.</summary>
    public static void InCulture(string name, Action action)
    {
        var old = CultureInfo.CurrentCulture;
        var oldUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
            CultureInfo.CurrentUICulture = oldUi;
        }
    }
}
