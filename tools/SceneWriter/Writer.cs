namespace SceneWriter;

/// <summary>Writes, or checks, the scene file of every location that has a plan.</summary>
public static class Writer
{
    /// <summary>The scene files the plans of a content tree give: scene path (relative to the tree) to text.</summary>
    public static IReadOnlyList<(string path, string text)> Scenes(string contentRoot)
        => LocationPlan.Folders(contentRoot)
            .Select(f => LocationPlan.Read(contentRoot, f))
            .Select(p => (Path.Combine("Scenes", p.Scene + ".xml"), Layouts.Write(p)))
            .ToList();

    /// <summary>The scene files that are missing or differ from what their plans give.</summary>
    public static IReadOnlyList<string> Stale(string contentRoot)
        => Scenes(contentRoot)
            .Where(s => !File.Exists(Path.Combine(contentRoot, s.path)) || File.ReadAllText(Path.Combine(contentRoot, s.path)) != s.text)
            .Select(s => s.path).ToList();

    /// <summary>Rewrites the scene files whose text changed; returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string contentRoot)
    {
        var written = new List<string>();
        foreach (var (path, text) in Scenes(contentRoot))
        {
            var full = Path.Combine(contentRoot, path);
            if (File.Exists(full) && File.ReadAllText(full) == text) continue;
            File.WriteAllText(full, text);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The item names the task lists show, for the translation tables (differences are only counted).</summary>
    public static IEnumerable<string> ItemNames(string contentRoot)
        => LocationPlan.Folders(contentRoot)
            .Select(f => LocationPlan.Read(contentRoot, f))
            .Where(p => p.Mode != "difference")
            .SelectMany(p => p.Objects.Select(o => p.ItemName(o.Name)));
}
