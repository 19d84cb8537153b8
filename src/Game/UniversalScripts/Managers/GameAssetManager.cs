using System.Xml;
using Engine;

namespace Game;

/// <summary>The asset-pack registry: which location folder lives in which pack, the packs opened and the assets loaded from them.</summary>
public class GameAssetManager : Component
{
    /// <summary>The pack list: each pack with its delivery and, for a location's pack, its picture folder.</summary>
    public const string PackListPath = "Images/Map/assetpacks";
    /// <summary>The install-time pack of the scenes.</summary>
    public const string ScenesPack = "scenes";
    /// <summary>The on-demand pack of the scenes.</summary>
    public const string OnDemandScenesPack = "scenes_ondemand";

    /// <summary>The registry of the run; none while asset packs are off.</summary>
    public static GameAssetManager? Instance;

    public List<string> foldersList = new();
    public List<string> installtimeAssetPackNameList = new();
    public List<string> ondemandAssetPackNameList = new();
    public string discreteAssetPackName = "";
    public List<string> allAssetPackNameList = new();
    public Dictionary<string, string> foldersToAssetPackNames = new();
    public Dictionary<string, AssetPack> assetBundles = new();
    public Dictionary<string, float> assetBundleSizes = new();
    public Dictionary<string, object> objectAssets = new();
    public Dictionary<string, Sprite> spriteAssets = new();
    /// <summary>Where the on-demand packs are fetched from (a loopback address), or empty.</summary>
    public string packServer = "";

    static GameAssetManager() => StaticReset.Register(() => Instance = null);

    protected override void Awake()
    {
        if (!GameSettings.useAssetBundles || (Instance && Instance != this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        if (foldersList.Count == 0 && installtimeAssetPackNameList.Count == 0 && ondemandAssetPackNameList.Count == 0) ReadPackList();
        BuildPackNames();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // <assetpacks server=".."><pack name=".." delivery="install|ondemand" folder=".." discrete="yes"/></assetpacks>
    private void ReadPackList()
    {
        var text = Resources.Load<TextAsset>(PackListPath);
        if (text is null) return;
        XmlDocument doc;
        try { doc = DataText.ParseXmlDocument(text.text); }
        catch (XmlException e)
        {
            TavUtils.TavDebugError("In: " + PackListPath + " error: " + e.Message);
            return;
        }
        packServer = doc.DocumentElement?.GetAttribute("server") ?? "";
        var folders = new List<(string pack, string folder)>();
        foreach (XmlElement p in doc.GetElementsByTagName("pack"))
        {
            var name = p.GetAttribute("name");
            if (name.Length == 0) continue;
            (p.GetAttribute("delivery") == "ondemand" ? ondemandAssetPackNameList : installtimeAssetPackNameList).Add(name);
            if (p.GetAttribute("discrete") == "yes") discreteAssetPackName = name;
            if (p.HasAttribute("folder")) folders.Add((name, p.GetAttribute("folder")));
        }
        // The folder list follows the pack list's order: install-time packs, then on-demand ones.
        foreach (var pack in installtimeAssetPackNameList.Concat(ondemandAssetPackNameList))
            foreach (var f in folders.Where(f => f.pack == pack)) foldersList.Add(f.folder);
    }

    /// <summary>Pairs the folders with the packs that hold them, in list order.</summary>
    public void BuildPackNames()
    {
        allAssetPackNameList = installtimeAssetPackNameList.Where(n => n != ScenesPack)
            .Concat(ondemandAssetPackNameList.Where(n => n != OnDemandScenesPack)).ToList();
        foldersToAssetPackNames = new Dictionary<string, string>();
        for (var i = 0; i < foldersList.Count && i < allAssetPackNameList.Count; i++)
            foldersToAssetPackNames.TryAdd(foldersList[i], allAssetPackNameList[i]);
        if (foldersList.Count != allAssetPackNameList.Count)
            TavUtils.TavDebugWarning("GameAssetManager : " + foldersList.Count + " folders for " + allAssetPackNameList.Count + " packs");
    }

    /// <summary>The pack that holds a location folder, or null.</summary>
    public string? PackForFolder(string? folder) => folder is not null && foldersToAssetPackNames.TryGetValue(folder, out var p) ? p : null;

    /// <summary>Whether the pack arrives with the game.</summary>
    public bool IsInstallTime(string pack) => installtimeAssetPackNameList.Contains(pack);
    /// <summary>Whether the pack is downloaded after the player agrees.</summary>
    public bool IsOnDemand(string pack) => ondemandAssetPackNameList.Contains(pack);

    /// <summary>The opened pack of that name, or null.</summary>
    public AssetPack? GetAssetBundleForName(string name) => assetBundles.TryGetValue(name, out var b) ? b : null;

    /// <summary>Registers an opened pack; a known name is ignored.</summary>
    public void AddAssetBundle(string name, AssetPack pack) => assetBundles.TryAdd(name, pack);

    /// <summary>Registers a pack's size; a known name is ignored.</summary>
    public void AddAssetBundleSize(string name, float size) => assetBundleSizes.TryAdd(name, size);

    /// <summary>Registers a loaded asset: pictures among the sprites, the rest among the objects; a known path is ignored.</summary>
    public void AddAsset(string path, object asset)
    {
        if (AssetsContain(path)) return;
        if (asset is Sprite s) spriteAssets[path] = s;
        else objectAssets[path] = asset;
    }

    /// <summary>A registered asset, from the sprites when one is asked for; null when absent.</summary>
    public object? GetAsset(string path, bool isSprite)
        => isSprite ? spriteAssets.GetValueOrDefault(path) : objectAssets.GetValueOrDefault(path);

    /// <summary>Whether either dictionary holds the path.</summary>
    public bool AssetsContain(string path) => objectAssets.ContainsKey(path) || spriteAssets.ContainsKey(path);

    /// <summary>Forgets every loaded asset.</summary>
    public void ClearObjectAsset()
    {
        objectAssets.Clear();
        spriteAssets.Clear();
    }

    /// <summary>Closes every opened pack with its assets.</summary>
    public void ClearBundleAssets()
    {
        foreach (var pack in assetBundles.Values) pack.Close();
        assetBundles.Clear();
        ClearObjectAsset();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>True unless the pack is the one that holds several bundles.</summary>
    public bool IsSingleAssetBundleAssetPack(string name) => name != discreteAssetPackName;

    /// <summary>The install-time packs.</summary>
    public List<string> GetAssetPackNameList() => installtimeAssetPackNameList;

    /// <summary>The install-time packs.</summary>
    public List<string> GetAssetBundleNameList() => installtimeAssetPackNameList;
}
