using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The picture puzzle of a scene: the picture chosen by pass is cut into pieces that are swapped or turned
/// back into place; once every piece is home the level ends.
/// </summary>
public partial class GameLogicPuzzle : Component, IGameModeFlags
{
    /// <summary>The shape of the pieces, which sets the turning step.</summary>
    public enum PuzzleForm { triangle = 0, hexagonal = 1, circle = 2, square = 3 }

    /// <summary>The puzzle of the current scene.</summary>
    public static GameLogicPuzzle? Instance;

    static GameLogicPuzzle() => StaticReset.Register(() => Instance = null);

    public PuzzleForm currentForm = PuzzleForm.square;
    public List<GameObject> allActiveItems = new();
    public List<Texture2D> fonTexturesList = new();
    public List<Vector2> fonOffsetList = new();
    public Vector2 puzzleFonSize;
    public Vector2 textureUnscaledSize;
    public Texture2D? currentfonTexture;
    public GameObject? pieceTemplate;
    public List<GameObject> autoPuzzleList = new();
    public GameObject? currentAutoPuzzle;
    public GameObject? puzzleBack;
    public GameObject? currentSwappingItem;
    public Text? findText;
    public Text? timer;
    public int[] puzzlesRot = Array.Empty<int>();
    public bool skipable;
    public bool isTimer;
    public bool isAutopuzzle;
    public bool isSwapable;
    public bool pauseTimer;
    public bool isPrescriptEnds;
    public bool cancelStandardLogic;
    public string puzzleSize = "";
    public string top = "";
    public string bottom = "";
    public string right = "";
    public string left = "";
    public float timeSpend;
    public float rotationAngle = 90f;
    public bool endGame;
    public bool checkForTime;
    public float sec;
    public int min;
    public int time;
    public int passCount;
    /// <summary>Per prepared puzzle, "swap" or "rotate"; an entry missing or of another word keeps isSwapable.</summary>
    public string[] puzzleKinds = Array.Empty<string>();

    private bool countdownOver;
    private int clockShown = -1;

    private static string SceneName => SceneManager.GetActiveScene().name;
    private static int SceneIndex => SceneManager.GetActiveScene().buildIndex;

    /// <summary>The task panel the puzzle writes to, when the scene has one.</summary>
    public TextPanelWorker? Worker => findText ? findText!.GetComponent<TextPanelWorker>() : null;

    bool IGameModeFlags.PrescriptEnded { get => isPrescriptEnds; set => isPrescriptEnds = value; }
    bool IGameModeFlags.Skippable { get => skipable; set => skipable = value; }
    bool IGameModeFlags.Paused { get => pauseTimer; set => pauseTimer = value; }
    bool IGameModeFlags.StandardLogicCancelled { get => cancelStandardLogic; set => cancelStandardLogic = value; }
    // Misses are not counted in a puzzle.
    bool IGameModeFlags.ClicksIgnored { get => false; set { } }
    bool IGameModeFlags.IsFindable(GameObject obj) => false;

    protected override void Awake()
    {
        Instance = this;
        HelpFunctions.RegisterMode(GameModeKind.Puzzle, this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => SetUp();

    protected override void OnApplicationQuit()
    {
        TavUtils.TavDebugOut("GameLogicPuzzle : OnApplicationQuit");
        StopAllCoroutines();
        foreach (var piece in Pieces()) piece.StopAllCoroutines();
    }

    /// <summary>The puzzle's first frame: choose and cut the picture, show the task, shuffle or turn, start the clock.</summary>
    public void SetUp()
    {
        if (isAutopuzzle)
        {
            GetPuzzleForPass();
            SlicePuzzle();
        }
        if (cancelStandardLogic) return;

        var task = LanguageController.Instance is { } lc && lc ? lc.GetString("Solve the puzzle") : "Solve the puzzle";
        if (string.IsNullOrEmpty(task)) TavUtils.TavDebugError("GameLogicPuzzle : taskPanelText is empty in " + SceneName);
        var worker = Worker;
        if (worker) worker!.DisplayText(true, "Solve the puzzle");
        else TavUtils.TavDebugError("GameLogicPuzzle : " + SceneName + " has empty findText field");

        rotationAngle = StepAngle(currentForm);
        puzzlesRot = new int[allActiveItems.Count];
        foreach (var piece in Pieces()) piece.startPosition = piece.Position;
        if (isSwapable) ShufflePuzzle();
        else RandomRotatePuzzles(allActiveItems);

        if (timer) timer!.transform.parent?.gameObject.SetActive(true);
        var limits = AppController.GetTimeoutForLevel(SceneName);
        if (limits.Count > 0) time = limits.Max();
        var challenge = PlayerPrefs.GetInt("timer", 0);
        if (challenge != 0)
        {
            isTimer = true;
            time = challenge;
            PlayerPrefs.SetInt("timer", 0);
            min = time / 60;
            sec = time - 60 * min;
        }
        ShowClock();

        // Nothing to restore (a broken cut): the level ends rather than leave the player stuck.
        if (allActiveItems.Count == 0)
        {
            TavUtils.TavDebugError("GameLogicPuzzle : " + SceneName + " has no pieces");
            CheckPuzzlePosition();
        }
    }

    /// <summary>The turning step of a piece form in degrees.</summary>
    public static float StepAngle(PuzzleForm form) => form switch
    {
        PuzzleForm.hexagonal => 60f,
        PuzzleForm.triangle => 120f,
        PuzzleForm.circle => 45f,
        _ => 90f,
    };

    /// <summary>The pieces that are still there, in list order.</summary>
    public IEnumerable<PuzzlePick> Pieces()
    {
        foreach (var o in allActiveItems)
            if (o && o.GetComponent<PuzzlePick>() is { } p) yield return p;
    }

    /// <summary>Chooses the prepared puzzle of this pass (a random one once the passes outnumber them) and hides the others.</summary>
    public void GetPuzzleForPass()
    {
        var count = Math.Min(autoPuzzleList.Count, fonTexturesList.Count);
        if (autoPuzzleList.Count != fonTexturesList.Count)
            TavUtils.TavDebugError("GameLogicPuzzle : " + autoPuzzleList.Count + " prepared puzzles but " + fonTexturesList.Count + " pictures in " + SceneName);
        var p = PlayerPrefs.GetInt("FindGame" + SceneName, 0);
        if (count == 0)
        {
            TavUtils.TavDebugError("GameLogicPuzzle : no prepared puzzle with a picture in " + SceneName);
            p = -1;
        }
        else if (p < 0 || p >= count) p = Rng.Range(0, count);
        passCount = p;
        for (var i = 0; i < autoPuzzleList.Count; i++)
            if (i != p && autoPuzzleList[i]) autoPuzzleList[i].SetActive(false);
        currentAutoPuzzle = p >= 0 ? autoPuzzleList[p] : null;
        currentfonTexture = p >= 0 ? fonTexturesList[p] : null;
        if (p >= 0 && p < puzzleKinds.Length)
        {
            if (puzzleKinds[p] == "swap") isSwapable = true;
            else if (puzzleKinds[p] == "rotate") isSwapable = false;
        }
    }

    /// <summary>Each piece records its home, trades places with a random piece, then tests itself.</summary>
    public void ShufflePuzzle()
    {
        var pieces = Pieces().ToList();
        foreach (var piece in pieces) piece.startPosition = piece.Position;
        foreach (var piece in pieces)
        {
            var other = pieces[Rng.Range(0, pieces.Count)];
            (piece.Position, other.Position) = (other.Position, piece.Position);
        }
        // Random trades can undo each other: the player always gets something to do.
        if (pieces.Count > 1 && pieces.All(p => p.IsHome()))
            (pieces[0].Position, pieces[1].Position) = (pieces[1].Position, pieces[0].Position);
        foreach (var piece in pieces) piece.CheckPosition();
    }

    /// <summary>Turns every piece by one to (steps − 1) steps, so each starts out of place.</summary>
    public void RandomRotatePuzzles(List<GameObject> pieces)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(360f / rotationAngle) - 1);
        foreach (var o in pieces)
        {
            if (!o) continue;
            var r = Rng.Range(1, steps + 1);
            TavUtils.TavDebugOut("GameLogicPuzzle : RandomRotatePuzzles r = " + r);
            var t = o.transform;
            t.localEulerAngles = t.localEulerAngles with { Z = r * rotationAngle };
            t.localScale = new Vector3(PuzzlePick.AwayScale, PuzzlePick.AwayScale, 1);
        }
    }

    /// <summary>Marks a piece (by its number) in place or not.</summary>
    public void SetMark(GameObject piece, bool home)
    {
        if (!int.TryParse(piece.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > puzzlesRot.Length)
        {
            TavUtils.TavDebugError("GameLogicPuzzle : piece " + piece.name + " has no place among " + puzzlesRot.Length);
            return;
        }
        puzzlesRot[n - 1] = home ? 1 : 0;
    }

    /// <summary>The completion test after a piece moved.</summary>
    public void CheckPuzzlePosition() => CheckCompletion();

    /// <summary>The completion test after a piece turned (also called by the hint).</summary>
    public void CheckPuzzleRotation() => CheckCompletion();

    private void CheckCompletion()
    {
        if (endGame || puzzlesRot.Sum() != allActiveItems.Count) return;
        endGame = true;
        foreach (var o in allActiveItems)
        {
            var image = o ? o.GetComponent<Image>() : null;
            if (image) image!.raycastTarget = false;
        }
        var end = GameObject.Find("GameController")?.GetComponent<EndGame>();
        if (GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didFindLastItem, null))
        {
            if (end) end!.readyToShowEndscreen = false;
            return;
        }
        if (AppController.ShowAutoWellDoneForLevel(SceneName)) Worker?.DisplayText(true, "Well done!");
        if (end) StartCoroutine(EndLater(end!));
    }

    private static IEnumerator EndLater(EndGame end)
    {
        yield return Wait.Seconds(2f);
        if (end) end.DialogTrue();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (endGame)
        {
            if (!checkForTime) HandOutTimeRewards();
            return;
        }
        timeSpend += dt;
        if (pauseTimer || !isPrescriptEnds) return;
        if (isTimer)
        {
            if (countdownOver) return;
            sec -= dt;
            if (sec <= 0)
            {
                if (min == 0)
                {
                    sec = 0;
                    countdownOver = true;
                    if (timer) timer!.color = new Color(1, 0, 0, 1);
                }
                else
                {
                    sec = 59;
                    min--;
                }
            }
        }
        else
        {
            sec += dt;
            if (sec >= 60)
            {
                sec = 0;
                min++;
            }
        }
        ShowClock();
    }

    // The text changes once a second; it is written only then.
    private void ShowClock()
    {
        var shown = min * 60 + (int)MathF.Round(sec, MidpointRounding.AwayFromZero);
        if (shown == clockShown || !timer) return;
        clockShown = shown;
        timer!.text = GameLogicFind.FormatClock(min, sec);
    }

    private void HandOutTimeRewards()
    {
        checkForTime = true;
        var met = isTimer ? !countdownOver : sec + 60 * min < time;
        if (!met) return;
        foreach (var t in AppController.GetTimeoutForLevel(SceneName))
            if (timeSpend < t) PlayerPrefs.SetInt("FindInTime" + SceneIndex + t, 1);
    }
}
