using System.Text;
using System.Xml.Linq;

namespace Game;

/// <summary>One scripted action of a rule, read from an action, elseaction or else element.</summary>
public class GPAction
{
    /// <summary>Action kinds; the script name of each is its entry in actsTextCodes.</summary>
    public enum ActType
    {
        AT_None, AT_Completed, AT_CheckCompleted, AT_Hide, AT_Show, AT_SwitchOn, AT_SwitchOff, AT_Start, AT_Start2,
        AT_Stop, AT_Activate, AT_Deactivate, AT_SetHint, AT_ClearHint, AT_SetImageHint, AT_ClearImageHint,
        AT_SetExtraHint, AT_ClearExtraHint, AT_RemoveItem, AT_SelectItemToHint, AT_RepoUncollect, AT_ToRepo,
        AT_RepoClear, AT_MoveBy, AT_Rotate, AT_OpenTarget, AT_SetFlag, AT_SetPersistentFlag, AT_SetHidden,
        AT_SetNotHidden, AT_ClearFlag, AT_InitialZoom, AT_ZoomRect, AT_ZoomOut, AT_ZoomToObject, AT_ShakeDisplay,
        AT_RunRule, AT_PlaySoundFile, AT_PlayBackSound, AT_ScrollToItem, AT_ScrollToPoint, AT_Opacity,
        AT_StopSceneTimer, AT_ModifyEmitter, AT_LockScreen, AT_UnlockScreen, AT_ScriptingMode,
        AT_ExitScriptingMode, AT_LockLocation, AT_UnlockLocation, AT_MessageOnMap, AT_RepoUncollectAll,
    }

    /// <summary>Sound marks of an action (read and described; no action plays them).</summary>
    public enum SoundType { ST_None, ST_Missed, ST_Error, ST_Found, ST_Completed }

    static GPAction() => Engine.StaticReset.KeepDefaults(typeof(GPAction));

    /// <summary>Duration of an action that gives none.</summary>
    public static float defaultDuration = -1f;
    /// <summary>Fade-out time of hide.</summary>
    public static float defaultHideDuration = 0.25f;
    /// <summary>Fade time of show, hide and opacity without a duration.</summary>
    public static float defaultShowDuration = 0.25f;
    /// <summary>Time of moveby without a duration.</summary>
    public static float defaultMoveDuration = 1.0f;
    /// <summary>Time of zoomrect and zoomtoobject without a duration.</summary>
    public static float defaultZoomDuration = 1.0f;

    /// <summary>Script names of ActType by value.</summary>
    public static readonly string[] actsTextCodes =
    {
        "none", "completed", "checkcompleted", "hide", "show", "switchon", "switchoff", "start", "start2",
        "stop", "activate", "deactivate", "sethint", "clearhint", "setimagehint", "clearimagehint",
        "setextrahint", "clearextrahint", "removeitem", "selectitemtohint", "repouncollect", "torepo",
        "repoclear", "moveby", "rotate", "opentarget", "setflag", "setpersistentflag", "sethidden",
        "setnothidden", "clearflag", "initialzoom", "zoomrect", "zoomout", "zoomtoobject", "shakedisplay",
        "runrule", "playsoundfile", "playbacksound", "scrolltoitem", "scrolltopoint", "opacity",
        "stopscenetimer", "modifyemitter", "lockscreen", "unlockscreen", "scriptingmode",
        "exitscriptingmode", "locklocation", "unlocklocation", "messageonmap", "repouncollectall",
    };

    /// <summary>Script names of SoundType by value.</summary>
    public static readonly string[] soundsTextCodes = { "none", "missed", "error", "found", "completed" };

    public ActType type;
    /// <summary>Object, rule, flag, text key, location or hint the action works on.</summary>
    public string? actorId;
    /// <summary>Sound mark (read and described only).</summary>
    public SoundType sound;
    /// <summary>Seconds before the action acts.</summary>
    public float delay;
    /// <summary>Seconds the effect takes; -1 when none was given.</summary>
    public float actDuration = defaultDuration;
    /// <summary>Offset of moveby, rectangle of zoomrect.</summary>
    public float x, y, width, height;
    /// <summary>Degrees of rotate (clockwise).</summary>
    public float angle;
    /// <summary>Target alpha of opacity.</summary>
    public float alpha;
    /// <summary>Sound or music file.</summary>
    public string? file;
    /// <summary>Emitter key (read and described only).</summary>
    public string? peKey;
    /// <summary>Emitter value (read and described only).</summary>
    public float peValue;
    /// <summary>Text key of messageonmap.</summary>
    public string? message;
    /// <summary>Mark read from the script (not used by any action).</summary>
    public bool marked;

    /// <summary>Reads an action element; a number attribute that does not parse throws ScriptFormatException.</summary>
    public GPAction(XElement e)
    {
        type = (ActType)IndexOf(actsTextCodes, e.Attribute("type")?.Value.ToLowerInvariant());
        actorId = e.Attribute("actor")?.Value;
        sound = (SoundType)IndexOf(soundsTextCodes, e.Attribute("sound")?.Value.ToLowerInvariant());
        delay = ScriptNumber.Attr(e, "delay", 0);
        actDuration = ScriptNumber.Attr(e, "duration", defaultDuration);
        x = ScriptNumber.Attr(e, "x", 0);
        y = ScriptNumber.Attr(e, "y", 0);
        width = ScriptNumber.Attr(e, "width", 0);
        height = ScriptNumber.Attr(e, "height", 0);
        angle = ScriptNumber.Attr(e, "angle", 0);
        alpha = ScriptNumber.Attr(e, "alpha", 0);
        file = e.Attribute("file")?.Value;
        peKey = e.Attribute("key")?.Value;
        peValue = ScriptNumber.Attr(e, "value", 0);
        message = e.Attribute("message")?.Value;
        marked = e.Attribute("marked")?.Value.ToLowerInvariant() == "yes";
    }

    /// <summary>An action made in code; everything else keeps its default.</summary>
    public GPAction(ActType type, string? actor, SoundType sound, float delay)
    {
        this.type = type;
        actorId = actor;
        this.sound = sound;
        this.delay = delay;
    }

    private static int IndexOf(string[] names, string? value)
    {
        if (value is null) return 0;
        var i = Array.IndexOf(names, value);
        return i < 0 ? 0 : i;
    }

    /// <summary>Script name of an action type.</summary>
    public static string TypeName(ActType t) => (int)t >= 0 && (int)t < actsTextCodes.Length ? actsTextCodes[(int)t] : "none";

    /// <summary>Kept for scripts that ask for the action's rectangle; it has no effect.</summary>
    public void GetRect() { }

    /// <summary>Debug text listing the action's fields.</summary>
    public string Description()
    {
        var s = new StringBuilder();
        s.Append("GPAction type: ").Append(TypeName(type));
        s.Append("\n\tactor: ").Append(actorId);
        if (sound != SoundType.ST_None) s.Append("\n\tsound: ").Append(soundsTextCodes[(int)sound]);
        if (delay > 0) s.Append("\n\tafter delay: ").Append(delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (actDuration >= 0) s.Append("\n\tduration: ").Append(actDuration.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(peKey)) s.Append("\n\tpeKey: ").Append(peKey);
        if (peValue != 0) s.Append("\n\tvalue: ").Append(peValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(message)) s.Append("\n\tmessage: ").Append(message);
        return s.ToString();
    }
}
