/*
 * Carries out the actions of rules. DoAction checks that the action belongs to the active scene
 * and passes it to Begin, which puts it in the pending list; a single coroutine, RunActions, calls
 * RunDueActions once a frame, and that hands the due entries to Perform, whose switch applies the
 * effect directly or through the helpers below it. The list is valid only while that coroutine
 * lives, so Begin empties it when it has to start a new one. Actions that raise further rules go
 * back through RiseEvent with a call depth that limits recursion.
 */
using System.Collections;
using System.Numerics;
using Engine;
using static Game.GPAction.ActType;

namespace Game;

public partial class GamePlayManager
{
    /// <summary>Preference key of the one-time inventory tutorial.</summary>
    public const string RepositoryTutorialKey = "showRepositoryTutorial";

    /// <summary>Starts one action after the scene test, with its own delay.</summary>
    public void DoAction(GPAct act, string? sceneName) => DoAction(act.targetAction, act.sourceItemId, act.callDepth, sceneName);

    /// <summary>Starts one action of a rule raised for a source, after the scene test, with its own delay.</summary>
    public void DoAction(GPAction a, string? source, int callDepth, string? sceneName)
    {
        // On the menu a map message starts whatever scene name it carries, and its own delay is
        // dropped.
        if (RuleServices.IsMenu() && a.type == AT_MessageOnMap)
        {
            Begin(a, source, callDepth, 0);
            return;
        }
        if (sceneName != RuleServices.ActiveSceneName())
        {
            // The "or" words form one pattern, so the delay limit applies to all four inventory
            // types, not just the last. Such an action still starts after the scene has changed,
            // without its delay; other types are refused.
            if (a.type is AT_RepoUncollect or AT_ToRepo or AT_RepoClear or AT_RepoUncollectAll && a.delay < 2)
            {
                Begin(a, source, callDepth, 0);
                return;
            }
            RuleLog.Out("ERROR:action for scene " + sceneName);
            return;
        }
        Begin(a, source, callDepth, Math.Max(a.delay, 0));
    }

    // Started actions wait in one queue, run in the order they started once their delay is over, by one routine
    // that stays: scripts that loop raise their rules all through a scene, and a routine per action cost each an allocation.
    private struct PendingAction
    {
        public GPAction Action;
        public string? Source;
        public int CallDepth;
        /// <summary>
        /// Kept beside Due because a completion check does not know its due time until its first
        /// look is over.
        /// </summary>
        public float Delay;
        /// <summary>
        /// An absolute moment on the Time.timeAsDouble clock, not a remaining time.
        /// </summary>
        public double Due;
        /// <summary>
        /// An entry is skipped while the current frame is not later than this one, so even a delay
        /// of 0 runs on the next frame at the earliest.
        /// </summary>
        public int StartFrame;
        // A completion check first looks, a frame later, whether a pick is still under way; its delay starts after.
        public bool CheckFirst;
    }

    /// <summary>
    /// In starting order. The entries are structs, so a change made to a copy has to be written
    /// back to the list.
    /// </summary>
    private readonly List<PendingAction> pending = new();
    private Coroutine? actionRunner;

    /// <summary>
    /// Other types take the screen lock and their due time here. A completion check gets neither
    /// yet, since it may still be dropped when RunDueActions finds a pick under way.
    /// </summary>
    private void Begin(GPAction a, string? source, int callDepth, float delay)
    {
        var item = new PendingAction { Action = a, Source = source, CallDepth = callDepth, Delay = delay, StartFrame = Time.frameCount };
        if (a.type == AT_CheckCompleted) item.CheckFirst = true;
        else
        {
            LockBeforeDelay(a.type);
            item.Due = Time.timeAsDouble + delay;
        }
        // The pattern matches both a runner that was never started and one that has ended or been
        // stopped.
        if (actionRunner is not { IsDone: false })
        {
            // A runner stopped with the routines took the actions waiting in it along.
            pending.Clear();
            pending.Add(item);
            actionRunner = StartCoroutine(RunActions());
            return;
        }
        pending.Add(item);
    }

    // The level's end and the way to the target take the screen before their delay, so no tap lands meanwhile;
    // a scene without a level end is not locked, since nothing would release it.
    private static void LockBeforeDelay(GPAction.ActType type)
    {
        // The level end condition covers both completion types. LevelEnd searches the scene by
        // name, and the order of the tests keeps that search away from other action types.
        if (type == AT_OpenTarget || (type is AT_Completed or AT_CheckCompleted && LevelEnd() is not null)) RuleServices.LockScreen(true);
    }

    /// <summary>
    /// Has no end of its own: it runs until its coroutine is stopped from outside. It yields before
    /// the first round, so Begin returns before any action is performed.
    /// </summary>
    private IEnumerator RunActions()
    {
        while (true)
        {
            yield return null;
            RunDueActions();
        }
    }

    /// <summary>
    /// Goes through the list once, moving the index on only past entries that stay, because a
    /// removal shifts the next entry into place. Actions begun by Perform are appended with the
    /// current frame as StartFrame, so this round passes over them and the loop ends. For example,
    /// a delay of 0.5 begun at time 10.0 is due at 10.5 and runs on the first frame that reaches
    /// it.
    /// </summary>
    private void RunDueActions()
    {
        var frame = Time.frameCount;
        var i = 0;
        while (i < pending.Count)
        {
            var p = pending[i];
            // Due as a routine's wait of the same length would resume: on a later frame, with the same margin.
            if (p.StartFrame >= frame || Time.timeAsDouble + 1e-7 < p.Due)
            {
                i++;
                continue;
            }
            if (p.CheckFirst)
            {
                // A selection under way in any find mode drops the check altogether; it is not
                // tried again later, so a new completion action has to be started.
                if (RuleTargets.FindModes().Any(m => m.selectedItemsCount != 0))
                {
                    pending.RemoveAt(i);
                    continue;
                }
                LockBeforeDelay(AT_CheckCompleted);
                p.CheckFirst = false;
                // Restarting the frame count keeps the wait at one frame or more: begun on frame
                // 100 and checked on 101, the completion runs on 102 at the earliest, even without
                // a delay.
                p.StartFrame = frame;
                p.Due = Time.timeAsDouble + p.Delay;
                pending[i++] = p;
                continue;
            }
            // Taken out before it is performed, so an action that throws is not repeated on the
            // next frame.
            pending.RemoveAt(i);
            // One failing action is logged as its own routine's failure was, and the others still run.
            try { Perform(p.Action, p.Source, p.CallDepth); }
            catch (Exception e) when (e is not OutOfMemoryException) { Runtime.Current.Log.Exception(e, $"routine of {this}"); }
            // An action that stopped all actions (a scene change) ends this round too.
            if (actionRunner is not { IsDone: false }) return;
        }
    }

    /// <summary>Performs one action at once: finds its object and applies the effect.</summary>
    private void Perform(GPAction a, string? source, int callDepth)
    {
        var type = a.type;
        // A negative duration means none was given: the move, rectangle and object zoom, shake and
        // fade cases then use their defaults. Zero is passed on as it is.
        var duration = a.actDuration;
        // An action that names no object of its own works on the source that raised the rule.
        var actor = string.IsNullOrEmpty(a.actorId) ? source : a.actorId;
        GameObject? obj = null;
        // The cases below that write obj! rely on this test naming their type; for other types obj
        // stays null. A missing object ends the action, except for the two start types, which then
        // look for a scene script under the same id.
        if (GPAct.IsItemRequiredFor(type))
        {
            obj = FindObject(actor);
            if (obj is null)
            {
                RuleLog.Out("ERROR::action, can't find objectId: " + actor);
                if (type is not (AT_Start or AT_Start2)) return;
            }
        }

        switch (type)
        {
            case AT_Completed:
            case AT_CheckCompleted:
                Complete();
                break;
            case AT_Hide:
                FadeObjects(obj!, actor!, 0, duration);
                break;
            case AT_Show:
                FadeObjects(obj!, actor!, 1, duration);
                break;
            case AT_Opacity:
                FadeObjects(obj!, actor!, a.alpha, duration);
                break;
            case AT_Start:
            case AT_Start2:
                if (obj is not null) StartObject(obj);
                else StartSceneScript(actor);
                break;
            case AT_Stop:
                StopObject(obj!);
                break;
            case AT_Activate:
                Activate(obj!);
                break;
            case AT_Deactivate:
                Deactivate(obj!);
                break;
            case AT_SetHint:
                Panel("sethint")?.DisplayText(true, actor ?? "");
                break;
            case AT_ClearHint:
                Panel("clearhint")?.DisplayText(false, "");
                break;
            case AT_SetImageHint:
                Panel("setimagehint")?.DisplayImage(true, actor ?? "");
                break;
            case AT_ClearImageHint:
                Panel("clearimagehint")?.DisplayImage(false, "");
                break;
            case AT_SetExtraHint:
                StartCoroutine(ExtraHint(actor ?? "", duration));
                break;
            case AT_ClearExtraHint:
                // The action has already waited its full delay in the queue. This half is used
                // only when the hint cannot be closed at once because the game is paused or the
                // opening script is running.
                StartCoroutine(CloseExtraHint(a.delay / 2));
                break;
            case AT_SelectItemToHint:
                foreach (var m in RuleTargets.FindModes()) m.selectedItemToHint = obj;
                break;
            case AT_ToRepo:
                ToRepository(actor);
                break;
            case AT_MoveBy:
                // A move without a duration takes the default second instead of making no step.
                StartCoroutine(MoveBy(obj!, a.x, a.y, duration < 0 ? GPAction.defaultMoveDuration : duration));
                break;
            case AT_Rotate:
            {
                // The angle is subtracted, so a positive one turns clockwise: from 30 degrees an
                // angle of 90 leads to -60. The turn is immediate and takes no duration.
                var e = obj!.transform.localEulerAngles;
                obj.transform.localEulerAngles = e with { Z = e.Z - a.angle };
                break;
            }
            case AT_OpenTarget:
                OpenTarget(actor ?? "");
                break;
            case AT_SetFlag:
                if (RuleLog.On) RuleLog.Out("Set flag: " + actor);
                if (actor is not null) SetFlag(actor);
                break;
            case AT_SetPersistentFlag:
                if (RuleLog.On) RuleLog.Out("Set persistent flag: " + actor);
                if (actor is not null) SetPersistentFlag(actor);
                break;
            case AT_ClearFlag:
                if (RuleLog.On) RuleLog.Out("Clear flag: " + actor);
                if (actor is not null) ClearFlag(actor);
                break;
            case AT_SetHidden:
                if (RuleLog.On) RuleLog.Out("Set hidden: " + actor);
                SetTaskHidden(actor, true);
                break;
            case AT_SetNotHidden:
                if (RuleLog.On) RuleLog.Out("Set not hidden: " + actor);
                SetTaskHidden(actor, false);
                break;
            case AT_InitialZoom:
                foreach (var z in ZoomCanvases("initialzoom")) z.AdjustZooming();
                break;
            case AT_ZoomOut:
                foreach (var z in ZoomCanvases("zoomout")) z.ZoomOut(duration);
                break;
            case AT_ZoomRect:
                // Four zeros mean that no rectangle was given.
                if (a.x == 0 && a.y == 0 && a.width == 0 && a.height == 0)
                {
                    RuleLog.Error("GamePlay: zoomrect without a rectangle is ignored");
                    break;
                }
                StartCoroutine(ScaleTo(null, duration < 0 ? GPAction.defaultZoomDuration : duration, new Rect(a.x, a.y, a.width, a.height)));
                break;
            case AT_ZoomToObject:
                StartCoroutine(ScaleTo(obj, duration < 0 ? GPAction.defaultZoomDuration : duration, new Rect(0, 0, 0, 0)));
                break;
            case AT_ShakeDisplay:
            {
                var panel = GameObject.Find("LevelPanel");
                if (panel is not null) panel.transform.TweenShakePosition(duration < 0 ? 1f : duration, 5f, 30, 90f);
                break;
            }
            case AT_RunRule:
                RunRule(actor, callDepth);
                break;
            case AT_PlaySoundFile:
                RuleLog.Out("GamePlay sound file: " + a.file);
                if (!string.IsNullOrEmpty(a.file)) RuleServices.Audio()?.PlaySpecificSound(a.file, 0, 1f, false);
                break;
            case AT_PlayBackSound:
                ChangeMusic(a.file);
                break;
            case AT_ScrollToItem:
                Panel("scrolltoitem")?.ScrollMoveToObj(obj!, 0);
                break;
            case AT_StopSceneTimer:
                RuleServices.PauseGame(true);
                break;
            case AT_LockScreen:
                // Locking and unlocking set the same three switches, so a switch added to one case
                // needs its counterpart in the other.
                RuleServices.PauseGame(true);
                RuleServices.IgnoreClicking(true);
                RuleServices.LockScreen(true);
                break;
            case AT_UnlockScreen:
                RuleServices.PauseGame(false);
                RuleServices.IgnoreClicking(false);
                RuleServices.LockScreen(false);
                break;
            case AT_LockLocation:
            case AT_UnlockLocation:
                // Reads a.actorId rather than actor, so the source of the rule is not taken for a
                // location. A location "cave" is stored as "location_cave_unlocked" with 1 or 0.
                if (string.IsNullOrEmpty(a.actorId)) RuleLog.Error("GamePlay: " + GPAction.TypeName(type) + " without a location is ignored");
                else PlayerPrefs.SetInt("location_" + a.actorId + "_unlocked", type == AT_UnlockLocation ? 1 : 0);
                break;
            case AT_MessageOnMap:
                MessageOnMap(obj!, a.message);
                break;
        }
    }

    private static GameObject? FindObject(string? name) => string.IsNullOrEmpty(name) ? null : GameObject.Find(name);

    /// <summary>
    /// The depth travels with the action through the queue, and the called rule is raised one level
    /// deeper: an action at depth 0 raises its rule at depth 1. Once the limit is reached the call
    /// is logged and dropped, which stops rules that call each other in a circle.
    /// </summary>
    private void RunRule(string? ruleName, int callDepth)
    {
        if (callDepth >= MaxRuleCallDepth)
        {
            RuleLog.Error("GamePlay: rule " + ruleName + " not run: rules call each other deeper than " + MaxRuleCallDepth);
            return;
        }
        RuleLog.Out("GamePlay is going to run rule: " + ruleName);
        RiseEvent(Rule.EventType.ET_callRule, RuleServices.ActiveSceneName(), ruleName, callDepth + 1);
    }

    /// <summary>
    /// Null when the scene has no "GameController" or it lacks the component; both callers treat
    /// that as a scene that cannot be completed.
    /// </summary>
    private static IRuleLevelEnd? LevelEnd() => GameObject.Find("GameController")?.GetComponent<IRuleLevelEnd>();

    private static void Complete()
    {
        var end = LevelEnd();
        if (end is null)
        {
            RuleLog.Out("GamePlay: no level end in this scene");
            return;
        }
        end.DialogTrue();
    }

    /// <summary>
    /// Fades an object together with everything that belongs to it, and brings item type and taps
    /// in line with the new opacity. The list of targets is gathered first by name, then each
    /// target is treated as a findable item, a picture and an inventory slot in turn. Type and taps
    /// change at once, while SetAlpha runs as a coroutine over the duration.
    /// </summary>
    private void FadeObjects(GameObject obj, string actor, float alpha, float duration)
    {
        if (duration < 0) duration = GPAction.defaultShowDuration;
        var targets = new List<GameObject>();
        // In the difference mode the object exists once on each side, so both copies are looked up
        // by path and obj itself is not used. A side without such an object is left out.
        if (RuleTargets.DifferenceMode is not null)
        {
            foreach (var side in new[] { "LevelCanvasLeft", "LevelCanvasRight" })
                if (GameObject.Find(side + "/LevelPanel/BackgroundArt/Items/" + actor) is { } copy) targets.Add(copy);
        }
        else targets.Add(obj);
        foreach (var suffix in HelpFunctions.ShadowSuffixes)
            if (GameObject.Find(actor + suffix) is { } companion) targets.Add(companion);

        foreach (var target in targets)
        {
            var item = target.GetComponent<IRuleFindableItem>();
            if (item is not null)
            {
                // Exactly 0 hides the item; any other opacity, even 0.1, counts as shown. Showing
                // lifts only a latent item to passive, so an active one stays active.
                if (alpha == 0) item.type = GameSettings.ItemType.latent;
                else if (item.type == GameSettings.ItemType.latent) item.type = GameSettings.ItemType.passive;
                SetTargetable(target, alpha != 0);
            }
            // The copy on the left canvas gets its type and taps changed but no fade of its own
            // here. A target without a canvas is faded.
            if (target.GetComponentInParent<Canvas>()?.name != "LevelCanvasLeft")
                StartCoroutine(SetAlpha(target, alpha, duration));
            var slot = target.GetComponent<IRuleInventorySlot>();
            if (slot is null) continue;
            // The key lying in a slot fades along with it. At opacity 0 the slot becomes latent
            // and both stop taking taps; for other values this block leaves the slot's type and
            // taps alone, and Activate is what makes the slot active.
            var key = slot.keyAtThePlace;
            if (key) StartCoroutine(SetAlpha(key!, alpha, duration));
            if (alpha != 0) continue;
            if (key?.GetComponent<Image>() is { } keyImage) keyImage.raycastTarget = false;
            slot.type = GameSettings.ItemType.latent;
            if (target.GetComponent<Image>() is { } slotImage) slotImage.raycastTarget = false;
        }
    }

    // A findable object takes taps through its picture and its button.
    private static void SetTargetable(GameObject target, bool on)
    {
        if (target.GetComponent<Image>() is { } image) image.raycastTarget = on;
        if (target.GetComponent<Button>() is { } button) button.interactable = on;
    }

    /// <summary>
    /// An animation controller takes precedence: an object that has one does not have its script
    /// group started.
    /// </summary>
    private static void StartObject(GameObject obj)
    {
        var anim = obj.GetComponent<AnimatedItemController>();
        if (anim is not null)
        {
            anim.enabled = true;
            anim.triggerActive = true;
            return;
        }
        // The message is built only when missing, so a group that restarts itself allocates nothing.
        if (obj.GetComponent<IRuleScriptGroup>() is { } group) group.StartAnimation();
        else Seams.Need<IRuleScriptGroup>(null, "start of " + obj.name);
    }

    private static void StopObject(GameObject obj)
    {
        var anim = obj.GetComponent<AnimatedItemController>();
        if (anim is not null)
        {
            // Ends the controller's running coroutines only; enabled and triggerActive keep the
            // values that StartObject gave them.
            anim.StopAllCoroutines();
            return;
        }
        Seams.Need(obj.GetComponent<IRuleScriptGroup>(), "stop of " + obj.name)?.StopAnimation();
    }

    /// <summary>
    /// One object can be a findable item and a slot at once, and then both parts apply. The return
    /// after the slot part means that a script group on the same object is reached only when there
    /// is no slot.
    /// </summary>
    private static void Activate(GameObject obj)
    {
        var item = obj.GetComponent<IRuleFindableItem>();
        if (item is not null)
        {
            // White at full alpha undoes an earlier tint or fade. Entrances and images without a
            // sprite keep their colour.
            if (!item.isEntrance && obj.GetComponent<Image>() is { sprite: not null } image) image.color = new Color(1, 1, 1, 1);
            item.type = GameSettings.ItemType.active;
            foreach (var m in RuleTargets.FindModes()) m.AddItemToTextPanel(obj);
        }
        else if (obj.GetComponent<Image>() is { } image) image.raycastTarget = true;

        var slot = obj.GetComponent<IRuleInventorySlot>();
        if (slot is not null)
        {
            if (obj.GetComponent<Button>() is { } button) button.interactable = true;
            slot.type = GameSettings.ItemType.active;
            ShowRepositoryTutorial();
            return;
        }
        obj.GetComponent<IRuleScriptGroup>()?.SetType(GameSettings.ItemType.active);
    }

    /// <summary>
    /// Shows the drag hint a single time per player profile. It needs a visible first inventory
    /// item and an active slot waiting for that item; until both are there the preference is not
    /// written, so a later activation tries again.
    /// </summary>
    private static void ShowRepositoryTutorial()
    {
        var repo = RuleTargets.Inventory;
        if (repo is null || repo.Slots.Count == 0 || PlayerPrefs.HasKey(RepositoryTutorialKey)) return;
        var first = repo.FirstRepoItem;
        if (first is null || !first.activeInHierarchy) return;
        foreach (var s in repo.Slots)
        {
            if (s.type != GameSettings.ItemType.active || !s.waitID.Contains(repo.FirstRepoItemId ?? "")) continue;
            PlayerPrefs.SetInt(RepositoryTutorialKey, 1);
            RuleServices.CreateBubble(first, "Drag and drop the object", "RepositoryTutorial", 5f, PopupInfoBubbleManager.BubbleArrowPosition.centerBottom, -1f, true);
            // One bubble is enough, however many slots wait for the item.
            break;
        }
    }

    /// <summary>
    /// The counterpart of Activate. Find modes deal with the item themselves, while a slot is made
    /// passive here, which differs from the latent state of a faded-out slot: it stays in view but
    /// takes no taps.
    /// </summary>
    private static void Deactivate(GameObject obj)
    {
        if (obj.GetComponent<IRuleFindableItem>() is not null)
            foreach (var m in RuleTargets.FindModes()) m.DeactivateItem(obj);
        var slot = obj.GetComponent<IRuleInventorySlot>();
        if (slot is not null)
        {
            if (obj.GetComponent<Image>() is { } image) image.raycastTarget = false;
            if (obj.GetComponent<Button>() is { } button) button.interactable = false;
            slot.type = GameSettings.ItemType.passive;
            // The key in the slot has to be switched off too, since it has its own picture that
            // takes taps.
            var key = slot.keyAtThePlace;
            if (key)
            {
                if (key!.GetComponent<Image>() is { } keyImage) keyImage.raycastTarget = false;
                if (key.GetComponent<IRuleInventoryKey>() is { } k) k.isTargetable = false;
            }
            return;
        }
        obj.GetComponent<IRuleScriptGroup>()?.SetType(GameSettings.ItemType.passive);
    }

    private static void ToRepository(string? actor)
    {
        var repo = Seams.Need(RuleTargets.Inventory, "torepo " + actor);
        if (repo is null) return;
        // An inventory that is switched off is switched on before the item is added.
        if (!repo.gameObject.activeSelf) repo.gameObject.SetActive(true);
        repo.AddItemToRepository(actor ?? "");
    }

    /// <summary>
    /// Hides or reveals a task on the level panel. A missing panel, a missing id, a task the panel
    /// does not know and an exception all end in the same error message, and the exception is
    /// logged as well.
    /// </summary>
    private static void SetTaskHidden(string? actor, bool hidden)
    {
        var panel = Panel("sethidden");
        bool found;
        try { found = panel is not null && actor is not null && panel.SetTaskHidden(actor, hidden); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogException(e);
            found = false;
        }
        if (!found) RuleLog.Error("Failed to find task object " + actor);
    }

    /// <summary>
    /// Several objects tagged "Items" can sit under one zoom canvas. Distinct keeps that canvas
    /// from being zoomed twice by one action, and OfType drops the objects that have no canvas
    /// above them.
    /// </summary>
    private static List<IRuleZoomCanvas> ZoomCanvases(string use)
    {
        var list = GameObject.FindGameObjectsWithTag("Items")
            .Select(i => i.GetComponentInParent<IRuleZoomCanvas>())
            .OfType<IRuleZoomCanvas>()
            .Distinct()
            .ToList();
        if (list.Count == 0) Seams.Absent<IRuleZoomCanvas>(use);
        return list;
    }

    /// <summary>
    /// The result can be null, so callers use it with "?." or test it; the text names the purpose
    /// the panel was wanted for.
    /// </summary>
    private static IRuleLevelPanel? Panel(string use) => Seams.Need(RuleTargets.LevelPanel, use);

    /// <summary>
    /// Shows a hint once the game is running and the opening script is over, then closes it after
    /// the duration. With a duration of 0 or less the hint stays until something else clears it.
    /// </summary>
    private IEnumerator ExtraHint(string hint, float duration)
    {
        while (RuleServices.IsGamePaused() || !RuleServices.IsPrescriptEnd()) yield return null;
        Panel("setextrahint")?.SetExtraHint(hint);
        if (duration <= 0) yield break;
        yield return new WaitForSeconds(duration);
        // If the game is paused when the time is up, the hint stays, waits for play to resume and
        // then gets half its time again: a 4 second hint remains 2 more seconds after the pause.
        if (!RuleServices.IsGamePaused() && RuleServices.IsPrescriptEnd())
        {
            Panel("clearextrahint")?.ClearExtraHint(false);
            yield break;
        }
        while (RuleServices.IsGamePaused() || !RuleServices.IsPrescriptEnd()) yield return null;
        yield return new WaitForSeconds(duration / 2);
        Panel("clearextrahint")?.ClearExtraHint(false);
    }

    /// <summary>
    /// Closes the hint at once during play. Otherwise it waits for play to resume and then for the
    /// extra time, so the player still gets to see the hint.
    /// </summary>
    private IEnumerator CloseExtraHint(float afterWait)
    {
        if (RuleServices.IsGamePaused() || !RuleServices.IsPrescriptEnd())
        {
            while (RuleServices.IsGamePaused() || !RuleServices.IsPrescriptEnd()) yield return null;
            yield return new WaitForSeconds(afterWait);
        }
        Panel("clearextrahint")?.ClearExtraHint(false);
    }

    /// <summary>
    /// Leaves the scene for the target. The completion event is raised first, while the finished
    /// scene is still the active one; then its star and the highest played level are recorded, and
    /// every path ends in one MoveToLevel call.
    /// </summary>
    private void OpenTarget(string target)
    {
        RiseEvent(Rule.EventType.ET_didSceneCompleted, RuleServices.ActiveSceneName(), null, 0);
        RuleServices.SetActiveSceneStars(1);
        RuleServices.RaiseMaxPlayedLevel();
        if (RuleServices.CheckOnRoute())
        {
            // On the last step there is no next location: passing it ends the route like a matching step.
            var next = RuleServices.NextRouteLocation();
            // A target that is not the route's next step is opened without advancing the route.
            if (next is not null && next != target)
            {
                RuleServices.MoveToLevel(1, target);
                return;
            }
            if (RuleServices.AdvanceRoute())
            {
                RuleServices.MoveToLevel(1, target);
                return;
            }
            // Asked again because AdvanceRoute may have changed the route. If it did not advance
            // and the route still holds, the last scene of the build is opened instead of the
            // target; if the route is over, the target opens as usual.
            if (RuleServices.CheckOnRoute())
            {
                RuleServices.MoveToLevel(RuleServices.SceneCount() - 1, "");
                return;
            }
        }
        RuleServices.MoveToLevel(1, target);
    }

    private static void ChangeMusic(string? file)
    {
        RuleLog.Out("GamePlay back sound: " + file);
        if (string.IsNullOrEmpty(file)) return;
        // Only the bare name counts: "music\forest.mp3" becomes "Sounds/forest". Backslashes are
        // replaced first because .NET does not treat them as separators on every platform.
        var path = "Sounds/" + Path.GetFileNameWithoutExtension(file.Replace('\\', '/'));
        var clip = Resources.Load<AudioClip>(path);
        var audio = RuleServices.Audio();
        if (clip is null || audio?.BackgroundSource is not { } source) return;
        // Tracks are compared by clip name. A different one is remembered in the preferences and
        // faded in; the same one is simply played again, except in the pre-menu.
        if (source.clip?.name != clip.name)
        {
            RuleLog.Out("load music form " + path);
            PlayerPrefs.SetString(AudioManager.BackgroundClipKey, path);
            source.clip = clip;
            audio.fadeIn(source, 2f, 0f);
        }
        else if (!RuleServices.IsPreMenu()) source.Play();
    }

    private static void MessageOnMap(GameObject obj, string? message)
    {
        // The message key is also handed to CreateBubble, and an object already bearing that name
        // keeps a second one from appearing.
        if (string.IsNullOrEmpty(message) || GameObject.Find(message) is not null) return;
        var text = RuleServices.GetText(message, RuleServices.GetVarFromGamemap("#markedTextColor"));
        RuleServices.CreateBubble(obj, text, message, 0f, PopupInfoBubbleManager.BubbleArrowPosition.centerTop, 0.35f, false);
    }

    // Scene scripts started by start/start2 without an object: the panel opens and the clock stops only
    // once the script to play is known.
    private void StartSceneScript(string? actionId)
    {
        // Plays a script item from the level file in the panel. The checks for panel, file, entry
        // and player all come before the first change of state, so a failed start leaves the game
        // running and the panel closed.
        var panel = Panel("the scene script " + actionId);
        var prescript = panel?.prescriptPanel;
        if (panel is null || prescript is null || string.IsNullOrEmpty(actionId))
        {
            RuleLog.Out("GamePlay: no scene script panel for " + actionId);
            return;
        }
        var scene = RuleServices.ActiveSceneName();
        var levelPath = "Levels/" + scene;
        var text = RuleServices.LoadText(levelPath);
        if (text is null)
        {
            RuleLog.Error("GamePlay: no level file for the scene script " + actionId);
            return;
        }
        var doc = RuleServices.ParseXml(text, levelPath);
        if (doc is null) return;
        // The scripted items sit under the first scene element; files that keep them beside it are read too.
        var items = doc.Descendants("scene").FirstOrDefault()?.Element("items") ?? doc.Descendants("items").FirstOrDefault();
        // Searched from the end, so the last of several entries with the same id wins. Entries
        // with neither children nor text are skipped, and the attribute is accepted in both
        // spellings.
        var entry = items?.Elements().Reverse().FirstOrDefault(c =>
            (c.HasElements || c.Value.Length > 0) && (c.Attribute("actionId") ?? c.Attribute("actionid"))?.Value == actionId);
        if (entry is null)
        {
            RuleLog.Error("GamePlay: no scene script item " + actionId + " in " + levelPath);
            return;
        }
        // The argument true includes inactive children, which is needed because the panel is not
        // opened until further down.
        var player = Seams.Need(prescript.GetComponentInChildren<IRuleCinematicPlayer>(true), "the scene script " + actionId);
        var builder = Seams.Need(prescript.GetComponentInChildren<IRuleScriptBuilder>(true), "the scene script " + actionId);
        if (player is null || builder is null)
        {
            RuleLog.Error("GamePlay: the scene script panel has no script player");
            return;
        }
        var folder = RuleServices.FolderForLevel(scene);
        player.ClearActiveElements();
        // The name is emptied before the panel opens and set only after the builder has finished
        // its set-up, so the new name does not reach the player ahead of the content. Keep this
        // order.
        player.scriptName = "";
        prescript.SetActive(true);
        RuleServices.PauseGame(true);
        var path = entry.Descendants("image").FirstOrDefault()?.Attribute("path")?.Value;
        if (path is not null)
        {
            // The first path that exists wins, from the text as written to the shared script
            // folders. When none exists, filepath is left as it was.
            var found = new[] { path, "Images/" + path, "Images/" + folder + "/" + path, "Images/RouteScripts/" + path, "Images/Map/RouteScripts/" + path }
                .FirstOrDefault(RuleServices.CheckForExist);
            if (found is not null) builder.filepath = found;
        }
        builder.folderName = folder + "/";
        builder.isScript = true;
        builder.SetupLoadscreen();
        player.scriptName = actionId;
    }
}
