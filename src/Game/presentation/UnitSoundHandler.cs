using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>A soldier's sound names: attack and death screams and footsteps.</summary>
public class UnitSoundHandler : SoundHandlerBase
{
    public string[] AttackScreams = [];
    public string[] DeathScreams = [];
    public string[] FootSteps = [];
    public Rigidbody? cachedRigidBody;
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
