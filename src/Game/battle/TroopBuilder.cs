using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// Builds a troop's unit at its place from the <see cref="TroopBody"/> of its template: the soldier
/// at its size with its weapon, or the mount with the armed soldier seated on it. The returned object
/// carries the unit's <see cref="Actor"/> (the mount's, for riders: the rider is its
/// <see cref="Actor.Rider"/>).
/// </summary>
public static class TroopBuilder
{
    const string Source = "TroopBuilder";

    // Each troop template is read once: its description is kept, the copy it was read from goes at
    // once (nothing of it stays in the scene). Paths whose template is not a troop body are remembered too.
    static readonly Dictionary<string, (TroopBody Body, string Name)> Read = new(StringComparer.Ordinal);
    static readonly HashSet<string> NotTroopBodies = new(StringComparer.Ordinal);

    /// <summary>
    /// The builder of the units of the troop template at <paramref name="path"/> (at a place, facing,
    /// for a side); false when there is no such JSON template or it describes no troop body.
    /// </summary>
    public static bool TryFind(string path, out Func<Vector3, Quaternion, int, SceneObject> build)
    {
        build = null!;
        if (!Read.TryGetValue(path, out var known))
        {
            if (NotTroopBodies.Contains(path) || ContentFiles.Find(path, ".json") == null) return false;
            var copy = Templates.Instantiate(path, new Vector3(10000, 10000, 10000), Quaternion.Identity);
            if (copy == null) return false;
            var found = copy.GetComponent<TroopBody>();
            if (found == null) NotTroopBodies.Add(path);
            else Read[path] = known = (found.Detached(), copy.Name.Replace("(Clone)", "", StringComparison.Ordinal));
            SceneObject.DestroyImmediate(copy);
            if (found == null) return false;
        }
        var (body, name) = known;
        build = (at, facing, group) => Build(body, at, facing, group, name);
        return true;
    }

    /// <summary>The unit of the template at <paramref name="feet"/>, facing <paramref name="facing"/>, for side <paramref name="group"/>.</summary>
    public static SceneObject Build(TroopBody t, Vector3 feet, Quaternion facing, int group, string name)
    {
        var color = t.teamColors is { Length: > 0 } colors ? colors[Math.Clamp(group, 0, colors.Length - 1)] : Color.FromBytes(200, 200, 200);
        if (t.body == TroopBodyKind.Rider) return Rider(t, feet, facing, group, name, color);
        if (t.body == TroopBodyKind.Mount) return MountTemplate.Build(feet, facing, name, group, t.mountColor).Object;
        if (t.body == TroopBodyKind.Machine) return Machine(t, feet, facing, group, name, color);
        return Armed(t, feet, facing, group, name, color);
    }

    static SceneObject Rider(TroopBody t, Vector3 feet, Quaternion facing, int group, string name, Color color)
    {
        var mount = MountTemplate.Build(feet, facing, name + ".Mount", group, t.mountColor);
        // The rider is made beside the mount and lifted onto its seat, weapon and all.
        var rider = Armed(t, feet, facing, group, name, color);
        var soldier = rider.GetComponent<RagdollParts>();
        var hips = rider.GetComponent<RagdollAnim>()!.root!;
        var offset = mount.Seat.Position - hips.Position;
        int collisionGroup = mount.Bodies[MountTemplate.Body].CollisionGroup;
        foreach (var part in soldier?.parts ?? [])
        {
            if (part.GetComponent<Rigidbody>() is not { } b) continue;
            b.Teleport(b.Position + offset, b.Rotation, true);
            // One group: the rider's legs hang over the flanks without fighting the mount's bodies.
            if (part.Layer == Layers.BodyPartLayer) b.CollisionGroup = collisionGroup;
        }
        rider.Transform.Position += offset;
        var unit = rider.GetComponent<Actor>()!;
        mount.Actor.Rider = unit;
        mount.Actor.MountPoint = mount.Bodies[MountTemplate.Body];
        unit.MountPoint = hips;
        unit.handler!.horseAnim = mount.Anim;
        // The mount takes the side's colours only through its own template colour.
        mount.Actor.teamColors = null;
        return mount.Object;
    }

    /// <summary>
    /// The crew soldier stands behind the machine's base; the base carries the turret, which turns
    /// toward the target, and the barrel on it, which pitches; shots leave from the barrel's mouth. The
    /// base is one of the unit's own body parts, so blows on it hurt the unit. The parts drawn on them
    /// follow the machine's shape (<see cref="MachineModel"/>); a flag on the base shows the side.
    /// </summary>
    static SceneObject Machine(TroopBody t, Vector3 feet, Quaternion facing, int group, string name, Color color)
    {
        var crew = SoldierTemplate.Build(feet, facing, SoldierSize.Normal, name, group, color);
        var size = t.machineBase;
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0 && float.IsFinite(size.LengthSquared())))
        {
            Log.Warning(Source, $"{name}: machineBase {size} is not a size; using 1.2 x 0.6 x 1.6");
            size = new Vector3(1.2f, 0.6f, 1.6f);
        }
        float barrelLength = t.barrelLength > 0 && float.IsFinite(t.barrelLength) ? t.barrelLength : 1.2f;
        var basis = new SceneObject(name + ".Base") { Layer = Layers.BodyPartLayer };
        float ahead = 0.5f + size.Z * 0.5f;
        // A tracked hull rides on its road wheels, clear of the ground.
        float lift = t.tracked ? TrackWheelRadius + 0.2f : 0f;
        basis.Transform.SetPositionAndRotation(feet + Vector3.Transform(new Vector3(0f, size.Y * 0.5f + lift, ahead), facing), facing);
        var body = basis.AddComponent<Rigidbody>();
        // Heavy enough that blows and blasts barely rock it; a tank weighs what its tracks are made to carry.
        body.Mass = t.tracked ? TrackedMass : 150f * size.X * size.Y * size.Z;
        // The crew walks with (and through) its own machine, never fighting it.
        body.CollisionGroup = crew.Bodies[SoldierTemplate.Root].CollisionGroup;
        var box = basis.AddComponent<BoxCollider>();
        box.Size = size;
        // Carts roll: the base slides where its crew takes it instead of digging in and tipping.
        box.Friction = t.tracked ? SoldierTemplate.Friction : 0.05f;
        basis.AddComponent<BodyPart>().Owner = crew.Actor;
        MachineModel.Base(basis, t.machineShape, size, t.machineColor, color);
        basis.AddComponent<BlobShadow>().Radius = MathF.Max(size.X, size.Z) * 0.6f;
        var place = new MachinePlace(basis.Transform.Position, Vector3.Transform(Vector3.UnitZ, facing), ahead);
        if (t.tracked) Tracks(basis, body, size, crew.Handler, place);
        else
        {
            var drive = basis.AddComponent<MachineDrive>();
            drive.crew = crew.Handler;
            drive.place = place;
        }
        var turret = new SceneObject(name + ".Turret", basis.Transform);
        turret.Transform.SetLocalPositionAndRotation(new Vector3(0f, size.Y * 0.5f + 0.15f, 0f), Quaternion.Identity);
        MachineModel.Turret(turret, t.machineShape, size, t.machineColor);
        var barrel = new SceneObject(name + ".Barrel", turret.Transform);
        barrel.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        MachineModel.Barrel(barrel, t.machineShape, barrelLength, t.machineColor);
        var mouth = new SceneObject(name + ".Mouth", barrel.Transform);
        mouth.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, barrelLength), Quaternion.Identity);
        if (crew.Object.GetComponent<RagdollParts>() is { } parts) parts.parts = [.. parts.parts, basis];
        var attack = Shooter(t, crew, name, mouth.Transform);
        attack.fireBase = turret.Transform;
        attack.fireBarrel = barrel.Transform;
        var sounds = crew.Object.AddComponent<WarmachineSoundhandler>();
        sounds.mDamageSound = Clip(MachineDamageSound);
        sounds.mDeathSound = Clip(MachineDeathSound);
        return crew.Object;
    }

    /// <summary>What a war machine sounds like when it is hit and when it is destroyed.</summary>
    const string MachineDamageSound = "Audio/Battle/Hit_Metal_02", MachineDeathSound = "Audio/Battle/Explosion_02";

    /// <summary>A tracked machine's hull, kg: what the road wheels' springs and the track torques are made for.</summary>
    const float TrackedMass = 6000f;

    /// <summary>Road wheel radius, metres.</summary>
    const float TrackWheelRadius = 0.4f;

    /// <summary>
    /// Three road wheels a side under the hull, a belt down each side, the track simulator that
    /// turns throttle and steering into wheel torques, and the tank controller that takes both from
    /// the crew's walk.
    /// </summary>
    static void Tracks(SceneObject hull, Rigidbody body, Vector3 size, ActorHandler crew, MachinePlace place)
    {
        var com = new SceneObject(hull.Name + ".CentreOfMass", hull.Transform);
        com.Transform.LocalPosition = new Vector3(0f, -size.Y * 0.4f, 0f);
        // Low in the hull, so that it corners without rolling over.
        body.CenterOfMass = com.Transform.LocalPosition;
        float x = size.X * 0.5f - 0.1f, y = -size.Y * 0.5f + 0.05f, z = MathF.Max(0f, size.Z * 0.5f - 0.6f);
        SuspendedWheelData[] Side(string side, float sx)
        {
            var wheels = new SuspendedWheelData[3];
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject($"{hull.Name}.{side}Wheel{i}", hull.Transform);
                o.Transform.LocalPosition = new Vector3(sx, y, z * (1 - i));
                var w = o.AddComponent<WheelCollider>();
                w.Radius = TrackWheelRadius;
                w.SuspensionDistance = 0.3f;
                // Each of the six carries a sixth of the hull about 0.12 m into its travel.
                w.SuspensionSpring = TrackedMass * 9.81f / 6f / 0.12f;
                w.SuspensionDamper = 9000f;
                w.LayerMask = Layers.SceneLayerMasks;
                var model = new SceneObject($"{hull.Name}.{side}WheelModel{i}", hull.Transform);
                MachineModel.Wheel(model, TrackWheelRadius, 0.3f, Color.FromBytes(40, 40, 44));
                wheels[i] = new SuspendedWheelData { wheelCollider = w, wheelTransform = model.Transform };
            }
            return wheels;
        }
        var left = Side("Left", -x);
        var right = Side("Right", x);
        MeshRenderer Belt(string side, float sx)
        {
            var o = new SceneObject($"{hull.Name}.{side}Belt", hull.Transform);
            o.Transform.LocalPosition = new Vector3(sx, y - 0.05f, 0f);
            Paint(o, new Vector3(0.3f, 0.2f, size.Z), Color.FromBytes(50, 50, 50));
            return o.GetComponent<MeshRenderer>()!;
        }
        var sim = hull.AddComponent<TrackSimulator>();
        sim.centerOfMass = com.Transform;
        sim.leftTrackData = new LeftTrackData { suspendedWheelDataArray = left, trackMeshRenderer = Belt("Left", -x) };
        sim.rightTrackData = new RightTrackData { suspendedWheelDataArray = right, trackMeshRenderer = Belt("Right", x) };
        // The simulator set its brakes before it had tracks: hold the tank still from the first step.
        sim.UpdateMove(0f, 0f);
        var driver = hull.AddComponent<TankController>();
        driver.crew = crew;
        driver.place = place;
    }

    static void Paint(SceneObject o, Vector3 size, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Size = size;
        r.Color = color;
    }

    static SceneObject Armed(TroopBody t, Vector3 feet, Quaternion facing, int group, string name, Color color)
    {
        SoldierTemplate.Soldier soldier;
        SwingAttack? swing = null;
        switch (t.weapon)
        {
            case TroopWeaponKind.Spear:
            {
                var a = WeaponTemplates.Spearman(feet, facing, group, name, color, t.size);
                (soldier, swing) = (a.Soldier, a.Swing);
                break;
            }
            case TroopWeaponKind.Sword or TroopWeaponKind.Club or TroopWeaponKind.Axe or TroopWeaponKind.Hammer:
            {
                var a = WeaponTemplates.SwordSoldier(feet, facing, group, name, color, t.size, Blade(t.weapon));
                (soldier, swing) = (a.Soldier, a.Swing);
                break;
            }
            default:
                soldier = SoldierTemplate.Build(feet, facing, t.size, name, group, color);
                break;
        }
        float k = SoldierTemplate.ScaleOf(t.size);
        if (t.weapon is TroopWeaponKind.Bow or TroopWeaponKind.Gun or TroopWeaponKind.Thrown)
        {
            // The bow, gun or thrown object is in the hand, and the shots leave from it.
            var shape = t.weapon switch { TroopWeaponKind.Bow => WeaponTemplates.RangedShape.Bow, TroopWeaponKind.Gun => WeaponTemplates.RangedShape.Gun, _ => WeaponTemplates.RangedShape.Thrown };
            var held = WeaponTemplates.RangedWeapon(soldier, shape, feet, facing, name, k);
            var shooter = Shooter(t, soldier, name, held.Muzzle);
            if (shape == WeaponTemplates.RangedShape.Thrown)
            {
                // What is thrown leaves the hand: it is gone while in flight and the next one is in hand a second later.
                shooter.projectileDummy = held.Model.Transform;
                shooter.showProjectile = true;
            }
        }
        if (t.shield) WeaponTemplates.Shield(soldier, feet, facing, name, k, large: t.weapon == TroopWeaponKind.Spear);
        if (t.summonSpike || t.summonTroops is { Length: > 0 }) Summoner(t, soldier, name, k);
        TroopOutfit.Dress(t.outfit, soldier, name, color, k);
        var handler = soldier.Handler;
        handler.Hips ??= soldier.Anim.root?.Transform;
        handler.Head ??= soldier.Anim.head?.Transform;
        handler.Forward ??= soldier.Anim.forward;
        soldier.Actor.MountPoint ??= soldier.Anim.root;
        soldier.Actor.teamColors = t.teamColors;
        if (swing != null)
        {
            var w = swing.weapons[0];
            if (t.weapon != TroopWeaponKind.Spear) w.swingType = t.swingType;
            if (t.swingTime > 0) w.swingTime = t.swingTime;
            if (t.attackInterval > 0) swing.attackInterval = t.attackInterval;
            // Each weapon strikes from as far as its blow truly lands, feet to feet.
            swing.attackRadius = t.attackRadius > 0 && float.IsFinite(t.attackRadius) ? t.attackRadius : Reach(t.weapon) * SoldierTemplate.ScaleOf(t.size);
            swing.lastAttackTime = -swing.attackInterval;
            handler.CollectAttacks();
        }
        return soldier.Object;
    }

    /// <summary>
    /// Bows, guns and throwers: a shot template kept switched off under the unit, copied for every shot
    /// from the chest, with a blast where it lands for explosive shots.
    /// </summary>
    static ProjectileAttack Shooter(TroopBody t, SoldierTemplate.Soldier s, string name, Transform? firePoint = null)
    {
        float k = SoldierTemplate.ScaleOf(t.size);
        var shot = new SceneObject(name + "." + t.weapon + "Shot", s.Object.Transform);
        shot.SetActive(false);
        var projectile = shot.AddComponent<Projectile>();
        projectile.StraightSpeed = t.shotSpeed > 0 && float.IsFinite(t.shotSpeed) ? t.shotSpeed : 20f;
        projectile.useGravity = t.shotArc;
        projectile.pierce = true;
        projectile.lifeTime = 5f;
        if (t.blastRadius > 0 && float.IsFinite(t.blastRadius))
        {
            var blastObject = new SceneObject(name + ".Blast", shot.Transform);
            blastObject.SetActive(false);
            var blast = blastObject.AddComponent<Explosion>();
            blast.radius = t.blastRadius;
            blast.force = t.blastForce;
            blast.life = 2f;
            blast.sound = Clip(t.blastSound);
            projectile.spawnOnHit = blastObject;
            projectile.destroyOnHit = true;
        }
        var attack = s.Object.AddComponent<ProjectileAttack>();
        attack.projectile = shot;
        attack.projectileScript = projectile;
        Shots.NameOwnTemplate(shot);
        attack.showProjectile = false;
        attack.useGravity = t.shotArc;
        attack.ballsCount = Math.Max(1, t.shotsPerVolley);
        attack.thrown = t.weapon == TroopWeaponKind.Thrown;
        attack.shooter = firePoint ?? s.Anim.torso?.Transform;
        attack.upShoot = firePoint != null ? 0f : 0.3f * k;
        attack.fireSound = Clip(t.fireSound);
        attack.attackRadius = t.attackRadius > 0 && float.IsFinite(t.attackRadius) ? t.attackRadius : 18f;
        attack.attackInterval = t.attackInterval > 0 ? t.attackInterval : 1.6f;
        attack.lastAttackTime = -attack.attackInterval;
        s.Handler.CollectAttacks();
        return attack;
    }

    /// <summary>
    /// A summoner's cast: its hands raised before it, it calls up the listed troops beside its target
    /// and (with a spike) raises under the target a spike that holds it fast by the hips and hurts
    /// it. The cast reaches as far as the troop does; its blows reach only as far as its weapon.
    /// </summary>
    static SpawnAttack Summoner(TroopBody t, SoldierTemplate.Soldier s, string name, float k)
    {
        var cast = s.Object.AddComponent<SpawnAttack>();
        cast.attackRadius = 30f;
        cast.attackInterval = t.summonInterval > 0 && float.IsFinite(t.summonInterval) ? t.summonInterval : 8f;
        cast.lastAttackTime = -cast.attackInterval;
        cast.spawnActorIds = t.summonTroops ?? [];
        cast.spawnActorCount = Math.Max(0, t.summonCount);
        cast.spawnRadius = 1.5f * k;
        if (t.summonSpike) cast.spawnObject = Spike(s, name, k);
        s.Handler.CollectAttacks();
        return cast;
    }

    /// <summary>The clip of a spike coming up out of the ground, and its seconds.</summary>
    public const string SpikeRise = "SpikeRise";
    public const float SpikeRiseTime = 0.2f;

    /// <summary>The spike a cast raises: kept switched off under the unit, copied for every cast.</summary>
    static SceneObject Spike(SoldierTemplate.Soldier s, string name, float k)
    {
        var spike = new SceneObject(name + ".Spike", s.Object.Transform);
        spike.SetActive(false);
        var body = spike.AddComponent<Rigidbody>();
        // Rooted in the ground: what it pins stays where it stands.
        body.IsKinematic = true;
        var shaft = spike.AddComponent<BoxCollider>();
        shaft.Center = new Vector3(0f, 0.55f, 0f) * k;
        shaft.Size = new Vector3(0.2f, 1.1f, 0.2f) * k;
        shaft.IsTrigger = true;
        var checker = spike.AddComponent<PhysicsDamageChecker>();
        // Whoever it rises under is hurt once by the caster's attack, foes only.
        checker.isIgnoreFriend = true;
        checker.isVelocityToForce = false;
        checker.forceScale = 0f;
        checker.AttackPower = 1f;
        checker.Area = 1f;
        spike.AddComponent<ActorSpike>();
        var model = new SceneObject("Model", spike.Transform);
        model.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.55f, 0f) * k, Quaternion.Identity);
        var r = model.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Size = new Vector3(0.2f, 1.1f, 0.2f) * k;
        r.Color = Color.FromBytes(90, 80, 110);
        // It comes up out of the ground each time it is raised; what it pins is held from the start.
        var rise = spike.AddComponent<Engine.Animation.ClipPlayer>();
        rise.AddClip(new Engine.Animation.AnimationClip(SpikeRise, SpikeRiseTime)
            .Track("Model", Engine.Animation.ClipProperty.PositionY, Engine.Animation.AnimationCurve.EaseInOut(0, -0.55f * k, SpikeRiseTime, 0.55f * k)));
        rise.PlayOnEnable = SpikeRise;
        return spike;
    }

    // A missing clip is logged once by the clip store; the unit fights on silently.
    static Engine.Audio.AudioClip? Clip(string? path) => string.IsNullOrEmpty(path) ? null : Engine.Audio.AudioClips.Load(path);

    /// <summary>How far (metres, feet to feet, for a normal soldier) a blow of each weapon lands.</summary>
    static float Reach(TroopWeaponKind kind) => kind switch
    {
        TroopWeaponKind.Spear => 1.6f,
        TroopWeaponKind.Club => 1.3f,
        TroopWeaponKind.Axe => 1.35f,
        _ => 1.4f,
    };

    /// <summary>The striking part of each one-handed weapon.</summary>
    static WeaponTemplates.BladeShape Blade(TroopWeaponKind kind) => kind switch
    {
        // A short heavy stick, a bearded head on a haft, a square head on a long haft.
        TroopWeaponKind.Club => new(new Vector3(0f, 0f, 0.4f), new Vector3(0.08f, 0.08f, 0.7f), 1.4f, 0.65f),
        TroopWeaponKind.Axe => new(new Vector3(0f, 0f, 0.5f), new Vector3(0.05f, 0.14f, 0.8f), 1.3f, 0.8f),
        TroopWeaponKind.Hammer => new(new Vector3(0f, 0f, 0.5f), new Vector3(0.12f, 0.12f, 0.85f), 1.8f, 0.8f),
        _ => WeaponTemplates.BladeShape.Sword,
    };
}
