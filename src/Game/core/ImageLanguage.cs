using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Puts a picture with words into the player's language: the image's sprite is the key of the image
/// table, and the entry of the current language is shown on the first frame and after every change of
/// language. An entry without a folder is a picture of "UIAssets/LangSprites/".
/// </summary>
public sealed class ImageLanguage : Behaviour
{
    /// <summary>Where the language pictures named without a folder lie.</summary>
    public const string LangSpritesPath = "UIAssets/LangSprites/";

    /// <summary>The image element of this object.</summary>
    public Image? image;

    /// <summary>The sprite path the picture shows the translation of.</summary>
    public string Key = "";

    GameLanguage shown = (GameLanguage)(-1);

    protected override void OnCreated()
    {
        image = GetComponent<Image>();
        if (Key.Length == 0 && image?.Sprite != null) Key = image.Sprite.Path;
    }

    protected override void OnFirstFrame() => Apply();

    protected override void OnFrame()
    {
        if (shown != GameDataManager.GameLanguage) Apply();
    }

    /// <summary>Shows the key's picture in the current language.</summary>
    public void Apply()
    {
        shown = GameDataManager.GameLanguage;
        if (image == null || Key.Length == 0) return;
        string path = PathOf(Key);
        if (image.Sprite?.Path != path) image.Sprite = Sprites.Load(path);
    }

    /// <summary>The sprite path of a key in the current language: the key itself without an entry.</summary>
    public static string PathOf(string key)
    {
        string name = GameDataManager.GetImage(key);
        if (name == key) return key;
        return name.Contains('/', StringComparison.Ordinal) ? name : LangSpritesPath + name;
    }
}
