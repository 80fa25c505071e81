using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Timing;

namespace Game;

/// <summary>Kind of a player's special strike.</summary>
public enum SuperFireType
{
    Thunderbolt = 0,
    IceStorm = 1,
    Meteorite = 2,
    Relive = 3,
    SuperAttack = 4,
}

/// <summary>Kinds of hit that can set a skill off.</summary>
[Flags]
public enum SuperFireTrigger
{
    Attack = 1,
    HitGround = 2,
    Stab = 4,
    Slash = 8,
    Rotate = 16,
    Projectile = 32,
    Weapon = 64,
    Physics = 128,
    Particle = 256,
}

/// <summary>How the targets of a strike or skill are picked.</summary>
public enum SuperFireRadius
{
    Input = 0,
    All = 1,
    Radius = 2,
    Closest = 3,
    Self = 4,
    Farthest = 5,
    Random = 6,
    Dead = 7,
}

/// <summary>The group targets come from.</summary>
public enum SuperFireGroup
{
    Enemy = 0,
    Friend = 1,
    Self = 2,
}

/// <summary>Where an attack effect is placed.</summary>
public enum SuperFirePosType
{
    Owner = 0,
    Weapon = 1,
    WeaponGround = 2,
}

/// <summary>A player's special strike or a troop's skill: one record serves both tables.</summary>
public sealed class SuperFireData
{
    const SuperFireTrigger FoldedIntoAttack = SuperFireTrigger.Stab | SuperFireTrigger.Slash | SuperFireTrigger.Rotate
        | SuperFireTrigger.Weapon | SuperFireTrigger.Physics | SuperFireTrigger.Particle;

    public int Id { get; set; }
    public SuperFireType Type { get; set; } = SuperFireType.Thunderbolt;
    public SuperFireTrigger Trigger { get; set; } = SuperFireTrigger.Attack;
    public SuperFirePosType PosType { get; set; } = SuperFirePosType.Owner;
    public string? Name { get; set; }
    /// <summary>Text key of the name.</summary>
    public string? CNName { get; set; }
    public string? Desc { get; set; }
    public string? IconPath { get; set; }
    public string? TrailerPath { get; set; }
    /// <summary>Energy a strike costs.</summary>
    public int CostCount { get; set; }
    /// <summary>Flat damage.</summary>
    public int Attack { get; set; }
    /// <summary>Effect and search radius in world units.</summary>
    public float Radius { get; set; }
    /// <summary>Player level from which a strike can be used.</summary>
    public int UnlockLevel { get; set; }
    public string? Effect { get; set; }
    public Vector3 Offset { get; set; }
    /// <summary>Text key of the unlock tip.</summary>
    public string? UnlockTip { get; set; }
    public string? UnlockTipCT { get; set; }
    public string? UnlockTipEN { get; set; }
    /// <summary>Seconds between bursts of a passive skill; negative: no further bursts once used.</summary>
    public float Cooldown { get; set; }
    public float AttackPower { get; set; } = 1f;
    public float AttackDuration { get; set; }
    public Vector3 AttackMove { get; set; }
    public bool IsPassive { get; set; }
    /// <summary>Lifetime of spawned effects and duration of the buffs it applies.</summary>
    public float Duration { get; set; }
    public List<BuffInfo>? Buffs { get; set; }
    /// <summary>Executions of the owner's buff task; 0 or less is unlimited.</summary>
    public int ExecCount { get; set; }
    public string? TargetEffect { get; set; }
    public string? HitEffect { get; set; }
    public bool HitEffectToGround { get; set; }
    public SuperFireRadius TargetRadius { get; set; } = SuperFireRadius.Input;
    public SuperFireGroup TargetGroup { get; set; } = SuperFireGroup.Enemy;
    public bool IsAimToTarget { get; set; }
    public bool IsFirstGoal { get; set; }
    public float Area { get; set; } = 1f;
    public SuperFireRadius EffectRadius { get; set; } = SuperFireRadius.Self;
    public SuperFireGroup EffectGroup { get; set; } = SuperFireGroup.Self;
    /// <summary>Chance (0..1) that a hit target counts.</summary>
    public float TargetPercent { get; set; } = 1f;
    public bool IsScaleByArea { get; set; }
    public string? AttackEffect { get; set; }
    public Vector3 AttackOffset { get; set; }
    public int RandomTargetEffect { get; set; }
    public float RandomTargetRadius { get; set; } = 1f;
    public int RepeatTimes { get; set; }
    public float RepeatInterval { get; set; }
    public int BulletAmount { get; set; }
    public float BulletInterval { get; set; }
    public int TargetCount { get; set; }

    [JsonIgnore]
    public string RealName => GameDataManager.GetText(CNName ?? "");

    [JsonIgnore]
    public string RealUnlockTip => GameDataManager.GetText(UnlockTip ?? "");

    [JsonIgnore]
    public bool IsSuperAttack => Type == SuperFireType.SuperAttack;

    /// <summary>
    /// Whether a hit of this kind sets the skill off. Melee and physics kinds all count as a generic
    /// attack, so only the attack, ground and projectile bits of <see cref="Trigger"/> can match.
    /// </summary>
    public bool IsTriggerValid(SuperFireTrigger kind)
    {
        if ((kind & FoldedIntoAttack) != 0) kind = (kind & ~FoldedIntoAttack) | SuperFireTrigger.Attack;
        return (kind & Trigger) != 0;
    }

    /// <summary>Whether a hit target counts: always at a chance of 1 or more, else by a draw.</summary>
    public bool IsTargetValid()
    {
        if (TargetPercent >= 1f) return true;
        return GameRandom.Value <= TargetPercent;
    }
}

/// <summary>One actor's counters of one skill during a battle.</summary>
public sealed class SuperFireRuntimeData
{
    /// <summary>Seconds left before the next burst; -1 marks a one-shot skill that has used its last burst.</summary>
    public float Cooldown;

    public int RemainRepeatTimes;

    public float RemainRepeatInterval;
}
