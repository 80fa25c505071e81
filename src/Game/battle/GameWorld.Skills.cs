using System.Numerics;
using Engine.Logging;
using Engine.Navigation;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.Quorin;
using Game.Utils;

namespace Game;

/// <summary>
/// The battle world's skills: the player's special strikes, the timers of the units' passive
/// skills, casting a skill (its effect object, its targets, its buffs), the buff tasks that withdraw
/// buffs again, revivals, and the bookkeeping of the effects spawned for units.
/// </summary>
public partial class GameWorld
{
    // Work lists of the skills, reused by every cast so that a battle allocates nothing per frame.
    readonly List<Actor> passiveUnits = [];
    readonly Stack<List<Actor>> freeTargetLists = new();
    readonly List<DeadActor> reliveCandidates = [];
    readonly Dictionary<string, SceneObject?> effectTemplates = new(StringComparer.Ordinal);
    readonly HashSet<int> toldUncountedSkills = [];
    SceneObject? effectTemplateHolder;

    /// <summary>How far a cast reaches: the skill's radius, or the caster's tracking radius for a skill without one (metres).</summary>
    /// <remarks>
    /// The table row is shared by every unit of every battle, so the caster's radius is used for this
    /// cast only and never written into the row.
    /// </remarks>
    internal static float CastRadius(SuperFireData skill, Actor? caster) =>
        skill.Radius > 0 ? skill.Radius : caster != null ? caster.TrackRadius : 0f;

    // ---- side-wide buffs ----

    /// <summary>The side-wide additive buff of a group (the enemy's table for the enemy group, the player's for every other).</summary>
    public float GetBuffAdd(BuffType type, int group) => UserData.GetBuffAdd(type, group == ActorUtils.GroupEnemyId ? BuffRadiusType.Enemy : BuffRadiusType.Friend);

    /// <summary>The side-wide fractional buff of a group.</summary>
    public float GetBuffPercent(BuffType type, int group) => UserData.GetBuffPercent(type, group == ActorUtils.GroupEnemyId ? BuffRadiusType.Enemy : BuffRadiusType.Friend);

    // ---- the player's special strike ----

    /// <summary>
    /// Plays the selected special strike at a ground point (world space): its effect is placed
    /// there, sized, armed for the player's side and paid for in energy. A strike that cannot be
    /// played (too little energy, no effect template) costs nothing and is not counted as a use.
    /// </summary>
    public void PlaySuperFire(Vector3 point)
    {
        var strike = CurrentSuperFire;
        if (strike == null)
        {
            Log.Warning(Source, "a special strike was played with none selected");
            return;
        }
        if (UserData.Energy < strike.CostCount) return;
        var fx = !string.IsNullOrEmpty(strike.Effect) && Templates.IsRegistered(strike.Effect)
            ? Templates.Instantiate(strike.Effect, point, Quaternion.Identity) : null;
        if (fx == null)
        {
            // Nothing was played, so nothing is paid and no use is booked for the quests.
            Log.Warning(Source, $"special strike {strike.Id} has no effect template at '{strike.Effect}'; nothing played");
            return;
        }
        if (fx.GetComponent<Explosion>() is { } explosion)
        {
            explosion.radius = strike.Radius;
            explosion.damage = strike.Attack;
        }
        // No unit casts a strike from the HUD: its area checks act for the player's side.
        foreach (var checker in fx.GetComponentsInChildren<SkillTargetChecker>(true))
        {
            checker.Reset();
            checker.SkillData = strike;
            checker.StrikeGroup = ActorUtils.GroupPlayerId;
        }
        GameMenu.PayEnergy(-strike.CostCount, "use");
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Energy);
        BattlePassQuestsManager.Instance.Check(CompleteType.UseSkillTimes, 0, 0, 1, 0, 0, false);
    }

    // ---- passive skills ----

    /// <summary>Ticks the passive skills of the living units, the player's side first.</summary>
    void UpdatePassiveSkills(float step)
    {
        // A cast may kill or place units; the walk goes over a copy of the armies.
        passiveUnits.Clear();
        foreach (var unit in currentFriends.Values) passiveUnits.Add(unit);
        foreach (var unit in currentEnemies.Values) passiveUnits.Add(unit);
        for (int i = 0; i < passiveUnits.Count; i++)
        {
            var unit = passiveUnits[i];
            if (!Component.IsAlive(unit) || !unit.IsAliving || unit.Info?.SkillIds is not { Count: > 0 } ids) continue;
            for (int k = 0; k < ids.Count; k++)
                if (GameDataManager.GetSkillData(ids[k]) is { IsPassive: true } skill) TickPassiveSkill(unit, skill, step);
        }
        passiveUnits.Clear();
    }

    /// <summary>
    /// One tick of a unit's passive skill (step in seconds): bursts of casts <c>RepeatInterval</c>
    /// apart, then a cast and a new burst every <c>Cooldown</c> seconds (once only for a negative
    /// cooldown, never again for zero). A cast that finds no target changes nothing and is tried again.
    /// </summary>
    internal void TickPassiveSkill(Actor unit, SuperFireData skill, float step)
    {
        if (unit.IsInducing) return;
        if (!unit.SkillRuntimeDatas.TryGetValue(skill.Id, out var run))
            unit.SkillRuntimeDatas[skill.Id] = run = new SuperFireRuntimeData { RemainRepeatTimes = skill.RepeatTimes };
        if (run.RemainRepeatTimes >= 1)
        {
            if (run.RemainRepeatInterval > 0)
            {
                run.RemainRepeatInterval -= step;
                return;
            }
            if (!CastSkillAtFeet(unit, skill)) return;
            run.RemainRepeatInterval = skill.RepeatInterval;
            run.RemainRepeatTimes--;
            return;
        }
        if (skill.Cooldown > 0)
        {
            if (run.Cooldown > 0)
            {
                run.Cooldown -= step;
                return;
            }
            if (!CastSkillAtFeet(unit, skill)) return;
            run.Cooldown = skill.Cooldown;
            run.RemainRepeatTimes = skill.RepeatTimes - 1;
        }
        else if (skill.Cooldown < 0)
        {
            if (run.Cooldown < 0 || !CastSkillAtFeet(unit, skill)) return;
            run.Cooldown = -1;
            run.RemainRepeatTimes = skill.RepeatTimes - 1;
        }
    }

    bool CastSkillAtFeet(Actor unit, SuperFireData skill)
    {
        var feet = unit.FeetPosition;
        return CastSkill(unit, feet, feet, skill);
    }

    // ---- casting ----

    /// <summary>
    /// Casts a unit's skill from an origin towards a target point (world space): a revival first
    /// needs a corpse to raise; the effect object is placed, sized and armed; buffs go to the
    /// targets the skill picks. False when the cast found nothing to act on (nothing happened then).
    /// </summary>
    internal bool CastSkill(Actor caster, Vector3 origin, Vector3 targetPosition, SuperFireData skill)
    {
        float radius = CastRadius(skill, caster);
        if (skill.Type == SuperFireType.Relive && ReliveDeadActors(caster, skill, targetPosition, radius) == 0) return false;
        AttackBase? attack = null;
        var template = EffectTemplate(skill.Effect);
        if (template != null)
        {
            var facing = caster.Orientation;
            if (skill.EffectGroup != SuperFireGroup.Self)
            {
                var host = FindEffectTarget(caster, origin, skill, radius);
                if (host == null) return false;
                targetPosition = host.FeetPosition;
            }
            var fx = caster.instantiate(template, targetPosition + skill.Offset, FlatLook(facing), skill.Duration);
            if (fx != null) attack = ArmEffect(fx, caster, origin, targetPosition, skill, radius);
        }
        if (skill.IsSuperAttack)
        {
            foreach (var checker in caster.DamageCheckers)
            {
                checker.AttackPower = skill.AttackPower;
                checker.Area = skill.Area;
                checker.SkillData = skill.TargetRadius == SuperFireRadius.Input ? skill : null;
            }
        }
        switch (skill.TargetRadius)
        {
            case SuperFireRadius.Input:
                // The caster carries the skill's buffs while its hits hand them on; they are entered
                // here so that the task's end withdraws only what the caster really had.
                EnterSkillBuffs(caster, caster, skill);
                AddBuffTaskToOwner(caster, skill, attack);
                break;
            case SuperFireRadius.Dead:
                break;
            default:
            {
                var targets = RentTargetList();
                FindSkillTargets(caster, targetPosition, skill, targets, radius);
                ApplyBuffsToTargets(caster, skill, targets, attack);
                ReturnTargetList(targets);
                break;
            }
        }
        if (skill.TargetRadius != SuperFireRadius.Dead && !skill.IsSuperAttack && skill.RandomTargetEffect > 0 && !string.IsNullOrEmpty(skill.TargetEffect))
            DoRandomTargetEffects(caster, skill, targetPosition);
        if (skill.IsSuperAttack && caster.handler != null)
        {
            caster.handler.SkillData = skill;
            caster.handler.SkillExecCount = 0;
        }
        return true;
    }

    /// <summary>Aims, sizes and arms a cast's effect object; returns the attack it carries, if any.</summary>
    AttackBase? ArmEffect(SceneObject fx, Actor caster, Vector3 origin, Vector3 targetPosition, SuperFireData skill, float radius)
    {
        if (skill.IsAimToTarget)
        {
            var from = origin + skill.Offset;
            fx.Transform.SetPositionAndRotation(from, MathX.LookRotation(targetPosition - from));
        }
        if (skill.IsScaleByArea) fx.Transform.LocalScale = new Vector3(skill.Area);
        if (fx.GetComponent<Explosion>() is { } explosion)
        {
            explosion.radius = skill.Area * radius;
            explosion.damage = skill.AttackPower * caster.Attack + skill.Attack;
        }
        if (fx.GetComponent<Projectile>() is { } projectile)
        {
            fx.Layer = Layers.BulletLayer;
            projectile.Owner = caster;
            projectile.AttackPower = skill.AttackPower;
            projectile.SkillData = skill;
            projectile.AttackAdd = skill.Attack;
            projectile.Enabled = true;
            var aim = targetPosition;
            if (origin == targetPosition && caster.handler?.Forward is { } forward) aim = targetPosition + forward.Forward;
            projectile.Launch(aim, 0, 0, false, false);
        }
        AttackBase? attack = null;
        if (fx.GetComponent<AttackBase>() is { } a)
        {
            a.Handler = caster.handler;
            a.SkillData = skill;
            a.AttackBegin();
            attack = a;
        }
        GameHelper.SkillDataToDamageCheckers(fx, caster, skill);
        return attack;
    }

    static Quaternion FlatLook(Vector3 facing) => MathX.LookRotation(new Vector3(facing.X, 0, facing.Z));

    List<Actor> RentTargetList() => freeTargetLists.Count > 0 ? freeTargetLists.Pop() : [];

    void ReturnTargetList(List<Actor> list)
    {
        list.Clear();
        freeTargetLists.Push(list);
    }

    // ---- targets ----

    /// <summary>The army a caster fights with (the side it is induced to, while induced).</summary>
    Dictionary<int, Actor> FriendSide(Actor caster) => caster.InduceGroupId == ActorUtils.GroupFriendId ? currentFriends : currentEnemies;

    Dictionary<int, Actor> EnemySide(Actor caster) => caster.InduceGroupId == ActorUtils.GroupFriendId ? currentEnemies : currentFriends;

    /// <summary>The unit that hosts a skill's effect, drawn from the units its effect mode picks.</summary>
    Actor? FindEffectTarget(Actor caster, Vector3 point, SuperFireData skill, float radius)
    {
        var side = skill.EffectGroup switch
        {
            SuperFireGroup.Friend => FriendSide(caster),
            SuperFireGroup.Enemy => EnemySide(caster),
            _ => null,
        };
        return side == null ? null : PickRandomTarget(point, skill, side, radius);
    }

    Actor? PickRandomTarget(Vector3 point, SuperFireData skill, Dictionary<int, Actor> units, float radius)
    {
        cacheTargets.Clear();
        SelectTargetsByMode(point, skill, units, cacheTargets, skill.EffectRadius, radius);
        return cacheTargets.Count == 0 ? null : cacheTargets[GameRandom.Range(0, cacheTargets.Count)];
    }

    /// <summary>The units a skill's buffs go to, into <paramref name="list"/> (cleared first); returns their number.</summary>
    internal int FindSkillTargets(Actor caster, Vector3 point, SuperFireData skill, List<Actor> list, float radius)
    {
        list.Clear();
        switch (skill.TargetGroup)
        {
            case SuperFireGroup.Self:
                list.Add(caster);
                break;
            case SuperFireGroup.Friend:
                SelectTargetsByMode(point, skill, FriendSide(caster), list, skill.TargetRadius, radius);
                break;
            case SuperFireGroup.Enemy:
                SelectTargetsByMode(point, skill, EnemySide(caster), list, skill.TargetRadius, radius);
                break;
        }
        return list.Count;
    }

    /// <summary>
    /// Picks living units of one side by a target mode, distances measured from the point to their
    /// feet, and appends them to <paramref name="list"/>; returns the list's count. <paramref name="radius"/>
    /// is the cast's reach in metres (scaled by the skill's area where the skill asks for it).
    /// In the random mode, fewer candidates than the skill's target count means some units come twice.
    /// </summary>
    internal int SelectTargetsByMode(Vector3 point, SuperFireData skill, Dictionary<int, Actor> units, List<Actor> list, SuperFireRadius mode, float radius)
    {
        float reach = skill.IsScaleByArea ? radius * skill.Area : radius;
        switch (mode)
        {
            case SuperFireRadius.All:
                foreach (var a in units.Values)
                    if (Living(a)) list.Add(a);
                break;
            case SuperFireRadius.Radius:
                foreach (var a in units.Values)
                    if (Living(a) && Vector3.Distance(point, a.FeetPosition) <= reach) list.Add(a);
                break;
            case SuperFireRadius.Closest:
            {
                Actor? best = null;
                float bestDistance = 9999f;
                foreach (var a in units.Values)
                {
                    if (!Living(a)) continue;
                    float d = Vector3.Distance(point, a.FeetPosition);
                    if (d < bestDistance) { bestDistance = d; best = a; }
                }
                if (best != null) list.Add(best);
                break;
            }
            case SuperFireRadius.Farthest:
            {
                // Units right at the point do not count as far, and the reach is the skill's own, unscaled.
                Actor? best = null;
                float bestDistance = 1f;
                foreach (var a in units.Values)
                {
                    if (!Living(a)) continue;
                    float d = Vector3.Distance(point, a.FeetPosition);
                    if (d > bestDistance && d <= radius) { bestDistance = d; best = a; }
                }
                if (best != null) list.Add(best);
                break;
            }
            case SuperFireRadius.Random:
            {
                cacheActors.Clear();
                foreach (var a in units.Values)
                    if (Living(a) && Vector3.Distance(point, a.FeetPosition) <= reach) cacheActors.Add(a);
                if (cacheActors.Count == 0) break;
                if (skill.TargetCount <= 0)
                {
                    list.Add(cacheActors[GameRandom.Range(0, cacheActors.Count)]);
                    break;
                }
                int start = list.Count;
                for (int pass = 0; pass < skill.TargetCount && list.Count - start < skill.TargetCount; pass++)
                {
                    var picks = MathUtils.GetRandomIndexs(cacheActors.Count, skill.TargetCount - (list.Count - start));
                    for (int i = 0; i < picks.Count && list.Count - start < skill.TargetCount; i++) list.Add(cacheActors[picks[i]]);
                }
                break;
            }
        }
        return list.Count;
    }

    static bool Living(Actor? a) => Component.IsAlive(a) && a!.IsAliving;

    // ---- buffs on targets ----

    /// <summary>A skill's effects and buffs on one target, then the target's buff task; the caster is none for a strike from the HUD.</summary>
    public void ApplyBuffsToTarget(Actor? caster, SuperFireData strike, Actor target, AttackBase? attack)
    {
        if (!Component.IsAlive(target)) return;
        ApplySkillEffects(caster, target, strike);
        AddBuffTaskToOwner(target, strike, attack);
    }

    /// <summary>The same for every target of a list, in list order.</summary>
    public void ApplyBuffsToTargets(Actor? caster, SuperFireData strike, List<Actor> targets, AttackBase? attack)
    {
        for (int i = 0; i < targets.Count; i++) ApplyBuffsToTarget(caster, strike, targets[i], attack);
    }

    /// <summary>The skill's target and hit effects on the target, then its buffs, booked for the target and entered.</summary>
    void ApplySkillEffects(Actor? caster, Actor target, SuperFireData skill)
    {
        if (EffectTemplate(skill.TargetEffect) is { } targetEffect)
        {
            var fx = target.instantiate(targetEffect, target.FeetPosition, FlatLook(target.Orientation), skill.Duration);
            if (fx != null) GameHelper.SkillDataToDamageCheckers(fx, caster, skill);
        }
        if (EffectTemplate(skill.HitEffect) is { } hitEffect)
        {
            var fx = target.instantiate(hitEffect, target.FeetPosition, FlatLook(target.Orientation), skill.Duration);
            if (fx != null)
            {
                GameHelper.SkillDataToDamageCheckers(fx, caster, skill);
                if (skill.HitEffectToGround) fx.Transform.Position = GameHelper.AlignToGround(target.FeetPosition, 1f, 10f, Layers.GroundLayerMask);
            }
        }
        EnterSkillBuffs(caster, target, skill);
    }

    static void EnterSkillBuffs(Actor? caster, Actor target, SuperFireData skill)
    {
        if (skill.Buffs == null) return;
        foreach (var buff in skill.Buffs)
        {
            UserData.AddActorBuff(buff.Type, buff.Count, buff.Percent, target.UniqueId);
            target.EnterBuff(caster, buff, skill.Duration);
        }
    }

    /// <summary>The buff task of a skill on a unit (nothing for a skill without duration or count); a first-goal skill makes the unit the other side's goal.</summary>
    public void AddBuffTaskToOwner(Actor owner, SuperFireData skill, AttackBase? attack)
    {
        if (skill.Duration <= 0 && skill.ExecCount <= 0) return;
        AddBuffTask(owner, skill, skill.Buffs, skill.Duration, attack);
        if (!skill.IsFirstGoal || !Component.IsAlive(owner)) return;
        if (owner.IsFriend) CurrentEnemeyGoal = owner;
        else CurrentFriendGoal = owner;
    }

    /// <summary>Adds a running skill effect on a unit (duration in seconds).</summary>
    public void AddBuffTask(Actor owner, SuperFireData skill, List<BuffInfo>? buffs, float duration, AttackBase? attack)
    {
        buffTasks.Add(new BuffTask
        {
            Duration = duration,
            Buffs = buffs,
            Count = skill.ExecCount > 0 ? skill.ExecCount : -1,
            Owner = owner,
            Data = skill,
            Attack = attack,
        });
        if (skill.Duration <= 0 && !skill.IsSuperAttack && toldUncountedSkills.Add(skill.Id))
            Log.Warning(Source, $"skill {skill.Id} has an execution count but no duration; only a super attack counts executions, so its buffs end at once");
    }

    /// <summary>Ends the running skill effects of the last battle.</summary>
    public void ClearBuffTasks() => buffTasks.Clear();

    /// <summary>Counts down the running buff tasks, last first, and ends those whose time, count or owner is gone (step in seconds).</summary>
    void UpdateBuffTasks(float step)
    {
        for (int i = buffTasks.Count - 1; i >= 0; i--)
        {
            if (i >= buffTasks.Count) continue;
            var task = buffTasks[i];
            task.Duration -= step;
            var data = task.Data;
            var owner = Component.IsAlive(task.Owner) ? task.Owner : null;
            // A plain skill's executions are counted nowhere, so its task ends with its time even
            // when the skill has none; only a super attack's task may outlast its time by its count.
            bool timeUp = task.Duration <= 0 && data != null && (data.Duration > 0 || !data.IsSuperAttack);
            bool countUp = data is { IsSuperAttack: true } && owner?.handler != null
                && owner.handler.SkillData == data && owner.handler.SkillExecCount >= data.ExecCount;
            if (!timeUp && !countUp && owner != null && owner.IsAliving) continue;
            EndBuffTask(i, task, owner);
        }
    }

    void EndBuffTask(int index, BuffTask task, Actor? owner)
    {
        var data = task.Data;
        // The handler's strike and the checkers' numbers belong to the task that set them, and to
        // the last one running for that strike: a shorter task of another skill leaves them alone.
        bool holdsStrike = owner != null && data != null && (owner.handler == null || owner.handler.SkillData == data)
            && !OtherTaskHolds(owner, data, index);
        if (holdsStrike && owner!.handler != null)
        {
            owner.handler.SkillData = null;
            owner.handler.SkillExecCount = 0;
        }
        if (holdsStrike && data!.IsSuperAttack)
            foreach (var c in owner!.DamageCheckers) { c.SkillData = null; c.AttackPower = 1; c.Area = 1; }
        if (task.Buffs != null && task.Owner != null)
        {
            foreach (var buff in task.Buffs)
            {
                UserData.RemoveActorBuff(buff.Type, buff.Count, buff.Percent, task.Owner.UniqueId);
                if (owner != null) owner.ExitBuff(buff);
            }
        }
        buffTasks.RemoveAt(index);
        if (data is { IsFirstGoal: true } && owner != null)
        {
            if (owner.IsFriend) CurrentEnemeyGoal = null;
            else CurrentFriendGoal = null;
        }
        if (Component.IsAlive(task.Attack)) task.Attack!.AttackEnd();
    }

    bool OtherTaskHolds(Actor owner, SuperFireData data, int except)
    {
        for (int i = 0; i < buffTasks.Count; i++)
            if (i != except && buffTasks[i].Owner == owner && buffTasks[i].Data == data) return true;
        return false;
    }

    /// <summary>Scatters copies of a skill's target effect around a centre (world space) and arms them.</summary>
    public void DoRandomTargetEffects(Actor caster, SuperFireData skill, Vector3 centre)
    {
        var template = EffectTemplate(skill.TargetEffect);
        if (template == null) return;
        for (int i = 0; i < skill.RandomTargetEffect; i++)
        {
            var p = GameRandom.InsideUnitCircle * skill.RandomTargetRadius;
            var fx = caster.instantiate(template, new Vector3(centre.X + p.X, centre.Y, centre.Z + p.Y), Quaternion.Identity, skill.Duration);
            if (fx != null) GameHelper.SkillDataToDamageCheckers(fx, caster, skill);
        }
    }

    // ---- revivals ----

    /// <summary>
    /// Raises corpses of the skill's side around a centre (world space, within the cast's reach;
    /// everywhere for no reach): their records leave the dead list now and the units stand up a
    /// tenth of a second later. Returns the number raised.
    /// </summary>
    int ReliveDeadActors(Actor caster, SuperFireData skill, Vector3 centre, float radius)
    {
        bool friendSide = skill.TargetGroup switch
        {
            SuperFireGroup.Friend => caster.IsFriend,
            SuperFireGroup.Enemy => caster.IsEnemy,
            _ => true,
        };
        var dead = friendSide ? cacheDeadFriends : cacheDeadEnemies;
        int group = friendSide ? ActorUtils.GroupFriendId : ActorUtils.GroupEnemyId;
        if (dead.Count == 0) return 0;
        float reach = skill.IsScaleByArea ? radius * skill.Area : radius;
        reliveCandidates.Clear();
        foreach (var record in dead)
        {
            if (record.Corpse == null || !SceneObject.IsAlive(record.Corpse.Object)) continue;
            if (reach > 0 && Vector3.Distance(CorpsePosition(record), centre) > reach) continue;
            reliveCandidates.Add(record);
        }
        int n = Math.Min(skill.TargetCount, reliveCandidates.Count);
        if (n < 1) return 0;
        var picks = MathUtils.GetRandomIndexs(reliveCandidates.Count, n);
        List<(DeadActor Record, Vector3 At)>? kept = null;
        var nav = NavMesh.Current is { IsEmpty: false } m ? m : null;
        for (int i = 0; i < picks.Count; i++)
        {
            var record = reliveCandidates[picks[i]];
            var at = CorpsePosition(record);
            // A level without a walkable surface places units where they are asked to stand.
            if (nav != null && !nav.FindNearest(at, 1.5f, out at)) continue;
            dead.Remove(record);
            SceneObject.Destroy(record.Corpse!.Object);
            (kept ??= []).Add((record, at));
        }
        reliveCandidates.Clear();
        if (kept == null) return 0;
        // Hosted by the world, so that leaving the battle (which stops the world's routines) also
        // cancels revivals that have not stood up yet.
        TimerDelay.Schedule(this, 0.1f, () => PlaceRevivedActors(kept, group, skill));
        return kept.Count;
    }

    static Vector3 CorpsePosition(DeadActor record) =>
        record.Hips != null && SceneObject.IsAlive(record.Hips.Object) ? record.Hips.Position : record.Corpse!.Position;

    void PlaceRevivedActors(List<(DeadActor Record, Vector3 At)> kept, int group, SuperFireData skill)
    {
        if (!playStarted)
        {
            Log.Info(Source, "the battle was left before " + kept.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " revived units stood up; they stay dead");
            return;
        }
        var army = group == ActorUtils.GroupEnemyId ? currentEnemies : currentFriends;
        var effect = EffectTemplate(skill.TargetEffect);
        foreach (var (record, at) in kept)
        {
            var unit = PlaceActor(record.TroopId, group, at, Quaternion.Identity);
            if (unit == null) continue;
            var listed = unit.Rider ?? unit;
            army[listed.UniqueId] = listed;
            enableActor(unit);
            if (effect != null) unit.instantiate(effect, unit.FeetPosition, unit.Transform.Rotation, 3f);
        }
        GameEventManager.TriggerEvent(GameEvents.UpdateBattleInfo);
    }

    // ---- effects ----

    /// <summary>
    /// The template of an effect by resource path, loaded once and kept inactive under the world;
    /// none (logged once per path) when the path names no template.
    /// </summary>
    SceneObject? EffectTemplate(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (effectTemplates.TryGetValue(path, out var cached) && (cached == null || SceneObject.IsAlive(cached))) return cached;
        SceneObject? template = null;
        if (Templates.IsRegistered(path))
        {
            if (effectTemplateHolder == null || !SceneObject.IsAlive(effectTemplateHolder))
            {
                effectTemplateHolder = new SceneObject("EffectTemplates", Transform);
                effectTemplateHolder.SetActive(false);
            }
            template = Templates.Instantiate(path, effectTemplateHolder.Transform);
            // The pool files its instances by the template's name: name it after its path's file.
            if (template != null) template.Name = Path.GetFileNameWithoutExtension(path);
        }
        if (template == null) Log.Warning(Source, $"no effect template at '{path}'");
        effectTemplates[path] = template;
        return template;
    }

    /// <summary>An effect from the pool at a pose, returned after <paramref name="lifetime"/> seconds when positive; none without a template.</summary>
    public SceneObject? SpawnEffect(SceneObject? template, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (template == null) return null;
        var fx = GamePoolManager.Instance.Spawn(template, position, rotation, true)?.Object;
        if (fx == null) return null;
        if (lifetime > 0) GamePoolManager.Instance.Despawn(fx, lifetime, true, null);
        return fx;
    }

    /// <summary>The same by the template's resource path; none for an empty path or one that names no template.</summary>
    public SceneObject? SpawnEffect(string? path, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string name = Path.GetFileNameWithoutExtension(path);
        Transform? t = GamePoolManager.Instance.IsPrefabExists(name)
            ? GamePoolManager.Instance.Spawn(name, position, rotation, true)
            : EffectTemplate(path) is { } template ? GamePoolManager.Instance.Spawn(template, position, rotation, true) : null;
        var fx = t?.Object;
        if (fx != null && lifetime > 0) GamePoolManager.Instance.Despawn(fx, lifetime, true, null);
        return fx;
    }

    /// <summary>An effect from the pool that belongs to a unit: it goes back when its time is up or when the unit dies.</summary>
    public SceneObject? SpawnActorEffect(SceneObject? template, Vector3 position, Quaternion rotation, float lifetime, Actor unit)
    {
        if (template == null) return null;
        var fx = GamePoolManager.Instance.Spawn(template, position, rotation, true)?.Object;
        if (fx == null) return null;
        AddEffectToActor(unit.UniqueId, fx);
        if (lifetime > 0) GamePoolManager.Instance.Despawn(fx, lifetime, true, OnEffectDespanwed);
        return fx;
    }

    /// <summary>Books an effect object for a unit in the three effect maps.</summary>
    public void AddEffectToActor(int unitId, SceneObject fx)
    {
        if (!actorFXs.TryGetValue(unitId, out var list)) actorFXs[unitId] = list = [];
        list.Add(fx);
        int key = fx.GetHashCode();
        battleFXs[key] = fx;
        fxToActorUIDs[key] = unitId;
    }

    /// <summary>The pool took an effect back: it leaves the effect maps.</summary>
    public void OnEffectDespanwed(Transform t)
    {
        int key = t.Object.GetHashCode();
        if (fxToActorUIDs.TryGetValue(key, out int uid))
        {
            if (actorFXs.TryGetValue(uid, out var list))
            {
                list.Remove(t.Object);
                battleFXs.Remove(key);
                fxToActorUIDs.Remove(key);
            }
        }
        else battleFXs.Remove(key);
    }

    /// <summary>A unit's effects go back to the pool at once.</summary>
    public void DelEffectFromActor(int unitId)
    {
        if (!actorFXs.TryGetValue(unitId, out var list)) return;
        actorFXs.Remove(unitId);
        foreach (var fx in list)
        {
            int key = fx.GetHashCode();
            battleFXs.Remove(key);
            fxToActorUIDs.Remove(key);
            if (SceneObject.IsAlive(fx)) GamePoolManager.Instance.Despawn(fx, 0, true, null);
        }
    }
}
