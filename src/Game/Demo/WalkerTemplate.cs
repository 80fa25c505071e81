using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// A soldier that stands, walks and falls by <see cref="PhysicsAnimation"/> alone: the soldier's twelve
/// bodies and head with fixed drives on the joints (the physics animation only turns the hips' and
/// knees' targets) and the heading marker on the hips.
/// </summary>
public static class WalkerTemplate
{
    /// <summary>Tunings for the soldier's 1.8 m, 35 kg body.</summary>
    public const float UpForce = 260f, Speed = 60f, StepSize = 0.25f, TurnSpeed = 20f, LegsHeight = 1f;

    /// <summary>A built walker.</summary>
    public sealed class Walker
    {
        public required SceneObject Object;
        public required Actor Actor;
        public required ActorHandler Handler;
        public required PhysicsAnimation Anim;
        public required Rigidbody[] Bodies;
        public Rigidbody Torso => Bodies[SoldierTemplate.Torso];
        public Rigidbody HeadBody => Bodies[SoldierTemplate.Head];
    }

    public static Walker Build(Vector3 feet, Quaternion facing, string name = "Walker", int group = 0, Color? color = null)
    {
        facing = ConfigurableJointExtensions.Normal(facing);
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(feet, facing);
        var actor = obj.AddComponent<Actor>();
        actor.GroupId = group;
        actor.BodyRadius = 0.3f;
        var handler = obj.AddComponent<ActorHandler>();
        handler.Owner = actor;
        actor.handler = handler;

        var bodies = SoldierTemplate.BuildBodies(name, feet, facing, 1f, actor, color);
        var fwd = new SceneObject($"{name}.forward", bodies[SoldierTemplate.Root].Transform);
        fwd.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.AddComponent<RagdollParts>().parts = [.. bodies.Select(b => b.Object)];

        // Fixed muscles: the body holds its shape, the legs' targets are the animation's to turn.
        Drive(bodies[SoldierTemplate.Torso], 320f, 10f);
        foreach (int leg in new[] { SoldierTemplate.LeftLeg, SoldierTemplate.RightLeg }) Drive(bodies[leg], 300f, 10f);
        foreach (int knee in new[] { SoldierTemplate.LeftKnee, SoldierTemplate.RightKnee }) Drive(bodies[knee], 100f, 5f);
        foreach (int arm in new[] { SoldierTemplate.LeftArm, SoldierTemplate.RightArm })
        {
            var j = bodies[arm].GetComponent<ConfigurableJoint>()!;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
            j.LowAngularXLimit = -45f; j.HighAngularXLimit = 150f; j.AngularYLimit = 100f; j.AngularZLimit = 100f;
            j.SetAngularDrives(new JointDrive(25f, 5f));
        }
        foreach (int elbow in new[] { SoldierTemplate.LeftElbow, SoldierTemplate.RightElbow })
        {
            var j = bodies[elbow].GetComponent<ConfigurableJoint>()!;
            j.AngularXMotion = j.AngularYMotion = JointMotion.Limited;
            j.AngularZMotion = JointMotion.Locked;
            j.LowAngularXLimit = -10f; j.HighAngularXLimit = 150f; j.AngularYLimit = 45f;
            j.SetAngularDrives(new JointDrive(25f, 5f));
        }
        // A turn torque on the hips must not spin them up without end.
        bodies[SoldierTemplate.Root].MaxAngularVelocity = 7f;

        var anim = obj.AddComponent<PhysicsAnimation>();
        anim.root = bodies[SoldierTemplate.Root]; anim.torso = bodies[SoldierTemplate.Torso]; anim.head = bodies[SoldierTemplate.Head];
        anim.leftArm = bodies[SoldierTemplate.LeftArm]; anim.rightArm = bodies[SoldierTemplate.RightArm];
        anim.leftLeg = bodies[SoldierTemplate.LeftLeg]; anim.rightLeg = bodies[SoldierTemplate.RightLeg];
        anim.leftKnee = bodies[SoldierTemplate.LeftKnee]; anim.rightKnee = bodies[SoldierTemplate.RightKnee];
        anim.leftFeet = bodies[SoldierTemplate.LeftFeet]; anim.rightFeet = bodies[SoldierTemplate.RightFeet];
        anim.forward = fwd.Transform;
        anim.justGround = Layers.GroundLayerMask;
        anim.handler = handler;
        anim.upForce = UpForce;
        anim.speed = Speed;
        anim.stepSize = StepSize;
        anim.turnSpeed = TurnSpeed;
        anim.LegsHeight = LegsHeight;
        // The arms swing on their drives: pushed as hard as the walk pushes the torso, these light arms
        // would throw the whole body about.
        anim.armFlail = false;
        anim.torsoToGroundLength = SoldierTemplate.ProbeLength;
        handler.Hips = bodies[SoldierTemplate.Root].Transform;
        handler.torso = bodies[SoldierTemplate.Torso].Transform;
        handler.Head = bodies[SoldierTemplate.Head].Transform;
        obj.SetActive(true);
        return new Walker { Object = obj, Actor = actor, Handler = handler, Anim = anim, Bodies = bodies };
    }

    static void Drive(Rigidbody body, float spring, float damper) =>
        body.GetComponent<ConfigurableJoint>()?.SetAngularDrives(new JointDrive(spring, damper));
}
