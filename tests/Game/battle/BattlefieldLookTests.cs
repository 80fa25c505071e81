/*
 * Checks how a battle looks on a map loaded through BattleRig, with a fresh rig for each case. The
 * patch and shadow tests place units through the rig and read the components found on the zone's
 * colliders and the units' mount points, before and after the battle's start or a death. The war
 * machine test calls the troop builder directly, finds the result by name in the scene and
 * compares it with the template's JSON.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Battle;

/// <summary>What the battlefield shows beside the fight: the zone patches while placing, the units' blob shadows, the war machines' parts.</summary>
[Collection("Engine")]
public sealed class BattlefieldLookTests
{
    /// <summary>
    /// Needs a loaded level, since the zone is read from the world; the group id serves as the
    /// index into the zone's colliders.
    /// </summary>
    static ZonePatch Patch(GameWorld world, int group) => world.BattleZone!.teamColliders[group].GetComponent<ZonePatch>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheZonePatchShowsWhilePlacingTheEnemysOnlyInTheSandboxAndGoesWhenTheBattleStarts(bool sandbox)
    {
        using var rig = new BattleRig();
        rig.Load(sandbox: sandbox);
        rig.Host.RunFrames(2);
        var own = Patch(rig.World, ActorUtils.GroupPlayerId);
        var enemy = Patch(rig.World, ActorUtils.GroupEnemyId);
        Assert.True(own.IsShown);
        // The enemy's patch follows the sandbox flag: hidden in the false case, shown in the true
        // one.
        Assert.Equal(sandbox, enemy.IsShown);
        // The patch lies over the zone's box, on the ground.
        var zone = rig.World.BattleZone!.teamColliders[0].Bounds;
        var drawn = own.Patch!.WorldBounds();
        // Sizes are compared to two decimals and only in X and Z; height is left to the range
        // check on the centre.
        Assert.Equal(zone.Size.X, drawn.Size.X, 2);
        Assert.Equal(zone.Size.Z, drawn.Size.Z, 2);
        Assert.InRange(drawn.Center.Y, 0f, 0.1f);
        Assert.True(own.Patch.Color.A is > 0.1f and < 0.6f, "see-through");

        rig.Place(101, new Vector3(20, 0, 0));
        rig.World.StartBattle();
        rig.Host.RunFrames(1);
        Assert.False(own.IsShown);
        Assert.False(enemy.IsShown);
    }

    [Fact]
    public void UnitsCastAShadowUnderTheirBodyTheRiderNoneOfItsOwnAndTheFallenNone()
    {
        using var rig = new BattleRig();
        rig.Load();
        var soldier = rig.Place(101, new Vector3(20, 0, 0));
        var mount = rig.Place(BattleRig.Cavalry, new Vector3(20, 0, 5));
        var shadow = soldier.MountPoint!.Object.GetComponent<BlobShadow>();
        Assert.NotNull(shadow);
        Assert.True(shadow!.Radius > soldier.BodyRadius);
        // If the placed unit is a rider, its Carrier is the mount; otherwise the unit itself is
        // taken. Shadow and rider are both read from the result.
        var carrier = mount.Carrier ?? mount;
        Assert.NotNull(carrier.MountPoint!.Object.GetComponent<BlobShadow>());
        Assert.Equal(UnitShadow.MountRadius, carrier.MountPoint.Object.GetComponent<BlobShadow>()!.Radius);
        Assert.Empty(carrier.Rider!.Object.GetComponentsInChildren<BlobShadow>());
        soldier.ForceDead();
        // No frame runs after the kill, so ForceDead itself has to switch the shadow off.
        Assert.False(shadow.Enabled);
    }

    /// <summary>Every war machine of the troop table: its parts, and its collider, the base's box as before.</summary>
    public static TheoryData<string> Machines => new() { "Artillery", "AttackHelicopter", "Ballista", "Cannon", "Catapult", "FireSiphon", "GunJeep", "MechWalker", "SiegeTower", "Tank" };

    [Theory]
    [MemberData(nameof(Machines))]
    public void AWarMachineIsBuiltOfSeveralShapedPartsAroundItsOneBox(string template)
    {
        using var rig = new BattleRig();
        rig.Load();
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + template, out var build));
        build(new Vector3(20, 0, 0), Quaternion.Identity, ActorUtils.GroupPlayerId);
        // The lookup relies on the builder's naming, for example Tank.Base for the template Tank.
        var basis = SceneObject.Find(template + ".Base")!;
        var parts = basis.GetComponentsInChildren<MeshRenderer>();
        Assert.True(parts.Length >= 8, $"{template}: {parts.Length} parts");
        var shapes = parts.Select(p => p.Shape).Distinct().ToList();
        Assert.True(shapes.Count >= 2, $"{template}: only {string.Join(", ", shapes)}");
        // No longer one box drawn in the base's size.
        Assert.Null(basis.GetComponent<MeshRenderer>());
        // What collides is the base's box of the template, as before.
        var json = System.Text.Json.Nodes.JsonNode.Parse(Engine.Resources.ContentFiles.LoadText(Texts.AvatarPath + template)!)!;
        // The template's first component holds machineBase as three numbers, taken in the order X,
        // Y, Z.
        var size = json["components"]![0]!["machineBase"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        Assert.Equal(new Vector3(size[0], size[1], size[2]), basis.GetComponent<BoxCollider>()!.Size);
        // The search goes down through the children, so a collider added to a drawn part would
        // fail here.
        Assert.Single(basis.GetComponentsInChildren<Collider>());
    }
}
