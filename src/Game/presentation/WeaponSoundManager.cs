using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;

namespace Game;

/// <summary>Plays weapon sounds through the sound-effects manager. The sounds come with the sound work.</summary>
public class WeaponSoundManager : Behaviour
{
    public static WeaponSoundManager? instance;

    static WeaponSoundManager() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void OnFireEvent(SceneObject source, AudioClip? clip) => NotBuilt.Once("WeaponSoundManager.OnFireEvent (weapon sounds)");

    /// <summary>The sound of a weapon striking the collider.</summary>
    public void OnHitEvent(Engine.Physics.Collider? touched) => NotBuilt.Once("WeaponSoundManager.OnHitEvent (weapon hit sounds)");

    internal static void ResetStatics() => instance = null;
}
