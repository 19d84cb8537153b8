/*
 * Checks how the current route step changes which rule answers an event. World loads two global
 * rules tied to steps s1 and s2 and one scene rule without a step, all for a tap on the same item.
 * Setting levelToLoad puts the controller on or off the route, and the flag set a frame after the
 * event tells which rule ran.
 */
using Engine;
using Game.Tests.AppCore;
using static Game.Rule.EventType;

namespace Game.Tests.Rules;

public class RouteRuleTests
{
    private const string Global =
        "<rules>" +
        "<rule event=\"tapped\" item=\"well\" routeStep=\"s1\"><action type=\"setflag\" actor=\"onStep\"/></rule>" +
        "<rule event=\"tapped\" item=\"well\" routeStep=\"s2\"><action type=\"setflag\" actor=\"otherStep\"/></rule>" +
        "</rules>";

    private const string Scene =
        "<rules><rule event=\"tapped\" item=\"well\"><action type=\"setflag\" actor=\"offRoute\"/></rule></rules>";

    private static AppWorld World()
    {
        var w = new AppWorld(resources: r =>
        {
            r.Add("Images/Map/gameplay", Global);
            r.Add("Images/garden/gameplay", Scene);
        });
        w.Load(2);
        // Runs after Load because the rule engine sits on the controller's own object.
        GamePlayManager.Instance!.LoadRulesForScene("Garden", "garden");
        return w;
    }

    [Fact]
    public void TheControllerCarriesTheRuleEngineWithTheGlobalRules()
    {
        using var w = World();
        Assert.Same(w.Controller.gameObject, GamePlayManager.Instance!.gameObject);
        Assert.Equal(2, GamePlayManager.Instance.rules.Count);
    }

    [Fact]
    public void OnTheRouteARuleOfTheCurrentStepWinsOverEveryRuleWithoutAStep()
    {
        using var w = World();
        var gm = GamePlayManager.Instance!;
        // Level 2 is on the route at step s1. The matching global rule then beats even the scene
        // rule, which would otherwise come first.
        w.Controller.levelToLoad = 2;
        Assert.Equal("s1", w.Controller.CurrentStep);
        gm.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), "well");
        w.Host.Step();
        Assert.True(gm.isFlag("onStep"));
        Assert.False(gm.isFlag("offRoute") || gm.isFlag("otherStep"));
    }

    [Fact]
    public void OffTheRouteStepRulesTakeNoPart()
    {
        using var w = World();
        var gm = GamePlayManager.Instance!;
        // Level 3 is off the route here, so only the rule without a step remains.
        w.Controller.levelToLoad = 3;
        gm.RiseEvent(ET_tapped, SceneManager.GetActiveScene(), "well");
        w.Host.Step();
        Assert.True(gm.isFlag("offRoute"));
        Assert.False(gm.isFlag("onStep") || gm.isFlag("otherStep"));
    }
}
