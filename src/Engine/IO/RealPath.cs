namespace Engine;

/// <summary>Paths with every symbolic link along them resolved, so a folder check sees where a file really is.</summary>
public static class RealPath
{
    private const int MaxLinks = 40;

    /// <summary>The absolute path with its links resolved, as far as its parts exist; IOException when links run in a loop.</summary>
    public static string Of(string path)
    {
        var hops = 0;
        return Resolve(Path.GetFullPath(path), ref hops);
    }

    private static string Resolve(string full, ref int hops)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            // A dangling link counts too: writing through it would make its target.
            var target = new FileInfo(next).LinkTarget;
            if (target is not null)
            {
                if (++hops > MaxLinks) throw new IOException($"too many symbolic links in {full}");
                next = Resolve(Path.GetFullPath(target, current), ref hops);
            }
            current = next;
        }
        return current;
    }

    /// <summary>True when the path, links resolved, lies inside the folder (links resolved too).</summary>
    public static bool IsInside(string path, string folder)
    {
        var root = Of(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Of(path).StartsWith(root, StringComparison.Ordinal);
    }
}
