/*
 * Checks the geometry used to skip pixels that a later draw covers. Occlusion.TiledRect gives the
 * rectangle that a command's quads fill, or null; PlainQuad reads a command as one upright quad;
 * Outside cuts that quad into the strips left around a rectangle. The first tests take these apart
 * with made-up quads, and the last runs them in sequence on the shipped puzzle scene.
 */
using System.Numerics;
using Desktop;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Desktop;

public class OcclusionTests
{
    /// <summary>
    /// One texture for all quads, so that they can share a command: the tilings look at Commands[0]
    /// alone and expect the whole grid in it.
    /// </summary>
    private static readonly Texture2D Picture = new(4, 4, name: "picture");

    /// <summary>
    /// Corners go from the minimum down, across and back up, and the texture spans 0 to 1 over the
    /// quad. For a quad from 0 to 100 a texture coordinate is therefore its position divided by
    /// 100.
    /// </summary>
    private static RenderList Quads(params (float x0, float y0, float x1, float y1)[] rects)
    {
        var list = new RenderList();
        foreach (var (x0, y0, x1, y1) in rects)
            list.AddQuad(Picture, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), Vector2.Zero, Vector2.One, Color.white, null);
        return list;
    }

    /// <summary>
    /// Null means that the bounding box is not filled. The gap leaves 4950 of 5000 units covered,
    /// the L 7500 of 10000. In the last row the pieces overlap the board, which fills the box by
    /// itself, so overlap must not count against it.
    /// </summary>
    public static TheoryData<string, (float, float, float, float)[], Rect?> Tilings => new()
    {
        { "one quad", [(10, 20, 110, 70)], Rect.MinMax(10, 20, 110, 70) },
        { "a two by two grid", [(0, 0, 50, 50), (50, 0, 100, 50), (0, 50, 50, 100), (50, 50, 100, 100)], Rect.MinMax(0, 0, 100, 100) },
        { "a grid with a gap between its pieces", [(0, 0, 49, 50), (50, 0, 100, 50)], null },
        { "an L shape", [(0, 0, 100, 50), (0, 50, 50, 100)], null },
        { "a board under pieces with gaps", [(0, 0, 100, 100), (2, 2, 48, 48), (52, 52, 98, 98)], Rect.MinMax(0, 0, 100, 100) },
    };

    [Theory, MemberData(nameof(Tilings))]
    public void QuadsCountAsOneRectangleOnlyWhenTheyLeaveNoGap(string why, (float, float, float, float)[] rects, Rect? expected)
    {
        var list = Quads(rects);
        Assert.True(expected == Occlusion.TiledRect(list, list.Commands[0]), why);
    }

    [Fact]
    public void TurnedQuadsAndHalfQuadsAreNotRectangles()
    {
        var turned = new RenderList();
        // A diamond touching the middle of each side of its 100 by 100 bounding box, of which it
        // fills half.
        turned.AddQuad(Picture, new(50, 0), new(0, 50), new(50, 100), new(100, 50), Vector2.Zero, Vector2.One, Color.white, null);
        Assert.Null(Occlusion.TiledRect(turned, turned.Commands[0]));
        var half = new RenderList();
        Vertex[] corners = [new(new(0, 0), Vector2.Zero, Color.white), new(new(0, 100), Vector2.UnitY, Color.white), new(new(100, 100), Vector2.One, Color.white), new(new(100, 0), Vector2.UnitX, Color.white)];
        // Four corners and six indices, as a whole quad has, but both triangles are 0, 1, 2: the
        // half towards (100, 0) stays open, so counting vertices would not be enough.
        half.AddTriangles(Picture, corners, [0, 1, 2, 0, 1, 2], null);
        Assert.False(Occlusion.PlainQuad(half, half.Commands[0], out _));
        Assert.Null(Occlusion.TiledRect(half, half.Commands[0]));
    }

    /// <summary>
    /// The count is the number of sides on which the quad sticks out: 4 around an inner rectangle,
    /// 2 when it runs over the left and the y = 100 edges, 0 when it covers the quad. A rectangle
    /// that misses the quad leaves it whole, as 1 strip.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, 80f, 80f, 4)]
    [InlineData(-10f, 20f, 80f, 130f, 2)]
    [InlineData(-10f, -10f, 110f, 110f, 0)]
    [InlineData(200f, 200f, 300f, 300f, 1)]
    public void AQuadUnderARectangleLeavesStripsThatCoverTheRestOnceWithTheSameTexture(float rx0, float ry0, float rx1, float ry1, int strips)
    {
        var list = Quads((0, 0, 100, 100));
        Assert.True(Occlusion.PlainQuad(list, list.Commands[0], out var q));
        var r = Rect.MinMax(rx0, ry0, rx1, ry1);
        var into = new Vertex[16];
        Assert.Equal(strips, Occlusion.Outside(in q, r, into));
        // Samples lie at 0.5, 7.5 and so on, while all edges are whole numbers, so no sample falls
        // on an edge and the strict comparisons are unambiguous.
        for (var x = 0.5f; x < 100; x += 7)
            for (var y = 0.5f; y < 100; y += 7)
            {
                // Corners 0 and 2 of a strip are its minimum and maximum. Two strips holding one
                // point would draw it twice, none would leave a hole.
                var holding = Enumerable.Range(0, strips).Where(s => x > into[4 * s].Position.X && x < into[4 * s + 2].Position.X
                                                                     && y > into[4 * s].Position.Y && y < into[4 * s + 2].Position.Y).ToList();
                var hidden = x > r.xMin && x < r.xMax && y > r.yMin && y < r.yMax;
                Assert.Equal(hidden ? 0 : 1, holding.Count);
            }
        // Texture coordinates follow the quad's: here they equal position over its size.
        foreach (var v in into.Take(strips * 4))
            Assert.Equal(v.Position / 100, v.UV);
    }

    [Fact]
    public void TheShippedPuzzleBoardHidesTheFrameAndBackdropUnderIt()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        Boot.StartOn(w.Host.Runtime, 6);
        w.Host.Step(200);
        var list = new RenderList();
        RenderContext.Build(w.Host.Runtime, list);
        var board = list.Commands.FindIndex(c => c.Texture?.name == "puzzle_1");
        // FindIndex gives -1 for a missing picture, and 0 would mean that nothing is drawn before
        // the board.
        Assert.True(board > 0);
        var rect = Occlusion.TiledRect(list, list.Commands[board]);
        Assert.NotNull(rect);
        foreach (var name in new[] { "background", "frame" })
        {
            var under = list.Commands.FindIndex(c => c.Texture?.name == name);
            // Commands are drawn in list order, so a lower index lies underneath; the lower bound
            // also catches a name that is not found.
            Assert.InRange(under, 0, board - 1);
            Assert.True(Occlusion.PlainQuad(list, list.Commands[under], out var q), name);
            var into = new Vertex[16];
            // Four strips mean that the board lies inside this picture with some of it showing on
            // every side.
            Assert.Equal(4, Occlusion.Outside(in q, rect.Value, into));
        }
    }
}
