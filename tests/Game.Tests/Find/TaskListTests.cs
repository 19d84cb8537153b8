/*
 * Covers the task panel's word list: which entries TryAddWord accepts, how ArrangeWords places
 * them, and how texts and pictures are shown. Tests mostly start from an empty level and drive its
 * TextPanelWorker directly with words of chosen length. Adding only decides acceptance and line
 * breaks, so tests that check positions or delimiters call ArrangeWords first. The last test needs
 * no scene, as it calls a static formatter.
 */
using Engine;

namespace Game.Tests.Find;

public class TaskListTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it, hence the "using var _ = w" in the
    /// tests. The worker comes from the mode and is usable only while that world lives.
    /// </summary>
    private static (FindWorld w, TextPanelWorker t) Empty(bool pictures = false, IEnumerable<MiniFind.Item>? items = null)
    {
        var w = new FindWorld();
        var m = w.PlayMini("Nowhere", items ?? Array.Empty<MiniFind.Item>(), mm => mm.Mode.isFindImage = pictures);
        return (w, m.Mode.Worker!);
    }

    private static string Long(int n, char c = 'a') => new(c, n);

    /// <summary>
    /// Counts delimiters that are neither null nor destroyed, so leftover slots in the list don't
    /// matter.
    /// </summary>
    private static int Delimiters(TextPanelWorker t) => t.delimitersList.Count(d => d);

    [Fact]
    public void ANameIsListedOnceEvenWhilePicked()
    {
        var (w, t) = Empty();
        using var _ = w;
        Assert.Equal(TextPanelWorker.AddWordResult.WasAdded, t.TryAddWord("cup", "Cup", 1));
        Assert.Equal(TextPanelWorker.AddWordResult.Ignored, t.TryAddWord("cup", "Cup", 1));
        t.GetElementWithName("cup", false)!.GetComponent<TaskObjectScript>()!.IsPicked = true;
        // With true the lookup passes over picked entries, with false it returns them. A picked
        // entry still blocks its name, so the next add is ignored rather than accepted.
        Assert.Null(t.GetElementWithName("cup", true));
        Assert.Equal(TextPanelWorker.AddWordResult.Ignored, t.TryAddWord("cup", "Cup", 1));
        Assert.Equal(1, t.WordsCount());
    }

    [Theory]
    [InlineData(1, "Cup")]
    [InlineData(2, "Cup x 2")]
    [InlineData(3, "Cup x 3")]
    public void AnEntryShowsItsCountFromTwoOn(int count, string text)
    {
        var (w, t) = Empty();
        using var _ = w;
        t.TryAddWord("cup", "Cup", count);
        Assert.Equal(text, t.GetElementWithName("cup", false)!.GetComponent<TaskObjectScript>()!.TextScript!.text);
    }

    [Fact]
    public void TheFirstEntryThatDoesNotFitOpensTheSecondLineAndLaterOnesJoinOnlyIfTheyFit()
    {
        var (w, t) = Empty();
        using var _ = w;
        // Two words of 40 letters fit on the first line. The 90 letter one opens the second line
        // at index 2, and after it a further 40 letters no longer fit there.
        var word = Long(40);
        Assert.Equal(TextPanelWorker.AddWordResult.WasAdded, t.TryAddWord("a", word, 1));
        Assert.Equal(TextPanelWorker.AddWordResult.WasAdded, t.TryAddWord("b", word, 1));
        Assert.Equal(1, t.actualStringsCount);
        Assert.Equal(TextPanelWorker.AddWordResult.WasAdded, t.TryAddWord("c", Long(90), 1));
        Assert.Equal(2, t.indexOfFirstWordOnSecondString);
        Assert.Equal(TextPanelWorker.AddWordResult.NoFreeSpace, t.TryAddWord("d", word, 1));
        // A refused word must leave no trace: the count stays at 3 and the lookup finds nothing.
        Assert.Equal(3, t.WordsCount());
        Assert.Null(t.GetElementWithName("d", false));
        t.ArrangeWords();
        Assert.Equal(t.yFirstLine, t.GetWordByIndex(0).transform.localPosition.Y, 3);
        Assert.Equal(t.ySecondLine, t.GetWordByIndex(2).transform.localPosition.Y, 3);
        // The one delimiter belongs between "a" and "b"; the line break before "c" gets none.
        Assert.Equal(1, Delimiters(t));
    }

    [Fact]
    public void OneLineOfWordsIsCentredWithDelimitersBetween()
    {
        var (w, t) = Empty();
        using var _ = w;
        foreach (var n in new[] { "cup", "lamp", "vase" }) t.TryAddWord(n, n, 1);
        t.ArrangeWords();
        Assert.Equal(2, Delimiters(t));
        var first = t.GetWordByIndex(0).transform;
        var last = t.GetWordByIndex(2).transform;
        var left = first.localPosition.X;
        // localPosition.X is an entry's left edge, so the right margin is the panel width less the
        // last entry's position and width. Equal margins mean the line is centred.
        var right = t.textPanelSize.X - (last.localPosition.X + last.rect.width);
        Assert.Equal(left, right, 2);
        Assert.All(t.wordsList, e => Assert.Equal(t.ySingleLine, e.transform.localPosition.Y, 3));
    }

    [Fact]
    public void AnEntryWiderThanThePanelIsCentredOnItsOwnWidth()
    {
        var (w, t) = Empty();
        using var _ = w;
        t.TryAddWord("a", Long(120), 1);
        t.ArrangeWords();
        var e = t.GetWordByIndex(0).transform;
        Assert.True(e.rect.width > t.textPanelSize.X);
        // The position is negative here, so the entry sticks out equally on both sides. Being too
        // wide does not keep it out of an empty list.
        Assert.Equal((t.textPanelSize.X - e.rect.width) / 2, e.localPosition.X, 2);
        Assert.Equal(0, Delimiters(t));
    }

    [Fact]
    public void AHintTextHidesTheEntriesUntilTheNextAdd()
    {
        var (w, t) = Empty();
        using var _ = w;
        t.TryAddWord("cup", "Cup", 1);
        t.ArrangeWords();
        t.DisplayText(true, "Well done!");
        var own = t.GetComponent<Text>()!;
        Assert.True(own.enabled);
        Assert.False(t.GetWordByIndex(0).activeSelf);
        // The add itself switches the text off, empties it and shows the older entries again; no
        // ArrangeWords is needed for that.
        t.TryAddWord("lamp", "Lamp", 1);
        Assert.False(own.enabled);
        Assert.Equal("", own.text);
        Assert.True(t.GetWordByIndex(0).activeSelf);
    }

    [Fact]
    public void PicturesUseTheirContoursOnOneLineOnly()
    {
        // More pictures than one line can hold, so that some are left waiting in selectedItems.
        // They are placed 68 apart at size 60, the last at x = 30 + 13 * 68 = 914, inside the 1000
        // wide background.
        var names = new[] { "lamp", "cup", "vase", "book", "glasses", "candle", "clock", "mushroom", "umbrella", "hat", "bird", "apple", "feather", "bucket" };
        var w = new FindWorld();
        using var _ = w;
        var m = w.PlayMini("Garden", names.Select((n, i) => new MiniFind.Item(n, 30 + i * 68, 200, 60)), mm =>
        {
            mm.Mode.isFindImage = true;
            mm.Mode.firstElements.AddRange(names.Select(n => mm[n]));
        });
        var t = m.Mode.Worker!;
        Assert.Equal(1, t.actualStringsCount);
        // An index of -1 means that no second line was opened.
        Assert.Equal(-1, t.indexOfFirstWordOnSecondString);
        Assert.NotEmpty(m.Mode.selectedItems);
        var entry = t.GetWordByIndex(0).GetComponent<TaskObjectScript>()!;
        Assert.True(entry.isImage);
        Assert.Equal(entry.ItemName + "_contour", entry.ImageScript!.sprite!.name);
        Assert.Equal(0, Delimiters(t));
        var waiting = m.Mode.selectedItems[0].name;
        // A waiting picture is still refused, where a word could have opened a second line.
        Assert.Equal(TextPanelWorker.AddWordResult.NoFreeSpace, t.TryAddWord(waiting, waiting, 1));
    }

    /// <summary>
    /// The count is of objects, so it is halved: 6 objects make 3 pairs. In "%@: %d" the name fills
    /// the first mark and the number of pairs the second. A translation without marks falls back to
    /// the English wording.
    /// </summary>
    [Theory]
    [InlineData(4, "", "2 pairs of Key")]
    [InlineData(12, "%@ pairs", "6 pairs of Key")]
    [InlineData(10, "Paare: %@", "Paare: Key")]
    [InlineData(2, "nothing to fill", "1 pairs of Key")]
    [InlineData(6, "%@: %d", "Key: 3")]
    public void APairEntryReadsItsLocalisedTemplate(int count, string translation, string text)
    {
        // An empty translation returns the key itself, as if the text had no translation;
        // otherwise every key gets the same text.
        Assert.Equal(text, TaskObjectScript.FormatPairText(count, "Key", key => translation.Length == 0 ? key : translation));
    }
}
