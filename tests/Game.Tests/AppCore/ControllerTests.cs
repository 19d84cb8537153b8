/*
 * Checks the application controller through its life: creation, scene changes, a later run, saving
 * on focus loss and shutdown, and the counters, volumes, install check, review prompt and hints it
 * carries. Each test builds its own AppWorld, yet the code under test is reached partly through
 * static state such as AppController.Instance and PlayerPrefs. Where the controller must meet
 * given preferences, the world is made with createController: false, the keys are written, and
 * CreateControllerObject is called last. Work that spans frames moves on only when the host is
 * stepped, so such results are asserted after a few steps.
 */
using Engine;
using Engine.Services;

namespace Game.Tests.AppCore;

public class ControllerTests
{
    [Fact]
    public void CreationMakesTheSingleControllerWithItsSiblings()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        Assert.Same(c, AppController.Instance);
        Assert.Equal(45, Application.targetFrameRate);
        Assert.NotNull(c.tavPlayer);
        Assert.NotNull(c.TAGsManager);
        Assert.NotNull(c.adsManager);
        Assert.NotNull(AnalyticsManager.Instance);
        Assert.Equal(1, c.SessionCount);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("PlayedLevelsRateCount", -1));
        // The push service is checked after one frame, so its start need not happen during
        // creation itself.
        w.Host.Step();
        Assert.Equal(GameSettings.pushAppId, PushService.StartedWith);
    }

    [Fact]
    public void ControllerSurvivesSceneLoads()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        w.Load(0);
        w.Load(1);
        w.Load(3);
        Assert.True(c);
        Assert.Same(c, AppController.Instance);
        Assert.Equal(6, c.LevelsData.Count);
    }

    [Fact]
    public void BootMakesTheControllerBeforeTheFirstScene()
    {
        // Made without a controller, so that the one found below can only come from
        // Boot.Configure.
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        var c = AppController.Instance;
        Assert.True(c);
        w.Load(0);
        // Scene 0 is entered a second time, by the direct load, and the controller from Boot must
        // still be the instance after both.
        w.Host.Runtime.Scenes.LoadNow(0);
        w.Host.Step();
        Assert.Same(c, AppController.Instance);
        Assert.True(c!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void SecondControllerRemovesItselfAndLeavesTheFirstUntouched()
    {
        using var w = new AppWorld();
        var first = w.Controller;
        first.LastPlayedGameLevel = 5;
        // Taken before the second controller is made, so that a remote fetch started by the
        // duplicate would show as a higher count.
        var fetches = w.Remote.FetchCount;
        var second = AppController.CreateControllerObject();
        // The object is tested as a bool, so false means the duplicate is already gone when the
        // call returns, before a frame has run. The step that follows gives leftover work a chance
        // to disturb the first controller.
        Assert.False(second);
        w.Host.Step();
        Assert.Equal(fetches, w.Remote.FetchCount);
        Assert.Same(first, AppController.Instance);
        Assert.True(first.gameObject);
        Assert.Equal(1, first.SessionCount);
        Assert.Equal(5, first.LastPlayedGameLevel);
        Assert.Equal(6, first.LevelsData.Count);
        w.Load(1);
        Assert.Same(first, AppController.Instance);
    }

    [Fact]
    public void SessionsAreCountedAcrossRuns()
    {
        using var w = new AppWorld();
        // The second run reaches 2 only if the count of 1 from the first run was stored and read
        // back. The two worlds are disposed in reverse order, next before w.
        using var next = w.NextRun();
        Assert.Equal(2, next.Controller.SessionCount);
    }

    [Fact]
    public void PreferencesAreSavedWhenTheGameLosesFocusPausesOrQuits()
    {
        using var w = new AppWorld();
        var prefs = w.Host.Runtime.Prefs;
        // Creation may already have saved, so the later checks count from here and not from zero.
        var saves = prefs.SaveCount;
        w.Host.Runtime.SetFocus(false);
        Assert.Equal(saves + 1, prefs.SaveCount);
        w.Host.Runtime.SetFocus(true);
        // Gaining focus must not save; only losing it and pausing add one each.
        Assert.Equal(saves + 1, prefs.SaveCount);
        w.Host.Runtime.SetPaused(true);
        Assert.Equal(saves + 2, prefs.SaveCount);
        w.Controller.LastPlayedGameLevel = 4;
        w.Host.Runtime.Shutdown();
        // A lower bound, because shutdown may save more than once. The file is then read from disk
        // to prove that the value left memory.
        Assert.True(prefs.SaveCount >= saves + 3);
        Assert.Contains("LastPlayedGameLevel", File.ReadAllText(w.PrefsFile));
    }

    /// <summary>
    /// LastPlayedLevel starts at 2, and writes of 1 and 0 leave it there, while 5 is accepted and
    /// stored. MaxPlayedLevel keeps 6 when 4 is written after it, and a ScoreValue of -4 is held at
    /// 0.
    /// </summary>
    [Fact]
    public void LevelCountersIgnoreLowWritesAndNeverDecrease()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        Assert.Equal(2, c.LastPlayedLevel);
        c.LastPlayedLevel = 1;
        c.LastPlayedLevel = 0;
        Assert.Equal(2, c.LastPlayedLevel);
        c.LastPlayedLevel = 5;
        Assert.Equal(5, PlayerPrefs.GetInt("LastPlayedLevel"));
        c.MaxPlayedLevel = 6;
        c.MaxPlayedLevel = 4;
        Assert.Equal(6, c.MaxPlayedLevel);
        Assert.Equal(6, PlayerPrefs.GetInt("MaxPlayedLevel"));
        c.ScoreValue = -4;
        Assert.Equal(0, c.ScoreValue);
    }

    [Fact]
    public void ResetProgressStartsLevelsAndRouteAgain()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        c.SetCurrentStep();
        c.MaxPlayedLevel = 5;
        // Empties the store before the reset, so the 5 written above cannot be read back from it,
        // and both counters must return to 2 and the route to its first step, s1 at index 0.
        PlayerPrefs.DeleteAll();
        c.ResetProgress();
        Assert.Equal(2, c.MaxPlayedLevel);
        Assert.Equal(2, c.LastPlayedLevel);
        Assert.Equal("s1", c.CurrentStep);
        Assert.Equal(0, c.CurrentStepIndex);
    }

    /// <summary>
    /// A missing key and the stored name Default both give Medium at 0.6, while a name outside the
    /// known ones, such as Huge, gives Null at scale 1.0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(null, GameSettings.UISize.Medium, 0.6f)]
    [InlineData("Default", GameSettings.UISize.Medium, 0.6f)]
    [InlineData("Small", GameSettings.UISize.Small, 0.4f)]
    [InlineData("Big", GameSettings.UISize.Big, 0.8f)]
    [InlineData("Huge", GameSettings.UISize.Null, 1.0f)]
    public void UISizeReadsItsStoredNameAndScales(string? stored, GameSettings.UISize size, float scale)
    {
        using var w = new AppWorld(createController: false);
        // Written before the controller exists, so the name is in place whenever the controller
        // reads it.
        if (stored is not null) PlayerPrefs.SetString("UISize", stored);
        AppController.CreateControllerObject();
        Assert.Equal(size, w.Controller.UISize);
        Assert.Equal(scale, w.Controller.GetUIScale());
        w.Controller.UISize = GameSettings.UISize.Big;
        // The setter stores the name of the enum member, not its number, which keeps it readable
        // by the same lookup.
        Assert.Equal("Big", PlayerPrefs.GetString("UISize"));
    }

    [Fact]
    public void MuteSilencesWithoutTouchingTheStoreAndUnmuteRestores()
    {
        using var w = new AppWorld();
        var c = w.Controller;
        c.MusicVolume = 0.7f;
        c.SoundVolume = 0.3f;
        c.MuteVolume(true);
        Assert.Equal((0f, 0f), (c.MusicVolume, c.SoundVolume));
        // While muted the property reports 0 but the store still holds 0.7. Writing the zero
        // through would lose the volume the player chose.
        Assert.Equal(0.7f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(0f, c.AudioManager!.BackgroundSource!.volume);
        Assert.Equal(0f, c.AudioManager.FoundSource!.volume);
        c.MuteVolume(false);
        Assert.Equal((0.7f, 0.3f), (c.MusicVolume, c.SoundVolume));
        Assert.Equal(0.3f, c.AudioManager.FoundSource!.volume);
    }

    [Fact]
    public void InstallCheckRecordsPreInstalledThenNewGamesOnce()
    {
        // Splitting at commas gives a name with spaces around it, a blank entry, two plain names
        // and an empty tail. Names must be trimmed and blanks dropped, so the two installed games
        // are stored as ;com.a.one;com.a.two, each with a leading semicolon.
        const string list = " com.a.one , ,com.a.two,com.a.three,";
        using var w = new AppWorld(createController: false);
        PlayerPrefs.SetString("promo_galleryGameID", list);
        InstalledApps.Install("com.a.one");
        InstalledApps.Install("com.a.two");
        AppController.CreateControllerObject();
        w.Host.Step(6);
        Assert.Equal(";com.a.one;com.a.two", PlayerPrefs.GetString("PreInstalled"));
        Assert.Equal("true", PlayerPrefs.GetString("FirstLaunch"));

        using var next = w.NextRun();
        // Installed after the next controller exists but before its host is stepped, so the check
        // has to look during later frames. The first two are already in PreInstalled, which leaves
        // only com.a.three as new.
        InstalledApps.Install("com.a.one");
        InstalledApps.Install("com.a.two");
        InstalledApps.Install("com.a.three");
        next.Host.Step(6);
        Assert.Equal(";com.a.three", PlayerPrefs.GetString("NewInstalled"));
        using var third = next.NextRun();
        // The third run meets com.a.three again, and it must not be appended a second time to
        // NewInstalled.
        InstalledApps.Install("com.a.three");
        third.Host.Step(6);
        Assert.Equal(";com.a.three", PlayerPrefs.GetString("NewInstalled"));
    }

    [Fact]
    public void InstalledGameWhoseNameIsPartOfAStoredOneStillCountsAsNew()
    {
        using var w = new AppWorld(createController: false);
        PlayerPrefs.SetString("promo_galleryGameID", "com.a.game,");
        // With FirstLaunch present, the check takes the path of a later run and looks for new
        // games instead of recording the installed ones.
        PlayerPrefs.SetString("FirstLaunch", "true");
        // The text com.a.game occurs inside com.a.game2, so a plain substring search would take
        // the game as known. Whole entries between semicolons have to be compared.
        PlayerPrefs.SetString("PreInstalled", ";com.a.game2");
        InstalledApps.Install("com.a.game");
        AppController.CreateControllerObject();
        w.Host.Step(4);
        Assert.Equal(";com.a.game", PlayerPrefs.GetString("NewInstalled"));
    }

    [Fact]
    public void EmptyGameListEndsTheInstallCheckWithNothingStored()
    {
        using var w = new AppWorld(createController: false);
        PlayerPrefs.SetString("promo_galleryGameID", "");
        AppController.CreateControllerObject();
        w.Host.Step(4);
        // Because FirstLaunch stays absent, recording the pre-installed games is still open to a
        // later run.
        Assert.False(PlayerPrefs.HasKey("FirstLaunch"));
    }

    [Fact]
    public void ReviewRunsAfterTheFifthLocationOnlyOnce()
    {
        using var w = new AppWorld();
        w.Load(6);
        w.Controller.CheckRateDialog();
        w.Host.Step(4);
        // The stored key marks the review as done, so the second call in the same scene leaves the
        // launch count at 1.
        Assert.Equal("true", PlayerPrefs.GetString("showRateOnLevel6"));
        Assert.Equal(1, ReviewService.Launches);
        w.Controller.CheckRateDialog();
        w.Host.Step(4);
        Assert.Equal(1, ReviewService.Launches);
        w.Load(5);
        w.Controller.CheckRateDialog();
        w.Host.Step(4);
        Assert.Equal(1, ReviewService.Launches);
    }

    [Fact]
    public void FailedReviewRequestIsLoggedAndStoresNothing()
    {
        using var w = new AppWorld();
        // Set before the request is made. A failed request must not store the key, since that
        // would use up the prompt without a review having been shown.
        ReviewService.RequestError = ReviewErrorCode.PlayStoreNotFound;
        w.Load(6);
        w.Controller.CheckRateDialog();
        w.Host.Step(4);
        Assert.False(PlayerPrefs.HasKey("showRateOnLevel6"));
        Assert.Contains("Error getting review flow: PlayStoreNotFound", w.LogLines(LogType.Error));
    }

    /// <summary>
    /// With nothing stored the count starts at 999, which stands for unlimited: taking 1 and adding
    /// 10 both leave it at 999.
    /// </summary>
    [Fact]
    public void UnlimitedPreviewHintsStayUnlimitedAndTurnGreen()
    {
        using var w = new AppWorld();
        var p = w.Controller.tavPlayer!;
        Assert.Equal(999, p.FeaturePreviewHint);
        Assert.Equal(999, PlayerPrefs.GetInt("PreviewHint"));
        p.TakePreviewHint(1);
        p.AddPreviewHint(10);
        Assert.Equal(999, p.FeaturePreviewHint);
        Assert.Equal("green", w.Controller.ScopeColor);
    }

    [Fact]
    public void PreviewHintsCountDownToZero()
    {
        using var w = new AppWorld(createController: false);
        PlayerPrefs.SetInt("PreviewHint", 2);
        AppController.CreateControllerObject();
        var p = w.Controller.tavPlayer!;
        // From 2, taking 1 leaves 1, and taking 5 stops at 0 instead of -4, so the later gift of 3
        // gives exactly 3.
        p.TakePreviewHint(1);
        p.TakePreviewHint(5);
        Assert.Equal(0, PlayerPrefs.GetInt("PreviewHint"));
        p.AddPreviewHint(3);
        Assert.Equal(3, p.FeaturePreviewHint);
        // No ScopeText object exists in this world, so updating the display leaves a breadcrumb
        // and the hint count still changes.
        Assert.Contains("Cannot find ScopeText", w.Reporter.ReadBack().Breadcrumbs.Select(b => b.message));
    }

    [Fact]
    public void AdHookShowsNothingAndContinuesTheChangeAtOnce()
    {
        using var w = new AppWorld();
        w.Load(1);
        var c = w.Controller;
        // Sets up a pending change to scene 3 by hand. The hook returns false because no ad is
        // shown, and it must carry the change on itself, or the Bridge scene would never become
        // active.
        c.levelToLoad = 3;
        c.loadSceneInProgress = true;
        Assert.False(c.adsManager!.TavShowInterstitial());
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Bridge", 60));
        Assert.False(c.adsManager.TavShowInterstitialOnLoadingScreen());
    }
}
