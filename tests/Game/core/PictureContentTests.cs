/*
 * Checks the picture files in the data folder against the game's own tables and path lists, so an
 * added troop, map or shop entry is covered without a change here. A content path has forward
 * slashes and no extension; File turns it into a .png path under DataRoot, and Table reads the
 * JSON arrays that supply the ids and paths.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine.Resources;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Startup;

/// <summary>
/// The pictures the tools make (tools/pictures.sh): a portrait and a whole figure of every troop, each of
/// its own, a picture of every map, and an icon for every reward kind the game names one for.
/// </summary>
public sealed class PictureContentTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the real one is written out in
    /// full elsewhere.
    /// </summary>
    static string File(string contentPath) => Path.Combine(DataRoot.Path, contentPath.Replace('/', Path.DirectorySeparatorChar) + ".png");

    static JsonArray Table(string name) => JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(DataRoot.Path, "Datas", name + ".json")))!.AsArray();

    [Theory]
    [InlineData(Texts.TroopIconDirPath)]
    [InlineData(Texts.AvatarIconDirPath)]
    public void EveryTroopHasAPictureOfItsOwnWithSixteenColoursAtLeast(string folder)
    {
        // Maps each pixel digest to the first troop that had it. It starts empty for each folder,
        // so an icon may equal an avatar.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        // Faults are gathered rather than asserted one by one, so a single run names every bad
        // picture.
        var faults = new List<string>();
        foreach (var troop in Table("Troops"))
        {
            int id = troop!["Id"]!.GetValue<int>();
            string path = folder + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!System.IO.File.Exists(File(path))) { faults.Add($"{path}: missing"); continue; }
            var picture = PngImage.Load(File(path));
            if (picture.DistinctColours() is var colours && colours < 16) faults.Add($"{path}: {colours} colours");
            // Hashes the pixels rather than the file, so the same image saved with different
            // compression still counts as a duplicate.
            string digest = Convert.ToHexString(SHA256.HashData(picture.Pixels));
            if (seen.TryGetValue(digest, out int other)) faults.Add($"{path}: the same picture as troop {other}");
            else seen[digest] = id;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryMapAndEveryRewardIconIsThere()
    {
        var paths = Table("BigMapData").Select(m => m!["MapIconPath"]!.GetValue<string>()).ToList();
        foreach (var kind in new[] { RewardType.BattlePassExp, RewardType.DoubleRewardVideoTicket, RewardType.EnergyTicket, RewardType.GeneralVideoTicket, RewardType.NoADs })
            paths.Add(Texts.GetRewardIconDic(kind, 1));
        paths.Add(Texts.VIPCardSpritePath);
        paths.AddRange(Texts.ShopDiamondPaths.Values);
        paths.AddRange(Texts.ShopCoinPaths.Values);
        Assert.DoesNotContain(paths, p => !System.IO.File.Exists(File(p)));
    }
}
