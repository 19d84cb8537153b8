/*
 * Paints the map, the pre-menu and loading screens and a separate compass overlay, and writes
 * mapspots.xml. Build runs them in turn and disposes of each picture once it is saved. The Spots
 * array ties the map together: its positions go into the XML, its order shapes the dashed route,
 * and its names choose the icon drawn by SpotIcon. Each picture has its own fixed seeds, so a
 * change in one leaves the random details of the others alone. Within a picture, steps run from
 * back to front, with the vignette and texture at the end of the three full pages.
 */
using System.Globalization;
using System.Text;
using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>The storybook map with its six location spots, and the title and loading screens.</summary>
public static class MapArt
{
    public const int W = 2000, H = 1200;

    // In route order; the path on the map joins them like this.
    public static readonly (string Name, float X, float Y)[] Spots =
    [
        ("garden", 300, 900),
        ("bridge", 700, 760),
        ("harbor", 520, 330),
        ("library", 1060, 470),
        ("tower", 1440, 250),
        ("attic", 1680, 790),
    ];

    public static void Build(Out o)
    {
        using (var map = Map()) o.Png("Images/Map/map.png", map);
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<spots background=\"map\" width=\"{W}\" height=\"{H}\">\n");
        // Flips y to count from the bottom, so garden at 900 is written as 300. The same array
        // places the icons, which keeps the XML and the picture in step.
        foreach (var (name, x, y) in Spots)
            sb.Append(CultureInfo.InvariantCulture, $"  <spot name=\"{name}\" x=\"{(int)x}\" y=\"{H - (int)y}\"/>\n");
        sb.Append("</spots>\n");
        o.Text("Images/Map/mapspots.xml", sb.ToString());
        using (var pre = PreMenu()) o.Png("Images/Map/premenu.png", pre);
        using (var load = Loading()) o.Png("Images/Map/loading.png", load);
        using (var compass = LoadingCompass()) o.Png("Images/Map/loading_compass.png", compass);
    }

    static void Parchment(SKCanvas c, Ink k, int w, int h, Rng r)
    {
        // The radius is 0.7 of the longer side. On the 2000 by 1200 map that is 1400, while the
        // corners are 1166 away, so they stop short of the darkest tone.
        using (var bg = P.Rect(0, 0, w, h)) k.Radial(bg, w / 2f, h / 2f, MathF.Max(w, h) * 0.7f, new SKColor(248, 232, 196), new SKColor(236, 212, 164), new SKColor(196, 154, 100));
        for (int i = 0; i < 40; i++)
        {
            // Each stain is very faint, and overlapping ones build up to uneven patches.
            using var stain = P.Blob(r.Range(0, w), r.Range(0, h), r.Range(20, 90), r.Range(20, 70), r, 9, 0.2f);
            k.Flat(stain, new SKColor(180, 140, 90, 18));
        }
    }

    /// <summary>
    /// Lays the map down in layers: parchment, sea, land, terrain, river, route, icons, frame. The
    /// waves, fields and forests all draw from r, so changing the number of one moves those that
    /// follow.
    /// </summary>
    static SKBitmap Map()
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 909) { Line = 3f };
        var r = new Rng(1234);
        Parchment(c, k, W, H, r);

        // sea all round, land in the middle
        using (var sea = P.Rect(0, 0, W, H)) k.Flat(sea, new SKColor(120, 170, 190, 150));
        // The land path stays alive for the whole method, because the waves and fields below test
        // their positions against it.
        using var land = P.Smooth(true, 140, 620, 200, 420, 380, 460, 420, 240, 640, 160, 900, 200, 1200, 120, 1560, 110, 1840, 240, 1900, 520, 1860, 860, 1760, 1080, 1400, 1100, 1000, 1080, 600, 1100, 220, 1080, 120, 880);
        k.Flat(land, new SKColor(244, 226, 186));
        k.Stroke(land, new SKColor(120, 90, 60), 4f);
        // This wide stroke straddles the coast. The second land fill covers its inner half, which
        // leaves a band of shallow water 12 wide on the sea side only.
        using (var coast = new SKPath(land)) k.Stroke(coast, new SKColor(90, 150, 170, 110), 24f, false);
        k.Flat(land, new SKColor(238, 220, 176));
        k.Stroke(land, new SKColor(120, 90, 60), 4f);
        // a bay so the harbour sits on water
        using (var bay = P.Smooth(true, 420, 240, 500, 180, 600, 240, 560, 300, 470, 300)) { k.Flat(bay, new SKColor(150, 190, 200)); k.Stroke(bay, new SKColor(120, 90, 60), 3f); }
        for (int i = 0; i < 40; i++)
        {
            float x = r.Range(0, W), y = r.Range(0, H);
            // The position is drawn before the test, so 40 is the number of tries; those that land
            // ashore are dropped and not repeated.
            if (land.Contains(x, y)) continue;
            using var wv = P.Arc(x, y, 16, 6, 200, 140);
            k.Stroke(wv, new SKColor(60, 100, 130, 150), 2.4f, false);
        }

        // fields and meadows
        for (int i = 0; i < 18; i++)
        {
            float x = r.Range(250, 1800), y = r.Range(250, 1050);
            // Only the centre is tested. A field close to the coast can still spill over it.
            if (!land.Contains(x, y)) continue;
            using var f = P.Blob(x, y, r.Range(60, 120), r.Range(30, 60), r, 8, 0.2f);
            k.Shape(f, Ink.Hsv(r.Range(60, 110), 0.35f, 0.8f).WithAlpha(200), 2f, 0.05f);
        }
        // mountains behind the tower
        for (int i = 0; i < 7; i++)
        {
            // Seven peaks, 80 apart from x = 1260 to 1740, with every second one 40 lower. Each is
            // 140 wide, so neighbours overlap into a range.
            float x = 1260 + i * 80, y = 200 + (i % 2) * 40;
            using var m = P.Poly(x - 70, y + 90, x, y - 20, x + 70, y + 90);
            k.Shape(m, new SKColor(170, 150, 130), 2.4f, 0.2f);
            // The cap follows the slopes: they spread 70 over a drop of 110, so 32 below the peak
            // the half width is about 20.
            using var snow = P.Poly(x - 20, y + 12, x, y - 20, x + 20, y + 12);
            k.Flat(snow, new SKColor(250, 250, 250));
        }
        // forests
        foreach (var (fx, fy, n) in new[] { (900f, 900f, 14), (1300f, 700f, 12), (400f, 620f, 10), (1700f, 520f, 10) })
            for (int i = 0; i < n; i++)
            {
                // Scatters each clump in a box round its centre, later trees over earlier ones.
                // The coast is not tested here, so the centres and spread must keep the clump on
                // land.
                float x = fx + r.Signed(130), y = fy + r.Signed(70);
                using var tr = P.Poly(x - 18, y + 20, x, y - 30, x + 18, y + 20);
                k.Shape(tr, new SKColor(90, 140, 80), 2f);
                k.Line2(x, y + 20, x, y + 28, new SKColor(110, 80, 50), 3f);
            }
        // river from the mountains down to the bridge and out to sea
        using (var river = P.Smooth(false, 1300, 330, 1200, 460, 900, 640, 700, 760, 560, 980, 520, 1120))
        {
            // A dark wide stroke under a lighter narrow one leaves a bank 5 wide on each side.
            k.Stroke(river, new SKColor(90, 130, 160), 30f);
            k.Stroke(river, new SKColor(140, 190, 210), 20f, false);
        }

        // the route
        var pts = new List<float>();
        // Flattens the spots to x, y pairs in array order, so moving an entry in Spots also
        // reroutes the path.
        foreach (var (_, x, y) in Spots) { pts.Add(x); pts.Add(y); }
        using (var route = P.Smooth(false, [.. pts]))
        {
            // The round caps add 4 to each end of a dash, so 22 on and 16 off show as marks 30
            // long with gaps of 8. The pale line below is 16 wide and gives the red one a margin
            // of 4 on each side.
            using var dash = SKPathEffect.CreateDash([22, 16], 0);
            using var under = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = new SKColor(250, 240, 210, 200), StrokeCap = SKStrokeCap.Round };
            c.DrawPath(route, under);
            using var pp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(170, 60, 50), PathEffect = dash, StrokeCap = SKStrokeCap.Round };
            c.DrawPath(route, pp);
        }

        // The icons follow the route so that their grassy discs cover the line where it passes
        // through a stop.
        foreach (var (name, x, y) in Spots) SpotIcon(k, name, x, y);

        // compass rose in the sea corner
        var rose = Catalog.Get("compassrose");
        // Transforms act on the drawing in reverse order: first the design box is centred on the
        // origin, then enlarged, then moved to (1800, 1000). Scaling before centring would push it
        // off its spot. Restore keeps all this away from the frame.
        c.Save(); c.Translate(1800, 1000); c.Scale(1.6f); c.Translate(-rose.W / 2f, -rose.H / 2f);
        rose.Draw(new Ink(c, 5));
        c.Restore();

        // double frame
        using (var f1 = P.Rect(16, 16, W - 32, H - 32)) k.Stroke(f1, new SKColor(110, 70, 40), 10f);
        using (var f2 = P.Rect(36, 36, W - 72, H - 72)) k.Stroke(f2, new SKColor(160, 110, 60), 4f);
        // 26 is midway between the two frame lines at 16 and 36, so each corner star joins both.
        foreach (var (x, y) in new[] { (26f, 26f), (W - 26f, 26f), (26f, H - 26f), (W - 26f, H - 26f) })
        {
            using var s = P.Star(x, y, 22, 9, 4, 0);
            k.Shape(s, new SKColor(220, 180, 90), 2f);
        }
        Kit.Vignette(c, W, H, 110);
        // The canvas is finished with here; the texture then works on the bitmap itself, over
        // everything painted so far.
        c.Dispose();
        Pixels.Texture(bmp, 37, 0.05f, 110);
        return bmp;
    }

    // Little drawings of each place sitting on a grassy disc.
    static void SpotIcon(Ink k, string name, float x, float y)
    {
        // The spot's point is the middle of the little building, not its foot: the disc is centred
        // 40 lower, and most walls end at y + 40 on it.
        k.ShadowBlob(x, y + 50, 90, 22, 90);
        using (var pad = P.Oval(x, y + 40, 96, 34)) k.Shape(pad, new SKColor(150, 190, 100), 3f, 0.15f);
        var wall = new SKColor(240, 220, 180);
        // A name without a case gets just the shadow and the empty disc, so a new entry in Spots
        // needs a case here to show a building.
        switch (name)
        {
            case "garden":
            {
                using var h = P.Rect(x - 50, y - 20, 70, 60); k.Shape(h, wall, 2.6f);
                using var rf = P.Poly(x - 62, y - 18, x - 15, y - 64, x + 32, y - 18); k.Shape(rf, new SKColor(190, 80, 60), 2.6f);
                using var d = P.Rect(x - 24, y + 8, 18, 32); k.Flat(d, new SKColor(120, 80, 50));
                // A local generator, so the bush looks the same wherever the icon stands and takes
                // nothing from the map's own draws.
                var r = new Rng(3);
                Kit.Bush(k, x + 50, y + 24, 34, 24, new SKColor(90, 150, 70), r, new SKColor(236, 96, 120));
                break;
            }
            case "bridge":
            {
                using var b = new SKPath();
                // Two curves bound the arch. Their control points at y - 50 and y - 20 put the
                // crowns at y - 10 and y + 5, so the bridge is 15 thick in the middle and 20 wide
                // at each foot.
                b.MoveTo(x - 80, y + 30); b.QuadTo(x, y - 50, x + 80, y + 30); b.LineTo(x + 60, y + 30); b.QuadTo(x, y - 20, x - 60, y + 30); b.Close();
                k.Shape(b, new SKColor(190, 170, 150), 2.6f);
                using var w = P.Oval(x, y + 40, 50, 10); k.Flat(w, new SKColor(120, 170, 200));
                break;
            }
            case "harbor":
            {
                using var t = P.Poly(x - 18, y + 40, x - 12, y - 50, x + 12, y - 50, x + 18, y + 40); k.Shape(t, new SKColor(246, 242, 236), 2.6f);
                // The two stripes start at y - 30 and y + 6. Lantern and roof follow, and the boat
                // comes last, in front.
                for (int i = 0; i < 2; i++) { using var band = P.Rect(x - 15, y - 30 + i * 36, 30, 14); k.Flat(band, new SKColor(210, 60, 50)); }
                using var top = P.Rect(x - 14, y - 72, 28, 22); k.Shape(top, new SKColor(255, 230, 140), 2f);
                using var cap = P.Poly(x - 18, y - 70, x, y - 90, x + 18, y - 70); k.Shape(cap, new SKColor(200, 56, 48), 2f);
                using var boat = P.Poly(x + 30, y + 30, x + 80, y + 30, x + 72, y + 44, x + 38, y + 44); k.Shape(boat, new SKColor(70, 110, 170), 2f);
                using var sail = P.Poly(x + 56, y - 20, x + 56, y + 28, x + 80, y + 28); k.Shape(sail, new SKColor(250, 248, 240), 2f);
                break;
            }
            case "library":
            {
                using var b = P.Rect(x - 70, y - 30, 140, 70); k.Shape(b, new SKColor(230, 216, 196), 2.6f);
                using var ped = P.Poly(x - 80, y - 28, x, y - 74, x + 80, y - 28); k.Shape(ped, new SKColor(150, 90, 70), 2.6f);
                for (int i = 0; i < 5; i++) { using var col = P.Rect(x - 60 + i * 28, y - 24, 12, 60); k.Shape(col, new SKColor(250, 246, 236), 1.8f); }
                break;
            }
            case "tower":
            {
                using var t = P.Rect(x - 28, y - 70, 56, 110); k.Shape(t, new SKColor(200, 190, 176), 2.6f);
                // Four teeth of 12 with gaps of 4 run from x - 30 to x + 30, just wider than the
                // wall. They reach 2 below its top edge, so no gap shows between.
                for (int i = 0; i < 4; i++) { using var cr = P.Rect(x - 30 + i * 16, y - 84, 12, 16); k.Shape(cr, new SKColor(200, 190, 176), 2f); }
                using var w = P.RRect(x - 8, y - 50, 16, 26, 8); k.Flat(w, new SKColor(255, 220, 120));
                k.Line2(x, y - 84, x, y - 116, new SKColor(80, 60, 50), 3f);
                using var fl = P.Poly(x, y - 116, x + 30, y - 108, x, y - 100); k.Shape(fl, new SKColor(60, 90, 170), 2f);
                break;
            }
            case "attic":
            {
                using var h = P.Rect(x - 60, y - 20, 120, 60); k.Shape(h, new SKColor(220, 190, 160), 2.6f);
                using var rf = P.Poly(x - 74, y - 18, x, y - 96, x + 74, y - 18); k.Shape(rf, new SKColor(120, 90, 80), 2.6f);
                using var win = P.Circle(x, y - 46, 14); k.Shape(win, new SKColor(255, 220, 120), 2.4f);
                // The two bars cross at the window's centre and end on its rim, 14 out each way.
                k.Line2(x - 14, y - 46, x + 14, y - 46, new SKColor(120, 80, 50), 2f);
                k.Line2(x, y - 60, x, y - 32, new SKColor(120, 80, 50), 2f);
                using var d = P.Rect(x - 10, y + 8, 20, 32); k.Flat(d, new SKColor(120, 80, 50));
                break;
            }
        }
    }

    static SKBitmap PreMenu()
    {
        const int w = 1280, h = 720;
        var bmp = Kit.Canvas(w, h, out var c);
        var k = new Ink(c, 1111) { Line = 2.6f };
        var r = new Rng(99);
        // The sky fills only the top 480; below that the canvas is still white. The hills cover
        // the rest, since their crests start above 480 and their shapes run past the lower edge.
        Kit.Sky(c, w, 480, new SKColor(70, 100, 170), new SKColor(230, 150, 140), new SKColor(252, 210, 150));
        // Painted before the hills, which hide its lower part and leave the light rising from
        // behind them.
        Kit.Glow(c, 640, 430, 360, new SKColor(255, 230, 170, 200));
        for (int i = 0; i < 40; i++) k.Dot(r.Range(0, w), r.Range(0, 200), r.Range(1, 2.4f), new SKColor(255, 250, 230, 200));
        Kit.Cloud(k, 220, 180, 0.7f);
        Kit.Cloud(k, 1060, 140, 0.6f);
        Kit.Hills(k, w, 470, 70, new SKColor(120, 110, 160), r, 4);
        Kit.Hills(k, w, 540, 50, new SKColor(100, 150, 100), r, 5);
        Kit.Hills(k, w, 620, 40, new SKColor(90, 140, 80), r, 3);
        // castle on the far hill, windows lit for the evening
        var dusk = new SKColor(120, 100, 140);
        // The castle stands on y = 470. It is painted after all the hills, yet looks far off
        // because the crest points of the second range lie between 490 and 520, below its foot.
        using (var keep = P.Rect(570, 360, 140, 110)) k.Shape(keep, dusk, 2.4f, 0.1f);
        foreach (var (tx, tw, th) in new[] { (548f, 34f, 150f), (622f, 36f, 200f), (700f, 34f, 160f) })
        {
            // Heights count up from the common foot at 470. The middle tower, 200 tall, has its
            // top at 270, the tip of its cone at 220 and its pole up to 202.
            using var t = P.Rect(tx, 470 - th, tw, th);
            k.Shape(t, dusk, 2.4f, 0.1f);
            using var cone = P.Poly(tx - 6, 472 - th, tx + tw / 2, 420 - th, tx + tw + 6, 472 - th);
            k.Shape(cone, new SKColor(150, 70, 90), 2.4f);
            k.Line2(tx + tw / 2, 420 - th, tx + tw / 2, 402 - th, new SKColor(70, 50, 70), 2f);
            using var fl = P.Poly(tx + tw / 2, 402 - th, tx + tw / 2 + 16, 407 - th, tx + tw / 2, 412 - th);
            k.Flat(fl, new SKColor(250, 210, 90));
            for (int j = 0; j < 2; j++) k.Dot(tx + tw / 2, 490 - th + 30 + j * 40, 4, new SKColor(255, 220, 120));
        }
        for (int i = 0; i < 5; i++) k.Dot(590 + i * 24, 410, 3.5f, new SKColor(255, 220, 120));
        // The road starts at the castle's foot and ends at y = 730, past the page, so its lower
        // end is never seen. The narrower second stroke leaves an edge of 6 on both sides.
        using (var road = P.Smooth(false, 640, 470, 700, 540, 560, 620, 700, 730)) { k.Stroke(road, new SKColor(170, 140, 110), 50, false); k.Stroke(road, new SKColor(220, 196, 150), 38, false); }
        for (int i = 0; i < 9; i++)
        {
            float x = 60 + i * 140 + r.Signed(30), y = 560 + r.Signed(30);
            // Keeps trees off the road and the view of the castle. Bases are 140 apart from 60, so
            // with a jitter of up to 30 the ones at 620 and 760 always drop out, while the one at
            // 480 depends on its draw.
            if (x > 480 && x < 800) continue;
            k.Tube(x, y, x, y + 40, new SKColor(110, 80, 60), 8, false);
            // The crown is drawn after the trunk and hides its upper end.
            Kit.Bush(k, x, y - 14, 36, 44, new SKColor(70, 120, 80), r);
        }
        // Covers the lower 120 of the page, including the road, with longer blades towards the
        // bottom edge.
        Kit.GrassBlades(k, new SKRect(0, 600, w, h), 400, new SKColor(90, 140, 80), r, 16);
        var petals = new[] { new SKColor(250, 220, 120), new SKColor(240, 120, 140), new SKColor(250, 250, 250) };
        // Colours are dealt in turn, 20 dots of each.
        for (int i = 0; i < 60; i++) k.Dot(r.Range(40, w - 40), r.Range(620, 700), r.Range(2.5f, 4.5f), petals[i % 3]);
        for (int i = 0; i < 16; i++) Kit.Glow(c, r.Range(60, w - 60), r.Range(480, 660), 10, new SKColor(255, 250, 170, 200));
        // empty ribbon for the title
        Kit.Ribbon(k, 300, 980, 150);
        // The frame goes over the finished scene but under the vignette, which darkens its corners
        // along with the rest.
        Frame(k, w, h);
        Kit.Vignette(c, w, h, 110);
        c.Dispose();
        Pixels.Texture(bmp, 41, 0.05f);
        return bmp;
    }

    /// <summary>
    /// Paints only the page. The compass is left out, because Build saves it as a picture of its
    /// own to be laid over this one.
    /// </summary>
    static SKBitmap Loading()
    {
        const int w = 1280, h = 720;
        var bmp = Kit.Canvas(w, h, out var c);
        var k = new Ink(c, 1212) { Line = 2.6f };
        var r = new Rng(100);
        Parchment(c, k, w, h, r);
        Frame(k, w, h);
        Kit.Vignette(c, w, h, 90);
        c.Dispose();
        Pixels.Texture(bmp, 43, 0.05f);
        return bmp;
    }

    /// <summary>Where the compass lies on the loading page (its left and top edge, in page pixels).</summary>
    public const int CompassX = 380, CompassY = 110, CompassW = 520, CompassH = 440;

    // Apart from the page, so a story script can show over a plain page.
    static SKBitmap LoadingCompass()
    {
        var bmp = Pixels.New(CompassW, CompassH);
        using var c = new SKCanvas(bmp);
        // Starts from full transparency, so only the rose and the stars cover the page beneath.
        c.Clear(SKColors.Transparent);
        // Shifts the origin so that the code below can use page coordinates: (640, 330) on the
        // page becomes (260, 220), the exact centre of this 520 by 440 picture. Moving the compass
        // on the page means changing the Compass constants and these centres together.
        c.Translate(-CompassX, -CompassY);
        var k = new Ink(c, 1212) { Line = 2.6f };
        var rose = Catalog.Get("compassrose");
        // The same centre, scale and move as on the map, on top of the page shift above. Restore
        // drops these three but keeps the shift, which the stars still need.
        c.Save(); c.Translate(640, 330); c.Scale(2.6f); c.Translate(-rose.W / 2f, -rose.H / 2f);
        rose.Draw(new Ink(c, 6));
        c.Restore();
        for (int i = 0; i < 12; i++)
        {
            // Twelve stars, 30 degrees apart, on an oval 230 by 200. Their points reach x = 400 to
            // 880 and y = 120 to 540 on the page, inside the picture's 380 to 900 and 110 to 550;
            // a larger oval would soon be cut off.
            float a = i * MathF.Tau / 12;
            using var s = P.Star(640 + MathF.Cos(a) * 230, 330 + MathF.Sin(a) * 200, 10, 4, 4, 0);
            k.Flat(s, new SKColor(200, 150, 80, 160));
        }
        return bmp;
    }

    /// <summary>
    /// Shared by the pre-menu and loading pages, which gives both the same border. All positions
    /// follow from w and h.
    /// </summary>
    static void Frame(Ink k, int w, int h)
    {
        using (var f1 = P.RRect(14, 14, w - 28, h - 28, 18)) k.Stroke(f1, new SKColor(110, 70, 40), 10f);
        using (var f2 = P.RRect(30, 30, w - 60, h - 60, 12)) k.Stroke(f2, new SKColor(220, 180, 100), 3f);
        // The stars are centred on the corners of the inner line, 30 in, and cover its rounded
        // bends.
        foreach (var (x, y) in new[] { (30f, 30f), (w - 30f, 30f), (30f, h - 30f), (w - 30f, h - 30f) })
        {
            using var s = P.Star(x, y, 18, 7, 4, 0);
            k.Shape(s, new SKColor(230, 190, 100), 2f);
        }
    }
}
