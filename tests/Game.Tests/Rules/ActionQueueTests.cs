/*
 * Checks when the actions of a rule run, in what order, and what happens when they are stopped or
 * fail. World builds a level with one rule on tapping "switch", holding the actions the test
 * passes in; raising that event starts them and stepping the host lets their delays run out. The
 * flags on w.Gm show which actions have run. Stopwatch supplies an ordinary routine to compare
 * timing with, and BrokenPanel supplies an action that throws.
 */
using System.Collections;
using System.Globalization;
using Engine;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

/// <summary>Started actions wait in one queue: each runs when a routine waiting its delay would, in the order they started.</summary>
public class ActionQueueTests
{
    private sealed class Stopwatch : Component
    {
        /// <summary>
        /// Stays at -1 until the wait is over, which tells an unfinished routine from any real
        /// frame.
        /// </summary>
        public int DoneFrame = -1;

        public void Begin(float seconds) => StartCoroutine(WaitFor(seconds));

        private IEnumerator WaitFor(float seconds)
        {
            yield return Wait.Seconds(seconds);
            DoneFrame = Time.frameCount;
        }
    }

    private sealed class BrokenPanel : Component, IRuleLevelPanel
    {
        public GameObject? prescriptPanel => null;
        /// <summary>
        /// The one member that throws; the sethint action ends up here.
        /// </summary>
        public void DisplayText(bool show, string text) => throw new InvalidOperationException("the panel broke");
        public void DisplayImage(bool show, string imageName) { }
        public bool SetTaskHidden(string objectName, bool hidden) => false;
        public void SetExtraHint(string hint) { }
        public void ClearExtraHint(bool animated) { }
        public void ScrollMoveToObj(GameObject target, float duration) { }
    }

    /// <summary>
    /// The text in more follows the tapped rule, so a test can add rules that only another action
    /// calls.
    /// </summary>
    private static RulesWorld World(string actions, string? more = null)
        => RulesWorld.Start(sceneRules: RulesWorld.Rules($"<rule event=\"tapped\" item=\"switch\">{actions}</rule>{more}"),
            build: root =>
            {
                root.AddComponent<Stopwatch>();
                RuleTargets.LevelPanel = root.AddComponent<BrokenPanel>();
            });

    /// <summary>
    /// The invariant culture writes 0.1 with a point whatever the machine's language, as the rule
    /// text needs.
    /// </summary>
    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The delays cover none, whole frames at 45 a second, and a time between frames: 0.1 seconds
    /// is 4.5 frames.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f / 45f)]
    [InlineData(3f / 45f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AnActionRunsOnTheFrameARoutineWaitingItsDelayResumes(float delay)
    {
        using var w = World($"<action type=\"setflag\" actor=\"done\" delay=\"{Number(delay)}\"/>");
        var watch = GameObject.Find("LevelRoot")!.GetComponent<Stopwatch>()!;
        // Started right before the event with no step between, so both waits count from the same
        // frame.
        watch.Begin(delay);
        w.Raise(ET_tapped, "switch");
        var flagFrame = -1;
        // 90 frames are two seconds, enough for the longest delay of one second.
        for (var i = 0; i < 90 && flagFrame < 0; i++)
        {
            w.Host.Step();
            if (w.Gm.isFlag("done")) flagFrame = Time.frameCount;
        }
        // Without this check, two waits that never ended would both be -1 and pass as equal.
        Assert.True(watch.DoneFrame > 0, "the reference routine ended");
        Assert.Equal(watch.DoneFrame, flagFrame);
    }

    [Theory]
    [InlineData("setflag", "clearflag", false)]
    [InlineData("clearflag", "setflag", true)]
    public void ActionsDueOnOneFrameRunInTheOrderTheyStarted(string first, string second, bool setAfter)
    {
        // Both actions are due together, so the flag shows which ran last: set then clear must
        // leave it clear, and the reverse must leave it set.
        using var w = World($"<action type=\"{first}\" actor=\"f\" delay=\"0.2\"/><action type=\"{second}\" actor=\"f\" delay=\"0.2\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.3f);
        Assert.Equal(setAfter, w.Gm.isFlag("f"));
    }

    [Fact]
    public void ARuleCalledByAnActionStartsItsOwnActionsOnALaterFrame()
    {
        using var w = World("<action type=\"runrule\" actor=\"inner\"/>",
            "<rule name=\"inner\"><action type=\"setflag\" actor=\"inner\"/></rule>");
        w.Raise(ET_tapped, "switch");
        // This step runs only the outer action; the inner rule's action has no delay, yet it waits
        // for the next frame.
        w.Host.Step();
        Assert.False(w.Gm.isFlag("inner"));
        w.Host.Step();
        Assert.True(w.Gm.isFlag("inner"));
    }

    [Fact]
    public void ActionsStoppedWithTheRoutinesAreDroppedAndLaterEventsStillRun()
    {
        using var w = World("<action type=\"setflag\" actor=\"f\" delay=\"0.5\"/>");
        w.Raise(ET_tapped, "switch");
        // Three frames are far less than the half second, so the action is still waiting when the
        // routines stop.
        w.Host.Step(3);
        w.Gm.StopAllCoroutines();
        w.Host.StepSeconds(1f);
        Assert.False(w.Gm.isFlag("f"));
        // Raising the event again shows that stopping the routines did not leave the queue dead.
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Gm.isFlag("f"));
    }

    [Fact]
    public void AnEventRaisedAgainWhileItsActionsWaitRunsEachSetOnItsOwnTime()
    {
        using var w = World("<action type=\"setflag\" actor=\"a\" delay=\"0.5\"/><action type=\"clearflag\" actor=\"a\" delay=\"1\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Gm.isFlag("a"));
        w.Raise(ET_tapped, "switch");
        // The first clear at 1 s, the second set at 1.1 s and its clear at 1.6 s.
        var steps = new (float seconds, bool set)[] { (0.45f, false), (0.1f, true), (0.5f, false) };
        // The second event came at 0.6 seconds, so these checks fall at 1.05, 1.15 and 1.65, each
        // just after one of the changes.
        foreach (var (seconds, set) in steps)
        {
            w.Host.StepSeconds(seconds);
            Assert.True(set == w.Gm.isFlag("a"), $"at {Time.time:0.00} s the flag is {(set ? "set" : "clear")}");
        }
    }

    [Fact]
    public void AnActionThatFailsIsLoggedAndTheOthersStillRun()
    {
        // The failing action comes first among those due at 0.2, so its exception could stop both
        // the one after it on the same frame and the one due at 0.6.
        using var w = World("<action type=\"sethint\" actor=\"x\" delay=\"0.2\"/><action type=\"setflag\" actor=\"same\" delay=\"0.2\"/>"
                            + "<action type=\"setflag\" actor=\"later\" delay=\"0.6\"/>");
        w.Raise(ET_tapped, "switch");
        w.Host.StepSeconds(0.3f);
        Assert.True(w.Gm.isFlag("same"));
        Assert.Contains(w.Log, l => l.Contains("the panel broke"));
        w.Host.StepSeconds(0.4f);
        Assert.True(w.Gm.isFlag("later"));
    }
}
