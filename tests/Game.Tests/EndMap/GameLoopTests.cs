/*
 * Plays one full round of the game: pick a location on the map, find its objects, see the end
 * screen, return to the map, then start the game again. The helpers open the map and fetch its
 * buttons, and the test acts through taps and stepped time. Results are compared in three places,
 * namely the stored values, the end screen and the map, before and after the restart.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.EndMap;

public class GameLoopTests
{
    /// <summary>
    /// Buttons count from 1 while scenes are numbered one higher: Level1Button opens Garden, whose
    /// stars are stored for level 2.
    /// </summary>
    private static SelectLevel MapButton(int n) => GameObject.Find($"MenuCanvas/MapContent/Level{n}Button")!.GetComponent<SelectLevel>()!;

    private static void OpenMap(AppWorld w)
    {
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.Step(3);
        Menu.TitleMenu.Dismiss(w.Host);
    }

    [Fact]
    public void PickWinSeeTheStarsOnTheMapAndKeepThemAfterARestart()
    {
        // No using declaration here, because w is replaced by the next run; the finally block
        // disposes the world that w holds at that point.
        var w = new AppWorld(createController: false);
        try
        {
            OpenMap(w);
            Assert.True(MapButton(2).levelIsClosed);
            w.Host.Tap(MapButton(1).gameObject);
            Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden" && GameLogicFind.Instance, 300));
            w.Host.Step(3);
            var mode = GameLogicFind.Instance!;
            // Waiting for an object to appear also uses up one of the 40 rounds, so a stuck level
            // ends the loop and fails the assertion below instead of hanging.
            for (var taps = 0; !mode.isNullItems && taps < 40; taps++)
            {
                var item = mode.activeItems.FirstOrDefault(o => o && o.activeInHierarchy);
                if (item is null) { w.Host.StepSeconds(0.5f); continue; }
                w.Host.Tap(Game.Tests.Find.FindWorld.OpaquePoint(item));
                w.Host.StepSeconds(0.6f);
            }
            Assert.True(mode.isNullItems);
            Assert.True(w.Host.StepUntil(() => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 600));
            var screen = EndScreenController.Instance!;
            w.Host.StepSeconds(4f);
            var stars = HelpFunctions.GetStarsForLevel(2);
            Assert.InRange(stars, 1f, 3f);
            Assert.Equal("stars_" + (int)stars, screen.placeStar!.sprite!.name);
            // This is the first win, so the total equals the stars of this one location.
            Assert.Equal((int)stars, PlayerPrefs.GetInt("starsCount"));
            Assert.Equal(1, PlayerPrefs.GetInt("FindGameGarden"));

            Stands.EndScreenRewards.Collect(w.Host);
            w.Host.Tap(GameObject.Find("EndScreen/Panel/Next")!);
            Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 400));
            w.Host.Step(3);
            Assert.Equal("stars_" + (int)stars, MapButton(1).starsImage!.sprite!.name);
            Assert.False(MapButton(2).levelIsClosed);
            Assert.True(MapButton(2).whiteBackground!.activeSelf);

            w = w.NextRun();
            OpenMap(w);
            Assert.Equal("stars_" + (int)stars, MapButton(1).starsImage!.sprite!.name);
            Assert.False(MapButton(2).levelIsClosed);
            Assert.True(MapButton(2).whiteBackground!.activeSelf);
            // One win opens one more location, not two.
            Assert.True(MapButton(3).levelIsClosed);
        }
        finally { w.Dispose(); }
    }
}
