/*
 * Checks how a squad keeps its members, its grid slots and its shared health pool in step with
 * each other. Each unit brings 30 health to the pool, so damage and healing are turned into whole
 * units that fall or return, while the leader is spared. A fallen unit stays listed until the
 * frame ends, and only then are gaps closed, which is why tests run a frame between a hit and a
 * look at the slots. Target sharing, the push from hostile squads and upgrades are checked on the
 * same kind of squad.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using static Tests.Support.SquadKit;
using Tests.Support;

namespace Tests.Squads;

/// <summary>Squads placed, hit, healed, thinned out and upgraded; targets shared out; hostile squads kept apart.</summary>
[Collection("Engine")]
public class SquadTests
{
    /// <summary>
    /// Lends its Attack value to hits and heals. It is placed at z = 40, far from squads at the
    /// origin, and belongs to no squad.
    /// </summary>
    static Actor Attacker(int attack)
    {
        var a = Loner(Enemy, new Vector3(0, 0, 40));
        a.Init(new TroopInfo { Id = 8, HP = 100, Attack = attack, AttackCD = 1, Speed = 1, AttackRadius = 2, SkillIds = [] }, Enemy);
        return a;
    }

    /// <summary>
    /// Columns are the square root of the prior size rounded up, and rows are the size divided by
    /// that, rounded down: 10 gives 4 and 2. The leader is the member at half the count: 4 of 9
    /// gives slot 2, on a grid that is still 3 by 3.
    /// </summary>
    [Theory]
    // prior squad size, count → columns, rows, slot of the leader
    [InlineData(9, 9, 3, 3, 4)]
    [InlineData(10, 10, 4, 2, 5)]
    [InlineData(9, 4, 3, 3, 2)]
    [InlineData(8, 8, 3, 2, 4)]
    public void ASquadStandsInAGridShapedByItsPriorSizeAroundItsMiddleMember(int teamSize, int count, int width, int height, int leaderSlot)
    {
        using var host = FightKit.Host();
        var team = Squad(Player, new Vector3(3, 0, 4), count, teamSize);
        Assert.Equal((width, height), (team.formation.Width, team.formation.Height));
        Assert.Equal(count, team.Actors.Count);
        Assert.Equal(leaderSlot, team.Leader!.OrderId);
        Assert.True(team.Leader.IsLeader);
        Assert.All(team.Actors, m => Assert.Equal(m == team.Leader, m.IsLeader));
        Assert.Equal(30f * count, team.MaxHealth);
        Assert.Equal(team.MaxHealth, team.Health);
        foreach (var m in team.Actors)
        {
            Assert.Same(team, m.Team);
            Assert.Equal(7, m.Info!.Id);
            Assert.Equal(new Vector3(3, 0, 4) + team.formation.GetOffset(m.OrderId), m.Transform.Position);
        }
        AssertSlotsConsistent(team);
    }

    [Fact]
    public void ATurnedSquadTurnsItsSlots()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, yawDegrees: 90);
        var offset = team.formation.GetOffset(8);
        // Slot 8 sits at (+s, +s) in the squad's frame; turned a quarter to the right it sits at (+s, −s).
        Assert.Equal(2.75f, offset.X, 4);
        Assert.Equal(-2.75f, offset.Z, 4);
    }

    [Fact]
    public void ASquadGivenNoTroopRecordSaysSoOnceAndStillStands()
    {
        using var host = FightKit.Host();
        // Members must still end up with a record, or their health and the pool would have nothing
        // to be built from. The message is counted to show that it comes once per squad, not once
        // per member.
        var team = Squad(Player, Vector3.Zero, count: 4, teamSize: 4, withTroop: false);
        Assert.Equal(4, team.Actors.Count);
        Assert.All(team.Actors, m => Assert.NotNull(m.Info));
        Assert.True(team.MaxHealth > 0);
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Message.Contains("no troop record", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A share is 30, one unit's health. 75 gives two whole shares and 15 left over; the leader in
    /// slot 4 is spared, so slots 5 and 6 pay. From slot 8 there is no next slot, so the search
    /// turns back to 7.
    /// </summary>
    public static TheoryData<string, int, int, float, int[], float> HitCases => new()
    {
        // case, hurt slot, attack (0: no attacker, the amount counts), amount, slots that fall, damage left over
        { "a leader hit worth 2.5 shares fells the next two after it", 4, 75, 0, [5, 6], 15 },
        { "a member hit worth 2 shares falls with the next living one, once each", 0, 60, 0, [0, 1], 0 },
        { "a hit worth less than a share fells nobody", 2, 20, 0, [], 20 },
        { "a hit with no attacker takes its amount", 3, 0, 35, [3], 5 },
        { "a last-slot member hit worth 2 shares falls with the one below it", 8, 60, 0, [8, 7], 0 },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void HitsComeOffThePoolAndFellWholeUnits(string @case, int hurtSlot, int attack, float amount, int[] fallen, float left)
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero);
        var deaths = new Dictionary<int, int>();
        // Deaths are counted per slot rather than just noted, so a unit felled twice by one hit
        // would show.
        foreach (var m in team.Actors) m.Died += d => deaths[d.OrderId] = deaths.GetValueOrDefault(d.OrderId) + 1;
        var attacker = attack > 0 ? Attacker(attack) : null;
        var hurt = team.ActorDict[hurtSlot];
        hurt.OnHurt(attacker, amount, hurt.Transform.Position, Vector3.Zero, null);
        Assert.Equal(fallen.Order(), deaths.Keys.Order());
        Assert.All(deaths.Values, n => Assert.Equal(1, n));
        Assert.Equal(left, team.lastDamageFromDied, 3);
        // The pool loses the whole hit, remainder included: 270 - 75 = 195, while the seven still
        // standing would hold 210 at full health. The 15 between them is the damage left over.
        Assert.Equal(270f - (attacker?.Attack ?? amount), team.Health, 3);
        // A hit never touches the hurt member's own health here, even when that member falls.
        Assert.Equal(30f, hurt.Health);
        // The name only labels the run; reading it keeps the parameter in use.
        Assert.True(@case.Length > 0);
    }

    [Fact]
    public void AHitOnAFallenMemberOrALoneLeaderSparesTheRest()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, count: 2, teamSize: 2);
        var other = team.Actors.First(m => m != team.Leader);
        other.OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
        Assert.False(other.IsAliving);
        float health = team.Health;
        other.OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
        // The first hit took the pool from 60 to 30. A second hit on the same fallen unit must not
        // be charged to the squad again.
        Assert.Equal(health, team.Health);
        // The fallen one is still listed until the end of the frame: the leader has nobody to fall in its place.
        team.Leader!.OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
        Assert.True(team.Leader.IsAliving);
        // The exact text is checked, so rewording this log message breaks the test.
        Assert.Contains(host.LogSink.Entries, e => e.Message == "not found! leader:True");
    }

    [Fact]
    public void AGapIsFilledFromTheRowsBehindTheWayTheFallenFaced()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero);
        // A copy is needed, because the squad's own dictionary is rekeyed when members move up.
        var before = team.ActorDict.ToDictionary(kv => kv.Key, kv => kv.Value);
        before[7].OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
        host.RunFrames(1);
        Assert.DoesNotContain(before[7], team.Actors);
        // Facing +Z like its squad, slot 7 (middle of the last row) is filled from the row before it, and that row from the first.
        Assert.Same(before[3], team.ActorDict[7]);
        Assert.Same(before[0], team.ActorDict[3]);
        // The gap travels 7, 3, 0 and ends in the first row, where nobody stands further forward
        // to fill it. Slot 4, directly ahead of 7, is the leader's.
        Assert.False(team.ActorDict.ContainsKey(0));
        AssertSlotsConsistent(team);
    }

    /// <summary>
    /// The row count is rounded down, so the last members stand in a partly filled row beyond it: 8
    /// is 3 by 2 with two over, 10 is 4 by 2 with two over, 5 is 3 by 1 with two over.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 7, 4, 1, 5 })]
    [InlineData(10, new[] { 9, 0, 5, 6, 2 })]
    [InlineData(5, new[] { 4, 0, 2 })]
    public void ASquadThatIsNotSquareKeepsOneMemberPerSlotAsItThinsOut(int size, int[] killOrder)
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, size, size);
        int alive = size;
        // The numbers name slots, not fixed members, since ranks close after each loss. If a slot
        // is empty by its turn, the first member who is not the leader is hit instead.
        foreach (int slot in killOrder)
        {
            // Whoever holds the slot now falls.
            if (!team.ActorDict.TryGetValue(slot, out var m)) m = team.Actors.First(a => a != team.Leader);
            // A hit on the leader would fell somebody else, so the round is skipped and the count
            // stays as it is.
            if (m == team.Leader) continue;
            m.OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
            // The fallen member leaves the list only with the frame, and the count below relies on
            // that.
            host.RunFrames(1);
            alive--;
            Assert.Equal(alive, team.Actors.Count);
            AssertSlotsConsistent(team);
            Assert.All(team.Actors, a => Assert.InRange(a.OrderId, 0, size - 1));
        }
    }

    [Fact]
    public void MembersTakeTargetsNobodyElseHasAndShareOnlyWhenAllAreTaken()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, count: 4, teamSize: 4);
        var foes = new[] { Loner(Enemy, new Vector3(-2, 0, 10)), Loner(Enemy, new Vector3(0, 0, 9)), Loner(Enemy, new Vector3(2, 0, 10)) };
        host.RunFrames(1);
        var picks = new List<Actor?>();
        foreach (var m in team.Actors)
        {
            var t = team.FindClosestTarget(m);
            // Storing the pick is what marks the foe as taken for the next member's search;
            // without it they could all choose the same one.
            m.currentTarget = t;
            picks.Add(t);
        }
        Assert.All(picks, Assert.NotNull);
        Assert.Equal(3, picks.Take(3).Distinct().Count());
        // The dictionary is keyed by the target's id, so four members aiming at three foes make
        // three entries.
        Assert.Equal(3, team.TargetDict.Count);
        Assert.All(team.TargetDict, kv => Assert.Equal(kv.Key, kv.Value.currentTarget!.UniqueId));

        // A target that falls is forgotten by every member that had it.
        var first = picks[0]!;
        team.ForgetTarget(first);
        Assert.False(team.TargetDict.ContainsKey(first.UniqueId));
        Assert.All(team.Actors, m => Assert.NotSame(first, m.currentTarget));
    }

    [Fact]
    public void AHealerHealsInjuredSquadsOnly()
    {
        using var host = FightKit.Host();
        var hurt = Squad(Player, Vector3.Zero, count: 4, teamSize: 4);
        var whole = Squad(Player, new Vector3(0, 0, 30), count: 4, teamSize: 4);
        // Only the pool is lowered, from 120 to 110, and nobody falls, so a squad can count as
        // injured with all its members standing.
        hurt.Health -= 10;
        var healer = Loner(Player, new Vector3(0, 0, 12));
        healer.IsHealer = true;
        host.RunFrames(1);
        var found = hurt.FindClosestTarget(healer);
        // The squad asked does not offer itself, though it is the injured one, and the other squad
        // is at full health. Asked the other way round, the search finds it.
        Assert.Null(found);
        Assert.Same(hurt, whole.FindClosestTarget(healer)?.Team);
    }

    [Fact]
    public void AHealRefillsEmptySlotsLowestFirstAndNeverPassesTheFullPool()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero);
        team.ActorDict[0].OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
        host.RunFrames(1);
        team.ActorDict[2].OnHurt(null, 30, Vector3.Zero, Vector3.Zero, null);
        host.RunFrames(1);
        // Both losses are in the front row, so no member moves up into the gaps and the two slots
        // stay empty until a heal.
        Assert.False(team.ActorDict.ContainsKey(0) || team.ActorDict.ContainsKey(2));
        Assert.Equal(210f, team.Health);

        // A healer of no squad counts as one: 210 + 30 holds one more unit, which takes the lowest empty slot.
        var healer = Attacker(30);
        // The helper makes an enemy; the heal here is to come from the squad's own side. Its
        // Attack of 30 is the amount healed.
        healer.GroupId = Player;
        team.OnHeal(healer);
        Assert.Equal(240f, team.Health);
        Assert.True(team.ActorDict.ContainsKey(0));
        Assert.False(team.ActorDict.ContainsKey(2));

        team.OnHeal(Attacker(1000));
        // Far more than the missing 30 is offered, but the pool stops at 270 and the squad at nine
        // members.
        Assert.Equal(team.MaxHealth, team.Health);
        Assert.Equal(9, team.Actors.Count);
        AssertSlotsConsistent(team);
    }

    [Fact]
    public void HostileSquadsCloseByPushTheSquadAwayAndCancelFromOppositeSides()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, count: 1, teamSize: 9);
        Squad(Player, new Vector3(0, 0, -3), count: 1, teamSize: 9);
        var ahead = Squad(Enemy, new Vector3(0, 0, 5), count: 1, teamSize: 9);
        Squad(Enemy, new Vector3(0, 0, 50), count: 1, teamSize: 9);
        host.RunFrames(1);
        // The push is one unit long and points away from the enemy at z = 5. The friendly squad,
        // though nearer, adds nothing, and neither does the enemy at z = 50.
        Assert.Equal(new Vector3(0, 0, -1), team.offset);
        Assert.Single(team.nearEnemies);

        var behind = Squad(Enemy, new Vector3(0, 0, -5), count: 1, teamSize: 9);
        host.RunFrames(1);
        // One push each way, -1 and +1 along Z, add up to zero, yet both squads are still listed
        // as near.
        Assert.Equal(Vector3.Zero, team.offset);
        Assert.Equal(2, team.nearEnemies.Count);

        // A squad that is gone no longer counts.
        SceneObject.Destroy(behind.Object);
        host.RunFrames(2);
        Assert.DoesNotContain(behind, Team.Teams);
        Assert.Equal(new Vector3(0, 0, -1), team.offset);
        Assert.Same(ahead, team.nearEnemies[0]);
    }

    [Fact]
    public void AnUpgradeRemakesEveryMemberInItsPlace()
    {
        using var host = FightKit.Host();
        var team = Squad(Player, Vector3.Zero, count: 4, teamSize: 4);
        var old = team.Actors.ToList();
        var leaderSlot = team.Leader!.OrderId;
        team.Upgrade();
        // With no upgrade template set, the call leaves the same members in the same order.
        Assert.Equal(old, team.Actors);

        // Setting the template on the leader alone is enough for the whole squad to be remade.
        team.Leader.UpgradePrefab = Template;
        team.Upgrade();
        host.RunFrames(1);
        Assert.Equal(4, team.Actors.Count);
        Assert.All(old, m => Assert.True(m.IsDestroyed));
        // The leader is a new unit, but it takes over the slot of the old one, so the squad keeps
        // its shape.
        Assert.Equal(leaderSlot, team.Leader.OrderId);
        Assert.DoesNotContain(team.Leader, old);
        AssertSlotsConsistent(team);
    }
}
