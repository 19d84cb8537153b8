/*
 * Drives the main menu scene without a display and checks what taps, keys and direct calls on its
 * components do to the controller, the saved preferences and the active scene. Most tests start
 * from Menu, which builds a world, loads scene 1 and lets it settle. Progress or preferences
 * changed after that reach the map through another Load(1), so several tests load twice, and
 * components found before a load must be looked up again after it. Dialogs get 30 steps to open or
 * close before their state is read. The size test builds two worlds of its own to cross a restart,
 * and the link test needs no world.
 */
using System.Numerics;
using Engine;
using Game.Tests.AppCore;
using Desktop;
using Game.Tests.EndMap;

namespace Game.Tests.Menu;

/// <summary>The shipped main menu: title menu, play, the settings dialog, the hidden switch, the reset, rating.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Turns a failed lookup into an exception that carries the path, so a renamed or missing
    /// object shows up by name instead of as a null reference further on.
    /// </summary>
    private static GameObject Obj(string path) => GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    /// <summary>
    /// Passing true brings in inactive objects too, which is how a closed dialog can be fetched and
    /// its activeSelf read as false. The first match wins where names repeat, and First throws when
    /// nothing matches.
    /// </summary>
    private static T Find<T>(string name) where T : Component
        => GameObject.FindObjectsOfType<T>(true).First(c => c.gameObject.name == name);
    /// <summary>
    /// Searches by RectTransform, so it reaches UI objects only; use it where the object may be
    /// inactive.
    /// </summary>
    private static GameObject FindGo(string name) => Find<RectTransform>(name).gameObject;
    private static SelectLevel Level(int n) => GameObject.Find($"MenuCanvas/MapContent/Level{n}Button")!.GetComponent<SelectLevel>()!;

    /// <summary>
    /// The progress action runs after the world exists but before scene 1 loads, so the menu starts
    /// up with whatever it wrote.
    /// </summary>
    private static EndMapWorld Menu(bool debugBuild = true, Action? progress = null)
    {
        var w = new EndMapWorld(debugBuild: debugBuild) { SceneFiles = true };
        progress?.Invoke();
        w.Load(1);
        w.Step(3);
        return w;
    }

    /// <summary>
    /// Puts a player who has won the Garden into a running world: one saved win, three stars on
    /// level 2 and a highest level of 3. The script key is built from CurrentStep, so it has to be
    /// written after SetCurrentStep. Callers load scene 1 again afterwards so that the menu is
    /// built from this state.
    /// </summary>
    private static void WonGarden(EndMapWorld w)
    {
        PlayerPrefs.SetInt("FindGameGarden", 1);
        HelpFunctions.SetStarsForLevel(2, 3);
        w.Controller.MaxPlayedLevel = 3;
        w.Controller.SetCurrentStep();
        w.Controller.firstOpenMenu = false;
        // The route's map script of the new step counts as seen, so taps reach the menu at once.
        PlayerPrefs.SetString(SetupLoadscreenSceneManager.MapScriptKey + w.Controller.CurrentStep, "true");
    }

    [Fact]
    public void TheTitleMenuShowsOnTheFirstVisitOnlyAndItsMapButtonUncoversTheMap()
    {
        using var w = Menu();
        var title = Find<MainMenuObjectHolder>("DialogCanvas").menuPanel!;
        Assert.True(title.activeSelf);
        w.Host.Tap(Obj("DialogCanvas/TitleMenu/TitleMap"));
        w.Step(30);
        Assert.False(title.activeSelf);

        // With the flag false, a load brings the title panel up inactive. The holder is fetched
        // again because the earlier one belongs to the scene before the load.
        w.Controller.firstOpenMenu = false;
        w.Load(1);
        w.Step(2);
        Assert.False(Find<MainMenuObjectHolder>("DialogCanvas").menuPanel!.activeSelf);
    }

    [Fact]
    public void OnTheFirstVisitPlayGivesWayToTheRoutesMapScriptAndThenPlaysTheRouteLocation()
    {
        using var w = Menu();
        WonGarden(w);
        // Takes back two things WonGarden arranged: the title menu is due again, and the current
        // step's map script counts as unseen. Both must be in place before the load.
        w.Controller.firstOpenMenu = true;
        PlayerPrefs.DeleteKey(SetupLoadscreenSceneManager.MapScriptKey + w.Controller.CurrentStep);
        w.Load(1);
        w.Step(3);
        var holder = Find<MainMenuObjectHolder>("DialogCanvas");
        Assert.True(holder.menuPanel!.activeSelf);
        Assert.False(holder.prescriptCanvas!.activeSelf, "the script waits under the title menu");
        w.Host.Tap(Obj("DialogCanvas/TitleMenu/TitlePlay"));
        w.Step(5);
        Assert.False(holder.menuPanel.activeSelf);
        Assert.True(holder.prescriptCanvas.activeSelf);
        Assert.True(w.Controller.prescriptInProgress);
        // The tap on Play is spent on the script, so the scene is still the menu here. Only after
        // prescriptInProgress falls back to false does Return start the route's location.
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.True(w.Host.StepUntil(() => !w.Controller.prescriptInProgress, 3000), "the script plays to its end");
        w.Step(10);
        w.Host.PressKey(KeyCode.Return);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Bridge", 400));
    }

    [Fact]
    public void PlayOpensTheLocationTheRoutePointsAtNotTheLastPlayedOne()
    {
        using var w = Menu(progress: null);
        WonGarden(w);
        // Gives play a last played level it could wrongly follow; the marker check below confirms
        // that the route points at the Bridge before the button is tapped.
        w.Controller.LastPlayedGameLevel = 2;
        w.Load(1);
        w.Step(3);
        Assert.True(Level(2).whiteBackground!.activeSelf, "the route's marker stands on the Bridge");
        w.Host.Tap(Obj("MenuCanvas/PlayButton"));
        // Kept in a variable so that a failure can report the scene that was reached and the last
        // 30 log lines.
        var ok = w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Bridge", 400);
        Assert.True(ok, SceneManager.GetActiveScene().name + string.Join("\n", w.Log().TakeLast(30)));
    }

    /// <summary>
    /// A toggle flips a volume only at an end: 1 goes to 0, 0 goes to 1, and 0.5 or 0.3 stays put.
    /// The end has some width, as music at 0.005 counts as off and goes to 1. The combined toggle
    /// looks at the sound alone and then sets both: sound 1 with music 0.3 gives 0 and 0, sound 0
    /// with music 0.6 gives 1 and 1, while sound 0.3 with music 1 changes nothing.
    /// </summary>
    [Theory]
    // button, sound, music -> sound, music
    [InlineData("SoundButton", 1f, 1f, 0f, 1f)]
    [InlineData("SoundButton", 0f, 1f, 1f, 1f)]
    [InlineData("SoundButton", 0.5f, 1f, 0.5f, 1f)]
    [InlineData("MusicButton", 1f, 0.005f, 1f, 1f)]
    [InlineData("MusicButton", 1f, 0.3f, 1f, 0.3f)]
    [InlineData("MusicAndSound", 1f, 0.3f, 0f, 0f)]
    [InlineData("MusicAndSound", 0.3f, 1f, 0.3f, 1f)]
    [InlineData("MusicAndSound", 0f, 0.6f, 1f, 1f)]
    public void MuteTogglesActOnlyAtTheEndsOfTheVolume(string button, float sound, float music, float soundAfter, float musicAfter)
    {
        using var w = Menu();
        w.Controller.SoundVolume = sound;
        w.Controller.MusicVolume = music;
        var clicks = w.Controller.AudioManager!.MenuButonSource!.PlayCount;
        // The combined toggle is a method of the same component, so it is called on the
        // SoundButton's instance.
        var buttons = Find<MenuButtons>(button == "MusicAndSound" ? "SoundButton" : button);
        if (button == "MusicAndSound") buttons.MusicAndSoundButton();
        else if (button == "SoundButton") buttons.SoundButton();
        else buttons.MusicButton();
        Assert.Equal(soundAfter, w.Controller.SoundVolume);
        Assert.Equal(musicAfter, w.Controller.MusicVolume);
        // The volumes are checked on the audio manager as well, since a change that stopped at the
        // controller would not be heard.
        Assert.Equal(musicAfter, w.Controller.AudioManager.musicVolume);
        Assert.Equal(soundAfter, w.Controller.AudioManager.FoundSource!.volume);
        Assert.True(w.Controller.AudioManager.MenuButonSource.PlayCount > clicks, "the click plays even when nothing changes");
    }

    [Fact]
    public void AMuteButtonLooksOffAtZeroAndOnAtFullAndTheSliderFollows()
    {
        using var w = Menu();
        Find<MenuButtons>("SettingsButton").OpenPanel();
        w.Step(30);
        var music = Find<Button>("MusicButton");
        var off = Find<VolumeSetter>("MusicButton").OffGO!;
        var slider = Find<Slider>("MusicSlider");
        Assert.False(off.activeSelf);
        Assert.Equal(1f, slider.value);
        // Music starts at 1, so this press takes it to 0 and the next one back to 1. The off look
        // has two parts that must change together: OffGO is shown and the button's own image turns
        // fully transparent.
        music.Press();
        Assert.True(off.activeSelf);
        Assert.Equal(0f, music.GetComponent<Image>()!.color.a);
        Assert.Equal(0f, slider.value);
        music.Press();
        Assert.False(off.activeSelf);
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void TheSoundSliderSetsTheVolumeAndPlaysOneSampleWhenTheDragRests()
    {
        using var w = Menu();
        Find<MenuButtons>("SettingsButton").OpenPanel();
        w.Step(30);
        var slider = Find<Slider>("SoundSlider");
        var found = w.Controller.AudioManager!.FoundSource!;
        var before = found.PlayCount;
        // Three changes five steps apart imitate a drag. Volume and preference follow at once, but
        // the play count must not move until the slider has rested; the 0.6 seconds below then
        // bring exactly one sample, not three.
        foreach (var v in new[] { 0.9f, 0.7f, 0.5f })
        {
            slider.value = v;
            w.Step(5);
        }
        Assert.Equal(0.5f, w.Controller.SoundVolume);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("SoundVolume"));
        Assert.Equal(before, found.PlayCount);
        w.Host.StepSeconds(0.6f);
        Assert.Equal(before + 1, found.PlayCount);
        // At 0.5 the volume is at neither end, so the press leaves it alone and the button keeps
        // its on look.
        Find<Button>("SoundButton").Press();
        Assert.Equal(0.5f, w.Controller.SoundVolume);
        Assert.False(Find<VolumeSetter>("SoundButton").OffGO!.activeSelf);
    }

    [Fact]
    public void TheFullScreenToggleShowsAndSetsTheWindowsMode()
    {
        using var w = Menu();
        // Set before the dialog opens, so the toggle has to take its state from the device. The
        // tap then checks the other direction, from toggle to device.
        w.Host.Device.FullScreen = true;
        Find<MenuButtons>("SettingsButton").OpenPanel();
        w.Step(30);
        var toggle = Find<Toggle>("FullScreenToggle");
        Assert.True(toggle.isOn);
        w.Host.Tap(toggle.gameObject);
        w.Step();
        Assert.False(toggle.isOn);
        Assert.False(w.Host.Device.FullScreen);
    }

    [Fact]
    public void SizeStepsWrapAroundScaleTheOptionsPanelAndAreKeptForTheNextRun()
    {
        // Built from AppWorld rather than Menu because NextRun is needed to carry the saved
        // settings into a second world. Each run is configured by Boot before scene 1 is loaded.
        var first = new AppWorld(createController: false);
        Boot.Configure(first.Host.Runtime);
        first.Host.Runtime.Scenes.LoadNow(1);
        first.Host.Step(3);
        Find<MenuButtons>("SettingsButton").OpenPanel();
        first.Host.Step(30);
        var panel = Obj("OptionsPanel").transform;
        Assert.Equal(0.6f, panel.localScale.X, 3);
        Assert.Equal("Medium size", Obj("SizeText").GetComponent<Text>()!.text);
        // The rows form a chain, each starting from the size the row before left. From Medium,
        // next gives Big and next again wraps to Small; previous wraps back to Big, then goes to
        // Medium and Small. The chain has to end on a size other than Medium, the default, or the
        // check of the next run would prove nothing.
        var steps = new (string button, GameSettings.UISize size, string text, float scale)[]
        {
            ("NextSizeButton", GameSettings.UISize.Big, "Big size", 0.8f),
            ("NextSizeButton", GameSettings.UISize.Small, "Small size", 0.4f),
            ("PreviousSizeButton", GameSettings.UISize.Big, "Big size", 0.8f),
            ("PreviousSizeButton", GameSettings.UISize.Medium, "Medium size", 0.6f),
            ("PreviousSizeButton", GameSettings.UISize.Small, "Small size", 0.4f),
        };
        foreach (var (button, size, text, scale) in steps)
        {
            Find<Button>(button).Press();
            Assert.Equal(size, first.Controller.UISize);
            Assert.Equal(text, Obj("SizeText").GetComponent<Text>()!.text);
            Assert.Equal(new Vector3(scale, scale, scale), panel.localScale);
        }
        // No save is called here, so the next run finds 0.25 only if setting the property is
        // enough to store it.
        first.Controller.MusicVolume = 0.25f;
        using var next = first.NextRun();
        Boot.Configure(next.Host.Runtime);
        next.Host.Runtime.Scenes.LoadNow(1);
        next.Host.Step(3);
        Assert.Equal(GameSettings.UISize.Small, next.Controller.UISize);
        Assert.Equal(0.25f, next.Controller.MusicVolume);
        Assert.Equal(0.25f, next.Controller.AudioManager!.musicVolume, 3);
        Find<MenuButtons>("SettingsButton").OpenPanel();
        next.Host.Step(30);
        Assert.Equal(0.4f, Obj("OptionsPanel").transform.localScale.X, 3);
        Assert.Equal("Small size", Obj("SizeText").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Big means a scale of 0.8, which fits 1280x720 as it is. The narrow 600x900 and the very wide
    /// 2400x1000 window must both scale the panel down further to keep it inside.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(600, 900, true)]
    [InlineData(2400, 1000, true)]
    public void TheBigSizeKeepsTheSettingsInsideAWideWindow(int width, int height, bool shrunk)
    {
        using var w = Menu();
        w.Host.Resize(width, height);
        w.Controller.UISize = GameSettings.UISize.Big;
        Find<MenuButtons>("SettingsButton").OpenPanel();
        w.Step(30);
        var panel = Obj("OptionsPanel").transform;
        // The margin of 0.0001 keeps a rounding error in 0.8 from passing as shrunk.
        Assert.Equal(shrunk, panel.localScale.X < 0.8f - 1e-4f);
        var r = panel.WorldRect();
        Assert.True(r.yMin >= 0 && r.yMax <= height && r.xMin >= 0 && r.xMax <= width, r.ToString());
    }

    /// <summary>
    /// Nine presses, a scene load and nine more make eighteen without effect, because the load
    /// starts the count again; the next press is the tenth of the second scene and opens the
    /// levels. A debug build or the TD preference is enough by itself, and with neither the tenth
    /// press does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void TheTenthPanelPressOpensEveryLevelOnlyInDebugBuildsAndOnTestDevices(bool debugBuild, bool testDevice, bool opens)
    {
        using var w = Menu(debugBuild);
        PlayerPrefs.SetInt("TD", testDevice ? 1 : 0);
        var settings = Find<MenuButtons>("SettingsButton");
        for (var i = 0; i < 9; i++) settings.OpenPanel();
        w.Step(2);
        Assert.False(w.Controller.openAllLevels);
        Assert.True(Level(3).levelIsClosed);
        w.Load(1);
        w.Step(2);
        // The reload brought a new SettingsButton, whose count is the one under test, so the old
        // reference must not be reused.
        settings = Find<MenuButtons>("SettingsButton");
        for (var i = 0; i < 9; i++) settings.OpenPanel();
        Assert.False(w.Controller.openAllLevels, "a scene load starts the count again");
        settings.OpenPanel();
        // The map button follows the switch within two steps, without another load.
        w.Step(2);
        Assert.Equal(opens, w.Controller.openAllLevels);
        Assert.Equal(!opens, Level(3).levelIsClosed);
    }

    [Fact]
    public void ResetOfProgressBehindItsConfirmationLeavesANewPlayer()
    {
        using var w = Menu();
        WonGarden(w);
        // Size, volume and language are moved off their defaults so that each reset below shows as
        // a change.
        w.Controller.UISize = GameSettings.UISize.Big;
        w.Controller.SoundVolume = 0.3f;
        PlayerPrefs.SetString(LanguageController.ChosenLanguageKey, "german");
        w.Load(1);
        w.Step(3);
        Assert.False(Level(2).levelIsClosed);
        Find<MenuButtons>("SettingsButton").OpenPanel();
        w.Step(30);
        Find<Button>("ResetButton").Press();
        w.Step(30);
        // Return goes to the dialog on top, so the confirmation must be the active one before the
        // key is pressed.
        Assert.Equal("ConfirmResetDialog", KeyInputManager.Instance!.currentActiveDialog!.name);
        w.Host.PressKey(KeyCode.Return);
        w.Step(30);
        Assert.False(PlayerPrefs.HasKey("FindGameGarden"), string.Join("\n", w.Log().TakeLast(30)));
        Assert.False(PlayerPrefs.HasKey(LanguageController.ChosenLanguageKey));
        Assert.Equal(GameSettings.UISize.Medium, w.Controller.UISize);
        Assert.Equal(1f, w.Controller.SoundVolume);
        Assert.Equal(1f, Find<Slider>("SoundSlider").value);
        Assert.Equal("Medium size", Obj("SizeText").GetComponent<Text>()!.text);
        Assert.True(Level(2).levelIsClosed, "the map shows a new player's state at once");
        Assert.False(FindGo("ConfirmResetDialog").activeSelf);
        // Closing the confirmation hands the keys back to the settings dialog beneath it.
        Assert.Equal("OptionsDialog", KeyInputManager.Instance.currentActiveDialog!.name);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void RatingCountsOnlyWhenTheStorePageOpened(bool opens, int rated)
    {
        using var w = Menu();
        w.App.WaitForCrashReporter();
        w.Host.Device.OpensUrls = opens;
        // The rating hangs on the device's answer: when the address does not open, PlayerRatedGame
        // stays 0 and no RateMenu event is logged, so the player can still be asked.
        Find<MenuButtons>("TitleLike").LikeButton();
        Assert.Equal(rated, w.Controller.PlayerRatedGame);
        Assert.Equal(opens, w.Log().Any(l => l.StartsWith("Log Event RateMenu")));
        if (opens) Assert.Equal("market://details?id=" + GameSettings.currentGameBundleID, Assert.Single(w.Host.Device.OpenedUrls));
    }

    [Fact]
    public void TheRateDialogRatesOnReturnAndIsPutOffOnEscape()
    {
        using var w = Menu();
        w.App.WaitForCrashReporter();
        w.Controller.firstOpenMenu = false;
        w.Load(1);
        w.Step(2);
        // Makes a fresh dialog from the controller's template on every call; earlier ones stay
        // behind inactive. OpenRateDialog is sent by name, so renaming that method would break
        // this at run time and not at compile time.
        GameObject Open()
        {
            var dialog = EngineObject.Instantiate(w.Controller.rateDialogTemplate!, Obj("DialogCanvas").transform);
            dialog.name = "RateDialog";
            dialog.SendMessage("OpenRateDialog");
            w.Step(30);
            return dialog;
        }
        var first = Open();
        Assert.Equal("Rate now", first.transform.Find("Panel/RateYes")!.GetComponentInChildren<Text>()!.text);
        // Counts over the whole log, so the numbers add up: 1 after Escape, 2 after the tap on
        // RateLater.
        int PutOff() => w.Log().Count(l => l.StartsWith("Log Event RateLater"));
        w.Host.PressKey(KeyCode.Escape);
        w.Step(30);
        Assert.False(first.activeSelf);
        Assert.Equal(0, w.Controller.PlayerRatedGame);
        Assert.Equal(1, PutOff());
        var later = Open();
        w.Host.Tap(later.transform.Find("Panel/RateLater")!.gameObject);
        w.Step(30);
        Assert.False(later.activeSelf);
        Assert.Equal(2, PutOff());
        Assert.Equal(0, w.Controller.PlayerRatedGame);
        var second = Open();
        w.Host.PressKey(KeyCode.Return);
        w.Step(30);
        Assert.False(second.activeSelf);
        Assert.Equal(1, w.Controller.PlayerRatedGame);
        // The word after Rate matters: a plain prefix would also match the RateLater events logged
        // above.
        Assert.Contains(w.Log(), l => l.StartsWith("Log Event Rate with"));
    }

    [Fact]
    public void EscapeOnTheMapAsksBeforeQuitting()
    {
        using var w = Menu();
        // Without this and the reload, Escape would meet the title menu instead of the bare map.
        w.Controller.firstOpenMenu = false;
        w.Load(1);
        w.Step(2);
        w.Host.PressKey(KeyCode.Escape);
        w.Step(30);
        Assert.Equal("ConfirmExitDialog", KeyInputManager.Instance!.currentActiveDialog!.name);
        w.Host.Tap(Obj("DialogCanvas/ConfirmExitDialog/Panel/No"));
        w.Step(30);
        Assert.False(FindGo("ConfirmExitDialog").activeSelf);
        Assert.False(w.Host.Runtime.QuitRequested);
        // Refusing must not use up the question: a second Escape asks again, and this time Return
        // accepts, with the quit request set one step later.
        w.Host.PressKey(KeyCode.Escape);
        w.Step(30);
        w.Host.PressKey(KeyCode.Return);
        w.Step();
        Assert.True(w.Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// Each of the three store schemes maps to its store's web page with the package name carried
    /// over, and an https link passes unchanged. A market link without an id gives null, as do the
    /// file and javascript schemes and plain text.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.hiddenroute.game", "https://play.google.com/store/apps/details?id=com.hiddenroute.game")]
    [InlineData("samsungapps://ProductDetail/com.hiddenroute.game", "https://galaxystore.samsung.com/detail/com.hiddenroute.game")]
    [InlineData("amzn://apps/android?p=com.hiddenroute.game", "https://www.amazon.com/gp/mas/dl/android?p=com.hiddenroute.game")]
    [InlineData("https://quorlane.example/privacy", "https://quorlane.example/privacy")]
    [InlineData("market://details", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("not a link", null)]
    public void TheDesktopOpensStorePagesAsTheirWebPagesAndNothingElse(string link, string? page)
        => Assert.Equal(page, DesktopFacts.DesktopPage(link));
}
