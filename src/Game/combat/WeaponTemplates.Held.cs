using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

public static partial class WeaponTemplates
{
    /// <summary>What a shooter holds in its right hand and where its shots leave from.</summary>
    public sealed class HeldShooter
    {
        public required HoldWeapon Hands;
        public required Holder Weapon;

        /// <summary>The point the shots leave from: a gun's muzzle, a bow's nock, the thrown object itself.</summary>
        public required Transform Muzzle;

        /// <summary>The model shown in hand (hidden while a thrown object is in flight).</summary>
        public required SceneObject Model;
    }

    /// <summary>What a shooter carries: a bow, a gun, or the object it throws.</summary>
    public enum RangedShape
    {
        Bow,
        Gun,
        Thrown,
    }

    // Where the left hand's grip is on a standing soldier: the mirror of the right one.
    static readonly Vector3 LeftGrip = new(-0.23f, 0.95f, 0.02f);

    /// <summary>
    /// Puts a bow, a gun or a thrown object in the right hand of a soldier standing at
    /// <paramref name="feet"/> facing <paramref name="facing"/>: a body of its own, reached for and
    /// gripped by the hand, held before the chest pointing ahead, dropped when the soldier dies.
    /// </summary>
    public static HeldShooter RangedWeapon(SoldierTemplate.Soldier s, RangedShape shape, Vector3 feet, Quaternion facing, string name, float k)
    {
        // Boxes (centre, edges), mass and the muzzle, metres and kg for a normal soldier.
        var (center, size, mass, muzzle) = shape switch
        {
            // An upright stave; the arrow is nocked a hand ahead of the grip.
            RangedShape.Bow => (new Vector3(0f, 0.1f, 0.03f), new Vector3(0.03f, 0.9f, 0.05f), 0.8f, new Vector3(0f, 0.1f, 0.15f)),
            // A barrel pointing ahead of the hand.
            RangedShape.Gun => (new Vector3(0f, 0.04f, 0.2f), new Vector3(0.06f, 0.1f, 0.8f), 2.5f, new Vector3(0f, 0.05f, 0.62f)),
            // A javelin, an axe or a grenade: short, held by its end.
            _ => (new Vector3(0f, 0f, 0.12f), new Vector3(0.05f, 0.05f, 0.45f), 0.6f, new Vector3(0f, 0.08f, 0.1f)),
        };
        var weapon = Weapon(name + "." + shape, feet + Vector3.Transform(RightGrip * k, facing), facing, mass * k * k * k,
            blade: (center * k, size * k), forcePoint: size.Z * k, color: null, hurts: false);
        // Bows and throws are carried tilted up like a blade; a gun is levelled.
        bool level = shape == RangedShape.Gun;
        weapon.holdData.relativePosition = new Vector3(0.2f, 0.15f, 0.3f) * k;
        weapon.holdData.forwardRotation = level ? Vector3.UnitZ : new Vector3(0f, 0.6f, 1f);
        weapon.holdData.upRotation = level ? Vector3.UnitY : new Vector3(0f, 1f, -0.6f);
        weapon.holdData.rightHandAnchor = Anchor(weapon, "RightAnchor", Vector3.Zero);
        var model = Model(weapon.Object, center * k, size * k, Color.FromBytes(120, 86, 52));
        var mouth = Marker(weapon.Object, "Muzzle", muzzle * k);
        var hands = Hands(s, weapon, HoldWeapon.HandActivity.HoldingRightObject, HoldWeapon.HandActivity.NotHolding, k);
        FinishHeld(s, hands, weapon);
        return new HeldShooter { Hands = hands, Weapon = weapon, Muzzle = mouth, Model = model };
    }

    /// <summary>
    /// Puts a shield in the left hand of a soldier standing at <paramref name="feet"/>: strapped to
    /// the lower arm, held before the left side, on the shield layer so that shots meeting it are
    /// blocked; dropped when the soldier dies. A large shield is the hoplite's round one.
    /// </summary>
    public static Holder Shield(SoldierTemplate.Soldier s, Vector3 feet, Quaternion facing, string name, float k, bool large = false)
    {
        var plate = (large ? new Vector3(0.7f, 0.75f, 0.04f) : new Vector3(0.5f, 0.6f, 0.04f)) * k;
        var center = new Vector3(0f, 0.12f, 0.07f) * k;
        var shield = Weapon(name + ".Shield", feet + Vector3.Transform(LeftGrip * k, facing), facing, (large ? 3f : 2f) * k * k * k,
            blade: (center, plate), forcePoint: 0.1f * k, color: null, hurts: false, layer: Layers.ShieldLayer);
        shield.holdData.relativePosition = new Vector3(-0.22f, 0.15f, 0.32f) * k;
        shield.holdData.forwardRotation = Vector3.UnitZ;
        shield.holdData.upRotation = Vector3.UnitY;
        shield.holdData.leftHandAnchor = Anchor(shield, "LeftAnchor", Vector3.Zero);
        Model(shield.Object, center, plate, Color.FromBytes(150, 110, 60));
        var hands = s.Actor.HoldWeapon ?? s.Object.GetComponent<HoldWeapon>();
        if (hands == null)
        {
            hands = Hands(s, shield, HoldWeapon.HandActivity.NotHolding, HoldWeapon.HandActivity.HoldingLeftObject, k);
            hands.rightObject = null;
        }
        hands.leftObject = shield;
        hands.leftHandActivity = hands.initLeftHandActivity = HoldWeapon.HandActivity.HoldingLeftObject;
        hands.leftOffset = -HandAboveGrip * k;
        FinishHeld(s, hands, shield);
        return shield;
    }

    static SceneObject Model(SceneObject weapon, Vector3 center, Vector3 size, Color color)
    {
        var m = new SceneObject("Model", weapon.Transform);
        m.Transform.SetLocalPositionAndRotation(center, Quaternion.Identity);
        var r = m.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Size = size;
        r.Color = color;
        return m;
    }

    /// <summary>Keeps a held object with the soldier's parts, switches it on, and keeps it from knocking its own holder's body.</summary>
    static void FinishHeld(SoldierTemplate.Soldier s, HoldWeapon hands, Holder held)
    {
        var parts = s.Object.GetComponent<RagdollParts>();
        if (parts != null) parts.parts = [.. parts.parts, held.Object];
        s.Actor.HoldWeapon = hands;
        held.Object.SetActive(true);
        // Carried before the body, a shield or a bow would shove the legs and chest it rests against, or the other hand's weapon.
        foreach (var part in parts?.parts ?? [])
        {
            if (part == held.Object || (part.Layer != Layers.BodyPartLayer && part.GetComponent<Holder>() == null)) continue;
            foreach (var own in part.GetComponents<Collider>())
                foreach (var c in held.Object.GetComponentsInChildren<Collider>(true))
                    Physics.IgnoreCollision(c, own, true);
        }
        s.Actor.RefreshDamageCheckers();
    }
}
