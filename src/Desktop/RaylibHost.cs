using System.Numerics;
using Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>The window: polls input, steps the world, draws it letterboxed and keeps the screen facts right.</summary>
public sealed class RaylibHost
{
    private const string Title = "Hidden Route";

    /// <summary>True when there is a display to open a window on (checked before Raylib is touched).</summary>
    public static bool HasDisplay()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and runs the game until it quits or the window closes; returns the exit code (0 when it ran to its end).</summary>
    public static int Run(Options o, Setup setup)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.ReturnLargeBlocks();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var startup = StartupTimes.Begin();
        var log = setup.OpenLog();
        var window = new WindowThread();
        var facts = new WindowFacts();
        // The last run's window facts let the set-up go on without waiting for this window; should they differ,
        // the game takes the change as a resize.
        if (WindowFacts.Last(setup.StateDir, o.Width, o.Height) is { } last) facts.Guess(last.Width, last.Height, last.Dpi);
        // This thread's lines wait for the join, so the log's listeners the set-up adds never run on two threads.
        var held = new List<(LogType type, string text)>();
        var joined = false;
        void Note(LogType type, string text)
        {
            if (joined) log.Write(type, text);
            else held.Add((type, text));
        }
        var fonts = new RaylibFonts(setup.ContentRoot, m => Note(LogType.Warning, m));
        // Opening the window takes as long as a bare program's whole start; the game sets up beside it.
        var side = startup.Beside("beside the window");
        var setUp = SetUpAside.Begin(() =>
        {
            // The component types are listed and the preferences read while the device and the world are made.
            Task.Run(() =>
            {
                // The game's assembly is loaded first, so its components are in the map.
                GC.KeepAlive(typeof(Game.Boot).Assembly);
                SceneFile.FindTypesAhead();
            });
            var prefs = Task.Run(() => new PrefStore(setup.PrefsFile, log));
            var device = new DesktopDevice(setup.DataDir, log, facts);
            var world = new Runtime(new RuntimeOptions
            {
                Device = device,
                ContentRoot = setup.ContentRoot,
                Log = log,
                Prefs = prefs.GetAwaiter().GetResult(),
            });
            world.TextMeasurer = new RaylibTextMeasurer(fonts, window);
            world.DecodePicturesAhead = true;
            side.Mark("world");
            return world;
        }, world =>
        {
            var code = setup.Start(world);
            if (code == 0) world.LayOut();
            side.Mark("game set-up and first scene");
            return code;
        });

        Raylib.InitWindow(o.Width, o.Height, Title);
        startup.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            // The set-up thread is left behind: it ends with the process.
            Console.Error.WriteLine("HiddenRoute: the window could not be opened on this display (is the X server or Wayland compositor running?)");
            return 2;
        }
        // The sound device opens beside the rest; its lines are logged at the join with this thread's.
        var audioLines = new List<(LogType type, string text)>();
        var opening = Task.Run(() => RaylibAudio.Open(log, (type, text) => audioLines.Add((type, text))));
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // The set-up may be waiting for these.
        UpdateScreen(facts);
        // Mesa's software renderer never frees textures made before the first buffer swap (the first scene's
        // pictures stayed in memory for the whole session), so one black frame goes out before any picture.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();

        RaylibAudio? audio = null;
        var renderer = new RaylibRenderer(fonts) { ReuseUnchanged = !o.Redraw };
        renderer.Resize(facts.Width, facts.Height);
        startup.Mark("host");
        var code = 0;
        try
        {
            var (runtime, started) = setUp.Join(window, fonts.Prepare());
            audio = opening.GetAwaiter().GetResult();
            joined = true;
            foreach (var (type, text) in audioLines.Concat(held)) log.Write(type, text);
            held.Clear();
            startup.Mark("waiting for the set-up");
            if (facts.GuessMissed)
            {
                runtime.Log.Info($"The window is {facts.Width}x{facts.Height} at {facts.Dpi:0.#} DPI, not as in the last run; the set-up took the last run's");
                runtime.NotifyScreenChanged();
            }
            runtime.Audio.Backend = audio;
            var shown = new HashSet<Engine.Texture2D>();
            renderer.GroupPictures = _ =>
            {
                shown.Clear();
                runtime.CollectShownPictures(shown);
                return shown;
            };
            runtime.PicturesReleased += keep =>
            {
                renderer.ReleaseExcept(keep);
                NativeHeap.Trim();
                var (pictures, pages) = renderer.Uploads;
                runtime.Log.Info($"Pictures on the card after the scene change: {pictures} ({pages} atlas pages)");
            };
            code = started;
            if (code == 0) code = Loop(o, setup, runtime, (DesktopDevice)runtime.Device, facts, renderer, startup);
        }
        catch (Exception e)
        {
            if (!joined) foreach (var (type, text) in held) log.Write(type, text);
            joined = true;
            code = setup.Crashed(log, e);
        }
        finally
        {
            setUp.World?.Dispose();
            (audio ?? opening.GetAwaiter().GetResult())?.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    private static int Loop(Options o, Setup setup, Runtime runtime, DesktopDevice device, WindowFacts facts, RaylibRenderer renderer, StartupTimes? startup)
    {
        var list = new RenderList();
        var player = setup.Script is null ? null : new InputScriptPlayer(setup.Script);
        var fps = -1;
        var frames = 0;
        var fixedStep = o.Frames is not null;
        var closedByUser = false;
        var stats = o.Unpaced ? new UnpacedStats(o.Frames ?? 0) : null;
        using var probe = o.Unpaced ? new MemoryProbe() : null;
        while (true)
        {
            stats?.BeginFrame();
            probe?.At(frames, SceneManager.GetActiveScene().name);
            if (Raylib.WindowShouldClose() || Setup.Interrupted) { closedByUser = true; break; }
            if (runtime.TargetFrameRate != fps)
            {
                fps = runtime.TargetFrameRate;
                Raylib.SetTargetFPS(stats is not null ? 0 : fps > 0 ? fps : 60);
            }
            if (Raylib.IsKeyPressed(RaylibInput.HostFullScreenKey)) device.FullScreen = !device.FullScreen;
            if (device.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                Raylib.ToggleBorderlessWindowed();
                runtime.NotifyScreenChanged();
            }
            if (UpdateScreen(facts, frames % MonitorCheckFrames == 0))
            {
                renderer.Resize(facts.Width, facts.Height);
                runtime.NotifyScreenChanged();
            }
            var focused = Raylib.IsWindowFocused();
            if (focused != runtime.IsFocused) runtime.Log.Info(focused ? "Window focused" : "Window lost focus");
            runtime.SetFocus(focused);
            var minimised = Raylib.IsWindowMinimized();
            if (minimised != runtime.IsPaused) runtime.Log.Info(minimised ? "Window minimised" : "Window restored");
            runtime.SetPaused(minimised);

            // A script drives the input alone, so a run replays the same way whatever the mouse does.
            if (player is null) RaylibInput.Poll(runtime.Input.Next, device.ScreenWidth, device.ScreenHeight);
            else player.BeforeFrame(runtime);

            var dt = fixedStep ? 1f / 45f : Math.Clamp(Raylib.GetFrameTime(), 1f / 240f, 0.1f);
            runtime.Step(dt);
            startup?.Mark("first step");
            stats?.EndPhase(UnpacedStats.Phase.Update);
            RenderContext.Build(runtime, list);
            stats?.EndPhase(UnpacedStats.Phase.Build);
            renderer.Draw(list);
            stats?.CountDraws(renderer.LastFrame);
            startup?.Mark("first draw");
            Present(renderer);
            stats?.EndPhase(UnpacedStats.Phase.Present);
            frames++;
            stats?.EndFrame();
            if (startup is not null)
            {
                runtime.Log.Info(startup.Done("first frame shown"));
                startup = null;
                facts.Keep(setup.StateDir, o.Width, o.Height);
            }

            if (player is not null)
                foreach (var file in player.ScreenshotsDue) Save(renderer, file, runtime.Log);
            if (o.Frames is { } n && frames >= n) break;
            if (runtime.QuitRequested || player?.QuitDue == true) break;
        }
        if (o.Screenshot is not null) Save(renderer, o.Screenshot, runtime.Log);
        runtime.Shutdown();
        if (stats is not null)
        {
            Console.WriteLine(stats.Summary());
            if (stats.DrawSummary() is { } drawn) Console.WriteLine(drawn);
            runtime.Log.Info("Last frame drawn in " + renderer.DescribeLastFrame());
        }
        if (probe?.Report() is { Length: > 0 } peak) runtime.Log.Info(peak);
        setup.Report(frames, Setup.Interrupted ? "interrupted" : closedByUser ? "window closed" : "finished");
        return 0;
    }

    private static void Present(RaylibRenderer renderer)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var logical = new Vector2(renderer.Width, renderer.Height);
        var (scale, offset) = RaylibInput.Letterbox(window, logical);
        var exact = offset == Vector2.Zero && MathF.Abs(scale - 1) < 1e-4f && window == logical;
        renderer.PresentFilter(smooth: !exact);
        Raylib.BeginDrawing();
        // The picture covers the window when their sizes agree; only letterbox bars need the clear.
        if (!exact) Raylib.ClearBackground(Color.Black);
        // The frame is opaque: copied without blending. Render textures come out upside down in Raylib; a
        // negative source height turns them back.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(renderer.Target.Texture, new Rectangle(0, 0, renderer.Width, -renderer.Height),
            new Rectangle(offset.X, offset.Y, renderer.Width * scale, renderer.Height * scale), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    private static void Save(RaylibRenderer renderer, string file, EngineLog log)
    {
        try
        {
            renderer.SaveScreenshot(file);
            log.Info($"Screenshot saved to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot {file} could not be saved: {e.Message}");
            Console.Error.WriteLine($"HiddenRoute: screenshot {file} could not be saved: {e.Message}");
        }
    }

    // Asking which monitor holds the window is a round trip to the display server: not every frame.
    private const int MonitorCheckFrames = 45;

    /// <summary>Copies the window size and (when asked, or on a resize) the monitor DPI into the facts; true when the size changed.</summary>
    private static bool UpdateScreen(WindowFacts facts, bool checkMonitor = true)
    {
        // On a scaled (high-DPI) screen the game draws at the window's real pixels, not its scaled size.
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var resized = facts.Known && w > 0 && h > 0 && (w != facts.Width || h != facts.Height);
        if (!checkMonitor && !resized) return false;
        var monitor = Raylib.GetCurrentMonitor();
        var dpi = DesktopFacts.Dpi(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor), Raylib.GetWindowScaleDPI().X);
        return facts.Set(w, h, dpi) && resized;
    }
}
