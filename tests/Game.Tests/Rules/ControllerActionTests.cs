/*
 * Runs rule actions in a whole app world, where a controller holds the input lock, the current
 * route step and the level to load next. At puts the rules into the scene folder's resources
 * before any scene is loaded, then loads scene 0 and the wanted scene. Tap raises a tap through
 * the GamePlayManager, and the tests step the host and read the controller's state.
 */
using Engine;
using Game.Tests.AppCore;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

/// <summary>Actions that act through the controller: screen lock, route and scene changes.</summary>
public class ControllerActionTests
{
    private static AppWorld At(int sceneIndex, string folder, string rules)
    {
        var w = new AppWorld(debugBuild: true, resources: r => r.Add("Images/" + folder + "/gameplay", "<rules>" + rules + "</rules>"));
        w.Load(0);
        w.Load(sceneIndex);
        return w;
    }

    /// <summary>
    /// Uses the active scene's name, so the event belongs to the scene whose rules were loaded.
    /// </summary>
    private static void Tap(string actor) => GamePlayManager.Instance!.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), actor);

    [Fact]
    public void CompletedWithoutALevelEndLeavesTheScreenFree()
    {
        using var w = At(2, "garden", "<rule event=\"tapped\" item=\"x\"><action type=\"completed\"/></rule>" +
                                      "<rule event=\"tapped\" item=\"lock\"><action type=\"lockscreen\"/></rule>" +
                                      "<rule event=\"tapped\" item=\"unlock\"><action type=\"unlockscreen\"/></rule>");
        Tap("x");
        w.Host.Step(3);
        // No level end would ever release the lock, so none may be taken. The lock and unlock taps
        // that follow show that the same flag does react to rules.
        Assert.False(w.Controller.gamepadButtonsBlocked);
        Tap("lock");
        w.Host.Step(2);
        Assert.True(w.Controller.gamepadButtonsBlocked);
        Tap("unlock");
        w.Host.Step(2);
        Assert.False(w.Controller.gamepadButtonsBlocked);
    }

    [Fact]
    public void OpenTargetOnTheLastRouteStepEndsTheRouteAndGoesOn()
    {
        using var w = At(7, "attic", "<rule event=\"tapped\" item=\"x\"><action type=\"opentarget\" actor=\"Garden\"/></rule>" +
                                     "<rule event=\"didSceneCompleted\"><action type=\"setflag\" actor=\"completed\"/></rule>");
        // Step and level have to agree for the scene to count as on the route; the assert below
        // checks this before the tap.
        w.Controller.CurrentStep = "s6";
        w.Controller.levelToLoad = 7;
        Assert.True(w.Controller.CheckOnRoute);
        Tap("x");
        w.Host.Step();
        Assert.Equal(AppController.RouteEnded, w.Controller.CurrentStep);
        Assert.Equal(1f, HelpFunctions.GetStarsForLevel(7));
        Assert.True(w.Controller.loadSceneInProgress);
        Assert.Equal(2, w.Controller.levelToLoad);
        Assert.Empty(w.LogLines(LogType.Exception));
        // The event reached the rules; the scene change then stopped the actions it started.
        Assert.Contains("event: didSceneCompleted, actor: ", w.LogLines());
        w.Host.Step(2);
        Assert.False(GamePlayManager.Instance!.isFlag("completed"));
    }

    [Fact]
    public void OpenTargetToAnotherLocationThanTheNextStepGoesToTheMapWithIt()
    {
        using var w = At(2, "garden", "<rule event=\"tapped\" item=\"x\"><action type=\"opentarget\" actor=\"Tower\"/></rule>");
        // Tower is not where the route goes next, so the step stays "s1" while levelToLoad changes
        // from 2 to 6.
        w.Controller.levelToLoad = 2;
        Assert.Equal("s1", w.Controller.CurrentStep);
        Tap("x");
        w.Host.Step();
        Assert.Equal("s1", w.Controller.CurrentStep);
        Assert.Equal(6, w.Controller.levelToLoad);
    }
}
