/*
 * Checks how rule XML becomes Rule, GPAction and GPCondition objects, and what happens to bad or
 * missing files. Tests of a single element parse it directly or through ReadRule; tests of whole
 * files start a RulesWorld with the text as a resource and look at the loaded lists and logged
 * errors. Bad numbers cost one action, while malformed XML costs the whole file.
 */
using System.Xml.Linq;
using Engine;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

public class RuleFileTests
{
    /// <summary>
    /// Reads the rule in two stages, constructor and then ReadBody. The handler rethrows, so an
    /// error that the engine would log fails the test here.
    /// </summary>
    private static Rule ReadRule(string xml)
    {
        var e = XElement.Parse(xml);
        var rule = new Rule(e);
        rule.ReadBody(e, ex => throw ex);
        return rule;
    }

    /// <summary>
    /// Matching is case-sensitive, and an unknown or absent name gives ET_None instead of an error.
    /// One spelling has the Cyrillic letter U+0441 in place of the Latin c; it looks the same but
    /// must be accepted too.
    /// </summary>
    [Theory]
    [InlineData("tapped", ET_tapped)]
    [InlineData("found", ET_foundDidOut)]
    [InlineData("foundDidOut", ET_foundDidOut)]
    [InlineData("didLastHashPutOnPla\u0441e", ET_didLastHashPutOnPlace)]
    [InlineData("didLastHashPutOnPlace", ET_didLastHashPutOnPlace)]
    [InlineData("didScriptFinished", ET_didScriptFinished)]
    [InlineData("Tapped", ET_None)]
    [InlineData("nonsense", ET_None)]
    [InlineData(null, ET_None)]
    public void EventNamesAreReadExactlyWithTheOldSpellings(string? name, Rule.EventType expected)
    {
        var attr = name is null ? "" : $" event=\"{name}\"";
        Assert.Equal(expected, ReadRule($"<rule{attr}/>").eventType);
    }

    [Fact]
    public void EveryEventHasItsScriptName()
    {
        Assert.Equal(20, Rule.eventsTextCodes.Count);
        // A round trip through both directions shows that no two events share a name. 42 lies
        // outside the enum and gets a fixed text instead of an exception.
        foreach (Rule.EventType e in Enum.GetValues<Rule.EventType>())
            Assert.Equal(e, Rule.ParseEvent(Rule.EventDescription(e)));
        Assert.Equal("<no event name>", Rule.EventDescription((Rule.EventType)42));
    }

    /// <summary>
    /// Stricter than the marked attribute of actions and inverse of conditions, which accept YES
    /// and Yes in the tests below.
    /// </summary>
    [Theory]
    [InlineData("yes", true)]
    [InlineData("Yes", false)]
    [InlineData("true", false)]
    public void CancelAndReturnMarksNeedExactlyYes(string value, bool expected)
    {
        var r = ReadRule($"<rule event=\"tapped\" cancelstd=\"{value}\" retbool=\"{value}\"/>");
        Assert.Equal(expected, r.cancelStd);
        Assert.Equal(expected, r.retBool);
    }

    [Theory]
    [InlineData("Hide", GPAction.ActType.AT_Hide)]
    [InlineData("SETPERSISTENTFLAG", GPAction.ActType.AT_SetPersistentFlag)]
    [InlineData("repouncollectall", GPAction.ActType.AT_RepoUncollectAll)]
    [InlineData("jump", GPAction.ActType.AT_None)]
    public void ActionTypesAreMatchedLowerCased(string type, GPAction.ActType expected)
        => Assert.Equal(expected, new GPAction(XElement.Parse($"<action type=\"{type}\"/>")).type);

    [Fact]
    public void ActionAttributesAreRead()
    {
        // The odd spellings are deliberate input: blanks around the delay are ignored, 1e1 reads
        // as 10, and Found and YES match in spite of their capitals.
        var a = new GPAction(XElement.Parse(
            "<action type=\"moveby\" actor=\"cat\" sound=\"Found\" delay=\" 0.5 \" duration=\"2\" x=\"-10\" y=\"1e1\" " +
            "width=\"3\" height=\"4\" angle=\"90\" alpha=\"0.5\" file=\"meow.wav\" key=\"k\" value=\"7\" message=\"m\" marked=\"YES\"/>"));
        Assert.Equal(("cat", GPAction.SoundType.ST_Found, 0.5f, 2f), (a.actorId, a.sound, a.delay, a.actDuration));
        Assert.Equal((-10f, 10f, 3f, 4f, 90f, 0.5f), (a.x, a.y, a.width, a.height, a.angle, a.alpha));
        Assert.Equal(("meow.wav", "k", 7f, "m", true), (a.file, a.peKey, a.peValue, a.message, a.marked));
        // A missing duration reads as -1, which keeps it apart from a written 0.
        Assert.Equal(-1f, new GPAction(XElement.Parse("<action type=\"hide\"/>")).actDuration);
    }

    [Fact]
    public void ConditionTypeInAnyCaseAndParametersInIndexOrder()
    {
        // Parameters are ordered by their number, not by their place in the element. For number 1
        // param1 wins over p1, and the missing number 2 leaves no gap, so the list is a, c.
        var c = new GPCondition(XElement.Parse("<condition type=\"ISFLAG\" p3=\"c\" param1=\"a\" p1=\"ignored\" inverse=\"Yes\"/>"));
        Assert.Equal(GPCondition.ConditionType.CN_IsFlag, c.type);
        Assert.Equal(new[] { "a", "c" }, c.param);
        Assert.True(c.invers);
        Assert.Equal(GPCondition.ConditionType.CN_None, new GPCondition(XElement.Parse("<condition type=\"inslot\"/>")).type);
    }

    [Fact]
    public void ActionsInsideElseBlocksAreElseActions()
    {
        var r = ReadRule(
            "<rule event=\"tapped\"><condition type=\"isFlag\" p1=\"f\"/>" +
            "<action type=\"show\" actor=\"a\"/>" +
            "<else><action type=\"hide\" actor=\"b\"/><action type=\"hide\" actor=\"c\"/></else>" +
            "<elseaction type=\"setflag\" actor=\"d\"/>" +
            "<else type=\"rotate\" actor=\"e\"/></rule>");
        Assert.Equal(new[] { "a" }, r.actions!.Select(a => a.actorId));
        // The order is not that of the document: the elseaction d comes before the else elements,
        // although it is written after the first of them. An else element that has a type is an
        // action itself, hence e.
        Assert.Equal(new[] { "d", "b", "c", "e" }, r.elseActions!.Select(a => a.actorId));
        Assert.Single(r.conditions!);
    }

    [Fact]
    public void ListsStayNullUntilTheFirstEntry()
    {
        // Code that walks these lists has to allow for null as well as for entries.
        var r = ReadRule("<rule event=\"tapped\"/>");
        Assert.Null(r.actions);
        Assert.Null(r.elseActions);
        Assert.Null(r.conditions);
    }

    [Fact]
    public void RulesAtAnyDepthAreRead()
    {
        using var w = RulesWorld.Start(globalRules:
            "<root><group><rule event=\"tapped\" item=\"a\"/></group><rule event=\"foundWillOut\"/></root>");
        Assert.Equal(new[] { ET_tapped, ET_foundWillOut }, w.Gm.rules.Select(r => r.eventType));
    }

    /// <summary>
    /// NaN needs refusing on its own account, because .NET's float parser accepts that text.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("NaN")]
    public void ABadNumberSkipsOnlyItsAction(string delay)
    {
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(
            $"<rule event=\"tapped\" item=\"a\"><action type=\"setflag\" actor=\"x\" delay=\"{delay}\"/><action type=\"setflag\" actor=\"y\"/></rule>",
            "<rule event=\"tapped\" item=\"b\"/>"));
        Assert.Equal(2, w.Gm.rules.Count);
        // Only the action with the bad delay is gone; its rule, the action after it and the next
        // rule stay. The error names both the file and the attribute.
        Assert.Equal(new[] { "y" }, w.Gm.rules[0].actions!.Select(a => a.actorId));
        Assert.Contains(w.Errors, l => l.StartsWith("In: Images/Map/gameplay.xml error: ") && l.Contains("delay"));
    }

    [Fact]
    public void MalformedXmlGivesNoRulesAndTheErrorLine()
    {
        using var w = RulesWorld.Start(globalRules: "<rules><rule event=\"tapped\"></rules>");
        Assert.Empty(w.Gm.rules);
        Assert.Contains("In: Images/Map/gameplay.xml error", w.Errors);
    }

    [Fact]
    public void MissingRuleFilesAreQuiet()
    {
        using var w = RulesWorld.Start();
        Assert.Empty(w.Gm.rules);
        Assert.Empty(w.Gm.sceneRules);
        Assert.Empty(w.Errors);
        Assert.False(w.Raise(ET_tapped, "a"));
    }

    [Fact]
    public void SceneFileKeepsItsOwnRulesAndNamesThemAfterTheScene()
    {
        // Loaded for Garden, the file loses the rule marked for Harbor, and the rule without a
        // scene takes the name Garden.
        using var w = RulesWorld.Start(sceneRules: RulesWorld.Rules(
            "<rule event=\"tapped\" item=\"a\"/>",
            "<rule event=\"tapped\" item=\"b\" scene=\"Harbor\"/>",
            "<rule event=\"tapped\" item=\"c\" scene=\"Garden\"/>"));
        Assert.Equal(new[] { "a", "c" }, w.Gm.sceneRules.Select(r => r.itemId));
        Assert.All(w.Gm.sceneRules, r => Assert.Equal("Garden", r.sceneId));
        // There is no file for Harbor, so loading answers false. The Garden rules must still go,
        // or they would answer events in the wrong scene.
        Assert.False(w.Gm.LoadRulesForScene("Harbor", "harbor"));
        Assert.Empty(w.Gm.sceneRules);
    }

    [Fact]
    public void ASecondEngineRemovesItself()
    {
        using var w = RulesWorld.Start();
        var other = new GameObject("Other").AddComponent<GamePlayManager>();
        w.Host.Step();
        // Relies on the engine's bool conversion, which is false for a destroyed object even
        // though the reference is not null.
        Assert.False(other);
        Assert.Same(w.Gm, GamePlayManager.Instance);
    }
}
