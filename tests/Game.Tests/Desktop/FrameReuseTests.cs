/*
 * Tests the two steps of redrawing less of a frame. FrameHistory.Compare counts how many leading
 * draws equal those of the frame passed to it before, and FrameReuse.Next turns such counts into a
 * plan of how many draws to keep and how many to copy. Both carry state from call to call, so the
 * order of calls matters and a test case starts with a new object. Forget drops that state.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace Game.Tests.Desktop;

public class FrameReuseTests
{
    /// <summary>
    /// Shared instances, because two frames built apart must hold the same texture objects to
    /// compare as equal: a new 2 by 2 texture counts as another picture.
    /// </summary>
    private static readonly Texture2D First = new(2, 2, name: "first"), Second = new(2, 2, name: "second");

    // A picture, a text, another picture: the frame every case starts from.
    private static RenderList Frame(Action<RenderList>? change = null, Vector2? firstAt = null, Color? secondColour = null,
        string text = "Find 3", Color? textColour = null, Rect? secondClip = null, Texture2D? firstTexture = null)
    {
        var list = new RenderList();
        var a = firstAt ?? new Vector2(10, 10);
        list.AddQuad(firstTexture ?? First, a, a + new Vector2(0, 50), a + new Vector2(50, 50), a + new Vector2(50, 0), Vector2.Zero, Vector2.One, Color.white, null);
        list.AddText(text, null, 20, new Vector2(100, 100), 0, textColour ?? Color.white, null);
        list.AddQuad(Second, new(200, 0), new(200, 40), new(240, 40), new(240, 0), Vector2.Zero, Vector2.One, secondColour ?? Color.white, secondClip);
        // The change runs after the three fixed draws, so a draw it adds gets index 3 and leaves
        // the first three comparable.
        change?.Invoke(list);
        return list;
    }

    /// <summary>
    /// The last number is the index of the first draw that differs, or 3 when the old frame is
    /// matched whole. A new text version alone gives 1: the picture at index 0 does not depend on
    /// the atlases, the text at index 1 does.
    /// </summary>
    public static TheoryData<string, Func<RenderList>, int, int> Changes => new()
    {
        { "nothing", () => Frame(), 0, 3 },
        { "the first picture moved", () => Frame(firstAt: new Vector2(11, 10)), 0, 0 },
        { "the first picture is another texture", () => Frame(firstTexture: new Texture2D(2, 2)), 0, 0 },
        { "the text says something else", () => Frame(text: "Find 2"), 0, 1 },
        { "the text is another colour", () => Frame(textColour: Color.black), 0, 1 },
        { "the last picture fades", () => Frame(secondColour: new Color(1, 1, 1, 0.5f)), 0, 2 },
        { "the last picture is clipped", () => Frame(secondClip: new Rect(0, 0, 220, 720)), 0, 2 },
        { "a draw was added at the end", () => Frame(l => l.AddText("new", null, 20, Vector2.Zero, 0, Color.white, null)), 0, 3 },
        { "the font atlases were made again", () => Frame(), 1, 1 },
    };

    [Theory, MemberData(nameof(Changes))]
    public void TheUnchangedStartEndsAtTheFirstDrawThatChanged(string why, Func<RenderList> next, int textVersion, int same)
    {
        var history = new FrameHistory();
        // With nothing to compare against the answer is 0, but the call also stores this frame,
        // which the next line is measured against.
        Assert.Equal(0, history.Compare(Frame(), 0));
        Assert.True(same == history.Compare(next(), textVersion), why);
    }

    [Fact]
    public void APictureWhosePixelsChangedIsNotTheSameAndAForgottenFrameMatchesNothing()
    {
        // A texture of its own, since its pixels are changed below and First is shared with the
        // other cases.
        var changing = new Texture2D(2, 2, name: "changing");
        var history = new FrameHistory();
        history.Compare(Frame(firstTexture: changing), 0);
        Assert.Equal(3, history.Compare(Frame(firstTexture: changing), 0));
        changing.SetPixel(0, 0, Color.black);
        changing.Apply();
        // The texture object is the same, so the changed pixels alone must end the match at draw
        // 0. This call stores the new state, and the same frame then matches whole again.
        Assert.Equal(0, history.Compare(Frame(firstTexture: changing), 0));
        Assert.Equal(3, history.Compare(Frame(firstTexture: changing), 0));
        history.Forget();
        Assert.Equal(0, history.Compare(Frame(firstTexture: changing), 0));
    }

    // Steps as "same/start>keep,reuse": draws equal to the last frame's and where drawing starts, then the plan.
    [Theory]
    [InlineData("a still screen is kept after it held for two frames and copied from then on",
        "0/0>0,0 10/0>0,0 10/0>0,0 10/0>10,10 10/0>0,10 10/0>0,10")]
    [InlineData("a moving draw keeps the start before it",
        "0/0>0,0 24/0>0,0 24/0>0,0 24/0>24,24 24/0>0,24")]
    [InlineData("a change in the kept start drops it until the start holds again",
        "10/0>0,0 10/0>0,0 10/0>10,10 4/0>0,0 10/0>0,0 10/0>0,0 10/0>10,10")]
    [InlineData("a longer still start is kept anew once it holds",
        "6/0>0,0 6/0>0,0 6/0>6,6 12/0>0,6 12/0>0,6 12/0>12,12 12/0>0,12")]
    [InlineData("a start that changes every frame is never kept",
        "5/0>0,0 6/0>0,0 5/0>0,0 6/0>0,0 5/0>0,0")]
    [InlineData("too little over an opaque cover is not worth keeping",
        "6/5>0,0 6/5>0,0 6/5>0,0 6/5>0,0")]
    public void TheUnchangedStartIsKeptOnceItHolds(string why, string steps)
    {
        var reuse = new FrameReuse();
        var n = 0;
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split('>', '/', ',').Select(int.Parse).ToArray();
            // For "12/0>0,6", 12 draws are unchanged and drawing starts at 0; the plan keeps
            // nothing new yet and copies the 6 kept earlier, until the longer start has held long
            // enough to replace them.
            var plan = reuse.Next(parts[0], parts[1]);
            Assert.True((parts[2], parts[3]) == plan, $"{why}: step {n} ({step}) gave {plan}");
            n++;
        }
        // Ten steady draws could be copied if they were still kept; after Forget the start has to
        // prove itself from the beginning.
        reuse.Forget();
        Assert.Equal((0, 0), reuse.Next(10, 0));
    }
}
