/*
 * Tests how work is shared between the window's thread and the thread that sets the game up.
 * WindowThread.Run sends a call to the window's thread, which carries it out inside ServeUntil,
 * along with spare steps of its own. WindowFacts makes readers wait for the window's size and
 * density unless a guess from the last run is there. SetUpAside ties this together: Begin starts
 * the set-up, and Join hands its runtime and code, or its exception, to the calling thread. Events
 * and joins, not delays, fix the order of steps.
 */
using Desktop;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Desktop;

/// <summary>The game is set up on a thread of its own while the window opens, then played on the window's thread.</summary>
public class SetUpAsideTests
{
    [Fact]
    public void CallsFromTheSetUpRunOnTheWindowsThreadAndTheirFailuresReachTheCaller()
    {
        var window = new WindowThread();
        // The test's own thread plays the window's: it makes the WindowThread and serves it below.
        var owner = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        string? failure = null;
        // LongRunning asks for a thread outside the pool, since the work blocks in Run until it is
        // served.
        var work = Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < 3; i++) ranOn.Add(window.Run(() => Environment.CurrentManagedThreadId));
            // The exception is thrown on the window's thread but comes out of Run here with its
            // own type. As the set-up catches it, the task still ends successfully.
            try { window.Run<int>(() => throw new InvalidDataException("no font")); }
            catch (InvalidDataException e) { failure = e.Message; }
        }, TaskCreationOptions.LongRunning);
        window.ServeUntil(work);
        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(new[] { owner, owner, owner }, ranOn);
        Assert.Equal("no font", failure);
        // On its own thread a call runs at once; from elsewhere, once serving ended, it is refused instead of waiting for ever.
        Assert.Equal(owner, window.Run(() => Environment.CurrentManagedThreadId));
        Exception? refused = null;
        // Caught inside the thread, because an unhandled exception there would end the whole
        // process. If Run waited instead of refusing, the Join below would hang.
        var late = new Thread(() =>
        {
            try { window.Run(() => 1); }
            catch (Exception e) { refused = e; }
        });
        late.Start();
        late.Join();
        Assert.IsType<InvalidOperationException>(refused);
    }

    [Fact]
    public void SpareWorkRunsWhileTheSetUpIsBusyAndWhatIsLeftIsDropped()
    {
        var window = new WindowThread();
        var done = new List<string>();
        // Holds the set-up back until the second spare step, so that it cannot end before both
        // steps have started. It also orders the writes to the list: "spare 2" is added before Set
        // and "set up" after Wait, so the two threads do not write at once.
        var go = new ManualResetEventSlim();
        Task? work = null;
        work = Task.Factory.StartNew(() =>
        {
            go.Wait();
            done.Add("set up");
        }, TaskCreationOptions.LongRunning);
        IEnumerable<Action> Spare()
        {
            yield return () => done.Add("spare 1");
            // The set-up ends while the second step runs: the third is never started.
            yield return () =>
            {
                done.Add("spare 2");
                go.Set();
                // Waits until the task has really ended, so ServeUntil finds it complete before
                // asking for another step. Without this wait the third step could start first.
                SpinWait.SpinUntil(() => work!.IsCompleted);
            };
            yield return () => done.Add("spare 3");
        }
        window.ServeUntil(work, Spare());
        Assert.Equal(new[] { "spare 1", "spare 2", "set up" }, done);
    }

    [Fact]
    public void AFailingSpareStepStillServesTheSetUpToItsEndAndIsThrownAfter()
    {
        var window = new WindowThread();
        // Makes the set-up ask for its call only once the spare step is about to fail, so the call
        // depends on serving going on after the failure.
        var failed = new ManualResetEventSlim();
        int? measured = null;
        var work = Task.Factory.StartNew(() =>
        {
            failed.Wait();
            measured = window.Run(() => 42);
        }, TaskCreationOptions.LongRunning);
        var later = false;
        IEnumerable<Action> Spare()
        {
            yield return () =>
            {
                // Must come before the throw, or the set-up would wait for ever and ServeUntil
                // with it.
                failed.Set();
                throw new InvalidDataException("atlas");
            };
            yield return () => later = true;
        }
        // The failure is held back: the remaining spare steps are dropped, the set-up is served
        // until it ends, and then the exception is thrown. The 42 shows that a call was still
        // answered.
        var thrown = Assert.Throws<InvalidDataException>(() => window.ServeUntil(work, Spare()));
        Assert.Equal("atlas", thrown.Message);
        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(42, measured);
        Assert.False(later);
    }

    [Fact]
    public void WindowFactsAskedBeforeTheWindowOpensWaitForIt()
    {
        var facts = new WindowFacts();
        (int, int, float) seen = default;
        // The result does not depend on which thread is faster: a read before Set waits for it, a
        // later one returns at once.
        var asker = new Thread(() => seen = (facts.Width, facts.Height, facts.Dpi));
        asker.Start();
        Assert.False(facts.Known);
        Assert.True(facts.Set(1280, 720, 110f));
        asker.Join();
        Assert.Equal((1280, 720, 110f), seen);
        // Set answers whether the size changed. A new density alone gives false but is stored.
        Assert.False(facts.Set(1280, 720, 120f));
        Assert.Equal(120f, facts.Dpi);
        // Without a density the last one, 120, stays. The 0 by 0 that follows is ignored, so 600
        // by 900 remains.
        Assert.True(facts.Set(600, 900));
        Assert.False(facts.Set(0, 0));
        Assert.Equal((600, 900, 120f), (facts.Width, facts.Height, facts.Dpi));
    }

    [Theory]
    // width, height, dpi the window says; whether the set-up's guess missed
    [InlineData(1280, 720, 96.5f, false)]
    [InlineData(2560, 1440, 96.5f, true)]
    [InlineData(1280, 720, 192f, true)]
    [InlineData(0, 0, 96.5f, false)]
    public void TheLastRunsFactsAnswerAtOnceAndAMissIsToldAtTheJoin(int w, int h, float dpi, bool missed)
    {
        var facts = new WindowFacts();
        // A guess is enough to make the facts known, so the set-up does not wait for the window.
        // Once the window has spoken, GuessMissed tells whether size or density differed from the
        // guess; a size of 0 by 0 says nothing and is no miss.
        facts.Guess(1280, 720, 96.5f);
        Assert.True(facts.Known);
        Assert.Equal((1280, 720, 96.5f), (facts.Width, facts.Height, facts.Dpi));
        facts.Set(w, h, dpi);
        Assert.Equal(missed, facts.GuessMissed);
        Assert.Equal(dpi, facts.Dpi);
        // A guess after the window spoke changes nothing.
        facts.Guess(1, 1, 1f);
        Assert.Equal(dpi, facts.Dpi);
    }

    /// <summary>
    /// The line holds the requested width and height, then the window's width, height and density.
    /// It is used when the first two equal the size asked for now and exactly five fields follow
    /// the strict form: plain digits without a sign, a decimal point and positive values. Otherwise
    /// Last gives null, as it does when there is no file.
    /// </summary>
    [Theory]
    [InlineData(null, 1280, 720, false)]
    [InlineData("1280 720 2560 1440 192.5", 1280, 720, true)]
    [InlineData("1280 720 2560 1440 192.5", 1600, 900, false)]
    [InlineData("1280 720 2560 1440", 1280, 720, false)]
    [InlineData("1280 720 2560 1440 192.5 7", 1280, 720, false)]
    [InlineData("1280 720 0 1440 192.5", 1280, 720, false)]
    [InlineData("1280 720 2560 1440 -3", 1280, 720, false)]
    [InlineData("1280 720 2560 1440 NaN", 1280, 720, false)]
    [InlineData("1280 720 2560 1440 192,5", 1280, 720, false)]
    [InlineData("1280 720 +2560 1440 192.5", 1280, 720, false)]
    public void TheLastRunsFactsAreReadOnlyForTheSameWindowSize(string? kept, int requestedWidth, int requestedHeight, bool read)
    {
        var folder = Path.Combine(Path.GetTempPath(), "facts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (kept is not null) File.WriteAllText(Path.Combine(folder, WindowFacts.FileName), kept);
            var last = WindowFacts.Last(folder, requestedWidth, requestedHeight);
            Assert.Equal(read, last is not null);
            if (read) Assert.Equal((2560, 1440, 192.5f), last!.Value);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void KeptFactsAreTheNextRunsGuess()
    {
        // The inner "state" folder does not exist yet, so Keep has to create it; the clean-up
        // removes its parent.
        var folder = Path.Combine(Path.GetTempPath(), "facts-" + Guid.NewGuid().ToString("N"), "state");
        try
        {
            var facts = new WindowFacts();
            // Odd values on purpose: the density must come back as exactly the same float, so
            // writing it with fewer digits would fail.
            facts.Set(1919, 1079, 101.123456f);
            facts.Keep(folder, 1280, 720);
            Assert.Equal((1919, 1079, 101.123456f), WindowFacts.Last(folder, 1280, 720));
            // The facts are found by the size that was requested, 1280 by 720, and not by the size
            // the window got.
            Assert.Null(WindowFacts.Last(folder, 1919, 1079));
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, true); }
    }

    [Fact]
    public void AFailedSetUpIsThrownAtTheJoinWithItsWorldLeftToEnd()
    {
        // The first function makes the runtime and succeeds, the second fails. Begin itself does
        // not throw; the exception waits for Join and arrives there unwrapped.
        var aside = SetUpAside.Begin(() => new HeadlessHost().Runtime, _ => throw new InvalidDataException("broken"));
        Assert.Equal("broken", Assert.Throws<InvalidDataException>(() => aside.Join(new WindowThread())).Message);
        Assert.NotNull(aside.World);
        // Join does not dispose of the world when it throws, so that falls to the caller.
        aside.World!.Dispose();
    }

    [Fact]
    public void TheShippedGameSetUpBesideIsPlayedOnTheJoiningThreadFromTheTitleToALocation()
    {
        // Filled in by the function given to Begin and read here after Join, when the set-up has
        // ended.
        AppWorld? world = null;
        var setUpOn = 0;
        var folder = Path.Combine(Path.GetTempPath(), "aside-" + Guid.NewGuid().ToString("N"));
        var setup = new Setup { ContentRoot = ContentPaths.Find()!, DataDir = Path.Combine(folder, "data"), LogFile = Path.Combine(folder, "engine.log"), Scene = 0 };
        var aside = SetUpAside.Begin(() =>
        {
            world = new AppWorld(createController: false, folder: folder);
            return world.Host.Runtime;
        }, rt =>
        {
            setUpOn = Environment.CurrentManagedThreadId;
            return setup.Start(rt);
        });
        try
        {
            var (rt, code) = aside.Join(new WindowThread());
            Assert.Equal(0, code);
            Assert.NotEqual(Environment.CurrentManagedThreadId, setUpOn);
            // The runtime was set up on another thread, so it has to be the current one on this
            // thread as well before play goes on here.
            Assert.Same(rt, Runtime.Current);
            Assert.Equal("PreMenu", SceneManager.GetActiveScene().name);
            var host = world!.Host;
            host.ContinuePastTheStartPanel();
            host.StepSeconds(2.1f);
            host.PressKey(KeyCode.Escape);
            // The wait is bounded, so a scene that does not change fails with its message instead
            // of hanging the run.
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 100), "the title did not give way to the map");
            host.Step(5);
            host.PressKey(KeyCode.Return);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Garden", 100), "the map did not open the first location");
            // The predicate accepts any line, so a single logged exception fails the test, even
            // one that did not stop the scenes from changing.
            Assert.DoesNotContain(world.LogLines(LogType.Exception), _ => true);
        }
        finally { world?.Dispose(); }
    }
}
