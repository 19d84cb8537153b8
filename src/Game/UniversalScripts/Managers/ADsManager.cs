using Engine;

namespace Game;

/// <summary>The ad component's stand-in on the controller object: it shows no ads, so a level change goes on at once.</summary>
public sealed class ADsManager : Component
{
    public delegate void InitValueChanged(bool value);

    public string adUnitBannerId = "", adUnitHighestId = "", adUnitHighId = "", adUnitLowId = "", adUnitRewardedId = "";
    public bool IsHighestInterReady, IsHightInterReady, IsLowInterReady;
    public bool admobInitializationInProcess;
    public bool admobInitialized;
    public bool isRequestInterstitialInProcess, isRequestRewardedVideoInProcess, adsInProcess;
    public bool adsOff;
    public float bannerHeightInPercent = 0.22f;

    /// <summary>Raised with the new value when the SDK start state changes.</summary>
    public event InitValueChanged? OnInitValueChanged;

    public bool AdmobInit
    {
        get => admobInitialized;
        set
        {
            if (admobInitialized == value) return;
            admobInitialized = value;
            OnInitValueChanged?.Invoke(value);
        }
    }

    public bool IsAdmobBannerLoaded => false;
    public bool IsRewardReady => false;

    protected override void Awake()
    {
        adUnitBannerId = GameSettings.adUnitBannerId;
        adUnitHighestId = GameSettings.adUnitHighestId;
        adUnitHighId = GameSettings.adUnitHighId;
        adUnitLowId = GameSettings.adUnitLowId;
        adUnitRewardedId = GameSettings.adUnitRewardedId;
    }

    /// <summary>The level-change hook: shows nothing and lets the pending scene change continue at once.</summary>
    public bool TavShowInterstitial()
    {
        var controller = GetComponent<AppController>();
        if (controller) controller!.HelperCallbackLoadLevel();
        return false;
    }

    /// <summary>The loading screen's hook: shows nothing.</summary>
    public bool TavShowInterstitialOnLoadingScreen() => false;
}
