/*
 * Logs events through GameHelper and compares what the fixture recorded: parameters, their order
 * and the channel. Events from the start-up itself are left out by counting them first and
 * skipping that many.
 */
using Game;
using Game.Quorin;
using Xunit;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class AnalyticsTests
{
    [Fact]
    public void EventsCarryTheirPairsAsTextWithTheHeaderOnGtEventsOnly()
    {
        using var f = new StartupFixture();
        int before = f.Events().Count;
        // The header contributes lev 7 and scene_lev 0 to the gt event; the -1 appears only in
        // GetCurrentLevel below.
        GameHelper.TTSetCustomHeader(7, -1, 0);
        // A null value drops its key, and so does a last key without a value.
        GameHelper.TTLogEvent("gt_place", ["troop_id", 12, "batch", true, "ratio", 0.5, "absent", null, "group", 1, "mode", "custom", "trailing"]);
        GameHelper.LogEvent("ButtonRewardedVideo", ["tag", "VideoWinDoubleReward", "level", 7, "tag", "later"]);
        GameHelper.LogEvent("OnlineTime");
        GameHelper.LogEvent("OnlineTime", []);

        var sent = f.Events().Skip(before).ToList();
        Assert.Equal(4, sent.Count);
        Assert.Equal(new Dictionary<string, string>
        {
            ["lev"] = "7", ["scene_lev"] = "0", ["mode"] = "custom",
            ["troop_id"] = "12", ["batch"] = "True", ["ratio"] = "0.5", ["group"] = "1",
        }, sent[0].Parameters);
        // The event's own mode comes third, among the header's keys, although it was passed after
        // group.
        Assert.Equal(["lev", "scene_lev", "mode", "troop_id", "batch", "ratio", "group"], sent[0].Parameters.Keys);
        // When a key is repeated the later value wins.
        Assert.Equal(new Dictionary<string, string> { ["tag"] = "later", ["level"] = "7" }, sent[1].Parameters);
        Assert.Empty(sent[2].Parameters);
        Assert.Empty(sent[3].Parameters);
        Assert.Equal([GameHelper.GtChannel, GameHelper.StatisticsChannel, GameHelper.StatisticsChannel, GameHelper.StatisticsChannel], sent.Select(e => e.Channel));

        GameHelper.GetCurrentLevel(out int lev, out int sceneId, out int sceneLev);
        Assert.Equal((7, -1, 0), (lev, sceneId, sceneLev));

        // The test build sends nothing.
        GameDataManager.SuperGame = true;
        GameHelper.TTLogEvent("gt_log_in");
        GameHelper.LogEvent("OnlineTime");
        Assert.Equal(4, f.Events().Count - before);
    }
}
