/*
 * Counts layout passes through a LayoutGroup whose SetLayout only increments a number, to pin when
 * Runtime.LayOut works and when it has nothing to do. World loads a single scene and returns the
 * host with that group, and the tests then mix LayOut, Step and Resize and compare the running
 * total.
 */
using Engine;

namespace Game.Tests.Engine;

public class LayOutAheadTests
{
    private sealed class CountingGroup : LayoutGroup
    {
        public int Passes;
        public override void SetLayout() => Passes++;
    }

    private static HeadlessHost World(out CountingGroup group)
    {
        var host = new HeadlessHost();
        // A lambda can't capture an out parameter, so the build callback fills this local, and
        // LoadNow has run it by the time it is read.
        CountingGroup? made = null;
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("A", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            made = new GameObject("Row", canvas.transform).AddComponent<CountingGroup>();
        }) });
        host.Runtime.Scenes.LoadNow(0);
        group = made!;
        return host;
    }

    [Fact]
    public void AWorldLaidOutAheadIsNotLaidOutAgainBeforeItsFirstFrame()
    {
        using var host = World(out var group);
        host.Runtime.LayOut();
        Assert.Equal(1, group.Passes);
        host.Runtime.LayOut();
        Assert.Equal(1, group.Passes);
        // The step's own pass after the updates still runs; the one before them is not needed.
        host.Step();
        Assert.Equal(2, group.Passes);
    }

    [Fact]
    public void LayingOutAheadFollowsTheScreen()
    {
        using var host = World(out var group);
        host.Step();
        Assert.Equal(2, group.Passes);
        host.Runtime.LayOut();
        Assert.Equal(2, group.Passes);
        host.Resize(600, 900);
        host.Runtime.LayOut();
        Assert.Equal(3, group.Passes);
    }
}
