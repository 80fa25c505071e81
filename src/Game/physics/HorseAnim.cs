using System.Numerics;

namespace Game;

/// <summary>The animator of a mount. For now the fields the battle reads and writes; the gait comes with the ragdoll work.</summary>
public class HorseAnim : BatchBehaviour
{
    public Vector3 orientation;
    public bool walking, walkForward, grounded;

    /// <summary>1 with a rider, 0.1 without.</summary>
    public float RideSpeedScale = 1;

    public float speed;

    public void StartTurn(Vector3 direction) => NotBuilt.Once("HorseAnim.StartTurn (mount turning)");

    public void StopTurn() => NotBuilt.Once("HorseAnim.StopTurn (mount turning)");

    public void OnDied() => NotBuilt.Once("HorseAnim.OnDied (mount death)");
}
