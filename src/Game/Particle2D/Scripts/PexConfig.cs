using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>Reads an effect file of the "particleemitterconfig" form into settings; names match in any letter case.</summary>
public static class PexConfig
{
    private delegate void Apply(Particle2DConfig c, float[] v);

    private static readonly string[] Value = { "value" };
    private static readonly string[] XY = { "x", "y" };
    private static readonly string[] Rgba = { "red", "green", "blue", "alpha" };

    // Element name, its attributes in order, and what their numbers set. Effect files give angles in degrees
    // and turn the other way, and their y runs down.
    private static readonly Dictionary<string, (string[] attributes, Apply apply)> Elements = new()
    {
        ["sourcepositionvariance"] = (XY, (c, v) => { c.emitterXVariance = v[0]; c.emitterYVariance = v[1]; }),
        ["gravity"] = (XY, (c, v) => { c.gravityX = v[0]; c.gravityY = -v[1]; }),
        ["emittertype"] = (Value, (c, v) => c.emitterType = (EmitterType)(int)v[0]),
        ["particlelifespan"] = (Value, (c, v) => c.lifespan = Math.Max(v[0], 0.01f)),
        ["particlelifespanvariance"] = (Value, (c, v) => c.lifespanVariance = v[0]),
        ["startparticlesize"] = (Value, (c, v) => c.startSize = v[0]),
        ["startparticlesizevariance"] = (Value, (c, v) => c.startSizeVariance = v[0]),
        ["finishparticlesize"] = (Value, (c, v) => c.endSize = v[0]),
        ["finishparticlesizevariance"] = (Value, (c, v) => c.endSizeVariance = v[0]),
        ["angle"] = (Value, (c, v) => c.emitAngle = -v[0] * Mathf.Deg2Rad),
        ["anglevariance"] = (Value, (c, v) => c.emitAngleVariance = -v[0] * Mathf.Deg2Rad),
        ["rotationstart"] = (Value, (c, v) => c.startRotation = -v[0] * Mathf.Deg2Rad),
        ["rotationstartvariance"] = (Value, (c, v) => c.startRotationVariance = -v[0] * Mathf.Deg2Rad),
        ["rotationend"] = (Value, (c, v) => c.endRotation = -v[0] * Mathf.Deg2Rad),
        ["rotationendvariance"] = (Value, (c, v) => c.endRotationVariance = -v[0] * Mathf.Deg2Rad),
        ["speed"] = (Value, (c, v) => c.speed = v[0]),
        ["speedvariance"] = (Value, (c, v) => c.speedVariance = v[0]),
        ["radialacceleration"] = (Value, (c, v) => c.radialAcceleration = v[0]),
        ["radialaccelvariance"] = (Value, (c, v) => c.radialAccelerationVariance = v[0]),
        ["tangentialacceleration"] = (Value, (c, v) => c.tangentialAcceleration = -v[0]),
        ["tangentialaccelvariance"] = (Value, (c, v) => c.tangentialAccelerationVariance = -v[0]),
        ["maxradius"] = (Value, (c, v) => c.maxRadius = v[0]),
        ["maxradiusvariance"] = (Value, (c, v) => c.maxRadiusVariance = v[0]),
        ["minradius"] = (Value, (c, v) => c.minRadius = v[0]),
        ["minradiusvariance"] = (Value, (c, v) => c.minRadiusVariance = v[0]),
        ["rotatepersecond"] = (Value, (c, v) => c.rotatePerSecond = v[0] * Mathf.Deg2Rad),
        ["rotatepersecondvariance"] = (Value, (c, v) => c.rotatePerSecondVariance = v[0] * Mathf.Deg2Rad),
        ["startcolor"] = (Rgba, (c, v) => c.startColor = new Color(v[0], v[1], v[2], v[3])),
        ["startcolorvariance"] = (Rgba, (c, v) => c.startColorVariance = new Color(v[0], v[1], v[2], v[3])),
        ["finishcolor"] = (Rgba, (c, v) => c.endColor = new Color(v[0], v[1], v[2], v[3])),
        ["finishcolorvariance"] = (Rgba, (c, v) => c.endColorVariance = new Color(v[0], v[1], v[2], v[3])),
        ["duration"] = (Value, (c, v) => EffectNumbers.SetDuration(c, v[0])),
        ["maxparticles"] = (Value, (c, v) => c.maxParticles = EffectNumbers.Count(v[0])),
    };

    /// <summary>The settings the file gives, on top of the defaults; FormatException names what does not read.</summary>
    public static Particle2DConfig ParsePexConfig(string text)
    {
        XDocument doc;
        try { doc = DataText.ParseXml(text.ToLowerInvariant()); }
        catch (XmlException e) { throw new FormatException("effect file: " + e.Message, e); }
        var root = doc.Root is { Name.LocalName: "particleemitterconfig" } r ? r : throw new FormatException("effect file: no particleemitterconfig element");
        var config = new Particle2DConfig();
        foreach (var el in root.Elements())
        {
            if (Elements.TryGetValue(el.Name.LocalName, out var entry))
            {
                var values = new float[entry.attributes.Length];
                for (var i = 0; i < values.Length; i++)
                {
                    var name = entry.attributes[i];
                    var attr = el.Attribute(name) ?? throw new FormatException($"effect file: {el.Name.LocalName} has no {name}");
                    values[i] = EffectNumbers.Parse(attr.Value, el.Name.LocalName);
                }
                entry.apply(config, values);
            }
        }
        EffectNumbers.MendRadiusVariance(config);
        return config;
    }
}

/// <summary>Number rules both effect-file readers share.</summary>
internal static class EffectNumbers
{
    /// <summary>A number written with a point, whatever the machine's own number format.</summary>
    public static float Parse(string text, string what)
    {
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"effect file: '{text}' for {what} is not a number");
    }

    /// <summary>A duration not above 0 makes the effect loop; a positive one makes it finite, as the file's author meant.</summary>
    public static void SetDuration(Particle2DConfig c, float v)
    {
        c.defaultDuration = v;
        c.isLooop = v <= 0;
    }

    /// <summary>The largest whole number not above v, within int.</summary>
    public static int Count(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v), int.MinValue, int.MaxValue);

    /// <summary>A minimum-radius spread that is not a number counts as none.</summary>
    public static void MendRadiusVariance(Particle2DConfig c)
    {
        if (float.IsNaN(c.minRadiusVariance)) c.minRadiusVariance = 0;
    }
}
