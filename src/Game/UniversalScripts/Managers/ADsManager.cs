using System.Collections;
using System.Globalization;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>The main-menu holder that owns the privacy-options button.</summary>
public interface IPrivacyOptionsHolder
{
    /// <summary>The button that opens the privacy options, if the menu has one.</summary>
    GameObject? privacyButton { get; }
}

/// <summary>
/// The ad component on the controller object: starts the ad SDK once per run after consent, keeps the privacy
/// button in step with the consent service, and lets every level change go on at once (no ads are shown).
/// </summary>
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

    /// <summary>The remote configuration is waited for at most this long, polled every 0.1 s.</summary>
    public const float ConfigWaitSeconds = 6f;

    private AdsSdk sdk = null!;
    private bool timerRunning;

    /// <summary>The SDK this component talks to.</summary>
    public AdsSdk Sdk => sdk;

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
        sdk = AdsSdk.Current ?? AdsSdk.ForDataFolder(Application.persistentDataPath);
    }

    protected override void Start() => StartCoroutine(StartAds());

    // The SDK's and the consent service's answers arrive here, on the main loop.
    protected override void Update() => sdk.Pump();

    protected override void OnDestroy() => AudioManager.AdVolumeChanged -= OnMusicVolume;

    private static bool DebugBuild => AppController.Instance is { } c && c ? c.isDebugBuild : Application.isDebugBuild;

    private static bool UseTestAds => TAGsManager.Value(TAGsManager.useTestAds) == "true";

    /// <summary>The start: memory limit, a bounded wait for the remote configuration, test units, then consent and the SDK.</summary>
    public IEnumerator StartAds()
    {
        adsOff = HelpFunctions.CheckAdsOff();
        if (adsOff) yield break;
        // Counted on the clock: sixty waits of 0.1 s round up to whole frames.
        var giveUpAt = Time.time + ConfigWaitSeconds;
        while (!ConfigFetched() && Time.time < giveUpAt) yield return new WaitForSeconds(0.1f);
        if (DebugBuild || UseTestAds)
        {
            adUnitBannerId = GameSettings.testAdUnitBannerId;
            adUnitHighestId = adUnitHighId = adUnitLowId = GameSettings.testAdUnitInterstitialId;
            adUnitRewardedId = GameSettings.testAdUnitRewardedId;
        }
        OnInitValueChanged -= SetAdsAudio;
        OnInitValueChanged += SetAdsAudio;
        sdk.RaiseAdEventsOnMainThread = true;
        var showConsent = TAGsManager.Value(TAGsManager.showAdmobConsent);
        if (sdk.Consent.CanRequestAds() || showConsent == "false") StartTimer();
        if (showConsent == "true") RequestConsent();
    }

    private static bool ConfigFetched()
    {
        var c = AppController.Instance;
        var t = c ? c!.TAGsManager : null;
        return t && t!.isConfigFetched;
    }

    private void RequestConsent()
    {
        var ids = TAGsManager.Value(TAGsManager.feature_ADsTestDeviceIDs);
        ConsentDebugSettings? debug = null;
        if (DebugBuild || TestDevice.IsListed(SystemInfo.deviceUniqueIdentifier, ids))
            debug = new ConsentDebugSettings(HelpFunctions.SplitList(ids, ','), DebugGeography.EEA);
        sdk.Consent.Update(new ConsentRequestParameters(false, debug), error =>
        {
            // The menu may already show: its button follows the answer.
            if (PrivacyHolder() is { } holder) UpdatePrivacyButton(holder.privacyButton);
            if (error is not null)
            {
                // An error is no consent: only consent kept from an earlier run lets the SDK start.
                TavUtils.TavDebugError("Admob: " + error.Message);
                StartIfAllowed();
                return;
            }
            if (sdk.Consent.CanRequestAds())
            {
                TavUtils.TavDebugWarning("Admob: Consent granted");
                StartTimer();
                return;
            }
            sdk.Consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is not null)
                {
                    TavUtils.TavDebugError("Admob: " + formError.Message);
                    StartIfAllowed();
                    return;
                }
                if (!sdk.Consent.CanRequestAds()) return;
                TavUtils.TavDebugWarning("Admob: Consent granted");
                StartTimer();
            });
        });
    }

    private void StartIfAllowed()
    {
        if (sdk.Consent.CanRequestAds()) StartTimer();
    }

    /// <summary>Waits the remote start delay, then starts the SDK; nothing when ads are off, started or already waiting.</summary>
    public void StartTimer()
    {
        if (adsOff || admobInitialized || timerRunning) return;
        timerRunning = true;
        StartCoroutine(StartAfterDelay());
    }

    private IEnumerator StartAfterDelay()
    {
        var text = TAGsManager.Value(TAGsManager.admobInitDelay);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var delay) || delay < 0)
        {
            TavUtils.TavDebugWarning("Admob: admobInitDelay '" + text + "' is not a whole number of seconds; starting at once");
            delay = 0;
        }
        if (delay > 0) yield return new WaitForSeconds(delay);
        timerRunning = false;
        StartSdk();
    }

    private void StartSdk()
    {
        if (adsOff || admobInitialized || admobInitializationInProcess) return;
        admobInitializationInProcess = true;
        sdk.Initialize(status =>
        {
            admobInitializationInProcess = false;
            if (status is null)
            {
                TavUtils.TavDebugWarning("Admob: Init Status failed");
                return;
            }
            if (DebugBuild || UseTestAds)
                foreach (var (name, state) in status.Adapters) TavUtils.TavDebugWarning("Adapter " + name + " is " + state);
            if (!admobInitialized) AdmobInit = true;
        });
    }

    /// <summary>Passes the music volume to the SDK once it runs, and later changes with it.</summary>
    public void SetAdsAudio(bool initialized)
    {
        if (!initialized) return;
        var c = AppController.Instance;
        sdk.SetApplicationVolume(c ? c!.MusicVolume : 1f);
        AudioManager.AdVolumeChanged -= OnMusicVolume;
        AudioManager.AdVolumeChanged += OnMusicVolume;
    }

    private void OnMusicVolume(float volume)
    {
        if (this && admobInitialized) sdk.SetApplicationVolume(volume);
    }

    private static IPrivacyOptionsHolder? PrivacyHolder()
    {
        var canvas = GameObject.Find("DialogCanvas");
        return canvas ? canvas!.GetComponent<IPrivacyOptionsHolder>() : null;
    }

    /// <summary>Shows the button exactly while the consent service says privacy options are required.</summary>
    public void UpdatePrivacyButton(GameObject? button)
    {
        if (button) button!.SetActive(sdk.Consent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required);
    }

    /// <summary>Shows the privacy-options form from the main menu, then refreshes its button.</summary>
    public void ShowPrivacyOptionsForm()
    {
        TavUtils.TavDebugOut("Showing privacy options form.");
        // Only the main menu has the holder; elsewhere there is no button to refresh and no form to show.
        if (PrivacyHolder() is null) return;
        sdk.Consent.ShowPrivacyOptionsForm(error =>
        {
            if (error is not null) TavUtils.TavDebugError("Error showing privacy options form with error: " + error.Message);
            if (PrivacyHolder() is { } holder) UpdatePrivacyButton(holder.privacyButton);
        });
    }

    /// <summary>Forgets the consent, so the next run asks again; refreshes the main menu's button.</summary>
    public void ResetConsentInformation()
    {
        sdk.Consent.Reset();
        if (PrivacyHolder() is { } holder) UpdatePrivacyButton(holder.privacyButton);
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

    /// <summary>Mutes music and sounds after 2 s (around a full-screen ad).</summary>
    public IEnumerator MuteSound()
    {
        yield return new WaitForSeconds(2f);
        var c = AppController.Instance;
        if (c) c!.MuteVolume(true);
    }

    public string GetAdsPluginNameAndVersion() => "Admob";
    public bool IsAdsPluginInitialized() => admobInitialized;
    public string GetInterstitialStatus() => "Int waiting";
    public string GetRewardedStatus() => "!REWARDED_ADS";
    public string GetBannerStatus() => "Banner waiting";
}
