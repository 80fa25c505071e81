using Engine.Audio;
using Engine.Scene;

namespace Game;

/// <summary>Leaves an object behind: <see cref="DoIt"/> makes a copy of <see cref="spawnThis"/> here, and so does going away during a level when asked.</summary>
public class SpawnObject : Behaviour
{
    /// <summary>Played for the new object through the weapon sounds.</summary>
    public AudioClip? SoundToPlay;

    /// <summary>Spawn when this object is disabled or destroyed while a level is played.</summary>
    public bool doItOnDestroy;

    /// <summary>The template copied.</summary>
    public SceneObject? spawnThis;

    /// <summary>Makes a copy of the template at this object's position and rotation; none without a template.</summary>
    public SceneObject? DoIt()
    {
        if (spawnThis == null || spawnThis.IsDestroyed) return null;
        var made = spawnThis.Clone(Transform.Position, Transform.Rotation);
        made.SetActive(true);
        if (SoundToPlay != null) WeaponSoundManager.instance?.OnFireEvent(made, SoundToPlay);
        return made;
    }

    protected override void OnDisabled()
    {
        // Outside a level (a scene being torn down) nothing is left behind.
        if (doItOnDestroy && ActorManager.Instance is { Playing: true }) DoIt();
    }
}
