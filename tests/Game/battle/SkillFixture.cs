/*
 * Builds a minimal fighter for the skill tests without loading a model. A root on the character
 * layer carries the actor and its handler, and a hips object below it holds a chest and a head
 * with sphere colliders. The components are created first and then linked to each other, after
 * which the unit gets its group, 100 health and the idle state.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;

namespace Tests.Battle;

/// <summary>Small units for the skill tests: a standing body with a handler, a body-part sphere and, on request, a damage checker.</summary>
static class SkillFixture
{
    /// <summary>
    /// A unit is entered in the world's lists only when listIn is given. The enemy group goes to
    /// currentEnemies and any other group to currentFriends, keyed by UniqueId.
    /// </summary>
    public static Actor Unit(string name, Vector3 at, int group, bool withChecker = false, GameWorld? listIn = null)
    {
        var o = new SceneObject(name) { Layer = Layers.CharacterLayer };
        o.Transform.Position = at;
        var hips = new SceneObject("Hips", o.Transform);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Kinematic, so gravity and collisions do not move the hips from their place 1 m above the
        // root.
        hips.AddComponent<Rigidbody>().IsKinematic = true;
        var limb = new SceneObject("Chest", hips.Transform) { Layer = Layers.BodyPartLayer };
        limb.AddComponent<SphereCollider>().Radius = 0.3f;
        var part = limb.AddComponent<BodyPart>();
        var head = new SceneObject("Head", hips.Transform) { Layer = Layers.BodyPartLayer };
        head.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.2f;
        var headPart = head.AddComponent<BodyPart>();
        if (withChecker) new SceneObject("Fist", o.Transform).AddComponent<BaseDamageChecker>();
        var actor = o.AddComponent<Actor>();
        var handler = o.AddComponent<ActorHandler>();
        handler.Hips = hips.Transform;
        handler.Forward = hips.Transform;
        actor.handler = handler;
        handler.Owner = actor;
        // Both body parts point back to the same actor, so a hit on either can be traced to the
        // unit.
        part.Owner = headPart.Owner = actor;
        actor.GroupId = group;
        actor.InduceGroupId = group;
        actor.MaxHealth = actor.Health = 100;
        actor.ToState(AIState.Idle);
        if (listIn != null) (group == ActorUtils.GroupEnemyId ? listIn.currentEnemies : listIn.currentFriends)[actor.UniqueId] = actor;
        return actor;
    }

    public static BuffInfo Buff(BuffType type, float count, float percent) => new() { Type = type, Count = count, Percent = percent };
}
