/*
 * Checks how static state is reset between game worlds, where each HeadlessHost is one world. The
 * holder classes register from their static constructors, so a test must touch a class before the
 * resets can include it. Resets run when a world starts and when the current one ends.
 * Registrations and counters outlive each test, as they belong to the process.
 */
using Engine;

namespace Game.Tests.Engine;

public class StaticResetTests
{
    /// <summary>Static state of one world, with its reset registered the way game classes do it.</summary>
    private static class Holder
    {
        public static string? Value;
        public static int Resets;
        public static bool FailNext;

        static Holder() => StaticReset.Register(() =>
        {
            // Counting and clearing come before the possible failure, so even a failing reset
            // leaves Value null.
            Resets++;
            Value = null;
            if (FailNext)
            {
                // Cleared before throwing, so only one reset fails and later worlds reset
                // normally.
                FailNext = false;
                throw new InvalidOperationException("reset broke");
            }
        });

        /// <summary>
        /// The empty body is enough: the first call makes the runtime run the static constructor,
        /// which registers the reset.
        /// </summary>
        public static void Touch() { }
    }

    private static class Later
    {
        public static bool Seen;

        static Later() => StaticReset.Register(() => Seen = false);

        public static void Touch() { }
    }

    private static class Table
    {
        public static float Speed = 1.5f;
        public static string Name = "first";
        public static readonly List<int> Kept = new() { 1 };
        public static event Action? Changed;
        public static bool HasHandlers => Changed is not null;

        /// <summary>
        /// Field initialisers run before this body, so the defaults at this point are 1.5 and
        /// "first".
        /// </summary>
        static Table() => StaticReset.KeepDefaults(typeof(Table));
    }

    [Fact]
    public void ResetsRunWhenAWorldStartsAndWhenItEnds()
    {
        Holder.Touch();
        // Other tests also raise this counter, so only differences from the starting value mean
        // anything.
        var before = Holder.Resets;
        var host = new HeadlessHost();
        Assert.Equal(before + 1, Holder.Resets);
        Holder.Value = "of this world";
        host.Step();
        Assert.Equal("of this world", Holder.Value);
        host.Dispose();
        Assert.Null(Holder.Value);
        Assert.Equal(before + 2, Holder.Resets);
        // A second Dispose must do nothing, so the count stays at two more than before.
        host.Dispose();
        Assert.Equal(before + 2, Holder.Resets);
    }

    [Fact]
    public void AWorldThatWasNeverDisposedLeavesNothingToTheNext()
    {
        Holder.Touch();
        var abandoned = new HeadlessHost();
        Holder.Value = "abandoned";
        using var next = new HeadlessHost();
        Assert.Null(Holder.Value);
        Holder.Value = "next";
        // the older world ending later leaves the newer one's statics alone
        abandoned.Dispose();
        Assert.Equal("next", Holder.Value);
    }

    [Fact]
    public void AFailingResetIsLoggedAndTheOthersStillRun()
    {
        Holder.Touch();
        // Registers after Holder, whose reset is about to throw; Seen turning false shows that the
        // failure did not end the round.
        Later.Touch();
        Later.Seen = true;
        Holder.FailNext = true;
        var log = new EngineLog(null);
        using var host = new HeadlessHost(log: log);
        Assert.False(Later.Seen);
        Assert.Contains(log.Recent, l => l.type == LogType.Exception && l.message.Contains("static reset") && l.message.Contains("reset broke"));
    }

    [Fact]
    public void KeptDefaultsComeBackForTheNextWorldAndHandlersGo()
    {
        using (new HeadlessHost())
        {
            Table.Speed = 9f;
            Table.Name = "changed";
            Table.Kept.Add(2);
            Table.Changed += () => { };
            Assert.True(Table.HasHandlers);
        }
        Assert.Equal(1.5f, Table.Speed);
        Assert.Equal("first", Table.Name);
        Assert.False(Table.HasHandlers);
        // a read-only field keeps its object; a class clears such a cache in its own reset
        Assert.Equal(new[] { 1, 2 }, Table.Kept);
    }

    [Fact]
    public void TheEventSystemOfAnAbandonedWorldIsNotCurrentInTheNext()
    {
        var old = new HeadlessHost();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Assert.NotNull(EventSystem.current);
        // Starting the new world must drop the old event system, although the old world has not
        // been disposed yet.
        using var next = new HeadlessHost();
        Assert.Null(EventSystem.current);
        old.Dispose();
    }
}
