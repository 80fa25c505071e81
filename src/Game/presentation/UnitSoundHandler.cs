using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>A soldier's sound names: attack and death screams and footsteps.</summary>
public class UnitSoundHandler : SoundHandlerBase
{
    /// <summary>Sound names of the soldier's attack cries.</summary>
    public string[] AttackScreams = [];

    /// <summary>Sound names of the soldier's death cries.</summary>
    public string[] DeathScreams = [];

    /// <summary>Sound names of the soldier's steps.</summary>
    public string[] FootSteps = [];

    /// <summary>The soldier's body.</summary>
    public Rigidbody? cachedRigidBody;

    /// <summary>The soldier's handler.</summary>
    public ActorHandler? unitHandler;

    bool warned;

    /// <summary>A step of the soldier: it only checks that a footstep sound is attached (warned once per soldier).</summary>
    public void FootStep()
    {
        if (FootSteps.Length > 0 || warned) return;
        warned = true;
        Log.Warning("UnitSoundHandler", "No FootStepSound is attached to: " + Object.Name);
    }
}
