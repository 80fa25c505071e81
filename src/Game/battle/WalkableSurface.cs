using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The walking surface of a level: baked from the level's ground colliders, with its obstacles cut
/// out, when the level is built, and given up again when the level goes.
/// </summary>
public class WalkableSurface : Behaviour
{
    NavMesh? mesh;

    public NavMesh? Mesh => mesh;

    protected override void OnFirstFrame() => EnsureBaked();

    public void EnsureBaked()
    {
        if (mesh != null) return;
        mesh = NavColliderBake.Bake(Layers.GroundLayerMask, Layers.GroundLayerMask | Layers.EnvironmentLayerMasks);
        NavMesh.Current = mesh;
    }

    protected override void OnDestroyed()
    {
        if (mesh != null && NavMesh.Current == mesh) NavMesh.Current = null;
        mesh = null;
    }
}
