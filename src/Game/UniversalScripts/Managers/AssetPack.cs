using System.Net.Http;
using Engine;

namespace Game;

/// <summary>An opened asset pack: a folder laid out like the content folder, mounted in front of it until closed.</summary>
public sealed class AssetPack
{
    private readonly Dictionary<string, string> resourcePaths;

    private AssetPack(string name, string folder, Dictionary<string, string> assets, List<string> scenes)
    {
        Name = name;
        Folder = folder;
        resourcePaths = assets;
        AssetNames = assets.Keys.ToList();
        ScenePaths = scenes;
    }

    /// <summary>The pack's name.</summary>
    public string Name { get; }
    /// <summary>The folder its files are read from.</summary>
    public string Folder { get; }
    /// <summary>Its assets' paths in lower case, "assets/" first, with their extensions.</summary>
    public IReadOnlyList<string> AssetNames { get; }
    /// <summary>Its scene files' paths ("Scenes/Garden.xml").</summary>
    public IReadOnlyList<string> ScenePaths { get; }
    /// <summary>False once closed.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Indexes the folder and mounts it as a resource root.</summary>
    public static AssetPack Open(string name, string folder)
    {
        var assets = new Dictionary<string, string>();
        var scenes = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (rel.StartsWith("Scenes/", StringComparison.Ordinal)) scenes.Add(rel);
            else
            {
                var ext = Path.GetExtension(rel);
                assets.TryAdd("assets/" + rel.ToLowerInvariant(), ext.Length > 0 ? rel[..^ext.Length] : rel);
            }
        }
        Runtime.Current.ResourcesStore.Mount(folder);
        return new AssetPack(name, folder, assets, scenes);
    }

    /// <summary>The resource path of an asset name ("assets/images/x.png" to "Images/x"), or null when the pack has none.</summary>
    public string? ResourcePathOf(string assetName) => resourcePaths.GetValueOrDefault(assetName);

    /// <summary>Unmounts the pack.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Runtime.Current.ResourcesStore.Unmount(Folder);
    }
}

/// <summary>
/// Where packs come from: a folder or a zip file under "packs" in the data folder, or, for a pack not there, a zip
/// fetched from the pack server (this machine only) into that folder. Zips are unpacked with every entry kept inside.
/// </summary>
public sealed class PackDelivery
{
    /// <summary>Folder of the delivered packs inside the data folder.</summary>
    public const string PacksFolder = "packs";

    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>The data folder's packs folder.</summary>
    public string Folder { get; }
    /// <summary>The pack server's address, or empty.</summary>
    public string Server { get; }
    /// <summary>How long one download may take.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>Largest pack accepted, downloaded or unpacked.</summary>
    public PackLimits Limits { get; init; } = new();

    /// <summary>Packs under the data folder, and from the server when one is given.</summary>
    public PackDelivery(string dataFolder, string server)
    {
        Folder = Path.Combine(dataFolder, PacksFolder);
        Server = server;
    }

    /// <summary>Whether the pack is already in the data folder (so opening it needs no network).</summary>
    public bool IsLocal(string name) => Directory.Exists(Path.Combine(Folder, name)) || File.Exists(ZipOf(name));

    /// <summary>Whether a server may be asked: only one on this machine.</summary>
    public static bool IsAllowedServer(string? server)
        => Uri.TryCreate(server, UriKind.Absolute, out var u) && u.IsLoopback && u.UserInfo.Length == 0 && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private string ZipOf(string name) => Path.Combine(Folder, name + ".zip");
    private string UnpackedOf(string name) => Path.Combine(Folder, "unpacked", name);

    /// <summary>Valid pack names only: letters, digits, '_' and '-', so a name never reaches outside the packs folder.</summary>
    public static bool IsValidName(string name) => name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Brings the pack's folder (off the main loop); answers the folder to open, or throws why it cannot.</summary>
    public async Task<string> Fetch(string name)
    {
        if (!IsValidName(name)) throw new IOException("pack name \"" + name + "\" is refused");
        var folder = Path.Combine(Folder, name);
        if (Directory.Exists(folder)) return folder;
        var zip = ZipOf(name);
        if (!File.Exists(zip)) await Download(name, zip);
        var unpacked = UnpackedOf(name);
        if (!Directory.Exists(unpacked) || Directory.GetLastWriteTimeUtc(unpacked) < File.GetLastWriteTimeUtc(zip))
        {
            var why = PackArchive.Extract(zip, unpacked, Limits);
            if (why is not null) throw new IOException("pack " + name + " does not unpack: " + why);
        }
        return unpacked;
    }

    private async Task Download(string name, string zip)
    {
        if (Server.Length == 0) throw new IOException("pack " + name + " is not in " + Folder + " and there is no pack server");
        if (!IsAllowedServer(Server)) throw new IOException("pack server " + Server + " is refused: only this machine is asked");
        var url = Server.TrimEnd('/') + "/" + name + ".zip";
        using var cts = new CancellationTokenSource(Timeout);
        using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode) throw new IOException("pack " + name + ": " + url + " answered " + (int)response.StatusCode);
        if (response.Content.Headers.ContentLength > Limits.MaxBytes) throw new IOException("pack " + name + " is too large");
        Directory.CreateDirectory(Folder);
        var part = zip + ".part";
        try
        {
            await Copy(response, part, name, cts.Token);
        }
        catch
        {
            File.Delete(part);
            throw;
        }
        File.Move(part, zip, true);
    }

    private async Task Copy(HttpResponseMessage response, string part, string name, CancellationToken token)
    {
        await using (var input = await response.Content.ReadAsStreamAsync(token))
        await using (var output = File.Create(part))
        {
            var buffer = new byte[81920];
            long total = 0;
            int n;
            while ((n = await input.ReadAsync(buffer, token)) > 0)
            {
                total += n;
                if (total > Limits.MaxBytes) throw new IOException("pack " + name + " is too large");
                await output.WriteAsync(buffer.AsMemory(0, n), token);
            }
        }
    }
}
