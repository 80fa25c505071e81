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
        Preferences.Close();

        Preferences.Open(file);
        Assert.Equal(1200, Preferences.GetInt("coins"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.Equal("金币 player", Preferences.GetString("name"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("volume", 7)); // a key of another type reads as missing
        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Close();
        Preferences.Open(file);
        Assert.Empty(Preferences.Keys());
        Preferences.Close();
        // No temporary file is left behind by the atomic writes.
        Assert.Equal([file], Directory.GetFiles(dir.Path));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\": {\"k\": 5}}")]
    [InlineData("")]
    public void ADamagedFileIsMovedAsideAndTheGameStartsEmpty(string content)
    {
        using var t = new TestHost();
        var file = Path.Combine(t.DataFolder, Preferences.FileName);
        Preferences.Close();
        File.WriteAllText(file, content);
        Preferences.Open(file);
        Assert.Empty(Preferences.Keys());
        Assert.True(t.LogSink.Contains(global::Engine.Logging.LogLevel.Error, "damaged"));
        var aside = Directory.GetFiles(t.DataFolder, Preferences.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // Saving afterwards writes a fresh file and leaves the damaged copy alone.
        Preferences.SetInt("x", 1);
        Preferences.Save();
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void TheHostUsesTheGivenDataFolder()
    {
        using var t = new TestHost();
        Assert.Equal(Path.GetFullPath(t.DataFolder), DataFolder.Path);
        Preferences.SetInt("k", 3);
        Preferences.Save();
        Assert.True(File.Exists(Path.Combine(t.DataFolder, Preferences.FileName)));
    }
}
