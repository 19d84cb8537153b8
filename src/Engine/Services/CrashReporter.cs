using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>Outcome of the crash reporter's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableOther }

/// <summary>
/// Local crash reporter: context keys, metadata tabs, breadcrumbs and reported exceptions are appended as
/// JSON lines to a session file in the user's state folder, so a run can be inspected (and tests read it
/// back). The dependency check completes on a worker thread, as a platform reporter's does.
/// </summary>
public sealed class CrashReporter
{
    private static CrashReporter? current;
    private static readonly object currentGate = new();
    private readonly object gate = new();
    private readonly Func<DependencyStatus> probe;
    private volatile bool collectionEnabled;
    private volatile bool fatalOnUncaught;

    /// <summary>The reporter the game talks to; by default one writing under the state folder.</summary>
    public static CrashReporter Current
    {
        get
        {
            lock (currentGate) return current ??= new CrashReporter(DeviceIds.StateHome("HiddenRoute"));
        }
        set { lock (currentGate) current = value; }
    }

    /// <summary>The session file (JSON lines).</summary>
    public string FilePath { get; }

    /// <summary>Makes a reporter writing into a folder; the probe decides the dependency check (runs off the main loop).</summary>
    public CrashReporter(string folder, Func<DependencyStatus>? dependencyProbe = null)
    {
        probe = dependencyProbe ?? (() => DependencyStatus.Available);
        FilePath = Path.Combine(folder, "crash-report.jsonl");
        try
        {
            Directory.CreateDirectory(folder);
            // One file per session; the previous session's stays beside it.
            if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True once crash collection was switched on (safe to read from any thread).</summary>
    public bool CollectionEnabled { get => collectionEnabled; set => collectionEnabled = value; }

    /// <summary>Whether exceptions reported as uncaught count as fatal.</summary>
    public bool ReportUncaughtExceptionsAsFatal { get => fatalOnUncaught; set => fatalOnUncaught = value; }

    /// <summary>Runs the dependency check on a worker thread; the task completes there.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try { return probe(); }
        catch (Exception) { return DependencyStatus.UnavailableOther; }
    });

    /// <summary>Sets one context key.</summary>
    public void SetCustomKey(string key, string value) => Append("key", w =>
    {
        w.WriteString("name", key);
        w.WriteString("value", value);
    });

    /// <summary>Replaces the values of one metadata tab.</summary>
    public void SetMetadata(string tab, IEnumerable<KeyValuePair<string, object?>> values) => Append("tab", w =>
    {
        w.WriteString("name", tab);
        w.WriteStartObject("values");
        foreach (var (k, v) in values)
        {
            switch (v)
            {
                case bool b: w.WriteBoolean(k, b); break;
                case int i: w.WriteNumber(k, i); break;
                case float f: w.WriteNumber(k, f); break;
                case null: w.WriteNull(k); break;
                default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    });

    /// <summary>Leaves a breadcrumb with a message and a kind ("manual" for the game's own).</summary>
    public void LeaveBreadcrumb(string message, string kind = "manual") => Append("crumb", w =>
    {
        w.WriteString("message", message);
        w.WriteString("type", kind);
    });

    /// <summary>Records an exception while collection is on.</summary>
    public void ReportException(string message, string stack, bool uncaught)
    {
        if (!collectionEnabled) return;
        Append("exception", w =>
        {
            w.WriteString("message", message);
            w.WriteString("stack", stack);
            w.WriteBoolean("fatal", uncaught && fatalOnUncaught);
        });
    }

    private void Append(string kind, Action<Utf8JsonWriter> body)
    {
        lock (gate)
        {
            try
            {
                using var ms = new MemoryStream();
                using (var w = new Utf8JsonWriter(ms))
                {
                    w.WriteStartObject();
                    w.WriteString("kind", kind);
                    body(w);
                    w.WriteEndObject();
                }
                ms.WriteByte((byte)'\n');
                using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                ms.WriteTo(fs);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads a session file back: the latest context keys and tabs, every breadcrumb and exception.</summary>
    public static CrashReportRecord Read(string filePath)
    {
        var rec = new CrashReportRecord();
        if (!File.Exists(filePath)) return rec;
        foreach (var line in File.ReadAllLines(filePath))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            switch (r.GetProperty("kind").GetString())
            {
                case "key":
                    rec.Keys[r.GetProperty("name").GetString()!] = r.GetProperty("value").GetString() ?? "";
                    rec.KeyOrder.Add(r.GetProperty("name").GetString()!);
                    break;
                case "tab":
                    var values = new Dictionary<string, object?>();
                    foreach (var p in r.GetProperty("values").EnumerateObject())
                        values[p.Name] = p.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            JsonValueKind.Number => p.Value.GetDouble(),
                            JsonValueKind.Null => null,
                            _ => p.Value.GetString()
                        };
                    rec.Tabs[r.GetProperty("name").GetString()!] = values;
                    rec.TabKeyOrder[r.GetProperty("name").GetString()!] = r.GetProperty("values").EnumerateObject().Select(p => p.Name).ToList();
                    break;
                case "crumb":
                    rec.Breadcrumbs.Add((r.GetProperty("message").GetString() ?? "", r.GetProperty("type").GetString() ?? ""));
                    break;
                case "exception":
                    rec.Exceptions.Add((r.GetProperty("message").GetString() ?? "", r.GetProperty("fatal").GetBoolean()));
                    break;
            }
        }
        return rec;
    }

    /// <summary>Reads this reporter's session file back.</summary>
    public CrashReportRecord ReadBack()
    {
        lock (gate) return Read(FilePath);
    }
}

/// <summary>What a crash-report session file holds.</summary>
public sealed class CrashReportRecord
{
    /// <summary>The latest value of each context key.</summary>
    public Dictionary<string, string> Keys { get; } = new();
    /// <summary>Every key write in order (repeats included).</summary>
    public List<string> KeyOrder { get; } = new();
    /// <summary>The latest values of each metadata tab.</summary>
    public Dictionary<string, Dictionary<string, object?>> Tabs { get; } = new();
    /// <summary>Each tab's keys in the order they were written.</summary>
    public Dictionary<string, List<string>> TabKeyOrder { get; } = new();
    /// <summary>Every breadcrumb in order, with its kind.</summary>
    public List<(string message, string kind)> Breadcrumbs { get; } = new();
    /// <summary>Every reported exception in order, with whether it counted as fatal.</summary>
    public List<(string message, bool fatal)> Exceptions { get; } = new();
}
