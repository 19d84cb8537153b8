/*
 * Checks how pack folders are layered over the content folder and how a zipped pack becomes such a
 * folder. Folder and Zip write small trees and archives under one temporary directory. The
 * mounting tests start a host on a content folder, mount packs on its store and read back which
 * file wins. The archive tests call PackArchive.Extract, which returns null on success and a
 * reason when it refuses, and then look at what is on disk.
 */
using System.IO.Compression;
using Engine;

namespace Game.Tests.AssetPacks;

/// <summary>Pack folders mounted over the content folder, and zipped packs unpacked into them.</summary>
public sealed class PackRootTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a directory of its own, which
    /// Dispose removes afterwards.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "packroots-" + Guid.NewGuid().ToString("N"));

    private string Folder(string name, params (string path, string text)[] files)
    {
        var root = Path.Combine(dir, name);
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        // Makes the root even when no files are given, as with an empty content folder; it does
        // nothing if the loop has already created it.
        Directory.CreateDirectory(root);
        return root;
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Loads anew on each call and gives null when nothing is found, so it shows the effect of a
    /// mount or unmount straight away.
    /// </summary>
    private static string? Text(string path) => Resources.Load<TextAsset>(path)?.text;

    [Fact]
    public void MountedPacksAreSearchedNewestFirstThenTheContentAndUnmountingUncoversWhatTheyHid()
    {
        var content = Folder("content", ("Levels/a.xml", "content a"), ("Levels/b.xml", "content b"));
        var older = Folder("older", ("Levels/a.xml", "older a"), ("Levels/c.txt", "older c"));
        var newer = Folder("newer", ("Levels/a.xml", "newer a"));
        using var host = new HeadlessHost(content);
        var store = host.Runtime.ResourcesStore;
        Assert.Equal("content a", Text("Levels/a"));

        Assert.True(store.Mount(older));
        Assert.True(store.Mount(newer));
        // Mounting the same folder twice or a missing one returns false and leaves the search
        // order as it was.
        Assert.False(store.Mount(newer));
        Assert.False(store.Mount(Path.Combine(dir, "missing")));
        Assert.Equal(new[] { Path.GetFullPath(newer), Path.GetFullPath(older), Path.GetFullPath(content) }, store.Roots);
        Assert.Equal("newer a", Text("Levels/a"));
        // Only files with the same path are hidden: newer covers Levels/a, while b still comes
        // from the content and c from older.
        Assert.Equal("content b", Text("Levels/b"));
        Assert.Equal("older c", Text("Levels/c"));

        Assert.True(store.Unmount(newer));
        // Unmounting brings back the next layer down, older first and then the content. A folder
        // that is no longer mounted returns false.
        Assert.Equal("older a", Text("Levels/a"));
        Assert.True(store.Unmount(older));
        Assert.Equal("content a", Text("Levels/a"));
        Assert.False(store.Exists("Levels/c"));
        Assert.False(store.Unmount(older));
    }

    [Fact]
    public void AResourceInAPackWinsEvenInAKindTheContentListsFirst()
    {
        // The content's picture is a ".png", the pack's a ".jpg": the pack's root is asked first.
        var content = Folder("content");
        File.WriteAllBytes(Path.Combine(content, "pic.png"), PngWriter.EncodeRgba(new byte[] { 255, 0, 0, 255 }, 1, 1, bottomRowFirst: true));
        var pack = Folder("pack");
        // These bytes are no real picture. FileFor only resolves a path, so nothing has to decode
        // them.
        File.WriteAllBytes(Path.Combine(pack, "pic.jpg"), new byte[] { 1, 2, 3 });
        using var host = new HeadlessHost(content);
        host.Runtime.ResourcesStore.Mount(pack);
        Assert.EndsWith("pic.jpg", host.Runtime.ResourcesStore.FileFor("pic", new[] { ".png", ".jpg" }));
    }

    private string Zip(string name, params (string entry, string text)[] entries)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".zip");
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            // An archive in Create mode allows one open entry at a time, so the writer has to be
            // closed in each round of the loop before the next entry is created.
            using var w = new StreamWriter(zip.CreateEntry(entry).Open());
            w.Write(text);
        }
        return file;
    }

    [Fact]
    public void AZipUnpacksIntoItsFolderReplacingWhatWasThere()
    {
        var zip = Zip("good", ("Scenes/Attic.xml", "<scene/>"), ("Images/attic/a.txt", "a"));
        var target = Path.Combine(dir, "unpacked", "good");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "stale.txt"), "old");
        // Null means success. The stale file must be gone afterwards, so the folder is replaced
        // whole and not merged into.
        Assert.Null(PackArchive.Extract(zip, target));
        Assert.Equal("<scene/>", File.ReadAllText(Path.Combine(target, "Scenes", "Attic.xml")));
        Assert.False(File.Exists(Path.Combine(target, "stale.txt")));
    }

    /// <summary>
    /// Each odd entry holds 200 bytes against a limit of 100, so the two escaping ones break both
    /// rules, yet the path is the reason given. Both paths resolve to unpacked/escape.txt, one
    /// level above the target.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt", "outside the pack")]
    [InlineData("a/../../escape.txt", "outside the pack")]
    [InlineData("big.txt", "bytes")]
    public void AZipThatReachesOutsideItsFolderOrIsTooLargeIsRefusedWhole(string entry, string why)
    {
        var zip = Zip("bad", ("ok.txt", "fine"), (entry, new string('x', 200)));
        var target = Path.Combine(dir, "unpacked", "bad");
        var refused = PackArchive.Extract(zip, target, new PackLimits { MaxBytes = 100 });
        Assert.NotNull(refused);
        Assert.Contains(why, refused);
        // ok.txt is valid and comes first, so this shows that a refusal leaves nothing behind,
        // neither the target nor a half-done ".part" folder.
        Assert.False(Directory.Exists(target));
        Assert.False(Directory.Exists(target + ".part"));
        Assert.False(File.Exists(Path.Combine(dir, "unpacked", "escape.txt")));
        Assert.False(File.Exists(Path.Combine(dir, "escape.txt")));
    }

    [Fact]
    public void AFileThatIsNoZipIsRefused()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "broken.zip");
        File.WriteAllText(file, "not a zip");
        // A damaged file gives a reason as the return value and does not throw.
        Assert.NotNull(PackArchive.Extract(file, Path.Combine(dir, "unpacked", "broken")));
    }
}
