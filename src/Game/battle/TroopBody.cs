using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>The body families a troop's template can name.</summary>
public enum TroopBodyKind
{
    /// <summary>The jointed soldier at its size.</summary>
    Soldier,
    /// <summary>A soldier seated on the four-legged mount.</summary>
    Rider,
    /// <summary>The four-legged mount alone: the carrier riders sit on.</summary>
    Mount,
    /// <summary>A war machine: a heavy base with a turning turret and a pitching barrel, worked by its crew soldier.</summary>
    Machine,
}

/// <summary>What a troop holds and fights with.</summary>
public enum TroopWeaponKind
{
    /// <summary>Bare hands (or claws): the limb strike.</summary>
    None,
    Sword,
    Spear,
    Club,
    Axe,
    Hammer,
    /// <summary>Shoots arrows on an arc.</summary>
    Bow,
    /// <summary>Fires straight shots.</summary>
    Gun,
    /// <summary>Throws its shots by hand (javelins, axes, grenades, rocks).</summary>
    Thrown,
}

/// <summary>
/// A troop's template as the unit templates in <c>Avatars/</c> give it: the body family, its size and
/// side colours, and the weapon and its swing. The unit itself is
/// built in code at its place by <see cref="TroopBuilder"/> (its limbs live at the scene's root, so a
/// parked copy could not be cloned).
/// </summary>
public sealed class TroopBody : Component
{
    /// <summary>The body family.</summary>
    public TroopBodyKind body = TroopBodyKind.Soldier;

    /// <summary>The soldier's size class (the rider's, on a mount).</summary>
    public SoldierSize size = SoldierSize.Normal;

    /// <summary>Body colour per side: friends first, then enemies.</summary>
    public Color[] teamColors = [Color.FromBytes(58, 111, 224), Color.FromBytes(216, 66, 58)];

    /// <summary>The mount's colour, for riders.</summary>
    public Color mountColor = Color.FromBytes(120, 84, 52);

    /// <summary>A war machine's base: its edges, metres (width, height, length).</summary>
    public System.Numerics.Vector3 machineBase = new(1.2f, 0.6f, 1.6f);

    /// <summary>A war machine's barrel (or arm) length, metres.</summary>
    public float barrelLength = 1.2f;

    /// <summary>A war machine on tracks: its hull rides road wheels driven by its track simulator.</summary>
    public bool tracked;

    /// <summary>The machine's colour.</summary>
    public Color machineColor = Color.FromBytes(110, 90, 70);

    /// <summary>How the machine looks: the parts drawn on its base, turret and barrel (its collider is the base's box whatever the shape).</summary>
    public MachineShape machineShape = MachineShape.Cart;

    /// <summary>The weapon held in the right hand (both hands for a spear).</summary>
    public TroopWeaponKind weapon = TroopWeaponKind.None;

    /// <summary>How the weapon is swung; a spear stabs whatever is written here.</summary>
    public SwingAttack.SwingType swingType = SwingAttack.SwingType.Swing;

    /// <summary>Seconds one swing takes; 0 keeps the weapon's own.</summary>
    public float swingTime;

    /// <summary>How far (metres, feet to feet) the blow lands; 0 keeps the weapon's own reach at the body's size.</summary>
    public float attackRadius;

    /// <summary>Seconds between swings or volleys; 0 keeps the weapon's own.</summary>
    public float attackInterval;

    /// <summary>Speed of a shot, m/s (its flight on an arc takes that speed's time over the straight line).</summary>
    public float shotSpeed = 20f;

    /// <summary>Shots fly on an arc under gravity; otherwise straight.</summary>
    public bool shotArc = true;

    /// <summary>Shots per volley.</summary>
    public int shotsPerVolley = 1;

    /// <summary>Radius of the blast where a shot lands, metres (0: it does not explode).</summary>
    public float blastRadius;

    /// <summary>How hard the blast pushes bodies, m/s at its centre.</summary>
    public float blastForce = 5f;

    /// <summary>Played with every shot, by path under the data root ("Audio/Battle/Bow_Shot_01").</summary>
    public string? fireSound;

    /// <summary>Played when a blast goes off, by path.</summary>
    public string? blastSound;

    /// <summary>A shield in the left hand (a large round one with a spear).</summary>
    public bool shield;

    /// <summary>Troop ids a summoner calls up beside its target (one drawn for each unit); none: it calls up no units.</summary>
    public int[] summonTroops = [];

    /// <summary>Units called up per cast.</summary>
    public int summonCount = 1;

    /// <summary>The cast raises a spike under the target that holds it fast and hurts it.</summary>
    public bool summonSpike;

    /// <summary>Seconds between casts; 0 keeps the cast's own.</summary>
    public float summonInterval;

    /// <summary>What the soldier wears: pieces riding its body parts (drawn only), folded into one mesh per part.</summary>
    public OutfitItem[] outfit = [];

    /// <summary>A copy of the description that outlives its template object (only its fields are read).</summary>
    internal TroopBody Detached() => (TroopBody)MemberwiseClone();
}
