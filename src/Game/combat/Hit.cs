using System.Numerics;
using Engine.Scene;

namespace Game.Shooter;

/// <summary>What struck: a gun's round, a weapon used as a club, a fist or blade, or a blast.</summary>
public enum HitType
{
    Pistol = 0,
    Rifle = 1,
    Shotgun = 2,
    Sniper = 3,
    Fist = 4,
    Machete = 5,
    PistolMelee = 6,
    RifleMelee = 7,
    ShotgunMelee = 8,
    SniperMelee = 9,
    Explosion = 10,
}

/// <summary>Effects a gun's hit carries (none yet).</summary>
public sealed class GunEffects
{
}

/// <summary>Effects a melee hit carries (none yet).</summary>
public sealed class MeleeEffects
{
}

/// <summary>One hit of the shooter kind: where it struck, how hard, by whom and with what.</summary>
public struct Hit
{
    /// <summary>Where it struck (world space).</summary>
    public Vector3 Position;
    /// <summary>The struck surface's normal (world space).</summary>
    public Vector3 Normal;
    public float Damage;
    public float AdditionFactor;
    public SceneObject? Attacker;
    public SceneObject? Target;
    public HitType Type;
    /// <summary>Seconds before the target reacts.</summary>
    public float ReactionDelay;
    public GunEffects? Effects;
    public MeleeEffects? MeleeEffects;
    public float Pow;
    /// <summary>Reach of an area hit (metres).</summary>
    public float Radius;
    public bool IsExplosion;
    public bool IsAreaOfEffect;
    public TroopPowerType TroopPowerType;
    public List<int>? BuffIds;
    public int TroopFeatureMask;
    public bool IsFirstBullet;
    public bool IgnoreHitAnim;
    public bool IgnoreHitDamage;
    public BodyPart? LastHitBodyPart;

    /// <summary>A hit with no melee effects that is not a first round and plays and hurts as usual.</summary>
    public Hit(Vector3 position, Vector3 normal, float damage, float additionFactor, SceneObject? attacker, SceneObject? target,
        HitType type, float reactionDelay, GunEffects? effects, float pow, float radius, bool isExplosion, bool isAreaOfEffect,
        TroopPowerType troopPowerType, List<int>? buffIds, int troopFeatureMask, BodyPart? lastHitBodyPart)
    {
        Position = position;
        Normal = normal;
        Damage = damage;
        AdditionFactor = additionFactor;
        Attacker = attacker;
        Target = target;
        Type = type;
        ReactionDelay = reactionDelay;
        Effects = effects;
        MeleeEffects = null;
        Pow = pow;
        Radius = radius;
        IsExplosion = isExplosion;
        IsAreaOfEffect = isAreaOfEffect;
        TroopPowerType = troopPowerType;
        BuffIds = buffIds;
        TroopFeatureMask = troopFeatureMask;
        IsFirstBullet = false;
        IgnoreHitAnim = false;
        IgnoreHitDamage = false;
        LastHitBodyPart = lastHitBodyPart;
    }

    /// <summary>A fist, a blade or a gun used as a club.</summary>
    public readonly bool IsMelee => Type >= HitType.Fist && Type <= HitType.SniperMelee;

    /// <summary>A round fired from a gun.</summary>
    public readonly bool IsGunHit => Type < HitType.Fist;
}
