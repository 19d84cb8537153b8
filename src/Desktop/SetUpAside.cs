using System.Runtime.ExceptionServices;
using Engine;

namespace Desktop;

/// <summary>
/// The game's set-up on a thread of its own, so reading the data and building the first scene go on while the
/// window opens. The world is handed to the window's thread at the join and used only there afterwards.
/// </summary>
public sealed class SetUpAside
{
    // As deep as the main thread's: scene files nest.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ExceptionDispatchInfo? failure;
    private int code;

    /// <summary>The world once made (also when its set-up then failed), or null.</summary>
    public Runtime? World { get; private set; }

    private SetUpAside() { }

    /// <summary>Starts making the world and setting the game up in it; start returns 0 or an exit code.</summary>
    public static SetUpAside Begin(Func<Runtime> makeWorld, Func<Runtime, int> start)
    {
        var aside = new SetUpAside();
        var thread = new Thread(() => aside.Run(makeWorld, start), StackBytes) { IsBackground = true, Name = "Game set-up" };
        thread.Start();
        return aside;
    }

    private void Run(Func<Runtime> makeWorld, Func<Runtime, int> start)
    {
        try
        {
            World = makeWorld();
            code = start(World);
        }
        catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        finally { done.SetResult(); }
    }

    /// <summary>
    /// On the window's thread: serves its calls (and the spare work between them) until the set-up ends, then makes
    /// the world current here. Returns 0 or the set-up's exit code; throws the set-up's failure.
    /// </summary>
    public (Runtime World, int Code) Join(WindowThread window, IEnumerable<Action>? spare = null)
    {
        window.ServeUntil(done.Task, spare);
        failure?.Throw();
        World!.MakeCurrent();
        return (World, code);
    }
}
