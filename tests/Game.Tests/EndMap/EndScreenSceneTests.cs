/*
 * Runs the shared end screen inside a small Garden scene, written here as text, and drives it the
 * way a player would. Garden() builds that scene in a fresh world and loads it as scene 2. Both
 * tests then activate the screen as a dialog before asking it for score and stars, step the
 * simulated time and tap buttons by their path. One follows the star count-up through to the map,
 * the other walks through the help bubbles at three screen shapes.
 */
using Engine;

namespace Game.Tests.EndMap;

public class EndScreenSceneTests
{
    private const string Location = """
        <scene>
          <object name="GuiPanel"><GameButtonsPanel/></object>
          <object name="DialogCanvas">
            <Canvas sortingOrder="30"/>
            <CanvasScaler uiScaleMode="ScaleWithScreenSize" referenceResolution="800,450" matchWidthOrHeight="0.5"/>
            <include path="Scenes/Common/EndScreen"/>
          </object>
          <include path="Scenes/Common/EventSystem"/>
        </scene>
        """;

    /// <summary>
    /// The scene is registered with Build before Load(2) asks for it. The caller owns the returned
    /// world and disposes it, here through a using declaration.
    /// </summary>
    private static EndMapWorld Garden(Action<global::Engine.ResourceStore>? resources = null)
    {
        var w = new EndMapWorld(resources);
        w.Build("Garden", () => SceneFile.LoadText(Location, "test-garden", null));
        w.Load(2);
        return w;
    }

    /// <summary>
    /// Looked up afresh on each use, with inactive objects included, because the tests need the
    /// screen in order to activate it. It throws if no scene holding an end screen is loaded.
    /// </summary>
    private static GameObject EndScreen => GameObject.FindObjectOfType<EndScreenController>(true)!.gameObject;

    [Fact]
    public void SharedEndScreenCountsTheStarsUpAndNextGoesToTheMap()
    {
        using var w = Garden();
        w.Controller.levelToLoad = 2;
        w.Controller.scoreValue = 2000;
        KeyInputManager.Instance!.ActivateDialog(EndScreen);
        var screen = EndScreen.GetComponent<EndScreenController>()!;
        screen.ScoreAndStarsCalculation();
        Assert.Equal("2000", GameObject.Find("EndScreen/Panel/ScorePanel/ScoreText")!.GetComponent<Text>()!.text);
        Assert.Equal("Images/garden", screen.locationPreviewImage!.sprite!.texture.Group);
        // The star picture and the counter strip are animated, so they are read only after the
        // count-up has had time to finish.
        w.Host.StepSeconds(3.5f);
        Assert.Equal("stars_2", screen.placeStar!.sprite!.name);
        var units = GameObject.Find("EndScreen/Panel/StarsCounter/UnitsWindow/Units")!.transform;
        Assert.Equal(StarsCounterManager.StripPosition(390, 2), units.anchoredPosition.Y, 3);
        Stands.EndScreenRewards.Collect(w.Host);
        w.Host.Tap(GameObject.Find("EndScreen/Panel/Next")!);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 400));
        Assert.Equal(2f, HelpFunctions.GetStarsForLevel(2));
        Assert.Equal("s2", w.Controller.CurrentStep);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 900)]
    [InlineData(2400, 1000)]
    public void TheHelpButtonTeachesTheTargetsOfTheSharedScreen(int width, int height)
    {
        using var w = Garden();
        // The size is set before the dialog opens, so the screen is laid out for it. Against the
        // 800 by 450 reference, 1280x720 scales both sides by 1.6, 600x900 by 0.75 and 2, and
        // 2400x1000 by 3 and about 2.2.
        w.Host.Device.ScreenWidth = width;
        w.Host.Device.ScreenHeight = height;
        w.Host.Step(2);
        KeyInputManager.Instance!.ActivateDialog(EndScreen);
        EndScreen.GetComponent<EndScreenController>()!.ScoreAndStarsCalculation();
        w.Host.StepSeconds(1f);
        w.Host.Tap(GameObject.Find("EndScreen/Panel/HelpButton")!);
        var info = GameObject.Find("EndScreen/InfoPanel")!.GetComponent<InfoPanelManager>()!;
        // score, replay, next, help and the Garden's first two stands
        Assert.Equal(6, info.infoCount);
        w.Host.StepSeconds(0.4f);
        Assert.NotNull(GameObject.Find("ScoreInfo"));
        // A player taps the buttons the bubbles talk about: each tap goes on with the teaching, none goes on with the game.
        var taps = new[] { "Replay", "MapButton", "Next", "HelpButton", "Replay", "MapButton" };
        // The index is checked before the tap, so it equals the number of taps already made: 0
        // before Replay, 5 before the last MapButton. The sixth tap ends the teaching.
        foreach (var (button, step) in taps.Select((b, i) => (b, i)))
        {
            Stands.EndScreenRewards.AssertBubbleClearOfButtons(w.Host);
            Assert.Equal(step, info.bubbleIndex);
            w.Host.Tap(GameObject.Find("EndScreen/Panel/" + button)!);
            w.Host.StepSeconds(0.4f);
        }
        w.Host.StepSeconds(0.6f);
        Assert.Equal(1, PlayerPrefs.GetInt("endscreenInfoPanelShown"));
        Assert.False(info.gameObject.activeSelf);
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
    }
}
