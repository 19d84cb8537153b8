using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Fits the picture-puzzle board ("BackgroundArt" of a puzzle scene) into the area above the panel, with its pieces.</summary>
public class PuzzleResiser : Component, IRulePuzzlePicture
{
    /// <summary>Screen pixels per board unit after the layout: screen height over board height.</summary>
    public float kZoom = 1.1f;
    public float width;
    public float height;
    public RectTransform? rect;

    private GUIParameters? subscribed;

    float IRulePuzzlePicture.kZoom => kZoom;

    protected override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        // The pieces are cut on the first frame; the board is fitted once they exist.
        yield return null;
        if (!ModeInPlay.Is(GameModeKind.Puzzle))
        {
            Destroy(this);
            yield break;
        }
        rect = transform;
        width = rect.rect.width;
        height = rect.rect.height;
        ResetSize();
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += OnScreenSizeChanged;
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    // The panel lays itself out on the same notice; the board follows a frame later.
    private void OnScreenSizeChanged(object? source, ScreenSizeEventArgs e) => StartCoroutine(ResetNextFrame());

    private IEnumerator ResetNextFrame()
    {
        yield return null;
        ResetSize();
    }

    /// <summary>The board's size for its area: a wide board takes the area's height, a tall one the width, and either shrinks to stay whole on screen.</summary>
    public static Vector2 TargetSize(float width, float height, Vector2 reference, float panelShare, Vector2 area)
    {
        float tw, th;
        if (width > height)
        {
            th = reference.Y * (1 - panelShare);
            tw = th * width / height;
        }
        else
        {
            tw = reference.X;
            th = tw * height / width;
        }
        // Pieces off the side of a narrow window could never be reached.
        if (area.X > 0 && tw > area.X) { th *= area.X / tw; tw = area.X; }
        if (area.Y > 0 && th > area.Y) { tw *= area.Y / th; th = area.Y; }
        return new Vector2(tw, th);
    }

    /// <summary>Sizes the board for the screen and scales the back and every piece with it.</summary>
    public void ResetSize()
    {
        var t = transform;
        if (!(width > 0) || !(height > 0))
        {
            TavUtils.TavDebugError("PuzzleResiser : the board has no size");
            return;
        }
        var scaler = GetComponentInParent<CanvasScaler>();
        if (scaler && !(width > height)) scaler!.matchWidthOrHeight = 0;
        var reference = scaler ? scaler!.referenceResolution : new Vector2(Screen.width, Screen.height);
        var parent = t.parent;
        var share = parent?.anchorMin.Y ?? 0;
        var target = TargetSize(width, height, reference, share, parent?.rect.size ?? Vector2.Zero);
        if (!(target.Y > 0)) return;

        var current = t.rect.height;
        var factor = current > 0 ? target.Y / current : target.Y / height;
        kZoom = Screen.height / target.Y;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.sizeDelta = target;

        var puzzle = GameLogicPuzzle.Instance;
        if (puzzle is null || !puzzle) return;
        if (puzzle.puzzleBack) Scale(puzzle.puzzleBack!.transform, factor);
        foreach (var piece in puzzle.Pieces())
        {
            Scale(piece.transform, factor);
            piece.startPosition *= factor;
            piece.startMovingPosition *= factor;
            piece.ScaleMoveTarget(factor);
        }
    }

    private static void Scale(RectTransform t, float factor)
    {
        t.sizeDelta *= factor;
        t.anchoredPosition *= factor;
    }
}
