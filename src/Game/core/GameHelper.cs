using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;

namespace Game.Quorin;

/// <summary>
/// Shared helpers: analytics events, module opening, comparisons, reward booking, the battle's
/// clamped frame time, the day counter, value tests, scene look-ups and data files.
/// </summary>
public static partial class GameHelper
{
    const string LogSource = "GameHelper";

    /// <summary>The analytics service's channels: "gt_" events with their header, and statistics events.</summary>
    public const string GtChannel = "gt", StatisticsChannel = "statistics";

    /// <summary>The folder name of the player's data files.</summary>
    public const string AppName = "Dovemarl";

    /// <summary>The shortest frame the battle integrates (a quarter of a target frame).</summary>
    public static float minDeltaTime;

    /// <summary>The longest frame the battle integrates (three target frames).</summary>
    public static float maxDeltaTime;

    /// <summary>Joint pair name → the direction a box anchor is searched in.</summary>
    public static readonly Dictionary<string, Vector3> nodeRayNormals = new()
    {
        ["Chest_Head"] = Vector3.UnitY,
        ["Chest_Left_Upper_Arm"] = -Vector3.UnitX,
        ["Chest_Right_Upper_Arm"] = Vector3.UnitX,
        ["Right_Upper_Leg_Hips"] = Vector3.UnitY,
        ["Left_Upper_Leg_Hips"] = Vector3.UnitY,
        ["Hips_Chest"] = -Vector3.UnitY,
        ["Right_Lower_Leg_Right_Foot"] = -Vector3.UnitY,
        ["Left_Lower_Leg_Left_Foot"] = -Vector3.UnitY,
    };

    /// <summary>The one parameter map of every analytics event, emptied at each send.</summary>
    static readonly Dictionary<string, string> parameters = new(StringComparer.Ordinal);

    static int _lev;
    static int _scene_id;
    static int _scene_lev;

    static readonly DateTime DayZero = new(2020, 1, 1);

    static GameHelper()
    {
        SetFrameLimits();
        EngineHost.ShuttingDown += ResetStatics;
    }

    static void SetFrameLimits()
    {
        int rate = StaticDatas.targetFrameRate > 0 ? StaticDatas.targetFrameRate : 60;
        minDeltaTime = 0.25f / rate;
        maxDeltaTime = 3f / rate;
    }

    // ---- analytics ----

    /// <summary>Sends a "gt_" event with the common header (level, scene, mode) and the caller's pairs.</summary>
    public static void TTLogEvent(string name, params object?[]? pairs)
    {
        if (GameDataManager.SuperGame) return;
        parameters.Clear();
        if (_lev >= 0) parameters["lev"] = _lev.ToString(CultureInfo.InvariantCulture);
        if (_scene_id >= 0) parameters["scene_id"] = _scene_id.ToString(CultureInfo.InvariantCulture);
        if (_scene_lev >= 0) parameters["scene_lev"] = _scene_lev.ToString(CultureInfo.InvariantCulture);
        parameters["mode"] = !GameWorld.IsRunning ? "menu" : GameWorld.Instance?.IsSandBoxMode == true ? "sandbox" : "story";
        AddPairs(pairs);
        Send(GtChannel, name);
    }

    /// <summary>Sends a statistics event without header; with no pairs the name goes alone.</summary>
    public static void LogEvent(string name, params object?[]? pairs)
    {
        if (GameDataManager.SuperGame) return;
        parameters.Clear();
        if (pairs is { Length: > 0 })
        {
            AddPairs(pairs);
            Send(StatisticsChannel, name);
        }
        else Send(StatisticsChannel, name, withParameters: false);
    }

    static void AddPairs(object?[]? pairs)
    {
        if (pairs == null) return;
        // Alternating keys and values; a pair without a value, or a trailing key, is left out.
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i] is not { } key || pairs[i + 1] is not { } value) continue;
            parameters[Convert.ToString(key, CultureInfo.InvariantCulture) ?? ""] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>Hands the event to the platform's analytics service, its parameters in the order they were set.</summary>
    static void Send(string channel, string name, bool withParameters = true)
    {
        string status;
        try
        {
            var list = new List<KeyValuePair<string, string>>(parameters.Count);
            foreach (var (k, v) in parameters) list.Add(new(k, v));
            PlatformServices.Analytics.LogEvent(channel, name, withParameters ? list : null);
            status = "recorded";
        }
        catch (InvalidOperationException ex)
        {
            // No host, no analytics service: the event is dropped, the game goes on.
            status = "dropped (" + ex.Message + ")";
        }
        Log.Debug("Analytics", withParameters ? $"eventName: {name},recordStatus: {status}" : $"recordStatus: {status}");
    }

    /// <summary>Sets the header of the "gt_" events.</summary>
    public static void TTSetCustomHeader(int level, int sceneId, int sceneLevel)
    {
        _lev = level;
        _scene_id = sceneId;
        _scene_lev = sceneLevel;
    }

    public static void GetCurrentLevel(out int level, out int sceneId, out int sceneLevel)
    {
        level = _lev;
        sceneId = _scene_id;
        sceneLevel = _scene_lev;
    }

    // ---- modules and comparisons ----

    /// <summary>Whether a game module is open for the player (and, for the team-death mode, for a map).</summary>
    public static bool CheckModuleOpen(ModuleType type, int mapId = 0)
    {
        switch (type)
        {
            case ModuleType.Talent:
                return true;
            case ModuleType.CommentGuide:
                return StaticDatas.OpenCommentGuidePassedLevel.Contains(UserData.AdditionalLevel);
            case ModuleType.BattleTeamDeath:
                if (GameDataManager.BigMapInfoDic == null || !GameDataManager.BigMapInfoDic.TryGetValue(mapId, out var map)) return false;
                if (map.UnlockPassedSceneIds != null) return map.UnlockPassedSceneIds.All(UserData.LevelPassCountDic.ContainsKey);
                return UserData.AdditionalLevel >= map.UnlockLevel;
            case ModuleType.BattlePass:
                return UserData.AdditionalLevel >= StaticDatas.BattlePassOpenLevel;
            case ModuleType.BattlePassQuests:
                return UserData.AdditionalLevel >= StaticDatas.BattlePassQuestsOpenLevel;
            default:
                return false;
        }
    }

    public static bool DoCompareByType(CompareType type, float a, float b) => Compare(type, a, b);

    public static bool DoCompareByType(CompareType type, int a, int b) => Compare(type, a, b);

    static bool Compare<T>(CompareType type, T a, T b) where T : System.Numerics.IComparisonOperators<T, T, bool> => type switch
    {
        CompareType.Equal => a == b,
        CompareType.NotEqual => a != b,
        CompareType.Greater => a > b,
        CompareType.EGreater => a >= b,
        CompareType.Lesser => a < b,
        CompareType.ELesser => a <= b,
        _ => false,
    };

    /// <summary>Texts compare only for equality (ordinal); every other comparison is false.</summary>
    public static bool DoCompareByType(CompareType type, string? a, string? b) => type == CompareType.Equal && string.Equals(a, b, StringComparison.Ordinal);

    // ---- reward booking ----

    /// <summary>Books one reward into the profile and saves it.</summary>
    public static void DoSendReward(RewardInfo reward, string method, Vector3 flyFrom, bool showFly)
    {
        ArgumentNullException.ThrowIfNull(reward);
        switch (reward.Type)
        {
            case RewardType.Diamond:
                GameMenu.PayDiamond(reward.Count, method);
                if (showFly) EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(flyFrom, CounterPosition(GameMenu.Instance?.ImgDiamond), CurrencyType.Diamond, 0, false));
                break;
            case RewardType.Coin:
                GameMenu.PayCoin(reward.Count, method, "", true, true);
                if (showFly) EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(flyFrom, CounterPosition(GameMenu.Instance?.ImgCoin), CurrencyType.Coin, 0, false));
                break;
            case RewardType.Troop:
                if (UserData.UnlockedTroopIds.Contains(reward.RewardId))
                {
                    if (GameDataManager.GetTroopInfo(reward.RewardId) is { } owned) GameMenu.PayDiamond(owned.Diamond, "购买兵种礼包返还");
                }
                else
                {
                    UserData.UnlockTroop(reward.RewardId, true);
                }
                break;
            case RewardType.BattlePassExp:
                BattlePassManager.Instance.NewbieAddExp(reward.Count);
                break;
            case RewardType.BattlePassLevel:
                BattlePassManager.Instance.NewbieAddLevel(reward.Count);
                break;
            case RewardType.DoubleRewardVideoTicket:
                UserData.AddDoubleRewardVideoTicket(reward.Count);
                break;
            case RewardType.EnergyTicket:
                UserData.AddEnergyVideoTicket(reward.Count);
                break;
            case RewardType.GeneralVideoTicket:
                UserData.AddVideoTicket(reward.Count);
                break;
            case RewardType.NoADs:
                UserData.AddNoADCardDay(StaticDatas.NoADCardDays);
                break;
            default:
                // Gift bags, energy, multipliers, strike items, the all-troops pack, the VIP card and
                // pass grades are booked by their own callers.
                break;
        }
        UserData.SaveUserData(false);
    }

    /// <summary>Where a counter's icon is (world space), the target of flying currency; the origin without one.</summary>
    static Vector3 CounterPosition(Engine.Scene.SceneObject? icon) =>
        icon != null && Engine.Scene.SceneObject.IsAlive(icon) ? icon.Transform.Position : Vector3.Zero;

    // ---- time ----

    /// <summary>The engine's scaled time since start, in seconds.</summary>
    public static float GameTime => (float)Engine.Timing.GameTime.SinceStart;

    /// <summary>The frame time clamped so that one long frame never moves the battle more than three target frames.</summary>
    public static float deltaTime => Math.Clamp(Engine.Timing.GameTime.Delta, minDeltaTime, maxDeltaTime);

    /// <summary>Whole days from 1 January 2020 to today's local date.</summary>
    public static int currentDays => (int)(WallClock.Now.Date - DayZero).TotalDays;

    // ---- values ----

    public static bool IsInvaildValue(float value) => !float.IsFinite(value);

    public static bool IsInvaildVector(Vector3 v) => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z);

    public static Vector3 ClampByMagnitude(Vector3 v, float limit)
    {
        float length = v.Length();
        return length > limit && length > 0 ? v * (limit / length) : v;
    }

    /// <summary>Each angle above 180 loses 360, each below -180 gains 360, once.</summary>
    public static Vector3 NormalizeAngle(Vector3 euler) => new(NormalizeAngle(euler.X), NormalizeAngle(euler.Y), NormalizeAngle(euler.Z));

    static float NormalizeAngle(float a) => a > 180f ? a - 360f : a < -180f ? a + 360f : a;

    public static TroopPowerType GetTroopPowerType(TroopInfo troop) => troop.Type switch
    {
        TroopMasterType.Pistol or TroopMasterType.SubmachineGun => TroopPowerType.Light,
        TroopMasterType.Rifle or TroopMasterType.Shotgun => TroopPowerType.Middle,
        TroopMasterType.Sniper or TroopMasterType.RPGLauncher or TroopMasterType.GrenadeLauncher => TroopPowerType.Heavy,
        _ => TroopPowerType.None,
    };

    public static string GetRewardName(RewardType type) => Texts.RewardTypeNames.TryGetValue(type, out var name) ? name : type.ToString();

    public static string ToJson(object? value) => UserPrefsX.ToJson(value);

    static readonly Dictionary<string, Engine.Rendering.Color> ColorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Engine.Rendering.Color.Red,
        ["green"] = Engine.Rendering.Color.Green,
        ["blue"] = Engine.Rendering.Color.Blue,
        ["white"] = Engine.Rendering.Color.White,
        ["black"] = Engine.Rendering.Color.Black,
        ["yellow"] = Engine.Rendering.Color.Yellow,
        ["cyan"] = Engine.Rendering.Color.Cyan,
        ["magenta"] = Engine.Rendering.Color.Magenta,
        ["grey"] = Engine.Rendering.Color.Grey,
        ["gray"] = Engine.Rendering.Color.Grey,
        ["clear"] = Engine.Rendering.Color.Clear,
    };

    /// <summary>A colour from "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name; transparent black when it cannot be read.</summary>
    public static Engine.Rendering.Color GetColorByString(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Engine.Rendering.Color.Clear;
        text = text.Trim();
        if (ColorNames.TryGetValue(text, out var named)) return named;
        if (text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return Engine.Rendering.Color.Clear;
        return (text.Length - 1) switch
        {
            3 => new(((v >> 8) & 0xF) * 17 / 255f, ((v >> 4) & 0xF) * 17 / 255f, (v & 0xF) * 17 / 255f),
            6 => new(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f),
            8 => new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f),
            _ => Engine.Rendering.Color.Clear,
        };
    }

    /// <summary>A field of view made for a 9:16 portrait screen, fitted to the screen's own shape.</summary>
    public static float AdaptiveFov(float fov)
    {
        int w = Engine.Rendering.Screen.Width, h = Engine.Rendering.Screen.Height;
        if (w <= 0 || h <= 0) return fov;
        return 2f * MathF.Atan(0.5625f * MathF.Tan(fov * 0.017453292f / 2f) * h / w) * 57.29578f;
    }

    /// <summary>This installation's identifier, as the platform keeps it.</summary>
    public static string GetDeviceUID() => Engine.Platform.PlatformServices.DeviceIdentifier;

    /// <summary>A template object at a resource path, or null.</summary>
    public static SceneObject? GetTemplateObject(string path) => Templates.IsRegistered(path) ? Templates.Instantiate(path) : null;

    /// <summary>
    /// The resource of a kind at a path: a template object, a sprite, a sound clip, an animation clip
    /// or a text; null when there is none of that kind there (or the kind is none of these).
    /// </summary>
    public static T? GetResAsset<T>(string path) where T : class
    {
        object? asset = typeof(T) switch
        {
            var t when t == typeof(SceneObject) => GetTemplateObject(path),
            var t when t == typeof(Engine.Ui.Sprite) => Engine.Ui.Sprites.Exists(path) ? Engine.Ui.Sprites.Load(path) : null,
            var t when t == typeof(Engine.Audio.AudioClip) => Engine.Audio.AudioClips.Exists(path) ? Engine.Audio.AudioClips.Load(path) : null,
            var t when t == typeof(Engine.Animation.AnimationClip) => Engine.Animation.Clips.Load(path),
            var t when t == typeof(string) => ContentFiles.LoadText(path),
            _ => null,
        };
        return asset as T;
    }

    /// <summary>
    /// A random point near the battle's player unit: off it by [<paramref name="min"/>, <paramref name="max"/>]
    /// metres along x and along z, each with a random sign, at the player's height; the nearest walkable
    /// point within 50 m of it, or the player's own position when there is none. Without a player, the origin.
    /// </summary>
    public static Vector3 GetPlayerNearPos(float min, float max)
    {
        var player = GameWorld.Instance?.CurrentPlayer;
        if (!Component.IsAlive(player)) return Vector3.Zero;
        var at = player!.Transform.Position;
        float x = GameRandom.Range(min, max);
        if (!(GameRandom.Value > 0.5f)) x = -x;
        float z = GameRandom.Range(min, max);
        if (!(GameRandom.Value > 0.5f)) z = -z;
        var near = at + new Vector3(x, 0, z);
        return Engine.Navigation.NavMesh.Current is { IsEmpty: false } nav && nav.FindNearest(near, 50f, out var onMesh) ? onMesh : at;
    }

    /// <summary>A touch's movement since the last frame as if measured over the frame's time; unchanged when the touch has no time of its own.</summary>
    public static Vector2 FixedTouchDelta(Engine.Input.Touch touch)
    {
        float factor = Engine.Timing.GameTime.Delta / touch.DeltaTime;
        if (touch.DeltaTime == 0 || !float.IsFinite(factor)) factor = 1f;
        return touch.DeltaPosition * factor;
    }

    // ---- scene objects ----

    /// <summary>
    /// Arms every damage checker below a strike's or skill's effect object (inactive ones too):
    /// emptied, owned by the caster (none for a strike from the HUD), with the skill's attack power
    /// and area; they carry the skill itself only when the skill hands its buffs on by hits.
    /// </summary>
    public static void SkillDataToDamageCheckers(SceneObject root, Actor? owner, SuperFireData skill)
    {
        foreach (var checker in root.GetComponentsInChildren<BaseDamageChecker>(true))
        {
            checker.Reset();
            checker.Owner = owner;
            checker.AttackPower = skill.AttackPower;
            checker.Area = skill.Area;
            checker.SkillData = skill.TargetRadius == SuperFireRadius.Input ? skill : null;
        }
    }

    /// <summary>The first ground point on a line from above to below the position, or the position when nothing is hit.</summary>
    public static Vector3 AlignToGround(Vector3 position, float up, float down, int layerMask)
    {
        var start = position + Vector3.UnitY * up;
        var end = position - Vector3.UnitY * down;
        return Engine.Physics.Physics.Linecast(start, end, out var hit, layerMask, Engine.Physics.QueryTriggerInteraction.Ignore) ? hit.Point : position;
    }

    /// <summary>Whether an object lies on the ground or the environment.</summary>
    public static bool IsSceneLayer(SceneObject obj) => obj.Layer == Game.Utils.Layers.GroundLayer || obj.Layer == Game.Utils.Layers.EnvironmentLayer;

    public static void SetActive(Transform? transform, bool active) => transform?.Object.SetActive(active);

    /// <summary>Sets an object's layer, and with <paramref name="recursive"/> every descendant's.</summary>
    public static void SetLayer(SceneObject obj, int layer, bool recursive)
    {
        obj.Layer = layer;
        if (!recursive) return;
        foreach (var child in obj.Transform.Children) SetLayer(child.Object, layer, true);
    }

    /// <summary>Depth-first, the transform itself first: the first transform of that name, or null.</summary>
    public static Transform? GetTransformByName(Transform? transform, string name)
    {
        if (transform == null) return null;
        if (transform.Name == name) return transform;
        foreach (var child in transform.Children)
        {
            if (GetTransformByName(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A direct child by name or relative path first, else the same search in each child, depth-first.</summary>
    public static Transform? FindChildByRecursion(Transform? root, string name)
    {
        if (root == null) return null;
        if (FindDirect(root, name) is { } direct) return direct;
        foreach (var child in root.Children)
        {
            if (FindChildByRecursion(child, name) is { } found) return found;
        }
        return null;
    }

    static Transform? FindDirect(Transform root, string path)
    {
        var current = root;
        foreach (var part in path.Split('/'))
        {
            current = current.Children.FirstOrDefault(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first active transform of that name among the root and its descendants.</summary>
    public static Transform? FindInChildren(Transform root, string name)
    {
        if (!root.Object.ActiveInHierarchy) return null;
        if (root.Name == name) return root;
        foreach (var child in root.Children)
        {
            if (FindInChildren(child, name) is { } found) return found;
        }
        return null;
    }

    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    public static T ReplaceComponent<T>(SceneObject obj) where T : Component, new()
    {
        if (obj.GetComponent<T>() is { } old) SceneObject.Destroy(old);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The battle-scene index carried in a name of the form "word:12" on the object or its nearest
    /// such parent; 2147483647 when there is none.
    /// </summary>
    public static int GetTileIdxFromObject(SceneObject obj)
    {
        Transform? t = obj.Transform;
        while (t != null && !t.Name.Contains(':') && t.Parent != null) t = t.Parent;
        if (t == null) return int.MaxValue;
        var parts = t.Name.Split(':');
        return parts.Length == 2 && short.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out short idx) ? idx : int.MaxValue;
    }

    // ---- collections ----

    public static List<T> ToList<T>(T[] array, int start, int count) => [.. array.AsSpan(start, count)];

    public static void ToList<T>(Dictionary<string, T> map, List<T> list, Func<T, bool>? filter = null)
    {
        foreach (var value in map.Values)
        {
            if (filter == null || filter(value)) list.Add(value);
        }
    }

    public static void ToDict<T>(List<T> items, Dictionary<string, T> map) where T : IItem
    {
        foreach (var item in items) map[item.id] = item;
    }

    public static T? First<T>(List<T> list) where T : class => list.Count > 0 ? list[0] : null;

    public static T? Last<T>(List<T> list) where T : class => list.Count > 0 ? list[^1] : null;

    public static bool Contains<T>(T[] array, T item) => Array.IndexOf(array, item) >= 0;

    // ---- data files ----

    /// <summary>The folder of the player's data files, ending in "/".</summary>
    public static string DataPath => Path.Combine(DataFolder.Path, AppName.ToLowerInvariant()).Replace('\\', '/') + "/";

    /// <summary>A table file of the game's content read as JSON, or null when it is missing or does not fit.</summary>
    public static T? ReadDataServiceRequest<T>(string path) where T : class => TableReader.ReadValue<T>(path);

    public static List<T>? ReadDataArrayServiceRequest<T>(string path) where T : class => TableReader.ReadValue<List<T>>(path);

    /// <summary>A player data file: Base64 of the JSON's UTF-8 bytes, or plain JSON; null when missing or damaged.</summary>
    public static T? ReadUserDataServiceRequest<T>(string name) where T : class
    {
        if (!IsPlainFileName(name)) return null;
        string file = DataPath + name;
        if (!File.Exists(file)) return null;
        try
        {
            string text = File.ReadAllText(file);
            string json;
            try { json = Encoding.UTF8.GetString(Convert.FromBase64String(text.Trim())); }
            catch (FormatException) { json = text; }
            return JsonSerializer.Deserialize<T>(json, TableReader.Options);
        }
        catch (Exception ex) when (ex is IOException or JsonException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning(LogSource, $"the data file '{name}' cannot be read ({ex.Message})", ex);
            return null;
        }
    }

    /// <summary>Writes a player data file as Base64 of its JSON, whole or not at all.</summary>
    public static void WriteUserDataServiceRequest(string name, object value)
    {
        if (!IsPlainFileName(name)) return;
        Directory.CreateDirectory(DataPath);
        string json = JsonSerializer.Serialize(value, value.GetType(), TableReader.Options);
        AtomicFile.WriteAllText(DataPath + name, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>Player data files live directly in the data folder; a name that would leave it is refused.</summary>
    static bool IsPlainFileName(string name)
    {
        if (!string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0) return true;
        Log.Warning(LogSource, $"the data file name '{name}' is refused");
        return false;
    }

    internal static void ResetStatics()
    {
        parameters.Clear();
        _lev = 0;
        _scene_id = 0;
        _scene_lev = 0;
        SetFrameLimits();
        ResetAdvertStatics();
    }
}
