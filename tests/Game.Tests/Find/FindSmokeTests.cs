/*
 * Loads the real garden scene once and checks that the mode exists, eight objects are wanted and
 * the task list is filled.
 */
using Engine;

namespace Game.Tests.Find;

public class FindSmokeTests
{
    [Fact]
    public void GardenLoadsAndListsItsFirstPlay()
    {
        using var w = new FindWorld();
        w.Play("Garden");
        Assert.NotNull(GameLogicFind.Instance);
        Assert.Equal(8, w.Mode.itemsToFind);
        Assert.NotEmpty(w.Listed);
        // Collected beforehand to serve as the failure message of the last check.
        var log = string.Join("\n", w.Host.Runtime.Log.Recent.Select(l => l.type + " " + l.message).TakeLast(40));
        Assert.True(w.Listed.Count > 3, log);
    }
}
