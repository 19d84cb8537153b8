/*
 * Parses the command line, settles on a content folder and hands it to Writer, which either
 * rewrites changed scenes or, with --check, only lists the stale ones. The exit code is 0 when
 * done or up to date, 1 for stale scenes or a PlanException, and 2 for bad usage or no folder.
 */
using SceneWriter;

// Writes content/Scenes/<Location>.xml from each Images/<folder>/location.xml and its objects.xml.
var check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToList();
if (rest.Any(a => a.StartsWith('-')) || rest.Count > 1)
{
    Console.Error.WriteLine("usage: SceneWriter [CONTENT_DIR] [--check]");
    return 2;
}
var root = rest.Count == 1 ? rest[0] : FindContent();
if (root is null || !Directory.Exists(root))
{
    Console.Error.WriteLine("SceneWriter: no content folder (give it as the argument)");
    return 2;
}
try
{
    if (check)
    {
        var stale = Writer.Stale(root);
        foreach (var s in stale) Console.WriteLine("stale: " + s);
        return stale.Count == 0 ? 0 : 1;
    }
    foreach (var w in Writer.WriteAll(root)) Console.WriteLine("wrote " + w);
    return 0;
}
catch (PlanException e)
{
    Console.Error.WriteLine("SceneWriter: " + e.Message);
    return 1;
}

static string? FindContent()
{
    // Climbs from the current directory towards the root, so the nearest ancestor holding
    // content/Scenes wins.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, "content", "Scenes"))) return Path.Combine(d.FullName, "content");
    return null;
}
