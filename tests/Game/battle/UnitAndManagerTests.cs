/*
 * Checks the numbers a unit gets when placed, how a mount and its rider share them, and how the
 * battle manager counts slow motion and delayed removals. The battle tests share one course: make
 * a BattleRig, load it, place units by troop id, and leave at the end. Buffs go into the static
 * UserData before loading. The currency icon test needs no battle and runs on a bare TestHost.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Core;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>A placed unit takes its troop's numbers with its side's buffs; the battle manager's slow motion and delayed removals.</summary>
[Collection("Engine")]
public sealed class UnitAndManagerTests
{
    [Theory]
    [InlineData(0f, 0f, 160f)]
    [InlineData(0f, 40f, 160f)]     // a flat bonus alone does not count
    [InlineData(0.5f, 40f, 280f)]   // 160 + 40 + 0.5 × 160
    public void APlacedUnitTakesItsTroopsNumbersAndItsSidesHealthBuff(float percent, float flat, float maxHealth)
    {
        using var rig = new BattleRig();
        UserData.ApplyBuffValue(BuffType.HealthPower, flat, percent, BuffRadiusType.Friend);
        // The flat amount comes before the percentage in these calls, so this is 4 plus a quarter
        // of the troop's attack.
        UserData.ApplyBuffValue(BuffType.AttackPower, 4, 0.25f, BuffRadiusType.Friend);
        rig.Load();
        var troop = GameDataManager.GetTroopInfo(101)!;
        var unit = rig.Place(101, new Vector3(20, 0, 0));
        // The rows' expected healths are built on 160, so a change in the troop data fails here
        // first.
        Assert.Equal(160, troop.HP);
        Assert.Equal(maxHealth, unit.MaxHealth, 3);
        Assert.Equal(unit.MaxHealth, unit.Health);
        Assert.Equal(troop.Speed, unit.Speed);
        Assert.Equal(troop.AttackRadius, unit.AttackMaxRadius);
        Assert.Equal(troop.AttackCD, unit.AttackInterval, 3);
        // The sum is rounded down: a troop attack of 10 would give 4 + 12.5 = 16.5 and so 16.
        Assert.Equal((int)MathF.Floor(4 + 1.25f * troop.Attack), unit.Attack);
        Assert.Equal(ActorState.Spawn, unit.ActorState);
        Assert.Equal(AIState.Idle, unit.AIState);
        Assert.Equal(ActorUtils.GroupPlayerId, unit.GroupId);
        Assert.Contains("ef_00", unit.EPDic.Keys);
        // Enemies do not share the player's buffs.
        rig.WaitForArmy();
        // The enemy is of the same troop as the unit above, so only its side can explain a
        // different health: in the third row 280 against 160.
        var enemy = rig.World.currentEnemies.Values.First(e => e.Info!.Id == 101);
        Assert.Equal(160f, enemy.MaxHealth);
        // A unit copied from a template is copied from one parked copy per troop type; ragdolls are built afresh.
        rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 3));
        rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 6));
        // Two cavalry units leave a single entry, and the troop 101 placed earlier has none.
        Assert.Equal([BattleRig.Cavalry], rig.World.cacheTroops.Keys);
        Assert.False(rig.World.cacheTroops[BattleRig.Cavalry].ActiveSelf);
        rig.Leave();
    }

    [Fact]
    public void ACarrierReportsItsRidersTroopAndHitsWithHalfItsAttack()
    {
        using var rig = new BattleRig();
        rig.Load();
        var mount = rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 0));
        Assert.Same(mount.Rider!.Info, mount.Info);
        // Integer division rounds down, so the minimum of 1 keeps a troop with an attack of 1 from
        // hitting for 0.
        Assert.Equal(Math.Max(1, GameDataManager.GetTroopInfo(10)!.Attack / 2), mount.Attack);
        Assert.Equal(GameDataManager.GetTroopInfo(10)!.HP, mount.MaxHealth);
        // A change of state on the carrier goes to its rider.
        var own = mount.AIState;
        mount.ToState(AIState.Flee);
        Assert.Equal(AIState.Flee, mount.Rider.AIState);
        Assert.Equal(own, mount.AIState);
        rig.Leave();
    }

    [Fact]
    public void SlowMotionCountsPhysicsStepsAndDelayedRemovalsRunWhenTheirTimeIsUp()
    {
        using var rig = new BattleRig();
        rig.Load();
        var bm = BattleManager.Instance!;
        bm.GameSlowDownScale = 0.05f;
        bm.GameSlowDownCount = 3;
        var scales = new List<float>();
        // Calling the step by hand, with no host frames between, makes the count exact: 3 falls to
        // 2, 1 and 0, and the call that reaches 0 restores the scale. The delays below then run at
        // normal speed.
        for (int i = 0; i < 3; i++) { bm.OnFixedUpdate(); scales.Add(GameTime.Scale); }
        Assert.Equal([0.05f, 0.05f, 1f], scales);

        var a = rig.Place(101, new Vector3(20, 0, 0));
        var b = rig.Place(101, new Vector3(20, 0, 3));
        int ran = 0;
        bm.AddDestroyItem(DestroyType.Entity, a, 0.5f, () => ran++);
        // Adding 100 instead of 1 makes a cancelled callback that still ran visible in the final
        // count.
        int cancelled = bm.AddDestroyItem(DestroyType.Entity, b, 0.5f, () => ran += 100);
        bm.RemoveDestroyItem(cancelled);
        // The checks stand on both sides of the 0.5 s delay: 0.45 s is too early, and 0.55 s plus
        // a frame is past it.
        rig.Host.RunSeconds(0.45);
        Assert.False(a.Object.IsDestroyed);
        rig.Host.RunSeconds(0.1);
        rig.Host.RunFrames(1);
        Assert.Equal(1, ran);
        Assert.True(a.Object.IsDestroyed);
        Assert.False(b.Object.IsDestroyed);
        rig.Leave();
    }

    [Fact]
    public void ACurrencyIconHopsThenFliesToItsTargetAndGoesAway()
    {
        using var host = new TestHost();
        var icon = new SceneObject("Icon");
        var spawner = icon.AddComponent<DiamondSpawner>();
        var target = new Vector3(300, 500, 0);
        spawner.Init(target, CurrencyType.Coin, levelFly: false);
        Assert.InRange(spawner.flyTime, 0.6f, 0.8f);
        Assert.InRange(MathF.Abs(spawner.positionTemp2.X), 50f, 100f);
        Assert.InRange(spawner.positionTemp1.Y, 100f, 200f);
        // The flight time is only known to lie in a range, so the total is read back from this
        // spawner; the icon must exist 0.1 s before it and be gone 0.1 s after.
        float total = spawner.upTime + spawner.downTime + spawner.stayTime + spawner.flyTime;
        host.RunSeconds(total - 0.1);
        Assert.False(icon.IsDestroyed);
        host.RunSeconds(0.2);
        Assert.True(icon.IsDestroyed);
    }
}
