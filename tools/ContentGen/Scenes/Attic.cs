/*
 * Draws the attic scene and writes its pictures and location data. Build paints the background,
 * renders the objects listed in Spots, and hands the same placed list to the XML and the preview;
 * Inventory then adds the key pictures, the lock states and the opened furniture. Everything is
 * laid out in fixed pixels of a 1600 by 1000 picture, so furniture and the spots resting on it
 * agree only through matching numbers. Later shapes cover earlier ones, which makes the order of
 * drawing calls part of the design.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

public static class Attic
{
    /// <summary>
    /// Much of the drawing uses literal coordinates, so changing these resizes the canvas without
    /// scaling what is on it.
    /// </summary>
    public const int W = 1600, H = 1000;

    /// <summary>
    /// Positions are in background pixels and follow the furniture drawn below. The hourglass,
    /// candle and doll at y 312 to 326 stand over the plank that Shelves draws at y 380, so a moved
    /// shelf needs its spots moved too.
    /// </summary>
    public static readonly Spot[] Spots =
    [
        new("trunk", "trunk", 604, 800),
        new("teddy", "teddy", 630, 690),
        new("crown", "crown", 250, 226),
        new("mask", "mask", 330, 450, -6),
        new("violin", "violin", 452, 660, 14),
        new("hourglass", "hourglass", 1226, 318),
        new("candle", "candle", 1334, 326),
        new("doll", "doll", 1444, 312),
        new("key_1", "ironkey", 1240, 520, 8),
        new("teapot", "teapot", 1394, 490),
        new("globe", "globe", 1480, 668),
        new("broom", "broom", 1096, 630, -12),
        new("mirror", "mirror", 960, 652),
        new("lantern", "lantern", 836, 716),
        new("spider", "spider", 660, 170),
        new("map", "map", 830, 890, -8),
        new("letter", "letter", 990, 890, 12),
        new("compass", "compass", 700, 890),
        new("ring", "ring", 1110, 860),
        new("ball", "ball", 196, 900),
        new("skates", "skates", 360, 880),
        // The old key falls out of the trunk once the first key opens it.
        new("key_2", "oldkey", 548, 890, 24),
    ];

    public static void Build(Out o)
    {
        // The background stays alive until Preview has used it, and is released when Build
        // returns.
        using var bg = Background();
        o.Png("Images/attic/background.png", bg);
        var placed = Location.RenderObjects(o, "attic", Spots, contours: true);
        Location.WriteXml(o, "attic", "background", W, H, placed);
        Location.Preview("attic", bg, placed);
        Inventory(o);
    }

    /// <summary>
    /// The key colours reach Lock as its nullable key argument, where null means an empty lock.
    /// </summary>
    static readonly SKColor IronKey = new(128, 134, 146), OldKey = new(150, 120, 90), Brass = new(214, 168, 80);

    // The keys' bar pictures, the locks they go into and what the locks open. Images/attic/location.xml places
    // these by their design boxes: a lock 40 x 56 drawn with a 4 px margin, the open trunk and wardrobe with 24 px.
    static void Inventory(Out o)
    {
        // These id and kind pairs repeat the two key entries in Spots; keep them in step, or the
        // bar picture will show a different key from the one in the scene.
        foreach (var (id, kind) in new[] { ("key_1", "ironkey"), ("key_2", "oldkey") })
        {
            var it = Items.Catalog.Get(kind);
            // The seed is asked for by name and not by loop position, so reordering the keys does
            // not change what is passed for either one.
            var s = Sprite.Render(it.W, it.H, Location.Seed("Repository/" + id), it.Draw);
            o.Png($"Images/Repository/{id}.png", s.Bitmap);
            s.Bitmap.Dispose();
        }
        // The three lock states share one box size and margin, and Lock puts the plate at the same
        // place in each, so one can replace another without the plate jumping.
        Box(o, "keyhole", 40, 56, k => Lock(k, null, false), 4);
        Box(o, "key_1_in_lock", 40, 56, k => Lock(k, IronKey, false), 4);
        Box(o, "key_2_in_lock", 40, 56, k => Lock(k, OldKey, true), 4);
        Box(o, "trunk_open", 160, 112, TrunkOpen);
        Box(o, "wardrobe_open", 232, 472, WardrobeOpen);
    }

    static void Box(Out o, string name, int w, int h, Action<Ink> draw, int margin = 24)
    {
        // The name is used for the seed as well as the file, so renaming a picture can also alter
        // its seeded strokes.
        using var b = Sprite.RenderBox(w, h, Location.Seed("attic/" + name), draw, margin);
        o.Png($"Images/attic/{name}.png", b);
    }

    // A brass lock plate with its keyhole, glowing softly to show a key goes here; with a key, its bow stands out above.
    static void Lock(Ink k, SKColor? key, bool ornate)
    {
        // Drawn before the plate, which covers the middle and leaves light only around its edge.
        if (key is null) Kit.Glow(k.C, 20, 38, 20, new SKColor(255, 226, 140, 120));
        using var plate = P.RRect(10, 24, 20, 28, 5);
        k.Shape(plate, Brass, 2f, 0.3f);
        using var hole = P.Smooth(true, 20, 30, 23, 34, 21, 38, 22, 45, 18, 45, 19, 38, 17, 34);
        k.Flat(hole, new SKColor(46, 32, 26));
        // An empty lock is finished here; what follows lays the key over the plate.
        if (key is not { } col) return;
        // The shank runs from y 14 to 38, ending inside the keyhole, so the key looks pushed in.
        using var shank = P.RRect(17, 14, 6, 24, 2);
        k.Shape(shank, col, 1.6f, 0.3f);
        var bow = P.Circle(20, 11, 9);
        // The lobes sit about 9 px from the bow's centre, on its rim, so roughly half of each
        // sticks out. The top one reaches y 2 - 4.5 = -2.5, above the box, and relies on the
        // margin not to be cut off.
        if (ornate)
            foreach (var (x, y) in new[] { (20f, 2f), (11f, 13f), (29f, 13f) })
                bow = P.Union(bow, P.Circle(x, y, 4.5f));
        using (var eye = P.Circle(20, 11, 4)) bow = P.Diff(bow, eye);
        k.Shape(bow, col, 1.8f, 0.3f);
        bow.Dispose();
        k.Shine(16, 7, 3, 2, 140);
    }

    // The trunk with its lid thrown back: the same box as the closed one, the lock plate still on the front.
    static void TrunkOpen(Ink k)
    {
        var wood = new SKColor(150, 90, 50);
        // The lid's inside, tilted back on the hinges at the rear edge of the opening.
        using var lid = P.Poly(12, 44, 148, 44, 140, 4, 20, 4);
        // The lid's lower edge lies at y 44, exactly the top of the body, so the two meet at the
        // hinge line.
        k.Shape(lid, Ink.Darker(wood, 0.25f));
        using var lining = P.Poly(22, 38, 138, 38, 132, 12, 28, 12);
        k.Flat(lining, new SKColor(150, 50, 46));
        // The oval spans y 38 to 54, but the body drawn next starts at 44 and hides the rest,
        // leaving a thin dark opening.
        using var inside = P.Oval(80, 46, 70, 8);
        k.Flat(inside, new SKColor(46, 30, 22));
        using var body = P.RRect(8, 44, 144, 62, 6);
        k.Shape(body, wood);
        for (int i = 0; i < 3; i++) k.Line2(12, 62 + i * 14, 148, 62 + i * 14, Ink.Darker(wood, 0.3f), 1.2f);
        foreach (float x in new[] { 32f, 128f })
        {
            using var band = P.Rect(x - 6, 44, 12, 62);
            k.Shape(band, new SKColor(92, 90, 98));
        }
        // The plate rises 8 px above the body's top edge, so it has to come after the body, boards
        // and bands.
        using var plate = P.RRect(68, 36, 24, 28, 4);
        k.Shape(plate, new SKColor(236, 184, 64));
        using var hole = P.Smooth(true, 80, 44, 83, 48, 81, 52, 82, 58, 78, 58, 79, 52, 77, 48);
        k.Flat(hole, new SKColor(46, 32, 26));
    }

    // The wardrobe's right door swung out on its hinge: the dark inside with a coat, and a small chest of gold.
    static void WardrobeOpen(Ink k)
    {
        var wood = new SKColor(126, 78, 46);
        // The opening is 138 by 460, the size of the doors in Wardrobe. The right door there
        // starts at 254, 296, so a design box placed at 246, 290 puts this opening exactly over
        // it.
        using (var inside = P.Rect(8, 6, 138, 460))
            k.Grad(inside, new SKPoint(0, 6), new SKPoint(0, 466), new SKColor(40, 26, 18), new SKColor(70, 46, 30));
        k.Tube(12, 70, 142, 70, new SKColor(150, 150, 160), 5, false);
        using (var coat = P.Smooth(true, 76, 78, 104, 96, 112, 250, 90, 262, 64, 262, 42, 250, 50, 96))
            k.Shape(coat, new SKColor(90, 110, 150), 2.4f);
        k.Line2(76, 70, 76, 80, new SKColor(150, 150, 160), 2f);
        using (var shelf = P.Rect(8, 330, 138, 10)) k.Shape(shelf, Ink.Darker(wood, 0.2f), 2f);
        // Glow first, then chest, then coins: the light shows from behind the chest and the coins
        // lie over its rim.
        Kit.Glow(k.C, 77, 300, 50, new SKColor(255, 220, 120, 140));
        using (var chest = P.RRect(50, 290, 54, 40, 5)) k.Shape(chest, new SKColor(170, 100, 50), 2.2f);
        // Coins sit at x 58 to 94 on the chest's top edge, y 290, with every second one 4 px
        // higher to look heaped.
        for (int i = 0; i < 5; i++) k.Dot(58 + i * 9, 290 - (i % 2) * 4, 5, new SKColor(250, 204, 60));
        // The hinge side at x 146 is the opening's right edge and is 468 px tall, the free side
        // only 420; that difference makes the door look turned.
        using (var door = P.Poly(146, 2, 226, 26, 226, 446, 146, 470)) k.Shape(door, Ink.Lighter(wood, 0.06f), 2.6f);
        using (var p1 = P.Poly(158, 30, 214, 46, 214, 196, 158, 200)) k.Stroke(p1, Ink.Darker(wood, 0.35f), 3f);
        using (var p2 = P.Poly(158, 240, 214, 238, 214, 420, 158, 436)) k.Stroke(p2, Ink.Darker(wood, 0.35f), 3f);
        k.Dot(160, 230, 6, new SKColor(220, 180, 90));
    }

    /// <summary>
    /// Paints from back to front and returns a bitmap that the caller must dispose.
    /// </summary>
    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 202) { Line = 2.6f };
        // One generator with a fixed seed serves the planks, the hills and the dust in turn, so
        // the picture repeats from run to run, but an extra random draw early on shifts those
        // after it.
        var r = new Rng(77);
        var wood = new SKColor(164, 112, 72);

        Kit.Planks(k, new SKRect(0, 0, W, 720), 20, vertical: true, wood, r);

        // round window with a bright sky behind
        using (var sky = P.Circle(800, 260, 120))
        {
            k.Grad(sky, new SKColor(130, 190, 240), new SKColor(250, 230, 190));
            // The clip keeps the cloud and the wide hills inside the round pane; without the
            // matching Restore everything drawn later would be cut to the window too.
            k.C.Save(); k.C.ClipPath(sky);
            Kit.Cloud(k, 760, 230, 0.6f);
            Kit.Hills(k, 1000, 360, 30, new SKColor(120, 170, 110), r, 3);
            k.C.Restore();
        }
        // The ring's inner radius equals the sky's radius of 120, so the frame meets the pane
        // without a gap.
        using (var frame = Ring(800, 260, 138, 120)) k.Shape(frame, new SKColor(120, 80, 50), 3f);
        k.Tube(800, 140, 800, 380, new SKColor(120, 80, 50), 12, false);
        k.Tube(680, 260, 920, 260, new SKColor(120, 80, 50), 12, false);

        // sloped ceiling on both sides
        foreach (int side in new[] { -1, 1 })
        {
            k.C.Save();
            // The right side is the left one mirrored, x becoming 1600 - x, so the cobweb at 40
            // appears at 1560 and only one set of coordinates needs care.
            if (side > 0) { k.C.Translate(W, 0); k.C.Scale(-1, 1); }
            using var slope = P.Poly(0, 0, 560, 0, 0, 460);
            k.Grad(slope, new SKPoint(0, 0), new SKPoint(280, 230), new SKColor(70, 46, 32), new SKColor(104, 70, 46));
            k.C.Save(); k.C.ClipPath(slope);
            // Each seam runs from i * 80 on the top edge to i * 66 on the left edge, nearly
            // parallel to the slope's own edge from 560 to 460.
            for (int i = 1; i < 8; i++) k.Line2(i * 80, 0, 0, i * 66, new SKColor(60, 38, 26, 160), 3f);
            k.C.Restore();
            // The rafter shares the slope's lower edge and adds 40 px, covering where ceiling and
            // wall meet.
            using var rafter = P.Poly(560, 0, 600, 0, 0, 500, 0, 460);
            k.Shape(rafter, new SKColor(110, 72, 46), 3f);
            Cobweb(k, 40, 40, 130);
            k.C.Restore();
        }
        // tie beam the spider hangs from
        using (var beam = P.Rect(0, 80, W, 34)) k.Shape(beam, new SKColor(120, 80, 52), 3f);
        for (int x = 40; x < W; x += 160) k.Dot(x, 97, 3, new SKColor(70, 60, 56));

        // hanging bulb
        k.Line2(1000, 114, 1000, 180, new SKColor(50, 40, 40), 2f);
        Kit.Glow(c, 1000, 196, 60, new SKColor(255, 230, 150, 120));
        using (var bulb = P.Circle(1000, 196, 14)) k.Shape(bulb, new SKColor(255, 240, 190), 2f);

        // floor in simple perspective
        using (var floor = P.Rect(0, 700, W, H - 700))
        {
            k.Grad(floor, new SKColor(120, 80, 50), new SKColor(160, 110, 68));
            k.C.Save(); k.C.ClipPath(floor);
            // The lines are 30 px apart at the back and 170 px at the front, which gives the
            // depth. The outer ones run past the picture and are clipped.
            for (int i = -12; i <= 12; i++)
                k.Line2(800 + i * 30, 700, 800 + i * 170, H, new SKColor(80, 52, 34, 200), 2.2f);
            float y = 700;
            // The gaps grow by 10 px: y is 714, 738, 772, 816, 870, 934, and then 1008 and 1092,
            // which the clip drops.
            for (int i = 0; i < 8; i++) { y += 14 + i * 10; k.Line2(0, y, W, y, new SKColor(90, 60, 40, 120), 1.6f); }
            k.C.Restore();
        }
        // Covers the joint at y 700, where the floor overlaps the wall planks that run on to 720.
        using (var skirting = P.Rect(0, 690, W, 16)) k.Shape(skirting, new SKColor(110, 72, 46), 2.4f);

        // sunbeam from the window
        using (var ray = P.Poly(700, 300, 900, 300, 1180, 1000, 620, 1000))
        {
            using var paint = Ink.Fill();
            // The beam fades from alpha 70 at the window to 20 at the floor. It is painted before
            // the rug and furniture, so it falls behind them.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 300), new SKPoint(0, 1000),
                [new SKColor(255, 240, 190, 70), new SKColor(255, 240, 190, 20)], null, SKShaderTileMode.Clamp);
            c.DrawPath(ray, paint);
        }
        for (int i = 0; i < 40; i++) k.Dot(r.Range(700, 1000), r.Range(320, 900), r.Range(1, 2.2f), new SKColor(255, 250, 220, 130));

        // rug
        using (var rug = P.Oval(800, 890, 330, 78))
        {
            k.Shape(rug, new SKColor(170, 60, 56), 3f);
            using var inner = P.Oval(800, 890, 290, 60);
            k.Stroke(inner, new SKColor(236, 190, 100), 5f);
            using var inner2 = P.Oval(800, 890, 200, 38);
            k.Stroke(inner2, new SKColor(90, 120, 150), 4f);
        }

        Wardrobe(k);
        Shelves(k);
        Crates(k, r);

        // pile of books by the wardrobe
        var bookCols = new[] { new SKColor(70, 110, 160), new SKColor(150, 60, 50), new SKColor(90, 140, 90), new SKColor(200, 160, 70) };
        for (int i = 0; i < 4; i++)
        {
            // The pile grows upwards by one book height of 26 px; the shifts give x 30, 24, 38 and
            // 32, so it looks uneven. bookCols needs an entry for each turn of the loop.
            using var b = P.RRect(30 + i * 4 - (i % 2) * 10, 780 - i * 26, 150, 26, 4);
            k.Shape(b, bookCols[i], 2.2f);
            k.Line2(40 + i * 4 - (i % 2) * 10, 793 - i * 26, 170 + i * 4 - (i % 2) * 10, 793 - i * 26, Ink.Lighter(bookCols[i], 0.4f), 1.4f);
        }

        Kit.Vignette(c, W, H, 130);
        // The canvas is closed before Texture works on the bitmap, so the grain also lies over the
        // vignette.
        c.Dispose();
        Pixels.Texture(bmp, 11, 0.06f);
        return bmp;
    }

    static SKPath Ring(float cx, float cy, float ro, float ri)
    {
        // Even-odd filling leaves the inner circle open; with the default winding rule, two
        // circles drawn in the same direction would fill as a solid disc.
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, ro); p.AddCircle(cx, cy, ri);
        return p;
    }

    /// <summary>
    /// The web hangs from the point 40 px up and left of x, y, so a call with 40, 40 puts it in the
    /// picture's corner.
    /// </summary>
    static void Cobweb(Ink k, float x, float y, float size)
    {
        var col = new SKColor(240, 240, 240, 150);
        for (int i = 0; i < 6; i++)
        {
            // Six threads 18 degrees apart, from 0 to 90, fill the quarter turn between ceiling
            // and wall.
            float a = i * MathF.PI / 10;
            k.Line2(x - 40, y - 40, x - 40 + MathF.Cos(a) * size * 1.4f, y - 40 + MathF.Sin(a) * size * 1.4f, col, 1.2f, false);
        }
        for (int j = 1; j < 5; j++)
        {
            // For size 130 the rings lie at about 37, 74, 111 and 149 px, inside the thread length
            // of 182.
            float rr = j * size / 3.5f;
            using var p = new SKPath();
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 10;
                var pt = new SKPoint(x - 40 + MathF.Cos(a) * rr, y - 40 + MathF.Sin(a) * rr);
                // The control point lies about halfway between two threads at 85 percent of the
                // radius, so each strand sags towards the corner.
                if (i == 0) p.MoveTo(pt); else p.QuadTo(x - 40 + MathF.Cos(a - 0.15f) * rr * 0.85f, y - 40 + MathF.Sin(a - 0.15f) * rr * 0.85f, pt.X, pt.Y);
            }
            k.Stroke(p, col, 1.1f, false);
        }
    }

    static void Wardrobe(Ink k)
    {
        var wood = new SKColor(126, 78, 46);
        k.ShadowBlob(250, 800, 190, 18, 110);
        foreach (float x in new[] { 110f, 390f })
        {
            // The feet start at y 770 and the body ends at 780, so the body, drawn next, hides
            // their tops.
            using var foot = P.RRect(x - 12, 770, 24, 30, 5);
            k.Shape(foot, Ink.Darker(wood, 0.2f), 2.4f);
        }
        using (var body = P.RRect(90, 270, 320, 510, 6)) k.Shape(body, wood, 3f, 0.12f);
        using (var cornice = P.RRect(76, 252, 348, 30, 6)) k.Shape(cornice, Ink.Darker(wood, 0.1f), 3f);
        foreach (float x in new[] { 108f, 254f })
        {
            using var door = P.RRect(x, 296, 138, 460, 5);
            k.Shape(door, Ink.Lighter(wood, 0.06f), 2.6f);
            using var p1 = P.RRect(x + 18, 320, 102, 180, 10);
            k.Stroke(p1, Ink.Darker(wood, 0.35f), 3f);
            using var p2 = P.RRect(x + 18, 530, 102, 200, 10);
            k.Stroke(p2, Ink.Darker(wood, 0.35f), 3f);
        }
        k.Dot(238, 520, 7, new SKColor(220, 180, 90));
        k.Dot(270, 520, 7, new SKColor(220, 180, 90));
        k.Dot(330, 388, 4, new SKColor(60, 50, 50));
    }

    static void Shelves(Ink k)
    {
        var wood = new SKColor(138, 92, 56);
        foreach (float y in new[] { 380f, 548f })
        {
            foreach (float x in new[] { 1190f, 1480f })
            {
                using var br = P.Poly(x - 6, y, x + 6, y, x + 6, y + 44, x - 6, y + 10);
                k.Shape(br, Ink.Darker(wood, 0.25f), 2.2f);
            }
            // The plank comes after its brackets and covers their upper ends.
            using var plank = P.RRect(1140, y - 8, 380, 18, 3);
            k.Shape(plank, wood, 2.6f);
        }
        var jars = new[] { new SKColor(120, 170, 200, 200), new SKColor(200, 120, 90, 220) };
        for (int i = 0; i < 2; i++)
        {
            // Jars end at y 540, the top of the lower plank (548 - 8); move both together.
            using var jar = P.RRect(1156 + i * 300, 490, 38, 50, 8);
            k.Shape(jar, jars[i], 2f);
        }
    }

    static void Crates(Ink k, Rng r)
    {
        var wood = new SKColor(196, 150, 96);
        k.ShadowBlob(1480, 900, 140, 16, 110);
        using (var crate = P.Rect(1380, 740, 210, 160))
        {
            k.Shape(crate, wood, 3f, 0.1f);
            for (int i = 1; i < 4; i++) k.Line2(1380, 740 + i * 40, 1590, 740 + i * 40, Ink.Darker(wood, 0.35f), 2f);
            k.Line2(1390, 750, 1580, 890, Ink.Darker(wood, 0.2f), 8f);
        }
        using (var crate2 = P.Rect(1186, 800, 190, 120))
        {
            k.Shape(crate2, Ink.Darker(wood, 0.1f), 3f, 0.1f);
            for (int i = 1; i < 3; i++) k.Line2(1186, 800 + i * 40, 1376, 800 + i * 40, Ink.Darker(wood, 0.4f), 2f);
        }
        // Drawn after the second crate so the cloth hangs over its top edge at y 800.
        using (var sheet = P.Smooth(true, 1190, 800, 1240, 770, 1300, 784, 1370, 774, 1378, 820, 1290, 830))
            k.Shape(sheet, new SKColor(236, 232, 220), 2.4f, 0.12f);
    }
}
