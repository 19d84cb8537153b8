/*
 * Feeds oversized, deeply nested or damaged input to the XML readers, the scene loader, the rule
 * parser and the wave reader. Each must answer with its ordinary failure: an exception of the
 * expected type, a null or zero result, or a log line. This matters most for nesting, since .NET
 * code cannot catch a stack overflow and the whole test process would end. Nested builds most of
 * the deep input.
 */
using System.Text;
using System.Xml;
using Engine;
using Game.Tests.Engine;

namespace Game.Tests.BadData;

/// <summary>Outside XML past the readers' limits fails like a malformed file: quickly, and without taking the process down.</summary>
public class ReaderLimitTests
{
    /// <summary>
    /// Nested("a", 2) gives "&lt;a&gt;&lt;a&gt;&lt;/a&gt;&lt;/a&gt;": well formed, so a refusal can
    /// only be due to the depth.
    /// </summary>
    private static string Nested(string name, int depth)
        => string.Concat(Enumerable.Repeat("<" + name + ">", depth)) + string.Concat(Enumerable.Repeat("</" + name + ">", depth));

    /// <summary>
    /// The entity row would expand to only 4000 characters (10 x 10 x 10 x 4), far from a flood,
    /// and must still be refused. The size row exceeds MaxLength by the seven characters of its
    /// tags.
    /// </summary>
    public static TheoryData<string, string> BadXml => new()
    {
        { "deep nesting", Nested("a", 20_000) },
        { "entity expansion", "<!DOCTYPE a [<!ENTITY x \"xxxxxxxxxx\"><!ENTITY y \"&x;&x;&x;&x;&x;&x;&x;&x;&x;&x;\"><!ENTITY z \"&y;&y;&y;&y;&y;&y;&y;&y;&y;&y;\">]><a>&z;&z;&z;&z;</a>" },
        { "external entity", "<!DOCTYPE a [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><a>&x;</a>" },
        { "past the size limit", "<a>" + new string('x', DataText.MaxLength) + "</a>" },
    };

    [Theory]
    [MemberData(nameof(BadXml))]
    public void XmlPastTheLimitsIsMalformedForBothDocumentKinds(string what, string text)
    {
        // Assert.Throws accepts only this exact type, so code that catches XmlException for
        // malformed text covers the limits as well.
        Assert.Throws<XmlException>(() => DataText.ParseXml(text));
        Assert.Throws<XmlException>(() => DataText.ParseXmlDocument(text));
        _ = what;
    }

    [Fact]
    public void ADocumentTypeIsSkippedNotRefused()
    {
        // Effect files written by common tools carry one.
        const string plist = "<?xml version=\"1.0\"?><!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\"><plist><dict/></plist>";
        Assert.Equal("plist", DataText.ParseXml(plist).Root!.Name.LocalName);
        Assert.Equal("plist", DataText.ParseXmlDocument(plist).DocumentElement!.Name);
        // Exactly MaxDepth levels are still accepted: the limit is the last depth allowed, not the
        // first refused.
        Assert.NotNull(DataText.ParseXml(Nested("a", DataText.MaxDepth)).Root);
    }

    [Fact]
    public void ADeeplyNestedSceneFileIsRefusedAndTheNextSceneStillLoads()
    {
        using var host = SceneFileTests.WithFile("Scenes/Level", "<scene>" + Nested("object", 9000) + "</scene>");
        // LoadNow hands the failure to its caller, whereas the LoadScene route below logs it and
        // lets the frames run on.
        var e = Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0));
        Assert.Contains("nested deeper", e.Message);
        // Loaded on the way, as the route does: logged, and the game goes on.
        SceneManager.LoadScene(0);
        host.Step(2);
        Assert.Contains(host.Runtime.Log.Recent, l => l.message.Contains("Scene Level could not be built") && l.message.Contains("nested deeper"));
    }

    [Fact]
    public void TemplateChainsAndIncludesHaveADepthLimitToo()
    {
        var templates = new StringBuilder("<scene><template name=\"t0\"/>");
        // Each template builds on the one before, so t299 stands at the end of a chain of 300.
        for (var i = 1; i < 300; i++) templates.Append($"<template name=\"t{i}\" template=\"t{i - 1}\"/>");
        templates.Append("<object name=\"o\" template=\"t299\"/></scene>");
        using (var host = SceneFileTests.WithFile("Scenes/Level", templates.ToString()))
            Assert.Contains("templates build on each other", Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0)).Message);

        // I300 includes I301, which is not supplied. The expected message speaks of nesting, so
        // the limit has to stop the chain before that missing file is reached.
        var files = Enumerable.Range(1, 300).Select(i => ($"Scenes/I{i}", $"<scene><include path=\"Scenes/I{i + 1}\"/></scene>")).ToArray();
        using (var host = SceneFileTests.WithFile("Scenes/Level", "<scene><include path=\"Scenes/I1\"/></scene>", files))
            Assert.Contains("nested deeper", Assert.Throws<SceneFileException>(() => host.Runtime.Scenes.LoadNow(0)).Message);
    }

    [Fact]
    public void ADeeplyNestedRuleScriptIsLoggedAndLoadsNoRules()
    {
        // Rule and action alternate, giving 200,000 levels below the root.
        var deep = "<rules>" + string.Concat(Enumerable.Repeat("<rule><action type=\"x\">", 100_000)) + string.Concat(Enumerable.Repeat("</action></rule>", 100_000)) + "</rules>";
        using var w = Rules.RulesWorld.Start(sceneRules: deep);
        Assert.Contains(w.Errors, l => l == "In: Images/garden/gameplay.xml error");
        // The world must keep running for 300 frames without its rules.
        w.Host.Step(300);
        // Called directly, the parser returns null and logs under the name it was given.
        Assert.Null(AppController.ParseXml(deep, "Levels/Deep"));
        Assert.Contains(w.Errors, l => l.StartsWith("In: Levels/Deep error: ") && l.Contains("nested deeper"));
    }

    [Fact]
    public void AWaveChunkWithANegativeSizeEndsTheReadInsteadOfLooping()
    {
        var file = Path.Combine(Path.GetTempPath(), "neg-" + Guid.NewGuid().ToString("N") + ".wav");
        var bytes = new List<byte>();
        bytes.AddRange(Encoding.ASCII.GetBytes("RIFF")); bytes.AddRange(BitConverter.GetBytes(100));
        bytes.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        // A chunk header takes 8 bytes, so a size of -8 would move a reader by 8 - 8 = 0 bytes and
        // make it meet the same header forever.
        bytes.AddRange(Encoding.ASCII.GetBytes("junk")); bytes.AddRange(BitConverter.GetBytes(-8));
        bytes.AddRange(new byte[16]);
        File.WriteAllBytes(file, bytes.ToArray());
        try
        {
            // Zero is the failure result, and the reason comes back through the out parameter.
            Assert.Equal(0, Wav.Read(file, out var error));
            Assert.Contains("negative size", error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ADamagedSoundIsLeftOutWithTheHouseLine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "snd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
        // Sixteen bytes that end right after a chunk name, before any size: the start looks like a
        // wave file but there is no sound in it.
        File.WriteAllBytes(Path.Combine(dir, "Sounds", "click.wav"), "RIFF....WAVEjunk"u8.ToArray());
        using var host = new HeadlessHost(dir, null);
        Assert.Null(Resources.Load<AudioClip>("Sounds/click"));
        Assert.Contains(host.Runtime.Log.Recent, l => l.message.StartsWith("In: " + Path.Combine(dir, "Sounds", "click.wav") + " error: "));
        Directory.Delete(dir, true);
    }
}
