/*
 * Runs a shipped scene for 200 frames, builds its render list and feeds each draw to a DrawBatcher
 * with a state number and a bounding box. The runs are then read back as one flat drawing order.
 * That order must hold each draw once, keep touching draws in list order, and need no more runs
 * than the list has changes of state.
 */
using Desktop;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Desktop;

public class ShippedBatchingTests
{
    /// <summary>
    /// State of untextured and plain white draws. The other kinds start at 100, 1000 and 10000, so
    /// their numbers stay apart.
    /// </summary>
    private const uint White = 1;

    /// <summary>
    /// True demands strictly fewer runs than state changes; false also accepts an equal count.
    /// </summary>
    [Theory]
    [InlineData(0, "PreMenu", true)]
    [InlineData(1, "MainMenu", true)]
    [InlineData(2, "Garden", true)]
    [InlineData(3, "Bridge", true)]
    [InlineData(4, "Harbor", false)]
    [InlineData(5, "Library", false)]
    [InlineData(6, "Tower", false)]
    [InlineData(7, "Attic", false)]
    public void AShippedScreenNeedsNoMoreCallsThanItsListChangesStateAndTouchingDrawsKeepTheirOrder(int scene, string name, bool fewer)
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        Boot.StartOn(w.Host.Runtime, scene);
        w.Host.Step(200);
        Assert.Equal(name, w.Host.Runtime.Scenes.Active.name);
        var list = new RenderList();
        RenderContext.Build(w.Host.Runtime, list);

        // The window's rule for textures: a folder's small pictures share its pages, a text its font size's atlas.
        var pages = new Dictionary<string, uint>();
        // Reads the dictionary at call time, so pages that StateOf adds later in the loop are
        // recognised too.
        var isPage = (uint t) => pages.ContainsValue(t);
        // Text is sorted out first, whatever its texture. Font sizes 17 to 24 all give 103, and
        // the first packed group gets 1000, since the count is read before the insert.
        uint StateOf(DrawCommand c) => c.Kind == DrawKind.Text ? 100 + (uint)MathF.Ceiling(c.FontSize / 8)
            : c.Texture is not { } t || t == Texture2D.whiteTexture ? White
            : RaylibRenderer.Packs(t) ? pages.TryGetValue(t.Group!, out var p) ? p : pages[t.Group!] = 1000 + (uint)pages.Count
            : 10000 + (uint)t.Id;
        var batcher = new DrawBatcher();
        var boxes = new List<(float x0, float y0, float x1, float y1, Rect? clip)>();
        var states = new List<(uint, Rect?)>();
        foreach (var c in list.Commands)
        {
            var box = c.Kind == DrawKind.Text
                ? (c.Origin.X, c.Origin.Y - c.FontSize * 1.2f, c.Origin.X + c.FontSize * (c.Text?.Length ?? 0), c.Origin.Y)
                : Bounds(list, c);
            var state = StateOf(c);
            states.Add((state, c.Clip));
            boxes.Add((box.Item1, box.Item2, box.Item3, box.Item4, c.Clip));
            batcher.Add(new DrawState(state, c.Clip, false), state == White, box.Item1, box.Item2, box.Item3, box.Item4, isPage);
        }
        var order = new List<int>();
        for (var r = 0; r < batcher.RunCount; r++)
            for (var i = batcher.FirstOf(r); i >= 0; i = batcher.NextOf(i)) order.Add(i);
        // Sorted, the indices must be exactly 0 to n-1: no draw lost or doubled. The inverse table
        // below relies on that.
        Assert.Equal(Enumerable.Range(0, list.Commands.Count), order.Order());
        var at = new int[order.Count];
        for (var k = 0; k < order.Count; k++) at[order[k]] = k;
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                if (DrawBatcherTests.Touch(boxes[i], boxes[j])) Assert.True(at[i] < at[j], $"{name}: draws {i} and {j} touch but were swapped");
        // States A A B A have two unequal neighbours, so list order costs three calls.
        var changes = 1 + states.Zip(states.Skip(1)).Count(p => p.First != p.Second);
        Assert.True(fewer ? batcher.RunCount < changes : batcher.RunCount <= changes, $"{name}: {batcher.RunCount} calls for {changes} changes of state in list order");
    }

    private static (float, float, float, float) Bounds(RenderList list, DrawCommand c)
    {
        // Starts inside out, so the first vertex sets all four edges.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i++)
        {
            var p = list.Vertices[list.Indices[i]].Position;
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return (x0, y0, x1, y1);
    }
}
