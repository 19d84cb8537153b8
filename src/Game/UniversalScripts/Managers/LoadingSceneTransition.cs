using Engine;

namespace Game;

/// <summary>The asset-pack loader: opens the packs, loads a scene's assets before the scene, loads scenes from a pack and recovers from a failed load.</summary>
public partial class LoadingSceneTransition : Component
{
    /// <summary>Where the loader stands.</summary>
    public enum LoadingSceneState { LOADING_STARTUP = 0, LOADING_ASSETBUNDLES = 1, LOADING_ASSETS = 2, LOADING_COMPLETE = 3, LOADING_ERROR = 4 }

    /// <summary>The loader of the run; none while asset packs are off.</summary>
    public static LoadingSceneTransition? Instance;

    public LoadingSceneState loadingSceneState = LoadingSceneState.LOADING_STARTUP;
    public string currentlyLoadingAssetBundleName = "";

    static LoadingSceneTransition() => StaticReset.Register(() => Instance = null);

    protected override void Awake()
    {
        if (!GameSettings.useAssetBundles)
        {
            Destroy(this);
            return;
        }
        if (Instance && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
