using System.Globalization;

namespace Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed class Options
{
    /// <summary>--frames: quit after this many fixed 1/45 s frames.</summary>
    public int? Frames;
    /// <summary>--screenshot: save the last frame to this PNG file.</summary>
    public string? Screenshot;
    /// <summary>--scene: build index of the first scene.</summary>
    public int Scene;
    /// <summary>--data-dir: folder for preferences instead of the user's data folder.</summary>
    public string? DataDir;
    /// <summary>--windowed: window width and height in pixels.</summary>
    public int Width = 1280, Height = 720;
    /// <summary>True when --windowed was given.</summary>
    public bool WindowSizeGiven;
    /// <summary>--content: another content folder to play.</summary>
    public string? ContentDir;
    /// <summary>--headless: run without a window.</summary>
    public bool Headless;
    /// <summary>--input: script of timed pointer and key events.</summary>
    public string? InputFile;
    /// <summary>--remote-config: JSON file playing the remote-configuration server.</summary>
    public string? RemoteConfigFile;
    /// <summary>--unpaced: frames follow each other without waiting; a summary line of their cost ends the run.</summary>
    public bool Unpaced;
    /// <summary>--redraw: every frame is drawn whole, the unchanged start of the last frame is not reused (to measure drawing).</summary>
    public bool Redraw;
    /// <summary>--asset-packs: locations come from asset packs (a test build's setting).</summary>
    public bool AssetPacks;
    /// <summary>--pack-server: where on this machine the on-demand packs are fetched from.</summary>
    public string? PackServer;
    /// <summary>--help: show the usage text and stop.</summary>
    public bool Help;

    /// <summary>Frames a headless run takes when neither --frames nor a quitting script says otherwise.</summary>
    public const int DefaultHeadlessFrames = 450;

    /// <summary>The help text printed for --help and after a bad option.</summary>
    public const string Usage = """
        Usage: HiddenRoute [options]

          --frames N         quit after N frames (frames are then a fixed 1/45 s, for repeatable runs)
          --screenshot FILE  save the last frame as a PNG picture (needs a window)
          --scene INDEX      start with the scene of this build index (default 0)
          --data-dir DIR     keep preferences in DIR instead of the user's data folder
          --windowed WxH     window size in pixels (default 1280x720)
          --content DIR      play another content folder
          --headless         run without a window, as fast as frames step (450 frames unless --frames
                             or a quit in the input script says otherwise)
          --input FILE       play a script of timed pointer and key events (see README.md)
          --remote-config FILE  take remote configuration values from this JSON object of keys and
                             texts (default: remote-config.json in the data folder, when present)
          --unpaced          with --frames N: do not pace frames to the frame rate and print one line
                             of what they cost (times, allocation per frame, peak memory) at the end
          --redraw           draw every frame whole, without reusing the part of the last frame that
                             did not change (to measure what drawing costs)
          --asset-packs      take locations from asset packs: folders or zips under packs/ in the data
                             folder, on-demand ones fetched from the pack server after the player agrees
          --pack-server URL  fetch on-demand packs from this address on this machine (http://127.0.0.1:PORT)
          --help             show this help
        """;

    /// <summary>Reads the arguments; throws <see cref="OptionsException"/> with a message for the user.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            int Int(string what, int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new OptionsException($"{a} needs {what}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = Int("a frame count of at least 1", 1); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--scene": o.Scene = Int("a build index of 0 or more", 0); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--content": o.ContentDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--unpaced": o.Unpaced = true; break;
                case "--redraw": o.Redraw = true; break;
                case "--input": o.InputFile = Value(); break;
                case "--remote-config": o.RemoteConfigFile = Value(); break;
                case "--asset-packs": o.AssetPacks = true; break;
                case "--pack-server": o.PackServer = Value(); break;
                case "--windowed":
                    var size = Value();
                    var parts = size.ToLowerInvariant().Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                        || o.Width < 160 || o.Height < 120 || o.Width > 16384 || o.Height > 16384)
                        throw new OptionsException($"--windowed needs a size like 1280x720 (at least 160x120), not '{size}'");
                    o.WindowSizeGiven = true;
                    break;
                default: throw new OptionsException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.Screenshot is not null)
            throw new OptionsException("--screenshot needs a window; run without --headless (under xvfb-run on a machine without a display)");
        if (o.Unpaced && o.Frames is null && !o.Headless)
            throw new OptionsException("--unpaced needs --frames N in the window, so the run ends and reports");
        if (o.ContentDir is not null && !Directory.Exists(o.ContentDir))
            throw new OptionsException($"--content: no folder '{o.ContentDir}'");
        if (o.InputFile is not null && !File.Exists(o.InputFile))
            throw new OptionsException($"--input: no file '{o.InputFile}'");
        if (o.RemoteConfigFile is not null && !File.Exists(o.RemoteConfigFile))
            throw new OptionsException($"--remote-config: no file '{o.RemoteConfigFile}'");
        if (o.PackServer is not null && !Game.PackDelivery.IsAllowedServer(o.PackServer))
            throw new OptionsException($"--pack-server: '{o.PackServer}' is not an http address on this machine");
        if (o.PackServer is not null && !o.AssetPacks)
            throw new OptionsException("--pack-server needs --asset-packs");
        return o;
    }
}

/// <summary>A command line that cannot be followed.</summary>
public sealed class OptionsException(string message) : Exception(message);
