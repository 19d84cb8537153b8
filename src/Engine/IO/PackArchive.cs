using System.IO.Compression;

namespace Engine;

/// <summary>Limits a zipped resource pack must keep when it is unpacked.</summary>
public sealed class PackLimits
{
    /// <summary>Most files a pack may hold.</summary>
    public int MaxEntries { get; init; } = 20000;
    /// <summary>Most bytes a pack may unpack to, all files together.</summary>
    public long MaxBytes { get; init; } = 1L << 30;
}

/// <summary>Unpacks zipped resource packs into a folder, refusing entries that would land outside it.</summary>
public static class PackArchive
{
    /// <summary>Unpacks the zip into the folder (replacing what was there); answers null when done, else why it was refused.</summary>
    public static string? Extract(string zipFile, string folder, PackLimits? limits = null)
    {
        limits ??= new PackLimits();
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // Unpacked beside the target first, so a refused or broken pack never leaves half a folder behind.
        var staging = root.TrimEnd(Path.DirectorySeparatorChar) + ".part" + Path.DirectorySeparatorChar;
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            Directory.CreateDirectory(staging);
            using (var zip = ZipFile.OpenRead(zipFile))
            {
                if (zip.Entries.Count > limits.MaxEntries) return Refuse(staging, "more than " + limits.MaxEntries + " files");
                long total = 0;
                foreach (var entry in zip.Entries)
                {
                    if (entry.FullName.EndsWith('/')) continue;
                    var target = Path.GetFullPath(Path.Combine(staging, entry.FullName));
                    if (!target.StartsWith(staging, StringComparison.Ordinal) || Path.IsPathRooted(entry.FullName))
                        return Refuse(staging, "entry " + entry.FullName + " points outside the pack");
                    total += entry.Length;
                    if (total > limits.MaxBytes) return Refuse(staging, "more than " + limits.MaxBytes + " bytes");
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    using var input = entry.Open();
                    using var output = File.Create(target);
                    // The declared length may lie: the copy stops at the limit whatever the header says.
                    var copied = CopyAtMost(input, output, limits.MaxBytes - (total - entry.Length));
                    if (copied < 0) return Refuse(staging, "more than " + limits.MaxBytes + " bytes");
                }
            }
            if (Directory.Exists(root)) Directory.Delete(root, true);
            Directory.Move(staging, root);
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            return Refuse(staging, e.Message);
        }
    }

    private static long CopyAtMost(Stream input, Stream output, long max)
    {
        var buffer = new byte[81920];
        long copied = 0;
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            copied += n;
            if (copied > max) return -1;
            output.Write(buffer, 0, n);
        }
        return copied;
    }

    private static string Refuse(string staging, string why)
    {
        try { if (Directory.Exists(staging)) Directory.Delete(staging, true); }
        catch (IOException) { }
        return why;
    }
}
