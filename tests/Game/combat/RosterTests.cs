using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Combat;

/// <summary>Every troop of the troop table, built from its own template, fights a dummy as it would in battle.</summary>
[Collection("Engine")]
public sealed class RosterTests
{
    /// <summary>Every troop id of the table, except carriers: they carry riders and never fight on their own.</summary>
    public static TheoryData<int> TroopIds
    {
        get
        {
            var data = new TheoryData<int>();
            var table = JsonNode.Parse(File.ReadAllText(Path.Combine(DataRoot.Path, "Datas", "Troops.json")))!.AsArray();
            foreach (var troop in table)
                if (troop!["Id"]!.GetValue<int>() is var id && id != 10) data.Add(id);
            return data;
        }
    }

    static TroopInfo Troop(int id)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(DataRoot.Path, "Datas", "Troops.json")))!.AsArray();
        var row = table.Single(t => t!["Id"]!.GetValue<int>() == id)!;
        return row.Deserialize<TroopInfo>()!;
    }

    /// <summary>
    /// Placed facing a dummy at its attack radius, the troop's unit finds it, lands a hit within 10 s
    /// and is still on its feet 5 s later.
    /// </summary>
    [Theory]
    [MemberData(nameof(TroopIds))]
    public void EveryTroopLandsAHitOnADummyAndStaysUpright(int id)
    {
        using var host = FightKit.Host();
        var troop = Troop(id);
        SoldierTemplate.Ground(120);
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + troop.Prefab, out var build), $"no unit template for {troop.Name} at {Texts.AvatarPath}{troop.Prefab}");
        var made = build(Vector3.Zero, Quaternion.Identity, ActorUtils.GroupPlayerId);
        var unit = made.GetComponent<Actor>()!;
        unit.ToGameplay();
        LimbStrikeAttack.GiveIfUnarmed(unit);
        if (unit.Rider != null) LimbStrikeAttack.GiveIfUnarmed(unit.Rider);
        unit.Init(troop, ActorUtils.GroupPlayerId);
        // Turned loose as the battle's start turns every placed unit loose.
        unit.ToState(AIState.Investigate);
        var fighter = unit.Rider ?? unit;

        // The dummy stands still at the fighter's reach (feet to feet), too tough to fall to a few blows.
        float reach = fighter.CurrentAttackRadius;
        var dummy = CombatKit.Dummy(new Vector3(0, 0, reach));
        dummy.Actor.Init(new TroopInfo { Id = 1, HP = 100000, Attack = 1, AttackCD = 1, Speed = 1, AttackRadius = 1, ForceScale = 1, SkillIds = [] }, ActorUtils.GroupEnemyId);
        dummy.Actor.ActorState = ActorState.Idle;
        dummy.Actor.ToSleep(1000);

        double hitAt = -1;
        int swingFrames = 0;
        for (int frame = 0; frame < 600 && hitAt < 0; frame++)
        {
            host.RunFrames(1);
            if (dummy.Actor.Health < dummy.Actor.MaxHealth) hitAt = frame / 60.0;
            if (fighter.handler?.AttackExecuting > 0) swingFrames++;
        }
        Assert.True(hitAt >= 0, $"{troop.Name} (reach {reach} m) did not land a hit in 10 s ({fighter.AIState}, {swingFrames} frames attacking)");
        host.RunSeconds(5);
        Assert.True(unit.ActorState != ActorState.Died, $"{troop.Name} died");
        foreach (var a in new[] { unit, unit.Rider })
        {
            if (a?.handler?.Forward is not { } forward) continue;
            Assert.True(forward.Up.Y > 0.8f, $"{troop.Name}: {a.Object.Name} is not upright 5 s after its hit ({forward.Up.Y:0.00})");
        }
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A war machine whose template gives no size for its base still comes, on the usual base, with one line saying so.</summary>
    [Fact]
    public void AMachineWithADamagedBaseSizeComesOnTheUsualBase()
    {
        using var host = FightKit.Host();
        var template = new SceneObject("Broken");
        var body = template.AddComponent<TroopBody>();
        body.body = TroopBodyKind.Machine;
        body.weapon = TroopWeaponKind.Gun;
        body.machineBase = new Vector3(float.NaN, 0, 1);
        var made = TroopBuilder.Build(body, Vector3.Zero, Quaternion.Identity, ActorUtils.GroupPlayerId, "Broken");
        var basis = made.GetComponent<RagdollParts>()!.parts.Single(p => p.Name == "Broken.Base");
        Assert.Equal(new Vector3(1.2f, 0.6f, 1.6f), basis.GetComponent<Engine.Physics.BoxCollider>()!.Size);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("machineBase", StringComparison.Ordinal));
        host.RunSeconds(1);
        Assert.True(CombatKit.AllFinite(basis.GetComponent<Engine.Physics.Rigidbody>()));
    }
}
