/*
 * Takes a troop with a ragdoll body through a whole battle: it is placed, stands, dies, stays as a
 * corpse and is cleared away on leaving. The test adds its own troop entry under id 901, which
 * serves both the player's unit and the single enemy. The physics body count taken before loading
 * is compared again at the end, so a body left behind by either soldier fails the test.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>A troop whose body is the balanced ragdoll: placed, standing, dying into a corpse and gone with the battle.</summary>
[Collection("Engine")]
public sealed class RagdollUnitTests
{
    const int Ragdoll = 901;

    [Fact]
    public void ARagdollTroopStandsDiesIntoACorpseAndLeavesWithTheBattle()
    {
        using var rig = new BattleRig(5000, new Dictionary<int, int> { [0] = Ragdoll });
        // The entry must exist before Load, because the enemy of that battle already uses this id.
        GameDataManager.TroopInfoDic![Ragdoll] = new TroopInfo { Id = Ragdoll, Prefab = "RagdollSoldier", HP = 100, Attack = 10, AttackCD = 1, Speed = 3, AttackRadius = 1.5f, Price = 50, Name = "Ragdoll", SkillIds = [] };
        UserData.UnlockedTroopIds.Add(Ragdoll);
        rig.Host.RunFrames(2);
        var bodies = Engine.Physics.PhysicsWorld.Current!.J.RigidBodies.Count;
        rig.Load();
        rig.WaitForArmy();
        var friend = rig.Place(Ragdoll, new Vector3(20, 0, 0));
        var enemy = rig.World.currentEnemies.Values.Single();
        Assert.Equal(Ragdoll, enemy.Info!.Id);
        Assert.NotNull(friend.handler!.anim);
        rig.Host.RunSeconds(1);
        // Hips above 0.7 m after a second of physics mean that the body holds itself up; a
        // collapsed one would lie lower.
        Assert.True(friend.handler.anim!.root!.Position.Y > 0.7f, $"the soldier stands; hips at {friend.handler.anim.root.Position.Y}");
        Assert.True(Vector3.Distance(new Vector3(20, 0, 0), friend.FeetPosition with { Y = 0 }) < 1f);

        rig.World.StartBattle();
        enemy.ForceDead();
        rig.Host.RunSeconds(1.7);
        // The parts are kept in a local, so they can still be examined after the battle has been
        // left.
        var parts = enemy.Object.GetComponent<RagdollParts>()!.parts;
        Assert.All(parts, p => Assert.Equal(Layers.DeadCharacterLayer, p.Layer));
        Assert.All(parts, p => Assert.False(p.IsDestroyed));
        // The corpse keeps its parts but is no longer an Actor.
        Assert.Null(enemy.Object.GetComponent<Actor>());
        rig.Host.RunSeconds(1);
        Assert.Equal(GameState.LevelUp, rig.Menu.state);
        rig.Leave();
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        Assert.True(friend.Object.IsDestroyed);
        Assert.Equal(bodies, Engine.Physics.PhysicsWorld.Current!.J.RigidBodies.Count);
    }
}
