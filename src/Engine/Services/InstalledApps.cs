namespace Engine.Services;

/// <summary>Installed-package query stand-in: a desktop has none of the phone store's packages unless told.</summary>
public static class InstalledApps
{
    private static readonly HashSet<string> installed = new(StringComparer.Ordinal);

    /// <summary>When set, every query fails (as a broken package manager does).</summary>
    public static bool Fail { get; set; }

    /// <summary>True when the package counts as installed; throws while Fail is set.</summary>
    public static bool IsInstalled(string packageId)
    {
        if (Fail) throw new InvalidOperationException("package query failed");
        lock (installed) return installed.Contains(packageId);
    }

    /// <summary>Marks a package as installed (tests).</summary>
    public static void Install(string packageId) { lock (installed) installed.Add(packageId); }
    /// <summary>Marks a package as not installed (tests).</summary>
    public static void Uninstall(string packageId) { lock (installed) installed.Remove(packageId); }
    /// <summary>Forgets every package and clears Fail.</summary>
    public static void Clear() { lock (installed) installed.Clear(); Fail = false; }
}
