using Engine;

namespace Desktop;

/// <summary>The game without a window: the same world and script, stepped as fast as it goes.</summary>
public static class HeadlessRun
{
    /// <summary>Steps the world without a window until the frames or the script end; returns the exit code (0 when it ran to its end).</summary>
    public static int Run(Options o, Setup setup)
    {
        var device = DesktopFacts.HeadlessDevice(setup.DataDir, o.Width, o.Height);
        using var host = new HeadlessHost(setup.ContentRoot, setup.PrefsFile, device, log: setup.OpenLog());
        var rt = host.Runtime;
        try
        {
            return Steps(o, setup, host);
        }
        catch (Exception e)
        {
            return setup.Crashed(rt.Log, e);
        }
    }

    private static int Steps(Options o, Setup setup, HeadlessHost host)
    {
        var rt = host.Runtime;
        if (setup.Start(rt) is var failed and not 0) return failed;
        var player = setup.Script is null ? null : new InputScriptPlayer(setup.Script);
        var limit = o.Frames ?? (setup.Script?.QuitFrame is not null ? int.MaxValue : Options.DefaultHeadlessFrames);
        var frames = 0;
        var warned = false;
        while (frames < limit)
        {
            player?.BeforeFrame(rt);
            rt.Step(host.FrameTime);
            frames++;
            if (player is { ScreenshotsDue.Count: > 0 } && !warned)
            {
                rt.Log.Warning("Input script screenshots need a window; skipped in the headless run");
                Console.Error.WriteLine("HiddenRoute: screenshots need a window; the script's screenshot lines are skipped");
                warned = true;
            }
            if (rt.QuitRequested || player?.QuitDue == true || Setup.Interrupted) break;
        }
        rt.Shutdown();
        setup.Report(frames, Setup.Interrupted ? "headless run interrupted" : "headless run finished");
        return 0;
    }
}
