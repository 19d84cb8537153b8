using System.Numerics;
using Engine;

namespace Game.Tests.Stands;

/// <summary>What a player does on an end screen whose stands paid: walks through the teaching and opens every lootbox.</summary>
public static class EndScreenRewards
{
    /// <summary>Taps through the teaching and the reveal until the end screen's rewards are done (a Replay or Next pressed meanwhile then runs); every teaching bubble is checked to leave the other buttons uncovered.</summary>
    public static void Collect(HeadlessHost host)
    {
        host.Step(2);
        for (var i = 0; i < 200 && EndScreenController.Instance is { lootboxFinished: false } screen && screen; i++)
        {
            AssertBubbleClearOfButtons(host);
            if (screen.lootboxReadyToSkip) host.PressKey(KeyCode.Return);
            else host.Tap(new Vector2(5, 5));
            host.StepSeconds(0.4f);
        }
        host.StepSeconds(0.6f);
    }

    /// <summary>The teaching bubble shown lies on the screen and covers no button of the end screen but the one it points at.</summary>
    public static void AssertBubbleClearOfButtons(HeadlessHost host)
    {
        var info = GameObject.FindObjectOfType<InfoPanelManager>();
        if (info is null || !info.gameObject.activeInHierarchy || info.infoBubbles.Count == 0) return;
        var bubble = info.infoBubbles[^1];
        if (!bubble) return;
        // Measured once it has grown open.
        host.StepUntil(() => !bubble || bubble.transform.localScale.Y >= bubble.transform.localScale.X - 0.001f, 45);
        if (!bubble) return;
        var target = TargetOf(info, bubble.name);
        Assert.NotNull(target);
        var r = bubble.transform.WorldRect();
        var screen = Rect.MinMax(-0.5f, -0.5f, Screen.width + 0.5f, Screen.height + 0.5f);
        Assert.True(r.xMin >= screen.xMin && r.yMin >= screen.yMin && r.xMax <= screen.xMax && r.yMax <= screen.yMax,
            $"{bubble.name} {r} leaves the {Screen.width}x{Screen.height} window");
        var panel = GameObject.Find("EndScreen/Panel")!;
        foreach (var button in panel.GetComponentsInChildren<Button>().Select(b => b.gameObject))
        {
            if (button == target || button.transform.IsChildOf(target!.transform) || target.transform.IsChildOf(button.transform)) continue;
            var b = button.transform.WorldRect();
            var overlap = Math.Min(r.xMax, b.xMax) - Math.Max(r.xMin, b.xMin) > 0.5f && Math.Min(r.yMax, b.yMax) - Math.Max(r.yMin, b.yMin) > 0.5f;
            Assert.False(overlap, $"{bubble.name} {r} covers {button.name} {b} at {Screen.width}x{Screen.height}");
        }
    }

    private static GameObject? TargetOf(InfoPanelManager info, string bubble) => bubble switch
    {
        "ScoreInfo" => info.ScoreText,
        "ReplayInfo" => info.Replay,
        "NextInfo" => info.Next,
        "InfoInfo" => info.HelpButton,
        "FirstAchievementInfo" => info.contentPanel1,
        "SecondAchievementInfo" => info.contentPanel2,
        _ => null,
    };
}
