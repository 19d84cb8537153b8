/*
 * Tests how a picture is cut into puzzle pieces from a location plan, which puzzle a given pass
 * plays, and what happens when the data is unusable. Tests hand PuzzleWorld a plan, preferences or
 * an edit of the written component text, then inspect the pieces, sprites and sibling order. Plan
 * sizes are in units; sprite rectangles are in picture pixels and board positions in scaled units,
 * so expected values are converted between them. EditMode alters attributes of the written
 * GameLogicPuzzle to reach cases the plan alone does not give.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Puzzle;

public class PuzzleCutTests
{
    /// <summary>
    /// An area of 800 by 600 units in pieces of 100 gives eight columns and six rows before any
    /// column is dropped.
    /// </summary>
    private const string Wide = """
        <location scene="Tower" mode="puzzle">
          <mode isAutopuzzle="true" puzzleFonSize="800,600" puzzleSize="100" isSwapable="true"/>
          <puzzle picture="p3"/>
        </location>
        """;

    /// <summary>
    /// The window's aspect decides the count, not its size: 1.78 and 2.4 keep eight columns, 1.6
    /// and 1.55 keep seven, 1.5 and below keep six.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 8)]
    [InlineData(2400, 1000, 8)]
    [InlineData(1280, 800, 7)]
    [InlineData(1240, 800, 7)]
    [InlineData(1200, 800, 6)]
    [InlineData(800, 600, 6)]
    [InlineData(600, 900, 6)]
    public void AnAreaOf800By600In100UnitPiecesLosesColumnsOnNarrowerScreens(int width, int height, int columns)
    {
        using var w = new PuzzleWorld(Wide, width, height);
        var pieces = w.Mode.allActiveItems;
        Assert.Equal(columns * 6, pieces.Count);
        // Names count from 1 in list order, so a piece's name is its index plus one.
        Assert.Equal(Enumerable.Range(1, columns * 6).Select(i => i.ToString()), pieces.Select(p => p.name));
        Assert.Equal(pieces.Count, w.Mode.puzzlesRot.Length);

        // The columns left out are split evenly on both sides; numbering runs from the bottom-left, row by row.
        var x0 = (800 - 100 * columns) / 2f;
        // Converts plan units to board units. With seven columns, x0 is 50: the first piece is
        // centred at (100, 50), the first of the second row at (100, 150), and the last sprite
        // starts at x = 650. The sprite rectangles are not multiplied by this factor.
        var factor = w.Mode.puzzleBack!.transform.sizeDelta.Y / 600f;
        Assert.Equal(new Vector2(x0, 0) * factor, w.Mode.puzzleBack.transform.anchoredPosition);
        Assert.Equal(new Vector2(x0 + 50, 50) * factor, pieces[0].GetComponent<PuzzlePick>()!.startPosition, new VectorNear(0.01f));
        Assert.Equal(new Vector2(x0 + 50, 150) * factor, pieces[columns].GetComponent<PuzzlePick>()!.startPosition, new VectorNear(0.01f));
        Assert.Equal(new Rect(x0, 0, 100, 100), pieces[0].GetComponent<Image>()!.sprite!.rect);
        Assert.Equal(new Rect(x0 + 100 * (columns - 1), 500, 100, 100), pieces[^1].GetComponent<Image>()!.sprite!.rect);
    }

    [Fact]
    public void TheBackIsAnInertBlackPatchJustAboveThePictureWithThePiecesAboveIt()
    {
        using var w = new PuzzleWorld();
        var back = w.Mode.puzzleBack!;
        Assert.Equal("back", back.name);
        Assert.Null(back.GetComponent<Button>());
        Assert.Null(back.GetComponent<PuzzlePick>());
        Assert.Equal(new Color(0, 0, 0, 1), back.GetComponent<Image>()!.color);
        Assert.Equal(new Rect(0, 0, 4, 4), back.GetComponent<Image>()!.sprite!.rect);
        var board = w.Mode.currentAutoPuzzle!.transform;
        // Siblings are drawn in order, so the next index up puts the back directly over the
        // picture, and the higher indices of the pieces put them over the back.
        Assert.Equal(board.GetSiblingIndex() + 1, back.transform.GetSiblingIndex());
        Assert.All(w.Pieces, p => Assert.True(p.transform.GetSiblingIndex() > back.transform.GetSiblingIndex()));
        Assert.Equal(new Rect(0, 0, 400, 200), board.GetComponent<Image>()!.sprite!.rect);
    }

    [Fact]
    public void TheAreaOffsetPicksThePartOfABiggerPicture()
    {
        const string plan = """
            <location scene="Tower" mode="puzzle">
              <mode isAutopuzzle="true" puzzleFonSize="400,200" textureUnscaledSize="400,300" puzzleSize="100" left="50" right="50"/>
              <puzzle picture="p3" offset="0,100" kind="rotate"/>
            </location>
            """;
        using var w = new PuzzleWorld(plan);
        // 800 px over 400 units: two pixels a unit; margins leave 3 columns, centred.
        Assert.Equal(new Rect(0, 200, 800, 400), w.Mode.currentAutoPuzzle!.GetComponent<Image>()!.sprite!.rect);
        // The offset of 100 units starts the cut 200 pixels up. Margins of 50 on both sides leave
        // 300 by 200 units, so 3 x 2 = 6 pieces of 200 pixels. The first begins at x = 100; the
        // sixth, two columns right and one row up, at (500, 400).
        Assert.Equal(6, w.Pieces.Count);
        Assert.Equal(new Rect(100, 200, 200, 200), w.Piece(1).GetComponent<Image>()!.sprite!.rect);
        Assert.Equal(new Rect(500, 400, 200, 200), w.Piece(6).GetComponent<Image>()!.sprite!.rect);
    }

    /// <summary>
    /// The stored win count acts as an index into the prepared puzzles, and also decides between
    /// swapping and the other kind of play. The unchosen puzzle must be inactive.
    /// </summary>
    [Theory]
    [InlineData(0, "p1", true)]
    [InlineData(1, "p2", false)]
    public void ThePassChoosesThePuzzleAndItsKindAndHidesTheOthers(int wins, string picture, bool swap)
    {
        using var w = new PuzzleWorld(prefs: p => p.SetInt("FindGameTower", wins));
        Assert.Equal(wins, w.Mode.passCount);
        Assert.Equal(picture, w.Mode.currentfonTexture!.name);
        Assert.Equal(swap, w.Mode.isSwapable);
        Assert.All(w.Pieces, p => Assert.Equal(swap, p.isSwapable));
        var prepared = w.Mode.autoPuzzleList;
        Assert.Equal(new[] { wins == 0, wins == 1 }, prepared.Select(o => o.activeSelf));
    }

    /// <summary>
    /// Three wins exceed the two prepared puzzles, so passCount is replaced by a random valid
    /// index. Fixed seeds make the run repeatable, and the loop ends as soon as both puzzles have
    /// turned up.
    /// </summary>
    [Fact]
    public void PassesBeyondThePreparedPuzzlesPickOneAtRandom()
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 12 && seen.Count < 2; seed++)
        {
            using var w = new PuzzleWorld(prefs: p => p.SetInt("FindGameTower", 3), play: false);
            Rng.InitState(seed);
            w.Play();
            Assert.InRange(w.Mode.passCount, 0, 1);
            Assert.Single(w.Mode.autoPuzzleList, o => o.activeSelf);
            seen.Add(w.Mode.passCount);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void APieceSizeFromTheGameMapVariablesIsReadThroughIt()
    {
        const string plan = """
            <location scene="Tower" mode="puzzle">
              <mode isAutopuzzle="true" puzzleFonSize="400,200" puzzleSize="#testPiece#"/>
              <puzzle picture="p1" kind="swap"/>
            </location>
            """;
        using var w = new PuzzleWorld(plan, resources: s => s.Add("Images/Map/gamemap", GamemapWith("testPiece=\"200\"")));
        // A piece size of 200 on a 400 by 200 area gives two columns and one row.
        Assert.Equal(2, w.Pieces.Count);
    }

    /// <summary>
    /// Adds a variable to the real game map text, so the rest of the map stays as it is.
    /// </summary>
    private static string GamemapWith(string vars)
    {
        var file = Path.Combine(ContentPaths.Find()!, "Images", "Map", "gamemap.xml");
        return File.ReadAllText(file).Replace("<vars ", "<vars " + vars + " ");
    }

    // Broken numbers and lists are logged; the level still ends instead of leaving the player stuck.
    [Theory]
    [InlineData("puzzleSize=\"0\"")]
    [InlineData("puzzleSize=\"abc\"")]
    [InlineData("puzzleSize=\"1,5\"")]
    [InlineData("puzzleSize=\"500\"")]
    [InlineData("puzzleSize=\"100\" puzzleFonSize=\"0,0\"")]
    [InlineData("puzzleSize=\"100\" textureUnscaledSize=\"-1,0\"")]
    [InlineData("puzzleSize=\"100\" fonTexturesList=\"-\"")]
    [InlineData("puzzleSize=\"100\" autoPuzzleList=\"-\"")]
    [InlineData("puzzleSize=\"100\" pieceTemplate=\"-\"")]
    public void BadPuzzleDataIsLoggedAndTheLevelStillEnds(string values)
    {
        const string plan = """
            <location scene="Tower" mode="puzzle">
              <mode isAutopuzzle="true" puzzleFonSize="400,200" puzzleSize="100"/>
              <puzzle picture="p1" kind="swap"/>
            </location>
            """;
        // The plan itself is valid; the values are spoiled afterwards in the written component, so
        // they reach the mode as it reads its own data.
        string Edit(string text) => EditMode(text, values);
        using var w = new PuzzleWorld(plan, edit: Edit);
        Assert.Contains(w.Errors, e => e.StartsWith("GameLogicPuzzle : "));
        Assert.Empty(w.Pieces);
        Assert.True(w.Mode.endGame);
        // 300 frames are under seven seconds, so a level without pieces has to reach its end
        // screen by itself and soon.
        Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 300));
    }

    /// <summary>The written puzzle component with these values instead of its own ("-" leaves a value out).</summary>
    public static string EditMode(string text, string values)
    {
        // Wrapping the values in an element lets the XML parser split them into attributes. An
        // attribute found in the text is replaced, or removed for "-"; one that is absent is
        // inserted after the GameLogicPuzzle tag name. So puzzleSize="0" turns puzzleSize="100"
        // into puzzleSize="0". The leading whitespace in the pattern stops a name from matching
        // the tail of a longer one.
        foreach (var a in System.Xml.Linq.XElement.Parse("<m " + values + "/>").Attributes())
        {
            var pattern = "\\s" + a.Name + "=\"[^\"]*\"";
            var with = a.Value == "-" ? "" : " " + a.Name + "=\"" + a.Value + "\"";
            text = System.Text.RegularExpressions.Regex.IsMatch(text, pattern)
                ? System.Text.RegularExpressions.Regex.Replace(text, pattern, with)
                : text.Replace("<GameLogicPuzzle ", "<GameLogicPuzzle" + with + " ");
        }
        return text;
    }

    /// <summary>
    /// Leaves two prepared puzzles but one picture. One win would choose the second puzzle, which
    /// has no picture, so the pass falls back to 0 and plays with p2, cut into the usual eight
    /// pieces. The mismatch is logged but does not end the level.
    /// </summary>
    [Fact]
    public void UnequalListsUseTheFirstPuzzlesThatHaveAPicture()
    {
        string Edit(string text) => text.Replace("Images/testpuzzle/p1,Images/testpuzzle/p2", "Images/testpuzzle/p2");
        using var w = new PuzzleWorld(prefs: p => p.SetInt("FindGameTower", 1), edit: Edit);
        Assert.Contains(w.Errors, e => e.Contains("2 prepared puzzles but 1 pictures"));
        Assert.Equal(0, w.Mode.passCount);
        Assert.Equal("p2", w.Mode.currentfonTexture!.name);
        Assert.Equal(8, w.Pieces.Count);
        Assert.False(w.Mode.endGame);
    }

    /// <summary>
    /// Eight columns lose one between aspects 1.78 and 1.76 and a second by 1.54. Two columns at
    /// 1.3 would lose both, and one column at 2.0 loses none, so the first rows pin down the
    /// minimum of one.
    /// </summary>
    [Theory]
    [InlineData(1, 2.0f, 1)]
    [InlineData(2, 1.6f, 1)]
    [InlineData(2, 1.3f, 1)]
    [InlineData(8, 1.78f, 8)]
    [InlineData(8, 1.76f, 7)]
    [InlineData(8, 1.54f, 6)]
    public void AScreenAlwaysKeepsAtLeastOneColumn(int columns, float aspect, int shown)
        => Assert.Equal(shown, GameLogicPuzzle.ColumnsShown(columns, aspect));
}
