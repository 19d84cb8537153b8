/*
 * Writes damaged, foreign or leftover files into temporary folders, then runs the remote config
 * service, the preference store and the image helpers over them and checks both the result and the
 * log. BadString serves three times: as the cache, as one row of SourceFiles, and as the remote
 * file of a whole application world. Read failures are recognised by log lines of the form "In:
 * path error: ", so those tests need a running host whose log they can search.
 */
using System.Text;
using Engine;
using Engine.Services;
using Game.Tests.AppCore;
using Game.Tests.Engine;

namespace Game.Tests.BadData;

/// <summary>Caches, remote answers and the preference file that cannot be read are logged and healed; the player keeps what is theirs.</summary>
public class CacheAndPrefsTests
{
    /// <summary>
    /// The GUID gives each call a folder of its own, so tests running side by side cannot see each
    /// other's files.
    /// </summary>
    private static string TempFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "baddata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    // "é" with its second byte dropped: not UTF-8.
    private static readonly byte[] BadString = Encoding.ASCII.GetBytes("{\"openAllScenes\":\"YES\",\"feature_ItemsOnScene\":\"a").Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.ASCII.GetBytes("\"}")).ToArray();

    [Fact]
    public void AnUnreadableCacheIsLoggedAndDiscardedSoTheNextStartIsClean()
    {
        // The service is handed no log, yet its error is looked for in this host's log, so the
        // host must exist before the service is constructed.
        using var host = World.WithScenes();
        var dir = TempFolder();
        var cache = Path.Combine(dir, RemoteConfigService.CacheName);
        File.WriteAllBytes(cache, BadString);
        var service = new RemoteConfigService(new RemoteConfigOptions { CacheFile = cache });
        // No call stands between construction and these checks: the constructor itself reads the
        // cache, logs the failure and deletes the file.
        Assert.False(service.HasCachedValues);
        Assert.Empty(service.Values);
        Assert.False(File.Exists(cache));
        Assert.Contains(host.Runtime.Log.Recent, l => l.message.StartsWith("In: " + cache + " error: "));
    }

    /// <summary>
    /// The last value tells whether the bytes are readable. The UTF-16 and array rows are
    /// well-formed JSON, so they prove that encoding and root kind matter too; of the two rows with
    /// a byte-order mark, the UTF-8 one alone is accepted.
    /// </summary>
    public static TheoryData<string, byte[], bool> SourceFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"openAllScenes\":\"YE"), false },
        { "empty", Array.Empty<byte>(), false },
        { "UTF-16", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("{\"openAllScenes\":\"YES\"}")).ToArray(), false },
        { "an array", Encoding.UTF8.GetBytes("[\"openAllScenes\"]"), false },
        { "not UTF-8 in a string", BadString, false },
        { "too deep", Encoding.UTF8.GetBytes(new string('[', 500) + new string(']', 500)), false },
        { "with a byte-order mark", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"openAllScenes\":\"YES\"}")).ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(SourceFiles))]
    public void ARemoteAnswerThatCannotBeReadIsLoggedAndTheDefaultsStand(string what, byte[] bytes, bool reads)
    {
        using var host = World.WithScenes();
        var dir = TempFolder();
        var source = Path.Combine(dir, RemoteConfigService.DataFolderSourceName);
        File.WriteAllBytes(source, bytes);
        // A delay of zero lets the single Pump of 0.1 seconds below finish the fetch.
        var service = new RemoteConfigService(new RemoteConfigOptions { SourceFile = source, CacheFile = Path.Combine(dir, RemoteConfigService.CacheName), DelaySeconds = 0 });
        FetchResponse? answer = null;
        // The handler is attached before Fetch, so the answer cannot be missed; a fetch that fails
        // to read still has to raise this event.
        service.FetchCompleted += r => answer = r;
        service.Fetch(null, null);
        service.Pump(0.1f);
        Assert.NotNull(answer);
        Assert.Equal(reads ? ConfigOrigin.Remote : ConfigOrigin.Default, answer!.Origin);
        Assert.Equal(reads ? "YES" : "", service.GetValue("openAllScenes"));
        var logged = host.Runtime.Log.Recent.Any(l => l.message.StartsWith("In: " + source + " error: "));
        // Exactly one of the two must hold. For "empty", reads is false, so a log line is
        // required; for the UTF-8 mark, reads is true and a log line would fail the test.
        Assert.True(logged != reads, what);
    }

    [Fact]
    public void TheGameStartsWithBadBytesInTheRemoteFileAndFetches()
    {
        var folder = TempFolder();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllBytes(Path.Combine(folder, "data", RemoteConfigService.DataFolderSourceName), BadString);
        using var w = new AppWorld(folder: folder, remoteDelay: 0);
        w.Host.Step(3);
        // The unreadable answer still counts as one completed start of the fetch, and three frames
        // bring no second attempt.
        Assert.Equal(1, w.Tags.Service.FetchCount);
        Assert.Contains(w.Host.Runtime.Log.Recent, l => l.message.Contains("In: ") && l.message.Contains(RemoteConfigService.DataFolderSourceName + " error: "));
    }

    [Fact]
    public void APreferenceFileWithAByteOrderMarkKeepsTheProgress()
    {
        var dir = TempFolder();
        var path = Path.Combine(dir, "prefs.json");
        var store = new PrefStore(path, new EngineLog(null));
        store.SetInt("LastPlayedGameLevel", 5);
        store.Save();
        // The file is read in full before it is written again, so it ends up as the store's own
        // bytes with three mark bytes in front.
        File.WriteAllBytes(path, Encoding.UTF8.GetPreamble().Concat(File.ReadAllBytes(path)).ToArray());
        var again = new PrefStore(path, new EngineLog(null));
        Assert.Equal(5, again.GetInt("LastPlayedGameLevel"));
        // A file named with ".corrupt-" would mean the store had set the save aside as damaged
        // instead of reading past the mark.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void ATemporaryFileLeftByAKillIsCleanedUpOrTakenWhenItIsTheOnlyWholeSave()
    {
        var dir = TempFolder();
        var path = Path.Combine(dir, "prefs.json");
        var store = new PrefStore(path, new EngineLog(null));
        store.SetInt("Stars", 3);
        store.Save();
        // Cut mid-save: the old file stands and the half temp goes.
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"val");
        // Opening a new store on the same path is what triggers the cleaning; the value 3 comes
        // from the intact prefs.json.
        Assert.Equal(3, new PrefStore(path, new EngineLog(null)).GetInt("Stars"));
        Assert.False(File.Exists(path + ".tmp"));

        // Killed between a first save's write and its rename: the whole temp is the save.
        File.Move(path, path + ".tmp");
        // Now prefs.json is gone, so 3 can only come from the temporary file, which must then take
        // the real name again.
        Assert.Equal(3, new PrefStore(path, new EngineLog(null)).GetInt("Stars"));
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ALinkInsideTheDataFolderIsResolvedBeforeTheFolderCheck()
    {
        var dir = TempFolder();
        var data = Path.Combine(dir, "data");
        var outside = Path.Combine(dir, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        // Makes the data folder the one the image helpers may use; it has to be set before they
        // are called.
        using var host = new HeadlessHost(null, null, new HeadlessDevice { DataFolder = data });
        Directory.CreateSymbolicLink(Path.Combine(data, "Images"), outside);
        // The target does not exist yet, so writing through this link would create made.png in the
        // outside folder.
        File.CreateSymbolicLink(Path.Combine(data, "dangling.png"), Path.Combine(outside, "made.png"));
        File.WriteAllBytes(Path.Combine(outside, "secret.png"), new byte[] { 1, 2, 3 });

        Assert.False(HelpFunctions.SaveImageToLocalStorage(Path.Combine(data, "Images", "x.png"), new byte[] { 1 }));
        Assert.False(HelpFunctions.SaveImageToLocalStorage(Path.Combine(data, "dangling.png"), new byte[] { 1 }));
        Assert.Null(HelpFunctions.LoadImageFromPath(Path.Combine(data, "Images", "secret.png")));
        // Neither x.png nor made.png got through: a false return alone would not show that nothing
        // had been written.
        Assert.Equal(new[] { "secret.png" }, Directory.GetFiles(outside).Select(Path.GetFileName));

        // The counter-check: a plain subfolder that does not exist yet is accepted, so the
        // refusals above are due to the links.
        Assert.True(HelpFunctions.SaveImageToLocalStorage(Path.Combine(data, "Real", "x.png"), new byte[] { 1 }));
    }
}
