using Engine;

namespace Game.Tests.AppCore;

/// <summary>The shipped title screen opens the start promotion panel first; a player continues past it.</summary>
public static class StartPanelSteps
{
    /// <summary>Lets the panel open, presses Escape on it and waits until the title screen's script plays.</summary>
    public static void ContinuePastTheStartPanel(this HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => KeyInputManager.Instance is { } k && k && k.currentActiveDialog?.name == "LaunchCrossPromoPanel", 10), "the start panel did not open");
        host.StepSeconds(0.6f);
        host.PressKey(KeyCode.Escape);
        Assert.True(host.StepUntil(() => AppController.Instance!.prescriptInProgress, 45), "the title script did not start past the start panel");
    }
}
