/*
 * Pins down the results of the game's small helpers: number and time texts, comparisons, random
 * picks, scene look-ups, layers, colours and data files. Most tests call a static helper and
 * compare its result with a value worked out by hand, while those on scene objects, physics and
 * files rely on the test host that is created before each test body. Several helpers read shared
 * static state such as the clock, the random seed or the level, so a test sets what it needs
 * before it asks.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Quorin;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Profile;

/// <summary>
/// The shared collection keeps this class from running beside others that use the same static
/// engine state.
/// </summary>
[Collection("Engine")]
public sealed class HelperTests : IDisposable
{
    readonly TestHost host = new();

    /// <summary>
    /// One test replaces the static wall clock with a manual one; without the reset, that fixed
    /// time would carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        WallClock.Reset();
    }

    /// <summary>
    /// The minute forms count all minutes, not those within the hour: 3725 seconds is 1 h 2 min 5
    /// s, so "62:05" and "62". 59.9996 s is 59999.6 ms, which rounds to 60000 and so carries into
    /// the minute.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05", "62:05", "62", "01")]
    [InlineData(90000f, "25:00:00", "1500:00", "1500", "25")]   // a day and an hour stay a day and an hour
    [InlineData(59.9996f, "00:01:00", "01:00", "01", "00")]      // rounded to the millisecond
    [InlineData(0f, "00:00:00", "00:00", "00", "00")]
    public void DurationsCountEveryDay(float seconds, string hms, string ms, string totalMinutes, string hours)
    {
        Assert.Equal(hms, MathUtils.GetHourMinuteSecoundByTotalSecond(seconds));
        Assert.Equal(ms, MathUtils.GetMinuteSecoundByTotalSecond(seconds));
        Assert.Equal(totalMinutes, MathUtils.GetTotalMinuteByTotalSecond(seconds));
        Assert.Equal(hours, MathUtils.GetHourByTotalSecond(seconds));
        // The TimeSpan form must agree with the float form, so the same rounding to whole
        // milliseconds is done here first.
        Assert.Equal(hms, TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0)).ToHMSString());
    }

    /// <summary>
    /// From a thousand on, one decimal is kept, rounded half up: 1550 is 1.55K and shows 1.6K.
    /// Rounding can carry into the next unit, as 999.95K becomes 1M. Below a thousand the number is
    /// rounded to a whole and gets no unit, so 999.5 shows "1000" while 1000 shows "1K".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(999.5, "1000")]
    [InlineData(1000, "1K")]
    [InlineData(1550, "1.6K")]
    [InlineData(10050, "10.1K")]
    [InlineData(100000, "100K")]
    [InlineData(999950, "1M")]            // not "1000K"
    [InlineData(123456789, "123.5M")]
    [InlineData(1e15, "1aa")]
    [InlineData(1e105, "1Ed")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(-999, "-999")]            // the sign does not make it a thousand
    [InlineData(-999950, "-1M")]
    public void LargeNumbersAreAbbreviated(double number, string text)
    {
        Assert.Equal(text, MathUtils.GetSpecialUnitNumber(number));
    }

    /// <summary>
    /// 12.3 percent goes up to 13, but a fraction that is already a whole percent must stay there:
    /// float error may not push 0.29 to 30%.
    /// </summary>
    [Theory]
    [InlineData(0.123f, "13%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.29f, "29%")]
    [InlineData(1f, "100%")]
    public void FractionsRoundUpToWholePercents(float fraction, string text) => Assert.Equal(text, MathUtils.ToPercentString(fraction));

    /// <summary>
    /// Read each row from the second value: 5, 7, Greater holds because 7 &gt; 5, and 1, 0, ELesser
    /// because 0 &lt;= 1. A type outside the enum, here 9, gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 7, CompareType.Greater, true)]
    [InlineData(7, 5, CompareType.Greater, false)]
    [InlineData(3, 3, CompareType.EGreater, true)]
    [InlineData(1, 0, CompareType.ELesser, true)]
    [InlineData(1, 2, CompareType.ELesser, false)]
    [InlineData(4, 4, CompareType.NotEqual, false)]
    [InlineData(4, 4, (CompareType)9, false)]
    public void ComparisonsTestTheSecondValueAgainstTheFirst(int first, int second, CompareType type, bool holds)
    {
        Assert.Equal(holds, MathUtils.CheckCompareInt(first, second, type));
        Assert.Equal(holds, MathUtils.CheckCompareFloat(first, second, type));
        // The helper's own comparison reads left to right.
        Assert.Equal(holds, GameHelper.DoCompareByType(type, second, first));
    }

    [Fact]
    public void ComparisonsOfFloatsAndTexts()
    {
        Assert.True(MathUtils.CheckCompareFloat(0.1f + 0.2f, 0.3f, CompareType.Equal));
        // At 0.1, a gap of about one ten-millionth already counts as different.
        Assert.False(0.1f.Approximately(0.1000001f));
        Assert.True(GameHelper.DoCompareByType(CompareType.Equal, "a", "a"));
        Assert.False(GameHelper.DoCompareByType(CompareType.NotEqual, "a", "b"));
    }

    [Fact]
    public void RandomPicksAreDistinctAndShufflesOfOneDrawNothing()
    {
        // Five picks are asked for where only three indexes exist, so each comes once and none is
        // repeated to fill up. They are sorted because their order is random.
        var picks = MathUtils.GetRandomIndexs(3, 5);
        Assert.Equal([0, 1, 2], picks.Order());
        var one = new List<int> { 7 };
        // The first draw after seeding is the reference. After seeding again, the same number must
        // follow the shuffle; had the shuffle drawn one itself, the sequence would have moved on.
        GameRandom.Seed(1);
        int before = GameRandom.Range(0, 1000);
        GameRandom.Seed(1);
        one.Shuffle();
        Assert.Equal(before, GameRandom.Range(0, 1000));
        Assert.Equal([7], one);
    }

    [Fact]
    public void DaysFrameTimesAnglesAndModules()
    {
        WallClock.Current = new ManualWallClock(new DateTime(2020, 1, 2, 23, 0, 0));
        Assert.Equal(1, GameHelper.currentDays);
        Assert.Equal(1 / 240f, GameHelper.minDeltaTime, 6);
        Assert.Equal(1 / 20f, GameHelper.maxDeltaTime, 6);
        // Each axis is brought within half a turn: 190 - 360 = -170, -190 + 360 = 170, and 540 -
        // 360 = 180, which stays 180 and does not become -180.
        Assert.Equal(new Vector3(-170, 170, 180), GameHelper.NormalizeAngle(new Vector3(190, -190, 540)));
        Assert.Equal(TroopPowerType.None, GameHelper.GetTroopPowerType(new TroopInfo { Type = TroopMasterType.Minigun }));
        Assert.Equal(TroopPowerType.Heavy, GameHelper.GetTroopPowerType(new TroopInfo { Type = TroopMasterType.GrenadeLauncher }));
        Assert.Equal("金币", GameHelper.GetRewardName(RewardType.Coin));
        Assert.Equal("NoADs", GameHelper.GetRewardName(RewardType.NoADs));
        // A module can close again as levels rise: CommentGuide is open at 5 and shut at 6, where
        // Talent is open. An unknown module counts as closed.
        UserData.AdditionalLevel = 5;
        Assert.True(GameHelper.CheckModuleOpen(ModuleType.CommentGuide));
        UserData.AdditionalLevel = 6;
        Assert.False(GameHelper.CheckModuleOpen(ModuleType.CommentGuide));
        Assert.True(GameHelper.CheckModuleOpen(ModuleType.Talent));
        Assert.False(GameHelper.CheckModuleOpen((ModuleType)99));
    }

    [Fact]
    public void SceneLookUpsAndTileIndexes()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        var tile = new SceneObject("Tile:12", root.Transform);
        var inner = new SceneObject("inner", tile.Transform);
        Assert.Same(b.Transform, GameHelper.GetTransformByName(root.Transform, "b"));
        Assert.Same(b.Transform, GameHelper.FindChildByRecursion(root.Transform, "a/b"));
        Assert.Same(b.Transform, SceneObjectUtils.FindChild(root.Transform, "a/b"));
        Assert.Null(GameHelper.FindChildByRecursion(null, "a"));
        // The index comes from the name of the parent, "Tile:12", since inner has none itself.
        // int.MaxValue means no tile was found, also for a name with two colons.
        Assert.Equal(12, GameHelper.GetTileIdxFromObject(inner));
        Assert.Equal(int.MaxValue, GameHelper.GetTileIdxFromObject(b));
        Assert.Equal(int.MaxValue, GameHelper.GetTileIdxFromObject(new SceneObject("x:1:2")));
        // Only the parent is switched off; b stays active itself, yet the search no longer reaches
        // it.
        a.SetActive(false);
        Assert.Null(GameHelper.FindInChildren(root.Transform, "b"));

        // The last argument carries the layer down to the descendants, so b gets it even under the
        // inactive a.
        GameHelper.SetLayer(root, Layers.GroundLayer, true);
        Assert.True(GameHelper.IsSceneLayer(b));
        Assert.True(Layers.IsSceneLayer(b));
    }

    [Fact]
    public void PositionsSnapToTheGroundBelowThem()
    {
        var ground = new SceneObject("ground") { Layer = Layers.GroundLayer };
        // A box one unit high centred on the origin has its top at 0.5, the height expected below.
        // It reaches 10 units to each side, so x = 40 lies beyond it and that position comes back
        // unchanged.
        ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(20, 1, 20);
        var wall = new SceneObject("wall") { Layer = Layers.CharacterLayer };
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1, 10, 1);
        host.RunFrames(2);
        Assert.Equal(0.5f, GameHelper.AlignToGround(new Vector3(0, 1, 0), 2, 2, Layers.GroundLayerMask).Y, 3);
        Assert.Equal(0.5f, GameHelper.AlignToGround(new Vector3(5, 1, 0), 10, 2, Layers.GroundLayerMask).Y, 3); // other layers are passed through
        Assert.Equal(new Vector3(40, 3, 0), GameHelper.AlignToGround(new Vector3(40, 3, 0), 2, 2, Layers.GroundLayerMask)); // nothing below
    }

    [Fact]
    public void TheLayerTableNamesEveryLayerOnce()
    {
        // A layer added to the table changes both counts. Numbers must stay within 0 to 31,
        // because a mask is a 32-bit int with one bit for each layer.
        Assert.Equal(22, Layers.LayerTable.Count);
        Assert.Equal(22, Layers.LayerTable.Values.Distinct().Count());
        Assert.All(Layers.LayerTable.Values, n => Assert.InRange(n, 0, 31));
        Assert.Equal(Layers.SceneLayerMasks, (1 << Layers.EnvironmentLayer) | (1 << Layers.GroundLayer));
        // No common bit means that this mask leaves out both the shield and the weapon layer.
        Assert.Equal(0, Layers.FireObjectsNoShieldLayerMasks & (Layers.ShieldLayerMask | (1 << Layers.WeaponLayer)));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // The engine's table carries the names, also for a host started after the first one.
        foreach (var (name, layer) in Layers.LayerTable) Assert.Equal(layer, Engine.Physics.PhysicsLayers.NameToLayer(name));
        Assert.Equal("Ground", Engine.Physics.PhysicsLayers.LayerToName(Layers.GroundLayer));
    }

    /// <summary>
    /// Only the collision matrix is read; no bodies are simulated. Bodies of the dead ignore each
    /// other as well as the living, weapons and shields. The Shield row names the pair the other
    /// way round, since the order of the two layers must not matter.
    /// </summary>
    [Theory]
    [InlineData("DeadCharacter", "DeadCharacter", false)]
    [InlineData("DeadCharacter", "BodyPart", false)]
    [InlineData("DeadCharacter", "Character", false)]
    [InlineData("DeadCharacter", "Weapon", false)]
    [InlineData("Shield", "DeadCharacter", false)]
    [InlineData("DeadCharacter", "Ground", true)]
    [InlineData("DeadCharacter", "Default", true)]
    [InlineData("DeadCharacter", "Missile", true)]
    [InlineData("BodyPart", "BodyPart", true)]
    [InlineData("Weapon", "Shield", true)]
    [InlineData("BodyPart", "Ground", true)]
    public void CorpsesLieOnTheGroundButPassThroughSoldiers(string a, string b, bool collide)
    {
        // The engine's matrix starts afresh with each host; the game's rule is in this one's too.
        Assert.Equal(!collide, Engine.Physics.PhysicsLayers.GetIgnoreLayerCollision(Layers.NameToLayer(a), Layers.NameToLayer(b)));
    }

    /// <summary>
    /// Short forms double each digit, and each pair is divided by 255: 33 is 51 / 255 = 0.2, and 80
    /// is 128 / 255, about 0.502. Without an alpha pair the colour is opaque. A text that cannot be
    /// read gives zero in all four parts, so it differs from a real black by its alpha.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#0F0", 0f, 1f, 0f, 1f)]
    [InlineData("#0F08", 0f, 0f, 0f, 0f)]   // four digits are not a form the game writes
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.502f)]
    [InlineData("white", 1f, 1f, 1f, 1f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("#12345", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    public void ColoursAreReadFromHtmlTexts(string text, float r, float g, float b, float a)
    {
        var c = GameHelper.GetColorByString(text);
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3)));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        string id = GameHelper.GetDeviceUID();
        Assert.Equal(32, id.Length);
        Assert.Equal(id, GameHelper.GetDeviceUID());
    }

    [Fact]
    public void SmallUtilities()
    {
        var hits = new[] { 5f, 2f, 2.0f, 9f };
        // The original index is kept beside each value to show that the sort is stable: the two
        // equal 2s must stay in the order 1, 2, which Array.Sort does not promise.
        var tagged = hits.Select((d, i) => (d, i)).ToArray();
        CollisionUtils.Sort(tagged, 0, tagged.Length, (x, y) => x.d.CompareTo(y.d));
        Assert.Equal([(2f, 1), (2f, 2), (5f, 0), (9f, 3)], tagged);
        Assert.Equal(12, "12".ConvertTo<int>());
        // Text that is not a number, and null, turn into 0 and do not throw.
        Assert.Equal(0, "x".ConvertTo<int>());
        Assert.Equal(0, ((string?)null).ToInt());
        Assert.Equal("EventBuy", "Buy".ToEvent());
        // A force of length 250 is scaled to length 100 with its direction kept, so each part is
        // multiplied by 0.4. One of length 30 is left as it is.
        Assert.Equal(new Vector3(60, 80, 0), Extensions.ClampForce(new Vector3(150, 200, 0)));
        Assert.Equal(new Vector3(30, 0, 0), Extensions.ClampForce(new Vector3(30, 0, 0)));

        GameHelper.WriteUserDataServiceRequest("config.dat", new Dictionary<string, int> { ["a"] = 1 });
        Assert.Equal(1, GameHelper.ReadUserDataServiceRequest<Dictionary<string, int>>("config.dat")!["a"]);
        // Written directly as plain JSON, not through the helper's own writer, to show that the
        // reader accepts that form too.
        File.WriteAllText(GameHelper.DataPath + "plain.dat", "{\"a\":2}");
        Assert.Equal(2, GameHelper.ReadUserDataServiceRequest<Dictionary<string, int>>("plain.dat")!["a"]);
        // A name that leads out of the data folder gives null, not an exception.
        Assert.Null(GameHelper.ReadUserDataServiceRequest<Dictionary<string, int>>("../outside.dat"));
    }
}
