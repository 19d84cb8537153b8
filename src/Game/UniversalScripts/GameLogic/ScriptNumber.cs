using System.Globalization;

namespace Game;

/// <summary>A number attribute of a script file that does not read as a number.</summary>
public sealed class ScriptFormatException(string message) : Exception(message);

/// <summary>Reads numbers written in rule, keyframe and cinematic scripts.</summary>
public static class ScriptNumber
{
    // Group separators are refused: "1,5" is an authoring slip, not fifteen.
    private const NumberStyles Style = NumberStyles.Float;

    /// <summary>The number in the text (invariant culture, point as separator), or null when it is not one.</summary>
    public static float? TryRead(string? text)
    {
        if (text is null) return null;
        if (!float.TryParse(text, Style, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return null;
        return v;
    }

    /// <summary>The number in the text; throws ScriptFormatException naming the attribute when it is not one.</summary>
    public static float Read(string text, string attribute)
        => TryRead(text) ?? throw new ScriptFormatException($"attribute {attribute}: \"{text}\" is not a number");

    /// <summary>The attribute's number, or the default when the attribute is missing.</summary>
    public static float Attr(System.Xml.Linq.XElement e, string attribute, float defaultValue)
    {
        var a = e.Attribute(attribute);
        return a is null ? defaultValue : Read(a.Value, attribute);
    }
}
