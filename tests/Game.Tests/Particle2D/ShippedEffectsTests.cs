/*
 * Plays whole shipped locations through FindWorld and checks that their particle effects start,
 * stop and sit at the right depth. Drawn rebuilds the list of draw commands for the current frame,
 * and Draws finds where a given picture occurs in it. A later position is painted over an earlier
 * one, so layering is tested by comparing positions. Such positions are meaningful only within one
 * list, so a test takes a new list after stepping.
 */
using System.Numerics;
using Engine;
using Game.Tests.Find;

namespace Game.Tests.Particles;

/// <summary>The shipped locations played with their real components: the effects they carry run and are drawn.</summary>
public class ShippedEffectsTests
{
    private static RenderList Drawn(HeadlessHost host)
    {
        var list = new RenderList();
        RenderContext.Build(host.Runtime, list);
        return list;
    }

    /// <summary>Draw-list positions of the commands drawing a picture (by its resource name).</summary>
    private static List<int> Draws(RenderList list, string picture)
        => list.Commands.Select((c, i) => (c, i)).Where(p => p.c.Texture?.name == picture).Select(p => p.i).ToList();

    /// <summary>
    /// Waits for a condition for at most maxFrames frames; the name and frame numbers in the
    /// message tell which stage of a long scenario stalled.
    /// </summary>
    private static void Step(string name, Func<bool> done, HeadlessHost host, int maxFrames)
    {
        var from = host.Runtime.FrameCount;
        Assert.True(host.StepUntil(done, maxFrames), $"step '{name}' not done by frame {host.Runtime.FrameCount} (began at {from})");
    }

    [Fact]
    public void AFoundObjectFadesInPlaceInABurstOfGlintsSizedToIt()
    {
        using var w = new FindWorld();
        w.Play("Garden");
        // The bare o test uses the engine's truth value, which is false for destroyed objects that
        // still sit in the list. The item must also be on the list of things to find, so that
        // tapping it counts as a find.
        var item = w.Mode.activeItems.First(o => o && o.activeInHierarchy && w.Listed.Contains(o.GetComponent<PickItem>()!.itemName));
        var sparkles = item.GetComponent<PickItem>()!.particle!;
        Assert.Equal("Sparkles", sparkles.name);
        Assert.False(sparkles.activeSelf);
        Assert.Empty(Draws(Drawn(w.Host), "spark"));
        var place = item.transform.position;

        // Taps a point where the picture is opaque, since a tap on a transparent part could miss
        // the object.
        w.Host.Tap(FindWorld.OpaquePoint(item));
        var g = sparkles.GetComponent<Particle2DGraphic>()!;
        Step("glints appear", () => g.Emitter is { numParticles: > 5 }, w.Host, 30);
        var list = Drawn(w.Host);
        Assert.NotEmpty(Draws(list, "spark"));
        // Over the picture: drawn after the location's background.
        Assert.True(Draws(list, "spark")[0] > Draws(list, "background").Last());

        // Sized for an object 100 units across, scaled to this one's larger side (at most 0.3 of the picture's height).
        var art = GameObject.Find("BackgroundArt")!.transform.rect.size;
        var span = item.transform.anchorMax - item.transform.anchorMin;
        // The anchor span is a fraction of the art, so multiplying by its size gives units. On art
        // of 1000 by 500, a span of 0.1 by 0.05 is 100 by 25 units; the larger side, 100, is below
        // the cap of 150, so the scale is 1.
        var a = MathF.Min(MathF.Max(span.X * art.X, span.Y * art.Y), 0.3f * art.Y);
        Assert.Equal(a / 100f, sparkles.transform.localScale.X, 3);

        Step("object faded out", () => item.GetComponent<Image>()!.color.a <= 0.01f, w.Host, 120);
        // The object must fade where it stood, not fly to the panel.
        Assert.Equal(place, item.transform.position);
        // The negation is true once the object has been destroyed, and its glints must have gone
        // with it.
        Step("object gone", () => !item, w.Host, 120);
        Assert.Empty(Draws(Drawn(w.Host), "spark"));
    }

    [Fact]
    public void TheEndScreenShimmersWithStarsOnceTheStarsStartToAppear()
    {
        using var w = new FindWorld();
        w.Play("Garden");
        // Picks whatever is active, then waits half a second for the next objects to become
        // available. ToList takes a snapshot because picking can change the collection, and 60
        // rounds bound the loop.
        for (var i = 0; !w.Mode.isNullItems && i < 60; i++)
        {
            foreach (var o in w.Mode.activeItems.Where(o => o && o.activeInHierarchy).ToList()) o.GetComponent<PickItem>()!.Pick();
            w.Host.StepSeconds(0.5f);
        }
        Step("end screen shown", () => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, w.Host, 600);
        var shimmer = GameObject.Find("EndScreen/Panel/StarShimmer")!.GetComponent<Particle2DGraphic>()!;
        // The shimmer has a delayed start: still idle at half a second, it must have more than
        // three particles one second later.
        w.Host.StepSeconds(0.5f);
        Assert.False(shimmer.Emitter!.isPlaying);
        Assert.Empty(Draws(Drawn(w.Host), "star"));
        w.Host.StepSeconds(1f);
        Assert.True(shimmer.Emitter.numParticles > 3);
        var list = Drawn(w.Host);
        // Behind the star result, within the end screen's panel.
        var stars = list.Commands.FindIndex(c => c.Texture?.name is "stars_0" or "stars_1" or "stars_2" or "stars_3");
        // FindIndex gives -1 if no star result was drawn, and then this comparison fails instead
        // of passing unnoticed. Names are matched whole, so "star" does not pick up "stars_0".
        Assert.True(Draws(list, "star").Last() < stars);
        Assert.True(Draws(list, "star")[0] > Draws(list, "panel").First());
    }

    [Fact]
    public void SunbeamDustDriftsOverTheAtticPictureAndUnderThePanel()
    {
        using var w = new FindWorld();
        w.Play("Attic");
        var dust = GameObject.Find("SunbeamDust")!.GetComponent<Particle2DSystem>()!;
        // Started already full, and shown from the frame after its first step.
        Assert.True(dust.Emitter!.numParticles > 30);
        Assert.True(dust.meshRenderer.enabled);
        var list = Drawn(w.Host);
        var glow = Draws(list, "glow");
        // Guards the indexing below, which would otherwise throw with a less useful message.
        Assert.NotEmpty(glow);
        Assert.True(glow[0] > Draws(list, "background").Last());
        Assert.True(glow.Last() < Draws(list, "taskpanel").First());
        // Clipped to the picture's view like the objects around it.
        Assert.NotNull(list.Commands[glow[0]].Clip);

        // It follows the picture's zoom.
        var level = GameObject.Find("BackgroundArt")!.GetComponent<LevelController>()!;
        w.Host.StepSeconds(0.2f);
        Assert.Equal(level.cummulativeZoom, dust.transform.localScale.X, 3);
        // Changes the window's proportions as well as its size, so the level has to work out its
        // zoom anew before the dust is compared with it again.
        w.Host.Device.ScreenWidth = 1600;
        w.Host.Device.ScreenHeight = 1000;
        w.Host.StepSeconds(0.3f);
        Assert.Equal(level.cummulativeZoom, dust.transform.localScale.X, 3);
    }
}
