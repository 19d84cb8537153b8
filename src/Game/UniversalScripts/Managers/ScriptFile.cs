using Engine;
using System.Xml;
using System.Xml.Linq;

namespace Game;

/// <summary>Reads a cinematic script: the first script element and every object element in document order.</summary>
public static class ScriptFile
{
    /// <summary>The root and the objects; text that does not parse is logged and gives what was read before the fault.</summary>
    public static (XElement? root, List<XElement> objects) Read(string text, string path)
    {
        try
        {
            var doc = DataText.ParseXml(text);
            return (doc.Descendants("script").FirstOrDefault(), doc.Descendants("object").ToList());
        }
        catch (XmlException e)
        {
            TavUtils.TavDebugError("In: " + path + " error: " + e.Message);
        }
        return ReadUpToFault(text);
    }

    // Elements are built as the reader meets them, so every object closed before the fault is kept.
    private static (XElement? root, List<XElement> objects) ReadUpToFault(string text)
    {
        XElement? root = null;
        var started = new List<XElement>();
        var closed = new HashSet<XElement>();
        var open = new Stack<XElement>();
        try
        {
            using var reader = DataText.CreateXmlReader(text);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement)
                {
                    closed.Add(open.Pop());
                    continue;
                }
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (open.Count >= DataText.MaxDepth) break;
                var e = new XElement(reader.Name);
                if (reader.MoveToFirstAttribute())
                {
                    do e.SetAttributeValue(reader.Name, reader.Value); while (reader.MoveToNextAttribute());
                    reader.MoveToElement();
                }
                if (open.Count > 0) open.Peek().Add(e);
                if (root is null && e.Name == "script") root = e;
                if (e.Name == "object") started.Add(e);
                if (reader.IsEmptyElement) closed.Add(e);
                else open.Push(e);
            }
        }
        catch (XmlException) { }
        return (root, started.Where(closed.Contains).ToList());
    }
}
