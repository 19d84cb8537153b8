/*
 * Turns text from scene files and persistent calls into a typed value by testing the requested
 * type against a chain of exact cases. Plain values are parsed in place, with Floats splitting the
 * ones made of a fixed count of numbers. Resource types go through Resources.Load, which needs a
 * current Runtime, and a null from it becomes a MissingResourceException. That type derives from
 * FormatException, so a caller that wants its Partial value must catch it before the general one.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Reads values written as text in scene files and persistent calls (invariant culture).</summary>
public static class ValueParser
{
    /// <summary>The text as a value of the type (numbers, bools, enums, vectors, colours, gradients, resources by path, a material by its picture's path, lists, point lists as "x,y;x,y"); FormatException when it does not read.</summary>
    public static object? Parse(string text, Type type)
    {
        var inv = CultureInfo.InvariantCulture;
        // An int? is read as an int. Empty text does not stand for null: it still reaches
        // int.Parse, which throws.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return text;
        if (t == typeof(int)) return int.Parse(text, NumberStyles.Integer, inv);
        if (t == typeof(float)) return float.Parse(text, NumberStyles.Float, inv);
        if (t == typeof(double)) return double.Parse(text, NumberStyles.Float, inv);
        if (t == typeof(bool))
            return text.Trim().ToLowerInvariant() switch
            {
                "true" or "yes" or "1" => true,
                "false" or "no" or "0" => false,
                _ => throw new FormatException($"'{text}' is not a boolean")
            };
        // Names match in any case, and a number is read as the underlying value, so renaming or
        // reordering members changes what existing text means.
        if (t.IsEnum) return Enum.Parse(t, text.Trim(), ignoreCase: true);
        if (t == typeof(Vector2)) { var f = Floats(text, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(text, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(text, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Rect)) { var f = Floats(text, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        // The casts drop the fraction: "4.9,0,0,0" gives a left padding of 4.
        if (t == typeof(Padding)) { var f = Floats(text, 4); return new Padding((int)f[0], (int)f[1], (int)f[2], (int)f[3]); }
        if (t == typeof(Color))
        {
            // Hex goes first; a comma is no hex digit, so lists fall through to the split. List
            // components are taken as written, not divided by 255: "1,0.5,0" gives an opaque
            // colour with g = 0.5.
            if (Color.TryParseHtml(text, out var c)) return c;
            var f = text.Split(',').Select(s => float.Parse(s.Trim(), inv)).ToArray();
            if (f.Length is 3 or 4) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            throw new FormatException($"'{text}' is not a colour");
        }
        if (t == typeof(Sprite)) return Resources.Load<Sprite>(text) ?? throw Missing("picture", text);
        if (t == typeof(Texture2D)) return Resources.Load<Texture2D>(text) ?? throw Missing("picture", text);
        // Every call builds a new Material, so two values naming the same path do not share one.
        if (t == typeof(Material)) return new Material(Resources.Load<Texture2D>(text) ?? throw Missing("picture", text), text);
        if (t == typeof(Gradient)) return Gradient.Parse(text);
        if (t == typeof(AudioClip)) return Resources.Load<AudioClip>(text) ?? throw Missing("sound", text);
        if (t == typeof(Font)) return Resources.Load<Font>(text) ?? throw Missing("font", text);
        if (t == typeof(TextAsset)) return Resources.Load<TextAsset>(text) ?? throw Missing("text", text);
        if (t == typeof(List<Sprite>))
            return Pictures<Sprite>(text);
        if (t == typeof(List<Texture2D>))
            return Pictures<Texture2D>(text);
        // Points are "x,y" each, separated by ';'.
        if (t == typeof(List<Vector2>))
            return text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(s => { var f = Floats(s, 2); return new Vector2(f[0], f[1]); }).ToList();
        // Blank items are dropped: "a, ,b" gives two strings, and no item can hold a comma.
        if (t == typeof(List<string>)) return text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        if (t == typeof(string[])) return text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (t == typeof(int[])) return text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, inv)).ToArray();
        if (t == typeof(float[])) return text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, inv)).ToArray();
        // Types are compared exactly, so Sprite[] ends here although List<Sprite> is handled.
        throw new FormatException($"values of type {t.Name} cannot be written as text");
    }

    private static List<T> Pictures<T>(string text) where T : class
    {
        var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // OfType skips the nulls of failed loads and keeps the order. With "a,b,c" and b missing,
        // two of three are found, so the exception names b and carries a and c as Partial. Empty
        // text gives an empty list.
        var found = names.Select(Resources.Load<T>).OfType<T>().ToList();
        if (found.Count < names.Length)
            throw Missing("picture", string.Join(", ", names.Where(n => Resources.Load<T>(n) is null)), found);
        return found;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw".
    /// </summary>
    private static MissingResourceException Missing(string kind, string path, object? partial = null)
        => new($"no {kind} at '{path}' (missing or unreadable)", partial);

    private static float[] Floats(string text, int n)
    {
        // Empty parts are kept, so "1,,2" counts as three and fails for a Vector2 instead of
        // closing the gap.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != n) throw new FormatException($"'{text}' needs {n} numbers");
        return parts.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
    }
}

/// <summary>A resource a value names is missing or unreadable; Partial holds what could be read (a list without the missing ones), else null.</summary>
public sealed class MissingResourceException(string message, object? partial) : FormatException(message)
{
    /// <summary>The value without the missing resources, or null.</summary>
    public object? Partial { get; } = partial;
}
