using System.Diagnostics;
using System.Text.Json;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Services;

/// <summary>Helpers for worlds whose answers come from real requests off the main loop.</summary>
public static class ServiceSteps
{
    /// <summary>Steps frames until the condition holds, giving requests on other threads real time to answer.</summary>
    public static bool StepUntilAnswered(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The remote-configuration file's text for promoted games (and any other values).</summary>
    public static string RemoteJson(IEnumerable<object> items, params (string key, string value)[] more)
    {
        var values = new Dictionary<string, object> { ["promo_galleryGamesInfo"] = new { Items = items } };
        foreach (var (k, v) in more) values[k] = v;
        return JsonSerializer.Serialize(values);
    }

    /// <summary>One promoted game's JSON record.</summary>
    public static object Record(string package, string gallery = "", string start = "", string version = "1", string nameKey = "", string link = "")
        => new { PackageName = package, NameKey = nameKey, StartCrosspromoImage = start, GalleryCrosspromoImage = gallery, GooglePlayLink = link, Version = version };

    /// <summary>Writes the remote-configuration file of a world's data folder (read by its next fetch).</summary>
    public static void WriteRemote(AppWorld w, string json)
        => File.WriteAllText(Path.Combine(w.Folder, "data", global::Engine.Services.RemoteConfigService.DataFolderSourceName), json);

    /// <summary>Runs frames until the world's fetch has completed.</summary>
    public static void WaitForFetch(this AppWorld w) => Assert.True(w.Host.StepUntil(() => w.Tags.isConfigFetched, 200), "the fetch never completed");
}
