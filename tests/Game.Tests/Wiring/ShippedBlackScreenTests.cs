/*
 * Plays the shipped Garden, taps an empty spot until the penalty for misses falls, and checks that
 * the black screen shows its reason in readable text inside the screen. The spot is searched for
 * by raycast, so the test does not depend on where the picture's objects lie.
 */
using System.Numerics;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Wiring;

/// <summary>The penalty black screen of the shipped locations says why it is dark, in every language shipped.</summary>
public class ShippedBlackScreenTests
{
    // A point of the picture where a tap finds nothing: a miss.
    private static Vector2 Miss()
    {
        // The scan goes in steps of 20 pixels; the front hit must be the background's catcher, and
        // no hit, even one further back, may belong to a PickItem.
        for (var y = Screen.height * 0.9f; y > Screen.height * 0.3f; y -= 20)
        for (var x = Screen.width * 0.1f; x < Screen.width * 0.9f; x += 20)
        {
            var p = new Vector2(x, y);
            var hits = Runtime.Current.Events.RaycastAll(p).ToList();
            if (hits.Count > 0 && hits[0].GetComponent<BackCatcher>() && !hits.Any(h => h.GetComponentInParent<PickItem>()))
                return p;
        }
        throw new Xunit.Sdk.XunitException("no empty spot on the picture");
    }

    [Fact]
    public void SixMissesInTheGardenDarkenTheScreenWithItsReason()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(w.Host.Runtime.Scenes.IndexOf("Garden"));
        w.Host.StepUntil(() => GameLogicFind.Instance is { logicInitialized: true } m && m, 200);
        w.Host.StepSeconds(1f);
        var mode = GameLogicFind.Instance!;
        var miss = Miss();
        for (var i = 0; i < mode.maxCountPress; i++) w.Host.Tap(miss);
        w.Host.Step();
        Assert.True(mode.black!.activeInHierarchy);
        var text = mode.black.transform.Find("BlackText")!.GetComponent<Text>()!;
        Assert.True(text.gameObject.activeInHierarchy);
        Assert.Equal(LanguageController.Instance!.GetString("black_screen_text"), text.text);
        // A lookup that only handed the key back would pass the line above, so the text must also
        // differ from the key.
        Assert.NotEqual("black_screen_text", text.text);
        var r = text.transform.WorldRect();
        Assert.True(r.xMin >= 0 && r.xMax <= Screen.width && r.yMin >= 0 && r.yMax <= Screen.height, r.ToString());

        // The screen shows one language only; the others are checked in their raw text files.
        foreach (var language in new[] { "en", "de", "ru" })
            Assert.Contains("k=\"black_screen_text\"", Resources.Load<TextAsset>("Texts/" + language)!.text);
    }
}
