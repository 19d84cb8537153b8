using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>The picture-puzzle room: a busy landscape to cut up, and the room it is assembled in.</summary>
public static class Tower
{
    public const int W = 1600, H = 1000, PuzzleSize = 900;

    public static void Build(Out o)
    {
        using var bg = Background();
        o.Png("Images/tower/background.png", bg);
        using var pz = Puzzle();
        o.Png("Images/tower/puzzle.png", pz);
        Location.WriteXml(o, "tower", "background", W, H, []);
        if (Location.PreviewDir != null)
        {
            using var comp = Pixels.New(W, H);
            using (var c = new SKCanvas(comp)) { c.DrawBitmap(bg, 0, 0); c.DrawBitmap(pz, 350, 50); }
            Location.Preview("tower", comp, []);
        }
    }

    static SKBitmap Puzzle()
    {
        int S = PuzzleSize;
        var bmp = Kit.Canvas(S, S, out var c);
        var k = new Ink(c, 505) { Line = 2.4f };
        var r = new Rng(9001);

        Kit.Sky(c, S, 480, new SKColor(250, 170, 120), new SKColor(250, 210, 160), new SKColor(200, 220, 230));
        Kit.Glow(c, 640, 300, 220, new SKColor(255, 230, 170, 200));
        Kit.Cloud(k, 180, 120, 0.7f);
        Kit.Cloud(k, 700, 80, 0.5f);

        // mountains with snow caps
        float[] peaks = [80, 250, 420, 560, 760, 880];
        for (int i = 0; i < peaks.Length; i++)
        {
            float px = peaks[i], ph = 200 + (i % 3) * 50;
            using var m = P.Poly(px - 170, 420, px, ph, px + 170, 420);
            k.Shape(m, new SKColor(130, 130, 170), 2.4f, 0.15f);
            using var snow = P.Poly(px - 42, ph + 50, px, ph, px + 42, ph + 50, px + 18, ph + 40, px, ph + 56, px - 16, ph + 40);
            k.Shape(snow, new SKColor(250, 250, 255), 1.8f, 0.05f);
        }

        // hot-air balloon
        using (var bal = P.Smooth(true, 150, 190, 110, 230, 100, 270, 120, 320, 150, 350, 180, 320, 200, 270, 190, 230))
        {
            k.Shape(bal, new SKColor(230, 80, 70), 2.4f);
            k.C.Save(); k.C.ClipPath(bal);
            for (int i = 0; i < 3; i++) { using var st = P.Oval(150, 270, 12 + i * 28, 90); k.Stroke(st, new SKColor(250, 210, 80), 9f, false); }
            k.C.Restore();
        }
        k.Line2(136, 346, 142, 372, new SKColor(80, 60, 50), 1.6f); k.Line2(164, 346, 158, 372, new SKColor(80, 60, 50), 1.6f);
        using (var basket = P.RRect(138, 370, 24, 18, 3)) k.Shape(basket, new SKColor(170, 120, 70), 1.8f);

        // hills and patchwork fields
        Kit.Hills(k, S, 470, 50, new SKColor(120, 170, 90), r, 3, 1200);
        var fieldCols = new[] { new SKColor(220, 200, 100), new SKColor(150, 190, 80), new SKColor(200, 150, 90), new SKColor(110, 160, 90), new SKColor(230, 220, 150) };
        for (int row = 0; row < 4; row++)
        for (int i = 0; i < 6; i++)
        {
            float y = 500 + row * 60, x = i * 160 - row * 30;
            using var f = P.Poly(x, y, x + 160, y - 6, x + 176, y + 56, x + 10, y + 62);
            k.Shape(f, fieldCols[(row * 3 + i) % fieldCols.Length], 1.8f, 0.1f);
            if ((row + i) % 3 == 0)
                for (int j = 0; j < 5; j++) k.Line2(x + 14 + j * 28, y + 6, x + 24 + j * 28, y + 52, Ink.Darker(fieldCols[(row * 3 + i) % fieldCols.Length], 0.2f), 1.4f);
        }

        // castle on the hill
        var stone = new SKColor(210, 196, 180);
        using (var hill = P.Smooth(false, 480, 520, 560, 430, 680, 410, 800, 440, 900, 520)) { hill.LineTo(900, 560); hill.LineTo(480, 560); hill.Close(); k.Shape(hill, new SKColor(110, 160, 80), 2.4f); }
        using (var wall = P.Rect(560, 340, 240, 110)) k.Shape(wall, stone, 2.6f, 0.1f);
        for (int i = 0; i < 12; i++) { using var cren = P.Rect(560 + i * 20, 328, 12, 14); k.Shape(cren, stone, 1.8f); }
        foreach (var (tx, tw, th, roof) in new[] { (540f, 50f, 190f, new SKColor(80, 100, 170)), (650f, 60f, 250f, new SKColor(200, 70, 60)), (770f, 50f, 200f, new SKColor(80, 100, 170)) })
        {
            using var t = P.Rect(tx, 450 - th, tw, th);
            k.Shape(t, stone, 2.4f, 0.12f);
            using var cone = P.Poly(tx - 8, 452 - th, tx + tw / 2, 380 - th, tx + tw + 8, 452 - th);
            k.Shape(cone, roof, 2.4f);
            k.Line2(tx + tw / 2, 380 - th, tx + tw / 2, 356 - th, new SKColor(80, 60, 50), 2f);
            using var flag = P.Poly(tx + tw / 2, 356 - th, tx + tw / 2 + 22, 362 - th, tx + tw / 2, 368 - th);
            k.Shape(flag, new SKColor(250, 210, 70), 1.4f);
            for (int j = 0; j < 2; j++)
            {
                using var win = P.RRect(tx + tw / 2 - 6, 470 - th + 40 + j * 60, 12, 22, 6);
                k.Shape(win, new SKColor(250, 220, 120), 1.6f);
            }
        }
        using (var gate = new SKPath())
        {
            gate.MoveTo(660, 450); gate.LineTo(660, 400); gate.ArcTo(new SKRect(660, 380, 700, 420), 180, 180, false); gate.LineTo(700, 450); gate.Close();
            k.Shape(gate, new SKColor(90, 60, 40), 2f);
        }

        // river winding to the front, with a little bridge
        using (var river = P.Smooth(false, 300, 520, 340, 600, 260, 700, 330, 800, 300, 910))
        {
            k.Stroke(river, new SKColor(70, 120, 170), 60f, false);
            k.Stroke(river, new SKColor(110, 170, 220), 44f, false);
            using var dash = SKPathEffect.CreateDash([18, 30], 0);
            using var pp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(230, 246, 255, 200), PathEffect = dash };
            c.DrawPath(river, pp);
        }
        using (var br = P.Arc(300, 624, 56, 24, 180, 180)) k.Tube(br, new SKColor(170, 150, 130), 12);

        // windmill on the left
        using (var mill = P.Poly(90, 620, 104, 520, 136, 520, 150, 620)) k.Shape(mill, new SKColor(240, 230, 210), 2.4f);
        using (var mroof = P.Poly(98, 522, 120, 494, 142, 522)) k.Shape(mroof, new SKColor(170, 80, 60), 2f);
        for (int i = 0; i < 4; i++)
        {
            k.C.Save(); k.C.RotateDegrees(20 + i * 90, 120, 524);
            using var blade = P.Rect(116, 454, 10, 66);
            k.Shape(blade, new SKColor(230, 220, 200), 1.6f);
            k.C.Restore();
        }
        k.Dot(120, 524, 5, new SKColor(90, 60, 40));

        // village houses along the road
        var walls = new[] { new SKColor(240, 220, 180), new SKColor(230, 170, 140), new SKColor(200, 220, 230) };
        for (int i = 0; i < 5; i++)
        {
            float x = 430 + i * 88, y = 690 + (i % 2) * 26;
            using var hw = P.Rect(x, y, 60, 48);
            k.Shape(hw, walls[i % 3], 2f, 0.1f);
            using var hr = P.Poly(x - 6, y + 2, x + 30, y - 30, x + 66, y + 2);
            k.Shape(hr, i % 2 == 0 ? new SKColor(190, 80, 60) : new SKColor(110, 90, 80), 2f);
            using var hd = P.Rect(x + 24, y + 24, 12, 24);
            k.Flat(hd, new SKColor(100, 70, 50));
            using var hwin = P.Rect(x + 6, y + 12, 12, 12);
            k.Flat(hwin, new SKColor(120, 170, 210));
        }

        // trees scattered over the meadow
        for (int i = 0; i < 14; i++)
        {
            float x = r.Range(20, 880), y = r.Range(540, 820);
            if (x > 230 && x < 380) continue;
            k.Tube(x, y, x, y + 26, new SKColor(120, 80, 50), 6, false);
            Kit.Bush(k, x, y - 8, 20, 24, Ink.Hsv(90 + r.Range(-20, 20), 0.55f, 0.6f), r);
        }

        // sheep in the front meadow
        using (var meadow = P.Smooth(false, -10, 800, 300, 780, 600, 800, 910, 780)) { meadow.LineTo(910, 910); meadow.LineTo(-10, 910); meadow.Close(); k.Shape(meadow, new SKColor(130, 190, 90), 2.4f); }
        for (int i = 0; i < 4; i++)
        {
            float x = 480 + i * 100, y = 846 + (i % 2) * 18;
            using var wool = P.Blob(x, y, 24, 16, r, 9, 0.15f);
            k.Shape(wool, new SKColor(250, 250, 246), 2f, 0.08f);
            using var head = P.Oval(x + 24, y - 6, 8, 7);
            k.Flat(head, new SKColor(60, 50, 50));
            k.Line2(x - 10, y + 14, x - 10, y + 24, new SKColor(60, 50, 50), 3f);
            k.Line2(x + 10, y + 14, x + 10, y + 24, new SKColor(60, 50, 50), 3f);
        }
        var flowerCols = new[] { new SKColor(240, 90, 110), new SKColor(250, 220, 80), new SKColor(250, 250, 250), new SKColor(160, 110, 230) };
        for (int i = 0; i < 80; i++) k.Dot(r.Range(0, 440), r.Range(810, 900), r.Range(2.5f, 4.5f), flowerCols[i % 4]);
        for (int x = 0; x < S; x += 40)
        {
            using var post = P.RRect(x, 868, 8, 32, 2);
            k.Shape(post, new SKColor(150, 110, 70), 1.6f);
        }
        k.Line2(0, 878, S, 878, new SKColor(150, 110, 70), 4f);

        c.Dispose();
        Pixels.Texture(bmp, 19, 0.05f, 60);
        return bmp;
    }

    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 606) { Line = 2.6f };
        var r = new Rng(4242);

        using (var wall = P.Rect(0, 0, W, H)) k.Flat(wall, new SKColor(120, 110, 104));
        for (int row = 0; row < 17; row++)
        {
            float y = row * 60;
            for (float x = -(row % 2) * 60; x < W; x += 120)
            {
                var col = Ink.Mix(new SKColor(150, 138, 126), new SKColor(170, 150, 130), r.Next());
                using var block = P.RRect(x + 3, y + 3, 114, 54, 8);
                k.Shape(block, Ink.Darker(col, r.Range(0, 0.12f)), 2f, 0.12f);
            }
        }

        // arrow-slit windows with sky
        foreach (float x in new[] { 160f, 1440f })
        {
            using var win = new SKPath();
            win.MoveTo(x - 40, 480); win.LineTo(x - 40, 200); win.ArcTo(new SKRect(x - 40, 160, x + 40, 240), 180, 180, false); win.LineTo(x + 40, 480); win.Close();
            k.Grad(win, new SKColor(120, 180, 240), new SKColor(240, 220, 180));
            k.C.Save(); k.C.ClipPath(win);
            Kit.Cloud(k, x, 260, 0.4f);
            k.C.Restore();
            k.Stroke(win, new SKColor(80, 70, 66), 10f);
            using var sill = P.RRect(x - 56, 478, 112, 18, 4);
            k.Shape(sill, new SKColor(160, 146, 130), 2.4f);
        }

        // banners and torches
        foreach (var (x, col) in new[] { (160f, new SKColor(170, 40, 50)), (1440f, new SKColor(40, 80, 150)) })
        {
            using var ban = P.Poly(x - 50, 560, x + 50, 560, x + 50, 800, x, 760, x - 50, 800);
            k.Shape(ban, col, 2.6f);
            using var star = P.Star(x, 650, 30, 12, 5);
            k.Shape(star, new SKColor(240, 200, 80), 2f);
            using var rod = P.Line(x - 64, 558, x + 64, 558);
            k.Tube(rod, new SKColor(90, 70, 50), 8);
        }
        foreach (float x in new[] { 300f, 1300f })
        {
            Kit.Glow(c, x, 320, 120, new SKColor(255, 200, 110, 110));
            using var holder = P.Poly(x - 14, 350, x + 14, 350, x + 8, 420, x - 8, 420);
            k.Shape(holder, new SKColor(70, 60, 60), 2.2f);
            using var flame = P.Smooth(true, x, 286, x + 16, 322, x + 10, 346, x - 10, 346, x - 16, 322);
            k.Grad(flame, new SKColor(255, 250, 200), new SKColor(255, 130, 40));
            k.Outline(flame, new SKColor(255, 130, 40), 1.6f);
        }

        // floor
        using (var floor = P.Rect(0, 900, W, 100))
        {
            k.Grad(floor, new SKColor(110, 96, 86), new SKColor(80, 70, 64));
            for (int x = 0; x < W; x += 140) k.Line2(x, 900, x - 40, H, new SKColor(60, 50, 46), 2.4f);
        }

        // the board the puzzle is laid out on
        k.ShadowBlob(800, 964, 520, 24, 140);
        using (var board = P.RRect(326, 26, 948, 948, 18)) k.Shape(board, new SKColor(120, 76, 44), 3.2f, 0.12f);
        using (var inset = P.Rect(350, 50, 900, 900))
        {
            k.Grad(inset, new SKColor(60, 90, 70), new SKColor(40, 64, 50));
            k.Stroke(inset, new SKColor(200, 160, 80), 4f);
        }
        for (int i = 1; i < 3; i++)
        {
            k.Line2(350 + i * 300, 50, 350 + i * 300, 950, new SKColor(80, 110, 90, 120), 2f, false);
            k.Line2(350, 50 + i * 300, 1250, 50 + i * 300, new SKColor(80, 110, 90, 120), 2f, false);
        }
        foreach (var (x, y) in new[] { (338f, 38f), (1262f, 38f), (338f, 962f), (1262f, 962f) })
            k.Dot(x, y, 7, new SKColor(220, 180, 90));

        Kit.Vignette(c, W, H, 140);
        c.Dispose();
        Pixels.Texture(bmp, 23, 0.05f);
        return bmp;
    }
}
