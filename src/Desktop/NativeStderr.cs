using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Catches what native libraries write straight to the process's standard error (file descriptor 2), which
/// .NET's Console cannot see: the sound libraries print a stream of lines when a machine has no sound card.
/// </summary>
public static partial class NativeStderr
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    private const int StderrFd = 2;

    /// <summary>Runs the action with descriptor 2 sent to a temporary file and returns the lines written meanwhile.</summary>
    public static string[] Capture(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return [];
        }
        var path = Path.GetTempFileName();
        var saved = -1;
        try
        {
            Console.Error.Flush();
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                saved = dup(StderrFd);
                // Descriptor 2 keeps the file open after the stream closes.
                if (saved < 0 || dup2((int)file.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
                {
                    if (saved >= 0) close(saved);
                    saved = -1;
                }
            }
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StderrFd);
                close(saved);
            }
        }
        try
        {
            return File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
        }
        catch (IOException) { return []; }
        finally
        {
            try { File.Delete(path); } catch (IOException) { }
        }
    }
}
