using System.Numerics;

namespace Engine;

/// <summary>
/// Resources by path without extension from the content folder, plus in-memory entries that tests
/// and tools add. Paths are case-sensitive and use '/'. Mounted pack folders are searched before the
/// content folder, the newest mount first; in-memory entries come before all of them.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExt = { ".xml", ".txt", ".json", ".pex", ".plist", ".csv", ".bytes", ".scene" };
    private static readonly string[] ImageExt = { ".png", ".jpg", ".jpeg" };
    private static readonly string[] AudioExt = { ".wav", ".ogg", ".mp3" };
    private static readonly string[] FontExt = { ".ttf", ".otf" };

    private readonly Dictionary<string, List<string>> index = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> cache = new();
    private readonly Dictionary<string, object> memory = new(StringComparer.Ordinal);
    // Mounted pack folders, newest first; each key's file list holds a root's files together, in this order.
    private readonly List<string> mounts = new();

    /// <summary>The content folder, or null when only in-memory entries exist.</summary>
    public string? Root { get; }

    /// <summary>Indexes every file under the content folder by its path without extension.</summary>
    public ResourceStore(string? root)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        if (Root is null || !Directory.Exists(Root)) return;
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var key = KeyOfFile(Root, file);
            if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>();
            list.Add(file);
        }
    }

    private static string KeyOfFile(string root, string file)
    {
        var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
        var ext = Path.GetExtension(rel);
        return ext.Length > 0 ? rel[..^ext.Length] : rel;
    }

    /// <summary>The folders searched for files, in search order: the mounted packs, newest first, then the content folder.</summary>
    public IReadOnlyList<string> Roots => Root is null ? mounts : mounts.Append(Root).ToList();

    /// <summary>Mounts a pack folder laid out like the content folder: its files are found before those of earlier mounts and the content folder. False when it is no folder or already mounted.</summary>
    public bool Mount(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root) || mounts.Contains(root)) return false;
        mounts.Insert(0, root);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var key = KeyOfFile(root, file);
            if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>();
            list.Insert(0, file);
            Forget(key);
        }
        return true;
    }

    /// <summary>Unmounts a pack folder: its files are no longer found and what they hid shows again. False when it was not mounted.</summary>
    public bool Unmount(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!mounts.Remove(root)) return false;
        var prefix = root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        foreach (var (key, list) in index.ToList())
        {
            if (list.RemoveAll(f => f.StartsWith(prefix, StringComparison.Ordinal)) == 0) continue;
            if (list.Count == 0) index.Remove(key);
            Forget(key);
        }
        return true;
    }

    private void Forget(string key)
    {
        foreach (var k in cache.Keys.Where(k => k.Item1 == key).ToList()) cache.Remove(k);
    }

    private string RootOf(string file)
    {
        foreach (var m in mounts)
            if (file.Length > m.Length && file.StartsWith(m, StringComparison.Ordinal) && file[m.Length] == Path.DirectorySeparatorChar) return m;
        return Root ?? "";
    }

    /// <summary>Adds an in-memory resource (text, bytes, Texture2D, Sprite, AudioClip or Font) under a path.</summary>
    public void Add(string path, object value)
    {
        path = Normalise(path);
        memory[path] = value;
        Forget(path);
    }

    /// <summary>Turns backslashes into slashes and drops a leading slash.</summary>
    public static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');

    private static readonly string[] WrittenExtensions = { ".xml", ".jpg", ".png" };

    /// <summary>The path as stored: some callers write ".xml", ".jpg" or ".png" at the end, which is dropped.</summary>
    private string Key(string path)
    {
        path = Normalise(path);
        if (memory.ContainsKey(path) || index.ContainsKey(path)) return path;
        foreach (var ext in WrittenExtensions)
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return path[..^ext.Length];
        return path;
    }

    /// <summary>True when any resource sits at the path.</summary>
    public bool Exists(string path)
    {
        path = Key(path);
        return memory.ContainsKey(path) || index.ContainsKey(path);
    }

    /// <summary>The file behind a path for the wanted extensions, if any.</summary>
    public string? FileFor(string path, IEnumerable<string>? extensions = null)
    {
        if (!index.TryGetValue(Key(path), out var files)) return null;
        if (extensions is null) return files[0];
        // The first root holding the resource in a wanted kind answers; within that root the extensions' order decides.
        for (var start = 0; start < files.Count;)
        {
            var root = RootOf(files[start]);
            var end = start + 1;
            while (end < files.Count && RootOf(files[end]) == root) end++;
            foreach (var ext in extensions)
                for (var i = start; i < end; i++)
                    if (string.Equals(Path.GetExtension(files[i]), ext, StringComparison.OrdinalIgnoreCase)) return files[i];
            start = end;
        }
        return null;
    }

    /// <summary>The resource at a path as T, cached; null when missing, unreadable or of another kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Key(path);
        var key = (path, typeof(T));
        if (cache.TryGetValue(key, out var hit)) return hit as T;
        object? result;
        try { result = LoadUncached(path, typeof(T)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Current.Log.Error($"Resource {path} cannot be read: {e.Message}");
            result = null;
        }
        cache[key] = result;
        return result as T;
    }

    private object? LoadUncached(string path, Type t)
    {
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        if (memory.TryGetValue(path, out var m))
        {
            if (t.IsInstanceOfType(m)) return m;
            return (m, t) switch
            {
                (string s, _) when t == typeof(TextAsset) => new TextAsset(name, System.Text.Encoding.UTF8.GetBytes(s)),
                (byte[] b, _) when t == typeof(TextAsset) => new TextAsset(name, b),
                (Texture2D tex, _) when t == typeof(Sprite) => FullSprite(tex, name),
                (Sprite sp, _) when t == typeof(Texture2D) => sp.texture,
                _ => null
            };
        }
        if (t == typeof(TextAsset))
        {
            var f = FileFor(path, TextExt);
            return f is null ? null : new TextAsset(name, File.ReadAllBytes(f));
        }
        if (t == typeof(Texture2D))
        {
            var f = FileFor(path, ImageExt);
            if (f is null) return null;
            // A broken picture is left out with the house error line; the game goes on without it. A sound one is
            // decoded when first drawn or read, so pictures a scene never shows cost only their size.
            var bytes = File.ReadAllBytes(f);
            int w, h;
            try { (w, h) = Pictures.Check(bytes); }
            catch (InvalidDataException e)
            {
                Pictures.ReportBad(f, e.Message);
                return null;
            }
            return WithSource(Texture2D.FromFile(w, h, f, name), f, path);
        }
        if (t == typeof(Sprite))
        {
            var tex = Load<Texture2D>(path);
            return tex is null ? null : FullSprite(tex, name);
        }
        if (t == typeof(AudioClip))
        {
            var f = FileFor(path, AudioExt);
            if (f is null) return null;
            var seconds = 0f;
            if (f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                // A damaged sound is left out with the house error line; the game goes on silent there.
                seconds = Wav.Read(f, out var error);
                if (error is not null)
                {
                    if (Runtime.HasCurrent) Runtime.Current.Log.Error("In: " + f + " error: " + error);
                    return null;
                }
            }
            return new AudioClip(name, seconds, f);
        }
        if (t == typeof(Font))
        {
            var f = FileFor(path, FontExt);
            return f is null ? null : new Font(name, f);
        }
        return null;
    }

    private static Texture2D WithSource(Texture2D tex, string file, string path)
    {
        tex.SourcePath = file;
        var slash = path.LastIndexOf('/');
        tex.Group = slash > 0 ? path[..slash] : null;
        return tex;
    }

    /// <summary>The pictures loaded so far (a scene change frees those of them no live object shows once the next scene is built).</summary>
    public List<Texture2D> LoadedPictures()
    {
        var all = new List<Texture2D>();
        foreach (var value in cache.Values)
            if ((value switch { Texture2D t => t, Sprite s => s.texture, _ => null }) is { } tex) all.Add(tex);
        return all;
    }

    /// <summary>Drops the decoded pixels of the given pictures not in the set (they are read again if drawn); answers the bytes freed.</summary>
    public static long ReleasePictures(IEnumerable<Texture2D> candidates, IReadOnlySet<Texture2D> keep)
    {
        long freed = 0;
        foreach (var tex in candidates)
        {
            if (keep.Contains(tex) || !tex.HasPixels) continue;
            if (tex.ReleasePixels()) freed += (long)tex.width * tex.height * 4;
        }
        return freed;
    }

    private static Sprite FullSprite(Texture2D tex, string name)
        => new(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), name);
}

/// <summary>Reads the length of a WAV file from its header.</summary>
public static class Wav
{
    /// <summary>Seconds of sound; 0 when unknown (not a readable WAV).</summary>
    public static float Length(string file) => Read(file, out _);

    /// <summary>Seconds of sound, or 0 with what is wrong when the file is not a readable WAV.</summary>
    public static float Read(string file, out string? error)
    {
        error = null;
        try
        {
            using var fs = File.OpenRead(file);
            using var r = new BinaryReader(fs);
            string Id() => System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
            if (fs.Length < 12 || Id() != "RIFF") { error = "not a RIFF file"; return 0; }
            r.ReadInt32();
            if (Id() != "WAVE") { error = "not a WAVE file"; return 0; }
            var byteRate = 0;
            while (fs.Position + 8 <= fs.Length)
            {
                var id = Id();
                var size = r.ReadInt32();
                // A negative size would step back onto the same chunk for ever.
                if (size < 0) { error = $"chunk '{id}' has a negative size"; return 0; }
                if (id == "fmt ")
                {
                    var start = fs.Position;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    fs.Position = start + size;
                }
                else if (id == "data")
                {
                    if (byteRate <= 0) error = "no format before the sound data";
                    return byteRate > 0 ? (float)size / byteRate : 0;
                }
                else fs.Position += size + (size & 1);
            }
            error = "no sound data";
        }
        catch (IOException e) { error = e.Message; }
        return 0;
    }
}
