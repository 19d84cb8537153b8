/*
 * Keeps the lookup from an object's name to its drawing, along with the palette and the helper
 * shapes that drawings share. Initialising the class runs Build, which passes one dictionary
 * through AddGarden, AddAttic and AddOthers and leaves the result in All. Callers go through Get
 * or Kinds, then use the Item's box and its Draw delegate, which has the type Sprite.Render takes.
 * Painting happens only when that delegate runs, and its statements layer from back to front. Most
 * shapes are plain coordinates in the design box, so parts that touch have to be moved together.
 */
using ContentGen.Drawing;
using SkiaSharp;

namespace ContentGen.Items;

/// <summary>One drawable object: its design box and how to draw inside it.</summary>
public sealed record Item(int W, int H, Action<Ink> Draw);

public static partial class Catalog
{
    /// <summary>
    /// Static fields in this part of the class are initialised from top to bottom, so the palette
    /// is ready before All calls Build. With All placed first, an Add method that read a colour
    /// directly, outside a lambda, would get the default, fully transparent one.
    /// </summary>
    static readonly SKColor Gold = new(236, 184, 64);
    static readonly SKColor Brass = new(204, 156, 72);
    static readonly SKColor Wood = new(168, 110, 62);
    static readonly SKColor DarkWood = new(112, 72, 42);
    static readonly SKColor Leaf = new(104, 166, 72);
    static readonly SKColor Cream = new(248, 236, 208);
    static readonly SKColor Steel = new(176, 184, 196);
    static readonly SKColor Iron = new(92, 90, 98);
    static readonly SKColor Red = new(214, 70, 58);
    static readonly SKColor Ink0 = new(46, 32, 26);

    /// <summary>
    /// Filled once, on the first use of the class. If an Add method throws, the type initialiser
    /// fails and later uses of Catalog fail with it.
    /// </summary>
    static readonly Dictionary<string, Item> All = Build();

    /// <summary>
    /// Names must match exactly, including case. An unknown name throws with that name in the
    /// message, so a misspelt kind stops the run instead of yielding an empty picture; a null name
    /// makes TryGetValue throw.
    /// </summary>
    public static Item Get(string kind) =>
        All.TryGetValue(kind, out var it) ? it : throw new KeyNotFoundException($"no drawing for '{kind}'");

    /// <summary>
    /// This is the dictionary's own key collection, not a sorted copy. Dictionary promises no
    /// order, so sort it where the order matters.
    /// </summary>
    public static IEnumerable<string> Kinds => All.Keys;

    static Dictionary<string, Item> Build()
    {
        var d = new Dictionary<string, Item>();
        // The order counts when a name is repeated: AddGarden and AddAttic assign through the
        // indexer, so the later assignment replaces the earlier one.
        AddGarden(d);
        AddAttic(d);
        AddOthers(d);
        return d;
    }

    /// <summary>
    /// Builds a flat circular band, with ro as the outer and ri as the inner radius. The caller
    /// owns the returned path and has to dispose it.
    /// </summary>
    static SKPath Ring(float cx, float cy, float ro, float ri)
    {
        // Under the even-odd rule a point inside both circles is crossed twice and counts as
        // outside, which leaves the hole open. Both circles run in the same direction, so the
        // default winding rule would fill it.
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, ro);
        p.AddCircle(cx, cy, ri);
        return p;
    }

    /// <summary>
    /// An oval band whose inner edge is the outer one moved in by t on all four sides. For (35, 48,
    /// 26, 22, 6) the outer box is 9..61 by 26..70 and the inner one 15..55 by 32..64. Keep t below
    /// both radii, or the inner rectangle turns inside out.
    /// </summary>
    static SKPath OvalRing(float cx, float cy, float rx, float ry, float t)
    {
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        p.AddOval(new SKRect(cx - rx + t, cy - ry + t, cx + rx - t, cy + ry - t));
        return p;
    }

    /// <summary>Shared key drawing: plain gold garden key or an ornate old iron one.</summary>
    static void Key(Ink k, SKColor col, bool ornate)
    {
        SKPath bow;
        if (ornate)
        {
            bow = P.Circle(20, 30, 13);
            // The three lobes are 15 to 16 away from the middle disc's centre, less than 13 + 9 =
            // 22, so they merge with it. The left lobe reaches x -3, just outside the box, and
            // needs the sprite margin.
            foreach (var (x, y) in new[] { (20f, 14f), (6f, 36f), (34f, 36f) })
                bow = P.Union(bow, P.Circle(x, y, 9));
            using var hole = P.Circle(20, 30, 6);
            bow = P.Diff(bow, hole);
            // The lobe holes repeat the lobe centres above, so both lists must change together.
            // Cutting comes after joining, because a lobe hole begins 12.5 from the centre and the
            // middle disc, reaching 13, would cover a sliver of it.
            foreach (var (x, y) in new[] { (20f, 14f), (6f, 36f), (34f, 36f) })
                using (var h = P.Circle(x, y, 3.5f)) bow = P.Diff(bow, h);
        }
        else
        {
            bow = P.Circle(22, 30, 19);
            using var hole = P.Circle(22, 30, 9);
            bow = P.Diff(bow, hole);
        }
        // The shaft begins at x 38, inside either bow: the plain one ends at 41 and the right
        // ornate lobe at 43. It also starts just past that lobe's hole, which ends at 37.5, so the
        // union below does not fill the hole.
        var shaft = P.RRect(38, 26, 66, 8, 3);
        var t1 = P.Rect(84, 32, 8, 14);
        var t2 = P.Rect(95, 32, 7, 10);
        var collar = P.RRect(38, 22, 7, 16, 2);
        // Merging the parts first gives Shape a single silhouette, with no inner edges where the
        // teeth and collar meet the shaft. The teeth start at y 32, two pixels inside the shaft,
        // so they join it firmly.
        var all = P.Union(P.Union(P.Union(P.Union(bow, shaft), t1), t2), collar);
        k.Shape(all, col, shade: 0.3f);
        k.Shine(16, 18, 8, 4, 120);
        k.Line2(48, 28, 98, 28, Ink.Lighter(col, 0.5f).WithAlpha(170), 1.5f);
    }

    /// <summary>
    /// Paints a candle at coordinates fixed for a 50 x 116 box; the plate alone spans its full
    /// width. Only the wax and dish colours vary.
    /// </summary>
    static void Candle(Ink k, SKColor wax, SKColor dish)
    {
        // glow first so the flame sits in a warm halo
        using (var glow = P.Circle(25, 22, 22))
            k.Radial(glow, 25, 22, 22, new SKColor(255, 220, 120, 120), new SKColor(255, 200, 90, 0));
        using var body = P.Smooth(true, 13, 42, 20, 38, 30, 40, 37, 38, 38, 104, 12, 104);
        k.Shape(body, wax, shade: 0.15f);
        using var drip = P.Smooth(false, 30, 41, 31, 54, 33, 58, 34, 50, 36, 40);
        k.Stroke(drip, Ink.Darker(wax, 0.12f), 2.5f);
        // The wick ends at y 32, where the flame's base begins, and the flame is painted next so
        // the two meet.
        k.Line2(25, 40, 25, 32, Ink0, 2f);
        using var flame = P.Smooth(true, 25, 6, 31, 22, 28, 32, 22, 32, 19, 22);
        k.Grad(flame, new SKColor(255, 250, 200), new SKColor(255, 150, 40));
        k.Outline(flame, new SKColor(255, 140, 30), 1.4f);
        // Painted after the wax so that the dish hides the candle's lower edge at y 104; the
        // darker inner oval then covers the join.
        using var plate = P.Oval(25, 108, 25, 8);
        k.Shape(plate, dish, shade: 0.3f);
        using var rim = P.Oval(25, 105, 16, 4);
        k.Flat(rim, Ink.Darker(dish, 0.2f));
    }

    /// <summary>
    /// Paints a quill for a 62 x 160 box. With nib set, a dark tip covers the lower end of the
    /// shaft.
    /// </summary>
    static void Feather(Ink k, SKColor col, bool nib)
    {
        using var vane = P.Smooth(true, 31, 140, 17, 112, 10, 64, 18, 22, 32, 4, 45, 26, 51, 70, 45, 116);
        k.Grad(vane, new SKPoint(30, 0), new SKPoint(30, 140), Ink.Lighter(col, 0.45f), col, Ink.Darker(col, 0.25f));
        k.Outline(vane, col);
        var r = k.R;
        for (int i = 0; i < 9; i++)
        {
            // The rows run from y 24 to 120. The left barb rises 9 and the right one starts 4
            // lower and rises 10, so the two sides are staggered and both slope up and outward.
            float y = 24 + i * 12;
            k.Line2(31, y, 15 + r.Signed(3), y - 9, Ink.Darker(col, 0.3f).WithAlpha(140), 1.2f);
            k.Line2(31, y + 4, 47 + r.Signed(3), y - 6, Ink.Darker(col, 0.3f).WithAlpha(140), 1.2f);
        }
        using var shaft = P.Quad(30, 156, 31, 90, 32, 6);
        k.Stroke(shaft, Ink.Darker(col, 0.5f), 2.4f);
        if (nib)
        {
            using var tip = P.Poly(27, 140, 34, 140, 31, 158);
            k.Shape(tip, new SKColor(60, 50, 70));
        }
    }

    static void Flower(Ink k)
    {
        using var stem = P.Quad(35, 126, 30, 90, 35, 44);
        k.Tube(stem, new SKColor(84, 150, 60), 5);
        using (var leaf = P.Smooth(true, 33, 96, 48, 80, 62, 78, 52, 92))
            k.Shape(leaf, Leaf);
        using (var leaf2 = P.Smooth(true, 33, 110, 18, 96, 6, 98, 16, 110))
            k.Shape(leaf2, Leaf);
        var petal = new SKColor(236, 112, 160);
        for (int i = 0; i < 6; i++)
        {
            // One upright petal is turned about the flower's centre (35, 34) to 15, 75, 135, 195,
            // 255 and 315 degrees. Without Save and Restore the turns would add up, and the second
            // petal would land at 90 instead of 75.
            k.C.Save();
            k.C.RotateDegrees(i * 60 + 15, 35, 34);
            using var pp = P.Smooth(true, 35, 32, 27, 18, 35, 4, 43, 18);
            k.Shape(pp, petal, shade: 0.25f);
            k.C.Restore();
        }
        // The petals start 2 above the centre, so this disc of radius 9 is painted last to hide
        // their inner ends.
        using var c = P.Circle(35, 34, 9);
        k.Shape(c, new SKColor(250, 200, 60));
        k.Dot(32, 31, 2, new SKColor(255, 240, 180));
    }

    /// <summary>
    /// Paths declared with using are disposed when the lambda or loop pass that made them ends, so
    /// nothing may hold on to one after Draw returns.
    /// </summary>
    static void AddGarden(Dictionary<string, Item> d)
    {
        d["lamp"] = new(90, 140, k =>
        {
            using var stem = P.Rect(40, 62, 10, 56);
            k.Shape(stem, Brass);
            using var foot = P.Smooth(true, 12, 132, 20, 118, 45, 112, 70, 118, 78, 132);
            k.Shape(foot, Brass, shade: 0.3f);
            k.Shine(34, 118, 10, 3);
            using var shade = P.Smooth(true, 26, 8, 45, 5, 64, 8, 86, 66, 45, 72, 4, 66);
            k.Shape(shade, new SKColor(244, 196, 92));
            for (int i = 0; i < 3; i++)
            {
                // The stripes widen with the shade. Inset falls 24, 18, 12, so the lines run from
                // x 26 to 62, 20 to 68 and 14 to 74, each 12 longer than the one above.
                float y = 20 + i * 16, inset = 24 - i * 6;
                k.Line2(inset + 2, y + 8, 88 - inset - 2, y + 8, new SKColor(210, 120, 60, 200), 3f);
            }
            k.Line2(70, 68, 70, 96, Ink0, 1.2f, false);
            k.Dot(70, 98, 3, Brass);
        });

        d["key"] = new(108, 52, k => Key(k, Gold, ornate: false));

        d["vase"] = new(80, 130, k =>
        {
            var blue = new SKColor(74, 124, 196);
            using var body = P.Smooth(true, 28, 8, 52, 8, 50, 28, 70, 56, 74, 86, 56, 124, 24, 124, 6, 86, 10, 56, 30, 28);
            k.Shape(body, blue, shade: 0.3f);
            k.C.Save();
            // The wavy band runs the full box width, from x 0 to 80, and the clip ends it at the
            // vase wall. The lip comes after Restore because it rises above the body's top at y 8
            // and would be cut.
            k.C.ClipPath(body);
            using var band = P.Smooth(false, 0, 78, 10, 72, 20, 80, 30, 72, 40, 80, 50, 72, 60, 80, 70, 72, 80, 80);
            k.Stroke(band, Cream, 4f);
            for (int i = 0; i < 4; i++) k.Dot(16 + i * 16, 96, 3.2f, Cream);
            k.C.Restore();
            using var lip = P.Oval(40, 9, 14, 4);
            k.Shape(lip, Ink.Darker(blue, 0.3f));
            k.Shine(24, 64, 6, 14, 120);
        });

        d["apple"] = new(80, 86, k =>
        {
            // The outline is symmetric about x 40: paired points add up to 80, as 58 and 22 or 76
            // and 4 do. Move both of a pair to keep it even.
            using var body = P.Smooth(true, 40, 20, 58, 11, 76, 30, 72, 62, 54, 82, 40, 78, 26, 82, 8, 62, 4, 30, 22, 11);
            k.C.Save();
            k.Radial(body, 28, 34, 60, new SKColor(240, 96, 70), new SKColor(206, 40, 36), new SKColor(150, 24, 28));
            k.Outline(body, new SKColor(200, 40, 36));
            k.C.Restore();
            using var stem = P.Quad(40, 20, 39, 10, 45, 2);
            k.Stroke(stem, DarkWood, 3.5f);
            using var leaf = P.Smooth(true, 44, 10, 56, 0, 70, 4, 58, 14);
            k.Shape(leaf, Leaf);
            k.Shine(24, 32, 8, 11, 170);
        });

        d["umbrella"] = new(140, 150, k =>
        {
            using var shaft = P.Line(70, 30, 70, 128);
            k.Tube(shaft, Iron, 4);
            using var hook = new SKPath();
            hook.MoveTo(70, 126); hook.CubicTo(70, 148, 92, 148, 92, 132);
            k.Tube(hook, DarkWood, 7);
            using var canopy = new SKPath();
            canopy.MoveTo(4, 64);
            canopy.CubicTo(8, 6, 132, 6, 136, 64);
            // The hem points run right to left because the canopy's top curve ends at (136, 64).
            // Each quad then steps to the next point, and with its control at y 50 the scallop
            // rises to 57 halfway.
            float[] xs = [136, 103.5f, 71, 38.5f, 4];
            for (int i = 0; i < 4; i++) canopy.QuadTo((xs[i] + xs[i + 1]) / 2, 50, xs[i + 1], 64);
            canopy.Close();
            k.Shape(canopy, Red, shade: 0.2f);
            k.C.Save();
            k.C.ClipPath(canopy);
            // The panels reach down to y 70, past the hem, and the clip cuts them along the
            // scallops.
            using (var w1 = P.Poly(70, 16, 38.5f, 70, 71, 70))
                k.Flat(w1, Cream.WithAlpha(230));
            using (var w2 = P.Poly(70, 16, 136, 70, 110, 70))
                k.Flat(w2, Cream.WithAlpha(230));
            k.C.Restore();
            // Reusing xs puts each rib's lower end on a corner between scallops. The canopy is
            // then outlined a second time because the cream panels have covered part of its edge.
            foreach (var x in xs) k.Line2(70, 18, x, 64, Ink.OutlineOf(Red), 1.6f);
            k.Outline(canopy, Red);
            using var tip = P.Line(70, 18, 70, 6);
            k.Tube(tip, Iron, 3);
        });

        d["hat"] = new(140, 90, k =>
        {
            var straw = new SKColor(232, 200, 118);
            using var brim = P.Oval(70, 68, 68, 19);
            k.Shape(brim, straw);
            using var crown = P.Smooth(false, 34, 66, 36, 26, 70, 12, 104, 26, 106, 66);
            crown.Close();
            k.Shape(crown, straw);
            using var band = P.Smooth(true, 35, 50, 70, 56, 105, 50, 106, 62, 70, 68, 34, 62);
            k.Shape(band, Red);
            using var tail = P.Poly(92, 60, 112, 80, 100, 84, 88, 64);
            k.Shape(tail, Red);
            using var bow = P.Circle(90, 60, 7);
            k.Shape(bow, Ink.Darker(Red, 0.1f));
            // The weave lines fan out, 13 apart at the top and 15 at the bottom. Math.Abs(2 - i) *
            // 3 lowers the upper ends to 30, 27, 24, 27 and 30, which follows the dome of the
            // crown.
            for (int i = 0; i < 5; i++)
                k.Line2(44 + i * 13, 24 + Math.Abs(2 - i) * 3, 40 + i * 15, 48, Ink.Darker(straw, 0.18f), 1.1f);
        });

        d["book"] = new(110, 84, k =>
        {
            var cover = new SKColor(150, 58, 48);
            // The pages are set off from the cover painted later, so a strip of 8 shows on the
            // right and 6 at the bottom, like the edge of a closed book.
            using var pages = P.RRect(16, 14, 88, 62, 4);
            k.Shape(pages, Cream);
            for (int i = 0; i < 4; i++) k.Line2(20, 70 - i * 2.5f, 100, 70 - i * 2.5f, new SKColor(200, 180, 150), 0.8f, false);
            using var front = P.RRect(6, 6, 90, 64, 5);
            k.Shape(front, cover);
            using var spine = P.RRect(6, 6, 14, 64, 4);
            k.Shape(spine, Ink.Darker(cover, 0.25f));
            using var title = P.RRect(36, 20, 46, 16, 3);
            k.Stroke(title, Gold, 2f);
            k.Line2(42, 28, 76, 28, Gold, 2f);
            k.Line2(30, 56, 88, 56, Gold.WithAlpha(180), 1.5f);
            using var ribbon = P.Poly(70, 68, 78, 68, 78, 82, 74, 78, 70, 82);
            k.Shape(ribbon, new SKColor(60, 120, 180));
        });

        d["clock"] = new(100, 112, k =>
        {
            using var legL = P.Line(24, 90, 14, 108);
            k.Tube(legL, Iron, 5);
            using var legR = P.Line(76, 90, 86, 108);
            k.Tube(legR, Iron, 5);
            using var bellL = P.Pie(26, 24, 17, 15, 180, 180);
            k.Shape(bellL, Brass);
            using var bellR = P.Pie(74, 24, 17, 15, 180, 180);
            k.Shape(bellR, Brass);
            k.Line2(50, 20, 50, 8, Iron, 3f);
            k.Line2(40, 8, 60, 8, Iron, 3.5f);
            using var body = P.Circle(50, 62, 40);
            k.Shape(body, Red);
            using var face = P.Circle(50, 62, 31);
            k.Shape(face, Cream, 1.5f, 0.08f);
            for (int i = 0; i < 12; i++)
            {
                // Twelve ticks are 30 degrees apart, with every third one longer and thicker. For
                // i = 9 the angle is 270 degrees, so the tick runs from (50, 40) up to (50, 34),
                // the top of the dial.
                float a = i * MathF.Tau / 12;
                float r0 = i % 3 == 0 ? 22 : 25;
                k.Line2(50 + MathF.Cos(a) * r0, 62 + MathF.Sin(a) * r0, 50 + MathF.Cos(a) * 28, 62 + MathF.Sin(a) * 28, Ink0, i % 3 == 0 ? 2.4f : 1.4f, false);
            }
            k.Line2(50, 62, 50, 42, Ink0, 3f);
            k.Line2(50, 62, 64, 70, Ink0, 2.4f);
            k.Dot(50, 62, 3, Red);
            k.Shine(34, 42, 10, 6, 110);
        });

        d["bird"] = new(112, 92, k =>
        {
            var brown = new SKColor(150, 104, 70);
            using var tail = P.Poly(26, 46, 2, 30, 4, 44, 8, 60);
            k.Shape(tail, Ink.Darker(brown, 0.15f));
            // The legs start at y 70, inside the body's lower edge, so they are painted first and
            // seem to come out from under it.
            k.Line2(54, 70, 50, 88, new SKColor(120, 80, 50), 2f);
            k.Line2(66, 70, 68, 88, new SKColor(120, 80, 50), 2f);
            k.Line2(44, 88, 56, 88, new SKColor(120, 80, 50), 2f);
            k.Line2(62, 88, 74, 88, new SKColor(120, 80, 50), 2f);
            using var body = P.Smooth(true, 20, 48, 40, 30, 72, 26, 90, 40, 86, 62, 62, 74, 32, 68);
            k.Shape(body, brown);
            using var breast = P.Smooth(true, 70, 36, 88, 44, 84, 64, 64, 70, 58, 54);
            k.Shape(breast, new SKColor(236, 110, 56), 1.2f);
            using var head = P.Circle(82, 30, 18);
            k.Shape(head, brown);
            using var face = P.Smooth(true, 84, 34, 98, 32, 96, 44, 84, 46);
            k.Flat(face, new SKColor(236, 110, 56));
            using var beak = P.Poly(97, 26, 110, 31, 97, 35);
            k.Shape(beak, new SKColor(250, 190, 70), 1.5f);
            k.Dot(87, 25, 3.2f, Ink0);
            k.Dot(88, 24, 1.1f, SKColors.White);
            using var wing = P.Smooth(true, 34, 44, 56, 38, 70, 48, 54, 62, 36, 58);
            k.Shape(wing, Ink.Darker(brown, 0.2f));
            k.Line2(42, 52, 60, 50, Ink.Darker(brown, 0.4f), 1.2f);
        });

        d["wateringcan"] = new(150, 104, k =>
        {
            var green = new SKColor(84, 164, 112);
            using var handle = new SKPath();
            handle.MoveTo(46, 34); handle.CubicTo(46, 0, 104, 0, 104, 34);
            k.Tube(handle, Ink.Darker(green, 0.15f), 7);
            using var spout = P.Poly(100, 70, 138, 22, 144, 28, 106, 84);
            k.Shape(spout, green);
            using var rose = P.Oval(140, 22, 9, 6);
            // The rose turns about its own centre, so it stays at the spout's mouth whatever the
            // angle; Restore keeps the turn off the can's body.
            k.C.Save(); k.C.RotateDegrees(-40, 140, 22);
            k.Shape(rose, Ink.Darker(green, 0.2f));
            k.C.Restore();
            using var body = P.RRect(30, 32, 80, 66, 10);
            k.Shape(body, green);
            using var top = P.Oval(70, 33, 40, 7);
            k.Shape(top, Ink.Lighter(green, 0.15f));
            using var side = new SKPath();
            side.MoveTo(32, 44); side.CubicTo(6, 44, 6, 84, 32, 84);
            k.Tube(side, Ink.Darker(green, 0.15f), 6);
            k.Line2(34, 84, 106, 84, Ink.Darker(green, 0.3f), 2f);
            k.Shine(46, 52, 6, 14, 130);
        });

        d["shovel"] = new(60, 164, k =>
        {
            using var grip = P.Line(14, 8, 46, 8);
            k.Tube(grip, Wood, 8);
            using var handle = P.Line(30, 10, 30, 100);
            k.Tube(handle, Wood, 8);
            using var blade = P.Smooth(true, 12, 98, 30, 92, 48, 98, 50, 130, 30, 160, 10, 130);
            k.Grad(blade, new SKPoint(10, 100), new SKPoint(50, 150), Ink.Lighter(Steel, 0.3f), Steel, Ink.Darker(Steel, 0.3f));
            k.Outline(blade, Steel);
            // The socket covers y 88 to 104, which hides both the end of the handle at 100 and the
            // top of the blade at 92.
            using var sock = P.RRect(24, 88, 12, 16, 3);
            k.Shape(sock, Iron);
            k.Line2(30, 110, 30, 148, Ink.Darker(Steel, 0.2f), 1.4f);
        });

        d["bell"] = new(90, 104, k =>
        {
            using var knob = P.Circle(45, 9, 7);
            k.Shape(knob, DarkWood);
            using var neck = P.Line(45, 12, 45, 26);
            k.Tube(neck, DarkWood, 8);
            // The clapper spans y 85 to 99 and is painted before the body and lip, so only its
            // lower part shows under the bell.
            using var clap = P.Circle(45, 92, 7);
            k.Shape(clap, Ink.Darker(Brass, 0.2f));
            using var body = P.Smooth(false, 8, 86, 20, 76, 24, 48, 32, 28, 45, 22, 58, 28, 66, 48, 70, 76, 82, 86);
            body.Close();
            k.Shape(body, Brass, shade: 0.3f);
            using var lip = P.Oval(45, 86, 37, 5);
            k.Shape(lip, Ink.Darker(Brass, 0.15f));
            k.Shine(34, 50, 5, 14, 150);
            k.Line2(24, 70, 66, 70, Ink.Darker(Brass, 0.25f), 1.5f);
        });

        d["candle"] = new(50, 116, k => Candle(k, new SKColor(250, 244, 226), Brass));

        d["cup"] = new(104, 82, k =>
        {
            var white = new SKColor(246, 246, 250);
            using var saucer = P.Oval(48, 72, 46, 9);
            k.Shape(saucer, white, shade: 0.12f);
            using var handle = new SKPath();
            handle.MoveTo(78, 28); handle.CubicTo(102, 24, 100, 54, 72, 54);
            k.Tube(handle, white, 6, false);
            using var body = P.Smooth(false, 14, 20, 20, 50, 36, 68, 60, 68, 76, 50, 82, 20);
            body.Close();
            k.Shape(body, white, shade: 0.12f);
            k.C.Save(); k.C.ClipPath(body);
            for (int i = 0; i < 5; i++) k.Dot(22 + i * 13, 40 + (i % 2) * 8, 3.2f, new SKColor(90, 140, 210));
            k.Line2(10, 26, 86, 26, new SKColor(90, 140, 210), 3f, false);
            k.C.Restore();
            using var rim = P.Oval(48, 20, 34, 7);
            k.Shape(rim, white);
            // The tea oval is smaller than the rim and one pixel lower, which leaves a thicker
            // white edge at the back than at the front and suggests looking down into the cup.
            using var tea = P.Oval(48, 21, 29, 5);
            k.Flat(tea, new SKColor(150, 84, 40));
        });

        d["coin"] = new(60, 60, k =>
        {
            using var c = P.Circle(30, 30, 28);
            k.Shape(c, Gold, shade: 0.3f);
            using var rim = P.Circle(30, 30, 22);
            k.Stroke(rim, Ink.Darker(Gold, 0.25f), 2f);
            using var star = P.Star(30, 31, 13, 6, 5);
            k.Shape(star, Ink.Darker(Gold, 0.12f), 1.4f);
            k.Shine(20, 18, 8, 5, 170);
        });

        d["feather"] = new(62, 160, k => Feather(k, new SKColor(84, 142, 206), nib: false));

        d["butterfly"] = new(120, 92, k =>
        {
            var orange = new SKColor(246, 150, 40);
            foreach (int side in new[] { -1, 1 })
            {
                k.C.Save();
                // Mirrors the wings: x becomes 120 - x, so 58 lands on 62 and 4 on 116, about the
                // body at x 60. Translate has to come first; with the calls swapped, x would
                // become -(x + 120), off the canvas. The 120 must follow the box width.
                if (side < 0) { k.C.Translate(120, 0); k.C.Scale(-1, 1); }
                using var low = P.Smooth(true, 58, 50, 32, 54, 20, 76, 36, 88, 56, 66);
                k.Shape(low, Ink.Darker(orange, 0.1f));
                using var up = P.Smooth(true, 58, 42, 42, 8, 12, 8, 4, 36, 26, 54);
                k.Shape(up, orange);
                using var edge = P.Smooth(false, 42, 8, 12, 8, 4, 36);
                k.Stroke(edge, Ink0, 5f);
                k.Dot(14, 22, 3, SKColors.White); k.Dot(10, 32, 2.4f, SKColors.White);
                k.Dot(36, 30, 6, new SKColor(120, 50, 20, 200));
                k.C.Restore();
            }
            using var body = P.Oval(60, 48, 5, 26);
            k.Shape(body, Ink0);
            using var ant1 = P.Quad(58, 24, 52, 8, 44, 4);
            k.Stroke(ant1, Ink0, 1.6f);
            using var ant2 = P.Quad(62, 24, 68, 8, 76, 4);
            k.Stroke(ant2, Ink0, 1.6f);
            k.Dot(44, 4, 2.4f, Ink0); k.Dot(76, 4, 2.4f, Ink0);
        });

        // The Garden's flying decoration: nothing like any findable object, so no one taps it for the butterfly.
        d["dragonfly"] = new(124, 72, k =>
        {
            var wing = new SKColor(206, 236, 248, 170);
            var body = new SKColor(40, 150, 160);
            foreach (var (y, len) in new[] { (24f, 56f), (40f, 48f) })
            {
                // The inner ends stay at x 58 and 66 whatever len is, which leaves a gap of 8 for
                // the body. With len 56 the left wing is centred at 30 and spans 2 to 58; with len
                // 48 it is centred at 34 and spans 10 to 58.
                using var left = P.Oval(62 - len / 2 - 4, y, len / 2, 8);
                k.Shape(left, wing, 1.6f, shade: 0.05f);
                using var right = P.Oval(62 + len / 2 + 4, y, len / 2, 8);
                k.Shape(right, wing, 1.6f, shade: 0.05f);
            }
            using var tail = P.Oval(62, 50, 3.5f, 20);
            k.Shape(tail, Ink.Darker(body, 0.1f));
            using var thorax = P.Oval(62, 28, 6, 9);
            k.Shape(thorax, body);
            using var head = P.Circle(62, 15, 6.5f);
            k.Shape(head, body);
            k.Dot(58, 13, 2.6f, Ink0); k.Dot(66, 13, 2.6f, Ink0);
        });

        d["snail"] = new(122, 84, k =>
        {
            var skin = new SKColor(196, 188, 140);
            using var body = P.Smooth(true, 6, 78, 22, 64, 84, 64, 102, 50, 108, 28, 118, 34, 116, 62, 102, 78, 20, 80);
            k.Shape(body, skin);
            k.Line2(106, 30, 100, 8, Ink.Darker(skin, 0.3f), 2.4f);
            k.Line2(112, 32, 116, 10, Ink.Darker(skin, 0.3f), 2.4f);
            k.Dot(100, 8, 3.5f, Ink0); k.Dot(116, 10, 3.5f, Ink0);
            k.Dot(110, 44, 1.5f, Ink0);
            var shellCol = new SKColor(196, 116, 58);
            using var shell = P.Circle(54, 40, 32);
            k.Radial(shell, 46, 30, 40, Ink.Lighter(shellCol, 0.35f), shellCol, Ink.Darker(shellCol, 0.3f));
            k.Outline(shell, shellCol);
            using var spiral = new SKPath();
            for (int i = 0; i <= 60; i++)
            {
                // The spiral makes 2.6 turns while the radius shrinks from 30 to 2. It starts at
                // (86, 42), right on the shell's edge. The f in 60f matters: integer division
                // would give 0 for every step but the last.
                float t = i / 60f, a = t * MathF.Tau * 2.6f, r = 28 * (1 - t) + 2;
                var pt = new SKPoint(56 + MathF.Cos(a) * r, 42 + MathF.Sin(a) * r);
                // The first point has to open the contour, since a LineTo on an empty path would
                // start from (0, 0) and draw a stray line.
                if (i == 0) spiral.MoveTo(pt); else spiral.LineTo(pt);
            }
            k.Stroke(spiral, Ink.Darker(shellCol, 0.45f), 2.4f);
            k.Shine(42, 22, 8, 5, 130);
        });

        d["bucket"] = new(100, 112, k =>
        {
            var tin = new SKColor(120, 160, 200);
            using var handle = new SKPath();
            // The control points lie above the box at y -6, but the curve itself only rises to
            // 0.25 x 36 + 0.75 x -6 = 4.5. The iron dots painted last cover both ends.
            handle.MoveTo(12, 36); handle.CubicTo(14, -6, 86, -6, 88, 36);
            k.Stroke(handle, Iron, 3.5f);
            using var body = P.Poly(12, 34, 88, 34, 78, 106, 22, 106);
            k.Grad(body, new SKPoint(12, 60), new SKPoint(88, 60), Ink.Darker(tin, 0.15f), Ink.Lighter(tin, 0.35f), tin, Ink.Darker(tin, 0.3f));
            k.Outline(body, tin);
            k.Line2(14, 52, 86, 52, Ink.Darker(tin, 0.3f), 2f);
            k.Line2(19, 90, 81, 90, Ink.Darker(tin, 0.3f), 2f);
            using var rim = P.Oval(50, 34, 39, 8);
            k.Shape(rim, Ink.Lighter(tin, 0.2f));
            using var inside = P.Oval(50, 35, 33, 5);
            k.Flat(inside, Ink.Darker(tin, 0.55f));
            k.Dot(12, 36, 3, Iron); k.Dot(88, 36, 3, Iron);
        });

        d["glasses"] = new(132, 52, k =>
        {
            var frame = new SKColor(96, 58, 36);
            // The lens centres mirror each other about x 66. With radius 20 their edges fall at
            // 13, 53, 79 and 119, the points where the bridge and side arms attach, so a change
            // here must be carried over to those.
            foreach (float cx in new[] { 33f, 99f })
            {
                using var lens = P.Circle(cx, 28, 20);
                k.Flat(lens, new SKColor(200, 230, 250, 120));
                k.Shine(cx - 7, 20, 7, 4, 170);
                using var rim = P.Circle(cx, 28, 20);
                k.Tube(rim, frame, 4.5f);
            }
            using var bridge = P.Quad(53, 24, 66, 14, 79, 24);
            k.Tube(bridge, frame, 4f);
            k.Tube(13, 24, 3, 18, frame, 4f);
            k.Tube(119, 24, 129, 18, frame, 4f);
        });

        d["scissors"] = new(132, 82, k =>
        {
            var handleCol = new SKColor(206, 60, 70);
            using var bladeA = P.Poly(36, 28, 62, 36, 130, 50, 64, 46, 40, 38);
            using var bladeB = P.Poly(36, 54, 62, 46, 130, 32, 64, 36, 40, 44);
            // Blade B is painted before blade A, so A lies on top where they cross. The blades and
            // loops mirror each other about y 41, with paired heights adding up to 82, and the
            // screw sits on that line.
            k.Grad(bladeB, new SKPoint(40, 30), new SKPoint(40, 50), Ink.Lighter(Steel, 0.4f), Steel);
            k.Outline(bladeB, Steel);
            k.Grad(bladeA, new SKPoint(40, 36), new SKPoint(40, 52), Ink.Lighter(Steel, 0.4f), Steel);
            k.Outline(bladeA, Steel);
            using var loopA = P.Oval(22, 22, 16, 12);
            k.Tube(loopA, handleCol, 7);
            using var loopB = P.Oval(22, 60, 16, 12);
            k.Tube(loopB, handleCol, 7);
            k.Dot(62, 41, 4.5f, Iron);
            k.Dot(61, 40, 1.5f, Steel);
        });

        d["mushroom"] = new(92, 104, k =>
        {
            using var stem = P.Smooth(true, 30, 52, 62, 52, 64, 92, 46, 100, 26, 92);
            k.Shape(stem, Cream, shade: 0.15f);
            using var cap = P.Smooth(false, 4, 52, 12, 20, 46, 6, 80, 20, 88, 52);
            // The quad runs back to the cap's start and sags to y 58 in the middle, which gives a
            // curved underside that covers the top of the stem at 52.
            cap.QuadTo(46, 64, 4, 52);
            cap.Close();
            k.Shape(cap, Red);
            k.C.Save(); k.C.ClipPath(cap);
            foreach (var (x, y, r) in new[] { (26f, 28f, 7f), (50f, 18f, 6f), (70f, 36f, 7f), (40f, 44f, 5f), (14f, 46f, 4f) })
            {
                using var s = P.Oval(x, y, r, r * 0.8f);
                k.Shape(s, SKColors.White, 1.2f, 0.05f);
            }
            k.C.Restore();
            k.Shine(30, 16, 10, 5, 120);
            using var grass = P.Poly(14, 102, 22, 84, 26, 102, 34, 88, 38, 102, 58, 102, 62, 86, 68, 102, 76, 90, 80, 102);
            k.Shape(grass, Leaf, 1.4f);
        });

        d["flower"] = new(70, 130, Flower);

        d["stone"] = new(92, 62, k =>
        {
            // One generator feeds the outline, then three numbers per speck, then the moss. The
            // order is part of the picture: changing the number of specks hands the moss a
            // generator in a different state.
            var r = new Rng(77);
            using var s = P.Blob(46, 34, 42, 25, r, 10, 0.1f);
            k.Radial(s, 34, 22, 54, new SKColor(178, 174, 168), new SKColor(138, 134, 130), new SKColor(100, 96, 96));
            k.Outline(s, new SKColor(130, 126, 122));
            k.C.Save(); k.C.ClipPath(s);
            // Positions are picked from a rectangle, so some specks can fall outside the stone,
            // and the clip removes those parts.
            for (int i = 0; i < 14; i++) k.Dot(r.Range(10, 84), r.Range(12, 56), r.Range(1, 2.5f), new SKColor(90, 88, 86, 140));
            using var moss = P.Blob(62, 52, 24, 10, r, 8, 0.25f);
            k.Flat(moss, new SKColor(110, 150, 70, 200));
            k.C.Restore();
            k.Shine(30, 20, 12, 6, 90);
        });
    }
}
