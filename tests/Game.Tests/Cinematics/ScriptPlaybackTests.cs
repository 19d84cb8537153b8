/*
 * Plays small scripts through LoadSceneAnimationController and checks timing, skipping, waiting
 * and what follows the end. Playing stores a script, builds and loads a scene with the script
 * canvas and calls SetupLoadscreen, which creates the animated objects. The tests then step the
 * world and watch the player, the controller's prescriptInProgress and loadSceneInProgress flags,
 * and the active scene. The end of a script loads another scene, hides the canvas or gives a
 * paused level back, depending on where it ran.
 */
using Engine;

namespace Game.Tests.Cinematics;

public class ScriptPlaybackTests
{
    /// <summary>
    /// Serves both as the resource key and as the canvas preset, so the scene plays just the text a
    /// test passes in.
    /// </summary>
    private const string Script = "Images/Test/script";

    /// <summary>A world whose named scene holds the script canvas with the given script, started once the scene has loaded.</summary>
    private static CineWorld Playing(string scene, string script, Action<ResourceStore>? more = null, Action<CineWorld>? before = null,
        Action? loaded = null)
    {
        var w = new CineWorld(r =>
        {
            r.Add(Script, script);
            more?.Invoke(r);
        });
        w.ScriptScene(scene, preset: Script);
        // Runs when the scene is defined but not loaded, which is the time to set the controller
        // and PlayerPrefs. The loaded callback runs later, when the objects exist but the script
        // is not built yet.
        before?.Invoke(w);
        w.Load(scene);
        loaded?.Invoke();
        CineWorld.Builder.SetupLoadscreen();
        return w;
    }

    /// <summary>
    /// Looked up again on each use, so it follows the current scene. It throws when the script
    /// built no objects.
    /// </summary>
    private static AnimatedItemController First => CineWorld.Player.activeElements[0].GetComponent<AnimatedItemController>()!;

    [Fact]
    public void ASkipWithinTwoSecondsDoesNothingAndAfterThemEveryObjectJumpsAhead()
    {
        using var w = Playing("MainMenu", CineWorld.Fade(10));
        var player = CineWorld.Player;
        Assert.True(w.Controller.prescriptInProgress);
        w.Host.StepSeconds(1.5f);
        player.MoveToNextKeypoint();
        w.Step();
        Assert.False(First.isEnded);
        // 1.5 s of a 10 s fade gives an alpha of about 0.15. A skip that had worked would have set
        // it to 1.
        Assert.InRange(First.thisImage!.color.a, 0.1f, 0.2f);
        // Brings the total to just over 2.1 s, past the two seconds in which a skip is refused.
        w.Host.StepSeconds(0.6f);
        Assert.True(player.isSkipable);
        player.MoveToNextKeypoint();
        w.Step(3);
        Assert.True(First.isEnded);
        Assert.Equal(1f, First.thisImage!.color.a);
        Assert.True(player.isAnimationEnded);
        Assert.False(w.Controller.prescriptInProgress);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.LeftControl)]
    public void WhileAScriptPlaysTheKeysOnlySkip(KeyCode key)
    {
        using var w = Playing("MainMenu", CineWorld.Fade(10));
        // Waits past the two seconds so that the key really counts as a skip.
        w.Host.StepSeconds(2.2f);
        w.Host.PressKey(key);
        w.Step(2);
        Assert.True(First.isEnded);
        Assert.Equal("MainMenu", CineWorld.Active);
        // Escape opens this dialog on the map when no script is playing, so its absence shows that
        // the script took the key.
        Assert.Null(GameObject.Find("ConfirmExitDialog"));
    }

    [Fact]
    public void MoveNextFromSceneDataSkipsOnceTheScriptIsSkippable()
    {
        using var w = Playing("MainMenu", CineWorld.Fade(10));
        // The request is kept while the script cannot be skipped yet: still set after 1 s, then
        // used and cleared by 2.2 s.
        CineWorld.Player.moveNext = true;
        w.Host.StepSeconds(1f);
        Assert.True(CineWorld.Player.moveNext);
        w.Host.StepSeconds(1.2f);
        Assert.False(CineWorld.Player.moveNext);
        Assert.True(First.isEnded);
    }

    /// <summary>Where the end of a short script leads, by scene kind and route state.</summary>
    [Theory]
    [InlineData("PreMenu", "s1", -1, "", "MainMenu")]
    [InlineData("LoadScreen", "s2", 3, "", "Bridge")]
    [InlineData("LoadScreen", "routeEnded", 3, "isLastDialogShown=1", "Bridge")]
    [InlineData("LoadScreen", "routeEnded", 3, "", "MainMenu")]
    [InlineData("LoadScreen", "s2", 8, "", "MainMenu")]
    [InlineData("LoadScreen", "s2", 0, "", "MainMenu")]
    public void AnEndedScriptLeadsOnByTheSceneKind(string scene, string step, int target, string prefs, string expected)
    {
        using var w = Playing(scene, CineWorld.Fade(0.3f), before: w =>
        {
            w.Controller.CurrentStep = step;
            // A target of -1 leaves levelToLoad as the world set it, for the case where the target
            // plays no part.
            if (target >= 0) w.Controller.levelToLoad = target;
            // Only the name before "=" is used, and the stored value is always 1. With the route
            // ended and target 3, this mark decides between going on to Bridge and going to
            // MainMenu.
            if (prefs.Length > 0) PlayerPrefs.SetInt(prefs.Split('=')[0], 1);
        });
        Assert.True(w.Reach(expected, 300), "still in " + CineWorld.Active);
        Assert.False(w.Controller.prescriptInProgress);
        Assert.False(w.Controller.loadSceneInProgress);
    }

    [Fact]
    public void AfterTheFinalScriptTheMenuMusicPlaysAndTheLastDialogMomentIsMarked()
    {
        using var w = Playing("LoadScreen", CineWorld.Fade(0.3f), before: w =>
        {
            w.Controller.CurrentStep = AppController.RouteEnded;
            w.Controller.levelToLoad = 3;
        });
        // Puts another clip in place first, so that finding "menu" afterwards proves the music was
        // changed.
        w.Controller.AudioManager!.BackgroundSource!.clip = Resources.Load<AudioClip>("Sounds/final");
        Assert.True(w.Reach("MainMenu", 300));
        Assert.Equal("menu", w.Controller.AudioManager!.BackgroundSource!.clip!.name);
        Assert.Equal(1, PlayerPrefs.GetInt("isLastDialogShown"));
    }

    [Theory]
    [InlineData("", "_preScript")]
    [InlineData("eventName=\"riverDone\"", "riverDone")]
    public void OnTheMapTheEndIsReportedAndTheCanvasHides(string root, string actor)
    {
        using var w = Playing("MainMenu", CineWorld.Fade(0.3f, root));
        // Ample time for a fade of 0.3 s to end and for the canvas to hide. The reported actor is
        // the root's eventName, or _preScript when there is none.
        w.Host.StepSeconds(3f);
        Assert.False(CineWorld.Canvas.activeSelf);
        Assert.Equal("MainMenu", CineWorld.Active);
        Assert.Contains("event: didScriptFinished, actor: " + actor, w.Log());
    }

    [Fact]
    public void OnAPlayLevelTheEndGivesThePlayBack()
    {
        // Here the canvas is the level's own prescript panel, so the steps that Playing normally
        // takes are done by hand.
        using var w = new CineWorld(r => r.Add(Script, CineWorld.Fade(0.3f)));
        w.Load("Garden");
        w.Step(3);
        IGameModeFlags mode = GameLogicFind.Instance!;
        var panel = GameButtonsPanel.Instance!.prescriptPanel!;
        panel.SetActive(true);
        // The pause is set before the script starts; the end of the script has to lift it, and the
        // script itself must run on while the level is paused.
        HelpFunctions.PauseGame(true);
        var builder = panel.GetComponentInChildren<SetupLoadscreenSceneManager>()!;
        builder.filepath = Script;
        builder.isScript = true;
        builder.SetupLoadscreen();
        // Set after SetupLoadscreen and still in time, because the name is only needed as the
        // actor when the end is reported.
        panel.GetComponentInChildren<LoadSceneAnimationController>()!.scriptName = "gate";
        w.Step(3);
        Assert.True(mode.ClicksIgnored);
        w.Host.StepSeconds(3f);
        Assert.False(panel.activeSelf);
        Assert.False(HelpFunctions.isGamePaused());
        Assert.False(mode.ClicksIgnored);
        Assert.True(mode.PrescriptEnded);
        Assert.Contains("event: didScriptFinished, actor: gate", w.Log());
    }

    [Fact]
    public void ARuleStartedScriptThatIsMissingStillUndoesThePause()
    {
        using var w = new CineWorld();
        w.Load("Garden");
        w.Step(3);
        var panel = GameButtonsPanel.Instance!.prescriptPanel!;
        panel.SetActive(true);
        HelpFunctions.PauseGame(true);
        var builder = panel.GetComponentInChildren<SetupLoadscreenSceneManager>()!;
        // No resource is stored under this path, so nothing can be built, yet the pause, the panel
        // and the progress flag must all be reset as after a real script.
        builder.filepath = "Images/Test/none";
        builder.isScript = true;
        builder.SetupLoadscreen();
        w.Step(3);
        Assert.False(HelpFunctions.isGamePaused());
        Assert.False(panel.activeSelf);
        Assert.False(w.Controller.prescriptInProgress);
    }

    [Theory]
    [InlineData("<script/>")]
    [InlineData("")]
    [InlineData("<script><object x=\"1\"/></script>")]
    public void ALoadingScreenWithNothingToPlayStillLoadsItsTarget(string script)
    {
        using var w = Playing("LoadScreen", script, before: w =>
        {
            w.Controller.CurrentStep = "s2";
            w.Controller.levelToLoad = 3;
        });
        // No object with an image is there to play, whether the root is empty, the text is empty
        // or the object lacks one. The loading screen must not wait for an end that never comes.
        Assert.True(w.Reach("Bridge", 60));
    }

    [Fact]
    public void ObjectsThatLoopDoNotHoldTheScriptAndAScriptOfLoopsEndsAtOnce()
    {
        // The template is changed between loading and building, so the object made from it loops.
        // Its keyframe lasts 5 s, yet the script counts as ended after three steps.
        using var w = Playing("MainMenu", "<script><object image=\"UI/white\"><k dt=\"5\"/></object></script>", loaded: () =>
            GameObject.Find("ScriptCanvas")!.transform.Find("ScriptPanel/ScriptImageTemplate")!.gameObject.GetComponent<AnimatedItemController>()!.isLooped = true);
        w.Step(3);
        Assert.True(CineWorld.Player.isAnimationEnded);
        Assert.False(w.Controller.prescriptInProgress);
    }

    [Fact]
    public void AWaitPointNothingReleasesIsPassedBySkipping()
    {
        using var w = Playing("MainMenu", "<script><object image=\"UI/white\"><k dt=\"0.2\"/><w/><k dt=\"0.2\"/></object></script>");
        // The keyframes need only 0.4 s together, so after 4 s the object can only be standing at
        // its wait point. A skip then lets it finish its last 0.2 s.
        w.Host.StepSeconds(4f);
        Assert.True(First.waiting);
        Assert.False(CineWorld.Player.isAnimationEnded);
        CineWorld.Player.MoveToNextKeypoint();
        w.Host.StepSeconds(0.5f);
        Assert.True(CineWorld.Player.isAnimationEnded);
    }

    [Fact]
    public void AnObjectReleasingTheWaitsLetsTheOthersGoOn()
    {
        using var w = Playing("MainMenu",
            "<script><object image=\"UI/white\"><w/><k dt=\"0.1\"/></object><object image=\"UI/star_full\"><k time=\"0,0.5\" dx=\"10\"/></object></script>");
        // The first object starts with a wait and cannot go on alone. It still waits at 0.3 s, and
        // by 0.9 s the second object has released it.
        w.Host.StepSeconds(0.3f);
        Assert.True(First.waiting);
        w.Host.StepSeconds(0.6f);
        Assert.False(First.waiting);
        w.Host.StepSeconds(0.3f);
        Assert.True(CineWorld.Player.isAnimationEnded);
    }

    [Fact]
    public void LeavingTheSceneWhileAScriptPlaysGivesTheKeysBack()
    {
        using var w = Playing("PreMenu", CineWorld.Fade(30));
        Assert.True(w.Controller.prescriptInProgress);
        // The script would run for 30 s, so the flag cannot be cleared by its end; leaving the
        // scene has to clear it.
        w.Controller.MoveToLevel(1);
        Assert.True(w.Reach("MainMenu", 100));
        Assert.False(w.Controller.prescriptInProgress);
        // With the flag cleared, Escape reaches the map again and opens its dialog.
        w.Host.PressKey(KeyCode.Escape);
        w.Step(2);
        Assert.True(GameObject.Find("ConfirmExitDialog"));
    }

    [Fact]
    public void ALoadStartedByThePlayerRefusesOtherChangesUntilItIsDone()
    {
        using var w = Playing("LoadScreen", CineWorld.Fade(0.2f), before: w =>
        {
            w.Controller.CurrentStep = "s2";
            w.Controller.levelToLoad = 3;
        });
        Assert.True(w.StepUntil(() => CineWorld.Player.loadSceneInProgress, 200));
        Assert.True(w.Controller.loadSceneInProgress);
        // Comes while the player's own load is running and must have no effect. The extra steps
        // after Bridge would show a change that was only delayed.
        w.Controller.MoveToLevel(1);
        Assert.True(w.Reach("Bridge", 60));
        w.Step(10);
        Assert.Equal("Bridge", CineWorld.Active);
    }

    [Fact]
    public void ThePlayerDoesNotLoadWhileAnotherChangeRuns()
    {
        using var w = Playing("LoadScreen", CineWorld.Fade(0.2f), before: w =>
        {
            w.Controller.CurrentStep = "s2";
            w.Controller.levelToLoad = 3;
        });
        // The opposite order: this change starts before the 0.2 s script ends, so the script's end
        // may not load Bridge. The 60 further steps leave time for such a late load to show.
        w.Controller.MoveToLevel(1);
        Assert.True(w.Reach("MainMenu", 60));
        w.Step(60);
        Assert.Equal("MainMenu", CineWorld.Active);
    }
}
