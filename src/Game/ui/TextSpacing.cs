using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// Letter spacing for a text: <see cref="Spacing"/> canvas units more between characters. Our text
/// layout spaces the characters itself (<see cref="Text.LetterSpacing"/>) and places each line by its
/// alignment, so the behaviour hands its spacing to the text. <see cref="Offsets"/> keeps the character
/// shifts of the vertex-stream form (six stream vertices a character) for tools that lay text out by hand.
/// </summary>
public sealed class TextSpacing : Behaviour
{
    /// <summary>Extra distance per character, canvas units.</summary>
    public float Spacing = 1;

    Text? text;
    float applied = float.NaN;
    bool warned;

    /// <summary>The stream vertices of one line: start and end index (inclusive) and their count.</summary>
    public readonly record struct Line(int StartVertexIndex, int EndVertexIndex, int VertexCount)
    {
        /// <summary>A line of <paramref name="characters"/> characters (its line feed included) from a stream index.</summary>
        public static Line Of(int start, int characters) => new(start, start + characters * 6 - 1, characters * 6);
    }

    /// <summary>How a line is placed, from the text's anchor.</summary>
    public enum Alignment { Left, Centre, Right }

    protected override void OnEnabled() => Apply();

    protected override void OnLateFrame()
    {
        if (applied != Spacing) Apply();
    }

    protected override void OnDisabled()
    {
        if (text != null && Component.IsAlive(text)) text.LetterSpacing = 0;
        applied = float.NaN;
    }

    void Apply()
    {
        text ??= GetComponent<Text>();
        if (text == null)
        {
            if (!warned) Log.Warning("TextSpacing", $"Missing Text component on '{Object.Name}'");
            warned = true;
            applied = Spacing;
            return;
        }
        text.LetterSpacing = Spacing;
        applied = Spacing;
    }

    /// <summary>The alignment class of an anchor.</summary>
    public static Alignment AlignmentOf(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => Alignment.Left,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => Alignment.Right,
        _ => Alignment.Centre,
    };

    /// <summary>The lines of a text in stream vertices: each but the last counts its line feed.</summary>
    public static List<Line> Lines(string text)
    {
        var parts = text.Split('\n');
        var lines = new List<Line>(parts.Length);
        for (int i = 0; i < parts.Length; i++)
        {
            int start = i == 0 ? 0 : lines[i - 1].EndVertexIndex + 1;
            bool last = i > 0 && i == parts.Length - 1;
            lines.Add(Line.Of(start, parts[i].Length + (last ? 0 : 1)));
        }
        return lines;
    }

    /// <summary>
    /// The horizontal shift of stream vertex <paramref name="j"/> of a line, in units of the spacing
    /// (integer division truncating towards zero, as the stream form has it).
    /// </summary>
    public static float OffsetUnits(int j, Line line, bool lastLine, Alignment alignment)
    {
        int k = (j - line.StartVertexIndex) / 6;
        int l = line.EndVertexIndex - line.StartVertexIndex + (lastLine ? 6 : 0);
        return alignment switch
        {
            Alignment.Left => k,
            Alignment.Centre => k - l / 12 + ((l / 6) % 2 == 0 ? 0.5f : 0f),
            _ => (j - l - line.StartVertexIndex) / 6 + 1,
        };
    }

    /// <summary>The shift of each character of a text (its line feeds included), in canvas units.</summary>
    public static List<float> Offsets(string text, TextAnchor anchor, float spacing)
    {
        var alignment = AlignmentOf(anchor);
        var lines = Lines(text);
        int total = text.Length * 6;
        var result = new List<float>(text.Length);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            bool last = i == lines.Count - 1;
            for (int j = line.StartVertexIndex; j <= line.EndVertexIndex && j < total; j += 6)
                result.Add(spacing * OffsetUnits(j, line, last, alignment));
        }
        return result;
    }
}
