/*
 * Builds the library location: a painted room and a set of items that each appear in it twice.
 * Build saves the background, renders each item once, saves that sprite under two names and
 * records where both copies go, then passes the records to Location for objects.xml and the
 * optional preview. Background paints from back to front, calling Window, Bookcase and Desk on the
 * way. They share one Ink, and all but Desk share one Rng, so their order fixes both the overlaps
 * and the random details.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

public static class Library
{
    /// <summary>
    /// The room is laid out in literal coordinates for this size, many of them mirrored about x =
    /// 800, so changing W or H means moving the furniture and the item spots too.
    /// </summary>
    public const int W = 1600, H = 1000;

    // The pair mode needs two identical pictures per name; each copy gets its own spot.
    static readonly (string Name, (float X, float Y, float Rot) A, (float X, float Y, float Rot) B)[] Pairs =
    [
        ("owl", (400, 108, 0), (924, 578, 0)),
        ("quill", (700, 574, -28), (1210, 900, 70)),
        ("inkpot", (770, 596, 0), (1180, 386, 0)),
        ("scroll", (160, 524, 0), (640, 930, -6)),
        ("lens", (850, 604, 0), (1450, 622, 0)),
        ("bookmark", (430, 372, 0), (300, 890, 80)),
        ("seal", (1310, 250, 0), (1010, 932, 0)),
        ("compassrose", (230, 376, 0), (1226, 114, 0)),
    ];

    /// <summary>
    /// Keeps bg alive to the end, because Preview paints it again under the items. The placed
    /// records hold the sprite bitmaps for the same purpose.
    /// </summary>
    public static void Build(Out o)
    {
        using var bg = Background();
        o.Png("Images/library/background.png", bg);
        var placed = new List<Placed>();
        foreach (var (name, a, b) in Pairs)
        {
            // both copies from one drawing so they are pixel-identical
            var item = Items.Catalog.Get(name);
            // The seed depends on the item's name alone, so adding or reordering pairs leaves the
            // look of the other items as it was.
            var sprite = Sprite.Render(item.W, item.H, Location.Seed("library/" + name), item.Draw);
            o.Png($"Images/library/{name}_a.png", sprite.Bitmap);
            o.Png($"Images/library/{name}_b.png", sprite.Bitmap);
            foreach (var (suffix, s) in new[] { ("a", a), ("b", b) })
            {
                // Starts from the top-left corner of the design box centred on the spot, then adds
                // the offset of the rendered sprite within that box. An item 100 wide at X = 400
                // has its box at 350; an offset of -4 would put the sprite at 346.
                int left = (int)MathF.Round(s.X - item.W / 2f) + sprite.OffsetX;
                int top = (int)MathF.Round(s.Y - item.H / 2f) + sprite.OffsetY;
                placed.Add(new Placed($"{name}_{suffix}", left + sprite.Width / 2, top + sprite.Height / 2, sprite.Width, sprite.Height, sprite.Bitmap));
            }
        }
        Location.WriteXml(o, "library", "background", W, H, placed);
        Location.Preview("library", bg, placed);
    }

    /// <summary>
    /// The seeds are fixed, so each run paints the same room. The caller owns the returned bitmap.
    /// </summary>
    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 404) { Line = 2.6f };
        var r = new Rng(31337);

        // wallpaper
        using (var wall = P.Rect(0, 0, W, 770))
            k.Grad(wall, new SKColor(66, 96, 80), new SKColor(50, 74, 62));
        // The stripes run to 620, 20 past the top edge of the wainscot, which is painted over them
        // later, so no gap can show between the two.
        for (int x = 0; x < W; x += 64) k.Line2(x, 0, x, 620, new SKColor(90, 124, 100, 120), 6, false);
        for (int y = 40; y < 600; y += 80)
        for (int x = 32; x < W; x += 64)
        {
            // Stars sit midway between stripes, and every second column drops by 40, half the row
            // step: x = 32 gives 0, x = 96 gives 40.
            using var d = P.Star(x, y + (x / 64 % 2) * 40, 8, 3, 4, 0);
            k.Flat(d, new SKColor(190, 170, 110, 90));
        }
        using (var wains = P.Rect(0, 600, W, 170)) k.Shape(wains, new SKColor(120, 76, 46), 3f, 0.1f);
        for (int x = 20; x < W; x += 160)
        {
            using var panel = P.RRect(x, 622, 130, 124, 6);
            k.Stroke(panel, new SKColor(84, 52, 32), 3f);
        }

        // Window and the two bookcases take draws from the same r in this order. One more star in
        // the window would therefore reshuffle the books.
        Window(k, r);

        // floor
        using (var floor = P.Rect(0, 770, W, H - 770))
        {
            k.Grad(floor, new SKColor(110, 70, 42), new SKColor(150, 100, 60));
            k.C.Save(); k.C.ClipPath(floor);
            // Board seams fan out from 40 apart at the wall to 190 apart at the front, as if
            // meeting near y = 709. The outer ones end far off the picture, at -1860 and 3460.
            for (int i = -14; i <= 14; i++) k.Line2(800 + i * 40, 770, 800 + i * 190, H, new SKColor(80, 50, 30, 200), 2f);
            k.C.Restore();
        }
        using (var rug = P.RRect(420, 850, 760, 140, 30))
        {
            k.Shape(rug, new SKColor(130, 40, 50), 3f);
            using var border = P.RRect(440, 864, 720, 112, 22);
            k.Stroke(border, new SKColor(230, 180, 90), 5f);
            for (int i = 0; i < 6; i++)
            {
                using var dm = P.Poly(520 + i * 110, 920, 550 + i * 110, 900, 580 + i * 110, 920, 550 + i * 110, 940);
                k.Shape(dm, new SKColor(220, 170, 90), 2f);
            }
        }

        // The two cases mirror each other about x = 800 and leave the window free between them.
        // They come after the floor because their feet reach 10 or so below its edge at 770.
        Bookcase(k, r, 40, 520);
        Bookcase(k, r, 1080, 1560);

        // ladder against the left bookcase
        k.Tube(500, 180, 560, 840, new SKColor(150, 100, 60), 10, false);
        k.Tube(580, 180, 640, 840, new SKColor(150, 100, 60), 10, false);
        for (int i = 0; i < 9; i++)
        {
            // Both rails shift 60 to the right over 660 down, so one t gives both ends of a rung.
            // The first rung has t = 0.056 and runs from about (503, 217) to (583, 217).
            float t = (i + 0.5f) / 9;
            k.Tube(500 + t * 60, 180 + t * 660, 580 + t * 60, 180 + t * 660, new SKColor(150, 100, 60), 7, false);
        }

        Desk(k);
        Kit.Vignette(c, W, H, 120);
        // Painting is over, so the canvas goes before the texture is worked into the bitmap's
        // pixels.
        c.Dispose();
        Pixels.Texture(bmp, 17, 0.05f);
        return bmp;
    }

    static void Window(Ink k, Rng r)
    {
        using var arch = new SKPath();
        // The arc is the upper half of a circle of radius 150 round (800, 240). It starts where
        // the left side ends and stops above the right side, and the false flag joins it to the
        // path instead of starting a new contour.
        arch.MoveTo(650, 520); arch.LineTo(650, 240); arch.ArcTo(new SKRect(650, 90, 950, 390), 180, 180, false); arch.LineTo(950, 520); arch.Close();
        k.Grad(arch, new SKColor(30, 40, 90), new SKColor(90, 90, 150));
        k.C.Save(); k.C.ClipPath(arch);
        for (int i = 0; i < 30; i++) k.Dot(r.Range(650, 950), r.Range(90, 460), r.Range(1, 2.6f), new SKColor(255, 250, 220, 220));
        Kit.Glow(k.C, 870, 200, 70, new SKColor(255, 250, 220, 120));
        using (var moon = P.Circle(870, 200, 30)) k.Flat(moon, new SKColor(250, 244, 210));
        // Cuts the moon to a crescent by laying a sky-coloured disc over its upper right, so it
        // has to follow the moon and its glow.
        using (var bite = P.Circle(884, 192, 26)) k.Flat(bite, new SKColor(46, 56, 106));
        Kit.Hills(k, 300, 500, 30, new SKColor(40, 60, 80), r, 3);
        k.C.Restore();
        // The frame waits until the clip is lifted; otherwise the outer half of its 14 wide stroke
        // would be lost.
        k.Stroke(arch, new SKColor(110, 70, 40), 14f);
        k.Line2(800, 100, 800, 520, new SKColor(110, 70, 40), 8f);
        k.Line2(650, 300, 950, 300, new SKColor(110, 70, 40), 8f);
        using (var sill = P.RRect(630, 516, 340, 20, 4)) k.Shape(sill, new SKColor(130, 84, 50), 2.4f);
        // One set of offsets serves both curtains, with side flipping their sign. The inner edges
        // land at 610 + 40 = 650 and 990 - 40 = 950, exactly the sides of the window.
        foreach (int side in new[] { -1, 1 })
        {
            float x = side < 0 ? 610 : 990;
            using var cur = P.Smooth(false, x - 40 * side, 60, x + 30 * side, 60, x + 50 * side, 300, x + 20 * side, 560);
            cur.LineTo(x - 40 * side, 560); cur.Close();
            k.Shape(cur, new SKColor(170, 50, 60), 2.6f);
            for (int i = 0; i < 3; i++) k.Line2(x - 20 * side + i * 18 * side, 70, x - 26 * side + i * 22 * side, 550, new SKColor(120, 30, 40, 160), 3f);
        }
        using (var rod = P.Line(560, 58, 1040, 58)) k.Tube(rod, new SKColor(200, 160, 80), 8);
    }

    static void Bookcase(Ink k, Rng r, float x0, float x1)
    {
        var wood = new SKColor(104, 64, 38);
        using (var back = P.Rect(x0, 170, x1 - x0, 610)) k.Shape(back, Ink.Darker(wood, 0.35f), 3f, 0.05f);
        // Each value is the top of a board. prev holds the board above and sets the height of the
        // books: a step of 130 gives books 80 to 116 tall.
        float[] shelves = [300, 430, 560, 690];
        float prev = 186;
        var spines = new[]
        {
            new SKColor(150, 50, 44), new SKColor(60, 90, 140), new SKColor(70, 120, 80), new SKColor(200, 160, 70),
            new SKColor(120, 70, 110), new SKColor(190, 110, 60), new SKColor(80, 60, 50), new SKColor(210, 200, 170),
        };
        foreach (var sy in shelves)
        {
            float x = x0 + 20;
            // Books are at most 30 wide, so one started just before x1 - 40 ends before x1 - 10,
            // short of the side board at x1 - 6.
            while (x < x1 - 40)
            {
                float w = r.Range(16, 30), h = r.Range(sy - prev - 50, sy - prev - 14);
                if (r.Chance(0.12f)) { x += r.Range(30, 60); continue; }
                var col = spines[r.Int(0, spines.Length)];
                bool lean = r.Chance(0.08f);
                k.C.Save();
                // Tilts the book to the left about its lower left corner; a height of 100 moves
                // the top about 17. Save and Restore run for each book, tilted or not, which keeps
                // them paired and the next book upright.
                if (lean) k.C.RotateDegrees(-10, x, sy);
                using var b = P.RRect(x, sy - h, w, h, 3);
                k.Shape(b, col, 2f, 0.15f);
                k.Line2(x + 3, sy - h + 12, x + w - 3, sy - h + 12, Ink.Lighter(col, 0.45f), 2f, false);
                k.Line2(x + 3, sy - 14, x + w - 3, sy - 14, Ink.Lighter(col, 0.45f), 2f, false);
                k.C.Restore();
                x += w + (lean ? 10 : 1);
            }
            prev = sy;
            using var plank = P.Rect(x0, sy, x1 - x0, 16);
            k.Shape(plank, wood, 2.4f);
        }
        using (var cab = P.Rect(x0, 706, x1 - x0, 74)) k.Shape(cab, wood, 2.6f, 0.1f);
        for (int i = 0; i < 2; i++)
        {
            // Centres the doors at a quarter and three quarters of the width. For 40 to 520 that
            // is 160 and 400, with the knobs at 246 and 314, near the middle.
            float cx = x0 + (x1 - x0) * (i + 0.5f) / 2;
            using var door = P.RRect(cx - 100, 716, 200, 56, 6);
            k.Stroke(door, Ink.Darker(wood, 0.35f), 2.4f);
            k.Dot(cx + (i == 0 ? 86 : -86), 744, 5, new SKColor(220, 180, 90));
        }
        // The sides and top go on last to cover the ends of the shelves.
        using (var side1 = P.Rect(x0 - 14, 150, 20, 632)) k.Shape(side1, wood, 2.6f);
        using (var side2 = P.Rect(x1 - 6, 150, 20, 632)) k.Shape(side2, wood, 2.6f);
        using (var top = P.RRect(x0 - 26, 150, x1 - x0 + 52, 24, 4)) k.Shape(top, Ink.Lighter(wood, 0.05f), 2.6f);
    }

    static void Desk(Ink k)
    {
        var wood = new SKColor(130, 80, 46);
        k.ShadowBlob(800, 858, 240, 18, 110);
        foreach (float x in new[] { 620f, 980f })
        {
            using var leg = P.RRect(x - 10, 650, 20, 208, 5);
            k.Shape(leg, Ink.Darker(wood, 0.2f), 2.4f);
        }
        using (var apron = P.Rect(610, 650, 380, 60)) k.Shape(apron, wood, 2.6f);
        for (int i = 0; i < 2; i++)
        {
            using var drawer = P.RRect(630 + i * 180, 660, 160, 40, 4);
            k.Stroke(drawer, Ink.Darker(wood, 0.35f), 2.4f);
            k.Dot(710 + i * 180, 680, 5, new SKColor(220, 180, 90));
        }
        // Painted after the legs and apron, whose upper ends at 650 disappear under it.
        using (var top = P.RRect(590, 632, 420, 22, 5)) k.Shape(top, Ink.Lighter(wood, 0.1f), 2.6f);
        // stacked books and a green reading lamp at the back of the desk
        var cols = new[] { new SKColor(60, 90, 140), new SKColor(150, 50, 44), new SKColor(200, 160, 70) };
        for (int i = 0; i < 3; i++)
        {
            using var b = P.RRect(614 + i * 3, 610 - i * 20, 100 - i * 8, 20, 3);
            k.Shape(b, cols[i], 2f);
        }
        k.Tube(1000, 632, 1000, 560, new SKColor(200, 160, 80), 6);
        using (var shade = P.Pie(1000, 560, 40, 26, 180, 180)) k.Shape(shade, new SKColor(50, 130, 80), 2.4f);
        // The glow comes last so that its light falls over the lamp, desk and wall alike.
        Kit.Glow(k.C, 1000, 580, 90, new SKColor(255, 230, 150, 70));
    }
}
