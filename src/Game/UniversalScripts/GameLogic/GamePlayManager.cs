using System.Xml;
using System.Xml.Linq;
using Engine;

namespace Game;

/// <summary>
/// The rule engine: reads the global and per-scene rule scripts, answers events raised anywhere in the game
/// with the one matching rule, keeps flags, and runs the rules' actions from one queue, each after its delay.
/// </summary>
public partial class GamePlayManager : Component, ISceneRules
{
    /// <summary>Global rule script, read once when the engine is created.</summary>
    public const string GlobalRulesPath = "Images/Map/gameplay.xml";

    /// <summary>Deepest chain of rules calling rules through runrule.</summary>
    public const int MaxRuleCallDepth = 8;

    /// <summary>The live rule engine.</summary>
    public static GamePlayManager? Instance;

    static GamePlayManager() => StaticReset.Register(() => Instance = null);

    /// <summary>The rule being read while a file loads.</summary>
    public Rule? parsingRule;
    /// <summary>Global rules in file order.</summary>
    public List<Rule> rules = new();
    /// <summary>Rules of the current scene in file order.</summary>
    public List<Rule> sceneRules = new();
    /// <summary>In-memory flags; a cleared flag keeps its entry with a null value.</summary>
    public Dictionary<string, string?> flags = new(16);
    /// <summary>Scene whose rules are read; null while global rules are read.</summary>
    public string? loadingSceneName;
    /// <summary>Kept for scripts; nothing reads it.</summary>
    public bool scriptingMode;

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        // A live entry already registered (a stand-in) is kept.
        if (AppController.SceneRules is null || AppController.SceneRules is EngineObject { } old && !old) AppController.SceneRules = this;
        rules.Clear();
        sceneRules.Clear();
        ClearSceneData();
        DoLoadRules(GlobalRulesPath);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (AppController.SceneRules == this) AppController.SceneRules = null;
    }

    void ISceneRules.StopPendingActions() => StopAllActions();

    void ISceneRules.LoadRulesForScene(string sceneName, string folderName) => LoadRulesForScene(sceneName, folderName);

    /// <summary>Raises "didSceneLoad" and then "beforeSceneShow" for a loaded scene; true when either cancels the standard logic.</summary>
    public bool RaiseSceneStart(Scene scene)
    {
        var loaded = RiseEvent(Rule.EventType.ET_didSceneLoad, scene, null);
        var shown = RiseEvent(Rule.EventType.ET_beforeSceneShow, scene, null);
        return loaded || shown;
    }

    /// <summary>Replaces the scene rules with those of "Images/" + folder + "/gameplay.xml"; true when any rule was kept.</summary>
    public bool LoadRulesForScene(string sceneName, string folderName)
    {
        ClearSceneData();
        var path = "Images/" + folderName + "/gameplay.xml";
        loadingSceneName = sceneName;
        DoLoadRules(path);
        return sceneRules.Count > 0;
    }

    /// <summary>Empties the scene rules and appends the rules of the file to the global rules.</summary>
    public void LoadRules(string path)
    {
        ClearSceneData();
        DoLoadRules(path);
    }

    /// <summary>Forgets the scene rules and the scene being read.</summary>
    public void ClearSceneData()
    {
        sceneRules.Clear();
        loadingSceneName = null;
    }

    private void DoLoadRules(string path)
    {
        var text = RuleServices.LoadText(path);
        if (text is null) return;
        XDocument doc;
        try { doc = DataText.ParseXml(text); }
        catch (XmlException)
        {
            RuleLog.Error("In: " + path + " error");
            return;
        }
        foreach (var element in doc.Descendants("rule"))
        {
            var rule = parsingRule = new Rule(element);
            RuleLog.Out("actionsRules count = " + element.Descendants("action").Count());
            rule.ReadBody(element, ex => RuleLog.Error("In: " + path + " error: " + ex.Message));
            RuleLog.Out(rule.Description());
            if (string.IsNullOrEmpty(loadingSceneName))
            {
                rules.Add(rule);
                continue;
            }
            if (!string.IsNullOrEmpty(rule.sceneId) && rule.sceneId != loadingSceneName) continue;
            rule.sceneId = loadingSceneName;
            sceneRules.Add(rule);
        }
        parsingRule = null;
    }

    /// <summary>The single entry for raisers: runs the matching rule; true tells the raiser to cancel its standard processing.</summary>
    public bool RiseEvent(Rule.EventType e, Scene? scene, string? actor) => RiseEvent(e, scene?.name, actor, 0);

    /// <summary>Raises the event in the active scene through the live rule engine; false when there is none.</summary>
    public static bool RiseInActiveScene(Rule.EventType e, string? actor)
        => Instance is { } rules && rules && rules.RiseEvent(e, SceneManager.GetActiveScene(), actor);

    internal bool RiseEvent(Rule.EventType e, string? sceneName, string? actor, int callDepth)
    {
        if (RuleLog.On) RuleLog.Out("event: " + Rule.EventDescription(e) + ", actor: " + actor);
        var rule = FindRuleFor(e, actor, sceneName);
        if (rule is null) return false;
        if (RuleLog.On)
        {
            RuleLog.Out(RuleServices.CheckOnRoute() ? "Routing: on route, step= " + CurrentRouteStep() : "Routing: out of route");
            RuleLog.Out("Rule found: " + rule.Description());
        }
        return rule.RunEvent(e, actor, sceneName, callDepth);
    }

    /// <summary>The one rule that answers the event: on the route first, scene rules before global, strict before soft.</summary>
    public Rule? FindRuleFor(Rule.EventType e, string? actor, string? sceneName)
        => FindRuleOnRoute(e, actor, sceneName) ?? FindRuleOffRoute(e, actor, sceneName);

    /// <summary>Rule choice among the rules of the current route step (only while on the route).</summary>
    public Rule? FindRuleOnRoute(Rule.EventType e, string? actor, string? sceneName)
    {
        var step = CurrentRouteStep();
        if (!RuleServices.CheckOnRoute() || string.IsNullOrEmpty(step)) return null;
        return Search(step, e, actor, sceneName);
    }

    /// <summary>Rule choice among the rules without a route step.</summary>
    public Rule? FindRuleOffRoute(Rule.EventType e, string? actor, string? sceneName)
        => Search(null, e, actor, sceneName);

    // Scene rules before global ones, strict before soft; a null step takes the rules without one. Walked in
    // place, since scripts that loop raise events all through a scene.
    private Rule? Search(string? step, Rule.EventType e, string? actor, string? sceneName)
        => First(sceneRules, step, strict: true, e, actor, sceneName) ?? First(sceneRules, step, strict: false, e, actor, sceneName)
           ?? First(rules, step, strict: true, e, actor, sceneName) ?? First(rules, step, strict: false, e, actor, sceneName);

    private static Rule? First(List<Rule> list, string? step, bool strict, Rule.EventType e, string? actor, string? sceneName)
    {
        foreach (var r in list)
        {
            var takesPart = step is null ? string.IsNullOrEmpty(r.routeStep) : !string.IsNullOrEmpty(r.routeStep) && r.routeStep == step;
            if (takesPart && (strict ? r.CheckStrictEvent(e, actor, sceneName) : r.CheckSoftEvent(e, actor, sceneName))) return r;
        }
        return null;
    }

    /// <summary>All scene rules, then the global rules filed for the named scene.</summary>
    public List<Rule> FindRulesAtScene(string sceneName)
        => sceneRules.Concat(rules.Where(r => r.sceneId == sceneName)).ToList();

    /// <summary>Whether a rule would answer a tap on the actor.</summary>
    public bool IsTapRuleFor(string? actor, string? sceneName) => FindRuleFor(Rule.EventType.ET_tapped, actor, sceneName) is not null;

    /// <summary>The route step rules are matched against ("" without a route).</summary>
    public static string CurrentRouteStep() => RuleServices.CurrentStep() ?? "";

    // Flags: in memory for the engine's life, or persistent in the preference store under the tag itself.

    /// <summary>Sets an in-memory flag.</summary>
    public void SetFlag(string tag) => flags[tag] = "yes";

    /// <summary>Sets a persistent flag; a cleared in-memory entry of the same tag no longer hides it.</summary>
    public void SetPersistentFlag(string tag)
    {
        PlayerPrefs.SetString(tag, "yes");
        if (flags.TryGetValue(tag, out var v) && v is null) flags.Remove(tag);
    }

    /// <summary>Clears the flag in memory and its stored copy.</summary>
    public void ClearFlag(string tag)
    {
        if (flags.ContainsKey(tag)) flags[tag] = null;
        if (PlayerPrefs.GetString(tag, "") != "") PlayerPrefs.SetString(tag, "");
    }

    /// <summary>Whether the flag is set (in memory first, then in the preference store).</summary>
    public bool isFlag(string tag)
    {
        if (flags.TryGetValue(tag, out var v)) return v is not null;
        var stored = PlayerPrefs.GetString(tag, "");
        return stored != "" && stored == "yes";
    }

    /// <summary>Stops every pending action and the fades, moves and zooms they started (a scene change).</summary>
    public void StopAllActions()
    {
        pending.Clear();
        StopAllCoroutines();
    }
}
