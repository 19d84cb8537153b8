/*
 * Runs the fuzzing from start to exit code. Each worker owns a copy of the content folder and
 * takes run numbers from a shared counter; RunOne damages one file in that copy, Play starts the
 * game on it, and the outcome is judged from the exit, the error output and the log. Whatever
 * counts as a finding is kept under the output folder. The exit code is 0 without findings, 1 with
 * some and 2 when the run could not start.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Engine;
using Fuzz;

// Mutates the game's data files and plays the headless game on the scene that reads each, looking for
// exits, exceptions, hangs and malformed files read without a line in the log.
var o = FuzzOptions.Parse(args);
if (o is null) return 2;
// The checkout is searched for when either path is missing, since FindRepo throws outside one.
var repo = o.Game is not null && o.Content is not null ? "" : FuzzOptions.FindRepo();
var game = o.Game ?? new[] { "Release", "Debug" }.Select(c => Path.Combine(repo, "src/Desktop/bin", c, "net10.0/HiddenRoute.dll")).FirstOrDefault(File.Exists);
if (game is null || !File.Exists(game)) { Console.Error.WriteLine("fuzz: build the game first (dotnet build), or give --game HiddenRoute.dll"); return 2; }
var content = o.Content ?? Path.Combine(repo, "content");
var kinds = o.Kinds is null ? Kinds.All : Kinds.All.Where(k => o.Kinds.Contains(k.Name)).ToArray();
if (kinds.Length == 0) { Console.Error.WriteLine("fuzz: no such kind; kinds are " + string.Join(", ", Kinds.All.Select(k => k.Name))); return 2; }
var scenes = SceneIndex(content);
var work = Path.Combine(Path.GetTempPath(), "fuzz-" + Environment.ProcessId);
var findings = new ConcurrentBag<string>();
// For each kind, slot 0 counts runs and slot 1 findings. The workers share these arrays and update
// them under the lock.
var counts = kinds.ToDictionary(k => k.Name, _ => new int[2]);
Console.WriteLine($"fuzz: {o.Count} runs over {kinds.Length} kinds, seed {o.Seed}, {o.Jobs} at a time, {game}");
// Starts at -1 because Interlocked.Increment returns the new value, so the first run is number 0.
var next = -1;
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, o.Jobs).Select(w => Task.Run(() =>
{
    var root = Path.Combine(work, "w" + w);
    // The game reads the damaged file in place, so workers sharing one copy would see each other's
    // damage.
    CopyTree(content, Path.Combine(root, "content"));
    for (int i; (i = Interlocked.Increment(ref next)) < o.Count;)
    {
        // Kinds take turns: with three, runs 0, 3 and 6 get the first. To replay a run by its
        // number, keep both the seed and the choice of kinds.
        var kind = kinds[i % kinds.Length];
        var problem = RunOne(kind, i, root);
        lock (counts) { counts[kind.Name][0]++; if (problem is not null) counts[kind.Name][1]++; }
        if (problem is not null) { findings.Add($"run {i} ({kind.Name}): {problem}"); Console.WriteLine($"  run {i} ({kind.Name}): {problem}"); }
        if ((i + 1) % 100 == 0) Console.WriteLine($"  {i + 1} runs, {clock.Elapsed:mm\\:ss}");
    }
})).ToArray();
Task.WaitAll(workers);
try { Directory.Delete(work, true); } catch (IOException) { }
foreach (var (name, c) in counts) Console.WriteLine($"  {name,-15} {c[0],6} runs {c[1],4} findings");
Console.WriteLine($"fuzz: {o.Count} runs, {findings.Count} findings, {clock.Elapsed:hh\\:mm\\:ss}" + (findings.IsEmpty ? "" : "; each kept under " + o.Out));
return findings.IsEmpty ? 0 : 1;

string? RunOne(Kind kind, int run, string root)
{
    var workContent = Path.Combine(root, "content");
    var data = Path.Combine(root, "data");
    var state = Path.Combine(root, "state");
    // Each run starts with an empty data folder, which also removes a damaged data file left by
    // the previous run.
    if (Directory.Exists(data)) Directory.Delete(data, true);
    Directory.CreateDirectory(data);
    var original = kind.Place == Place.Data ? Encoding.UTF8.GetBytes(kind.Original!) : File.ReadAllBytes(Path.Combine(content, kind.Path));
    // Seed and run number are mixed so that each run has its own damage and can be repeated: seed
    // 1, run 5 gives 1,000,008. Large seeds wrap round.
    var (bytes, how) = new Mutator(unchecked(o.Seed * 1_000_003 + run)).Mutate(original, kind.Format);
    var target = Path.Combine(kind.Place == Place.Data ? data : workContent, kind.Path);
    File.WriteAllBytes(target, bytes);
    try
    {
        // A scene name that the map does not list falls back to 1, the main menu.
        var scene = scenes.TryGetValue(kind.Scene, out var s) ? s : 1;
        var (exit, hung, stderr) = Play(game, workContent, data, state, scene, o.Frames, o.Timeout);
        var log = Path.Combine(state, "HiddenRoute", "engine.log");
        var logText = File.Exists(log) ? File.ReadAllText(log) : "";
        string? problem = null;
        // The order matters: a hang comes back with exit -1 and no error text, and a crash usually
        // has a non-zero exit too, so the more telling cause is tested first.
        if (hung) problem = "hang";
        else if (stderr.Contains("Unhandled exception") || stderr.Contains("stopped on an error")) problem = "crash: " + FirstLine(stderr, "xception");
        else if (exit != 0) problem = $"exit {exit}: " + FirstLine(stderr, "");
        else if (logText.Contains("[Exception]")) problem = "exception logged: " + FirstLine(logText, "[Exception]");
        else if (!kind.ReadLater && Malformed(kind, bytes) && !Logged(kind, logText)) problem = "malformed file read without a log line";
        if (problem is null) return null;
        var keep = Path.Combine(o.Out, $"run-{run}-{kind.Name}");
        Directory.CreateDirectory(keep);
        File.WriteAllBytes(Path.Combine(keep, Path.GetFileName(kind.Path)), bytes);
        File.WriteAllText(Path.Combine(keep, "what.txt"), $"{kind.Name} {kind.Path} scene {kind.Scene}: {how}\n{problem}\n\n{stderr}");
        if (logText.Length > 0) File.WriteAllText(Path.Combine(keep, "engine.log"), logText);
        return problem + " (" + how + ")";
    }
    finally
    {
        // Puts the clean file back even when the run threw, so the worker's next run has just its
        // own damage.
        if (kind.Place == Place.Content) File.Copy(Path.Combine(content, kind.Path), target, overwrite: true);
    }
}

static (int exit, bool hung, string stderr) Play(string game, string content, string data, string state, int scene, int frames, int timeout)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var a in new[] { game, "--headless", "--frames", frames.ToString(), "--scene", scene.ToString(), "--content", content, "--data-dir", data })
        psi.ArgumentList.Add(a);
    // Moves the game's state folder into the worker's own, where RunOne then looks for engine.log.
    psi.Environment["XDG_STATE_HOME"] = state;
    using var p = Process.Start(psi)!;
    // Both streams are read while the game runs. If they were left alone, a full pipe would block
    // the game and look like a hang.
    var err = p.StandardError.ReadToEndAsync();
    var outp = p.StandardOutput.ReadToEndAsync();
    if (!p.WaitForExit(timeout * 1000))
    {
        // The game may exit between the timeout and the kill, and Kill can then throw; that case
        // needs no action.
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return (-1, true, "");
    }
    p.WaitForExit();
    _ = outp.Result;
    return (p.ExitCode, false, err.Result);
}

static bool Malformed(Kind kind, byte[] bytes)
{
    try
    {
        // Uses the game library's own parsers, so malformed means what they reject. Binary files
        // other than .png are not checked and count as well formed.
        switch (kind.Format)
        {
            // Decoded as the game reads a text resource.
            case Format.Xml: DataText.ParseXml(new TextAsset(kind.Path, bytes).text); break;
            case Format.Json: using (DataText.ParseJson(bytes)) { } break;
            default:
                if (kind.Path.EndsWith(".png")) Pictures.Check(bytes);
                break;
        }
        return false;
    }
    catch (Exception e) when (e is System.Xml.XmlException or System.Text.Json.JsonException or InvalidDataException) { return true; }
}

// The file named in an error line, by its resource path or its file name.
static bool Logged(Kind kind, string log)
{
    // Log lines may leave out the extension, so it is dropped: prefs.json is looked for as
    // "prefs", Images/Map/route.xml as "Images/Map/route".
    var stem = kind.Place == Place.Data ? Path.GetFileNameWithoutExtension(kind.Path) : Path.ChangeExtension(kind.Path, null)!.Replace('\\', '/');
    return log.Split('\n').Any(l => (l.Contains("[Error]") || l.Contains("[Warning]")) && l.Contains(stem));
}

// An empty search text matches every line, so the result is then the first one that is not blank.
static string FirstLine(string text, string containing)
    => text.Split('\n').FirstOrDefault(l => l.Contains(containing) && l.Trim().Length > 0)?.Trim() ?? "";

static Dictionary<string, int> SceneIndex(string content)
{
    var names = XDocument.Load(Path.Combine(content, "Images/Map/gamemap.xml")).Root!.Elements("location").Select(e => (string)e.Attribute("name")!).ToList();
    // Locations follow the two menus in file order and LoadScreen comes last: three locations get
    // 2, 3 and 4, and LoadScreen 5.
    var map = new Dictionary<string, int> { ["PreMenu"] = 0, ["MainMenu"] = 1, ["LoadScreen"] = names.Count + 2 };
    for (var i = 0; i < names.Count; i++) map[names[i]] = i + 2;
    return map;
}

static void CopyTree(string from, string to)
{
    foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        var dest = Path.Combine(to, Path.GetRelativePath(from, f));
        // Folders are made as files need them, so an empty source folder is not copied.
        Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
        File.Copy(f, dest, overwrite: true);
    }
}
