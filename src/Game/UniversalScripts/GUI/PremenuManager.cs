using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The pre-menu: leads on to the last played location by itself after a fixed time, or at a tap or key once
/// 2 s have passed; opens the start promotion panel by counting game starts. A start script ending is the
/// other road out (to the map); the first request to reach the scene change wins.
/// </summary>
public class PremenuManager : Component, IPremenuTarget
{
    /// <summary>The manager of the current pre-menu (read by the key routing and the promotion panel).</summary>
    public static PremenuManager? Instance;

    static PremenuManager() => StaticReset.Register(() => Instance = null);

    /// <summary>Busy indicator shown when the pre-menu is left.</summary>
    public GameObject? activityIndicator;
    /// <summary>The start promotion panel; while it is open nothing else starts.</summary>
    public GameObject? crossPromoPanel;
    /// <summary>The player has asked to move on.</summary>
    public bool press;
    /// <summary>A tap or key may move on.</summary>
    public bool readyToSkip;

    /// <summary>Game starts since the start promotion panel was last shown.</summary>
    public const string SessionsKey = "SessionsFromLastPromo";
    /// <summary>Seconds before a tap or key is taken.</summary>
    public const float SkipAfter = 2f;

    protected override void Start()
    {
        if (!Instance) Instance = this;
        var sessions = PlayerPrefs.GetInt(SessionsKey, 0);
        if (crossPromoPanel && PromoOn() && sessions >= PromoEvery())
        {
            PlayerPrefs.SetInt(SessionsKey, 0);
            KeyInputManager.Instance?.ActivateDialog(crossPromoPanel!);
            return;
        }
        PlayerPrefs.SetInt(SessionsKey, sessions + 1);
        StartCoroutine(SkipGate());
        StartCoroutine(AutoAdvance());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationQuit() => StopAllCoroutines();

    private static bool PromoOn() => string.Equals(TAGsManager.Value("showPromo"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The remote count of starts between two showings; a value that is not a whole number reads as its default 0.</summary>
    public static int PromoEvery()
    {
        var text = TAGsManager.Value("feature_OpensBetweenStartCrossPromo")?.Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        if (!string.IsNullOrEmpty(text)) TavUtils.TavDebugWarning("PremenuManager: feature_OpensBetweenStartCrossPromo \"" + text + "\" is not a number; 0 is used");
        return 0;
    }

    private IEnumerator SkipGate()
    {
        yield return new WaitForSeconds(SkipAfter);
        readyToSkip = true;
    }

    private IEnumerator AutoAdvance()
    {
        yield return new WaitForSeconds(GameSettings.timeBeforeClosePremenu);
        yield return Leave();
    }

    /// <summary>The player's tap or key: leaves once the pre-menu is skippable.</summary>
    public void StartLoadNextScene()
    {
        if (!readyToSkip) return;
        press = true;
        StartCoroutine(Leave());
    }

    /// <summary>Sets whether a tap may leave, and starts another auto-advance wait (the promotion panel's continue).</summary>
    public void SetReadyToSkip(bool value)
    {
        readyToSkip = value;
        StartCoroutine(AutoAdvance());
    }

    private IEnumerator Leave()
    {
        if (activityIndicator) activityIndicator!.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        var app = AppController.Instance;
        if (!app) yield break;
        var target = app!.LastPlayedLevel;
        // A stored scene the game no longer has goes to a real location.
        var locations = app.LocationCount;
        if (target <= 1 || (locations > 0 && target > locations + 1)) target = SelectLevel.ClampToLocation(Math.Max(target, 2), locations);
        app.LastPlayedLevel = target;
        app.MoveToLevel(target, false, "", false);
    }
}
