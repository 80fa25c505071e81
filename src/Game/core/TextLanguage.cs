using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Puts a fixed text of a screen into the player's language: it keeps the text's key (the Chinese
/// wording the screen was built with) and shows the key's entry of the text table on its first frame
/// and again whenever the language changes, so a switch in the settings shows without a restart.
/// </summary>
public sealed class TextLanguage : Behaviour
{
    /// <summary>The text element of this object.</summary>
    public Text? text;

    /// <summary>The key the text shows the translation of.</summary>
    public string Key = "";

    GameLanguage shown = (GameLanguage)(-1);

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        if (Key.Length == 0 && text != null) Key = text.Value;
    }

    protected override void OnFirstFrame() => Apply();

    // The language is compared once a frame: a change shows before the frame is drawn.
    protected override void OnFrame()
    {
        if (shown != GameDataManager.GameLanguage) Apply();
    }

    /// <summary>Shows the key's text in the current language.</summary>
    public void Apply()
    {
        shown = GameDataManager.GameLanguage;
        if (text == null || Key.Length == 0) return;
        string value = Key.ToLocale();
        if (text.Value != value) text.Value = value;
    }

    /// <summary>
    /// Gives every text under <paramref name="root"/> whose words are a key of the text table its own
    /// <see cref="TextLanguage"/>, and shows it in the current language at once. Texts the screens fill
    /// in themselves (counts, names) are not keys and are left to their screens.
    /// </summary>
    public static void AddTo(SceneObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (t.Object.GetComponent<TextLanguage>() != null || !GameDataManager.IsTextExist(t.Value)) continue;
            var language = t.Object.AddComponent<TextLanguage>();
            language.Key = t.Value;
            language.Apply();
        }
    }
}
