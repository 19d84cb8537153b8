using System.Text;
using System.Xml.Linq;

namespace Game;

/// <summary>One scripted answer to an event, read from a rule element.</summary>
public class Rule
{
    /// <summary>Events the rules answer; the script name of each is its entry in eventsTextCodes.</summary>
    public enum EventType
    {
        ET_None, ET_beforeSceneShow, ET_didSceneLoad, ET_isSceneCompleted, ET_tapped, ET_foundWillOut,
        ET_foundDidOut, ET_didPlay, ET_willSwitchOn, ET_willSwitchOff, ET_didSwitchOn, ET_didSwitchOff,
        ET_didFindLastItem, ET_didPlugIntoSlot, ET_didUnplugFromSlot, ET_callRule, ET_didPutOnPlace,
        ET_didLastHashPutOnPlace, ET_didScriptFinished, ET_didSceneCompleted,
    }

    /// <summary>Script names of EventType by value.</summary>
    public static readonly List<string> eventsTextCodes = new()
    {
        "none", "beforeSceneShow", "didSceneLoad", "isSceneCompleted", "tapped", "foundWillOut",
        "foundDidOut", "didPlay", "willSwitchOn", "willSwitchOff", "didSwitchOn", "didSwitchOff",
        "didFindLastItem", "didPlugIntoSlot", "didUnplugFromSlot", "callRule", "didPutOnPlace",
        "didLastHashPutOnPlace", "didScriptFinished", "didSceneCompleted",
    };

    // Spellings found in older scripts: "found" and a "Place" written with a Cyrillic es.
    private static readonly Dictionary<string, EventType> Aliases = new(StringComparer.Ordinal)
    {
        ["found"] = EventType.ET_foundDidOut,
        ["didLastHashPutOnPla\u0441e"] = EventType.ET_didLastHashPutOnPlace,
    };

    /// <summary>The event this rule answers.</summary>
    public EventType eventType;
    /// <summary>Name that runrule calls it by.</summary>
    public string? name;
    /// <summary>Actor filter.</summary>
    public string? itemId;
    /// <summary>Scene filter; a scene file's rules carry the scene's name.</summary>
    public string? sceneId;
    /// <summary>Route-step filter.</summary>
    public string? routeStep;
    /// <summary>Main actions; null until the first is added.</summary>
    public List<GPAction>? actions;
    /// <summary>Actions run when a condition fails; null until the first is added.</summary>
    public List<GPAction>? elseActions;
    /// <summary>Conditions; null until the first is added.</summary>
    public List<GPCondition>? conditions;
    /// <summary>Answer for every event but isSceneCompleted.</summary>
    public bool cancelStd;
    /// <summary>Answer for isSceneCompleted.</summary>
    public bool retBool;

    /// <summary>Reads a rule's own attributes; its actions and conditions come through the Add operations.</summary>
    public Rule(XElement e)
    {
        eventType = ParseEvent(e.Attribute("event")?.Value);
        name = e.Attribute("name")?.Value;
        itemId = e.Attribute("item")?.Value;
        sceneId = e.Attribute("scene")?.Value;
        routeStep = e.Attribute("routeStep")?.Value;
        cancelStd = e.Attribute("cancelstd")?.Value == "yes";
        retBool = e.Attribute("retbool")?.Value == "yes";
    }

    /// <summary>The event named by a script name (exact case, with the old spellings); ET_None otherwise.</summary>
    public static EventType ParseEvent(string? scriptName)
    {
        if (scriptName is null) return EventType.ET_None;
        var i = eventsTextCodes.IndexOf(scriptName);
        if (i >= 0) return (EventType)i;
        return Aliases.TryGetValue(scriptName, out var alias) ? alias : EventType.ET_None;
    }

    /// <summary>The script name of an event value, or "&lt;no event name&gt;" outside the list.</summary>
    public static string EventDescription(EventType e)
        => (int)e >= 0 && (int)e < eventsTextCodes.Count ? eventsTextCodes[(int)e] : "<no event name>";

    /// <summary>Reads a main action.</summary>
    public void AddAction(XElement e) => (actions ??= new()).Add(new GPAction(e));
    /// <summary>Reads an else-action.</summary>
    public void AddElseAction(XElement e) => (elseActions ??= new()).Add(new GPAction(e));
    /// <summary>Reads a condition.</summary>
    public void AddCondition(XElement e) => (conditions ??= new()).Add(new GPCondition(e));

    /// <summary>
    /// Reads the actions, else-actions and conditions of the rule element. An element whose number does not
    /// parse is skipped and reported; the rest of the rule is still read.
    /// </summary>
    public void ReadBody(XElement ruleElement, Action<ScriptFormatException> skipped)
    {
        void Try(Action add)
        {
            try { add(); }
            catch (ScriptFormatException ex) { skipped(ex); }
        }

        foreach (var a in ruleElement.Descendants("action").Where(a => ElseOwner(a, ruleElement) is null))
            Try(() => AddAction(a));
        foreach (var kind in new[] { "elseaction", "else" })
            foreach (var block in ruleElement.Descendants(kind))
            {
                if (!IsBlock(block)) Try(() => AddElseAction(block));
                foreach (var a in block.Descendants("action").Where(a => ElseOwner(a, ruleElement) == block))
                    Try(() => AddElseAction(a));
            }
        foreach (var c in ruleElement.Descendants("condition")) Try(() => AddCondition(c));
    }

    // An else element without a type that holds other elements only groups the actions inside it.
    private static bool IsBlock(XElement e) => e.Attribute("type") is null && e.HasElements;

    // The innermost else or elseaction element around an action, below the rule element.
    private static XElement? ElseOwner(XElement action, XElement ruleElement)
    {
        for (var p = action.Parent; p is not null && p != ruleElement; p = p.Parent)
            if (p.Name.LocalName is "else" or "elseaction") return p;
        return null;
    }

    private bool RouteStepFits()
        => string.IsNullOrEmpty(routeStep) || routeStep == GamePlayManager.CurrentRouteStep();

    /// <summary>Strict match: runrule by name and scene; other events by event, exact actor and scene.</summary>
    public bool CheckStrictEvent(EventType e, string? actor, string? sceneName)
    {
        if (!RouteStepFits()) return false;
        if (e == EventType.ET_callRule) return name == actor && sceneId is not null && sceneId == sceneName;
        return eventType == e
               && (string.IsNullOrEmpty(actor) || actor == itemId)
               && (string.IsNullOrEmpty(sceneId) || sceneId == sceneName);
    }

    /// <summary>
    /// Soft match: any actor filter passes for an event without actor and a rule without item. A runrule call
    /// still needs the rule's name, or the item of a callRule rule, to equal the called name.
    /// </summary>
    public bool CheckSoftEvent(EventType e, string? actor, string? sceneName)
    {
        if (!RouteStepFits()) return false;
        var sceneFits = string.IsNullOrEmpty(sceneId) || sceneId == sceneName;
        if (e == EventType.ET_callRule)
            return sceneFits && !string.IsNullOrEmpty(actor)
                   && (name == actor || (eventType == EventType.ET_callRule && itemId == actor));
        return eventType == e
               && (string.IsNullOrEmpty(actor) || string.IsNullOrEmpty(itemId) || itemId == actor)
               && sceneFits;
    }

    /// <summary>Tests the conditions, starts the actions or else-actions and answers the rule's cancel mark.</summary>
    public bool RunEvent(EventType e, string? actor, string? sceneName) => RunEvent(e, actor, sceneName, 0);

    internal bool RunEvent(EventType e, string? actor, string? sceneName, int callDepth)
    {
        if (RuleLog.On) RuleLog.Out(Description());
        var list = actions;
        if (conditions is not null)
            foreach (var c in conditions)
            {
                if (!c.Check())
                {
                    if (RuleLog.On) RuleLog.Out("Condition is FALSE, switch to 'else' block\n" + c.Description());
                    list = elseActions;
                    break;
                }
                if (RuleLog.On) RuleLog.Out("Condition is OK\n" + c.Description());
            }
        var gm = GamePlayManager.Instance;
        // Indexed: the list is fixed once read, and copying it cost every raised event an array.
        if (list is not null && gm is not null)
            for (var i = 0; i < list.Count; i++)
            {
                GPAct.Log(list[i], actor);
                gm.DoAction(list[i], actor, callDepth, sceneName);
            }
        return e == EventType.ET_isSceneCompleted ? retBool : cancelStd;
    }

    /// <summary>Debug text listing the rule's fields, conditions and actions.</summary>
    public string Description()
    {
        var s = new StringBuilder();
        s.Append("Rule for event type: \"").Append(EventDescription(eventType)).Append('"');
        if (name is not null) s.Append("\n\tname: ").Append(name);
        if (itemId is not null) s.Append("\n\titem: ").Append(itemId);
        if (sceneId is not null) s.Append("\n\tscene: ").Append(sceneId);
        if (routeStep is not null) s.Append("\n\troute step: ").Append(routeStep);
        if (cancelStd) s.Append("\n\t+cancel standart processing");
        void List(string header, IEnumerable<string>? items)
        {
            var l = items?.ToList();
            if (l is null || l.Count == 0) return;
            s.Append("\n----- ").Append(header).Append(" -----");
            foreach (var i in l) s.Append('\n').Append(i);
            s.Append("\n-------------------");
        }
        List("Conditions", conditions?.Select(c => c.Description()));
        List("Actions", actions?.Select(a => a.Description()));
        List("Else Actions", elseActions?.Select(a => a.Description()));
        return s.ToString();
    }
}
