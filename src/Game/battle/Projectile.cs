using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Core;
using Game.Utils;

namespace Game.RTS;

/// <summary>
/// A missile that a unit lobs at its target: it works out a launch under gravity that comes down
/// on the aim point (or a straight shot when no lob reaches it), flies under the physics or by its
/// own steps, hurts the first enemy unit it touches and is gone after <see cref="life"/> seconds.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>The launching unit.</summary>
    public Actor? Owner { get; set; }

    /// <summary>The owner's target at launch.</summary>
    public Actor? Target { get; set; }

    /// <summary>The owner's aim point at launch (world space).</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>Steps of self-driven flight per frame; each advances one whole frame time.</summary>
    public int speed = 1;

    /// <summary>Seconds from launch until the missile is gone; also how long its hit effect lasts.</summary>
    public float life = 1f;

    /// <summary>Speed of a straight shot in m/s, when no lob reaches the aim point.</summary>
    public float StraightSpeed = 10f;

    /// <summary>Flight velocity in m/s (world space).</summary>
    public Vector3 velocity;

    /// <summary>Where the missile is (world space): its own in self-driven flight, its body's in physics-driven flight.</summary>
    public Vector3 position;

    /// <summary>How hard a hit unit is pushed, from the owner at launch.</summary>
    public float knockForce;

    /// <summary>Whether the flight is under gravity.</summary>
    public bool useGravity = true;

    /// <summary>Game time of the launch, seconds.</summary>
    public float startTime;

    /// <summary>Effect spawned where the missile hits something other than a unit.</summary>
    public SceneObject? hitEffect;

    Rigidbody? rigid;
    Vector3 initialPosition;
    Quaternion initialRotation = Quaternion.Identity;

    protected override void OnCreated()
    {
        rigid = Object.GetComponent<Rigidbody>();
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    /// <summary>
    /// The launch velocity in the missile's own frame (x right, y up, z forward, m/s) that lands a
    /// lob <paramref name="range"/> metres ahead and <paramref name="height"/> metres up, under
    /// gravity <paramref name="gravityY"/> (m/s², negative down). The launch angle rises with the
    /// height from 6.25° (targets up to 1 m higher) to 75° (12 m or more). A component that is not
    /// a finite number means that no lob reaches the point.
    /// </summary>
    public static Vector3 LobVelocity(float range, float height, float gravityY)
    {
        float alpha = Math.Clamp(height, 1f, 12f) / 12f * 75f;
        float t = MathF.Tan(alpha * MathX.Deg2Rad);
        float v = MathF.Sqrt(range * range * gravityY / (2f * (height - range * t)));
        return new Vector3(0, t * v, v);
    }

    /// <summary>True when every component is a finite number.</summary>
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Aims at the owner's target (or aim point) and starts the flight from where the missile is.</summary>
    public void Launch(Actor owner)
    {
        Owner = owner;
        position = Transform.Position;
        Target = owner.currentTarget;
        TargetPosition = owner.currentTargetPosition;
        knockForce = owner.KnockForce;

        var aim = Target != null ? Target.BodyPosition : TargetPosition;
        var from = new Vector3(position.X, 0, position.Z);
        var to = new Vector3(aim.X, 0, aim.Z);
        if (to != from) Transform.Rotation = MathX.LookRotation(to - from, Vector3.UnitY);
        float range = Vector3.Distance(from, to);
        float gravity = Engine.Physics.Physics.Gravity.Y;
        float height = aim.Y - position.Y;
        var local = LobVelocity(range, height, gravity);
        // Right on the edge of reach the lob's speed is not a number or is infinite: either way
        // no lob gets there, and the missile goes straight.
        if (!IsFinite(local))
        {
            useGravity = false;
            velocity = MathX.SafeNormalize(aim - position) * StraightSpeed;
        }
        else
        {
            velocity = Vector3.Transform(local, Transform.Rotation);
            useGravity = true;
        }
        if (rigid != null && !rigid.IsKinematic)
        {
            rigid.Velocity = velocity;
            rigid.UseGravity = useGravity;
        }
        startTime = (float)GameTime.SinceStart;
    }

    void ResetToStart()
    {
        velocity = Vector3.Zero;
        Transform.SetPositionAndRotation(initialPosition, initialRotation);
    }

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        if (rigid == null || rigid.IsKinematic) FlySelf(dt);
        else
        {
            Transform.Rotation = MathX.LookRotation(rigid.Velocity, Vector3.UnitY) * initialRotation;
            // The hit point goes with the missile, so that what it hits is marked where it hit.
            position = Transform.Position;
        }
        if (GameTime.SinceStart - startTime >= life) SceneObject.Destroy(Object);
    }

    /// <summary>
    /// Self-driven flight: each step moves by the velocity at its start and half the step's gravity
    /// change, then takes that change, so that the path is the lob's own parabola and lands where it
    /// was aimed. Drag scales the step's velocity and its carry alike.
    /// </summary>
    void FlySelf(float dt)
    {
        var a = useGravity ? Engine.Physics.Physics.Gravity : Vector3.Zero;
        float k = MathF.Max(0f, 1f - dt * (rigid?.Drag ?? 0f));
        for (int i = 0; i < speed; i++)
        {
            position += velocity * k * dt + a * (dt * dt * 0.5f);
            velocity = (velocity + a * dt) * k;
        }
        Transform.Position = position;
        if (velocity != Vector3.Zero) Transform.Rotation = MathX.LookRotation(velocity, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.Layer == Layers.CharacterLayer)
        {
            var part = obj.GetComponent<BodyPart>();
            var unit = part?.Owner ?? obj.GetComponent<Actor>();
            var owner = Owner;
            if (owner == null || unit == null || !unit.IsAliving || unit.GroupId == owner.GroupId) return;
            // An owner that is gone from the battle still lands its blow, but the victim is not
            // sent after it.
            var attacker = owner.IsDestroyed ? null : owner;
            unit.OnHurt(attacker, owner.Attack, position, Transform.Forward * knockForce, part);
            SceneObject.Destroy(Object);
            return;
        }
        if (obj.Layer == Layers.BulletLayer || obj.Layer == Layers.SelectActorLayer) return;
        if (hitEffect != null) BattleManager.Instance?.GameFxSpawner(hitEffect, position, Transform.Rotation, life);
        SceneObject.Destroy(Object);
    }
}
