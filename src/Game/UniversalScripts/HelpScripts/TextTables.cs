using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>
/// Text tables per language code, read from "Texts/" + code: &lt;texts lang="en"&gt;&lt;t k="key"&gt;text&lt;/t&gt;&lt;/texts&gt;.
/// One table is current; switching to a code without a readable table fails and keeps the current one.
/// </summary>
public sealed class TextTables
{
    private readonly Dictionary<string, Dictionary<string, string>> loaded = new();
    private Dictionary<string, string> current = new();

    /// <summary>The code of the current table; empty before the first switch.</summary>
    public string CurrentCode { get; private set; } = "";

    /// <summary>Makes the code's table current; false when there is none or it cannot be read.</summary>
    public bool ChangeLanguage(string code)
    {
        var table = Table(code);
        if (table is null) return false;
        current = table;
        CurrentCode = code;
        return true;
    }

    public bool HasKey(string key) => current.ContainsKey(key);

    /// <summary>The key's text in the current table, or null.</summary>
    public string? GetText(string key) => current.TryGetValue(key, out var v) ? v : null;

    private Dictionary<string, string>? Table(string code)
    {
        if (string.IsNullOrEmpty(code) || code.Contains('/') || code.Contains('\\') || code.Contains("..")) return null;
        if (loaded.TryGetValue(code, out var t)) return t;
        var path = "Texts/" + code;
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null) return null;
        try
        {
            var doc = DataText.ParseXml(asset.text);
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var e in doc.Root!.Elements("t"))
            {
                var k = (string?)e.Attribute("k");
                if (!string.IsNullOrEmpty(k)) map[k] = e.Value;
            }
            loaded[code] = map;
            return map;
        }
        catch (XmlException e)
        {
            TavUtils.TavDebugError("In: " + path + " error: " + e.Message);
            return null;
        }
    }
}
