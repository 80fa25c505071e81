using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>The sandbox map choice: one item per map; the maps the player has reached start a battle when tapped.</summary>
public class MapPanel : Behaviour
{
    /// <summary>Parent of the items.</summary>
    public Transform? MapContent;

    /// <summary>The inactive item that every entry is copied from.</summary>
    public SceneObject? MapItemTemplate;

    /// <summary>The items created, in map order.</summary>
    public readonly List<MapItem> mapItems = [];

    /// <summary>Lists the maps; a tap on a reachable map calls <paramref name="selected"/> with its item.</summary>
    public void Init(Action<MapItem>? selected)
    {
        ClearItems();
        var maps = GameDataManager.BigMapInfos;
        if (maps == null || MapItemTemplate == null || MapContent == null) return;
        for (int i = 0; i < maps.Count; i++)
        {
            var o = MapItemTemplate.Clone(MapContent);
            o.Name = "MapItem" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            o.SetActive(true);
            var item = o.GetComponent<MapItem>() ?? o.AddComponent<MapItem>();
            item.Init(i, false);
            mapItems.Add(item);
            bool reachable = GameDataManager.SuperGame || UserData.AdditionalLevel >= maps[i].UnlockLevel;
            // Locked maps get no handler: tapping them does nothing.
            if (reachable && selected != null && o.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => selected(item));
        }
    }

    /// <summary>The close button: the items go, the panel hides.</summary>
    public void OnClickClose()
    {
        ClearItems();
        Object.SetActive(false);
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
    }

    void ClearItems()
    {
        foreach (var item in mapItems)
            if (Component.IsAlive(item)) SceneObject.DestroyImmediate(item.Object);
        mapItems.Clear();
    }
}
