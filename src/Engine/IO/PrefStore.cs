using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store in one file. Saving writes a temporary file and renames it, so a
/// crash never leaves half a file; a corrupt file is kept aside and the game starts from defaults.
/// </summary>
public sealed class PrefStore
{
    private readonly Dictionary<string, object> values = new();
    private readonly EngineLog log;

    /// <summary>The file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Number of completed saves (tests read it).</summary>
    public int SaveCount { get; private set; }

    public PrefStore(string? filePath, EngineLog log)
    {
        FilePath = filePath;
        this.log = log;
        if (filePath is not null) Load(filePath);
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject())
            {
                var type = p.Value.GetProperty("type").GetString();
                var text = p.Value.GetProperty("value").GetString() ?? "";
                values[p.Name] = type switch
                {
                    "int" => int.Parse(text, CultureInfo.InvariantCulture),
                    "float" => float.Parse(text, CultureInfo.InvariantCulture),
                    "string" => text,
                    _ => throw new FormatException($"unknown type {type} of key {p.Name}")
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException)
        {
            values.Clear();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            log.Error($"Preferences in {path} are unreadable ({e.Message}); kept aside as {aside}, starting from defaults");
        }
        catch (IOException e)
        {
            log.Error($"Preferences in {path} cannot be read: {e.Message}");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>Writes the store; on failure the old file stays as it was.</summary>
    public void Save()
    {
        if (FilePath is null) { SaveCount++; return; }
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                WriteTo(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    /// <summary>Writes the store's content as JSON (also used to simulate a save cut short).</summary>
    public void WriteTo(Stream s)
    {
        using var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("values");
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject(k);
            w.WriteString("type", v switch { int => "int", float => "float", _ => "string" });
            w.WriteString("value", v switch
            {
                int i => i.ToString(CultureInfo.InvariantCulture),
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                _ => (string)v
            });
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
