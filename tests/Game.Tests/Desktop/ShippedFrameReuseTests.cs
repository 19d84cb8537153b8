/*
 * Walks from the map into the Garden and plays the part of the renderer that keeps pictures of
 * finished draws. FrameHistory compares each frame with earlier ones, and FrameReuse answers how
 * many leading draws to keep or to take from the kept picture. Each draw is also written out as
 * text, so a reused draw whose content changed shows up as a differing line.
 */
using System.Globalization;
using System.Text;
using Desktop;
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Desktop;

public class ShippedFrameReuseTests
{
    // One line per draw, written out in full, so the check does not lean on the comparison it checks.
    private static string Line(RenderList list, DrawCommand c)
    {
        var b = new StringBuilder();
        // The R format writes floats so that they read back exactly, which makes the smallest move
        // visible. The texture version catches pixels changed under the same id.
        b.Append(CultureInfo.InvariantCulture, $"{c.Kind} {c.Texture?.Id}:{c.Texture?.Version} {c.Clip} '{c.Text}' {c.Font?.GetHashCode()} {c.FontSize:R} {c.Origin} {c.Rotation:R} {c.Color}");
        for (var i = c.IndexStart; i < c.IndexStart + c.IndexCount; i++)
        {
            var v = list.Vertices[list.Indices[i]];
            b.Append(CultureInfo.InvariantCulture, $" {v.Position.X:R},{v.Position.Y:R},{v.UV.X:R},{v.UV.Y:R},{v.Color}");
        }
        return b.ToString();
    }

    [Fact]
    public void WalkingFromTheMapIntoTheGardenNeverShowsAKeptPictureWhoseDrawsChanged()
    {
        using var w = new AppWorld(createController: false);
        Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(1);
        var history = new FrameHistory();
        var reuse = new FrameReuse();
        var list = new RenderList();
        List<string> kept = [];
        int keeps = 0, reusedFrames = 0, wholeFrames = 0;

        void Frames(int n, string step)
        {
            for (var f = 0; f < n; f++)
            {
                w.Host.Step();
                RenderContext.Build(w.Host.Runtime, list);
                var lines = list.Commands.Select(c => Line(list, c)).ToList();
                var (keep, take) = reuse.Next(history.Compare(list, 0), 0);
                if (keep > 0)
                {
                    // The text of the draws now in the picture. It stays until the next keep, so
                    // later frames are compared with the moment of keeping, not with the frame
                    // before.
                    kept = lines.Take(keep).ToList();
                    keeps++;
                }
                if (take == 0) continue;
                reusedFrames++;
                // The picture covers the complete frame, with nothing left to draw on top.
                if (take == lines.Count) wholeFrames++;
                for (var i = 0; i < take; i++)
                    Assert.True(kept[i] == lines[i], $"{step}, frame {f}: draw {i} of the kept picture changed: was {kept[i]}, is {lines[i]}");
            }
        }

        Frames(120, "the map");
        Assert.True(wholeFrames > 0, "the still map is copied whole");
        Menu.TitleMenu.Dismiss(w.Host);
        Frames(60, "the map without its title menu");
        w.Host.Tap(GameObject.Find("MenuCanvas/MapContent/Level1Button")!);
        Frames(400, "into the Garden");
        Assert.Equal("Garden", w.Host.Runtime.Scenes.Active.name);
        Assert.True(keeps >= 3, $"kept {keeps} times: the map, the map without its menu and the Garden each keep a picture");
        // Out of 580 frames in all, so more than half must reuse a picture; otherwise the loop
        // above could pass by checking next to nothing.
        Assert.True(reusedFrames > 300, $"{reusedFrames} frames reused a kept picture");
    }
}
