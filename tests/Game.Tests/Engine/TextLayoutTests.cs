/*
 * Checks that text layout gives the same lines whether a single word is written bare or wrapped in
 * a colour tag. Make builds a text component in a fresh canvas, and Shape turns a layout into a
 * string so that two layouts can be compared in one assertion. The other tests cover content with
 * spaces, tabs or line breaks, and a layout that is kept while its text changes.
 */
using Engine;

namespace Game.Tests.Engine;

/// <summary>A text of one word (a clock, a counter) is laid out in place; it must come out as the general layout does.</summary>
public class TextLayoutTests
{
    private static Text Make(string content, float w, float h, TextAnchor alignment, bool bestFit)
    {
        var go = World.Box("T", World.Canvas(), 300, 300, w, h);
        var text = go.AddComponent<Text>();
        text.text = content;
        text.alignment = alignment;
        text.resizeTextForBestFit = bestFit;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 40;
        text.fontSize = 18;
        return text;
    }

    /// <summary>
    /// Numbers are rounded to three decimals, so float noise between two routes to the same layout
    /// does not count as a difference.
    /// </summary>
    private static string Shape(List<TextLine> lines, int size)
        => size + ": " + string.Join(" | ", lines.Select(l => $"{l.Width:0.###}@{l.Top:0.###} " + string.Join(",", l.Runs.Select(r => $"'{r.Text}' {r.Color} {r.X:0.###}"))));

    [Theory]
    [InlineData("12:34", 200f, 40f, TextAnchor.UpperLeft, false)]
    [InlineData("12:34", 200f, 40f, TextAnchor.MiddleCenter, false)]
    [InlineData("12:34", 200f, 40f, TextAnchor.LowerRight, false)]
    [InlineData("12:34", 200f, 40f, TextAnchor.MiddleRight, true)]
    [InlineData("12:34", 20f, 10f, TextAnchor.UpperCenter, true)]
    [InlineData("x2", 300f, 120f, TextAnchor.LowerLeft, true)]
    [InlineData("Loading...", 30f, 200f, TextAnchor.MiddleLeft, false)]
    public void AOneWordTextLaysOutAsTheSameWordInAColourTag(string word, float w, float h, TextAnchor alignment, bool bestFit)
    {
        using var host = World.Loaded(_ => { });
        var plain = Make(word, w, h, alignment, bestFit);
        // White must match the text's own default colour, because Shape compares run colours too.
        var tagged = Make("<color=#FFFFFF>" + word + "</color>", w, h, alignment, bestFit);
        var plainLines = plain.Layout(out var plainSize);
        var taggedLines = tagged.Layout(out var taggedSize);
        Assert.Equal(Shape(taggedLines, taggedSize), Shape(plainLines, plainSize));
        Assert.Equal(taggedSize, plain.EffectiveSize());
    }

    [Theory]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("1\n2")]
    [InlineData("\t")]
    public void TextsWithSpacesOrBreaksKeepTheGeneralLayout(string content)
    {
        using var host = World.Loaded(_ => { });
        var text = Make(content, 200, 100, TextAnchor.UpperLeft, false);
        var lines = text.Layout(out _);
        // "1\n2" must give two lines and the other samples one, with no run starting or ending in
        // whitespace.
        Assert.Equal(content.Split('\n').Length, lines.Count);
        Assert.All(lines, l => Assert.All(l.Runs, r => Assert.Equal(r.Text.Trim(), r.Text)));
    }

    [Fact]
    public void ALayoutTakenEarlierKeepsItsWordWhenTheTextChanges()
    {
        using var host = World.Loaded(_ => { });
        var text = Make("00:59", 200, 40, TextAnchor.MiddleCenter, false);
        var before = text.Layout(out _);
        text.text = "01:00";
        var after = text.Layout(out _);
        // The first list must still read 00:59, so a later layout may not rewrite runs it has
        // already handed out.
        Assert.Equal("00:59", Assert.Single(Assert.Single(before).Runs).Text);
        Assert.Equal("01:00", Assert.Single(Assert.Single(after).Runs).Text);
    }
}
