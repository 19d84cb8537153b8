/*
 * Fits the level screen's bottom panel, buttons, picture area, inventory strip and task panel to a
 * canvas 800 units wide. Start runs InitGUIPanelResizer once and then again on each
 * ScreenSizeChanged event until OnDestroy unsubscribes. Within a pass the order matters: ResizeGUI
 * works out the panel share, sizeMultiplier and the button widths, and ResizeRepository reads them
 * to place the strip and the task panel. The firstTime flag marks the pass that records the
 * buttons' designed positions and sizes, which later passes scale from. The text panel and the
 * mode's logic are started last, on a finished layout.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Lays out the level screen from the screen's size and density, then starts the task list and the mode.</summary>
public class GUIPanelResizer : Component
{
    public Image? MenuImage;
    public GameObject? BottomPanel;
    public GameObject? TaskPanel;
    public GameObject? LevelPanel;
    public GameObject? SecondLevelPanel;
    public GameObject? MenuButton;
    public GameObject? HintButton;
    public GameObject? ScopeButton;
    public GameObject? SplitImage;
    public GameObject? ItemCountPanel;
    public GameObject? RepositoryPanel;
    public GameObject? TextPanel;
    public GameObject? ExtraHintPanel;
    /// <summary>The score and combo display over the picture; grown on a tall screen so it stays legible.</summary>
    public GameObject? ScoreHolder;
    public Sprite? menuButtonXBoxImage;
    public Sprite? scopeButtonXBoxImage;
    public Sprite? emptyHintButtonXBoxImage;
    public Sprite? fullHintButtonXBoxImage;

    /// <summary>
    /// Bounds in inches between which PanelShare interpolates; a shorter screen gets
    /// minHeightInPercent, a taller one maxHeightInPercent.
    /// </summary>
    public float minHeightInInch = 3f;
    public float maxHeightInInch = 10f;
    /// <summary>
    /// The min and max here belong to the screen height, not to the share: the small screen gets
    /// the larger share (0.15) and the large screen the smaller (0.11).
    /// </summary>
    public float minHeightInPercent = 0.15f;
    public float maxHeightInPercent = 0.11f;
    /// <summary>
    /// Scales the share reserved for the panel, not the drawn height of the panel itself.
    /// </summary>
    public float panelSizeMultiplier = 1f;
    public Vector2 panelVerticalOffset;
    /// <summary>
    /// X is the inset on the left and Y the one on the right; both are taken off the panel's 800
    /// units.
    /// </summary>
    public Vector2 panelHorizontalOffset;
    public float menuSizeMultiplier = 1f;
    public float hintSizeMultiplier = 1f;
    public float scopeSizeMultiplier = 1f;
    public float counterSizeMultiplier = 1f;
    public bool ignorePanelSize;
    public bool ignoreRepositorySize;
    /// <summary>
    /// Share of the screen height given to the picture; 0 means it is derived from the bottom
    /// panel.
    /// </summary>
    public float levelPanelSize;
    public float repositorySizeMultiplier = 0.85f;
    public float repositoryCellSizeMultiplier = 1f;
    public float repositorySpacingSizeMultiplier = 0.25f;
    public Vector2 repositoryVerticalOffset;
    public Vector2 repositoryHorizontalOffset;
    public float taskPanelMultiplier = 0.85f;
    /// <summary>
    /// These weights say how much of each neighbour's width is taken from the task panel; 0 makes
    /// it ignore that neighbour.
    /// </summary>
    public float taskPanelMenuMultiplier = 1f;
    public float taskPanelHintMultiplier = 1f;
    public float taskPanelRepositoryMultiplier = 1f;
    public float taskPanelScopeMultiplier;
    public float taskPanelCounterMultiplier;
    /// <summary>
    /// Weight of the scope button in the left offset: 0 narrows the task panel for the button
    /// without shifting its start.
    /// </summary>
    public float taskPanelScopeLeft;
    public Vector2 taskPanelVerticalOffset;
    public Vector2 taskPanelHorizontalOffset;
    public Vector2 extraHintModifier = new(1, 1);

    public GUIParameters? guiParams;
    public float screenWidth, screenHeight;
    public float bottomPanelHeightInPercent;
    public float sizeMultiplier;
    public float menuButtonSize, hintButtonSize, scopeButtonSize, counterSize;
    public Vector2 menuAnchoredPosition, menuStartSize;
    public Vector2 hintAnchoredPosition, hintStartSize;
    public Vector2 scopeAnchoredPosition, scopeStartSize;
    public Vector2 counterAnchoredPosition, counterStartSize;
    public GameObject[] parallax = Array.Empty<GameObject>();
    /// <summary>
    /// True until the first pass has run both resize methods; SizeButton and ResizeRepository act
    /// differently while it is set.
    /// </summary>
    public bool firstTime = true;
    public bool startEnds;

    /// <summary>
    /// The instance the handler was added to, kept so that OnDestroy removes it from that same
    /// object whatever Instance returns by then.
    /// </summary>
    private GUIParameters? subscribed;

    /// <summary>The item counter of the scene's level panel, when it has one.</summary>
    public static GameObject? FindItemCountPanel()
    {
        // A counter that is unset or tests false comes back as a plain null.
        var r = GameObject.FindObjectOfType<GUIPanelResizer>();
        return r && r!.ItemCountPanel ? r.ItemCountPanel : null;
    }

    protected override void Start()
    {
        // Must come before the first layout, because ResizeGUI moves these panels together with
        // the level panel.
        parallax = GameObject.FindGameObjectsWithTag("ParallaxPanel");
        InitGUIPanelResizer(this, EventArgs.Empty);
        subscribed = GUIParameters.Instance;
        if (subscribed) subscribed!.ScreenSizeChanged += OnScreenSizeChanged;
        startEnds = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    private void OnScreenSizeChanged(object? source, ScreenSizeEventArgs e) => InitGUIPanelResizer(source, e);

    /// <summary>Lays the screen out and starts the task list and the mode's set-up.</summary>
    public void InitGUIPanelResizer(object? source, EventArgs? args)
    {
        // Read anew on each pass; without it the raw Screen size is used and minZoom and the
        // scope's font size are left alone.
        guiParams = GUIParameters.Instance;
        screenWidth = guiParams ? guiParams!.screenWidth : Screen.width;
        screenHeight = guiParams ? guiParams!.screenHeight : Screen.height;
        // This has to precede ResizeRepository, which uses the button widths, the panel height and
        // sizeMultiplier set here.
        ResizeGUI();
        ResizeRepository();
        firstTime = false;

        if (ScopeButton && ScopeButton!.activeInHierarchy)
        {
            var t = ScopeButton.GetComponentInChildren<Text>();
            if (t && guiParams) t!.fontSize = guiParams!.TextParams.ScopeSize;
        }

        if (SplitImage && ModeInPlay.Is(GameModeKind.Difference)) SplitImage!.SetActive(true);
        if (TextPanel) TextPanel!.GetComponent<TextPanelWorker>()?.InitTextPanelWorker();
        // Reached on every pass, so a change of screen size calls InitGameLogic again, not only
        // the start of the level.
        ModeInPlay.FindFamily?.InitGameLogic();
    }

    /// <summary>The panel's share of the screen height in force.</summary>
    public float GetBottomPanelHeightInPercent() => bottomPanelHeightInPercent;

    /// <summary>The panel share for a screen height in inches: fixed outside the two bounds, a straight line between.</summary>
    public float PanelShare(float heightInInches)
    {
        if (heightInInches < minHeightInInch) return minHeightInPercent;
        if (heightInInches > maxHeightInInch) return maxHeightInPercent;
        var span = maxHeightInInch - minHeightInInch;
        // Equal bounds would divide by zero below.
        if (span == 0) return minHeightInPercent;
        // With the default values a 6.5 inch screen gives (1.5 - 0.33 - 0.26) / 7 = 0.13, halfway
        // between 0.15 and 0.11.
        return (maxHeightInInch * minHeightInPercent - minHeightInInch * maxHeightInPercent
                + heightInInches * (maxHeightInPercent - minHeightInPercent)) / span;
    }

    /// <summary>
    /// Screen height in canvas units, the width being 800: 1920 x 1080 gives 450. A zero width
    /// gives 0 instead of a division by zero.
    /// </summary>
    private float ReferenceHeight => screenWidth > 0 ? screenHeight * 800f / screenWidth : 0;

    /// <summary>Sizes the bottom panel, its buttons and the picture area.</summary>
    public void ResizeGUI()
    {
        var r = ReferenceHeight;
        // Without GUIParameters the height comes from pixels and dpi; a dpi of 0 yields infinity,
        // which PanelShare treats as a tall screen.
        var inches = guiParams ? guiParams!.screenHeightInInchs : screenHeight / Screen.dpi;
        var p = PanelShare(inches);
        bottomPanelHeightInPercent = p;

        // A missing panel throws at once and is only logged; the plain share set above then stays
        // in force and sizeMultiplier keeps its previous value.
        try
        {
            var bt = BottomPanel!.transform;
            // Taken before sizeDelta is overwritten, as it is the reference height when the panel
            // has no sprite.
            var earlier = bt.sizeDelta.Y;
            var newHeight = r * p;
            bt.sizeDelta = new Vector2(800 - panelHorizontalOffset.X - panelHorizontalOffset.Y, newHeight);
            bottomPanelHeightInPercent = p * panelSizeMultiplier;
            // A reserved share of 0.13 allows zooming out to 0.87; with ignorePanelSize the limit
            // stays at 1.
            SetMinZoom(ignorePanelSize ? 1f : 1f - bottomPanelHeightInPercent);
            var sprite = BottomPanel.GetComponent<Image>()?.sprite;
            var reference = sprite is not null && sprite.rect.height > 0 ? sprite.rect.height : earlier;
            // Canvas units per sprite pixel, applied to the buttons as well so that they keep
            // their proportion to the panel: a 58.5 unit panel with a 117 pixel sprite gives 0.5.
            sizeMultiplier = reference > 0 ? newHeight / reference : 1f;
            bt.anchoredPosition = new Vector2(panelHorizontalOffset.X, panelVerticalOffset.X);
        }
        catch (Exception)
        {
            TavUtils.TavDebugError("BottomPanel is empty");
        }

        try { menuButtonSize = SizeButton(MenuImage!.gameObject, menuSizeMultiplier, ref menuAnchoredPosition, ref menuStartSize); }
        catch (Exception) { TavUtils.TavDebugError("MenuImage is empty"); }

        try { hintButtonSize = SizeButton(HintButton!, hintSizeMultiplier, ref hintAnchoredPosition, ref hintStartSize); }
        catch (Exception) { TavUtils.TavDebugError("HintButton is empty"); }

        // An inactive scope button is not measured, so scopeButtonSize keeps the value it had.
        if (ScopeButton && ScopeButton!.activeSelf)
            scopeButtonSize = SizeButton(ScopeButton, scopeSizeMultiplier, ref scopeAnchoredPosition, ref scopeStartSize);

        // Pairs count two objects per find and a puzzle has none: the counter would mislead there.
        if (ItemCountPanel && ItemCountPanel!.activeSelf && (ModeInPlay.Is(GameModeKind.FindPair) || ModeInPlay.Is(GameModeKind.Puzzle))) ItemCountPanel.SetActive(false);
        else if (ItemCountPanel && ItemCountPanel!.activeSelf)
            counterSize = SizeButton(ItemCountPanel, counterSizeMultiplier, ref counterAnchoredPosition, ref counterStartSize);

        // Done after the sizing, so this pass has measured the sprites the buttons carried before
        // the swap.
        if (HelpFunctions.JoystickPresent())
        {
            if (MenuImage && menuButtonXBoxImage is not null) MenuImage!.sprite = menuButtonXBoxImage;
            var hint = HintButton ? HintButton!.GetComponent<Image>() : null;
            if (hint && fullHintButtonXBoxImage is not null) hint!.sprite = fullHintButtonXBoxImage;
            var scope = ScopeButton ? ScopeButton!.GetComponent<Image>() : null;
            if (scope && scopeButtonXBoxImage is not null) scope!.sprite = scopeButtonXBoxImage;
        }

        if (LevelPanel && !ignorePanelSize)
        {
            try
            {
                // Replaces the derived share, for example 0.85 becomes 0.15, and from here on the
                // extra hint panel and GetBottomPanelHeightInPercent use it too.
                if (levelPanelSize != 0) bottomPanelHeightInPercent = 1 - levelPanelSize;
                FitAbovePanel(LevelPanel!.transform);
                // The search starts at the level panel's parent, so a mask on the panel itself is
                // not considered.
                var mask = LevelPanel.transform.parent?.gameObject.GetComponentInParent<RectMask2D>();
                if (mask && ModeInPlay.Kind is GameModeKind.Find or GameModeKind.FindPair) mask!.enabled = true;
                if (SecondLevelPanel && SecondLevelPanel!.activeSelf) FitAbovePanel(SecondLevelPanel.transform);
                foreach (var panel in parallax) if (panel) FitAbovePanel(panel.transform);
                SetLevelScale(LevelPanel);
                if (SecondLevelPanel) SetLevelScale(SecondLevelPanel!);
            }
            catch (Exception)
            {
                TavUtils.TavDebugError("LevelPanel is empty");
            }
        }

        if (ScoreHolder)
        {
            // A 4:3 screen has a reference height of 600 and gets 600 / 450 = 1.33; 16:9 and wider
            // stay at 1.
            var k = TallScreenScale(r);
            ScoreHolder!.transform.localScale = new Vector3(k, k, 1);
        }

        if (ExtraHintPanel && ExtraHintPanel!.activeSelf)
        {
            var et = ExtraHintPanel.transform;
            // The height follows the reserved share and the width follows the height through the
            // sprite's aspect, so extraHintModifier.Y scales both and X only the width.
            var h = r * bottomPanelHeightInPercent * extraHintModifier.Y;
            var sprite = ExtraHintPanel.GetComponent<Image>()?.sprite;
            var aspect = sprite is not null && sprite.rect.height > 0 ? sprite.rect.width / sprite.rect.height : 1f;
            var size = new Vector2(extraHintModifier.X * h * aspect, h);
            // ExtraHintRoom measures the scope button and the counter where they stand, so this
            // must come after they have been sized above.
            if (ExtraHintPanel.GetComponent<ExtraHintPanelManager>() is { } manager) manager.Fit(size, ExtraHintRoom(et));
            else et.sizeDelta = size;
            et.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The widest the centred extra-hint panel may grow in its parent's units: clear of the buttons standing beside it above the panel.</summary>
    public float ExtraHintRoom(RectTransform panel)
    {
        var parent = panel.parent as RectTransform;
        if (parent is null) return panel.sizeDelta.X;
        var area = parent.WorldRect();
        // World units per parent unit; 1 stands in for a parent without width to avoid dividing by
        // zero.
        var unit = parent.rect.width > 0 ? area.width / parent.rect.width : 1f;
        var half = area.width / 2;
        foreach (var button in new[] { ScopeButton, ItemCountPanel })
        {
            if (!button || !button!.activeInHierarchy) continue;
            var r = button.transform.WorldRect();
            // A button wholly above or below the parent's area cannot collide with the panel.
            if (r.yMax <= area.yMin || r.yMin >= area.yMax) continue;
            // Distance from the centre to the button's near edge; it turns negative when the
            // button covers the centre, and the result is then held at 0.
            var gap = r.center.X >= area.center.X ? r.xMin - area.center.X : area.center.X - r.xMax;
            half = Math.Min(half, gap);
        }
        // Twice the smaller half keeps the panel centred, with 8 units free on each side. In an
        // area 1600 wide for 800 units, a nearest gap of 600 gives 2 * (600 - 16) / 2 = 584.
        return Math.Max(0, 2 * (half - 8 * unit)) / unit;
    }

    /// <summary>How much a fixed-size display grows on a screen taller than 16:9 (the canvas is 800 units wide): up to twice.</summary>
    public static float TallScreenScale(float referenceHeight) => Math.Clamp(referenceHeight / 450f, 1f, 2f);

    private void SetMinZoom(float value)
    {
        if (guiParams) guiParams!.minZoom = value;
    }

    /// <summary>
    /// Puts the lower left corner on an anchor at the panel's share, so 0.13 starts the area 13 %
    /// up its parent; the upper right corner's anchor is untouched.
    /// </summary>
    private void FitAbovePanel(RectTransform t)
    {
        t.anchorMin = new Vector2(0, bottomPanelHeightInPercent);
        t.offsetMin = Vector2.Zero;
    }

    private void SetLevelScale(GameObject panel)
    {
        var scaler = panel.GetComponentInParent<CanvasScaler>();
        if (scaler) scaler!.scaleFactor = 1 - bottomPanelHeightInPercent;
    }

    /// <summary>
    /// Sizes a button from its sprite and returns the new width, which the task panel's layout
    /// subtracts later.
    /// </summary>
    private float SizeButton(GameObject button, float m, ref Vector2 startPosition, ref Vector2 startSize)
    {
        var t = button.transform;
        var sprite = button.GetComponent<Image>()?.sprite;
        var spriteSize = sprite is not null ? sprite.rect.size : t.sizeDelta;
        var size = spriteSize * (m * sizeMultiplier);
        // Recorded only once: later passes would otherwise take an already scaled position as the
        // design and scale it again.
        if (firstTime)
        {
            startPosition = t.anchoredPosition;
            startSize = t.sizeDelta;
        }
        t.sizeDelta = size;
        // The offset shrinks or grows with the button: a start height of 100 resized to 60 moves a
        // start position of (50, 40) to (30, 24).
        var factor = startSize.Y != 0 ? size.Y / startSize.Y : 1f;
        t.anchoredPosition = startPosition * factor;
        return size.X;
    }

    /// <summary>Sizes the inventory strip and fits the task panel beside the buttons and the strip.</summary>
    public void ResizeRepository()
    {
        // Where the free space beside the buttons begins; the strip starts here and the task panel
        // follows it.
        var left = menuButtonSize * taskPanelMenuMultiplier + scopeButtonSize * taskPanelScopeMultiplier * taskPanelScopeLeft;
        var bottomHeight = BottomPanel ? BottomPanel!.transform.sizeDelta.Y : 0;
        float w = 0;
        var stripShown = RepositoryPanel && RepositoryPanel!.activeSelf;
        if (stripShown)
        {
            var catcher = RepositoryPanel!.GetComponentInChildren<RepositoryCatcher>(true) ?? RepositoryCatcher.Instance;
            // The first pass shows the strip only if the catcher reports an active repository;
            // later passes lay out a strip that is active by then.
            if (!firstTime || (catcher && catcher!.IsRepositoryActive()))
            {
                // The bar's own slots count, not whatever else the strip holds (a bubble, a dragged key).
                var slots = catcher ? catcher!.repoSlots.Count(c => c && c.activeInHierarchy) : 0;
                var s = bottomHeight * repositorySizeMultiplier;
                var grid = RepositoryPanel.GetComponent<GridLayoutGroup>();
                if (grid)
                {
                    grid!.cellSize = new Vector2(s * repositoryCellSizeMultiplier, s * repositoryCellSizeMultiplier);
                    grid.spacing = new Vector2(s * repositorySpacingSizeMultiplier, 0);
                    // Three slots in a 60 unit panel give s = 51, so 3 * 51 + 2 * 12.75 = 178.5
                    // plus padding. The maximum stops zero slots from adding a negative gap.
                    w = grid.cellSize.X * slots + MathF.Max(grid.spacing.X * (slots - 1), 0) + grid.padding.left + grid.padding.right;
                }
                var rt = RepositoryPanel.transform;
                rt.sizeDelta = new Vector2(w, s);
                rt.anchoredPosition = new Vector2(repositoryHorizontalOffset.X + left, repositoryVerticalOffset.X * sizeMultiplier);
            }
            else
            {
                // The inventory opens only when a level puts something into it.
                RepositoryPanel!.SetActive(false);
                // Makes the task panel below take the room of the strip that was just hidden.
                stripShown = false;
            }
        }

        if (!TaskPanel) return;
        var tt = TaskPanel!.transform;
        // With menu and hint buttons of 60 each and no offsets, 680 units remain; a strip of 178.5
        // cuts that to 501.5 and moves the start from 60 to 238.5, so the right end stays at 740.
        var width = 800 - taskPanelMenuMultiplier * menuButtonSize - taskPanelHintMultiplier * hintButtonSize
                    - taskPanelScopeMultiplier * scopeButtonSize - taskPanelCounterMultiplier * counterSize
                    - taskPanelHorizontalOffset.X - taskPanelHorizontalOffset.Y;
        var y = taskPanelVerticalOffset.X * sizeMultiplier;
        // With ignoreRepositorySize the task panel keeps its full width and start, as if no strip
        // were shown.
        if (stripShown && !ignoreRepositorySize)
        {
            tt.anchoredPosition = new Vector2(taskPanelHorizontalOffset.X + w + left, y);
            width -= taskPanelRepositoryMultiplier * w;
        }
        else tt.anchoredPosition = new Vector2(taskPanelHorizontalOffset.X + left, y);
        tt.sizeDelta = new Vector2(width, bottomHeight * taskPanelMultiplier);
    }
}
