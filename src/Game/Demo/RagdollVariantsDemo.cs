using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.Utils;

namespace Game;

/// <summary>
/// The "ragdoll-variants" scene, side by side: on the left, animated soldiers on the switchable ragdoll
/// standing on a slope, on a step and on flat ground, their feet placed on the ground, one of them
/// knocked over to faint and get up again; in the middle, soldiers on the physics animation walking to
/// their markers, one of them thrown down and stunned; on the right, crates bursting into debris.
/// Space shoves every soldier.
/// </summary>
public static class RagdollVariantsDemo
{
    public const string SceneName = "ragdoll-variants";

    static readonly Color Blue = Color.FromBytes(40, 80, 210), Red = Color.FromBytes(200, 40, 40), Stone = Color.FromBytes(150, 150, 140),
        Wood = Color.FromBytes(150, 105, 55), Marker = Color.FromBytes(240, 220, 60);

    /// <summary>Slope of the ramp the left-most soldier stands on (degrees) and height of the step.</summary>
    public const float SlopeDegrees = 18f, StepHeight = 0.14f;

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static RagdollVariantsDriver Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The window stands upright: the three groups stand close, seen from well back.
        cam.Transform.Position = new Vector3(0f, 7.5f, -12f);
        cam.Transform.LookAt(new Vector3(0f, -0.9f, 2.5f));
        cam.AddComponent<Camera>().FieldOfView = 60;
        SoldierTemplate.Ground(80, Color.FromBytes(90, 150, 70));
        if (!GamePoolManager.Instance.isStarted) GamePoolManager.Instance.Initial();

        var driver = new SceneObject("Demo Driver").AddComponent<RagdollVariantsDriver>();
        var towardCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // A ramp rising to the right, under both feet of the soldier on it.
        float slope = SlopeDegrees * MathX.Deg2Rad;
        const float rampX = -3.5f;
        Block("Ramp", new Vector3(rampX, 0f, 2f), new Vector3(1.4f, 0.4f, 1.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slope));
        // Its top passes 0.2 / cos(slope) above the centre and rises tan(slope) per metre of x.
        Add(driver, new Vector3(rampX, 0.2f / MathF.Cos(slope), 2f), towardCamera, "Agent on the ramp");

        // A step under one foot: the block ends between the feet.
        const float stepX = -2.3f;
        Block("Step", new Vector3(stepX + 0.4f, StepHeight / 2f, 2f), new Vector3(0.8f, StepHeight, 1.2f), Quaternion.Identity);
        Add(driver, new Vector3(stepX, StepHeight, 2f), towardCamera, "Agent on the step");
        Add(driver, new Vector3(-1.2f, 0f, 2f), towardCamera, "Agent on the flat");

        for (int i = 0; i < 3; i++)
        {
            float x = 0.1f + i * 0.8f;
            var w = WalkerTemplate.Build(new Vector3(x, 0f, -1.5f), Quaternion.Identity, $"Walker {i + 1}", 1, Red);
            w.Actor.AIState = AIState.Idle;
            var marker = new SceneObject($"Marker {i + 1}");
            marker.Transform.Position = new Vector3(x + (i - 1) * 0.6f, 0.5f, 6f);
            var r = marker.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Size = new Vector3(0.1f, 1f, 0.1f);
            r.Color = Marker;
            driver.Walkers.Add((w, marker.Transform));
        }

        driver.Splash = DebrisTemplate.Splash(Wood);
        driver.DebrisColor = Wood;
        driver.DebrisAt = new Vector3(3.2f, 2.2f, 2f);
        return driver;
    }

    static void Add(RagdollVariantsDriver driver, Vector3 feet, Quaternion facing, string name)
    {
        var a = AgentTemplate.Build(feet, facing, name, 0, Blue);
        if (a == null) return;
        a.Actor.AIState = AIState.Idle;
        driver.Agents.Add(a);
    }

    static SceneObject Block(string name, Vector3 at, Vector3 size, Quaternion rotation) =>
        DemoScenery.SolidBox(name, at, size, rotation, Stone, Layers.GroundLayer, SoldierTemplate.Friction);
}

/// <summary>The scene's timetable: walkers sent to their markers, one agent and one walker knocked down, crates burst; Space shoves.</summary>
public sealed class RagdollVariantsDriver : Behaviour
{
    public readonly List<AgentTemplate.Agent> Agents = [];
    public readonly List<(WalkerTemplate.Walker Walker, Transform Marker)> Walkers = [];
    public SceneObject? Splash;
    public Vector3 DebrisAt;
    public Color DebrisColor = Color.White;
    /// <summary>Seconds between two bursting crates.</summary>
    public float DebrisEvery = 2.5f;
    /// <summary>Debris pieces made so far.</summary>
    public int DebrisMade;
    /// <summary>Times an agent fainted, and got up again; times a walker was stunned by a fall.</summary>
    public int Faints, GetUps, WalkerStuns;

    double nextDebris = 0.5;
    int phase;
    readonly Dictionary<Actor, ActorState> lastStates = [];
    readonly Dictionary<PhysicsAnimation, bool> lastStunned = [];

    protected override void OnFrame()
    {
        double t = GameTime.SinceStart;
        if (phase == 0 && t > 1.0)
        {
            phase = 1;
            foreach (var (w, _) in Walkers) w.Anim.walking = true;
        }
        if (phase == 1 && t > 3.0)
        {
            phase = 2;
            if (Agents.Count > 2) Push(Agents[2].Body(Engine.Animation.HumanBone.Chest), new Vector3(0, 0, 1), 60f);
        }
        if (phase == 2 && t > 6.0)
        {
            phase = 3;
            if (Walkers.Count > 1) ThrowDown(Walkers[1].Walker);
        }
        foreach (var (w, marker) in Walkers) Steer(w, marker);
        if (t >= nextDebris)
        {
            nextDebris = t + DebrisEvery;
            var spin = new Vector3(GameRandom.Range(-3f, 3f), GameRandom.Range(-3f, 3f), GameRandom.Range(-3f, 3f));
            DebrisTemplate.Build(DebrisAt, spin, Splash, DebrisColor);
            DebrisMade++;
        }
        Count();
        if (Input.GetKeyDown(Key.Space)) Shove();
    }

    static void Steer(WalkerTemplate.Walker w, Transform marker)
    {
        var a = w.Anim;
        if (!a.walking || a.root == null) return;
        var to = marker.Position - a.root.Position;
        to.Y = 0f;
        if (to.Length() < 0.8f)
        {
            a.walking = false;
            a.StopTurn();
            return;
        }
        a.StartTurn(MathX.SafeNormalize(to));
    }

    void Count()
    {
        foreach (var a in Agents)
        {
            var now = a.Actor.ActorState;
            if (lastStates.TryGetValue(a.Actor, out var before) && before != now)
            {
                if (now == ActorState.Faint) Faints++;
                if (before == ActorState.GetUp && now == ActorState.Idle) GetUps++;
            }
            lastStates[a.Actor] = now;
        }
        foreach (var (w, _) in Walkers)
        {
            bool stunned = w.Anim.IsStanding;
            if (stunned && lastStunned.TryGetValue(w.Anim, out var was) && !was) WalkerStuns++;
            lastStunned[w.Anim] = stunned;
        }
    }

    /// <summary>A walker hurled back the way it came, fast enough to be stunned when it lands.</summary>
    static void ThrowDown(WalkerTemplate.Walker w)
    {
        foreach (var b in w.Bodies) b.Velocity += new Vector3(0f, 3f, -7f);
    }

    static void Push(Rigidbody body, Vector3 direction, float impulse) => body.AddForce(MathX.SafeNormalize(direction) * impulse, ForceMode.Impulse);

    /// <summary>A 40 N·s push in a random flat direction on every soldier's chest.</summary>
    public void Shove()
    {
        foreach (var a in Agents) Push(a.Body(Engine.Animation.HumanBone.Chest), RandomFlat(), 40f);
        foreach (var (w, _) in Walkers) Push(w.Torso, RandomFlat(), 40f);
    }

    static Vector3 RandomFlat()
    {
        var d = GameRandom.InsideUnitCircle;
        var dir = MathX.SafeNormalize(new Vector3(d.X, 0, d.Y));
        return dir == Vector3.Zero ? Vector3.UnitX : dir;
    }
}
