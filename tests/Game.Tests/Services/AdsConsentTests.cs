/*
 * Tests how the ads manager gets from remote configuration and consent to a started SDK. AdsWorld
 * installs a scripted AdsSdk as AdsSdk.Current and builds an AppWorld around it; the tests then
 * step simulated time and count consent requests, forms and initializations. Consent is kept in a
 * file in the world's folder, so NextRun can show what a later start remembers. FakePrivacyHolder
 * supplies the button that the privacy tests watch.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Game.Tests.AppCore;

namespace Game.Tests.Services;

/// <summary>A main-menu holder for the privacy tests.</summary>
public sealed class FakePrivacyHolder : Component, IPrivacyOptionsHolder
{
    public GameObject? button;
    public GameObject? privacyButton => button;
}

public class AdsConsentTests
{
    /// <summary>A world whose SDK and consent service keep their state in its data folder and answer as scripted.</summary>
    private sealed class AdsWorld : IDisposable
    {
        /// <summary>
        /// NextRun replaces both W and Sdk, so tests should read them through the AdsWorld each
        /// time instead of keeping a reference.
        /// </summary>
        public AppWorld W;
        public AdsSdk Sdk;
        /// <summary>
        /// Fixed for the life of the AdsWorld: the consent file under "data" outlasts a NextRun
        /// because the new SDK gets the same path.
        /// </summary>
        private readonly string folder = Path.Combine(Path.GetTempPath(), "ads-" + Guid.NewGuid().ToString("N"));

        public AdsWorld(Action<AdsSdk>? script = null, Dictionary<string, string>? remote = null, bool debugBuild = false,
            float remoteDelay = 0.5f, int memoryMB = 8192)
        {
            // The SDK comes first, so that it is already AdsSdk.Current when the world's code
            // starts.
            Sdk = NewSdk(script);
            W = new AppWorld(remoteJson: JsonSerializer.Serialize(remote ?? new()), debugBuild: debugBuild, folder: folder, remoteDelay: remoteDelay);
            W.Host.Device.MemoryMB = memoryMB;
        }

        private AdsSdk NewSdk(Action<AdsSdk>? script)
        {
            var sdk = new AdsSdk(Path.Combine(folder, "data", AdsSdk.ConsentFileName));
            script?.Invoke(sdk);
            AdsSdk.Current = sdk;
            return sdk;
        }

        public ADsManager Ads => W.Controller.ADsManager!;

        public void NextRun(Action<AdsSdk>? script = null)
        {
            // As in the constructor, the new SDK is in place before the next run begins. It has
            // fresh counters and a fresh script and shares only the consent file with the last
            // one.
            Sdk = NewSdk(script);
            W = W.NextRun();
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Scripts a user in a regulated region. Each answer takes 0.2 seconds, so the 3 seconds most
    /// tests step leave ample room for the update, the form and the start.
    /// </summary>
    private static Action<AdsSdk> Regulated(ConsentChoice choice = ConsentChoice.Grant, FormError? updateError = null, FormError? formError = null)
        => sdk =>
        {
            sdk.Consent.InRegulatedRegion = true;
            sdk.Consent.FormChoice = choice;
            sdk.Consent.UpdateError = updateError;
            sdk.Consent.FormError = formError;
            sdk.Consent.AnswerDelaySeconds = 0.2f;
        };

    /// <summary>
    /// 1792 MB still counts as too little and 4096 MB as enough. With too little, consent is not
    /// even asked for.
    /// </summary>
    [Theory]
    [InlineData(1024, true)]
    [InlineData(1792, true)]
    [InlineData(4096, false)]
    public void TooLittleMemoryKeepsConsentAndTheSdkOff(int memoryMB, bool off)
    {
        using var a = new AdsWorld(Regulated(), memoryMB: memoryMB);
        a.W.Host.StepSeconds(3f);
        Assert.Equal(off, a.Ads.adsOff);
        Assert.Equal(off ? 0 : 1, a.Sdk.Consent.Requests.Count);
        Assert.Equal(off ? 0 : 1, a.Sdk.InitializeCount);
    }

    [Fact]
    public void WithoutConsentTheSdkStartsAfterTheRemoteDelay()
    {
        using var a = new AdsWorld(Regulated(), new() { ["showAdmobConsent"] = "false", ["admobInitDelay"] = "3" });
        // The delay is measured from the arrival of the configuration: after 2.8 seconds nothing
        // has started, after 3.2 the SDK has. Two more frames let the result reach the manager.
        a.W.WaitForFetch();
        a.W.Host.StepSeconds(2.8f);
        Assert.Equal(0, a.Sdk.InitializeCount);
        a.W.Host.StepSeconds(0.4f);
        Assert.Equal(1, a.Sdk.InitializeCount);
        a.W.Host.Step(2);
        Assert.True(a.Ads.admobInitialized);
        Assert.Empty(a.Sdk.Consent.Requests);
        Assert.Equal(0, a.Sdk.Consent.FormsShown);
    }

    [Fact]
    public void AConfigurationThatNeverArrivesIsWaitedForSixSeconds()
    {
        // A delay of 1000 seconds outlasts the test. No request is made by 5.8 seconds and one is
        // by 6.2; the last second covers the scripted answers and the start.
        using var a = new AdsWorld(Regulated(), remoteDelay: 1000f);
        a.W.Host.StepSeconds(5.8f);
        Assert.Empty(a.Sdk.Consent.Requests);
        a.W.Host.StepSeconds(0.4f);
        Assert.Single(a.Sdk.Consent.Requests);
        a.W.Host.StepSeconds(1f);
        Assert.True(a.Ads.admobInitialized);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void DebugBuildsAndTestDevicesAskWithEeaDebugSettings(bool debugBuild, bool listed, bool debugSettings)
    {
        var me = DeviceIds.FromMachineId("headless");
        // When the device is not listed, the first id is some other one, so a debug build has to
        // get the debug settings by itself. The ids are expected in the request in full and in
        // order.
        var ids = (listed ? me : "0123456789abcdef0123456789abcdef") + ",ffffffffffffffffffffffffffffffff";
        using var a = new AdsWorld(Regulated(), new() { ["ADsTestDeviceIDs"] = ids }, debugBuild: debugBuild);
        a.W.Host.StepSeconds(2f);
        var request = Assert.Single(a.Sdk.Consent.Requests);
        Assert.False(request.TagForUnderAgeOfConsent);
        if (!debugSettings) Assert.Null(request.DebugSettings);
        else
        {
            Assert.Equal(DebugGeography.EEA, request.DebugSettings!.DebugGeography);
            Assert.Equal(ids.Split(','), request.DebugSettings.TestDeviceHashedIds);
        }
    }

    /// <summary>
    /// The text in each row only labels a failure. Declining or closing the form keeps the SDK off
    /// without an error line, while failures of the service must log one. The cast is needed
    /// because a lambda without a parameter type cannot go into an object array.
    /// </summary>
    public static IEnumerable<object?[]> ConsentPaths() => new[]
    {
        // script, started, an error line expected
        new object?[] { "granted in the form", Regulated(ConsentChoice.Grant), true, false },
        new object?[] { "declined in the form", Regulated(ConsentChoice.Decline), false, false },
        new object?[] { "form closed", Regulated(ConsentChoice.Dismiss), false, false },
        new object?[] { "update error", Regulated(updateError: new FormError(2, "no network")), false, true },
        new object?[] { "form error", Regulated(formError: new FormError(3, "form unavailable")), false, true },
        new object?[] { "not regulated", (Action<AdsSdk>)(s => s.Consent.InRegulatedRegion = false), true, false },
    };

    [Theory]
    [MemberData(nameof(ConsentPaths))]
    public void TheSdkStartsOnlyWithConsent(string path, Action<AdsSdk> script, bool started, bool errorLogged)
    {
        using var a = new AdsWorld(script);
        a.W.Host.StepSeconds(3f);
        Assert.True(started == a.Ads.admobInitialized, path);
        Assert.Equal(started ? 1 : 0, a.Sdk.InitializeCount);
        Assert.Equal(errorLogged, a.W.LogLines(LogType.Error).Any(l => l.StartsWith("Admob: ")));
    }

    [Fact]
    public void ConsentKeptFromAnEarlierRunStartsTheSdkEvenWhenTheUpdateFails()
    {
        using var a = new AdsWorld(Regulated(ConsentChoice.Grant));
        a.W.Host.StepSeconds(3f);
        Assert.True(a.Ads.admobInitialized);
        // The second run's update fails, yet the status read from the consent file is already
        // Obtained before any time passes. That is enough to start the SDK, and no form is shown.
        a.NextRun(Regulated(updateError: new FormError(2, "no network")));
        Assert.Equal(ConsentStatus.Obtained, a.Sdk.Consent.Status);
        a.W.Host.StepSeconds(3f);
        Assert.True(a.Ads.admobInitialized);
        Assert.Equal(0, a.Sdk.Consent.FormsShown);
    }

    [Fact]
    public void TheStartIsAnnouncedOnceAndGivesTheSdkTheMusicVolume()
    {
        using var a = new AdsWorld(Regulated());
        var seen = new List<bool>();
        a.Ads.OnInitValueChanged += seen.Add;
        a.W.Controller.MusicVolume = 0.4f;
        a.W.Host.StepSeconds(3f);
        // Starting the timer again once the SDK runs must neither initialize it a second time nor
        // raise the event again.
        a.Ads.StartTimer();
        a.W.Host.StepSeconds(2f);
        Assert.Equal(new[] { true }, seen);
        Assert.Equal(1, a.Sdk.InitializeCount);
        Assert.Equal(0.4f, a.Sdk.ApplicationVolume);
        Assert.True(a.Sdk.RaiseAdEventsOnMainThread);
        a.W.Controller.MusicVolume = 0.7f;
        // The volume set before the start is handed over with it; a later change gets to the SDK
        // through UpdateVolumes.
        a.W.Controller.AudioManager!.UpdateVolumes(false);
        Assert.Equal(0.7f, a.Sdk.ApplicationVolume);
    }

    [Fact]
    public void AFailedStartIsLoggedAndLeavesTheSdkOff()
    {
        using var a = new AdsWorld(s => { s.InitFails = true; }, debugBuild: true);
        a.W.Host.StepSeconds(3f);
        // A failed start must clear the in-process flag too. It is logged as a warning, unlike
        // consent failures, which are errors.
        Assert.False(a.Ads.admobInitialized);
        Assert.False(a.Ads.admobInitializationInProcess);
        Assert.Contains("Admob: Init Status failed", a.W.LogLines(LogType.Warning));
    }

    [Fact]
    public void ALevelChangeAskingForAdsLoadsAtOnceWhileConsentIsPending()
    {
        // The answer would take 1000 seconds, so consent is still open throughout the level
        // change; the last check confirms that the SDK had not started.
        using var a = new AdsWorld(s => { s.Consent.InRegulatedRegion = true; s.Consent.AnswerDelaySeconds = 1000f; });
        a.W.Load(1);
        a.W.Controller.MoveToLevel(3, tryToShowAds: true);
        Assert.True(a.W.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == 3, 20));
        Assert.False(a.Ads.admobInitialized);
    }

    [Fact]
    public void PrivacyButtonFormAndReset()
    {
        using var a = new AdsWorld(Regulated());
        a.W.Load(1);
        a.W.Host.StepSeconds(3f);
        var canvas = new GameObject("DialogCanvas");
        var holder = canvas.AddComponent<FakePrivacyHolder>();
        holder.button = new GameObject("PrivacyButton");
        holder.button.transform.SetParent(canvas.transform);
        // Hidden first, so that finding it active proves that UpdatePrivacyButton switched it on.
        holder.button.SetActive(false);

        a.Ads.UpdatePrivacyButton(holder.button);
        Assert.True(holder.button.activeSelf);
        // A null button has to be accepted without an exception.
        a.Ads.UpdatePrivacyButton(null);

        // A form that fails is logged and leaves the button visible. It does not count as shown,
        // which is why the count is 1 after the second, successful try.
        a.Sdk.Consent.PrivacyFormError = new FormError(5, "cannot show");
        a.Ads.ShowPrivacyOptionsForm();
        a.W.Host.StepSeconds(0.5f);
        Assert.Contains("Error showing privacy options form with error: cannot show", a.W.LogLines(LogType.Error));
        Assert.True(holder.button.activeSelf);

        a.Sdk.Consent.PrivacyFormError = null;
        a.Ads.ShowPrivacyOptionsForm();
        a.W.Host.StepSeconds(0.5f);
        Assert.Equal(1, a.Sdk.Consent.PrivacyFormsShown);

        // The reset hides the button and clears the stored consent as well as the current status:
        // the next run, checked before time passes, also starts as Unknown.
        a.Ads.ResetConsentInformation();
        Assert.False(holder.button.activeSelf);
        Assert.Equal(ConsentStatus.Unknown, a.Sdk.Consent.Status);
        a.NextRun(Regulated(ConsentChoice.Dismiss));
        Assert.Equal(ConsentStatus.Unknown, a.Sdk.Consent.Status);
    }

    [Fact]
    public void ThePrivacyFormNeedsTheMainMenuHolder()
    {
        using var a = new AdsWorld(Regulated());
        a.W.Load(1);
        a.W.Host.StepSeconds(3f);
        // Without a holder in the scene the form is not shown, but the reset still goes through.
        // Half a second is longer than the scripted answer delay, so a form would have had time to
        // appear.
        a.Ads.ShowPrivacyOptionsForm();
        a.Ads.ResetConsentInformation();
        a.W.Host.StepSeconds(0.5f);
        Assert.Equal(0, a.Sdk.Consent.PrivacyFormsShown);
        Assert.Equal(1, a.Sdk.Consent.Resets);
    }

    /// <summary>
    /// Text that is no number and negative values count as no delay. For "2", nothing has started
    /// 0.2 seconds before the time is up, and the SDK has started 0.2 seconds after it.
    /// </summary>
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("2", 2f)]
    [InlineData("two", 0f)]
    [InlineData("-4", 0f)]
    public void TheStartDelayIsAWholeNumberOfSeconds(string delay, float seconds)
    {
        using var a = new AdsWorld(Regulated(), new() { ["showAdmobConsent"] = "false", ["admobInitDelay"] = delay });
        a.W.WaitForFetch();
        a.W.Host.Step();
        if (seconds > 0)
        {
            a.W.Host.StepSeconds(seconds - 0.2f);
            Assert.Equal(0, a.Sdk.InitializeCount);
        }
        a.W.Host.StepSeconds(0.4f);
        Assert.Equal(1, a.Sdk.InitializeCount);
    }
}
