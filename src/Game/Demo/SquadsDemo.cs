using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.RTS;
using Game.Utils;

namespace Game;

/// <summary>
/// The "squads-demo" scene: a blue squad of nine and a red squad of eight (not a square) stand in
/// formation, are sent across the field, the blue ones to rings round a point and the red ones to
/// rows, lose a few men and close ranks, then pick their targets so that no two share one while
/// others are free. Lines show who goes for whom.
/// </summary>
public static class SquadsDemo
{
    public const string SceneName = "squads-demo";

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static SquadsDemoDriver Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(-9f, 24f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0.5f));
        cam.AddComponent<Camera>().FieldOfView = 50;
        SoldierTemplate.Ground(80, Color.FromBytes(90, 150, 70));
        new SceneObject("Walkable").AddComponent<WalkableSurface>().EnsureBaked();
        new SceneObject("Movement").AddComponent<MovementManager>();
        // The field's search grid, against whose reservations the destinations are checked.
        var grid = new SceneObject("Search Grid").AddComponent<GridSearchManager>();
        grid.lowerLeftCorner = new SearchCellPosition(-40, -40);
        grid.upperRightCorner = new SearchCellPosition(40, 40);
        grid.Init();
        GridSearchManager.self = grid;
        // The searches of a squad look for units on the character layer: a probe that follows each
        // soldier's hips stands for it there, and touches nothing.
        for (int layer = 0; layer < 32; layer++) PhysicsLayers.IgnoreLayerCollision(Layers.CharacterLayer, layer);

        GameDataManager.LoadStaticDatas();
        var troop = GameDataManager.GetTroopInfo(100);
        if (troop == null) Log.Warning(SquadsDemo.SceneName, "the troop table has no troop 100; the squads take a plain soldier's numbers");

        var driver = new SceneObject("Demo Driver").AddComponent<SquadsDemoDriver>();
        driver.Blue = MakeSquad("Blue Squad", ActorUtils.GroupPlayerId, new Vector3(-5, 0, -8), 0f, 9, troop, grid);
        driver.Red = MakeSquad("Red Squad", ActorUtils.GroupEnemyId, new Vector3(5, 0, 8), 180f, 8, troop, grid);
        return driver;
    }

    static Team MakeSquad(string name, int group, Vector3 at, float yawDegrees, int size, TroopInfo? troop, GridSearchManager grid)
    {
        var o = new SceneObject(name);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var team = o.AddComponent<Team>();
        team.TeamSize = size;
        team.Init("RagdollSoldier", at, group, size, troop);
        foreach (var m in team.Actors)
        {
            m.Object.AddComponent<SquadProbe>();
            // Squad mates walk past one another instead of turning aside.
            m.RadarIgnoreFriend = true;
            // They stand until the driver orders them.
            m.ToState(AIState.Idle);
            // The grid follows the soldiers from cell to cell while they are under orders.
            grid.RegisterUnit(m);
        }
        return team;
    }
}

/// <summary>Keeps a soldier's probe on the character layer at its hips, so that the squads' searches find it; gone when it dies.</summary>
public sealed class SquadProbe : Behaviour
{
    Actor? actor;
    Rigidbody? body;

    protected override void OnCreated()
    {
        actor = GetComponent<Actor>();
        Object.Layer = Layers.CharacterLayer;
        body = Object.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Object.AddComponent<SphereCollider>().Radius = 0.35f;
    }

    protected override void OnPhysicsStep()
    {
        if (actor == null || body == null) return;
        if (!actor.IsAliving)
        {
            Object.Layer = Layers.DeadCharacterLayer;
            return;
        }
        body.Position = actor.BodyPosition;
    }
}

/// <summary>The demo's timetable: move in formation, lose men and close ranks, then share out targets and advance.</summary>
public sealed class SquadsDemoDriver : Behaviour
{
    public Team? Blue, Red;
    int phase;
    IDisposable? drawer;
    static readonly Color BlueLine = Color.FromBytes(120, 170, 255), RedLine = Color.FromBytes(255, 140, 120);

    protected override void OnCreated() => drawer = Draw3D.Register(DrawTargets);

    protected override void OnDestroyed() => drawer?.Dispose();

    protected override void OnFrame()
    {
        if (Blue == null || Red == null) return;
        double t = GameTime.SinceStart;
        if (phase == 0 && t > 0.5)
        {
            phase = 1;
            SendTo(Blue, new Vector3(-1.5f, 0, -4f), new MovementFormation { type = MovementFormation.Type.circle, spacing = 1.0f, amount = 4, maxEmpty = 1 });
            SendTo(Red, new Vector3(1.5f, 0, 4f), new MovementFormation { type = MovementFormation.Type.row, spacing = 1.0f, amount = 4, maxEmpty = 1 });
        }
        // The soldiers stop at their places by themselves: each ordered move ends where it was sent.
        if (phase == 1 && t > 6.0) phase = 2;
        if (phase == 2)
        {
            phase = 3;
            Log.Info(SquadsDemo.SceneName, $"arrived: {Arrived(Blue)} of {Blue.Actors.Count} blue, {Arrived(Red)} of {Red.Actors.Count} red");
            // A few fall; the squads pull men into the gaps and the men walk to their new places.
            Fell(Blue, 1);
            Fell(Blue, 5);
            Fell(Red, 6);
            foreach (var team in new[] { Blue, Red })
                foreach (var m in team.Actors)
                {
                    if (!m.IsAliving) continue;
                    m.SightRadius = 4f;
                    m.ToState(AIState.Investigate);
                }
        }
        if (phase == 3 && t > 7.0)
        {
            phase = 4;
            ShareTargets(Blue);
            ShareTargets(Red);
        }
    }

    static void SendTo(Team team, Vector3 point, MovementFormation formation)
    {
        foreach (var m in team.Actors) m.formation = formation;
        var result = MovementManager.self?.Move(team.Actors, point, 0f, null, team.GroupId == ActorUtils.GroupPlayerId) ?? RTSErrorMsg.invalid;
        Log.Info(SquadsDemo.SceneName, $"{team.Name} sent to {point.X:0.#},{point.Z:0.#} in {formation.type}: {result}");
    }

    static int Arrived(Team team)
    {
        int n = 0;
        foreach (var m in team.Actors)
            if (m.DestinationReached) n++;
        return n;
    }

    static void Fell(Team team, int slot)
    {
        if (!team.ActorDict.TryGetValue(slot, out var m) || m == team.Leader) return;
        float share = team.TeamSize > 0 ? team.MaxHealth / team.TeamSize : 1f;
        m.OnHurt(null, share, m.BodyPosition, Vector3.Zero, null);
    }

    static void ShareTargets(Team team)
    {
        int picked = 0;
        foreach (var m in team.Actors)
        {
            if (!m.IsAliving) continue;
            m.SightRadius = 40f;
            m.currentTarget = team.FindClosestTarget(m);
            if (m.currentTarget != null) picked++;
        }
        Log.Info(SquadsDemo.SceneName, $"{team.Name}: {picked} members picked targets, {team.TargetDict.Count} different");
    }

    void DrawTargets(Camera camera)
    {
        DrawTargets(Blue, BlueLine);
        DrawTargets(Red, RedLine);
    }

    static void DrawTargets(Team? team, Color color)
    {
        if (team == null || team.IsDestroyed) return;
        foreach (var m in team.Actors)
            if (Component.IsAlive(m) && m.IsAliving && m.currentTarget is { } t && t.IsAliving)
                Draw3D.Line(m.BodyPosition + Vector3.UnitY, t.BodyPosition + Vector3.UnitY, color);
    }
}
