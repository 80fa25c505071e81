using Engine.Logging;
using Engine.Physics;
using Engine.Storage;
using Game;
using Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Fighting;

/// <summary>Whole battles fought headless as the app's battle command fights them: to a winner, and the same way every time.</summary>
[Collection("Engine")]
public sealed class HeadlessBattleTests(ITestOutputHelper output)
{
    /// <summary>
    /// The pose hash of the first level's battle with this file's profile and seed. Pinned so that a change meant to keep
    /// behaviour (a refactoring, a faster data layout) proves it does: any change to how the battle is fought moves it.
    /// </summary>
    const ulong PinnedPoseHash = 0x74D959F6815DE443UL;

    /// <summary>Coins for one of each troop a new profile owns (militia and swordsman): two against the first level's two archers.</summary>
    const int SmallArmyCoins = 150;

    sealed record Run(BattleOutcome Outcome, ulong PoseHash, bool EveryFallenLoserWasStruck, float FarthestCorpse, int Errors);

    /// <summary>Fights a level; <paramref name="coins"/> null keeps the fresh profile's own coins.</summary>
    static Run Fight(int level, int? coins, double timeLimit = HeadlessBattle.TimeLimit, int? threads = null)
    {
        int previousThreads = Engine.Jobs.JobSystem.ThreadCount;
        try
        {
            if (threads is int n) Engine.Jobs.JobSystem.ThreadCount = n;
            using var host = new TestHost(seed: 7);
            if (coins is int c)
            {
                Preferences.SetInt("CoinCount", c);
                Preferences.Save();
            }
            // The lowest health each unit of either side showed while it lived: a unit killed by blows is hurt before it dies.
            var lowest = new Dictionary<Actor, float>[] { [], [] };
            // The poses are taken at the decision: the battle runs on a little while the result is booked.
            ulong? hashAtDecision = null;
            var outcome = HeadlessBattle.Run(host.Host, level, timeLimit, driver =>
            {
                if (driver.Phase == BattleScenePhase.Decided) hashAtDecision ??= PoseHash();
                if (driver.Phase != BattleScenePhase.Fighting || GameWorld.Instance is not { } world) return;
                Track(lowest[0], world.currentFriends.Values);
                Track(lowest[1], world.currentEnemies.Values);
            });
            // The side that lost is the one whose every unit fell; its fallen must have gone by blows, on the field.
            var losers = outcome.SurvivorsEnemy == 0 ? lowest[1] : lowest[0];
            bool struck = losers.Count > 0;
            float farthest = 0;
            foreach (var (unit, min) in losers)
            {
                if (unit.ActorState != ActorState.Died && Engine.Scene.Component.IsAlive(unit)) continue;
                if (min >= unit.MaxHealth) struck = false;
                if (!unit.IsDestroyed) farthest = MathF.Max(farthest, unit.BodyPosition.Length());
            }
            return new Run(outcome, hashAtDecision ?? PoseHash(), struck, farthest, host.LogSink.Count(LogLevel.Error));
        }
        finally
        {
            Engine.Jobs.JobSystem.ThreadCount = previousThreads;
        }
    }

    static void Track(Dictionary<Actor, float> lowest, IEnumerable<Actor> units)
    {
        foreach (var unit in units)
            lowest[unit] = MathF.Min(lowest.GetValueOrDefault(unit, unit.MaxHealth), unit.Health);
    }

    /// <summary>A hash over the bit patterns of every body's position and orientation, in the world's order.</summary>
    static ulong PoseHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(v);
            h *= 1099511628211UL;
        }
        foreach (var body in PhysicsWorld.Current!.J.RigidBodies)
        {
            var p = body.Position;
            var q = body.Orientation;
            Mix(p.X); Mix(p.Y); Mix(p.Z);
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return h;
    }

    [Fact]
    public void TheFirstLevelIsWonWithTheFreshProfilesCoins()
    {
        var run = Fight(level: 1, coins: null);
        Assert.True(run.Outcome.IsDecided, $"undecided after {run.Outcome.GameSeconds} s");
        Assert.Equal(0, run.Errors);
        // The seeded battle is the same every time: the player's army wins it.
        Assert.Equal("player", run.Outcome.WinnerName);
        Assert.Equal(0, run.Outcome.SurvivorsEnemy);
        Assert.True(run.Outcome.SurvivorsPlayer > 0, $"{run.Outcome}");
        Assert.True(run.EveryFallenLoserWasStruck, "every fallen enemy was hurt before it fell");
        Assert.InRange(run.FarthestCorpse, 0, 60);
        Assert.InRange(run.Outcome.GameSeconds, 1, HeadlessBattle.TimeLimit);
    }

    [Fact]
    public void ASmallArmyFightsToAWinnerByBlows()
    {
        var run = Fight(level: 1, SmallArmyCoins);
        Assert.True(run.Outcome.IsDecided, $"undecided after {run.Outcome.GameSeconds} s");
        Assert.Equal(0, run.Errors);
        // One side is gone, and it went by blows, on the field, not by falling off it.
        Assert.True(run.Outcome.SurvivorsPlayer == 0 ^ run.Outcome.SurvivorsEnemy == 0, $"{run.Outcome}");
        Assert.True(run.EveryFallenLoserWasStruck, $"every fallen unit of the losing side was hurt before it fell ({run.Outcome})");
        Assert.InRange(run.FarthestCorpse, 0, 60);
    }

    [Fact]
    public void TheSameBattleEndsTheSameWayAgainAndOnAnotherThreadCount()
    {
        var first = Fight(level: 1, SmallArmyCoins);
        var again = Fight(level: 1, SmallArmyCoins);
        var otherThreads = Fight(level: 1, SmallArmyCoins, threads: Math.Max(1, Engine.Jobs.JobSystem.ThreadCount / 2 - 1));
        output.WriteLine($"outcome: {first.Outcome}, pose hash: 0x{first.PoseHash:X16}UL");
        Assert.True(first.Outcome.IsDecided);
        Assert.Equal(PinnedPoseHash, first.PoseHash);
        Assert.Equal(first.Outcome, again.Outcome);
        Assert.Equal(first.PoseHash, again.PoseHash);
        Assert.Equal(first.Outcome, otherThreads.Outcome);
        Assert.Equal(first.PoseHash, otherThreads.PoseHash);
    }

    [Fact]
    public void ABattleNotDecidedInTimeSaysSoAndIsAnError()
    {
        var run = Fight(level: 1, SmallArmyCoins, timeLimit: 2);
        Assert.False(run.Outcome.IsDecided);
        Assert.Equal("none", run.Outcome.WinnerName);
        Assert.Equal((2, 2), (run.Outcome.SurvivorsPlayer, run.Outcome.SurvivorsEnemy));
        Assert.True(run.Errors > 0);
    }
}
