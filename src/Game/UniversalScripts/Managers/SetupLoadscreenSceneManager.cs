/*
 * Chooses the cinematic script a scene should play, reads it and turns its object elements into
 * interface objects. SetupLoadscreen is the entry: ChooseScript picks a path unless filepath is
 * preset, then Build loads the text, lets ApplyRoot size the canvas, creates the objects and hands
 * them to the LoadSceneAnimationController beside it. The order matters, because objects are
 * placed against the area ApplyRoot has sized and their relative names are resolved through
 * folderName and xmlDocScene, which the choice may have filled. Where there is no script, NoScript
 * releases the scene instead, so that nothing keeps waiting for an end that will not come.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>The zoom tutorial's wait before its set-up, set when a level's opening script is over.</summary>
public interface IZoomInfoSetup { bool waitBeforeSetup { get; set; } }

/// <summary>
/// The cinematic script builder: chooses the script a scene plays, reads it and builds one interface object per
/// scripted object (picture, text, picture with text, title picture, frame animation) for the player beside it.
/// </summary>
public class SetupLoadscreenSceneManager : Component, IRuleScriptBuilder
{
    /// <summary>Full-screen backdrop of the script.</summary>
    public GameObject? backgroundPanel;
    /// <summary>Template of pictures and frame animations.</summary>
    public GameObject? imageTemplate;
    /// <summary>Template of texts.</summary>
    public GameObject? textTemplate;
    /// <summary>Template of a picture with a text child.</summary>
    public GameObject? imageWithTextTemplate;
    /// <summary>Template of title pictures.</summary>
    public GameObject? nameImageTemplate;
    /// <summary>Script to build; a caller may preset it; empty after every build.</summary>
    public string filepath { get; set; } = "";
    /// <summary>Folder of the target location followed by "/", for relative picture paths.</summary>
    public string folderName { get; set; } = "";
    /// <summary>The script's eventName.</summary>
    public string eventName = "";
    /// <summary>A rule action started this build (its pause is undone when there is no script).</summary>
    public bool isScript { get; set; }
    /// <summary>The game map, taken at each build.</summary>
    public XmlDocument? xmlDoc;
    /// <summary>The target location's level file, first source of script variables.</summary>
    public XmlDocument? xmlDocScene;
    /// <summary>The script player on the same object.</summary>
    public LoadSceneAnimationController? animationController;

    /// <summary>Picture file names that are built as title pictures.</summary>
    public static readonly string[] TitlePictures = { "name-en_lcl", "title_lcl", "text_startscript_en_lcl", "Name_Game_lcl" };

    public const string StartScript = "Images/Map/StartScript";
    public const string StartScriptOnetime = "Images/Map/StartScript_onetime";
    public const string LoadingScript = "Images/Map/LoadingScript";
    public const string FinalScript = "Images/Map/FinalScript";
    /// <summary>
    /// Stored as 1 when the final script is chosen. The two keys below count by their presence
    /// alone, and the map key is completed with the route step, as in "ShowOnMapPrescript_3".
    /// </summary>
    public const string FinalShownKey = "finalScriptShown";
    public const string OnetimeKey = "FirstLaunchLoadscreen";
    public const string MapScriptKey = "ShowOnMapPrescript_";

    /// <summary>
    /// Path of the script being built, kept for log messages because filepath is emptied when a
    /// build ends.
    /// </summary>
    private string buildPath = "";
    /// <summary>
    /// The instance whose size event is being listened to. It is kept so that OnDestroy detaches
    /// from that same instance, and a value here stops later builds from subscribing twice.
    /// </summary>
    private GUIParameters? subscribed;
    /// <summary>
    /// Size the current script was laid out for; zero when its root gave no usable width and
    /// height, and then a resize changes nothing.
    /// </summary>
    private Vector2 designSize;

    /// <summary>
    /// Turns an instance that tests false as an engine object into a real null, so that callers can
    /// rely on "?." and "is null".
    /// </summary>
    private static AppController? App => AppController.Instance is { } a && a ? a : null;

    private CanvasScaler? Scaler => transform.parent?.gameObject.GetComponent<CanvasScaler>();

    protected override void Start()
    {
        animationController = GetComponent<LoadSceneAnimationController>();
        // A preset path is not built here: whoever sets filepath before Start must call
        // SetupLoadscreen as well.
        if (filepath.Length == 0) SetupLoadscreen();
    }

    protected override void OnDestroy()
    {
        // The event source can outlive this component, and a handler left behind would then resize
        // a destroyed canvas.
        if (subscribed is not null) subscribed.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    // A window resized while a script shows keeps the script inside it.
    private void OnScreenSizeChanged(object? sender, ScreenSizeEventArgs e)
    {
        // Only the width or height matching is chosen again; the reference resolution and the
        // placed objects keep the values of the build.
        if (designSize.X != 0 && designSize.Y != 0) SetCanvasSize(designSize.X, designSize.Y);
    }

    /// <summary>Chooses the script when none is preset, then builds and starts it.</summary>
    public void SetupLoadscreen()
    {
        // A caller may get here before Start has run, so the player is looked up here too.
        animationController ??= GetComponent<LoadSceneAnimationController>();
        var app = App;
        xmlDoc = app?.xmlGamemap;
        if (filepath.Length == 0)
        {
            var chosen = ChooseScript(app, out var held);
            // MenuRule has already put the waiting path into filepath, so the next call skips the
            // choice and builds it. If that path was empty, the next call chooses afresh.
            if (held) return;
            filepath = chosen;
        }
        Build();
    }

    // Scene kinds.
    private static bool Loading => HelpFunctions.IsLoadingScreen();
    private static bool Map => HelpFunctions.IsMenu();
    private static bool PlayLevel => HelpFunctions.IsPlayLevel();
    private static bool PreMenu => HelpFunctions.IsPreMenu();

    /// <summary>The script due in this scene (first matching row); held is set when a map script waits for the menu to close.</summary>
    public string ChooseScript(AppController? app, out bool held)
    {
        // The first matching row wins, so the order of the tests is part of the rule. Choosing is
        // more than a query: depending on the row it writes PlayerPrefs, sets folderName and
        // xmlDocScene, closes the menu or hides the canvas, so do not call it just to look.
        held = false;
        // Without the application object no route or level is known, so only the pre-menu has a
        // script.
        if (app is null) return PreMenu ? StartScript : "";
        var step = app.CurrentStep;
        var routeEnded = step == AppController.RouteEnded;
        var finalShown = PlayerPrefs.GetInt(FinalShownKey, 0) == 1;
        var count = HelpFunctions.GetSceneCountInGame();

        if (Loading && app.showLoadscreen)
        {
            // Runs even when the final script replaces its result below, so folderName is set in
            // both cases.
            var path = GetFilepathPrescriptInScene(loadingMode: true);
            if (routeEnded && !finalShown)
            {
                path = FinalScript;
                // Recorded at the choice, not at the end of playback, so the next loading screen
                // gets its ordinary script again.
                PlayerPrefs.SetInt(FinalShownKey, 1);
            }
            return path;
        }
        // Loading without the loading screen shows the target level's opening script while there
        // is something left to play. Without a route and with a scene count of 5, levelToLoad 3
        // passes (4 < 5) and 4 does not (5 < 5); what fails here falls through to the final script
        // at the end.
        if (Loading && ((!app.hasRoute && app.levelToLoad + 1 < count) || (app.hasRoute && !routeEnded && !finalShown)))
            return GetFilepathPrescriptInScene(loadingMode: false);
        // A map script plays once per route step, and only when the stars already open that step's
        // location. The step's key is written by Build after the objects are made, so a script
        // that is held or has no text is not marked as shown.
        if (Map && app.hasRoute && !routeEnded && !PlayerPrefs.HasKey(MapScriptKey + step)
            && app.GetRouteByStep(step) is { } point && app.LevelAvailableByStars(app.GetIndexByLevelName(point.location)))
            return MenuRule(app, GetFilepathPrescriptInMap(), out held);
        if (PlayLevel && GameSettings.showPrescriptOnScene) return GetFilepathPrescriptInScene(loadingMode: false);
        if (PreMenu && HelpFunctions.CheckForExist(StartScriptOnetime) && !PlayerPrefs.HasKey(OnetimeKey))
        {
            // Only the presence of the key is tested above; the stored word is not read here.
            PlayerPrefs.SetString(OnetimeKey, "false");
            return StartScriptOnetime;
        }
        if (PreMenu) return StartScript;
        // Reached on a loading screen when neither loading row above matched, meaning the levels
        // or the route are over or the final script was shown before.
        if (Loading)
        {
            PlayerPrefs.SetInt(FinalShownKey, 1);
            return FinalScript;
        }
        return "";
    }

    // The title menu over the map: a script waits under it until the menu closes.
    private string MenuRule(AppController app, string path, out bool held)
    {
        // Three outcomes: the path is returned to play now, with the menu panel closed if need be;
        // it is held under a menu that must come first; or an empty path goes back and Build
        // treats it as no script.
        held = false;
        if (app.IsSkipMap) return path;
        var holder = GameObject.Find("DialogCanvas")?.GetComponent<IMainMenuPanels>();
        var menuPanel = holder?.menuPanel;
        var menuFirst = app.firstOpenMenu || GameSettings.alwaysShowMenu;
        if (path.Length > 0 && menuPanel && !menuFirst)
        {
            menuPanel!.SetActive(false);
            return path;
        }
        if (menuFirst)
        {
            HideCanvas();
            // Stored here because SetupLoadscreen drops the returned path when held is set.
            filepath = path;
            held = true;
        }
        return path;
    }

    /// <summary>The target location's loading-screen or pre-scene script (by showLoadscreen), or "".</summary>
    public string GetFilepathPrescriptInScene() => GetFilepathPrescriptInScene(App is { showLoadscreen: true });

    private string GetFilepathPrescriptInScene(bool loadingMode)
    {
        // A failure while looking up the script, a missing application object included, is logged
        // and becomes "", which Build handles as no script, so the scene is still released.
        // Running out of memory is let through.
        try { return PrescriptInScene(loadingMode); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            TavUtils.TavDebugError("NullRef GetFilepathPrescriptInScene");
            TavUtils.TavDebugOut(e.Message);
            return "";
        }
    }

    private string PrescriptInScene(bool loadingMode)
    {
        var app = App!;
        // levelToLoad counts from 1 while the level and location lookups count from 0, so level 1
        // is index 0.
        var target = app.GetLevelNameByIndex(app.levelToLoad - 1);
        // Set before the first return, because the objects' relative picture names need the folder
        // whichever script is chosen.
        folderName = AppController.GetFolderNameForLevel(target) + "/";
        // The first level's loading screen does not consult its level file, so xmlDocScene is not
        // filled on this path and variables come from the game map.
        if (loadingMode && app.levelToLoad == 1) return LoadingScript;

        var candidate = "";
        if (!loadingMode)
        {
            var location = app.GetLocationElement(app.levelToLoad - 1);
            var script = location?.GetAttribute("script") ?? "";
            if (script.Length > 0)
            {
                // The location's script name is tried in the shared script folder, then as a full
                // path, and last, through candidate, in the level's own folder.
                if (HelpFunctions.CheckForExist("Images/Map/Scripts/" + script)) return "Images/Map/Scripts/" + script;
                if (HelpFunctions.CheckForExist(script)) return script;
            }
            var name = location?.GetAttribute("name") ?? "";
            // With folder "Town/", script "intro" gives "Images/Town/intro"; without a script,
            // name "harbour" gives "Images/Town/harbour_start"; with neither, the bare folder path
            // remains.
            candidate = script.Length > 0 ? "Images/" + folderName + script
                : name.Length > 0 ? "Images/" + folderName + name + "_start" : "Images/" + folderName;
            if (HelpFunctions.CheckForExist(candidate)) return candidate;
        }

        var levelPath = AppController.LevelsFolder + target;
        // Without a level file the candidate is returned although its existence test failed; in
        // loading mode it is still "". Build then finds no text and releases the scene.
        if (!Resources.Exists(levelPath)) return candidate;
        // A level file that does not parse is logged and read as empty.
        xmlDocScene = AppController.LoadXmlResource(levelPath) ?? new XmlDocument();
        var scene = AppController.FirstElement(xmlDocScene, "scene");

        if (loadingMode)
        {
            var v = scene?.GetAttribute("loadscreen_script") ?? "";
            if (v.Length > 0)
            {
                // A value that contains "Images/" counts as a full path, any other gets the
                // prefix: "fog" becomes "Images/fog". If nothing exists there, the general loading
                // script is used.
                var path = v.Contains("Images/", StringComparison.Ordinal) ? v : "Images/" + v;
                if (HelpFunctions.CheckForExist(path)) return path;
            }
            return LoadingScript;
        }

        string? found;
        // On the route, the attribute for the current step beats the general one: at step 4
        // "pre_script_4" is read before "pre_script". Off the route, the general attribute comes
        // first, then the path of a pre_script element, which the route case does not look at.
        if (app.CheckOnRoute)
            found = Attribute(scene, "pre_script_" + app.CurrentStep) ?? Attribute(scene, "pre_script");
        else
            found = Attribute(scene, "pre_script") ?? Attribute(AppController.FirstElement(xmlDocScene, "pre_script"), "path");
        // Null means that no attribute exists; one that is present but empty counts as found. A
        // found name with a slash is taken from Images/, one without from the level's folder.
        if (found is null)
        {
            EndPrescript();
            return "";
        }
        // Used without an existence test: a wrong name gives the outcome of a missing script.
        return found.Contains('/') ? "Images/" + found : "Images/" + folderName + found;
    }

    /// <summary>
    /// Returns null for a missing attribute, where GetAttribute alone would give "", so that the
    /// "??" chains can move on to the next source.
    /// </summary>
    private static string? Attribute(XmlElement? e, string name) => e is not null && e.HasAttribute(name) ? e.GetAttribute(name) : null;

    /// <summary>The current route step's map script: its message tried under Images/, Images/RouteScripts/, Images/Map/RouteScripts/.</summary>
    public string GetFilepathPrescriptInMap()
    {
        var app = App;
        var m = app?.GetRouteByStep(app.CurrentStep)?.message ?? "";
        if (m.Length == 0) return "";
        foreach (var path in new[] { "Images/" + m, "Images/RouteScripts/" + m, "Images/Map/RouteScripts/" + m })
            if (HelpFunctions.CheckForExist(path)) return path;
        // Found in none of the folders, the message itself is returned and Build tries it as a
        // full path.
        return m;
    }

    /// <summary>Matches the script canvas's width (0) when the screen is narrower than the script, else its height (1).</summary>
    public void SetCanvasSize(float thisWidth, float thisHeight)
    {
        // For a 1920 × 1080 script the ratio is 1.78: a 4:3 screen (1.33) is narrower and matches
        // the width, a 21:9 screen (2.33) matches the height. Either way the whole script area
        // stays visible.
        var scaler = Scaler;
        if (scaler is null || thisHeight == 0) return;
        scaler.matchWidthOrHeight = ScreenAspect() < thisWidth / thisHeight ? 0 : 1;
    }

    /// <summary>
    /// Prefers the measured aspect of GUIParameters, then the screen size, cast to float so that
    /// the division keeps its fraction, and takes 16:9 while no height is known.
    /// </summary>
    private static float ScreenAspect()
    {
        var gp = GUIParameters.Instance;
        if (gp && gp!.aspect > 0) return gp.aspect;
        return Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
    }

    /// <summary>The pre-scene script has ended: taps count again, the mode is told, the script canvas hides.</summary>
    public void EndPrescript()
    {
        ReleaseLevel();
        HideCanvas();
    }

    /// <summary>On a play level: taps count again (when objects score), the mode's pre-scene script is over, the zoom tutorial may set up.</summary>
    public static void ReleaseLevel()
    {
        if (!PlayLevel) return;
        var app = App;
        // A level without parameters or with an item score of 0 leaves the click blocking as it
        // is; the steps below run regardless.
        if (app is not null && app.GetLevelParameters(SceneManager.GetActiveScene().name) is { ItemScore: > 0 }) HelpFunctions.IgnoreClicking(false);
        HelpFunctions.SetPrescriptEnd();
        var zoom = GameObject.Find("ZoomInfoPanel");
        if (!zoom) return;
        var setup = Seams.Need(zoom!.GetComponent<IZoomInfoSetup>(), "the zoom tutorial's wait after the opening script");
        if (setup is not null) setup.waitBeforeSetup = true;
    }

    /// <summary>Hides the script canvas (this object's parent).</summary>
    public void HideCanvas() => (transform.parent?.gameObject ?? gameObject).SetActive(false);

    /// <summary>The vars attribute named param: of the level file first, else of the game map, else "".</summary>
    public string GetScriptVar(string param)
    {
        // The presence of the attribute decides, so an empty value in the level file still hides
        // the one in the game map. Only the first vars element of each document is looked at.
        foreach (var doc in new[] { xmlDocScene, xmlDoc })
        {
            var vars = doc is null ? null : AppController.FirstElement(doc, "vars");
            if (vars is not null && vars.HasAttribute(param)) return vars.GetAttribute(param);
        }
        return "";
    }

    private void Build()
    {
        buildPath = filepath;
        TavUtils.TavDebugOut("filepath to start script: " + buildPath);
        // A missing asset and a blank text end the same way, in NoScript.
        var text = buildPath.Length == 0 ? null : HelpFunctions.LoadAsset<TextAsset>(buildPath)?.text;
        if (string.IsNullOrWhiteSpace(text))
        {
            NoScript();
            return;
        }
        var (root, objects) = ScriptFile.Read(text, buildPath);
        // Must come before the objects: Place divides by the size of this transform, which
        // ApplyRoot sets.
        ApplyRoot(root);

        var built = new List<GameObject>();
        for (var index = 0; index < objects.Count; index++)
        {
            var node = objects[index];
            var kind = KindOf(node);
            if (kind < 0) continue;
            // The index counts every object element, including those skipped for having no kind,
            // so it gives the position in the script and not in the built list.
            var go = CreateNewImageAndText(node, kind, index);
            if (go is not null) built.Add(go);
        }

        var app = App;
        // Marks the step's map script as shown, which is what ChooseScript tests.
        if (Map && app is not null) PlayerPrefs.SetInt(MapScriptKey + app.CurrentStep, 1);
        var player = animationController;
        // The objects stay built but nothing can play them; the request is still cleared so that
        // the next call starts clean.
        if (player is null)
        {
            TavUtils.TavDebugError("SetupLoadscreenSceneManager: no script player beside the builder of " + buildPath);
            filepath = "";
            isScript = false;
            return;
        }
        // The player must have its elements and name before it starts. A script without an
        // eventName leaves the player's own name as it was.
        player.activeElements.AddRange(built);
        if (eventName.Length > 0) player.scriptName = eventName;
        if (PreMenu && player.PromoPanel is { } promo && promo.activeInHierarchy) player.StartWhenPromoClosed();
        else player.StartAllAnimations();
        // Emptied so that the next SetupLoadscreen chooses again instead of repeating this script.
        filepath = "";
        isScript = false;
    }

    // No script: the scene is released as after one, and a scene that waits for a script's end gets it at once.
    private void NoScript()
    {
        // Read before the flag is cleared, because the decision below still needs it.
        var ruleStarted = isScript;
        filepath = "";
        isScript = false;
        ReleaseLevel();
        var player = animationController;
        // On the loading screen the story screen, when there is one, leads on; without it the player does at once.
        var loadingAlone = Loading && GameObject.FindObjectOfType<IStorySkipTarget>() is null;
        // The player reports the end itself in two cases: a loading screen with no story screen
        // and no load already running, and a play level where a rule action is waiting for the
        // script. Otherwise hiding the canvas is enough.
        if (player is not null && ((loadingAlone && !player.loadSceneInProgress) || (PlayLevel && ruleStarted)))
        {
            player.EndWithoutScript();
            return;
        }
        HideCanvas();
    }

    /// <summary>
    /// A picture outranks an animation, so an element with both is a plain picture. Kind 3 does not
    /// come from here; it is set later from the picture's file name. An element with none of the
    /// three attributes gives -1 and is skipped.
    /// </summary>
    private static int KindOf(XElement node)
    {
        var image = node.Attribute("image") is not null;
        var text = node.Attribute("text") is not null;
        if (image && text) return 2;
        if (image) return 0;
        if (text) return 1;
        return node.Attribute("animation") is not null ? 4 : -1;
    }

    private void ApplyRoot(XElement? root)
    {
        // Cleared first, so that a script without a root, name or size does not inherit them from
        // the build before.
        eventName = "";
        designSize = Vector2.Zero;
        if (root is null) return;
        if (backgroundPanel && backgroundPanel!.GetComponent<Image>() is { } back)
        {
            var style = root.Attribute("blurStyle")?.Value;
            if (style == "dark") back.color = new Color(0, 0, 0, 1);
            else if (style == "light") back.color = new Color(1, 1, 1, 1);
            // Applied after the style, whose colours are opaque and would overwrite it. An
            // unreadable value keeps the current alpha.
            if (root.Attribute("blurAlpha") is { } a) back.color = back.color.WithAlpha(Float(a.Value, "blurAlpha", back.color.a));
        }
        eventName = root.Attribute("eventName")?.Value ?? "";
        var cinematic = root.Attribute("cinematic")?.Value is "true" or "yes";
        var w = FloatVar(root, "width", 0);
        var h = FloatVar(root, "height", 0);
        // Without both sizes the canvas, the borders and the resize listener stay as they were.
        if (w == 0 || h == 0) return;
        if (Map || PlayLevel)
        {
            var border = GetComponent<BorderResiser>();
            if (cinematic && border is not null) border.ActivateBorders();
            else
            {
                border?.DeactivateBorders();
                // Without borders the script takes the screen's own shape: a width of 1920 on a
                // screen of aspect 2 gives a height of 960, whatever the script asked for. This
                // also happens to a cinematic script when there is no BorderResiser.
                h = w / ScreenAspect();
            }
        }
        designSize = new Vector2(w, h);
        if (Scaler is { } scaler) scaler.referenceResolution = designSize;
        SetCanvasSize(w, h);
        transform.sizeDelta = designSize;
        // Shifts the area by half its size to the left and up: a 1920 × 1080 script gets (-960,
        // 540).
        transform.anchoredPosition = new Vector2(-w / 2, h / 2);
        if (subscribed is null && GUIParameters.Instance is { } gp)
        {
            subscribed = gp;
            gp.ScreenSizeChanged += OnScreenSizeChanged;
        }
    }

    // Attribute readers: a value with "#" goes through the game map's variables; a malformed number is logged and gives the default.

    private float Float(string text, string attribute, float fallback)
    {
        if (ScriptNumber.TryRead(text) is { } v) return v;
        TavUtils.TavDebugError("In: " + buildPath + " error: attribute " + attribute + ": \"" + text + "\" is not a number");
        return fallback;
    }

    /// <summary>
    /// A missing attribute gives the default silently; only one that is present and unreadable is
    /// logged.
    /// </summary>
    private float FloatVar(XElement e, string attribute, float fallback)
        => e.Attribute(attribute) is { } a ? Float(HelpFunctions.GetVarFromGamemap(a.Value), attribute, fallback) : fallback;

    /// <summary>
    /// Null tells a missing attribute from a given 0, so that a template's own alpha can be kept. A
    /// malformed value counts as 0.
    /// </summary>
    private float? OptionalFloatVar(XElement e, string attribute)
        => e.Attribute(attribute) is null ? null : FloatVar(e, attribute, 0);

    /// <summary>
    /// Accepts whole numbers only: "12" is read, "12.5" is logged and gives the default.
    /// </summary>
    private int IntVar(XElement e, string attribute, int fallback)
    {
        if (e.Attribute(attribute) is not { } a) return fallback;
        var text = HelpFunctions.GetVarFromGamemap(a.Value).Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        TavUtils.TavDebugError("In: " + buildPath + " error: attribute " + attribute + ": \"" + text + "\" is not a whole number");
        return fallback;
    }

    /// <summary>The part after the last path separator, up to the last ".": "#FF0000" stays as it is.</summary>
    public static string FileNamePart(string value)
    {
        var slash = Math.Max(value.LastIndexOf('/'), value.LastIndexOf('\\'));
        var name = value[(slash + 1)..];
        var dot = name.LastIndexOf('.');
        // A dot in first place is not an extension: "Town/door.v2.png" gives "door.v2", while
        // ".png" stays ".png".
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>Builds one object of a kind (0 picture, 1 text, 2 picture with text, 3 title picture, 4 frame animation) from an object element.</summary>
    public GameObject? CreateNewImageAndText(XElement currentXmlNode, int type, int index)
    {
        var node = currentXmlNode;
        var w = FloatVar(node, "width", 0);
        var h = FloatVar(node, "height", 0);
        var alpha = OptionalFloatVar(node, "alpha");
        var scale = FloatVar(node, "scale", 1);
        var align = node.Attribute("alignobject")?.Value ?? "";
        var alignment = node.Attribute("alignment")?.Value ?? "";
        var insetTop = IntVar(node, "textoffsettop", 0);
        var insetBottom = IntVar(node, "textoffsetbottom", 0);
        var insetLeft = IntVar(node, "textoffsetleft", 0);
        var insetRight = IntVar(node, "textoffsetright", 0);
        var offsetBottom = IntVar(node, "offsetbottom", 0);
        var offsetLeft = IntVar(node, "offsetleft", 0);
        var offsetRight = IntVar(node, "offsetright", 0);
        var fontName = node.Attribute("fontname") is { } f ? HelpFunctions.GetVarFromGamemap(f.Value) : null;
        var fontSize = IntVar(node, "fontsize", 24);
        var shadow = FloatVar(node, "shadow", 0);
        var textColor = node.Attribute("textcolor") is { } tc ? FileNamePart(tc.Value) : null;
        var highlight = node.Attribute("highlightTextColor") is { } hc ? FileNamePart(hc.Value) : "";

        var picturePath = "";
        if (node.Attribute("image")?.Value is { } image)
        {
            // A "#" marks a variable: "#hero" is looked up as "hero" in the level file and then in
            // the game map. The numeric attributes go through GetVarFromGamemap instead.
            if (image.Contains('#')) image = GetScriptVar(image.Replace("#", ""));
            // The general folder wins over the level's folder; a name found in neither is used as
            // it stands.
            picturePath = HelpFunctions.CheckForExist("Images/" + image) ? "Images/" + image
                : HelpFunctions.CheckForExist("Images/" + folderName + image) ? "Images/" + folderName + image : image;
        }
        else if (node.Attribute("animation")?.Value is { } folder) picturePath = "Images/" + folder.Replace("Images/", "");

        var key = "";
        if (node.Attribute("text")?.Value is { } t) key = t.Contains('#') ? GetScriptVar(t.Replace("#", "")) : FileNamePart(t);

        var pictureName = FileNamePart(picturePath);
        // The file name overrides the kind that was passed in. A title picture that also has a
        // text is therefore built as a picture only, and its text is not set.
        if (Array.IndexOf(TitlePictures, pictureName) >= 0) type = 3;

        var template = type switch
        {
            1 => textTemplate,
            2 => imageWithTextTemplate,
            3 => nameImageTemplate,
            _ => imageTemplate,
        };
        if (!template)
        {
            TavUtils.TavDebugError("In: " + buildPath + " error: no template for object " + index + " (kind " + type + ")");
            return null;
        }
        var go = Instantiate(template!, transform);
        // Kept inactive until it is filled and placed, so that no half-built object shows.
        go.SetActive(false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        var anim = go.GetComponent<AnimatedItemController>() ?? go.AddComponent<AnimatedItemController>();
        anim.xmlNode = node;
        anim.objectIndex = index;

        switch (type)
        {
            case 1:
                go.name = key;
                SetText(go, key, textColor, alpha, fontSize, highlight, alignment, fontName);
                anim.isText = true;
                break;
            case 2:
                SetPicture(go, picturePath, alpha);
                if (anim.text is { } child)
                {
                    SetText(child, key, textColor, alpha, fontSize, highlight, alignment, fontName);
                    // The insets shrink the text box within its picture: the right and top ones
                    // are negated because offsetMax is measured from the upper right corner, so 10
                    // must move that edge by -10.
                    child.transform.offsetMin = new Vector2(insetLeft, insetBottom);
                    child.transform.offsetMax = new Vector2(-insetRight, -insetTop);
                }
                anim.isImageWithText = true;
                break;
            case 4:
                // Frames are loaded only when the folder holds a picture with its own name: for
                // "Images/fx/smoke" that is "Images/fx/smoke/smoke". The index then restarts at 0
                // in place of the position in the script.
                if (HelpFunctions.CheckForExist(picturePath + "/" + pictureName))
                {
                    anim.thisImage = go.GetComponent<Image>();
                    anim.LoadFrameList(picturePath);
                    go.name = pictureName;
                    anim.objectIndex = 0;
                }
                if (go.GetComponent<Image>() is { } frames)
                {
                    if (alpha is { } fa) frames.color = new Color(1, 1, 1, fa);
                    frames.SetNativeSize();
                }
                anim.isImage = true;
                break;
            default:
                SetPicture(go, picturePath, alpha);
                anim.isImage = true;
                break;
        }

        if (shadow != 0 && go.GetComponentInChildren<Shadow>(true) is { } effect)
        {
            effect.enabled = true;
            effect.effectColor = effect.effectColor.WithAlpha(shadow);
        }

        anim.Initialize();
        // Comes after the contents are set, because an object without width and height is placed
        // by the native size its picture has just received.
        Place(go, node, type, w, h, align, offsetBottom, offsetLeft, offsetRight, insetLeft, insetBottom, insetRight, insetTop);
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.SetActive(true);
        return go;
    }

    private static void SetPicture(GameObject go, string path, float? alpha)
    {
        go.name = FileNamePart(path);
        var image = go.GetComponent<Image>();
        if (image is null) return;
        image.sprite = path.Length == 0 ? null : HelpFunctions.LoadAsset<Sprite>(path);
        // A given alpha also resets the tint to white; without one the template's colour stays.
        if (alpha is { } a) image.color = new Color(1, 1, 1, a);
        // Gives Place a size to fall back on; when both width and height are given, they replace
        // it.
        image.SetNativeSize();
    }

    private void SetText(GameObject go, string key, string? color, float? alpha, int fontSize, string highlight, string alignment, string? fontName)
    {
        // The search includes inactive children, since the object is still switched off at this
        // point.
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(true);
        if (text is null) return;
        var c = color is not null && Color.TryParseHtml(color, out var parsed) ? parsed : text.color;
        // The text itself is kept opaque; the script's alpha goes to the CanvasGroup and has no
        // effect on a template without one.
        text.color = c.WithAlpha(1);
        if (alpha is { } a && go.GetComponent<CanvasGroup>() is { } group) group.alpha = a;
        text.resizeTextMaxSize = fontSize;
        text.text = HelpFunctions.GetText(key, highlight);
        text.alignment = Alignment(alignment);
        if (fontName is not null)
        {
            var font = Resources.Load<Font>("Fonts/" + fontName);
            // An unknown font leaves the template's font in place.
            if (font is not null) text.font = font;
        }
    }

    /// <summary>Text alignment from words: right/left else centre; bottom/top else middle.</summary>
    public static TextAnchor Alignment(string words)
    {
        var col = words.Contains("right", StringComparison.Ordinal) ? 2 : words.Contains("left", StringComparison.Ordinal) ? 0 : 1;
        var row = words.Contains("bottom", StringComparison.Ordinal) ? 2 : words.Contains("top", StringComparison.Ordinal) ? 0 : 1;
        // The anchors run row by row from the upper left: "bottom right" gives 2 * 3 + 2 = 8, the
        // lower right, and an empty string gives 1 * 3 + 1 = 4, the middle centre.
        return (TextAnchor)(row * 3 + col);
    }

    // The object fills a box in the script area chosen by alignobject; without one it sits at the top left at its own size.
    private void Place(GameObject go, XElement node, int type, float w, float h, string align, int ob, int ol, int or,
        int insetLeft, int insetBottom, int insetRight, int insetTop)
    {
        var rect = go.transform;
        var area = transform.rect.size;
        // Anchors are fractions of the area, so an area without size counts as 1 to avoid dividing
        // by zero.
        float W = area.X > 0 ? area.X : 1, H = area.Y > 0 ? area.Y : 1;
        if (w != 0 && h != 0) rect.sizeDelta = new Vector2(w, h);
        // Read before the anchors move, since only the default case uses the object's own size;
        // the aligned cases use the width and height attributes. In a 1000 × 500 area,
        // "down,right" with size 200 × 100, right offset 50 and bottom offset 20 spans 0.75 to
        // 0.95 across and 0.04 to 0.24 up.
        var own = rect.sizeDelta;
        rect.pivot = new Vector2(0.5f, 0.5f);
        (rect.anchorMin, rect.anchorMax) = align switch
        {
            "down" => (new Vector2(0, ob / H), new Vector2(1, (h + ob) / H)),
            "up" => (new Vector2(0, (H - h) / H), new Vector2(1, 1)),
            "down,right" => (new Vector2((W - w - or) / W, ob / H), new Vector2((W - or) / W, (h + ob) / H)),
            "down,left" => (new Vector2(ol / W, ob / H), new Vector2((w + ol) / W, (h + ob) / H)),
            _ => (new Vector2(0, (H - own.Y) / H), new Vector2(own.X / W, 1)),
        };
        // Zero offsets make the object fill its anchor box exactly, so from here on the anchors
        // hold its size.
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        // Only plain texts are inset here; for a picture with text the insets were already applied
        // to the text child.
        if (type == 1)
        {
            rect.offsetMin = new Vector2(insetLeft, insetBottom);
            rect.offsetMax = new Vector2(-insetRight, -insetTop);
        }
    }
}
