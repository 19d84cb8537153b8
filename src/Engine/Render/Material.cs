using System.Globalization;

namespace Engine;

/// <summary>How a renderer or mesh element draws: for now, its main texture.</summary>
public sealed class Material(Texture2D? mainTexture, string name = "")
{
    /// <summary>The material of elements that were given none: no texture.</summary>
    public static readonly Material defaultMaterial = new(null, "Default");

    /// <summary>The texture drawn when nothing overrides it; may be none.</summary>
    public Texture2D? mainTexture { get; } = mainTexture;
    /// <summary>The material's name, for logs.</summary>
    public string name { get; } = name;

    /// <summary>The material's name.</summary>
    public override string ToString() => name;
}

/// <summary>Colours along 0..1, blended linearly between keys and held beyond the first and last.</summary>
public sealed class Gradient
{
    private (float time, Color color)[] keys = { (0f, Color.white) };

    /// <summary>A white gradient.</summary>
    public Gradient() { }

    /// <summary>A gradient through the given keys (any order).</summary>
    public Gradient(params (float time, Color color)[] keys) => SetKeys(keys);

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<(float time, Color color)> Keys => keys;

    /// <summary>Replaces the keys; an empty set gives white.</summary>
    public void SetKeys(IEnumerable<(float time, Color color)> newKeys)
    {
        var k = newKeys.Select(p => (Mathf.Clamp01(p.time), p.color)).OrderBy(p => p.Item1).ToArray();
        keys = k.Length == 0 ? new[] { (0f, Color.white) } : k;
    }

    /// <summary>The colour at a fraction 0..1.</summary>
    public Color Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return span <= 0 ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    /// <summary>Reads "time colour, time colour, ..." with colours as "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Gradient Parse(string text)
    {
        var keys = new List<(float, Color)>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (bits.Length != 2 || !float.TryParse(bits[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
                || !float.IsFinite(time) || !Color.TryParseHtml(bits[1], out var c))
                throw new FormatException($"'{part}' is not a gradient key (a time and a #colour)");
            keys.Add((time, c));
        }
        if (keys.Count == 0) throw new FormatException($"'{text}' has no gradient keys");
        return new Gradient(keys.ToArray());
    }
}
