/*
 * Holds the state of a find location and prepares one play of it. Awake registers the mode and
 * takes the remote item override, Start may call InitGameLogic, and that sets the wanted number
 * and the clock before CreateSelectedItemsList runs. The choice starts from needed and route
 * objects, drops those outside their play window, then adds an authored list or a random mix under
 * the group rule. Unchosen objects are hidden before the task list is filled, and from then on the
 * play loop works on the same lists and counters.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The find mode of a location: chooses this play's objects, lists them and runs the play loop.</summary>
public partial class GameLogicFind : Component, IGameModeFlags, IRuleFindMode
{
    /// <summary>
    /// When false, Start does not set up the mode, and InitGameLogic has to be called from
    /// elsewhere.
    /// </summary>
    public bool initOnStart;
    public bool isFindImage;
    /// <summary>The find mode of the current scene.</summary>
    public static GameLogicFind? Instance;

    /// <summary>
    /// Registers a reset action that clears the static reference, so it need not outlive a reset of
    /// the statics.
    /// </summary>
    static GameLogicFind() => StaticReset.Register(() => Instance = null);

    /// <summary>
    /// Used by the pass filter only: its members with a PickItem can be hidden by their play window
    /// but are not chosen from here.
    /// </summary>
    public List<GameObject> nonselectedItems = new();
    /// <summary>
    /// The pool for random choice and for decoys. FillItemsLists and RemoveInactiveItems shuffle it
    /// in place, so its order carries no meaning.
    /// </summary>
    public List<GameObject> allActiveItems = new();
    /// <summary>
    /// During set-up this is the whole choice of the play; afterwards it holds just the chosen
    /// objects still waiting for room on the task list.
    /// </summary>
    public List<GameObject> selectedItems = new();
    /// <summary>
    /// Objects that are listed and tappable now, the ones IsFindable accepts.
    /// </summary>
    public List<GameObject> activeItems = new();
    public List<GameObject> routeItems = new();
    public List<GameObject> currentRouteItems = new();
    public List<GameObject> activatedItems = new();
    public GameObject? selectedItemToHint;
    public List<ExclusiveGroup> exclusiveGroups = new();
    /// <summary>
    /// Comma-separated "pass:count" pairs read by SetMaxItemsByPass; a non-empty remote value
    /// replaces the scene's text in Awake.
    /// </summary>
    public string adjustMaxItemsToFind = "";
    public bool skipable;
    /// <summary>
    /// Picture names, not item names. The random rule loads the earlier plays' names here, and
    /// CreateSelectedItemsList then replaces them with those of this play.
    /// </summary>
    public List<string> playedItemsNames = new();
    /// <summary>
    /// This count and the next are raised by FillItemsLists for each new prime object and spent by
    /// OrderCandidates, which uses this one first.
    /// </summary>
    public int unusedPrimeGroupItemsCount;
    public int unusedPrimeItemsCount;
    public List<GameObject> needItems = new();
    /// <summary>
    /// Authored lists for the first four plays; ChooseByPass picks one by the forced pass or by the
    /// number of wins.
    /// </summary>
    public List<GameObject> firstElements = new();
    public List<GameObject> secondElements = new();
    public List<GameObject> thirdElements = new();
    public List<GameObject> fourthElements = new();
    public Text? score;
    public Text? multi;
    public Image? timerBar;
    public Text? scope;
    public GameObject? TextPanel;
    public GameObject? black;
    public bool pauseScoreTimer;
    public bool isStartTimer;
    public bool ignoreClickCounting;
    public bool cancelStandardLogic;
    public bool isNullItems;
    public bool isEndGame;
    public bool isTimer;
    public bool isPrescriptEnds;
    public bool stopTimer;
    /// <summary>The scene is a panorama: read from the live panorama, the one source every reader shares.</summary>
    public bool isPanorama => PanoramaScrollingManager.Live is not null;
    public bool dimming;
    public bool drawInactive = true;
    public float countClick;
    public float timeScore = 5f;
    public float timeScoreFull;
    public float timeSpend;
    /// <summary>
    /// First the wanted number, where a negative value asks for every object; after the choice, the
    /// number really chosen, which rules may then raise or lower.
    /// </summary>
    public int itemsToFind;
    public float timeClick;
    public float maxTimeClick = 15f;
    public float countBlack;
    public int countBlackScreen;
    public float maxCountBlack = 3f;
    public int countPress;
    public int maxCountPress = 6;
    public int time;
    public float sec;
    public int min;
    public int keepPreviewHintCount;
    public string str = "";
    public bool logicInitialized;
    /// <summary>
    /// Objects still to be found. It starts above 0 because Update takes 0 as the end of the game,
    /// even before set-up has run.
    /// </summary>
    public int selectedItemsCount = 10;
    /// <summary>
    /// How many unchosen objects stay visible; 0 leaves the number to
    /// GameSettings.maxActiveItemsToDraw.
    /// </summary>
    public int drawInactiveLimit;

    // Objects the pass filter took out of this play; no list may bring them back.
    private readonly HashSet<GameObject> passExcluded = new();

    protected static string SceneName => SceneManager.GetActiveScene().name;
    protected static int SceneIndex => SceneManager.GetActiveScene().buildIndex;

    /// <summary>The play number minus one: earlier wins of this location (0 when none).</summary>
    protected static int Wins => PlayerPrefs.GetInt("FindGame" + SceneName, 0);

    /// <summary>The task list of this scene, if it has one.</summary>
    public TextPanelWorker? Worker
    {
        get
        {
            // The assigned panel comes first and the scene search by name is the fallback. The
            // lookup runs on each read, so callers keep the result in a local.
            var w = TextPanel ? TextPanel!.GetComponent<TextPanelWorker>() : null;
            return w ?? GameObject.Find("TextPanel")?.GetComponent<TextPanelWorker>();
        }
    }

    bool IGameModeFlags.PrescriptEnded { get => isPrescriptEnds; set => isPrescriptEnds = value; }
    bool IGameModeFlags.Skippable { get => skipable; set => skipable = value; }
    bool IGameModeFlags.Paused { get => pauseScoreTimer; set => pauseScoreTimer = value; }
    bool IGameModeFlags.StandardLogicCancelled { get => cancelStandardLogic; set => cancelStandardLogic = value; }
    bool IGameModeFlags.ClicksIgnored { get => ignoreClickCounting; set => ignoreClickCounting = value; }
    bool IGameModeFlags.IsFindable(GameObject obj) => IsFindable(obj);

    /// <summary>Whether the object can still be found in this play.</summary>
    protected virtual bool IsFindable(GameObject obj) => activeItems.Contains(obj);

    /// <summary>Whether everything of this play has been found (the level end watches it).</summary>
    public virtual bool IsComplete => isNullItems;

    /// <summary>Whether the mode takes the remote "feature_ItemsOnScene" override (the pair mode does not).</summary>
    protected virtual bool ReadsItemsOverride => true;
    int IRuleFindMode.selectedItemsCount => selectedItemsCount;
    GameObject? IRuleFindMode.selectedItemToHint { get => selectedItemToHint; set => selectedItemToHint = value; }

    /// <summary>Makes this component the scene's mode; the derived modes keep their own instance instead.</summary>
    protected virtual void RegisterInstance()
    {
        Instance = this;
        HelpFunctions.RegisterMode(GameModeKind.Find, this);
    }

    protected override void Awake()
    {
        RegisterInstance();
        logicInitialized = false;
        playedItemsNames = new List<string>();
        var adjust = ReadsItemsOverride ? TAGsManager.Value("feature_ItemsOnScene") : null;
        if (!string.IsNullOrEmpty(adjust)) adjustMaxItemsToFind = adjust;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a mode that registered later keeps
        // its place.
        if (Instance == this) Instance = null;
    }

    /// <summary>The level end of the mode's object, when it has one.</summary>
    protected EndGame? LevelEnd => GetComponent<EndGame>();

    protected override void Start()
    {
        TavUtils.TavDebugOut("GameLogicFind : Start");
        if (initOnStart) InitGameLogic();
        InitCatcher();
        dimming = TAGsManager.Value("dimmingByVisibility") == "true";
    }

    /// <summary>Sets up the mode once; later calls only re-arrange the task list.</summary>
    public void InitGameLogic()
    {
        TavUtils.TavDebugOut("GameLogicFind : InitGameLogicFind()");
        // Read on later calls too, but its values are used only during the first set-up.
        var level = LevelRecord();
        // A later call (screen change) keeps the number chosen at set-up.
        if (!logicInitialized)
        {
            itemsToFind = level.ItemsToFind;
            if (!string.IsNullOrEmpty(adjustMaxItemsToFind)) SetMaxItemsByPass();
        }
        // This exit comes before logicInitialized is set, so a later call with the standard logic
        // allowed again still does the full set-up.
        if (cancelStandardLogic)
        {
            HelpFunctions.IgnoreClicking(true);
            return;
        }
        countClick = 0.8f;
        if (logicInitialized)
        {
            Worker?.ArrangeWords();
            return;
        }
        // Set before the choice is made, so a repeated call takes the short way above instead of
        // choosing twice.
        logicInitialized = true;

        var limits = AppController.GetTimeoutForLevel(SceneName);
        // The clock starts from the longest limit: limits of 60 and 120 seconds start it at 2
        // minutes.
        if (limits.Count > 0) SetClock(limits.Max());

        // A stored timer overrides the limit clock and makes the play a timed one. It is set back
        // to 0 once read, so it serves a single play.
        var timer = PlayerPrefs.GetInt("timer", 0);
        if (timer != 0)
        {
            isTimer = true;
            SetClock(timer);
            PlayerPrefs.SetInt("timer", 0);
            if (score)
            {
                score!.text = FormatClock(min, sec);
                score.transform.parent?.gameObject.SetActive(true);
            }
            // A timed play shows the clock in the score text, so the combo displays are switched
            // off.
            if (multi) multi!.gameObject.SetActive(false);
            if (timerBar) timerBar!.gameObject.SetActive(false);
            GameObject.Find("TimerTextBack")?.SetActive(false);
        }

        drawInactive = level.DrawInactive;
        drawInactiveLimit = level.DrawInactiveLimit;
        // Comes last, because the choice needs itemsToFind and the hiding step needs both
        // drawInactive values.
        CreateSelectedItemsList();
    }

    /// <summary>
    /// Falls back to LevelParameters.Missing when there is no controller or no record, so callers
    /// need no null check.
    /// </summary>
    protected static LevelParameters LevelRecord()
    {
        var app = AppController.Instance;
        return (app ? app!.GetLevelParameters(SceneName) : null) ?? LevelParameters.Missing();
    }

    /// <summary>The preview-hint count of the player (0 without a controller).</summary>
    protected static int PreviewHints
    {
        get
        {
            var app = AppController.Instance;
            var player = app ? app!.tavPlayer : null;
            return player ? player!.FeaturePreviewHint : 0;
        }
    }

    /// <summary>The controller's audio, when there is one.</summary>
    protected static AudioManager? Audio => AppController.Instance is { } app && app ? app.AudioManager : null;

    /// <summary>
    /// Splits whole seconds for RunClock: 125 gives min 2 and sec 5.
    /// </summary>
    private void SetClock(int seconds)
    {
        time = seconds;
        min = seconds / 60;
        sec = seconds - 60 * min;
    }

    /// <summary>Minutes and seconds as "mm:ss"; a rounded 60 seconds carries into the minutes.</summary>
    public static string FormatClock(int minutes, float seconds)
    {
        var s = (int)MathF.Round(seconds, MidpointRounding.AwayFromZero);
        // 1 minute and 59.6 seconds round to 60, which carries to "02:00" instead of showing
        // "01:60".
        if (s >= 60)
        {
            minutes += s / 60;
            s %= 60;
        }
        if (s < 0) s = 0;
        // Minutes outside 0 to 99 have no ready text and are formatted on each call.
        if (minutes is < 0 or >= ClockMinutesKept) return Clock(minutes, s);
        // The index is the total of seconds, so 2 minutes and 5 seconds read entry 125, and s must
        // lie in 0 to 59 here.
        return (clockTexts ??= MakeClockTexts())[minutes * 60 + s];
    }

    /// <summary>
    /// Bounds the kept texts to "00:00" up to "99:59", 6000 in all; more than 100 would break the
    /// two-digit minutes in MakeClockTexts.
    /// </summary>
    private const int ClockMinutesKept = 100;
    // Clocks show a new text every second of play, so all of them are made at the first clock shown and kept.
    private static string[]? clockTexts;

    private static string[] MakeClockTexts()
    {
        var texts = new string[ClockMinutesKept * 60];
        // Each text has exactly five characters, written digit by digit: i = 125 gives minute
        // digits 0 and 2 and second digits 0 and 5.
        for (var i = 0; i < texts.Length; i++)
            texts[i] = string.Create(5, i, static (chars, v) =>
            {
                var m = v / 60;
                var sec = v % 60;
                chars[0] = (char)('0' + m / 10);
                chars[1] = (char)('0' + m % 10);
                chars[2] = ':';
                chars[3] = (char)('0' + sec / 10);
                chars[4] = (char)('0' + sec % 10);
            });
        return texts;
    }

    private static string Clock(int minutes, int s)
        => minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Applies the remote "pass:count" list: the last pair whose pass is at most the play number wins.</summary>
    public virtual void SetMaxItemsByPass()
    {
        var play = Wins + 1;
        foreach (var pair in adjustMaxItemsToFind.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            if (parts.Length != 2
                || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pass)
                || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                TavUtils.TavDebugOut("GameLogicFind : skip malformed feature_ItemsOnScene pair " + pair);
                continue;
            }
            // The order in the text decides, not the highest pass. With "1:10,3:12,5:15" on play 4
            // the number becomes 10, then 12, and the last pair is passed over. If no pair fits,
            // the level's own number stays.
            if (pass <= play) itemsToFind = count;
        }
    }

    /// <summary>Chooses the objects of this play, hides the rest and fills the task list.</summary>
    public virtual void CreateSelectedItemsList()
    {
        HelpFunctions.SetMaxPlayedItemsCountForLevel(SceneIndex, allActiveItems.Count);
        AddItemsForRoute();
        selectedItems.AddRange(needItems.Where(o => o));
        selectedItems.AddRange(currentRouteItems.Where(o => o));
        // A copy of the fixed part, used below to see whether ChooseByPass added anything.
        var baseSelection = selectedItems.ToList();

        if (scope) scope!.text = HelpFunctions.GetScopeString(-1);
        keepPreviewHintCount = PreviewHints;

        // An error while choosing is logged and the set-up goes on with whatever is selected by
        // then, so the counts and the task list are still made.
        try
        {
            ApplyPassFilter();
            // Objects dropped by the pass filter leave the copy as well; otherwise the comparison
            // below would take the loss for a choice made.
            baseSelection.RemoveAll(o => !selectedItems.Contains(o));
            // A negative count ("items_to_find" missing) means every object of the picture.
            if (itemsToFind < 0) itemsToFind = allActiveItems.Concat(selectedItems).Where(o => o).Distinct().Count();
            ChooseByPass();
        }
        catch (Exception e)
        {
            TavUtils.TavDebugOut(e.Message);
        }

        // An unchanged selection means no authored list supplied anything, for instance because it
        // is empty, so the random rule fills the gap.
        if (selectedItems.SequenceEqual(baseSelection) && selectedItems.Count < itemsToFind && allActiveItems.Count > 0)
            AddRandomItemsToSelectedItems(itemsToFind - selectedItems.Count);

        // The real number replaces the wanted one. If 12 were asked and 9 found, a count left at
        // 12 could not reach 0.
        selectedItemsCount = itemsToFind = selectedItems.Count;
        TavUtils.TavDebugOut("selectedItems.count = " + selectedItemsCount);
        playedItemsNames = HelpFunctions.GetElementsImageNames(selectedItems);
        ShowFoundCount();

        HelpFunctions.RandomizeList(selectedItems);
        // Must run before the list is filled: filling moves objects out of selectedItems, and the
        // hiding step would then take them for unchosen ones.
        RemoveInactiveItems();
        AddSelectedItemsToTextPanel();
        // Nothing to find at all: the level still ends.
        CheckTaskListEmpty(null);
    }

    private void ApplyPassFilter()
    {
        var w = Wins;
        // A separate list, since the loop removes entries from allActiveItems.
        var candidates = allActiveItems.Concat(routeItems)
            .Concat(nonselectedItems.Where(o => o && o.GetComponent<PickItem>()))
            .Where(o => o).Distinct().ToList();
        foreach (var o in candidates)
        {
            var pick = o.GetComponent<PickItem>();
            if (pick is null) continue;
            int f = pick.fromPass, u = pick.untilPass;
            // The window is counted in plays, both ends included, and 0 leaves an end open. With
            // fromPass 2 and untilPass 4 the object is out at 0 wins, in at 1 to 3 wins (plays 2
            // to 4) and out again at 4.
            if ((f != 0 && w < f - 1) || (u != 0 && u - 1 < w))
            {
                allActiveItems.Remove(o);
                passExcluded.Add(o);
                // An object out of its play window is out of play, even when the scene asks for it.
                selectedItems.Remove(o);
                Hide(o);
            }
        }
    }

    /// <summary>
    /// Decides where the play's objects come from, in this order: all objects, the list of a forced
    /// pass, the list for the number of wins, the random rule. A pass outside 0 to 4 changes
    /// nothing, and the caller then fills up at random.
    /// </summary>
    private void ChooseByPass()
    {
        var app = AppController.Instance;
        if (app && app!.showAllItemsMode)
        {
            selectedItems = allActiveItems.Where(o => o).ToList();
        }
        else
        {
            var pass = app ? app!.GetPassForLevel(SceneName) : 0;
            var lists = new[] { firstElements, secondElements, thirdElements, fourthElements };
            // A forced pass replaces the selection, needed and route objects included, while the
            // lists chosen by wins are added to it.
            if (pass is >= 1 and <= 4)
            {
                selectedItems = lists[pass - 1].Where(o => o && !passExcluded.Contains(o)).ToList();
                playedItemsNames = HelpFunctions.GetElementsImageNames(selectedItems);
            }
            else if (pass == 0)
            {
                var w = Wins;
                // The stored key, not a count of 0, marks a first visit; a stored 0 goes on to the
                // random rule.
                if (!PlayerPrefs.HasKey("FindGame" + SceneName))
                {
                    TavUtils.TavDebugOut("Scene has been loaded first time");
                    AddList(firstElements);
                }
                else if (w is >= 1 and <= 3)
                {
                    TavUtils.TavDebugOut("Scene has been loaded " + (w + 1) + " times");
                    // One win gives index 1, the second list, and three wins give the fourth.
                    AddList(lists[w]);
                }
                else if (allActiveItems.Count > 0)
                {
                    TavUtils.TavDebugOut("Add random items to active list");
                    TavUtils.TavDebugOut("Scene has been loaded " + (w + 1) + " times");
                    AddRandomItemsToSelectedItems(itemsToFind - selectedItems.Count);
                }
            }
        }
        TavUtils.TavDebugOut("GameLogicFind : selectedItems - " + selectedItems.Count + " elements");
    }

    private void AddList(List<GameObject> list)
    {
        var clean = list.Where(o => o).ToList();
        // The longer of list and wanted number sets the limit. With 12 in the list, 10 wanted and
        // 2 already chosen, up to 10 are added, making 12. A difference of 0 or less cannot act as
        // "no limit", because AddItems returns early when enough is selected.
        selectedItems.AddRange(AddItems(clean, selectedItems, Math.Max(clean.Count, itemsToFind) - selectedItems.Count));
    }

    /// <summary>Collects the route objects of the current route step while the route is at this location.</summary>
    public void AddItemsForRoute()
    {
        var app = AppController.Instance;
        // Off the route nothing is collected, and route objects then get no special place in the
        // choice.
        if (!app || !app!.CheckOnRoute) return;
        var step = app.CurrentStep;
        foreach (var o in routeItems)
        {
            if (!o) continue;
            var pick = o.GetComponent<PickItem>();
            if (pick is not null && pick.routeStep == step && !currentRouteItems.Contains(o)) currentRouteItems.Add(o);
        }
    }

    /// <summary>Picks objects from a list by the group rule; startItems may be null, maxItems 0 is no limit.</summary>
    public List<GameObject> AddItems(List<GameObject> items, List<GameObject>? startItems, int maxItems)
    {
        var result = new List<GameObject>();
        if (startItems is not null)
        {
            // For each object already chosen, the other members of its groups are hidden first, so
            // they can no longer be taken below. Groups with SaveInactive keep their members
            // visible.
            foreach (var s in startItems.ToList())
            {
                if (!s || !IsInGroup(s)) continue;
                foreach (var g in GetGroup(s)!)
                {
                    if (g.SaveInactive) continue;
                    foreach (var m in g.GroupItems)
                        if (m && m != s && !startItems.Contains(m)) Hide(m);
                }
            }
        }

        var candidates = OrderCandidates(items);
        // Tested once, before the loop; while picking, only maxItems limits the result, as
        // selectedItems does not grow until the caller adds what is returned.
        if (selectedItems.Count >= itemsToFind) return result;

        // Each group is settled by its first candidate in this call, and later members of it are
        // passed over.
        var met = new HashSet<ExclusiveGroup>();
        foreach (var c in candidates)
        {
            if (!c || selectedItems.Contains(c) || result.Contains(c) || passExcluded.Contains(c)) continue;
            var groups = GetGroup(c);
            if (groups is null)
            {
                if (maxItems == 0 || result.Count < maxItems) result.Add(c);
            }
            else
            {
                foreach (var g in groups)
                {
                    if (!met.Add(g)) continue;
                    // A group that already has a chosen member gives no second one. This also
                    // stops a candidate in two groups from being added twice.
                    var blocked = g.GroupItems.Any(m => m && (selectedItems.Contains(m) || result.Contains(m)));
                    var take = c.activeSelf && !blocked && (maxItems == 0 || result.Count < maxItems);
                    if (take) result.Add(c);
                    if (g.SaveInactive) continue;
                    foreach (var m in g.GroupItems)
                    {
                        // Members that were not picked disappear, including the candidate itself
                        // when it was refused.
                        if (!m || selectedItems.Contains(m) || result.Contains(m)) continue;
                        Hide(m);
                    }
                }
            }
            if (maxItems > 0 && result.Count == maxItems) break;
        }
        return result;
    }

    /// <summary>
    /// Puts up to counter prime objects first and then the ordinary ones. With a counter of 1, the
    /// list A, P1, B, P2 (P1 and P2 prime) becomes P1, A, B: the surplus prime object is left out
    /// and the counter ends at 0.
    /// </summary>
    private List<GameObject> OrderCandidates(List<GameObject> items)
    {
        // A reference to the field, so the decrement in the loop lasts beyond this call.
        ref int counter = ref unusedPrimeGroupItemsCount;
        if (unusedPrimeGroupItemsCount < 1)
        {
            if (unusedPrimeItemsCount < 1) return items.ToList();
            counter = ref unusedPrimeItemsCount;
        }
        var ordered = new List<GameObject>();
        foreach (var o in items)
        {
            if (counter <= 0) break;
            if (o && IsPrime(o)) { ordered.Add(o); counter--; }
        }
        ordered.AddRange(items.Where(o => o && !IsPrime(o)));
        return ordered;
    }

    private static bool IsPrime(GameObject o) => o.GetComponent<PickItem>() is { isPrime: true };

    private static bool IsActiveType(GameObject o) => o.GetComponent<PickItem>() is { type: GameSettings.ItemType.active };

    /// <summary>Sorts candidates into played, new and new-in-a-group pools.</summary>
    public void FillItemsLists(List<GameObject> items, List<GameObject> usedItems, List<GameObject> unusedItems, List<GameObject> unusedGroupItems)
    {
        // Shuffles the caller's own list, then walks a copy of it.
        HelpFunctions.RandomizeList(items);
        var handled = new HashSet<ExclusiveGroup>();
        foreach (var o in items.ToList())
        {
            if (!o) continue;
            var groups = GetGroup(o);
            if (groups is not null)
            {
                foreach (var g in groups)
                {
                    // Each group is sorted as a whole when its first member turns up, so its other
                    // members must not repeat the work.
                    if (!handled.Add(g)) continue;
                    var members = g.GroupItems.Where(m => m).ToList();
                    // Qualifying members are in the pool, visible and have a picture; whether one
                    // was played is judged by the picture name.
                    var qualifying = members.Where(m => allActiveItems.Contains(m) && m.activeSelf && HelpFunctions.HasSprite(m)).ToList();
                    var played = qualifying.Where(m => playedItemsNames.Contains(HelpFunctions.GetSpriteName(m))).ToList();
                    foreach (var p in played)
                        if (!usedItems.Contains(p)) usedItems.Add(p);
                    // A wholly fresh group goes to the new pool. If one of three members was
                    // played, that one goes to the used pool and the other two to the group pool,
                    // as they do when some member does not qualify.
                    if (qualifying.Count == members.Count && played.Count == 0)
                    {
                        foreach (var m in members)
                        {
                            if (!m.activeSelf || !IsActiveType(m) || unusedItems.Contains(m)) continue;
                            unusedItems.Add(m);
                            if (IsPrime(m)) unusedPrimeItemsCount++;
                        }
                    }
                    else
                    {
                        foreach (var m in qualifying.Except(played))
                        {
                            if (!IsActiveType(m) || !m.activeSelf || unusedGroupItems.Contains(m)) continue;
                            unusedGroupItems.Add(m);
                            if (IsPrime(m)) unusedPrimeGroupItemsCount++;
                        }
                    }
                }
            }
            else if (o.activeSelf && HelpFunctions.HasSprite(o))
            {
                if (playedItemsNames.Contains(HelpFunctions.GetSpriteName(o)))
                {
                    if (!usedItems.Contains(o)) usedItems.Add(o);
                }
                else if (!unusedItems.Contains(o))
                {
                    unusedItems.Add(o);
                    if (IsPrime(o)) unusedPrimeItemsCount++;
                }
            }
        }
        HelpFunctions.RandomizeList(usedItems);
        HelpFunctions.RandomizeList(unusedItems);
        HelpFunctions.RandomizeList(unusedGroupItems);
    }

    /// <summary>Adds n objects by the random rule: new group members, new objects, played ones, then any.</summary>
    public virtual void AddRandomItemsToSelectedItems(int maxItems)
    {
        var n = maxItems;
        var late = Wins >= 2;
        // The starting count, from which Rest works out how many of the n objects are still
        // missing.
        var b = selectedItemsCount = selectedItems.Count;
        playedItemsNames = HelpFunctions.GetPlayedItemsForLevel(SceneIndex).ToList();

        var used = new List<GameObject>();
        var unused = new List<GameObject>();
        var unusedGroup = new List<GameObject>();
        FillItemsLists(allActiveItems, used, unused, unusedGroup);

        // Shares of n for new group members and for new objects; from the third play on, group
        // members weigh more. On a first play with n = 10 and 12 new objects, up to 3 come from
        // the group pool and min(8, 6) = 6 from the new pool, leaving 1 for the played ones.
        var s1 = late ? 0.5f : 0.3f;
        var s2 = late ? 0.4f : 0.8f;
        selectedItems.AddRange(AddItems(unusedGroup, selectedItems, Math.Max(1, (int)MathF.Floor(s1 * n))));

        int Rest() => b + n - selectedItems.Count;
        if (Rest() > 0)
        {
            // At most half of the new objects are used in this step, yet at least one is tried.
            var k = Math.Min((int)MathF.Floor(s2 * n), unused.Count / 2);
            if (k < 2) k = 1;
            selectedItems.AddRange(AddItems(unused, null, k));
        }
        // The checks on Rest are needed because AddItems reads a limit of 0 as no limit. Each step
        // makes up what the ones before could not supply.
        if (Rest() > 0) selectedItems.AddRange(AddItems(used, null, Rest()));
        if (Rest() > 0) selectedItems.AddRange(AddItems(unused, null, Rest()));
        if (Rest() > 0) selectedItems.AddRange(AddItems(allActiveItems, null, Rest()));

        foreach (var name in HelpFunctions.GetElementsImageNames(selectedItems))
            if (!playedItemsNames.Contains(name)) playedItemsNames.Add(name);
    }

    /// <summary>Hides unchosen objects: decoys beyond the limit, doubles of listed names, and all but one of untouched groups.</summary>
    public void RemoveInactiveItems()
    {
        if (!drawInactive)
        {
            foreach (var o in allActiveItems)
                if (o && !selectedItems.Contains(o)) Hide(o);
        }
        else if (drawInactiveLimit > 0 || GameSettings.maxActiveItemsToDraw > 0)
        {
            HelpFunctions.RandomizeList(allActiveItems);
            // The level's own limit counts decoys alone, while the general one counts the chosen
            // objects too: a maximum of 40 with 15 chosen leaves 25 decoys. A negative result
            // hides every decoy.
            var limit = drawInactiveLimit != 0 ? drawInactiveLimit : GameSettings.maxActiveItemsToDraw - selectedItems.Count;
            var kept = 0;
            foreach (var o in allActiveItems)
            {
                if (!o || selectedItems.Contains(o)) continue;
                if (kept < limit) kept++;
                else Hide(o);
            }
        }

        // An unchosen object with the name of a listed one would look like a right answer without
        // being in play, so it is hidden.
        foreach (var chosen in selectedItems)
        {
            var name = chosen ? chosen.GetComponent<PickItem>()?.itemName : null;
            if (name is null) continue;
            foreach (var o in allActiveItems)
                if (o && o != chosen && !selectedItems.Contains(o) && o.GetComponent<PickItem>()?.itemName == name) Hide(o);
        }

        // Groups without a chosen member still show one random member, so the alternatives do not
        // all appear together.
        foreach (var g in exclusiveGroups)
        {
            if (g.SaveInactive) continue;
            var members = g.GroupItems.Where(m => m).ToList();
            if (members.Count == 0 || members.Any(selectedItems.Contains)) continue;
            var keep = Rng.Range(0, members.Count);
            for (var i = 0; i < members.Count; i++)
                if (i != keep) Hide(members[i]);
        }
    }

    /// <summary>Hides an object and its shadow pictures.</summary>
    protected static void Hide(GameObject o)
    {
        o.SetActive(false);
        HelpFunctions.DeactivateShadows(o);
    }

    /// <summary>True when the object belongs to some group.</summary>
    public bool IsInGroup(GameObject item) => exclusiveGroups.Any(g => g.GroupItems.Contains(item));

    /// <summary>The groups holding the object, or null when there is none.</summary>
    public List<ExclusiveGroup>? GetGroup(GameObject item)
    {
        // Null instead of an empty list lets AddItems and FillItemsLists tell ungrouped objects
        // apart with one test.
        var list = exclusiveGroups.Where(g => g.GroupItems.Contains(item)).ToList();
        return list.Count == 0 ? null : list;
    }

    /// <summary>SaveInactive of the first group holding the object; false when none.</summary>
    public bool SaveInactiveInGroup(GameObject item) => GetGroup(item)?[0].SaveInactive ?? false;

    /// <summary>The first group of that name, or null.</summary>
    public ExclusiveGroup? GetExclusiveGroupByName(string name) => exclusiveGroups.FirstOrDefault(g => g.Group == name);

    /// <summary>Stores the picture names chosen in this play as played for the location.</summary>
    public void SavePlayedItemsToPrefs() => HelpFunctions.SetPlayedItemsForLevel(SceneIndex, playedItemsNames);

    /// <summary>Gives the parents of the findable objects a background tap catcher.</summary>
    public void InitCatcher()
    {
        foreach (var item in GameObject.FindGameObjectsWithTag("Items"))
        {
            var parent = item.transform.parent?.gameObject;
            // A parent that already has a button is left as it is. This also gives several objects
            // under one parent a single catcher, since the first of them adds the button.
            if (parent is null || parent.GetComponent<Button>() is not null) continue;
            var button = parent.AddComponent<Button>();
            var catcher = parent.AddComponent<BackCatcher>();
            button.onClick.AddListener(catcher.OnBackgroundTap);
        }
    }
}
