using System.Numerics;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>One campaign map of "Datas/BigMapData": a battle scene played for a run of player levels.</summary>
public sealed class BigMapInfo
{
    public int Id { get; set; }
    public string? MapIconPath { get; set; }
    /// <summary>Text key of the map name.</summary>
    public string? CNName { get; set; }
    public string? Name { get; set; }
    public int ChangeAreaWaveCount { get; set; }
    public int UnitsId { get; set; }
    public string? SceneName { get; set; }
    /// <summary>Resource path of the scene's anchor template (the enemy spawn points).</summary>
    public string? SceneAnchorPath { get; set; }
    /// <summary>The scene's yaw in degrees.</summary>
    public float SceneDefaultAngle { get; set; }
    public Dictionary<int, int>? AssignSlotTroopDic { get; set; }
    public bool SniperMode { get; set; }
    /// <summary>Resource path of the battle camera template; empty means the default camera.</summary>
    public string? SceneCameraPath { get; set; }
    public bool CarrierMode { get; set; }
    /// <summary>Number of sub-levels of the map.</summary>
    public int WaveCount { get; set; }
    /// <summary>Player level at which the map begins.</summary>
    public int UnlockLevel { get; set; }
    /// <summary>An endless map, dressed as a randomly drawn other map.</summary>
    public bool Infinity { get; set; }
    public float CullDistance { get; set; }
    public int TeamSize { get; set; }
    /// <summary>Maps that must all have been passed before the team-death mode opens here.</summary>
    public List<int>? UnlockPassedSceneIds { get; set; }
    public Vector3 CameraPosition { get; set; }

    [JsonIgnore]
    public string RealName => GameDataManager.GetText(CNName ?? "");

    /// <summary>
    /// Takes the scene and layout of <paramref name="source"/> for an endless map, keeping its own
    /// id, names, icon, endless flag and unlock list. The slot map is shared, not copied.
    /// </summary>
    public void CloneBigMap(BigMapInfo source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ChangeAreaWaveCount = source.ChangeAreaWaveCount;
        UnitsId = source.UnitsId;
        SceneName = source.SceneName;
        SceneAnchorPath = source.SceneAnchorPath;
        SceneDefaultAngle = source.SceneDefaultAngle;
        AssignSlotTroopDic = source.AssignSlotTroopDic;
        SniperMode = source.SniperMode;
        SceneCameraPath = source.SceneCameraPath;
        CarrierMode = source.CarrierMode;
        WaveCount = source.WaveCount;
        UnlockLevel = source.UnlockLevel;
        CullDistance = source.CullDistance;
        TeamSize = source.TeamSize;
        CameraPosition = source.CameraPosition;
    }
}
