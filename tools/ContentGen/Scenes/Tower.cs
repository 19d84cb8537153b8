/*
 * Paints the tower puzzle's art in code and saves it as PNG files, with Build as the only way in.
 * Valley, Harbour, Balloons and Background each take a fresh bitmap and canvas, paint back to
 * front, drop the canvas, texture the pixels and hand the bitmap to Build, which saves and
 * disposes it. Frame does the same without random numbers or texture. The small helpers draw on
 * their caller's Ink and keep no state, so statement order alone decides what covers what. Build
 * has to run before Thumbnails.Build, which reads puzzle_1.png from disk.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>
/// The picture-puzzle room: three busy pictures to cut up (one per pass), the wooden frame the board sits
/// in, and the tower room behind it.
/// </summary>
public static class Tower
{
    /// <summary>
    /// The room must hold the framed board: 1500 + 2 * 40 = 1580 wide and 900 + 2 * 40 = 980 high,
    /// which leaves 10 pixels on each side of 1600 x 1000. Most positions in the drawing methods
    /// are plain numbers chosen for these sizes, so a new size moves the edges but does not rescale
    /// the scenes.
    /// </summary>
    public const int W = 1600, H = 1000;
    /// <summary>The puzzle pictures' size: the board's area in units, one pixel a unit.</summary>
    public const int PW = 1500, PH = 900;
    /// <summary>The frame's width beyond the board on every side.</summary>
    public const int FrameMargin = 40;

    /// <summary>
    /// Saves the background, the three puzzle pictures and the frame, then the location's XML. The
    /// bitmaps stay alive until the end because the optional preview draws them again after they
    /// have been saved.
    /// </summary>
    public static void Build(Out o)
    {
        using var bg = Background();
        o.Png("Images/tower/background.png", bg);
        var pictures = new[] { Valley(), Harbour(), Balloons() };
        // File numbers start at 1, so the array's order decides the names: Valley becomes
        // puzzle_1.png, which is also the picture the tower's map tile is made from. Putting
        // another picture first changes that tile.
        for (int i = 0; i < pictures.Length; i++) o.Png($"Images/tower/puzzle_{i + 1}.png", pictures[i]);
        using var frame = Frame();
        o.Png("Images/tower/frame.png", frame);
        Location.WriteXml(o, "tower", "background", W, H, []);
        if (Location.PreviewDir != null)
        {
            // The preview stacks room, first picture and frame in that order; the frame goes last
            // so that its wood lies around the picture and the picture shows through its opening.
            using var comp = Pixels.New(W, H);
            using (var c = new SKCanvas(comp))
            {
                c.DrawBitmap(bg, 0, 0);
                c.DrawBitmap(pictures[0], (W - PW) / 2f, (H - PH) / 2f);
                // The picture sits at ((1600 - 1500) / 2, (1000 - 900) / 2) = (50, 50). The frame
                // bitmap is 40 pixels larger on each side, so it starts at (10, 10) and its
                // opening falls exactly on the picture.
                c.DrawBitmap(frame, (W - PW) / 2f - FrameMargin, (H - PH) / 2f - FrameMargin);
            }
            Location.Preview("tower", comp, []);
        }
        // The pictures are held in an array and have no using of their own, so they are released
        // here, after the preview has had its use of pictures[0].
        foreach (var b in pictures) b.Dispose();
    }

    /// <summary>A valley at sunset: mountains, a castle on its hill, fields, a river, a windmill, a village and sheep.</summary>
    static SKBitmap Valley()
    {
        var bmp = Kit.Canvas(PW, PH, out var c);
        var k = new Ink(c, 505) { Line = 2.4f };
        // The seed is a constant, and hills, trees, sheep and flowers all draw from this one
        // sequence. An extra draw added in the middle changes everything random that comes after
        // it.
        var r = new Rng(9001);

        Kit.Sky(c, PW, 480, new SKColor(250, 170, 120), new SKColor(250, 210, 160), new SKColor(200, 220, 230));
        Kit.Glow(c, 940, 300, 240, new SKColor(255, 230, 170, 200));
        Kit.Cloud(k, 240, 110, 0.8f);
        Kit.Cloud(k, 1000, 80, 0.55f);
        Kit.Cloud(k, 1330, 150, 0.7f);

        float[] peaks = [60, 230, 400, 560, 740, 900, 1060, 1230, 1420];
        for (int i = 0; i < peaks.Length; i++)
        {
            // Peak heights cycle through y = 200, 250 and 300. Each mountain is 340 wide at its
            // base and the centres are at most 190 apart, so neighbours overlap and the range has
            // no gaps.
            float px = peaks[i], ph = 200 + (i % 3) * 50;
            using var m = P.Poly(px - 170, 420, px, ph, px + 170, 420);
            k.Shape(m, new SKColor(130, 130, 170), 2.4f, 0.15f);
            using var snow = P.Poly(px - 42, ph + 50, px, ph, px + 42, ph + 50, px + 18, ph + 40, px, ph + 56, px - 16, ph + 40);
            k.Shape(snow, new SKColor(250, 250, 255), 1.8f, 0.05f);
        }

        Balloon(k, 180, 270, 1f, new SKColor(230, 80, 70), new SKColor(250, 210, 80));
        Balloon(k, 1290, 300, 0.7f, new SKColor(80, 140, 220), new SKColor(250, 250, 250));

        Kit.Hills(k, PW, 470, 50, new SKColor(120, 170, 90), r, 5, 1200);
        var fieldCols = new[] { new SKColor(220, 200, 100), new SKColor(150, 190, 80), new SKColor(200, 150, 90), new SKColor(110, 160, 90), new SKColor(230, 220, 150) };
        for (int row = 0; row < 4; row++)
        for (int i = 0; i < 10; i++)
        {
            // Each row starts 30 further left than the one above, which slants the field pattern.
            // The last row begins at -90, and its tenth field still ends at 1350 + 160 = 1510,
            // past the right edge. Fields are drawn slightly larger than their 160 x 60 step so
            // that no seams open between them.
            float y = 500 + row * 60, x = i * 160 - row * 30;
            // Moving three colours on per row keeps fields that touch from sharing a colour: row 0
            // starts with colour 0, row 1 with 3, row 2 with 6 % 5 = 1.
            var col = fieldCols[(row * 3 + i) % fieldCols.Length];
            using var f = P.Poly(x, y, x + 160, y - 6, x + 176, y + 56, x + 10, y + 62);
            k.Shape(f, col, 1.8f, 0.1f);
            // Every third field along the diagonal gets furrows: fields 0, 3, 6 and 9 in row 0,
            // then 2, 5 and 8 in row 1. The five lines lean 10 to the right, like the field's own
            // left side.
            if ((row + i) % 3 == 0)
                for (int j = 0; j < 5; j++) k.Line2(x + 14 + j * 28, y + 6, x + 24 + j * 28, y + 52, Ink.Darker(col, 0.2f), 1.4f);
        }

        // Drawn after the fields so that the castle's hill, which reaches down to y = 560, covers
        // the top of them.
        Castle(k, 300);

        using (var river = P.Smooth(false, 600, 520, 640, 600, 560, 700, 630, 800, 600, 910))
        {
            // One path is stroked three times: 60 wide for the banks, 44 wide for the water, which
            // leaves 8 of bank on either side, and last a thin dashed line for the ripples. The
            // path runs on to y = 910 so that its end lies below the picture.
            k.Stroke(river, new SKColor(70, 120, 170), 60f, false);
            k.Stroke(river, new SKColor(110, 170, 220), 44f, false);
            using var dash = SKPathEffect.CreateDash([18, 30], 0);
            using var pp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(230, 246, 255, 200), PathEffect = dash };
            c.DrawPath(river, pp);
        }
        using (var br = P.Arc(600, 624, 56, 24, 180, 180)) k.Tube(br, new SKColor(170, 150, 130), 12);

        Windmill(k, 150, 620);
        Windmill(k, 1380, 600);

        var walls = new[] { new SKColor(240, 220, 180), new SKColor(230, 170, 140), new SKColor(200, 220, 230) };
        for (int i = 0; i < 7; i++)
        {
            // House positions and roofs alternate by twos and wall colours by threes, so a
            // combination comes back only after six houses: the seventh looks like the first.
            float x = 730 + i * 88, y = 690 + (i % 2) * 26;
            using var hw = P.Rect(x, y, 60, 48);
            k.Shape(hw, walls[i % 3], 2f, 0.1f);
            using var hr = P.Poly(x - 6, y + 2, x + 30, y - 30, x + 66, y + 2);
            k.Shape(hr, i % 2 == 0 ? new SKColor(190, 80, 60) : new SKColor(110, 90, 80), 2f);
            using var hd = P.Rect(x + 24, y + 24, 12, 24);
            k.Flat(hd, new SKColor(100, 70, 50));
            using var hwin = P.Rect(x + 6, y + 12, 12, 12);
            k.Flat(hwin, new SKColor(120, 170, 210));
        }

        for (int i = 0; i < 24; i++)
        {
            float x = r.Range(20, PW - 20), y = r.Range(540, 820);
            // Keeps trees out of the river, whose path swings between x = 560 and 640 and is 60
            // wide. A skipped tree has already used its two position draws but not those for its
            // bush, so changing these limits also changes the trees that follow.
            if (x > 530 && x < 680) continue;
            k.Tube(x, y, x, y + 26, new SKColor(120, 80, 50), 6, false);
            Kit.Bush(k, x, y - 8, 20, 24, Ink.Hsv(90 + r.Range(-20, 20), 0.55f, 0.6f), r);
        }

        // The meadow's sides and bottom run 10 beyond the picture, so only its upper edge shows an
        // outline. It is painted after the river and trees to cover whatever reaches below that
        // edge.
        using (var meadow = P.Smooth(false, -10, 800, 400, 780, 800, 800, 1200, 780, 1510, 800)) { meadow.LineTo(1510, 910); meadow.LineTo(-10, 910); meadow.Close(); k.Shape(meadow, new SKColor(130, 190, 90), 2.4f); }
        for (int i = 0; i < 6; i++)
        {
            float x = 780 + i * 110, y = 846 + (i % 2) * 18;
            using var wool = P.Blob(x, y, 24, 16, r, 9, 0.15f);
            k.Shape(wool, new SKColor(250, 250, 246), 2f, 0.08f);
            using var head = P.Oval(x + 24, y - 6, 8, 7);
            k.Flat(head, new SKColor(60, 50, 50));
            k.Line2(x - 10, y + 14, x - 10, y + 24, new SKColor(60, 50, 50), 3f);
            k.Line2(x + 10, y + 14, x + 10, y + 24, new SKColor(60, 50, 50), 3f);
        }
        var flowerCols = new[] { new SKColor(240, 90, 110), new SKColor(250, 220, 80), new SKColor(250, 250, 250), new SKColor(160, 110, 230) };
        // Flowers stop at x = 720 because the sheep start at 780 - 24 = 756, so no flower is
        // painted over a sheep.
        for (int i = 0; i < 130; i++) k.Dot(r.Range(0, 720), r.Range(810, 900), r.Range(2.5f, 4.5f), flowerCols[i % 4]);
        for (int x = 0; x < PW; x += 40)
        {
            using var post = P.RRect(x, 868, 8, 32, 2);
            k.Shape(post, new SKColor(150, 110, 70), 1.6f);
        }
        k.Line2(0, 878, PW, 878, new SKColor(150, 110, 70), 4f);

        // The canvas is finished with before the texture step works on the bitmap's pixels, so the
        // grain lies over all of the drawing. The bitmap itself is passed on, and Build disposes
        // it.
        c.Dispose();
        Pixels.Texture(bmp, 19, 0.05f, 60);
        return bmp;
    }

    /// <summary>A harbour town at dusk: the sun over the sea, a lighthouse on its cliff, boats, a pier and houses up the hill.</summary>
    static SKBitmap Harbour()
    {
        var bmp = Kit.Canvas(PW, PH, out var c);
        var k = new Ink(c, 606) { Line = 2.4f };
        var r = new Rng(7117);
        // The horizon: the sky ends here, the water starts here, and the sun, its reflection and
        // the glints are placed relative to it. The cliff, town, pier and boats use fixed
        // positions and would not follow a change.
        const float sea = 520;

        Kit.Sky(c, PW, sea, new SKColor(90, 70, 150), new SKColor(230, 120, 120), new SKColor(252, 200, 120));
        for (int i = 0; i < 40; i++) k.Dot(r.Range(0, PW), r.Range(10, 160), r.Range(1f, 2.2f), new SKColor(255, 250, 230, 200));
        Kit.Glow(c, 760, sea - 30, 300, new SKColor(255, 220, 140, 210));
        using (var sun = P.Circle(760, sea - 30, 70)) k.Radial(sun, 740, sea - 60, 90, new SKColor(255, 250, 210), new SKColor(255, 190, 90));
        Kit.Cloud(k, 330, 170, 0.6f);
        Kit.Cloud(k, 1150, 120, 0.8f);

        // Has to come after the sun. The sun's centre is 30 above the horizon and its radius is
        // 70, so the water hides the lowest 40 and makes it look half set.
        using (var water = P.Rect(0, sea, PW, PH - sea)) k.Grad(water, new SKColor(240, 150, 110), new SKColor(40, 70, 120));
        for (int i = 0; i < 26; i++)
        {
            // The sun's reflection narrows as it nears the viewer: the first line is 180 wide at y
            // = 530, the last, with i = 25, is 2 * 27.5 = 55 wide at y = 880. Lines with a half
            // width of 6 or less are left out, which would start at i = 34.
            float y = sea + 10 + i * 14, half = 90 - i * 2.5f;
            if (half > 6) k.Line2(760 - half, y, 760 + half, y, new SKColor(255, 230, 160, 200), 4f, false);
        }
        for (int i = 0; i < 70; i++)
        {
            float x = r.Range(0, PW), y = r.Range(sea + 20, PH - 40);
            k.Line2(x, y, x + r.Range(14, 40), y, new SKColor(230, 240, 255, 110), 2f, false);
        }

        // the cliff with its lighthouse on the right
        using (var cliff = P.Smooth(false, 1120, PH, 1140, 640, 1210, 470, 1330, 420, 1510, 400)) { cliff.LineTo(1510, PH); cliff.Close(); k.Shape(cliff, new SKColor(150, 120, 100), 2.8f, 0.18f); }
        using (var grass = P.Smooth(false, 1200, 480, 1330, 412, 1510, 396)) { grass.LineTo(1510, 430); grass.LineTo(1330, 440); grass.Close(); k.Shape(grass, new SKColor(110, 160, 80), 2.2f); }
        using (var tower = P.Poly(1330, 420, 1350, 180, 1400, 180, 1420, 420)) k.Shape(tower, new SKColor(245, 245, 240), 2.6f, 0.12f);
        k.C.Save();
        // The clip repeats the lighthouse's outline, because the red bands are plain rectangles
        // wider than the tapering tower. If the tower's corners change, these must change with
        // them, or the bands will stick out or fall short. Save and Restore keep the clip from
        // cutting off what is drawn next.
        using (var clip = P.Poly(1330, 420, 1350, 180, 1400, 180, 1420, 420)) k.C.ClipPath(clip);
        for (int i = 0; i < 3; i++) { using var band = P.Rect(1320, 220 + i * 70, 110, 30); k.Flat(band, new SKColor(210, 60, 60)); }
        k.C.Restore();
        using (var lamp = P.Rect(1352, 140, 46, 40)) k.Shape(lamp, new SKColor(255, 230, 140), 2f);
        using (var cap = P.Poly(1344, 142, 1375, 108, 1406, 142)) k.Shape(cap, new SKColor(60, 60, 80), 2f);
        Kit.Glow(c, 1375, 160, 140, new SKColor(255, 240, 170, 150));
        using (var beam = P.Poly(1375, 160, 1000, 90, 1000, 200)) k.Flat(beam, new SKColor(255, 245, 200, 70));

        // the town climbing the hill on the left
        using (var hill = P.Smooth(false, -10, 360, 180, 330, 380, 400, 520, 520)) { hill.LineTo(520, 560); hill.LineTo(-10, 560); hill.Close(); k.Shape(hill, new SKColor(120, 150, 90), 2.4f); }
        var walls = new[] { new SKColor(250, 220, 160), new SKColor(240, 160, 130), new SKColor(170, 210, 230), new SKColor(250, 250, 240), new SKColor(200, 230, 170) };
        for (int row = 0; row < 3; row++)
        for (int i = 0; i < 6 - row; i++)
        {
            // Rows hold 6, 5 and 4 houses. Each row is 50 higher and shifted by 40, about half the
            // 78 between houses, so a house stands over the gap between two in the row below.
            float x = 10 + i * 78 + row * 40, y = 470 - row * 50 - (i % 2) * 8;
            using var hw = P.Rect(x, y, 60, 56);
            k.Shape(hw, walls[(i + row * 2) % walls.Length], 2f, 0.1f);
            using var roof = P.Poly(x - 6, y + 2, x + 30, y - 28, x + 66, y + 2);
            k.Shape(roof, (i + row) % 2 == 0 ? new SKColor(190, 80, 60) : new SKColor(90, 100, 140), 2f);
            for (int j = 0; j < 2; j++) { using var win = P.Rect(x + 8 + j * 28, y + 14, 14, 14); k.Flat(win, new SKColor(255, 220, 120)); }
        }

        // the pier and its boats
        using (var pier = P.Rect(200, 560, 420, 22)) k.Shape(pier, new SKColor(150, 110, 70), 2.2f);
        for (int i = 0; i < 8; i++) k.Tube(214 + i * 56, 582, 214 + i * 56, 640, new SKColor(120, 85, 55), 8, false);
        Boat(k, 330, 650, 1f, new SKColor(200, 70, 60), true);
        Boat(k, 930, 610, 0.8f, new SKColor(60, 110, 170), true);
        Boat(k, 560, 760, 1.2f, new SKColor(240, 200, 80), false);
        Boat(k, 1060, 800, 0.9f, new SKColor(90, 160, 110), true);

        // gulls
        for (int i = 0; i < 7; i++)
        {
            float x = 420 + i * 120 + r.Signed(30), y = 210 + r.Signed(60);
            using var g = P.Smooth(false, x - 16, y + 4, x - 8, y - 6, x, y + 2, x + 8, y - 6, x + 16, y + 4);
            k.Stroke(g, new SKColor(60, 50, 70), 3f, false);
        }

        c.Dispose();
        Pixels.Texture(bmp, 29, 0.05f, 60);
        return bmp;
    }

    /// <summary>Balloons rising over a lake in the hills, with a little jetty and a pine wood.</summary>
    static SKBitmap Balloons()
    {
        var bmp = Kit.Canvas(PW, PH, out var c);
        var k = new Ink(c, 707) { Line = 2.4f };
        var r = new Rng(3141);
        // The lower end of the sky only. Lake, hills and jetty have their own fixed heights and do
        // not move with it.
        const float shore = 560;

        Kit.Sky(c, PW, shore, new SKColor(120, 180, 240), new SKColor(190, 220, 245), new SKColor(240, 240, 230));
        Kit.Glow(c, 200, 130, 180, new SKColor(255, 250, 210, 200));
        using (var sun = P.Circle(200, 130, 50)) k.Radial(sun, 190, 120, 60, new SKColor(255, 255, 230), new SKColor(255, 220, 120));
        Kit.Cloud(k, 520, 120, 0.9f);
        Kit.Cloud(k, 1180, 200, 0.6f);
        Kit.Hills(k, PW, 430, 90, new SKColor(110, 140, 170), r, 4, 1200);
        Kit.Hills(k, PW, 500, 60, new SKColor(100, 160, 90), r, 6, 1200);

        using (var lake = P.Smooth(true, 100, 620, 500, 570, 1000, 580, 1420, 620, 1300, 760, 800, 800, 300, 760))
        {
            k.Grad(lake, new SKColor(120, 190, 230), new SKColor(50, 110, 170));
            k.Outline(lake, new SKColor(60, 120, 160), 2.4f);
        }
        for (int i = 0; i < 30; i++)
        {
            float x = r.Range(250, 1250), y = r.Range(600, 760);
            k.Line2(x, y, x + r.Range(16, 44), y, new SKColor(230, 246, 255, 150), 2f, false);
        }
        using (var jetty = P.Rect(880, 700, 200, 18)) k.Shape(jetty, new SKColor(150, 110, 70), 2f);
        for (int i = 0; i < 5; i++) k.Tube(890 + i * 45, 718, 890 + i * 45, 760, new SKColor(120, 85, 55), 7, false);
        Boat(k, 800, 740, 0.7f, new SKColor(220, 90, 70), false);

        // pines down both sides
        for (int i = 0; i < 22; i++)
        {
            // The first eleven pines go to the left edge and the other eleven to the right,
            // leaving the lake open between them. Either branch makes one draw, so each pine uses
            // four random numbers in all, counting the one for its hue.
            float x = i < 11 ? r.Range(0, 300) : r.Range(1220, PW), y = r.Range(540, 820), h = r.Range(70, 120);
            // The width follows the height: a pine 100 tall is 64 wide at its foot.
            using var pine = P.Poly(x, y - h, x + h * 0.32f, y, x - h * 0.32f, y);
            k.Shape(pine, Ink.Hsv(130 + r.Range(-15, 15), 0.55f, 0.45f), 2f, 0.15f);
            k.Tube(x, y, x, y + 16, new SKColor(110, 75, 50), 6, false);
        }
        using (var meadow = P.Smooth(false, -10, 800, 500, 820, 1000, 810, 1510, 790)) { meadow.LineTo(1510, 910); meadow.LineTo(-10, 910); meadow.Close(); k.Shape(meadow, new SKColor(130, 190, 90), 2.4f); }
        var flowerCols = new[] { new SKColor(240, 90, 110), new SKColor(250, 220, 80), new SKColor(250, 250, 250) };
        for (int i = 0; i < 110; i++) k.Dot(r.Range(0, PW), r.Range(830, 895), r.Range(2.5f, 4.5f), flowerCols[i % 3]);
        // a tent and a basket waiting on the grass
        using (var tent = P.Poly(300, 860, 380, 760, 460, 860)) k.Shape(tent, new SKColor(240, 200, 90), 2.4f);
        using (var door = P.Poly(360, 860, 380, 810, 400, 860)) k.Flat(door, new SKColor(120, 80, 40));

        // Body and stripe colours, matched by index to the balloons in spots. The loop runs over
        // spots, so a new spot needs a colour pair here too, or the lookup goes out of range.
        var colours = new[]
        {
            (new SKColor(230, 80, 70), new SKColor(250, 210, 80)), (new SKColor(80, 140, 220), new SKColor(250, 250, 250)),
            (new SKColor(120, 200, 110), new SKColor(250, 240, 120)), (new SKColor(170, 100, 210), new SKColor(250, 180, 200)),
            (new SKColor(250, 150, 60), new SKColor(200, 60, 60)), (new SKColor(60, 180, 190), new SKColor(250, 230, 160)),
        };
        // Centre x, centre y and scale. Later entries are painted over earlier ones where they
        // overlap.
        var spots = new[] { (420f, 330f, 1.5f), (760f, 200f, 1.9f), (1060f, 340f, 1.3f), (1300f, 150f, 1.1f), (600f, 430f, 0.9f), (1180f, 470f, 0.8f) };
        for (int i = 0; i < spots.Length; i++) Balloon(k, spots[i].Item1, spots[i].Item2, spots[i].Item3, colours[i].Item1, colours[i].Item2);

        c.Dispose();
        Pixels.Texture(bmp, 31, 0.05f, 60);
        return bmp;
    }

    // A hot-air balloon centred at (x, y), its basket below.
    static void Balloon(Ink k, float x, float y, float s, SKColor body, SKColor stripe)
    {
        // Positions and shape sizes are multiplied by s, while the outline and rope widths stay
        // fixed, so lines look equally heavy on small and large balloons. At s = 1 the envelope is
        // about 100 wide and 160 tall, and the basket ends 118 below the centre.
        using var bal = P.Smooth(true, x, y - 80 * s, x - 40 * s, y - 40 * s, x - 50 * s, y, x - 30 * s, y + 50 * s, x, y + 80 * s, x + 30 * s, y + 50 * s, x + 50 * s, y, x + 40 * s, y - 40 * s);
        k.Shape(bal, body, 2.4f);
        // The stripes are ovals that reach 90 * s above and below the centre, beyond the
        // envelope's 80 * s, so they are clipped to it. The clip must be lifted again before the
        // ropes and basket, which hang outside the envelope.
        k.C.Save(); k.C.ClipPath(bal);
        for (int i = 0; i < 3; i++) { using var st = P.Oval(x, y, (12 + i * 28) * s, 90 * s); k.Stroke(st, stripe, 9f * s, false); }
        k.C.Restore();
        k.Shine(x - 18 * s, y - 40 * s, 12 * s, 20 * s);
        var rope = new SKColor(80, 60, 50);
        k.Line2(x - 14 * s, y + 76 * s, x - 8 * s, y + 102 * s, rope, 1.6f);
        k.Line2(x + 14 * s, y + 76 * s, x + 8 * s, y + 102 * s, rope, 1.6f);
        // Drawn after the ropes, which run 2 * s past its upper edge, so that it covers their
        // ends.
        using var basket = P.RRect(x - 12 * s, y + 100 * s, 24 * s, 18 * s, 3);
        k.Shape(basket, new SKColor(170, 120, 70), 1.8f);
    }

    /// <summary>
    /// The point (x, y) is the middle of the hull's top edge, not the boat's centre. At scale 1 a
    /// boat at (330, 650) has a hull from x = 270 to 390 and down to y = 676, and its mast rises to
    /// y = 540.
    /// </summary>
    static void Boat(Ink k, float x, float y, float s, SKColor hull, bool sail)
    {
        using var h = P.Poly(x - 60 * s, y, x + 60 * s, y, x + 44 * s, y + 26 * s, x - 44 * s, y + 26 * s);
        k.Shape(h, hull, 2.2f);
        // Without a sail the boat is the bare hull: mast, sail and flag are all left out.
        if (!sail) return;
        k.Tube(x, y, x, y - 110 * s, new SKColor(110, 80, 50), 5 * s, false);
        using var sl = P.Poly(x + 4 * s, y - 104 * s, x + 56 * s, y - 10 * s, x + 4 * s, y - 10 * s);
        k.Shape(sl, new SKColor(250, 246, 236), 2f, 0.1f);
        using var flag = P.Poly(x, y - 110 * s, x + 22 * s, y - 104 * s, x, y - 98 * s);
        k.Flat(flag, new SKColor(230, 80, 70));
    }

    /// <summary>
    /// The point (x, y) is the middle of the mill's foot, and the size is fixed. From there the
    /// mill rises 100 to its roof line, with the blades turning about a hub 96 up.
    /// </summary>
    static void Windmill(Ink k, float x, float y)
    {
        using (var mill = P.Poly(x - 30, y, x - 16, y - 100, x + 16, y - 100, x + 30, y)) k.Shape(mill, new SKColor(240, 230, 210), 2.4f);
        using (var mroof = P.Poly(x - 22, y - 98, x, y - 126, x + 22, y - 98)) k.Shape(mroof, new SKColor(170, 80, 60), 2f);
        for (int i = 0; i < 4; i++)
        {
            // Each blade is the same upright rectangle, turned about the hub by 20, 110, 200 or
            // 290 degrees. Restoring after each one makes the angles count from upright instead of
            // adding up.
            k.C.Save(); k.C.RotateDegrees(20 + i * 90, x, y - 96);
            using var blade = P.Rect(x - 4, y - 166, 10, 66);
            k.Shape(blade, new SKColor(230, 220, 200), 1.6f);
            k.C.Restore();
        }
        // The blades start 4 away from the hub's centre, so this dot of radius 5 goes on last to
        // close the gap.
        k.Dot(x, y - 96, 5, new SKColor(90, 60, 40));
    }

    // The castle on its hill, shifted right by dx from where it was first drawn.
    static void Castle(Ink k, float dx)
    {
        // Only x positions take dx; heights are fixed, with wall, towers and gate all standing on
        // y = 450. A new part of the castle needs dx on each of its x values, or it stays behind
        // when the castle is moved.
        var stone = new SKColor(210, 196, 180);
        using (var hill = P.Smooth(false, 480 + dx, 520, 560 + dx, 430, 680 + dx, 410, 800 + dx, 440, 900 + dx, 520)) { hill.LineTo(900 + dx, 560); hill.LineTo(480 + dx, 560); hill.Close(); k.Shape(hill, new SKColor(110, 160, 80), 2.4f); }
        using (var wall = P.Rect(560 + dx, 340, 240, 110)) k.Shape(wall, stone, 2.6f, 0.1f);
        // Twelve battlements at a step of 20 span the wall's full width of 240, and they reach 2
        // into its top so that no gap shows.
        for (int i = 0; i < 12; i++) { using var cren = P.Rect(560 + dx + i * 20, 328, 12, 14); k.Shape(cren, stone, 1.8f); }
        // Left edge before the shift, width, height and roof colour. Everything on a tower is
        // measured from its height: the middle one, 250 high, has its top at y = 200, its roof's
        // tip at 130 and its flagpole's end at 106.
        foreach (var (tx0, tw, th, roof) in new[] { (540f, 50f, 190f, new SKColor(80, 100, 170)), (650f, 60f, 250f, new SKColor(200, 70, 60)), (770f, 50f, 200f, new SKColor(80, 100, 170)) })
        {
            var tx = tx0 + dx;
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
        using var gate = new SKPath();
        // The arch is the upper half of a circle of radius 20: starting at 180 degrees, the left
        // end, and sweeping 180 clockwise, it meets the right side at y = 400. The gate is drawn
        // after the towers because it stands in front of the middle one.
        gate.MoveTo(660 + dx, 450); gate.LineTo(660 + dx, 400); gate.ArcTo(new SKRect(660 + dx, 380, 700 + dx, 420), 180, 180, false); gate.LineTo(700 + dx, 450); gate.Close();
        k.Shape(gate, new SKColor(90, 60, 40), 2f);
    }

    /// <summary>The board's wooden frame: solid around, transparent where the board shows.</summary>
    static SKBitmap Frame()
    {
        // With the margin on both sides the bitmap is 1580 x 980, and the opening starts at (40,
        // 40). Build relies on that offset when it places the frame in the preview.
        int fw = PW + 2 * FrameMargin, fh = PH + 2 * FrameMargin, m = FrameMargin;
        var bmp = Pixels.New(fw, fh);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            var k = new Ink(c, 808) { Line = 3f };
            using var outer = P.RRect(2, 2, fw - 4, fh - 4, 16);
            using var inner = P.Rect(m, m, PW, PH);
            // Cutting the board's rectangle out of the outer shape leaves the cleared, transparent
            // pixels untouched there. Whatever is drawn later must stay on the ring, or it would
            // cover the puzzle.
            using var ring = P.Diff(outer, inner);
            k.Grad(ring, new SKPoint(0, 0), new SKPoint(0, fh), new SKColor(150, 96, 56), new SKColor(120, 76, 44), new SKColor(96, 60, 34));
            k.Outline(ring, new SKColor(120, 76, 44));
            // The gilt line runs 6 outside the opening. Being 5 wide, it reaches 2.5 towards the
            // board and so stays on the wood.
            using var lip = P.Rect(m - 6, m - 6, PW + 12, PH + 12);
            k.Stroke(lip, new SKColor(210, 170, 90), 5f, false);
            // A stud in the middle of each corner, half a margin from both edges: (20, 20), (1560,
            // 20), (20, 960) and (1560, 960).
            foreach (var (x, y) in new[] { (m / 2f, m / 2f), (fw - m / 2f, m / 2f), (m / 2f, fh - m / 2f), (fw - m / 2f, fh - m / 2f) })
                k.Dot(x, y, 8, new SKColor(225, 185, 95));
        }
        return bmp;
    }

    /// <summary>The tower room: stone walls, arrow-slit windows with sky, banners, torches and a plank floor.</summary>
    static SKBitmap Background()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 606) { Line = 2.6f };
        var r = new Rng(4242);

        // This coat shows through as mortar: each stone is 114 x 54 in a cell of 120 x 60, which
        // leaves a joint of 6 between neighbours.
        using (var wall = P.Rect(0, 0, W, H)) k.Flat(wall, new SKColor(120, 110, 104));
        for (int row = 0; row < 17; row++)
        {
            float y = row * 60;
            // Odd rows start at -60, half a stone to the left, so the upright joints are staggered
            // from row to row. Seventeen rows of 60 make 1020, enough to cover the full height of
            // 1000.
            for (float x = -(row % 2) * 60; x < W; x += 120)
            {
                var col = Ink.Mix(new SKColor(150, 138, 126), new SKColor(170, 150, 130), r.Next());
                using var block = P.RRect(x + 3, y + 3, 114, 54, 8);
                k.Shape(block, Ink.Darker(col, r.Range(0, 0.12f)), 2f, 0.12f);
            }
        }

        foreach (float x in new[] { 160f, 1440f })
        {
            using var win = new SKPath();
            win.MoveTo(x - 40, 480); win.LineTo(x - 40, 200); win.ArcTo(new SKRect(x - 40, 160, x + 40, 240), 180, 180, false); win.LineTo(x + 40, 480); win.Close();
            k.Grad(win, new SKColor(120, 180, 240), new SKColor(240, 220, 180));
            // The clip keeps the cloud inside the window. It is lifted before the window's edge is
            // stroked, as otherwise the outer half of that 10-wide surround would be cut away.
            k.C.Save(); k.C.ClipPath(win);
            Kit.Cloud(k, x, 260, 0.4f);
            k.C.Restore();
            k.Stroke(win, new SKColor(80, 70, 66), 10f);
            using var sill = P.RRect(x - 56, 478, 112, 18, 4);
            k.Shape(sill, new SKColor(160, 146, 130), 2.4f);
        }

        // The banners hang beneath the two windows and share their centres, 160 and 1440, so move
        // both lists together. The rod is drawn last to cover the banner's upper edge.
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
            // The glow goes down first, so it lights the stones while the holder and flame stay
            // crisp on top of it.
            Kit.Glow(c, x, 320, 120, new SKColor(255, 200, 110, 110));
            using var holder = P.Poly(x - 14, 350, x + 14, 350, x + 8, 420, x - 8, 420);
            k.Shape(holder, new SKColor(70, 60, 60), 2.2f);
            using var flame = P.Smooth(true, x, 286, x + 16, 322, x + 10, 346, x - 10, 346, x - 16, 322);
            k.Grad(flame, new SKColor(255, 250, 200), new SKColor(255, 130, 40));
            k.Outline(flame, new SKColor(255, 130, 40), 1.6f);
        }

        // Painted over the wall's lowest rows, which run on behind it, so the floor's top edge at
        // y = 900 need not line up with a joint.
        using (var floor = P.Rect(0, 900, W, 100))
        {
            k.Grad(floor, new SKColor(110, 96, 86), new SKColor(80, 70, 64));
            for (int x = 0; x < W; x += 140) k.Line2(x, 900, x - 40, H, new SKColor(60, 50, 46), 2.4f);
        }

        // Comes after all other drawing so that it shades the whole room, but before the canvas is
        // disposed, since it still draws through it.
        Kit.Vignette(c, W, H, 140);
        c.Dispose();
        Pixels.Texture(bmp, 23, 0.05f);
        return bmp;
    }
}
