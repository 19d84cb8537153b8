using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One piece of the picture puzzle: dragged onto another to swap (swap mode) or tapped to turn (rotate mode).</summary>
public class PuzzlePick : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The scale of a piece out of place; a piece at home is shown at full size.</summary>
    public const float AwayScale = 0.98f;
    /// <summary>Units a moving piece covers per frame.</summary>
    public const float MoveStep = 100f;

    /// <summary>The piece held in swap mode.</summary>
    public static PuzzlePick? Instance;

    static PuzzlePick() => StaticReset.Register(() => Instance = null);

    public GameObject? mouseOverPosition;
    public Vector2 startPosition;
    public bool isSwapable;
    public bool pushButton;
    public bool checkPress;
    public bool isTargetable = true;
    public Vector2 startMovingPosition;
    public RectTransform? rectBackground;
    public GameObject? input;
    public GameLogicPuzzle? logic;

    private Vector2? moveTarget;

    protected override void Awake()
    {
        logic = GameLogicPuzzle.Instance;
        isSwapable = logic is not null && logic.isSwapable;
        rectBackground = GameObject.FindWithTag("Items")?.transform;
        input = GameObject.Find("EventSystem");
        StartCoroutine(ArmLater());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // A piece just made takes no press for half a second.
    private IEnumerator ArmLater()
    {
        isTargetable = false;
        yield return Wait.Seconds(0.5f);
        isTargetable = true;
    }

    /// <summary>The piece's centre measured from the lower-left corner of "Items", wherever the piece hangs now.</summary>
    public Vector2 Position
    {
        get
        {
            var items = rectBackground;
            if (items is null) return transform.anchoredPosition;
            var p = transform.position;
            return items.InverseTransformPoint(new Vector2(p.X, p.Y)) - items.rect.min;
        }
        set
        {
            var items = rectBackground;
            if (items is null || transform.parent == items && transform.anchorMin == Vector2.Zero && transform.anchorMax == Vector2.Zero)
            {
                transform.anchoredPosition = value;
                return;
            }
            var world = items.TransformPoint(value + items.rect.min);
            transform.position = new Vector3(world, 0);
        }
    }

    /// <summary>Where a running move is heading, if one runs.</summary>
    public Vector2? MoveTarget => moveTarget;

    /// <summary>Whether the piece sits at home, both in place and upright.</summary>
    public bool IsHome() => Vector2.Distance(Position, startPosition) < 4f && IsUpright(transform.localEulerAngles.Z);

    /// <summary>Whether an angle is within half a turning step of upright.</summary>
    public static bool IsUpright(float angle)
    {
        var half = GameSettings.puzzleRotationAngleSpeed / 2f;
        var a = angle % 360f;
        return MathF.Abs(a) < half || MathF.Abs(a) > 360f - half;
    }

    /// <summary>The in-place test: full size and marked when home, smaller and unmarked otherwise; then the completion test.</summary>
    public void CheckPosition()
    {
        Mark(IsHome());
        logic?.CheckPuzzlePosition();
    }

    private void Mark(bool home)
    {
        var s = home ? 1f : AwayScale;
        transform.localScale = new Vector3(s, s, 1);
        logic?.SetMark(gameObject, home);
    }

    private Vector2 Pointer() => new(Input.mousePosition.X, Input.mousePosition.Y);

    private bool Live => logic is not null && logic && !logic.endGame;

    private RectTransform? Board => rectBackground?.parent ?? transform.parent;

    protected override void Update()
    {
        if (!checkPress) return;
        var p = Pointer();
        transform.position = new Vector3(p, 0);
    }

    /// <summary>Swap mode: a press on a free piece lifts it above the others.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (!isSwapable || !Live || !isTargetable || logic!.currentSwappingItem) return;
        Instance = this;
        logic.currentSwappingItem = gameObject;
        startMovingPosition = Position;
        if (Board is { } board) transform.SetParent(board, true);
        mouseOverPosition = null;
        checkPress = true;
        SetTakesPointer(false);
    }

    /// <summary>Swap mode: the release drops the held piece on the piece under it (they trade places) or sends it back.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (!checkPress) return;
        checkPress = false;
        if (Instance == this) Instance = null;
        SetTakesPointer(true);
        var other = mouseOverPosition ? mouseOverPosition!.GetComponent<PuzzlePick>() : null;
        mouseOverPosition = null;
        // A piece still on its way somewhere cannot trade: the held one goes back rather than land off the grid.
        if (other && other != this && other!.isTargetable)
        {
            var there = other.Position;
            MoveToPosition(new Vector3(there, 0));
            other.MoveToPosition(new Vector3(startMovingPosition, 0));
        }
        else MoveToPosition(new Vector3(startMovingPosition, 0));
    }

    /// <summary>Swap mode: the piece under a held one is where it would land.</summary>
    public void OnPointerEnter(PointerEventData e)
    {
        var held = Instance;
        if (held && held != this && held!.checkPress) held.mouseOverPosition = gameObject;
    }

    /// <summary>Swap mode: leaving the piece forgets it as the landing place.</summary>
    public void OnPointerExit(PointerEventData e)
    {
        var held = Instance;
        if (held && held!.mouseOverPosition == gameObject) held.mouseOverPosition = null;
    }

    private void SetTakesPointer(bool on)
    {
        var image = GetComponent<Image>();
        if (image) image!.raycastTarget = on;
        var button = GetComponent<Button>();
        if (button) button!.interactable = on;
    }

    /// <summary>Starts a move to a point of "Items" (x, y); a piece already moving ignores it.</summary>
    public void MoveToPosition(Vector3 target) => StartCoroutine(MoveTo(new Vector2(target.X, target.Y)));

    /// <summary>Moves above the other pieces toward the target, 100 units a frame, then settles home into "Items" and tests itself.</summary>
    public IEnumerator MoveTo(Vector2 target)
    {
        if (!isTargetable) yield break;
        if (Board is { } board) transform.SetParent(board, true);
        isTargetable = false;
        moveTarget = target;
        while (true)
        {
            var here = Position;
            var to = moveTarget.Value - here;
            var d = to.Length();
            if (d <= 1f) break;
            Position = d > MoveStep ? here + to / d * MoveStep : moveTarget.Value;
            yield return null;
        }
        var end = moveTarget.Value;
        moveTarget = null;
        isTargetable = true;
        if (logic && logic!.currentSwappingItem == gameObject) logic.currentSwappingItem = null;
        Settle(end);
        CheckPosition();
    }

    /// <summary>A resize of the board scales a running move's goal with it.</summary>
    public void ScaleMoveTarget(float factor)
    {
        if (moveTarget is { } t) moveTarget = t * factor;
    }

    // Back into "Items", above the back and the prepared picture.
    private void Settle(Vector2 end)
    {
        var items = rectBackground;
        if (items is not null && transform.parent != items)
        {
            transform.SetParent(items, true);
            var count = logic ? logic!.allActiveItems.Count : 0;
            var puzzle = logic ? logic!.currentAutoPuzzle : null;
            var below = puzzle && puzzle!.transform.parent == items ? puzzle.transform.GetSiblingIndex() : -1;
            var back = logic && logic!.puzzleBack && logic.puzzleBack!.transform.parent == items ? logic.puzzleBack.transform.GetSiblingIndex() : -1;
            transform.SetSiblingIndex(Math.Max(below + count, back + 1));
        }
        Position = end;
    }

    /// <summary>Rotate mode: a press turns the piece nearest the pointer.</summary>
    public void PuzzlePush()
    {
        if (isSwapable || !Live || rectBackground is null) return;
        var items = rectBackground;
        var p = items.InverseTransformPoint(Pointer()) - items.rect.min;
        PuzzlePick? nearest = null;
        var best = float.MaxValue;
        foreach (var piece in logic!.Pieces())
        {
            var d = Vector2.Distance(piece.Position, p);
            if (d < best) { best = d; nearest = piece; }
        }
        if (nearest is null) return;
        TavUtils.TavDebugOut("PuzzlePick : push " + nearest.name);
        nearest.RotatePuzzle();
    }

    /// <summary>Turns this piece one step, unless a turn runs already.</summary>
    public void RotatePuzzle()
    {
        if (pushButton || !Live) return;
        AudioManager.Find()?.PlayRotate();
        pushButton = true;
        StartCoroutine(Turn());
    }

    private IEnumerator Turn()
    {
        transform.SetAsLastSibling();
        var v = GameSettings.puzzleRotationAngleSpeed;
        var step = logic ? logic!.rotationAngle : 90f;
        var s = transform.localEulerAngles.Z;
        if (v > 0)
        {
            var angle = s;
            while (s + step - v / 2 > angle)
            {
                SetAngle(MathF.Round(angle + v, MidpointRounding.ToEven));
                angle = transform.localEulerAngles.Z;
                // A full turn wraps to 0: the piece is upright again.
                if (angle < s) break;
                // A tenth of a frame: the turn goes on next frame.
                yield return null;
            }
        }
        else SetAngle(s + step);
        SetAngle(MathF.Round(transform.localEulerAngles.Z, MidpointRounding.ToEven));
        Mark(IsHome());
        pushButton = false;
        logic?.CheckPuzzleRotation();
    }

    private void SetAngle(float z) => transform.localEulerAngles = transform.localEulerAngles with { Z = z };
}
