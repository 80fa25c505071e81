/*
 * Tests what happens when colliders meet: which callbacks arrive and with what data, and which
 * pairs are let through. Small Behaviours on the objects count the callbacks during the run, and
 * the tests read the counts afterwards. Filtering by ignored pair, layer, group and team is judged
 * by where bodies come to rest. The last test steps the physics world by hand to measure the
 * delivery of contacts apart from the step.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using P = Engine.Physics.Physics;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class ContactTests
{
    /// <summary>
    /// Counts contact callbacks on its own object and keeps the latest enter, so its normal and
    /// velocity can be checked once the run is over.
    /// </summary>
    sealed class ContactLog : Behaviour
    {
        public int Enters, Stays, Exits;
        public Contact LastEnter;
        protected internal override void OnContactEnter(Contact contact) { Enters++; LastEnter = contact; }
        protected internal override void OnContactStay(Contact contact) => Stays++;
        protected internal override void OnContactExit(Contact contact) => Exits++;
    }

    /// <summary>
    /// Counts trigger callbacks; Other holds the collider of the last enter and is not cleared on
    /// exit.
    /// </summary>
    sealed class TriggerLog : Behaviour
    {
        public int Enters, Exits;
        public Collider? Other;
        protected internal override void OnTriggerEnter(Collider other) { Enters++; Other = other; }
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void ABallLandingReportsOneEnterWithTheNormalTowardIt()
    {
        using var t = PhysicsTestKit.Host();
        var ground = PhysicsTestKit.Ground();
        var ball = PhysicsTestKit.Ball(new Vector3(0, 1.5f, 0));
        var log = ball.Object.AddComponent<ContactLog>();
        var groundLog = ground.Object.AddComponent<ContactLog>();
        t.RunSeconds(2);
        Assert.Equal(1, log.Enters);
        // One enter and no exit mean that the ball stayed in touch from landing on, with no second
        // landing.
        Assert.Equal(0, log.Exits);
        Assert.True(log.Stays > 10);
        Assert.Same(ground, log.LastEnter.OtherCollider);
        // Normals point from the other collider toward this one; the ground sees the opposite.
        Assert.True(Vector3.Dot(log.LastEnter.Normal, Vector3.UnitY) > 0.99f, $"normal {log.LastEnter.Normal}");
        Assert.True(Vector3.Dot(groundLog.LastEnter.Normal, -Vector3.UnitY) > 0.99f);
        // This body's velocity minus the other's before the step: falling at about 4.4 m/s.
        Assert.InRange(log.LastEnter.RelativeVelocity.Y, -5.5f, -3.5f);
        Assert.InRange(log.LastEnter.GetPoint(0).Point.Y, -0.05f, 0.05f);
        // Leaving at 6 m/s, the ball is still rising after 0.2 s, so exactly one exit is due and
        // no new landing.
        ball.Velocity = new Vector3(0, 6, 0);
        t.RunSeconds(0.2);
        Assert.Equal(1, log.Exits);
    }

    [Fact]
    public void TriggerEnterAndExitFireOnceEach()
    {
        using var t = PhysicsTestKit.Host();
        var zone = PhysicsTestKit.StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2), name: "Zone");
        zone.IsTrigger = true;
        var zoneLog = zone.Object.AddComponent<TriggerLog>();
        var mover = PhysicsTestKit.Body(new Vector3(-3, 0, 0), gravity: false);
        var moverLog = mover.Object.AddComponent<TriggerLog>();
        t.RunFrames(2);
        // Set after two frames, so the mover is already in the world. In 3 s it covers up to 9 m
        // from x = -3, well past the zone's far side at x = 1.
        mover.Velocity = new Vector3(3, 0, 0);   // through the zone in about 2 s
        t.RunSeconds(3);
        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(1, zoneLog.Exits);
        Assert.Equal(1, moverLog.Enters);
        Assert.Equal(1, moverLog.Exits);
        // Each side is told of the other's collider, so the zone and the mover must name one
        // another.
        Assert.Same(mover.Object.GetComponent<BoxCollider>(), zoneLog.Other);
        Assert.Same(zone, moverLog.Other);
        // It passed through: triggers make no contacts.
        Assert.True(mover.Transform.Position.X > 4f);
    }

    [Fact]
    public void IgnoredPairsPassThroughAndCollideAgainOnceRestored()
    {
        using var t = PhysicsTestKit.Host();
        var wall = PhysicsTestKit.StaticBox(new Vector3(0, 0, 0), new Vector3(0.5f, 2, 2), name: "Wall");
        var a = PhysicsTestKit.Body(new Vector3(-2, 0, 0), gravity: false);
        var ac = a.Object.GetComponent<BoxCollider>()!;
        P.IgnoreCollision(ac, wall);
        // Asked with the two colliders swapped, since the rule holds for the pair and not for an
        // order.
        Assert.True(P.GetIgnoreCollision(wall, ac));
        t.RunFrames(2);
        a.Velocity = new Vector3(4, 0, 0);
        t.RunSeconds(1.2);
        // At 4 m/s for 1.2 s the body gets to about x = 2.8; a wall in the way would have held it
        // on the near side, below zero.
        Assert.True(a.Transform.Position.X > 1.5f, $"stopped at {a.Transform.Position.X}");

        P.IgnoreCollision(ac, wall, false);
        a.Velocity = new Vector3(-4, 0, 0);
        t.RunSeconds(1.2);
        // Coming back, it must stop at the wall's far face, which is at x = 0.25. Passing through
        // would take it below zero.
        Assert.True(a.Transform.Position.X > 0.3f, $"passed through at {a.Transform.Position.X}");
    }

    [Fact]
    public void LayerMatrixAndGroupsDecideWhatCollides()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsLayers.SetName(3, "Debris");
        PhysicsLayers.SetName(4, "Soldier");
        PhysicsLayers.IgnoreLayerCollision(3, 4);
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(4, 3));
        // Each name becomes the bit of its layer: 8 for layer 3 and 16 for layer 4, together 24.
        Assert.Equal((1 << 3) | (1 << 4), PhysicsLayers.GetMask("Debris", "Soldier"));
        PhysicsTestKit.Ground();
        var soldier = PhysicsTestKit.StaticBox(new Vector3(0, 0.5f, 0), new Vector3(1), layer: 4);
        var debris = PhysicsTestKit.Body(new Vector3(0, 2.5f, 0));
        // The layer is given before the first step, so the filter applies from the first meeting.
        // Had they collided, the debris would lie on the box, whose top is at y = 1.
        debris.Object.Layer = 3;
        var a = PhysicsTestKit.Body(new Vector3(3, 0.25f, 0));
        var b = PhysicsTestKit.Body(new Vector3(3, 1.5f, 0));
        // One fresh group shared by both bodies makes them ignore each other, while both still
        // meet the ground.
        a.CollisionGroup = b.CollisionGroup = P.NewCollisionGroup();
        t.RunSeconds(1.5);
        Assert.InRange(debris.Transform.Position.Y, 0.2f, 0.3f);   // fell through the soldier onto the ground
        Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f);        // same group: fell into its partner
        _ = soldier;
    }

    [Theory]
    [InlineData(1, 1, 2, true)]    // two members of one team on a pair of layers teammates pass through
    [InlineData(1, 1, 1, false)]   // one member: its own bodies meet
    [InlineData(1, 2, 2, false)]   // two teams meet
    [InlineData(0, 0, 0, false)]   // no team: the layer matrix alone
    [InlineData(1, 0, 2, false)]
    public void TeammatesPassThroughWhereTheTeamMatrixSays(int lowerTeam, int upperTeam, int upperMember, bool fallsThrough)
    {
        using var t = PhysicsTestKit.Host();
        // Marks only the pair of layers 25 and 26. Bodies pass when their layers are marked, they
        // share a team other than 0 and their member numbers differ; the cases below break these
        // conditions in turn.
        PhysicsLayers.IgnoreTeamCollision(25, 26);
        Assert.True(PhysicsLayers.GetIgnoreTeamCollision(26, 25));
        // The team matrix is kept apart from the layer matrix, so other bodies on these layers
        // still collide.
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(25, 26));
        PhysicsTestKit.Ground();
        var lower = PhysicsTestKit.Body(new Vector3(0, 0.25f, 0));
        var upper = PhysicsTestKit.Body(new Vector3(0, 1.5f, 0));
        lower.Object.Layer = 25;
        upper.Object.Layer = 26;
        lower.SetCollisionTeam(lowerTeam, 1);
        upper.SetCollisionTeam(upperTeam, upperMember);
        // Two bodies of one team on layers teammates still meet on: they stack.
        var sideA = PhysicsTestKit.Body(new Vector3(3, 0.25f, 0));
        var sideB = PhysicsTestKit.Body(new Vector3(3, 1.5f, 0));
        // Both are on layer 25, and the pair 25 with 25 is not marked here, so being teammates
        // changes nothing.
        sideA.Object.Layer = sideB.Object.Layer = 25;
        sideA.SetCollisionTeam(1, 1);
        sideB.SetCollisionTeam(1, 2);
        t.RunSeconds(1.5);
        // A body on the ground has its centre at about 0.25, and one stacked on it at about 0.75.
        if (fallsThrough) Assert.InRange(upper.Transform.Position.Y, 0.2f, 0.3f);
        else Assert.InRange(upper.Transform.Position.Y, 0.7f, 0.8f);
        Assert.InRange(sideB.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void ChangingATeamRefilesTheBody()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsLayers.IgnoreTeamCollision(25, 25);
        PhysicsTestKit.Ground();
        var lower = PhysicsTestKit.Body(new Vector3(0, 0.25f, 0));
        var upper = PhysicsTestKit.Body(new Vector3(0, 0.75f, 0));
        // Both start without a team, so the marked layer pair has no effect yet and the upper body
        // rests on the lower one.
        lower.Object.Layer = upper.Object.Layer = 25;
        t.RunSeconds(1);
        Assert.InRange(upper.Transform.Position.Y, 0.7f, 0.8f);
        // Made teammates while already touching: the pair Jitter2 had accepted is asked again.
        lower.SetCollisionTeam(5, 1);
        // Only this call makes them teammates; after the first, one was in team 5 and the other in
        // none.
        upper.SetCollisionTeam(5, 2);
        t.RunSeconds(1);
        Assert.InRange(upper.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void DeliveringManyTouchesAllocatesNothing()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 40; i++)
        {
            // Eight columns 1 m apart and five rows 0.6 m apart. Balls 0.5 m wide start without
            // touching and then pile up, which gives many lasting contacts.
            var ball = PhysicsTestKit.Ball(new Vector3(i % 8 - 4, 0.5f + i / 8 * 0.6f, 0), radius: 0.25f);
            logs.Add(ball.Object.AddComponent<ContactLog>());
        }
        t.RunSeconds(2);   // settle, and let every pair be seen once
        // Jitter2's own step may allocate as its contact pools grow; what is measured is the delivery.
        var world = global::Engine.Physics.PhysicsWorld.Current!;
        long allocated = 0;
        for (int i = 0; i < 50; i++)
        {
            // Stepping the world directly keeps the step outside the measured span. False keeps
            // Jitter2 from spreading it over threads.
            world.J.Step(0.02f, false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Contacts.Process();
            // The counter covers the current thread only, and is read right before and after the
            // delivery so that nothing else is included.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int stays = 0;
        foreach (var l in logs) stays += l.Stays;
        // Asks for more than one stay per ball and round. The sum also holds the stays counted
        // while settling.
        Assert.True(stays > 40 * 50, $"only {stays} stays");
        Assert.Equal(0, allocated);
    }
}
