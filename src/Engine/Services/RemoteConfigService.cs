using System.Text.Json;

namespace Engine.Services;

/// <summary>Where the values of a completed fetch come from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched: the game's own defaults stand.</summary>
    Default,
    /// <summary>The fetch failed; values from an earlier fetch answer.</summary>
    Cached,
    /// <summary>Fresh values from the server.</summary>
    Remote
}

/// <summary>The answer to a fetch.</summary>
public sealed record FetchResponse(ConfigOrigin Origin, string? Error);

/// <summary>How the remote-configuration stand-in is set up.</summary>
public sealed class RemoteConfigOptions
{
    /// <summary>The JSON file of values playing the server; null or missing: the fetch fails.</summary>
    public string? SourceFile { get; init; }

    /// <summary>Where fetched values are kept for later runs; null: no cache.</summary>
    public string? CacheFile { get; init; }

    /// <summary>Game seconds between the fetch request and its answer.</summary>
    public float DelaySeconds { get; init; } = 0.5f;

    /// <summary>When set, every fetch fails (as without network).</summary>
    public bool Fail { get; init; }

    /// <summary>When set, the source's values are active from the start, before the fetch answers (a file on this machine needs no network).</summary>
    public bool SourceKnownAtStart { get; init; }
}

/// <summary>
/// Remote configuration stand-in. A JSON object of values plays the server; a successful fetch keeps
/// the values in a cache file, so a later run whose fetch fails answers with the cached ones. The answer
/// arrives after a delay, delivered on the main loop by whoever pumps the service each frame.
/// </summary>
public sealed class RemoteConfigService
{
    private static RemoteConfigService? current;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly List<(float remaining, FetchResponse response, Dictionary<string, string>? fetched)> pending = new();

    /// <summary>The service set by the host; null means each user makes one for the data folder.</summary>
    public static RemoteConfigService? Current { get => current; set => current = value; }

    /// <summary>The file a player may drop into the data folder to act as the server.</summary>
    public const string DataFolderSourceName = "remote-config.json";

    /// <summary>The cache file's name beside the source in the data folder.</summary>
    public const string CacheName = "remote-config.cache.json";

    /// <summary>The setup the service was made with.</summary>
    public RemoteConfigOptions Options { get; }

    /// <summary>When set, the next fetches fail.</summary>
    public bool Fail { get; set; }

    /// <summary>Game seconds between a fetch and its answer (never negative).</summary>
    public float DelaySeconds { get; set; }

    /// <summary>The attributes handed to the last fetch (tests read them).</summary>
    public IReadOnlyDictionary<string, object>? LastAppAttributes { get; private set; }

    /// <summary>Number of fetches asked for.</summary>
    public int FetchCount { get; private set; }

    /// <summary>Raised on the thread that pumps the service, once per completed fetch.</summary>
    public event Action<FetchResponse>? FetchCompleted;

    /// <summary>Makes a service; values cached by an earlier run are active at once.</summary>
    public RemoteConfigService(RemoteConfigOptions options)
    {
        Options = options;
        Fail = options.Fail;
        DelaySeconds = Math.Max(0, options.DelaySeconds);
        // Values fetched in an earlier run are active from the start, as a platform service keeps them.
        if (ReadValues(options.CacheFile, out var cached, out var error)) Merge(cached);
        else if (options.CacheFile is not null && error != NoSource)
        {
            // An unreadable cache would fail the same way at every start: it goes, and the defaults stand.
            Log("In: " + options.CacheFile + " error: " + error + "; the cache is discarded");
            try { File.Delete(options.CacheFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // Otherwise a first start would decide on the defaults what the file plainly turns off.
        if (options.SourceKnownAtStart && !Fail && ReadValues(options.SourceFile, out var local, out _)) Merge(local);
    }

    private const string NoSource = "no source";

    private static void Log(string line)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Error(line);
    }

    /// <summary>A service that plays the server from the data folder's file and caches beside it.</summary>
    public static RemoteConfigService ForDataFolder(string dataFolder, string? sourceFile = null, bool sourceKnownAtStart = false) => new(new RemoteConfigOptions
    {
        SourceFile = sourceFile ?? Path.Combine(dataFolder, DataFolderSourceName),
        CacheFile = Path.Combine(dataFolder, CacheName),
        SourceKnownAtStart = sourceKnownAtStart,
    });

    /// <summary>True when values from an earlier fetch are held.</summary>
    public bool HasCachedValues { get; private set; }

    /// <summary>The service's text for a key; "" when it holds none.</summary>
    public string GetValue(string key) => values.TryGetValue(key, out var v) ? v : "";

    /// <summary>Every value held, by key.</summary>
    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>Asks for the values; the answer comes through <see cref="FetchCompleted"/> after the delay.</summary>
    public void Fetch(IReadOnlyDictionary<string, object>? userAttributes, IReadOnlyDictionary<string, object>? appAttributes)
    {
        FetchCount++;
        LastAppAttributes = appAttributes;
        FetchResponse response;
        Dictionary<string, string>? fetched = null;
        string? error = null;
        if (!Fail && ReadValues(Options.SourceFile, out var remote, out error))
        {
            fetched = remote;
            response = new FetchResponse(ConfigOrigin.Remote, null);
        }
        else
        {
            if (!Fail && error != NoSource) Log("In: " + Options.SourceFile + " error: " + error);
            error ??= Fail ? "fetch failed" : NoSource;
            response = new FetchResponse(HasCachedValues ? ConfigOrigin.Cached : ConfigOrigin.Default, error);
        }
        pending.Add((DelaySeconds, response, fetched));
    }

    /// <summary>Advances pending answers by a frame's seconds and delivers the due ones (call on the main loop).</summary>
    public void Pump(float deltaSeconds)
    {
        if (pending.Count == 0) return;
        for (var i = 0; i < pending.Count; i++)
            pending[i] = (pending[i].remaining - deltaSeconds, pending[i].response, pending[i].fetched);
        var due = pending.Where(p => p.remaining <= 1e-6f).ToList();
        pending.RemoveAll(p => p.remaining <= 1e-6f);
        foreach (var p in due)
        {
            if (p.fetched is not null)
            {
                values.Clear();
                Merge(p.fetched);
                WriteCache(p.fetched);
            }
            FetchCompleted?.Invoke(p.response);
        }
    }

    private void Merge(Dictionary<string, string> from)
    {
        foreach (var (k, v) in from) values[k] = v;
        HasCachedValues = true;
    }

    private void WriteCache(Dictionary<string, string> fetched)
    {
        if (Options.CacheFile is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(Options.CacheFile))!);
            var tmp = Options.CacheFile + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(fetched));
            File.Move(tmp, Options.CacheFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a flat JSON object; numbers and booleans become their text, nested values their JSON.</summary>
    public static bool ReadValues(string? file, out Dictionary<string, string> result, out string? error)
    {
        result = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        if (file is null || !File.Exists(file)) { error = NoSource; return false; }
        try
        {
            using var doc = DataText.ParseJson(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object but " + doc.RootElement.ValueKind; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => "",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => p.Value.GetRawText()
                };
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
