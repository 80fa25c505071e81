using Engine.Audio;
using Engine.Physics;
using Engine.Scene;
using Game.Sound;
using Game.Utils;

namespace Game;

/// <summary>Plays a clip when its object starts touching something on the chosen layers (a crate landing, a wheel hitting the ground).</summary>
public class CollisionSoundHandler : Behaviour
{
    /// <summary>The layers that make the sound; none means the ground layers.</summary>
    public int hitMask;

    /// <summary>The clip played on touching.</summary>
    public AudioClip? sound;

    protected override void OnCreated()
    {
        if (hitMask == 0) hitMask = Layers.GroundLayerMask;
    }

    // Only the first moment of a contact sounds: a crate resting on the ground stays quiet.
    protected override void OnContactEnter(Contact contact)
    {
        if ((hitMask & (1 << contact.OtherCollider.Layer)) == 0) return;
        SoundFxManager.instance?.PlaySound(sound);
    }
}
