/*
 * Plays small find scenes built in code, taps their objects and checks what the XML rules and the
 * level file change. World puts the rule or level text into the resource store first, and PlayMini
 * then loads the scene, so text added later would miss the load. Simulated time is advanced with
 * StepSeconds between taps, and the results are read from the game mode, the end screen and the
 * event messages in the log.
 */
using Engine;

namespace Game.Tests.Find;

public class FindRuleTests
{
    /// <summary>
    /// Builds a new array on each read, so tests share no items.
    /// </summary>
    private static MiniFind.Item[] Two => new[] { new MiniFind.Item("a", 200, 200), new MiniFind.Item("b", 500, 200) };

    /// <summary>
    /// A null argument adds nothing to the store. The resource keys name the garden location, so
    /// the tests must play their scene under the name Garden for the text to take effect.
    /// </summary>
    private static FindWorld World(string? rules = null, string? level = null)
    {
        var w = new FindWorld();
        w.App.Controller.isDebugBuild = true;
        if (rules is not null) w.Host.Runtime.ResourcesStore.Add("Images/garden/gameplay", rules);
        if (level is not null) w.Host.Runtime.ResourcesStore.Add("Levels/Garden", level);
        return w;
    }

    /// <summary>
    /// Reads back the recent log messages that start with "event: ". The two scene start events are
    /// dropped, so the list opens with the first tap.
    /// </summary>
    private static List<string> Events(FindWorld w) => w.Host.Runtime.Log.Recent.Select(l => l.message)
        .Where(m => m.StartsWith("event: ") && !m.Contains("didSceneLoad") && !m.Contains("beforeSceneShow")).ToList();

    /// <summary>
    /// The two second wait after the first tap lets foundDidOut for a arrive before b is tapped.
    /// With both taps in a row the two sequences could mix and the fixed order would not hold.
    /// </summary>
    [Fact]
    public void TheRulesHearEveryFindInOrderAndTheLastOne()
    {
        using var w = World();
        var m = w.PlayMini("Garden", Two);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        w.Host.StepSeconds(2f);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["b"]));
        w.Host.StepSeconds(5.5f);
        // Messages containing callRule are filtered out here because only the events themselves
        // have a fixed order to compare.
        Assert.Equal(new[]
        {
            "event: tapped, actor: a", "event: foundWillOut, actor: a", "event: foundDidOut, actor: a",
            "event: tapped, actor: b", "event: foundWillOut, actor: b", "event: foundDidOut, actor: b",
            "event: didFindLastItem, actor: ", "event: didSceneCompleted, actor: ",
        }, Events(w).Where(e => !e.Contains("callRule")).ToArray());
    }

    /// <summary>
    /// The rule cancels the standard handling of didFindLastItem. After six seconds no items are
    /// left, yet neither the praise text nor the end screen has appeared.
    /// </summary>
    [Fact]
    public void ARuleTakingOverTheLastFindHoldsTheEnd()
    {
        using var w = World("<rules><rule event=\"didFindLastItem\" cancelstd=\"yes\"><action type=\"playsoundfile\" file=\"star\"/></rule></rules>");
        var m = w.PlayMini("Garden", Two);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        w.Host.Tap(HeadlessHost.ScreenPoint(m["b"]));
        w.Host.StepSeconds(6f);
        var end = m.Controller.GetComponent<EndGame>()!;
        Assert.True(m.Mode.isNullItems);
        Assert.False(end.readyToShowEndscreen);
        Assert.False(end.dialog!.activeSelf);
        Assert.False(m.Mode.TextPanel!.GetComponent<Text>()!.enabled);
        // Called by hand to show that the held end screen can still be opened afterwards.
        end.DialogTrue();
        Assert.True(end.dialog!.activeSelf);
    }

    /// <summary>
    /// With auto_welldone set to no, the praise text must be off at 1.8 seconds, and the end screen
    /// must be open by 5 seconds (1.8 + 3.2).
    /// </summary>
    [Fact]
    public void WithoutAutomaticPraiseTheLevelStillEnds()
    {
        using var w = World(level: "<level><scene name=\"garden\" game_type=\"list\" itemScore=\"50\" items_to_find=\"8\" auto_welldone=\"no\"/></level>");
        var m = w.PlayMini("Garden", Two);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        w.Host.Tap(HeadlessHost.ScreenPoint(m["b"]));
        w.Host.StepSeconds(1.8f);
        Assert.False(m.Mode.TextPanel!.GetComponent<Text>()!.enabled);
        w.Host.StepSeconds(3.2f);
        Assert.True(m.Controller.GetComponent<EndGame>()!.dialog!.activeSelf);
    }

    /// <summary>
    /// A cancelled tap has no standard effect: a is not picked, stays among the active items, and
    /// the miss counter stays at zero.
    /// </summary>
    [Fact]
    public void ARuleTakingOverATapLeavesTheObjectAndCountsNoMiss()
    {
        using var w = World("<rules><rule event=\"tapped\" item=\"a\" cancelstd=\"yes\"><action type=\"playsoundfile\" file=\"star\"/></rule></rules>");
        var m = w.PlayMini("Garden", Two);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        Assert.False(m["a"].GetComponent<PickItem>()!.isPick);
        Assert.Contains(m["a"], m.Mode.activeItems);
        Assert.Equal(0, m.Mode.countPress);
    }

    /// <summary>
    /// Object c starts hidden and inactive and joins when a is tapped, while tapping b takes d out.
    /// The level must therefore end after a, b and c, with d never tapped.
    /// </summary>
    [Fact]
    public void RuleActionsPutObjectsIntoPlayAndTakeThemOut()
    {
        using var w = World("""
            <rules>
              <rule event="beforeSceneShow"><action type="hide" actor="c" duration="0"/><action type="deactivate" actor="c"/></rule>
              <rule event="tapped" item="a"><action type="show" actor="c" duration="0"/><action type="activate" actor="c" delay="0.1"/></rule>
              <rule event="tapped" item="b"><action type="deactivate" actor="d"/></rule>
            </rules>
            """);
        var m = w.PlayMini("Garden", new[]
        {
            new MiniFind.Item("a", 100, 200), new MiniFind.Item("b", 300, 200), new MiniFind.Item("c", 500, 200), new MiniFind.Item("d", 700, 200),
        }, mm => mm.Mode.allActiveItems.Remove(mm["c"]));
        // The configure callback removed c from allActiveItems, so the selection could not choose
        // it; only the rule can bring it in.
        Assert.DoesNotContain("c", m.Chosen);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["a"]));
        // Half a second covers the 0.1 second delay on the activate action.
        w.Host.StepSeconds(0.5f);
        Assert.Contains(m["c"], m.Mode.activeItems);
        Assert.NotNull(m.Mode.Worker!.GetElementWithName("c", true));
        w.Host.Tap(HeadlessHost.ScreenPoint(m["b"]));
        w.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(m["d"], m.Mode.activeItems);
        w.Host.Tap(HeadlessHost.ScreenPoint(m["c"]));
        w.Host.StepSeconds(5.5f);
        Assert.True(m.Controller.GetComponent<EndGame>()!.dialog!.activeSelf);
    }
}
