/*
 * Checks the physics queries: casts, overlaps and checks against known layouts, and the sphere
 * sweep's shortcuts against the general algorithm on random ones. The layout tests share a row of
 * walls whose positions give exact distances, while the random tests scatter shapes from a fixed
 * seed and count how often the interesting case came up, so they cannot pass by testing nothing.
 * The rest cover ignored collision groups, pruning of the broad phase's pairs, and batched rays,
 * which must match single rays and see the world as it stood when they were scheduled.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using P = Engine.Physics.Physics;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class QueryTests
{
    // A row of walls along +X at x = 2, 4, 6, 8 on layers 1, 2, 1, 2, and a trigger at x = 3.
    static (BoxCollider[] Walls, BoxCollider Trigger) Row()
    {
        var walls = new BoxCollider[4];
        // Walls are 0.2 thick, so their near faces lie at 1.9, 3.9, 5.9 and 7.9. The layer is 1 +
        // i % 2: mask 1 << 1 picks walls 0 and 2, and 1 << 2 picks walls 1 and 3.
        for (int i = 0; i < 4; i++) walls[i] = PhysicsTestKit.StaticBox(new Vector3(2 + 2 * i, 0, 0), new Vector3(0.2f, 2, 2), layer: 1 + i % 2, name: $"Wall{i}");
        var trigger = PhysicsTestKit.StaticBox(new Vector3(3, 0, 0), new Vector3(0.2f, 2, 2), name: "Trigger");
        trigger.IsTrigger = true;
        return (walls, trigger);
    }

    [Fact]
    public void CastsAreSortedMaskedAndSkipTriggers()
    {
        using var t = PhysicsTestKit.Host();
        var (walls, trigger) = Row();
        // Larger than the five colliders in the row, so the counts below are not cut short by the
        // buffer.
        var hits = new RaycastHit[8];

        int n = P.RaycastAll(new Vector3(-1, 0, 0.3f), Vector3.UnitX, hits, 20f);
        Assert.Equal(4, n);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(walls[i], hits[i].Collider);
            // Wall centre less half its thickness, plus the 1 m the ray starts behind the origin:
            // 2.9, 4.9, 6.9 and 8.9.
            Assert.Equal(2 + 2 * i - 0.1f + 1f, hits[i].Distance, 3);
            Assert.Equal(-Vector3.UnitX, hits[i].Normal);
        }

        n = P.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, hits, 20f, layerMask: 1 << 2);
        Assert.Equal(2, n);
        Assert.Same(walls[1], hits[0].Collider);
        Assert.Same(walls[3], hits[1].Collider);

        n = P.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, hits, 20f, triggers: QueryTriggerInteraction.Collide);
        Assert.Equal(5, n);
        // The trigger stands at x = 3, between walls 0 and 1, so sorting by distance must put it
        // second.
        Assert.Same(trigger, hits[1].Collider);

        // A short buffer keeps the nearest.
        n = P.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, hits.AsSpan(0, 2), 20f);
        // The count is what was written, not the four walls the ray crosses.
        Assert.Equal(2, n);
        Assert.Same(walls[1], hits[1].Collider);

        Assert.True(P.Raycast(new Vector3(-1, 0, 0), Vector3.UnitX, out var first, 20f, layerMask: 1 << 2));
        Assert.Same(walls[1], first.Collider);
        // The nearest face on layer 2 is 4.9 away, beyond the 2.5 reach.
        Assert.False(P.Raycast(new Vector3(-1, 0, 0), Vector3.UnitX, 2.5f, layerMask: 1 << 2));

        // The shape casts agree on order, masks and triggers.
        foreach (var shape in new[] { "sphere", "capsule", "box" })
        {
            n = shape switch
            {
                "sphere" => P.SphereCastAll(new Vector3(-1, 0, 0), 0.2f, Vector3.UnitX, hits, 20f, layerMask: 1 << 1),
                "capsule" => P.CapsuleCastAll(new Vector3(-1, -0.3f, 0), new Vector3(-1, 0.3f, 0), 0.2f, Vector3.UnitX, hits, 20f, layerMask: 1 << 1),
                _ => P.BoxCastAll(new Vector3(-1, 0, 0), new Vector3(0.2f), Vector3.UnitX, hits, Quaternion.Identity, 20f, layerMask: 1 << 1),
            };
            Assert.Equal(2, n);
            Assert.Same(walls[0], hits[0].Collider);
            Assert.Same(walls[2], hits[1].Collider);
            // The distance is how far the shape travels, not where it touches. The leading side is
            // 0.2 ahead of the centre in these three shapes, so 2.9 becomes 2.7.
            Assert.Equal(2.9f - 0.2f, hits[0].Distance, 2);
            Assert.Equal(-Vector3.UnitX, hits[0].Normal);
        }
        Assert.True(P.SphereCast(new Vector3(-1, 0, 0), 0.2f, Vector3.UnitX, out var sh, 20f));
        Assert.Same(walls[0], sh.Collider);
        // The mask makes the box pass through wall 0 and report the one behind it.
        Assert.True(P.BoxCast(new Vector3(-1, 0, 0), new Vector3(0.2f), Vector3.UnitX, out var bh, Quaternion.Identity, 20f, layerMask: 1 << 2));
        Assert.Same(walls[1], bh.Collider);
        Assert.True(P.Linecast(new Vector3(-1, 0, 0), new Vector3(10, 0, 0), out var lh));
        Assert.Same(walls[0], lh.Collider);
    }

    [Fact]
    public void OverlapsAndChecksFindTheRightColliders()
    {
        using var t = PhysicsTestKit.Host();
        var (walls, trigger) = Row();
        var found = new Collider[8];
        // The sphere spans x from 1.8 to 3.2, so it reaches wall 0 and the trigger, but not wall 1
        // at 3.9. Only the trigger setting separates this call from the next.
        int n = P.OverlapSphere(new Vector3(2.5f, 0, 0), 0.7f, found);
        Assert.Equal(1, n);
        Assert.Same(walls[0], found[0]);
        n = P.OverlapSphere(new Vector3(2.5f, 0, 0), 0.7f, found, triggers: QueryTriggerInteraction.Collide);
        Assert.Equal(2, n);
        // The box takes half extents: it spans 3.8 to 6.2 and meets walls 1 and 2.
        n = P.OverlapBox(new Vector3(5, 0, 0), new Vector3(1.2f, 0.5f, 0.5f), found, Quaternion.Identity);
        Assert.Equal(2, n);
        // The capsule comes down from above, and its lower end at y = 0.5 is inside wall 0, whose
        // top is at y = 1.
        n = P.OverlapCapsule(new Vector3(2, 3, 0), new Vector3(2, 0.5f, 0), 0.2f, found, layerMask: 1 << 1);
        Assert.Equal(1, n);
        Assert.True(P.CheckSphere(new Vector3(4, 0.9f, 0.9f), 0.2f));
        // Reaches from 4.5 to 5.5, inside the gap between the faces at 4.1 and 5.9.
        Assert.False(P.CheckSphere(new Vector3(5, 0, 0), 0.5f));
        Assert.Equal(new Vector3(1.9f, 0, 0), walls[0].ClosestPoint(new Vector3(0, 0, 0)));
        // A point already inside the collider comes back unchanged, while the outside point above
        // lands on the near face.
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), walls[0].ClosestPoint(new Vector3(2, 0.5f, 0.5f)));
        var b = walls[0].Bounds;
        Assert.Equal(new Vector3(2, 0, 0), b.Center);
        // The size is allowed a little slack, unlike the centre, which must match exactly.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 2, 2), b.Size) < 0.01f);
    }

    [Fact]
    public void ACastStartingInsideOrOfZeroLengthReportsNothing()
    {
        using var t = PhysicsTestKit.Host();
        var (walls, _) = Row();
        var hits = new RaycastHit[8];
        var inside = new Vector3(2, 0, 0);   // inside wall 0
        Assert.True(P.Raycast(inside, Vector3.UnitX, out var next, 20f));
        Assert.Same(walls[1], next.Collider);
        // Wall 0, where the ray begins, is left out, so three of the four walls remain.
        Assert.Equal(3, P.RaycastAll(inside, Vector3.UnitX, hits, 20f));
        Assert.Same(walls[1], hits[0].Collider);
        // A radius of 0.05 fits within the wall's half thickness of 0.1, so the sphere starts
        // wholly inside it.
        Assert.True(P.SphereCast(inside, 0.05f, Vector3.UnitX, out var sn, 20f));
        Assert.Same(walls[1], sn.Collider);
        Assert.Equal(3, P.SphereCastAll(inside, 0.05f, Vector3.UnitX, hits, 20f));
        Assert.Same(walls[1], hits[0].Collider);

        // Zero length, zero direction, or not a number: nothing.
        Assert.False(P.Raycast(new Vector3(-1, 0, 0), Vector3.UnitX, 0f));
        Assert.False(P.Raycast(new Vector3(-1, 0, 0), Vector3.Zero, 20f));
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, 20f));
        Assert.Equal(0, P.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, hits, 0f));
        // This sphere reaches x = 1.95 and so already overlaps wall 0's face at 1.9; a sweep of no
        // length still reports nothing, since finding overlaps is left to the overlap queries.
        Assert.False(P.SphereCast(new Vector3(1.85f, 0, 0), 0.1f, Vector3.UnitX, out _, 0f));
        Assert.Equal(0, P.SphereCastAll(new Vector3(1.85f, 0, 0), 0.1f, Vector3.UnitX, hits, 0f));
        Assert.False(P.Linecast(new Vector3(1, 0, 0), new Vector3(1, 0, 0), out _));
    }

    /// <summary>
    /// Rotated boxes, spheres and capsules scattered round the origin; with <paramref name="onBodies"/>
    /// every other one sits on a parent body off its centre (a transformed shape).
    /// </summary>
    static void ScatterShapes(Random rng, int count, bool onBodies)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"S{i}");
            o.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 3, rng.NextSingle() * 8 - 4);
            // The 0.1 added to W keeps it above zero, so the quaternion has a length to normalise
            // by.
            o.Transform.Rotation = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() + 0.1f));
            var holder = o;
            // Odd indices get a body and the shape kind goes by i % 3, so within six indices a
            // box, a sphere and a capsule occur both with and without one.
            if (onBodies && i % 2 == 1)
            {
                o.AddComponent<Rigidbody>().UseGravity = false;
                holder = new SceneObject($"S{i}.Part", o.Transform);
                // The child's offset and turn keep the collider away from the body's own frame,
                // which is what produces a transformed shape.
                holder.Transform.SetLocalPositionAndRotation(new Vector3(0.3f, -0.2f, 0.1f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f));
            }
            switch (i % 3)
            {
                case 0: holder.AddComponent<BoxCollider>().Size = new Vector3(0.1f + rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + rng.NextSingle()); break;
                case 1: holder.AddComponent<SphereCollider>().Radius = 0.05f + 0.4f * rng.NextSingle(); break;
                // The radius stays below 0.25 and the height is at least 0.6, so a straight middle
                // section remains between the caps.
                default: var c = holder.AddComponent<CapsuleCollider>(); c.Radius = 0.05f + 0.2f * rng.NextSingle(); c.Height = 0.6f + rng.NextSingle(); break;
            }
        }
    }

    /// <summary>A sweep of a small sphere from somewhere round the scattered shapes, mostly level (up or down by at most <paramref name="rise"/>).</summary>
    static (Vector3 From, Vector3 Direction, float Radius, float Length) RandomSweep(Random rng, float rise)
    {
        var from = new Vector3(rng.NextSingle() * 10 - 5, rng.NextSingle() * 3, rng.NextSingle() * 10 - 5);
        // Only the vertical part is scaled: a rise of 0.3 keeps it within ±0.15 before
        // normalising.
        var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * rise, rng.NextSingle() - 0.5f));
        float r = 0.02f + 0.3f * rng.NextSingle(), len = 0.5f + 3f * rng.NextSingle();
        return (from, d, r, len);
    }

    /// <summary>Jitter2's own sweep of a sphere against one shape, as the fraction of the sweep where they meet.</summary>
    static bool GeneralSweep(Jitter2.Collision.Shapes.RigidBodyShape shape, float radius, Vector3 from, Vector3 sweep, out float lambda)
    {
        var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(radius);
        Jitter2.LinearMath.JVector pos = from, by = sweep;
        var ori = Jitter2.LinearMath.JQuaternion.Identity;
        // The displacement is the whole sweep rather than a unit direction, so lambda is a
        // fraction of it: 0.5 means they meet halfway. The sphere's orientation has no effect,
        // hence the identity.
        return shape.Sweep(in sphere, in ori, in pos, in by, out _, out _, out _, out lambda);
    }

    [Fact]
    public void TheSegmentTestNeverRefusesOrPassesAShapeTheSweepMeets()
    {
        using var t = PhysicsTestKit.Host();
        var rng = new Random(11);
        ScatterShapes(rng, 40, onBodies: false);
        t.RunFrames(1);
        var w = PhysicsWorld.Current!;
        // The test reads the tree's proxies directly instead of through a query, so the world is
        // brought up to date first.
        w.Sync();
        int touched = 0, refused = 0;
        for (int k = 0; k < 3000; k++)
        {
            var (from, d, r, len) = RandomSweep(rng, 0.3f);
            foreach (var proxy in w.J.DynamicTree.Proxies)
            {
                if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
                // Counts only a meeting within the sweep; a sphere already touching at the start
                // does not qualify.
                bool hit = GeneralSweep(shape, r, from, d * len, out float lambda) && lambda > 0f && lambda <= 1f;
                // The cheap test works on the bounding box with the radius on each axis. It may
                // keep a shape the sphere then misses, but must not refuse one the sphere meets.
                bool kept = PhysicsQueries.SegmentEntry(proxy.WorldBoundingBox, new Vector3(r), from, d * len, out float entry);
                if (hit)
                {
                    touched++;
                    Assert.True(kept, $"sweep {k} touches {((IColliderShape)proxy).Collider.Name} but was refused");
                    // The box is never entered after the shape is met, so the nearest-first cut-off is safe.
                    Assert.True(entry <= lambda + 1e-5f, $"sweep {k} enters the box at {entry} but meets the shape at {lambda}");
                }
                else if (!kept) refused++;
            }
        }
        // Guards against an empty success: if few sweeps touched anything, the assertions inside
        // the loop would have proved little.
        Assert.True(touched > 100, $"only {touched} touches");
        // Most of what the sweeps miss never reaches them.
        Assert.True(refused > 3000 * 40 / 2, $"only {refused} refused");
    }

    [Fact]
    public void TheClosedFormSphereSweepAgreesWithTheGeneralOne()
    {
        using var t = PhysicsTestKit.Host();
        var rng = new Random(23);
        // Forty-five shapes make fifteen of each kind, some of them on bodies so that transformed
        // shapes take part.
        ScatterShapes(rng, 45, onBodies: true);
        t.RunFrames(1);
        var w = PhysicsWorld.Current!;
        w.Sync();
        int met = 0, answered = 0, differ = 0;
        var kinds = new HashSet<string>();
        for (int k = 0; k < 3000; k++)
        {
            var (from, d, r, len) = RandomSweep(rng, 0.5f);
            foreach (var proxy in w.J.DynamicTree.Proxies)
            {
                if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
                // The return value says whether the closed form can handle this kind of shape, and
                // must be true here even for a miss; whether the sphere meets it comes back in
                // hit.
                Assert.True(SphereSweeps.TrySweep(shape, r, from, d * len, out bool hit, out float fraction, out var point, out var normal), shape.GetType().Name);
                answered++;
                kinds.Add(shape.GetType().Name);
                bool general = GeneralSweep(shape, r, from, d * len, out float lambda) && lambda > 1e-5f && lambda <= 1f;
                // Uses the same lower threshold as the general sweep above, so contacts at the
                // very start count as misses on both sides.
                bool closed = hit && fraction > 1e-5f;
                if (general != closed)
                {
                    // Only grazes may go either way.
                    differ++;
                    // Takes the fraction from whichever method reported a hit. A disagreement is
                    // accepted only at the sweep's very end, at its very start, or where the
                    // sphere merely grazes the shape.
                    Assert.True(MathF.Abs((closed ? fraction : lambda) - 1f) < 2e-3f || (closed ? fraction : lambda) < 2e-3f || Graze(shape, r, from, d * len),
                        $"sweep {k} against {((IColliderShape)proxy).Collider.Name}: closed form {closed} at {fraction}, general {general} at {lambda}");
                    continue;
                }
                if (!closed) continue;
                met++;
                // Multiplying by the length turns the difference into metres, so the tolerance is
                // 2 mm however long the sweep: a gap of 0.001 passes over 1 m and fails over 3 m.
                Assert.True(MathF.Abs(fraction - lambda) * len < 2e-3f, $"sweep {k} against {((IColliderShape)proxy).Collider.Name}: {fraction} against {lambda}");
                // The point is on the shape's surface, a sphere's radius from the centre at the touch, along the normal.
                var centre = from + d * len * fraction;
                Assert.Equal(r, Vector3.Distance(centre, point), 2);
                // Also fixes the normal's direction: from the shape toward the sphere, not into
                // the shape.
                Assert.True(Vector3.Dot(Vector3.Normalize(centre - point), normal) > 0.99f);
            }
        }
        Assert.True(met > 200, $"only {met} touches");
        // Tolerated disagreements must stay rare, under one in a thousand, or the graze allowance
        // could hide a real error.
        Assert.True(differ < answered / 1000, $"{differ} of {answered} answers differ");
        // Proves that these shape types really came up, since the loop itself would pass without
        // them.
        Assert.Contains(nameof(ColliderTransformedShape), kinds);
        Assert.Contains(nameof(ColliderCapsuleShape), kinds);
        Assert.Contains(nameof(ColliderBoxShape), kinds);
    }

    /// <summary>Whether a slightly larger or smaller sphere decides the sweep differently (it only grazes the shape).</summary>
    static bool Graze(Jitter2.Collision.Shapes.RigidBodyShape shape, float r, Vector3 from, Vector3 sweep)
    {
        SphereSweeps.TrySweep(shape, r * 1.01f + 1e-3f, from, sweep, out bool wide, out _, out _, out _);
        // The floor keeps the shrunken radius positive. A sphere of 0.1 is tried at 0.102 and
        // 0.098; if both give the same answer, the sweep is no graze.
        SphereSweeps.TrySweep(shape, MathF.Max(1e-4f, r * 0.99f - 1e-3f), from, sweep, out bool narrow, out _, out _, out _);
        return wide != narrow;
    }

    [Fact]
    public void CastsAndOverlapsPassThroughTheGroupTheyAreToldOf()
    {
        using var t = PhysicsTestKit.Host();
        var own = PhysicsTestKit.Body(new Vector3(1, 0, 0), gravity: false, name: "Own");
        var other = PhysicsTestKit.Body(new Vector3(3, 0, 0), gravity: false, name: "Other");
        int group = P.NewCollisionGroup();
        own.CollisionGroup = group;
        // The second body has a group of its own, so a filter that skipped any grouped body,
        // instead of comparing the group, would fail.
        other.CollisionGroup = P.NewCollisionGroup();
        t.RunFrames(1);
        var hits = new RaycastHit[4];
        var found = new Collider[4];
        // Reads the first n entries only, because the buffer is reused and may still hold hits
        // from an earlier cast.
        string Names(int n) => string.Join(",", hits.Take(n).Select(h => h.Collider!.Name));
        // The same cast without a group comes first, to show that both bodies are in the way.
        Assert.Equal("Own,Other", Names(P.BoxCastAll(new Vector3(-1, 0, 0), new Vector3(0.1f), Vector3.UnitX, hits, Quaternion.Identity, 10f)));
        Assert.Equal("Other", Names(P.BoxCastAll(new Vector3(-1, 0, 0), new Vector3(0.1f), Vector3.UnitX, hits, Quaternion.Identity, 10f, ignoreGroup: group)));
        Assert.Equal("Other", Names(P.SphereCastAll(new Vector3(-1, 0, 0), 0.1f, Vector3.UnitX, hits, 10f, ignoreGroup: group)));
        Assert.Equal("Other", Names(P.CapsuleCastAll(new Vector3(-1, -0.2f, 0), new Vector3(-1, 0.2f, 0), 0.1f, Vector3.UnitX, hits, 10f, ignoreGroup: group)));
        // Spans x from 0.8 to 3.2, which takes in the centres of both bodies.
        Assert.Equal(2, P.OverlapBox(new Vector3(2, 0, 0), new Vector3(1.2f, 0.2f, 0.2f), found, Quaternion.Identity));
        Assert.Equal(1, P.OverlapBox(new Vector3(2, 0, 0), new Vector3(1.2f, 0.2f, 0.2f), found, Quaternion.Identity, ignoreGroup: group));
        Assert.Equal("Other", found[0].Name);
        Assert.Equal(1, P.OverlapSphere(new Vector3(2, 0, 0), 1.2f, found, ignoreGroup: group));
        Assert.Equal(1, P.OverlapCapsule(new Vector3(1, 0, 0), new Vector3(3, 0, 0), 0.3f, found, ignoreGroup: group));
    }

    [Fact]
    public void ExtraTreePassesKeepAChurningWorldsPairSetSmall()
    {
        // Balls bouncing about a closed room are filed afresh in the tree all the time.
        int PairsAfterChurning(int passes)
        {
            // Each run gets its own host and the same random seed, so the number of passes is the
            // only setting that differs between them.
            using var t = PhysicsTestKit.Host();
            P.PairPruningPasses = passes;
            PhysicsTestKit.Ground();
            foreach (var (at, size) in new[] { (new Vector3(6, 2, 0), new Vector3(0.5f, 4, 12)), (new Vector3(-6, 2, 0), new Vector3(0.5f, 4, 12)),
                         (new Vector3(0, 2, 6), new Vector3(12, 4, 0.5f)), (new Vector3(0, 2, -6), new Vector3(12, 4, 0.5f)) })
                PhysicsTestKit.StaticBox(at, size);
            var rng = new Random(3);
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 300; i++)
            {
                var b = PhysicsTestKit.Ball(new Vector3(rng.NextSingle() * 10 - 5, 0.3f + rng.NextSingle() * 2, rng.NextSingle() * 10 - 5), radius: 0.15f);
                b.Object.GetComponent<SphereCollider>()!.Bounciness = 0.9f;
                balls.Add(b);
            }
            t.RunFrames(1);
            int most = 0;
            for (int s = 0; s < 240; s++)
            {
                // New velocities every 20 frames, twelve times in all, keep the balls from coming
                // to rest; without that the pair set would have little reason to grow.
                if (s % 20 == 0) foreach (var b in balls) b.Velocity = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 4, rng.NextSingle() * 16 - 8);
                t.RunFrames(1);
                // Keeps the peak over the run, since the final count could happen to be low.
                most = Math.Max(most, PhysicsWorld.Current!.J.DynamicTree.HashSetInfo.Item2);
            }
            return most;
        }
        int without = PairsAfterChurning(0), with = PairsAfterChurning(4);
        // Asks for a drop of more than a fifth, so a small chance difference between the runs does
        // not pass as an effect.
        Assert.True(with < without * 0.8, $"pairs kept: {with} with the extra passes, {without} without");
    }

    [Fact]
    public void BatchedRaysGiveTheSameHitsAsOneByOne()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
            PhysicsTestKit.StaticBox(new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 3, rng.NextSingle() * 20 - 10), new Vector3(0.5f + rng.NextSingle()), layer: i % 3);
        const int N = 2000, Multi = 4;
        var commands = new RaycastCommand[N];
        for (int i = 0; i < N; i++)
        {
            var from = new Vector3(rng.NextSingle() * 24 - 12, 0.2f + rng.NextSingle() * 3, -12);
            // The direction is left unnormalised and always heads toward +Z, from behind the boxes
            // into them.
            var dir = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.2f - 0.1f, 1);
            // Every fifth ray sees layer 1 only, so neighbouring commands in a batch carry
            // different masks.
            commands[i] = new RaycastCommand(from, dir, 30f, i % 5 == 0 ? 1 << 1 : PhysicsLayers.AllLayers);
        }
        var single = new RaycastHit[N];
        P.RaycastBatch(commands, single, minCommandsPerJob: 16);
        var multi = new RaycastHit[N * Multi];
        // Each command owns Multi consecutive slots: command 3 writes to 12 through 15. The low
        // job size lets the 2000 commands be split among many jobs.
        P.RaycastBatch(commands, multi, maxHits: Multi, minCommandsPerJob: 16);
        var buffer = new RaycastHit[Multi];
        int hitCount = 0;
        for (int i = 0; i < N; i++)
        {
            ref var c = ref commands[i];
            bool hit = P.Raycast(c.From, c.Direction, out var one, c.Distance, c.LayerMask);
            Assert.Equal(hit, single[i].Collider != null);
            Assert.Equal(one.ColliderId, single[i].ColliderId);
            // Compared exactly, since batched and single casts are expected to give the same
            // number, not merely a close one.
            Assert.Equal(one.Distance, single[i].Distance);
            int n = P.RaycastAll(c.From, c.Direction, buffer, c.Distance, c.LayerMask);
            // Slots past a command's own hits must read as id 0, so a reader can stop at the first
            // empty one.
            for (int k = 0; k < Multi; k++)
                Assert.Equal(k < n ? buffer[k].ColliderId : 0, multi[i * Multi + k].ColliderId);
            if (hit) hitCount++;
        }
        Assert.True(hitCount > N / 4, $"only {hitCount} rays hit: the case is too easy");
    }

    [Fact]
    public void ABatchCastsAgainstTheWorldAsItWasWhenScheduled()
    {
        using var t = PhysicsTestKit.Host();
        // The thread count is static and outlives this test, so it is saved here and put back in
        // the finally block even when an assertion fails.
        int threads = Engine.Jobs.JobSystem.ThreadCount;
        Engine.Jobs.JobSystem.ThreadCount = 4;
        try
        {
            var ground = PhysicsTestKit.Ground();
            const int N = 4000;
            var commands = new RaycastCommand[N];
            // Lays the rays on a grid 64 wide with 0.1 m spacing; i / 64 is an integer division
            // that gives the row. The grid stays within about 3.3 m of the centre, well under the
            // roof's 5 m half width.
            for (int i = 0; i < N; i++) commands[i] = new RaycastCommand(new Vector3(i % 64 * 0.1f - 3f, 5f, i / 64 * 0.1f - 3f), -Vector3.UnitY, 10f);
            var hits = new RaycastHit[N];
            var handle = P.ScheduleRaycastBatch(commands, hits);
            // A roof over every ray, made after the batch was scheduled: it waits outside the world
            // until the next single query, so no ray of the batch may meet it, whichever thread casts it.
            var roof = PhysicsTestKit.StaticBox(new Vector3(0, 2f, 0), new Vector3(10f, 0.2f, 10f), name: "Roof");
            // The results belong to the running jobs until this returns, so the hits are read only
            // afterwards.
            handle.Complete();
            for (int i = 0; i < N; i++) Assert.Same(ground, hits[i].Collider);
            Assert.True(P.Raycast(commands[0].From, -Vector3.UnitY, out var after, 10f));
            // The same ray cast singly now meets the roof, which shows that it did stand in the
            // way and that the batch really missed it.
            Assert.Same(roof, after.Collider);
        }
        finally { Engine.Jobs.JobSystem.ThreadCount = threads; }
    }
}
