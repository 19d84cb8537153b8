/*
 * Turns the command line into one run of the game and its exit code. Options, content folder and
 * input script are checked in that order, and a failure prints to standard error and returns 2
 * before any run starts. What passes goes into one Setup, handed to either the headless or the
 * windowed run, whose result is returned.
 */
using Desktop;
using Engine;

Options options;
try { options = Options.Parse(args); }
catch (OptionsException e)
{
    Console.Error.WriteLine($"HiddenRoute: {e.Message}");
    Console.Error.WriteLine("Try --help for the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

// A folder given with --content is final: the two searches, the second from the working folder,
// happen only without it.
var content = options.ContentDir is { } dir ? Path.GetFullPath(dir) : ContentPaths.Find() ?? ContentPaths.Find(Environment.CurrentDirectory);
if (content is null)
{
    Console.Error.WriteLine("HiddenRoute: no content folder found beside the program or in the working folder; give one with --content DIR");
    return 2;
}

InputScript? script = null;
if (options.InputFile is { } scriptFile)
{
    try { script = InputScript.Load(scriptFile); }
    catch (InputScriptException e)
    {
        Console.Error.WriteLine($"HiddenRoute: {e.Message}");
        return 2;
    }
}

var setup = new Setup
{
    ContentRoot = content,
    DataDir = options.DataDir is { } d ? Path.GetFullPath(d) : DeviceIds.DataHome(DesktopFacts.GameFolder),
    LogFile = Path.Combine(DeviceIds.StateHome(DesktopFacts.GameFolder), "engine.log"),
    Scene = options.Scene,
    Script = script,
    RemoteConfigFile = options.RemoteConfigFile is { } rc ? Path.GetFullPath(rc) : null,
    AssetPacks = options.AssetPacks,
    PackServer = options.PackServer,
};

Setup.CatchInterrupt();
// Branches off before the display check, so a headless run also starts where no display is set.
if (options.Headless) return HeadlessRun.Run(options, setup);

if (!RaylibHost.HasDisplay())
{
    Console.Error.WriteLine("HiddenRoute: no display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set.");
    Console.Error.WriteLine("Run it in a desktop session, under a virtual display (xvfb-run -a dotnet run --project src/Desktop), or without a window with --headless.");
    return 2;
}
return RaylibHost.Run(options, setup);
