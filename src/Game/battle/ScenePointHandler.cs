using System.Globalization;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>The anchor set of a level: the enemy anchor points, named by number, of its zone templates.</summary>
public class ScenePointHandler : Behaviour
{
    public AnchorPointData Datas = new();

    /// <summary>An anchor set made from data takes its direct children as its one zone template.</summary>
    protected override void OnCreated()
    {
        if (Datas.Infos.Count == 0 && Transform.ChildCount > 0) ResetPointData();
    }

    public void ShowPoints()
    {
        foreach (var t in Object.GetComponentsInChildren<Transform>(true)) t.Object.SetActive(true);
    }

    public void ResetPointData()
    {
        var info = new ZoneTemplateInfo();
        foreach (var child in Transform.Children.ToArray())
        {
            bool was = child.Object.ActiveSelf;
            child.Object.SetActive(true);
            if (child.Object.GetComponent<Collider>() is { } c) c.IsTrigger = true;
            child.Object.SetActive(was);
            info.EnemyPoints.Add(child);
        }
        Datas = new AnchorPointData { Infos = [info] };
        Log.Debug("ScenePointHandler", "Datas count: " + Datas.Infos.Count.ToString(CultureInfo.InvariantCulture));
    }

    public void AlignToGround()
    {
        foreach (var info in Datas.Infos)
            foreach (var p in info.EnemyPoints)
                if (Physics.Linecast(p.Position + new System.Numerics.Vector3(0, 100, 0), p.Position - new System.Numerics.Vector3(0, 500, 0), out var hit, Layers.GroundLayerMask, QueryTriggerInteraction.Ignore))
                    p.Position = hit.Point;
    }
}
