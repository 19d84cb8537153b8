/*
 * Paints the pictures for the story scripts and writes them under Images/Story, together with an
 * XML frame list for the flying bird. Build names each picture and picks one of two wrappers:
 * Picture gives a plain transparent canvas, while Vignette also adds texture and fades the
 * borders. Both return a bitmap that Save writes and then disposes. Seeds are fixed numbers, and
 * several painters also run an Rng of their own, so the order of random draws inside a painter
 * affects how its scene looks. Coordinates are largely literal and fit the sizes given in Build.
 */
using System.Text;
using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>
/// Pictures of the cinematic scripts (start, first start, pre-scene, route step, final, loading): the title
/// ribbon, the heroine, story vignettes with soft edges, a boat, a sun and a bird's frame animation.
/// Every picture is drawn at its exact size, so the scripts can place it by its native size.
/// </summary>
public static class Story
{
    const string Dir = "Images/Story/";

    public static void Build(Out o)
    {
        Save(o, "title_lcl", Title());
        Save(o, "heroine", Picture(200, 400, 71, Heroine));
        Save(o, "oldmap", Vignette(560, 380, 72, OldMap));
        Save(o, "bridge_scene", Vignette(900, 420, 73, BridgeScene));
        Save(o, "attic_scene", Vignette(760, 420, 74, AtticScene));
        Save(o, "boat", Picture(280, 240, 75, Boat));
        Save(o, "waves", Picture(1280, 140, 76, Waves));
        Save(o, "sunrise", Vignette(820, 440, 77, Sunrise));
        Save(o, "compass", Picture(260, 260, 78, Compass));
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one variable that all its lambdas would share. The copy gives each
            // lambda its own pose, even if it were to run later.
            var pose = i;
            // The shared seed 80 starts the ink alike for every pose, so seeded details do not
            // differ between frames for that reason. Poses 0 to 3 become bird_1 to bird_4, the
            // names the frame list uses.
            Save(o, $"Bird/bird_{i + 1}", Picture(140, 100, 80, k => Bird(k, pose)));
        }
        // Script objects play their frames once: the list beats the wings for the whole flight (about 8 s).
        var frames = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<!-- A bird's wing beat, four pictures, 23 times. -->\n<frames>\n");
        // Each beat lists the four frames with delays 12, 8, 8 and 8, so the wings-up pose is held
        // longest. That makes 36 units a beat, and 92 entries with 828 units in all; change the
        // count of beats if the flight's length changes.
        for (int beat = 0; beat < 23; beat++)
            for (int i = 0; i < 4; i++) frames.Append($"  <Frame FrameName=\"bird_{i + 1}\" FrameDelay=\"{(i == 0 ? 12 : 8)}\"/>\n");
        frames.Append("</frames>\n");
        o.Text(Dir + "Bird/Bird.xml", frames.ToString());
    }

    /// <summary>
    /// Takes over the bitmap and disposes it, so a caller must not use it afterwards.
    /// </summary>
    static void Save(Out o, string name, SKBitmap bmp)
    {
        o.Png(Dir + name + ".png", bmp);
        bmp.Dispose();
    }

    /// <summary>A transparent picture of exactly w x h.</summary>
    static SKBitmap Picture(int w, int h, ulong seed, Action<Ink> draw)
    {
        var bmp = Pixels.New(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(new Ink(c, seed));
        }
        return bmp;
    }

    /// <summary>A painted scene fading out toward a rounded edge, drawn on paper texture.</summary>
    static SKBitmap Vignette(int w, int h, ulong seed, Action<Ink, int, int> draw)
    {
        var bmp = Pixels.New(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(new Ink(c, seed) { Line = 2.6f }, w, h);
        }
        // The texture goes on before the feathering so that it fades out with the paint; the other
        // way round it would work on borders already faded.
        Pixels.Texture(bmp, seed, 0.05f);
        Feather(bmp, 36);
        return bmp;
    }

    // Premultiplied pixels: every channel scales with the edge mask.
    static void Feather(SKBitmap bmp, float edge)
    {
        var px = Pixels.Read(bmp);
        int w = bmp.Width, h = bmp.Height;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Distance in pixels to the nearest side, which is 0 on the outermost row or column,
            // so those pixels become fully clear.
            float d = MathF.Min(MathF.Min(x, w - 1 - x), MathF.Min(y, h - 1 - y));
            float m = Math.Clamp(d / edge, 0, 1);
            // Smoothstep eases both ends of the fade, so no line shows where it starts or stops.
            // With an edge of 36, a pixel 9 in has m = 0.25, which becomes about 0.156, and an
            // alpha of 255 drops to 39.
            m = m * m * (3 - 2 * m);
            if (m >= 1) continue;
            int i = (y * w + x) * 4;
            // Alpha and colour are scaled by the same factor and cut down the same way, so no
            // colour rises above its alpha, as premultiplied pixels require.
            for (int ch = 0; ch < 4; ch++) px[i + ch] = (byte)(px[i + ch] * m);
        }
        Pixels.Write(bmp, px);
    }

    static SKBitmap Title() => Picture(760, 200, 70, k => Kit.Ribbon(k, 90, 670, 50));

    static void Heroine(Ink k)
    {
        var coat = new SKColor(70, 110, 150);
        var skin = new SKColor(246, 214, 186);
        var hair = new SKColor(150, 80, 40);
        // The figure is built from back to front: boots cover the leg ends, the coat covers the
        // leg tops, and the head overlaps the scarf. Moving a block changes what hides what.
        k.ShadowBlob(100, 388, 70, 10, 110);
        // legs and boots
        k.Tube(84, 300, 80, 378, new SKColor(80, 60, 50), 20, false);
        k.Tube(116, 300, 122, 378, new SKColor(80, 60, 50), 20, false);
        using (var b1 = P.RRect(62, 370, 34, 16, 7)) k.Shape(b1, new SKColor(90, 60, 40), 2f);
        using (var b2 = P.RRect(108, 370, 34, 16, 7)) k.Shape(b2, new SKColor(90, 60, 40), 2f);
        // coat
        using (var body = P.Smooth(true, 100, 130, 142, 150, 156, 230, 166, 318, 100, 328, 34, 318, 44, 230, 58, 150))
            k.Shape(body, coat, 2.6f);
        using (var belt = P.Rect(48, 236, 104, 12)) k.Flat(belt, new SKColor(110, 70, 40));
        // arm holding the lantern
        k.Tube(140, 160, 160, 236, coat, 18, false);
        k.Line2(162, 240, 162, 262, new SKColor(60, 50, 40), 2.4f);
        // The glow lies under the lantern's body, so the lantern keeps a crisp outline.
        Kit.Glow(k.C, 162, 282, 34, new SKColor(255, 230, 140, 150));
        using (var lantern = P.RRect(148, 262, 28, 40, 6)) k.Shape(lantern, new SKColor(255, 214, 110), 2.4f);
        k.Tube(60, 160, 40, 250, coat, 18, false);
        // head, hair, scarf
        using (var scarf = P.RRect(70, 122, 60, 18, 8)) k.Shape(scarf, new SKColor(200, 70, 60), 2.2f);
        using (var head = P.Circle(100, 92, 36)) k.Shape(head, skin, 2.6f, 0.1f);
        using (var hairTop = P.Smooth(true, 62, 96, 70, 58, 100, 48, 132, 58, 140, 96, 128, 74, 100, 66, 74, 76))
            k.Shape(hairTop, hair, 2.4f);
        k.Tube(136, 90, 146, 150, hair, 14, false);
        k.Dot(88, 94, 3.4f, new SKColor(60, 40, 30));
        k.Dot(112, 94, 3.4f, new SKColor(60, 40, 30));
        using (var smile = P.Arc(100, 106, 10, 6, 20, 140)) k.Stroke(smile, new SKColor(150, 70, 60), 2f, false);
    }

    static void OldMap(Ink k, int w, int h)
    {
        // The ripples take their places from this generator, not from the ink's, so they stay put
        // when the ink's seed changes.
        var r = new Rng(720);
        using (var paper = P.RRect(10, 10, w - 20, h - 20, 22))
            k.Radial(paper, w / 2f, h / 2f, w * 0.7f, new SKColor(248, 232, 196), new SKColor(236, 212, 164), new SKColor(200, 160, 110));
        using (var land = P.Smooth(true, 60, 210, 96, 120, 170, 96, 230, 60, 330, 84, 420, 64, 500, 130, 480, 210, 506, 290, 420, 332, 330, 306, 240, 336, 130, 316))
        {
            k.Flat(land, new SKColor(222, 206, 160));
            k.Stroke(land, new SKColor(120, 90, 60), 3f);
        }
        // The same points serve the route and the stars, so moving one here shifts both. Their
        // order is the order of travel.
        var spots = new[] { (120f, 270f), (190f, 230f), (170f, 140f), (290f, 170f), (380f, 110f), (430f, 240f) };
        var pts = new List<float>();
        foreach (var (x, y) in spots) { pts.Add(x); pts.Add(y); }
        using (var route = P.Smooth(false, [.. pts]))
        {
            // The path is drawn with a paint of its own to get dashes. Round caps on a 5 wide line
            // add 2.5 at each end, so the 14 long dashes look about 19 long and the gaps of 10
            // about 5.
            using var dash = SKPathEffect.CreateDash([14, 10], 0);
            using var pp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(170, 60, 50), PathEffect = dash, StrokeCap = SKStrokeCap.Round };
            k.C.DrawPath(route, pp);
        }
        foreach (var (x, y) in spots)
        {
            using var s = P.Star(x, y, 13, 5, 5);
            k.Shape(s, new SKColor(240, 190, 80), 2f);
        }
        for (int i = 0; i < 10; i++)
        {
            // Even turns put a ripple at y between 30 and 60, odd turns add h - 100 = 280, so the
            // ripples alternate between the top and bottom strips of the map.
            using var wv = P.Arc(r.Range(40, w - 40), r.Range(30, 60) + (i % 2) * (h - 100), 14, 5, 200, 140);
            k.Stroke(wv, new SKColor(60, 100, 130, 160), 2f, false);
        }
        // The frame repeats the paper's outline and comes last, so that it covers ripples that
        // reach the border.
        using (var f = P.RRect(10, 10, w - 20, h - 20, 22)) k.Stroke(f, new SKColor(110, 70, 40), 6f);
    }

    static void BridgeScene(Ink k, int w, int h)
    {
        // One generator feeds the hills, ripples, trees and grass in turn. Changing the number of
        // ripples, for example, also changes the trees and grass drawn after them.
        var r = new Rng(730);
        Kit.Sky(k.C, w, h, new SKColor(150, 190, 220), new SKColor(230, 226, 200));
        Kit.Hills(k, w, 230, 50, new SKColor(110, 150, 100), r, 4, h);
        using (var river = P.Rect(0, 300, w, h - 300)) k.Grad(river, new SKColor(110, 160, 190), new SKColor(70, 110, 150));
        for (int i = 0; i < 26; i++)
        {
            using var ripple = P.Arc(r.Range(20, w - 20), r.Range(320, h - 20), r.Range(12, 26), 4, 200, 140);
            k.Stroke(ripple, new SKColor(220, 236, 246, 170), 2f, false);
        }
        // the arched stone bridge
        using (var arch = new SKPath())
        {
            // The path follows the upper curve to the right and returns along the lower one,
            // leaving feet 100 wide at both ends. A quadratic curve rises half as far as its
            // control point, so the top is at y = 210 and the underside at 286.
            arch.MoveTo(110, 336); arch.QuadTo(450, 84, 790, 336); arch.LineTo(690, 336); arch.QuadTo(450, 236, 210, 336); arch.Close();
            k.Shape(arch, new SKColor(186, 170, 150), 3f);
        }
        for (int i = 0; i < 11; i++)
        {
            float t = (i + 0.5f) / 11f, x = 110 + t * 680;
            // This is the bridge's upper curve in closed form, moved down 14 into the masonry. The
            // control point lies 252 above the ends, giving a rise of 126 at t = 0.5, where the
            // middle stone gets x = 450 and y = 224. Change the arch and this formula together.
            float y = 336 - 4 * t * (1 - t) * 126 + 14;
            using var stone = P.RRect(x - 20, y - 8, 40, 18, 5);
            k.Stroke(stone, new SKColor(120, 104, 90, 200), 2f);
        }
        using (var rail = P.Quad(110, 306, 450, 54, 790, 306)) k.Stroke(rail, new SKColor(110, 80, 60), 5f);
        for (int i = 0; i < 7; i++)
        {
            float t = (i + 1) / 8f, x = 110 + t * 680;
            // The rail is the upper curve raised by 30, so the same rise of 126 applies. The
            // middle post runs from y = 180 to 206, just above the bridge's top at 210.
            float y = 306 - 4 * t * (1 - t) * 126;
            k.Line2(x, y, x, y + 26, new SKColor(110, 80, 60), 4f);
        }
        Kit.Tree(k, 50, 300, 190, 44, r, new SKColor(80, 130, 80));
        Kit.Tree(k, 850, 300, 180, 46, r, new SKColor(90, 140, 80));
        Kit.GrassBlades(k, new SKRect(0, 280, 150, 320), 60, new SKColor(90, 140, 80), r, 12);
    }

    static void AtticScene(Ink k, int w, int h)
    {
        var r = new Rng(740);
        using (var wall = P.Rect(0, 0, w, h)) k.Grad(wall, new SKColor(90, 70, 60), new SKColor(50, 36, 30));
        Kit.Planks(k, new SKRect(0, 300, w, h), 4, false, new SKColor(130, 96, 66), r);
        // the sloping roof beams
        k.Tube(0, 60, w / 2f, -20, new SKColor(110, 80, 56), 26, false);
        k.Tube(w, 60, w / 2f, -20, new SKColor(110, 80, 56), 26, false);
        // round window with moonlight
        Kit.Glow(k.C, 560, 150, 160, new SKColor(200, 220, 255, 110));
        using (var win = P.Circle(560, 150, 60)) k.Shape(win, new SKColor(170, 200, 240), 4f, 0.1f);
        k.Line2(500, 150, 620, 150, new SKColor(90, 66, 48), 5f);
        k.Line2(560, 90, 560, 210, new SKColor(90, 66, 48), 5f);
        // a trunk and a trapdoor with light coming up
        using (var trunk = P.RRect(110, 250, 200, 110, 14)) k.Shape(trunk, new SKColor(140, 90, 50), 3f);
        using (var lid = P.RRect(104, 230, 212, 36, 12)) k.Shape(lid, new SKColor(160, 104, 60), 3f);
        using (var lockPlate = P.RRect(196, 262, 28, 30, 5)) k.Shape(lockPlate, new SKColor(230, 190, 90), 2f);
        using (var trap = P.Poly(380, 390, 660, 390, 620, 330, 420, 330)) k.Flat(trap, new SKColor(255, 214, 120));
        Kit.Glow(k.C, 520, 360, 140, new SKColor(255, 220, 130, 140));
        for (int i = 0; i < 30; i++) k.Dot(r.Range(20, w - 20), r.Range(20, 300), r.Range(1, 2.2f), new SKColor(255, 240, 200, 90));
    }

    static void Boat(Ink k)
    {
        using (var hull = P.Smooth(true, 20, 170, 260, 170, 230, 218, 50, 218)) k.Shape(hull, new SKColor(70, 110, 170), 3f);
        using (var stripe = P.Rect(40, 182, 200, 8)) k.Flat(stripe, new SKColor(240, 230, 200));
        k.Line2(140, 20, 140, 172, new SKColor(110, 80, 56), 5f);
        using (var sail = P.Smooth(true, 146, 26, 240, 150, 146, 156)) k.Shape(sail, new SKColor(250, 246, 236), 2.6f, 0.1f);
        using (var jib = P.Poly(134, 40, 134, 156, 60, 156)) k.Shape(jib, new SKColor(236, 110, 90), 2.6f, 0.1f);
        using (var flag = P.Poly(140, 20, 172, 28, 140, 36)) k.Flat(flag, new SKColor(250, 210, 90));
    }

    static void Waves(Ink k)
    {
        using (var sea = P.Smooth(false, 0, 40, 160, 22, 320, 40, 480, 22, 640, 40, 800, 22, 960, 40, 1120, 22, 1280, 40))
        {
            sea.LineTo(1280, 140); sea.LineTo(0, 140); sea.Close();
            k.Grad(sea, new SKColor(110, 160, 200), new SKColor(50, 90, 140));
            k.Stroke(sea, new SKColor(230, 244, 250), 3f);
        }
        var r = new Rng(760);
        for (int i = 0; i < 30; i++)
        {
            using var wv = P.Arc(r.Range(20, 1260), r.Range(60, 130), 18, 5, 200, 140);
            k.Stroke(wv, new SKColor(230, 244, 250, 180), 2.2f, false);
        }
    }

    static void Sunrise(Ink k, int w, int h)
    {
        var r = new Rng(770);
        Kit.Sky(k.C, w, h, new SKColor(80, 90, 160), new SKColor(240, 150, 120), new SKColor(255, 220, 150));
        Kit.Glow(k.C, w / 2f, 300, 300, new SKColor(255, 240, 180, 220));
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.PI + i * MathF.PI / 13;
            k.Line2(w / 2f + MathF.Cos(a) * 110, 300 + MathF.Sin(a) * 110, w / 2f + MathF.Cos(a) * 190, 300 + MathF.Sin(a) * 190, new SKColor(255, 230, 150, 200), 6f);
        }
        using (var sun = P.Circle(w / 2f, 300, 90)) k.Shape(sun, new SKColor(255, 210, 100), 3f, 0.1f);
        Kit.Hills(k, w, 330, 40, new SKColor(110, 100, 150), r, 4, h);
        Kit.Hills(k, w, 380, 30, new SKColor(90, 140, 90), r, 5, h);
        for (int i = 0; i < 30; i++) k.Dot(r.Range(10, w - 10), r.Range(10, 140), r.Range(1, 2.4f), new SKColor(255, 250, 230, 200));
    }

    static void Compass(Ink k)
    {
        var rose = Catalog.Get("compassrose");
        k.C.Save();
        k.C.Translate(130, 130);
        k.C.Scale(2.2f);
        k.C.Translate(-rose.W / 2f, -rose.H / 2f);
        rose.Draw(new Ink(k.C, 9));
        k.C.Restore();
    }

    // Wings up, level, down, level.
    static void Bird(Ink k, int pose)
    {
        var body = new SKColor(90, 110, 160);
        float lift = pose switch { 0 => -34, 2 => 30, _ => 0 };
        using (var wingBack = P.Smooth(true, 64, 52, 40, 52 + lift * 0.8f, 14, 50 + lift, 50, 60)) k.Shape(wingBack, Ink.Darker(body, 0.15f), 2.2f);
        using (var b = P.Oval(72, 58, 36, 16)) k.Shape(b, body, 2.4f);
        using (var head = P.Circle(106, 50, 13)) k.Shape(head, body, 2.4f);
        using (var beak = P.Poly(117, 48, 134, 52, 117, 56)) k.Shape(beak, new SKColor(250, 190, 80), 1.8f);
        k.Dot(108, 47, 2.4f, new SKColor(30, 20, 20));
        using (var tail = P.Poly(38, 56, 8, 46, 14, 66)) k.Shape(tail, Ink.Darker(body, 0.1f), 2f);
        using (var wing = P.Smooth(true, 70, 54, 86, 52 + lift, 112, 50 + lift * 1.1f, 80, 62)) k.Shape(wing, Ink.Lighter(body, 0.15f), 2.2f);
    }
}
