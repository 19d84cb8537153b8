using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The dialog holder (the dialog on top and the one beneath it, play paused under a dialog on a play
/// level) and the router of Escape/Back, Return, Space and the gamepad buttons to the current dialog.
/// </summary>
public class KeyInputManager : Component
{
    /// <summary>The single holder.</summary>
    public static KeyInputManager? Instance;

    static KeyInputManager() => StaticReset.Register(() => Instance = null);

    public GameObject? currentActiveDialog;
    public GameObject? previousActiveDialog;
    /// <summary>True while a close waits for its dialog's fade.</summary>
    public bool closeDialogInProcess;

    // Each closing dialog has its own wait, so a second close during a fade still closes its dialog.
    private readonly Dictionary<GameObject, Coroutine> pendingCloses = new();

    /// <summary>Close delay of a dialog that fades.</summary>
    public const float FadeCloseDelay = 0.5f;
    /// <summary>Close delay of a dialog without a fade.</summary>
    public const float PlainCloseDelay = 0.1f;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (Instance && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static bool Shown(GameObject? go) => go && go!.activeInHierarchy;

    /// <summary>True when a current dialog exists.</summary>
    public bool isDialogOpened() => currentActiveDialog;

    /// <summary>Forgets both dialogs without closing anything (every scene load).</summary>
    public void ClearActiveDialogs()
    {
        currentActiveDialog = null;
        previousActiveDialog = null;
    }

    /// <summary>Opens a dialog on top; a shown current dialog becomes the previous one.</summary>
    public void ActivateDialog(GameObject dialog)
    {
        if (!dialog) return;
        CancelPendingClose(dialog);
        if (HelpFunctions.IsPlayLevel() && !currentActiveDialog && !HelpFunctions.isGamePaused())
        {
            HelpFunctions.PauseGame(true);
            HelpFunctions.IgnoreClicking(true);
        }
        if (Shown(currentActiveDialog) && currentActiveDialog != dialog) previousActiveDialog = currentActiveDialog;
        if (previousActiveDialog == dialog) previousActiveDialog = null;
        currentActiveDialog = dialog;
        HelpFunctions.PlayDialogAnimation(dialog);
    }

    /// <summary>Closes the given panel after its fade and forgets it; the one beneath comes back when it is the top one.</summary>
    public void DeactivateDialog(GameObject? panel, bool destroy)
    {
        AudioManager.MenuClick();
        panel ??= currentActiveDialog;
        if (panel is not null && panel == currentActiveDialog) CloseActiveDialog(false);
        else if (panel is not null && panel == previousActiveDialog) previousActiveDialog = null;
        if (panel) StartClose(panel!, destroy);
        if (HelpFunctions.IsPlayLevel() && !currentActiveDialog)
        {
            if (HelpFunctions.isGamePaused()) HelpFunctions.PauseGame(false);
            if (!HelpFunctions.isStandardLogicCanceled()) HelpFunctions.IgnoreClicking(false);
        }
    }

    /// <summary>Forgets the top dialog, closing it when asked, and brings back the one beneath when it is shown.</summary>
    public void CloseActiveDialog(bool hide)
    {
        if (hide && currentActiveDialog) StartClose(currentActiveDialog!, false);
        currentActiveDialog = null;
        if (Shown(previousActiveDialog))
        {
            currentActiveDialog = previousActiveDialog;
            previousActiveDialog = null;
        }
    }

    private void StartClose(GameObject dialog, bool destroy)
    {
        var delay = PlainCloseDelay;
        var fade = dialog.GetComponent<PanelFadeAnimationScript>();
        if (fade is not null)
        {
            fade.hidePanel = true;
            delay = FadeCloseDelay;
        }
        if (pendingCloses.ContainsKey(dialog)) return;
        if (!isActiveAndEnabled)
        {
            Finish(dialog, destroy);
            return;
        }
        var co = StartCoroutine(CloseDialogRoutine(dialog, delay, destroy));
        if (!co.IsDone) pendingCloses[dialog] = co;
    }

    /// <summary>Waits the delay, then destroys or hides the dialog, unless it was opened again meanwhile.</summary>
    public IEnumerator CloseDialogRoutine(GameObject dialog, float time, bool destroy)
    {
        closeDialogInProcess = true;
        yield return new WaitForSeconds(time);
        if (dialog && dialog != currentActiveDialog) Finish(dialog, destroy);
        yield return null;
        pendingCloses.Remove(dialog);
        closeDialogInProcess = pendingCloses.Count > 0;
    }

    private static void Finish(GameObject dialog, bool destroy)
    {
        if (!dialog) return;
        if (destroy) Destroy(dialog);
        else dialog.SetActive(false);
    }

    private void CancelPendingClose(GameObject dialog)
    {
        if (!pendingCloses.TryGetValue(dialog, out var co)) return;
        StopCoroutine(co);
        pendingCloses.Remove(dialog);
        closeDialogInProcess = pendingCloses.Count > 0;
    }

    // Input routing.

    protected override void Update()
    {
        try { Route(); }
        catch (Exception e)
        {
            // A screen half set up must not stop the game; the frame's routing just ends.
            TavUtils.TavDebugOut("KeyInputManager: " + e.Message);
        }
    }

    private static bool PrescriptPlaying => AppController.Instance is { } app && app && app.prescriptInProgress;

    private void Route()
    {
        var cancel = Input.GetKeyUp(KeyCode.Escape) || Input.GetButtonUp("Gamepad_B") || Input.GetButtonUp("Cancel");
        if (cancel && RouteCancel()) return;
        if (Input.GetKeyUp(KeyCode.Return) && RouteReturn()) return;
        if (Input.GetButtonDown("Fire1") && RouteFire()) return;
        if (Input.GetKeyUp(KeyCode.Space) && RouteSpace()) return;
        RouteGamepad();
    }

    /// <summary>Skips to the next keypoint of the script that plays; true ends the frame's routing.</summary>
    private static bool Skip()
    {
        Find<IKeypointSkipTarget>()?.MoveToNextKeypoint();
        return true;
    }

    private static void NextScene()
    {
        if (HelpFunctions.IsPreMenu()) Find<IPremenuTarget>()?.StartLoadNextScene();
    }

    private static void StorySkip()
    {
        if (!HelpFunctions.IsPreMenu() && !HelpFunctions.IsLoadingScreen()) return;
        Seams.Need(GameObject.Find("AnimationPanel")?.GetComponent<IStorySkipTarget>(), Use)?.SkipStory();
    }

    private bool RouteCancel()
    {
        if (PrescriptPlaying) return Skip();
        var dialog = currentActiveDialog ? currentActiveDialog : null;
        var name = dialog?.name;
        var playLevel = HelpFunctions.IsPlayLevel();
        var preMenu = HelpFunctions.IsPreMenu();
        if (preMenu || playLevel || HelpFunctions.IsLoadingScreen())
        {
            if (dialog is null)
            {
                if (playLevel) Find<ILevelPanelTarget>()?.Menu();
                else if (preMenu) NextScene();
                return false;
            }
            switch (name)
            {
                // The camera names its panel "ZoomInfoPanel"; the shorter name is kept for older scenes.
                case "ZoomInfo" or "ZoomInfoPanel" when playLevel:
                    var zoom = Find<IZoomInfoTarget>(dialog);
                    if (zoom is null) break;
                    if (zoom.CanNext) zoom.NextButton();
                    else if (zoom.CanClose) zoom.CloseButton();
                    break;
                case "InfoPanel": Find<IInfoPanelTarget>(dialog)?.NextBubble(); break;
                case "LootboxPanel": Find<IEndScreenTarget>(dialog)?.NextLootboxOrClosePanel(); break;
                case "EndScreen" when playLevel:
                    if (Find<IEndScreenTarget>(dialog) is { LootboxesFinished: true }) Find<ILevelPanelTarget>()?.OpenMainMenu();
                    break;
                case "LaunchCrossPromoPanel" when preMenu: Find<ILaunchPromoTarget>(dialog)?.ContinueButton(); break;
                case "RateDialog": PutOffRating(dialog); break;
                case "LastDialog": Find<ILastDialogTarget>(dialog)?.CloseButton(); break;
                default: CloseByCancel(dialog); break;
            }
            return false;
        }
        if (HelpFunctions.IsMenu())
        {
            if (dialog is null)
            {
                var holder = Seams.Need(GameObject.Find("DialogCanvas")?.GetComponent<IMainMenuHolderTarget>(), Use);
                var exit = holder?.ConfirmExitPanel;
                if (exit)
                {
                    ActivateDialog(exit!);
                    return true;
                }
                return false;
            }
            if (name is "BunchPanel" or "BunchPanel(Clone)") Find<IBunchPanelTarget>(dialog)?.CloseBunch();
            // Escape is the rate dialog's Later wherever it stands.
            else if (name == "RateDialog") PutOffRating(dialog);
            else CloseByCancel(dialog);
        }
        return false;
    }

    private void PutOffRating(GameObject dialog)
    {
        AnalyticsManager.LogEventAssync("RateLater");
        // Through the holder, so the entry is dropped and play resumes.
        DeactivateDialog(dialog, false);
    }

    private void CloseByCancel(GameObject dialog)
    {
        switch (dialog.name)
        {
            case "NewCrossPromoPanel":
                var close = dialog.transform.Find("CloseButton");
                Seams.Need(close?.gameObject.GetComponent<ICrossPromoCloseTarget>(), Use)?.PressCloseButton();
                break;
            case "Dialog": DeactivateDialog(dialog, true); break;
            default: DeactivateDialog(dialog, false); break;
        }
    }

    private bool RouteReturn()
    {
        if (PrescriptPlaying) return Skip();
        var dialog = currentActiveDialog ? currentActiveDialog : null;
        if (dialog is null)
        {
            if (HelpFunctions.IsMenu())
            {
                var play = GameObject.Find("PlayButton");
                if (play)
                {
                    Seams.Need(play!.GetComponent<IMenuButtonsTarget>(), Use)?.PlayButton();
                    return true;
                }
            }
            NextScene();
            StorySkip();
            return false;
        }
        switch (dialog.name)
        {
            case "RateDialog": Find<IRateDialogTarget>(dialog)?.Rate(); break;
            case "LastDialog": Find<ILastDialogTarget>(dialog)?.DownloadButton(); break;
            case "Dialog": DeactivateDialog(dialog, true); break;
            case "ConfirmResetDialog": Seams.Need(dialog.GetComponentInChildren<IMenuButtonsTarget>(true), Use)?.ClearStoredProgress(dialog); break;
            case "ConfirmExitDialog": Seams.Need(dialog.GetComponentInChildren<IMenuButtonsTarget>(true), Use)?.ExitButton(); break;
            case "ConfirmDialog": Find<ILevelPanelTarget>()?.OpenMainMenu(); break;
            case "InfoPanel": Find<IInfoPanelTarget>(dialog)?.NextBubble(); break;
            case "LootboxPanel": Find<IEndScreenTarget>(dialog)?.NextLootboxOrClosePanel(); break;
        }
        return false;
    }

    private bool RouteFire()
    {
        if (PrescriptPlaying) return Skip();
        var dialog = currentActiveDialog ? currentActiveDialog : null;
        if (dialog is null)
        {
            NextScene();
            StorySkip();
        }
        else if (dialog.name == "InfoPanel") Find<IInfoPanelTarget>(dialog)?.NextBubble();
        return false;
    }

    private bool RouteSpace()
    {
        if (PrescriptPlaying) return Skip();
        if (!currentActiveDialog)
        {
            NextScene();
            StorySkip();
        }
        return false;
    }

    private void RouteGamepad()
    {
        if (!HelpFunctions.IsPlayLevel() || currentActiveDialog) return;
        var app = AppController.Instance;
        if (app && app!.gamepadButtonsBlocked) return;
        var panel = Find<ILevelPanelTarget>();
        if (panel is null) return;
        if (Input.GetButtonUp("Gamepad_Menu") && !panel.IsBarMoving) panel.Menu();
        if (Input.GetButtonUp("Gamepad_B") && panel.IsMenuDrawerOpen && !panel.IsBarMoving) panel.Menu();
        if (Input.GetButtonUp("Gamepad_X")) panel.HintButton();
        if (Input.GetButtonUp("Gamepad_Y") && GameObject.Find("Scope")) panel.OnButtonClickScope();
    }

    private const string Use = "a key or gamepad button";

    /// <summary>A target on the dialog (or below it) first, else anywhere in the shown scene; a missing one is logged.</summary>
    private static T? Find<T>(GameObject? on = null) where T : class
    {
        if (on && on!.GetComponentInChildren<T>(true) is { } here) return here;
        return Seams.Need(GameObject.FindObjectOfType<T>(), Use);
    }
}
