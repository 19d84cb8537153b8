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
        // Unpaced, the draw list is built too (nothing draws it), so the line reports what a frame costs.
        var stats = o.Unpaced ? new UnpacedStats(limit == int.MaxValue ? 0 : limit) : null;
        var list = stats is null ? null : new RenderList();
        while (frames < limit)
        {
            stats?.BeginFrame();
            player?.BeforeFrame(rt);
            rt.Step(host.FrameTime);
            stats?.EndPhase(UnpacedStats.Phase.Update);
            if (list is not null) RenderContext.Build(rt, list);
            stats?.EndPhase(UnpacedStats.Phase.Build);
            frames++;
            stats?.EndFrame();
            if (player is { ScreenshotsDue.Count: > 0 } && !warned)
            {
                rt.Log.Warning("Input script screenshots need a window; skipped in the headless run");
                Console.Error.WriteLine("HiddenRoute: screenshots need a window; the script's screenshot lines are skipped");
                warned = true;
            }
            if (rt.QuitRequested || player?.QuitDue == true || Setup.Interrupted) break;
        }
        rt.Shutdown();
        if (stats is not null) Console.WriteLine(stats.Summary());
        setup.Report(frames, Setup.Interrupted ? "headless run interrupted" : "headless run finished");
        return 0;
    }
}
