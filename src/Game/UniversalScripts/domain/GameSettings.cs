/*
 * Holds the game's tunable values as public static fields, together with enumerations that other
 * types use, such as LevelType in LevelParameters. There are no methods to call: code reads the
 * fields straight from the class, and the first access to one runs the initialisers from top to
 * bottom and then the static constructor. The fields are neither const nor readonly, so a value
 * assigned at run time is what later readers see across the whole process.
 */
namespace Game;

/// <summary>Build settings fixed at build time, and the enumerations shared across the game.</summary>
public static class GameSettings
{
    /// <summary>
    /// These numbers are not the game_type numbers of the level files: ParseLevelType turns "2"
    /// into FindPair, which is 3 here, and "3" into Difference, which is 2 here. Convert through
    /// that method, not with a cast.
    /// </summary>
    public enum LevelType { Find = 0, Puzzle = 1, Difference = 2, FindPair = 3, Other = 4 }
    public enum ItemType { passive = 0, active = 1, latent = 2 }
    public enum UISize { Small = 0, Medium = 1, Big = 2, Null = 3 }
    public enum AwardType { Artefact = 0, Energy = 1, PreviewHints = 2, Puzzle = 3 }
    public enum LootboxRarity { Gold = 0, Silver = 1, Bronze = 2 }
    public enum SupportedLanguages { russian = 0, english = 1, german = 2, spanish = 3, italian = 4, french = 5, schinese = 6, korean = 7, japanese = 8, dutch = 9 }
    public enum AndroidSubPlatform { GooglePlay = 0, Amazon = 1, AmazonUnderground = 2, SamsungGalaxyApps = 3 }

    /// <summary>
    /// Runs after the field initialisers below, wherever it stands in the class, so KeepDefaults is
    /// called when the fields already hold their starting values.
    /// </summary>
    static GameSettings() => Engine.StaticReset.KeepDefaults(typeof(GameSettings));

    public static string currentGamePrefix = "OV";
    /// <summary>
    /// Must stay above the store links: static initialisers run in text order, and a link joined
    /// before this one would end right after its prefix. The links are joined once, so assigning
    /// this field later leaves them as they were.
    /// </summary>
    public static string currentGameBundleID = "com.hiddenroute.game";

    public static float timeBeforeRemoveText = 1.7f;
    public static float centerOfFirstStringInPerncent = 0.75f;
    public static float centerOfSecondStringInPerncent = 0.25f;
    public static float wordsMinHorizontalSpacingMultiplier = 0.75f;
    public static float imageMinHorizontalSpacingMultiplier = 0.7f;
    public static float hintCooldown = 3.0f;
    public static float startSoundVolume = 1.0f;
    public static float startMusicVolume = 1.0f;
    public static bool showPanoramaScrollTutorial = false;
    public static bool showPrescriptOnScene = false;
    public static bool showPrescriptBeforeScene = true;
    public static bool showCrossPromo = true;
    public static bool showFinalCrossPromo = true;
    public static bool showFinalScript = true;
    public static bool showBlackScreen = true;
    public static bool showAdsOnLoadingScreen = false;
    public static bool alwaysShowMenu = false;
    public static bool useAssetBundles = false;
    public static bool useLoadingScreen = false;
    public static bool useNewStarsLogic = false;
    public static bool useInAppReview = true;
    public static float puzzleRotationAngleSpeed = 5.0f;
    public static int drawerTutorialLevel = 3;
    public static int hintTutorialLevel = 2;
    public static float timeBeforeShowPhotoHintTutorial = 5.0f;
    public static float timeBeforeShowHintTutorial = 5.0f;
    public static float timeBeforeClosePremenu = 20.0f;
    public static int firstTutorialLevel = 2;
    public static int secondTutorialLevel = 0;
    public static int maxActiveItemsToDraw = 100;
    /// <summary>
    /// Agrees with the catalogue tests, where the scene count is 3 with no locations and 3 + 6 = 9
    /// with six.
    /// </summary>
    public static int nonplayScenesCount = 3;
    public static float scoreStarsMultiplier = 0.8f;
    public static float startMapScale = 1.15f;
    public static float mobileMapScaleMultiplier = 1.5f;
    public static float animationTimePerFrame = 0.015f;
    public static float starsMax = 5.0f;
    public static float roundToMax = 12.0f;
    public static float starsDifficulty = 1.0f;
    public static int targetFrameRate = 45;
    /// <summary>
    /// This switch and the four after it are text, not bool, so a reader has to compare them with
    /// "true" or "false".
    /// </summary>
    public static string showBanner = "false";
    public static string useVungle = "true";
    public static string useLifeStreet = "true";
    public static string firstUseVungle = "false";
    public static string useCrashReporter = "true";

    /// <summary>Push application id handed to the push service at start.</summary>
    public static string pushAppId = "hiddenroute-push";

    /// <summary>Built-in test-device ids (comma list of 32-hex-digit ids); empty: no device is a test device by default.</summary>
    public static string testDeviceIDs = "";

    /// <summary>The maker's other games, each followed by a comma (this game's own id left out).</summary>
    public static string otherGamesPackageIDs = "com.hiddenroute.lanternbay,com.hiddenroute.silentmanor,";

    // This game's store pages per platform; nothing reads them in this build.
    public static string googlePlayLink = "market://details?id=" + currentGameBundleID;
    public static string amazonLink = "amzn://apps/android?p=" + currentGameBundleID;
    public static string samsungLink = "samsungapps://ProductDetail/" + currentGameBundleID;
    public static string steamLink = "";
    public static string xboxLink = "";
    public static string winStoreLink = "";
    public static string macStoreLink = "";

    // Advertising ids per store and the vendor's published test units (read by the ad service).
    public static string adUnitBannerId = "";
    public static string adUnitHighestId = "";
    public static string adUnitHighId = "";
    public static string adUnitLowId = "";
    public static string adUnitRewardedId = "";
    public static string testAdUnitBannerId = "test-banner";
    public static string testAdUnitInterstitialId = "test-interstitial";
    public static string testAdUnitRewardedId = "test-rewarded";
}
