/*
 * Checks that saved preferences outlive the store that wrote them, and that a damaged file or a
 * failed save costs the player as little as possible. xUnit builds a new instance of the class for
 * each test case, so each case works in its own temporary folder, which Dispose removes. The tests
 * write through one PrefStore and then open a second on the same path, which stands for a restart:
 * what the second one reads must have come from disk. Failures are provoked with bad file
 * contents, a blocked temp path or a swapped rename step, then checked through the log and the
 * bytes left on disk.
 */
using Engine;

namespace Game.Tests.Engine;

public sealed class PrefStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    private string File1 => Path.Combine(dir, "prefs.json");

    public PrefStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Loading happens in the constructor, so each call re-reads the file as it stands at that
    /// moment.
    /// </summary>
    private PrefStore Store(EngineLog? log = null) => new(File1, log ?? new EngineLog(null));

    private PrefStore SavedStore()
    {
        var s = Store();
        s.SetInt("LevelReached", 4);
        s.SetFloat("Volume", 0.25f);
        s.SetString("Lang", "Deutsch \"quoted\" ü");
        s.Save();
        return s;
    }

    [Fact]
    public void ValuesSurviveASaveWithTheirTypes()
    {
        SavedStore();
        var s = Store();
        Assert.Equal(4, s.GetInt("LevelReached"));
        Assert.Equal(0.25f, s.GetFloat("Volume"));
        Assert.Equal("Deutsch \"quoted\" ü", s.GetString("Lang"));
        // A key stored with another type counts as absent: Volume holds a float, so GetInt answers
        // the given default 7.
        Assert.Equal(7, s.GetInt("Volume", 7));
        Assert.Equal("d", s.GetString("Missing", "d"));
        Assert.True(s.HasKey("Lang"));
        s.DeleteKey("Lang");
        Assert.False(s.HasKey("Lang"));
    }

    /// <summary>
    /// The rows range from text that is no JSON to well-formed JSON of the wrong shape. Numbers are
    /// stored as strings, so an int entry holding a bare 5 is rejected just like an unknown type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"type\": \"int\", \"val")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"type\": \"int\", \"value\": \"x\" } } }")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"type\": \"bool\", \"value\": \"1\" } } }")]
    [InlineData("{ \"version\": 1, \"values\": { \"a\": { \"type\": \"int\", \"value\": 5 } } }")]
    [InlineData("{ \"version\": 1, \"values\": [] }")]
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    public void ACorruptFileIsKeptAsideLoggedAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(File1, content);
        var log = new EngineLog(null);
        var heard = new List<string>();
        // Subscribed before the store is built, because the message is raised while its
        // constructor loads the file.
        log.MessageReceived += (m, _, _) => heard.Add(m);
        var s = Store(log);

        Assert.False(s.HasKey("a"));
        Assert.Equal(3, s.GetInt("a", 3));
        Assert.False(File.Exists(File1));
        // Single also proves that nothing but the renamed file is left in the folder.
        var aside = Directory.GetFiles(dir).Single();
        Assert.StartsWith(File1 + ".corrupt", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(heard);
        Assert.Contains(File1, line);
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.Contains(log.Recent, l => l.type == LogType.Error);

        s.SetInt("a", 1);
        s.Save();
        Assert.Equal(1, Store().GetInt("a"));
    }

    [Fact]
    public void TwoCorruptFilesInARowAreBothKept()
    {
        // The second bad file needs a name of its own, or it would overwrite the first. Contents
        // are sorted since GetFiles promises no order.
        File.WriteAllText(File1, "bad one");
        Store();
        File.WriteAllText(File1, "bad two");
        Store();
        var kept = Directory.GetFiles(dir).Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "bad one", "bad two" }, kept);
    }

    [Fact]
    public void AHalfWrittenTempFileFromACrashIsIgnored()
    {
        SavedStore();
        File.WriteAllText(File1 + ".tmp", "{ \"version\": 1, \"values\": { \"LevelReached\": { \"ty");
        var s = Store();
        Assert.Equal(4, s.GetInt("LevelReached"));
        s.SetInt("LevelReached", 5);
        s.Save();
        Assert.Equal(5, Store().GetInt("LevelReached"));
        Assert.False(File.Exists(File1 + ".tmp"));
    }

    [Fact]
    public void ASaveThatFailsAtTheRenameLeavesThePreviousFileIntactAndSaysSo()
    {
        SavedStore();
        var before = File.ReadAllBytes(File1);
        var log = new EngineLog(null);
        var s = Store(log);
        s.SetInt("LevelReached", 9);
        var rename = s.MoveFile;
        // The swapped delegate fails the last step of a save, after the new content has been
        // written elsewhere.
        s.MoveFile = (_, _) => throw new IOException("disk full");
        var saves = s.SaveCount;
        s.Save();
        Assert.Equal(saves, s.SaveCount);
        Assert.Equal(before, File.ReadAllBytes(File1));
        Assert.Contains(log.Recent, l => l.type == LogType.Error && l.message.Contains("disk full"));
        s.MoveFile = rename;
        // Disk still says 4 while s keeps 9 in memory, so repeating Save with the real rename is
        // enough to recover.
        Assert.Equal(4, Store().GetInt("LevelReached"));
        s.Save();
        Assert.Equal(9, Store().GetInt("LevelReached"));
    }

    [Fact]
    public void ASaveThatCannotWriteTheTempFileLeavesThePreviousFileIntact()
    {
        SavedStore();
        var before = File.ReadAllBytes(File1);
        // A directory sitting on the temp file's name makes opening it for writing fail.
        Directory.CreateDirectory(File1 + ".tmp");
        var log = new EngineLog(null);
        var s = Store(log);
        s.SetInt("LevelReached", 9);
        s.Save();
        Assert.Equal(before, File.ReadAllBytes(File1));
        Assert.Contains(log.Recent, l => l.type == LogType.Error);
    }

    [Fact]
    public void PlayerPrefsReachTheWorldsStore()
    {
        using var host = new HeadlessHost(prefsFile: File1);
        PlayerPrefs.SetInt("k", 2);
        PlayerPrefs.Save();
        Assert.Equal(2, Store().GetInt("k"));
    }
}
