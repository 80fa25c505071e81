using System.Text;
using System.Text.RegularExpressions;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// A text with tappable links written as <c>&lt;a href=TARGET&gt;label&lt;/a&gt;</c>. The labels are
/// drawn in the link colour; a tap on a label's character hands the target to the handler registered
/// for its prefix in <see cref="UrlEvents"/>, or else to the web-address opener (http and https only).
/// Every drawn character (whitespace draws none) has four vertices, so a link's characters are
/// vertex indices over the drawn characters in order.
/// </summary>
public partial class HyperlinkText : Behaviour, IPointerClickHandler
{
    const string Source = "HyperlinkText";

    /// <summary>The colour of link labels.</summary>
    public const string LinkColorTag = "<color=#956624>";

    [GeneratedRegex("<a href=([^>\\n\\s]+)>(.*?)(</a>)", RegexOptions.Singleline)]
    private static partial Regex HrefRegex();

    [GeneratedRegex("<.+?>", RegexOptions.Singleline)]
    private static partial Regex OtherRegex();

    static readonly StringBuilder textRebuild = new();

    string source = "";

    /// <summary>The text as drawn: the links replaced by coloured labels.</summary>
    public string colorAddedStr { get; private set; } = "";

    /// <summary>The links of the current text.</summary>
    public readonly List<HyperlinkInfo> hrefInfos = [];

    /// <summary>Raised with the target of a tapped link.</summary>
    public HrefClickEvent onHrefClick { get; } = new();

    /// <summary>Handlers by target prefix; the first prefix that a tapped target starts with gets it.</summary>
    public readonly Dictionary<string, Action<string>> UrlEvents = new(StringComparer.Ordinal);

    /// <summary>The text component drawn.</summary>
    public Text? mHyperlinkText;

    protected override void OnCreated()
    {
        mHyperlinkText ??= Object.GetComponent<Text>();
        // The text takes the taps of its links.
        if (mHyperlinkText != null) mHyperlinkText.RaycastTarget = true;
    }

    protected override void OnEnabled() => onHrefClick.AddListener(OnHrefClicked);

    protected override void OnDisabled() => onHrefClick.RemoveListener(OnHrefClicked);

    /// <summary>The text with its link markup; setting it rebuilds the drawn text and the links.</summary>
    public string Value
    {
        get => source;
        set
        {
            source = value ?? "";
            colorAddedStr = BuildLinkText(source);
            mHyperlinkText ??= Object.GetComponent<Text>();
            if (mHyperlinkText != null) mHyperlinkText.Value = colorAddedStr;
        }
    }

    /// <summary>Builds the drawn text of <paramref name="text"/> and fills <see cref="hrefInfos"/>.</summary>
    public string BuildLinkText(string text)
    {
        textRebuild.Clear();
        hrefInfos.Clear();
        int last = 0, visible = 0;
        foreach (Match m in HrefRegex().Matches(text))
        {
            string before = text[last..m.Index];
            textRebuild.Append(before).Append(LinkColorTag);
            string label = m.Groups[2].Value;
            int start = visible + DrawnCount(before);
            // A label's own whitespace draws nothing either, or every rectangle after a space would sit one character early.
            int end = start + DrawnCount(label);
            hrefInfos.Add(new HyperlinkInfo { startIndex = start * 4, endIndex = end * 4, linkUrl = m.Groups[1].Value });
            textRebuild.Append(label).Append("</color>");
            visible = end;
            last = m.Index + m.Length;
        }
        textRebuild.Append(text, last, text.Length - last);
        return textRebuild.ToString();
    }

    /// <summary>Characters that draw: markup and whitespace left out.</summary>
    static int DrawnCount(string s)
    {
        int tags = 0;
        foreach (Match t in OtherRegex().Matches(s)) tags += t.Value.Count(c => !char.IsWhiteSpace(c));
        return s.Count(c => !char.IsWhiteSpace(c)) - tags;
    }

    /// <summary>One rectangle per drawn character of the laid-out text, in order, in local coordinates.</summary>
    public List<ClickAreas> CharacterQuads()
    {
        var quads = new List<ClickAreas>();
        if (mHyperlinkText == null) return quads;
        var layout = mHyperlinkText.Layout;
        var r = mHyperlinkText.Rect.Rect;
        var metrics = UiFonts.Metrics;
        float size = layout.FontSize;
        foreach (var run in layout.Runs)
        {
            float x = r.X + run.X;
            float top = r.YMax - run.Y;
            foreach (char c in run.Text)
            {
                float adv = metrics.Advance(c, size);
                if (!char.IsWhiteSpace(c)) quads.Add(new ClickAreas { xMin = x, xMax = x + adv, yMin = top - size, yMax = top });
                x += adv;
            }
        }
        return quads;
    }

    /// <summary>Fills each link's rectangles from the drawn characters.</summary>
    public void CollectClickAreas()
    {
        var quads = CharacterQuads();
        int vertexCount = quads.Count * 4;
        foreach (var info in hrefInfos)
        {
            info.clickAreas.Clear();
            if (info.startIndex >= vertexCount) continue;
            for (int v = info.startIndex; v + 3 < Math.Min(info.endIndex, vertexCount); v += 4) info.clickAreas.Add(quads[v / 4]);
        }
    }

    /// <summary>Raises <see cref="onHrefClick"/> for every link that has a character strictly under a local point.</summary>
    public void ClickAt(float x, float y)
    {
        CollectClickAreas();
        foreach (var info in hrefInfos)
        {
            foreach (var area in info.clickAreas)
            {
                if (!area.Contains(x, y)) continue;
                onHrefClick.Invoke(info.linkUrl);
                break;
            }
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (mHyperlinkText == null) return;
        var p = mHyperlinkText.Rect.ScreenToLocal(e.Position);
        ClickAt(p.X, p.Y);
    }

    /// <summary>Hands a tapped target to its prefix's handler, or to the web-address opener.</summary>
    public void OnHrefClicked(string target)
    {
        Log.Info(Source, "OnHyperlinkTextInfo:" + target);
        foreach (var (prefix, handler) in UrlEvents)
        {
            if (!target.StartsWith(prefix, StringComparison.Ordinal)) continue;
            handler(target);
            return;
        }
        UrlOpener.Open(target);
    }
}
