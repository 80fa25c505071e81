/*
 * Tests GamePoolManager in a live TestHost scene: instances are spawned from a template, parked
 * when despawned, handed out again, and destroyed by recycling. The constructor builds an inactive
 * "Spark" template and calls Initial; a test can then register the template with CreatePrefabPool
 * and run the host so that delayed despawns fall due. The manager is reached through a static
 * Instance, so its state is shared, and the "Engine" collection keeps other tests in it from
 * running at the same time.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Core;
using Tests.Support;
using Xunit;

namespace Tests.Core;

/// <summary>Counts its activations, as a pooled effect would restart.</summary>
public sealed class Spark : Behaviour
{
    public int Enables;
    protected internal override void OnEnabled() => Enables++;
}

[Collection("Engine")]
public sealed class PoolTests : IDisposable
{
    readonly TestHost host = new();
    readonly SceneObject template;
    GamePoolManager Pools => GamePoolManager.Instance;

    public PoolTests()
    {
        template = new SceneObject("Spark");
        template.SetActive(false); // a template never plays itself
        template.AddComponent<Spark>();
        Pools.Initial();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Skips roots already marked destroyed, so the counts read right after Release do not depend
    /// on a frame having run.
    /// </summary>
    static int Count(string name) => SceneWorld.Current.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    [Fact]
    public void InitialTwiceLeavesOnePoolAndOneHolder()
    {
        // The constructor has already made the first call, so this one must not add a second pool
        // or holder.
        Pools.Initial();
        Assert.Equal(1, Count("GameEntities"));
        Assert.Equal(1, Count("CacheDespawnObjects"));
        Assert.True(PoolManager.Exists("GameEntities"));
        Pools.Release();
        Assert.Equal(0, Count("GameEntities"));
        Assert.Equal(0, Count("CacheDespawnObjects"));
        Pools.Release(); // already gone: nothing to do
        Assert.False(Pools.isStarted);
    }

    [Fact]
    public void ADelayedDespawnReturnsTheInstanceOnlyAfterItsDelay()
    {
        Pools.CreatePrefabPool(template.Transform, 2, 0);
        var fx = Pools.Spawn("Spark", new Vector3(4, 0, 0), Quaternion.Identity, true)!;
        Assert.True(fx.Object.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 0), fx.Position);
        Transform? returned = null;
        Pools.Despawn(fx.Object, 2f, true, t => returned = t);

        // The two runs bracket the 2-second delay: at 1.9 the instance is still out, at 2.1 it is
        // back and the callback has received it.
        host.RunSeconds(1.9);
        Assert.True(Pools.IsSpawned(fx));
        Assert.Null(returned);
        host.RunSeconds(0.2);
        Assert.False(Pools.IsSpawned(fx));
        Assert.Same(fx, returned);
        Assert.False(fx.Object.ActiveSelf);
        // A parked instance is moved under the shared holder, as well as being deactivated.
        Assert.Same(Pools.despawnObjects, fx.Parent);
    }

    [Fact]
    public void AnInstanceIsReusedAndRestartsEachTime()
    {
        Pools.CreatePrefabPool(template.Transform, 1, 0);
        var first = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        // With a delay of 0 the instance is back at once: the next spawn gets it without a frame
        // in between.
        Pools.Despawn(first, 0, true, null);
        var second = Pools.Spawn("Spark", Vector3.One, Quaternion.Identity, true)!;
        Assert.Same(first, second);
        Assert.Equal(2, second.Object.GetComponent<Spark>()!.Enables);
    }

    [Fact]
    public void AtItsLimitASubPoolHandsOutItsOldestInstanceAgain()
    {
        // The last argument is the limit. With 2, the third spawn takes back the oldest instance,
        // a, although it is still in use, and moves it to the new position. A limit of 0 does not
        // force reuse, as the recycling test's two separate instances show.
        Pools.CreatePrefabPool(template.Transform, 0, 2);
        var a = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        var b = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        var c = Pools.Spawn("Spark", Vector3.UnitX, Quaternion.Identity, true)!;
        Assert.Same(a, c);
        Assert.NotSame(a, b);
        Assert.Equal(Vector3.UnitX, c.Position);
        Assert.True(Pools.IsSpawned(b) && Pools.IsSpawned(c));
    }

    [Fact]
    public void ADelayedReturnDoesNotCutShortTheNextUseOfItsInstance()
    {
        Pools.CreatePrefabPool(template.Transform, 0, 1);
        var fx = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        Pools.Despawn(fx, 1f, true, null);
        // The despawn is due at 1.0 seconds, the instance is handed out again at 0.5, and the
        // check comes at 1.5. The old request has run out by then, so the new spawn must have
        // cancelled it or the effect would vanish early.
        host.RunSeconds(0.5);
        var again = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!; // the cap hands it out again
        Assert.Same(fx, again);
        host.RunSeconds(1);
        Assert.True(Pools.IsSpawned(again));
    }

    [Fact]
    public void RecyclingDestroysParkedInstancesAndSparesTheLiveOnes()
    {
        Pools.CreatePrefabPool(template.Transform, 0, 0);
        var live = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        var parked = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        Pools.Despawn(parked, 0, true, null);
        Pools.RecyleDespawnedObjects();
        Assert.True(parked.Object.IsDestroyed);
        Assert.False(live.Object.IsDestroyed);
        Assert.True(Pools.IsSpawned(live));
    }

    [Fact]
    public void ObjectsThePoolDidNotHandOutAreLeftAlone()
    {
        var stranger = new SceneObject("Stranger");
        // The callback fails the test if it runs, so an unknown object must be neither deactivated
        // nor reported as returned.
        Pools.Despawn(stranger, 0, true, _ => Assert.Fail("not ours"));
        // The cast picks the SceneObject overload, as a bare null would also fit the Transform
        // one.
        Pools.Despawn((SceneObject?)null, 0, true, null);
        Assert.True(stranger.ActiveSelf);
        Assert.Null(Pools.Spawn("Unknown", Vector3.Zero, Quaternion.Identity, true));
        // No pool was created for the template in this test: spawning from the object itself
        // succeeds anyway, and its name is known to the manager afterwards. An unknown name, by
        // contrast, gives null.
        Assert.True(Pools.Spawn(template, Vector3.Zero, Quaternion.Identity, true) != null);
        Assert.True(Pools.IsPrefabExists("Spark"));
    }

    [Fact]
    public void ADelayedDespawnWaitsInGameTime()
    {
        Pools.CreatePrefabPool(template.Transform, 0, 0);
        var fx = Pools.Spawn("Spark", Vector3.Zero, Quaternion.Identity, true)!;
        Pools.Despawn(fx, 0.5f, true, null);
        // At scale 0 the two seconds add nothing to the 0.5-second delay, so the 0.6 seconds run
        // after the scale returns to 1 must cover all of it.
        GameTime.Scale = 0;
        host.RunSeconds(2);
        Assert.True(Pools.IsSpawned(fx)); // a paused battle keeps its effects
        GameTime.Scale = 1;
        host.RunSeconds(0.6);
        Assert.False(Pools.IsSpawned(fx));
    }

    [Fact]
    public void PendingDestructionsAreNumberedFromOne()
    {
        var first = new DestroyItem(DestroyType.PooledObject, template, 1.5f, null);
        var second = new DestroyItem(DestroyType.Entity, template, 0, () => { });
        // The ids are absolute, so the numbering must not carry over from items made earlier in
        // the same process.
        Assert.Equal(1, first.Id);
        Assert.Equal(2, second.Id);
        Assert.Equal(1.5f, first.Seconds);
        Assert.False(second.IsDestroyed);
        Assert.Equal(3f, new FxInfo().stay);
    }
}
