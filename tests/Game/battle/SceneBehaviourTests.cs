/*
 * Runs the unit registry, the dropped object, the centre of battle, the follower and the map item
 * in small scenes built by hand. Each test opens a host or a battle rig, adds components to new
 * scene objects, lets frames or seconds pass where a behaviour needs them, and then reads the
 * resulting state. The registry instance, the user data and the SuperGame switch are static, so
 * the tests share the "Engine" collection and do not run in parallel with each other.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Utils;
using Engine.Ui;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

/// <summary>The unit registry of a scene and the small behaviours of the battle scene.</summary>
[Collection("Engine")]
public sealed class SceneBehaviourTests
{
    /// <summary>
    /// Sets the team on the handler without registering it. Add reads this field later to choose
    /// the list, so a number such as 5 is accepted here and refused there.
    /// </summary>
    static ActorHandler Handler(int team)
    {
        var h = new SceneObject("Unit" + team).AddComponent<ActorHandler>();
        h.team = team;
        return h;
    }

    [Fact]
    public void TheRegistryCountsTheLivingPerTeamAndTheNextScenesRegistryTakesOver()
    {
        using var host = new Tests.Support.TestHost();
        var first = new SceneObject("Registry").AddComponent<ActorManager>();
        var second = new SceneObject("Registry2").AddComponent<ActorManager>();
        // Both registries exist before the frame runs; the first one keeps the instance and the
        // later one is destroyed.
        host.RunFrames(1);
        Assert.Same(first, ActorManager.Instance);
        Assert.True(second.IsDestroyed);

        var a = Handler(1);
        var b = Handler(2);
        var c = Handler(2);
        first.Add(a);
        first.Add(b);
        first.AddToTeam(c, 2);
        // Add logs a bad team and carries on, whereas AddToTeam below throws for one.
        first.Add(Handler(5));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Invalid team 5"));
        var thrown = Assert.Throws<ArgumentOutOfRangeException>(() => first.AddToTeam(a, 3));
        Assert.Contains("Invalid Team ID: 3", thrown.Message, StringComparison.Ordinal);
        // Death lowers the living count of team 2 from two to one, but b stays in the list of
        // spawned units, as the list check below shows.
        b.OnDied();
        Assert.Equal(1, first.GetUnitsAliveForTeam(1));
        Assert.Equal(1, first.GetUnitsAliveForTeam(2));
        Assert.Equal(1, first.GetUnitsAliveForTeam(3));   // any other number counts team 2
        Assert.Equal([b, c], first.P_SpawnedUnitsTeam2);

        // EndLevel answers true just while a level is being played. It clears Playing itself, and
        // the registered units are gone after the next frame.
        Assert.False(first.EndLevel());
        first.Playing = true;
        Assert.True(first.EndLevel());
        Assert.False(first.Playing);
        host.RunFrames(1);
        Assert.True(a.Object.IsDestroyed);

        // The old registry has to be gone before the next one wakes, or the newcomer would be
        // destroyed as the second one was above.
        SceneObject.DestroyImmediate(first.Object);
        var next = new SceneObject("NextRegistry").AddComponent<ActorManager>();
        host.RunFrames(1);
        Assert.False(next.IsDestroyed);
        Assert.Same(next, ActorManager.Instance);
    }

    [Fact]
    public void AnObjectLeftBehindComesOnlyWhileALevelIsPlayed()
    {
        using var host = new Tests.Support.TestHost();
        var registry = new SceneObject("Registry").AddComponent<ActorManager>();
        var template = new SceneObject("Crater");
        // The SelectionBox serves as a tag by which FindAll can find the copies. The template is
        // switched off and so is not counted itself, which the empty result further down confirms.
        template.AddComponent<SelectionBox>();
        template.SetActive(false);
        SpawnObject Dropper()
        {
            var o = new SceneObject("Dropper");
            o.Transform.Position = new Vector3(3, 0, 4);
            var s = o.AddComponent<SpawnObject>();
            s.spawnThis = template;
            s.doItOnDestroy = true;
            return s;
        }
        // Switching the object off is enough to trigger the drop; it need not be destroyed. Here
        // Playing is still false, so nothing is left behind.
        var idle = Dropper();
        idle.Object.SetActive(false);
        Assert.Empty(SceneObject.FindAll<SelectionBox>());

        registry.Playing = true;
        var live = Dropper();
        live.Object.SetActive(false);
        var made = Assert.Single(SceneObject.FindAll<SelectionBox>());
        Assert.Equal(new Vector3(3, 0, 4), made.Transform.Position);
    }

    [Fact]
    public void TheCentreOfBattleSeesTheLivingUnitsNearItAndAFollowerKeepsToItsUnit()
    {
        using var rig = new BattleRig();
        // The fixture puts colliders on the body parts alone, so the capsule gives the unit's own
        // object one on the character layer.
        SceneObject Body(string name, Vector3 at, bool dead)
        {
            var u = SkillFixture.Unit(name, at, ActorUtils.GroupPlayerId);
            u.Object.AddComponent<CapsuleCollider>();
            if (dead) u.ToState(ActorState.Died);
            return u.Object;
        }
        // Near and Fallen are both 2 m from the centre, so only death tells them apart; Far is
        // alive but 12 m away.
        var near = Body("Near", new Vector3(2, 0, 0), false);
        Body("Fallen", new Vector3(-2, 0, 0), true);
        Body("Far", new Vector3(12, 0, 0), false);
        var centre = new SceneObject("Centre").AddComponent<CentreOfBattle>();
        rig.Host.RunSeconds(0.3);
        Assert.Same(centre, rig.World.CentreOfBattle);
        Assert.Equal([near.GetComponent<Actor>()!], centre.actors.Values);

        var follower = new SceneObject("Banner").AddComponent<FollowUnit>();
        // This follower gets no target and must keep the place it is given.
        var still = new SceneObject("Still").AddComponent<FollowUnit>();
        still.Transform.Position = new Vector3(5, 0, 5);
        follower.target = near.Transform;
        near.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rig.Host.RunSeconds(1);
        Assert.Equal(near.Transform.Position, follower.Transform.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.999 allows about five degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(follower.Transform.Rotation, near.Transform.Rotation)) > 0.999f);
        Assert.Equal(new Vector3(5, 0, 5), still.Transform.Position);
    }
    /// <summary>
    /// Builds a map item with its child objects by hand. The references are assigned before Init,
    /// so that they are there when the item is first drawn.
    /// </summary>
    static MapItem Item(int index)
    {
        var o = new SceneObject("MapItem" + index);
        var item = o.AddComponent<MapItem>();
        item.ImgMap = new SceneObject("ImgMap", o.Transform).AddComponent<Image>();
        item.TextMapName = new SceneObject("TextMapName", o.Transform).AddComponent<Text>();
        item.TextMapUnlockLevel = new SceneObject("TextMapUnlockLevel", o.Transform).AddComponent<Text>();
        item.ImgLock = new SceneObject("ImgLock", o.Transform);
        item.ImgClear = new SceneObject("ImgClear", o.Transform);
        item.GroupOutLine = new SceneObject("GroupOutLine", o.Transform);
        item.GroupMapName = new SceneObject("GroupMapName", o.Transform);
        item.Init(index, true);
        return item;
    }

    [Fact]
    public void AMapItemShowsItsLockAndItsClearedMarkByThePlayersProgress()
    {
        using var rig = new BattleRig();
        var maps = GameDataManager.BigMapInfos!;
        // The player's level just reaches map 1 and the current map is 2. Map 1 is therefore open
        // and already passed, while map 2 is still locked.
        UserData.AdditionalLevel = maps[1].UnlockLevel;
        rig.Menu.CurrentBigMapInfo = maps[2];
        var earlier = Item(1);
        var current = Item(2);
        // Each pair reads lock first, then cleared mark.
        Assert.Equal((false, true), (earlier.ImgLock!.ActiveSelf, earlier.ImgClear!.ActiveSelf));
        Assert.Equal(Engine.Rendering.Color.White, earlier.ImgMap!.Color);
        Assert.False(earlier.GroupOutLine!.ActiveSelf);
        Assert.Equal((true, false), (current.ImgLock!.ActiveSelf, current.ImgClear!.ActiveSelf));
        Assert.Equal(current.lockColor, current.ImgMap!.Color);
        Assert.Contains(maps[2].UnlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), current.TextMapUnlockLevel!.Value, StringComparison.Ordinal);

        // With the switch on, the lock of map 2 and the cleared mark of map 1 both vanish, but
        // only once Refresh has run. The switch is static, so the finally block resets it even
        // when an assertion fails; otherwise it would leak into later tests.
        GameDataManager.SuperGame = true;
        try
        {
            earlier.Refresh();
            current.Refresh();
            Assert.Equal((false, false), (current.ImgLock.ActiveSelf, earlier.ImgClear.ActiveSelf));
        }
        finally { GameDataManager.SuperGame = false; }

        // A list without that level is reported, not thrown.
        Item(maps.Count);
        Assert.True(rig.Host.LogSink.Contains(LogLevel.Error, "no level at index"));
    }
}
