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
    string? written;

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        if (Key.Length == 0 && text != null) Key = GameDataManager.KeyOfText(text.Value) ?? text.Value;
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
        // A screen that wrote its own words into the text has taken it over.
        if (written != null && text.Value != written) return;
        string value = Key.ToLocale();
        if (text.Value != value) text.Value = value;
        written = value;
    }

    /// <summary>
    /// Gives every text under <paramref name="root"/> that shows an entry of the text table (built in
    /// the current language) its own <see cref="TextLanguage"/>. Texts the screens fill in themselves
    /// (counts, names, formatted lines) are no entry and are left to their screens.
    /// </summary>
    public static void AddTo(SceneObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (t.Object.GetComponent<TextLanguage>() != null || t.Object.GetComponent<HyperlinkText>() != null) continue;
            if (GameDataManager.KeyOfText(t.Value) is not { } key) continue;
            var language = t.Object.AddComponent<TextLanguage>();
            language.Key = key;
            language.Apply();
        }
    }
}
