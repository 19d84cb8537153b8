/*
 * Checks when coroutines run, wait, resume and end, frame by frame, for plain routines, for
 * GuardedRoutine and for waits on a Signal. Each test builds a headless world with a component
 * that owns the routines, advances it with host.Step and compares logs, counters or frame numbers
 * with exact expectations. Routine bodies are mostly local iterator functions sharing captured
 * variables with the test, so what they record can be read between steps. Two timing facts carry
 * the arithmetic: a second is 45 frames, and StartCoroutine runs the body up to its first yield
 * before it returns.
 */
using System.Collections;
using Engine;

namespace Game.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Starts body, if there is one, on the first frame. Tests that start routines themselves leave
    /// it null and use the component merely as an owner.
    /// </summary>
    private sealed class Runner : Component
    {
        public Func<Runner, IEnumerator>? body;
        public Coroutine? routine;
        protected override void Start() { if (body is not null) routine = StartCoroutine(body(this)); }
    }

    /// <summary>
    /// The body is assigned after AddComponent, which works because Start does not run until the
    /// first Step. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Run(Func<Runner, IEnumerator> body)
    {
        Runner runner = null!;
        var host = World.Loaded(_ => { runner = new GameObject("R").AddComponent<Runner>(); runner.body = body; });
        return (host, runner);
    }

    /// <summary>
    /// A frame lasts 1/45 second and the wait is rounded up to whole frames: 0.05 * 45 = 2.25 gives
    /// 3, and 0.5 * 45 = 22.5 gives 23. Zero still costs a frame, while exactly 1/45 must not slip
    /// to two.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.015f, 1)]
    [InlineData(1f / 45f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.5f, 23)]
    [InlineData(1f, 45)]
    [InlineData(2f, 90)]
    [InlineData(60f, 2700)]
    public void WaitForSecondsResumesOnTheFirstFrameItsTimeHasPassed(float seconds, int frames)
    {
        int started = -1, resumed = -1;
        var (host, _) = Run(_ => Body());
        using (host)
        {
            // The spare frames cover the one that starts the routine and let a late resume show up
            // as a wrong number.
            host.Step(frames + 5);
            Assert.Equal(frames, resumed - started);
        }

        IEnumerator Body()
        {
            started = Time.frameCount;
            yield return new WaitForSeconds(seconds);
            resumed = Time.frameCount;
        }
    }

    [Fact]
    public void WaitForSecondsHoldsAfterLongRunsOfFrames()
    {
        // A clock summed in single precision drifts after hours of frames.
        var resumes = new List<int>();
        var (host, _) = Run(_ => Body());
        using (host)
        {
            // That is 54,010 frames, or twenty simulated minutes. Pairing the list with itself
            // shifted by one gives the gap between neighbouring resumes, and each has to be
            // exactly 45.
            host.Step(45 * 60 * 20 + 10);
            Assert.All(resumes.Zip(resumes.Skip(1), (a, b) => b - a), d => Assert.Equal(45, d));
        }

        IEnumerator Body()
        {
            while (true)
            {
                resumes.Add(Time.frameCount);
                yield return new WaitForSeconds(1f);
            }
        }
    }

    [Fact]
    public void ASharedWaitTimesEachRoutineFromItsOwnYield()
    {
        // Wait.Seconds hands out one shared object per duration, so the start of a wait cannot be
        // kept on that object. The rest of the test proves it with two overlapping waits.
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
        Assert.NotSame(Wait.Seconds(0.5f), Wait.Seconds(0.25f));
        var resumes = new List<(string who, int frame)>();
        var (host, owner) = Run(_ => Body("a", 0));
        using (host)
        {
            host.Step(10);
            // The second routine starts ten frames into the first one's wait. If the shared object
            // held the start time, one of them would resume at the wrong frame.
            owner.StartCoroutine(Body("b", 10));
            host.Step(60);
            // Both wait on the one instance; each resumes 45 frames after it yielded it.
            Assert.Equal(new[] { ("a", 45), ("b", 55) }, resumes.Select(r => (r.who, r.frame)));
        }

        IEnumerator Body(string who, int offset)
        {
            var start = Time.frameCount;
            yield return Wait.Seconds(1f);
            // The offset only tells the entries apart: both measure 45 frames, and b adds its 10
            // to make 55.
            resumes.Add((who, Time.frameCount - start + offset));
        }
    }

    [Fact]
    public void YieldNullAndEndOfFrameResumeOnceAFrame()
    {
        var log = new List<string>();
        var (host, _) = Run(_ => Body());
        using (host)
        {
            host.Step(4);
            // Waiting for the end of the frame resumes within frame 2 itself, after the ordinary
            // resumes. The null yielded from there then goes on in frame 3, not a frame later.
            Assert.Equal(new[] { "start@1", "null@2", "eof@2", "null@3" }, log);
        }

        IEnumerator Body()
        {
            log.Add("start@" + Time.frameCount);
            yield return null;
            log.Add("null@" + Time.frameCount);
            yield return new WaitForEndOfFrame();
            log.Add("eof@" + Time.frameCount);
            yield return null;
            log.Add("null@" + Time.frameCount);
        }
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckEachFrame()
    {
        var flag = false;
        var done = new List<string>();
        var (host, _) = Run(_ => Body());
        using (host)
        {
            host.Step(5);
            Assert.Empty(done);
            // The condition reads the captured variable afresh at each check, so a change made
            // between steps is seen on the very next one.
            flag = true;
            host.Step();
            Assert.Equal(new[] { "until" }, done);
            flag = false;
            // WaitWhile was first yielded while flag was true, so clearing it releases the routine
            // one frame later.
            host.Step();
            Assert.Equal(new[] { "until", "while" }, done);
        }

        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            done.Add("until");
            yield return new WaitWhile(() => flag);
            done.Add("while");
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndResumeIt()
    {
        var log = new List<string>();
        var (host, _) = Run(r => Outer(r));
        using (host)
        {
            host.Step(10);
            Assert.Equal(new[] { "outer", "inner", "inner done", "child coroutine", "outer done" }, log);
        }

        IEnumerator Outer(Runner r)
        {
            log.Add("outer");
            // A bare iterator is run as part of this routine, and Outer goes on when it finishes.
            // The later yield waits on a separately started Coroutine instead; both ways must keep
            // the order.
            yield return Inner();
            log.Add("inner done");
            yield return r.StartCoroutine(Child());
            log.Add("outer done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }

        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.05f);
            log.Add("child coroutine");
        }
    }

    [Fact]
    public void StopCoroutineStopsOneAndStopAllStopsEveryRoutineOfTheOwner()
    {
        var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        Runner r = null!;
        using var host = World.Loaded(_ => r = new GameObject("R").AddComponent<Runner>());
        host.Step();
        var a = r.StartCoroutine(Tick("a"));
        r.StartCoroutine(Tick("b"));
        host.Step(2);
        r.StopCoroutine(a);
        host.Step(2);
        // One tick comes from StartCoroutine itself and one from each step: 1 + 2 = 3 when a is
        // stopped, while b runs two steps longer and reaches 5.
        Assert.Equal(3, ticks["a"]);
        Assert.Equal(5, ticks["b"]);
        Assert.True(a.IsDone);
        r.StopAllCoroutines();
        host.Step(2);
        Assert.Equal(5, ticks["b"]);

        IEnumerator Tick(string key)
        {
            while (true) { ticks[key]++; yield return null; }
        }
    }

    /// <summary>
    /// Whichever way the owner is switched off or removed, its routines are finished for good, even
    /// when it is a parent that gets hidden.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy component")]
    [InlineData("destroy object")]
    public void RoutinesEndWithTheirOwner(string how)
    {
        var ticks = 0;
        Runner r = null!;
        GameObject parent = null!;
        using var host = World.Loaded(_ =>
        {
            parent = new GameObject("P");
            r = new GameObject("R", parent.transform).AddComponent<Runner>();
        });
        host.Step();
        var co = r.StartCoroutine(Tick());
        host.Step(2);
        switch (how)
        {
            case "disable": r.enabled = false; break;
            case "deactivate": r.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy component": EngineObject.Destroy(r); break;
            case "destroy object": EngineObject.Destroy(r.gameObject); break;
        }
        host.Step(3);
        Assert.True(co.IsDone);
        // Three ticks are certain, one at the start and two from the steps. The range allows one
        // more for the frame in which the owner goes away.
        Assert.InRange(ticks, 3, 4);
        var after = ticks;
        // Switching the owner back on must not revive the routine. The two destroy cases have
        // nothing to switch on and just run the further frames.
        if (how is "disable") r.enabled = true;
        if (how is "deactivate") r.gameObject.SetActive(true);
        if (how is "deactivate parent") parent.SetActive(true);
        host.Step(3);
        Assert.Equal(after, ticks);

        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void RoutineCannotStartOnAHiddenOwner()
    {
        Runner r = null!;
        using var host = World.Loaded(_ => r = new GameObject("R").AddComponent<Runner>());
        r.gameObject.SetActive(false);
        var ran = false;
        // The refused start still returns a Coroutine, already done, and reports an error rather
        // than throwing.
        var co = r.StartCoroutine(Body());
        host.Step(2);
        Assert.False(ran);
        Assert.True(co.IsDone);
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Error);

        IEnumerator Body() { ran = true; yield break; }
    }

    [Fact]
    public void RoutineStartedInsideAnotherRunsToItsFirstWaitAtOnceAndThenOnLaterFrames()
    {
        var log = new List<string>();
        var (host, _) = Run(r => Starter(r));
        using (host)
        {
            host.Step(4);
            // The inner routine logs before its starter gets control back, yet does not run a
            // second time in frame 2. Take(4) cuts the list because the inner loop goes on as long
            // as the host steps.
            Assert.Equal(new[] { "starter@1", "inner@2", "starter back@2", "inner@3" }, log.Take(4));
        }

        IEnumerator Starter(Runner r)
        {
            log.Add("starter@" + Time.frameCount);
            yield return null;
            r.StartCoroutine(Inner());
            log.Add("starter back@" + Time.frameCount);
        }

        IEnumerator Inner()
        {
            while (true) { log.Add("inner@" + Time.frameCount); yield return null; }
        }
    }

    [Fact]
    public void RoutineStoppingItselfOrAnotherDuringResumeEndsAtOnce()
    {
        var log = new List<string>();
        Runner r = null!;
        using var host = World.Loaded(_ => r = new GameObject("R").AddComponent<Runner>());
        host.Step();
        // Declared ahead of the starts because Killer captures both. Its first part runs inside
        // StartCoroutine, before either variable is assigned, so it has to yield once before it
        // uses them.
        Coroutine? self = null, victim = null;
        self = r.StartCoroutine(Killer());
        victim = r.StartCoroutine(Victim());
        host.Step(3);
        // Killer was started first and so resumes first, which ends Victim before its own resume.
        // Stopping itself cannot interrupt code already running: Killer continues to its next
        // yield and is not resumed after that.
        Assert.Equal(new[] { "killer", "victim", "killer stops", "after self stop" }, log);
        Assert.True(self.IsDone);
        Assert.True(victim.IsDone);

        IEnumerator Killer()
        {
            log.Add("killer");
            yield return null;
            log.Add("killer stops");
            r.StopCoroutine(victim);
            r.StopCoroutine(self);
            log.Add("after self stop");
            yield return null;
            log.Add("never");
        }

        IEnumerator Victim()
        {
            log.Add("victim");
            while (true) { yield return null; log.Add("victim again"); }
        }
    }

    [Fact]
    public void ExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        Runner r = null!;
        using var host = World.Loaded(_ => r = new GameObject("R").AddComponent<Runner>());
        host.Step();
        // Bad yields once before throwing, so the exception arises while the host steps its
        // routines and not inside this call.
        var bad = r.StartCoroutine(Bad());
        var goodTicks = 0;
        r.StartCoroutine(Good());
        host.Step(3);
        Assert.True(bad.IsDone);
        // One tick at the start plus three steps: the routine that comes after the failing one
        // misses no frame.
        Assert.Equal(4, goodTicks);
        Assert.Contains(host.Runtime.Log.Recent, l => l.type == LogType.Exception && l.message.Contains("broken"));

        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken"); }
        IEnumerator Good() { while (true) { goodTicks++; yield return null; } }
    }

    [Fact]
    public void InvokeCallsAMethodByNameLaterAndCancelInvokeStopsIt()
    {
        Caller c = null!;
        using var host = World.Loaded(_ => c = new GameObject("C").AddComponent<Caller>());
        host.Step();
        c.Invoke("Ping", 2f);
        // The call is due at 2 seconds: nothing has happened by 1.9, and it has run once by 2.1.
        host.StepSeconds(1.9f);
        Assert.Equal(0, c.pings);
        host.StepSeconds(0.2f);
        Assert.Equal(1, c.pings);
        c.Invoke("Ping", 1f);
        c.CancelInvoke();
        host.StepSeconds(2f);
        Assert.Equal(1, c.pings);
    }

    /// <summary>
    /// Ping is reached through its name as a string, so renaming it breaks the test without a
    /// compile error.
    /// </summary>
    private sealed class Caller : Component
    {
        public int pings;
        private void Ping() => pings++;
    }

    [Fact]
    public void WaitForAsyncOperationResumesWhenTheLoadIsDone()
    {
        AsyncOperation? op = null;
        var resumedIn = "";
        using var host = World.WithScenes(_ =>
        {
            var keeper = new GameObject("Keeper").AddComponent<Runner>();
            // The owner has to survive the switch to the second scene, since a routine ends along
            // with its owner.
            EngineObject.DontDestroyOnLoad(keeper.gameObject);
            keeper.body = _ => Load();
        }, _ => new GameObject("InS1"));
        host.Runtime.Scenes.LoadNow(0);
        // The frame limit turns a load that does not finish into a failed assertion instead of an
        // endless loop.
        Assert.True(host.StepUntil(() => resumedIn != "", 30));
        // Reading the active scene inside the routine shows that the switch was already complete
        // when it resumed.
        Assert.Equal("S1", resumedIn);
        Assert.True(op!.isDone);

        IEnumerator Load()
        {
            op = SceneManager.LoadSceneAsync(1);
            yield return op;
            resumedIn = SceneManager.GetActiveScene().name;
        }
    }
}

/// <summary>
/// GuardedRoutine wraps a body run on an owner component: it keeps an exception for the caller to
/// inspect, can be paused and stopped, can be yielded on, and reports its end through Finished.
/// </summary>
public class GuardedRoutineTests
{
    private sealed class Owner : Component { }

    private static (HeadlessHost, Owner) World1()
    {
        Owner o = null!;
        var host = World.Loaded(_ => o = new GameObject("O").AddComponent<Owner>());
        host.Step();
        return (host, o);
    }

    [Fact]
    public void ExceptionIsCapturedAndTheCallerGoesOn()
    {
        var (host, owner) = World1();
        using (host)
        {
            var g = GuardedRoutine.Run(owner, Faulty());
            var finished = new List<bool>();
            // Subscribing after Run is early enough, as Faulty yields before anything can fail.
            g.Finished += finished.Add;
            host.Step(5);
            Assert.False(g.IsRunning);
            Assert.IsType<InvalidOperationException>(g.Exception);
            Assert.Equal("load failed", g.Exception!.Message);
            // Finished passes false when the body failed; StopEndsItAndAWaitingRoutineGoesOn
            // expects true after Stop.
            Assert.Equal(new[] { false }, finished);
        }

        static IEnumerator Faulty()
        {
            yield return null;
            // The exception comes from a nested iterator, so the guard has to cover inner levels
            // as well as the body it was given.
            yield return Deeper();
        }

        static IEnumerator Deeper()
        {
            yield return null;
            throw new InvalidOperationException("load failed");
        }
    }

    [Fact]
    public void PauseHoldsTheBodyAndResumeGoesOn()
    {
        var (host, owner) = World1();
        using (host)
        {
            var steps = 0;
            var g = GuardedRoutine.Run(owner, Count());
            host.Step(2);
            var before = steps;
            g.Pause();
            host.Step(5);
            Assert.True(g.IsPaused);
            // A paused routine still counts as running: it is held, not ended.
            Assert.True(g.IsRunning);
            // One tick may slip through around the pause. The count is therefore taken again after
            // the paused frames and serves as the base for the resume check.
            Assert.InRange(steps, before, before + 1);
            var held = steps;
            g.Resume();
            host.Step(3);
            // Three steps must bring at least two ticks, leaving a frame for the resume to take
            // hold.
            Assert.True(steps >= held + 2);

            IEnumerator Count() { while (true) { steps++; yield return null; } }
        }
    }

    [Fact]
    public void StopEndsItAndAWaitingRoutineGoesOn()
    {
        var (host, owner) = World1();
        using (host)
        {
            var g = GuardedRoutine.Run(owner, Forever());
            var waiterDone = false;
            owner.StartCoroutine(Waiter());
            host.Step(3);
            var finished = new List<bool>();
            g.Finished += finished.Add;
            g.Stop();
            host.Step(2);
            Assert.True(g.Stopped);
            Assert.False(g.IsRunning);
            Assert.True(waiterDone);
            Assert.Equal(new[] { true }, finished);

            // Yields the GuardedRoutine itself, and Stop has to release whoever waits on it;
            // otherwise this routine would hang.
            IEnumerator Waiter() { yield return g; waiterDone = true; }
        }

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void ItEndsWithItsOwner()
    {
        var (host, owner) = World1();
        using (host)
        {
            var g = GuardedRoutine.Run(owner, Forever());
            var finished = new List<bool>();
            g.Finished += finished.Add;
            host.Step(2);
            EngineObject.Destroy(owner.gameObject);
            host.Step(2);
            Assert.False(g.IsRunning);
            // Destroying the owner must raise Finished exactly once; the value it passes is left
            // open here.
            Assert.Single(finished);
        }

        static IEnumerator Forever() { while (true) yield return null; }
    }
}

/// <summary>
/// A Signal comes in two kinds: a plain one wakes the routines waiting at that moment and is then
/// forgotten, while a latched one stays raised until Reset.
/// </summary>
public class SignalWaitTests
{
    private sealed class Runner : Component
    {
        public Func<IEnumerator>? body;
        protected override void Start() { if (body is not null) StartCoroutine(body()); }
    }

    private static HeadlessHost Run(Func<IEnumerator> body)
        => World.Loaded(_ => new GameObject("R").AddComponent<Runner>().body = body);

    [Fact]
    public void APulseWakesOnlyTheRoutinesWaitingWhenItIsRaised()
    {
        var skip = new Signal("skip");
        var log = new List<string>();
        // Raised before anybody waits, so it must be lost: five frames later the routine is still
        // waiting.
        skip.Raise();
        using var host = Run(Body);
        host.Step(5);
        Assert.Equal(new[] { "waiting@1" }, log);
        skip.Raise();
        host.Step();
        skip.Raise();
        host.Step();
        // The raise after frame 5 is noticed in frame 6. The second wait begins there and needs a
        // raise of its own, which it gets for frame 7.
        Assert.Equal(new[] { "waiting@1", "woke@6", "woke again@7" }, log);

        IEnumerator Body()
        {
            log.Add("waiting@" + Time.frameCount);
            yield return skip.Wait();
            log.Add("woke@" + Time.frameCount);
            yield return skip.Wait();
            log.Add("woke again@" + Time.frameCount);
        }
    }

    [Fact]
    public void ALatchedSignalLetsLaterWaitsPassUntilItIsReset()
    {
        var ended = new Signal("ended", latched: true);
        var passes = 0;
        using var host = Run(Body);
        host.Step(3);
        Assert.Equal(0, passes);
        ended.Raise();
        host.Step(3);
        // Waiting on a signal that is already raised still takes a frame, so three steps give
        // three passes and the loop cannot spin within one frame.
        Assert.Equal(3, passes);
        // The routine is already inside its next wait by now, and the reset must hold that one
        // back too.
        ended.Reset();
        host.Step(3);
        Assert.Equal(3, passes);
        ended.Raise();
        host.Step();
        Assert.Equal(4, passes);

        IEnumerator Body()
        {
            while (true)
            {
                yield return ended.Wait();
                passes++;
            }
        }
    }

    /// <summary>
    /// A negative timeout means no time limit. Where a limit is given and end is not raised, no
    /// signal is raised at all, so that the time can run out.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "skip", false)]
    [InlineData(-1, true, "end", false)]
    [InlineData(2f, false, null, true)]
    [InlineData(2f, true, "end", false)]
    public void AWaitOnSeveralSignalsTellsWhichOneEndedItOrThatTheTimeRanOut(float timeout, bool raiseEnd, string? fired, bool timedOut)
    {
        var skip = new Signal("skip");
        var end = new Signal("end", latched: true);
        WaitForSignal? wait = null;
        int resumedAt = -1;
        using var host = Run(Body);
        host.Step(10);
        if (raiseEnd) end.Raise();
        else if (timeout < 0) skip.Raise();
        host.Step(100);
        // Fired stays null when the time ran out, matching the null in that row.
        Assert.Equal(fired, wait!.Fired?.Name);
        Assert.Equal(timedOut, wait.TimedOut);
        // The wait begins in frame 1, so two seconds end at 1 + 2 * 45 = 91. A signal raised after
        // ten steps is seen in frame 11.
        Assert.Equal(timedOut ? 91 : 11, resumedAt);

        IEnumerator Body()
        {
            wait = new WaitForSignal(timeout, skip, end);
            yield return wait;
            resumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void AWaitEndsWithItsOwner()
    {
        var never = new Signal();
        var after = false;
        GameObject? owner = null;
        using var host = World.Loaded(_ => owner = new GameObject("R"));
        // The component is added after loading, but its body is in place before the first step,
        // when Start looks for it.
        var runner = owner!.AddComponent<Runner>();
        runner.body = Body;
        host.Step(2);
        EngineObject.Destroy(owner);
        host.Step(2);
        // Raised after the owner is gone: a signal still holding the wait must not resume the dead
        // routine.
        never.Raise();
        host.Step(2);
        Assert.False(after);

        IEnumerator Body()
        {
            yield return never.Wait();
            after = true;
        }
    }
}
