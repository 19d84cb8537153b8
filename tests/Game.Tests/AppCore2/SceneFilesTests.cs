/*
 * Tests the real scene files and the boot setup together, from loading a scene by its index to
 * walking through the game with keys and mouse. The worlds start without a controller, and
 * Boot.Configure sets up the runtime before the first load. Scene changes take several frames, so
 * the tests step until the expected scene is active, with a limit that turns a hang into a
 * failure.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.AppCore2;

public class SceneFilesTests
{
    /// <summary>
    /// Yields the two menus, one index per location from 2 on, and the loading screen last; with
    /// six locations that is 0 to 8.
    /// </summary>
    public static IEnumerable<object[]> AllScenes()
    {
        yield return new object[] { 0 };
        yield return new object[] { 1 };
        for (var i = 0; i < AppWorld.SampleLocations.Length; i++) yield return new object[] { i + 2 };
        yield return new object[] { AppWorld.SampleLocations.Length + 2 };
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void EverySceneOfTheBuildListBuildsFromItsFile(int index)
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(index);
        w.Host.Step(3);
        Assert.Equal(index, SceneManager.GetActiveScene().buildIndex);
        Assert.True(GameObject.Find("DialogCanvas"));
        // Looks only at errors that mention "Scene"; other error lines do not fail the test.
        Assert.DoesNotContain(w.LogLines(LogType.Error), l => l.Contains("Scene"));
    }

    [Fact]
    public void APlayerWalksFromThePreMenuToTheMapToALocationWithKeysAndBackThroughTheLevelMenu()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(0);
        w.Host.ContinuePastTheStartPanel();
        w.Host.StepSeconds(2.1f);
        w.Host.PressKey(KeyCode.Escape);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 100));
        w.Host.Step(5);
        // Return presses play on the map, which for a new player leads to the first location,
        // Garden.
        w.Host.PressKey(KeyCode.Return);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden", 100));
        w.Host.Step(5);
        // Escape opens the level menu; the location stays until its map button is pressed.
        w.Host.PressKey(KeyCode.Escape);
        w.Host.StepSeconds(0.7f);
        Assert.Equal("Garden", SceneManager.GetActiveScene().name);
        Assert.True(GameButtonsPanel.Instance!.drawerOpen);
        w.Host.Tap(GameObject.Find("Map")!);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 100));
    }

    [Fact]
    public void MapButtonsAndTheBackButtonWorkWithTheMouse()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        // the map opens the harbor only once it is reached or unlocked
        PlayerPrefs.SetInt("location_Harbor_unlocked", 1);
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.Step(3);
        // Level numbers on the map start at 1 and scene indices of locations at 2, so the third
        // button opens Harbor, scene 4.
        w.Host.Tap(GameObject.Find("Level3Button")!);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Harbor", 100));
        w.Host.Step(3);
        w.Host.Tap(GameObject.Find("MenuButton")!);
        w.Host.StepSeconds(0.7f);
        w.Host.Tap(GameObject.Find("Map")!);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 100));
    }
}
