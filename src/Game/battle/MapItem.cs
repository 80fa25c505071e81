using System.Globalization;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>One level on the map screen: its picture and name, a lock with the level that opens it, and a mark once cleared.</summary>
public class MapItem : Behaviour
{
    const string Source = "MapItem";

    public Image? ImgMap;
    public SceneObject? GroupOutLine, GroupMapName;
    public SceneObject? ImgLock;
    public Text? TextMapUnlockLevel;

    /// <summary>The cleared mark; items may have none.</summary>
    public SceneObject? ImgClear;

    public Text? TextMapName;
    public BigMapInfo? cacheSceneInfo;

    /// <summary>In focus mode the outline, the name group and the unlock level are hidden (the strip shows them on the centred map only).</summary>
    public bool focusMode = true;

    /// <summary>The picture's tint while the level is locked (58/255 grey).</summary>
    public Color lockColor = new(0.22745098f, 0.22745098f, 0.22745098f, 1f);

    /// <summary>The item's index in the level list.</summary>
    public int cacheIndex { get; set; }

    /// <summary>Shows the level at <paramref name="index"/> of the level list.</summary>
    public void Init(int index, bool focus)
    {
        cacheIndex = index;
        focusMode = focus;
        var maps = GameDataManager.BigMapInfos;
        if (maps == null || index < 0 || index >= maps.Count)
        {
            Log.Error(Source, $"{Object.Name}: no level at index {index.ToString(CultureInfo.InvariantCulture)} of {(maps?.Count ?? 0).ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        cacheSceneInfo = maps[index];
        Refresh();
        if (focusMode)
        {
            GroupOutLine?.SetActive(false);
            GroupMapName?.SetActive(false);
            TextMapUnlockLevel?.Object.SetActive(false);
        }
    }

    /// <summary>Shows the level's picture, name, lock and cleared mark as the player's progress stands.</summary>
    public void Refresh()
    {
        var info = cacheSceneInfo;
        if (info == null) return;
        if (ImgMap != null && !string.IsNullOrEmpty(info.MapIconPath)) ImgMap.Sprite = Sprites.Load(info.MapIconPath);
        if (TextMapName != null) TextMapName.Value = info.RealName;
        bool unlocked = GameDataManager.SuperGame || UserData.AdditionalLevel >= info.UnlockLevel;
        if (ImgMap != null) ImgMap.Color = unlocked ? Color.White : lockColor;
        ImgLock?.SetActive(!unlocked);
        if (!unlocked && TextMapUnlockLevel != null)
            TextMapUnlockLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_LevelUnlock, info.UnlockLevel);
        if (ImgClear != null)
        {
            var maps = GameDataManager.BigMapInfos;
            var current = GameMenu.Instance?.CurrentBigMapInfo;
            int currentIndex = maps != null && current != null ? maps.IndexOf(current) : -1;
            ImgClear.SetActive(!GameDataManager.SuperGame && cacheIndex < currentIndex);
        }
    }
}
