using System.Text.Json;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>
/// Reads outside data (XML and JSON files, caches, answers from the network) with limits no real file
/// reaches: a size, a nesting depth, no document types or entities. A file past them fails like a malformed
/// one, so every reader logs it and goes on instead of running out of stack, memory or time.
/// </summary>
public static class DataText
{
    /// <summary>The most characters (or bytes) a data file may hold.</summary>
    public const int MaxLength = 16 * 1024 * 1024;

    /// <summary>The deepest nesting of elements (XML) or values (JSON) a data file may have.</summary>
    public const int MaxDepth = 128;

    /// <summary>Options for JSON documents read from outside.</summary>
    public static readonly JsonDocumentOptions Json = new() { MaxDepth = MaxDepth };

    /// <summary>Parses XML text as a document; XmlException when it is malformed or past the limits.</summary>
    public static XDocument ParseXml(string text, LoadOptions options = LoadOptions.None)
    {
        Scan(text);
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings((options & LoadOptions.PreserveWhitespace) == 0));
        return XDocument.Load(reader, options);
    }

    /// <summary>Parses XML text into an XmlDocument; XmlException when it is malformed or past the limits.</summary>
    public static XmlDocument ParseXmlDocument(string text)
    {
        Scan(text);
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings(ignoreWhitespace: false));
        doc.Load(reader);
        return doc;
    }

    /// <summary>A reader over XML text with the same limits, for readers that walk it themselves (they check the depth).</summary>
    public static XmlReader CreateXmlReader(string text)
    {
        CheckLength(text.Length);
        return XmlReader.Create(new StringReader(text), ReaderSettings(ignoreWhitespace: true));
    }

    /// <summary>Parses JSON bytes (a UTF-8 byte-order mark allowed); JsonException when malformed, not UTF-8 or past the limits.</summary>
    public static JsonDocument ParseJson(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length > MaxLength) throw new JsonException($"the file is larger than {MaxLength} bytes");
        if (bytes.Span.StartsWith(Bom)) bytes = bytes[Bom.Length..];
        // String values are only checked when read; a bad byte there would throw later, out of the reader's catch.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) throw new JsonException("the file is not UTF-8 text");
        return JsonDocument.Parse(bytes, Json);
    }

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    private static XmlReaderSettings ReaderSettings(bool ignoreWhitespace) => new()
    {
        // A document type is skipped, never read: no entity it declares expands and nothing outside is fetched.
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersInDocument = MaxLength,
        MaxCharactersFromEntities = 0,
        IgnoreWhitespace = ignoreWhitespace,
    };

    private static void CheckLength(int length)
    {
        if (length > MaxLength) throw new XmlException($"the file is larger than {MaxLength} characters");
    }

    // Read through once before building: an XDocument costs time growing with the square of its depth,
    // so a file too deep is refused before any tree is made.
    private static void Scan(string text)
    {
        using var scan = CreateXmlReader(text);
        while (scan.Read())
            if (scan.NodeType == XmlNodeType.Element && scan.Depth >= MaxDepth) throw TooDeep();
    }

    private static XmlException TooDeep() => new($"elements are nested deeper than {MaxDepth} levels");
}
