using Engine.Audio;
using Engine.Scene;

namespace Game;

/// <summary>A war machine's death and damage sounds, played as weapon fire sounds.</summary>
public class WarmachineSoundhandler : SoundHandlerBase
{
    /// <summary>The clip of the machine moving (not played: moving makes no sound of its own).</summary>
    public AudioClip? mMoveSound;

    /// <summary>The clip of the machine's destruction.</summary>
    public AudioClip? mDeathSound;

    /// <summary>The clip of the machine taking a hit.</summary>
    public AudioClip? mDamageSound;

    /// <summary>Plays the death clip (nothing when the battle has no weapon sound manager).</summary>
    public override void DoDeath(SceneObject? owner) => WeaponSoundManager.Instance?.OnFireEvent(owner, mDeathSound);

    /// <summary>Plays the damage clip (nothing when the battle has no weapon sound manager).</summary>
    public void DoDamage(SceneObject? owner) => WeaponSoundManager.Instance?.OnFireEvent(owner, mDamageSound);

    /// <summary>Moving makes no sound of its own.</summary>
    public void DoMove(Transform? mover) { }

    /// <summary>Nothing to stop.</summary>
    public void StopMove() { }
}
