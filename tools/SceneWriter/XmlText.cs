using System.Text;
using System.Xml.Linq;

namespace SceneWriter;

/// <summary>Scene-file text written by hand, so the committed files keep a stable, readable layout.</summary>
public sealed class XmlText
{
    private const int Wrap = 120;
    private readonly StringBuilder sb = new();
    private int depth;

    private string Indent => new(' ', depth * 2);

    private static string Esc(string v) => v.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;");

    // Attributes with a null value are left out; a long tag puts each further attribute on its own line.
    private string Tag(string name, (string key, string? value)[] attrs, bool leaf)
    {
        var shown = attrs.Where(a => a.value is not null).Select(a => $"{a.key}=\"{Esc(a.value!)}\"").ToList();
        var end = leaf ? "/>" : ">";
        var flat = $"{Indent}<{name}{string.Concat(shown.Select(s => " " + s))}{end}";
        if (flat.Length <= Wrap || shown.Count < 2) return flat;
        var pad = new string(' ', Indent.Length + name.Length + 2);
        return $"{Indent}<{name} {shown[0]}" + string.Concat(shown.Skip(1).Select(s => "\n" + pad + s)) + end;
    }

    public XmlText Line(string text) { sb.Append(text.Length == 0 ? "" : Indent + text).Append('\n'); return this; }

    public XmlText Comment(string text) => Line($"<!-- {text} -->");

    public XmlText Open(string name, params (string, string?)[] attrs) { sb.Append(Tag(name, attrs, false)).Append('\n'); depth++; return this; }

    public XmlText Close(string name) { depth--; return Line($"</{name}>"); }

    public XmlText Leaf(string name, params (string, string?)[] attrs) { sb.Append(Tag(name, attrs, true)).Append('\n'); return this; }

    /// <summary>An element with its children on one line: a short object made from a template.</summary>
    public XmlText OneLine(string name, (string, string?)[] attrs, IEnumerable<(string name, (string, string?)[] attrs)> children)
    {
        var inner = string.Concat(children.Select(c => Tag(c.name, c.attrs, true).TrimStart()));
        var open = Tag(name, attrs, false);
        sb.Append(inner.Length == 0 ? open[..^1] + "/>" : open + inner + $"</{name}>").Append('\n');
        return this;
    }

    /// <summary>Nodes copied from the data (decorations), re-indented to the current depth.</summary>
    public XmlText Nodes(IEnumerable<XNode> nodes)
    {
        foreach (var n in nodes)
        {
            if (n is XText t && string.IsNullOrWhiteSpace(t.Value)) continue;
            foreach (var l in n.ToString().Replace("\r", "").Split('\n')) Line(l);
        }
        return this;
    }

    public override string ToString() => sb.ToString();
}
