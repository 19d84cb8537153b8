using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

public static class Bridge
{
    public const int W = 1600, H = 1000;

    public static readonly Spot[] Spots =
    [
        new("basket", "basket", 700, 416),
        new("oar", "oar", 1290, 660, 18),
        new("boot", "boot", 210, 760, -8),
        new("frog", "frog", 1010, 790),
        new("fish", "fish", 600, 880, -12),
        new("bottle", "bottle", 1180, 890, 64),
    ];

    public static void Build(Out o)
    {
        using var bg = Background();
        o.Png("Images/bridge/background.png", bg);
        var placed = Location.RenderObjects(o, "bridge", Spots, contours: true);
        Location.WriteXml(o, "bridge", "background", W, H, placed);
        Location.Preview("bridge", bg, placed);
    }

    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 707) { Line = 2.6f };
        var r = new Rng(8080);

        Kit.Sky(c, W, 520, new SKColor(120, 180, 230), new SKColor(200, 224, 240), new SKColor(250, 236, 206));
        Kit.Cloud(k, 300, 110, 0.9f);
        Kit.Cloud(k, 1200, 140, 0.8f);
        Kit.Hills(k, W, 380, 70, new SKColor(150, 180, 190), r, 4);
        Kit.Hills(k, W, 450, 50, new SKColor(120, 170, 100), r, 5);
        for (int i = 0; i < 12; i++) Kit.Bush(k, r.Range(0, W), 440 + r.Signed(16), 50, 40, new SKColor(80, 136, 76), r);

        // river running from the hills to the front
        using (var river = P.Smooth(false, 700, 460, 760, 500, 600, 600, 300, 760, 200, 1000))
        {
            river.LineTo(1500, 1000); river.CubicTo(1300, 760, 1000, 620, 900, 460); river.Close();
            k.Grad(river, new SKPoint(0, 460), new SKPoint(0, H), new SKColor(140, 200, 230), new SKColor(70, 140, 190), new SKColor(50, 110, 160));
            k.Outline(river, new SKColor(110, 160, 200), 3f);
            k.C.Save(); k.C.ClipPath(river);
            for (int i = 0; i < 70; i++)
            {
                float y = r.Range(480, 990), x = r.Range(200, 1500), l = 8 + (y - 460) / 20;
                using var wv = P.Arc(x, y, l, l * 0.3f, 200, 140);
                k.Stroke(wv, new SKColor(230, 246, 255, 140), 1.8f, false);
            }
            k.C.Restore();
        }
        // banks
        using (var leftBank = P.Smooth(false, -10, 480, 400, 470, 700, 470, 600, 600, 300, 760, 200, 1010)) { leftBank.LineTo(-10, 1010); leftBank.Close(); k.Shape(leftBank, new SKColor(120, 180, 84), 3f, 0.12f); }
        using (var rightBank = P.Smooth(false, 1610, 480, 1200, 470, 900, 470, 1000, 620, 1300, 760, 1500, 1010)) { rightBank.LineTo(1610, 1010); rightBank.Close(); k.Shape(rightBank, new SKColor(120, 180, 84), 3f, 0.12f); }
        Kit.GrassBlades(k, new SKRect(0, 520, 420, 1000), 260, new SKColor(120, 180, 84), r, 18);
        Kit.GrassBlades(k, new SKRect(1220, 520, 1600, 1000), 260, new SKColor(120, 180, 84), r, 18);

        // rock the frog sits on, and stepping stones
        Kit.Stone(k, 1010, 826, 70, 28, r, new SKColor(150, 146, 140));
        Kit.Stone(k, 860, 760, 40, 16, r, new SKColor(150, 146, 140));
        Kit.Stone(k, 760, 700, 30, 12, r, new SKColor(150, 146, 140));

        StoneBridge(k, r);

        // reeds and a willow on the left bank
        for (int i = 0; i < 18; i++)
        {
            float x = 120 + i * 16 + r.Signed(5), y = 880 + r.Signed(30);
            using var reed = P.Quad(x, y, x + r.Signed(8), y - 60, x + r.Signed(16), y - 110);
            k.Stroke(reed, new SKColor(90, 140, 60), 3f);
            if (i % 3 == 0) { using var cat = P.RRect(x + r.Signed(10) - 4, y - 130, 8, 26, 4); k.Shape(cat, new SKColor(120, 80, 50), 1.6f); }
        }
        Kit.Tree(k, 1460, 600, 200, 200, r, new SKColor(110, 160, 80));
        for (int i = 0; i < 6; i++) Kit.Bush(k, 60 + i * 60, 540 + r.Signed(10), 46, 34, new SKColor(90, 150, 70), r, new SKColor(250, 250, 250));
        for (int i = 0; i < 6; i++) Kit.Bush(k, 1240 + i * 70, 980, 60, 40, new SKColor(80, 140, 62), r, new SKColor(236, 96, 120));

        Kit.Vignette(c, W, H, 90);
        c.Dispose();
        Pixels.Texture(bmp, 29, 0.05f);
        return bmp;
    }

    static void StoneBridge(Ink k, Rng r)
    {
        var stone = new SKColor(184, 168, 150);
        using var body = new SKPath();
        body.MoveTo(220, 640); body.LineTo(260, 440); body.QuadTo(800, 370, 1340, 440); body.LineTo(1380, 640);
        body.LineTo(1120, 640); body.CubicTo(1100, 470, 500, 470, 480, 640); body.Close();
        k.Shape(body, stone, 3f, 0.12f);
        k.C.Save(); k.C.ClipPath(body);
        for (int row = 0; row < 8; row++)
        for (int i = 0; i < 24; i++)
        {
            float x = 220 + i * 50 + (row % 2) * 25, y = 440 + row * 26 - (1 - MathF.Pow((x - 800) / 560, 2)) * 60;
            using var b = P.RRect(x, y, 46, 22, 6);
            k.Stroke(b, Ink.Darker(stone, 0.25f).WithAlpha(170), 1.6f);
        }
        k.C.Restore();
        // the arch's shadowed inside
        using (var under = new SKPath())
        {
            under.MoveTo(480, 640); under.CubicTo(500, 470, 1100, 470, 1120, 640); under.Close();
            k.Grad(under, new SKColor(60, 80, 90, 200), new SKColor(90, 120, 140, 120));
        }
        // parapet with posts along the top
        using (var rail = P.Quad(250, 420, 800, 340, 1350, 420)) k.Tube(rail, Ink.Darker(stone, 0.1f), 14, false);
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f, x = 250 + t * 1100, y = 420 - (1 - MathF.Pow(2 * t - 1, 2)) * 40;
            using var post = P.RRect(x - 10, y - 26, 20, 36, 4);
            k.Shape(post, stone, 2.4f);
        }
    }
}
