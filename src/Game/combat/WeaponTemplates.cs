using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// Two armed soldiers built in code, for tests and a quick look until the troop templates carry
/// their weapons: a swordsman (a one-handed sword in the right hand, slashing) and a spearman (a
/// two-handed spear, stabbing). Each weapon is a body of its own on the weapon layer, kept with the
/// soldier's parts, with a holder, a damage checker and "ForcePoint" and "BackPoint" markers.
/// </summary>
public static partial class WeaponTemplates
{
    /// <summary>An armed soldier and its weapon's pieces.</summary>
    public sealed class Armed
    {
        public required SoldierTemplate.Soldier Soldier;
        public required HoldWeapon Hands;
        public required Holder Weapon;
        public required WeaponDamageChecker Checker;
        public required SwingAttack Swing;
    }

    // Where the right hand's grip is on a standing 1.8 m soldier facing +Z (feet at the origin):
    // the lower end of the right lower arm, whose body centre is 0.14 m above it.
    static readonly Vector3 RightGrip = new(0.23f, 0.95f, 0.02f);
    static readonly Vector3 HandAboveGrip = new(0f, 0.14f, 0f);

    /// <summary>A swordsman standing at <paramref name="feet"/>, facing <paramref name="facing"/>.</summary>
    public static Armed SwordSoldier(Vector3 feet, Quaternion facing, int group = 0, string name = "Swordsman", Color? color = null,
        SoldierSize size = SoldierSize.Normal, BladeShape? blade = null)
    {
        // Every length goes with the soldier's scale and the weapon's weight with its cube.
        float k = SoldierTemplate.ScaleOf(size);
        var shape = blade ?? BladeShape.Sword;
        var s = SoldierTemplate.Build(feet, facing, size, name, group, color);
        var sword = Weapon(name + ".Sword", feet + Vector3.Transform(RightGrip * k, facing), facing, shape.Mass * k * k * k,
            blade: (shape.Center * k, shape.Size * k), forcePoint: shape.ForcePoint * k, color);
        sword.holdData.relativePosition = new Vector3(0.25f, 0.15f, 0.3f) * k;
        sword.holdData.forwardRotation = new Vector3(0f, 0.6f, 1f);
        sword.holdData.upRotation = new Vector3(0f, 1f, -0.6f);
        sword.holdData.rightHandAnchor = Anchor(sword, "RightAnchor", Vector3.Zero);
        var hands = Hands(s, sword, HoldWeapon.HandActivity.HoldingRightObject, HoldWeapon.HandActivity.NotHolding, k);
        var swing = s.Object.AddComponent<SwingAttack>();
        swing.attackRadius = 1.6f * k;
        swing.attackInterval = 1.2f;
        swing.lastAttackTime = -swing.attackInterval;
        swing.weapons =
        [
            new SwingAttack.SwingWeapon
            {
                swingType = SwingAttack.SwingType.Swing, rig = sword.GetComponent<Rigidbody>(), handForceScale = 0.6f, weaponForceScale = 0.1f,
                slashDist = 0.2f * k, swingTime = 0.6f, forwardTorque = 0.4f, maxStepAngle = 60f,
            },
        ];
        return Finish(s, hands, sword, swing);
    }

    /// <summary>A spearman standing at <paramref name="feet"/>, facing <paramref name="facing"/>: both hands on one spear.</summary>
    public static Armed Spearman(Vector3 feet, Quaternion facing, int group = 0, string name = "Spearman", Color? color = null,
        SoldierSize size = SoldierSize.Normal)
    {
        float k = SoldierTemplate.ScaleOf(size);
        var s = SoldierTemplate.Build(feet, facing, size, name, group, color);
        // Held low before the chest: the right hand behind, the left ahead, each lower arm pointing
        // from where its elbow can be to its grip, so that both grips lie within the arms' reach.
        var rightGrip = new Vector3(0.02f, 1.15f, 0.12f) * k;
        var leftGrip = new Vector3(0f, 1.25f, 0.38f) * k;
        var rightElbow = new Vector3(0.2f, 1.25f, -0.05f) * k;
        var leftElbow = new Vector3(-0.2f, 1.3f, 0.15f) * k;
        var along = Vector3.Normalize(leftGrip - rightGrip);
        var spearRotation = facing * MathX.LookRotation(along, Vector3.UnitY);
        var spear = Weapon(name + ".Spear", feet + Vector3.Transform(rightGrip, facing), spearRotation, 1.5f * k * k * k,
            blade: (new Vector3(0f, 0f, 0.45f) * k, new Vector3(0.05f, 0.05f, 1.5f) * k), forcePoint: 1.3f * k, color, pointSize: new Vector3(0.08f, 0.08f, 0.2f) * k);
        spear.holdData.relativePosition = new Vector3(0.05f, 0.25f, 0.2f) * k;
        spear.holdData.forwardRotation = new Vector3(0f, 0.1f, 1f);
        spear.holdData.upRotation = new Vector3(0f, 1f, -0.1f);
        // A long shaft needs a firmer turn to stay pointing ahead against the arms.
        spear.putData.torque = 4f * k * k * k;
        spear.putData.force = 100f * k * k * k;
        var right = Anchor(spear, "RightAnchor", Vector3.Zero);
        right.Rotation = facing * LowerArmAlong(rightGrip - rightElbow);
        spear.holdData.rightHandAnchor = right;
        var left = Anchor(spear, "LeftAnchor", new Vector3(0f, 0f, Vector3.Distance(leftGrip, rightGrip)));
        left.Rotation = facing * LowerArmAlong(leftGrip - leftElbow);
        spear.holdData.leftHandAnchor = left;
        var hands = Hands(s, spear, HoldWeapon.HandActivity.HoldingRightObject, HoldWeapon.HandActivity.HoldingRightObject, k);
        var swing = s.Object.AddComponent<SwingAttack>();
        swing.attackRadius = 2.2f * k;
        swing.attackInterval = 1.4f;
        swing.lastAttackTime = -swing.attackInterval;
        swing.weapons =
        [
            new SwingAttack.SwingWeapon
            {
                swingType = SwingAttack.SwingType.Stab, rig = spear.GetComponent<Rigidbody>(), handForceScale = 0.25f, weaponForceScale = 0.1f,
                swingTime = 0.5f, backDist = 0.3f * k, frontDist = 0.3f * k, forwardTorque = 0.3f, maxStepAngle = 60f,
            },
        ];
        return Finish(s, hands, spear, swing);
    }

    /// <summary>The striking part of a one-handed weapon: its box (centre and edges, metres, for a normal soldier), its mass (kg) and how far along it the force point is.</summary>
    public readonly record struct BladeShape(Vector3 Center, Vector3 Size, float Mass, float ForcePoint)
    {
        /// <summary>The swordsman's sword.</summary>
        public static readonly BladeShape Sword = new(new Vector3(0f, 0f, 0.5f), new Vector3(0.05f, 0.1f, 0.8f), 1.2f, 0.8f);
    }

    // A lower arm hangs along −Y from its elbow: the rotation that points it along a direction instead.
    static Quaternion LowerArmAlong(Vector3 direction) => MathX.FromToRotation(-Vector3.UnitY, direction);

    static Holder Weapon(string name, Vector3 grip, Quaternion rotation, float mass, (Vector3 Center, Vector3 Size) blade, float forcePoint, Color? color,
        Vector3? pointSize = null, bool hurts = true, int? layer = null)
    {
        var o = new SceneObject(name) { Layer = layer ?? Layers.WeaponLayer };
        // Built switched off: its holder takes its hold when it first comes on, once the hold is written.
        o.SetActive(false);
        o.Transform.SetPositionAndRotation(grip, rotation);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        // Held weapons move through air thick enough to settle in the hand; dropping clears it.
        body.Drag = 4f;
        body.AngularDrag = 6f;
        var box = o.AddComponent<BoxCollider>();
        box.Center = blade.Center;
        box.Size = blade.Size;
        if (color is Color c)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Size = blade.Size;
            r.Color = Color.FromBytes(190, 190, 200);
            _ = c;
        }
        Marker(o, "ForcePoint", new Vector3(0f, 0f, forcePoint));
        Marker(o, "BackPoint", new Vector3(0f, 0f, -0.1f));
        var joint = o.AddComponent<JointData>();
        joint.angularDrive = 1f;
        joint.limit = 30f;
        var holder = o.AddComponent<Holder>();
        holder.jointData = joint;
        holder.putData.force = 400f;
        holder.putData.torque = 2f;
        holder.putData.disableForceBySwing = true;
        holder.putData.disableTorqueBySwing = true;
        holder.putData.maxStepAngle = 45f;
        // A long weapon hurts with its point only: the checker sits there, on the point's own
        // collider, and so measures the point's speed rather than the grip's.
        if (!hurts) return holder;
        var checkerObject = o;
        if (pointSize is Vector3 point)
        {
            checkerObject = new SceneObject("Point", o.Transform) { Layer = Layers.WeaponLayer };
            checkerObject.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, forcePoint), Quaternion.Identity);
            checkerObject.AddComponent<BoxCollider>().Size = point;
        }
        var checker = checkerObject.AddComponent<WeaponDamageChecker>();
        checker.isIgnoreFriend = true;
        checker.AttackPower = 1f;
        checker.Area = 1f;
        // The checker measures the grip's speed (the blade's tip goes about twice as fast): it hurts
        // from 1.5 m/s there, and what it strikes gets a push of 0.3 m/s per m/s.
        checker.forceScale = 0.3f;
        checker.forceThreshold = 0.45f;
        if (pointSize != null)
        {
            // At the point a thrust at 3 m/s hurts.
            checker.forceThreshold = 0.9f;
        }
        return holder;
    }

    static Transform Marker(SceneObject weapon, string name, Vector3 local)
    {
        var m = new SceneObject(name, weapon.Transform);
        m.Transform.SetLocalPositionAndRotation(local, Quaternion.Identity);
        return m.Transform;
    }

    static Transform Anchor(Holder weapon, string name, Vector3 local) => Marker(weapon.Object, name, local);

    static HoldWeapon Hands(SoldierTemplate.Soldier s, Holder weapon, HoldWeapon.HandActivity right, HoldWeapon.HandActivity left, float k = 1f)
    {
        s.Handler.RightHand = s.Anim.rightElbow?.Transform;
        s.Handler.LeftHand = s.Anim.leftElbow?.Transform;
        s.Handler.Hips ??= s.Anim.root?.Transform;
        s.Handler.Forward ??= s.Anim.forward;
        var hands = s.Object.AddComponent<HoldWeapon>();
        hands.rightObject = weapon;
        hands.rightHandActivity = right;
        hands.leftHandActivity = left;
        hands.rightOffset = hands.leftOffset = -HandAboveGrip * k;
        // Added to a soldier that is already on, so its creation has already copied the (empty) activities.
        hands.initRightHandActivity = right;
        hands.initLeftHandActivity = left;
        hands.EffectPoint = weapon.Transform;
        return hands;
    }

    static Armed Finish(SoldierTemplate.Soldier s, HoldWeapon hands, Holder weapon, SwingAttack swing)
    {
        // The weapon lives at the scene's root with the limbs: switched off, on and destroyed with the soldier.
        if (s.Object.GetComponent<RagdollParts>() is { } parts) parts.parts = [.. parts.parts, weapon.Object];
        s.Actor.HoldWeapon = hands;
        weapon.Object.SetActive(true);
        s.Handler.CollectAttacks();
        s.Actor.RefreshDamageCheckers();
        return new Armed { Soldier = s, Hands = hands, Weapon = weapon, Checker = weapon.Object.GetComponentInChildren<WeaponDamageChecker>(true)!, Swing = swing };
    }
}
