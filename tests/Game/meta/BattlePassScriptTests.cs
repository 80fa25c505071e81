using System.Globalization;
using System.Text.Json;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>
/// The app driven through the battle pass by a script: the first level claimed from its row and the
/// day's login quest from its tab; the saved profile is read back. In the window the preview's troop
/// is seen drawn and turning.
/// </summary>
[Collection("Engine")]
public sealed class BattlePassScriptTests
{
    static string Int(string key, int value) => "\"" + key + "\":{\"i\":" + value.ToString(CultureInfo.InvariantCulture) + "}";

    static void Claim(bool window)
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        // A player at level 30 past the guide, with the week of login rewards taken (nothing opens over the
        // menu by itself) and the first level of the pass reached.
        AppScript.SeedProfile(data, (Texts.AdditionalLevel, 30), (Texts.PPKey_LoginRewardTimes, 7), (Texts.PPKey_NewbieBattlePassLevel, 1));
        AppScript.Run("tests/Game/meta/ClaimTheBattlePass.script", dir, data, window);
        string first = dir.File("pass-1.png"), second = dir.File("pass-2.png");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        // The first level's 500 coins on top of the 2000 to start with, and the level kept as claimed.
        Assert.Equal(2500, values.GetProperty(Texts.CoinCount).GetProperty("i").GetInt32());
        var claimed = JsonSerializer.Deserialize<Dictionary<int, List<int>>>(values.GetProperty(Texts.PPKey_NewbieBattlePassGotRewardLevelByGrade).GetProperty("s").GetString()!)!;
        Assert.Equal([0], claimed[0]);
        // The login quest paid: its 20 pass exp towards the second level.
        using var quests = JsonDocument.Parse(values.GetProperty(Texts.PPKey_NewbieBattlePassQuestsDynamicInfoDic).GetProperty("s").GetString()!);
        Assert.Equal((int)QuestsState.Rewarded, quests.RootElement.GetProperty("1").GetProperty("QuestsState").GetInt32());
        Assert.Equal(20, values.GetProperty(Texts.PPKey_NewbieBattlePassSurplusExp).GetProperty("i").GetInt32());
        Assert.Equal(1, values.GetProperty(Texts.PPKey_NewbieBattlePassLevel).GetProperty("i").GetInt32());

        if (window) CheckPreview(PngImage.Load(first), PngImage.Load(second));
    }

    /// <summary>The preview's inner part (clear of its name line), as parts of the 1080x1920 screen.</summary>
    static (int X0, int Y0, int X1, int Y1) PreviewArea(PngImage png)
    {
        float s = png.Width / 1080f;
        float left = BattlePassScreens.ModelX, top = BattlePassScreens.PageTop + BattlePassScreens.ModelY;
        return ((int)((left + 40) * s), (int)((top + 40) * s), (int)((left + BattlePassScreens.ModelW - 40) * s), (int)((top + BattlePassScreens.ModelH - 110) * s));
    }

    static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    static void CheckPreview(PngImage first, PngImage second)
    {
        var (x0, y0, x1, y1) = PreviewArea(first);
        // The window's sheet, in the empty band under the level list.
        var sheet = first.Pixel(first.Width / 2, (int)(first.Height * 0.92f));
        int total = 0, drawn = 0, moved = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                total++;
                if (Distance(first.Pixel(x, y), sheet) > 30) drawn++;
                if (Distance(first.Pixel(x, y), second.Pixel(x, y)) > 30) moved++;
            }
        }
        Assert.True(drawn >= total / 5, $"{drawn} of {total} preview pixels differ from the sheet {sheet}");
        Assert.True(moved >= total / 100, $"{moved} of {total} preview pixels changed in a second");
    }

    [Fact]
    public void TheScriptClaimsALevelAndAQuestHeadless() => Claim(window: false);

    [WindowFact]
    public void TheScriptClaimsALevelAndAQuestInTheWindowWithTheTroopTurningInThePreview() => Claim(window: true);
}
