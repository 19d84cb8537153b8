/*
 * Paints the garden backdrop in code and exports it with the pictures of the listed spots, the XML
 * that places them, a preview and one extra dragonfly picture. Build runs the export; Background
 * paints from far to near, sky and hills first, then fence, house, path, tree, pond, table and
 * bench, so that later shapes cover earlier ones. The helpers share the canvas through the pen k,
 * and several of them share the random stream r, so the order of calls is part of the result.
 */
using ContentGen.Items;
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

public static class Garden
{
    public const int W = 1600, H = 1000;

    /// <summary>
    /// Several spots rest on things painted in Background, tied to them just by matching numbers:
    /// lamp, cup and vase on the table top around y 642, book and glasses on the bench seat at y
    /// 756, candle and clock on the sill at y 380, the bell under its bracket at x 446. Move such a
    /// spot and its support together. The first name differs in every entry, while the three
    /// flowers share the second.
    /// </summary>
    public static readonly Spot[] Spots =
    [
        new("lamp", "lamp", 962, 574),
        new("cup", "cup", 1036, 612),
        new("vase", "vase", 1100, 580),
        new("book", "book", 392, 736),
        new("glasses", "glasses", 478, 752, -8),
        new("candle", "candle", 164, 344),
        new("clock", "clock", 254, 346),
        new("bell", "bell", 446, 352),
        new("umbrella", "umbrella", 520, 600, -14),
        new("hat", "hat", 760, 452),
        new("bird", "bird", 1290, 318),
        new("wateringcan", "wateringcan", 690, 660),
        new("shovel", "shovel", 1196, 540, 12),
        new("key", "key", 630, 884, -18),
        new("apple", "apple", 1330, 790),
        new("coin", "coin", 872, 918),
        new("feather", "feather", 1520, 890, 64),
        new("butterfly", "butterfly", 1066, 420, 10),
        new("snail", "snail", 470, 895),
        new("bucket", "bucket", 1500, 700),
        new("scissors", "scissors", 862, 764, 20),
        new("mushroom", "mushroom", 1254, 730),
        new("flower_1", "flower", 598, 566, -10),
        new("flower_2", "flower", 1126, 850, 6),
        new("flower_3", "flower", 160, 830, 12),
        new("stone", "stone", 744, 778),
    ];

    public static void Build(Out o)
    {
        using var bg = Background();
        o.Png("Images/garden/background.png", bg);
        var placed = Location.RenderObjects(o, "garden", Spots, contours: true);
        var dragonfly = Catalog.Get("dragonfly");
        // The dragonfly is rendered apart from the spots and left out of placed, so neither
        // WriteXml nor Preview is handed it. Its seed comes from the name string, so renaming that
        // can change how it is drawn.
        var deco = Sprite.Render(dragonfly.W, dragonfly.H, Location.Seed("garden/dragonfly"), dragonfly.Draw);
        o.Png("Images/garden/dragonfly.png", deco.Bitmap);
        deco.Bitmap.Dispose();
        Location.WriteXml(o, "garden", "background", W, H, placed);
        Location.Preview("garden", bg, placed);
    }

    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 101) { Line = 2.6f };
        // One stream runs through the Kit calls, Fence, House and Path: one more draw in Fence,
        // say, alters the bricks of the house and the grass after it.
        var r = new Rng(2024);

        Kit.Sky(c, W, 560, new SKColor(104, 164, 224), new SKColor(170, 206, 236), new SKColor(246, 232, 200));
        Kit.Glow(c, 1240, 110, 360, new SKColor(255, 246, 210, 200));
        Kit.Cloud(k, 640, 96, 1.0f);
        Kit.Cloud(k, 980, 180, 0.7f);
        Kit.Cloud(k, 1500, 80, 0.8f);

        Kit.Hills(k, W, 410, 60, new SKColor(150, 186, 170), r, 4);
        Kit.Hills(k, W, 470, 50, new SKColor(130, 176, 110), r, 6);
        for (int i = 0; i < 16; i++)
            Kit.Bush(k, 480 + i * 72 + r.Signed(14), 452 + r.Signed(10), 40, 34, new SKColor(86, 140, 84), r);

        // lawn
        using (var lawn = P.Rect(0, 540, W, H - 540))
            k.Grad(lawn, new SKPoint(0, 540), new SKPoint(0, H), new SKColor(150, 200, 96), new SKColor(112, 172, 74), new SKColor(86, 146, 62));
        for (int i = 0; i < 6; i++)
        {
            using var stripe = P.Smooth(false, -20, 620 + i * 70, 500, 600 + i * 74, 1100, 640 + i * 70, 1620, 610 + i * 74);
            k.Stroke(stripe, new SKColor(170, 214, 110, 60), 26, false);
        }

        Fence(k, r);

        // flower bed along the fence
        using (var bed = P.Smooth(true, 470, 560, 800, 548, 1240, 556, 1250, 612, 800, 626, 470, 618))
        {
            k.Shape(bed, new SKColor(122, 86, 58), 2.4f);
            // The soil dots are scattered over a plain rectangle, and the clip trims those outside
            // the curved bed. Without the Restore below, everything painted later would be clipped
            // to the bed too.
            k.C.Save(); k.C.ClipPath(bed);
            for (int i = 0; i < 90; i++) k.Dot(r.Range(470, 1250), r.Range(550, 625), r.Range(1.5f, 3.5f), new SKColor(90, 60, 40, 160));
            k.C.Restore();
        }
        var blossoms = new[] { new SKColor(236, 96, 120), new SKColor(250, 200, 70), new SKColor(160, 110, 220), new SKColor(250, 250, 250) };
        for (int i = 0; i < 10; i++)
            Kit.Bush(k, 500 + i * 78 + r.Signed(10), 560 + r.Signed(6), 38, 30, new SKColor(92, 150, 72), r, blossoms[i % 4]);

        // The wall reaches x 480 and the fence starts at 466, so painting the house after the
        // fence hides where the fence begins.
        House(k, r);
        Path(k, r);

        Kit.Tree(k, 1400, 770, 230, 250, r, new SKColor(92, 156, 70));
        // The branch passes just under the bird spot at 1290, 318, so the two belong together.
        using (var branch = P.Smooth(false, 1390, 380, 1340, 352, 1300, 346, 1240, 334))
            k.Tube(branch, new SKColor(124, 86, 56), 12, false);

        Pond(k, r);
        Table(k, r);
        Bench(k);

        Kit.GrassBlades(k, new SKRect(0, 640, W, H), 900, new SKColor(112, 172, 74), r, 16);
        // Multiples of 3 get an accent: i = 0, 3, 6, 9 pick blossoms 0, 3, 2, 1, so each of the
        // four colours turns up once.
        for (int i = 0; i < 12; i++)
            Kit.Bush(k, r.Range(0, W), r.Range(960, 1010), r.Range(40, 70), 36, new SKColor(80, 140, 62), r, i % 3 == 0 ? blossoms[i % 4] : null);

        Kit.Vignette(c, W, H, 80);
        // Drawing through the canvas ends here; Texture then works on the bitmap itself, which
        // goes to the caller to dispose.
        c.Dispose();
        Pixels.Texture(bmp, 7, 0.05f);
        return bmp;
    }

    static void Fence(Ink k, Rng r)
    {
        var paint = new SKColor(236, 228, 212);
        // Pickets are 18 wide and step by 26, leaving gaps of 8. Each takes one value from r, so a
        // change of spacing also shifts the random values left for the house and beyond.
        for (int x = 470; x < W + 20; x += 26)
        {
            using var picket = P.Poly(x, 580, x, 452, x + 9, 440, x + 18, 452, x + 18, 580);
            k.Shape(picket, Ink.Darker(paint, r.Range(0, 0.08f)), 1.8f, 0.1f);
        }
        foreach (float y in new[] { 474f, 538f })
        {
            using var rail = P.Rect(466, y, W - 466, 14);
            k.Shape(rail, Ink.Darker(paint, 0.1f), 2f);
        }
        for (int x = 540; x < W; x += 110)
        {
            using var post = P.RRect(x - 12, 470, 24, 116, 4);
            k.Shape(post, Ink.Darker(paint, 0.14f), 2.2f);
            using var cap = P.RRect(x - 15, 464, 30, 10, 3);
            k.Shape(cap, Ink.Darker(paint, 0.2f), 2f);
        }
    }

    static void House(Ink k, Rng r)
    {
        var plaster = new SKColor(238, 216, 172);
        using (var wall = P.Rect(-10, 130, 490, 600))
            k.Shape(wall, plaster, 3f, 0.1f);
        k.C.Save();
        // The clip is needed because a brick may start near x 470 and be up to 40 wide, which
        // would run 30 past the wall's right edge at 480.
        using (var clip = P.Rect(-10, 130, 490, 600)) k.C.ClipPath(clip);
        for (int i = 0; i < 40; i++)
        {
            float x = r.Range(0, 470), y = r.Range(150, 700);
            using var brick = P.RRect(x, y, r.Range(24, 40), 12, 3);
            k.Flat(brick, new SKColor(200, 150, 110, 90));
        }
        for (int i = 0; i < 7; i++)
            Kit.Stone(k, 30 + i * 70, 712, 36, 18, r, new SKColor(168, 160, 150));
        k.C.Restore();

        // roof edge with clay tiles
        using var roof = P.Poly(-20, 0, 520, 0, 520, 120, 500, 150, -20, 150);
        k.Shape(roof, new SKColor(184, 84, 60), 3f);
        k.C.Save(); k.C.ClipPath(roof);
        for (int row = 0; row < 4; row++)
        for (int i = 0; i < 14; i++)
        {
            // Odd rows shift by 20, half the tile step of 40, which staggers the joints: row 0
            // starts at -10, row 1 at 10.
            float x = -10 + i * 40 + (row % 2) * 20, y = 30 + row * 32;
            using var tile = P.Arc(x, y, 20, 14, 0, 180);
            k.Stroke(tile, new SKColor(130, 50, 36, 200), 2.2f);
        }
        k.C.Restore();

        // window with shutters and sill
        using (var sh1 = P.RRect(74, 200, 46, 180, 4)) k.Shape(sh1, new SKColor(90, 150, 120), 2.4f);
        using (var sh2 = P.RRect(322, 200, 46, 180, 4)) k.Shape(sh2, new SKColor(90, 150, 120), 2.4f);
        foreach (float sx in new[] { 80f, 328f })
            for (int i = 0; i < 7; i++) k.Line2(sx + 6, 214 + i * 24, sx + 30, 214 + i * 24, new SKColor(60, 110, 90), 2f);
        using (var frame = P.Rect(120, 200, 202, 180)) k.Shape(frame, new SKColor(250, 246, 236), 3f, 0.05f);
        using (var glass = P.Rect(132, 212, 178, 156))
            k.Grad(glass, new SKPoint(132, 212), new SKPoint(310, 368), new SKColor(170, 210, 240), new SKColor(110, 150, 200), new SKColor(70, 100, 150));
        // The two bars cross at 221, 290, the centre of the glass: (132 + 310) / 2 and (212 + 368)
        // / 2.
        k.Line2(221, 212, 221, 368, new SKColor(250, 246, 236), 8, false);
        k.Line2(132, 290, 310, 290, new SKColor(250, 246, 236), 8, false);
        k.Line2(150, 350, 200, 228, new SKColor(255, 255, 255, 90), 10, false);
        k.Line2(240, 350, 290, 228, new SKColor(255, 255, 255, 70), 8, false);
        using (var sill = P.RRect(100, 380, 242, 20, 4)) k.Shape(sill, new SKColor(220, 206, 186), 2.6f);

        // door
        using (var door = new SKPath())
        {
            // The oval is 90 wide and 100 high, so its left middle is 380, 470, just where the
            // line before it ends; sweeping 180 degrees from there goes over the top at y 420 and
            // lands on 470, 470.
            door.MoveTo(380, 720); door.LineTo(380, 470); door.ArcTo(new SKRect(380, 420, 470, 520), 180, 180, false); door.LineTo(470, 720); door.Close();
            k.Shape(door, new SKColor(132, 80, 52), 3f);
            k.C.Save(); k.C.ClipPath(door);
            for (int i = 0; i < 4; i++) k.Line2(392 + i * 22, 430, 392 + i * 22, 720, new SKColor(100, 60, 40), 2f);
            k.C.Restore();
        }
        k.Dot(456, 600, 6, new SKColor(236, 190, 80));
        using (var bracket = P.Poly(false, 480, 306, 446, 306, 446, 318)) k.Stroke(bracket, new SKColor(60, 50, 50), 4);

        // climbing rose on the wall
        using (var vine = P.Smooth(false, 30, 700, 50, 600, 20, 500, 60, 400, 40, 300, 70, 200))
            k.Stroke(vine, new SKColor(70, 120, 60), 4);
        // t climbs from 0 to 21/22, so the leaves rise from y 700 to about 223 while the sine
        // sways them up to 24 either side of x 40. Every third one brings a rose, eight in all.
        for (int i = 0; i < 22; i++)
        {
            float t = i / 22f;
            float x = 40 + MathF.Sin(t * 9) * 24, y = 700 - t * 500;
            using var lf = P.Oval(x + r.Signed(10), y, 9, 6);
            k.Shape(lf, new SKColor(96, 156, 70), 1.4f);
            if (i % 3 == 0) { using var rose = P.Circle(x + r.Signed(8), y + 6, 7); k.Shape(rose, new SKColor(230, 90, 120), 1.4f); }
        }
    }

    static void Path(Ink k, Rng r)
    {
        var col = new SKColor(196, 182, 160);
        float[] cx = [430, 470, 540, 600, 650, 690, 720, 740];
        for (int i = 0; i < cx.Length; i++)
        {
            float y = 744 + i * 36;
            // Stones grow toward the viewer: i = 0 gives s 1 at y 744, i = 7 gives 1.84 at y 996.
            // The count follows cx, so one more pair needs just one more x.
            float s = 1 + i * 0.12f;
            Kit.Stone(k, cx[i] - 30 * s, y, 28 * s, 12 * s, r, col);
            Kit.Stone(k, cx[i] + 34 * s, y + 6, 26 * s, 11 * s, r, Ink.Darker(col, 0.06f));
        }
    }

    static void Pond(Ink k, Rng r)
    {
        using var pond = P.Smooth(true, 1110, 910, 1200, 862, 1340, 858, 1450, 880, 1480, 930, 1380, 972, 1200, 970);
        k.Shape(pond, new SKColor(150, 140, 120), 6f);
        using var water = P.Smooth(true, 1124, 912, 1206, 870, 1340, 866, 1440, 886, 1466, 928, 1376, 962, 1204, 962);
        k.Grad(water, new SKPoint(0, 866), new SKPoint(0, 962), new SKColor(120, 190, 220), new SKColor(60, 120, 170));
        k.C.Save(); k.C.ClipPath(water);
        for (int i = 0; i < 6; i++) k.Line2(1160 + i * 50, 900 + (i % 3) * 18, 1200 + i * 50, 900 + (i % 3) * 18, new SKColor(255, 255, 255, 110), 3);
        k.C.Restore();
        foreach (var (x, y) in new[] { (1220f, 920f), (1400f, 910f) })
        {
            // A sweep of 320 degrees leaves a wedge of 40 open, the notch of the lily pad.
            using var pad = P.Pie(x, y, 26, 12, 20, 320);
            k.Shape(pad, new SKColor(90, 160, 80), 1.8f);
        }
        k.Dot(1404, 906, 6, new SKColor(250, 180, 200));
    }

    static void Table(Ink k, Rng r)
    {
        var wood = new SKColor(150, 100, 60);
        k.ShadowBlob(1010, 806, 150, 16, 90);
        foreach (float x in new[] { 900f, 1120f })
        {
            using var leg = P.RRect(x - 8, 680, 16, 126, 4);
            k.Shape(leg, wood, 2.4f);
        }
        using var cloth = new SKPath();
        cloth.MoveTo(856, 640); cloth.LineTo(1164, 640); cloth.LineTo(1172, 716);
        // The hem runs right to left in eight sags of 40.75, from x 1172 to 846, as 8 * 40.75 =
        // 326. Count and step must change together to keep the left corner in place.
        for (int i = 0; i < 8; i++) cloth.QuadTo(1172 - i * 40.75f - 20, 730, 1172 - (i + 1) * 40.75f, 716);
        cloth.Close();
        k.Shape(cloth, new SKColor(246, 240, 230), 2.6f, 0.1f);
        k.C.Save(); k.C.ClipPath(cloth);
        for (int i = 0; i < 9; i++) k.Line2(860 + i * 40, 640, 852 + i * 41, 730, new SKColor(220, 80, 70, 150), 12, false);
        for (int i = 0; i < 3; i++) k.Line2(840, 656 + i * 26, 1180, 656 + i * 26, new SKColor(220, 80, 70, 110), 12, false);
        k.C.Restore();
        // The oval covers y 626 to 658 and hides the cloth's straight upper edge at 640, so it has
        // to be painted after the cloth.
        using var top = P.Oval(1010, 642, 156, 16);
        k.Shape(top, new SKColor(250, 246, 238), 2.6f, 0.1f);
    }

    static void Bench(Ink k)
    {
        var wood = new SKColor(170, 116, 70);
        k.ShadowBlob(440, 858, 170, 14, 80);
        foreach (float x in new[] { 300f, 580f })
        {
            using var leg = P.RRect(x - 9, 760, 18, 96, 4);
            k.Shape(leg, Ink.Darker(wood, 0.2f), 2.4f);
        }
        for (int i = 0; i < 3; i++)
        {
            using var slat = P.RRect(270, 664 + i * 24, 340, 16, 4);
            k.Shape(slat, wood, 2.2f);
        }
        foreach (float x in new[] { 300f, 580f })
        {
            using var post = P.RRect(x - 8, 654, 16, 110, 4);
            k.Shape(post, Ink.Darker(wood, 0.15f), 2.2f);
        }
        // The seat covers y 756 to 778 and hides the leg tops at 760 and the post ends at 764,
        // which is why it comes last.
        using var seat = P.RRect(262, 756, 356, 22, 5);
        k.Shape(seat, wood, 2.4f);
    }
}
