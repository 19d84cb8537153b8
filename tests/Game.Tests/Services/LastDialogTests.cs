using System.Text.Json;
using Engine;
using Engine.Services;
using Game.Tests.AppCore;

namespace Game.Tests.Services;

/// <summary>The last promotion dialog on the shipped loading screen, made from the shipped template.</summary>
public class LastDialogTests
{
    private static int LoadScreenIndex => SceneManager.sceneCountInBuildSettings - 1;

    /// <summary>The game's world on its loading screen, with the route's end reached and the dialog due.</summary>
    private static AppWorld OnLoadingScreen(Dictionary<string, string>? remote = null, Action? before = null, int width = 1280, int height = 720)
    {
        var w = new AppWorld(createController: false, remoteJson: remote is null ? null : JsonSerializer.Serialize(remote));
        w.Host.Device.ScreenWidth = width;
        w.Host.Device.ScreenHeight = height;
        Boot.Configure(w.Host.Runtime);
        before?.Invoke();
        w.Host.Runtime.Scenes.LoadNow(LoadScreenIndex);
        w.Host.Step(2);
        return w;
    }

    private static GameObject? Dialog() => GameObject.Find("LastDialog");

    private static string TextAt(GameObject dialog, string path) => dialog.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void TheMapRequestOpensTheDialogOnceWithTheFirstGameNotInstalled()
    {
        using var w = OnLoadingScreen(before: () => InstalledApps.Install("com.hiddenroute.lanternbay"));
        w.Controller.MoveToLevel(1);
        w.Host.Step(2);
        var dialog = Dialog();
        Assert.NotNull(dialog);
        var manager = dialog!.GetComponent<HintBonusPanelManager>()!;
        Assert.Equal("com.hiddenroute.silentmanor", manager.currentPromoID);
        Assert.Equal("None", manager.itemID);
        Assert.Equal("More games from <color=#201905>Quorlane</color>", TextAt(dialog, "Panel/Title"));
        Assert.StartsWith("Have you enjoyed the game?", TextAt(dialog, "Panel/Description"));
        Assert.Equal("icon_silentmanor", dialog.transform.Find("Panel/Icon")!.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(1, PlayerPrefs.GetInt("isLastDialogShown"));
        Assert.Equal(LoadScreenIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(dialog, KeyInputManager.Instance!.currentActiveDialog);
    }

    [Theory]
    [InlineData(600, 900)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1000)]
    public void OnEveryScreenTheDialogIsWhollyShownAndATapOnCloseLoadsTheMap(int width, int height)
    {
        using var w = OnLoadingScreen(width: width, height: height);
        w.Controller.MoveToLevel(1);
        w.Host.StepSeconds(0.6f);
        var dialog = Dialog()!;
        foreach (var path in new[] { "Panel", "Panel/Download", "Panel/Close", "Panel/Icon", "Panel/Description" })
        {
            var r = dialog.transform.Find(path)!.WorldRect();
            Assert.True(GalleryTests.OnScreen(r), $"{path} {r} leaves the {width}x{height} screen");
        }
        var download = dialog.transform.Find("Panel/Download")!.WorldRect();
        var close = dialog.transform.Find("Panel/Close")!.WorldRect();
        Assert.True(download.xMin >= close.xMax || close.xMin >= download.xMax, "the buttons overlap");
        w.Host.Tap(dialog.transform.Find("Panel/Close")!.gameObject);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 200));
    }

    [Fact]
    public void DownloadOpensTheStorePageThenTheMapLoads()
    {
        using var w = OnLoadingScreen();
        w.Controller.MoveToLevel(1);
        w.Host.Step(2);
        w.Host.Tap(Dialog()!.transform.Find("Panel/Download")!.gameObject);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 200));
        Assert.Equal(new[] { "market://details?id=com.hiddenroute.lanternbay&listing=cross-promo" }, w.Host.Device.OpenedUrls);
        w.Host.Step(40);
        Assert.Null(Dialog());
    }

    [Fact]
    public void WithoutANetworkTheDownloadSaysSoAndTheMapStillLoads()
    {
        using var w = OnLoadingScreen();
        w.Host.Device.Reachability = NetworkReachability.NotReachable;
        w.Controller.MoveToLevel(1);
        w.Host.Step(2);
        Dialog()!.GetComponent<HintBonusPanelManager>()!.DownloadButton();
        w.Host.Step();
        Assert.NotNull(GameObject.Find("Dialog"));
        Assert.Contains("HintBonusPanelManager : Network Not Reachable", w.LogLines(LogType.Error));
        Assert.Empty(w.Host.Device.OpenedUrls);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 200));
    }

    [Theory]
    // Escape and the close button both go to the map.
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingLoadsTheMapOnce(bool byEscape)
    {
        using var w = OnLoadingScreen();
        w.Controller.MoveToLevel(1);
        w.Host.Step(2);
        var manager = Dialog()!.GetComponent<HintBonusPanelManager>()!;
        if (byEscape) w.Host.PressKey(KeyCode.Escape);
        else w.Host.Tap(Dialog()!.transform.Find("Panel/Close")!.gameObject);
        w.Host.Step();
        Assert.True(manager.loadSceneInProgress);
        manager.CloseButton();
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 200));
        Assert.Empty(w.Host.Device.OpenedUrls);
    }

    public static IEnumerable<object[]> NoCandidate() => new[]
    {
        new object[] { "all installed", new Action(() => { InstalledApps.Install("com.hiddenroute.lanternbay"); InstalledApps.Install("com.hiddenroute.silentmanor"); }), new Dictionary<string, string>() },
        new object[] { "empty list", new Action(() => { }), new Dictionary<string, string> { ["promo_galleryGameID"] = "com.hiddenroute.game," } },
        new object[] { "both taken", new Action(() => PlayerPrefs.SetString("DownloadedGamesID", "com.hiddenroute.silentmanor,com.hiddenroute.lanternbay")), new Dictionary<string, string>() },
    };

    [Theory]
    [MemberData(nameof(NoCandidate))]
    public void WithNoCandidateTheDialogClosesAtOnceAndReportsNothing(string why, Action setUp, Dictionary<string, string> remote)
    {
        using var w = OnLoadingScreen(remote, setUp);
        w.Host.StepSeconds(0.7f);
        w.Controller.MoveToLevel(1);
        w.Host.Step(2);
        var manager = Dialog()!.GetComponent<HintBonusPanelManager>()!;
        Assert.True(manager.currentPromoID is null, why);
        Assert.True(manager.loadSceneInProgress, why);
        Assert.True(w.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 200), why);
        Assert.DoesNotContain(w.Host.Runtime.Log.Recent, l => l.message.Contains("EventLevelEnd"));
    }

    [Fact]
    public void ThisGameAndTakenGamesAreSkippedTheRestOfferedInListOrder()
    {
        var remote = new Dictionary<string, string> { ["promo_galleryGameID"] = "com.maker.a,com.hiddenroute.game,com.maker.b,com.maker.c," };
        using var w = OnLoadingScreen(remote, () =>
        {
            InstalledApps.Install("com.maker.a");
            PlayerPrefs.SetString("DownloadedGamesID", "com.maker.b");
        });
        w.Host.StepSeconds(0.7f);
        Assert.Equal(new[] { "com.maker.a", "com.maker.c" }, HintBonusPanelManager.Candidates());
        w.Controller.MoveToLevel(1);
        w.Host.Step(2);
        var manager = Dialog()!.GetComponent<HintBonusPanelManager>()!;
        Assert.Equal("com.maker.c", manager.currentPromoID);
        Assert.Equal("icon_default", manager.iconImage!.GetComponent<Image>()!.sprite!.name);
    }
}
