/*
 * Checks ray and sphere casts that report several hits each, and the JobsManager queue that
 * answers a look-ahead task with three such casts. Results lie in one flat array: with max hits
 * per cast, cast i owns the entries from i * max, nearest first, and unused entries have no
 * collider. A queued task is answered through its callback when a later frame is completed, so the
 * tests collect answers there and check them afterwards.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Jobs;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>Multi-hit casts and the batch's three-way look-ahead tasks.</summary>
[Collection("Engine")]
public sealed class CastTests
{
    /// <summary>
    /// The step handed to the multi-hit casts, small enough to vanish when distances are compared
    /// to three decimals.
    /// </summary>
    const float MinStep = 0.0001f;

    /// <summary>
    /// Places boxes along +Z at the casts' height, each 0.2 deep, so the near face lies 0.1 before
    /// the given z. The names carry the z value, which lets tests check the order of hits.
    /// </summary>
    static void Boxes(params float[] zs)
    {
        foreach (var z in zs)
        {
            var o = new SceneObject($"Box{z}");
            o.Transform.Position = new Vector3(0, 1, z);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        }
    }

    [Fact]
    public void ThreeBoxesInARowGiveThreeOrderedHitsThenEmptyEntries()
    {
        using var host = new TestHost();
        // The boxes are made out of order, so the sorted hits cannot come from the order of
        // creation.
        Boxes(6f, 2f, 4f);
        host.RunFrames(1);
        // The second cast starts at x 5, well beside the boxes, which are 1 wide, and so must
        // leave its six entries empty.
        var commands = new[] { new SpherecastCommand(new Vector3(0, 1, 0), 0.1f, Vector3.UnitZ, 20f), new SpherecastCommand(new Vector3(5, 1, 0), 0.1f, Vector3.UnitZ, 20f) };
        var hits = new RaycastHit[12];
        SpherecastCommandMultihit.ScheduleBatch(commands, hits, 32, 6, default, MinStep);
        // A sphere stops when its surface touches, so its centre travels to the box's z less 0.1
        // for half the depth and 0.1 for the radius: 2 gives 1.8.
        float[] expected = [1.8f, 3.8f + MinStep, 5.8f + MinStep];
        for (int k = 0; k < 3; k++)
        {
            Assert.NotNull(hits[k].Collider);
            Assert.Equal(expected[k], hits[k].Distance, 3);
        }
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
        Assert.Equal(["Box2", "Box4", "Box6"], hits.Take(3).Select(h => h.Collider!.Object.Name));
        // This covers entries 3 to 5, left over from the first cast, and 6 to 11, which belong to
        // the second.
        Assert.All(hits.Skip(3), h => Assert.Equal(0, h.ColliderId));
    }

    [Fact]
    public void SingleHitPassesStraightThroughAndBadArgumentsAreRefused()
    {
        using var host = new TestHost();
        Boxes(2f, 4f);
        host.RunFrames(1);
        var rays = new[] { new RaycastCommand(new Vector3(0, 1, 0), Vector3.UnitZ, 20f) };
        var one = new RaycastHit[1];
        RaycastCommandMultihit.ScheduleBatch(rays, one, 32, 1, default, MinStep).Complete();
        Assert.Equal(1.9f, one[0].Distance, 3);
        // Three separate refusals: no hits asked for, two hits wanted with room for one, and a
        // negative step with an array of the right size.
        Assert.Throws<ArgumentException>(() => RaycastCommandMultihit.ScheduleBatch(rays, one, 32, 0, default, MinStep));
        Assert.Throws<ArgumentException>(() => RaycastCommandMultihit.ScheduleBatch(rays, one, 32, 2, default, MinStep));
        Assert.Throws<ArgumentException>(() => RaycastCommandMultihit.ScheduleBatch(rays, new RaycastHit[2], 32, 2, default, -1f));
        var two = new RaycastHit[2];
        RaycastCommandMultihit.ScheduleBatch(rays, two, 32, 2, default, 0f);
        // Even with a step of zero the second entry is the next box, at 4 - 0.1, and not the first
        // box found again.
        Assert.Equal(3.9f, two[1].Distance, 3);
    }

    [Fact]
    public void TasksUseConsecutiveCommandsAndTheSideLeansTowardTheTarget()
    {
        using var host = new TestHost();
        // A box to the soldier's left (−X): the side cast toward it finds it.
        var left = new SceneObject("Left");
        left.Transform.Position = new Vector3(-2, 1, 0);
        left.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
        host.RunFrames(1);
        var jm = JobsManager.Instance;
        var answers = new List<(int Hits, Vector3 Dir, Vector3 Side, string? FirstSideHit)>();
        SpherecastCallback cb = (hits, max, dir, side) =>
        {
            Assert.Equal(6, max);
            Assert.Equal(18, hits.Length);
            // The side cast is the third of the task's three, so its nearest hit is at 2 * 6 = 12
            // of the 18 entries.
            answers.Add((hits.Length, dir, side, hits[2 * max].Collider?.Object.Name));
        };
        // The returned value is the task's place in the queue. The three tasks differ only in the
        // target: none, one toward −X and one toward +X.
        Assert.Equal(0, jm.AddSpherecastTask(new Vector3(0, 1, 0), 0.1f, Vector3.UnitZ, 5f, -1, Vector3.Zero, 3, cb));
        Assert.Equal(1, jm.AddSpherecastTask(new Vector3(0, 1, 0), 0.1f, Vector3.UnitZ, 5f, -1, new Vector3(-3, 0, 1), 3, cb));
        Assert.Equal(2, jm.AddSpherecastTask(new Vector3(0, 1, 0), 0.1f, Vector3.UnitZ, 5f, -1, new Vector3(3, 0, 1), 3, cb));
        host.RunFrames(1);
        Assert.Equal(3, answers.Count);
        var plain = Vector3.Cross(Vector3.UnitZ, Vector3.UnitY);
        Assert.Equal(plain, answers[0].Side);
        // The cross product of +Z and +Y is −X. The target at x -3 lies on that side, so the side
        // is kept, and the one at x 3 turns it round.
        Assert.Equal(Vector3.Dot(plain, -Vector3.UnitX) > 0 ? plain : -plain, answers[1].Side);
        Assert.Equal(answers[1].Side.X < 0 ? "Left" : null, answers[1].FirstSideHit);
        Assert.Equal(-answers[1].Side, answers[2].Side);
        Assert.Equal(0, jm.TaskCount);
    }

    /// <summary>
    /// Counts on both sides of three are tried, with zero and a negative one among them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(-3)]
    public void ATaskOfOtherThanThreeCastsIsRefusedAndNothingIsQueued(int count)
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        int calls = 0;
        var refused = Assert.Throws<ArgumentOutOfRangeException>(() =>
            jm.AddSpherecastTask(Vector3.Zero, 0.1f, Vector3.UnitZ, 1f, -1, Vector3.Zero, count, (_, _, _, _) => calls++));
        Assert.Equal("count", refused.ParamName);
        // The refusal has to come before anything is stored, or the next frame would answer a task
        // its caller believes was rejected.
        Assert.Equal(0, jm.TaskCount);
        // The queue is unharmed: a proper task after the refused one is answered with its three casts.
        jm.AddSpherecastTask(Vector3.Zero, 0.1f, Vector3.UnitZ, 1f, -1, Vector3.Zero, PhysicsTask.CastCount, (h, max, _, _) => { Assert.Equal(3 * max, h.Length); calls++; });
        host.RunFrames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TaskAddedAfterTheFrameStartIsAnsweredAtTheNextFrame()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        int calls = 0;
        // The first callback adds 1 and the second 10, so the total tells which have run: 1 is the
        // first alone, 11 is both, once each.
        jm.AddSpherecastTask(Vector3.Zero, 0.1f, Vector3.UnitZ, 1f, -1, Vector3.Zero, 3, (_, _, _, _) => calls++);
        // The frame's two halves are called by hand to slip a task in between them. It must
        // neither join the batch already scheduled nor be lost when that batch completes.
        jm.ScheduleFrame();
        jm.AddSpherecastTask(Vector3.Zero, 0.1f, Vector3.UnitZ, 1f, -1, Vector3.Zero, 3, (h, _, _, _) => { Assert.Equal(18, h.Length); calls += 10; });
        jm.CompleteFrame();
        Assert.Equal(1, calls);
        Assert.Equal(1, jm.TaskCount);
        host.RunFrames(1);
        Assert.Equal(11, calls);
    }

    [Theory]
    [InlineData(false, new[] { "Near", "Far" })]
    [InlineData(true, new[] { "Far" })]
    public void ACastNamingACollisionGroupPassesThroughItsBodies(bool skipNear, string[] expected)
    {
        using var host = new TestHost();
        int group = Engine.Physics.Physics.NewCollisionGroup();
        // The far box has group 0 and is still hit when IgnoreGroup is 0, so 0 means that no group
        // is skipped.
        foreach (var (name, z, g) in new[] { ("Near", 2f, group), ("Far", 4f, 0) })
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 1, z);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            var rb = o.AddComponent<Rigidbody>();
            // Kinematic bodies are not pulled down by gravity, so the boxes stay in the cast's
            // path.
            rb.IsKinematic = true;
            rb.CollisionGroup = g;
        }
        host.RunFrames(1);
        var commands = new[] { new SpherecastCommand(new Vector3(0, 1, 0), 0.1f, Vector3.UnitZ, 20f) { IgnoreGroup = skipNear ? group : 0 } };
        var hits = new RaycastHit[6];
        SpherecastCommandMultihit.ScheduleBatch(commands, hits, 32, 6, default, MinStep);
        Assert.Equal(expected, hits.Where(h => h.Collider != null).Select(h => h.Collider!.Object.Name));
    }

    [Fact]
    public void ASoldiersLookAheadPassesThroughItsOwnLimbs()
    {
        using var host = new TestHost();
        var s = SoldierTemplate.Build(Vector3.Zero, Quaternion.Identity);
        host.RunFrames(1);
        var jm = JobsManager.Instance;
        var owners = new List<Actor?>[2];
        for (int k = 0; k < 2; k++)
        {
            // Declared inside the loop so that each callback keeps its own list, although both run
            // only after the loop has ended.
            var seen = owners[k] = [];
            // The two tasks are alike but for the last argument, which names the root whose limbs
            // are to be passed through. The mask admits only body parts, so other colliders cannot
            // fill the lists.
            jm.AddSpherecastTask(s.Actor.BodyPosition, s.Actor.BodyRadius * 0.5f, Vector3.UnitZ, 1f, Layers.BodyPartLayerMask, Vector3.Zero, 3,
                (hits, _, _, _) => { foreach (var h in hits) if (h.Collider != null) seen.Add(h.Collider.GetComponent<BodyPart>()?.Owner); },
                k == 0 ? null : s.Anim.root);
        }
        host.RunFrames(1);
        // From the hips the side casts brush the soldier's own forearms; its own casts do not see them.
        Assert.Contains(s.Actor, owners[0]);
        // This soldier is the only unit in the scene, so an empty list means that its limbs were
        // skipped.
        Assert.Empty(owners[1]);
    }

    [Fact]
    public void AFanOfShortCastsFromOneOriginHitsWhatEachCastAloneHits()
    {
        using var host = new TestHost();
        Boxes(1.5f, 3f);
        foreach (var x in new[] { -2f, 2.5f })
        {
            var o = new SceneObject($"Side{x}");
            o.Transform.Position = new Vector3(x, 1, 0.5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
        }
        host.RunFrames(1);
        var origin = new Vector3(0, 1, 0);
        // The diagonal covers a cast that hits nothing: the nearest corner, at x 0.5 and z 1.4, is
        // about 0.64 from its line, more than the radius of 0.2.
        Vector3[] dirs = [Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.Normalize(new Vector3(1, 0, 1))];
        var commands = dirs.Select(d => new SpherecastCommand(origin, 0.2f, d, 4f)).ToArray();
        var batch = new RaycastHit[commands.Length * 6];
        Engine.Physics.Physics.SpherecastBatch(commands, batch, 6);
        for (int i = 0; i < dirs.Length; i++)
        {
            var alone = new RaycastHit[6];
            int n = Engine.Physics.Physics.SphereCastAll(origin, 0.2f, dirs[i], alone, 4f);
            // Names, order and rounded distances must all match. The single cast reports its
            // number of hits, while the batch's slice of six is cut down by dropping entries
            // without a collider.
            Assert.Equal(alone.Take(n).Select(h => (h.Collider!.Name, MathF.Round(h.Distance, 4))),
                batch.Skip(i * 6).Take(6).Where(h => h.Collider != null).Select(h => (h.Collider!.Name, MathF.Round(h.Distance, 4))));
        }
        // These two keep the comparison from passing on empty results. Box3 stands behind Box1.5,
        // so it also shows that a cast goes on past its first hit.
        Assert.Contains(batch, h => h.Collider?.Name == "Side-2");
        Assert.Contains(batch, h => h.Collider?.Name == "Box3");
    }
}
