using Engine.Physics;

namespace Game.Utils;

/// <summary>
/// The game's named layers and masks. Names are given to free layer numbers the first time they are
/// asked for in a run (a fresh host starts with only "Default").
/// </summary>
public static class Layers
{
    static readonly (string Name, int Preferred)[] Wanted =
    [
        ("Ground", 8), ("BodyPart", 9), ("DeadCharacter", 10), ("Character", 11), ("Weapon", 12), ("Bullet", 13), ("Shield", 14),
    ];

    static int Layer(string name)
    {
        int l = PhysicsLayers.NameToLayer(name);
        if (l >= 0) return l;
        foreach (var (n, preferred) in Wanted)
        {
            if (n != name) continue;
            if (PhysicsLayers.LayerToName(preferred) == "") { PhysicsLayers.SetName(preferred, name); return preferred; }
        }
        for (int i = 8; i < 32; i++)
            if (PhysicsLayers.LayerToName(i) == "") { PhysicsLayers.SetName(i, name); return i; }
        return 0;
    }

    public static int GroundLayer => Layer("Ground");
    public static int GroundLayerMask => 1 << GroundLayer;
    public static int BodyPartLayer => Layer("BodyPart");
    public static int BodyPartLayerMask => 1 << BodyPartLayer;
    public static int DeadCharacterLayer => Layer("DeadCharacter");
    public static int DeadCharacterLayerMask => 1 << DeadCharacterLayer;
    public static int WeaponLayer => Layer("Weapon");
    public static int BulletLayer => Layer("Bullet");
    public static int ShieldLayer => Layer("Shield");
    public static int SceneLayerMasks => 1 | GroundLayerMask;
}
