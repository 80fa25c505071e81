using Engine.Audio;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// A gun on a timer, not an attack of a unit: every <see cref="cd"/> seconds (the first shot one to two
/// seconds early, each later one up to a tenth of the period late) it fires a copy of the
/// <see cref="projectile"/> template from <see cref="shooter"/>, gives the shot its hit sounds and the
/// side of the unit it sits on, plays its own sound and kicks its body back.
/// </summary>
public class Shoot : Behaviour
{
    const string Source = "Shoot";

    /// <summary>Played with every shot.</summary>
    public AudioClip? shootSound;

    /// <summary>Given to the shot: played when it hits a unit.</summary>
    public AudioClip? hitSound;

    /// <summary>Given to the shot: played when it hits the ground.</summary>
    public AudioClip? groundHitSound;

    /// <summary>Where shots leave from, facing their way (this object when not set).</summary>
    public Transform? shooter;

    /// <summary>The shot's template, by resource path.</summary>
    public string projectile = "";

    /// <summary>Kept for the templates; the gun does not shake the camera.</summary>
    public float shake;

    /// <summary>Seconds between shots; 0 or less: it never fires by itself.</summary>
    public float cd;

    /// <summary>Seconds since the last shot.</summary>
    public float counter;

    /// <summary>The body kicked back by each shot, if any.</summary>
    public Rigidbody? rig;

    /// <summary>The kick's force, newtons, against the shot's direction.</summary>
    public float f;

    /// <summary>The side and hit sound are given to the shot once more after its sounds are set.</summary>
    public bool setHandler;

    bool toldMissing;

    protected override void OnFirstFrame() => counter = GameRandom.Range(cd - 2f, cd - 1f);

    protected override void OnFrame()
    {
        if (cd <= 0) return;
        counter += GameTime.Delta;
        if (counter <= cd) return;
        counter = GameRandom.Range(0f, cd / 10f);
        Fire();
    }

    /// <summary>Fires one shot now.</summary>
    public void Fire()
    {
        var from = shooter ?? Transform;
        var shot = Engine.Resources.Templates.IsRegistered(projectile) ? Engine.Resources.Templates.Instantiate(projectile, from.Position, from.Rotation) : null;
        if (shot == null)
        {
            if (!toldMissing) Log.Warning(Source, $"{Name}: no shot template at '{projectile}'");
            toldMissing = true;
            return;
        }
        // A body keeps the pose it was made with until it is moved as a body.
        if (shot.GetComponent<Rigidbody>() is { } body) body.Teleport(from.Position, from.Rotation, false);
        shot.SetActive(true);
        var side = Transform.Root.Object.GetComponent<ActorHandler>();
        var unit = shot.GetComponent<ActorHandler>();
        if (unit != null && side != null) unit.team = side.team;
        if (shot.GetComponent<ProjectileBase>() is { } flying)
        {
            flying.hitActorSound = hitSound;
            flying.hitGroundSound = groundHitSound;
            if (setHandler)
            {
                if (unit != null && side != null) unit.team = side.team;
                flying.hitActorSound = hitSound;
            }
        }
        else Log.Warning(Source, "ProjectileBase could not be found on " + shot.Name);
        WeaponSoundManager.instance?.OnFireEvent(Object, shootSound);
        rig?.AddForce(-from.Forward * f);
    }
}
