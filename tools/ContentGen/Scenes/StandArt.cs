/*
 * Draws the menu icons, feat marks, stands, lootboxes and artefacts, and writes them as PNG files
 * under Images/UI and Images/Artefacts. Build runs four independent groups, so their order does
 * not matter. A picture usually goes through Save, which supplies a clear canvas and a seed taken
 * from its path, while Badge, Plinth and Chest hold the parts that several pictures share. The
 * catalogue artefacts take another route: they are rendered as sprites and then fitted into a
 * square by Fit. Coordinates are literal pixels, so a picture's size cannot change without
 * redrawing it.
 */
using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>The main menu's icons, the reward stands, their feat marks, the lootboxes and the collectible artefacts.</summary>
public static class StandArt
{
    static readonly SKColor Border = Ui.Border;
    static readonly SKColor Mid = Ui.Mid;
    /// <summary>
    /// Fills the cup icon, the marks of met feats and the metal of one lootbox, so a change here
    /// repaints them all.
    /// </summary>
    static readonly SKColor Gold = Ui.Gold;
    static readonly SKColor Silver = new(196, 204, 216);
    static readonly SKColor Grey = new(150, 140, 136);

    public static void Build(Out o)
    {
        Icons(o);
        Marks(o);
        Stands(o);
        Artefacts(o);
    }

    static void Icons(Out o)
    {
        Save(o, "Images/UI/settings", 96, 96, k =>
        {
            Ui.Disc(k, 48, 48, 44);
            using var gear = P.Star(48, 48, 30, 22, 8, -90);
            k.Shape(gear, new SKColor(150, 110, 80), 2.4f, 0.25f);
            // The hole is painted over the gear, not cut out of it, so the icon stays opaque
            // there.
            using var hole = P.Circle(48, 48, 9);
            k.Flat(hole, Mid);
            k.Stroke(hole, Border, 2.4f, false);
        });
        Save(o, "Images/UI/music", 96, 96, k =>
        {
            Ui.Disc(k, 48, 48, 44);
            var c = new SKColor(90, 60, 140);
            k.Tube(40, 64, 40, 26, c, 6, false);
            k.Tube(64, 58, 64, 20, c, 6, false);
            // The beam and the note heads come after the stems to cover their ends. The right note
            // sits 6 higher than the left, and the beam slants to match.
            using var beam = P.Poly(38, 24, 66, 16, 66, 26, 38, 34);
            k.Shape(beam, c, 1.6f, 0.1f);
            using var n1 = P.Oval(33, 65, 10, 8);
            k.Shape(n1, c, 1.6f, 0.2f);
            using var n2 = P.Oval(57, 59, 10, 8);
            k.Shape(n2, c, 1.6f, 0.2f);
        });
        Save(o, "Images/UI/sound", 96, 96, k =>
        {
            Ui.Disc(k, 48, 48, 44);
            var c = new SKColor(60, 110, 150);
            using var body = P.Poly(22, 40, 34, 40, 50, 26, 50, 70, 34, 56, 22, 56);
            k.Shape(body, c, 2f, 0.2f);
            // Both waves run from -50 to 50 degrees around the same centre, so they open to the
            // right, away from the speaker.
            using var w1 = P.Arc(52, 48, 10, 12, -50, 100);
            k.Stroke(w1, c, 4f, false);
            using var w2 = P.Arc(52, 48, 20, 22, -50, 100);
            k.Stroke(w2, c, 4f, false);
        });
        // Laid over a muted button.
        Save(o, "Images/UI/off", 96, 96, k =>
        {
            // No disc is drawn here: all but the bar stays clear, so the button below shows
            // through. The canvas matches the 96 x 96 buttons, which lets the two line up.
            k.Tube(20, 20, 76, 76, new SKColor(210, 60, 50), 9, false);
        });
        Save(o, "Images/UI/stands", 96, 96, k =>
        {
            Ui.Disc(k, 48, 48, 44);
            using var cup = P.Smooth(true, 28, 22, 68, 22, 66, 44, 56, 56, 40, 56, 30, 44);
            k.Shape(cup, Gold, 2.4f, 0.25f);
            // The arc starts at 150 degrees and sweeps 240 over the top, leaving a gap below. It
            // reaches x = 22 to 74 against the cup's 28 to 68, so about 6 shows on each side as
            // handles, and its top at y = 22 runs along the rim.
            using var handles = P.Arc(48, 34, 26, 12, 150, 240);
            k.Stroke(handles, new SKColor(180, 130, 40), 3f, false);
            k.Tube(48, 56, 48, 66, new SKColor(200, 150, 50), 6, false);
            using var foot = P.RRect(34, 66, 28, 8, 3);
            k.Shape(foot, new SKColor(150, 100, 60), 2f, 0.2f);
            k.Shine(40, 30, 5, 7, 170);
        });
        Save(o, "Images/UI/like", 96, 96, k =>
        {
            Ui.Disc(k, 48, 48, 44);
            using var heart = P.Smooth(true, 48, 72, 26, 52, 22, 36, 34, 26, 48, 34, 62, 26, 74, 36, 70, 52);
            k.Shape(heart, new SKColor(220, 70, 80), 2.4f, 0.25f);
            k.Shine(36, 36, 5, 6, 170);
        });
    }

    // The four feat marks of a stand, grey until the feat is met.
    static void Marks(Out o)
    {
        // Both states use the same drawing code, so their shapes stay aligned when one file
        // replaces the other; just the fill and the file suffix differ, as in mark_clock and
        // mark_clock_done.
        foreach (var done in new[] { false, true })
        {
            var suffix = done ? "_done" : "";
            var fill = done ? Gold : Grey;
            Save(o, "Images/Artefacts/mark_firstpass" + suffix, 48, 48, k => Badge(k, fill, b =>
            {
                using var one = P.Poly(20, 16, 28, 12, 28, 36, 22, 36, 22, 20, 20, 20);
                b.Flat(one, Border);
            }));
            Save(o, "Images/Artefacts/mark_secondpass" + suffix, 48, 48, k => Badge(k, fill, b =>
            {
                // The leading false leaves the line open. Closed, it would join the foot of the 2
                // back to its start.
                using var two = P.Poly(false, 17, 18, 22, 13, 28, 13, 31, 18, 29, 24, 18, 34, 31, 34);
                b.Stroke(two, Border, 4f, false);
            }));
            Save(o, "Images/Artefacts/mark_stars" + suffix, 48, 48, k => Badge(k, fill, b =>
            {
                using var s = P.Star(24, 25, 13, 5.5f, 5);
                b.Flat(s, Border);
            }));
            Save(o, "Images/Artefacts/mark_clock" + suffix, 48, 48, k => Badge(k, fill, b =>
            {
                using var face = P.Circle(24, 24, 12);
                b.Stroke(face, Border, 3f, false);
                b.Line2(24, 24, 24, 15, Border, 3f, false);
                b.Line2(24, 24, 31, 27, Border, 3f, false);
            }));
        }
    }

    /// <summary>
    /// The disc is laid out for a 48 x 48 canvas with its centre at (24, 24), and the mark is
    /// painted last, so it must use the same coordinates.
    /// </summary>
    static void Badge(Ink k, SKColor fill, Action<Ink> mark)
    {
        using var d = P.Circle(24, 24, 21);
        k.Radial(d, 18, 16, 30, Ink.Lighter(fill, 0.4f), fill, Ink.Darker(fill, 0.25f));
        k.Stroke(d, Border, 2.6f, false);
        mark(k);
    }

    // The stand's empty plinth, the lootboxes (gold, silver) and the lid's glow behind an opened box.
    static void Stands(Out o)
    {
        Save(o, "Images/Artefacts/stand", 160, 160, k =>
        {
            Plinth(k, new SKColor(170, 130, 96), new SKColor(150, 108, 74), new SKColor(110, 76, 50));
            // The ring spans y = 44 to 96 and so floats just above the plinth, whose top oval
            // begins at 98. Partial alpha keeps the ring and the question mark faint.
            using var mark = P.Circle(80, 70, 26);
            k.Stroke(mark, new SKColor(255, 255, 255, 90), 4f, false);
            using var q = P.Poly(false, 72, 62, 76, 56, 84, 56, 88, 62, 80, 70, 80, 76);
            k.Stroke(q, new SKColor(255, 255, 255, 110), 4f, false);
        });
        // An earned stand without an artefact of its own: the plinth with a gold star.
        Save(o, "Images/Artefacts/stand_done", 160, 160, k =>
        {
            Plinth(k, new SKColor(190, 150, 110), new SKColor(170, 124, 84), new SKColor(120, 84, 54));
            // The glow goes before the star so that it shines from behind it.
            Kit.Glow(k.C, 80, 66, 44, new SKColor(255, 236, 150, 150));
            using var star = P.Star(80, 68, 38, 16, 5);
            k.Radial(star, 70, 58, 46, new SKColor(255, 246, 170), new SKColor(250, 204, 50), new SKColor(226, 146, 30));
            k.Stroke(star, new SKColor(150, 90, 20), 3f, false);
        });
        Save(o, "Images/Artefacts/lootbox", 160, 160, k => Chest(k, Gold, new SKColor(170, 90, 40)));
        Save(o, "Images/Artefacts/lootbox_common", 160, 160, k => Chest(k, Silver, new SKColor(90, 110, 140)));
        Save(o, "Images/Artefacts/lootbox_glow", 320, 320, k =>
        {
            for (int i = 0; i < 12; i++)
            {
                // Twelve rays stand 30 degrees apart. Each is 0.24 radians wide, about 14 degrees,
                // which leaves gaps of about 16. The length of 156 from the centre at 160 stops 4
                // short of the picture's edge.
                float a = i * MathF.Tau / 12;
                using var ray = P.Poly(160, 160, 160 + MathF.Cos(a - 0.12f) * 156, 160 + MathF.Sin(a - 0.12f) * 156,
                    160 + MathF.Cos(a + 0.12f) * 156, 160 + MathF.Sin(a + 0.12f) * 156);
                k.Flat(ray, new SKColor(255, 236, 150, 90));
            }
            Kit.Glow(k.C, 160, 160, 110, new SKColor(255, 246, 200, 200));
        });
    }

    static void Plinth(Ink k, SKColor top, SKColor upper, SKColor lower)
    {
        k.ShadowBlob(80, 150, 56, 8, 90);
        using var face = P.Oval(80, 112, 56, 14);
        k.Shape(face, top, 2.6f, 0.2f);
        // The body covers the oval below y = 114, so the part from 98 to 114 remains visible as
        // the plinth's upper surface. Drawing it first would lose that effect.
        using var body = P.Poly(28, 114, 132, 114, 124, 146, 36, 146);
        k.Grad(body, upper, lower);
        k.Stroke(body, Border, 3f, false);
    }

    static void Chest(Ink k, SKColor metal, SKColor wood)
    {
        k.ShadowBlob(80, 146, 60, 8, 100);
        using var body = P.RRect(22, 70, 116, 72, 8);
        k.Grad(body, Ink.Lighter(wood, 0.15f), Ink.Darker(wood, 0.2f));
        k.Stroke(body, Border, 3f, false);
        using var lid = P.Smooth(true, 22, 72, 24, 40, 80, 24, 136, 40, 138, 72);
        k.Grad(lid, Ink.Lighter(wood, 0.3f), wood);
        k.Stroke(lid, Border, 3f, false);
        // The bands run from y = 34 to 142, across lid and body alike, so they must follow both.
        // The rim then hides the seam between lid and body, and the lock plate goes over the rim.
        foreach (var x in new[] { 40f, 120f })
        {
            using var band = P.RRect(x - 7, 34, 14, 108, 4);
            k.Shape(band, metal, 2f, 0.25f);
        }
        using var rim = P.RRect(20, 66, 120, 10, 4);
        k.Shape(rim, metal, 2f, 0.25f);
        using var plate = P.RRect(66, 70, 28, 30, 6);
        k.Shape(plate, metal, 2.2f, 0.3f);
        using var hole = P.Circle(80, 84, 4);
        k.Flat(hole, new SKColor(60, 36, 20));
        k.Shine(60, 42, 16, 6, 120);
    }

    // The collectibles each stand earns, by the names the stand file gives them.
    static void Artefacts(Out o)
    {
        // The first value gives the file name and the seed, the second the catalogue key. They are
        // equal for these entries but can differ, for example to publish one catalogue object
        // under another name.
        foreach (var (name, kind) in new[] { ("vase", "vase"), ("lantern", "lantern"), ("book", "book"), ("key", "key"), ("clock", "clock") })
        {
            var it = Catalog.Get(kind);
            var s = Sprite.Render(it.W, it.H, Location.Seed("artefact/" + name), it.Draw);
            o.Png($"Images/Artefacts/{name}.png", Fit(s.Bitmap, 128));
            // Fit has drawn the sprite into a bitmap of its own, so the source can be released
            // here, but not earlier.
            s.Bitmap.Dispose();
        }
        Save(o, "Images/Artefacts/anchor", 128, 128, k =>
        {
            var c = new SKColor(96, 104, 120);
            k.Tube(64, 22, 64, 104, c, 10);
            k.Tube(40, 36, 88, 36, c, 9);
            using var ring = P.Circle(64, 16, 9);
            k.Stroke(ring, c, 6f, false);
            using var arm = P.Arc(64, 76, 38, 30, 20, 140);
            k.Stroke(arm, c, 9f, false);
            // The flukes mirror each other about x = 64, as 20 and 108 do, and cover the ends of
            // the arc, which lie near x = 28 and 100. Move them together with the arc.
            using var l = P.Poly(20, 80, 30, 94, 34, 80);
            k.Shape(l, c, 2f, 0.2f);
            using var r = P.Poly(108, 80, 98, 94, 94, 80);
            k.Shape(r, c, 2f, 0.2f);
        });
    }

    // Centres a trimmed object in a square picture, scaled down when larger.
    static SKBitmap Fit(SKBitmap src, int size)
    {
        var bmp = Pixels.New(size, size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // At least 4 pixels stay free on each side, and the cap of 1 keeps small objects from
        // being enlarged. For size 128, a 240 x 120 source gets scale 0.5 and lands at x = 4 to
        // 124, y = 34 to 94; a 60 x 40 source keeps its size.
        float scale = Math.Min(1f, (size - 8f) / Math.Max(src.Width, src.Height));
        float w = src.Width * scale, h = src.Height * scale;
        using var paint = new SKPaint { IsAntialias = true };
        using var image = SKImage.FromBitmap(src);
        c.DrawImage(image, new SKRect((size - w) / 2, (size - h) / 2, (size + w) / 2, (size + h) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        return bmp;
    }

    static void Save(Out o, string path, int w, int h, Action<Ink> draw)
    {
        var bmp = Pixels.New(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            // The path is also the seed, so renaming a file can alter its random details. It comes
            // without an extension, which is added below.
            draw(new Ink(c, Location.Seed(path)) { Line = 2.6f });
        }
        o.Png(path + ".png", bmp);
        // The bitmap is released here, so o.Png must be finished with it when it returns.
        bmp.Dispose();
    }
}
