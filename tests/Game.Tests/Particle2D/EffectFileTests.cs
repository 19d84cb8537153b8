/*
 * Checks how the two effect file forms, an XML element form and a property list, are turned into
 * Particle2DConfig. Small helpers wrap a fragment in the outer markup each parser expects, so a
 * test states only the settings it is about. Where both forms must agree, the same values go
 * through both parsers and meet the same assertions; where they differ, each has its own expected
 * numbers. The remaining tests cover defaults, number formats and the error messages for broken
 * input.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Particles;

public class EffectFileTests
{
    /// <summary>
    /// Adds the XML declaration and the root element, so callers pass only the setting elements.
    /// </summary>
    private static Particle2DConfig Pex(string elements) => PexConfig.ParsePexConfig($"<?xml version=\"1.0\"?>\n<particleEmitterConfig>{elements}</particleEmitterConfig>");

    private static Particle2DConfig Plist(string entries) => PlistConfig.ParsePlistConfig(
        $"<?xml version=\"1.0\"?>\n<plist version=\"1.0\"><dict>{entries}</dict></plist>");

    /// <summary>
    /// Writes a key followed by its number. The value is inserted as text, which lets tests pass
    /// input such as NaN or a fraction where a whole number is meant.
    /// </summary>
    private static string Key(string key, string value) => $"<key>{key}</key><real>{value}</real>";

    [Fact]
    public void TheTwoFormsDifferInTheSignOfYGravityAndTangentialAcceleration()
    {
        var pex = Pex("<gravity x=\"3\" y=\"10\"/><tangentialAcceleration value=\"5\"/><tangentialAccelVariance value=\"2\"/>");
        // The element form flips three of the four values: y 10 becomes -10, and the tangential 5
        // and its variance 2 become -5 and -2. Gravity along x keeps its sign.
        Assert.Equal((3f, -10f, -5f, -2f), (pex.gravityX, pex.gravityY, pex.tangentialAcceleration, pex.tangentialAccelerationVariance));
        var plist = Plist(Key("gravityx", "3") + Key("gravityy", "10") + Key("tangentialAcceleration", "5") + Key("tangentialAccelVariance", "2"));
        // The same numbers come through the property list unchanged, so the flip belongs to the
        // first parser and must not move into shared code.
        Assert.Equal((3f, 10f, 5f, 2f), (plist.gravityX, plist.gravityY, plist.tangentialAcceleration, plist.tangentialAccelerationVariance));
    }

    [Fact]
    public void AnglesAreDegreesTurnedTheOtherWayExceptTheOrbitSpeed()
    {
        foreach (var c in new[]
                 {
                     Pex("<angle value=\"90\"/><angleVariance value=\"10\"/><rotationStart value=\"45\"/><rotationEnd value=\"-90\"/><rotatePerSecond value=\"90\"/><rotatePerSecondVariance value=\"45\"/>"),
                     Plist(Key("angle", "90") + Key("angleVariance", "10") + Key("rotationStart", "45") + Key("rotationEnd", "-90") + Key("rotatePerSecond", "90") + Key("rotatePerSecondVariance", "45")),
                 })
        {
            // Degrees become radians with the sign reversed: 90 x pi / 180 = 1.5708, stored as
            // -1.5708. Variances are reversed too, so 10 gives -0.17453.
            Assert.Equal(-1.5708f, c.emitAngle, 4);
            Assert.Equal(-0.17453f, c.emitAngleVariance, 4);
            Assert.Equal(-0.7854f, c.startRotation, 4);
            // The input is -90, so the reversed value is positive.
            Assert.Equal(1.5708f, c.endRotation, 4);
            // The orbit speed and its variance are converted to radians but keep their sign: 90
            // gives +1.5708 and 45 gives +0.7854.
            Assert.Equal(1.5708f, c.rotatePerSecond, 4);
            Assert.Equal(0.7854f, c.rotatePerSecondVariance, 4);
        }
    }

    /// <summary>What both sample files below set, each in its own form.</summary>
    private static void AssertTheSampleSettings(Particle2DConfig c)
    {
        Assert.Equal((4f, 5f), (c.emitterXVariance, c.emitterYVariance));
        Assert.Equal(EmitterType.RADIAL, c.emitterType);
        // The samples give lifespans of 0.001 and -3, and both end at the floor of 0.01. The
        // variance is read as written.
        Assert.Equal((0.01f, 0.25f), (c.lifespan, c.lifespanVariance));
        Assert.Equal((30f, 3f, 8f, 2f), (c.startSize, c.startSizeVariance, c.endSize, c.endSizeVariance));
        Assert.Equal(-MathF.PI / 2, c.startRotationVariance, 5);
        Assert.Equal(-MathF.PI, c.endRotationVariance, 5);
        Assert.Equal((60f, 6f, 7f, 1f), (c.speed, c.speedVariance, c.radialAcceleration, c.radialAccelerationVariance));
        // The last value is written as nan in one sample and NaN in the other; both must read as
        // 0, so that no NaN reaches the particle arithmetic.
        Assert.Equal((80f, 8f, 5f, 0f), (c.maxRadius, c.maxRadiusVariance, c.minRadius, c.minRadiusVariance));
        // Colour channels are taken as fractions, with no scaling from bytes.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), c.startColor);
        Assert.Equal(new Color(0.1f, 0, 0, 0), c.startColorVariance);
        Assert.Equal(new Color(0, 0, 1, 0), c.endColor);
        Assert.Equal(new Color(0, 0.2f, 0, 0), c.endColorVariance);
    }

    [Fact]
    public void EverySettingOfTheFirstFormIsRead()
    {
        // Values are picked to differ from one another where possible, so that a setting stored in
        // the wrong field shows up in the shared assertions.
        var c = Pex("""
            <sourcePositionVariance x="4" y="5"/><emitterType value="1"/>
            <particleLifeSpan value="0.001"/><particleLifespanVariance value="0.25"/>
            <startParticleSize value="30"/><startParticleSizeVariance value="3"/><finishParticleSize value="8"/><finishParticleSizeVariance value="2"/>
            <rotationStartVariance value="90"/><rotationEndVariance value="180"/>
            <speed value="60"/><speedVariance value="6"/><radialAcceleration value="7"/><radialAccelVariance value="1"/>
            <maxRadius value="80"/><maxRadiusVariance value="8"/><minRadius value="5"/><minRadiusVariance value="nan"/>
            <startColor red="1" green="0.5" blue="0.25" alpha="0.75"/><startColorVariance red="0.1" green="0" blue="0" alpha="0"/>
            <finishColor red="0" green="0" blue="1" alpha="0"/><finishColorVariance red="0" green="0.2" blue="0" alpha="0"/>
            <duration value="-1"/><maxParticles value="99.7"/><blendFuncSource value="770"/>
            """);
        AssertTheSampleSettings(c);
        Assert.Equal(-1f, c.defaultDuration);
        // A negative duration means a looping effect, and the -1 itself is kept in
        // defaultDuration.
        Assert.True(c.isLooop);
        // The fraction is cut off, not rounded: 99.7 gives 99.
        Assert.Equal(99, c.maxParticles);
    }

    [Fact]
    public void EverySettingOfThePropertyListIsRead()
    {
        // The emitter type 1.9 must still give RADIAL, as 1 does in the other sample, so it too is
        // cut to a whole number. The closing string has no key before it and must not upset the
        // reading.
        var c = Plist(string.Concat(
            Key("sourcePositionVariancex", "4"), Key("sourcePositionVariancey", "5"), Key("emitterType", "1.9"),
            Key("particleLifespan", "-3"), Key("particleLifespanVariance", "0.25"),
            Key("startParticleSize", "30"), Key("startParticleSizeVariance", "3"), Key("finishParticleSize", "8"), Key("finishParticleSizeVariance", "2"),
            Key("rotationStartVariance", "90"), Key("rotationEndVariance", "180"),
            Key("speed", "60"), Key("speedVariance", "6"), Key("radialAcceleration", "7"), Key("radialAccelVariance", "1"),
            Key("maxRadius", "80"), Key("maxRadiusVariance", "8"), Key("minRadius", "5"), Key("minRadiusVariance", "NaN"),
            Key("startColorRed", "1"), Key("startColorGreen", "0.5"), Key("startColorBlue", "0.25"), Key("startColorAlpha", "0.75"),
            Key("startColorVarianceRed", "0.1"), Key("startColorVarianceGreen", "0"), Key("startColorVarianceBlue", "0"), Key("startColorVarianceAlpha", "0"),
            Key("finishColorRed", "0"), Key("finishColorGreen", "0"), Key("finishColorBlue", "1"), Key("finishColorAlpha", "0"),
            Key("finishColorVarianceRed", "0"), Key("finishColorVarianceGreen", "0.2"), Key("finishColorVarianceBlue", "0"), Key("finishColorVarianceAlpha", "0"),
            Key("duration", "0"), Key("maxParticles", "99.7"),
            "<key>textureFileName</key><string>spark.png</string><string>not a key</string>"));
        AssertTheSampleSettings(c);
        Assert.Equal(0f, c.defaultDuration);
        // Zero loops just as -1 does in the element form; only a duration above zero makes the
        // effect finite.
        Assert.True(c.isLooop);
        Assert.Equal(99, c.maxParticles);
    }

    [Fact]
    public void AbsentSettingsKeepTheirDefaultsAndAPositiveDurationMakesAFiniteEffect()
    {
        // Comparing with a fresh config instead of literal numbers keeps this test valid when the
        // defaults are changed.
        var fresh = new Particle2DConfig();
        foreach (var c in new[] { Pex("<duration value=\"2.5\"/>"), Plist(Key("duration", "2.5")) })
        {
            Assert.Equal(2.5f, c.defaultDuration);
            Assert.False(c.isLooop);
            Assert.Equal(fresh.lifespan, c.lifespan);
            Assert.Equal(fresh.startColor, c.startColor);
            Assert.Equal(fresh.maxParticles, c.maxParticles);
        }
    }

    [Fact]
    public void NumbersReadWithAPointWhateverTheMachinesNumberFormat()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma as its decimal separator, so a parser that followed the current
            // culture would not read "1.5" as one and a half.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(1.5f, Pex("<speed value=\"1.5\"/>").speed);
            Assert.Equal(1.5f, Plist(Key("speed", "1.5")).speed);
            // The comma must be refused outright: not read as 1.5 in the German way, nor as 15 by
            // treating it as a thousands separator.
            Assert.Throws<FormatException>(() => Pex("<speed value=\"1,5\"/>"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Each row gives the form, the broken text and a fragment of the message. They cover a wrong
    /// root, a missing attribute, a bad number, unclosed XML, and a property list without its
    /// plist, its dict or a key's value.
    /// </summary>
    [Theory]
    [InlineData("pex", "<emitter><speed value=\"1\"/></emitter>", "particleemitterconfig")]
    [InlineData("pex", "<particleEmitterConfig><gravity x=\"1\"/></particleEmitterConfig>", "has no y")]
    [InlineData("pex", "<particleEmitterConfig><speed value=\"fast\"/></particleEmitterConfig>", "fast")]
    [InlineData("pex", "<particleEmitterConfig><speed value=\"1\">", "effect file")]
    [InlineData("plist", "<dict><key>speed</key><real>1</real></dict>", "no plist")]
    [InlineData("plist", "<plist><array/></plist>", "no dict")]
    [InlineData("plist", "<plist><dict><key>speed</key></dict></plist>", "no value")]
    [InlineData("plist", "<plist><dict><key>speed</key><real>1..2</real></dict></plist>", "1..2")]
    public void ABrokenFileFailsWithItsReasonAndGivesNoSettings(string form, string text, string reason)
    {
        // Assert.Throws accepts only the exact type, so errors from the XML reader also have to
        // arrive as FormatException. Since the call throws, no half-filled config is returned.
        var e = Assert.Throws<FormatException>(() => form == "pex" ? PexConfig.ParsePexConfig(text) : PlistConfig.ParsePlistConfig(text));
        // The comparison is case-sensitive, so the root name must appear in the message in lower
        // case.
        Assert.Contains(reason, e.Message);
    }
}
