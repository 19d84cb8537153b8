/*
 * Checks what follows a win on the end screen: the teaching bubbles, the lootbox reveal, the way
 * back to the map, and the star texts and counter. Garden builds the end screen in a world without
 * a route, and OpenAndShow brings up its dialog and runs the star calculation. The tests then tap
 * and step time, and read panels, saved flags and the counter in FakeReveal. Values that the star
 * calculation needs, such as the score, are set between those two calls.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.EndMap;

public class TeachingAndRewardsTests
{
    /// <summary>
    /// Stands in for the reveal animation. It counts the starts and ends the whole queue on the
    /// first request for the next box, so no test has to wait for an animation.
    /// </summary>
    private sealed class FakeReveal : Component, ILootboxReveal
    {
        public int started;
        public void StartReveal(EndScreenController screen) => started++;
        public void NextLootboxOrClosePanel(EndScreenController screen) => screen.FinishLootboxes();
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. Names in without are left out of the
    /// built screen, and without reveal the screen gets no overlay, which is a case of its own in
    /// the tests below.
    /// </summary>
    private static (EndMapWorld w, EndScreenParts p) Garden(bool reveal = false, params string[] without)
    {
        var w = new EndMapWorld(EndMapWorld.NoRoute);
        EndScreenParts? parts = null;
        w.Build("Garden", () =>
        {
            parts = EndScreenParts.Build(without);
            if (reveal)
            {
                var overlay = EndMapWorld.Child(parts.Dialog, "LootboxPanel");
                // Switched off before the component is added, so the overlay begins closed.
                overlay.SetActive(false);
                overlay.AddComponent<FakeReveal>();
                parts.Screen.lootboxOverlayPanel = overlay;
            }
        });
        w.Load(2);
        return (w, parts!);
    }

    /// <summary>
    /// The dialog is made active before the stars are worked out, and one frame then runs so that
    /// tests see the screen after an update.
    /// </summary>
    private static void OpenAndShow(EndMapWorld w, EndScreenParts p)
    {
        KeyInputManager.Instance!.ActivateDialog(p.Dialog);
        p.Screen.ScoreAndStarsCalculation();
        w.Step();
    }

    private static bool Bubble(string name) => GameObject.Find(name) is not null;

    /// <summary>
    /// Taps near the corner instead of on a bubble, then waits 0.4 seconds so the next bubble can
    /// appear before it is checked.
    /// </summary>
    private static void Advance(EndMapWorld w)
    {
        w.Host.Tap(new Vector2(5, 5));
        w.Host.StepSeconds(0.4f);
    }

    /// <summary>
    /// The first bubble comes from the help button and the other five need one tap each. The sixth
    /// tap ends the teaching, and the shown flag must not be saved before it.
    /// </summary>
    [Fact]
    public void TeachingWalksEveryTargetOncePerTapAndMarksItself()
    {
        var (w, p) = Garden();
        using (w)
        {
            OpenAndShow(w, p);
            p.Screen.HelpButton();
            Assert.Same(p.InfoPanel, KeyInputManager.Instance!.currentActiveDialog);
            Assert.Equal(6, p.InfoPanel.GetComponent<InfoPanelManager>()!.infoCount);
            w.Host.StepSeconds(0.4f);
            Assert.True(Bubble("ScoreInfo"));
            foreach (var next in new[] { "ReplayInfo", "NextInfo", "InfoInfo", "FirstAchievementInfo", "SecondAchievementInfo" })
            {
                Advance(w);
                Assert.True(Bubble(next), next);
            }
            Assert.False(PlayerPrefs.HasKey("endscreenInfoPanelShown"));
            Advance(w);
            w.Host.StepSeconds(0.6f);
            Assert.Equal(1, PlayerPrefs.GetInt("endscreenInfoPanelShown"));
            Assert.False(p.InfoPanel.activeSelf);
            Assert.False(Bubble("SecondAchievementInfo"));
        }
    }

    /// <summary>
    /// Three taps lead from the score to InfoInfo. The fourth dismisses it, and the two hidden
    /// reward slots must then pass by themselves within 1.5 seconds, which the saved flag proves.
    /// </summary>
    [Fact]
    public void HiddenRewardSlotsAreSkippedWithoutATap()
    {
        var (w, p) = Garden();
        using (w)
        {
            p.Reward1.SetActive(false);
            p.Reward2.SetActive(false);
            OpenAndShow(w, p);
            p.Screen.HelpButton();
            w.Host.StepSeconds(0.4f);
            for (var i = 0; i < 3; i++) Advance(w);
            Assert.True(Bubble("InfoInfo"));
            Advance(w);
            w.Host.StepSeconds(1.5f);
            Assert.Equal(1, PlayerPrefs.GetInt("endscreenInfoPanelShown"));
        }
    }

    /// <summary>
    /// Without the score panel five targets remain. ReplayInfo comes first, and four taps must
    /// reach the last one, so the missing target uses up no tap and does not shorten the row at its
    /// end.
    /// </summary>
    [Fact]
    public void AMissingTargetNeitherStallsAStepNorDropsTheLast()
    {
        var (w, p) = Garden(false, "ScorePanel");
        using (w)
        {
            OpenAndShow(w, p);
            p.Screen.HelpButton();
            Assert.Equal(5, p.InfoPanel.GetComponent<InfoPanelManager>()!.infoCount);
            w.Host.StepSeconds(0.4f);
            Assert.True(Bubble("ReplayInfo"));
            for (var i = 0; i < 4; i++) Advance(w);
            Assert.True(Bubble("SecondAchievementInfo"));
        }
    }

    [Fact]
    public void WaitingRewardsWithoutAnyRevealDoNotHoldThePlayer()
    {
        var (w, p) = Garden();
        using (w)
        {
            OpenAndShow(w, p);
            p.Screen.lootboxFinished = false; // a stand queued a lootbox
            // No overlay was built, so one frame must be enough to release the waiting reward.
            w.Step();
            Assert.True(p.Screen.lootboxFinished);
        }
    }

    [Fact]
    public void TheHelpButtonOpensTheTeachingThatTheWaitingRevealNeeds()
    {
        var (w, p) = Garden(reveal: true);
        using (w)
        {
            // Keeps the teaching from starting by itself, so only the help button can open it.
            p.Screen.startTeachingOnFirstWin = false;
            OpenAndShow(w, p);
            p.Screen.lootboxFinished = false;
            w.Host.Tap(new Vector2(5, 5));
            Assert.Equal(0, p.Screen.lootboxOverlayPanel!.GetComponent<FakeReveal>()!.started);
            p.Screen.HelpButton();
            Assert.True(p.InfoPanel.activeSelf);
        }
    }

    /// <summary>
    /// The teaching must wait for the stars: it is still closed after 1 second and open after 3.5
    /// seconds in all.
    /// </summary>
    [Fact]
    public void OnTheFirstWinWithWaitingRewardsTheTeachingStartsAfterTheStars()
    {
        var (w, p) = Garden(reveal: true);
        using (w)
        {
            // Set before OpenAndShow, because that helper runs the star calculation.
            w.Controller.scoreValue = 5000;
            OpenAndShow(w, p);
            p.Screen.lootboxFinished = false;
            w.Host.StepSeconds(1f);
            Assert.False(p.InfoPanel.activeSelf);
            w.Host.StepSeconds(2.5f);
            Assert.True(p.InfoPanel.activeSelf);
        }
    }

    /// <summary>
    /// The reveal is free to start either when the flag says the teaching was shown or when the
    /// screen has no info panel.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATapOpensTheRevealOnceTheTeachingRanOrWhenThereIsNone(bool teachingRan, bool noTeaching)
    {
        var (w, p) = Garden(reveal: true);
        using (w)
        {
            if (teachingRan) PlayerPrefs.SetInt("endscreenInfoPanelShown", 1);
            if (noTeaching) p.Screen.infoPanel = null;
            OpenAndShow(w, p);
            p.Screen.lootboxFinished = false;
            w.Host.Tap(new Vector2(5, 5));
            // A second tap must not start the reveal again, so the count stays at 1.
            w.Host.Tap(new Vector2(5, 5));
            var reveal = p.Screen.lootboxOverlayPanel!.GetComponent<FakeReveal>()!;
            Assert.Equal(1, reveal.started);
            // The fake answers this call with FinishLootboxes, which ends the queue and sets the
            // flag.
            p.Screen.NextLootboxOrClosePanel();
            Assert.True(p.Screen.lootboxFinished);
        }
    }

    [Fact]
    public void EscapeOnTheEndScreenLeavesForTheMapOnceRewardsAreDone()
    {
        var (w, p) = Garden();
        using (w)
        {
            new GameObject("GuiPanel").AddComponent<LocationPlaceholder>();
            OpenAndShow(w, p);
            p.Screen.lootboxFinished = false;
            w.Host.PressKey(KeyCode.Escape);
            // The change of scene takes some frames, so the wait is bounded and the scene index is
            // checked afterwards.
            w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 200);
            Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        }
    }

    /// <summary>
    /// A shortfall of 1 is written in words, while larger ones show the number and a star sign.
    /// </summary>
    [Theory]
    [InlineData(1, "You need one more star to open the next level")]
    [InlineData(3, "You need 3 more stars \u2605 to open the next level")]
    public void ShortfallTexts(int shortfall, string text)
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        Assert.Equal(text, EndScreenController.ShortfallText(shortfall));
    }

    [Fact]
    public void MoreStarsPanelNeverAsksForNoneOrFewer()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        GetMoreStarsPanel? panel = null;
        Text? text = null;
        w.Build("Garden", () =>
        {
            var canvas = EndMapWorld.Canvas();
            var go = EndMapWorld.Child(canvas, "GetMoreStarsPanel");
            go.SetActive(false);
            var info = EndMapWorld.Child(go, "StarsCountInfo");
            info.AddComponent<PanelFadeAnimationScript>();
            text = EndMapWorld.Label(info, "Text");
            panel = go.AddComponent<GetMoreStarsPanel>();
            panel.starsCountInfoText = info;
        });
        // Even with 12 stars saved the panel must ask for at least one more.
        PlayerPrefs.SetInt("starsCount", 12);
        w.Load(2);
        panel!.StartGetMoreStarsPanel();
        Assert.Equal("You need one more star to open the next level", text!.text);
        Assert.True(panel.gameObject.activeSelf);
        // The tap comes only after the panel has been open for 1.1 seconds, and closing gets
        // another 0.6 seconds.
        w.Host.StepSeconds(1.1f);
        w.Host.Tap(new Vector2(5, 5));
        w.Host.StepSeconds(0.6f);
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// Missing places are 0, so 42 gives 0, 4, 2. Totals above 999 show as 999, since there are
    /// only three digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(7, 0, 0, 7)]
    [InlineData(42, 0, 4, 2)]
    [InlineData(999, 9, 9, 9)]
    [InlineData(1234, 9, 9, 9)]
    public void CounterDigits(int total, int h, int t, int u)
        => Assert.Equal((h, t, u), StarsCounterManager.Digits(total));

    /// <summary>
    /// A strip of 260 has 13 cells of 20. Digit 0 sits in the second cell at 20 + 10 = 30 and digit
    /// 9 at 200 + 10 = 210, where the 10 is half a cell.
    /// </summary>
    [Fact]
    public void CounterStripPositionCentresTheDigitCell()
    {
        Assert.Equal(260f / 13 * 1 + 10, StarsCounterManager.StripPosition(260, 0), 3);
        Assert.Equal(260f / 13 * 10 + 10, StarsCounterManager.StripPosition(260, 9), 3);
    }
}
