/*
 * Produces damaged copies of a data file from a seed. Mutate picks one of the methods that suit
 * the format, and that method returns the new bytes with a short description for the report. The
 * XML changes mostly go through WithXml, which parses, edits and writes the document again, while
 * the entity and JSON changes splice text. Methods that find nothing to work on in the text fall
 * back to Flip or Truncate. All draws come from one Random, so the result depends on the seed and
 * on the order of calls.
 */
using System.Text;
using System.Xml.Linq;

namespace Fuzz;

/// <summary>Seeded mutations of a data file's bytes: each call picks one kind of damage and says which.</summary>
public sealed class Mutator(int seed)
{
    private readonly Random random = new(seed);

    /// <summary>
    /// Values at the edges of common parsers: beyond int at both 2147483648 and 99999999999, beyond
    /// double at 1e309, plus non-numbers, blanks, a list and a path.
    /// </summary>
    private static readonly string[] BadValues =
        { "99999999999", "-1", "-2147483648", "2147483648", "NaN", "Infinity", "1e309", "abc", "", " ", "0x10", "1,2,3,4,5,6", "#", "../../etc/passwd" };

    /// <summary>The bytes damaged in one of the ways that fit the format, and the name of the way.</summary>
    public (byte[] bytes, string how) Mutate(byte[] original, Format format)
    {
        // The pick is an index into these arrays, so adding, removing or moving an entry changes
        // what an existing seed produces.
        var ways = format switch
        {
            Format.Xml => new Func<byte[], (byte[], string)>[] { Flip, Truncate, DeleteElement, DuplicateElement, BadValue, DeepXml, Bom, InvalidBytes, Entities, ExternalEntity, Huge },
            Format.Json => new Func<byte[], (byte[], string)>[] { Flip, Truncate, DeleteJson, DuplicateJson, BadJsonValue, DeepJson, Bom, InvalidBytes, Huge },
            _ => new Func<byte[], (byte[], string)>[] { Flip, Truncate, BinaryHeader, Zeros, Huge },
        };
        return ways[random.Next(ways.Length)](original);
    }

    private (byte[], string) Flip(byte[] b)
    {
        // Works on a copy, so the caller's array stays as it was. An empty file skips the loop.
        var c = (byte[])b.Clone();
        var n = 1 + random.Next(8);
        for (var i = 0; i < n && c.Length > 0; i++) c[random.Next(c.Length)] ^= (byte)(1 << random.Next(8));
        return (c, $"{n} bits flipped");
    }

    private (byte[], string) Truncate(byte[] b)
    {
        // The new length is from 0 to one less than the old one, so a non-empty file does lose at
        // least a byte.
        var n = b.Length == 0 ? 0 : random.Next(b.Length);
        return (b[..n], $"cut to {n} bytes");
    }

    private (byte[], string) Zeros(byte[] b)
    {
        var c = (byte[])b.Clone();
        var start = random.Next(Math.Max(1, c.Length));
        var n = Math.Min(c.Length - start, 1 + random.Next(256));
        Array.Clear(c, start, Math.Max(0, n));
        return (c, $"{n} bytes zeroed at {start}");
    }

    // Sizes and lengths in the first bytes: a picture claiming a huge size, a chunk running past the end.
    private (byte[], string) BinaryHeader(byte[] b)
    {
        var c = (byte[])b.Clone();
        // The word starts within the first 64 bytes and fits the file: with 10 bytes, at is 0 to 5
        // and the word ends by byte 9. Under 4 bytes nothing is written.
        var at = random.Next(Math.Max(1, Math.Min(c.Length - 4, 64)));
        var value = random.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => 0, _ => 65536 };
        if (at + 4 <= c.Length) BitConverter.GetBytes(value).CopyTo(c, at);
        return (c, $"header word at {at} set to {value}");
    }

    private (byte[], string) Huge(byte[] b)
    {
        // Between 50 and 249 copies end to end.
        var times = 50 + random.Next(200);
        using var s = new MemoryStream();
        for (var i = 0; i < times; i++) s.Write(b);
        return (s.ToArray(), $"repeated {times} times");
    }

    private static (byte[], string) Bom(byte[] b) => (Encoding.UTF8.GetPreamble().Concat(b).ToArray(), "byte-order mark");

    private (byte[], string) InvalidBytes(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        var quote = text.IndexOf('"', random.Next(Math.Max(1, text.Length)));
        // The quote's place is counted in characters but the insertion needs bytes. In é="x" the
        // first quote is character 2, and the text up to and including it takes 4 bytes, so at is
        // 4, just inside the value.
        var at = quote < 0 ? random.Next(Math.Max(1, b.Length)) : Encoding.UTF8.GetByteCount(text[..(quote + 1)]);
        // Three ways to break UTF-8: a lead byte without its continuation, a byte that never
        // occurs, and an encoded surrogate.
        var bad = random.Next(3) switch { 0 => new byte[] { 0xC3, 0x28 }, 1 => new byte[] { 0xFF }, _ => new byte[] { 0xED, 0xA0, 0x80 } };
        return (b[..at].Concat(bad).Concat(b[at..]).ToArray(), $"invalid UTF-8 at {at}");
    }

    private (byte[], string) WithXml(byte[] b, Func<XDocument, string> change)
    {
        XDocument doc;
        // The byte-order mark is stripped because the string parser rejects it as text before the
        // root.
        try { doc = XDocument.Parse(Encoding.UTF8.GetString(b).TrimStart('\uFEFF')); }
        catch (System.Xml.XmlException) { return Flip(b); }
        var how = change(doc);
        // ToString leaves out the XML declaration, so these results start straight with the
        // content.
        return (Encoding.UTF8.GetBytes(doc.ToString()), how);
    }

    private XElement? AnyElement(XDocument doc)
    {
        // Descendants leaves out the root, so deleting or duplicating keeps a single root. Null
        // means that the root has no child elements.
        var all = doc.Root!.Descendants().ToList();
        return all.Count == 0 ? null : all[random.Next(all.Count)];
    }

    private (byte[], string) DeleteElement(byte[] b) => WithXml(b, d =>
    {
        var e = AnyElement(d);
        e?.Remove();
        return "deleted <" + e?.Name + ">";
    });

    private (byte[], string) DuplicateElement(byte[] b) => WithXml(b, d =>
    {
        var e = AnyElement(d);
        e?.AddAfterSelf(new XElement(e));
        return "duplicated <" + e?.Name + ">";
    });

    private (byte[], string) BadValue(byte[] b) => WithXml(b, d =>
    {
        var attrs = d.Root!.DescendantsAndSelf().SelectMany(e => e.Attributes()).ToList();
        if (attrs.Count == 0) return "no attribute to change";
        var a = attrs[random.Next(attrs.Count)];
        a.Value = BadValues[random.Next(BadValues.Length)];
        return $"{a.Name}=\"{a.Value}\"";
    });

    private (byte[], string) DeepXml(byte[] b) => WithXml(b, d =>
    {
        var depth = 1000 + random.Next(20_000);
        var host = AnyElement(d) ?? d.Root!;
        var name = host.Name;
        XElement inner = new(name), outer = inner;
        // Built from the inside out: each element has no parent yet, so the next one adopts it
        // without copying. Starting at 1 counts the innermost element, so depth 1000 means 999
        // wraps.
        for (var i = 1; i < depth; i++) outer = new XElement(name, outer);
        host.Add(outer);
        return $"{depth} nested <{name}>";
    });

    private static (byte[], string) Entities(byte[] b)
    {
        // Each entity holds ten of the one before: a is 10 characters, b is 100, and g expands to
        // 10 million.
        const string laughs = "<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\"><!ENTITY f \"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\"><!ENTITY g \"&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;\">";
        return (WithDoctype(b, laughs, "&g;"), "entity expansion");
    }

    private static (byte[], string) ExternalEntity(byte[] b)
        => (WithDoctype(b, "<!ENTITY x SYSTEM \"file:///etc/passwd\">", "&x;"), "external entity");

    private static string RootName(string text)
    {
        var at = 0;
        while ((at = text.IndexOf('<', at)) >= 0 && at + 1 < text.Length && (text[at + 1] == '?' || text[at + 1] == '!')) at++;
        if (at < 0) return "root";
        var end = text.IndexOfAny(new[] { ' ', '>', '/', '\n', '\r', '\t' }, at + 1);
        return end < 0 ? "root" : text[(at + 1)..end];
    }

    private static byte[] WithDoctype(byte[] b, string declarations, string reference)
        => Encoding.UTF8.GetBytes(WithDoctype(Encoding.UTF8.GetString(b).TrimStart('\uFEFF'), declarations, reference));

    private static string WithDoctype(string text, string declarations, string reference)
    {
        var root = RootName(text);
        // An XML declaration must stay at the very start, so it is split off and the DOCTYPE goes
        // between it and the rest.
        var decl = text.StartsWith("<?xml") ? text[..(text.IndexOf("?>", StringComparison.Ordinal) + 2)] : "";
        var body = text[decl.Length..];
        var close = body.IndexOf('>', body.IndexOf("<" + root, StringComparison.Ordinal));
        if (close < 0) return text;
        // A self-closing root has no content to hold the reference, so it gets the declarations
        // alone. Otherwise the reference goes right after the opening tag: <scene a="1"> becomes
        // <scene a="1">&g;.
        if (body[close - 1] == '/') return decl + $"<!DOCTYPE {root} [{declarations}]>" + body;
        return decl + $"<!DOCTYPE {root} [{declarations}]>" + body[..(close + 1)] + reference + body[(close + 1)..];
    }

    // JSON changes work on the text: the files are small and flat enough.
    private (byte[], string) DeleteJson(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        var comma = text.IndexOf(',', random.Next(Math.Max(1, text.Length)));
        if (comma < 0) return Truncate(b);
        var next = text.IndexOf(',', comma + 1);
        // Cuts from one comma to the next. In {"a":1,"b":2,"c":3} the first comma gives
        // {"a":1,"c":3}; the last one has no successor, so a brace closes the object. Commas
        // inside strings count too, so the result may not parse.
        return (Encoding.UTF8.GetBytes(text[..comma] + (next < 0 ? "}" : text[next..])), "deleted a member");
    }

    private (byte[], string) DuplicateJson(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        var open = text.IndexOf('"');
        var comma = open < 0 ? -1 : text.IndexOf(',', open);
        if (comma < 0) return Flip(b);
        // Repeats the text from the first quote through the next comma: {"a":1,"b":2} becomes
        // {"a":1,"a":1,"b":2}.
        return (Encoding.UTF8.GetBytes(text[..(comma + 1)] + text[open..(comma + 1)] + text[(comma + 1)..]), "duplicated a member");
    }

    private (byte[], string) BadJsonValue(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        var colon = text.IndexOf(':', random.Next(Math.Max(1, text.Length)));
        if (colon < 0) return Flip(b);
        var end = text.IndexOfAny(new[] { ',', '}' }, colon);
        if (end < 0) return Flip(b);
        var v = BadValues[random.Next(BadValues.Length)];
        // Half of the values are quoted. An empty one without quotes is written as null, so that
        // something stands after the colon.
        var value = random.Next(2) == 0 ? "\"" + v + "\"" : (v.Length == 0 ? "null" : v);
        return (Encoding.UTF8.GetBytes(text[..(colon + 1)] + value + text[end..]), "value " + value);
    }

    private (byte[], string) DeepJson(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        var depth = 100 + random.Next(100_000);
        var colon = text.IndexOf(':');
        if (colon < 0) return Flip(b);
        var end = text.IndexOfAny(new[] { ',', '}' }, colon);
        if (end < 0) return Flip(b);
        // Replaces the first member's value with 100 to 100,099 balanced brackets, so the text
        // stays well formed and only its depth is unusual.
        var deep = new string('[', depth) + new string(']', depth);
        return (Encoding.UTF8.GetBytes(text[..(colon + 1)] + deep + text[end..]), $"{depth} nested arrays");
    }
}
