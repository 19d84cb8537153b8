/*
 * Checks the promotion panel that opens over the pre-menu: when it shows, how it holds back the
 * story, how it is laid out by screen density and how a remote game gets its tile. PreMenu starts
 * the game in its first scene, and the small helpers then look up the panel, its list and its
 * tiles afresh on each call. Only the remote-game test needs the loopback server and real-time
 * waiting.
 */
using System.Numerics;
using Engine;
using Game.Tests.AppCore;
using static Game.Tests.Services.ServiceSteps;

namespace Game.Tests.Services;

/// <summary>The start promotion panel of the shipped pre-menu.</summary>
public class StartPanelTests : IDisposable
{
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The order matters: density and preferences have to be in place before the scene loads,
    /// because the panel chooses its layout and whether to show at all while starting. The two
    /// frames at the end let the scene's components start.
    /// </summary>
    private static AppWorld PreMenu(string? remoteJson = null, float dpi = 96, Action? before = null)
    {
        var w = new AppWorld(createController: false, remoteJson: remoteJson);
        w.Host.Device.Dpi = dpi;
        before?.Invoke();
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(0);
        w.Host.Step(2);
        return w;
    }

    /// <summary>
    /// Includes inactive objects, so the panel can still be found and checked after it has closed.
    /// </summary>
    private static GameObject Panel() => GameObject.FindObjectsOfType<LaunchCrossPromoManager>(true).Single().gameObject;
    private static LaunchCrossPromoManager Manager() => Panel().GetComponent<LaunchCrossPromoManager>()!;
    private static SetupGalleryManager List() => Panel().GetComponentInChildren<SetupGalleryManager>(true)!;
    /// <summary>
    /// Hidden children of the list are left out, and the rest stay in their on-screen child order.
    /// </summary>
    private static List<GameObject> Tiles() => List().GetComponent<ScrollRect>()!.content!.EnumerateChildren().Select(c => c.gameObject).Where(g => g.activeSelf).ToList();
    private static string Active => SceneManager.GetActiveScene().name;
    private static bool ScriptPlays => AppController.Instance!.prescriptInProgress;

    [Theory]
    [InlineData("its button")]
    [InlineData("Escape")]
    public void TheFirstStartWaitsOnThePanelUntilContinueThenThePreMenuAndItsStoryGoOn(string how)
    {
        using var w = PreMenu();
        Assert.Equal("LaunchCrossPromoPanel", KeyInputManager.Instance!.currentActiveDialog?.name);
        var m = Manager();
        Assert.Equal("Hidden Route", m.thisGameText!.text);
        Assert.Equal("Continue to play", m.continueButton!.GetComponentInChildren<Text>()!.text);
        Assert.Equal("More games from Quorlane", m.bottomText!.text);
        // The list fills some frames after the panel opens, so its tiles are read only once both
        // ids are in.
        Assert.True(w.Host.StepUntil(() => List().galleryGameIDs.Count == 2, 45 * 4));
        // Both sides are sorted, so this checks which games show and not their order.
        Assert.Equal(new[] { "Lantern Bay", "Silent Manor" }.OrderBy(x => x), Tiles().Select(t => t.GetComponentInChildren<Text>()!.text).OrderBy(x => x));

        // Nothing else starts while the panel is open: no story, no way on by time or tap.
        w.Host.StepSeconds(25f);
        Assert.Equal("PreMenu", Active);
        Assert.False(ScriptPlays);
        Assert.False(PremenuManager.Instance!.readyToSkip);

        if (how == "Escape") w.Host.PressKey(KeyCode.Escape);
        else w.Host.Tap(m.continueButton.gameObject);
        w.Host.StepSeconds(0.8f);
        Assert.False(Panel().activeSelf);
        Assert.Null(KeyInputManager.Instance!.currentActiveDialog);
        // The way on is now open but not yet taken: the key or tap that closed the panel must not
        // also count as a press that skips the story.
        Assert.True(PremenuManager.Instance!.readyToSkip);
        Assert.False(PremenuManager.Instance.press);
        Assert.True(ScriptPlays);
        Assert.Equal("PreMenu", Active);
        // The session is not counted yet at this point. With promotion off, the count is already 1
        // right after loading.
        Assert.Equal(0, PlayerPrefs.GetInt(PremenuManager.SessionsKey));
    }

    /// <summary>
    /// The two spellings show that the stored switch is read without regard to case.
    /// </summary>
    [Theory]
    [InlineData("FALSE")]
    [InlineData("false")]
    public void WithPromotionOffThePanelStaysHiddenAndTheStoryPlaysAtOnce(string showPromo)
    {
        using var w = PreMenu(before: () => PlayerPrefs.SetString("showPromo", showPromo));
        Assert.False(Panel().activeSelf);
        Assert.Null(KeyInputManager.Instance!.currentActiveDialog);
        Assert.True(ScriptPlays);
        Assert.Equal(1, PlayerPrefs.GetInt(PremenuManager.SessionsKey));
    }

    /// <summary>
    /// The device is the same except for its density: at 96 dpi the screen counts as a tablet, at
    /// 400 as a phone.
    /// </summary>
    [Theory]
    [InlineData(96f, true)]
    [InlineData(400f, false)]
    public void ATabletShowsTwoColumnsOfSmallerCellsAPhoneKeepsTheSceneLayout(float dpi, bool tablet)
    {
        using var w = PreMenu(dpi: dpi);
        var m = Manager();
        var grid = List().GetComponent<ScrollRect>()!.content!.gameObject.GetComponent<GridLayoutGroup>()!;
        if (tablet)
        {
            // Three quarters of the phone's cell: 400 x 0.75 = 300 and 290 x 0.75 = 217.5.
            Assert.Equal(new Vector2(300, 217.5f), grid.cellSize);
            Assert.Equal((GridLayoutGroup.Constraint.FixedColumnCount, 2), (grid.constraint, grid.constraintCount));
            // The top panel begins at the height where the scroll panel ends, 0.85, so the two
            // meet without gap or overlap. Change them together.
            Assert.Equal(new Vector2(0, 0.85f), m.topPanel!.anchorMin);
            Assert.Equal(new Vector2(1, 0.85f), m.scrollPanel!.anchorMax);
            Assert.Equal(new Vector2(0, 0.1f), m.scrollView!.anchorMin);
            Assert.Equal(new Vector2(0.9f, 0.1f), m.bottomText!.rectTransform.anchorMax);
            Assert.Equal(new Vector2(0.15f, 0.1f), m.bottomImage!.anchorMax);
        }
        else
        {
            Assert.Equal(new Vector2(400, 290), grid.cellSize);
            Assert.Equal(GridLayoutGroup.Constraint.Flexible, grid.constraint);
            Assert.Equal(new Vector2(0, 0.8f), m.topPanel!.anchorMin);
            Assert.Equal(new Vector2(0, 0.16f), m.scrollView!.anchorMin);
        }
        // A zero sizeDelta means each rectangle has just the size its anchors span, so moved
        // anchors need no leftover offset corrected.
        Assert.All(new[] { m.topPanel!, m.scrollPanel!, m.scrollView!, m.bottomImage!, m.bottomText!.rectTransform }, r => Assert.Equal(Vector2.Zero, r.sizeDelta));
    }

    [Fact]
    public void ARemoteGameGetsATileWithItsDownloadedStartPictureAndItsStorePage()
    {
        server.Set("start/third.png", Reply.Ok(Pictures.Png(36, 20, (200, 40, 40)), "image/png"));
        var json = RemoteJson(new[] { Record("com.maker.third", start: server.Url("start/third.png"), nameKey: "tav_name_SM") },
            ("promo_galleryGameID", "com.hiddenroute.lanternbay,com.maker.third,"));
        using var w = PreMenu(json);
        Assert.True(w.Host.StepUntilAnswered(() => List().galleryGameIDs.Count == 2));
        // Tiles follow the order of the id list, and the empty piece after its last comma makes no
        // tile.
        Assert.Equal(new[] { "StartLanternBay", "Promo_com.maker.third" }, Tiles().Select(t => t.name));
        var tile = Tiles()[1];
        var button = tile.GetComponentInChildren<Button>()!;
        // The download runs on another thread, so this waits in real time for the width of 36 that
        // marks the served picture.
        Assert.True(w.Host.StepUntilAnswered(() => button.GetComponent<Image>()!.sprite!.texture.width == 36));
        Assert.Equal("Silent Manor", tile.GetComponentInChildren<Text>()!.text);
        w.Host.Step(3);
        w.Host.Tap(button.gameObject);
        w.Host.Step(2);
        // The record has no link of its own, so the store address is built from the package name.
        // Exactly one address is expected, so a tap that opened it twice would fail.
        Assert.Equal(new[] { "market://details?id=com.maker.third&listing=cross-promo" }, w.Host.Device.OpenedUrls);
        Assert.True(Panel().activeSelf);
    }
}
