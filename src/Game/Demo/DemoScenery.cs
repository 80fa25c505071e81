using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>The demo scenes' solid scenery: a box that is both collider and drawn shape.</summary>
public static class DemoScenery
{
    /// <summary>
    /// A solid box of <paramref name="size"/> centred at <paramref name="at"/>, on <paramref name="layer"/>,
    /// drawn in <paramref name="color"/> (not drawn without one); <paramref name="friction"/> when given.
    /// </summary>
    public static SceneObject SolidBox(string name, Vector3 at, Vector3 size, Quaternion rotation, Color? color, int layer = 0, float? friction = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetPositionAndRotation(at, rotation);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        if (friction is float f) c.Friction = f;
        if (color is not Color drawn) return o;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Size = size;
        r.Color = drawn;
        return o;
    }
}
