/*
 * Works out whether a map button's location can be played and shows it through the lock, stars,
 * counts and marker. Start resolves the number, name and scene index, then EvaluateState settles
 * the closed state, the marker, the hidden state and the stars in that order, since later steps
 * read or override what earlier ones set. UpdateLevelState repeats that pass, and Update opens a
 * closed button while openAllLevels is on. A tap goes through OpenSelectedLevel, which relies on
 * levelIsClosed as last set.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A level button of the map: open, closed or hidden, its stars and counts, the route marker, and the tap that starts it.</summary>
public class SelectLevel : Component
{
    public string currentLevelName = "";
    public string currentLevelKeyName = "";
    public int currentLevelNumber = -1;
    public bool levelIsHidden;
    public bool levelInBunch;
    public GameObject? whiteBackground;
    public Image? backImage;
    public Image? lockImage;
    public Sprite? unlockedSprite;
    public Image? starsImage;
    public Sprite? oneStar;
    public Sprite? twoStar;
    public Sprite? threeStar;
    public List<Image> stars = new();
    public GameObject? countText;
    public GameObject? maxCountText;
    public GameObject? collectiblesCountText;
    public GameObject? nameText;
    public GameObject? indexText;
    public bool isScrollMap = true;

    /// <summary>
    /// currentLevelNumber + 1, so location 1 is scene 2; stored results and MoveToLevel go by this
    /// index, not by the location number.
    /// </summary>
    public int sceneLevelIndex;
    public bool levelIsClosed = true;
    /// <summary>
    /// levelIsHidden as it stood before the first evaluation; each pass starts again from it
    /// because the pass overwrites levelIsHidden.
    /// </summary>
    public bool levelIsHiddenDefault;
    public bool isCurrentRouteLevel;
    public AppController? appController;

    protected override void Start()
    {
        appController = AppController.Instance;
        levelIsHiddenDefault = levelIsHidden;
        ResolveLevel();
        SetText(nameText, Translate(currentLevelKeyName));
        SetText(indexText, currentLevelNumber.ToString(CultureInfo.InvariantCulture));
        EvaluateState();
    }

    protected override void Update()
    {
        // A level closed again by a re-evaluation is reopened here on the next frame; testing
        // levelIsClosed keeps the lock work from running every frame.
        if (appController && appController!.openAllLevels && levelIsClosed)
        {
            levelIsClosed = false;
            SetHiddenStateAndLock();
        }
    }

    /// <summary>Re-evaluates the button after the progress was reset.</summary>
    public void UpdateLevelState()
    {
        // An emptied sprite lets HideStarsWithoutPicture hide the image once the stored stars are
        // gone; with the old picture left in, it would stay visible.
        if (starsImage) starsImage!.sprite = null;
        appController ??= AppController.Instance;
        EvaluateState();
    }

    /// <summary>Starts the location, or reports it locked.</summary>
    public void OpenSelectedLevel()
    {
        AppController.Instance?.AudioManager?.PlayMenuButton();
        var app = AppController.Instance;
        if (levelIsClosed || app is null)
        {
            TavUtils.TavDebugOut("SelectLevel : level is closed");
            // The reason too: a bare "Level locked" leaves a new player guessing how to open it.
            app?.DisplayDialog("level_locked", "level_locked_text");
            return;
        }
        if (app.hasRoute && app.GetRouteByStep(app.CurrentStep) is { } step && step.location != currentLevelName)
            app.forceLoadMap = true;
        app.MoveToLevel(sceneLevelIndex, false, currentLevelName, false);
        if (PlayerPrefs.HasKey("FindGame" + currentLevelName) && currentLevelName != app.GetLocationOnRoute(false))
            AnalyticsManager.LogEvent("ReplayLevel", new Dictionary<string, object?>
            {
                ["LevelName"] = currentLevelName,
                ["LevelIndex"] = sceneLevelIndex,
                ["From"] = "Map LevelClick",
            });
    }

    /// <summary>The location's name and number, from the settings, the object name and the game map.</summary>
    public void ResolveLevel()
    {
        // Values already set win over derived ones: "Level5Button" with number -1 gives number 5,
        // the name from index 5 and scene index 6. An object name without a number leaves -1.
        if (currentLevelNumber == -1) currentLevelNumber = LevelNumberFromName(gameObject.name);
        if (string.IsNullOrEmpty(currentLevelName))
            currentLevelName = (appController ?? AppController.Instance)?.GetLevelNameByIndex(currentLevelNumber) ?? "";
        sceneLevelIndex = currentLevelNumber + 1;
    }

    /// <summary>The location a button stands for, worked out as its first frame will, without changing it.</summary>
    public static string LocationOf(SelectLevel button, AppController? app)
    {
        // Keeps the precedence of ResolveLevel (set name, then set number, then object name); a
        // change there has to be made here too, or callers get a different location from the
        // button's.
        if (!string.IsNullOrEmpty(button.currentLevelName)) return button.currentLevelName;
        var number = button.currentLevelNumber == -1 ? LevelNumberFromName(button.gameObject.name) : button.currentLevelNumber;
        return app?.GetLevelNameByIndex(number) ?? "";
    }

    private void EvaluateState()
    {
        if (appController is null) return;
        SetClosedState();
        SetRouteMarker();
        SetHiddenStateAndLock();
        SetStarsAndCounts();
    }

    private void SetClosedState()
    {
        var app = appController!;
        // A result from 0 up counts as stored, so 0 stars is enough to qualify; a negative value
        // is not.
        var storedStars = HelpFunctions.GetStarsForLevel(sceneLevelIndex);
        var unlocked = PlayerPrefs.GetInt("location_" + currentLevelName + "_unlocked", 0) == 1;
        if (!app.hasRoute)
        {
            levelIsClosed = !IsOpenWithoutRoute(currentLevelNumber, app.MaxPlayedLevel, storedStars, sceneLevelIndex, unlocked);
            return;
        }
        var candidate = storedStars >= 0 || currentLevelName == app.GetLocationOnRoute(false) || unlocked;
        // On a route, being a candidate is not enough: a reward unlock or an earlier result still
        // leaves the button closed while LevelAvailableByStars says no. Without a route no such
        // check applies.
        levelIsClosed = !(candidate && app.LevelAvailableByStars(currentLevelNumber));
    }

    private void SetRouteMarker()
    {
        var app = appController!;
        isCurrentRouteLevel = false;
        bool marked;
        var centre = false;
        if (app.hasRoute)
        {
            var step = app.CurrentStep;
            string location;
            // During a known step the map pointer's location is marked and can become the current
            // route level. After the end, or for a step without a route entry, the marker falls
            // back to GetLocationOnRoute and isCurrentRouteLevel stays false.
            if (step != "routeEnded" && app.GetRouteByStep(step) is not null)
            {
                location = app.GetMapPointerLocation();
                if (location == currentLevelName) isCurrentRouteLevel = true;
            }
            else location = app.GetLocationOnRoute(false);
            marked = location == currentLevelName;
            centre = marked && !isScrollMap && !levelInBunch;
        }
        else
        {
            // The last played scene index is clamped so that a value out of range still stands for
            // a location: with 10 locations, 0 becomes 2 (location 1) and 15 becomes 11 (location
            // 10).
            marked = sceneLevelIndex == ClampToLocation(app.LastPlayedGameLevel, app.GetEachLocationsName().Count);
            centre = marked && !isScrollMap;
        }
        if (whiteBackground) whiteBackground!.SetActive(marked);
        if (centre) CenterMapOn(transform.anchoredPosition, transform.parent, transform);
    }

    private void SetHiddenStateAndLock()
    {
        levelIsHidden = levelIsHiddenDefault;
        // The stored override runs after SetClosedState and beats it: "true" opens the level as
        // well as showing it, "false" hides it but leaves the closed state alone, and a missing
        // key changes neither.
        switch (PlayerPrefs.GetString("showOnMap" + currentLevelName, ""))
        {
            case "true":
                levelIsClosed = false;
                levelIsHidden = false;
                break;
            case "false":
                levelIsHidden = true;
                break;
        }
        if (unlockedSprite is not null && !levelIsClosed)
        {
            if (lockImage) lockImage!.sprite = unlockedSprite;
            else if (backImage) backImage!.sprite = unlockedSprite;
        }
        if (!isScrollMap) gameObject.SetActive(!levelIsHidden);
        if (lockImage) lockImage!.gameObject.SetActive(levelIsClosed);
        // Comes last so that it overrides the SetActive above: a button in a bunch ends each pass
        // inactive, whatever its hidden state.
        if (levelInBunch) gameObject.SetActive(false);
    }

    private void SetStarsAndCounts()
    {
        var app = appController!;
        var hasEndscreen = app.ShowEndscreen(currentLevelName);
        var record = app.GetLevelParameters(currentLevelName);
        var pairRecord = record is { ItemScore: -1, BaseTime: 20 };
        var storedStars = HelpFunctions.GetStarsForLevel(sceneLevelIndex);

        if (!GameSettings.useNewStarsLogic)
        {
            if (oneStar is not null && twoStar is not null && threeStar is not null && hasEndscreen && !pairRecord)
            {
                if (storedStars > 0)
                {
                    if (starsImage)
                    {
                        starsImage!.gameObject.SetActive(true);
                        starsImage.sprite = StarsSprite(storedStars) switch
                        {
                            1 => oneStar,
                            2 => twoStar,
                            3 => threeStar,
                            _ => starsImage.sprite,
                        };
                    }
                }
                else HideStarsWithoutPicture();
            }
            else HideStarsWithoutPicture();
        }
        else if (starsImage)
        {
            // Closed levels hide their stars here, so levelIsClosed must be settled before this
            // method runs.
            var show = !levelIsClosed && hasEndscreen && !pairRecord;
            starsImage!.gameObject.SetActive(show);
            if (show)
                for (var i = 0; i < stars.Count; i++)
                    if (stars[i]) stars[i].fillAmount = StarFill(storedStars, i, stars[i].fillAmount);
        }

        // When max is -1, found is at most -1 and means nothing, so the texts below test max and
        // are left blank.
        var (found, max) = Counts(app.GetMaxItemsForLevel(currentLevelName),
            HelpFunctions.GetMaxPlayedItemsCountForLevel(sceneLevelIndex),
            HelpFunctions.GetPlayedItemsCountForLevel(sceneLevelIndex));
        // A count label that is switched off is left alone; once the branch below has hidden it,
        // later passes do not bring it back.
        if (countText && countText!.activeSelf)
        {
            if (!hasEndscreen)
            {
                countText.SetActive(false);
                if (maxCountText) maxCountText!.SetActive(false);
                var parent = countText.transform.parent;
                if (parent is not null && parent.gameObject.name.Contains("Count")) parent.gameObject.SetActive(false);
            }
            if (maxCountText)
            {
                SetText(countText, max == -1 ? "" : found.ToString(CultureInfo.InvariantCulture));
                SetText(maxCountText, max == -1 ? "" : max.ToString(CultureInfo.InvariantCulture));
            }
            else SetText(countText, max == -1 ? "" : found + "/" + max);
        }

        if (collectiblesCountText)
        {
            var maxCollectibles = app.GetMaxCollectiblesForLevel(currentLevelName);
            if (maxCollectibles == -1)
                collectiblesCountText!.transform.parent?.gameObject.SetActive(false);
            else
                SetText(collectiblesCountText, PlayerPrefs.GetInt("CollectiblesCount_" + currentLevelName, 0) + "/" + maxCollectibles);
        }
    }

    private void HideStarsWithoutPicture()
    {
        if (starsImage && starsImage!.sprite is null) starsImage.gameObject.SetActive(false);
    }

    /// <summary>The number in an object name such as "Level5Button"; -1 when there is none.</summary>
    public static int LevelNumberFromName(string objectName)
        => int.TryParse(objectName.Replace("Level", "").Replace("Button", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    /// <summary>Open without a route: reached, won, the first location, or unlocked by a reward.</summary>
    public static bool IsOpenWithoutRoute(int levelNumber, int maxPlayedLevel, float storedStars, int sceneIndex, bool unlocked)
        => levelNumber < maxPlayedLevel || storedStars >= 0 || sceneIndex < 3 || unlocked;

    /// <summary>Which star picture stands for a stored result: 1, 2 or 3 for exactly those values, else 0.</summary>
    public static int StarsSprite(float storedStars) => storedStars switch { 1f => 1, 2f => 2, 3f => 3, _ => 0 };

    /// <summary>The fill of star image i for a stored result; the current fill stays when the result lies below it.</summary>
    public static float StarFill(float storedStars, int i, float current)
    {
        // A result of 2.5 fills images 0 and 1 and gives image 2 a fill of 0.5; a result of 1
        // leaves part = 0 for image 1, which keeps its current fill.
        var part = storedStars - i;
        return part >= 1 ? 1f : part > 0 ? part : current;
    }

    /// <summary>Found and maximum counts of a location; max is -1 when nothing is known.</summary>
    public static (int found, int max) Counts(int mapMax, int maxPlayed, int played)
    {
        // The map's own maximum wins, and the highest played count stands in when it is -1; 999 is
        // also turned into -1. found is capped at max: a map maximum of 12 with 15 played gives
        // (12, 12), while -1 with a highest of 8 and 5 played gives (5, 8).
        var max = mapMax == -1 ? maxPlayed : mapMax;
        if (max == 999) max = -1;
        return (Math.Min(max, played), max);
    }

    /// <summary>A stored scene index held to the scenes of real locations (2 to locations + 1).</summary>
    public static int ClampToLocation(int sceneIndex, int locationCount)
        => locationCount <= 0 ? sceneIndex : Math.Clamp(sceneIndex, 2, locationCount + 1);

    /// <summary>Moves the map content so that a point of it comes to the middle; centred on a button, the map is then nudged to keep the labels clear.</summary>
    public static void CenterMapOn(Vector2 point, RectTransform? map, RectTransform? centredOn = null)
    {
        if (map is null) return;
        var zoom = map.GetComponent<MapZoom>();
        var scale = zoom ? zoom!.currentScale : map.localScale.X;
        // The content moves opposite to the point, in scaled units: a point at (300, -100) at
        // scale 2 puts the map at (-600, 200).
        map.anchoredPosition = -point * scale;
        var clearance = map.GetComponent<MapLabelClearance>();
        if (clearance && centredOn is not null) clearance!.Request(centredOn);
    }

    private static string Translate(string key)
        => LanguageController.Instance is { } lc ? lc.GetString(key) : key;

    private static void SetText(GameObject? holder, string text)
    {
        if (!holder) return;
        // The true argument also finds a Text on an inactive object, so a label hidden earlier in
        // the pass can still be written.
        var t = holder!.GetComponentInChildren<Text>(true);
        if (t) t!.text = text;
    }
}
