/*
 * Build sets up the camera, the ground, two facing sides of soldiers and one mounted pair per
 * side, and hands them to a RagdollDemoDriver through its two public lists. From then on the
 * driver's OnFrame does the directing: a phase counter steps once through a timetable that seats
 * the riders, starts the walk, kills a few soldiers, turns the living aside and turns them back.
 * Space triggers Shove in any phase. The lists have to be filled before the timetable begins,
 * since each step acts only on what they hold at that moment.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The "ragdoll-demo" scene: two files of soldiers and a few riders walk toward each other across a
/// field, turn aside and back, a few fall dead and lie limp; Space shoves everyone.
/// </summary>
public static class RagdollDemo
{
    public const string SceneName = "ragdoll-demo";

    static readonly Color Red = Color.FromBytes(200, 40, 40), Blue = Color.FromBytes(40, 80, 210), Horse = Color.FromBytes(120, 85, 50);

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static RagdollDemoDriver Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(-9f, 11f, -5f);
        cam.Transform.LookAt(new Vector3(2.5f, 0.5f, 7f));
        cam.AddComponent<Camera>().FieldOfView = 55;
        SoldierTemplate.Ground(80, Color.FromBytes(90, 150, 70));

        var driver = new SceneObject("Demo Driver").AddComponent<RagdollDemoDriver>();
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? 0f : 12f;
            // Half a turn about Y makes side 1 look along -Z, back at side 0; Ahead must give the
            // same directions, or the files would turn round when they start to walk.
            var facing = side == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var color = side == 0 ? Blue : Red;
            for (int i = 0; i < 8; i++)
            {
                var size = i == 3 ? SoldierSize.Giant : i == 6 ? SoldierSize.Small : SoldierSize.Normal;
                // Eight places 1.3 apart, centred on x = 0: i = 0 stands at -4.55 and i = 7 at
                // 4.55, which leaves x = 6.5 clear for the horse. The number in the name is i + 1,
                // and the driver picks who falls by it.
                var s = SoldierTemplate.Build(new Vector3((i - 3.5f) * 1.3f, 0, z), facing, size, $"{(side == 0 ? "Blue" : "Red")} {i + 1}", side, color);
                s.Handler.OnAlived();
                // The driver below walks them; their own minds stay idle.
                s.Actor.AIState = AIState.Idle;
                driver.Soldiers.Add((s, side));
            }
            var m = MountTemplate.Build(new Vector3(6.5f, 0, z), facing, $"{(side == 0 ? "Blue" : "Red")} Horse", side, Horse);
            // The rider starts on the same spot as the horse and is only seated by the driver's
            // first step.
            var rider = SoldierTemplate.Build(new Vector3(6.5f, 0, z), facing, SoldierSize.Normal, $"{(side == 0 ? "Blue" : "Red")} Rider", side, color);
            rider.Handler.OnAlived();
            rider.Actor.AIState = m.Actor.AIState = AIState.Idle;
            driver.Riders.Add((m, rider, side));
        }
        return driver;
    }
}

/// <summary>The demo's stand-in for the battle handlers: sets walking, direction and speed on a timetable.</summary>
public sealed class RagdollDemoDriver : Behaviour
{
    public readonly List<(SoldierTemplate.Soldier Soldier, int Side)> Soldiers = [];
    public readonly List<(MountTemplate.Mount Mount, SoldierTemplate.Soldier Rider, int Side)> Riders = [];
    public const float Speed = 1.6f;
    /// <summary>
    /// Number of the last timetable step taken, 0 to 5; it only grows, so each step runs once.
    /// </summary>
    int phase;

    static Vector3 Ahead(int side) => side == 0 ? Vector3.UnitZ : -Vector3.UnitZ;

    protected override void OnFrame()
    {
        double t = GameTime.SinceStart;
        // The steps are separate ifs in rising order, so a late frame catches up: if the first one
        // comes at t = 1.2, it both seats the riders and starts the walk.
        if (phase == 0 && t > 0.1)
        {
            phase = 1;
            foreach (var (m, r, _) in Riders) MountTemplate.Seat(m, r);
        }
        if (phase == 1 && t > 1.0)
        {
            phase = 2;
            foreach (var (s, side) in Soldiers) Walk(s.Handler, Ahead(side));
            foreach (var (_, r, side) in Riders) Walk(r.Handler, Ahead(side));
        }
        // Names ending in 2 or 5 belong to i = 1 and i = 4, so two soldiers fall on each side; the
        // space in the suffix ties the match to the whole number.
        if (phase == 2 && t > 3.0)
        {
            phase = 3;
            // A few fall in the first clash.
            foreach (var (s, _) in Soldiers)
                if (s.Object.Name.EndsWith(" 2", StringComparison.Ordinal) || s.Object.Name.EndsWith(" 5", StringComparison.Ordinal)) s.Actor.Die();
        }
        if (phase == 3 && t > 4.0)
        {
            phase = 4;
            foreach (var (s, _) in Soldiers) s.Handler.StartTurn(Vector3.Normalize(new Vector3(1, 0, 0.3f)));
            foreach (var (_, r, _) in Riders) r.Handler.StartTurn(Vector3.UnitX);
        }
        if (phase == 4 && t > 5.5)
        {
            phase = 5;
            foreach (var (s, side) in Soldiers) s.Handler.StartTurn(Ahead(side));
            foreach (var (_, r, side) in Riders) r.Handler.StartTurn(Ahead(side));
        }
        if (Input.GetKeyDown(Key.Space)) Shove();
    }

    static void Walk(ActorHandler h, Vector3 dir)
    {
        h.Speed = Speed;
        h.StartTurn(dir);
        h.KeepForward = true;
    }

    /// <summary>A 40 N·s push in a random flat direction on every living soldier's chest.</summary>
    public void Shove()
    {
        // Riders and horses are in the other list and get no push.
        foreach (var (s, _) in Soldiers)
        {
            if (!s.Actor.IsAliving) continue;
            var d = GameRandom.InsideUnitCircle;
            var dir = MathX.SafeNormalize(new Vector3(d.X, 0, d.Y));
            // A draw at the circle's centre has no direction; +X stands in, so the push keeps its
            // full strength.
            if (dir == Vector3.Zero) dir = Vector3.UnitX;
            s.Anim.torso?.AddForce(dir * 40f, ForceMode.Impulse);
        }
    }
}
