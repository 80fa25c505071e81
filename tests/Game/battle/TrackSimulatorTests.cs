/*
 * Drives a six-wheeled tank assembled in code over a flat ground and checks its motion, wheel
 * torques and yaw. Build makes the hull, wheels, track data and simulator, and adds a Driver that
 * passes its held throttle and steering to the simulator on each physics step. Tests either change
 * the Driver's inputs and let the host run, or let the hull settle and then call the simulator's
 * methods directly. The host is opened first in each test, because scene objects and steps depend
 * on it. The last test instead covers the separate simulator in Game.Simulator, which follows a
 * spinning body and has no wheel colliders.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Tests.Physics;
using Xunit;
using Tests.Support;

namespace Tests.Battle;

[Collection("Engine")]
public class TrackSimulatorTests
{
    const float Mass = 6000f;

    /// <summary>Throttle and steering held each physics step, as a driver would.</summary>
    sealed class Driver : Behaviour
    {
        public TrackSimulator? Tank;
        /// <summary>
        /// Both values persist until a test changes them, and their default of zero means a tank
        /// left alone is being braked, not coasting.
        /// </summary>
        public float Throttle, Steering;

        protected internal override void OnPhysicsStep() => Tank?.UpdateMove(Throttle, Steering);
    }

    sealed record Tank(TrackSimulator Sim, Rigidbody Body, WheelCollider[] Left, WheelCollider[] Right, Transform Roller, Driver Driver)
    {
        public IEnumerable<WheelCollider> Wheels => Left.Concat(Right);
    }

    // A 6 t hull on three road wheels a side, a return roller and a belt on the left track.
    static Tank Build(Vector3 at)
    {
        var hull = new SceneObject("Tank");
        hull.Transform.Position = at;
        var body = hull.AddComponent<Rigidbody>();
        body.Mass = Mass;
        hull.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.8f, 4.4f);
        var com = new SceneObject("CentreOfMass", hull.Transform);
        com.Transform.LocalPosition = new Vector3(0, -0.3f, 0);

        // The six wheels sit symmetrically about the centre of mass, so each carries 6000 × 9.81 /
        // 6 = 9810 N, which a linear 80000 N/m spring balances at about 0.12 m, well inside the
        // 0.3 m of travel.
        WheelCollider Wheel(string name, float x, float z)
        {
            var o = new SceneObject(name, hull.Transform);
            o.Transform.LocalPosition = new Vector3(x, -0.35f, z);
            var w = o.AddComponent<WheelCollider>();
            w.Radius = 0.4f;
            w.SuspensionDistance = 0.3f;
            w.SuspensionSpring = 80000f;
            w.SuspensionDamper = 9000f;
            return w;
        }
        var left = new[] { Wheel("L0", -1.1f, 1.5f), Wheel("L1", -1.1f, 0f), Wheel("L2", -1.1f, -1.5f) };
        var right = new[] { Wheel("R0", 1.1f, 1.5f), Wheel("R1", 1.1f, 0f), Wheel("R2", 1.1f, -1.5f) };
        var roller = new SceneObject("Roller", hull.Transform).Transform;
        var belt = new SceneObject("Belt", hull.Transform).AddComponent<MeshRenderer>();

        // Each wheel gets its own empty model transform, parented to the hull and not to the
        // collider's object.
        SuspendedWheelData[] Track(WheelCollider[] wheels) =>
            [.. wheels.Select(w => new SuspendedWheelData { wheelCollider = w, wheelTransform = new SceneObject("Model", hull.Transform).Transform })];
        var sim = hull.AddComponent<TrackSimulator>();
        // Only the left track has a roller and a belt; the right one leaves them unset, so these
        // tests also run a track without them.
        sim.leftTrackData = new LeftTrackData { suspendedWheelDataArray = Track(left), upperWheelDataArray = [new UpperWheelData { wheelTransform = roller }], trackMeshRenderer = belt };
        sim.rightTrackData = new RightTrackData { suspendedWheelDataArray = Track(right) };
        sim.centerOfMass = com.Transform;
        var driver = hull.AddComponent<Driver>();
        driver.Tank = sim;
        return new Tank(sim, body, left, right, roller, driver);
    }

    static Vector3 Forward(Rigidbody b) => Vector3.Transform(Vector3.UnitZ, b.Rotation);

    [Fact]
    public void ATankDrivesASetDistanceOnItsWheelsAndHoldsOnItsBrakes()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground(size: 400f);
        var tank = Build(new Vector3(0, 1.1f, -150));
        Assert.True(tank.Sim.IsSetUpCorrectly);
        // Build never sets this limit, so the 5 has to come from the components' own set-up.
        Assert.Equal(5f, tank.Body.MaxAngularVelocity);

        // Left alone it settles on its wheels and its brakes hold it.
        t.RunSeconds(2);
        Assert.All(tank.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(tank.Wheels, w => Assert.True(w.BrakeTorque > 9000f && w.MotorTorque == 0f));
        Assert.True(tank.Body.Velocity.Length() < 0.05f, $"creeping at {tank.Body.Velocity}");
        // Start and heading are taken after settling, so the drop onto the suspension does not
        // count as distance driven.
        var start = tank.Body.Position;
        var heading = Forward(tank.Body);

        // Full throttle until it has come 30 m.
        tank.Driver.Throttle = 1;
        double driven = 0;
        // Progress is measured along the starting heading, so sideways drift adds nothing. The
        // time limit ends the loop if the tank never gets there, and the assertion after it tells
        // the two exits apart.
        while (Vector3.Dot(tank.Body.Position - start, heading) < 30f && driven < 15)
        {
            t.RunSeconds(0.1);
            driven += 0.1;
        }
        Assert.True(driven < 15, $"only {Vector3.Dot(tank.Body.Position - start, heading):F1} m in 15 s");
        Assert.True(tank.Left[1].Rpm > 50f, $"road wheel at {tank.Left[1].Rpm} rpm");
        Assert.All(tank.Wheels, w => Assert.True(w.IsGrounded));
        Assert.NotEqual(Quaternion.Identity, tank.Roller.LocalRotation);
        Assert.NotEqual(Vector2.Zero, tank.Sim.leftTrackData!.TextureOffset);

        // Let go: the brakes bring it to a stop, still on its wheels, still heading the same way.
        tank.Driver.Throttle = 0;
        t.RunSeconds(4);
        float travelled = Vector3.Dot(tank.Body.Position - start, heading);
        // The loop ended at 30 m or just beyond, so the lower bound also catches rolling back,
        // while the upper one leaves at most 30 m for stopping.
        Assert.InRange(travelled, 30f, 60f);
        Assert.True(tank.Body.Velocity.Length() < 0.1f, $"still moving at {tank.Body.Velocity}");
        // Subtracting the part along the heading leaves the sideways drift; height is ignored
        // below because the suspension changes it.
        var offLine = tank.Body.Position - start - heading * travelled;
        Assert.True(new Vector2(offLine.X, offLine.Z).Length() < 1f, $"drifted {offLine}");
        // A dot product of 0.995 allows about 5.7 degrees of turn, and the 0.99 on the next line
        // about 8 degrees of tilt.
        Assert.True(Vector3.Dot(Forward(tank.Body), heading) > 0.995f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, tank.Body.Rotation), Vector3.UnitY) > 0.99f);
        Assert.All(tank.Wheels, w => Assert.True(w.IsGrounded));
        // The hull box reaches 0.4 below its position, so this keeps its underside at least 0.2
        // above a ground at height 0.
        Assert.True(tank.Body.Position.Y > 0.6f, $"riding at {tank.Body.Position.Y}");
    }

    public enum Roll { Still, Backwards, Fast }

    /// <summary>
    /// After the roll the columns are throttle, steering, left motor, right motor, brake, summed
    /// steer per track and damping. Damping falls linearly with the size of the throttle: 100 at 0,
    /// 50 at 0.5 and 0 at 1 or -1. A steer of 1.5 is three grounded wheels at 0.5 each.
    /// </summary>
    [Theory]
    // No input: no motor, the brake at the wheel's speed, no steering; the wheels' spin fully damped.
    [InlineData(Roll.Still, 0f, 0f, 0f, 0f, 10000f, 0f, 100f)]
    // Turning in place: the tracks pull opposite ways, no brake, each grounded wheel adds its steer.
    [InlineData(Roll.Still, 0f, 1f, 10000f, -10000f, 0f, 1.5f, 100f)]
    [InlineData(Roll.Still, 0.5f, 0f, 5000f, 5000f, 0f, 0f, 50f)]
    // Throttle against a wheel still rolling backwards: motor and brake at once, no steering.
    [InlineData(Roll.Backwards, 1f, 1f, 9006f, 9006f, 10199f, 0f, 0f)]
    // At 72.42 km/h or faster: no motor torque and the full 12000 of brake.
    [InlineData(Roll.Fast, -1f, 0f, 0f, 0f, 12000f, 0f, 0f)]
    public void WheelTorquesFollowThrottleSteeringAndWheelSpeed(Roll roll, float v, float h, float leftMotor, float rightMotor, float brake, float steerPerTrack,
        float damping)
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground(size: 400f);
        var tank = Build(new Vector3(0, 1.1f, 0));
        t.RunSeconds(1.5);
        float speed = roll switch { Roll.Backwards => -2f, Roll.Fast => 25f, _ => 0f };
        if (speed != 0)
        {
            // The Driver still holds zero input, so its brakes take speed off during the frame.
            // Setting the velocity again and running a second frame brings the wheel's rpm close
            // to the intended speed.
            tank.Body.Velocity = Forward(tank.Body) * speed;
            t.RunFrames(1);
            tank.Body.Velocity = Forward(tank.Body) * speed;
            t.RunFrames(1);
        }
        var probe = tank.Left[1];
        // Circumference times turns per hour, in kilometres: at 2 m/s a 0.4 m wheel turns about
        // 47.7 times a minute, which gives 7.2 km/h. The absolute value drops the direction, so
        // rolling backwards compares as positive.
        float kmh = MathF.Abs(probe.Radius * 2 * MathF.PI * probe.Rpm * 60 / 1000);
        // Read the curves at this wheel's speed; the table's numbers are for the speed the roll aims at.
        float atSpeed = roll == Roll.Backwards ? 7.2f : roll == Roll.Fast ? 90f : 0f;
        // This checks the precondition of the row: a wheel at another speed would read other
        // points of the curves and make the torque checks meaningless.
        Assert.InRange(kmh, atSpeed - 0.5f, atSpeed + 0.5f);

        // These direct calls overwrite the torques left by the Driver. No step may run before the
        // assertions, or the Driver's zero input would replace them. The last argument gives the
        // side its sign: steering 1 drives the left track at 10000 and the right at -10000.
        float leftSteer = tank.Sim.SimulateTrack(v, h, tank.Sim.leftTrackData, 1f);
        float rightSteer = tank.Sim.SimulateTrack(v, h, tank.Sim.rightTrackData, -1f);
        // A rolling wheel may be up to 0.5 km/h off the table's speed, which shifts its torques,
        // so those rows get a wider margin.
        float tolerance = roll == Roll.Still ? 20f : 80f;
        Assert.InRange(probe.MotorTorque, leftMotor - tolerance, leftMotor + tolerance);
        Assert.InRange(tank.Right[1].MotorTorque, rightMotor - tolerance, rightMotor + tolerance);
        Assert.InRange(probe.BrakeTorque, brake - tolerance, brake + tolerance);
        Assert.InRange(tank.Right[1].BrakeTorque, brake - tolerance, brake + tolerance);
        Assert.Equal(steerPerTrack, leftSteer, 1);
        Assert.Equal(steerPerTrack, rightSteer, 1);
        Assert.All(tank.Wheels, w => Assert.Equal(damping, w.WheelDampingRate, 3));
    }

    [Fact]
    public void SteeringTurnsRoundWhenBackingUpAndStopsAboveOneRadianASecond()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground(size: 400f);
        var tank = Build(new Vector3(0, 1.1f, 0));
        t.RunSeconds(1.5);
        Assert.Equal(3f, tank.Sim.YawAcceleration(1f, 3f));
        Assert.Equal(3f, tank.Sim.YawAcceleration(0f, 3f));
        // Backing up from standstill (forward speed below 1).
        Assert.Equal(-3f, tank.Sim.YawAcceleration(-1f, 3f));
        // No step runs between setting this spin and reading the result, so 1.2 rad/s is what the
        // method sees.
        tank.Body.AngularVelocity = new Vector3(0, 1.2f, 0);
        Assert.Equal(0f, tank.Sim.YawAcceleration(1f, 3f));

        // Held steering alone turns the hull to the right.
        tank.Body.AngularVelocity = Vector3.Zero;
        var before = Forward(tank.Body);
        tank.Driver.Steering = 1;
        t.RunSeconds(2);
        var after = Forward(tank.Body);
        // With +Z ahead and +X to the right, Z × X is +Y, so a positive Y means a right turn; 0.05
        // is about 3 degrees.
        Assert.True(Vector3.Cross(before, after).Y > 0.05f, $"heading {before} -> {after}");
    }

    [Fact]
    public void TheAnimatedCopyTurnsRollersAndScrollsTheBeltByItsWheelBodysSpin()
    {
        using var t = PhysicsTestKit.Host();
        var wheel = PhysicsTestKit.Ball(new Vector3(0, 5, 0), radius: 0.4f);
        // Without gravity, angular drag or any ground, nothing slows the spin, so the expected
        // angle follows from time alone.
        wheel.UseGravity = false;
        wheel.AngularDrag = 0f;
        var roller = new SceneObject("Roller").Transform;
        var machine = new SceneObject("Machine");
        var anim = machine.AddComponent<Game.Simulator.TrackSimulator>();
        anim.leftTrackData = new Game.Simulator.LeftTrackData
        {
            suspendedWheel = wheel,
            upperWheelDataArray = [new UpperWheelData { wheelTransform = roller }],
            trackMeshRenderer = machine.AddComponent<MeshRenderer>(),
        };
        // Half a turn a second about X, for one second of physics steps.
        wheel.AngularVelocity = new Vector3(MathF.PI, 0, 0);
        // Counting the steps really taken avoids assuming that one second is an exact number of
        // them; π rad/s is 180 degrees a second.
        long steps = Engine.Timing.GameTime.StepCount;
        t.RunSeconds(1);
        float turned = (Engine.Timing.GameTime.StepCount - steps) * Engine.Timing.GameTime.FixedDelta * 180f;
        // A rotation's W is the cosine of half its angle, so this recovers the angle between 0 and
        // 180 degrees. The clamp keeps rounding above 1 from turning Acos into NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(roller.LocalRotation.W), 0, 1)) * MathX.Rad2Deg;
        Assert.Equal(turned, angle, 0);
        // For a turn purely about X, the X part is the sine of half the angle; a smaller value
        // would mean the roller turned about another axis. The sign is dropped because q and -q
        // are the same rotation.
        Assert.True(MathF.Abs(roller.LocalRotation.X) > 0.9f * MathF.Sin(turned / 2 * MathX.Deg2Rad));
        // The texture scrolls by the track's own multiplier for each whole turn of the driving wheel.
        Assert.Equal(anim.adjustParameters.singleTrackTextureOffsetSpeedMultiplier * turned / 360f, anim.leftTrackData.TextureOffset.X, 2);
        Assert.Equal(0f, anim.leftTrackData.TextureOffset.Y);
        Assert.Equal(Vector3.Zero, wheel.Velocity);
    }
}
