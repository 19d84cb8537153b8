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

    /// <summary>Puts the finished temp file in place of the store (a rename); tests swap it to play a failing rename.</summary>
    public Action<string, string> MoveFile { get; set; } = (from, to) => File.Move(from, to, overwrite: true);

    /// <summary>Number of completed saves (tests read it).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Opens the store at the path (null keeps it in memory) and loads what is there.</summary>
    public PrefStore(string? filePath, EngineLog log)
    {
        FilePath = filePath;
        this.log = log;
        if (filePath is not null) Load(filePath);
    }

    private void Load(string path)
    {
        CleanUpTemp(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences in {path} cannot be read: {e.Message}");
            return;
        }
        try { Parse(bytes, values); }
        catch (Exception e) when (IsBadContent(e))
        {
            values.Clear();
            KeepAside(path, e.Message);
        }
    }

    // A save cut short by a kill leaves its temporary file; one that reads whole is a first save that never got its rename.
    private void CleanUpTemp(string path)
    {
        var tmp = path + ".tmp";
        try
        {
            if (!File.Exists(tmp)) return;
            if (!File.Exists(path) && ReadsWhole(tmp))
            {
                File.Move(tmp, path);
                log.Warning($"Preferences in {path} taken from the save {tmp} that was not finished");
                return;
            }
            File.Delete(tmp);
            log.Info($"Removed {tmp} left by a save that was cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove {tmp}: {e.Message}");
        }
    }

    private static bool ReadsWhole(string file)
    {
        try
        {
            Parse(File.ReadAllBytes(file), new Dictionary<string, object>());
            return true;
        }
        catch (Exception e) when (IsBadContent(e) || e is IOException) { return false; }
    }

    // What Parse throws for a file that is not a store (a bad text byte is an ArgumentException too).
    private static bool IsBadContent(Exception e)
        => e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException or ArgumentException;

    private static void Parse(byte[] bytes, Dictionary<string, object> values)
    {
        // Any text editor may write a byte-order mark; it is no reason to drop the player's progress.
        using var doc = DataText.ParseJson(bytes);
        foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject())
        {
            var type = p.Value.GetProperty("type").GetString();
            var text = p.Value.GetProperty("value").GetString() ?? "";
            values[p.Name] = type switch
            {
                "int" => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
                "float" => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
                "string" => text,
                _ => throw new FormatException($"unknown type {type} of key {p.Name}")
            };
        }
    }

    /// <summary>Moves an unreadable file out of the way under a name no earlier one has.</summary>
    private void KeepAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
            log.Error($"Preferences in {path} are unreadable ({reason}); kept aside as {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences in {path} are unreadable ({reason}) and could not be kept aside ({e.Message}); starting from defaults");
        }
    }

    /// <summary>True when the store holds the key.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>Removes the key.</summary>
    public void DeleteKey(string key) => values.Remove(key);
    /// <summary>Removes every key.</summary>
    public void DeleteAll() => values.Clear();

    /// <summary>The int under the key, or the default when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    /// <summary>The float under the key, or the default when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    /// <summary>The string under the key, or the default when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>Stores an int under the key.</summary>
    public void SetInt(string key, int value) => values[key] = value;
    /// <summary>Stores a float under the key.</summary>
    public void SetFloat(string key, float value) => values[key] = value;
    /// <summary>Stores a string under the key (null becomes empty).</summary>
    public void SetString(string key, string value) => values[key] = value ?? "";

    /// <summary>A copy of every key and value.</summary>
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
            MoveFile(tmp, FilePath);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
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
