using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Navigation;
using Engine.Resources;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// A squad of identical units standing in a grid formation and fighting as one body: one member
/// leads, the others keep their slots around it; the squad shares one health pool from which whole
/// units fall as damage adds up; members share their targets out; gaps left by the dead are closed
/// by pulling members along rows or columns. The squad drives its members once a frame. Its node's
/// position is the formation's origin.
/// </summary>
public class Team : Behaviour
{
    const string Source = "Team";

    static int _uniqueId = 1;

    /// <summary>Every squad in play, in the order they were made (a squad leaves when it is destroyed).</summary>
    public static readonly List<Team> Teams = [];

    static Team() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Id of this squad: 1, 2, 3… in the order squads are made.</summary>
    public int UniqueId { get; private set; }

    /// <summary>Members in the order they were placed.</summary>
    public readonly List<Actor> Actors = [];
    /// <summary>Members by formation slot; a slot without an entry is empty.</summary>
    public readonly Dictionary<int, Actor> ActorDict = [];
    /// <summary>Slots of the members that were hit, most recent last.</summary>
    public readonly List<int> HitIds = [];
    /// <summary>Targets taken by members: the target's id → the member that has it as its target.</summary>
    public readonly Dictionary<int, Actor> TargetDict = [];

    public Formation formation = new();
    /// <summary>Template path of the members (a code-built body when the battle has a builder by that name).</summary>
    public string? TroopPrefab;
    /// <summary>The troop record the members are set up with.</summary>
    public TroopInfo? Troop;
    /// <summary>Number of slots (members when the squad is full).</summary>
    public int TeamSize = 9;
    /// <summary>The squad's side, given to every member.</summary>
    public int GroupId;
    /// <summary>Health of the full squad.</summary>
    public float MaxHealth = 270f;
    /// <summary>The pooled health left.</summary>
    public float Health = 270f;
    /// <summary>Damage taken since the last unit fell.</summary>
    public float lastDamageFromDied;
    public Actor? Leader;
    Transform? _currentTarget;
    /// <summary>Step away from nearby hostile squads (length at most 1), worked out every frame.</summary>
    public Vector3 offset;
    public Tile? currentTargetTile;
    public Team? currentTargetTeam;
    /// <summary>Hostile squads found close to this one in the last frame.</summary>
    public readonly List<Team> nearEnemies = [];

    bool noTroopTold;
    Actor? searcher;
    bool healerTestOnLeader, untakenOnly;
    Func<Actor, Actor?, bool>? targetFilter, enemyFilter;

    /// <summary>The point the squad is ordered to; setting it sends a living leader to wait for the squad.</summary>
    public Transform? currentTarget
    {
        get => _currentTarget != null && !_currentTarget.Object.IsDestroyed ? _currentTarget : null;
        set
        {
            _currentTarget = value;
            OnCurrentTargetChanged(value);
        }
    }

    public bool IsInjured => Health < MaxHealth;

    protected override void OnCreated()
    {
        UniqueId = _uniqueId++;
        Teams.Add(this);
        formation.Team = this;
    }

    protected override void OnDestroyed() => Teams.Remove(this);

    // ---- placement ----

    /// <summary>
    /// Places a full squad of <paramref name="count"/> units of the template around the position.
    /// The grid's shape comes from the squad size the template had before (its columns are the
    /// rounded-up square root of it). The members take the troop record given, else the squad's own.
    /// </summary>
    public void Init(string template, Vector3 position, int groupId, int count, TroopInfo? troop = null)
    {
        TroopPrefab = template;
        if (troop != null) Troop = troop;
        Transform.Position = position;
        int size = Math.Max(1, TeamSize);
        formation.Width = (int)MathF.Ceiling(MathF.Sqrt(size));
        formation.Height = size / formation.Width;
        TeamSize = count;
        GroupId = groupId;
        for (int b = 0; b < count; b++) PlaceUnit(position + formation.GetOffset(b), b);
        Leader = Actors.Count > 0 ? Actors[Math.Min(TeamSize / 2, Actors.Count - 1)] : null;
        MaxHealth = Health = Leader != null ? Leader.Health * count : 0f;
    }

    /// <summary>Makes one member in a slot, set up with the squad's troop record and side; none when the template gives no unit.</summary>
    public Actor? PlaceUnit(Vector3 position, int slot)
    {
        var obj = MakeMember(position);
        if (obj == null) return null;
        var actor = obj.GetComponent<Actor>();
        if (actor == null)
        {
            Log.Error(Source, $"the squad template '{TroopPrefab}' has no unit on it; slot {slot} stays empty");
            SceneObject.Destroy(obj);
            return null;
        }
        actor.Team = this;
        actor.OrderId = slot;
        actor.Init(TroopRecord(), GroupId);
        Actors.Add(actor);
        ActorDict[slot] = actor;
        return actor;
    }

    SceneObject? MakeMember(Vector3 position)
    {
        string path = TroopPrefab ?? "";
        if (GameWorld.BodyBuilders.TryGetValue(path, out var build)) return build(position, Quaternion.Identity, GroupId);
        var obj = Templates.Instantiate(path, position, Quaternion.Identity);
        if (obj == null) Log.Error(Source, $"squad {UniqueId}: no unit template '{path}'");
        return obj;
    }

    /// <summary>The record members are set up with: the squad's, else the basic troop's (said once), else a plain soldier's.</summary>
    TroopInfo TroopRecord()
    {
        if (Troop != null) return Troop;
        var basic = GameDataManager.GetTroopInfo(100);
        if (!noTroopTold)
        {
            noTroopTold = true;
            Log.Warning(Source, basic != null
                ? $"squad {UniqueId} was given no troop record; its units take troop 100"
                : $"squad {UniqueId} was given no troop record and the troop table has no troop 100; its units take a plain soldier's numbers");
        }
        return basic ?? new TroopInfo { Id = 0, HP = 100, Attack = 10, AttackCD = 1, Speed = 1.6f, AttackRadius = 2, SkillIds = [] };
    }

    // ---- hits and heals ----

    /// <summary>
    /// A member was hit: the attacker's attack (the amount when there is no attacker) comes off the
    /// pool, and each whole share of one unit's health fells a unit. A hit leader has another member
    /// fall in its place; the shares after the first that fells the hurt member fell the next living
    /// members. A hit on a member that is already dead does nothing.
    /// </summary>
    public void OnHit(Actor hurt, Actor? attacker, Vector3 force, float amount = 0f)
    {
        if (hurt.ActorState == ActorState.Died) return;
        HitIds.Remove(hurt.OrderId);
        HitIds.Add(hurt.OrderId);
        float damage = attacker != null ? attacker.Attack : amount;
        Health -= damage;
        lastDamageFromDied += damage;
        bool hurtFell = false;
        while (TeamSize > 0)
        {
            float share = MaxHealth / TeamSize;
            if (share <= 0 || lastDamageFromDied < share) break;
            lastDamageFromDied -= share;
            Actor? victim;
            if (!hurtFell && (hurt != Leader || Actors.Count < 2))
            {
                victim = hurt;
                hurtFell = true;
            }
            else
            {
                victim = NextLivingMember(hurt.OrderId);
                if (victim == null)
                {
                    Log.Info(Source, "not found! leader:" + (Leader != null && Leader.IsAliving ? "True" : "False"));
                    continue;
                }
            }
            victim.OnDied(attacker, null, force);
        }
    }

    /// <summary>The first living member other than the leader in the slots above the given one, else below it.</summary>
    Actor? NextLivingMember(int slot)
    {
        for (int k = slot + 1; k < TeamSize; k++)
            if (ActorDict.TryGetValue(k, out var a) && Fit(a)) return a;
        for (int k = slot - 1; k >= 0; k--)
            if (ActorDict.TryGetValue(k, out var a) && Fit(a)) return a;
        return null;

        bool Fit(Actor a) => a != Leader && Component.IsAlive(a) && a.ActorState != ActorState.Died;
    }

    /// <summary>
    /// A healer's touch: the pool gains the healer's attack for each unit of the healer's own squad
    /// (one without a squad counts alone), empty slots are refilled, lowest first, for every whole
    /// share the pool holds beyond the living count, and every member is touched.
    /// </summary>
    public void OnHeal(Actor healer)
    {
        int healers = healer.Team?.Actors.Count ?? 1;
        Health = MathF.Min(MaxHealth, Health + healer.Attack * healers);
        float share = TeamSize > 0 ? MaxHealth / TeamSize : 0f;
        int n = share > 0 ? (int)MathF.Floor(Health / share) - Actors.Count : 0;
        if (n > 0)
        {
            var origin = Origin();
            for (int k = 0; k < TeamSize && n > 0; k++)
            {
                if (ActorDict.ContainsKey(k)) continue;
                PlaceUnit(origin + offset + formation.GetOffset(k), k);
                n--;
            }
        }
        for (int i = 0; i < Actors.Count; i++) Actors[i].OnHeal(healer);
    }

    /// <summary>The healer's current target's squad is healed by the healer (a target without a squad is skipped).</summary>
    public void DoHeal(Actor healer)
    {
        if (healer.currentTarget?.Team is { } squad) squad.OnHeal(healer);
    }

    public void DoShoot() { }

    public void OnUpdateTarget() { }

    // ---- searches and positions ----

    /// <summary>
    /// A target for a member within its sight: of the other side (of its own for a healer, and then
    /// only in an injured squad), not of this squad; the nearest that no member has taken yet, so
    /// the members spread over the enemy, and the nearest taken one only when all are taken.
    /// </summary>
    public Actor? FindClosestTarget(Actor actor) => SearchTargets(actor, actor.SightRadius, onLeader: false);

    /// <summary>The same search within the member's target radius, with the healer's rules taken from the leader.</summary>
    public Actor? FindTargetAround(Actor actor) => SearchTargets(actor, actor.TargetRadius, onLeader: true);

    Actor? SearchTargets(Actor actor, float radius, bool onLeader)
    {
        var judge = onLeader && Leader != null ? Leader : actor;
        int excluded = judge.IsHealer ? (judge.IsPlayer ? ActorUtils.GroupEnemyId : ActorUtils.GroupPlayerId) : GroupId;
        searcher = actor;
        healerTestOnLeader = onLeader;
        // Untaken targets first: a taken one that the overlap happens to report first must not win
        // over a free one farther off.
        untakenOnly = true;
        var found = ActorUtils.FindClosestetTarget(actor.FeetPosition, radius, Layers.CharacterLayerMask, null, excluded, targetFilter ??= IsFreeTarget);
        if (found == null)
        {
            untakenOnly = false;
            found = ActorUtils.FindClosestetTarget(actor.FeetPosition, radius, Layers.CharacterLayerMask, null, excluded, targetFilter);
        }
        searcher = null;
        return found;
    }

    bool IsFreeTarget(Actor candidate, Actor? best)
    {
        if (candidate.Team == this) return false;
        if (untakenOnly && TargetDict.TryGetValue(candidate.UniqueId, out var taker) && taker != searcher) return false;
        var judge = healerTestOnLeader && Leader != null ? Leader : searcher;
        if (judge != null && judge.IsHealer) return candidate.Team is { IsInjured: true };
        return true;
    }

    /// <summary>The nearest unit of another side than the squad's within the radius of the member's feet, not of this squad.</summary>
    public Actor? FindClosestEnemy(Actor actor, float radius) =>
        ActorUtils.FindClosestetTarget(actor.FeetPosition, radius, Layers.CharacterLayerMask, null, GroupId, enemyFilter ??= NotOurs);

    bool NotOurs(Actor candidate, Actor? best) => candidate.Team != this;

    /// <summary>Where the member should go for the enemy squad: the place of its own slot in the enemy's formation around the enemy's leader.</summary>
    public Vector3 FindTargetPosition(Team enemy, Actor actor)
    {
        var at = enemy.Leader != null && Component.IsAlive(enemy.Leader) ? enemy.Leader.FeetPosition : enemy.Transform.Position;
        return at + enemy.offset + enemy.formation.GetOffset(actor.OrderId);
    }

    /// <summary>The member's place in the formation, moved onto the walking surface when it is within 3 m of it.</summary>
    public Vector3 GetTeamTargetPosition(Actor actor)
    {
        var p = GetSlotPosition(actor);
        if (NavMesh.Current is { } nav && nav.FindNearest(p, 3f, out var near)) return near;
        return p;
    }

    /// <summary>The squad's origin: where the leader's slot puts it, or the squad's node without a living leader.</summary>
    Vector3 Origin() =>
        Leader != null && Component.IsAlive(Leader) ? Leader.FeetPosition - formation.GetOffset(Leader.OrderId) : Transform.Position;

    Vector3 GetSlotPosition(Actor actor)
    {
        bool hasLeader = Leader != null && Component.IsAlive(Leader);
        var target = currentTarget;
        if (actor == Leader && target == null && hasLeader) return Leader!.FeetPosition;
        Vector3 origin = target != null
            ? target.Position - (hasLeader ? formation.GetOffset(Leader!.OrderId) : Vector3.Zero)
            : Origin();
        return origin + offset + formation.GetOffset(actor.OrderId);
    }

    // ---- orders ----

    /// <summary>Every member but the leader takes up its place behind the leader.</summary>
    public void FollowLeader()
    {
        for (int i = 0; i < Actors.Count; i++)
            if (Actors[i] != Leader && Component.IsAlive(Actors[i])) Actors[i].FollowLeader();
    }

    /// <summary>Every member but the leader goes for the target's squad (a target without a squad gives no order).</summary>
    public void FollowAttack(Actor target)
    {
        if (target.Team is not { } enemy) return;
        for (int i = 0; i < Actors.Count; i++)
            if (Actors[i] != Leader && Component.IsAlive(Actors[i])) Actors[i].FollowAttack(enemy);
    }

    /// <summary>Reads the object's rotation; the squad keeps its own.</summary>
    public void updateRotation(SceneObject obj) => _ = obj.Transform.LocalRotation;

    void OnCurrentTargetChanged(Transform? node)
    {
        if (node != null && Leader != null && Component.IsAlive(Leader) && Leader.IsAliving) Leader.ToState(AIState.Execute);
    }

    // ---- changes ----

    /// <summary>A member died: it leaves its slot, every squad forgets it as a target, and members are pulled along rows or columns into the gap.</summary>
    public void OnDied(Actor dead)
    {
        Actors.Remove(dead);
        if (ActorDict.TryGetValue(dead.OrderId, out var inSlot) && inSlot == dead) ActorDict.Remove(dead.OrderId);
        for (int i = Teams.Count - 1; i >= 0; i--)
            if (i < Teams.Count) Teams[i].ForgetTarget(dead);
        var facing = dead.Orientation;
        float dR = Vector3.Dot(Transform.Right, facing), dF = Vector3.Dot(Transform.Forward, facing);
        var (deadColumn, deadRow) = formation.GetSlotCell(dead.OrderId);
        int minC = MinColumn, maxC = MaxColumn, minR = MinRow, maxR = MaxRow;
        if (MathF.Abs(dR) > MathF.Abs(dF))
        {
            // The dead unit faced across the formation: members slide in along its row from the side it faced away from.
            int step = dR >= 0 ? -1 : 1;
            for (int c = deadColumn; step < 0 ? c >= minC : c <= maxC; c += step)
                for (int r = minR; r <= maxR; r++)
                {
                    int slot = SlotAt(c, r);
                    if (slot < 0 || GetActorAt(c, r) != null) continue;
                    if (FindActorInColumns(c + step, step) is { } found) SetOrder(found, slot);
                }
        }
        else
        {
            int step = dF >= 0 ? -1 : 1;
            for (int r = deadRow; step < 0 ? r >= minR : r <= maxR; r += step)
                for (int c = minC; c <= maxC; c++)
                {
                    int slot = SlotAt(c, r);
                    if (slot < 0 || GetActorAt(c, r) != null) continue;
                    if (FindActorInRows(r + step, step) is { } found) SetOrder(found, slot);
                }
        }
    }

    /// <summary>Forgets a target for every member that has it (a member that is destroyed leaves this way too).</summary>
    public void OnDestoryListener(Actor actor) => ForgetTarget(actor);

    /// <summary>Replaces every member by one made from the leader's upgrade template, in the same places and slots.</summary>
    public void Upgrade()
    {
        if (Leader == null || string.IsNullOrEmpty(Leader.UpgradePrefab)) return;
        TroopPrefab = Leader.UpgradePrefab;
        int leaderSlot = Leader.OrderId;
        var records = new List<(Vector3 At, int Slot)>(Actors.Count);
        foreach (var a in Actors)
        {
            records.Add((a.FeetPosition, a.OrderId));
            if (Component.IsAlive(a)) SceneObject.Destroy(a.Object);
        }
        Actors.Clear();
        ActorDict.Clear();
        Leader = null;
        foreach (var (at, slot) in records)
        {
            var made = PlaceUnit(at, slot);
            if (made != null && slot == leaderSlot) Leader = made;
        }
    }

    // ---- slot geometry ----

    int MinColumn => -(Math.Max(1, formation.Width) / 2);
    int MaxColumn => Math.Max(1, formation.Width) - 1 + MinColumn;
    int MinRow => -(formation.Height / 2);
    int MaxRow => formation.GetSlotCell(Math.Max(0, TeamSize - 1)).Row;

    /// <summary>The cell of a slot.</summary>
    public (int Column, int Row) GetSlotCell(int index) => formation.GetSlotCell(index);

    /// <summary>The slot of a cell, or −1 outside the formation.</summary>
    public int GetSlotIndex(int column, int row) => formation.GetSlotIndex(column, row);

    int SlotAt(int c, int r)
    {
        int slot = formation.GetSlotIndex(c, r);
        return slot >= 0 && slot < TeamSize ? slot : -1;
    }

    /// <summary>The member in a cell, or none.</summary>
    public Actor? GetActorAt(int column, int row)
    {
        int slot = SlotAt(column, row);
        return slot >= 0 && ActorDict.TryGetValue(slot, out var a) ? a : null;
    }

    /// <summary>The first member found row by row from the start row in the step's direction, each row left to right.</summary>
    public Actor? FindActorInRows(int startRow, int step)
    {
        for (int r = startRow; step < 0 ? r >= MinRow : r <= MaxRow; r += step)
            for (int c = MinColumn; c <= MaxColumn; c++)
                if (GetActorAt(c, r) is { } a) return a;
        return null;
    }

    /// <summary>The first member found column by column from the start column in the step's direction, each column front to back.</summary>
    public Actor? FindActorInColumns(int startColumn, int step)
    {
        for (int c = startColumn; step < 0 ? c >= MinColumn : c <= MaxColumn; c += step)
            for (int r = MinRow; r <= MaxRow; r++)
                if (GetActorAt(c, r) is { } a) return a;
        return null;
    }

    /// <summary>Moves a member to another slot.</summary>
    public void SetOrder(Actor actor, int index)
    {
        if (ActorDict.TryGetValue(actor.OrderId, out var old) && old == actor) ActorDict.Remove(actor.OrderId);
        actor.OrderId = index;
        ActorDict[index] = actor;
    }

    /// <summary>Moves the member of one slot to another; false when the first slot is empty.</summary>
    public bool MoveOrder(int from, int to)
    {
        if (!ActorDict.TryGetValue(from, out var a)) return false;
        Log.Info(Source, string.Create(CultureInfo.InvariantCulture, $"move:{from}:{to}"));
        a.OrderId = to;
        ActorDict[to] = a;
        ActorDict.Remove(from);
        return true;
    }

    /// <summary>True when a faces b's way and stands ahead of b along it.</summary>
    public static bool IsFacingSame(Actor a, Actor b)
    {
        var fa = a.Orientation;
        var toA = Engine.Scene.MathX.SafeNormalize(a.FeetPosition - b.FeetPosition);
        return Vector3.Dot(fa, toA) >= 0.9f && Vector3.Dot(fa, b.Orientation) >= 0.9f;
    }

    /// <summary>When the slot holds a living member b facing a's way, b takes a's slot and is returned.</summary>
    public Actor? TakeSlot(Actor a, int index)
    {
        if (!ActorDict.TryGetValue(index, out var b) || !b.IsAliving || !IsFacingSame(a, b)) return null;
        MoveOrder(b.OrderId, a.OrderId);
        return b;
    }

    /// <summary>Drops a target: no member keeps it.</summary>
    public void ForgetTarget(Actor target)
    {
        if (!TargetDict.Remove(target.UniqueId)) return;
        for (int i = 0; i < Actors.Count; i++)
        {
            var m = Actors[i];
            if (Component.IsAlive(m) && m.currentTarget == target) m.currentTarget = null;
        }
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        var target = currentTarget;
        bool leaderUp = Leader != null && Component.IsAlive(Leader) && Leader.IsAliving;
        if (leaderUp && target != null) Transform.Position = Leader!.FeetPosition - formation.GetOffset(Leader.OrderId);
        if (target != null && Vector3.Distance(target.Position, Transform.Position + offset) < 1f) currentTarget = null;
        UpdateActors();
        Spread();
    }

    /// <summary>The leader thinks first, then every member in placement order; members destroyed without dying are let go.</summary>
    void UpdateActors()
    {
        if (Leader != null && Component.IsAlive(Leader) && Leader.IsAliving)
        {
            Leader.DoUpdateLeader();
            Leader.FollowPath();
        }
        for (int i = 0; i < Actors.Count; i++)
        {
            var m = Actors[i];
            if (!Component.IsAlive(m))
            {
                Actors.RemoveAt(i--);
                if (ActorDict.TryGetValue(m.OrderId, out var inSlot) && inSlot == m) ActorDict.Remove(m.OrderId);
                for (int t = 0; t < Teams.Count; t++) Teams[t].ForgetTarget(m);
                continue;
            }
            if (!m.IsLeader) m.DoUpdateFollower();
            m.DoUpdate();
        }
    }

    /// <summary>Steps away from hostile squads standing within the formation's size (plus the leader's battle distance).</summary>
    void Spread()
    {
        offset = Vector3.Zero;
        nearEnemies.Clear();
        float dist = Leader?.TeamBattleDist ?? 1f;
        var here = Transform.Position;
        for (int i = 0; i < Teams.Count; i++)
        {
            var other = Teams[i];
            if (other == this || other.GroupId == GroupId || other.IsDestroyed) continue;
            var v = Transform.InverseTransformVector(other.Transform.Position - here);
            if (MathF.Abs(v.X) >= formation.WidthSize + dist || MathF.Abs(v.Z) >= formation.HeightSize + dist) continue;
            nearEnemies.Add(other);
            if (MathF.Abs(v.X) > MathF.Abs(v.Z)) offset += v.X > 0 ? -Transform.Right : Transform.Right;
            else offset += v.Z > 0 ? -Transform.Forward : Transform.Forward;
        }
        if (nearEnemies.Count > 0) offset /= nearEnemies.Count;
    }

    internal static void ResetStatics()
    {
        _uniqueId = 1;
        Teams.Clear();
    }
}
