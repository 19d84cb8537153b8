using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class TweenTests
{
    private static HeadlessHost Box(out RectTransform t, out Image img)
    {
        // A lambda cannot capture an out parameter, so locals carry the two components out of the
        // scene builder.
        RectTransform tt = null!;
        Image ii = null!;
        var host = World.Loaded(_ =>
        {
            var canvas = World.Canvas();
            var go = World.Box("Box", canvas, 100, 100, 50, 50);
            tt = go.transform;
            ii = go.AddComponent<Image>();
        });
        host.Step();
        t = tt;
        img = ii;
        return host;
    }

    [Fact]
    public void MoveReachesItsTargetOnTimeAndCompletesOnce()
    {
        using var host = Box(out var t, out _);
        var done = 0;
        t.TweenAnchorPos(new Vector2(300, 100), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.StepSeconds(0.5f);
        // Half of the way from 100 to 300 is 200. Half a second is 22.5 frames and a frame moves
        // about 4.4 units, so the range leaves room for rounding to whole frames.
        Assert.InRange(t.anchoredPosition.X, 190, 210);
        Assert.Equal(0, done);
        host.StepSeconds(0.5f);
        Assert.Equal(300f, t.anchoredPosition.X, 3);
        Assert.Equal(1, done);
        // Further frames would expose a completion that is reported again.
        host.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void TheStartValueIsTakenAtTheFirstStepAfterTheDelay()
    {
        using var host = Box(out var t, out _);
        t.TweenAnchorPos(new Vector2(200, 100), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // Three starts are possible: 100 at creation, 150 now and 180 late in the delay. At 0.75 s
        // the tween is half done, which would give 150, 175 or 190, and only the last lies within
        // 185 to 198.
        t.anchoredPosition = new Vector2(150, 100);
        host.StepSeconds(0.4f);
        t.anchoredPosition = new Vector2(180, 100);
        Assert.Equal(180f, t.anchoredPosition.X);
        host.StepSeconds(0.35f);
        Assert.InRange(t.anchoredPosition.X, 185, 198);
        host.StepSeconds(0.5f);
        Assert.Equal(200f, t.anchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, int completions)
    {
        using var host = Box(out var t, out _);
        var done = 0;
        var tw = t.TweenScale(2f, 1f).OnComplete(() => done++);
        host.StepSeconds(0.3f);
        var mid = t.localScale.X;
        tw.Kill(complete);
        // The second call must change nothing; with complete set, the callback still counts one.
        tw.Kill(complete);
        host.StepSeconds(1f);
        Assert.Equal(completions, done);
        Assert.Equal(complete ? 2f : mid, t.localScale.X, 4);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void KillTweensOfAnObjectStopsAllOfItsTweens()
    {
        using var host = Box(out var t, out var img);
        t.TweenMove(new Vector3(500, 500, 0), 1f);
        img.TweenFade(0f, 1f);
        // The count covers tweens on the transform and on the image, since both belong to the same
        // game object.
        Assert.Equal(2, t.gameObject.KillTweens());
        host.Step();
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
        // The fade was killed before a frame ran, so alpha has not moved from 1.
        Assert.Equal(1f, img.color.a);
    }

    [Fact]
    public void ATweenWhoseObjectIsDestroyedStopsWithoutCompleting()
    {
        using var host = Box(out var t, out var img);
        var done = 0;
        img.TweenFade(0f, 0.5f).OnComplete(() => done++);
        t.TweenScaleY(0f, 0.5f).OnComplete(() => done++);
        // Three frames put both tweens in progress before their object goes away.
        host.Step(3);
        EngineObject.Destroy(t.gameObject);
        host.StepSeconds(1f);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 50f, 100f)]
    [InlineData(LoopType.Yoyo, 2, 50f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 50f, 100f)]
    [InlineData(LoopType.Incremental, 3, 250f, 300f)]
    public void LoopsRepeatAndCompleteAfterTheLastOne(LoopType kind, int loops, float halfWayLast, float end)
    {
        using var host = Box(out var t, out _);
        var done = 0;
        t.anchoredPosition = Vector2.Zero;
        t.TweenAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, kind).OnComplete(() => done++);
        // A loop lasts 45 frames, so this stops 22 frames into the last one, at about 0.489 of its
        // way. Incremental with three loops then stands at 200 + 48.9, and Yoyo with two is on its
        // way back at 100 - 48.9; both are within 3 of the expected value.
        host.Step(45 * (loops - 1) + 22);
        Assert.Equal(0, done);
        Assert.InRange(t.anchoredPosition.X, halfWayLast - 3, halfWayLast + 3);
        // 22 + 24 = 46 frames, one more than a loop needs, so the last loop is certain to have
        // ended.
        host.Step(24);
        Assert.Equal(1, done);
        Assert.Equal(end, t.anchoredPosition.X, 2);
    }

    [Fact]
    public void EndlessRelativeTurnKeepsTurningAtAnEvenSpeed()
    {
        using var host = Box(out var t, out _);
        // 0.7 s a turn is 31.5 frames: each loop ends between frames and must carry the rest over.
        t.TweenRotateZ(360f, 0.7f, relative: true).SetEase(Ease.Linear).SetLoops(-1);
        host.Step(16);
        // 16 frames are 0.356 s, or about 183 degrees of a 0.7 s turn. Precision 0 compares whole
        // degrees.
        Assert.Equal(16 / 45f / 0.7f * 360f, t.localEulerAngles.Z, 0);
        // 63 frames are 1.4 s, exactly two turns, so after 40 more turns the angle must be the
        // same. If the rest were dropped at a loop's end, a turn would take 32 frames and the
        // angle would drift far off.
        host.Step(63 * 20);
        Assert.Equal(16 / 45f / 0.7f * 360f, t.localEulerAngles.Z, 0);
        Assert.Equal(1, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void ShakeFadesOutAndReturnsToTheStart()
    {
        using var host = Box(out var t, out _);
        var start = t.position;
        var moved = false;
        // The flag stays set once the object has been more than one unit away, because the shake
        // has died out again by the time it is read.
        t.TweenShakePosition(0.5f).OnUpdate(() => moved |= Vector3.Distance(t.position, start) > 1f);
        host.StepSeconds(0.6f);
        Assert.True(moved);
        Assert.Equal(start, t.position);
    }

    [Fact]
    public void CanvasGroupAndColourTweensReachTheirValues()
    {
        using var host = Box(out var t, out var img);
        var group = t.gameObject.AddComponent<CanvasGroup>();
        group.TweenFade(0.25f, 0.3f);
        img.TweenColor(Color.red, 0.3f);
        host.StepSeconds(0.4f);
        Assert.Equal(0.25f, group.alpha, 4);
        Assert.Equal(Color.red, img.color);
    }
}

public class TextTests
{
    private static Text MakeText(string content, float w, float h, int min = 8, int max = 40)
    {
        var canvas = World.Canvas();
        var go = World.Box("T", canvas, 300, 300, w, h);
        var text = go.AddComponent<Text>();
        text.text = content;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = min;
        text.resizeTextMaxSize = max;
        return text;
    }

    /// <summary>
    /// Worked case: at size 16 a character is 8.8 wide, so 13 fit in 120 and the six words take two
    /// lines, 38.4 high. At 17 only 12 fit, which makes three lines, 61.2 high, over the limit of
    /// 60. "Hello" at size 20 is 5 x 11 = 55, just the width given.
    /// </summary>
    [Theory]
    [InlineData("Hello", 400f, 200f, 40)]
    [InlineData("Hello", 55f, 200f, 20)]
    [InlineData("one two three four five six", 120f, 60f, 16)]
    [InlineData("a long sentence that needs many lines to fit in here", 30f, 10f, 8)]
    public void BestFitPicksTheLargestSizeThatFits(string content, float w, float h, int expected)
    {
        using var host = World.Loaded(_ => { });
        var text = MakeText(content, w, h);
        var size = text.EffectiveSize();
        Assert.Equal(expected, size);
        // The minimum size is used even when the text overflows, so the fit checks below do not
        // apply to it.
        if (size == text.resizeTextMinSize) return;
        var lines = text.Layout(out _);
        var m = host.Runtime.TextMeasurer;
        Assert.All(lines, l => Assert.True(l.Width <= w + 0.5f));
        Assert.True(lines.Count * m.LineHeight(null, size) <= h + 0.5f);
        // At the maximum there is no larger permitted size to try.
        if (size == text.resizeTextMaxSize) return;
        // One size up, with best fit off, must fail in at least one way: a line too wide, too much
        // height, or characters missing from the layout.
        var bigger = MakeText(content, w, h, size + 1, size + 1);
        bigger.resizeTextForBestFit = false;
        bigger.fontSize = size + 1;
        var biggerLines = bigger.Layout(out _);
        Assert.True(biggerLines.Any(l => l.Width > w + 0.5f) || biggerLines.Count * m.LineHeight(null, size + 1) > h + 0.5f
                    || PlainLength(bigger) > PlainLength(biggerLines));
    }

    /// <summary>
    /// Spaces are left out of both counts because wrapping drops those at a line break.
    /// </summary>
    private static int PlainLength(Text t) => t.PlainText.Replace(" ", "").Length;
    private static int PlainLength(List<TextLine> lines) => lines.Sum(l => l.Runs.Sum(r => r.Text.Replace(" ", "").Length));

    [Fact]
    public void RichColourTagsSplitRunsAndWrapKeepsWords()
    {
        using var host = World.Loaded(_ => { });
        var text = MakeText("find the <color=#FF0000>red key</color> now", 1000, 100);
        text.resizeTextForBestFit = false;
        text.fontSize = 10;
        var line = Assert.Single(text.Layout(out _));
        Assert.Equal(new[] { "find the ", "red key", " now" }, line.Runs.Select(r => r.Text));
        Assert.Equal(Color.red, line.Runs[1].Color);
        Assert.Equal("find the red key now", text.PlainText);

        // Nine characters of 5.5 each: "find the" (8) and "red key" (7) fit, but adding the next
        // word does not. The spaces at the breaks disappear.
        text.transform.sizeDelta = new Vector2(10 * 0.55f * 9, 100);
        var lines = text.Layout(out _);
        Assert.Equal(new[] { "find the", "red key", "now" }, lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    [Fact]
    public void PreferredSizesMeasureTheText()
    {
        using var host = World.Loaded(_ => { });
        var text = MakeText("abcd efgh", 1000, 100);
        text.resizeTextForBestFit = false;
        text.fontSize = 10;
        Assert.Equal(9 * 5.5f, text.preferredWidth, 3);
        Assert.Equal(12f, text.preferredHeight, 3);
        text.transform.sizeDelta = new Vector2(30, 100);
        // At width 30 only one word of 4 x 5.5 = 22 fits on a line, so the height doubles from 12
        // to 24.
        Assert.Equal(24f, text.preferredHeight, 3);
    }
}
