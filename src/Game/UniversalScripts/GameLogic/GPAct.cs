namespace Game;

/// <summary>One started action: the shared action record and the actor its event was raised with.</summary>
public class GPAct
{
    /// <summary>The action to run.</summary>
    public GPAction targetAction;
    /// <summary>The actor the event was raised with.</summary>
    public string? sourceItemId;

    /// <summary>How many runrule calls led to this action; bounds rules that call rules.</summary>
    public int callDepth;

    /// <summary>Makes the started action and writes its debug line.</summary>
    public GPAct(GPAction action, string? sourceItem, int callDepth = 0)
    {
        targetAction = action;
        sourceItemId = sourceItem;
        this.callDepth = callDepth;
        Log(action, sourceItem);
    }

    /// <summary>The debug line of an action started for a source.</summary>
    public static void Log(GPAction action, string? sourceItem)
    {
        if (RuleLog.On) RuleLog.Out("GPAct: source: " + sourceItem + ", action: " + action.Description());
    }

    /// <summary>Whether the action's type works on a scene object named by the actor.</summary>
    public bool IsItemRequired() => IsItemRequiredFor(targetAction.type);

    /// <summary>Whether an action type works on a scene object named by the actor.</summary>
    public static bool IsItemRequiredFor(GPAction.ActType t) => t switch
    {
        GPAction.ActType.AT_None or GPAction.ActType.AT_Hide or GPAction.ActType.AT_Show or GPAction.ActType.AT_SwitchOn
            or GPAction.ActType.AT_SwitchOff or GPAction.ActType.AT_Start or GPAction.ActType.AT_Start2
            or GPAction.ActType.AT_Stop or GPAction.ActType.AT_Activate or GPAction.ActType.AT_Deactivate
            or GPAction.ActType.AT_RemoveItem or GPAction.ActType.AT_SelectItemToHint or GPAction.ActType.AT_MoveBy
            or GPAction.ActType.AT_Rotate or GPAction.ActType.AT_ZoomToObject or GPAction.ActType.AT_ScrollToItem
            or GPAction.ActType.AT_Opacity or GPAction.ActType.AT_ModifyEmitter or GPAction.ActType.AT_MessageOnMap => true,
        _ => false,
    };

    /// <summary>Debug text of the started action.</summary>
    public string Description() => "GPAct source: " + sourceItemId + "\n" + targetAction.Description();
}
