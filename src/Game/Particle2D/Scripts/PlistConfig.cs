/*
 * Turns property-list effect text into a new Particle2DConfig. ParsePlistConfig walks the
 * dictionary's child elements, pairs each key with the element after it, and uses the lowercased
 * key to find a delegate in Keys that writes the number into the settings. Angles go from degrees
 * to radians on the way; the emission and rotation angles also change sign, while rotatePerSecond
 * keeps its own. Number parsing and the duration, particle count and radius rules come from
 * EffectNumbers, shared with the PexConfig reader. The table is only read after it is built, so no
 * state carries over between calls.
 */
using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>Reads an effect file in property-list form (keys and values in one dictionary) into settings.</summary>
public static class PlistConfig
{
    // Unlike the other form, y gravity and tangential acceleration keep their sign here.
    private static readonly Dictionary<string, Action<Particle2DConfig, float>> Keys = new()
    {
        ["sourcepositionvariancex"] = (c, v) => c.emitterXVariance = v,
        ["sourcepositionvariancey"] = (c, v) => c.emitterYVariance = v,
        ["gravityx"] = (c, v) => c.gravityX = v,
        ["gravityy"] = (c, v) => c.gravityY = v,
        ["emittertype"] = (c, v) => c.emitterType = (EmitterType)(int)MathF.Truncate(v),
        ["particlelifespan"] = (c, v) => c.lifespan = Math.Max(v, 0.01f),
        ["particlelifespanvariance"] = (c, v) => c.lifespanVariance = v,
        ["startparticlesize"] = (c, v) => c.startSize = v,
        ["startparticlesizevariance"] = (c, v) => c.startSizeVariance = v,
        ["finishparticlesize"] = (c, v) => c.endSize = v,
        ["finishparticlesizevariance"] = (c, v) => c.endSizeVariance = v,
        ["angle"] = (c, v) => c.emitAngle = -v * Mathf.Deg2Rad,
        ["anglevariance"] = (c, v) => c.emitAngleVariance = -v * Mathf.Deg2Rad,
        ["rotationstart"] = (c, v) => c.startRotation = -v * Mathf.Deg2Rad,
        ["rotationstartvariance"] = (c, v) => c.startRotationVariance = -v * Mathf.Deg2Rad,
        ["rotationend"] = (c, v) => c.endRotation = -v * Mathf.Deg2Rad,
        ["rotationendvariance"] = (c, v) => c.endRotationVariance = -v * Mathf.Deg2Rad,
        ["speed"] = (c, v) => c.speed = v,
        ["speedvariance"] = (c, v) => c.speedVariance = v,
        ["radialacceleration"] = (c, v) => c.radialAcceleration = v,
        ["radialaccelvariance"] = (c, v) => c.radialAccelerationVariance = v,
        ["tangentialacceleration"] = (c, v) => c.tangentialAcceleration = v,
        ["tangentialaccelvariance"] = (c, v) => c.tangentialAccelerationVariance = v,
        ["maxradius"] = (c, v) => c.maxRadius = v,
        ["maxradiusvariance"] = (c, v) => c.maxRadiusVariance = v,
        ["minradius"] = (c, v) => c.minRadius = v,
        ["minradiusvariance"] = (c, v) => c.minRadiusVariance = v,
        ["rotatepersecond"] = (c, v) => c.rotatePerSecond = v * Mathf.Deg2Rad,
        ["rotatepersecondvariance"] = (c, v) => c.rotatePerSecondVariance = v * Mathf.Deg2Rad,
        ["startcolorred"] = (c, v) => c.startColor.r = v,
        ["startcolorgreen"] = (c, v) => c.startColor.g = v,
        ["startcolorblue"] = (c, v) => c.startColor.b = v,
        ["startcoloralpha"] = (c, v) => c.startColor.a = v,
        ["startcolorvariancered"] = (c, v) => c.startColorVariance.r = v,
        ["startcolorvariancegreen"] = (c, v) => c.startColorVariance.g = v,
        ["startcolorvarianceblue"] = (c, v) => c.startColorVariance.b = v,
        ["startcolorvariancealpha"] = (c, v) => c.startColorVariance.a = v,
        ["finishcolorred"] = (c, v) => c.endColor.r = v,
        ["finishcolorgreen"] = (c, v) => c.endColor.g = v,
        ["finishcolorblue"] = (c, v) => c.endColor.b = v,
        ["finishcoloralpha"] = (c, v) => c.endColor.a = v,
        ["finishcolorvariancered"] = (c, v) => c.endColorVariance.r = v,
        ["finishcolorvariancegreen"] = (c, v) => c.endColorVariance.g = v,
        ["finishcolorvarianceblue"] = (c, v) => c.endColorVariance.b = v,
        ["finishcolorvariancealpha"] = (c, v) => c.endColorVariance.a = v,
        ["duration"] = EffectNumbers.SetDuration,
        ["maxparticles"] = (c, v) => c.maxParticles = EffectNumbers.Count(v),
    };

    /// <summary>The settings the file gives, on top of the defaults; FormatException names what does not read.</summary>
    public static Particle2DConfig ParsePlistConfig(string text)
    {
        XDocument doc;
        // The text is parsed in its own letter case, so the plist and dict element names below
        // must be lowercase. Malformed XML surfaces as a FormatException, like the other read
        // errors here, with the XmlException kept inside.
        try { doc = DataText.ParseXml(text); }
        catch (XmlException e) { throw new FormatException("effect file: " + e.Message, e); }
        var plist = doc.Root is { Name.LocalName: "plist" } r ? r : throw new FormatException("effect file: no plist element");
        // Takes the first dict directly under the root; a later sibling dict is not read.
        var dict = plist.Element("dict") ?? throw new FormatException("effect file: the plist has no dict");
        // Fields whose key is absent keep their defaults, such as 500 for maxParticles.
        var config = new Particle2DConfig();
        foreach (var el in dict.Elements())
        {
            // The loop also reaches the value elements; they are passed over here because their
            // key has already read them.
            if (!string.Equals(el.Name.LocalName, "key", StringComparison.OrdinalIgnoreCase)) continue;
            var key = el.Value.Trim().ToLowerInvariant();
            // The value's tag is not checked, only its text is used. A last key with nothing after
            // it throws even when the key is unknown, since this runs before the lookup.
            var value = el.ElementsAfterSelf().FirstOrDefault() ?? throw new FormatException($"effect file: key {key} has no value");
            // Unknown keys are skipped before their value is parsed, so text entries do no harm; a
            // known key with a non-number throws. "Angle" followed by 90 sets emitAngle to about
            // -1.5708. A repeated key overwrites the earlier value.
            if (Keys.TryGetValue(key, out var apply)) apply(config, EffectNumbers.Parse(value.Value, key));
        }
        // Runs after the loop because the key may stand anywhere in the dictionary, and the text
        // "NaN" parses as a number.
        EffectNumbers.MendRadiusVariance(config);
        return config;
    }
}
