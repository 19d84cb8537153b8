using System.Buffers;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>Where text sits in its rect: vertical place (upper, middle, lower), then horizontal.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
/// <summary>Whether lines wrap at the rect's width or run past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
/// <summary>Whether lines below the rect's bottom are dropped or drawn.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
/// <summary>Font styles; kept for scene files, the text is drawn in the font's own style.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Measures text for layout; the desktop host uses the real font, headless an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line in pixels at a font size.</summary>
    float Width(Font? font, string text, float size);
    /// <summary>Line height in pixels at a font size.</summary>
    float LineHeight(Font? font, float size);
}

/// <summary>An estimate: each character about 0.55 of the size wide.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    /// <summary>Characters times 0.55 of the size.</summary>
    public float Width(Font? font, string text, float size) => text.Length * size * 0.55f;
    /// <summary>1.2 times the size.</summary>
    public float LineHeight(Font? font, float size) => size * 1.2f;
}

/// <summary>A run of text in one colour, placed on a laid-out line.</summary>
public readonly record struct TextRun(string Text, Color Color, float X);

/// <summary>A laid-out line: its runs and its vertical place (top of the line, local units).</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Top)
{
    /// <summary>The runs from left to right.</summary>
    public IReadOnlyList<TextRun> Runs { get; internal set; } = Runs;
    /// <summary>The line's width.</summary>
    public float Width { get; internal set; } = Width;
    /// <summary>The top of the line.</summary>
    public float Top { get; internal set; } = Top;
}

/// <summary>Text with rich-text colour tags, alignment, wrapping and best fit.</summary>
public sealed class Text : Graphic
{
    private string content = "";
    /// <summary>The string shown, with &lt;color=...&gt; tags when rich text is on; null becomes empty.</summary>
    public string text { get => content; set => content = value ?? ""; }
    /// <summary>The font; the host's default when null.</summary>
    public Font? font;
    /// <summary>Font size in pixels before canvas scaling.</summary>
    public int fontSize = 14;
    /// <summary>Kept for scene files; not applied when drawing.</summary>
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Where the lines sit in the rect.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Picks the largest size from max down to min that fits the rect.</summary>
    public bool resizeTextForBestFit;
    /// <summary>Smallest size best fit may pick.</summary>
    public int resizeTextMinSize = 10;
    /// <summary>Largest size best fit may pick.</summary>
    public int resizeTextMaxSize = 40;
    /// <summary>Wrap at the rect's width or let lines run on.</summary>
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Drop lines below the rect or draw them.</summary>
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Line height factor.</summary>
    public float lineSpacing = 1f;
    /// <summary>Reads &lt;color=...&gt; tags instead of showing them.</summary>
    public bool supportRichText = true;

    /// <summary>Text does not catch pointer hits unless asked.</summary>
    public Text() => raycastTarget = false;

    private static ITextMeasurer M => Runtime.Current.TextMeasurer;

    /// <summary>Width of the text on one line at its font size.</summary>
    public float preferredWidth => Lines(float.PositiveInfinity, fontSize).Max(l => (float?)l.Width) ?? 0;

    /// <summary>Height of the text wrapped in its rect's width.</summary>
    public float preferredHeight
    {
        get
        {
            var w = horizontalOverflow == HorizontalWrapMode.Wrap ? transform.rect.width : float.PositiveInfinity;
            return Lines(w, fontSize).Count * M.LineHeight(font, fontSize) * lineSpacing;
        }
    }

    /// <summary>The font size used after best fit.</summary>
    public int EffectiveSize()
    {
        if (!resizeTextForBestFit) return fontSize;
        var r = transform.rect;
        for (var size = resizeTextMaxSize; size > resizeTextMinSize; size--)
            if (Fits(r, size)) return size;
        return resizeTextMinSize;
    }

    private bool Fits(Rect r, int size)
    {
        if (OneWord()) return M.LineHeight(font, size) * lineSpacing <= r.height + 0.5f && M.Width(font, content, size) <= r.width + 0.5f;
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity;
        var lines = Lines(wrapWidth, size);
        var h = lines.Count * M.LineHeight(font, size) * lineSpacing;
        return h <= r.height + 0.5f && lines.All(l => l.Width <= r.width + 0.5f);
    }

    private readonly record struct LayoutKey(string Text, Font? Font, int FontSize, TextAnchor Alignment, bool BestFit, int Min, int Max,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, float LineSpacing, bool Rich, Rect Rect, ITextMeasurer Measurer);

    private LayoutKey? layoutKey;
    private List<TextLine>? layoutLines;
    private int layoutSize;

    /// <summary>Lays out the text in its rect: lines with their runs, at a font size.</summary>
    public List<TextLine> Layout(out int size) => CachedLayout(out size).Select(l => new TextLine(l.Runs.ToArray(), l.Width, l.Top)).ToList();

    /// <summary>Lays the text out now if it changed, for a text not drawn yet (under a faded-out group).</summary>
    internal void LayOutAhead()
    {
        if (content.Length > 0) CachedLayout(out _);
    }

    /// <summary>The layout, kept until the text, its settings or its rect change (drawing asks every frame).</summary>
    internal List<TextLine> CachedLayout(out int size)
    {
        var key = new LayoutKey(content, font, fontSize, alignment, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize,
            horizontalOverflow, verticalOverflow, lineSpacing, supportRichText, transform.rect, M);
        if (layoutLines is null || layoutKey != key)
        {
            layoutLines = ComputeLayout(out layoutSize);
            layoutKey = key;
        }
        size = layoutSize;
        return layoutLines;
    }

    // A text of one word (a clock, a counter) changes often: it is one run of the whole text on one line, laid out in place.
    private List<TextLine>? oneWordLayout;
    private static readonly SearchValues<char> Breaks = SearchValues.Create(" \r\n");

    private bool OneWord()
        => !string.IsNullOrWhiteSpace(content) && content.AsSpan().IndexOfAny(Breaks) < 0 && !(supportRichText && content.Contains('<'));

    private List<TextLine> OneWordLayout(int size, Rect r)
    {
        var width = M.Width(font, content, size);
        var lh = M.LineHeight(font, size) * lineSpacing;
        var row = (int)alignment / 3;
        var col = (int)alignment % 3;
        var top = row switch { 0 => r.yMax, 1 => r.center.Y + lh / 2, _ => r.yMin + lh };
        var x0 = col switch { 0 => r.xMin, 1 => r.center.X - width / 2, _ => r.xMax - width };
        if (oneWordLayout is null) oneWordLayout = new List<TextLine>(1) { new(new List<TextRun>(1), 0, 0) };
        var line = oneWordLayout[0];
        var runs = (List<TextRun>)line.Runs;
        runs.Clear();
        runs.Add(new TextRun(content, Color.white, x0));
        line.Width = width;
        line.Top = top;
        return oneWordLayout;
    }

    private List<TextLine> ComputeLayout(out int size)
    {
        size = EffectiveSize();
        var r = transform.rect;
        if (OneWord()) return OneWordLayout(size, r);
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity;
        var lines = Lines(wrapWidth, size);
        var lh = M.LineHeight(font, size) * lineSpacing;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            var max = Math.Max(1, (int)MathF.Floor((r.height + 0.5f) / lh));
            if (lines.Count > max) lines.RemoveRange(max, lines.Count - max);
        }
        var total = lines.Count * lh;
        var row = (int)alignment / 3;
        var col = (int)alignment % 3;
        var top = row switch { 0 => r.yMax, 1 => r.center.Y + total / 2, _ => r.yMin + total };
        var result = new List<TextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var x0 = col switch { 0 => r.xMin, 1 => r.center.X - l.Width / 2, _ => r.xMax - l.Width };
            var runs = l.Runs.Select(run => run with { X = run.X + x0 }).ToList();
            result.Add(new TextLine(runs, l.Width, top - i * lh));
        }
        return result;
    }

    private List<TextLine> Lines(float wrapWidth, float size)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in content.Replace("\r\n", "\n").Split('\n'))
        {
            var words = SplitWords(ParseRuns(paragraph));
            var current = new List<(string text, Color color)>();
            float width = 0;
            foreach (var word in words)
            {
                var ww = M.Width(font, string.Concat(word.Select(p => p.text)), size);
                if (current.Count > 0 && width + ww > wrapWidth && !IsSpace(word))
                {
                    lines.Add(MakeLine(TrimEnd(current), size));
                    current.Clear();
                    width = 0;
                }
                if (current.Count == 0 && IsSpace(word)) continue;
                current.AddRange(word);
                width += ww;
            }
            lines.Add(MakeLine(TrimEnd(current), size));
        }
        return lines;
    }

    private static bool IsSpace(List<(string text, Color color)> word) => word.All(p => string.IsNullOrWhiteSpace(p.text));

    private static List<(string, Color)> TrimEnd(List<(string text, Color color)> parts)
    {
        var list = new List<(string, Color)>(parts);
        while (list.Count > 0 && string.IsNullOrWhiteSpace(list[^1].Item1)) list.RemoveAt(list.Count - 1);
        return list;
    }

    private TextLine MakeLine(List<(string text, Color color)> parts, float size)
    {
        var runs = new List<TextRun>();
        float x = 0;
        foreach (var group in Merge(parts))
        {
            runs.Add(new TextRun(group.text, group.color, x));
            x += M.Width(font, group.text, size);
        }
        return new TextLine(runs, x, 0);
    }

    private static IEnumerable<(string text, Color color)> Merge(List<(string text, Color color)> parts)
    {
        var sb = new StringBuilder();
        Color? c = null;
        foreach (var (t, col) in parts)
        {
            if (c is not null && c != col) { yield return (sb.ToString(), c.Value); sb.Clear(); }
            c = col;
            sb.Append(t);
        }
        if (c is not null && sb.Length > 0) yield return (sb.ToString(), c.Value);
    }

    /// <summary>Splits into words and spaces, each a list of coloured pieces.</summary>
    private static List<List<(string text, Color color)>> SplitWords(List<(string text, Color color)> runs)
    {
        var words = new List<List<(string, Color)>>();
        List<(string, Color)>? current = null;
        bool? currentIsSpace = null;
        foreach (var (t, c) in runs)
        {
            var sb = new StringBuilder();
            foreach (var ch in t)
            {
                var space = ch == ' ';
                if (currentIsSpace != space)
                {
                    if (sb.Length > 0) { current!.Add((sb.ToString(), c)); sb.Clear(); }
                    current = new List<(string, Color)>();
                    words.Add(current);
                    currentIsSpace = space;
                }
                sb.Append(ch);
            }
            if (sb.Length > 0) current!.Add((sb.ToString(), c));
        }
        return words;
    }

    /// <summary>Reads colour tags; other tags pass through as text.</summary>
    private List<(string text, Color color)> ParseRuns(string s)
    {
        var result = new List<(string, Color)>();
        var stack = new Stack<Color>();
        stack.Push(Color.white);
        var sb = new StringBuilder();
        var i = 0;
        while (i < s.Length)
        {
            if (supportRichText && s[i] == '<')
            {
                var close = s.IndexOf('>', i);
                if (close > i)
                {
                    var tag = s[(i + 1)..close];
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        var v = tag[6..].Trim('"', '\'');
                        stack.Push(Color.TryParseHtml(v, out var c) ? c : NamedColor(v));
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        if (stack.Count > 1) stack.Pop();
                        i = close + 1;
                        continue;
                    }
                    if (tag is "b" or "/b" or "i" or "/i" || tag.StartsWith("size=") || tag == "/size")
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(s[i]);
            i++;
        }
        Flush();
        return result;

        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add((sb.ToString(), stack.Peek()));
            sb.Clear();
        }
    }

    private static Color NamedColor(string n) => n.ToLowerInvariant() switch
    {
        "red" => Color.red, "green" => Color.green, "yellow" => Color.yellow, "black" => Color.black,
        "grey" or "gray" => Color.gray, "orange" => new Color(1, 0.65f, 0), "blue" => new Color(0, 0, 1),
        _ => Color.white
    };

    /// <summary>The text without mark-up.</summary>
    public string PlainText => string.Concat(ParseRuns(content).Select(p => p.text));

    internal override void Render(RenderContext ctx) => ctx.DrawText(this);
}
