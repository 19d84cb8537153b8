/*
 * Measures the screen in pixels and inches, sorts the device into one of three classes by its
 * diagonal, and picks zoom limits and text sizes to match. One registered component does the work:
 * its first measurement starts from Awake, and each Update compares the live screen with the
 * stored values and measures again on a difference. Listeners hear only about those later changes,
 * so a component that needs the first values must read them itself once Awake has run.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Screen metrics: density, size in pixels and inches, device class, zoom limits and text sizes.</summary>
public class GUIParameters : Component
{
    /// <summary>The registered metrics component.</summary>
    public static GUIParameters? Instance;

    /// <summary>
    /// Field initializers run before this body, so Instance is null and maxZoom is 2 when the type
    /// is registered.
    /// </summary>
    static GUIParameters() => StaticReset.KeepDefaults(typeof(GUIParameters));

    /// <summary>Density used when the device reports none.</summary>
    public const float FallbackDpi = 96f;

    /// <summary>
    /// Both limits are in inches and inclusive: a diagonal of exactly 5.5 counts as a tablet, and
    /// exactly 10 gets the large-screen settings.
    /// </summary>
    public readonly float TABLET_MIN_DIAGONAL = 5.5f;
    public readonly float TABLET_MAX_DIAGONAL = 10f;
    public readonly float TABLET_DESIGNED_HEIGHT = 768f;
    public readonly float PHONE_DESIGNED_HEIGHT = 320f;

    public float dpi;
    public float screenWidth, screenHeight;
    public float screenWidthInInchs, screenHeightInInchs;
    public float diagonalInInches;
    public float aspect;
    /// <summary>
    /// True for large screens as well as tablets, so it really means "not a phone"; only TextParams
    /// tells the two apart.
    /// </summary>
    public bool isTablet;
    public uint stringsCount = 2;
    public float minZoom = 0.85f;
    /// <summary>
    /// Static, unlike minZoom, and overwritten by each measurement, so a value set elsewhere lasts
    /// only until the screen changes.
    /// </summary>
    public static float maxZoom = 2f;
    public float textMinHorizontalSpacing, textMinVerticalSpacing;
    /// <summary>
    /// Until the first measurement this is a default struct with a null font and zero sizes.
    /// </summary>
    public TextParameters TextParams;

    private bool fullScreenMode;
    private bool firstInit;

    /// <summary>Raised after a change of screen size or full-screen state.</summary>
    public event EventHandler<ScreenSizeEventArgs>? ScreenSizeChanged;

    public float DPI => dpi;
    public float ScreenWidth => screenWidth;
    public float ScreenHeight => screenHeight;
    public float ScreenWidthInInchs => screenWidthInInchs;
    public float ScreenHeightInInchs => screenHeightInInchs;
    public float ScreenDiagonalInInchs => diagonalInInches;
    public float Aspect => aspect;
    public bool IsTablet => isTablet;
    public uint StringsCount => stringsCount;
    public float TextMinHorizontalSpacing { get => textMinHorizontalSpacing; set => textMinHorizontalSpacing = value; }
    public float TextMinVerticalSpacing { get => textMinVerticalSpacing; set => textMinVerticalSpacing = value; }

    protected override void Awake()
    {
        // A second component removes itself before measuring; its firstInit stays false, which
        // also keeps its Recheck from raising events.
        if (Instance && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        StartCoroutine(InitGUIParameters());
    }

    protected override void Update() => Recheck();

    protected override void OnDestroy()
    {
        // The check keeps a discarded duplicate from clearing the registration of the live
        // component.
        if (Instance == this) Instance = null;
    }

    /// <summary>A usable density from what the device reports; a zero or negative one would make every size infinite.</summary>
    public static float SafeDpi(float reported) => reported > 0 && !float.IsNaN(reported) && !float.IsInfinity(reported) ? reported : FallbackDpi;

    /// <summary>Measures the screen at once, then waits one frame.</summary>
    public IEnumerator InitGUIParameters()
    {
        Measure();
        yield return null;
    }

    private void Measure()
    {
        // Density is read once and kept, so later measurements change the inch sizes only through
        // the pixel counts.
        if (!firstInit)
        {
            firstInit = true;
            dpi = SafeDpi(Screen.dpi);
        }
        fullScreenMode = Screen.fullScreen;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        screenWidthInInchs = screenWidth / dpi;
        screenHeightInInchs = screenHeight / dpi;
        // Pythagoras on the inch sizes: 1280 x 720 at 320 dpi is 4 x 2.25 inches, a diagonal of
        // about 4.59, hence a phone with maxZoom 3.
        diagonalInInches = MathF.Sqrt(screenHeightInInchs * screenHeightInInchs + screenWidthInInchs * screenWidthInInchs);
        // The larger limit must be tested first, since a 10 inch diagonal would also pass the
        // tablet test below.
        if (diagonalInInches >= TABLET_MAX_DIAGONAL)
        {
            isTablet = true;
            maxZoom = 2f;
            TextParams = TextParameters.initForPC();
        }
        else if (diagonalInInches >= TABLET_MIN_DIAGONAL)
        {
            isTablet = true;
            maxZoom = 2f;
            TextParams = TextParameters.initForTablets();
        }
        else
        {
            isTablet = false;
            maxZoom = 3f;
            TextParams = TextParameters.initForPhones();
        }
        stringsCount = 2;
        // A zero height yields an aspect of 0 instead of a division by zero.
        aspect = screenHeight > 0 ? screenWidth / screenHeight : 0;
        TavUtils.TavDebugOut("GUIParameters : InitGUIParameters \n" + ToString());
    }

    /// <summary>Measures again when the screen changed and raises the event; false when nothing changed.</summary>
    public bool Recheck()
    {
        // Exact comparison works here because the stored values were taken from these same
        // properties.
        if (Screen.width == screenWidth && Screen.height == screenHeight && Screen.fullScreen == fullScreenMode) return false;
        // Before the first measurement dpi is still 0, so nothing is measured or announced from
        // here.
        if (!firstInit) return false;
        Measure();
        // Raised after Measure, so handlers that read this component already see the new metrics.
        OnScreenSizeChanged(screenHeight, screenWidth, dpi);
        return true;
    }

    /// <summary>Raises ScreenSizeChanged; note the height comes first.</summary>
    public virtual void OnScreenSizeChanged(float height, float width, float dpi)
    {
        ScreenSizeChanged?.Invoke(this, new ScreenSizeEventArgs { width = width, height = height, dpi = dpi });
    }

    /// <summary>The metrics as a multi-line summary.</summary>
    public override string ToString()
    {
        // Invariant culture keeps the decimal point the same whatever the system language.
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        return "GUIParameters:\nDPI: " + F(dpi) + "\nW+H: (" + F(screenWidth) + ":" + F(screenHeight) + ")\nW " + F(screenWidthInInchs)
               + " inches\nH " + F(screenHeightInInchs) + " inches\nDiagonal " + F(diagonalInInches) + " inches\nIsTablet: "
               + (isTablet ? "True" : "False") + "\nAspect: " + F(aspect) + "\n";
    }
}

/// <summary>The new screen size and density handed to layout components.</summary>
public class ScreenSizeEventArgs : EventArgs
{
    public float width { get; set; }
    public float height { get; set; }
    public float dpi { get; set; }
}

/// <summary>Text settings of one device class.</summary>
public struct TextParameters
{
    public string DefaultFont;
    public Color DefaultTextColor;
    public int ScopeSize;
    public int WordsTextSize;
    public int TaskPanelTextSize;
    public int DownMessageTextSize;
    public int HintTimerSize;
    public int HolderScoreSize;
    public int HolderMultiSize;
    public int DialogOkTextSize;
    public int DialogCancelTextSize;
    public int DialogStr1Size;
    public int DialogStr2Size;
    public int FirstScreenTextSize;

    /// <summary>
    /// The first argument sets both word and task panel text, the second both dialog buttons; word
    /// text grows as the screen shrinks, from 15 to 20 to 30.
    /// </summary>
    private static TextParameters Common(int words, int dialogButtons) => new()
    {
        DefaultFont = "Fonts/NotoSans-Regular",
        DefaultTextColor = new Color(1, 1, 1, 1),
        ScopeSize = 20,
        WordsTextSize = words,
        TaskPanelTextSize = words,
        DownMessageTextSize = 30,
        HintTimerSize = 24,
        HolderScoreSize = 18,
        HolderMultiSize = 16,
        DialogOkTextSize = dialogButtons,
        DialogCancelTextSize = dialogButtons,
        DialogStr1Size = 18,
        DialogStr2Size = 18,
        FirstScreenTextSize = 16,
    };

    /// <summary>Large screens (10 inches and more).</summary>
    public static TextParameters initForPC() => Common(15, 20);

    /// <summary>Tablets (5.5 to under 10 inches).</summary>
    public static TextParameters initForTablets() => Common(20, 20);

    /// <summary>Phones (under 5.5 inches).</summary>
    public static TextParameters initForPhones() => Common(30, 18);
}
