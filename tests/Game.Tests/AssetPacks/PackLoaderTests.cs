/*
 * Plays the shipped game from the map to a location whose content may come from an asset pack, and
 * checks consent, download, retries and what is left after a failure. PackWorld sets the pack
 * switches, server, consent and network state before booting, since the loader starts up with the
 * game; GoTo then asks for a location as the game would. Tests step frames and watch the active
 * scene, the consent dialog and the loader's flags. LoopbackServer stands in for the network and
 * counts requests. Further tests check the server and name rules, the queue order and scene
 * look-up directly.
 */
using System.IO.Compression;
using Engine;
using Game.Tests.AppCore;
using Game.Tests.Services;

namespace Game.Tests.AssetPacks;

/// <summary>The shipped game with asset packs in use: the Attic delivered as an on-demand pack from the data folder or a server on this machine.</summary>
public sealed class PackLoaderTests
{
    /// <summary>The shipped game on the map, packs on or off, with the shipped Attic zipped into the data folder's packs when asked.</summary>
    private sealed class PackWorld : IDisposable
    {
        public AppWorld W { get; }
        public HeadlessHost Host => W.Host;
        public string Packs => Path.Combine(Host.Device.DataFolder, PackDelivery.PacksFolder);

        /// <summary>
        /// Everything the game reads at start is put in place before Boot.Configure and the scene
        /// load, so a new switch belongs above those calls. The steps at the end let the start-up
        /// finish before a test acts. The defaults give packs on, the zip present, no consent and a
        /// working network.
        /// </summary>
        public PackWorld(bool packsOn = true, bool atticInDataFolder = true, string? server = null, bool consent = false, bool online = true)
        {
            W = new AppWorld(createController: false);
            if (!online) Host.Device.Reachability = NetworkReachability.NotReachable;
            GameSettings.useAssetBundles = packsOn;
            LoadingSceneTransition.ServerOverride = server;
            if (atticInDataFolder) ZipShippedAttic(Path.Combine(Packs, "attic.zip"));
            if (consent) PlayerPrefs.SetString(LoadingSceneTransition.ConsentKey, "true");
            Boot.Configure(Host.Runtime);
            Host.Runtime.Scenes.LoadNow(1);
            Host.Step(3);
            Host.StepSeconds(1f);
        }

        /// <summary>
        /// Valid only with packs on; with them off the loader removes itself and Instance is null.
        /// </summary>
        public LoadingSceneTransition Loader => LoadingSceneTransition.Instance!;
        public string Active => SceneManager.GetActiveScene().name;

        public void GoTo(string location)
        {
            var app = AppController.Instance!;
            // MoveToLevel is given the index from the look-up plus one, together with the name.
            app.MoveToLevel(app.GetIndexByLevelName(location) + 1, false, location);
        }

        /// <summary>
        /// Looked up afresh on each read, so it turns null once the dialog has closed.
        /// </summary>
        public GameObject? Dialog => GameObject.Find("ConfirmDownloadAssetBundlesDialog");

        /// <summary>Steps until the condition holds, for as long in real time as a download off the main loop may take.</summary>
        public bool StepUntilReal(Func<bool> done, float seconds = 30f)
        {
            // The condition is tested before the time limit and before any step, so one that
            // already holds returns at once. Running out of time returns false, leaving the
            // message to the caller's assertion.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                Host.Step();
                // Game time keeps pace with the clock, so the loader's own time-outs cannot run out while a
                // download on a busy machine is still under way.
                Thread.Sleep((int)(Host.FrameTime * 1000));
            }
            return true;
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>The shipped Attic's pictures, rules and scene as one zip laid out like the content folder.</summary>
    private static void ZipShippedAttic(string file)
    {
        var content = ContentPaths.Find()!;
        // ZipFile does not create missing folders, and Create mode fails if the file already
        // exists, so each target path can be written only once.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        // Takes the files directly in the folder, not those in subfolders. Entry names use forward
        // slashes, as the pack's look-up paths do. The zip is complete only when this method
        // returns, because closing it writes its directory.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(content, "Images", "attic")))
            zip.CreateEntryFromFile(f, "Images/attic/" + Path.GetFileName(f));
        zip.CreateEntryFromFile(Path.Combine(content, "Scenes", "Attic.xml"), "Scenes/Attic.xml");
    }

    [Fact]
    public void WithPacksOffBothComponentsRemoveThemselvesAndLookupsUseThePackedResources()
    {
        using var w = new PackWorld(packsOn: false);
        Assert.Null(GameObject.Find("AssetPacks"));
        Assert.Null(LoadingSceneTransition.Instance);
        Assert.Null(GameAssetManager.Instance);
        Assert.NotNull(HelpFunctions.LoadAsset<Sprite>("Images/attic/background"));
        w.GoTo("Attic");
        Assert.True(w.Host.StepUntil(() => w.Active == "Attic", 1500), "the Attic opens from the content folder");
        // The zip does lie in the data folder in this test, so a missing unpacked folder shows
        // that it was ignored and not merely absent.
        Assert.False(Directory.Exists(w.Packs + "/unpacked"));
    }

    [Fact]
    public void TheOnDemandAtticWaitsForConsentThenOpensFromItsPackWithoutTheNetwork()
    {
        using var w = new PackWorld();
        // The pack lies in the data folder: no network is needed for it.
        w.Host.Device.Reachability = NetworkReachability.NotReachable;
        // An on-demand pack is not fetched at start; nothing is queued until the player asks for
        // the location.
        Assert.Empty(w.Loader.QueuedPacks);
        w.GoTo("Attic");
        Assert.True(w.Host.StepUntil(() => w.Dialog is not null, 600), "the consent dialog opens");
        // Waiting alone must not count as agreement, so the map has to be still active two seconds
        // later.
        w.Host.StepSeconds(2f);
        Assert.Equal("MainMenu", w.Active);
        w.Host.Tap(GameObject.Find("ConfirmDownloadAssetBundlesDialog/Consent/Ok")!);
        Assert.True(w.Host.StepUntil(() => w.Active == "Attic", 1500), "the Attic opens once the player agrees");
        Assert.Equal("true", PlayerPrefs.GetString(LoadingSceneTransition.ConsentKey));
        Assert.Null(w.Dialog);

        var registry = GameAssetManager.Instance!;
        Assert.NotNull(registry.GetAssetBundleForName("attic"));
        Assert.True(registry.AssetsContain("assets/images/attic/background"));
        // Registry keys are lower case, start with assets/ and have no extension, while game code
        // asks with its own casing and ".png". Both must lead to the same sprite object, not to
        // two copies.
        Assert.Same(registry.GetAsset("assets/images/attic/background", true), HelpFunctions.LoadAsset<Sprite>("Images/attic/background.png"));
        var art = GameObject.Find("BackgroundArt")!.GetComponent<Image>()!.sprite!.texture;
        // The content folder holds the same picture, so only the source path proves that the
        // pack's copy is on screen.
        Assert.Contains(Path.Combine("packs", "unpacked", "attic"), art.SourcePath);
        Assert.NotNull(GameLogicFind.Instance);
        Assert.True(w.Host.StepUntil(() => !w.Loader.loadingSceneInProgress, 30), "the loader is free again");
    }

    [Fact]
    public void DecliningAbandonsTheLoadAndLeavesThePlayerFreeToMoveOn()
    {
        using var w = new PackWorld();
        w.GoTo("Attic");
        Assert.True(w.Host.StepUntil(() => w.Dialog is not null, 600), "the consent dialog opens");
        w.Host.Tap(GameObject.Find("ConfirmDownloadAssetBundlesDialog/Consent/Decline")!);
        w.Host.StepSeconds(1f);
        Assert.Null(w.Dialog);
        Assert.Equal("MainMenu", w.Active);
        // Both the loader and the AppController keep an in-progress flag. Either one left set
        // could hold up the next move, which the trip to the Garden then tries out.
        Assert.False(w.Loader.loadingSceneInProgress);
        Assert.False(AppController.Instance!.loadSceneInProgress);
        // A refusal is not stored, so consent is still open.
        Assert.False(PlayerPrefs.HasKey(LoadingSceneTransition.ConsentKey));
        w.GoTo("Garden");
        Assert.True(w.Host.StepUntil(() => w.Active == "Garden", 1500), "a location without a pack still opens");
    }

    [Fact]
    public void APackNotInTheDataFolderComesFromTheServerOnThisMachineOnceTheNetworkIsUp()
    {
        var zip = Path.Combine(Path.GetTempPath(), "attic-" + Guid.NewGuid().ToString("N") + ".zip");
        ZipShippedAttic(zip);
        using var server = new LoopbackServer();
        server.Set("attic.zip", Reply.Ok(File.ReadAllBytes(zip), "application/zip"));
        // Consent is given in advance, so no dialog stands between the request and the download.
        // Starting offline keeps the load waiting.
        using var w = new PackWorld(atticInDataFolder: false, server: server.Url(""), consent: true, online: false);
        w.GoTo("Attic");
        w.Host.StepSeconds(5f);
        // Five seconds offline must neither reach the server nor abandon the load, since the same
        // request goes on once the network is up.
        Assert.Equal(0, server.Hits("attic.zip"));
        Assert.NotEqual("Attic", w.Active);
        w.Host.Device.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The download runs in real time off the main loop, so stepping frames at full speed could
        // use up game time before it finishes.
        Assert.True(w.StepUntilReal(() => w.Active == "Attic"), "the Attic opens from the downloaded pack");
        // The zip is kept in the packs folder, and one hit shows that it was fetched just once.
        Assert.True(File.Exists(Path.Combine(w.Packs, "attic.zip")));
        Assert.Equal(1, server.Hits("attic.zip"));
        File.Delete(zip);
    }

    [Fact]
    public void WithoutTheNetworkTheLoadGivesUpAfterItsTimeOutWithAnErrorDialog()
    {
        using var w = new PackWorld(atticInDataFolder: false, server: "http://127.0.0.1:9/", consent: true, online: false);
        // Shortened so that six seconds of game time are well past it. No server is started, as
        // the load must end before asking one.
        w.Loader.networkTimeoutSeconds = 3f;
        w.GoTo("Attic");
        w.Host.StepSeconds(6f);
        Assert.Equal("MainMenu", w.Active);
        Assert.False(w.Loader.loadingSceneInProgress);
        Assert.False(AppController.Instance!.loadSceneInProgress);
        Assert.Contains(GameObject.FindObjectsOfType<DialogPanelManager>(), d => d.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AFailingPackIsTriedABoundedNumberOfTimesThenTheLoadIsAbandoned()
    {
        // The server has no reply set for attic.zip, so each request for it fails, yet it is still
        // counted.
        using var server = new LoopbackServer();
        using var w = new PackWorld(atticInDataFolder: false, server: server.Url(""), consent: true);
        w.Loader.retryDelaySeconds = 1f;
        w.GoTo("Attic");
        Assert.True(w.StepUntilReal(() => w.Loader.GivenUp("attic")), "the pack is given up");
        w.Host.StepSeconds(3f);
        Assert.Equal(LoadingSceneTransition.MaxPackAttempts, server.Hits("attic.zip"));
        Assert.Equal("MainMenu", w.Active);
        Assert.False(w.Loader.loadingSceneInProgress);
        // Stepping well past the one-second retry delay shows that giving up is final: the hit
        // count stays at MaxPackAttempts.
        w.Host.StepSeconds(5f);
        Assert.Equal(LoadingSceneTransition.MaxPackAttempts, server.Hits("attic.zip"));
    }

    /// <summary>
    /// Loopback hosts pass over http or https, with or without a port. A public host, a private
    /// network address, a file scheme, user information in the address and an empty string are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("https://[::1]/packs", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("https://10.0.0.1/", false)]
    [InlineData("file:///tmp/packs", false)]
    [InlineData("http://user@127.0.0.1/", false)]
    [InlineData("", false)]
    public void OnlyAServerOnThisMachineIsAsked(string server, bool allowed) => Assert.Equal(allowed, PackDelivery.IsAllowedServer(server));

    /// <summary>
    /// A name becomes part of a file path, so separators, parent steps and an empty name are
    /// refused, while an underscore is allowed.
    /// </summary>
    [Theory]
    [InlineData("attic", true)]
    [InlineData("scenes_ondemand", true)]
    [InlineData("../prefs", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    public void PackNamesNeverReachOutsideThePacksFolder(string name, bool valid) => Assert.Equal(valid, PackDelivery.IsValidName(name));

    [Fact]
    public void TheFirstQueueOpensTheScenesAndTheFirstLocationThenTheRouteThenTheRest()
    {
        using var w = new PackWorld(atticInDataFolder: false);
        var m = GameAssetManager.Instance!;
        m.installtimeAssetPackNameList = new() { "scenes", "other", "harbor_p", "garden_p", "bridge_p" };
        m.ondemandAssetPackNameList = new() { "attic_p" };
        m.foldersList = new() { "other", "harbor", "garden", "bridge", "attic" };
        // Must follow the three lists, because the pack names are built from them.
        m.BuildPackNames();
        var l = w.Loader;
        l.firstLoad = true;
        l.firstSceneFolderToLoad = "garden";
        l.loadingAssetBundlesInProgress = false;
        l.LoadAssetBundles();
        // Scenes come first because no location opens without them, then garden_p as the first
        // location. bridge_p precedes harbor_p although the list has them the other way round, so
        // the route decides there, and other comes last. attic_p is on demand and stays out.
        Assert.Equal(new[] { "scenes", "garden_p", "bridge_p", "harbor_p", "other" }, l.QueuedPacks);
    }

    [Fact]
    public void ARecoveryMatchesTheSceneFileNameExactly()
    {
        using var w = new PackWorld(consent: true);
        var scenes = Path.Combine(w.Packs, "scenes");
        Directory.CreateDirectory(Path.Combine(scenes, "Scenes"));
        // GardenNight and OldGarden are decoys: a match on the start, the end or any part of the
        // name could pick one of them for Garden. Asking for "Gard" must find nothing for the same
        // reason.
        File.WriteAllText(Path.Combine(scenes, "Scenes", "GardenNight.xml"), "<scene/>");
        File.WriteAllText(Path.Combine(scenes, "Scenes", "Garden.xml"), File.ReadAllText(Path.Combine(ContentPaths.Find()!, "Scenes", "Garden.xml")));
        File.WriteAllText(Path.Combine(scenes, "Scenes", "OldGarden.xml"), "<scene/>");
        GameAssetManager.Instance!.AddAssetBundle("scenes", AssetPack.Open("scenes", scenes));
        Assert.Equal("Scenes/Garden.xml", w.Loader.FindScenePath("Garden"));
        Assert.Null(w.Loader.FindScenePath("Gard"));
    }
}
