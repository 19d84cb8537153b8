/*
 * Checks which rule answers an event, when its actions run and what the raise returns. Rules are
 * written with Marked so that the one chosen shows itself: Winner asks FindRuleFor without running
 * anything, while other tests raise the event, step the host and read the flags. The later tests
 * cover conditions, with and without an inventory, rules that call other rules by name, and the
 * pair of events at scene start.
 */
using Engine;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

public class RuleMatchingTests
{
    // Each rule marks itself by setting a flag named after it.
    private static string Marked(string attrs, string flag, string body = "")
        => $"<rule {attrs}><action type=\"setflag\" actor=\"{flag}\"/>{body}</rule>";

    /// <summary>
    /// Reads the flag name from the rule's first action, which is why Marked writes its setflag
    /// action before the body. Null means that no rule matched.
    /// </summary>
    private static string? Winner(RulesWorld w, Rule.EventType e, string? actor)
    {
        var rule = w.Gm.FindRuleFor(e, actor, RulesWorld.Scene);
        return rule?.actions?[0].actorId;
    }

    [Fact]
    public void SceneRulesComeBeforeGlobalOnesAndStrictBeforeSoft()
    {
        using var w = RulesWorld.Start(
            globalRules: RulesWorld.Rules(
                Marked("event=\"tapped\"", "globalSoft"),
                Marked("event=\"tapped\" item=\"lamp\"", "globalStrict"),
                Marked("event=\"tapped\" item=\"door\"", "globalDoor")),
            sceneRules: RulesWorld.Rules(
                Marked("event=\"tapped\"", "sceneSoft"),
                Marked("event=\"tapped\" item=\"vase\"", "sceneStrict")));
        Assert.Equal("sceneStrict", Winner(w, ET_tapped, "vase"));
        // A soft scene rule wins over a strict global one.
        Assert.Equal("sceneSoft", Winner(w, ET_tapped, "lamp"));
        // With the scene rules gone, the same lamp falls through to the strict global rule, and
        // the cat, which no rule names, to the soft one.
        w.Gm.ClearSceneData();
        Assert.Equal("globalStrict", Winner(w, ET_tapped, "lamp"));
        Assert.Equal("globalSoft", Winner(w, ET_tapped, "cat"));
    }

    [Fact]
    public void AnEventWithoutActorMatchesWhateverTheItem()
    {
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(Marked("event=\"didFindLastItem\" item=\"x\"", "first")));
        // With a null or empty actor the rule's item is not compared, so the rule for x answers. A
        // named actor has to match it.
        Assert.Equal("first", Winner(w, ET_didFindLastItem, null));
        Assert.Equal("first", Winner(w, ET_didFindLastItem, ""));
        Assert.Null(Winner(w, ET_didFindLastItem, "y"));
    }

    [Fact]
    public void AGlobalRuleForAnotherSceneDoesNotAnswer()
    {
        // The Harbor rule stands first in the file, so it would win if the scene were not
        // compared.
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(
            Marked("event=\"tapped\" scene=\"Harbor\"", "harbor"),
            Marked("event=\"tapped\" scene=\"Garden\"", "garden")));
        Assert.Equal("garden", Winner(w, ET_tapped, "a"));
    }

    [Fact]
    public void RiseEventRunsTheRuleAndAnswersItsCancelMark()
    {
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(
            Marked("event=\"tapped\" item=\"a\" cancelstd=\"yes\"", "a"),
            Marked("event=\"tapped\" item=\"b\"", "b"),
            Marked("event=\"isSceneCompleted\" cancelstd=\"yes\" retbool=\"no\"", "c")));
        Assert.True(w.Raise(ET_tapped, "a"));
        Assert.False(w.Raise(ET_tapped, "b"));
        // For isSceneCompleted the answer comes from retbool, here "no", and not from cancelstd.
        Assert.False(w.Raise(ET_isSceneCompleted));
        Assert.False(w.Raise(ET_foundWillOut, "a"));
        // Actions act on a later frame, never inside the raise.
        Assert.False(w.Gm.isFlag("a"));
        w.Host.Step();
        // All three flags are set, so the rules for b and c ran although their raises answered
        // false. False does not mean that no rule was found.
        Assert.True(w.Gm.isFlag("a") && w.Gm.isFlag("b") && w.Gm.isFlag("c"));
    }

    [Fact]
    public void OnlyOneRuleAnswers()
    {
        // Both rules match equally well, so the first in file order wins and the second is not run
        // at all.
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(
            Marked("event=\"tapped\" item=\"a\"", "one"), Marked("event=\"tapped\" item=\"a\"", "two")));
        w.Raise(ET_tapped, "a");
        w.Host.Step();
        Assert.True(w.Gm.isFlag("one"));
        Assert.False(w.Gm.isFlag("two"));
    }

    /// <summary>
    /// A list of flags holds only if all are set, and an empty list holds. A type that cannot be
    /// answered, such as none or an inventory question with no inventory in the world, fails even
    /// with inverse; it is not turned into true.
    /// </summary>
    [Theory]
    [InlineData("<condition type=\"isFlag\" p1=\"f\"/>", false)]
    [InlineData("<condition type=\"isFlag\" p1=\"f\" inverse=\"yes\"/>", true)]
    [InlineData("<condition type=\"isFlag\" p1=\"set\"/>", true)]
    [InlineData("<condition type=\"isFlag\" p1=\"set\" p2=\"f\"/>", false)]
    [InlineData("<condition type=\"isFlag\"/>", true)]
    [InlineData("<condition type=\"none\" inverse=\"yes\"/>", false)]
    [InlineData("<condition type=\"objInSlot\" p1=\"key\" p2=\"lock\" inverse=\"yes\"/>", false)]
    [InlineData("<condition type=\"objInRepo\" p1=\"key\" inverse=\"yes\"/>", false)]
    [InlineData("<condition type=\"collected\"/>", false)]
    [InlineData("<condition type=\"isFlag\" p1=\"set\"/><condition type=\"isFlag\" p1=\"f\"/>", false)]
    public void ConditionsChooseActionsOrElseActions(string conditions, bool holds)
    {
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(
            $"<rule event=\"tapped\" item=\"a\" cancelstd=\"yes\">{conditions}<action type=\"setflag\" actor=\"main\"/>" +
            "<else><action type=\"setflag\" actor=\"other\"/></else></rule>"));
        w.Gm.SetFlag("set");
        // The answer does not depend on the conditions.
        Assert.True(w.Raise(ET_tapped, "a"));
        w.Host.Step();
        // Exactly one of the two action lists runs: the main one if all conditions hold, otherwise
        // the else list.
        Assert.Equal(holds, w.Gm.isFlag("main"));
        Assert.Equal(!holds, w.Gm.isFlag("other"));
    }

    [Fact]
    public void FailedConditionsWithoutElseActionsStartNothing()
    {
        using var w = RulesWorld.Start(globalRules: RulesWorld.Rules(
            Marked("event=\"tapped\" cancelstd=\"yes\"", "main", "<condition type=\"isFlag\" p1=\"nope\"/>")));
        // The raise still answers true, because cancelstd belongs to the matched rule and not to
        // the outcome of its conditions.
        Assert.True(w.Raise(ET_tapped, "a"));
        w.Host.Step(3);
        Assert.False(w.Gm.isFlag("main"));
    }

    /// <summary>
    /// InSlot maps a slot name to the name of the object in it, and an unknown slot gives null.
    /// InRepo holds the names of objects in the repository.
    /// </summary>
    private sealed class FakeInventory : Component, IRuleInventory
    {
        public Dictionary<string, string> InSlot = new();
        public HashSet<string> InRepo = new();
        public List<string> Added = new();
        public string? GetObjectInSlotName(string slotName) => InSlot.GetValueOrDefault(slotName);
        public bool IsObjectInRepo(string objectName) => InRepo.Contains(objectName);
        public void AddItemToRepository(string objectName) => Added.Add(objectName);
        public IReadOnlyList<IRuleInventorySlot> Slots => Array.Empty<IRuleInventorySlot>();
        public GameObject? FirstRepoItem => null;
        public string? FirstRepoItemId => null;
    }

    /// <summary>
    /// With an inventory present inverse does turn the answer round, as the second case shows. The
    /// collected type stays false here, even when inverted.
    /// </summary>
    [Theory]
    [InlineData("type=\"objInSlot\" p1=\"key\" p2=\"lock\"", true)]
    [InlineData("type=\"objInSlot\" p1=\"key\" p2=\"lock\" inverse=\"yes\"", false)]
    [InlineData("type=\"objInSlot\" p1=\"coin\" p2=\"lock\"", false)]
    [InlineData("type=\"objInRepo\" p1=\"coin\"", true)]
    [InlineData("type=\"objInRepo\" p1=\"key\"", false)]
    [InlineData("type=\"collected\" inverse=\"yes\"", false)]
    public void InventoryConditionsAskTheInventory(string condition, bool holds)
    {
        using var w = RulesWorld.Start(build: root =>
        {
            var inv = root.AddComponent<FakeInventory>();
            inv.InSlot["lock"] = "key";
            inv.InRepo.Add("coin");
            // Conditions reach the inventory through this static, so it has to be set before Check
            // is called.
            RuleTargets.Inventory = inv;
        });
        var c = new GPCondition(System.Xml.Linq.XElement.Parse($"<condition {condition}/>"));
        Assert.Equal(holds, c.Check());
    }

    [Fact]
    public void RunRuleCallsARuleByNameAndNeverAnUnrelatedOne()
    {
        // The called rules are found by name alone: openGate has no event, ring has the event
        // none, and a scene rule can call a global one. The unnamed callRule rule would show up if
        // calls were matched by event.
        using var w = RulesWorld.Start(
            globalRules: RulesWorld.Rules(
                Marked("event=\"callRule\"", "unrelated"),
                Marked("name=\"openGate\"", "gate")),
            sceneRules: RulesWorld.Rules(
                "<rule event=\"tapped\" item=\"lever\"><action type=\"runrule\" actor=\"openGate\"/></rule>",
                "<rule event=\"tapped\" item=\"bell\"><action type=\"runrule\" actor=\"ring\"/></rule>",
                Marked("event=\"none\" name=\"ring\"", "rang")));
        w.Raise(ET_tapped, "lever");
        w.Raise(ET_tapped, "bell");
        // Several steps are needed because the called rule's actions run on a later frame than the
        // runrule action.
        w.Host.Step(3);
        Assert.True(w.Gm.isFlag("gate"));
        Assert.True(w.Gm.isFlag("rang"));
        Assert.False(w.Gm.isFlag("unrelated"));
    }

    [Fact]
    public void RulesCallingEachOtherStopAtTheDepthLimit()
    {
        // ping calls pong twice, so the number of running chains doubles with each round trip, and
        // the depth limit has to stop every branch.
        using var w = RulesWorld.Start(sceneRules: RulesWorld.Rules(
            "<rule name=\"ping\"><action type=\"runrule\" actor=\"pong\"/><action type=\"runrule\" actor=\"pong\"/></rule>",
            "<rule name=\"pong\"><action type=\"runrule\" actor=\"ping\"/></rule>",
            "<rule event=\"tapped\" item=\"a\"><action type=\"runrule\" actor=\"ping\"/></rule>"));
        w.Raise(ET_tapped, "a");
        w.Host.Step(GamePlayManager.MaxRuleCallDepth + 5);
        var stops = w.Errors.Count(l => l.Contains("rules call each other deeper than"));
        Assert.True(stops > 0);
        // No new error in 30 further steps shows that the chains have died out and were not merely
        // reported while still running.
        w.Host.Step(30);
        Assert.Equal(stops, w.Errors.Count(l => l.Contains("rules call each other deeper than")));
    }

    [Fact]
    public void SceneStartRaisesBothEventsAndCancelsWhenEitherDoes()
    {
        using var w = RulesWorld.Start(sceneRules: RulesWorld.Rules(
            Marked("event=\"didSceneLoad\" cancelstd=\"yes\"", "loaded"),
            Marked("event=\"beforeSceneShow\"", "shown")));
        // Only didSceneLoad cancels, yet both flags get set below: the second event is raised even
        // when the first has already decided the answer.
        Assert.True(w.Gm.RaiseSceneStart(SceneManager.GetActiveScene()));
        w.Host.Step();
        Assert.True(w.Gm.isFlag("loaded") && w.Gm.isFlag("shown"));
        w.Gm.ClearSceneData();
        // With the scene rules cleared nothing answers either event, so the result is false.
        Assert.False(w.Gm.RaiseSceneStart(SceneManager.GetActiveScene()));
    }
}
