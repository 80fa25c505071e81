using Engine.Audio;
using Engine.Scene;

namespace Game;

/// <summary>A war machine's death and damage sounds, played as weapon fire sounds.</summary>
public class WarmachineSoundhandler : SoundHandlerBase
{
    public AudioClip? mMoveSound, mDeathSound, mDamageSound;

    /// <summary>Plays the death clip (nothing when the battle has no weapon sound manager).</summary>
    public override void DoDeath(SceneObject? owner) => WeaponSoundManager.Instance?.OnFireEvent(owner, mDeathSound);

    /// <summary>Plays the damage clip (nothing when the battle has no weapon sound manager).</summary>
    public void DoDamage(SceneObject? owner) => WeaponSoundManager.Instance?.OnFireEvent(owner, mDamageSound);

    /// <summary>Moving makes no sound of its own.</summary>
    public void DoMove(Transform? mover) { }

    public void StopMove() { }
}
