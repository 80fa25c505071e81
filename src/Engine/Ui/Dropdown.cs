using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// A choice among labelled options: the caption shows the chosen option; a click opens the list of
/// options under the control (one button "Item{i}" each, built when the list opens) and a click on an
/// option chooses it and closes the list. While the list is open a shade lies over the rest of the
/// screen ("Blocker"): a click on it closes the list. Labels may carry colour markup.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    RectTransform? list, blocker;

    /// <summary>Handlers run with the new index each time the choice changes.</summary>
    public UiAction<int> OnValueChanged { get; private set; } = new();

    internal override Component CloneForCopy()
    {
        var copy = (Dropdown)base.CloneForCopy();
        copy.OnValueChanged = new UiAction<int>();
        copy.list = null;
        copy.blocker = null;
        return copy;
    }

    /// <summary>The option labels, in order.</summary>
    public List<string> Options { get; } = [];

    /// <summary>The text that shows the chosen option's label.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one option of the open list, canvas units.</summary>
    public float ItemHeight { get; set; } = 100;

    /// <summary>Font size of the options' labels, canvas units.</summary>
    public float ItemFontSize { get; set; } = 40;

    /// <summary>Colour of the shade over the screen while the list is open.</summary>
    public Color ShadeColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Background colour of the open list.</summary>
    public Color ListColor { get; set; } = new(0.12f, 0.14f, 0.2f, 0.97f);

    /// <summary>The chosen index (kept inside the options); setting it calls the handlers when it changes.</summary>
    public int Value { get => value; set => Set(value, notify: true); }

    /// <summary>True while the list of options is open.</summary>
    public bool IsExpanded => list != null && Component.IsAlive(list) && list.Object.ActiveSelf;

    /// <summary>Sets the choice without calling the handlers.</summary>
    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option's label in the caption (and in the open list).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null && Component.IsAlive(CaptionText)) CaptionText.Value = Options.Count > 0 ? Options[Math.Clamp(value, 0, Options.Count - 1)] : "";
        if (!IsExpanded) return;
        for (int i = 0; i < Options.Count; i++)
            if (list!.Transform.Find("Item" + i)?.Find("Text")?.Object.GetComponent<Text>() is { } t) t.Value = Options[i];
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options under the control.</summary>
    public void Show()
    {
        Hide();
        // The open list lies over the controls below the drop-down: it goes last among its siblings so that it is drawn and pressed on top.
        Transform.SetAsLastSibling();
        // Far larger than any screen, centred on the control: it lies over everything drawn before the list.
        var shade = UiBuild.Button("Blocker", this, "", null, BlockerSize, BlockerSize, ShadeColor);
        shade.Rect.AnchorAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BlockerSize, BlockerSize));
        shade.OnClick.AddListener(Hide);
        blocker = shade.Rect;
        float w = Rect.Rect.Width;
        list = UiBuild.Element("List", this, w, ItemHeight * Options.Count);
        list.AnchorAt(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(w, ItemHeight * Options.Count));
        list.Pivot = new Vector2(0.5f, 1);
        list.Object.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = UiBuild.Button("Item" + i, list, "", null, w, ItemHeight, new Color(1, 1, 1, 0.06f));
            item.Rect.AnchorAt(new Vector2(0.5f, 1), new Vector2(0, -ItemHeight * (i + 0.5f)), new Vector2(w, ItemHeight));
            var label = UiBuild.Text("Text", item, Options[i], ItemFontSize, TextAnchor.MiddleCenter, w, ItemHeight);
            label.Rect.Stretch(12, 4, 12, 4);
            label.Color = Color.White;
            label.RichText = true;
            label.BestFit = true;
            label.BestFitMax = ItemFontSize;
            label.BestFitMin = 20;
            label.Wrap = false;
            item.OnClick.AddListener(() => Choose(index));
        }
    }

    /// <summary>Closes the list of options.</summary>
    public void Hide()
    {
        foreach (var part in (ReadOnlySpan<RectTransform?>)[list, blocker])
        {
            if (part == null || !Component.IsAlive(part)) continue;
            part.Object.SetActive(false);
            SceneObject.Destroy(part.Object);
        }
        list = null;
        blocker = null;
    }

    /// <summary>Edge of the shade, canvas units.</summary>
    const float BlockerSize = 20000;

    void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }
}
