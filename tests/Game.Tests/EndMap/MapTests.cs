/*
 * Checks how the location buttons of a map scene decide whether they are open, closed, hidden or
 * marked, and which stars and counts they show. BuildMap makes a canvas with six wired buttons,
 * and OpenMap loads that scene and hands back its parts. The map tests own one EndMapWorld each,
 * write saved values in the callback of OpenMap, and read the button fields after the first frame.
 * Game levels are numbered one above the buttons, so level 2 belongs to button 1 and the key
 * Stars_L4 to button 3.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.EndMap;

public class MapTests
{
    private sealed class MapParts
    {
        public GameObject Content = null!;
        public MapZoom Zoom = null!;
        public readonly List<SelectLevel> Buttons = new();
        public Sprite One = null!, Two = null!, Three = null!;
        /// <summary>
        /// Numbers start at 1 like those in the object names, so m[1] is Buttons[0] and m[0]
        /// throws.
        /// </summary>
        public SelectLevel this[int number] => Buttons[number - 1];
    }

    /// <summary>
    /// Runs inside the scene builder that OpenMap registers, so its objects belong to the map
    /// scene. The buttons are named Level1Button to Level6Button, and they share the three star
    /// sprites, which lets a test compare them by reference.
    /// </summary>
    private static MapParts BuildMap(bool scrollMap = false)
    {
        var p = new MapParts();
        var canvas = EndMapWorld.Canvas("MapCanvas");
        p.Content = EndMapWorld.Child(canvas, "MapContent", size: new Vector2(1200, 720));
        p.Zoom = p.Content.AddComponent<MapZoom>();
        var tex = new Texture2D(4, 4);
        p.One = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "one");
        p.Two = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "two");
        p.Three = new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), "three");
        for (var i = 1; i <= 6; i++)
        {
            var b = EndMapWorld.Child(p.Content, $"Level{i}Button", new Vector2(i * 150 - 500, i * 40 - 100), image: true);
            var marker = EndMapWorld.Child(b, "Marker");
            // Starts hidden, so a marker found active in a test was switched on after the build.
            marker.SetActive(false);
            var lockImg = EndMapWorld.Child(b, "Lock", image: true);
            var stars = EndMapWorld.Child(b, "Stars", image: true);
            var counts = EndMapWorld.Child(b, "CountPanel");
            var count = EndMapWorld.Label(counts, "Count");
            var coll = EndMapWorld.Child(b, "CollectiblesPanel");
            EndMapWorld.Label(coll, "Collectibles");
            var s = b.AddComponent<SelectLevel>();
            s.isScrollMap = scrollMap;
            s.whiteBackground = marker;
            s.lockImage = lockImg.GetComponent<Image>();
            s.starsImage = stars.GetComponent<Image>();
            s.oneStar = p.One;
            s.twoStar = p.Two;
            s.threeStar = p.Three;
            s.countText = count.gameObject;
            // GetChild(0) relies on the label made above being the first child of the panel.
            s.collectiblesCountText = coll.transform.GetChild(0).gameObject;
            p.Buttons.Add(s);
        }
        return p;
    }

    /// <summary>
    /// The callback runs before scene 1 loads, so the buttons meet the saved values when they
    /// start, and one frame then lets them settle. A second call in the same world builds a new map
    /// on top of the values saved so far, so the caller must take the new parts and drop the old
    /// ones.
    /// </summary>
    private static MapParts OpenMap(EndMapWorld w, Action? before = null, bool scrollMap = false)
    {
        MapParts? parts = null;
        w.Build("MainMenu", () => parts = BuildMap(scrollMap));
        before?.Invoke();
        w.Load(1);
        w.Step();
        return parts!;
    }

    [Fact]
    public void WithoutRouteTheFirstLocationIsOpenAndLaterOnesWaitForTheHighestLevel()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w);
        Assert.False(m[1].levelIsClosed);
        Assert.True(m[2].levelIsClosed);
        Assert.True(m[2].lockImage!.gameObject.activeSelf);
        Assert.False(m[1].lockImage!.gameObject.activeSelf);

        // Level 3 is button 2, so the highest played level opens buttons up to 2 and leaves 3
        // closed.
        m = OpenMap(w, () => w.Controller.MaxPlayedLevel = 3);
        Assert.False(m[2].levelIsClosed);
        Assert.True(m[3].levelIsClosed);
    }

    /// <summary>
    /// A null key skips that kind of value, so each case tests one reason alone. Both reasons
    /// concern button 4, and button 3 must stay closed: a win or an unlock opens its own location,
    /// not the ones before it.
    /// </summary>
    [Theory]
    [InlineData("Stars_L5", 0f, null)]
    [InlineData(null, 0f, "location_Library_unlocked")]
    public void WonOrUnlockedLocationsOpenWithoutRoute(string? starsKey, float stars, string? unlockKey)
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w, () =>
        {
            if (starsKey is not null) PlayerPrefs.SetFloat(starsKey, stars);
            if (unlockKey is not null) PlayerPrefs.SetInt(unlockKey, 1);
        });
        Assert.False(m[4].levelIsClosed);
        Assert.True(m[3].levelIsClosed);
    }

    [Fact]
    public void WithRouteTheRoutesLocationIsOpenAndTheOthersWait()
    {
        using var w = new EndMapWorld();
        var m = OpenMap(w);
        Assert.False(m[1].levelIsClosed);
        Assert.True(m[2].levelIsClosed);
        Assert.True(m[1].isCurrentRouteLevel);
        Assert.True(m[1].whiteBackground!.activeSelf);
        Assert.False(m[2].whiteBackground!.activeSelf);

        // after the first win the route points at the bridge and the garden keeps its stars
        m = OpenMap(w, () =>
        {
            HelpFunctions.SetStarsForLevel(2, 2);
            w.Controller.SetCurrentStep();
        });
        Assert.False(m[1].levelIsClosed);
        Assert.False(m[2].levelIsClosed);
        Assert.True(m[3].levelIsClosed);
        Assert.True(m[2].isCurrentRouteLevel);
        Assert.Same(m.Two, m[1].starsImage!.sprite);
    }

    /// <summary>
    /// The three openings share one world, so each adds to what the last one saved: one star keeps
    /// the bridge closed, the unlock flag does not get past the gate, and three stars open it and
    /// move the route pointer on.
    /// </summary>
    [Fact]
    public void StarGateHoldsTheRoutesLocationUntilThePreviousOneHasTheStars()
    {
        using var w = new EndMapWorld(beforeStart: () => PlayerPrefs.SetString("varRequiredPreviousStars", "2:3"));
        w.Controller.SetCurrentStep();
        // bridge asks 3 stars of the garden, which has 1: the pointer stays on the garden
        var m = OpenMap(w, () => HelpFunctions.SetStarsForLevel(2, 1));
        Assert.True(m[2].levelIsClosed);
        Assert.True(m[1].isCurrentRouteLevel);
        // unlocked by a reward it still needs the stars
        m = OpenMap(w, () => PlayerPrefs.SetInt("location_Bridge_unlocked", 1));
        Assert.True(m[2].levelIsClosed);
        m = OpenMap(w, () => HelpFunctions.SetStarsForLevel(2, 3));
        Assert.False(m[2].levelIsClosed);
        Assert.True(m[2].isCurrentRouteLevel);
    }

    /// <summary>
    /// A hidden button is switched off on a plain map, but on a scroll map its object stays active
    /// and only levelIsHidden tells. The value "true" must also open the button.
    /// </summary>
    [Theory]
    [InlineData("true", false, false, true)]
    [InlineData("false", false, true, false)]
    [InlineData("false", true, true, true)]
    public void ShowOnMapOpensOrHides(string value, bool scrollMap, bool hidden, bool shown)
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w, () => PlayerPrefs.SetString("showOnMapHarbor", value), scrollMap);
        Assert.Equal(hidden, m[3].levelIsHidden);
        Assert.Equal(shown, m[3].gameObject.activeSelf);
        if (value == "true") Assert.False(m[3].levelIsClosed);
    }

    /// <summary>
    /// With 2.5 stars the image object is still active but has no sprite, because a picture exists
    /// only for whole results.
    /// </summary>
    [Theory]
    [InlineData(1f, "one")]
    [InlineData(3f, "three")]
    [InlineData(2.5f, null)]
    public void StarsPictureShowsOnlyWholeResults(float stars, string? sprite)
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w, () => PlayerPrefs.SetFloat("Stars_L4", stars));
        Assert.True(m[3].starsImage!.gameObject.activeSelf);
        Assert.Equal(sprite, m[3].starsImage!.sprite?.name);
    }

    [Fact]
    public void UnwonLocationHasNoStarsPicture()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w);
        Assert.False(m[1].starsImage!.gameObject.activeSelf);
    }

    [Fact]
    public void CountsShowFoundOfMaxAndCollectibles()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w, () =>
        {
            // The suffixes 2 and 6 are level numbers, read by buttons 1 and 5, while the
            // collectibles key goes by location name.
            PlayerPrefs.SetInt("PlayedItemsCount_2", 5);
            PlayerPrefs.SetInt("CollectiblesCount_Garden", 1);
            PlayerPrefs.SetInt("PlayedItemsCount_6", 3);
        });
        Assert.Equal("5/24", m[1].countText!.GetComponent<Text>()!.text);
        Assert.Equal("1/2", m[1].collectiblesCountText!.GetComponent<Text>()!.text);
        // the tower has no object count on the game map and none recorded (999): empty
        Assert.Equal("", m[5].countText!.GetComponent<Text>()!.text);
        Assert.False(m[5].collectiblesCountText!.transform.parent!.gameObject.activeSelf);
        // the bridge has no end screen: its counts are hidden with their panel
        Assert.False(m[2].countText!.transform.parent!.gameObject.activeSelf);
    }

    /// <summary>
    /// The marked button is the stored level minus one, held to 1..6: 4 gives 3, 9 gives 8 and is
    /// held to 6, and 0 gives -1 and is held to 1.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(9, 6)]
    [InlineData(0, 1)]
    public void WithoutRouteTheLastPlayedLocationIsMarkedAndAStaleIndexIsHeldToAReal(int stored, int marked)
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w, () => PlayerPrefs.SetInt("LastPlayedGameLevel", stored));
        // Checks all six buttons, so a second marker left on would fail as well.
        for (var i = 1; i <= 6; i++) Assert.Equal(i == marked, m[i].whiteBackground!.activeSelf);
        // the marked button of a map that is not a list centres the map on itself, as far as the map stays over the screen
        var held = HeldCentre(-m[marked].transform.anchoredPosition * m.Zoom.currentScale, m.Content.transform);
        Assert.Equal(held.X, m.Content.transform.anchoredPosition.X, 0.01f);
        Assert.Equal(held.Y, m.Content.transform.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void OpenAllSwitchOpensClosedButtonsOnTheNextFrame()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w);
        Assert.True(m[6].levelIsClosed);
        // Set after the map has loaded, so the buttons have to notice the switch in a later frame.
        w.Controller.openAllLevels = true;
        w.Step();
        Assert.False(m[6].levelIsClosed);
        Assert.False(m[6].lockImage!.gameObject.activeSelf);
    }

    [Fact]
    public void ResetProgressClosesAgain()
    {
        using var w = new EndMapWorld(EndMapWorld.NoRoute);
        var m = OpenMap(w, () => PlayerPrefs.SetFloat("Stars_L4", 2));
        Assert.False(m[3].levelIsClosed);
        PlayerPrefs.DeleteAll();
        w.Controller.ResetProgress();
        // The scene is not loaded again and no frame runs here, so each button is told to work out
        // its state anew.
        foreach (var b in m.Buttons) b.UpdateLevelState();
        Assert.True(m[3].levelIsClosed);
        Assert.Null(m[3].starsImage!.sprite);
    }

    /// <summary>
    /// The whole run of digits counts, so 12 is not cut to 1, and a name without digits gives -1.
    /// </summary>
    [Fact]
    public void LevelNumberComesFromTheObjectName()
    {
        Assert.Equal(5, SelectLevel.LevelNumberFromName("Level5Button"));
        Assert.Equal(12, SelectLevel.LevelNumberFromName("Level12Button"));
        Assert.Equal(-1, SelectLevel.LevelNumberFromName("Castle"));
    }

    /// <summary>A wanted map position held so the map (centred in its parent) still covers the parent.</summary>
    internal static Vector2 HeldCentre(Vector2 wanted, RectTransform map)
    {
        var s = map.localScale;
        var view = map.parent!.rect;
        // Half of what sticks out on each axis is the furthest the centre may move. A 1200 wide
        // map at scale 2 in a 1280 wide parent gives (2400 - 1280) / 2 = 560. At scale 1 the
        // result is -40, which is raised to 0, since Math.Clamp throws when its lower limit is
        // above the upper one.
        var ex = Math.Max(0, (map.rect.width * s.X - view.width) / 2);
        var ey = Math.Max(0, (map.rect.height * s.Y - view.height) / 2);
        return new Vector2(Math.Clamp(wanted.X, -ex, ex), Math.Clamp(wanted.Y, -ey, ey));
    }
}
