/*
 * Checks the text scripts that drive input by frame number, from parsing to playing. The parser
 * tests compare events and error messages. The player tests build a scene with one target through
 * World, then let Play feed the script to the host frame by frame, and compare the frame numbers
 * that Probe noted. Inside this class the names World and Probe mean its own members, not the
 * shared fixtures.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Engine;

public class InputScriptTests
{
    /// <summary>
    /// Command and key names ignore case, an argument may contain blanks, and a trailing comment is
    /// cut off. Fields that a command does not use stay zero or empty.
    /// </summary>
    [Theory]
    [InlineData("5 tap 10 20", 5, ScriptAction.Tap, 10f, 20f, "")]
    [InlineData("7 down 1.5 2.5", 7, ScriptAction.Down, 1.5f, 2.5f, "")]
    [InlineData("7 UP 3 4", 7, ScriptAction.Up, 3f, 4f, "")]
    [InlineData("0 move -5 6", 0, ScriptAction.Move, -5f, 6f, "")]
    [InlineData("9 tapobj Canvas/Big Star", 9, ScriptAction.TapObject, 0f, 0f, "Canvas/Big Star")]
    [InlineData("3 key escape", 3, ScriptAction.Key, 0f, 0f, "Escape")]
    [InlineData("4 screenshot out/a b.png", 4, ScriptAction.Screenshot, 0f, 0f, "out/a b.png")]
    [InlineData("12 quit   # the end", 12, ScriptAction.Quit, 0f, 0f, "")]
    public void ParsesEachCommand(string line, int frame, ScriptAction action, float x, float y, string argument)
    {
        var e = Assert.Single(InputScript.Parse(line).Events);
        Assert.Equal(frame, e.Frame);
        Assert.Equal(action, e.Action);
        Assert.Equal(new Vector2(x, y), e.Point);
        Assert.Equal(argument, e.Argument);
    }

    /// <summary>
    /// Events are sorted by frame, and the two of frame 5 keep their order in the text. The move
    /// stands last but comes first, and its line is 7 because comments and blank lines count too.
    /// </summary>
    [Fact]
    public void SkipsCommentsAndBlankLinesAndOrdersByFrameKeepingLineOrder()
    {
        var s = InputScript.Parse("# header\n\n20 quit\r\n5 wheel -2\n5 key A\n  # indented comment\n1 move 1 1\n");
        Assert.Equal(new[] { ScriptAction.Move, ScriptAction.Wheel, ScriptAction.Key, ScriptAction.Quit }, s.Events.Select(e => e.Action));
        Assert.Equal(-2f, s.Events[1].Amount);
        Assert.Equal(20, s.QuitFrame);
        Assert.Equal(7, s.Events[0].Line);
    }

    [Theory]
    [InlineData("x tap 1 2", "'x' is not a frame number")]
    [InlineData("-1 tap 1 2", "is not a frame number")]
    [InlineData("5", "a command must follow")]
    [InlineData("5 jump", "unknown command 'jump'")]
    [InlineData("5 tap 1", "tap takes x and y")]
    [InlineData("5 tap 1 y", "'y' is not a number")]
    [InlineData("5 tap 1 NaN", "'NaN' is not a number")]
    [InlineData("5 key NoSuchKey", "'NoSuchKey' is not a key name")]
    [InlineData("5 key None", "'None' is not a key name")]
    [InlineData("5 tapobj", "tapobj takes an object name")]
    [InlineData("5 quit now", "quit takes no arguments")]
    public void RejectsBadLinesNamingFileAndLine(string line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# first\n" + line, "play.txt"));
        Assert.StartsWith("play.txt(2): ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Notes the frame of each click and key press, so tests can check when input arrived and not
    /// only that it did.
    /// </summary>
    private sealed class Probe : Component, IPointerClickHandler
    {
        public readonly List<int> Clicks = new();
        public readonly List<int> EscapeDowns = new();
        public float Wheel;
        public void OnPointerClick(PointerEventData e) => Clicks.Add(Time.frameCount);
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) EscapeDowns.Add(Time.frameCount);
            Wheel += Input.mouseScrollDelta.Y;
        }
    }

    /// <summary>
    /// The target covers x 250..350 and y 150..250. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost host, Probe probe) World()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("S", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var target = new GameObject("Target", canvas.transform);
            target.AddComponent<Image>();
            target.transform.anchorMin = target.transform.anchorMax = Vector2.Zero;
            target.transform.anchoredPosition = new Vector2(300, 200);
            target.transform.sizeDelta = new Vector2(100, 100);
            target.AddComponent<Probe>();
        }) });
        host.Runtime.Scenes.LoadNow(0);
        return (host, GameObject.Find("Target")!.GetComponent<Probe>()!);
    }

    /// <summary>
    /// The player has to set the input before the frame that reads it. The loop ends early once a
    /// quit is due.
    /// </summary>
    private static void Play(HeadlessHost host, InputScriptPlayer player, int frames)
    {
        for (var i = 0; i < frames && !player.QuitDue; i++)
        {
            player.BeforeFrame(host.Runtime);
            host.Step();
        }
    }

    /// <summary>
    /// A tap presses on its own frame and releases on the next, so frames 3 and 12 click on 4 and
    /// 13. The tap at (10, 10) misses the target.
    /// </summary>
    [Fact]
    public void TapsByPointAndByObjectClickOnTheFrameAfterThePress()
    {
        var (host, probe) = World();
        using var _ = host;
        var player = new InputScriptPlayer(InputScript.Parse("3 tap 300 200\n8 tap 10 10\n12 tapobj Canvas/Target"));
        Play(host, player, 20);
        Assert.Equal(new[] { 4, 13 }, probe.Clicks);
        Assert.True(player.Finished);
    }

    /// <summary>
    /// The first press is released inside the target and clicks on frame 6. The second is released
    /// at (600, 600), outside it, and gives no click.
    /// </summary>
    [Fact]
    public void DownMoveUpMakeOneClickWhenTheyStayOnTheObject()
    {
        var (host, probe) = World();
        using var _ = host;
        Play(host, new InputScriptPlayer(InputScript.Parse("2 down 290 190\n4 move 295 195\n6 up 295 195\n8 down 295 195\n9 up 600 600")), 12);
        Assert.Equal(new[] { 6 }, probe.Clicks);
    }

    [Fact]
    public void KeysAreHeldForOneFrameAndWheelAdds()
    {
        var (host, probe) = World();
        using var _ = host;
        var player = new InputScriptPlayer(InputScript.Parse("3 key Escape\n4 key escape\n6 wheel 1.5\n6 wheel 1"));
        Play(host, player, 8);
        // The second press comes while the first is released on the same frame, so it is one long hold.
        Assert.Equal(new[] { 3 }, probe.EscapeDowns);
        // Both wheel commands fall on frame 6 and add up: 1.5 + 1 = 2.5.
        Assert.Equal(2.5f, probe.Wheel);
        Assert.DoesNotContain(KeyCode.Escape, host.Runtime.Input.Next.Keys);
    }

    [Fact]
    public void QuitStopsAndScreenshotsComeDueOnTheirFrame()
    {
        var (host, _) = World();
        using var h = host;
        var player = new InputScriptPlayer(InputScript.Parse("2 screenshot a.png\n2 screenshot b.png\n5 quit\n9 tap 1 1"));
        var due = new List<(int, string)>();
        for (var i = 0; i < 20 && !player.QuitDue; i++)
        {
            player.BeforeFrame(host.Runtime);
            host.Step();
            // Read after the step, so each picture is paired with the frame just run, and a
            // request that stayed due would show up twice.
            due.AddRange(player.ScreenshotsDue.Select(f => (host.Runtime.FrameCount, f)));
        }
        Assert.Equal(new[] { (2, "a.png"), (2, "b.png") }, due);
        Assert.Equal(5, host.Runtime.FrameCount);
        // The tap of frame 9 is never reached, so the script has quit without being finished.
        Assert.False(player.Finished);
    }

    /// <summary>
    /// The error names the script line and the object, and the tap of frame 5 must still play and
    /// click on frame 6.
    /// </summary>
    [Fact]
    public void TappingAMissingObjectLogsAnErrorAndGoesOn()
    {
        var (host, probe) = World();
        using var _ = host;
        Play(host, new InputScriptPlayer(InputScript.Parse("2 tapobj Nowhere\n5 tapobj Target")), 8);
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Error && l.message.Contains("line 1") && l.message.Contains("'Nowhere'"));
        Assert.Equal(new[] { 6 }, probe.Clicks);
    }
}
