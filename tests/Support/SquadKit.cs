using System.Numerics;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.Utils;

namespace Tests.Support;

/// <summary>Squads of bare units (a handler and a body-less ragdoll record, a sphere on the character layer) whose minds are stepped by hand.</summary>
static class SquadKit
{
    public const string Template = "Tests/SquadUnit";
    public const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    public static TroopInfo Troop => new() { Id = 7, Prefab = Template, HP = 30, Attack = 10, AttackCD = 1, Speed = 1, AttackRadius = 2, SkillIds = [] };

    public static void RegisterTemplate() => Templates.RegisterBuilder(Template, () =>
    {
        var o = new SceneObject("SquadUnit") { Layer = Layers.CharacterLayer };
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        var a = o.AddComponent<Actor>();
        a.BodyRadius = 0.4f;
        var h = o.AddComponent<ActorHandler>();
        h.Owner = a;
        a.Handler = h;
        h.anim = o.AddComponent<RagdollAnim>();
        h.anim.grounded = true;
        h.anim.orientation = Vector3.UnitZ;
        h.CurrentAttackRadius = 100f;
        return o;
    });

    /// <summary>A squad of <paramref name="count"/> units whose grid is shaped by <paramref name="teamSize"/>, its node turned by <paramref name="yawDegrees"/>.</summary>
    public static Team Squad(int group, Vector3 at, int count = 9, int teamSize = 9, float yawDegrees = 0f, TroopInfo? troop = null, bool withTroop = true)
    {
        RegisterTemplate();
        var o = new SceneObject("Squad");
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var team = o.AddComponent<Team>();
        team.TeamSize = teamSize;
        team.Init(Template, at, group, count, withTroop ? troop ?? Troop : null);
        foreach (var m in team.Actors)
        {
            m.ActorState = ActorState.Idle;
            m.lastFindTargetTime = -10f;
        }
        return team;
    }

    /// <summary>A unit of no squad standing at a place, found by the physics searches.</summary>
    public static Actor Loner(int group, Vector3 at)
    {
        RegisterTemplate();
        var a = Templates.Instantiate(Template, at, Quaternion.Identity)!.GetComponent<Actor>()!;
        a.Init(Troop, group);
        a.ActorState = ActorState.Idle;
        a.lastFindTargetTime = -10f;
        return a;
    }

    /// <summary>Checks that every member sits in the slot it names, each slot once.</summary>
    public static void AssertSlotsConsistent(Team team)
    {
        var seen = new HashSet<int>();
        foreach (var m in team.Actors)
        {
            Xunit.Assert.True(seen.Add(m.OrderId), $"slot {m.OrderId} is held twice");
            Xunit.Assert.True(team.ActorDict.TryGetValue(m.OrderId, out var inSlot) && inSlot == m, $"slot {m.OrderId} does not hold its member");
        }
        Xunit.Assert.Equal(team.Actors.Count, team.ActorDict.Count);
    }
}
