/*
 * Cuts the picture of the current pass into a grid of square pieces and lays them over a black
 * back. SetUp runs SlicePuzzle after GetPuzzleForPass, which supplies the picture, board and pass
 * number. SlicePuzzle reads sizes through Number, works in board units and converts them to
 * texture pixels with one factor; Part makes the sprites and Place sets the rectangles. The pieces
 * go into allActiveItems, whose count later sizes puzzlesRot, so the cut has to come first.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

public partial class GameLogicPuzzle
{
    /// <summary>A puzzle number: "#name" reads the game map's variable of that name; other text is returned as it is.</summary>
    public static string GetValue(string value) => HelpFunctions.GetVarFromGamemap(value);

    /// <summary>Columns of the cut that a screen of this width / height shows: one less below 1.77, two less below 1.55, never none.</summary>
    public static int ColumnsShown(int columns, float aspect)
    {
        // The two tests add up: 8 columns stay 8 at 16:9 (1.778), become 7 at 16:10 (1.6) and 6 at
        // 4:3 (1.333).
        var n = columns;
        if (aspect < 1.77f) n--;
        if (aspect < 1.55f) n--;
        return Math.Max(1, n);
    }

    // An empty margin is 0; text that is not a number is logged and read as the fallback.
    private bool Number(string text, string field, float fallback, out float value)
    {
        // Empty and unreadable text both return false with the fallback in value, so a caller may
        // ignore the result and still have a usable number.
        var v = GetValue(text ?? "");
        if (string.IsNullOrWhiteSpace(v))
        {
            value = fallback;
            return false;
        }
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        TavUtils.TavDebugError("GameLogicPuzzle : " + field + " '" + v + "' is not a number in " + SceneName);
        value = fallback;
        return false;
    }

    /// <summary>Cuts the chosen picture into square pieces under "Items" over a black back; a bad size is logged and cuts nothing.</summary>
    public void SlicePuzzle()
    {
        var tex = currentfonTexture;
        var board = currentAutoPuzzle;
        if (tex is null || !board)
        {
            TavUtils.TavDebugError("GameLogicPuzzle : no picture to cut in " + SceneName);
            return;
        }
        float w = puzzleFonSize.X, h = puzzleFonSize.Y;
        // The factor k is texture pixels per board unit: a 2048 px picture over 1024 units gives
        // 2. With no unscaled size set, the board's own size is used.
        var unscaled = textureUnscaledSize == Vector2.Zero ? puzzleFonSize : textureUnscaledSize;
        var k = tex.width / unscaled.X;
        // The negated comparisons also catch NaN, which a plain "w <= 0" would let through.
        if (!(w > 0) || !(h > 0) || !(k > 0) || !float.IsFinite(k))
        {
            TavUtils.TavDebugError("GameLogicPuzzle : puzzle size " + w + "x" + h + " and picture " + tex.width + " px over " + unscaled.X + " do not cut in " + SceneName);
            return;
        }
        if (!Number(puzzleSize, "puzzleSize", 0, out var c) || !(c > 0))
        {
            TavUtils.TavDebugError("GameLogicPuzzle : piece size '" + puzzleSize + "' does not cut in " + SceneName);
            return;
        }
        Number(left, "left", 0, out var l);
        Number(right, "right", 0, out var r);
        Number(top, "top", 0, out var t);
        Number(bottom, "bottom", 0, out var b);
        var offset = passCount >= 0 && passCount < fonOffsetList.Count ? fonOffsetList[passCount] : Vector2.Zero;
        if (passCount >= fonOffsetList.Count) TavUtils.TavDebugError("GameLogicPuzzle : no area offset for puzzle " + passCount + " in " + SceneName);

        var boardImage = board!.GetComponent<Image>() ?? board.AddComponent<Image>();
        boardImage.sprite = Part(tex, k * offset.X, k * offset.Y, k * w, k * h, new Vector2(0.5f, 0.5f));

        // Whole pieces only: width 1000, margins 50 and 50 and piece size 200 give 900 / 200 =
        // 4.5, so 4 columns.
        var cols = (int)MathF.Floor((w - (l + r)) / c);
        var rows = (int)MathF.Floor((h - (t + b)) / c);
        var items = GameObject.FindWithTag("Items")?.transform ?? board.transform.parent;
        if (cols < 1 || rows < 1 || items is null || !pieceTemplate)
        {
            TavUtils.TavDebugError("GameLogicPuzzle : no room, container or template for pieces in " + SceneName);
            return;
        }
        var n = ColumnsShown(cols, Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f);
        // The unused room is split evenly. In the same example x0 = 50 + (900 - 800) / 2 = 100;
        // with one column dropped it is 200.
        var x0 = l + (w - (l + r) - c * n) / 2;
        var y0 = b + (h - (t + b) - c * rows) / 2;
        var above = board.transform.parent == items ? board.transform.GetSiblingIndex() : items.childCount - 1;

        var back = Instantiate(pieceTemplate!, items);
        back.name = "back";
        // The back is a copy of the piece template, so it loses its button and pick component
        // before it is shown, and it is not added to allActiveItems.
        DestroyImmediate(back.GetComponent<Button>());
        DestroyImmediate(back.GetComponent<PuzzlePick>());
        back.transform.SetSiblingIndex(above + 1);
        var backImage = back.GetComponent<Image>() ?? back.AddComponent<Image>();
        backImage.sprite = Part(tex, 0, 0, 4, 4, Vector2.Zero);
        backImage.color = new Color(0, 0, 0, 1);
        Place(back.transform, Vector2.Zero, new Vector2(x0, y0), new Vector2(c * n, c * rows), 1f);
        back.SetActive(true);
        puzzleBack = back;

        var side = MathF.Ceiling(k * c);
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < n; i++)
            {
                var piece = Instantiate(pieceTemplate!, items);
                piece.transform.SetSiblingIndex(above + 2);
                // SetMark turns this name into an index of puzzlesRot, so the numbers must run
                // from 1 without gaps: with 4 columns, row 1 and column 2 give 7.
                piece.name = (j * n + i + 1).ToString(CultureInfo.InvariantCulture);
                var image = piece.GetComponent<Image>() ?? piece.AddComponent<Image>();
                image.sprite = Part(tex, MathF.Ceiling(k * (x0 + c * i + offset.X)), MathF.Ceiling(k * (y0 + c * j + offset.Y)), side, side, new Vector2(0.5f, 0.5f));
                Place(piece.transform, new Vector2(0.5f, 0.5f), new Vector2(x0 + c * i + c / 2, y0 + c * j + c / 2), new Vector2(c, c), PuzzlePick.AwayScale);
                allActiveItems.Add(piece);
                piece.SetActive(true);
            }
    }

    // A part of the picture, kept inside it (rounding up may reach one pixel past an edge).
    private static Sprite Part(Texture2D tex, float x, float y, float w, float h, Vector2 pivot)
    {
        // The far edge is clamped no lower than the near one, so a size cannot go negative. In a
        // 1000 px picture, x 901 with width 100 ends at 1000 and is 99 wide.
        var x0 = Math.Clamp(x, 0, tex.width);
        var y0 = Math.Clamp(y, 0, tex.height);
        var x1 = Math.Clamp(x + w, x0, tex.width);
        var y1 = Math.Clamp(y + h, y0, tex.height);
        return new Sprite(tex, new Rect(x0, y0, x1 - x0, y1 - y0), pivot, tex.name);
    }

    /// <summary>
    /// Both anchors sit at the parent's lower left corner, so positions count from there and
    /// sizeDelta is the real size.
    /// </summary>
    private static void Place(RectTransform t, Vector2 pivot, Vector2 position, Vector2 size, float scale)
    {
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.pivot = pivot;
        t.anchoredPosition = position;
        t.sizeDelta = size;
        t.localScale = new Vector3(scale, scale, 1);
    }
}
