using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

// The hint engine: the mode of the level chooses what to show, a lasso marks it for three seconds and the
// button then recharges. A hint is paid for exactly when something was shown.
public partial class GameButtonsPanel
{
    /// <summary>Seconds a lasso stays on its object.</summary>
    public const float LassoSeconds = 3f;
    /// <summary>The name every lasso copy takes.</summary>
    public const string LassoName = "HintLasso";

    /// <summary>The lasso copied onto a hinted object.</summary>
    public GameObject? lasso;
    /// <summary>The hint button (its button is disabled during the cooldown).</summary>
    public GameObject? hintButton;
    /// <summary>Image faded against the timer text.</summary>
    public GameObject? rewardImage;
    /// <summary>A timer text on the hint button.</summary>
    public Text? timer;
    /// <summary>The recharge images: all shown when a recharge starts, hidden one by one.</summary>
    public List<GameObject> hintImages = new();
    public Sprite? hintButtonEmptySprite;
    public Sprite? hintButtonSprite;
    /// <summary>Hints used in this level.</summary>
    public int countHint;
    /// <summary>The object chosen by the last hint.</summary>
    public GameObject? hintObj;
    /// <summary>Up to two findable items wearing a lasso.</summary>
    public GameObject? hintedObject;
    public GameObject? anotherHintedObject;
    /// <summary>A recharge runs: the button gives no hint.</summary>
    public bool useHints;
    /// <summary>The cooldown runs: the button is ignored.</summary>
    public bool blockUseHints;
    /// <summary>Recharge seconds of the last hint.</summary>
    public int timeout;

    private static readonly Dictionary<GameSettings.LevelType, Func<GameButtonsPanel, bool>> Choices = new()
    {
        [GameSettings.LevelType.Find] = p => p.FindHint(),
        [GameSettings.LevelType.Puzzle] = p => p.PuzzleHint(),
        [GameSettings.LevelType.Difference] = p => p.DifferenceHint(),
        [GameSettings.LevelType.FindPair] = p => p.PairHint(),
    };

    /// <summary>The hint button: a hint for the level's mode unless the cooldown or a recharge runs.</summary>
    public void HintButton()
    {
        if (blockUseHints) return;
        CloseMenuIfNeeded();
        RemoveWordsHighlightingIfNeeded();
        if (useHints) return;
        AudioManager.Find()?.PlayHint();
        hintObj = null;
        bool shown;
        if (Choices.TryGetValue(levelType, out var choose)) shown = choose(this);
        else
        {
            TavUtils.TavDebugOut("GameButtonsPanel : Hint for Transiton scene");
            shown = false;
        }
        // A puzzle hint moves or turns its piece and wears no lasso.
        if (shown && hintObj && levelType != GameSettings.LevelType.Puzzle) DoHintObj(hintObj!, true, false);
        if (!shown) return;
        useHints = true;
        countHint++;
        timeout = 4;
        if (Tutorial is { isHintInfoEnabled: true } tutorial)
        {
            timeout = 3;
            tutorial.isHintInfoEnabled = false;
            tutorial.CloseTabHelper("Hint", 0);
            AnalyticsManager.LogEvent("EventTutorialComplete");
        }
        StartCoroutine(HintBlockTimer());
        blockUseHints = true;
        StartCoroutine(HintCooldownBlock());
    }

    private bool FindHint()
    {
        var find = GameLogicFind.Instance;
        if (find is null || !find) return false;
        if (Pick(Live(find.activeItems), "notNull active items") is { } item)
        {
            hintObj = item;
            return true;
        }
        return FindFallbacks(find, inventoryFirst: true);
    }

    // With nothing left to find: a scripted object, the inventory's empty slot and its key, the rules' choice.
    private bool FindFallbacks(GameLogicFind mode, bool inventoryFirst)
    {
        var activated = mode.activatedItems.FirstOrDefault(o => o && !o.GetComponent<PlaceKeysController>());
        if (activated)
        {
            hintObj = activated;
            return true;
        }
        if (inventoryFirst && InventoryHint()) return SelectedHint(mode) || true;
        if (SelectedHint(mode)) return true;
        return !inventoryFirst && InventoryHint();
    }

    private bool SelectedHint(GameLogicFind mode)
    {
        if (!mode.selectedItemToHint) return false;
        hintObj = mode.selectedItemToHint;
        return true;
    }

    // An empty active slot is lassoed with the key that fits it; a wrong key in a slot goes back to the bar.
    private bool InventoryHint()
    {
        var repo = RepositoryCatcher.Instance;
        if (repo is null || !repo || repo.slots.Count == 0) return false;
        var slots = repo.slots.Where(s => s).Select(s => s.GetComponent<PlaceKeysController>())
            .Where(c => c && c!.type == GameSettings.ItemType.active).Select(c => c!).ToList();
        var empty = slots.FirstOrDefault(c => !c.keyAtThePlace);
        if (empty is not null)
        {
            var key = repo.repoItems.FirstOrDefault(i => i && i.activeInHierarchy && i.GetComponent<TransformKeys>() is { } k && empty.Waits(k.repoID));
            if (!key) return false;
            DoHintObj(empty.gameObject, true, false);
            DoHintObj(key!, false, true);
            return true;
        }
        var wrong = slots.FirstOrDefault(c => c.keyAtThePlace!.GetComponent<TransformKeys>() is { } k && !c.Waits(k.repoID));
        if (wrong is null) return false;
        wrong.keyAtThePlace!.GetComponent<TransformKeys>()!.BackToStart();
        return true;
    }

    private bool PairHint()
    {
        var pair = GameLogicFindPair.Instance;
        if (pair is null || !pair) return false;
        var items = Live(pair.activeItems);
        if (items.Count == 0) return FindFallbacks(pair, inventoryFirst: false);
        try
        {
            if (pair.newItem)
            {
                var group = pair.newItem!.GetComponent<PickItem>()?.group;
                hintObj = items.LastOrDefault(o => o != pair.newItem && o.GetComponent<PickItem>()?.group == group);
                return hintObj;
            }
            hintObj = items[0];
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TavUtils.TavDebugError("findpair index out of range");
            return false;
        }
    }

    private bool DifferenceHint()
    {
        var diff = GameLogicDifference.Instance;
        if (diff is null || !diff) return false;
        var shown = false;
        if (diff.selectedItemsCount != 0)
        {
            var left = diff.selectedItemsLeft;
            var right = diff.selectedItemsRight;
            var open = Enumerable.Range(0, Math.Min(left.Count, right.Count)).Where(i => right[i] && left[i]).ToList();
            if (open.Count == 0) TavUtils.TavDebugError("difference index out of range");
            else
            {
                var i = open[Rng.Range(0, open.Count)];
                DoHintObj(right[i], true, false);
                DoHintObj(left[i], false, false);
                shown = true;
            }
        }
        if (!shown && diff.selectedItemToHint)
        {
            hintObj = diff.selectedItemToHint;
            shown = true;
        }
        return shown;
    }

    private bool PuzzleHint()
    {
        var puzzle = GameLogicPuzzle.Instance;
        if (puzzle is null || !puzzle) return false;
        // A finished puzzle, or pieces still moving or turning, give nothing to show.
        var live = !puzzle.endGame;
        if (puzzle.isSwapable)
        {
            var away = live ? puzzle.Pieces().Where(p => p.isTargetable && !p.checkPress && !p.IsHome() && Occupant(puzzle, p) is not { isTargetable: false }).ToList() : new();
            if (Pick(away, "notOnPositionItems") is not { } piece) return false;
            PuzzleSwitchHits(piece);
            return true;
        }
        var turned = live ? puzzle.Pieces().Where(p => !p.pushButton && !PuzzlePick.IsUpright(p.transform.localEulerAngles.Z)).ToList() : new();
        if (Pick(turned, "notZEROangleItems") is not { } turn) return false;
        turn.pushButton = true;
        StartCoroutine(PuzzleRotateHits(turn));
        return true;
    }

    // The piece that sits on another's home, if any.
    private static PuzzlePick? Occupant(GameLogicPuzzle puzzle, PuzzlePick piece)
        => puzzle.Pieces().FirstOrDefault(o => o != piece && Vector2.Distance(o.Position, piece.startPosition) < 4f);

    /// <summary>Swap hint: the piece goes home and the piece on its home takes its place.</summary>
    public void PuzzleSwitchHits(PuzzlePick piece)
    {
        var puzzle = GameLogicPuzzle.Instance;
        var from = piece.Position;
        hintObj = piece.gameObject;
        TavUtils.TavDebugOut("Hint object " + piece.name + " move to " + piece.startPosition);
        var other = puzzle ? Occupant(puzzle!, piece) : null;
        piece.MoveToPosition(new Vector3(piece.startPosition, 0));
        if (other is null) return;
        TavUtils.TavDebugOut("Second object " + other.name + " move to " + from);
        other.MoveToPosition(new Vector3(from, 0));
    }

    /// <summary>Turn hint: the piece turns on, five degrees a step, until it is upright and placed.</summary>
    public IEnumerator PuzzleRotateHits(PuzzlePick piece)
    {
        hintObj = piece.gameObject;
        var v = GameSettings.puzzleRotationAngleSpeed;
        var t = piece.transform;
        while (piece && t.localEulerAngles.Z > v && t.localEulerAngles.Z < 360 - v)
        {
            t.localEulerAngles = t.localEulerAngles with { Z = t.localEulerAngles.Z + v };
            yield return null;
        }
        if (!piece) yield break;
        t.localEulerAngles = t.localEulerAngles with { Z = 0 };
        t.localScale = Vector3.One;
        piece.pushButton = false;
        var puzzle = GameLogicPuzzle.Instance;
        if (puzzle is null || !puzzle) yield break;
        if (!piece.IsHome()) piece.CheckPosition();
        else
        {
            puzzle.SetMark(piece.gameObject, true);
            puzzle.CheckPuzzleRotation();
        }
    }

    private static List<GameObject> Live(IEnumerable<GameObject?> items) => items.Where(o => o).Select(o => o!).ToList();

    private static T? Pick<T>(List<T> candidates, string what) where T : class
    {
        if (candidates.Count == 0)
        {
            if (what != "notNull active items") TavUtils.TavDebugError(what + " index out of range");
            return null;
        }
        return candidates[Rng.Range(0, candidates.Count)];
    }

    /// <summary>Puts a lasso on an object for three seconds, scrolling to it when asked; an inventory key's lasso covers it with a margin.</summary>
    public void DoHintObj(GameObject obj, bool moveScroll, bool resizeForRepository)
    {
        if (!obj) return;
        if (moveScroll) ScrollMoveToObj(obj, 0);
        if (!lasso)
        {
            TavUtils.TavDebugError("GameButtonsPanel : no lasso to put on " + obj.name);
            return;
        }
        var copy = Instantiate(lasso!, obj.transform);
        copy.name = LassoName;
        copy.SetActive(true);
        var t = copy.transform;
        var item = obj.GetComponent<PickItem>();
        if (item)
        {
            item!.lassoGO = copy;
            if (!hintedObject) hintedObject = obj;
            else anotherHintedObject = obj;
        }
        if (resizeForRepository)
        {
            if (!item)
            {
                t.anchorMin = new Vector2(-0.2f, -0.2f);
                t.anchorMax = new Vector2(1.2f, 1.2f);
                t.offsetMin = t.offsetMax = Vector2.Zero;
            }
        }
        else FitAround(t, obj.transform);
        StartCoroutine(DeleteOval(copy));
    }

    // Beside the object in its parent, a square of a fifth to a half of the height above it.
    private static void FitAround(RectTransform t, RectTransform target)
    {
        var parent = target.parent;
        if (parent is null) return;
        t.SetParent(parent, false);
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = new Vector2(0.5f, 0.5f);
        var size = target.rect.size;
        t.sizeDelta = size;
        var centre = target.TransformPoint(target.rect.center);
        t.position = new Vector3(centre.X, centre.Y, 0);
        var h = parent.parent?.rect.height ?? 0;
        if (!(h > 0)) return;
        if (size.X > h / 2 || size.Y > h / 2) t.sizeDelta = new Vector2(h / 2, h / 2);
        else if (size.X < h / 5 || size.Y < h / 5) t.sizeDelta = new Vector2(h / 5, h / 5);
    }

    private IEnumerator DeleteOval(GameObject copy)
    {
        yield return Wait.Seconds(LassoSeconds);
        if (copy) Destroy(copy);
        hintedObject = null;
        anotherHintedObject = null;
    }

    // A screen change puts each lasso of a findable item back over it.
    private void AdjustZooming(object? source, ScreenSizeEventArgs e)
    {
        foreach (var o in new[] { hintedObject, anotherHintedObject })
        {
            var item = o ? o!.GetComponent<PickItem>() : null;
            if (item && item!.lassoGO && item.lassoGO!.transform.parent is { } p && p != o!.transform)
                FitAround(item.lassoGO.transform, o.transform);
        }
    }

    /// <summary>Scrolls the picture so that the object comes into view, after a delay.</summary>
    public void ScrollMoveToObj(GameObject target, float delay)
    {
        if (!target) return;
        var view = GameObject.Find(levelType == GameSettings.LevelType.Difference ? "LevelCanvasLeft" : "LevelCanvas") ?? GameObject.Find("LevelCanvas");
        if (!view)
        {
            TavUtils.TavDebugError("GameButtonsPanel : ScrollMoveToObj - LevelCanvas == null");
            return;
        }
        TavUtils.TavDebugOut("GameButtonsPanel : ScrollMoveToObj " + target.name + " " + target.transform.position + " " + target.transform.localPosition);
        StartCoroutine(MoveScroll(target, delay));
    }

    private IEnumerator MoveScroll(GameObject target, float delay)
    {
        var diff = GameLogicDifference.Instance;
        if (diff) diff!.levelPanelIsMoving = true;
        if (delay > 0) yield return Wait.Seconds(delay);
        LevelViewScroll.BringIntoView(this, target);
        yield return Wait.Seconds(LevelViewScroll.GlideSeconds);
        if (diff) diff!.levelPanelIsMoving = false;
    }

    private IEnumerator HintBlockTimer()
    {
        var images = hintImages.Where(i => i).ToList();
        foreach (var i in images) i.SetActive(true);
        if (images.Count > 0)
        {
            var step = (float)timeout / images.Count;
            foreach (var i in images)
            {
                yield return new WaitForSeconds(step);
                if (i) i.SetActive(false);
            }
        }
        StopsHintBlockTimer();
    }

    /// <summary>Ends the recharge: every recharge image hides and the button gives hints again.</summary>
    public void StopsHintBlockTimer()
    {
        foreach (var i in hintImages)
            if (i) i.SetActive(false);
        useHints = false;
    }

    private IEnumerator HintCooldownBlock()
    {
        var button = hintButton ? hintButton!.GetComponentInChildren<Button>(true) : null;
        if (button) button!.enabled = false;
        yield return Wait.Seconds(GameSettings.hintCooldown);
        blockUseHints = false;
        if (button) button!.enabled = true;
    }

    /// <summary>Ends a running recharge early (the hint tutorial).</summary>
    public void DeactivateTimer()
    {
        if (!timer || !timer!.gameObject.activeSelf) return;
        TavUtils.TavDebugOut("Deactivate Timer");
        timer.gameObject.SetActive(false);
        if (rewardImage && rewardImage!.activeSelf) rewardImage.SetActive(false);
        StopsHintBlockTimer();
        StopAllCoroutines();
    }
}
