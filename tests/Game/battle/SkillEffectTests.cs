/*
 * Follows spawned effects from the pool into the world's effect maps and back. One test casts a
 * skill whose target effect is booked under the unit it hits, then ends it once by time and once
 * by the unit's death. The other asks the world for effects directly by path. Both need the test
 * template registered before the first spawn, because an unknown path yields null.
 */
using System.Numerics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>The effects spawned for units: from the pool, booked in the effect maps, and returned when their time is up or their unit dies.</summary>
[Collection("Engine")]
public sealed class SkillEffectTests
{
    const string Glow = "Effects/Test/Glow";

    /// <summary>
    /// Registers a builder that makes a bare object, so the path resolves without any asset.
    /// </summary>
    static void RegisterGlow() => Templates.RegisterBuilder(Glow, () => new SceneObject("GlowRoot"));

    [Fact]
    public void ATargetEffectGoesBackWithItsTimeAndWithItsUnitLeavingNoEntriesBehind()
    {
        using var rig = new BattleRig();
        RegisterGlow();
        var caster = SkillFixture.Unit("Caster", new Vector3(0, 0, 0), ActorUtils.GroupPlayerId, listIn: rig.World);
        var a = SkillFixture.Unit("A", new Vector3(1, 0, 0), ActorUtils.GroupEnemyId, listIn: rig.World);
        // Radius 5 takes in the enemy at 1 m, and Duration 1 is what the wait of 1.1 seconds below
        // outlasts.
        var skill = new SuperFireData { Id = 9600, Radius = 5, Duration = 1, TargetRadius = SuperFireRadius.Radius, TargetGroup = SuperFireGroup.Enemy, TargetEffect = Glow };
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, skill));
        var fx = Assert.Single(rig.World.actorFXs[a.UniqueId]);
        Assert.True(fx.ActiveSelf);
        Assert.Equal(a.FeetPosition, fx.Transform.Position);
        rig.Host.RunSeconds(1.1);
        Assert.False(fx.ActiveSelf);
        // When time runs out, the unit's entry stays with an empty list, so indexing it still
        // works. Death, further down, removes the key itself.
        Assert.Empty(rig.World.actorFXs[a.UniqueId]);
        Assert.Empty(rig.World.battleFXs);
        Assert.Empty(rig.World.fxToActorUIDs);

        // Cast again: the pool hands the same kind out again, and the unit's death takes it back at once.
        Assert.True(rig.World.CastSkill(caster, Vector3.Zero, Vector3.Zero, skill));
        var again = Assert.Single(rig.World.actorFXs[a.UniqueId]);
        a.ForceDead();
        Assert.False(again.ActiveSelf);
        Assert.False(rig.World.actorFXs.ContainsKey(a.UniqueId));
        Assert.Empty(rig.World.battleFXs);
    }

    [Fact]
    public void AnEffectByPathComesFromThePoolEveryTimeAndAMissingOneIsNone()
    {
        using var rig = new BattleRig();
        RegisterGlow();
        var first = rig.World.SpawnEffect(Glow, new Vector3(1, 0, 0), Quaternion.Identity, 0.5f);
        // The first effect is still in use here, so the pool has to hand out a different object.
        var second = rig.World.SpawnEffect(Glow, new Vector3(2, 0, 0), Quaternion.Identity, 0.5f);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Outlasts the 0.5 seconds of both effects, so the third spawn comes after their time is
        // up and must be active and placed anew.
        rig.Host.RunSeconds(0.6);
        var third = rig.World.SpawnEffect(Glow, new Vector3(3, 0, 0), Quaternion.Identity, 0);
        Assert.NotNull(third);
        Assert.True(third!.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), third.Transform.Position);
        Assert.Null(rig.World.SpawnEffect("Effects/Test/Nothing", Vector3.Zero, Quaternion.Identity, 0));
    }
}
