using Engine.Hosting;
using Engine.Physics;

namespace Game.Utils;

/// <summary>
/// The physics layers of the whole game and their masks. <see cref="LayerTable"/> is the game's
/// choice of a number for each layer name; it is written into the engine's layer table (again for
/// every new host, whose physics starts with a fresh table), and the layer fields are then looked
/// up by name from the engine.
/// </summary>
public static class Layers
{
    /// <summary>Layer name → layer number.</summary>
    public static readonly IReadOnlyDictionary<string, int> LayerTable = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["Ground"] = 1,
        ["Character"] = 2,
        ["BodyPart"] = 3,
        ["DeadCharacter"] = 4,
        ["UI"] = 5,
        ["Weapon"] = 6,
        ["Missile"] = 7,
        ["Bullet"] = 8,
        ["Bullets"] = 9,
        ["Shield"] = 10,
        ["ResistantWall"] = 11,
        ["Cover"] = 12,
        ["Drone"] = 13,
        ["ForceField"] = 14,
        ["Corpses"] = 15,
        ["Objects"] = 16,
        ["Zone"] = 17,
        ["Scope"] = 18,
        ["Tile"] = 19,
        ["TileMask"] = 20,
        ["SelectActor"] = 21,
    };

    /// <summary>
    /// What a corpse (the dead-character layer) no longer collides with. The fallen still lie on
    /// the ground and against the scenery, but the living walk through them, weapons and shields
    /// pass through them, and corpses do not heap on each other: a battle's dead stay in the world
    /// until it ends, and piles of them would cost the physics more than all the fighting.
    /// </summary>
    public static readonly IReadOnlyList<string> CorpsesPassThrough = ["DeadCharacter", "BodyPart", "Character", "Weapon", "Shield"];

    /// <summary>
    /// Layer pairs that bodies of one side pass through (each unit's bodies carry its side as their
    /// collision team): a soldier's weapon and shield do not snag on those of his own ranks or
    /// shove his comrades, while they still meet the enemy's; soldiers still jostle each other.
    /// </summary>
    public static readonly IReadOnlyList<(string, string)> SidePassesThrough =
        [("Weapon", "Weapon"), ("Weapon", "Shield"), ("Shield", "Shield"), ("Weapon", "BodyPart"), ("Shield", "BodyPart")];

    /// <summary>Runs before the layer fields below are looked up (fields are set in the order written).</summary>
    static readonly bool namesRegistered = RegisterAtFirstUse();

    static bool RegisterAtFirstUse()
    {
        RegisterNames();
        EngineHost.Started += _ => RegisterNames();
        return true;
    }

    /// <summary>Whether the names are in the engine's table (always, once the class is in use).</summary>
    public static bool NamesRegistered => namesRegistered;

    /// <summary>Names the game's layers in the engine's layer table and sets which of them collide.</summary>
    public static void RegisterNames()
    {
        foreach (var (name, layer) in LayerTable) PhysicsLayers.SetName(layer, name);
        foreach (var other in CorpsesPassThrough) PhysicsLayers.IgnoreLayerCollision(LayerTable["DeadCharacter"], LayerTable[other]);
        foreach (var (a, b) in SidePassesThrough) PhysicsLayers.IgnoreTeamCollision(LayerTable[a], LayerTable[b]);
    }

    /// <summary>The number of a layer name in the engine's table; -1 for a name it does not have.</summary>
    public static int NameToLayer(string name) => PhysicsLayers.NameToLayer(name);

    static int MaskOf(int layer) => layer < 0 ? 0 : 1 << (layer % 32);

    public static readonly int ScopeLayer = NameToLayer("Scope");
    public static readonly int ZonesLayer = NameToLayer("Zone");
    public static readonly int ShieldLayer = NameToLayer("Shield");
    public static readonly int CorpsesLayer = NameToLayer("Corpses");
    public static readonly int WeaponLayer = NameToLayer("Weapon");
    public static readonly int MissileLayer = NameToLayer("Missile");
    public static readonly int ObjectsLayer = NameToLayer("Objects");
    public static readonly int BulletLayer = NameToLayer("Bullet");
    public static readonly int ResistantWallLayer = NameToLayer("ResistantWall");
    public static readonly int EnvironmentLayer = NameToLayer("Default");
    public static readonly int GroundLayer = NameToLayer("Ground");
    public static readonly int UILayer = NameToLayer("UI");
    public static readonly int BodyPartLayer = NameToLayer("BodyPart");
    public static readonly int CharacterLayer = NameToLayer("Character");
    public static readonly int DeadCharacterLayer = NameToLayer("DeadCharacter");
    public static readonly int BulletsLayer = NameToLayer("Bullets");
    public static readonly int CoverLayer = NameToLayer("Cover");
    public static readonly int DroneLayer = NameToLayer("Drone");
    public static readonly int ForceFieldLayer = NameToLayer("ForceField");
    public static readonly int TileLayer = NameToLayer("Tile");
    public static readonly int TileMaskLayer = NameToLayer("TileMask");
    public static readonly int SelectActorLayer = NameToLayer("SelectActor");

    public static readonly int ScopeLayerMask = MaskOf(ScopeLayer);
    public static readonly int ZonesLayerMask = MaskOf(ZonesLayer);
    public static readonly int ShieldLayerMask = MaskOf(ShieldLayer);
    public static readonly int MissileLayerMask = MaskOf(MissileLayer);
    public static readonly int BulletLayerMask = MaskOf(BulletLayer);
    public static readonly int ResistantWallLayerMask = MaskOf(ResistantWallLayer);
    public static readonly int EnvironmentLayerMasks = MaskOf(EnvironmentLayer);
    public static readonly int GroundLayerMask = MaskOf(GroundLayer);
    public static readonly int BodyPartLayerMask = MaskOf(BodyPartLayer);
    public static readonly int CharacterLayerMask = MaskOf(CharacterLayer);
    public static readonly int DeadCharacterLayerMask = MaskOf(DeadCharacterLayer);
    public static readonly int CoverLayerMasks = MaskOf(CoverLayer);
    public static readonly int DroneLayerMasks = MaskOf(DroneLayer);
    public static readonly int ForceFieldLayerMasks = MaskOf(ForceFieldLayer);
    public static readonly int TileLayerMask = MaskOf(TileLayer);
    public static readonly int TileMaskLayerMask = MaskOf(TileMaskLayer);
    public static readonly int SelectActorLayerMask = MaskOf(SelectActorLayer);

    static readonly int WeaponLayerMask = MaskOf(WeaponLayer);

    public static readonly int SceneLayerMasks = EnvironmentLayerMasks | GroundLayerMask;
    public static readonly int ObstacleLayerMasks = SceneLayerMasks | CharacterLayerMask | ShieldLayerMask | ResistantWallLayerMask | DeadCharacterLayerMask;
    public static readonly int FireObjectsLayerMasks = BodyPartLayerMask | CharacterLayerMask | SceneLayerMasks | CoverLayerMasks | ShieldLayerMask
        | ForceFieldLayerMasks | ResistantWallLayerMask | MissileLayerMask | DeadCharacterLayerMask | WeaponLayerMask;
    public static readonly int FireObjectsNoShieldLayerMasks = FireObjectsLayerMasks & ~ShieldLayerMask & ~WeaponLayerMask;
    public static readonly int InputAimLayerMasks = CharacterLayerMask | SceneLayerMasks | CoverLayerMasks | ShieldLayerMask | ForceFieldLayerMasks
        | MissileLayerMask | DeadCharacterLayerMask;
    public static readonly int InputFireLayerMasks = CharacterLayerMask | ShieldLayerMask | ForceFieldLayerMasks | MissileLayerMask;
    public static readonly int HitSoundLayerMasks = BodyPartLayerMask | CharacterLayerMask | ShieldLayerMask | DeadCharacterLayerMask | WeaponLayerMask;

    /// <summary>Side of the player and of the enemy.</summary>
    public const int GroupPlayerId = 0;
    public const int GroupEnemyId = 2;

    /// <summary>Whether an object lies on the ground or a tile.</summary>
    public static bool IsSceneLayer(Engine.Scene.SceneObject obj) => obj.Layer == GroundLayer || obj.Layer == TileLayer;
}
