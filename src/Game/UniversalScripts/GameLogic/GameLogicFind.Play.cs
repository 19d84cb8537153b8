/*
 * Runs the find mode frame by frame and keeps the task list in step with the objects in play.
 * Update drives the combo window, the level clock and the miss counter, and hands clock and
 * black-screen work to RunClock and Penalty. A chosen object waits in selectedItems until the task
 * list takes its name, then becomes tappable and moves to activeItems. Rule actions add or remove
 * single objects and move selectedItemsCount and itemsToFind along. Once the list is empty,
 * CheckTaskListEmpty raises isNullItems, which RunClock reads to record the beaten time limits and
 * stop.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

public partial class GameLogicFind
{
    /// <summary>
    /// Time limits of the level in seconds, fetched when RunClock first needs them and kept by this
    /// component.
    /// </summary>
    private List<int>? standLimits;

    /// <summary>
    /// The order of steps matters: the combo bar and the clock come before the black-screen check
    /// and so run on while the screen is black, while the tap and miss steps after it are skipped.
    /// </summary>
    protected override void Update()
    {
        var dt = Time.deltaTime;

        if (dimming) CheckItemsOnScreen();

        var preview = PreviewHints;
        if (preview != keepPreviewHintCount)
        {
            keepPreviewHintCount = preview;
            if (scope) scope!.text = HelpFunctions.GetScopeString(-1);
        }

        // timeSpend is the play time that RunClock compares with the limits, so it stands still
        // during the prescript, during a pause and after the last find.
        if (selectedItemsCount != 0 && !isEndGame)
        {
            if (isPrescriptEnds && !pauseScoreTimer) timeSpend += dt;
        }
        // Nothing here lowers this flag again, so an object added by a rule after the count
        // reached 0 does not restart timeSpend.
        if (selectedItemsCount == 0) isEndGame = true;

        var app = AppController.Instance;
        if (timerBar && !pauseScoreTimer && isStartTimer)
        {
            // A full time of 0 gives an empty bar instead of a division by zero; in timer mode the
            // bar is left alone.
            if (!isTimer) timerBar!.fillAmount = timeScoreFull > 0 ? timeScore / timeScoreFull : 0;
            // A panorama halves the speed, so a window of 5 seconds lasts 10 there.
            timeScore -= isPanorama ? dt / 2 : dt;
            if (timeScore <= 0)
            {
                if (!isTimer)
                {
                    timerBar!.fillAmount = 0;
                    if (multi) multi!.text = "";
                    StartCoroutine(DisableScoreHolder());
                }
                countClick = 0.8f;
                // With the flag down this block is skipped, so the closing steps run once per
                // window; DisableScoreHolder tests the same flag a second later.
                isStartTimer = false;
                if (app) app!.scoreMultiplierValue = 1;
            }
        }

        RunClock(dt);

        // countPress keeps its full value while the screen is black, and only the return below
        // stops Penalty from being called again each frame. Both miss counters are cleared when
        // the screen goes off.
        if (black && black!.activeSelf)
        {
            countBlack += dt;
            if (countBlack > maxCountBlack)
            {
                TavUtils.TavDebugOut("GameLogicFind : black screen off");
                black.SetActive(false);
                countPress = 0;
                timeClick = 0;
            }
            return;
        }

        // Stores how far the pointer moved between press and release, for releases inside the play
        // area that did not land on an active item.
        if (Input.GetButtonUp("Fire1") && !ignoreClickCounting && app)
        {
            var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (HelpFunctions.IsPlayArea(pointer) && !HelpFunctions.IsActiveItem(pointer) && Input.mousePresent)
            {
                var down = app!.mouseDownPosition;
                app.summaryTouchMoving = Vector2.Distance(pointer, new Vector2(down.X, down.Y));
                if (app.summaryTouchMoving > 10) TavUtils.TavDebugOut("GameLogicFind : summaryTouchMoving = " + app.summaryTouchMoving);
            }
        }

        // timeClick runs as long as there are misses. With the default values, 5 misses after 15
        // seconds are forgotten, while 6 misses are kept for the penalty check below.
        if (countPress > 0)
        {
            timeClick += dt;
            if (timeClick > maxTimeClick && countPress < maxCountPress)
            {
                TavUtils.TavDebugOut("GameLogicFind : miss window over");
                countPress = 0;
                timeClick = 0;
            }
        }

        if (GameSettings.showBlackScreen && countPress >= maxCountPress) Penalty(app);
    }

    /// <summary>
    /// Counts min and sec down and ends in one of two ways, time run out or everything found. Both
    /// set stopTimer, so each ending is handled once.
    /// </summary>
    private void RunClock(float dt)
    {
        if (!isPrescriptEnds || pauseScoreTimer || stopTimer) return;
        sec -= dt;
        if (sec <= 0)
        {
            // Returning here leaves the last clock text standing, now in red when the play is
            // timed.
            if (min == 0)
            {
                if (isTimer && score) score!.color = Color.red;
                stopTimer = true;
                return;
            }
            // A clock at 2 min 0 s becomes 1 min 59 s on its first tick.
            sec = 59;
            min--;
        }
        if (isTimer && score) score!.text = FormatClock(min, sec);
        // Each limit still above the time spent gets its own flag: with limits 60 and 120 and 90
        // seconds spent, only the flag for 120 is set.
        if (isNullItems)
        {
            standLimits ??= AppController.GetTimeoutForLevel(SceneName);
            foreach (var t in standLimits)
                if (timeSpend < t) PlayerPrefs.SetInt("FindInTime" + SceneIndex + t, 1);
            isTimer = false;
            stopTimer = true;
        }
    }

    /// <summary>
    /// Called by Update once countPress has reached maxCountPress. With a black screen the miss
    /// count stays up until Update switches the screen off; without one it is cleared here.
    /// </summary>
    private void Penalty(AppController? app)
    {
        var end = GetComponent<EndGame>();
        // An open end dialog cancels the penalty, and the misses are dropped so that the check
        // does not come back every frame.
        if (end && ((end!.dialog && end.dialog!.activeSelf) || (end.steamDialog && end.steamDialog!.activeSelf)))
        {
            TavUtils.TavDebugOut("Skip bonus - score dialog is opened");
            countPress = 0;
            return;
        }
        TavUtils.TavDebugOut("GameLogicFind : black screen on, misses " + countPress);
        if (black)
        {
            black!.SetActive(true);
            countBlack = 0;
        }
        else
        {
            // No black screen to show: the penalty ends at once, or it would repeat every frame.
            countPress = 0;
            timeClick = 0;
        }
        countBlackScreen++;
        Audio?.PlayPenalty();
        if (score && app) score!.text = app!.scoreValue.ToString();
        // The penalty also breaks the running combo: the bar empties and the multiplier returns to
        // 1.
        if (timerBar)
        {
            countClick = 0.8f;
            if (multi) multi!.text = "";
            timerBar!.fillAmount = 0;
            if (app) app!.scoreMultiplierValue = 1;
        }
    }

    /// <summary>Dims or restores the task words of listed objects by whether they are on screen.</summary>
    public void CheckItemsOnScreen()
    {
        foreach (var o in activeItems)
            if (o) o.GetComponent<PickItem>()?.UpdateText();
    }

    /// <summary>Hides the score display 1 s after a combo window ended, unless a new one started.</summary>
    public IEnumerator DisableScoreHolder()
    {
        yield return new WaitForSeconds(1f);
        if (!isStartTimer && score) score!.transform.parent?.gameObject.SetActive(false);
    }

    /// <summary>Puts waiting chosen objects onto the task list as far as there is room.</summary>
    public void AddSelectedItemsToTextPanel()
    {
        TavUtils.TavDebugOut("GameLogicFind : AddSelectedItemsToTextPanel");
        var worker = Worker;
        if (!worker) return;
        // Walks a copy, because ActivateSelectedItems removes entries from selectedItems during
        // the loop.
        foreach (var o in selectedItems.ToList())
        {
            // Three waiting objects of one name go in together: the first adds the word with count
            // 3 and moves all three, and the other two are skipped here.
            if (!o || !selectedItems.Contains(o)) continue;
            var itemName = ItemNameOf(o);
            var word = TranslateWord(itemName);
            // An object whose word was not added stays in selectedItems, so a later call can try
            // it again.
            if (worker!.TryAddWord(itemName, word, GetSelectedItemCount(itemName)) == TextPanelWorker.AddWordResult.WasAdded)
                ActivateSelectedItems(itemName);
        }
        worker!.ArrangeWords();
    }

    /// <summary>
    /// Objects are grouped on the task list by this name; the object's own name serves when there
    /// is no PickItem or it has no itemName.
    /// </summary>
    protected static string ItemNameOf(GameObject o) => o.GetComponent<PickItem>()?.itemName ?? o.name;

    /// <summary>The localised task word of an item name, with its marked parts coloured.</summary>
    public string TranslateWord(string name)
    {
        var word = HelpFunctions.GetText(name, HelpFunctions.GetVarFromGamemap("#markedTextColor"));
        // A name without a text is shown as it is, so a task never has an empty word.
        if (string.IsNullOrEmpty(word)) word = name;
        str = word;
        return word;
    }

    /// <summary>How many waiting chosen objects carry the item name.</summary>
    public int GetSelectedItemCount(string itemName) => selectedItems.Count(o => o && ItemNameOf(o) == itemName);

    /// <summary>Moves the waiting objects of a listed name into play.</summary>
    public void ActivateSelectedItems(string itemName)
    {
        TavUtils.TavDebugOut("GameLogicFind : ActivateSelectedItems - " + itemName);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = selectedItems.Count - 1; i >= 0; i--)
        {
            var o = selectedItems[i];
            if (!o || ItemNameOf(o) != itemName) continue;
            PutInPlay(o);
            selectedItems.RemoveAt(i);
        }
    }

    /// <summary>
    /// The object is listed in activeItems once, however often it is put in play, since IsFindable
    /// and the empty check rely on that list.
    /// </summary>
    private void PutInPlay(GameObject o)
    {
        MakeTappable(o, true);
        if (!activeItems.Contains(o)) activeItems.Add(o);
    }

    protected static void MakeTappable(GameObject o, bool on)
    {
        var button = o.GetComponent<Button>();
        if (button) button!.interactable = on;
        var image = o.GetComponent<Image>();
        if (image) image!.raycastTarget = on;
    }

    /// <summary>Puts one object into play (a rule action); a listed name only counts up.</summary>
    public void AddItemToTextPanel(GameObject item)
    {
        if (!item) return;
        TavUtils.TavDebugOut("GameLogicFind : AddItem " + item.name);
        var itemName = ItemNameOf(item);
        var word = TranslateWord(itemName);
        var worker = Worker;
        if (!worker) return;
        // An existing entry takes the object at once with a higher count; a new word may find no
        // room, and then the object waits in selectedItems.
        var entry = worker!.GetElementWithName(itemName, true);
        if (entry)
        {
            TavUtils.TavDebugOut(itemName + " already exist, increase counter");
            var task = entry!.GetComponent<TaskObjectScript>();
            if (task)
            {
                task!.Count++;
                task.UpdateText();
                worker.ResizeText(entry, task);
            }
            PutInPlay(item);
        }
        else
        {
            var result = worker.TryAddWord(itemName, word, 1);
            TavUtils.TavDebugOut(itemName + " TryAddWord result = " + result);
            if (result == TextPanelWorker.AddWordResult.WasAdded)
                PutInPlay(item);
            else if (!selectedItems.Contains(item)) selectedItems.Add(item);
            var sprite = HelpFunctions.GetSpriteName(item);
            // Adds the picture to this play's names, which SavePlayedItemsToPrefs stores later.
            if (!string.IsNullOrEmpty(sprite)) playedItemsNames.Add(sprite);
        }
        selectedItemsCount++;
        // What a rule adds is asked for too: the counter's total and the end of the level follow it.
        if (logicInitialized) itemsToFind++;
        ShowFoundCount();
        worker.ArrangeWords();
        LevelViewScroll.BringIntoView(this, item);
    }

    /// <summary>Shows found and asked objects ("3/8") on the level's item counter.</summary>
    public void ShowFoundCount()
    {
        var counter = GUIPanelResizer.FindItemCountPanel();
        var text = counter ? counter!.GetComponentInChildren<Text>(true) : null;
        // selectedItemsCount is what is still to be found, so 8 asked and 5 left show as 3 found.
        if (text) text!.text = (itemsToFind - selectedItemsCount) + "/" + itemsToFind;
    }

    /// <summary>Takes one object out of play (a rule action).</summary>
    public virtual void DeactivateItem(GameObject item)
    {
        if (!item) return;
        // Must come before the search for others of the same name below, or the object would count
        // itself.
        var wasActive = activeItems.Remove(item);
        var wasWaiting = selectedItems.Remove(item);
        // The object is no longer to be found either way, so the count of objects left follows.
        if (wasActive || wasWaiting)
        {
            // Lowering both numbers keeps the found part unchanged: 3/8 becomes 3/7.
            selectedItemsCount--;
            if (logicInitialized) itemsToFind--;
            ShowFoundCount();
        }
        var itemName = ItemNameOf(item);
        var worker = Worker;
        if (worker)
        {
            var entry = worker!.GetElementWithName(itemName, false);
            var task = entry ? entry!.GetComponent<TaskObjectScript>() : null;
            // Other listed objects of the same name keep their entry, one count lower.
            var othersListed = activeItems.Any(o => o && ItemNameOf(o) == itemName);
            // The entry loses one count only while another object in play needs it; otherwise the
            // whole entry goes.
            if (entry && task && othersListed && task!.Count > 1)
            {
                task.Count--;
                task.UpdateText();
                worker.ResizeText(entry!, task);
            }
            else if (entry) worker.RemoveComponent(entry);
        }
        MakeTappable(item, false);
        worker?.ArrangeWords();
        if (logicInitialized && !isNullItems) StartCoroutine(CheckEmptyAfterDeactivate());
    }

    private IEnumerator CheckEmptyAfterDeactivate()
    {
        // A rule that swaps one object for another acts in the same frame; wait for it.
        yield return null;
        if (isNullItems) yield break;
        var worker = Worker;
        // An empty list is first refilled from the waiting objects; only if it stays empty does
        // the next call end the search.
        if (worker && worker!.WordsCount() == 0) AddSelectedItemsToTextPanel();
        CheckTaskListEmpty(null);
    }

    /// <summary>When nothing is left on the task list: marks the last find and tells the rules.</summary>
    public void CheckTaskListEmpty(string? actor)
    {
        if (isNullItems || cancelStandardLogic) return;
        var worker = Worker;
        // Without a task list the two object lists decide, and waiting objects count as
        // unfinished.
        var empty = worker ? worker!.WordsCount() == 0 : activeItems.Count == 0 && selectedItems.Count == 0;
        if (!empty) return;
        // Set before the rules are told, so a rule that leads back here returns at the first
        // check.
        isNullItems = true;
        // When the event call returns true, the end screen is held back and the standard message
        // is skipped.
        if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didFindLastItem, actor))
        {
            var end = GetComponent<EndGame>();
            if (end) end!.readyToShowEndscreen = false;
            return;
        }
        if (AppController.ShowAutoWellDoneForLevel(SceneName)) worker?.DisplayText(true, "Well done!");
    }

    /// <summary>The picture of the first listed object of a name, or null.</summary>
    public Sprite? GetSpriteFromSelectedItemsByItemName(string itemName)
    {
        // Searches the objects in play, not selectedItems. The first match decides, so null also
        // comes back when that object has no picture.
        foreach (var o in activeItems)
            if (o && ItemNameOf(o) == itemName) return o.GetComponent<Image>()?.sprite;
        return null;
    }
}
