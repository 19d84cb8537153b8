namespace Engine;

/// <summary>The engine log: three levels, a notification for listeners and an optional file.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly StreamWriter? file;
    private readonly object gate = new();

    /// <summary>Message, stack trace, kind.</summary>
    public event Action<string, string, LogType>? MessageReceived;

    /// <summary>Also echo lines to standard error.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>The last lines, for tests and the developer overlay.</summary>
    public List<(LogType type, string message)> Recent { get; } = new();

    /// <summary>The log file, or null when there is none or it could not be opened.</summary>
    public string? FilePath { get; }

    /// <summary>Opens a log at the path (null for none); a file that cannot be written is reported and skipped.</summary>
    public EngineLog(string? filePath)
    {
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {filePath} cannot be written: {e.Message}");
        }
    }

    /// <summary>Moves an existing log at the path to path.1 (replacing an older one), so a crashed run's log survives the next start.</summary>
    public static void KeepPrevious(string filePath)
    {
        try
        {
            if (File.Exists(filePath)) File.Move(filePath, filePath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {filePath} cannot be kept as {filePath}.1: {e.Message}");
        }
    }

    /// <summary>Writes a line, keeps it in Recent and tells listeners; errors get the current stack when none is given.</summary>
    public void Write(LogType type, string message, string? stack = null)
    {
        // Method names only: file and line numbers would load the symbol files and their reader for good.
        stack ??= type is LogType.Error or LogType.Exception ? new System.Diagnostics.StackTrace(1, fNeedFileInfo: false).ToString() : "";
        lock (gate)
        {
            Recent.Add((type, message));
            if (Recent.Count > 500) Recent.RemoveRange(0, 100);
            var line = $"{DateTime.Now:HH:mm:ss.fff} [{type}] {message}";
            file?.WriteLine(line);
            if (EchoToConsole) Console.Error.WriteLine(line);
        }
        var listeners = MessageReceived;
        if (listeners is null || dispatching == this) return;
        // A listener that logs is written down but not told again, so it cannot loop.
        var outer = dispatching;
        dispatching = this;
        try
        {
            foreach (var d in listeners.GetInvocationList())
            {
                try { ((Action<string, string, LogType>)d)(message, stack, type); }
                catch (Exception e)
                {
                    lock (gate) Recent.Add((LogType.Exception, $"log listener: {e.GetType().Name}: {e.Message}"));
                }
            }
        }
        finally { dispatching = outer; }
    }

    [ThreadStatic] private static EngineLog? dispatching;

    /// <summary>Writes an info line.</summary>
    public void Info(string message) => Write(LogType.Log, message);
    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogType.Warning, message);
    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogType.Error, message);

    /// <summary>Writes an exception line, with an optional context before it.</summary>
    public void Exception(Exception e, string? context)
        => Write(LogType.Exception, context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
