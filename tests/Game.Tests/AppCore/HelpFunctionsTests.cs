/*
 * Checks the static helpers that the game modes and screens share: mode flags, pointer and area
 * tests, asset and image access, text mark-up, store links and JSON arrays. A mode becomes current
 * through RegisterMode, or for GameLogicFind by being added to an object, and stops being so when
 * its scene or object goes. ModeInPlay and the flag helpers then answer from that mode, or with
 * defaults when there is none. Tests that touch scenes, files or the controller build an AppWorld
 * first, while several on plain strings, rectangles and JSON call the helpers directly.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.AppCore;

public class HelpFunctionsTests
{
    [Fact]
    public void WithoutAModeTheFlagDefaultsApply()
    {
        using var w = new AppWorld();
        w.Load(2);
        // Both writes are the opposite of what is read below. With no mode to receive them they
        // are lost, so paused stays false and standard logic stays cancelled.
        HelpFunctions.PauseGame(true);
        HelpFunctions.CancelStandardLogic(false);
        Assert.True(HelpFunctions.isPrescriptEnd());
        Assert.True(HelpFunctions.isSkipable());
        Assert.True(HelpFunctions.isStandardLogicCanceled());
        Assert.False(HelpFunctions.isGamePaused());
    }

    [Fact]
    public void FlagsFanOutToThePresentModesOnly()
    {
        using var w = new AppWorld();
        w.Load(6);
        var puzzle = new GameObject("GameController").AddComponent<FakeMode>();
        HelpFunctions.RegisterMode(GameModeKind.Puzzle, puzzle);
        HelpFunctions.PauseGame(true);
        // Pausing reaches the puzzle mode but ignoring clicks does not, so a flag is passed only
        // to the kinds of mode that take it.
        HelpFunctions.IgnoreClicking(true);
        HelpFunctions.SetPrescriptEnd();
        Assert.True(puzzle.Paused);
        Assert.False(puzzle.ClicksIgnored);
        Assert.True(HelpFunctions.isGamePaused());
        Assert.True(HelpFunctions.isPrescriptEnd());
        // This false comes from the mode's own unset flag, because without a mode the answer would
        // be true.
        Assert.False(HelpFunctions.isSkipable());
        // Loading another scene ends the puzzle mode, so the answer falls back to the default
        // although the mode was paused.
        w.Load(2);
        Assert.False(HelpFunctions.isGamePaused());
    }

    [Theory]
    [InlineData(GameModeKind.Find)]
    [InlineData(GameModeKind.FindPair)]
    [InlineData(GameModeKind.Difference)]
    [InlineData(GameModeKind.Puzzle)]
    public void ModeInPlayIsTheRegisteredLiveMode(GameModeKind kind)
    {
        using var w = new AppWorld();
        w.Load(2);
        Assert.Null(ModeInPlay.Kind);
        Assert.Null(ModeInPlay.Flags);
        // Created after the load, because the mode belongs to the scene that is current at that
        // moment. Loading scene 2 again, even with the same index, ends it.
        var mode = new GameObject("GameController").AddComponent<FakeMode>();
        HelpFunctions.RegisterMode(kind, mode);
        Assert.Equal(kind, ModeInPlay.Kind);
        Assert.True(ModeInPlay.Is(kind));
        Assert.Same(mode, ModeInPlay.Flags);
        Assert.Same(mode, ModeInPlay.As<FakeMode>());
        // Not a find-family component: no shared find record to hand out.
        Assert.Null(ModeInPlay.FindFamily);
        w.Load(2);
        Assert.Null(ModeInPlay.Kind);
    }

    [Fact]
    public void ModeInPlayHandsOutTheFindRecordUntilItsSceneEnds()
    {
        using var w = new AppWorld();
        w.Load(2);
        // Nothing registers this component here, so adding it has to make it the current mode and
        // its own find record.
        var find = new GameObject("GameController").AddComponent<GameLogicFind>();
        Assert.Equal(GameModeKind.Find, ModeInPlay.Kind);
        Assert.Same(find, ModeInPlay.FindFamily);
        Assert.Null(ModeInPlay.As<FakeMode>());
        // Removes the object at once, without a frame in between, so both lookups must notice that
        // the mode is no longer alive.
        EngineObject.DestroyImmediate(find.gameObject);
        Assert.Null(ModeInPlay.FindFamily);
        Assert.Null(ModeInPlay.Kind);
    }

    [Fact]
    public void ActiveItemIsTheFindableObjectUnderThePointer()
    {
        using var w = new AppWorld();
        var item = default(GameObject);
        // Replaces the build list, so index 0 becomes a scene holding one image on a canvas. The
        // builder runs during the load, and item stays null until then.
        w.Host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Garden", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            item = new GameObject("cup", canvas.transform);
            item.AddComponent<Image>();
        }) });
        w.Load(0);
        var mode = new GameObject("GameController").AddComponent<FakeMode>();
        HelpFunctions.RegisterMode(GameModeKind.Find, mode);
        var at = HeadlessHost.ScreenPoint(item!);
        // The pointer is over the cup, but the mode does not list it as findable yet, so being hit
        // is not enough. The last check shows the reverse: being findable does not help when the
        // pointer is elsewhere.
        Assert.False(HelpFunctions.IsActiveItem(at));
        mode.Findable.Add(item!);
        Assert.True(HelpFunctions.IsActiveItem(at));
        Assert.False(HelpFunctions.IsActiveItem(new Vector2(5, 5)));
    }

    /// <summary>
    /// An extension counts only at the very end: Images/a.xml.d/b.jpg loses .jpg but keeps the .xml
    /// inside its folder name. Cutting at the first match would damage such paths.
    /// </summary>
    [Theory]
    [InlineData("Images/Map/gameplay.xml", "Images/Map/gameplay")]
    [InlineData("Images/garden/cup.png", "Images/garden/cup")]
    [InlineData("Images/x.png.backup/cup", "Images/x.png.backup/cup")]
    [InlineData("Images/a.xml.d/b.jpg", "Images/a.xml.d/b")]
    [InlineData("Images/plain", "Images/plain")]
    public void AssetExtensionIsStrippedOnlyAtTheEnd(string path, string expected)
        => Assert.Equal(expected, HelpFunctions.StripAssetExtension(path));

    [Fact]
    public void LoadAssetReadsThePackedResourceWithoutItsExtension()
    {
        // The resource is stored without an extension, so the lookups with .xml below succeed only
        // if it is stripped first. A missing asset gives null instead of an exception.
        using var w = new AppWorld(false, s => s.Add("Images/Map/gameplay", "<rules/>"));
        Assert.Equal("<rules/>", HelpFunctions.LoadAsset<TextAsset>("Images/Map/gameplay.xml")!.text);
        Assert.True(HelpFunctions.CheckForExist("Images/Map/gameplay.xml"));
        Assert.False(HelpFunctions.CheckForExist("Images/Map/nothing.xml"));
        Assert.Null(HelpFunctions.LoadAsset<TextAsset>("Images/Map/nothing"));
    }

    /// <summary>
    /// From 100 the sign is a plus, at 0 and at -5 a minus, and 7 is shown as it is. The exception
    /// is -1, which gives a plus although it is negative. The cases leave open where between 7 and
    /// 100 the plus begins.
    /// </summary>
    [Theory]
    [InlineData(100, "+")]
    [InlineData(999, "+")]
    [InlineData(0, "-")]
    [InlineData(-5, "-")]
    [InlineData(7, "7")]
    [InlineData(-1, "+")]
    public void ScopeStringShowsPlusMinusOrTheCount(int count, string expected)
    {
        using var w = new AppWorld();
        Assert.Equal(expected, HelpFunctions.GetScopeString(count));
    }

    /// <summary>
    /// Marks are taken in pairs from the left. In the second case a and b are wrapped, while the
    /// mark before c has no partner and is dropped, leaving the bare letter.
    /// </summary>
    [Theory]
    [InlineData("Find the ##lamp## now", "Find the <color=#FF0>lamp</color> now")]
    [InlineData("##a## and ##b## and ##c", "<color=#FF0>a</color> and <color=#FF0>b</color> and c")]
    [InlineData("one ##open", "one open")]
    [InlineData("##x## ##y", "<color=#FF0>x</color> y")]
    [InlineData("plain", "plain")]
    public void MarkUpTurnsMarkPairsIntoColourSpans(string text, string expected)
        => Assert.Equal(expected, HelpFunctions.MarkUp(text, "#FF0"));

    [Fact]
    public void MissingTextKeyComesBackMarkedUp()
    {
        using var w = new AppWorld();
        // The key itself comes back as the text. It holds no mark pair, so the colour leaves no
        // trace.
        Assert.Equal("no_such_key", HelpFunctions.GetText("no_such_key", "red"));
    }

    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 98, false)]
    [InlineData(50, 97.5f, true)]
    [InlineData(2, 50, false)]
    [InlineData(2.5f, 50, true)]
    [InlineData(98, 50, false)]
    [InlineData(50, 10, false)]
    [InlineData(50, 20, true)]
    public void PlayBandBoundsAreStrict(float x, float y, bool inside)
    {
        using var w = new AppWorld();
        // A screen of 100 by 100 lets the coordinates be read as percentages. Points at exactly 2
        // or 98 are outside while 2.5 and 97.5 are inside. At the low end of y, 10 is outside and
        // 20 inside.
        w.Host.Resize(100, 100);
        Assert.Equal(inside, HelpFunctions.IsPlayArea(new Vector2(x, y)));
    }

    /// <summary>
    /// The rectangle spans 0 to 10 on both axes. The point (-3, 14) lies 3 to the side and 4
    /// beyond, so its distance is 5, and points inside or on the edge give 0. The last argument
    /// compares to four decimals.
    /// </summary>
    [Theory]
    [InlineData(-3, 14, 5)]
    [InlineData(5, 5, 0)]
    [InlineData(0, 10, 0)]
    [InlineData(13, 5, 3)]
    [InlineData(5, -2, 2)]
    public void DistanceToARectangle(float x, float y, float expected)
        => Assert.Equal(expected, HelpFunctions.DistanceFromPointToRect(new Vector2(x, y), new Vector4(0, 10, 10, 0)), 4);

    /// <summary>
    /// Two 10 by 10 squares shifted by 2 share 80 of 100 and overlap; shifted by 8 they share only
    /// 20 and do not. In the last case 16 of 400 is little of the large square but all of the small
    /// one, and covering either is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 2, 0, 10, 10, true)]
    [InlineData(0, 0, 10, 10, 8, 0, 10, 10, false)]
    [InlineData(0, 0, 10, 10, 30, 0, 10, 10, false)]
    [InlineData(0, 0, 20, 20, 0, 0, 4, 4, true)]
    public void RectsOverlapWhenMoreThanHalfOfEitherIsCovered(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
        => Assert.Equal(expected, HelpFunctions.RectOverlap(new Vector2(ax, ay), new Vector2(aw, ah), new Vector2(bx, by), new Vector2(bw, bh)));

    [Fact]
    public void ShuffleKeepsEveryElement()
    {
        using var w = new AppWorld();
        var list = Enumerable.Range(0, 20).ToList();
        HelpFunctions.RandomizeList(list);
        // Sorting brings back the full range, which proves that no element was lost or doubled.
        // The next check needs a changed order, and with 20 elements an unchanged one is
        // practically impossible.
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(i => i));
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void ImagesAreSavedAndReadUnderTheDataFolderOnly()
    {
        using var w = new AppWorld();
        var file = Path.Combine(Application.persistentDataPath, "data", "Images", "promo.png");
        HelpFunctions.SaveImageToLocalStorage(file, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, HelpFunctions.LoadImageFromPath(file));
        Assert.Null(HelpFunctions.LoadImageFromPath(Path.Combine(Application.persistentDataPath, "nothing", "x.png")));

        // The .. step leads out of the data folder, so the save must be refused without throwing:
        // no file appears and an error is logged.
        var outside = Path.Combine(Application.persistentDataPath, "..", "escaped.png");
        HelpFunctions.SaveImageToLocalStorage(outside, new byte[] { 9 });
        Assert.False(File.Exists(outside));
        Assert.Contains(w.LogLines(LogType.Error), l => l.StartsWith("Error: "));
        // The breadcrumb must hold no slash, which keeps the full path of the file out of the
        // report.
        Assert.Contains(w.Reporter.ReadBack().Breadcrumbs, b => b.message.StartsWith("Failed To Save Data to: ") && !b.message.Contains('/'));
    }

    [Fact]
    public void ItemShadowsAreHiddenBySpriteName()
    {
        using var w = new AppWorld();
        w.Load(2);
        var item = new GameObject("cup");
        // The sprite is named differently from its object, cup, so the shadows can be matched only
        // by the sprite name plus the endings _screen and _shading. The lamp has the same ending
        // but another name and stays active.
        item.AddComponent<Image>().sprite = HelpFunctions.GetSpriteFromTexture(new Texture2D(2, 2, name: "cup_sprite"));
        var screen = new GameObject("cup_sprite_screen");
        var shading = new GameObject("cup_sprite_shading");
        var other = new GameObject("lamp_screen");
        HelpFunctions.DeactivateShadows(item);
        Assert.False(screen.activeSelf);
        Assert.False(shading.activeSelf);
        Assert.True(other.activeSelf);
        Assert.Equal("cup_sprite", HelpFunctions.GetSpriteName(item));
        // An object without an image gives an empty name, and the list of names below leaves it
        // out.
        Assert.Equal("", HelpFunctions.GetSpriteName(other));
        Assert.Equal(new[] { "cup_sprite" }, HelpFunctions.GetElementsImageNames(new[] { item, other }));
    }

    [Fact]
    public void LockScreenBlocksTheGamepadButtons()
    {
        using var w = new AppWorld();
        // The lock is kept on the controller, so a world with a controller has to exist before the
        // call.
        HelpFunctions.LockScreen(true);
        Assert.True(w.Controller.BlockGamepadButtons);
        HelpFunctions.LockScreen(false);
        Assert.False(w.Controller.BlockGamepadButtons);
    }

    [Theory]
    [InlineData(GameSettings.AndroidSubPlatform.GooglePlay, "market://details?id=com.hiddenroute.game")]
    [InlineData(GameSettings.AndroidSubPlatform.SamsungGalaxyApps, "samsungapps://ProductDetail/com.hiddenroute.game")]
    [InlineData(GameSettings.AndroidSubPlatform.AmazonUnderground, "amzn://apps/android?p=com.hiddenroute.game")]
    public void RateUrlFollowsTheStore(GameSettings.AndroidSubPlatform platform, string expected)
    {
        using var w = new AppWorld();
        // The link is built from the controller's value at the time of the call: the scheme
        // changes with the store while the application id at its end stays the same.
        w.Controller.subPlatform = platform;
        Assert.Equal(expected, HelpFunctions.GetRateURL());
    }

    /// <summary>
    /// Ads are already off at 1792 and on at 8192, so the limit lies somewhere between these two.
    /// </summary>
    [Theory]
    [InlineData(8192, false)]
    [InlineData(1792, true)]
    [InlineData(1024, true)]
    public void AdsStayOffOnSmallDevices(int memory, bool off)
    {
        using var w = new AppWorld();
        w.Host.Device.MemoryMB = memory;
        Assert.Equal(off, HelpFunctions.CheckAdsOff());
    }

    [Fact]
    public void JsonArraysTravelInsideItems()
    {
        // The array is wrapped in an object with the single field Items, so 3 and 4 become
        // {"Items":[3,4]}. Reading gives null both when that field is missing and when the text is
        // not JSON, so callers have to check for it.
        var json = JsonHelper.ToJson(new[] { 3, 4 });
        Assert.Equal("{\"Items\":[3,4]}", json);
        Assert.Equal(new[] { 3, 4 }, JsonHelper.FromJson<int>(json));
        Assert.Null(JsonHelper.FromJson<int>("{\"Other\":[1]}"));
        Assert.Null(JsonHelper.FromJson<int>("not json"));
        Assert.Contains("\n", JsonHelper.ToJson(new[] { 1 }, true));
    }
}
