using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The sides of a battle, the team colouring of units, and the searches with which units find each
/// other: physics searches over the colliders in a sphere or box, and registry searches over every
/// enabled unit.
/// </summary>
public static class ActorUtils
{
    /// <summary>The player's side.</summary>
    public const int GroupPlayerId = 0;

    /// <summary>The enemy's side.</summary>
    public const int GroupEnemyId = 1;

    /// <summary>Friendly units: the player's side.</summary>
    public const int GroupFriendId = 0;

    public const float AngleToRad = 0.017453292f;

    /// <summary>
    /// Result list of the list-returning physics searches. Shared with the collider buffer below, so
    /// the searches are not re-entrant: a filter must not start another search, and callers get
    /// fresh arrays rather than this list.
    /// </summary>
    public static readonly List<Actor> cacheTargets = new(256);

    /// <summary>Collider buffer of every physics search: one overlap reports at most this many.</summary>
    static readonly Collider[] _bufferHits = new Collider[256];

    static ActorUtils() => EngineHost.ShuttingDown += ResetStatics;

    internal static void ResetStatics()
    {
        cacheTargets.Clear();
        Array.Clear(_bufferHits);
    }

    // ---- physics searches ----

    static int OverlapSphere(Vector3 origin, float radius, int layerMask)
    {
        int n = Physics.OverlapSphere(origin, radius, _bufferHits, layerMask, QueryTriggerInteraction.Ignore);
        return Math.Min(n, _bufferHits.Length);
    }

    static bool TagPasses(SceneObject obj, IReadOnlyList<string>? tags)
    {
        if (tags == null) return true;
        for (int i = 0; i < tags.Count; i++)
            if (obj.CompareTag(tags[i])) return true;
        return false;
    }

    /// <summary>The unit of a reported collider: a limb's owner when asked for, else the unit on the collider's object.</summary>
    static Actor? ActorOf(Collider? c, IReadOnlyList<string>? tags, bool viaBodyPart)
    {
        if (c == null || c.IsDestroyed || !c.Object.ActiveInHierarchy) return null;
        if (!TagPasses(c.Object, tags)) return null;
        if (viaBodyPart && c.GetComponent<BodyPart>()?.Owner is { } owner) return owner;
        return c.GetComponent<Actor>();
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Units in a cone: the cone's apex lies 1 + back offset direction lengths behind the origin, and
    /// nothing behind a plane half the back offset behind the origin counts. A unit whose body holds
    /// the origin is always taken. None when nothing overlaps.
    /// </summary>
    public static Actor[]? FindTargetsWithinSight(Vector3 direction, Vector3 origin, float angle, float radius, int layerMask,
        IReadOnlyList<string>? tags, float backOffset, int excludeGroup)
    {
        int n = OverlapSphere(origin, radius, layerMask);
        if (n == 0) return null;
        cacheTargets.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = ActorOf(_bufferHits[i], tags, viaBodyPart: true);
            if (a == null || a.GroupId == excludeGroup || cacheTargets.Contains(a)) continue;
            var v = a.FeetPosition - origin;
            float b = a.BodyRadius;
            float q = v.LengthSquared();
            if (q > b * b)
            {
                if (q > (b + radius) * (b + radius)) continue;
                if (AngleDegrees(direction, v + direction * (1 + backOffset)) > angle * 0.5f) continue;
                if (Vector3.Dot(direction, v + direction * (backOffset * 0.5f)) < 0) continue;
            }
            cacheTargets.Add(a);
        }
        return [.. cacheTargets];
    }

    /// <summary>Living units in a box that starts at the origin and runs along the direction (give it unit length).</summary>
    public static Actor[] FindTargetsWithinBox(Vector3 direction, Vector3 origin, float width, float height, float length, int layerMask,
        IReadOnlyList<string>? tags, int excludeGroup)
    {
        var centre = origin + direction * length * 0.5f;
        var half = new Vector3(width * 0.5f, height * 0.5f, length * 0.5f);
        var rotation = LookRotation(direction);
        int n = Math.Min(Physics.OverlapBox(centre, half, _bufferHits, rotation, layerMask, QueryTriggerInteraction.Ignore), _bufferHits.Length);
        cacheTargets.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = ActorOf(_bufferHits[i], tags, viaBodyPart: false);
            if (a == null || a.ActorState == ActorState.Died || a.GroupId == excludeGroup || cacheTargets.Contains(a)) continue;
            cacheTargets.Add(a);
        }
        return [.. cacheTargets];
    }

    /// <summary>A rotation that turns the forward axis (+Z) to the direction, keeping world up where it can.</summary>
    static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(direction);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Units in a sphere (dead ones too); none when nothing overlaps. Give the tag list.</summary>
    public static Actor[]? FindTargetsWithinSphere(Vector3 origin, float radius, int layerMask, IReadOnlyList<string> tags, int excludeGroup)
    {
        int n = OverlapSphere(origin, radius, layerMask);
        if (n == 0) return null;
        cacheTargets.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = ActorOf(_bufferHits[i], tags, viaBodyPart: false);
            if (a == null || a.GroupId == excludeGroup || cacheTargets.Contains(a)) continue;
            cacheTargets.Add(a);
        }
        return [.. cacheTargets];
    }

    /// <summary>
    /// The nearest unit in sight, lower collider layers first. Inside a cone (0 &lt; angle &lt; 360) the
    /// distance is weighted by how far off the direction the unit stands. Give the tag list.
    /// </summary>
    public static Actor? FindClosestTargetWithinSight(Vector3 direction, Vector3 origin, float angle, float radius, float backOffset,
        int layerMask, IReadOnlyList<string> tags, int excludeGroup)
    {
        int n = OverlapSphere(origin, radius, layerMask);
        if (n == 0) return null;
        bool cone = angle > 0 && angle < 360;
        int bestLayer = 999;
        float bestScore = 99999f;
        Actor? best = null;
        for (int i = 0; i < n; i++)
        {
            var c = _bufferHits[i];
            var a = ActorOf(c, tags, viaBodyPart: false);
            if (a == null || a.GroupId == excludeGroup) continue;
            var v = a.FeetPosition - origin;
            float b = a.BodyRadius;
            float q = v.LengthSquared();
            float alpha = AngleDegrees(direction, v + direction * (1 + backOffset));
            if (cone && q > b * b && alpha > angle * 0.5f) continue;
            int layer = c.Object.Layer;
            if (layer > bestLayer) continue;
            float score = cone ? q * (alpha * AngleToRad + 1) : q;
            if (score >= bestScore) continue;
            if (cone && Vector3.Dot(direction, v + direction * (backOffset * 0.5f)) < 0) continue;
            best = a;
            bestLayer = layer;
            bestScore = score;
        }
        return best;
    }

    /// <summary>
    /// The living unit nearest the origin among the colliders in the sphere. The filter sees each
    /// candidate and the best so far (none for the first).
    /// </summary>
    public static Actor? FindClosestetTarget(Vector3 origin, float radius, int layerMask, IReadOnlyList<string>? tags, int excludeGroup,
        Func<Actor, Actor?, bool>? filter = null)
    {
        int n = OverlapSphere(origin, radius, layerMask);
        if (n == 0) return null;
        float bestDistance = 99999f;
        Actor? best = null;
        for (int i = 0; i < n; i++)
        {
            var a = ActorOf(_bufferHits[i], tags, viaBodyPart: false);
            if (a == null || a.ActorState == ActorState.Died || a.GroupId == excludeGroup) continue;
            if (filter != null && !filter(a, best)) continue;
            float q = (a.BodyPosition - origin).LengthSquared();
            if (q < bestDistance)
            {
                bestDistance = q;
                best = a;
            }
        }
        return best;
    }

    // ---- registry searches (the layer mask is not used: they walk every enabled unit) ----

    static bool RegistryPasses(Actor? a, IReadOnlyList<string>? tags, int excludeGroup, Func<Actor, Actor?, bool>? filter, Actor? best)
    {
        // The unit's own fields first: a search of a big army turns most units away on their side
        // alone, without touching their objects.
        if (a == null || a.GroupId == excludeGroup || a.ActorState == ActorState.Died) return false;
        if (a.IsDestroyed || !a.Object.ActiveInHierarchy) return false;
        if (!TagPasses(a.Object, tags)) return false;
        return filter == null || filter(a, best);
    }

    // Units already aimed at weigh as if they stood farther away, so the attackers spread out.
    static float AimedScore(float q, Actor a)
    {
        float aim = 3f * a.AimCount;
        return q + aim * aim;
    }

    /// <summary>
    /// The nearest unit within the radius, with a penalty of (3 × aimers)² for units others already
    /// aim at. The penalty ranks the units in reach; it does not put a unit out of reach, or the
    /// only enemy near a crowd of attackers would be no target at all.
    /// </summary>
    public static Actor? FindClosestetActor(Vector3 origin, float radius, int layerMask, IReadOnlyList<string>? tags, int excludeGroup,
        Func<Actor, Actor?, bool>? filter = null) => FindByDistance(origin, radius, tags, excludeGroup, filter, farthest: false);

    /// <summary>The farthest unit within the radius (aiming is not counted).</summary>
    public static Actor? FindFarthestActor(Vector3 origin, float radius, int layerMask, IReadOnlyList<string>? tags, int excludeGroup,
        Func<Actor, Actor?, bool>? filter = null) => FindByDistance(origin, radius, tags, excludeGroup, filter, farthest: true);

    /// <summary>
    /// The unit within the radius that ranks first by distance: the lowest aimed-at score (see
    /// <see cref="AimedScore"/>), or with <paramref name="farthest"/> the greatest plain distance.
    /// The first of equals wins.
    /// </summary>
    static Actor? FindByDistance(Vector3 origin, float radius, IReadOnlyList<string>? tags, int excludeGroup,
        Func<Actor, Actor?, bool>? filter, bool farthest)
    {
        float bestValue = farthest ? 0f : 99999f, limit = radius * radius;
        Actor? best = null;
        var actors = Actor.Actors;
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            if (!RegistryPasses(a, tags, excludeGroup, filter, best)) continue;
            float q = (a.BodyPosition - origin).LengthSquared();
            if (!(q <= limit)) continue;
            float value = farthest ? q : AimedScore(q, a);
            if (farthest ? value > bestValue : value < bestValue)
            {
                bestValue = value;
                best = a;
            }
        }
        return best;
    }

    /// <summary>
    /// The unit with the longest attack reach anywhere (the radius is not used); among equal reaches
    /// the less aimed-at or nearer one.
    /// </summary>
    public static Actor? FindActorByAttackRadius(Vector3 origin, float radius, int layerMask, IReadOnlyList<string>? tags, int excludeGroup,
        Func<Actor, Actor?, bool>? filter = null)
    {
        float bestReach = 0f, bestScore = 99999f;
        Actor? best = null;
        var actors = Actor.Actors;
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            if (!RegistryPasses(a, tags, excludeGroup, filter, best)) continue;
            float r = a.CurrentAttackRadius;
            float score = AimedScore((a.BodyPosition - origin).LengthSquared(), a);
            if (best == null || r > bestReach)
            {
                best = a;
                bestReach = r;
                bestScore = score;
            }
            else if (r.Approximately(bestReach) && (a.AimCount < best.AimCount || score < bestScore))
            {
                best = a;
                bestScore = score;
            }
        }
        return best;
    }

    // ---- other helpers ----

    /// <summary>The gap between two bodies: the distance of their centres minus both body radii; negative when they overlap.</summary>
    public static float GetTargetRealDistance(Actor a, Actor b) =>
        Vector3.Distance(a.BodyPosition, b.BodyPosition) - (a.BodyRadius + b.BodyRadius);

    /// <summary>
    /// Whether the target stands within the distance and inside the angle limit of the forward
    /// direction and, with the obstacle test, whether nothing but the target is in the line.
    /// </summary>
    public static bool CheckTargetInAngleDistance(Actor? target, Vector3 origin, Vector3 forward, float distance, float limit,
        bool testObstacles, out float angle)
    {
        angle = limit;
        if (target == null) return false;
        var p = target.BodyPosition;
        var v = p - origin;
        float alpha = AngleDegrees(forward, v);
        if (alpha >= limit || v.LengthSquared() > distance * distance) return false;
        if (testObstacles)
        {
            if (!Physics.Linecast(origin, p, out var hit, Layers.FireObjectsLayerMasks, QueryTriggerInteraction.Ignore)) return true;
            var t = hit.Collider?.Transform;
            // A ragdoll's limbs may sit outside the unit's own tree; they still belong to the target.
            bool isTarget = t != null && (t == target.Transform || t.IsChildOf(target.Transform)
                || hit.Collider!.GetComponent<BodyPart>()?.Owner == target);
            if (!isTarget) return false;
        }
        angle = alpha;
        return true;
    }

    /// <summary>Keeps a held weapon from colliding with its bearer's hands, elbows and upper arms.</summary>
    public static void IgnoreWeaponCollison(ActorHandler? handler, Holder? holder)
    {
        if (handler == null || holder == null) return;
        var anim = handler.anim;
        Span<Collider?> arms =
        [
            handler.LeftHand?.Object.GetComponent<Collider>(),
            handler.RightHand?.Object.GetComponent<Collider>(),
            anim?.leftElbow?.Object.GetComponent<Collider>(),
            anim?.rightElbow?.Object.GetComponent<Collider>(),
            anim?.leftArm?.Object.GetComponent<Collider>(),
            anim?.rightArm?.Object.GetComponent<Collider>(),
        ];
        foreach (var c in holder.Object.GetComponentsInChildren<Collider>())
            foreach (var arm in arms)
                if (arm != null) Physics.IgnoreCollision(c, arm, true);
    }

    /// <summary>
    /// Paints a sub-tree in the colour of a side: with slots, each listed slot (clamped to the
    /// renderer's slots) of every active renderer; without, each renderer's single colour.
    /// </summary>
    public static void ToTeamColors(Transform? node, Color[]? colors, int groupId, int[]? slots)
    {
        if (node == null || colors == null || groupId < 0 || groupId >= colors.Length) return;
        var color = colors[groupId];
        foreach (var r in node.Object.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            if (slots is { Length: > 0 })
            {
                if (r.ColorCount == 0) continue;
                foreach (int s in slots) r.SetColor(Math.Clamp(s, 0, r.ColorCount - 1), color);
            }
            else r.Color = color;
        }
    }
}
