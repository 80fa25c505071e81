using Engine.Scene;

namespace Game;

/// <summary>Spins a projectile's model: <see cref="RotateSpeed"/> (Euler degrees) is added to its rotation every frame.</summary>
public class RotateHandler : Behaviour
{
    /// <summary>Euler degrees added per frame.</summary>
    public System.Numerics.Vector3 RotateSpeed;

    protected override void OnFrame()
    {
        if (RotateSpeed == System.Numerics.Vector3.Zero) return;
        Transform.LocalRotation = System.Numerics.Quaternion.Normalize(Transform.LocalRotation * MathX.FromEulerDegrees(RotateSpeed));
    }
}
