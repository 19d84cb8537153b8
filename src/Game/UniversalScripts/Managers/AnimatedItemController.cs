using System.Collections;
using System.Numerics;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>
/// Plays an object's keyframe script (moves, scale, turns, alpha, picture swaps, sounds, wait points) and its
/// frame list, loops them or reports their end to its group, the cinematic player above it or the rules.
/// </summary>
public class AnimatedItemController : Component
{
    /// <summary>The object's text object, if any.</summary>
    public GameObject? text;
    /// <summary>Script group told when the script ends.</summary>
    public GameObject? parent;
    /// <summary>Resource path of the script file.</summary>
    public string xmlPath = "";
    /// <summary>Text key shown in the object's text.</summary>
    public string textKey = "";
    /// <summary>Colour of marked words of that text.</summary>
    public string textHighlightColor = "";
    /// <summary>The object element of the script (read from the file or handed over).</summary>
    public XElement? xmlNode;
    /// <summary>Index of the object element in the file; also the object's sound channel.</summary>
    public int objectIndex;
    /// <summary>Hidden on the map: the image is off and nothing plays.</summary>
    public bool isHidden;
    /// <summary>The keyframes start again after the last one.</summary>
    public bool isLooped = true;
    /// <summary>The frame list starts again after the last frame.</summary>
    public bool isLoopedAnimation = true;
    /// <summary>The script has ended.</summary>
    public bool isEnded;
    /// <summary>Plays on the object's first frame.</summary>
    public bool playOnStart = true;
    /// <summary>Request to (re)start, taken in the next frame.</summary>
    public bool triggerActive;
    /// <summary>Set for objects of the cinematic builder, which initialises and starts them.</summary>
    public bool isImage, isText, isImageWithText;
    /// <summary>Skipping towards the next wait point.</summary>
    public bool skipTillNextTimeWait;
    /// <summary>Waiting at a wait point.</summary>
    public bool waiting;
    /// <summary>The next wait point will wait.</summary>
    public bool waitEnded = true;
    /// <summary>The next wait release is ignored.</summary>
    public bool notAffected;
    /// <summary>The scene is a panorama.</summary>
    public bool isPanorama;
    /// <summary>Keyframe being played.</summary>
    public int currentKeypointIndex;
    /// <summary>Frame being shown.</summary>
    public int currentSpriteIndex;
    /// <summary>Pending skip requests.</summary>
    public int tryToIncreaseIndex;
    /// <summary>Zoom factor of the picture the object lives on.</summary>
    public float kZoom = 1;
    /// <summary>Width of the panorama background.</summary>
    public float backWidth;
    /// <summary>The object's image.</summary>
    public Image? thisImage;
    /// <summary>The first text below the object.</summary>
    public Text? thisText;
    /// <summary>The object's rectangle.</summary>
    public RectTransform? thisRect;
    /// <summary>The image's sprite when the script was read.</summary>
    public Sprite? firstSprite;
    /// <summary>Origin of the script's coordinates.</summary>
    public Vector3 startPosition;
    /// <summary>Target and start of the present move.</summary>
    public Vector3 toPosition, fromPosition;
    /// <summary>Frame-list pictures.</summary>
    public List<Sprite?> animationSpritesList = new();
    /// <summary>Frame-list delays in hundredths of a second.</summary>
    public List<int> frameDelayList = new();
    /// <summary>The script's keyframes.</summary>
    public List<Keypoint> keypointsList = new();
    /// <summary>Horizontal shift in unzoomed units after a panorama wrap.</summary>
    public float positionOffset;

    // Values before any zoom was applied, so every re-fit starts from them.
    private bool baseTaken;
    private Vector2 baseSize;
    private float baseKZoom;
    private Vector2 baseTextOffsetMin, baseTextOffsetMax;
    private int baseTextMaxSize;
    private GUIParameters? subscribed;
    private int lastCycleFrame = -1;
    // The keyframe routine, kept parked after its end so a restart resumes it instead of making a new one.
    private Coroutine? play;
    private bool parked;

    private bool MadeByBuilder => isImage || isText || isImageWithText;

    protected override void Awake()
    {
        if (!MadeByBuilder) Initialize();
    }

    protected override void Start()
    {
        if (!MadeByBuilder) StartAnimation();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.ScreenSizeChanged -= OnScreenSizeChanged;
        subscribed = null;
    }

    /// <summary>Reads the script, takes the components, fits the zoom, reads map visibility and sets the text.</summary>
    public void Initialize()
    {
        if (xmlNode is null && !string.IsNullOrEmpty(xmlPath))
        {
            var source = RuleServices.LoadText(xmlPath);
            if (source is not null)
                xmlNode = RuleServices.ParseXml(source, xmlPath)?.Descendants("object").ElementAtOrDefault(objectIndex);
        }
        if (xmlNode is not null) keypointsList = CreateKeyPointList(xmlNode, string.IsNullOrEmpty(xmlPath) ? name : xmlPath);

        thisImage = GetComponent<Image>();
        thisText = GetComponentInChildren<Text>(true);
        thisRect = transform;
        firstSprite = thisImage?.sprite;

        if (subscribed is null && GUIParameters.Instance is { } gp)
        {
            subscribed = gp;
            gp.ScreenSizeChanged += OnScreenSizeChanged;
        }
        AdjustZooming();

        if (PlayerPrefs.HasKey("showOnMap" + name)) ApplyMapVisibility(PlayerPrefs.GetString("showOnMap" + name));
        else if (PlayerPrefs.HasKey("showImageOnMap" + name)) ApplyMapVisibility(PlayerPrefs.GetString("showImageOnMap" + name));

        if (!string.IsNullOrEmpty(textKey) && thisText is not null)
            thisText.text = RuleServices.GetText(textKey, textHighlightColor);
    }

    private void ApplyMapVisibility(string value)
    {
        if (value == "true") isHidden = false;
        else if (value == "false") isHidden = true;
    }

    private void OnScreenSizeChanged(object? sender, ScreenSizeEventArgs e) => AdjustZooming();

    /// <summary>Reads the frame list of a picture path P from the resource P + "/" + its last segment.</summary>
    public void LoadFrameList(string picturePath)
    {
        var file = picturePath + "/" + picturePath[(picturePath.LastIndexOf('/') + 1)..];
        var source = RuleServices.LoadText(file);
        var doc = source is null ? null : RuleServices.ParseXml(source, file);
        if (doc is null) return;
        animationSpritesList.Clear();
        frameDelayList.Clear();
        foreach (var frame in doc.Descendants("Frame"))
        {
            var frameName = frame.Attribute("FrameName")?.Value;
            var delayText = frame.Attribute("FrameDelay")?.Value;
            // A frame lacking either attribute is dropped whole, so pictures and delays stay paired.
            if (frameName is null || delayText is null || !int.TryParse(delayText.Trim(), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out var delay))
            {
                RuleLog.Error("In: " + file + " error: frame " + (frameName ?? "?") + " needs FrameName and a whole FrameDelay");
                continue;
            }
            animationSpritesList.Add(Resources.Load<Sprite>(picturePath + "/" + frameName));
            frameDelayList.Add(delay);
        }
        if (animationSpritesList.Count > 0 && thisImage is not null) thisImage.sprite = animationSpritesList[0];
    }

    /// <summary>Starts the keyframes and the frame list unless the object is hidden on the map.</summary>
    public void StartAnimation()
    {
        if (isHidden)
        {
            if (thisImage is not null) thisImage.enabled = false;
            return;
        }
        if (!playOnStart) return;
        BeginRoutines(restartFrames: false);
    }

    private void BeginRoutines(bool restartFrames)
    {
        if (!isActiveAndEnabled) return;
        if (restartFrames) currentSpriteIndex = 0;
        parked = false;
        play = StartCoroutine(Play());
        if (animationSpritesList.Count > 0) StartCoroutine(FrameList());
    }

    protected override void Update()
    {
        if (!triggerActive) return;
        var reuse = parked && play is { IsDone: false } ? play : null;
        if (reuse is not null) StopAllCoroutinesBut(reuse);
        else StopAllCoroutines();
        triggerActive = false;
        waiting = false;
        // A script that already ran to its end plays again from the start.
        if (currentKeypointIndex >= keypointsList.Count)
        {
            currentKeypointIndex = 0;
            isEnded = false;
        }
        if (reuse is null)
        {
            BeginRoutines(restartFrames: true);
            return;
        }
        currentSpriteIndex = 0;
        parked = false;
        if (!ResumeCoroutineNow(reuse)) BeginRoutines(restartFrames: true);
        else if (animationSpritesList.Count > 0) StartCoroutine(FrameList());
    }

    /// <summary>Skip request of the cinematic player: run to the next wait point.</summary>
    public void NextKeypoint()
    {
        if (waiting) return;
        skipTillNextTimeWait = true;
        tryToIncreaseIndex++;
    }

    /// <summary>A player's skip at a wait point: the wait ends now, whatever released it before.</summary>
    public void SkipWait()
    {
        if (!waiting) return;
        waiting = false;
        notAffected = false;
    }

    /// <summary>
    /// Whether the script can reach its end once started: it is not hidden, plays on start, and its keyframes
    /// (or its frame list) do not loop. Objects that cannot end do not hold up the script they belong to.
    /// </summary>
    public bool CanEnd => !isHidden && playOnStart && gameObject.activeInHierarchy
                          && (!isLooped || keypointsList.Count == 0 || (animationSpritesList.Count > 0 && !isLoopedAnimation));

    /// <summary>Release of the cinematic player: ends the present wait, or lets the next wait point pass.</summary>
    public void StopWaiting()
    {
        if (notAffected)
        {
            notAffected = false;
            return;
        }
        waitEnded = false;
        if (waiting) waiting = false;
        else
        {
            skipTillNextTimeWait = true;
            tryToIncreaseIndex++;
        }
    }

    /// <summary>Re-bases the present move after a looping panorama wrapped the object around.</summary>
    public void PositionOffset(float multiplier)
    {
        if (backWidth == 0 || multiplier == 0 || kZoom == 0 || thisRect is null) return;
        var k = (float)Math.Round((thisRect.anchoredPosition.X - startPosition.X * kZoom) / (backWidth * multiplier), MidpointRounding.ToEven);
        var old = positionOffset;
        positionOffset = backWidth * k * multiplier / kZoom;
        var shift = kZoom * (positionOffset - old);
        toPosition.X += shift;
        fromPosition.X += shift;
    }

    /// <summary>Takes the zoom factor of the picture the object lives on and scales the object from its unscaled size.</summary>
    public void AdjustZooming()
    {
        var rect = transform;
        var textRect = text?.transform;
        if (!baseTaken)
        {
            baseTaken = true;
            baseSize = rect.sizeDelta;
            baseKZoom = kZoom;
            if (textRect is not null) (baseTextOffsetMin, baseTextOffsetMax) = (textRect.offsetMin, textRect.offsetMax);
            baseTextMaxSize = thisText?.resizeTextMaxSize ?? 0;
        }
        if (GetComponentInParent<IRuleCinematicPlayer>() is not null)
        {
            kZoom = 1;
            return;
        }
        isPanorama = RuleTargets.Panorama is not null;
        var art = GameObject.Find("BackgroundArt");
        if (art is null) return;
        var scaleText = false;
        if (RuleTargets.IsPuzzleMode)
        {
            kZoom = Seams.Need(art.GetComponent<IRulePuzzlePicture>(), "keyframes in the puzzle")?.kZoom ?? 1;
            rect.sizeDelta = baseSize * kZoom;
        }
        else if (isPanorama)
        {
            kZoom = baseKZoom * (art.GetComponent<IRuleLevelPicture>()?.zoom ?? 1);
            backWidth = art.transform.rect.width;
            scaleText = true;
        }
        else
        {
            kZoom = art.GetComponent<IRuleLevelPicture>()?.zoom ?? 1;
            rect.sizeDelta = baseSize * kZoom;
            scaleText = true;
        }
        if (scaleText && textRect is not null)
        {
            textRect.offsetMin = baseTextOffsetMin * kZoom;
            textRect.offsetMax = baseTextOffsetMax * kZoom;
        }
        if (thisText is not null) thisText.resizeTextMaxSize = (int)(kZoom * baseTextMaxSize);
    }

    /// <summary>The keyframes of an object element: the element itself, then one per child.</summary>
    public List<Keypoint> CreateKeyPointList(XElement obj, string source)
    {
        var list = new List<Keypoint>();
        try { list.Add(FirstKeypoint(obj)); }
        catch (ScriptFormatException e)
        {
            RuleLog.Error("In: " + source + " error: " + e.Message);
            return new List<Keypoint>();
        }
        var running = 0f;
        var order = 0;
        foreach (var child in obj.Elements())
        {
            try { list.Add(ChildKeypoint(child, ref running, ref order)); }
            catch (ScriptFormatException e) { RuleLog.Error("In: " + source + " error: " + e.Message); }
        }
        return list;
    }

    private static string? Attr(XElement e, string name)
        => e.Attribute(name)?.Value is { } v ? RuleServices.GetVarFromGamemap(v) : null;

    private static float? OptNum(XElement e, string name)
        => Attr(e, name) is { } v ? ScriptNumber.Read(v, name) : null;

    private static float Num(XElement e, string name, float defaultValue) => OptNum(e, name) ?? defaultValue;

    private static void ReadCommon(XElement e, Keypoint k)
    {
        k.scale = Num(e, "scale", -1);
        k.alpha = Num(e, "alpha", -1);
        k.soundVolume = Num(e, "volume", 1);
        if (Attr(e, "soundloop") is { } loop)
        {
            k.sound = loop;
            k.isLoopSound = true;
        }
        else k.sound = Attr(e, "sound") ?? "";
    }

    private Keypoint FirstKeypoint(XElement e)
    {
        var k = new Keypoint { deltaTime = 0, isFixed = true };
        ReadCommon(e, k);
        k.rotate = Num(e, "rotate", 0);
        // With alignobject, or for a coordinate the script leaves out, the object keeps its present place.
        var aligned = e.Attribute("alignobject") is not null;
        var x = !aligned && OptNum(e, "x") is { } xv ? startPosition.X + xv : float.NaN;
        var y = !aligned && OptNum(e, "y") is { } yv ? startPosition.Y - yv : float.NaN;
        k.pos = new Vector3(x, y, 0);
        return k;
    }

    private Keypoint ChildKeypoint(XElement e, ref float running, ref int order)
    {
        var k = new Keypoint();
        ReadCommon(e, k);
        var dt = Attr(e, "dt");
        var time = Attr(e, "time");
        if (dt is not null)
        {
            k.deltaTime = ScriptNumber.Read(dt, "dt");
            k.isFixed = true;
            running += k.deltaTime;
        }
        else if (time is not null && time.Contains(','))
        {
            var second = time.Split(',')[1];
            k.deltaTime = second.Contains('#') ? 30f : ScriptNumber.Read(second, "time");
            k.order = ++order;
        }
        else if (time is not null && time.Contains("wait"))
        {
            k.deltaTime = 0;
            k.order = ++order;
        }
        else if (time is not null)
        {
            var at = ScriptNumber.Read(time, "time");
            k.deltaTime = at - running;
            running = at;
            k.isFixed = true;
            k.order = ++order;
        }
        k.rotate = -Num(e, "rotate", 0);
        if (Attr(e, "image") is { } img) k.image = img.EndsWith(".png", StringComparison.Ordinal) ? img[..^4] : img;

        var dx = OptNum(e, "dx");
        var dy = OptNum(e, "dy");
        var x = OptNum(e, "x");
        var y = OptNum(e, "y");
        if (dx is null && dy is null && x is null && y is null) return k;
        // Offsets win over places; a coordinate given in neither way does not move.
        float px, py;
        if (dx is not null) { px = dx.Value; k.isDeltaDistanceX = 1; }
        else if (x is not null) px = startPosition.X + x.Value;
        else { px = 0; k.isDeltaDistanceX = 1; }
        if (dy is not null) { py = -dy.Value; k.isDeltaDistanceY = 1; }
        else if (y is not null) py = startPosition.Y - y.Value;
        else { py = 0; k.isDeltaDistanceY = 1; }
        k.pos = new Vector3(px, py, 0);
        return k;
    }

    private void ReportEnd(bool toPlayer)
    {
        if (parent is not null && parent.GetComponent<IRuleScriptGroup>() is { } group)
        {
            group.CheckForEndOfAllAnimations();
            return;
        }
        if (toPlayer && GetComponentInParent<IRuleCinematicPlayer>() is { } player)
        {
            player.CheckForEndOfAllAnimations();
            return;
        }
        GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didScriptFinished, name);
    }

    private bool TakeRequest()
    {
        if (tryToIncreaseIndex <= 0) return false;
        skipTillNextTimeWait = false;
        tryToIncreaseIndex--;
        return true;
    }

    private float ImageAlpha() => text is not null && text.activeInHierarchy && text.GetComponent<CanvasGroup>() is { } g
        ? g.alpha
        : thisImage?.color.a ?? 1f;

    private void SetAlpha(float a, bool textsOnly = false)
    {
        if (!textsOnly && thisImage is not null) thisImage.color = new Color(1, 1, 1, a);
        if (text is not null && text.activeInHierarchy && text.GetComponent<CanvasGroup>() is { } g) g.alpha = a;
    }

    private void PlaySound(Keypoint k)
    {
        if (string.IsNullOrEmpty(k.sound)) return;
        var audio = RuleServices.Audio();
        if (k.sound == "stop") audio?.StopSpecificSound(objectIndex);
        else audio?.PlaySpecificSound(k.sound, objectIndex, k.soundVolume, k.isLoopSound);
    }

    /// <summary>
    /// The script's keyframes in order, looping. One routine plays them all, so a looping script allocates
    /// nothing per keyframe.
    /// </summary>
    private IEnumerator Play()
    {
        var frameWait = Wait.Seconds(GameSettings.animationTimePerFrame);
        while (true)
        {
            if (currentKeypointIndex >= keypointsList.Count)
            {
                if (isLooped && keypointsList.Count > 0)
                {
                    currentKeypointIndex = 0;
                    // A whole cycle that took no frame (skipping, open wait points) waits one before the next.
                    if (lastCycleFrame == Time.frameCount) yield return null;
                    lastCycleFrame = Time.frameCount;
                }
                else
                {
                    isEnded = true;
                    RuleServices.Audio()?.StopSpecificSound(objectIndex);
                    ReportEnd(toPlayer: true);
                    // Parked until a restart resumes it; nothing else wakes it.
                    parked = true;
                    while (parked) yield return null;
                    continue;
                }
            }
            var k = keypointsList[currentKeypointIndex];
            var first = currentKeypointIndex == 0;

            var rect = transform;
            if (!first && k.deltaTime == 0)
            {
                PlaySound(k);
                TakeRequest();
                if (waitEnded)
                {
                    waiting = true;
                    while (waiting) yield return null;
                }
                waitEnded = true;
                goto done;
            }

            var n = Math.Max(1, (int)MathF.Ceiling(k.deltaTime * GameSettings.targetFrameRate));
            var startAlpha = ImageAlpha();
            var startScale = rect.localScale.X;
            var alphaStep = k.alpha == -1 ? 0 : (k.alpha - startAlpha) / n;
            var scaleStep = k.scale == -1 ? 0 : (k.scale - startScale) / n;
            var rotateStep = 0f;
            var moving = false;
            var diff = Vector2.Zero;

            if (first)
            {
                if (isPanorama) yield return Wait.Seconds(0.05f);
                if (thisImage is not null) thisImage.sprite = firstSprite;
                if (k.alpha != -1) SetAlpha(k.alpha);
                rect.localEulerAngles = new Vector3(0, 0, k.rotate);
                if (k.scale != -1) rect.localScale = new Vector3(k.scale, k.scale, k.scale);
                var here = rect.anchoredPosition;
                var target = new Vector2(
                    float.IsNaN(k.pos.X) ? here.X : (positionOffset + k.pos.X) * kZoom,
                    float.IsNaN(k.pos.Y) ? here.Y : k.pos.Y * kZoom);
                rect.anchoredPosition = target;
                toPosition = fromPosition = new Vector3(target, 0);
            }
            else
            {
                rotateStep = k.rotate / n;
                if (k.pos != Keypoint.NoMove)
                {
                    moving = true;
                    var start = new Vector2(fromPosition.X, fromPosition.Y);
                    var target = new Vector2(
                        start.X * k.isDeltaDistanceX + k.pos.X * kZoom,
                        start.Y * k.isDeltaDistanceY + k.pos.Y * kZoom);
                    toPosition = new Vector3(target, 0);
                    // Stepped from where the object is, so a keyframe resumed after a stop does not overshoot.
                    diff = (target - rect.anchoredPosition) / n;
                }
            }

            var imageShown = false;
            if (k.isFixed && skipTillNextTimeWait)
            {
                ShowImage(k, ref imageShown);
                EndKeypoint(k, moving);
                goto done;
            }
            PlaySound(k);
            if (!k.isFixed && skipTillNextTimeWait)
            {
                TakeRequest();
                for (var i = 1; i <= n && tryToIncreaseIndex <= 0; i++) yield return frameWait;
                EndKeypoint(k, moving);
                goto done;
            }

            for (var i = 1; i <= n; i++)
            {
                if (k.isFixed)
                {
                    if (k.alpha != -1 || alphaStep != 0) SetAlpha(startAlpha + alphaStep * i);
                    if (rotateStep != 0)
                    {
                        var e = rect.localEulerAngles;
                        rect.localEulerAngles = e with { Z = e.Z + rotateStep };
                    }
                    if (k.scale != -1)
                    {
                        var s = startScale + scaleStep * i;
                        rect.localScale = new Vector3(s, s, s);
                    }
                    if (i - 1 >= n / 2) ShowImage(k, ref imageShown);
                }
                if (moving) rect.anchoredPosition += diff;
                yield return frameWait;
                if (tryToIncreaseIndex > 0)
                {
                    if (!k.isFixed) TakeRequest();
                    else ShowImage(k, ref imageShown);
                    break;
                }
            }
            EndKeypoint(k, moving);
        done:
            currentKeypointIndex++;
        }
    }

    private void ShowImage(Keypoint k, ref bool shown)
    {
        if (shown || string.IsNullOrEmpty(k.image) || thisImage is null) return;
        shown = true;
        thisImage.sprite = Resources.Load<Sprite>(k.ImagePath);
    }

    private void EndKeypoint(Keypoint k, bool moving)
    {
        var rect = transform;
        if (moving) fromPosition = toPosition;
        if (k.isFixed)
        {
            if (k.alpha != -1)
            {
                if (thisImage is not null) thisImage.color = new Color(1, 1, 1, k.alpha);
                if (isText || isImageWithText) SetAlpha(k.alpha, textsOnly: true);
            }
            if (k.scale != -1) rect.localScale = new Vector3(k.scale, k.scale, k.scale);
            if (moving) rect.anchoredPosition = new Vector2(toPosition.X, toPosition.Y);
            return;
        }
        notAffected = true;
        GetComponentInParent<IRuleCinematicPlayer>()?.StopAllWaitings();
    }

    private IEnumerator FrameList()
    {
        while (true)
        {
            if (animationSpritesList.Count == 0) yield break;
            if (currentSpriteIndex >= animationSpritesList.Count)
            {
                if (isLoopedAnimation) currentSpriteIndex = 0;
                else
                {
                    isEnded = true;
                    ReportEnd(toPlayer: false);
                    yield break;
                }
            }
            if (thisImage is not null) thisImage.sprite = animationSpritesList[currentSpriteIndex];
            var delay = currentSpriteIndex < frameDelayList.Count ? frameDelayList[currentSpriteIndex] * 0.01f : 0f;
            // Every frame shows for at least one game frame, so zero delays never spin.
            if (delay > 0) yield return Wait.Seconds(delay);
            else yield return null;
            currentSpriteIndex++;
        }
    }
}
