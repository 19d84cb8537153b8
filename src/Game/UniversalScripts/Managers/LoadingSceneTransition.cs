/*
 * Puts a scene's packs and assets in place before the scene loads, driven by loadingSceneState.
 * SetLoadingSceneState starts the work of the state it enters: LOADING_ASSETBUNDLES queues and
 * opens packs, LOADING_ASSETS registers assets from opened packs, and their routines lead on to
 * LOADING_COMPLETE. A scene change enters through LoadThroughPacks or PrepareSceneAssets, whose
 * routine waits for LOADING_COMPLETE between steps and holds loadingSceneInProgress as a lock. The
 * long routines run as GuardedRoutine objects, so Update can collect their exceptions and
 * PauseRoutines can hold them. Pack lists, opened packs and registered assets live in the
 * GameAssetManager on the same object.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One queued asset of a pack: its name and pack (location, size and offset stay empty).</summary>
public sealed record GameAssetReference(string assetName, string assetLocation, AssetPack assetBundle, long assetSize, long assetOffset);

/// <summary>
/// The asset-pack loader: opens the packs in priority order, loads a scene's assets before the scene, waits for
/// consent and the network only for packs that need them, retries a failed pack a bounded number of times, and
/// recovers when a scene does not load.
/// </summary>
public class LoadingSceneTransition : Component
{
    /// <summary>Where the loader stands.</summary>
    public enum LoadingSceneState { LOADING_STARTUP = 0, LOADING_ASSETBUNDLES = 1, LOADING_ASSETS = 2, LOADING_COMPLETE = 3, LOADING_ERROR = 4 }

    /// <summary>Preference that keeps the player's consent to download ("true").</summary>
    public const string ConsentKey = "downloadOnDemandAssetPackage";
    /// <summary>Times one pack is tried before the loader gives it up.</summary>
    public const int MaxPackAttempts = 3;
    /// <summary>The scene template of the consent dialog.</summary>
    public const string DialogPath = "Scenes/Common/ConfirmDownloadDialog";

    /// <summary>The loader of the run; none while asset packs are off.</summary>
    public static LoadingSceneTransition? Instance;
    /// <summary>Pack server used instead of the pack list's (the command line's).</summary>
    public static string? ServerOverride;

    public GameAssetManager? gameAssetManager;
    /// <summary>
    /// Change it through SetLoadingSceneState, since a direct write starts no work.
    /// RebuildQueueLater writes it directly for just that reason.
    /// </summary>
    public LoadingSceneState loadingSceneState = LoadingSceneState.LOADING_STARTUP;
    /// <summary>
    /// Name of the scene prepared last; PrepareSceneAssets compares against it to tell a repeated
    /// load from a new one.
    /// </summary>
    public string sceneToLoad = "";
    public string scenePath = "";
    /// <summary>
    /// Folder whose pack matters first: once that pack opens, the state moves to LOADING_COMPLETE
    /// although the rest of the queue is still being opened.
    /// </summary>
    public string firstSceneFolderToLoad = "";
    public string currentlyLoadingAssetBundleName = "";
    /// <summary>
    /// The bundle counters restart with each pack queue and the item counters with each asset
    /// queue. currentBundlesLoaded counts opened packs only, while currentItemsLoaded also counts
    /// assets that could not be loaded.
    /// </summary>
    public int totalBundlesToLoad, currentBundlesLoaded, totalItemsToLoad, currentItemsLoaded;
    public Queue<GameAssetReference> assetQueue = new();
    /// <summary>
    /// True until the first queue has been built; that queue is ordered by the route, later ones by
    /// sceneToLoad.
    /// </summary>
    public bool firstLoad = true;
    public bool haveOnDemandAssetPackage;
    public bool downloadOnDemandAssetPackage;
    /// <summary>
    /// Permission for the prepared scene to activate. LoadNextScene sets it, LoadSceneAssync uses
    /// it up at activation, and StopLoadingScene withdraws it.
    /// </summary>
    public bool readyToLoadScene;
    /// <summary>
    /// loadingSceneInProgress admits one scene load at a time, so each way out of a load has to
    /// clear it or later scene changes wait on it.
    /// </summary>
    public bool loadingSceneInProgress, loadingAssetBundlesInProgress, loadingAssetsInProgress;
    public bool allAssetBundlesLoaded, showAllBundles, removingBundlesCompleted;
    public GameObject? dialogTemplate;
    public GameObject? confirmDialogInstance;
    /// <summary>Where packs come from.</summary>
    public PackDelivery? delivery;
    /// <summary>Seconds before failed packs are tried again.</summary>
    public float retryDelaySeconds = 30f;
    /// <summary>Seconds a scene load waits for the network before it gives up.</summary>
    public float networkTimeoutSeconds = 60f;
    /// <summary>Seconds between a pack opening and the next one (the platform's settling time).</summary>
    public float bundleSettleSeconds = 1f;

    /// <summary>
    /// Kept after the run so that QueuedPacks can still show it; cleared when the next queue is
    /// built.
    /// </summary>
    private readonly List<string> bundleQueue = new();

    /// <summary>The packs of the current or last queue, in opening order.</summary>
    public IReadOnlyList<string> QueuedPacks => bundleQueue;
    /// <summary>
    /// Failures per pack name, summed over all queues of this loader; a later success does not
    /// reset them.
    /// </summary>
    private readonly Dictionary<string, int> attempts = new();
    /// <summary>
    /// Handles of the latest routines. Update looks in them for exceptions, and a handle becomes
    /// null once its failure has been reported.
    /// </summary>
    private GuardedRoutine? loadSceneRoutine, loadAssetsRoutine, loadBundlesRoutine, sizesRoutine;

    static LoadingSceneTransition() => StaticReset.Register(() => { Instance = null; ServerOverride = null; });

    /// <summary>Makes the persistent object of the registry and the loader; with asset packs off both remove themselves.</summary>
    public static GameObject CreatePackObject()
    {
        var go = new GameObject("AssetPacks");
        // The object stays inactive until both components are attached, because Awake of the
        // loader looks for the GameAssetManager beside it.
        go.SetActive(false);
        go.AddComponent<GameAssetManager>();
        go.AddComponent<LoadingSceneTransition>();
        go.SetActive(true);
        return go;
    }

    protected override void Awake()
    {
        // With packs off, or with another loader already registered, only this component goes
        // away. Instance is left untouched, so the first loader stays the one in use.
        if (!GameSettings.useAssetBundles || (Instance && Instance != this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        gameAssetManager = GetComponent<GameAssetManager>();
        // Only the exact text "true" counts as consent; a missing preference reads as none.
        downloadOnDemandAssetPackage = PlayerPrefs.GetString(ConsentKey, "") == "true";
        haveOnDemandAssetPackage = gameAssetManager && gameAssetManager!.ondemandAssetPackNameList.Count > 0;
        // The override wins whenever it is not null; only then is the pack list's own server left
        // out.
        delivery = new PackDelivery(Application.persistentDataPath, ServerOverride ?? (gameAssetManager ? gameAssetManager!.packServer : ""));
        // The template is built under this object, so it lives as long as the loader. If it cannot
        // be built the field stays null and ShowDialog opens nothing.
        if (!dialogTemplate && Resources.Exists(DialogPath))
        {
            try
            {
                SceneFile.Load(DialogPath, transform);
                dialogTemplate = transform.Find("ConfirmDownloadDialogTemplate")?.gameObject;
            }
            catch (SceneFileException e)
            {
                TavUtils.TavDebugError("LoadingSceneTransition : the consent dialog cannot be built: " + e.Message);
            }
        }
    }

    protected override void OnDestroy()
    {
        // A surplus loader that Awake removed must not clear the registration of the one still
        // running.
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        // A scene load asked for during this delay is not lost: its routine waits for
        // LOADING_COMPLETE, which the queue started below leads to.
        yield return Wait.Seconds(0.2f);
        firstSceneFolderToLoad = FolderOf(FirstLocation());
        assetQueue = new Queue<GameAssetReference>();
        SetLoadingSceneState(LoadingSceneState.LOADING_ASSETBUNDLES);
    }

    private static string FirstLocation()
    {
        var app = AppController.Instance;
        if (!app) return "";
        string name = "";
        try
        {
            // GetNextLocation counts as MoveToLevel does, one above the index that belongs to a
            // level name, hence the minus one.
            name = app!.hasRoute ? app.GetLocationOnRoute(false) : app.GetLevelNameByIndex(app.GetNextLocation() - 1);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            TavUtils.TavDebugWarning("LoadingSceneTransition : no location to play yet: " + e.Message);
        }
        // Reached with an empty name too, after a caught exception or when the route gives none;
        // the level at index 1 then stands in.
        return name.Length > 0 ? name : app!.GetLevelNameByIndex(1);
    }

    /// <summary>The picture folder of a location, or empty.</summary>
    public static string FolderOf(string location)
    {
        // An unknown location or a missing controller gives an empty folder name, which callers
        // pass on to PackOf without a check of their own.
        var app = AppController.Instance;
        return app && app!.LevelsData.TryGetValue(location, out var p) ? p.FolderName : "";
    }

    private string? PackOf(string folder) => gameAssetManager ? gameAssetManager!.PackForFolder(folder) : null;
    private bool IsOpen(string? pack) => pack is not null && gameAssetManager && gameAssetManager!.GetAssetBundleForName(pack) is not null;
    private bool Known(string pack) => gameAssetManager && (gameAssetManager!.IsInstallTime(pack) || gameAssetManager.IsOnDemand(pack));

    /// <summary>Moves to a state; entering one starts its work.</summary>
    public void SetLoadingSceneState(LoadingSceneState state)
    {
        // Entering the current state again does nothing. To start another pack queue, the state
        // must first have left LOADING_ASSETBUNDLES.
        if (state == loadingSceneState) return;
        loadingSceneState = state;
        switch (state)
        {
            case LoadingSceneState.LOADING_ASSETBUNDLES:
                TavUtils.TavDebugWarning("Loading AssetBundles");
                LoadAssetBundles();
                break;
            case LoadingSceneState.LOADING_ASSETS:
                TavUtils.TavDebugWarning("Loading assets");
                LoadAssets();
                break;
            case LoadingSceneState.LOADING_COMPLETE:
                TavUtils.TavDebugWarning("Loading complete");
                break;
            case LoadingSceneState.LOADING_ERROR:
                TavUtils.TavDebugWarning("Error loading assets");
                break;
        }
    }

    /// <summary>
    /// The first call for a pack fixes its place in the queue and later calls for it are ignored.
    /// LoadAssetBundles relies on this: it names urgent packs first and then simply names all
    /// listed ones.
    /// </summary>
    private void Enqueue(string pack)
    {
        // A name no list declares is never asked for; an open pack is not opened twice.
        if (!Known(pack) || bundleQueue.Contains(pack) || IsOpen(pack)) return;
        bundleQueue.Add(pack);
        totalBundlesToLoad++;
    }

    /// <summary>Builds the pack queue in priority order and starts opening it.</summary>
    public void LoadAssetBundles()
    {
        // While a queue is being worked through no second one is built; the running routine moves
        // the state on to LOADING_COMPLETE when it reaches its end.
        if (loadingAssetBundlesInProgress || !gameAssetManager) return;
        var m = gameAssetManager!;
        totalBundlesToLoad = 0;
        currentBundlesLoaded = 0;
        bundleQueue.Clear();
        var consent = downloadOnDemandAssetPackage;
        if (firstLoad)
        {
            // The first location's pack leads, preceded by the scene pack of its own kind. An
            // on-demand pack is queued only with consent.
            var first = PackOf(firstSceneFolderToLoad);
            if (first is not null && m.IsInstallTime(first))
            {
                Enqueue(GameAssetManager.ScenesPack);
                Enqueue(first);
            }
            else if (first is not null && consent && m.IsOnDemand(first))
            {
                Enqueue(GameAssetManager.OnDemandScenesPack);
                Enqueue(first);
            }
            // Next come the packs of the route still ahead of the player, nearest first. Naming
            // ScenesPack on each pass adds it once at most.
            foreach (var pack in RoutePacks())
            {
                if (m.installtimeAssetPackNameList.Count > 0) Enqueue(GameAssetManager.ScenesPack);
                if (m.IsInstallTime(pack) || (consent && m.IsOnDemand(pack))) Enqueue(pack);
            }
        }
        else
        {
            // A later queue serves the scene now being prepared, so the folder is renewed;
            // otherwise opening that scene's pack would not set LOADING_COMPLETE early.
            if (sceneToLoad.Length > 0) firstSceneFolderToLoad = FolderOf(sceneToLoad);
            if (consent) Enqueue(GameAssetManager.OnDemandScenesPack);
            var pack = PackOf(firstSceneFolderToLoad);
            if (pack is not null && (m.IsInstallTime(pack) || (consent && m.IsOnDemand(pack)))) Enqueue(pack);
        }
        // Whatever is left follows, install-time packs before on-demand ones. Packs queued above
        // keep their earlier places.
        Enqueue(GameAssetManager.ScenesPack);
        if (m.installtimeAssetPackNameList.Count == 0) TavUtils.TavDebugWarning("InstallTimeList empty");
        foreach (var pack in m.installtimeAssetPackNameList) Enqueue(pack);
        if (!consent) TavUtils.TavDebugWarning("Skip OnDemandList");
        else if (m.ondemandAssetPackNameList.Count == 0) TavUtils.TavDebugWarning("OnDemandList empty");
        else foreach (var pack in m.ondemandAssetPackNameList) Enqueue(pack);

        // An exception in the routine does not surface here; Update finds it on the handle and
        // schedules a new queue.
        loadBundlesRoutine = GuardedRoutine.Run(this, LoadAssetBundlesFromAssetPacks());
        if (firstLoad) sizesRoutine = GuardedRoutine.Run(this, GetAssetBundleSizes());
        firstLoad = false;
    }

    // The packs of the route's locations from the current step to its end, in route order.
    private List<string> RoutePacks()
    {
        var packs = new List<string>();
        var app = AppController.Instance;
        if (!app || !app!.hasRoute) return packs;
        // A negative step index counts as the start of the route. With five steps and the current
        // index 3, the packs of steps 3 and 4 are collected; a pack shared by several locations
        // keeps its first place.
        for (var i = Math.Max(0, app.CurrentStepIndex); i < app.route.Count; i++)
            if (PackOf(FolderOf(app.route[i].location)) is { } p && !packs.Contains(p)) packs.Add(p);
        return packs;
    }

    // The size query: it only collects the names (sizes are not shown).
    private IEnumerator GetAssetBundleSizes()
    {
        var names = gameAssetManager!.installtimeAssetPackNameList.Concat(gameAssetManager.ondemandAssetPackNameList).ToList();
        TavUtils.TavDebugOut("LoadingSceneTransition : " + names.Count + " packs listed");
        yield break;
    }

    /// <summary>Opens the queued packs one by one; failed ones are tried again later, a bounded number of times.</summary>
    public IEnumerator LoadAssetBundlesFromAssetPacks()
    {
        loadingAssetBundlesInProgress = true;
        TavUtils.TavDebugWarning("AssetBundleQueue have " + bundleQueue.Count + " names");
        // Becomes true when a pack was put off for lack of network or failed with attempts left.
        // It decides whether the routine stays on for a retry; a pack given up does not set it.
        var failed = false;
        // The loop walks a copy, so changes to bundleQueue during the waits cannot break the
        // enumeration.
        foreach (var name in bundleQueue.ToList())
        {
            currentlyLoadingAssetBundleName = name;
            // A pack already in local storage needs no network. Being offline does not go through
            // Failed, so it uses up none of the pack's attempts.
            if (!delivery!.IsLocal(name) && !HelpFunctions.HaveInternetConnection())
            {
                // Put off rather than failed: it is asked for again once a load needs it or the queue is rebuilt.
                TavUtils.TavDebugWarning("No internet connection for bundle " + name);
                failed = true;
                continue;
            }
            // The fetch is a task polled once a frame, which keeps the game running meanwhile. Its
            // outcome is checked before Result is read, since Result of a failed task would throw
            // and end the whole routine.
            var fetch = delivery.Fetch(name);
            while (!fetch.IsCompleted) yield return null;
            TavUtils.TavDebugWarning("Get bundle " + name);
            yield return Wait.Seconds(bundleSettleSeconds);
            if (!fetch.IsCompletedSuccessfully)
            {
                TavUtils.TavDebugError("Couldn't load bundle " + name + ": " + (fetch.Exception?.GetBaseException().Message ?? "cancelled"));
                // The |= operator runs Failed even when the flag is already true, so each failure
                // is counted. A short-circuiting || would miss those after the first.
                failed |= Failed(name);
                continue;
            }
            // Looks again because waits lie between queuing and this point; a pack opened in the
            // meantime is not registered twice.
            if (IsOpen(name))
            {
                TavUtils.TavDebugError("Couldn't load bundle " + name);
                continue;
            }
            gameAssetManager!.AddAssetBundle(name, AssetPack.Open(name, fetch.Result));
            TavUtils.TavDebugWarning("Get assets " + name);
            currentBundlesLoaded++;
            // Releases a waiting scene load as soon as its own pack is open. During LOADING_ASSETS
            // the state is left alone, because LOADING_COMPLETE would then wrongly say that the
            // assets are registered.
            if (name == PackOf(firstSceneFolderToLoad) && loadingSceneState != LoadingSceneState.LOADING_ASSETS)
                SetLoadingSceneState(LoadingSceneState.LOADING_COMPLETE);
            // Reached only if each queued pack opened: with three queued and one failed the count
            // ends at 2 and the flag is not set.
            if (currentBundlesLoaded == totalBundlesToLoad)
            {
                allAssetBundlesLoaded = true;
                TavUtils.TavDebugWarning("All AssetBundles loaded");
            }
        }
        // Covers the queues in which the awaited pack was absent or failed, so that waiting loads
        // go on and check for themselves whether it is open. No yield separates this from clearing
        // the flag below, so other routines see both changes together.
        if (loadingSceneState == LoadingSceneState.LOADING_ASSETBUNDLES) SetLoadingSceneState(LoadingSceneState.LOADING_COMPLETE);
        loadingAssetBundlesInProgress = false;
        currentlyLoadingAssetBundleName = "";
        if (!failed) yield break;
        TavUtils.TavDebugWarning("Shedule LoadingAssetBundles");
        // The queue counts as finished during this wait, so a scene load may start its own. The
        // retry is dropped if a scene load is running, as that asks for the pack it needs, or if a
        // queue is already under way.
        yield return Wait.Seconds(retryDelaySeconds);
        if (!loadingSceneInProgress && loadingSceneState != LoadingSceneState.LOADING_ASSETBUNDLES)
            SetLoadingSceneState(LoadingSceneState.LOADING_ASSETBUNDLES);
    }

    // Counts a failure; answers whether the pack may be tried again.
    private bool Failed(string name)
    {
        // A pack without an entry starts from 0. Failures 1 and 2 answer true; the third reaches
        // MaxPackAttempts, removes the pack from both lists and answers false.
        var n = attempts[name] = attempts.GetValueOrDefault(name) + 1;
        if (n < MaxPackAttempts) return true;
        TavUtils.TavDebugError("LoadingSceneTransition : pack " + name + " given up after " + n + " attempts");
        // Given up: later queues leave it out.
        gameAssetManager!.installtimeAssetPackNameList.Remove(name);
        gameAssetManager.ondemandAssetPackNameList.Remove(name);
        return false;
    }

    /// <summary>Whether the pack has been given up after its attempts.</summary>
    public bool GivenUp(string pack) => attempts.GetValueOrDefault(pack) >= MaxPackAttempts;

    private void LoadAssets()
    {
        totalItemsToLoad = 0;
        currentItemsLoaded = 0;
        assetQueue.Clear();
        // Assets come from the scene's own pack and from the pack named "stand", and only from
        // packs already open. A scene without a pack gets those of "stand" alone. Assets already
        // registered are not queued again.
        var own = PackOf(FolderOf(sceneToLoad));
        foreach (var pack in gameAssetManager!.assetBundles.Values)
        {
            if (pack.Name != own && pack.Name != "stand") continue;
            foreach (var asset in pack.AssetNames)
                if (!gameAssetManager.AssetsContain(RegistryKey(asset))) assetQueue.Enqueue(new GameAssetReference(asset, "", pack, 0, 0));
        }
        totalItemsToLoad = assetQueue.Count;
        loadAssetsRoutine = GuardedRoutine.Run(this, LoadAssetsFromQueue());
    }

    /// <summary>The registry key of a pack asset: the lookup's "assets/" + lower-case path, without the extension.</summary>
    public static string RegistryKey(string assetName)
    {
        // The extension includes its dot, so "assets/a/b.png" becomes "assets/a/b". Letter case is
        // left as the pack gives it; a name without an extension comes back unchanged.
        var ext = Path.GetExtension(assetName);
        return ext.Length > 0 ? assetName[..^ext.Length] : assetName;
    }

    private IEnumerator LoadAssetsFromQueue()
    {
        loadingAssetsInProgress = true;
        // With nothing to load the state must still move on, because LoadSceneAssync waits for
        // LOADING_COMPLETE.
        if (assetQueue.Count == 0)
        {
            loadingAssetsInProgress = false;
            SetLoadingSceneState(LoadingSceneState.LOADING_COMPLETE);
            yield break;
        }
        while (assetQueue.TryDequeue(out var r))
        {
            var path = r.assetBundle.ResourcePathOf(r.assetName);
            object? asset = null;
            // The name decides the type: .png and .jpg load as sprites; anything else is tried as
            // text, then audio, then font, and the first that loads is kept. If none does, the
            // asset is counted but not registered.
            if (path is not null)
                asset = r.assetName.Contains(".png") || r.assetName.Contains(".jpg")
                    ? Resources.Load<Sprite>(path)
                    : Resources.Load<TextAsset>(path) ?? (object?)Resources.Load<AudioClip>(path) ?? Resources.Load<Font>(path);
            if (asset is not null) gameAssetManager!.AddAsset(RegistryKey(r.assetName), asset);
            currentItemsLoaded++;
            // Spreads the work over frames: 20 assets pause after the 8th and the 16th.
            if (currentItemsLoaded % 8 == 0) yield return null;
        }
        loadingAssetsInProgress = false;
        TavUtils.TavDebugWarning("All assets loaded");
        SetLoadingSceneState(LoadingSceneState.LOADING_COMPLETE);
    }

    /// <summary>Prepares a scene: its packs opened (with consent and the network when they need them), its assets loaded, then the scene loaded.</summary>
    public void PrepareSceneAssets(int sceneIndex)
    {
        // A direct call during another load is dropped; LoadThroughPacks waits for its turn before
        // it calls.
        if (loadingSceneInProgress) return;
        loadingSceneInProgress = true;
        var name = HelpFunctions.GetSceneName(sceneIndex);
        // The scene prepared last keeps its registered assets, so loading it again skips that
        // stage. A different scene clears the object assets first.
        var skip = name == sceneToLoad;
        if (!skip)
        {
            gameAssetManager!.ClearObjectAsset();
            sceneToLoad = name;
        }
        loadSceneRoutine = GuardedRoutine.Run(this, LoadSceneAssync(sceneIndex, name, skip));
    }

    /// <summary>A scene change through the packs: prepares the scene, lets it activate at once and waits until it is in.</summary>
    public IEnumerator LoadThroughPacks(int sceneIndex)
    {
        // A change asked for while another one runs waits for it rather than being lost.
        while (loadingSceneInProgress) yield return null;
        // Sets loadingSceneInProgress before it returns, so the wait below really covers this
        // load. The wait also ends when the load is abandoned, since StopLoadingScene clears the
        // flag.
        PrepareSceneAssets(sceneIndex);
        LoadNextScene();
        while (loadingSceneInProgress) yield return null;
    }

    /// <summary>Lets the prepared scene activate.</summary>
    public void LoadNextScene() => readyToLoadScene = true;

    /// <summary>
    /// Works in stages: wait for the pack queue, get the scene's pack open, register its assets,
    /// load the scene, then check that it became active. An exception at any stage reaches
    /// StopLoadingScene through Update.
    /// </summary>
    private IEnumerator LoadSceneAssync(int index, string name, bool skipAssets)
    {
        TavUtils.TavDebugWarning("Start LoadSceneAssync : sceneToLoad = " + name + ", skipLoadingAssets = " + (skipAssets ? "True" : "False")
                                 + ", loadingSceneState = " + loadingSceneState);
        while (loadingSceneState != LoadingSceneState.LOADING_COMPLETE) yield return null;

        // A scene that belongs to no pack gives null here and goes past the whole loop.
        var pack = PackOf(FolderOf(name));
        // Each round rebuilds the queue once and then tests the pack again. Rounds 1 to 3 may do
        // so; a fourth fails the load, and so does an earlier one if the pack has been given up.
        for (var attempt = 1; pack is not null && !IsOpen(pack); attempt++)
        {
            TavUtils.TavDebugWarning("Wait if loadingAssetBundlesInProgress");
            var preMenu = HelpFunctions.IsPreMenu();
            while (loadingAssetBundlesInProgress) yield return null;
            if (IsOpen(pack)) break;
            if (GivenUp(pack) || attempt > MaxPackAttempts)
            {
                FailLoad("pack " + pack + " could not be opened");
                yield break;
            }
            if (gameAssetManager!.IsOnDemand(pack) && !downloadOnDemandAssetPackage)
            {
                // The pre-menu gets no dialog from here. In either case the routine then waits
                // until GiveConsent sets the field.
                if (!preMenu) ShowDialog();
                TavUtils.TavDebugWarning("Waiting for consent");
                while (!downloadOnDemandAssetPackage) yield return null;
                TavUtils.TavDebugWarning("Consent granted");
            }
            // Only a pack that is not yet in the data folder needs the network.
            if (!delivery!.IsLocal(pack))
            {
                TavUtils.TavDebugWarning("Waiting for internet connection");
                var waited = 0f;
                while (!HelpFunctions.HaveInternetConnection())
                {
                    if (waited >= networkTimeoutSeconds)
                    {
                        FailLoad("no network for pack " + pack);
                        yield break;
                    }
                    // Unscaled time keeps the timeout counting while the game's time scale is
                    // zero. With the default limit the load fails after about 60 seconds without a
                    // network.
                    waited += Time.unscaledDeltaTime;
                    yield return null;
                }
                TavUtils.TavDebugWarning("Internet connection activated");
                yield return Wait.Seconds(2f);
            }
            // Entering the state builds a new queue, now including on-demand packs if consent was
            // just given. The wait needs both conditions, because LOADING_COMPLETE can come while
            // the rest of the queue is still being opened.
            SetLoadingSceneState(LoadingSceneState.LOADING_ASSETBUNDLES);
            while (loadingSceneState != LoadingSceneState.LOADING_COMPLETE || loadingAssetBundlesInProgress) yield return null;
            yield return Wait.Seconds(1f);
        }
        CloseDialog();

        if (!skipAssets)
        {
            SetLoadingSceneState(LoadingSceneState.LOADING_ASSETS);
            while (loadingSceneState != LoadingSceneState.LOADING_COMPLETE) yield return null;
        }

        scenePath = FindScenePath(name) ?? "";
        // The scene flow's own load is the one asking here, so it is not waited for.
        var app = AppController.Instance;
        // Checked before the load, which goes by index: without a scene resource of this name the
        // failure path takes over at once.
        if (!Resources.Exists("Scenes/" + name))
        {
            yield return LoadFailed(name);
            yield break;
        }
        var op = SceneManager.LoadSceneAsync(index);
        // Holds the loaded scene back at a progress of 0.9 until activation is allowed, which is
        // why the loop below tests for that value and not for 1.
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            if (HelpFunctions.IsLoadingScreen() && GameSettings.useLoadingScreen && app is { showLoadscreen: true })
                GameObject.Find("LoadscreenPanel")?.GetComponentInParent<LoadSceneAnimationController>()?.UpdateProgressBar(op.progress);
            if (op.progress >= 0.9f && readyToLoadScene)
            {
                // The permission is used up, so the next scene needs its own LoadNextScene call.
                readyToLoadScene = false;
                if (app) app!.showLoadscreen = false;
                op.allowSceneActivation = true;
            }
            yield return null;
        }

        var active = SceneManager.GetActiveScene().name;
        TavUtils.TavDebugOut("ActiveScene = " + active);
        TavUtils.TavDebugOut("Loaded scenes list:");
        TavUtils.TavDebugOut("0) " + active);
        // A finished operation alone is not taken as success; the requested scene must be the
        // active one, or the recovery starts.
        if (active != name)
        {
            yield return LoadFailed(name);
            yield break;
        }
        loadingSceneInProgress = false;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The scene file of that name in the scene packs ("scenes_ondemand" wins), matched by its exact file name.</summary>
    public string? FindScenePath(string name)
    {
        // The search does not stop at a match: the on-demand pack is read last, so its path
        // replaces an earlier one. Names must match whole and in case, so "level1" does not find
        // "level10".
        string? found = null;
        foreach (var packName in new[] { GameAssetManager.ScenesPack, GameAssetManager.OnDemandScenesPack })
        {
            var pack = gameAssetManager ? gameAssetManager!.GetAssetBundleForName(packName) : null;
            if (pack is null) continue;
            foreach (var path in pack.ScenePaths)
            {
                TavUtils.TavDebugOut("LoadingSceneTransition : scene path " + path);
                if (Path.GetFileNameWithoutExtension(path) == name) found = path;
            }
        }
        return found;
    }

    private IEnumerator LoadFailed(string name)
    {
        TavUtils.TavDebugWarning("LoadScreen is still active scene");
        var app = AppController.Instance;
        if (app) app!.DisplayDialog("Error", "Failed to load level. Please close and reopen the application.");
        yield return Wait.Seconds(1f);
        // Both run on their own after this routine ends: the first tries the scene again, the
        // second looks 5 seconds later whether it arrived. Neither has a handle, so PauseRoutines
        // does not reach them.
        StartCoroutine(RetryLoadLevel(name));
        StartCoroutine(BackupLoadMainMenu(name));
    }

    private IEnumerator RetryLoadLevel(string name)
    {
        var path = FindScenePath(name);
        TavUtils.TavDebugOut("RetryLoadLevel" + path);
        yield return null;
        // The retry needs the scene in an open scene pack and as a resource. Otherwise it only
        // clears the lock, and BackupLoadMainMenu brings the player to the main menu.
        if (path is not null && Resources.Exists("Scenes/" + name))
        {
            var op = SceneManager.LoadSceneAsync(name);
            while (!op.isDone) yield return null;
        }
        loadingSceneInProgress = false;
        Resources.UnloadUnusedAssets();
    }

    private IEnumerator BackupLoadMainMenu(string name)
    {
        yield return Wait.Seconds(5f);
        // The retry succeeded, so there is nothing left to recover.
        if (SceneManager.GetActiveScene().name == name) yield break;
        TavUtils.TavDebugOut("Load Main Menu");
        loadingSceneInProgress = false;
        SceneManager.LoadScene(HelpFunctions.MainMenuScene);
    }

    // A scene load that cannot go on: the player is told, and the change is abandoned so the game stays usable.
    private void FailLoad(string why)
    {
        TavUtils.TavDebugError("LoadingSceneTransition : " + why);
        CloseDialog();
        var app = AppController.Instance;
        if (app) app!.DisplayDialog("Error", "Failed to load level. Please close and reopen the application.");
        StopLoadingScene();
    }

    /// <summary>Abandons the scene load.</summary>
    public void StopLoadingScene()
    {
        TavUtils.TavDebugWarning("StopLoadingScene");
        // The handle is already null when Update calls this after an exception, since Failure
        // cleared it; FailLoad calls it from inside the routine that is being stopped.
        loadSceneRoutine?.Stop();
        loadSceneRoutine = null;
        // A permission left standing would activate the next prepared scene without being asked.
        readyToLoadScene = false;
        loadingSceneInProgress = false;
        var app = AppController.Instance;
        if (app) app!.BreakLoadingLevel();
    }

    /// <summary>Pauses (true) or resumes every running routine of the loader.</summary>
    public void PauseRoutines(bool pause)
    {
        foreach (var (r, what) in Routines())
        {
            if (r is null) continue;
            // A second call of the same kind changes nothing: only running, unpaused routines are
            // paused and only paused ones resumed.
            if (pause && r.IsRunning && !r.IsPaused)
            {
                r.Pause();
                TavUtils.TavDebugWarning("Pause " + what);
            }
            else if (!pause && r.IsPaused)
            {
                r.Resume();
                TavUtils.TavDebugWarning("Resume " + what);
            }
        }
    }

    private (GuardedRoutine? routine, string name)[] Routines() => new[]
    {
        (loadSceneRoutine, "LoadSceneAssync"), (loadAssetsRoutine, "LoadAssetsFromQueue"),
        (loadBundlesRoutine, "LoadAssetBundlesFromAssetPacks"), (sizesRoutine, "GetAssetBundleSizes"),
    };

    protected override void OnApplicationFocus(bool hasFocus)
    {
        TavUtils.TavDebugWarning("AppFocus " + (hasFocus ? "True" : "False"));
        // Losing the focus pauses the routines and regaining it resumes them.
        PauseRoutines(!hasFocus);
    }

    protected override void Update()
    {
        if (Failure(ref loadSceneRoutine, "LSA Err:")) StopLoadingScene();
        if (Failure(ref loadAssetsRoutine, "LA Err:"))
        {
            // The routine ended before it could clear its own flag, so that is done here; the same
            // holds for the pack flag below, which would otherwise block each later queue.
            loadingAssetsInProgress = false;
            SetLoadingSceneState(LoadingSceneState.LOADING_ERROR);
        }
        if (Failure(ref loadBundlesRoutine, "LAB Err:"))
        {
            loadingAssetBundlesInProgress = false;
            StartCoroutine(RebuildQueueLater());
        }
        Failure(ref sizesRoutine, "Err:");
    }

    private IEnumerator RebuildQueueLater()
    {
        yield return Wait.Seconds(retryDelaySeconds);
        // A run that broke off can leave the state at LOADING_ASSETBUNDLES, and entering that
        // again would be ignored. The direct write makes the next line a real change that starts a
        // new queue.
        loadingSceneState = LoadingSceneState.LOADING_ERROR;
        SetLoadingSceneState(LoadingSceneState.LOADING_ASSETBUNDLES);
    }

    private static bool Failure(ref GuardedRoutine? routine, string prefix)
    {
        // Answers false for a missing routine or one without an exception. Otherwise the handle is
        // set to null at the end, so one exception is reported and handled once.
        if (routine is not { Exception: { } e } r) return false;
        TavUtils.TavDebugError(prefix + e.Message);
        // An exception from Stop is only logged, so the caller's own clean-up still runs.
        try
        {
            if (r.IsRunning || r.IsPaused) r.Stop();
        }
        catch (Exception stop)
        {
            TavUtils.TavDebugWarning("stopping the routine failed: " + stop.Message);
        }
        routine = null;
        return true;
    }

    /// <summary>Opens the consent dialog under "DialogCanvas" (once).</summary>
    public void ShowDialog()
    {
        // Does nothing without a template or while a dialog is open, so repeated rounds of the
        // same load show one dialog.
        if (!dialogTemplate || confirmDialogInstance) return;
        var canvas = GameObject.Find("DialogCanvas");
        if (!canvas) return;
        GameObject.Find("ActivityIndicator")?.SetActive(false);
        var copy = Instantiate(dialogTemplate!, canvas!.transform);
        copy.name = "ConfirmDownloadAssetBundlesDialog";
        var t = copy.transform;
        t.StretchToParent();
        t.localScale = Vector3.One;
        copy.SetActive(true);
        confirmDialogInstance = copy;
        // The manager, if there is one, is told of the dialog; CloseDialog therefore closes it
        // through the manager and destroys it directly only without one.
        var holder = KeyInputManager.Instance;
        if (holder) holder!.ActivateDialog(copy);
    }

    /// <summary>Closes the open consent dialog.</summary>
    public void CloseDialog()
    {
        // LoadSceneAssync calls this on each load that gets past the pack stage, so having no
        // dialog open is the usual case.
        if (!confirmDialogInstance) return;
        var holder = KeyInputManager.Instance;
        if (holder) holder!.DeactivateDialog(confirmDialogInstance, true);
        else Destroy(confirmDialogInstance!);
        confirmDialogInstance = null;
    }

    /// <summary>The player agreed to download: kept for later runs.</summary>
    public void GiveConsent()
    {
        // LoadSceneAssync polls this field, so a load waiting for consent goes on by itself. The
        // stored preference is what Awake reads in the next run.
        downloadOnDemandAssetPackage = true;
        PlayerPrefs.SetString(ConsentKey, "true");
        PlayerPrefs.Save();
    }
}
