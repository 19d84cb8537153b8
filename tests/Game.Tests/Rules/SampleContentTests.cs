/*
 * Checks the sample content in two ways. Two tests parse the rule files and keyframe scripts found
 * under Images with the game's own readers, and gather rule problems in a list so that one failure
 * shows them together. The rest play the garden scene: Garden() loads it, events are raised on the
 * GamePlayManager instance, and the host is stepped before the outcome is read.
 */
using System.Xml.Linq;
using Engine;
using Game.Tests.AppCore;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

public class SampleContentTests
{
    private static string Content => ContentPaths.Find()!;

    public static TheoryData<string> RuleFiles()
    {
        var data = new TheoryData<string>();
        // Sorted so that the order of cases does not hang on the file system, and written with
        // forward slashes so that case names match across platforms.
        foreach (var f in Directory.GetFiles(Path.Combine(Content, "Images"), "gameplay.xml", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(Content, f).Replace('\\', '/'));
        return data;
    }

    private static List<Rule> Read(string relative, List<string> problems)
    {
        var doc = XDocument.Load(Path.Combine(Content, relative));
        var rules = new List<Rule>();
        foreach (var e in doc.Descendants("rule"))
        {
            var r = new Rule(e);
            // A body that cannot be read reaches the callback as an exception, so it becomes an
            // entry in problems and the reading goes on with the next rule.
            r.ReadBody(e, ex => problems.Add(ex.Message));
            rules.Add(r);
        }
        return rules;
    }

    [Theory]
    [MemberData(nameof(RuleFiles))]
    public void SampleRuleFilesUseOnlyKnownNamesAndReachableRules(string file)
    {
        var problems = new List<string>();
        var rules = Read(file, problems);
        // A runrule may name a rule of its own file or of the global map file. A name found only
        // in another location's file counts as missing.
        var named = rules.Concat(Read("Images/Map/gameplay.xml", problems)).Select(r => r.name).OfType<string>().ToHashSet();
        Assert.NotEmpty(rules);
        foreach (var r in rules)
        {
            // A rule without an event can only be started by name, so lacking both it could not be
            // reached.
            if (r.eventType == ET_None && r.name is null) problems.Add("a rule without event or name");
            foreach (var a in (r.actions ?? new()).Concat(r.elseActions ?? new()))
            {
                if (a.type == GPAction.ActType.AT_None) problems.Add("an action of no known type");
                if (a.type == GPAction.ActType.AT_RunRule && !named.Contains(a.actorId!)) problems.Add("runrule of a missing rule " + a.actorId);
            }
            foreach (var c in r.conditions ?? new())
                if (c.type == GPCondition.ConditionType.CN_None) problems.Add("a condition of no known type");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void SampleKeyframeScriptsRead()
    {
        var files = Directory.GetFiles(Path.Combine(Content, "Images"), "animations.xml", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        using var host = new HeadlessHost(Content);
        var errors = new List<string>();
        host.Runtime.Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var anim = new GameObject("Probe").AddComponent<AnimatedItemController>();
        // One key point alone gives no movement, hence at least two for each object.
        foreach (var f in files)
            foreach (var o in XDocument.Load(f).Descendants("object"))
                Assert.True(anim.CreateKeyPointList(o, f).Count > 1);
        Assert.Empty(errors);
    }

    private static AppWorld Garden()
    {
        var w = new AppWorld(createController: false, debugBuild: true);
        Boot.Configure(w.Host.Runtime);
        w.Load(0);
        w.Load(2);
        return w;
    }

    [Fact]
    public void TheGardenDragonflyFliesOnceTheSceneIsShown()
    {
        using var w = Garden();
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
        Assert.NotEmpty(GamePlayManager.Instance!.sceneRules);
        var dragonfly = GameObject.Find("GardenDragonfly")!;
        var anim = dragonfly.GetComponent<AnimatedItemController>()!;
        Assert.True(anim.keypointsList.Count > 1);
        var start = dragonfly.transform.anchoredPosition;
        w.Host.StepSeconds(1.5f);
        Assert.NotEqual(start, dragonfly.transform.anchoredPosition);
        Assert.False(anim.isEnded);
    }

    [Fact]
    public void TheGardenBellAnswersDifferentlyOnceTheStoneWasTapped()
    {
        using var w = Garden();
        var gm = GamePlayManager.Instance!;
        // The list is live: the same reference shows the sounds added by later steps.
        var history = w.Host.Runtime.Audio.History;
        gm.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), "bell");
        w.Host.Step(3);
        Assert.Equal("wrong", history[^1]);
        // Tapping the stone sets the flag, after which the same tap on the bell ends in "star"
        // instead of "wrong".
        gm.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), "stone");
        w.Host.Step(3);
        Assert.True(gm.isFlag("gardenCoinOut"));
        gm.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), "bell");
        w.Host.Step(3);
        Assert.Equal("star", history[^1]);
    }

    [Fact]
    public void AMoveToAnotherSceneStopsTheActionsOfTheLastOne()
    {
        using var w = Garden();
        var gm = GamePlayManager.Instance!;
        var lateCoin = 0;
        gm.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), "stone");
        // No step lies between the tap and the move, so the stone's actions are still waiting when
        // the scene change begins. The 60 frames after arrival give leftover actions time to show
        // themselves through the flag or the log.
        w.Controller.MoveToLevel(1);
        w.Host.Runtime.Log.MessageReceived += (m, _, _) => { if (m.Contains("objectId: coin")) lateCoin++; };
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu"));
        w.Host.Step(60);
        Assert.False(gm.isFlag("gardenCoinOut"));
        Assert.Equal(0, lateCoin);
    }
}
