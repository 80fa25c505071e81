using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// The "battle" scene of the desktop app: one level played straight away, without the menu. It
/// loads the tables and the profile, builds the level's map the way the menu does (the level picks
/// the map and the enemy army), places the automatic formation, starts once the enemy army stands,
/// and follows the fight to its end. The headless battle runs the same. The player's stored level is
/// never set from here: a battle of another level is a practice, and only a won battle of the
/// current level moves the player on, as in the menu.
/// </summary>
public static class BattleScene
{
    public const string SceneName = "battle";

    static int? level;
    static bool byHand;
    static int armySize;

    /// <summary>The troop both sides field in a battle of a given size: the swordsman.</summary>
    public const int SizedBattleTroop = 101;

    /// <summary>
    /// Registers the scene for a player level (from 1; the player's current level when null). With
    /// <paramref name="placeByHand"/> the battle HUD comes up and the player places the army and starts
    /// the battle; otherwise the automatic formation is placed and the battle starts by itself. A
    /// <paramref name="perSide"/> above 0 fights that many swordsmen a side on the level's map instead, on
    /// grids in the two zones, as a sandbox battle (nothing paid), started by itself: a battle of a known
    /// size for watching how the window keeps up.
    /// </summary>
    public static void Register(int? playerLevel, bool placeByHand = false, int perSide = 0)
    {
        level = playerLevel is int l ? Math.Max(1, l) : null;
        byHand = placeByHand;
        armySize = Math.Max(0, perSide);
        BattleSounds.Register();
        SceneSet.RegisterBuilder(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        UserData.LoadUserData();
        int battleLevel = level ?? UserData.AdditionalLevel;
        if (battleLevel != UserData.AdditionalLevel)
            Log.Info("BattleScene", $"level {battleLevel} is fought as a practice: the player's level {UserData.AdditionalLevel} stays as it is");
        var map = GameDataManager.GetCurrentMapInfo(battleLevel);
        if (map == null) { Log.Error("BattleScene", "the map table is empty; no battle"); return; }
        new SceneObject("AudioController").AddComponent<AudioController>();
        var menu = new SceneObject("GameMenu").AddComponent<GameMenu>();
        // The menu books a won level's pass of its map, as it does after the main screen's play.
        menu.CurrentBigMapInfo = map;
        new SceneObject("GameWorld").AddComponent<GameWorld>();
        if (byHand)
        {
            MessageBox.Create();
            MenuScreens.BuildTips(Engine.Ui.UiBuild.Canvas("TipMessageCanvas", 60));
            menu.BattleHUDPanel = BattleHUDPanel.Create();
            menu.BattleHUDPanel.Object.SetActive(false);
        }
        Engine.Resources.Templates.Instantiate(BattleSounds.TemplatePath);
        var driver = new SceneObject("BattleSceneDriver").AddComponent<BattleSceneDriver>();
        driver.Map = map;
        driver.Level = battleLevel;
        driver.PlaceByHand = byHand && armySize == 0;
        driver.PerSide = armySize;
    }
}

/// <summary>Where the app's battle stands.</summary>
public enum BattleScenePhase
{
    SettingUp,
    Fighting,
    Decided,
    /// <summary>The battle could not start (no level, no army of ours).</summary>
    Failed,
}

/// <summary>Plays the chosen level: set-up, the automatic formation, the start, and the watch for a side that is gone.</summary>
public class BattleSceneDriver : Behaviour
{
    public BigMapInfo? Map;

    /// <summary>The player level whose battle is fought.</summary>
    public int Level = 1;

    /// <summary>True when the player places the army through the HUD and starts the battle.</summary>
    public bool PlaceByHand;

    /// <summary>Above 0: a sandbox battle of this many swordsmen a side instead of the level's armies.</summary>
    public int PerSide;

    /// <summary>Frames drawn while the battle was fought, and their real seconds (the window's frame times).</summary>
    public int FightFrames { get; private set; }

    /// <summary>See <see cref="FightFrames"/>.</summary>
    public double FightFrameSeconds { get; private set; }

    /// <summary>The driver of the battle scene now playing, if any.</summary>
    public static BattleSceneDriver? Current { get; private set; }

    public BattleScenePhase Phase { get; private set; } = BattleScenePhase.SettingUp;

    /// <summary>Once decided, the group id of the side that won (the player's when both are gone at once).</summary>
    public int WinnerGroup { get; private set; } = -1;

    /// <summary>Units of each side alive at the end (or now, while fighting).</summary>
    public int SurvivorsPlayer => GameWorld.Instance?.currentFriends.Count ?? 0;
    public int SurvivorsEnemy => GameWorld.Instance?.currentEnemies.Count ?? 0;

    /// <summary>Game seconds from the start to the decision (to now while fighting).</summary>
    public double FightSeconds => Phase switch
    {
        BattleScenePhase.Decided => decidedAfter,
        BattleScenePhase.Fighting when GameWorld.Instance is { } w => Quorin.GameHelper.GameTime - w.BattleStartupTime,
        _ => 0,
    };

    double decidedAfter;

    protected override void OnCreated() => Current = this;

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame() => StartRoutine(Run());

    protected override void OnFrame()
    {
        if (Phase != BattleScenePhase.Fighting) return;
        FightFrames++;
        FightFrameSeconds += Engine.Timing.GameTime.UnscaledDelta;
    }

    IEnumerator Run()
    {
        var world = GameWorld.Instance;
        if (world == null || Map?.SceneName == null) { Phase = BattleScenePhase.Failed; yield break; }
        var scenes = SceneWorld.Current.Scenes;
        world.NewPlay(PerSide > 0, Level);
        var levelScene = scenes.Load(Map.SceneName);
        if (levelScene == null) { Phase = BattleScenePhase.Failed; yield break; }
        var previous = scenes.Active;
        scenes.Active = levelScene;
        world.Play(Map);
        scenes.Active = previous;
        Log.Info("BattleScene", $"level {Level} on map {Map.Id} ({Map.Name}) built");
        yield return new WaitForSeconds(0.3f);
        // The enemy army stands a little after the level is built; a slow first frame can make that later.
        for (int i = 0; i < 120 && world.currentEnemies.Count == 0 && PerSide == 0; i++) yield return null;
        if (PerSide > 0)
        {
            scenes.Active = levelScene;
            int standing = PlaceGrids(world, PerSide);
            scenes.Active = previous;
            yield return new WaitForSeconds(1f);
            world.StartBattle();
            Phase = BattleScenePhase.Fighting;
            Log.Info("BattleScene", $"battle of {standing} swordsmen started: {world.currentFriends.Count} of ours against {world.currentEnemies.Count}");
            yield return WatchForDecision(world);
            yield break;
        }
        if (PlaceByHand && GameMenu.Instance?.BattleHUDPanel is { } hud)
        {
            hud.OnPlay();
            Log.Info("BattleScene", "placement open: the player places the army and starts the battle");
            while (!world.IsBattleStarted) yield return null;
            Phase = BattleScenePhase.Fighting;
            Log.Info("BattleScene", $"battle started: {world.currentFriends.Count} of ours against {world.currentEnemies.Count}");
            yield return WatchForDecision(world);
            yield break;
        }
        scenes.Active = levelScene;
        int placed = AutoFormation.Place(world);
        scenes.Active = previous;
        if (world.currentFriends.Count == 0)
        {
            Log.Warning("BattleScene", "no troop could be placed (too few coins or none owned); the battle is not started");
            Phase = BattleScenePhase.Failed;
            yield break;
        }
        // The placed bodies settle before they are let loose.
        yield return new WaitForSeconds(0.5f);
        world.StartBattle();
        // As the battle screen's start button does: one of the battle tracks, silent while the music setting is off.
        AudioController.Instance?.BGMPlay(Texts.SoundPathBGMs.Random(), UserData.EnableSound ? 1f : 0f);
        Phase = BattleScenePhase.Fighting;
        Log.Info("BattleScene", $"battle started: {placed} of ours against {world.currentEnemies.Count}");
        yield return WatchForDecision(world);
    }

    /// <summary>The two sides' grids, fronts 30 m apart facing each other across the middle; the number placed.</summary>
    static int PlaceGrids(GameWorld world, int perSide)
    {
        const float spacing = 1.5f, front = 15f;
        int columns = (int)Math.Ceiling(Math.Sqrt(perSide)), placed = 0;
        foreach (int group in (ReadOnlySpan<int>)[ActorUtils.GroupPlayerId, ActorUtils.GroupEnemyId])
        {
            float side = group == ActorUtils.GroupPlayerId ? 1f : -1f;
            for (int n = 0; n < perSide; n++)
            {
                var at = new System.Numerics.Vector3(side * (front + n / columns * spacing), 0f, (n % columns - (columns - 1) / 2f) * spacing);
                if (world.PlaceTroop(BattleScene.SizedBattleTroop, group, at, BattleZone.PlacementRotation(group), true) != null) placed++;
            }
        }
        return placed;
    }

    IEnumerator WatchForDecision(GameWorld world)
    {
        while (world.currentEnemies.Count > 0 && world.currentFriends.Count > 0) yield return null;
        decidedAfter = Quorin.GameHelper.GameTime - world.BattleStartupTime;
        WinnerGroup = world.currentEnemies.Count == 0 ? ActorUtils.GroupPlayerId : ActorUtils.GroupEnemyId;
        Phase = BattleScenePhase.Decided;
        Log.Info("BattleScene", $"battle decided after {decidedAfter.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} s: "
            + (WinnerGroup == ActorUtils.GroupPlayerId ? "we won" : "the enemy won"));
    }
}
