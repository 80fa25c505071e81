using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The battle camera's own framing: it keeps the living, grounded units of both sides in view at a
/// fixed angle and glides there, and steps aside for a while whenever the player touches the battle
/// view, then takes up the angle the player's gestures left it at.
/// </summary>
public class CameraMultiTarget : Behaviour
{
    /// <summary>Seconds the framing leaves the view to the player after the last frame with a touch.</summary>
    public const float TouchYieldSeconds = 5f;

    /// <summary>Seconds of game time a framed subset is kept before it is chosen again.</summary>
    public const float TargetRefreshSeconds = 1f;

    /// <summary>The framing rotation as Euler angles, degrees.</summary>
    public float Pitch, Yaw, Roll;

    /// <summary>Margins around the framed points on the projection plane, world units.</summary>
    public float PaddingLeft, PaddingRight, PaddingUp, PaddingDown;

    /// <summary>Smoothing time of the goal position, seconds.</summary>
    public float MoveSmoothTime = 0.19f;

    /// <summary>Least distance behind the framed points along the view axis, and the base of the pruning radius (world units).</summary>
    public float MinHeight = 12f;

    Camera? _camera;
    List<Actor>? _targets;
    DebugProjection _debugProjection;
    float delayByTouch;
    float startDuration;
    float lastUpdateTargets;
    readonly List<Vector3> targetsRotated = [];
    Vector3 velocity;
    Vector3 camearTarget;
    Vector3 targetCenter;
    int targetCount;
    readonly List<Actor> _currentTarges = [];
    PositionAndRotation? targetPositionAndRotation;
    TouchCamera? gestures;

    /// <summary>The units the camera frames; the battle hands over its own list, so later changes show. Null or empty: the camera rests.</summary>
    public List<Actor>? Targets { get => _targets; set => SetTargets(value); }

    /// <summary>The subset framed now (read-only view for the battle and tests).</summary>
    public IReadOnlyList<Actor> CurrentTargets => _currentTarges;

    /// <summary>The last framing goal, or null before the first.</summary>
    public PositionAndRotation? Goal => targetPositionAndRotation;

    /// <summary>
    /// Which debug rays of the framing would be drawn. The rays are a development aid that the game does
    /// not draw; the mode is kept so that a debugging view can ask for it.
    /// </summary>
    public DebugProjection DebugMode { get => _debugProjection; set => _debugProjection = value; }

    /// <summary>Seconds left in which the camera leaves the view to the player.</summary>
    public float DelayByTouch => delayByTouch;

    /// <summary>Weighted centre of the units that qualified at the last choice (world space).</summary>
    public Vector3 TargetCenter => targetCenter;

    /// <summary>Replaces the units to frame.</summary>
    public void SetTargets(List<Actor>? targets) => _targets = targets;

    /// <summary>Copies the camera's rotation, as Euler angles in degrees, into <see cref="Pitch"/>, <see cref="Yaw"/> and <see cref="Roll"/>.</summary>
    public void SyncAngles()
    {
        var e = MathX.ToEulerDegrees(Transform.Rotation);
        Pitch = e.X;
        Yaw = e.Y;
        Roll = e.Z;
    }

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        _debugProjection = DebugProjection.ROTATED;
        SyncAngles();
        GameEventManager.AddEventListener(GameEvents.BattleStart, OnBattleStart);
        GameEventManager.AddEventListener(GameEvents.BattleStop, OnBattleStop);
        camearTarget = Transform.Position;
    }

    protected override void OnDestroyed()
    {
        GameEventManager.RemoveEventListener(GameEvents.BattleStart, OnBattleStart);
        GameEventManager.RemoveEventListener(GameEvents.BattleStop, OnBattleStop);
    }

    void OnBattleStart()
    {
        delayByTouch = 0;
        // Touches still held from placing the last troops do not count in the first frames.
        startDuration = 3 * Engine.Timing.GameTime.FrameDelta;
    }

    void OnBattleStop() { }

    /// <summary>Touches on the battle view now, from the camera's touch-gesture component (none without one).</summary>
    int TouchCountNow()
    {
        if (gestures == null || gestures.IsDestroyed) gestures = GetComponent<TouchCamera>();
        return gestures?.TouchCount ?? 0;
    }

    protected override void OnLateFrame()
    {
        if (_targets == null || _targets.Count == 0) return;
        float dt = Engine.Timing.GameTime.FrameDelta;
        if (TouchCountNow() >= 1 && startDuration <= 0)
        {
            delayByTouch = TouchYieldSeconds;
            return;
        }
        if (startDuration > 0) startDuration -= dt;
        if (delayByTouch > 0)
        {
            delayByTouch -= dt;
            SyncAngles();
            return;
        }
        SelectFramedTargets();
        if (_currentTarges.Count > 0) targetPositionAndRotation = ComputeFraming(_currentTarges);
        if (targetPositionAndRotation is not { } goal) return;
        camearTarget = Smoothing.SmoothDamp(camearTarget, goal.Position, ref velocity, MoveSmoothTime, dt);
        // The glide towards the smoothed goal takes this frame's share; the share never passes the goal.
        float share = Math.Clamp(dt, 0f, 1f);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, camearTarget, share),
            Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, goal.Rotation, share)));
    }

    /// <summary>True for a unit the camera may frame: standing (or carried by a standing mount), alive, and not an empty mount.</summary>
    public static bool Qualifies(Actor a)
    {
        bool grounded = a.IsGrounded || (a.Carrier != null && a.Carrier.IsGrounded);
        return grounded && a.IsAliving && (!a.IsCarrier || a.Rider != null);
    }

    /// <summary>Chooses the framed subset, at most once a second while it is not empty.</summary>
    public void SelectFramedTargets()
    {
        if (_targets == null) return;
        float now = (float)Engine.Timing.GameTime.SinceStart;
        if (_currentTarges.Count > 0 && now - lastUpdateTargets < TargetRefreshSeconds) return;
        lastUpdateTargets = now;
        _currentTarges.Clear();
        targetCenter = Vector3.Zero;
        targetCount = 0;
        int enemies = 0, allies = 0, extraWeight = 0;
        for (int i = 0; i < _targets.Count; i++)
        {
            var a = _targets[i];
            if (!Component.IsAlive(a) || !Qualifies(a)) continue;
            var feet = a.FeetPosition;
            targetCenter += feet;
            targetCount++;
            if (a.IsEnemy) enemies++;
            else
            {
                allies++;
                // Short-reach troops of ours pull the centre twice as hard: they are where the fighting is.
                if (a.AttackMaxRadius <= 5f)
                {
                    targetCenter += feet;
                    extraWeight++;
                }
            }
            _currentTarges.Add(a);
        }
        if (targetCount + extraWeight > 0) targetCenter /= targetCount + extraWeight;

        float radius = 1.5f * MinHeight, bestEnemy = 9999f, bestAlly = 9999f;
        Actor? nearestEnemy = null, nearestAlly = null;
        for (int i = _currentTarges.Count - 1; i >= 0; i--)
        {
            var a = _currentTarges[i];
            float d = Vector3.Distance(targetCenter, a.FeetPosition);
            if (d <= radius) continue;
            _currentTarges.RemoveAt(i);
            if (a.IsEnemy)
            {
                enemies--;
                if (d < bestEnemy) { bestEnemy = d; nearestEnemy = a; }
            }
            else
            {
                allies--;
                if (d < bestAlly) { bestAlly = d; nearestAlly = a; }
            }
        }
        // Each side that had anyone standing keeps at least one unit in the picture.
        if (allies <= 0 && nearestAlly != null) _currentTarges.Add(nearestAlly);
        if (enemies <= 0 && nearestEnemy != null) _currentTarges.Add(nearestEnemy);
    }

    /// <summary>The camera pose that frames the qualifying units of the list, or the stored goal when none qualifies.</summary>
    public PositionAndRotation? ComputeFraming(IReadOnlyList<Actor> actors)
    {
        targetsRotated.Clear();
        var rotation = MathX.FromEulerDegrees(Pitch, Yaw, Roll);
        var inverse = Quaternion.Conjugate(rotation);
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            if (!Component.IsAlive(a) || !Qualifies(a)) continue;
            targetsRotated.Add(Vector3.Transform(a.BodyPosition, inverse));
        }
        if (targetsRotated.Count == 0) return targetPositionAndRotation;
        float fov = _camera?.FieldOfView ?? 60f, aspect = _camera?.Aspect ?? 1f;
        var local = FramePoints(targetsRotated, fov, aspect, PaddingLeft, PaddingRight, PaddingUp, PaddingDown, MinHeight);
        return new PositionAndRotation(Vector3.Transform(local, rotation), rotation);
    }

    /// <summary>
    /// The camera position, in the framing rotation's own frame, that shows every point (also in that
    /// frame) inside a camera of the given vertical field of view (degrees) and aspect, with margins
    /// (world units), never nearer than <paramref name="minHeight"/> behind the origin along the view axis.
    /// </summary>
    public static Vector3 FramePoints(IReadOnlyList<Vector3> points, float fieldOfView, float aspect,
        float paddingLeft = 0, float paddingRight = 0, float paddingUp = 0, float paddingDown = 0, float minHeight = 12f)
    {
        float hv = fieldOfView * MathF.PI / 180f * 0.5f;
        float hh = MathF.Atan(MathF.Tan(hv) * aspect);
        float maxZ = -9999f;
        for (int i = 0; i < points.Count; i++) if (points[i].Z > maxZ) maxZ = points[i].Z;
        float zp = maxZ + 3f;
        var horizontal = ProjectEdgeHits(points, ProjectionEdgeHits.LEFT_RIGHT, zp, hh).AddPadding(paddingRight, paddingLeft);
        var vertical = ProjectEdgeHits(points, ProjectionEdgeHits.TOP_BOTTOM, zp, hv).AddPadding(paddingUp, paddingDown);
        float d = MathF.Max(DistanceForSpan(vertical, hv), DistanceForSpan(horizontal, hh));
        return new Vector3((horizontal.Min + horizontal.Max) * 0.5f, (vertical.Max + vertical.Min) * 0.5f, MathF.Min(zp - d, -minHeight));
    }

    /// <summary>Where the frustum edges through each point cross the plane at depth <paramref name="zp"/>, as a span.</summary>
    public static ProjectionHits ProjectEdgeHits(IReadOnlyList<Vector3> points, ProjectionEdgeHits edges, float zp, float halfAngle)
    {
        float max = -9999f, min = 9999f, tan = MathF.Tan(halfAngle);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            float h = (zp - p.Z) * tan;
            float c = edges == ProjectionEdgeHits.LEFT_RIGHT ? p.X : p.Y;
            max = MathF.Max(max, MathF.Max(c + h, c - h));
            min = MathF.Min(min, MathF.Min(c + h, c - h));
        }
        return new ProjectionHits(max, min);
    }

    /// <summary>How far behind the plane a camera with that half angle (radians) must stand to see the whole span.</summary>
    public static float DistanceForSpan(ProjectionHits hits, float halfAngle) => (hits.Max - hits.Min) * 0.5f / MathF.Tan(halfAngle);
}
