/*
 * Builds the demo scene: a painted 1280 by 720 backdrop plus three spots placed on it. Build
 * paints the backdrop once and hands that bitmap to both the PNG output and the preview, while the
 * placed list from RenderObjects feeds the XML and the preview.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>Small scene the engine's demo runs on.</summary>
public static class Demo
{
    public const int W = 1280, H = 720;

    public static readonly Spot[] Spots =
    [
        new("star", "star", 980, 160, 8),
        new("ball", "ball", 380, 590),
        new("leaf", "leaf", 760, 520, -14),
    ];

    public static void Build(Out o)
    {
        using var bg = Background();
        o.Png("Images/demo/background.png", bg);
        var placed = Location.RenderObjects(o, "demo", Spots, contours: true);
        Location.WriteXml(o, "demo", "background", W, H, placed);
        Location.Preview("demo", bg, placed);
    }

    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 808) { Line = 2.4f };
        // The helpers below take from this one seeded stream in turn, so adding or moving a call
        // that uses r changes the look of what is drawn after it.
        var r = new Rng(12);
        Kit.Sky(c, W, 420, new SKColor(110, 170, 226), new SKColor(190, 220, 240), new SKColor(250, 236, 206));
        Kit.Cloud(k, 260, 100, 0.8f);
        Kit.Cloud(k, 640, 70, 0.55f);
        Kit.Hills(k, W, 360, 60, new SKColor(150, 186, 170), r, 4);
        Kit.Hills(k, W, 440, 40, new SKColor(130, 186, 100), r, 5);
        using (var path = P.Smooth(false, 600, 440, 640, 520, 560, 620, 620, 730))
        {
            k.Stroke(path, new SKColor(180, 150, 110), 90, false);
            k.Stroke(path, new SKColor(220, 196, 150), 74, false);
        }
        Kit.Tree(k, 1080, 560, 300, 150, r, new SKColor(100, 160, 70));
        Kit.GrassBlades(k, new SKRect(0, 460, W, H), 500, new SKColor(130, 186, 100), r, 14);
        // Even i passes the pink accent and odd i passes null, so bushes 0, 2, 4 and 6 get it.
        for (int i = 0; i < 8; i++) Kit.Bush(k, r.Range(0, W), r.Range(690, 730), 60, 36, new SKColor(90, 150, 70), r, i % 2 == 0 ? new SKColor(236, 96, 120) : null);
        Kit.Vignette(c, W, H, 70);
        c.Dispose();
        Pixels.Texture(bmp, 31, 0.05f);
        return bmp;
    }
}
