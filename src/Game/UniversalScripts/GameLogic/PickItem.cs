/*
 * Turns a tap on a findable object into a find and carries it through to removal. Pick asks the
 * scene's rules first, then starts the zoom for an entrance or hands the tap to the mode in play,
 * which updates score and state. In the find and pair modes AnimItem plays next and ends in
 * VerificationItem, which records a collectible and gives the object to the inventory or sends it
 * away before DestroyItem. The finished task entry takes its own path through DestroyWord. Both
 * paths share textItem, which must be set before CountEntryDown runs.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A findable object on a location's picture: what a tap on it does, its found animation and score.</summary>
public class PickItem : Component, IRuleFindableItem
{
    public GameObject? lassoGO;
    public GameObject? popUpScoreTemplate;
    public GameObject? particle;
    public string routeStep = "";
    public string itemName = "";
    /// <summary>
    /// Empty means the object does not go to the inventory; otherwise VerificationItem offers it to
    /// the inventory bar under this id.
    /// </summary>
    public string repoID = "";
    /// <summary>
    /// Two objects form a pair when their groups are equal; PickPair compares nothing else between
    /// them.
    /// </summary>
    public int group;
    public bool isHidden;
    public bool isCollectible;
    public bool isPrime;
    public Vector3 startPosition;
    public Vector3 movetoPosition;
    public bool isEntrance;
    public GameSettings.ItemType type = GameSettings.ItemType.active;
    public int fromPass;
    public int untilPass;
    /// <summary>
    /// Set once the find is accepted, before the animation ends, so later taps fall out in Pick and
    /// a picked object cannot serve as a partner.
    /// </summary>
    public bool isPick;
    /// <summary>
    /// A countdown in seconds for the two halves of the hop in AnimItem, not a distance: each half
    /// runs from 1.5 until it drops below 1.
    /// </summary>
    public float dist = 1.5f;
    public float size = 1f;
    /// <summary>
    /// The task entry that lists this object. CountEntryDown, DestroyWord and SetItemTextVisible
    /// work through it.
    /// </summary>
    public GameObject? textItem;
    public Outline? highlightOutline;
    /// <summary>
    /// Holds the points of one find while the popup is made, then the new total score; see
    /// ChangeScore.
    /// </summary>
    public int count;

    /// <summary>
    /// Kept so that switching the highlight off can stop the pulse it started.
    /// </summary>
    private Coroutine? highlightRoutine;

    GameSettings.ItemType IRuleFindableItem.type { get => type; set => type = value; }
    bool IRuleFindableItem.isEntrance => isEntrance;

    protected override void Start() => highlightOutline = GetComponent<Outline>();

    /// <summary>
    /// Used as the key for both the level's score parameters and the collectibles record.
    /// </summary>
    private static string SceneName => SceneManager.GetActiveScene().name;

    /// <summary>The click of the object's button: a tap accepted by the hit test.</summary>
    public void Pick()
    {
        TavUtils.TavDebugOut("Pick: " + name);

        // The rules hear of the tap before type and isPick are tested, so they also get taps on
        // inactive or already picked objects. A true answer means a rule took the tap over.
        if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_tapped, name) || type != GameSettings.ItemType.active || isPick) return;
        if (lassoGO) lassoGO!.SetActive(false);

        if (isEntrance)
        {
            var controller = GameObject.Find("GameController");
            // The 2 s delay matches the length of the zoom in ScaleTo, so the dialog comes as the
            // zoom ends.
            controller?.GetComponent<EndGame>()?.Invoke(nameof(EndGame.DialogTrue), 2f);
            StartCoroutine(ScaleTo(gameObject));
            return;
        }

        // Each case also needs its logic object to be present; without one no case matches and the
        // tap changes nothing.
        switch (ModeInPlay.Kind)
        {
            case GameModeKind.Find when ModeInPlay.FindFamily is { } find && find:
                PickFind(find);
                break;
            case GameModeKind.FindPair when ModeInPlay.As<GameLogicFindPair>() is { } pair && pair:
                PickPair(pair);
                break;
            case GameModeKind.Difference when ModeInPlay.As<GameLogicDifference>() is { } diff && diff:
                StartCoroutine(PickDiff());
                break;
        }
    }

    /// <summary>
    /// A find counts if the task list holds an entry for itemName; otherwise the tap is dropped and
    /// the object stays in play.
    /// </summary>
    private void PickFind(GameLogicFind find)
    {
        var worker = find.Worker;
        textItem = worker ? worker!.GetElementWithName(itemName, true) : null;
        if (!textItem) return;
        // The coroutine runs up to its end-of-frame wait and returns, so the entry, score and
        // isPick below are settled before the object leaves the active list.
        StartCoroutine(AnimItem(true));
        CountEntryDown(1);
        ChangeScore();
        isPick = true;
        find.countPress = 0;
    }

    // Lowers the task entry by one object (two for a pair); at zero it plays out and is removed later.
    private void CountEntryDown(int by)
    {
        var task = textItem ? textItem!.GetComponent<TaskObjectScript>() : null;
        if (!task)
        {
            TavUtils.TavDebugWarning("PickItem: textItem == null");
            return;
        }
        // With 3 left and a pair found, 3 > 2 leaves 1 and new text. With 2 left, or just 1, the
        // entry is finished and set to 0, so the count does not go negative.
        if (task!.Count > by)
        {
            task.Count -= by;
            task.UpdateText();
            return;
        }
        task.Count = 0;
        task.IsPicked = true;
        // A failed word animation is just logged, so the removal started below still happens.
        try
        {
            var animTarget = task.isImage && task.ImageScript ? task.ImageScript!.gameObject : task.TextObject;
            animTarget?.GetComponent<Animator>()?.SetTrigger("Play");
        }
        catch (Exception)
        {
            TavUtils.TavDebugWarning("PickItem: fail anim");
        }
        StartCoroutine(DestroyWord());
    }

    /// <summary>
    /// The first tap selects an object and a second one tests it against that selection. If A of
    /// group 3 is held, tapping B of group 3 completes the pair, while tapping C of group 4 drops A
    /// and selects C.
    /// </summary>
    private void PickPair(GameLogicFindPair pair)
    {
        var old = pair.oldItem;
        // A second tap on the selected object is ignored, so it cannot pair with itself.
        if (old == gameObject) return;
        var worker = pair.Worker;
        var entry = worker ? worker!.GetElementWithName(itemName, true) : null;
        // An object whose name is not listed (yet) is ignored, as in the find mode.
        if (!entry) return;
        var partner = old ? old!.GetComponent<PickItem>() : null;
        if (partner && !partner!.isPick && partner.group == group)
        {
            // Set before CountEntryDown, which lowers whatever entry textItem points to.
            textItem = entry;
            pair.newItem = gameObject;
            Audio?.PlayFound();
            partner.ActivateItemHighlight(false);
            // Both stop being tappable now, not when their animations start.
            isPick = partner.isPick = true;
            pair.TakeOutOfPlay(old!, gameObject);
            StartCoroutine(AnimItem(true));
            // Started on the partner, so that its animation belongs to it and stopping this
            // object's coroutines leaves it running.
            partner.StartCoroutine(partner.AnimItem(true));
            pair.countPress = 0;
            CountEntryDown(2);
            ChangeScore();
            return;
        }
        Audio?.PlayClick();
        if (partner) partner!.ActivateItemHighlight(false);
        pair.newItem = gameObject;
        // Becomes the selection that the next tap is compared with.
        pair.oldItem = gameObject;
        ActivateItemHighlight(true);
    }

    private static AudioManager? Audio => AppController.Instance is { } ctl && ctl ? ctl.AudioManager : null;

    /// <summary>A difference found: both twins leave the lists, get a circle, and the count drops.</summary>
    public IEnumerator PickDiff()
    {
        // The lists are changed a frame after the tap, so two taps in one frame both get here;
        // TwinInPlay below then decides whether anything is left to find.
        yield return null;
        var diff = ModeInPlay.As<GameLogicDifference>();
        if (!diff) yield break;
        var left = diff!.TwinInPlay(diff.selectedItemsLeft, itemName);
        var right = diff.TwinInPlay(diff.selectedItemsRight, itemName);
        // Both twins already out of the lists: a second tap in the same frame, which finds nothing more.
        if (left is null && right is null) yield break;
        foreach (var (twin, side) in new[] { (left, diff.selectedItemsLeft), (right, diff.selectedItemsRight) })
        {
            // A twin that has already left its list is skipped, while the other side is still
            // handled.
            if (twin is null) continue;
            var b = twin.GetComponent<Button>();
            if (b) b!.interactable = false;
            var p = twin.GetComponent<PickItem>();
            if (p)
            {
                // The twin's lasso goes with it, and the field is cleared so that nothing later
                // reaches the destroyed object.
                if (p!.lassoGO) Destroy(p.lassoGO!);
                p.lassoGO = null;
                p.isPick = true;
            }
            side.Remove(twin);
        }
        CreateCircle(left, right);
        ChangeScore();
        isPick = true;
        diff.countPress = 0;
        // Called after both lists have shrunk, so the check sees this find.
        diff.CheckCountDifference();
        Audio?.PlayFound();
    }

    /// <summary>Rings each given twin with the mode's circle, a little larger than the object.</summary>
    public void CreateCircle(GameObject? leftItem, GameObject? rightItem)
    {
        var template = ModeInPlay.As<GameLogicDifference>()?.circle;
        if (!template) return;
        foreach (var side in new[] { leftItem, rightItem })
        {
            if (side is null || side.transform.parent is null) continue;
            var ring = Instantiate(template!, side.transform.parent);
            ring.name = "Circle_" + side.name;
            ring.SetActive(true);
            var t = ring.transform;
            var s = side.transform;
            var r = s.rect;
            // The object's anchor box grown to the ring's size, so the ring follows the picture when it is resized.
            t.anchorMin = s.anchorMin;
            t.anchorMax = s.anchorMax;
            t.pivot = s.pivot;
            t.localScale = Vector3.One;
            // With equal anchors, growth in sizeDelta is growth in size. The ring is 10 larger
            // than the object but at least 35: width 100 gives 110, width 20 gives 35.
            t.sizeDelta = s.sizeDelta + new Vector2(MathF.Max(r.width + 10, 35) - r.width, MathF.Max(r.height + 10, 35) - r.height);
            t.localPosition = s.localPosition;
        }
    }

    /// <summary>Starts the found animation with the hop.</summary>
    public void AnimateRoutineStarter() => StartCoroutine(AnimItem(true));

    /// <summary>The found animation: the object leaves play, then fades or hops and is verified.</summary>
    public IEnumerator AnimItem(bool playmoveto)
    {
        // Waiting for the end of the frame lets the tap's own method finish its bookkeeping before
        // the counts change here.
        yield return new WaitForEndOfFrame();
        var find = ModeInPlay.FindFamily;
        // The pair mode took both objects out of play at the tap.
        if (ModeInPlay.Is(GameModeKind.Find) && find)
        {
            find!.activeItems.Remove(gameObject);
            find.selectedItemsCount--;
            find.ShowFoundCount();
        }
        var animator = GetComponent<AnimatedItemController>();
        if (animator)
        {
            // The idle animation is stopped first, so it does not compete with the fade or hop for
            // the object.
            animator!.StopAllCoroutines();
            animator.enabled = false;
        }
        HelpFunctions.DeactivateShadows(gameObject);

        if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_foundWillOut, name))
        {
            // A rule that claims the event ends this object's coroutines: no sound, movement or
            // VerificationItem follows.
            StopAllCoroutines();
            yield break;
        }
        // The pair sounded once at the tap.
        if (!ModeInPlay.Is(GameModeKind.FindPair)) Audio?.PlayFound();
        transform.SetAsLastSibling();

        var image = GetComponent<Image>();
        if (particle)
        {
            particle!.SetActive(true);
            // Number of fade steps, for example 1.5 s at 60 frames gives 90. The minimum of 1
            // makes the image reach alpha 0 even when the time is zero.
            var n = Math.Max(1, (int)MathF.Ceiling(GameSettings.timeBeforeRemoveText * GameSettings.targetFrameRate));
            var a0 = image ? image!.color.a : 1f;
            for (var i = 0; i < n; i++)
            {
                // Equal steps from the starting alpha: 0.8 in 4 steps gives 0.6, 0.4, 0.2 and 0.
                if (image) image!.color = image.color with { a = a0 - a0 / n * (i + 1) };
                yield return new WaitForSeconds(GameSettings.animationTimePerFrame);
            }
            VerificationItem();
            yield break;
        }

        // Remembered as the point the second half of the hop returns to.
        startPosition = transform.position;
        movetoPosition = new Vector3(Screen.width / 2, Screen.height / 2, startPosition.Z);
        var button = GetComponent<Button>();
        if (button) button!.interactable = false;
        // The moving image stops catching the pointer, so objects beneath it can still be tapped.
        if (image) image!.raycastTarget = false;
        if (!playmoveto)
        {
            transform.localScale = Vector3.One;
            VerificationItem();
            yield break;
        }
        dist = 1.5f;
        // Lasts about half a second. At 100 units a second the object covers some 50 units towards
        // the screen centre while its size grows from 1 to about 1.5.
        while (dist >= 1)
        {
            dist -= Time.deltaTime;
            if (size <= 1.5f) size += Time.deltaTime;
            transform.position = MoveTowards(transform.position, movetoPosition, 100f * Time.deltaTime);
            transform.localScale = new Vector3(size, size, 1);
            yield return null;
        }
        dist = 1.5f;
        while (dist >= 1)
        {
            dist -= Time.deltaTime;
            if (size >= 1) size -= Time.deltaTime;
            transform.position = MoveTowards(transform.position, startPosition, 100f * Time.deltaTime);
            transform.localScale = new Vector3(size, size, 1);
            yield return null;
        }
        // Frame times vary, so size seldom ends at exactly 1; the scale is set outright.
        transform.localScale = Vector3.One;
        VerificationItem();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var len = d.Length();
        // Within one step the target itself is returned, which prevents overshoot and a division
        // by zero length. From (0, 0) to (30, 40) with step 10 the length is 50 and the result is
        // (6, 8).
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    /// <summary>After the found animation: collectible, inventory hand-off or fly-away.</summary>
    public void VerificationItem()
    {
        // A rule that answers true takes over the ending: nothing is recorded, handed over or
        // destroyed here.
        if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_foundDidOut, name)) return;
        if (isCollectible) RecordCollectible(SceneName, itemName);

        if (!string.IsNullOrEmpty(repoID))
        {
            var bar = RepositoryCatcher.Instance;
            if (bar)
            {
                if (!bar!.gameObject.activeSelf) bar.gameObject.SetActive(true);
                // True means the bar took the item. The picture is then hidden at once, and the
                // object itself goes 1.5 s later.
                if (bar.AddItemToRepository(repoID, -1, null, null))
                {
                    var image = GetComponent<Image>();
                    if (image) image!.enabled = false;
                    Invoke(nameof(DestroyItem), 1.5f);
                    return;
                }
            }
            // No inventory bar in this scene to take it, or no room in it: the object leaves the usual way.
            TavUtils.TavDebugWarning("PickItem: no inventory for " + repoID);
        }
        if (!particle)
        {
            // A point outside the screen range that UpdateText tests: x is below 0 and y is beyond
            // the height.
            movetoPosition = new Vector3(-50, Screen.height + 150, 0);
            transform.TweenMove(movetoPosition, 2f).OnComplete(DestroyItem);
            // The spin repeats without end; DestroyItem, called when the move completes, is what
            // stops it.
            transform.TweenRotateZ(360f, 1f, relative: true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        else Invoke(nameof(DestroyItem), 1.5f);
    }

    /// <summary>Adds a collectible to the location's record once; names are compared whole.</summary>
    public static void RecordCollectible(string location, string item)
    {
        var key = "Collectibles_" + location;
        var stored = PlayerPrefs.GetString(key, "");
        // Names are stored with a comma after each, as in "cup,lamp,", so a name must not contain
        // one. Whole comparison keeps "cup" from hiding "cupboard".
        var names = stored.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (names.Contains(item, StringComparer.Ordinal)) return;
        PlayerPrefs.SetString(key, stored + item + ",");
        // Raised together with the list, so the two records must be changed in step.
        PlayerPrefs.SetInt("CollectiblesCount_" + location, PlayerPrefs.GetInt("CollectiblesCount_" + location, 0) + 1);
    }

    /// <summary>Stops the object's value animations and destroys it.</summary>
    public void DestroyItem()
    {
        // Reached through a delayed call or a tween's completion, by which time the object may
        // already be gone.
        if (!this) return;
        // Tweens can be tied to the object or to its transform, so both are cleared before either
        // is destroyed.
        gameObject.KillTweens();
        transform.KillTweens();
        TavUtils.TavDebugOut("PickItem : Destroy: " + name);
        Destroy(gameObject);
    }

    /// <summary>Removes a finished task entry after a pause and refills the list.</summary>
    public IEnumerator DestroyWord()
    {
        yield return new WaitForSeconds(GameSettings.timeBeforeRemoveText);
        var find = ModeInPlay.FindFamily;
        if (textItem)
        {
            var task = textItem!.GetComponent<TaskObjectScript>();
            // Tested again after the pause: an entry whose count is above zero by then stays in
            // the list.
            if (task && task!.Count == 0 && find)
                find!.Worker?.RemoveComponent(textItem);
        }
        else TavUtils.TavDebugWarning("PickItem: textItem == null");

        // The order matters: the old entry is removed above, waiting ones fill the room, and then
        // the list is tested for being empty.
        if (find)
        {
            // The pair mode lists waiting pairs too, now that there is room.
            find!.AddSelectedItemsToTextPanel();
            find.CheckTaskListEmpty(ModeInPlay.Is(GameModeKind.FindPair) ? name : null);
        }
        yield return null;
    }

    /// <summary>Score, popup and combo of one find.</summary>
    public void ChangeScore()
    {
        var app = AppController.Instance;
        var p = app ? app!.GetLevelParameters(SceneName)?.ItemScore ?? 0 : 0;
        // An item worth nothing, or a level without parameters, leaves the multiplier, popup and
        // combo as they were.
        count = p;
        if (p <= 0) return;
        var m = app!.scoreMultiplierValue;
        // With 100 points and a multiplier of 2 the find earns 200 and the next one counts
        // threefold.
        count = p * m;
        app.scoreMultiplierValue = m + 1;

        // Must come before the total is added, because the popup prints count as the points of
        // this find.
        if (popUpScoreTemplate) ShowPopup();

        count += app.scoreValue;
        app.ScoreValue = count;

        var mode = ModeInPlay.FindFamily;
        if (!mode) return;
        if (!mode!.isTimer)
        {
            if (mode.score)
            {
                mode.score!.transform.parent?.gameObject.SetActive(true);
                mode.score.text = app.scoreValue.ToString();
            }
            if (mode.multi) mode.multi!.text = "x" + app.scoreMultiplierValue;
        }
        // Each find shortens the time set below: countClick going from 1 to 1.2 gives 5 / 1.2,
        // about 4.2, and the next find, at 1.4, about 3.6.
        mode.countClick += 0.2f;
        mode.isStartTimer = true;
        mode.timeScore = mode.timeScoreFull = 5f / mode.countClick;
    }

    private void ShowPopup()
    {
        // In the difference mode the popup hangs on "GuiPanel"; elsewhere it shares the object's
        // parent. Without a parent no popup is made.
        var parent = ModeInPlay.Is(GameModeKind.Difference) ? GameObject.Find("GuiPanel")?.transform : transform.parent;
        if (parent is null) return;
        var popup = Instantiate(popUpScoreTemplate!, parent);
        popup.name = "PopUpScoreText";
        popup.SetActive(true);
        var text = popup.GetComponentInChildren<Text>();
        if (text) text!.text = "+" + count;
        var t = popup.transform;
        var aMin = transform.anchorMin;
        var aMax = transform.anchorMax;
        float cx = (aMin.X + aMax.X) / 2, cy = (aMin.Y + aMax.Y) / 2;
        // Width and height are fractions of the parent, so the popup is narrower on a panorama.
        var w = PanoramaScrollingManager.Live is not null ? 0.04f : 0.12f;
        const float h = 0.08f;
        Vector2 lo;
        // The popup touches the object's corner that faces the middle of the parent. Anchors of
        // 0.1 to 0.2 on both axes put it at 0.2 to 0.32 across and 0.2 to 0.28 up; an object at
        // 0.8 to 0.9 gets 0.68 to 0.8 and 0.72 to 0.8.
        if (cx < 0.5f && cy < 0.5f) lo = new Vector2(aMax.X, aMax.Y);
        else if (cx >= 0.5f && cy < 0.5f) lo = new Vector2(aMin.X - w, aMax.Y);
        else if (cx < 0.5f) lo = new Vector2(aMax.X, aMin.Y - h);
        else lo = new Vector2(aMin.X - w, aMin.Y - h);
        t.anchorMin = lo;
        t.anchorMax = lo + new Vector2(w, h);
        // Zero offsets make the popup fill its anchor box exactly; the last line then shifts it by
        // the object's own offset from its anchors.
        t.offsetMin = Vector2.Zero;
        t.offsetMax = Vector2.Zero;
        t.anchoredPosition = transform.anchoredPosition;
    }

    /// <summary>Pair-mode selection outline on or off.</summary>
    public void ActivateItemHighlight(bool isHighlight)
    {
        // Looked up here too, as the field may still be empty when the highlight is first asked
        // for. An object without an outline is left alone.
        if (!highlightOutline) highlightOutline = GetComponent<Outline>();
        if (!highlightOutline) return;
        highlightOutline!.enabled = isHighlight;
        if (isHighlight) highlightRoutine = StartCoroutine(HighlightImpulse());
        else if (highlightRoutine is not null) { StopCoroutine(highlightRoutine); highlightRoutine = null; }
    }

    /// <summary>Pulses the outline's alpha between 0 and 1 until stopped.</summary>
    public IEnumerator HighlightImpulse()
    {
        var a = 0.5f;
        var dir = -1f;
        while (true)
        {
            // Alpha changes by 2 a second: it falls from 0.5 to 0 in a quarter of a second, then
            // takes half a second each way.
            a += dir * 2f * Time.deltaTime;
            if (a <= 0) dir = 1;
            else if (a >= 1) dir = -1;
            if (highlightOutline) highlightOutline!.effectColor = highlightOutline.effectColor with { a = a };
            yield return null;
        }
    }

    /// <summary>The entrance zoom towards an object over 2 s.</summary>
    public IEnumerator ScaleTo(GameObject obj)
    {
        var button = GetComponent<Button>();
        // The entrance branch in Pick does not set isPick, so the disabled button is what keeps a
        // second tap from starting another zoom.
        if (button) button!.interactable = false;
        var canvasGo = GameObject.Find("LevelCanvas");
        var canvas = canvasGo?.GetComponent<Canvas>();
        var scaler = canvasGo?.GetComponent<CanvasScaler>();
        if (!canvasGo) yield break;
        var s0 = scaler ? scaler!.scaleFactor : canvas ? canvas!.scaleFactor : 1f;
        // Zooms to 2 or by 0.5, whichever is larger: a scale of 1 goes to 2, and 1.8 goes to 2.3.
        var s1 = MathF.Max(2f, s0 + 0.5f);
        var pano = PanoramaScrollingManager.Live;
        var scroll = pano ? canvasGo!.transform.Find("LevelPanel")?.gameObject.GetComponentInChildren<ScrollRect>() : canvasGo!.GetComponentInChildren<ScrollRect>();
        var start = scroll ? scroll!.normalizedPosition : Vector2.Zero;
        // The middle of the object's anchors is a fraction from 0 to 1, the same measure as the
        // scroll view's normalized position.
        var target = (obj.transform.anchorMin + obj.transform.anchorMax) / 2;
        var e = 0f;
        while (true)
        {
            e += Time.deltaTime;
            var t = MathF.Min(1f, e / 2f);
            var s = s0 + t * (s1 - s0);
            if (scaler) scaler!.scaleFactor = s;
            if (canvas) canvas!.scaleFactor = s;
            if (pano && scroll && scroll!.content is { } content && obj)
            {
                // The panel moves towards the object, held within the panorama's vertical limit.
                var at = obj.transform.anchoredPosition;
                var o = PanoramaScrollingManager.Live?.offset ?? 0;
                // With an offset of 100, an object at y 60 gives -60, one at 250 is held at -100
                // and one at -250 at 100.
                var y = o > MathF.Abs(at.Y) ? -at.Y : at.Y >= 0 ? -o : o;
                // Moves by a share of the distance still left, so the panel speeds up with t and
                // lands on the goal when t is 1.
                content.anchoredPosition += (new Vector2(-at.X, y) - content.anchoredPosition) * t;
            }
            else if (scroll) scroll!.normalizedPosition = start + (target - start) * t;
            // Tested after the values are applied, so the final scale and position are reached
            // before the end.
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    /// <summary>Dims the task word when the object is off screen.</summary>
    public void UpdateText()
    {
        var p = transform.position;
        SetItemTextVisible(p.X > 0 && p.X < Screen.width && p.Y > 0 && p.Y < Screen.height);
    }

    /// <summary>Restores or dims the object's task word.</summary>
    public void SetItemTextVisible(bool visible)
    {
        // Without an entry this call just looks one up; the word is dimmed or restored from the
        // next call on.
        if (!textItem)
        {
            var find = ModeInPlay.FindFamily;
            var worker = find ? find!.Worker : null;
            textItem = worker ? worker!.GetElementWithName(itemName, true) : null;
            return;
        }
        var task = textItem!.GetComponent<TaskObjectScript>();
        var text = task ? task!.TextScript : null;
        if (!text) return;
        var c = text!.color;
        // Rounds a channel to a whole step of 1/255, so 0.5 becomes 128/255, the same value used
        // as the dimmed alpha.
        static float Q(float v) => MathF.Round(v * 255f) / 255f;
        text.color = new Color(Q(c.r), Q(c.g), Q(c.b), visible ? 1f : 128f / 255f);
        var anim = task!.TextObject ? task.TextObject!.GetComponent<Animator>() : null;
        if (anim) anim!.enabled = visible;
    }
}
