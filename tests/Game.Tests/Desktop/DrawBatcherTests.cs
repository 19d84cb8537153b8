/*
 * Checks that DrawBatcher groups draws of equal state into fewer runs without changing what
 * overlaps what. Batch feeds a list of draws to a new batcher and reads back its runs as lists of
 * draw indices; Shape turns those into text for the hand-written cases. A randomised test then
 * checks the general rules, using Touch as an independent judge of which draws must keep their
 * order.
 */
using Desktop;
using Engine;

namespace Game.Tests.Desktop;

public class DrawBatcherTests
{
    /// <summary>
    /// The numbers only need to differ from each other; IsPage alone decides which textures count
    /// as atlas pages.
    /// </summary>
    private const uint PageA = 10, PageB = 11, Font = 20, White = 30;
    private static readonly Func<uint, bool> IsPage = t => t is PageA or PageB;

    public record Draw(uint Texture, float X, float Y, float W = 10, float H = 10, Rect? Clip = null, bool Solid = false)
    {
        public bool Plain => Texture == White;
    }

    private static (List<(uint texture, List<int> items)> runs, DrawBatcher batcher) Batch(IEnumerable<Draw> draws)
    {
        var b = new DrawBatcher();
        // The batcher takes opposite corners, not a size. Draws are added in painting order, and
        // their position in that order is the index the runs refer to.
        foreach (var d in draws) b.Add(new DrawState(d.Texture, d.Clip, d.Solid), d.Plain, d.X, d.Y, d.X + d.W, d.Y + d.H, IsPage);
        var runs = new List<(uint, List<int>)>();
        for (var r = 0; r < b.RunCount; r++)
        {
            var items = new List<int>();
            // A run is a chain of draw indices: FirstOf gives its head, NextOf the following one,
            // and a negative index ends it.
            for (var i = b.FirstOf(r); i >= 0; i = b.NextOf(i)) items.Add(i);
            runs.Add((b.StateOf(r).Texture, items));
        }
        return (runs, b);
    }

    /// <summary>
    /// "10:0,2 | 20:1" means that texture 10 paints draws 0 and 2 first, then texture 20 paints
    /// draw 1.
    /// </summary>
    private static string Shape(IEnumerable<(uint texture, List<int> items)> runs)
        => string.Join(" | ", runs.Select(r => $"{r.texture}:{string.Join(",", r.items)}"));

    /// <summary>
    /// In the edge case the font spans x 10 to 20 and the last draw starts at 20, so it may not
    /// move back past it. In the plain-run case, draw 2 turns the white run into one of page 11,
    /// after which page 10 can no longer join it. In the clipped case, draw 2 starts at x 60 but
    /// its clip ends at 40, so nothing of it is visible and it may pass the font.
    /// </summary>
    public static TheoryData<string, Draw[], string> Cases => new()
    {
        { "a draw moves back past one it does not touch", [new(PageA, 0, 0), new(Font, 50, 0), new(PageA, 100, 0)], "10:0,2 | 20:1" },
        { "a draw stays behind one it covers", [new(PageA, 0, 0), new(Font, 50, 0), new(PageA, 55, 5)], "10:0 | 20:1 | 10:2" },
        { "sharing only an edge counts as touching", [new(PageA, 0, 0), new(Font, 10, 0), new(PageA, 20, 0)], "10:0 | 20:1 | 10:2" },
        { "it stops at the first run it touches", [new(PageA, 0, 0), new(PageB, 50, 0), new(Font, 100, 0), new(PageA, 100, 5)], "10:0 | 11:1 | 20:2 | 10:3" },
        { "another clip is another call", [new(PageA, 0, 0), new(PageA, 50, 0, Clip: new Rect(0, 0, 100, 100))], "10:0 | 10:1" },
        { "blending off is another call", [new(PageA, 0, 0, Solid: true), new(PageA, 50, 0)], "10:0 | 10:1" },
        { "a plain draw joins an atlas page", [new(PageA, 0, 0), new(Font, 50, 0), new(White, 100, 0)], "10:0,2 | 20:1" },
        { "a plain draw does not join a font", [new(Font, 0, 0), new(White, 50, 0)], "20:0 | 30:1" },
        { "a run of plain draws takes the first page that joins it", [new(White, 0, 0), new(Font, 50, 0), new(PageB, 100, 0), new(PageA, 150, 0)], "11:0,2 | 20:1 | 10:3" },
        { "a draw clipped away touches nothing", [new(PageA, 0, 0, 100, Clip: new Rect(0, 0, 40, 100)), new(Font, 50, 0, Clip: new Rect(0, 0, 200, 100)), new(PageA, 60, 0, Clip: new Rect(0, 0, 40, 100))], "10:0,2 | 20:1" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void DrawsJoinEarlierRunsOfTheirStateOnlyPastDrawsTheyDoNotTouch(string why, Draw[] draws, string expected)
        => Assert.True(expected == Shape(Batch(draws).runs), $"{why}: {Shape(Batch(draws).runs)}");

    [Fact]
    public void EveryPairOfDrawsThatTouchKeepsItsOrderAndEveryDrawIsKeptOnce()
    {
        // A fixed seed makes each run test the same draws, so the round named in a failure can be
        // repeated.
        var rng = new Random(7);
        uint[] textures = [PageA, PageB, Font, White];
        for (var round = 0; round < 200; round++)
        {
            // Some draws start off the screen, about one in eight is clipped to the left part and
            // about one in ten has blending off, so all parts of the state vary along with the
            // overlaps.
            var draws = Enumerable.Range(0, rng.Next(1, 120)).Select(_ => new Draw(textures[rng.Next(textures.Length)],
                rng.Next(-50, 1300), rng.Next(-50, 750), rng.Next(1, 300), rng.Next(1, 200),
                rng.Next(8) == 0 ? new Rect(0, 0, 640, 720) : null, rng.Next(10) == 0)).ToList();
            var (runs, _) = Batch(draws);
            var order = runs.SelectMany(r => r.items).ToList();
            // Sorted, the painted indices must be exactly 0 to n-1, which rules out both a lost
            // and a doubled draw.
            Assert.Equal(Enumerable.Range(0, draws.Count), order.Order());
            var at = new int[draws.Count];
            // Inverts the order: at[i] is the position at which draw i is painted. An order of 0,
            // 2, 1 puts draw 1 at position 2.
            for (var k = 0; k < order.Count; k++) at[order[k]] = k;
            for (var i = 0; i < draws.Count; i++)
                for (var j = i + 1; j < draws.Count; j++)
                    if (Touch(draws[i], draws[j])) Assert.True(at[i] < at[j], $"round {round}: draws {i} and {j} touch but were swapped");
            // A run may hold only draws of its own texture, except that plain draws may also sit
            // in an atlas page's run.
            foreach (var (texture, items) in runs)
                Assert.All(items, i => Assert.True(draws[i].Texture == texture || draws[i].Plain && IsPage(texture),
                    $"round {round}: draw {i} of texture {draws[i].Texture} in a run of {texture}"));
        }
    }

    private static bool Touch(Draw a, Draw b) => Touch((a.X, a.Y, a.X + a.W, a.Y + a.H, a.Clip), (b.X, b.Y, b.X + b.W, b.Y + b.H, b.Clip));

    /// <summary>True when two draws (bounds and clip) share a pixel.</summary>
    internal static bool Touch((float x0, float y0, float x1, float y1, Rect? clip) a, (float x0, float y0, float x1, float y1, Rect? clip) b)
    {
        // Cuts the bounds down to the clip. If the two lie apart, the result has a maximum below
        // its minimum.
        static (float, float, float, float) Clipped((float x0, float y0, float x1, float y1, Rect? clip) d)
            => d.clip is { } c ? (MathF.Max(d.x0, c.xMin), MathF.Max(d.y0, c.yMin), MathF.Min(d.x1, c.xMax), MathF.Min(d.y1, c.yMax)) : (d.x0, d.y0, d.x1, d.y1);
        var (a0, a1, a2, a3) = Clipped(a);
        var (b0, b1, b2, b3) = Clipped(b);
        // Such an inverted box shows nothing, so it touches nothing. This has to come before the
        // overlap test, which takes both boxes to be well formed.
        if (a2 < a0 || a3 < a1 || b2 < b0 || b3 < b1) return false;
        // The comparisons include equality, so boxes sharing only an edge count as touching, as in
        // the hand-written edge case.
        return a0 <= b2 && b0 <= a2 && a1 <= b3 && b1 <= a3;
    }

    [Fact]
    public void AClearedBatcherStartsAFreshFrame()
    {
        var b = new DrawBatcher();
        b.Add(new DrawState(PageA, null, false), false, 0, 0, 10, 10, IsPage);
        b.Clear();
        // The new draw covers the same place with another texture. Had anything survived Clear,
        // there would be two items and two runs, and the first run would still be of PageA.
        Assert.Equal(0, b.Add(new DrawState(Font, null, false), false, 0, 0, 10, 10, IsPage));
        Assert.Equal((1, 1), (b.ItemCount, b.RunCount));
        Assert.Equal(Font, b.StateOf(0).Texture);
    }
}
