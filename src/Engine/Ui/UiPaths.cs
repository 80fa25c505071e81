using System.Text;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// UI elements by path: the names from a root object down, joined by '/' ("MainCanvas/MainUI/BtnStartGame").
/// Tests and input scripts address controls this way.
/// </summary>
public static class UiPaths
{
    /// <summary>The object at a path from a root of any loaded scene, or null.</summary>
    public static SceneObject? Find(string path, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var p = path.TrimStart('/');
        int slash = p.IndexOf('/');
        string first = slash < 0 ? p : p[..slash];
        string rest = slash < 0 ? "" : p[(slash + 1)..];
        var roots = SceneWorld.Current.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Name != first || r.IsDestroyed || (!includeInactive && !r.ActiveSelf)) continue;
            var t = r.Transform.Find(rest, includeInactive);
            if (t != null) return t.Object;
        }
        return null;
    }

    /// <summary>The component of a type at a path, or null.</summary>
    public static T? Find<T>(string path, bool includeInactive = false) where T : class => Find(path, includeInactive)?.GetComponent<T>();

    /// <summary>The object at a path, or an exception naming the path (for scripts that must not go on without it).</summary>
    public static SceneObject Require(string path) => Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no UI element at '{path}'");

    /// <summary>The centre on the screen (pixels, y down) of the element at a path, or null when there is none; for scripts that tap controls by path.</summary>
    public static System.Numerics.Vector2? ScreenCenter(string path) => Find(path)?.GetComponent<RectTransform>()?.ScreenCenter;

    /// <summary>The path of an object from its root.</summary>
    public static string PathOf(SceneObject o)
    {
        var sb = new StringBuilder(o.Name);
        for (var t = o.Transform.Parent; t != null; t = t.Parent) sb.Insert(0, '/').Insert(0, t.Name);
        return sb.ToString();
    }
}
