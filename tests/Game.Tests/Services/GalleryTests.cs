using System.Text.Json;
using Engine;
using Game.Tests.AppCore;
using static Game.Tests.Services.ServiceSteps;

namespace Game.Tests.Services;

/// <summary>The promotion gallery of the shipped main menu.</summary>
public class GalleryTests : IDisposable
{
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    private static AppWorld Menu(int maxPlayed = 3, string? remoteJson = null, Action? before = null, int width = 1280, int height = 720)
    {
        var w = new AppWorld(createController: false, remoteJson: remoteJson);
        w.Host.Device.ScreenWidth = width;
        w.Host.Device.ScreenHeight = height;
        PlayerPrefs.SetInt("MaxPlayedLevel", maxPlayed);
        before?.Invoke();
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(1);
        w.Host.Step(3);
        Game.Tests.Menu.TitleMenu.Dismiss(w.Host);
        return w;
    }

    private static GameObject Button() => GameObject.FindObjectsOfType<NewCrossPromoManager>(true).First(m => m.gameObject.name == "Gallery").gameObject;
    private static GameObject Panel() => GameObject.FindObjectsOfType<SetupGalleryManager>(true).Single().transform.parent!.parent!.gameObject;
    private static SetupGalleryManager Gallery() => GameObject.FindObjectsOfType<SetupGalleryManager>(true).Single();
    private static Text Caption() => GameObject.FindObjectsOfType<NewCrossPromoTopTextChanger>(true).Single().GetComponent<Text>()!;

    private static void Open(AppWorld w)
    {
        w.Host.Tap(Button());
        w.Host.StepSeconds(0.3f);
        Assert.Equal("NewCrossPromoPanel", KeyInputManager.Instance!.currentActiveDialog?.name);
    }

    [Theory]
    [InlineData(2, "true", false)]
    [InlineData(3, "true", true)]
    [InlineData(6, "TRUE", true)]
    [InlineData(6, "FALSE", false)]
    [InlineData(6, "false", false)]
    public void TheButtonShowsFromTheThirdSceneWhilePromotionIsOn(int maxPlayed, string showPromo, bool shown)
    {
        using var w = Menu(maxPlayed, JsonSerializer.Serialize(new Dictionary<string, string> { ["showPromo"] = showPromo }),
            before: () => PlayerPrefs.SetString("showPromo", showPromo));
        Assert.Equal(shown, Button().activeSelf);
    }

    [Fact]
    public void OpeningShowsTheMakersGamesOverHiddenCanvasesAndEscapeBringsThemBack()
    {
        using var w = Menu();
        Open(w);
        Assert.False(GameObject.FindObjectsOfType<MainMenuObjectHolder>(true).Single().gameObject.activeSelf);
        Assert.Null(GameObject.Find("MenuCanvas"));
        var gallery = Gallery();
        Assert.Equal(new[] { "com.hiddenroute.lanternbay", "com.hiddenroute.silentmanor" }, gallery.galleryGameIDs);
        var carousel = gallery.GetComponent<CoverFlowScroll>()!;
        Assert.Equal(new[] { "PromoLanternBay", "PromoSilentManor" }, carousel.buttonsArray.Select(b => b.gameObject.name));
        Assert.All(carousel.buttonsArray, b => Assert.True(b.gameObject.activeInHierarchy));
        w.Host.Step(5);
        Assert.Equal("Lantern Bay", Caption().text);

        carousel.GoToButton(1);
        w.Host.StepSeconds(1.5f);
        Assert.Equal("Silent Manor", Caption().text);

        w.Host.PressKey(KeyCode.Escape);
        w.Host.StepSeconds(1f);
        Assert.False(Panel().activeSelf);
        Assert.NotNull(GameObject.Find("MenuCanvas"));
        Assert.NotNull(GameObject.Find("DialogCanvas"));
        Assert.Null(KeyInputManager.Instance!.currentActiveDialog);
    }

    [Theory]
    [InlineData(600, 900)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1000)]
    public void OnEveryScreenThePanelAndItsCloseButtonAreWhollyShownAndATapCloses(int width, int height)
    {
        using var w = Menu(width: width, height: height);
        Open(w);
        w.Host.StepSeconds(0.6f);
        var close = Panel().transform.Find("CloseButton")!;
        foreach (var part in new[] { Panel().transform.Find("Panel")!, close, Gallery().transform })
            Assert.True(OnScreen(part.WorldRect()), $"{part.name} {part.WorldRect()} leaves the {width}x{height} screen");
        w.Host.Tap(close.gameObject);
        w.Host.StepSeconds(1f);
        Assert.False(Panel().activeSelf);
    }

    /// <summary>Whether a rectangle in screen pixels lies inside the screen.</summary>
    public static bool OnScreen(Rect r) => r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= Screen.width + 0.5f && r.yMax <= Screen.height + 0.5f;

    [Fact]
    public void ATapOnATileOpensThatGamesStorePage()
    {
        using var w = Menu();
        Open(w);
        w.Host.Step(5);
        var tile = Gallery().GetComponent<CoverFlowScroll>()!.buttonsArray[0];
        w.Host.Tap(tile.transform.Find("Button")!.gameObject);
        w.Host.Step(2);
        Assert.Equal(new[] { "market://details?id=com.hiddenroute.lanternbay&listing=cross-promo" }, w.Host.Device.OpenedUrls);
    }

    [Fact]
    public void RemoteGamesGetTilesAndEveryTileShowsItsDownloadedPicture()
    {
        server.Set("lantern_new.png", Reply.Ok(Pictures.Png(40, 25, (10, 200, 10)), "image/png"));
        server.Set("third.jpg", Reply.Ok(Pictures.Jpeg(48, 30), "image/jpeg") with { DelayMs = 600 });
        var json = RemoteJson(new[]
            {
                Record("com.hiddenroute.lanternbay", server.Url("lantern_new.png"), version: "2"),
                Record("com.maker.third", server.Url("third.jpg"), version: "4", nameKey: "tav_name_SM"),
            },
            ("promo_galleryGameID", "com.hiddenroute.lanternbay,com.hiddenroute.game,com.maker.third,com.maker.norecord,"));
        // A picture of the third game cached under an older version: its tile shows the placeholder until the new one is here.
        using var w = Menu(remoteJson: json, before: () => PlayerPrefs.SetString("com.maker.third_version_True", "3"));
        w.WaitForFetch();
        Open(w);
        var gallery = Gallery();
        Assert.Equal(new[] { "com.hiddenroute.lanternbay", "com.maker.third", "com.maker.norecord" }.OrderBy(x => x), gallery.galleryGameIDs.OrderBy(x => x));
        Assert.Equal("com.hiddenroute.lanternbay", gallery.galleryGameIDs[0]);
        var carousel = gallery.GetComponent<CoverFlowScroll>()!;
        Assert.Equal(2, carousel.buttonsArray.Count);
        var third = carousel.buttonsArray.Single(b => b.gameObject.name == "Promo_com.maker.third").gameObject;
        Assert.Equal("placeholder", third.GetComponent<Image>()!.sprite!.name);
        Assert.False(GameObject.FindObjectsOfType<SetupGalleryManager>(true).Single().transform.Find("PromoStrip/PromoSilentManor")!.gameObject.activeSelf);

        var lantern = carousel.buttonsArray.Single(b => b.gameObject.name == "PromoLanternBay").gameObject;
        Assert.True(w.Host.StepUntilAnswered(() => third.GetComponent<Image>()!.sprite!.texture.width == 48
                                                  && lantern.GetComponent<Image>()!.sprite!.texture.width == 40));

        carousel.GoToButton(carousel.buttonsArray.IndexOf(third.transform));
        w.Host.StepSeconds(1.5f);
        Assert.Equal("Silent Manor", Caption().text);
        w.Host.Tap(third.transform.Find("Button")!.gameObject);
        w.Host.Step(2);
        Assert.Equal(new[] { "market://details?id=com.maker.third&listing=cross-promo" }, w.Host.Device.OpenedUrls);
    }

    [Fact]
    public void TilesMadeWhileTheGalleryOpensKeepTheirLookAcrossCloseAndReopen()
    {
        var json = RemoteJson(new[] { Record("com.maker.third", "https://cdn.example.org/third.png") },
            ("promo_galleryGameID", "com.maker.third,com.hiddenroute.lanternbay,"));
        using var w = Menu(remoteJson: json);
        w.WaitForFetch();
        for (var round = 0; round < 2; round++)
        {
            Open(w);
            w.Host.StepSeconds(1f);
            var close = Panel().transform.Find("CloseButton")!.gameObject.GetComponent<Image>()!;
            Assert.Equal(1f, close.color.a);
            foreach (var tile in Gallery().GetComponent<CoverFlowScroll>()!.buttonsArray)
            {
                Assert.Equal(1f, tile.gameObject.GetComponent<Image>()!.color.a);
                Assert.True(tile.transform.Find("Button")!.gameObject.GetComponent<Image>()!.color.a < 0.01f);
            }
            w.Host.PressKey(KeyCode.Escape);
            w.Host.StepSeconds(1f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void ThisGamesIdIsLeftOutAndTheFirstIdStaysFirst(int seed)
    {
        using var w = new AppWorld();
        Rng.InitState(seed);
        var ids = SetupGalleryManager.PromotedIds("com.maker.a,com.hiddenroute.game,com.maker.b,org.com.hiddenroute.game,com.maker.c, bad id ,com.maker.d");
        Assert.Equal(new[] { "com.maker.a", "com.maker.b", "org.com.hiddenroute.game", "com.maker.c", "com.maker.d" }, ids);
        var shuffled = SetupGalleryManager.ShuffleList(new List<string>(ids));
        Assert.Equal("com.maker.a", shuffled[0]);
        Assert.Equal(ids.OrderBy(x => x), shuffled.OrderBy(x => x));
    }
}
