using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The end-of-level screen: records the pass when it is first shown, then scores, stores and shows the stars.</summary>
public partial class EndScreenController : Component, IEndScreenTarget
{
    public static EndScreenController? Instance;

    static EndScreenController() => StaticReset.Register(() => Instance = null);

    public Image? placeStar;
    public Sprite? oneStar;
    public Sprite? twoStar;
    public Sprite? theerStar;
    public List<Image> stars = new();
    public List<Sprite> locationPreviewSprites = new();
    public Text? starsPercent;
    public GameObject? endscreenImage;
    public Image? locationPreviewImage;
    public Text? scores;
    public GameObject? infoPanel;
    public GameObject? scoreMessage;
    public GameObject? scoreMessageBack;
    public int score;

    public GameObject? lootboxOverlayPanel;
    public GameObject? titleText;
    public GameObject? continueText;
    public GameObject? closeButton;
    public List<GameObject> awardItems = new();
    public GameObject? goldLootboxAnimation;
    public GameObject? silverLootboxAnimation;
    public bool lootboxFinished = true;
    public bool lootboxReadyToSkip;
    public bool lootboxOpened;
    public int awardIndex;
    public int lootboxIndex;

    public int sceneBuildIndex;
    public string sceneBuildName = "";

    /// <summary>On the first end screen ever, with rewards waiting, the teaching starts by itself once the stars are shown.</summary>
    public bool startTeachingOnFirstWin = true;

    private bool scored;

    protected override void Awake()
    {
        Instance = this;
        var scene = SceneManager.GetActiveScene();
        sceneBuildIndex = scene.buildIndex;
        sceneBuildName = scene.name;
        ShowLocationPreview();
        RecordPass();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void ShowLocationPreview()
    {
        if (!locationPreviewImage) return;
        var i = sceneBuildIndex - 2;
        if (i >= 0 && i < locationPreviewSprites.Count && locationPreviewSprites[i] is not null)
            locationPreviewImage!.sprite = locationPreviewSprites[i];
        else
            locationPreviewImage!.gameObject.SetActive(false);
    }

    private void ShowPassPicture()
    {
        // A puzzle location plays another picture each pass: the preview shows the one just restored, not the location's first.
        var picture = ModeInPlay.As<GameLogicPuzzle>()?.currentfonTexture;
        if (!locationPreviewImage || picture is null) return;
        locationPreviewImage!.sprite = Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), new System.Numerics.Vector2(0.5f, 0.5f));
        locationPreviewImage.gameObject.SetActive(true);
    }

    /// <summary>Highest level, route step and the location's pass counter, before any score is worked out.</summary>
    private void RecordPass()
    {
        var app = AppController.Instance;
        if (app is not null)
        {
            var next = app.LastPlayedLevel + 1;
            if (next > app.MaxPlayedLevel) app.MaxPlayedLevel = next;
            if (app.CheckOnRoute) app.SetCurrentStep();
        }
        var key = "FindGame" + sceneBuildName;
        if (PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);
            return;
        }
        if (app is null || !app.hasRoute) PlayerPrefs.SetInt("PassedLevelsCount", PlayerPrefs.GetInt("PassedLevelsCount", 0) + 1);
        // The pass counter starts on the first win with or without a route: stands, map and the mode read it.
        PlayerPrefs.SetInt(key, 1);
    }

    /// <summary>Works out, shows and stores score and stars of this win, starts the star animation and logs the level end.</summary>
    public void ScoreAndStarsCalculation()
    {
        if (scored) return;
        scored = true;
        ShowPassPicture();
        // The bar's "Well done!" has been read; left under the dialog it would peek out below the panel, cut.
        foreach (var worker in GameObject.FindObjectsOfType<TextPanelWorker>())
            if (worker.GetComponent<Text>() is { } said) said.enabled = false;
        var app = AppController.Instance;
        var record = app?.GetLevelParameters(sceneBuildName) ?? LevelParameters.Missing();
        if (record.BaseScore == -1) TavUtils.TavDebugOut("we have no LevelParameters for LevelName = " + sceneBuildName);
        TavUtils.TavDebugOut("baseScore = " + record.BaseScore + "; baseTime =  " + record.BaseTime);

        var (items, time, findFamily) = ModeItemsAndTime();
        var input = new ScoreInput(record.BaseScore, record.BaseTime, record.ItemScore, record.LevelType,
            app?.scoreValue ?? 0, items, time, PanoramaScene());
        var result = EndScreenScore.Calculate(input, GameSettings.useNewStarsLogic, GameSettings.scoreStarsMultiplier);

        score = result.Score;
        if (scores) scores!.text = score.ToString(CultureInfo.InvariantCulture);
        if (result.TimeOnly)
        {
            if (endscreenImage) endscreenImage!.SetActive(true);
        }
        else
        {
            if (findFamily) SetupReplayPrompt();
            TavUtils.TavDebugOut("timeSpend = " + time + "; timeBonus =  " + result.TimeBonus);
            TavUtils.TavDebugOut("sceneScore = " + result.SceneScore);
            AnalyticsManager.LogEvent("EventLevelEnd", new Dictionary<string, object?>
            {
                ["LevelName"] = sceneBuildName,
                ["LevelIndex"] = sceneBuildIndex - 1,
                ["ParameterScore"] = result.SceneScore,
                ["TimeSpend"] = time,
            });
        }

        if (!GameSettings.useNewStarsLogic)
        {
            PlayerPrefs.SetInt("starsCount", PlayerPrefs.GetInt("starsCount", 0) + result.Stars);
            StartCoroutine(StarsAnimation(result.Stars));
            HelpFunctions.SetStarsForLevel(sceneBuildIndex, result.Stars);
            return;
        }

        var pass = PlayerPrefs.GetInt("FindGame" + sceneBuildName, 0);
        var gain = EndScreenScore.StarGain(result, time, pass, HelpFunctions.GetMaxPlayedItemsCountForLevel(sceneBuildIndex),
            sceneBuildIndex, app?.TAGsManager?.getTAGsValue("starsDifficulty"), GameSettings.starsMax, GameSettings.roundToMax);
        StartCoroutine(NewStarsAnimation(HelpFunctions.GetStarsForLevel(sceneBuildIndex), gain));
        HelpFunctions.SetStarsForLevel(sceneBuildIndex, gain);
        StarsTipAfterScore();
    }

    /// <summary>Plays the menu click and opens the teaching while the rewards are done, or while the teaching never ran.</summary>
    public void HelpButton()
    {
        AppController.Instance?.AudioManager?.PlayMenuButton();
        // The reveal of waiting rewards needs the teaching first, so the teaching may not wait for the reveal.
        if (TeachingAvailable() && (lootboxFinished || !PlayerPrefs.HasKey("endscreenInfoPanelShown")))
            OpenTeaching();
    }

    private void OpenTeaching()
    {
        KeyInputManager.Instance?.ActivateDialog(infoPanel!);
        infoPanel!.GetComponent<InfoPanelManager>()?.StartTeaching();
    }

    /// <summary>The end screen's rewards are all handed out: Replay, Next and Back act at once.</summary>
    public bool LootboxesFinished => lootboxFinished;

    /// <summary>Shows the next earned lootbox, or closes the reveal after the last one.</summary>
    public void NextLootboxOrClosePanel() => FindReveal()?.NextLootboxOrClosePanel(this);

    protected override void Update()
    {
        if (lootboxFinished) return;
        var reveal = FindReveal();
        if (reveal is null)
        {
            // Nothing here can reveal the waiting rewards: they were granted already, so let the player go on.
            FinishLootboxes();
            return;
        }
        if (!lootboxOpened && Input.GetButtonUp("Fire1") && (PlayerPrefs.HasKey("endscreenInfoPanelShown") || !TeachingAvailable()))
        {
            lootboxOpened = true;
            reveal.StartReveal(this);
        }
    }

    /// <summary>Marks the rewards as revealed and, half a second later, runs a Replay or Next pressed meanwhile.</summary>
    public void FinishLootboxes()
    {
        lootboxFinished = true;
        StartCoroutine(RunPendingChoice());
    }

    private IEnumerator RunPendingChoice()
    {
        yield return new WaitForSeconds(0.5f);
        RunDelayedChoice();
    }

    private static void RunDelayedChoice()
    {
        var panel = GameButtonsPanel.Instance;
        if (!panel) return;
        if (panel!.delayNext) panel.InvokeNext();
        if (panel.delayReplay) panel.InvokeReplay();
    }

    private bool TeachingAvailable() => infoPanel && infoPanel!.GetComponent<InfoPanelManager>() is not null;

    private ILootboxReveal? FindReveal()
    {
        if (lootboxOverlayPanel && lootboxOverlayPanel!.GetComponent<ILootboxReveal>() is { } onPanel) return onPanel;
        return Seams.Need(GetComponentInChildren<ILootboxReveal>(true), "the lootbox reveal");
    }

    private void SetupReplayPrompt()
    {
        var text = scoreMessage ? scoreMessage!.GetComponentInChildren<Text>(true) : null;
        if (text) text!.text = Translate(ModeInPlay.TextKey("replay_prompt_msg"));
        var max = HelpFunctions.GetMaxPlayedItemsCountForLevel(sceneBuildIndex);
        var played = HelpFunctions.GetPlayedItemsCountForLevel(sceneBuildIndex);
        // 999 means the location never recorded its objects: no prompt with a made-up count.
        if (max != -1 && max != 999 && played < max)
        {
            scoreMessage!.SetActive(true);
            if (text) text!.text = EndScreenScore.FillCounts(text.text, played, max - played);
            return;
        }
        if (scoreMessage) scoreMessage!.SetActive(false);
        if (scoreMessageBack) scoreMessageBack!.SetActive(false);
        if (endscreenImage) endscreenImage!.SetActive(true);
    }

    private IEnumerator StarsAnimation(int count)
    {
        yield return new WaitForSeconds(0.75f);
        for (var j = 1; j <= count; j++)
        {
            if (placeStar) placeStar!.color = new Color(1, 1, 1, 0.3f);
            yield return new WaitForSeconds(0.25f);
            if (placeStar)
            {
                placeStar!.color = Color.white;
                placeStar.sprite = j switch { 1 => oneStar, 2 => twoStar, _ => theerStar };
            }
            GetComponentInChildren<StarsCounterManager>(true)?.AddNewStars();
            if (j < count) yield return new WaitForSeconds(0.75f);
        }
        StarsShown();
    }

    private IEnumerator NewStarsAnimation(float stored, float gain)
    {
        var shown = Math.Max(0f, stored);
        ShowPercent(shown);
        for (var i = 0; i < stars.Count; i++)
            if (stars[i]) stars[i].fillAmount = SelectLevel.StarFill(shown, i, stars[i].fillAmount);
        var rest = gain;
        for (var i = (int)Math.Floor(shown); i < stars.Count && rest > 0; i++)
        {
            var star = stars[i];
            while (star && star.fillAmount < 1f && rest > 0)
            {
                yield return new WaitForSeconds(0.2f);
                shown += 0.1f;
                ShowPercent(shown);
                star.fillAmount += 0.1f;
                rest -= 0.1f;
            }
        }
        StarsShown();
    }

    private void ShowPercent(float shown)
    {
        if (starsPercent)
            starsPercent!.text = Math.Min((int)Math.Ceiling(shown / GameSettings.starsMax * 100f), 100) + "%";
    }

    private void StarsShown()
    {
        if (startTeachingOnFirstWin && !lootboxFinished && TeachingAvailable() && !infoPanel!.activeSelf
            && !PlayerPrefs.HasKey("endscreenInfoPanelShown"))
            OpenTeaching();
    }

    private void StarsTipAfterScore()
    {
        var app = AppController.Instance;
        if (!infoPanel || infoPanel!.activeSelf || app is null || app.LevelAvailableByStars(sceneBuildIndex)) return;
        DimNextButton();
        var count = PlayerPrefs.GetInt("countBeforeShowStarsTip", 0);
        if (count != 0)
        {
            PlayerPrefs.SetInt("countBeforeShowStarsTip", count - 1);
            return;
        }
        PlayerPrefs.SetInt("countBeforeShowStarsTip", 3);
        ShowStarsTip();
    }

    /// <summary>The text of the stars tip: how many stars the next location still asks of this one.</summary>
    public string StarsTipText()
    {
        var app = AppController.Instance;
        var required = app?.GetRequiredStarsForLevel(sceneBuildIndex) ?? 0;
        var have = (int)Math.Floor(HelpFunctions.GetStarsForLevel(sceneBuildIndex));
        return ShortfallText(EndScreenScore.StarsShortfall(required, have));
    }

    /// <summary>"You need N more stars" for N above 1, else the one-star text; the star escape is resolved.</summary>
    public static string ShortfallText(int shortfall)
    {
        if (shortfall > 1)
            return EndScreenScore.WithStars(Translate("You need %d more stars to open the next level")
                .Replace("%d", shortfall.ToString(CultureInfo.InvariantCulture)));
        return EndScreenScore.WithStars(Translate("You need one more star to open the next level"));
    }

    /// <summary>Shows the stars tip bubble on the third star image for 10 seconds.</summary>
    public void ShowStarsTip()
    {
        var target = stars.Count > 2 && stars[2] ? stars[2].gameObject : placeStar ? placeStar!.gameObject : null;
        if (target is null) return;
        AppController.Instance?.CreatePopupBubble(target, StarsTipText(), "GetMoreStarsBubble", 10f,
            PopupInfoBubbleManager.BubbleArrowPosition.centerTop, -1f, true);
    }

    /// <summary>Greys the "Next" button while the next location is not open by stars.</summary>
    public static void DimNextButton()
    {
        var next = GameObject.Find("Next")?.GetComponent<Image>();
        if (next) next!.color = new Color(1, 1, 1, 0.5f);
    }

    private static bool PanoramaScene() => PanoramaScrollingManager.Live is not null;

    private static (int items, float time, bool findFamily) ModeItemsAndTime()
    {
        var find = ModeInPlay.FindFamily;
        if (find) return (find!.itemsToFind, Math.Max(find.timeSpend, 5f), true);
        var puzzle = ModeInPlay.As<GameLogicPuzzle>();
        if (puzzle) return (0, Math.Max(puzzle!.timeSpend, 5f), false);
        return (0, 0f, false);
    }

    private static string Translate(string key) => LanguageController.Instance is { } lc ? lc.GetString(key) : key;
}
