/*
 * Runs the configured game from start to end of its stories and checks what a player would see,
 * using the game's own scenes, scripts and texts. Boot creates a world or continues from an
 * earlier one, and a Scenario wraps it to step frames and fail with a named step. The tests load a
 * scene, step a little so that its objects are built, compare their names through Built, and then
 * send keys, taps or level changes. Each test disposes its world in a finally block.
 */
using Engine;
using Game.Tests.AppCore;
using Game.Tests.Find;

namespace Game.Tests.Cinematics;

/// <summary>The shipped scripts, scenes and texts played through the real game, as a player meets them.</summary>
public class ShippedStoryTests
{
    /// <summary>
    /// Bound to one world, so a test that boots a second run needs a new Scenario for it.
    /// </summary>
    private sealed class Scenario(AppWorld w)
    {
        /// <summary>Steps until the condition holds; fails naming the step and the frame.</summary>
        public void Until(string step, Func<bool> condition, int frames)
        {
            var start = Time.frameCount;
            // The message is put together after StepUntil has returned, so its frame number and
            // scene name describe the moment of giving up and not the start.
            Assert.True(w.Host.StepUntil(condition, frames), $"step \"{step}\" failed at frame {Time.frameCount} (after {Time.frameCount - start} frames) in {SceneManager.GetActiveScene().name}");
        }

        /// <summary>The start promotion panel opens on every start and holds the story back until the player continues.</summary>
        public void PassTheStartPanel()
        {
            Check("the start panel is open", KeyInputManager.Instance!.currentActiveDialog?.name == "LaunchCrossPromoPanel");
            // Checked before the key is pressed: the story may not run behind the panel. Call this
            // only on a start scene where the panel has already opened.
            Check("the story waits for it", !w.Controller.prescriptInProgress);
            w.Host.StepSeconds(0.6f);
            w.Host.PressKey(KeyCode.Escape);
            Until("past the panel the story starts", () => w.Controller.prescriptInProgress, 45);
        }

        /// <summary>
        /// Does not step the world. The condition has been evaluated by the caller, so it describes
        /// the same frame the message names.
        /// </summary>
        public void Check(string step, bool condition) => Assert.True(condition, $"step \"{step}\" failed at frame {Time.frameCount} in {SceneManager.GetActiveScene().name}");
    }

    private static string Active => SceneManager.GetActiveScene().name;
    /// <summary>
    /// Searched for on each use because scene changes replace it; null when the scene has none.
    /// </summary>
    private static LoadSceneAnimationController? Player => GameObject.FindObjectOfType<LoadSceneAnimationController>();
    /// <summary>
    /// Names of the objects still alive, in the player's order, so tests can compare the exact
    /// sequence. Without a player the result is empty and not an error.
    /// </summary>
    private static IEnumerable<string> Built => Player is { } p ? p.activeElements.Where(e => e).Select(e => e.name) : Array.Empty<string>();

    private static AppWorld Boot(AppWorld? previous = null)
    {
        // NextRun carries saved state into the new start, which is how a later start knows that
        // the one-time story was played. Without a previous world the run begins fresh.
        var w = previous?.NextRun() ?? new AppWorld(createController: false, debugBuild: true);
        Game.Boot.Configure(w.Host.Runtime);
        return w;
    }

    [Fact]
    public void TheFirstStartPlaysTheStoryOnceAndEveryLaterStartTheTitleBothLeadingToTheMap()
    {
        // Reassigned for the second start, which a using declaration would not allow; the finally
        // block disposes the world held last.
        var w = Boot();
        try
        {
            var s = new Scenario(w);
            w.Host.Runtime.Scenes.LoadNow(0);
            // Lets the scene start and build its script before the names are compared.
            w.Host.Step(2);
            s.Check("the one-time story is built", Built.SequenceEqual(new[] { "oldmap", "story_intro_1", "heroine", "Bird", "story_intro_2", "title_lcl", "story_intro_3" }));
            s.PassTheStartPanel();
            s.Check("keys skip the story", w.Controller.prescriptInProgress);
            var intro = GameObject.Find("story_intro_1")!.GetComponent<Text>()!;
            s.Check("the story speaks English", intro.text == "In her grandmother's garden, Anna finds an old map.");
            var bird = GameObject.Find("Bird")!.GetComponent<Image>()!;
            // Kept to compare with the sprite 0.2 s later: the picture must have changed to
            // another frame of the bird.
            var first = bird.sprite;
            w.Host.StepSeconds(0.2f);
            s.Check("the bird beats its wings", bird.sprite != first && bird.sprite!.name.StartsWith("bird_", StringComparison.Ordinal));
            // Allows up to 720 steps. The next check wants more than 540 frames to have gone by,
            // so a story cut short by the earlier key press would fail.
            s.Until("the story ends on the map", () => Active == "MainMenu", 45 * 16);
            s.Check("the story was not skipped", Time.frameCount > 45 * 12);
            s.Check("the keys are given back", !w.Controller.prescriptInProgress);

            // The second start keeps the saved first-launch key, so the same scene now builds the
            // title objects.
            w = Boot(w);
            s = new Scenario(w);
            w.Host.Runtime.Scenes.LoadNow(0);
            w.Host.Step(2);
            s.Check("a later start plays the title", Built.SequenceEqual(new[] { "premenu", "title_lcl", "premenu_tap" }));
            s.Check("the title ribbon carries the game's name", GameObject.Find("title_lcl/Title")!.GetComponent<Text>()!.text == "Hidden Route");
            s.PassTheStartPanel();
            // Escape after 1 s falls within the first two seconds and is ignored. After another
            // 1.2 s the same key works.
            w.Host.StepSeconds(1f);
            w.Host.PressKey(KeyCode.Escape);
            w.Host.Step(3);
            s.Check("a key in the first two seconds does nothing", Active == "PreMenu" && !Player!.isAnimationEnded);
            w.Host.StepSeconds(1.2f);
            w.Host.PressKey(KeyCode.Escape);
            s.Until("a key after them skips to the map", () => Active == "MainMenu", 30);
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void OnTheRouteTheMapPlaysTheStepScriptAndTheBridgeItsPreSceneStory()
    {
        var w = Boot();
        try
        {
            var s = new Scenario(w);
            w.Controller.CurrentStep = "s2";
            // A location played this run: the map no longer waits for the title menu.
            w.Controller.firstOpenMenu = false;
            w.Host.Runtime.Scenes.LoadNow(1);
            w.Host.Step(2);
            s.Check("the river script plays on the map", Built.SequenceEqual(new[] { "boat", "waves", "route_river" }));
            // Either border is enough, because the bars may lie at the top or at the side.
            s.Check("it is letterboxed", GameObject.Find("ScriptBorderTop") is not null || GameObject.Find("ScriptBorderLeft") is not null);
            // The key ends in the step's name, so each step of the route has its own mark. It is
            // already set while the script is still playing.
            s.Check("it is played once per step", PlayerPrefs.GetInt("ShowOnMapPrescript_s2") == 1);
            // The canvas is hidden at the end, so Find returns nothing for it although the map
            // scene stays loaded.
            s.Until("the script ends and the map is free", () => !GameObject.Find("ScriptCanvas"), 45 * 10);
            s.Check("the map stays", Active == "MainMenu");

            // The target is the bridge, but the loading screen comes first and plays the pre-scene
            // story; its end then loads the level.
            w.Controller.MoveToLevel(3, false, "Bridge");
            s.Until("the bridge goes through the loading screen", () => Active == "LoadScreen", 60);
            w.Host.Step(2);
            s.Check("the bridge story is built", Built.SequenceEqual(new[] { "bridge_scene", "heroine" }));
            s.Check("the story text names the bridge", GameObject.Find("StoryText")!.GetComponent<Text>()!.text.Contains("bridge", StringComparison.Ordinal));
            s.Check("the page's compass makes way for the story", GameObject.Find("LoadscreenCompass") is null);
            s.Until("the story leads to the bridge", () => Active == "Bridge", 45 * 12);
            w.Host.Step(3);
            s.Check("the bridge is played", GameLogicFind.Instance && !w.Controller.prescriptInProgress);

            // The step is still s2 on the return, so only the saved mark keeps the river script
            // from playing again.
            w.Controller.MoveToLevel(1);
            s.Until("back on the map", () => Active == "MainMenu", 60);
            w.Host.Step(2);
            s.Check("the step script is not played again", !GameObject.Find("ScriptCanvas"));
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void OnTheBridgeTheBottlesLetterIsReadOverThePausedLevelOnceAndHandsThePlayBack()
    {
        var w = Boot();
        try
        {
            var s = new Scenario(w);
            // Loaded directly and not through the loading screen, so no pre-scene story comes
            // before the level.
            w.Host.Runtime.Scenes.LoadNow(3);
            w.Host.Step(3);
            s.Check("the bridge opens with no script", !GameObject.Find("ScriptCanvas") && !HelpFunctions.isGamePaused());
            var bottle = GameObject.Find("bottle")!;
            w.Host.Tap(FindWorld.OpaquePoint(bottle));
            s.Until("the letter's script shows", () => GameObject.Find("ScriptCanvas") is not null, 10);
            w.Host.Step(2);
            s.Check("the bottle and its letter are built", Built.SequenceEqual(new[] { "bottle", "panel" }));
            s.Check("the letter reads in English", GameObject.Find("panel/Text")!.GetComponent<Text>()!.text.StartsWith("\u201cFollow the river", StringComparison.Ordinal));
            // The level is paused while the letter shows, yet the script must keep running, since
            // the waits and key presses below depend on its time going on.
            s.Check("the level waits paused", HelpFunctions.isGamePaused() && w.Controller.prescriptInProgress);
            // Past the two seconds in which a skip is refused. Space is pressed twice, one second
            // apart, and the letter then has 135 steps to finish.
            w.Host.StepSeconds(2.2f);
            w.Host.PressKey(KeyCode.Space);
            w.Host.StepSeconds(1f);
            w.Host.PressKey(KeyCode.Space);
            s.Until("skipping ends the letter", () => !GameObject.Find("ScriptCanvas"), 45 * 3);
            s.Check("the end is reported with the action's name", w.LogLines().Contains("event: didScriptFinished, actor: bottle_letter"));
            s.Check("the play is handed back", !HelpFunctions.isGamePaused() && !w.Controller.prescriptInProgress);
            // The bottle is tapped at its opaque point again; five steps would be enough for the
            // canvas to show, as it did after the first tap.
            w.Host.Tap(FindWorld.OpaquePoint(bottle));
            w.Host.Step(5);
            s.Check("a second tap does not read it again", !GameObject.Find("ScriptCanvas"));
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void ALoadingScreenWithoutAScriptShowsThePageWithItsCompassAndStillLoads()
    {
        var w = Boot();
        try
        {
            var s = new Scenario(w);
            w.Controller.CurrentStep = "s3";
            // Set by hand because the scene is loaded directly, without MoveToLevel. Step s3 and
            // target 4 have no script.
            w.Controller.levelToLoad = 4;
            // The loading screen is the last scene, so its index is the scene count minus one.
            w.Host.Runtime.Scenes.LoadNow(HelpFunctions.GetSceneCountInGame() - 1);
            w.Host.Step(3);
            s.Check("the loading screen is up", Active == "LoadScreen");
            s.Check("no script shows", !GameObject.Find("ScriptCanvas"));
            // The compass is the counterpart of the bridge story, where it is hidden because a
            // script plays.
            s.Check("the compass shows on the page", GameObject.Find("LoadscreenCompass") is not null);
            s.Until("the story screen leads on to the harbor", () => Active == "Harbor", 45 * 22);
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void TheAtticStoryPlaysOnTheLastStepAndTheFinalScriptAtTheRoutesEnd()
    {
        var w = Boot();
        try
        {
            var s = new Scenario(w);
            w.Controller.CurrentStep = "s6";
            w.Host.Runtime.Scenes.LoadNow(1);
            w.Host.Step(2);
            w.Controller.MoveToLevel(7, false, "Attic");
            s.Until("the attic goes through the loading screen", () => Active == "LoadScreen", 60);
            w.Host.Step(2);
            s.Check("the attic story is built", Built.SequenceEqual(new[] { "attic_scene", "heroine" }));
            // Waits past the two seconds so that Return skips the story and leads on to the attic.
            w.Host.StepSeconds(2.2f);
            w.Host.PressKey(KeyCode.Return);
            s.Until("a key skips to the attic", () => Active == "Attic", 60);
            w.Host.Step(3);

            // s6 is the last step, so moving on from it ends the route. The final script is chosen
            // because of that state.
            w.Controller.SetCurrentStep();
            s.Check("the route has ended", w.Controller.CurrentStep == AppController.RouteEnded);
            w.Controller.MoveToLevel(8);
            s.Until("the route's end goes through the loading screen", () => Active == "LoadScreen", 60);
            w.Host.Step(2);
            s.Check("the final script is built", Built.SequenceEqual(new[] { "sunrise", "heroine", "final_1", "final_2" }));
            // Marked when the script is chosen, before it has played to its end.
            s.Check("the final script is marked", PlayerPrefs.GetInt("finalScriptShown") == 1);
            // The pattern fails both when the dialog is missing and when it exists but is hidden,
            // so only a visible one ends the wait.
            s.Until("at its end the last promotion dialog opens", () => GameObject.Find("LastDialog") is { activeInHierarchy: true }, 45 * 13);
            s.Check("the last promotion moment has passed", PlayerPrefs.GetInt("isLastDialogShown") == 1);
            w.Host.StepSeconds(0.6f);
            // The game stays at the dialog until it is closed; only then does the map load.
            w.Host.PressKey(KeyCode.Escape);
            s.Until("closing it ends on the map", () => Active == "MainMenu", 45 * 3);
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void TheGardensDragonfliesFlyAsOneScriptGroupThatReportsItsEndOnce()
    {
        var w = Boot();
        try
        {
            var s = new Scenario(w);
            w.Host.Runtime.Scenes.LoadNow(2);
            w.Host.Step(2);
            var group = GameObject.Find("GardenDragonflies")!.GetComponent<ScriptController>()!;
            // The order counts too, since the two sequences are compared item by item.
            s.Check("the group holds both dragonflies", group.scriptObjects.Select(o => o.name).SequenceEqual(new[] { "GardenDragonfly", "GardenDragonflySmall" }));
            var small = GameObject.Find("GardenDragonflySmall")!;
            // Taken before the small dragonfly leaves after its wait. It serves as the reference
            // for the first flight and again for the second round.
            var start = small.transform.anchoredPosition;
            w.Host.StepSeconds(4f);
            s.Check("the small one flies after its wait", small.transform.anchoredPosition != start && small.GetComponent<Image>()!.color.a > 0.9f);
            s.Check("the big one flies too", GameObject.Find("GardenDragonfly")!.GetComponent<AnimatedItemController>()!.currentKeypointIndex > 0);
            // Guards against an end reported too early: after 4 s one member is still flying, so
            // the group has to be running.
            s.Check("the group has not ended while the small one flies", !group.isEnded);
            s.Until("the group ends after its last member", () => group.isEnded, 45 * 8);
            s.Check("both members have ended", group.scriptObjects.All(o => o.GetComponent<AnimatedItemController>()!.isEnded));
            // Gives the level's rules time to receive the event and set their flag.
            w.Host.Step(2);
            s.Check("the rules heard the group's end", GamePlayManager.Instance!.isFlag("gardenDragonfliesFlown"));
            s.Until("the rules send them round once more", () => small.transform.anchoredPosition != start, 45 * 8);
            // Long enough for the second round to finish, so the count of one below shows that a
            // repeated flight ends without a new report.
            w.Host.StepSeconds(10f);
            s.Check("the second round ends without a second report",
                group.scriptObjects.All(o => o.GetComponent<AnimatedItemController>()!.isEnded)
                && w.LogLines().Count(l => l == "event: didScriptFinished, actor: GardenDragonflies") == 1);
        }
        finally { w.Dispose(); }
    }
}
