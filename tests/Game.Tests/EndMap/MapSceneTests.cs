/*
 * Loads the game's own scene files and checks what the map shows: locations, stars, counters,
 * centring and draw order. Most tests use an EndMapWorld with SceneFiles set, store any progress
 * first and then load a scene by its index. The carousel test starts a whole AppWorld through Boot
 * instead and inspects the list of drawn graphics.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.EndMap;

public class MapSceneTests
{
    private static SelectLevel Button(int n) => GameObject.Find($"MenuCanvas/MapContent/Level{n}Button")!.GetComponent<SelectLevel>()!;

    [Fact]
    public void TheMapSceneShowsEveryLocationWithTheRouteMarkedAndCentred()
    {
        using var w = new EndMapWorld { SceneFiles = true };
        w.Load(1);
        w.Step();
        for (var i = 1; i <= 6; i++) Assert.NotNull(GameObject.Find($"MenuCanvas/MapContent/Level{i}Button"));
        Assert.False(Button(1).levelIsClosed);
        Assert.True(Button(2).levelIsClosed);
        Assert.True(Button(1).whiteBackground!.activeSelf);
        Assert.Equal("Garden", Button(1).nameText!.GetComponent<Text>()!.text);
        Assert.Equal("0/24", Button(1).countText!.GetComponent<Text>()!.text);
        var content = GameObject.Find("MenuCanvas/MapContent")!.transform;
        // Centring a button means moving the content by the button's position, reversed and
        // multiplied by the zoom. HeldCentre then turns this into the position that the limits of
        // the map allow.
        var wanted = -Button(1).transform.anchoredPosition * content.GetComponent<MapZoom>()!.currentScale;
        var held = MapTests.HeldCentre(wanted, content);
        // Centred, then nudged by at most a quarter of the view so that no location name or counter is cut or covered.
        var view = content.parent!.rect;
        Assert.InRange(content.anchoredPosition.X, held.X - view.width / 4 - 0.01f, held.X + view.width / 4 + 0.01f);
        Assert.InRange(content.anchoredPosition.Y, held.Y - view.height / 4 - 0.01f, held.Y + view.height / 4 + 0.01f);
    }

    [Fact]
    public void AfterTheFirstWinTheMapShowsTheStarsAndTheNextLocationOpen()
    {
        using var w = new EndMapWorld { SceneFiles = true };
        // Level 2 is Garden's scene index, so these stars belong to Button(1). They are stored and
        // the step is worked out before the map loads, because the map is built from them.
        HelpFunctions.SetStarsForLevel(2, 3);
        w.Controller.SetCurrentStep();
        w.Load(1);
        w.Step();
        Assert.Equal("stars_3", Button(1).starsImage!.sprite!.name);
        Assert.True(Button(1).starsImage!.gameObject.activeSelf);
        Assert.False(Button(2).levelIsClosed);
        Assert.True(Button(2).whiteBackground!.activeSelf);
        Assert.False(Button(2).countText!.transform.parent!.gameObject.activeSelf);
        Menu.TitleMenu.Dismiss(w.Host);
        w.Host.Tap(Button(2).gameObject);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().name == "Bridge", 400));
    }

    /// <summary>
    /// The count looked up by scene index after the location has run must agree with the one the
    /// controller gives by name.
    /// </summary>
    [Theory]
    [InlineData(2, "Garden")]
    [InlineData(3, "Bridge")]
    [InlineData(7, "Attic")]
    public void TheGameMapObjectCountIsWhatTheLocationCanAskFor(int scene, string name)
    {
        using var w = new EndMapWorld { SceneFiles = true };
        w.Load(scene);
        w.Step(200);
        Assert.Equal(name, SceneManager.GetActiveScene().name);
        Assert.Equal(HelpFunctions.GetMaxPlayedItemsCountForLevel(scene), w.Controller.GetMaxItemsForLevel(name));
    }

    [Fact]
    public void TheCarouselIsClippedToItsStripAndTheWelcomeBubbleDrawsOverIt()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.Step(60);
        var view = GameObject.Find("MapScrollPanel/SelectLevelScrollView")!;
        var drawn = RenderContext.Build(w.Host.Runtime, null);
        var tiles = drawn.Where(d => d.Graphic.transform.IsChildOf(view.transform) && d.Graphic.gameObject != view).ToList();
        // Needed because the check on the clips below would pass on an empty list.
        Assert.NotEmpty(tiles);
        Assert.All(tiles, d => Assert.Equal(view.transform.WorldRect(), d.Clip));
        var bubble = drawn.FindIndex(d => d.Graphic.gameObject.name == "map_welcome");
        // Position in the list is the draw order, and a later entry covers an earlier one. A
        // missing bubble gives index -1 and fails here too.
        Assert.True(bubble > drawn.IndexOf(tiles[^1]), "the welcome bubble is drawn after the carousel");
    }
}
