/*
 * Checks how limbs are tied to their unit and how a dead zone kills through them. The first tests
 * cover the head's name and the owner, rigidbody and layer that a built soldier's limbs carry. The
 * last walks a soldier into a zone, then calls Shrink.KillToucher directly with colliders that
 * differ in one property at a time.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

[Collection("Engine")]
public sealed class BodyPartTests
{
    /// <summary>
    /// The accepted names hold the letters "head" anywhere and in any case, while "Helmet" shares
    /// only its beginning.
    /// </summary>
    [Theory]
    [InlineData("Head", true)]
    [InlineData("Soldier3.HEAD_top", true)]
    [InlineData("forehead", true)]
    [InlineData("Helmet", false)]
    public void HeadIsFoundByName(string name, bool head) => Assert.Equal(head, BodyPart.IsHeadName(name));

    [Fact]
    public void EveryLimbNamesItsUnitAndLiesOnTheBodyPartLayer()
    {
        using var host = new TestHost();
        var s = SoldierTemplate.Build(Vector3.Zero, Quaternion.Identity);
        foreach (var b in s.Bodies)
        {
            var part = b.GetComponent<BodyPart>()!;
            Assert.Same(s.Actor, part.Owner);
            Assert.Same(b, part.Rigidbody);
            Assert.Equal(Layers.BodyPartLayer, b.Object.Layer);
        }
        Assert.True(s.HeadBody.GetComponent<BodyPart>()!.isHead);
    }

    [Fact]
    public void DeadZoneKillsLivingUnitsThatTouchItAndNothingElse()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(50);
        var zone = new SceneObject("DeadZone") { Tag = "DeadZone" };
        zone.Transform.Position = new Vector3(0, 0.5f, 3f);
        // The zone reaches from z 2.5 to 3.5, so the soldier standing at the origin is clear of it
        // until it walks forward.
        zone.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        zone.AddComponent<Shrink>();
        var s = SoldierTemplate.Build(Vector3.Zero, Quaternion.Identity);
        s.Handler.OnAlived();
        int deaths = 0;
        // Deaths are counted because several limbs can touch the zone, yet the unit may die only
        // once.
        s.Actor.Died += _ => deaths++;
        host.RunSeconds(0.5);
        Assert.True(s.Actor.IsAliving);
        s.Handler.Speed = 3.2f;
        s.Handler.KeepForward = true;
        host.RunSeconds(3);
        Assert.False(s.Actor.IsAliving);
        Assert.Equal(1, deaths);

        // A trigger, another layer, and a body part without owner but an actor on its object.
        var trigger = new SceneObject("T").AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The layer is the right one here, so being a trigger is what sets this collider apart.
        trigger.Object.Layer = Layers.BodyPartLayer;
        Shrink.KillToucher(trigger);
        var other = new SceneObject("Other");
        var otherActor = other.AddComponent<Actor>();
        var otherCollider = other.AddComponent<BoxCollider>();
        Shrink.KillToucher(otherCollider);
        Assert.True(otherActor.IsAliving);
        // The same collider is passed again with only its layer changed, which shows that the
        // layer decides whether its actor dies.
        other.Layer = Layers.BodyPartLayer;
        Shrink.KillToucher(otherCollider);
        Assert.False(otherActor.IsAliving);
    }
}
