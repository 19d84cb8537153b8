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
            var doc = XDocument.Parse(text);
            return (doc.Descendants("script").FirstOrDefault(), doc.Descendants("object").ToList());
        }
        catch (XmlException e)
        {
            TavUtils.TavDebugError("In: " + path + " error: " + e.Message);
        }
        XElement? root = null;
        var objects = new List<XElement>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text));
            while (!reader.EOF)
            {
                if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
                if (reader.Name == "object")
                {
                    objects.Add((XElement)XNode.ReadFrom(reader));
                    continue;
                }
                if (root is null && reader.Name == "script")
                {
                    root = new XElement("script");
                    if (reader.MoveToFirstAttribute())
                        do root.SetAttributeValue(reader.Name, reader.Value); while (reader.MoveToNextAttribute());
                    reader.MoveToElement();
                }
                reader.Read();
            }
        }
        catch (XmlException) { }
        return (root, objects);
    }
}
