using System.Numerics;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.EndMap;

/// <summary>The shipped end screen names what the location's mode asks for, in its replay prompt and its replay teaching.</summary>
public class EndScreenWordsTests
{
    private static bool EndScreenShown => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy;

    [Theory]
    [InlineData("Garden", "objects", "differences")]
    [InlineData("Library", "objects", "differences")]
    [InlineData("Harbor", "differences", "objects")]
    public void TheReplayWordsFollowTheMode(string location, string word, string notWord)
    {
        using var w = new AppWorld(createController: false, debugBuild: true);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf(location));
        w.Host.Step(3);
        w.Host.StepSeconds(2f);
        DebugManager.PickUpAll();
        Assert.True(w.Host.StepUntil(() => EndScreenShown, 2500));
        w.Host.StepSeconds(4f);

        var prompt = GameObject.Find("ReplayPrompt")!.GetComponent<Text>()!.text;
        Assert.Contains(word, prompt);
        Assert.DoesNotContain(notWord, prompt);
        Assert.DoesNotContain("%d", prompt);

        // The first end screen teaches its buttons one bubble per tap; the replay bubble speaks the same way.
        string? replayBubble = null;
        for (var i = 0; i < 40 && replayBubble is null; i++)
        {
            replayBubble = GameObject.Find("ReplayInfo")?.GetComponentInChildren<Text>()?.text;
            w.Host.Tap(new Vector2(5, 5));
            w.Host.StepSeconds(0.4f);
        }
        Assert.NotNull(replayBubble);
        Assert.Contains(word, replayBubble);
        Assert.DoesNotContain(notWord, replayBubble);
    }
}
