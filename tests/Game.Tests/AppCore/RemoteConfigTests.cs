/*
 * Checks how config values are answered before, during and after a remote fetch, and how a device
 * id is matched against a list of test devices. A test builds an AppWorld with a chosen JSON
 * answer, failure flag and delay, steps its host so that the fetch can complete, and then reads
 * the results through w.Tags and PlayerPrefs. Stepping is what makes a fetch arrive, so a value
 * read before the first step comes from defaults or from an earlier run. NextRun builds a second
 * world on what the first one left behind, which is how stored and cached values are told apart.
 */
using Engine;
using Engine.Services;

namespace Game.Tests.AppCore;

public class RemoteConfigTests
{
    /// <summary>
    /// Mixes strings, a number, a boolean and an empty string, because getTAGsValue answers text
    /// for each: 1.5 becomes "1.5" and true becomes "true". The empty adsLimitRam is the case that
    /// must not replace a default.
    /// </summary>
    private const string Fetched = """{ "openAllScenes": "YES", "adsLimitRam": "", "feature_ScenesWithRateDialog": "3,6", "starsDifficulty": 1.5, "useTestAds": true }""";

    [Fact]
    public void BeforeAnyFetchTheBuiltInDefaultsAnswer()
    {
        using var w = new AppWorld();
        Assert.False(w.Tags.isConfigFetched);
        Assert.Equal("5,10,15", w.Tags.getTAGsValue("feature_ScenesWithRateDialog"));
        Assert.Equal("true", w.Tags.getTAGsValue("showPromo"));
        Assert.Equal("1", w.Tags.getTAGsValue("starsDifficulty"));
        Assert.Equal("", w.Tags.getTAGsValue("ADsTestDeviceIDs"));
        Assert.Equal("com.hiddenroute.lanternbay,com.hiddenroute.silentmanor,", w.Tags.getTAGsValue("promo_galleryGameID"));
        // A key without a value answers null, which differs from ADsTestDeviceIDs above, whose
        // default is an empty string.
        Assert.Null(w.Tags.getTAGsValue("openLocationPoints"));
        Assert.Null(w.Tags.getTAGsValue("noSuchKey"));
    }

    [Fact]
    public void RemoteFetchAnswersAfterItsDelayAndBecomesTheNextRunsDefault()
    {
        using var w = new AppWorld(remoteJson: Fetched, remoteDelay: 0.5f);
        // 0.3 s is short of the 0.5 s delay, so the default still answers; the second 0.3 s brings
        // the total to 0.6 s and the fetch arrives.
        w.Host.StepSeconds(0.3f);
        Assert.False(w.Tags.isConfigFetched);
        Assert.Equal("NO", w.Tags.getTAGsValue("openAllScenes"));
        w.Host.StepSeconds(0.3f);
        Assert.True(w.Tags.isConfigFetched);
        Assert.Equal(ConfigOrigin.Remote, w.Tags.fetchOrigin);
        Assert.Equal("YES", w.Tags.getTAGsValue("openAllScenes"));
        Assert.Equal("1.5", w.Tags.getTAGsValue("starsDifficulty"));
        Assert.Equal("true", w.Tags.getTAGsValue("useTestAds"));
        // The fetched value was empty, so the default stays in force and no pref is written;
        // otherwise the next run would start with a blank default.
        Assert.Equal("1792", w.Tags.getTAGsValue("adsLimitRam"));
        Assert.Equal("YES", PlayerPrefs.GetString("openAllScenes"));
        Assert.False(PlayerPrefs.HasKey("adsLimitRam"));
        Assert.Equal(new[] { "isXbox", "isWinStore", "isHuawei", "isAmazon", "isGooglePlay", "isStandalone", "isSteam", "isMacStore", "isIOS" },
            w.Remote.LastAppAttributes!.Keys);
        Assert.Equal(true, w.Remote.LastAppAttributes["isGooglePlay"]);

        // This run's fetch cannot arrive, as it has a 100 s delay and the host is never stepped,
        // so "YES" can only come from what the first run stored.
        using var next = w.NextRun(remoteFails: true, remoteDelay: 100);
        Assert.Equal("YES", next.Tags.defaultValues["openAllScenes"]);
        Assert.Equal("YES", next.Tags.getTAGsValue("openAllScenes"));
    }

    [Fact]
    public void FailedFetchWithValuesFromAnEarlierFetchAnswersCachedAndStoresNothing()
    {
        using var w = new AppWorld(remoteJson: Fetched, remoteDelay: 0);
        w.Host.Step(2);
        // Removes the copies that the first fetch put in the prefs, so the "3,6" read below has to
        // come from values kept outside PlayerPrefs.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        using var next = w.NextRun(remoteFails: true, remoteDelay: 0);
        Assert.Equal("3,6", next.Tags.getTAGsValue("feature_ScenesWithRateDialog"));
        next.Host.Step(2);
        Assert.Equal(ConfigOrigin.Cached, next.Tags.fetchOrigin);
        Assert.True(next.Tags.isConfigFetched);
        Assert.Equal("3,6", next.Tags.getTAGsValue("feature_ScenesWithRateDialog"));
        Assert.False(PlayerPrefs.HasKey("feature_ScenesWithRateDialog"));
    }

    [Fact]
    public void FailedFetchWithoutEarlierValuesAnswersDefault()
    {
        // The JSON is valid but remoteFails wins, and with no earlier fetch to fall back on the
        // origin is Default instead of Cached.
        using var w = new AppWorld(remoteJson: Fetched, remoteFails: true, remoteDelay: 0);
        w.Host.Step(2);
        Assert.Equal(ConfigOrigin.Default, w.Tags.fetchOrigin);
        Assert.Equal("NO", w.Tags.getTAGsValue("openAllScenes"));
    }

    [Fact]
    public void MalformedSourceCountsAsAFailedFetch()
    {
        // Text that cannot be parsed ends in the same Default origin as a failed fetch, and no
        // exception reaches the caller that steps the host.
        using var w = new AppWorld(remoteJson: "{ not json", remoteDelay: 0);
        w.Host.Step(2);
        Assert.Equal(ConfigOrigin.Default, w.Tags.fetchOrigin);
    }

    [Fact]
    public void AnswerArrivesOnTheThreadThatStepsTheWorld()
    {
        using var w = new AppWorld(remoteJson: Fetched, remoteDelay: 0);
        var thread = -1;
        // Even with a delay of 0 the event waits for a step, so a handler added after construction
        // still sees it. If it never fired, thread would stay -1 and the assertion would fail.
        w.Remote.FetchCompleted += _ => thread = Environment.CurrentManagedThreadId;
        w.Host.Step(2);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Entries are split at commas, trimmed and compared whole without regard to case, so a longer
    /// entry, a prefixed one or a mere fragment such as "89abcdef" does not match. An empty id must
    /// not match the empty entries left by trailing commas, and an id with non-hex characters is
    /// refused even when the list holds the same text.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789abcdef0123456789abcdef", " 00000000000000000000000000000000 , 0123456789ABCDEF0123456789ABCDEF ", true)]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef00", false)]
    [InlineData("0123456789abcdef0123456789abcdef", "x0123456789abcdef0123456789abcdef", false)]
    [InlineData("89abcdef", "0123456789abcdef0123456789abcdef", false)]
    [InlineData("", "0123456789abcdef0123456789abcdef,,", false)]
    [InlineData("", "", false)]
    [InlineData("zz23456789abcdef0123456789abcdef", "zz23456789abcdef0123456789abcdef", false)]
    public void TestDeviceNeedsAnExactWellFormedEntry(string id, string list, bool expected)
        => Assert.Equal(expected, TestDevice.IsListed(id, list));

    [Fact]
    public void TestDeviceIsDecidedAgainOnEveryStart()
    {
        using var w = new AppWorld(createController: false);
        // A leftover flag from an earlier run is planted before the controller exists; creating
        // the controller must overwrite it with 0, since the default list names no device.
        PlayerPrefs.SetInt("TD", 1);
        AppController.CreateControllerObject();
        Assert.Equal(0, PlayerPrefs.GetInt("TD"));
    }

    [Fact]
    public void ListedDeviceBecomesATestDeviceWhenTheFetchArrives()
    {
        // Has to equal the id that the world's own device reports, or the fetched list would not
        // match. Before the step the empty default list applies, hence the first False.
        var device = DeviceIds.FromMachineId("headless");
        using var w = new AppWorld(remoteJson: $$"""{ "ADsTestDeviceIDs": "{{device}}" }""", remoteDelay: 0);
        Assert.False(TestDevice.IsTestDevice);
        w.Host.Step(2);
        Assert.True(TestDevice.IsTestDevice);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeviceIdReachesTheLogOnlyInDebugBuilds(bool debug)
    {
        using var w = new AppWorld(debugBuild: debug);
        var id = w.Host.Device.DeviceId;
        Assert.Equal(debug, w.LogLines().Any(l => l.Contains(id)));
        // Holds for both values of debug: the id may show up in a debug log, but not in the
        // breadcrumbs the crash reporter keeps.
        Assert.DoesNotContain(w.Reporter.ReadBack().Breadcrumbs, b => b.message.Contains(id));
    }
}
