/*
 * Tests troops made by their real templates with the gear and casts they fight with. Build takes a
 * troop's row from Troops.json, runs its template, switches the unit to gameplay and then gives it
 * the row's values. The gear tests let the unit run for a while so that it takes hold of its
 * weapon or shield, then check grips, shots and blocks, and kill it to see the gear fall or the
 * volley stop. The cast tests follow a spike or called units from the start of the cast to its
 * end.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Tests.Ranged;
using Xunit;
using Tests.Support;

namespace Tests.Combat;

/// <summary>Troops built from their own templates: shooters' bows and guns, shields, and summoners' casts.</summary>
[Collection("Engine")]
public sealed class HeldGearTests
{
    static TroopInfo Troop(string prefab)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(DataRoot.Path, "Datas", "Troops.json")))!.AsArray();
        // Single throws unless exactly one row has the prefab, so a missing or doubled troop fails
        // the test here.
        return table.Single(t => t!["Prefab"]?.GetValue<string>() == prefab)!.Deserialize<TroopInfo>()!;
    }

    /// <summary>The troop's unit, standing at the origin facing +Z, ready to fight; the fighter is the rider of a mount.</summary>
    static (Actor Unit, Actor Fighter) Build(string prefab, Vector3? at = null)
    {
        var troop = Troop(prefab);
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + troop.Prefab, out var build));
        var unit = build(at ?? Vector3.Zero, Quaternion.Identity, ActorUtils.GroupPlayerId).GetComponent<Actor>()!;
        unit.ToGameplay();
        unit.Init(troop, ActorUtils.GroupPlayerId);
        // A mounted troop has two actors. Init goes to the mount, but the weapon and the attack
        // are looked up on the rider, so callers get both.
        return (unit, unit.Rider ?? unit);
    }

    [Theory]
    [InlineData("Archer")]
    [InlineData("Rifleman")]
    [InlineData("Peltast")]
    [InlineData("HorseArcher")]
    public void AShooterGripsItsBowOrGunShootsFromItAndDropsItWhenItDies(string prefab)
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(60);
        var (unit, fighter) = Build(prefab);
        host.RunSeconds(1.5);

        var hands = fighter.HoldWeapon!;
        var weapon = hands.rightObject!;
        Assert.NotNull(hands.rightHandJoint);
        Assert.True(weapon.held);
        Assert.Same(fighter.handler!.anim!.rightElbow, Assert.Single(weapon.HandRigs));
        Assert.False(weapon.rig!.IsKinematic);
        // Held before the chest, not hanging at the side.
        var local = fighter.handler.anim.MassCenter!.InverseTransformPoint(weapon.Transform.Position);
        Assert.True(local.Z > 0.1f, $"{prefab}: its weapon is at {local} of its centre of mass");

        // The shots leave from the held weapon's muzzle.
        var attack = fighter.Object.GetComponent<ProjectileAttack>()!;
        Assert.True(attack.shooter!.IsChildOf(weapon.Transform));
        // Taken before the attack and compared without running a frame, so neither the weapon nor
        // the shot has had time to move and 0.05 is enough leeway.
        var muzzle = attack.shooter.Position;
        fighter.handler.DoAttack(1);
        var shot = Assert.Single(RangedKit.InFlight());
        Assert.True(Vector3.Distance(shot.position, muzzle) < 0.05f, $"{prefab}: the shot left {shot.position}, the muzzle is at {muzzle}");

        (unit.Rider ?? unit).ForceDead();
        Assert.False(weapon.held);
        Assert.Empty(weapon.HandRigs);
        host.RunSeconds(2);
        // Marking the weapon as not held is not enough; a joint left on it could keep it hanging
        // from the body.
        Assert.Empty(weapon.Object.GetComponents<ConfigurableJoint>());
        Assert.True(weapon.rig.Position.Y < 0.5f, $"{prefab}: the dropped weapon is still at {weapon.rig.Position.Y} m");
        Assert.True(CombatKit.AllFinite(weapon.rig));
    }

    [Fact]
    public void AGunnerThatFallsMidVolleyFiresNoMoreFromItsDroppedGun()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(60);
        var (unit, _) = Build("MachineGunner");
        host.RunSeconds(1.5);
        // With one ball in a volley the test would prove nothing, since no further shots would be
        // due after the death.
        Assert.True(unit.Object.GetComponent<ProjectileAttack>()!.ballsCount > 1);
        unit.handler!.DoAttack(1);
        // The first shot leaves within DoAttack; the others are due later, and the death must
        // cancel them and bring AttackExecuting back to 0.
        Assert.Single(RangedKit.InFlight());
        unit.ForceDead();
        host.RunSeconds(1);
        Assert.Single(RangedKit.InFlight());
        Assert.Equal(0, unit.handler.AttackExecuting);
    }

    [Theory]
    [InlineData("Shieldbearer")]
    [InlineData("ShieldMaiden")]
    [InlineData("Hoplite")]
    [InlineData("Swordsman")]
    public void AShieldIsHeldBesideTheWeaponAndBlocksAShot(string prefab)
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(60);
        var (unit, _) = Build(prefab);
        host.RunSeconds(1.5);

        var hands = unit.HoldWeapon!;
        var shield = hands.leftObject!;
        Assert.Equal(Game.Utils.Layers.ShieldLayer, shield.Object.Layer);
        Assert.NotNull(hands.leftHandJoint);
        Assert.NotNull(hands.rightHandJoint);
        Assert.True(shield.held && hands.rightObject!.held);
        Assert.Same(unit.handler!.anim!.leftElbow, Assert.Single(shield.HandRigs));
        // An Up.Y of 0.8 is a lean of about 37 degrees, so the body must still stand nearly
        // upright while it carries both pieces.
        Assert.True(unit.handler.anim.forward!.Up.Y > 0.8f);
        // The gear and the limbs are on the unit's side, whose own gear passes through them.
        var elbow = unit.handler.anim.leftElbow!;
        Assert.NotEqual(0, elbow.CollisionTeam);
        Assert.Equal((elbow.CollisionTeam, elbow.CollisionTeamMember), (shield.rig!.CollisionTeam, shield.rig.CollisionTeamMember));
        Assert.Equal((elbow.CollisionTeam, elbow.CollisionTeamMember), (hands.rightObject!.rig!.CollisionTeam, hands.rightObject.rig.CollisionTeamMember));
        // Ignoring contacts within a team is set per pair of layers: a shield passes through body
        // parts of its own team, while body parts still meet each other.
        Assert.True(Engine.Physics.PhysicsLayers.GetIgnoreTeamCollision(Game.Utils.Layers.ShieldLayer, Game.Utils.Layers.BodyPartLayer));
        Assert.False(Engine.Physics.PhysicsLayers.GetIgnoreTeamCollision(Game.Utils.Layers.BodyPartLayer, Game.Utils.Layers.BodyPartLayer));

        // A shot from ahead at the shield's face is stopped there: no damage, half its push left.
        var face = shield.GetComponent<BoxCollider>()!;
        var centre = shield.Transform.TransformPoint(face.Center);
        // The shot's owner is from the other group, so full health afterwards is not down to the
        // sparing of friends.
        var (enemy, _) = FightLimbs.Soldier(ActorUtils.GroupEnemyId, new Vector3(0, 0, 8));
        var arrow = RangedKit.Arrow(centre + new Vector3(0, 0, 3), setUp: a => a.Owner = enemy);
        host.RunFrames(1);
        arrow.Launch(centre - new Vector3(0, 0, 3), 0, 0, false, false);
        host.RunSeconds(0.5);
        Assert.True(arrow.used);
        Assert.Equal(500f, arrow.attackForce);
        Assert.Equal(unit.MaxHealth, unit.Health);

        // Death drops it with the weapon.
        unit.ForceDead();
        Assert.False(shield.held);
        host.RunSeconds(2);
        Assert.True(shield.rig!.Position.Y < 0.5f, $"{prefab}: the dropped shield is still at {shield.rig.Position.Y} m");
    }

    [Fact]
    public void MerlinRaisesASpikeUnderHisFoeThatHoldsItByTheHipsAndHurtsIt()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(60);
        var (merlin, _) = Build("Merlin");
        merlin.ToState(AIState.Investigate);
        var dummy = CombatKit.Dummy(new Vector3(0, 0, merlin.CurrentAttackRadius));
        // With 100000 health the foe outlasts the cast, and asleep it stays where the spike is
        // expected.
        dummy.Actor.Init(new TroopInfo { Id = 1, HP = 100000, Attack = 1, AttackCD = 1, Speed = 1, AttackRadius = 1, ForceScale = 1, SkillIds = [] }, ActorUtils.GroupEnemyId);
        dummy.Actor.ActorState = ActorState.Idle;
        dummy.Actor.ToSleep(1000);

        ActorSpike? spike = null;
        // Looked for after each single frame, up to 240, because the shaft is checked while it has
        // barely risen; a longer wait between looks could miss that.
        for (int i = 0; i < 240 && spike == null; i++)
        {
            host.RunFrames(1);
            spike = SceneObject.FindAll<ActorSpike>().FirstOrDefault(s => s.Object.ActiveInHierarchy);
        }
        Assert.NotNull(spike);
        var under = spike.Transform.Position;
        var feet = dummy.Actor.FeetPosition;
        Assert.True(new Vector2(under.X - feet.X, under.Z - feet.Z).Length() < 0.5f, $"the spike rose at {under}, the foe stands at {feet}");
        Assert.True(MathF.Abs(under.Y) < 0.1f);
        // Its shaft comes up out of the ground.
        var shaft = spike.Transform.Find("Model")!;
        float rising = shaft.LocalPosition.Y;
        Assert.True(rising < 0.2f, $"the shaft is already up at {rising}");
        host.RunFrames(2);
        // The spike holds the foe by a fixed joint to its root body; the two frames before this
        // give the joint and the damage time to take effect.
        Assert.Same(dummy.Anim.root, spike.Object.GetComponent<FixedJoint>()!.ConnectedBody);
        Assert.True(dummy.Actor.Health < dummy.Actor.MaxHealth, "the spike did not hurt the foe");
        host.RunSeconds(TroopBuilder.SpikeRiseTime);
        Assert.True(shaft.LocalPosition.Y > rising + 0.3f, $"the shaft stays at {shaft.LocalPosition.Y}");
        // It goes after its life, and with it the hold.
        host.RunSeconds(5.5);
        Assert.True(spike.Object.IsDestroyed);
    }

    [Fact]
    public void HadesCallsUpMilitiaOfHisSideBesideHisFoe()
    {
        using var rig = new Tests.Support.BattleRig();
        Engine.Physics.Physics.Deterministic = true;
        SoldierTemplate.Ground(60);
        var hades = rig.Place(1002, Vector3.Zero);
        var (foe, _) = FightLimbs.Soldier(ActorUtils.GroupEnemyId, new Vector3(0, 0, 6));
        rig.Host.RunFrames(2);
        // Counts living units of the caster's group with Id 100. It must be 0 before the cast, so
        // that the two found later can be put down to it.
        int Militia() => SceneObject.FindAll<Actor>().Count(a => a.Info?.Id == 100 && a.GroupId == ActorUtils.GroupPlayerId && a.IsAliving);
        Assert.Equal(0, Militia());

        hades.currentTarget = foe;
        var cast = hades.Object.GetComponent<SpawnAttack>()!;
        // The cast is started by hand at its own attackRadius, with the target set first because
        // the called units have to appear near it.
        hades.handler!.DoAttack(cast.attackRadius);
        Assert.Equal(1, hades.handler.AttackExecuting);
        rig.Host.RunSeconds(0.5);
        var called = SceneObject.FindAll<Actor>().Where(a => a.Info?.Id == 100 && a.GroupId == ActorUtils.GroupPlayerId).ToArray();
        Assert.Equal(2, called.Length);
        foreach (var m in called)
        {
            // Multiplying by (1, 0, 1) drops the height, so the 3 m are measured along the ground
            // from the foe's place at Z 6.
            Assert.True(Vector3.Distance(m.FeetPosition * new Vector3(1, 0, 1), new Vector3(0, 0, 6)) < 3f, $"a militiaman came at {m.FeetPosition}");
            // Turned loose at once, as the battle turns its placed units loose.
            Assert.NotEqual(AIState.Idle, m.AIState);
        }
        rig.Host.RunSeconds(1);
        // The count of running attacks went up to 1 with the cast and must come back to 0, or the
        // caster would still count as attacking.
        Assert.Equal(0, hades.handler.AttackExecuting);
    }
}
