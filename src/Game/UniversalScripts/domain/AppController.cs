/*
 * Builds and runs the single object that outlives scene changes and holds the game's managers,
 * settings and progress counters. CreateControllerObject assembles the siblings on an inactive
 * object and then activates it; Awake claims Instance, caches the siblings and loads levels and
 * route, and Start launches the installed-games scan and push service. Settings and progress go
 * through properties over PlayerPrefs, several with a cached field whose out-of-range start value
 * means "not read yet". PlayerPrefs is flushed on focus loss, pause and quit. After a won level,
 * CheckRateDialog decides between the in-app review coroutine and the dialog.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>The one persistent controller: level catalogue, route, scene changes, counters and settings.</summary>
public partial class AppController : Component
{
    /// <summary>The single controller of the run.</summary>
    public static AppController? Instance;

    /// <summary>
    /// Static fields outlive the controller object, so the callback handed to StaticReset drops
    /// them; otherwise a new run could meet an old Instance, and Awake would destroy the new
    /// controller as a duplicate.
    /// </summary>
    static AppController() => StaticReset.Register(() =>
    {
        Instance = null;
        SceneRules = null;
        rewardXmlNodeList = null;
    });

    public float summaryTouchMoving;
    public int trickCounter;
    public Vector3 mouseDownPosition = Vector3.Zero;
    public GameSettings.AndroidSubPlatform subPlatform = GameSettings.AndroidSubPlatform.GooglePlay;
    public Dictionary<string, LevelParameters> LevelsData = new();
    public List<Route> route = new();
    public bool openAllLevels;
    public bool isDebugBuild;
    public bool isTestDialogMode;
    public bool isNoAdsMode;
    public bool showAllItemsMode;
    public bool firstOpenMenu = true;
    public bool showLoadscreen;
    public bool loadSceneInProgress;
    public bool prescriptInProgress;
    public bool forceLoadMap;
    public bool isSkipMap = true;
    public GameObject? rateDialogTemplate;
    public GameObject? dialogTemplate;
    public GameObject? popupBubbleTemplate;
    public GameObject? hintBonusPanelTemplate;
    public XmlDocument? xmlGamemap;
    public ADsManager? adsManager;
    public TAGsManager? tagsManager;
    public AudioManager? audioManager;
    public GUIParameters? guiParameters;
    public TavPlayer? tavPlayer;
    public AnalyticsManager? analyticsManager;
    public ReviewService? reviewManager;
    public int levelToLoad;
    public int scoreValue;
    public int scoreMultiplierValue = 1;
    /// <summary>
    /// Mirror of the stored number, refreshed only when PlayedLevelsRateCount is read; its setter
    /// writes the store alone. The same holds for playerRatedGame and scenesPlayedFromLastAD, so
    /// read the properties, not the fields.
    /// </summary>
    public int playedLevelsRateCount;
    public int playerRatedGame;
    public int scenesPlayedFromLastAD;
    public int foundStandItem;
    /// <summary>
    /// 1 stands for "not read yet": the LastPlayedLevel getter trusts this cache only above 1. The
    /// two fields below use 0 for the same purpose.
    /// </summary>
    public int lastPlayedLevel = 1;
    public int lastPlayedGameLevel;
    public int maxPlayedLevel;
    public bool hasRoute;
    public bool checkOnRoute;
    /// <summary>
    /// -1 with an empty currentStep is the position before any route step; ResetProgress returns to
    /// this pair.
    /// </summary>
    public int currentStepIndex = -1;
    public string currentStep = "";
    /// <summary>
    /// A negative volume means "not read yet", because 0 is a valid, silent volume.
    /// </summary>
    public float musicVolume = -1;
    public float soundVolume = -1;
    /// <summary>
    /// Null means the stored size has not been read, or that its text was not recognised.
    /// </summary>
    public GameSettings.UISize currentSize = GameSettings.UISize.Null;
    public bool gamepadButtonsBlocked;
    public List<XmlElement>? locationNodeList;
    public static List<XmlElement>? rewardXmlNodeList;

    private int achivMaxStarsLevels, achivLevelsWithoutHint, achivLevelsWithoutBlackScreen;

    // Filled by the scene flow, in its own file of this class.
    partial void SubscribeSceneLoaded();

    /// <summary>Makes the persistent controller object with its sibling components (called once before the first scene).</summary>
    public static GameObject CreateControllerObject()
    {
        var go = new GameObject("AppController");
        // Inactive while parts are added, so no Awake runs until the object is complete. Awake
        // looks up its siblings with GetComponent and would get null for those added after it.
        go.SetActive(false);
        go.AddComponent<AppController>();
        go.AddComponent<TavPlayer>();
        go.AddComponent<GUIParameters>();
        go.AddComponent<TAGsManager>();
        AddAudio(go);
        go.AddComponent<ADsManager>();
        go.AddComponent<NotificationManager>();
        go.AddComponent<AnalyticsManager>();
        AddDialogParts(go);
        go.AddComponent<GamePlayManager>();
        // Kept from the start: the first scene load may come before the controller's first frame.
        DontDestroyOnLoad(go);
        // Activation runs the delayed Awake calls, so components, audio sources and dialog parts
        // must all be in place above this line.
        go.SetActive(true);
        LoadingSceneTransition.CreatePackObject();
        return go;
    }

    private static void AddAudio(GameObject go)
    {
        var audio = go.AddComponent<AudioManager>();
        // Adds one more AudioSource per call, so each sound has its own playback state even where
        // two share a clip, as "click" and "whoosh" do. A null name leaves the source without a
        // clip, as for the background source, which is also the only looping one.
        AudioSource Source(string? clip, bool loop = false)
        {
            var s = go.AddComponent<AudioSource>();
            s.clip = clip is null ? null : Resources.Load<AudioClip>("Sounds/" + clip);
            s.loop = loop;
            return s;
        }
        audio.BackgroundSource = Source(null, loop: true);
        audio.MenuButonSource = Source("click");
        audio.HintSource = Source("whoosh");
        audio.PenaltySource = Source("wrong");
        audio.FoundSource = Source("found");
        audio.ClickSource = Source("click");
        audio.RotateSource = Source("whoosh");
    }

    /// <summary>
    /// Runs for each controller that wakes, but only the first gets past the guard; a duplicate
    /// leaves before touching the session count or the shared statics.
    /// </summary>
    protected override void Awake()
    {
        if (Instance)
        {
            // At once, so the siblings on this object never wake (no second fetch, install check or reporter start).
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        rewardXmlNodeList = null;
        TavUtils.TavDebugOut("AppCtrl: Awake begin");
        Application.targetFrameRate = GameSettings.targetFrameRate;
        isDebugBuild = Application.isDebugBuild;
        tavPlayer = GetComponent<TavPlayer>();
        guiParameters = GetComponent<GUIParameters>();
        tagsManager = GetComponent<TAGsManager>();
        audioManager = GetComponent<AudioManager>();
        adsManager = GetComponent<ADsManager>();
        analyticsManager = GetComponent<AnalyticsManager>();
        reviewManager = new ReviewService();
        FillLevelsData();
        hasRoute = LoadRoute();
        // Stored count plus one: 0 on a fresh store becomes 1, and the next launch makes it 2.
        SessionCount = SessionCount + 1;
        // The stored number is cleared at each start, so it covers the current run only.
        PlayedLevelsRateCount = 0;
        SubscribeSceneLoaded();
        TavUtils.TavDebugOut("AppCtrl: Awake end");
    }

    protected override void Start()
    {
        // Keeps a controller that does not own Instance from starting a second scan or push
        // service.
        if (Instance != this) return;
        DontDestroyOnLoad(gameObject);
        StartCoroutine(CheckWhatAppsInstalled());
        PushService.Start(GameSettings.pushAppId);
    }

    protected override void OnDestroy()
    {
        // Only the owner clears the reference; a duplicate destroyed in Awake must leave the live
        // controller registered.
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        TavUtils.TavDebugOut("AppCtrl: focus " + (hasFocus ? "True" : "False"));
        // Leaving the game may end it without a quit call: keep what was played.
        if (!hasFocus) PlayerPrefs.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Setters change PlayerPrefs in memory, and Save puts them on disk. A paused app may be
        // ended by the system, so they are flushed on entering the pause; resuming has nothing to
        // write.
        if (paused) PlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => PlayerPrefs.Save();

    // Settings and counters kept in the preference store.

    public int SessionCount
    {
        get => PlayerPrefs.GetInt("SessionsCount", 0);
        set => PlayerPrefs.SetInt("SessionsCount", value);
    }

    public bool ShallShowLeaderboard
    {
        get => PlayerPrefs.GetInt("ShowLeaderboard", 0) != 0;
        // Writes only on a change. On a fresh store, assigning false adds no key, since a missing
        // key already reads as false.
        set { if (value != ShallShowLeaderboard) PlayerPrefs.SetInt("ShowLeaderboard", value ? 1 : 0); }
    }

    public int PlayedLevelsRateCount
    {
        get => playedLevelsRateCount = PlayerPrefs.GetInt("PlayedLevelsRateCount", 0);
        set => PlayerPrefs.SetInt("PlayedLevelsRateCount", value);
    }

    public int PlayerRatedGame
    {
        get => playerRatedGame = PlayerPrefs.GetInt("PlayerRatedGame", 0);
        set => PlayerPrefs.SetInt("PlayerRatedGame", value);
    }

    public int ScenesPlayedFromLastAD
    {
        get => scenesPlayedFromLastAD = PlayerPrefs.GetInt("ScenesPlayedFromLastAD", 0);
        set => PlayerPrefs.SetInt("ScenesPlayedFromLastAD", value);
    }

    public int LastPlayedLevel
    {
        // Uses the cache once it is above 1, otherwise reads the store and keeps the result; with
        // no stored key this gives 2.
        get => lastPlayedLevel > 1 ? lastPlayedLevel : lastPlayedLevel = PlayerPrefs.GetInt("LastPlayedLevel", 2);
        set
        {
            // Values of 1 or less are ignored, which keeps the cache clear of its "not read yet"
            // range: after 5, assigning 1 still leaves 5.
            if (value <= 1) return;
            lastPlayedLevel = value;
            PlayerPrefs.SetInt("LastPlayedLevel", value);
        }
    }

    public int LastPlayedGameLevel
    {
        get => lastPlayedGameLevel > 0 ? lastPlayedGameLevel : lastPlayedGameLevel = PlayerPrefs.GetInt("LastPlayedGameLevel", 2);
        set
        {
            // No lower limit here, unlike LastPlayedLevel. A value of 0 is stored, and the getter
            // then goes back to the store each time and returns that 0.
            lastPlayedGameLevel = value;
            PlayerPrefs.SetInt("LastPlayedGameLevel", value);
        }
    }

    public int MaxPlayedLevel
    {
        get => maxPlayedLevel > 0 ? maxPlayedLevel : maxPlayedLevel = PlayerPrefs.GetInt("MaxPlayedLevel", 2);
        set
        {
            // Progress only rises. Comparing through the getter loads the stored value first: with
            // an empty cache and 7 stored, assigning 5 is dropped and 8 is written. Comparing with
            // the bare field would let 5 overwrite 7.
            if (value <= MaxPlayedLevel) return;
            maxPlayedLevel = value;
            PlayerPrefs.SetInt("MaxPlayedLevel", value);
        }
    }

    public float MusicVolume
    {
        // A cached 0 counts as a real value, which is what lets MuteVolume silence the game
        // without changing the store.
        get => musicVolume >= 0 ? musicVolume : musicVolume = PlayerPrefs.GetFloat("MusicVolume", GameSettings.startMusicVolume);
        set
        {
            musicVolume = value;
            PlayerPrefs.SetFloat("MusicVolume", value);
        }
    }

    public float SoundVolume
    {
        get => soundVolume >= 0 ? soundVolume : soundVolume = PlayerPrefs.GetFloat("SoundVolume", GameSettings.startSoundVolume);
        set
        {
            soundVolume = value;
            PlayerPrefs.SetFloat("SoundVolume", value);
        }
    }

    public GameSettings.UISize UISize
    {
        get
        {
            if (currentSize != GameSettings.UISize.Null) return currentSize;
            // "Default", also used when the key is missing, gives Medium. Unknown text gives Null,
            // which is not accepted as a cached value, so each read parses the store again and
            // GetUIScale falls back to 1.0.
            currentSize = PlayerPrefs.GetString("UISize", "Default") switch
            {
                "Small" => GameSettings.UISize.Small,
                "Big" => GameSettings.UISize.Big,
                "Medium" or "Default" => GameSettings.UISize.Medium,
                _ => GameSettings.UISize.Null
            };
            return currentSize;
        }
        set
        {
            // Stores the enum member's name, which the getter matches as text; renaming a member
            // would make saved settings unreadable.
            PlayerPrefs.SetString("UISize", value.ToString());
            currentSize = value;
        }
    }

    public string ScopeColor
    {
        get => PlayerPrefs.GetString("ScopeColor", "none");
        set => PlayerPrefs.SetString("ScopeColor", value);
    }

    public int AchivMaxStarsLevels
    {
        get => achivMaxStarsLevels = PlayerPrefs.GetInt("AchivMaxStarsLevels", 0);
        set => PlayerPrefs.SetInt("AchivMaxStarsLevels", value);
    }

    public int AchivLevelsWithoutHint
    {
        get => achivLevelsWithoutHint = PlayerPrefs.GetInt("AchivLevelsWithoutHint", 0);
        set => PlayerPrefs.SetInt("AchivLevelsWithoutHint", value);
    }

    public int AchivLevelsWithoutBlackScreen
    {
        get => achivLevelsWithoutBlackScreen = PlayerPrefs.GetInt("AchivLevelsWithoutBlackScreen", 0);
        set => PlayerPrefs.SetInt("AchivLevelsWithoutBlackScreen", value);
    }

    /// <summary>
    /// The score cannot go below zero: with 30 points, a penalty of 50 leaves 0, not -20.
    /// </summary>
    public int ScoreValue { get => scoreValue; set => scoreValue = Math.Max(0, value); }
    public int ScoreMultiplierValue { get => scoreMultiplierValue; set => scoreMultiplierValue = value; }
    public int FoundStandItem { get => foundStandItem; set => foundStandItem = value; }
    public bool BlockGamepadButtons { get => gamepadButtonsBlocked; set => gamepadButtonsBlocked = value; }
    public int LevelToLoad => levelToLoad;

    /// <summary>
    /// Looks the sibling up again when the cached reference is missing or destroyed, so it also
    /// works before Awake has filled the field. ADsManager below has no such fallback and is null
    /// until then.
    /// </summary>
    public TAGsManager? TAGsManager => tagsManager ? tagsManager : tagsManager = GetComponent<TAGsManager>();
    public ADsManager? ADsManager => adsManager;
    public AudioManager? AudioManager => audioManager ? audioManager : audioManager = GetComponent<AudioManager>();
    public GUIParameters? GUIParameters => guiParameters ? guiParameters : guiParameters = GetComponent<GUIParameters>();

    /// <summary>With true both volume caches become 0 (the store untouched); with false they are read again.</summary>
    public void MuteVolume(bool mute)
    {
        // 0 passes the getters' "already read" test, so both volumes report silence. Assigning a
        // volume while muted replaces that 0 and also writes the store.
        if (mute) musicVolume = soundVolume = 0;
        else
        {
            // -1 forces a new read, and the two discarded property reads refill the fields at once
            // for code that uses the fields directly.
            musicVolume = soundVolume = -1;
            _ = MusicVolume;
            _ = SoundVolume;
        }
        // Comes after both branches so that the audio manager is told only once the caches hold
        // their new values.
        AudioManager?.UpdateVolumes(false);
    }

    /// <summary>Scale of interface elements for the current size.</summary>
    public float GetUIScale() => UISize switch
    {
        GameSettings.UISize.Small => 0.4f,
        GameSettings.UISize.Medium => 0.6f,
        GameSettings.UISize.Big => 0.8f,
        _ => 1.0f
    };

    /// <summary>After the store was cleared: level caches back to their start, the route read again from its first step.</summary>
    public void ResetProgress()
    {
        // Set through the field because the property refuses to go down. The next read takes the
        // store's value, so the store must be cleared first: then it gives 2, otherwise the old
        // maximum returns.
        maxPlayedLevel = 0;
        // This setter and the next also write 2 back to the cleared store.
        LastPlayedLevel = 2;
        LastPlayedGameLevel = 2;
        // Only the position is reset; the loaded route list and hasRoute stay as they are.
        if (hasRoute)
        {
            currentStepIndex = -1;
            currentStep = "";
        }
    }

    /// <summary>Rebuilds the crash-report tab "GameStats".</summary>
    public void UpdateMetaData()
    {
        var ads = adsManager;
        // The values are a snapshot taken now, so the method has to be called again after a
        // change. Without an ads manager each ads entry is false, since && stops before the member
        // is read.
        var tab = new List<KeyValuePair<string, object?>>
        {
            new("currentSceneName", HelpFunctions.GetSceneName(-1)),
            new("levelToLoad", loadSceneInProgress ? HelpFunctions.GetSceneName(levelToLoad) : ""),
            new("loadSceneInProgress", loadSceneInProgress),
            new("adsInProcess", ads && ads!.adsInProcess),
            new("rewardLoaded", ads && ads!.IsRewardReady),
            new("BannerLoaded", ads && ads!.IsAdmobBannerLoaded),
            new("intLoaded", ads && ads!.IsLowInterReady),
            new("intHighLoaded", ads && ads!.IsHightInterReady),
            new("intHighestLoaded", ads && ads!.IsHighestInterReady),
            new("isRequestInterstitialInProcess", ads && ads!.isRequestInterstitialInProcess),
            new("isRequestRewardedVideoInProcess", ads && ads!.isRequestRewardedVideoInProcess),
        };
        CrashReporter.Current.SetMetadata("GameStats", tab);
    }

    /// <summary>Once per launch: records which of the maker's other games are installed, one per frame.</summary>
    public IEnumerator CheckWhatAppsInstalled()
    {
        var ids = HelpFunctions.SplitList(TAGsManager?.getTAGsValue(TAGsManager.promo_galleryGameID), ',');
        // Leaves before "FirstLaunch" is written, so a launch without configured ids does not use
        // up the first-launch scan.
        if (ids.Count == 0) yield break;
        foreach (var name in ids)
        {
            if (HelpFunctions.IsAppInstalled(name))
            {
                // Until the flag exists, an installed game counts as already there; afterwards it
                // is new unless either list holds it. With ids a and b, a first launch finding a
                // stores ";a" in PreInstalled; if b appears later, NewInstalled becomes ";b", and
                // further launches log neither.
                if (!PlayerPrefs.HasKey("FirstLaunch"))
                {
                    TavUtils.TavDebugOut("PreInstalled game " + name);
                    AnalyticsManager.LogEvent("PreInstalled", new Dictionary<string, object?> { ["GameID"] = name });
                    PlayerPrefs.SetString("PreInstalled", PlayerPrefs.GetString("PreInstalled", "") + ";" + name);
                }
                else if (!HelpFunctions.ListHolds(PlayerPrefs.GetString("PreInstalled", ""), ';', name)
                         && !HelpFunctions.ListHolds(PlayerPrefs.GetString("NewInstalled", ""), ';', name))
                {
                    TavUtils.TavDebugOut("NewInstalled game " + name);
                    AnalyticsManager.LogEvent("NewInstalled", new Dictionary<string, object?> { ["GameID"] = name });
                    PlayerPrefs.SetString("NewInstalled", PlayerPrefs.GetString("NewInstalled", "") + ";" + name);
                }
            }
            yield return null;
        }
        // Must follow the loop: set earlier, it would make the remaining ids of the first scan
        // count as newly installed.
        PlayerPrefs.SetString("FirstLaunch", "true");
    }

    /// <summary>After a won level: asks for a review on the configured location numbers, once per scene.</summary>
    public void CheckRateDialog()
    {
        TavUtils.TavDebugWarning("AppCtrl: CheckRateDialog");
        // Any nonzero stored value ends prompting for good, whatever the scene.
        if (PlayerRatedGame == 0)
        {
            var sceneIndex = SceneManager.GetActiveScene().buildIndex;
            // Configured numbers are one below the build index: build index 7 matches the entry
            // "6", while its key is "showRateOnLevel7". The invariant culture keeps the text
            // comparable with the configured entries.
            var locationNumber = (sceneIndex - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var entry in HelpFunctions.SplitList(TAGsManager?.getTAGsValue(TAGsManager.feature_ScenesWithRateDialog), ','))
            {
                if (entry != locationNumber || PlayerPrefs.HasKey("showRateOnLevel" + sceneIndex)) continue;
                if (GameSettings.useInAppReview)
                {
                    // The coroutine writes the scene's key itself when the flow ends, so nothing
                    // is marked here.
                    StartCoroutine(ShowInAppReview());
                    return;
                }
                TavUtils.TavDebugWarning("AppCtrl: CheckRateDialog - Open");
                OpenRateDialog();
            }
        }
        TavUtils.TavDebugWarning("AppCtrl: CheckRateDialog - return");
    }

    /// <summary>
    /// Reuses a dialog already in the scene, or else creates one under "DialogCanvas"; without a
    /// template or canvas it quietly does nothing.
    /// </summary>
    private void OpenRateDialog()
    {
        var dialog = GameObject.Find("RateDialog");
        if (dialog is null)
        {
            var canvas = GameObject.Find("DialogCanvas");
            if (rateDialogTemplate is null || canvas is null) return;
            dialog = Instantiate(rateDialogTemplate, canvas.transform);
            // The fixed name lets the Find call above meet this copy next time instead of creating
            // another.
            dialog.name = "RateDialog";
            // Anchors from (0,0) to (1,1) tie the dialog to the corners of its parent, so it
            // follows the canvas size.
            dialog.transform.anchorMin = Vector2.Zero;
            dialog.transform.anchorMax = Vector2.One;
            dialog.transform.pivot = new Vector2(0.5f, 0.5f);
        }
        // The rate panel of the main menu opens it.
        dialog.SendMessage("OpenRateDialog");
    }

    /// <summary>Requests and launches the in-app review; a completed flow blocks further prompts after this scene.</summary>
    public IEnumerator ShowInAppReview()
    {
        TavUtils.TavDebugOut("AppCtrl: ShowInAppReview");
        // Taken before the waits, because the active scene may change while the review flow runs
        // and the key must name the scene that asked.
        var sceneIndex = SceneManager.GetActiveScene().buildIndex;
        reviewManager ??= new ReviewService();
        var request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        // A failed request leaves the key unset, so a later win in this scene can ask again.
        if (request.Error != ReviewErrorCode.NoError)
        {
            TavUtils.TavDebugError("Error getting review flow: " + request.Error);
            yield break;
        }
        var launch = reviewManager.LaunchReviewFlow(request);
        yield return new WaitUntil(() => launch.IsDone);
        // Written before the launch error is checked, so a launch that ends with an error also
        // counts as this scene's prompt.
        PlayerPrefs.SetString("showRateOnLevel" + sceneIndex, "true");
        if (launch.Error != ReviewErrorCode.NoError)
            TavUtils.TavDebugError("Error launching review flow: " + launch.Error);
    }
}
