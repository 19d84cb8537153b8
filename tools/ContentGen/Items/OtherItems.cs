/*
 * Fills a dictionary with picture recipes, each keyed by name and holding two size numbers plus a
 * delegate that draws through the canvas helper it receives as k. AddOthers only registers the
 * delegates and calls none of them itself. Coordinates inside a delegate are laid out to fit that
 * entry's own two numbers, x growing to the right and y downward, so changing a size means
 * reworking the coordinates with it. Each picture is built back to front: paths come from P,
 * shades are derived from a base colour through Ink, and a later call paints over an earlier one,
 * so statement order is part of the drawing.
 */
using ContentGen.Drawing;
using SkiaSharp;

namespace ContentGen.Items;

public static partial class Catalog
{
    /// <summary>
    /// Entries are stored through the indexer, so a name already in d is replaced silently instead
    /// of throwing, and the last registration wins. The delegates capture no locals, and each run
    /// builds its own paths and disposes them when their scope ends, so one run leaves no path
    /// behind for the next.
    /// </summary>
    static void AddOthers(Dictionary<string, Item> d)
    {
        // --- bridge ---
        d["frog"] = new(104, 84, k =>
        {
            var green = new SKColor(110, 180, 70);
            // Both legs are painted before the body so that its fill hides their inner ends; drawn
            // later they would lie on top of the belly.
            using var legL = P.Smooth(true, 8, 74, 16, 50, 36, 60, 30, 78);
            k.Shape(legL, Ink.Darker(green, 0.1f));
            using var legR = P.Smooth(true, 96, 74, 88, 50, 68, 60, 74, 78);
            k.Shape(legR, Ink.Darker(green, 0.1f));
            using var body = P.Smooth(true, 20, 62, 26, 34, 52, 26, 78, 34, 84, 62, 52, 76);
            k.Shape(body, green);
            using var belly = P.Oval(52, 60, 20, 12);
            k.Flat(belly, new SKColor(220, 230, 150));
            // The eyes sit at 34 and 70, 18 either side of the centre line x = 52, which is half
            // the width of 104. They follow the body because their lower part overlaps its top
            // edge.
            foreach (float x in new[] { 34f, 70f })
            {
                using var eye = P.Circle(x, 24, 11);
                k.Shape(eye, green);
                using var white = P.Circle(x, 23, 7);
                k.Flat(white, SKColors.White);
                k.Dot(x + 1, 23, 3.5f, Ink0);
            }
            using var mouth = P.Quad(36, 44, 52, 54, 68, 44);
            k.Stroke(mouth, Ink.Darker(green, 0.5f), 2f);
            foreach (var (x, y) in new[] { (30f, 76f), (74f, 76f) })
            {
                using var foot = P.Oval(x, y, 9, 4);
                k.Shape(foot, Ink.Darker(green, 0.1f), 1.4f);
            }
            k.Dot(60, 36, 3, Ink.Darker(green, 0.3f)); k.Dot(44, 38, 2, Ink.Darker(green, 0.3f));
        });

        d["fish"] = new(124, 72, k =>
        {
            var orange = new SKColor(240, 140, 60);
            using var tail = P.Poly(20, 36, 2, 12, 8, 36, 2, 60);
            k.Shape(tail, Ink.Darker(orange, 0.1f));
            using var fin = P.Smooth(true, 52, 18, 70, 4, 84, 20);
            k.Shape(fin, Ink.Darker(orange, 0.1f));
            using var body = P.Smooth(true, 18, 36, 50, 14, 96, 16, 120, 36, 96, 58, 50, 58);
            k.Shape(body, orange);
            // The scales form a regular grid that ignores the fish's outline, so the clip trims
            // those crossing the edge. The body is shaped before the clip starts, and Restore must
            // come before the eye and gill or they would be clipped too.
            k.C.Save(); k.C.ClipPath(body);
            for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
            {
                // Columns fall at x = 44, 56, 68 and 80 and rows at y = 26, 37 and 48.
                using var sc = P.Arc(44 + i * 12, 26 + j * 11, 6, 6, 300, 120);
                k.Stroke(sc, Ink.Darker(orange, 0.25f), 1.2f, false);
            }
            k.C.Restore();
            k.Dot(104, 32, 5, SKColors.White); k.Dot(105, 32, 2.6f, Ink0);
            using var gill = P.Quad(92, 22, 86, 36, 92, 50);
            k.Stroke(gill, Ink.Darker(orange, 0.35f), 1.6f);
            k.Shine(70, 24, 14, 4, 120);
        });

        d["boot"] = new(96, 112, k =>
        {
            var leather = new SKColor(126, 82, 48);
            // The curve is left open, so the LineTo calls carry on from its last point (92, 90)
            // down to the sole and back to the heel, and Close returns to (20, 6). Passing true
            // here would break that continuation.
            using var boot = P.Smooth(false, 20, 6, 56, 6, 58, 60, 84, 74, 92, 90);
            boot.LineTo(92, 100); boot.LineTo(10, 100); boot.LineTo(14, 60); boot.Close();
            k.Shape(boot, leather);
            using var sole = P.RRect(6, 98, 88, 10, 4);
            k.Shape(sole, Ink0);
            using var cuff = P.RRect(16, 4, 44, 12, 4);
            k.Shape(cuff, Ink.Darker(leather, 0.15f));
            // Four laces, 10 apart, each dropping 4 from left to right: the first runs from y = 26
            // to 30, the last from 56 to 60.
            for (int i = 0; i < 4; i++) k.Line2(40, 26 + i * 10, 58, 30 + i * 10, Cream, 1.8f);
            using var hole = P.Oval(74, 86, 5, 4);
            k.Flat(hole, Ink0);
            k.Shine(24, 40, 4, 14, 110);
        });

        d["oar"] = new(52, 176, k =>
        {
            k.Tube(26, 4, 26, 110, Wood, 7);
            using var grip = P.RRect(20, 2, 12, 20, 5);
            k.Shape(grip, DarkWood);
            // The blade starts at y = 100 while the shaft runs to 110, so the blade covers the
            // shaft's end and leaves no gap at the joint.
            using var blade = P.Smooth(true, 26, 100, 44, 124, 46, 160, 26, 174, 6, 160, 8, 124);
            k.Shape(blade, Ink.Lighter(Wood, 0.1f));
            using var stripe = P.Smooth(false, 10, 150, 26, 158, 42, 150);
            k.Stroke(stripe, Red, 4f);
            k.Line2(26, 112, 26, 160, Ink.Darker(Wood, 0.25f), 1.2f);
        });

        d["bottle"] = new(60, 124, k =>
        {
            // The fourth value is an alpha of 170, so the glass is translucent and the bottom of
            // the cork, painted first, shows through where the two overlap between y = 16 and 18.
            var glassCol = new SKColor(90, 170, 120, 170);
            using var cork = P.RRect(22, 2, 16, 16, 3);
            k.Shape(cork, new SKColor(196, 150, 100));
            using var body = P.Smooth(false, 24, 16, 36, 16, 38, 40, 54, 58, 54, 112);
            // The base bulges below its corners: with both ends at y = 112 and the control point
            // at 120, the curve's lowest point is 116, inside the height of 124.
            body.QuadTo(30, 120, 6, 112); body.LineTo(6, 58); body.LineTo(22, 40); body.Close();
            k.Grad(body, new SKPoint(6, 60), new SKPoint(54, 60), glassCol, Ink.Lighter(glassCol, 0.3f), glassCol);
            using var note = P.RRect(18, 64, 24, 40, 4);
            // The pivot (30, 84) is the centre of the note rectangle (18 + 24/2, 64 + 40/2), so
            // the note tilts in place. Its text lines share the rotation, and Restore comes before
            // the outline so that the bottle stays upright.
            k.C.Save(); k.C.RotateDegrees(8, 30, 84);
            k.Shape(note, Cream, 1.2f);
            k.Line2(22, 74, 38, 74, new SKColor(150, 130, 110), 1f, false);
            k.Line2(22, 82, 38, 82, new SKColor(150, 130, 110), 1f, false);
            k.C.Restore();
            k.Outline(body, new SKColor(70, 140, 100));
            k.Shine(14, 76, 3, 18, 170);
        });

        d["basket"] = new(124, 96, k =>
        {
            var wicker = new SKColor(206, 156, 86);
            using var handle = new SKPath();
            // The control points lie above the canvas at y = -6, but the curve does not reach
            // them: its top is (50 - 18 - 18 + 50) / 8 = 8.
            handle.MoveTo(18, 50); handle.CubicTo(20, -6, 104, -6, 106, 50);
            k.Tube(handle, Ink.Darker(wicker, 0.1f), 7);
            using var body = P.Smooth(false, 6, 44, 62, 50, 118, 44);
            body.LineTo(104, 90); body.LineTo(20, 90); body.Close();
            k.Shape(body, wicker);
            k.C.Save(); k.C.ClipPath(body);
            for (int row = 0; row < 5; row++)
            for (int i = 0; i < 12; i++)
            {
                // Odd rows shift by half a step to give a brick pattern: row 0 starts at x = 4,
                // row 1 at x = 9. The outermost ovals pass the slanted sides, which is why the
                // clip is set.
                float x = 4 + i * 10 + (row % 2) * 5, y = 50 + row * 9;
                using var weave = P.Oval(x, y, 5, 3.4f);
                k.Stroke(weave, Ink.Darker(wicker, 0.3f), 1f, false);
            }
            k.C.Restore();
            // Painted last to cover the handle's ends at y = 50 and the upper edge of the body.
            using var rim = P.RRect(4, 40, 116, 10, 5);
            k.Shape(rim, Ink.Darker(wicker, 0.08f));
        });

        // --- library ---
        d["owl"] = new(100, 124, k =>
        {
            var brown = new SKColor(150, 110, 72);
            using var body = P.Smooth(true, 50, 16, 84, 34, 90, 80, 72, 114, 50, 120, 28, 114, 10, 80, 16, 34);
            k.Shape(body, brown);
            using var belly = P.Oval(50, 84, 24, 30);
            k.Flat(belly, new SKColor(230, 206, 160));
            for (int r = 0; r < 3; r++)
            for (int i = 0; i < 3; i++)
            {
                float x = 38 + i * 12, y = 70 + r * 14;
                // The leading false keeps the polyline open, so each feather mark is a V without a
                // line across its top.
                using var v = P.Poly(false, x - 4, y, x, y + 4, x + 4, y);
                k.Stroke(v, Ink.Darker(brown, 0.2f), 1.4f);
            }
            // One polygon forms both ear tufts and the brow between them; the face discs painted
            // next cover its lower part.
            using var tufts = P.Poly(16, 34, 14, 4, 34, 24, 66, 24, 86, 4, 84, 34);
            k.Shape(tufts, Ink.Darker(brown, 0.1f));
            foreach (float x in new[] { 34f, 66f })
            {
                using var disc = P.Circle(x, 42, 16);
                k.Shape(disc, new SKColor(240, 224, 190), 1.6f);
                using var iris = P.Circle(x, 42, 10);
                k.Flat(iris, new SKColor(244, 160, 40));
                k.Dot(x, 42, 5, Ink0); k.Dot(x - 2, 40, 1.8f, SKColors.White);
            }
            using var beak = P.Poly(44, 52, 56, 52, 50, 64);
            k.Shape(beak, new SKColor(240, 180, 60), 1.4f);
            using var wingL = P.Smooth(true, 14, 56, 24, 66, 26, 100, 14, 92);
            k.Shape(wingL, Ink.Darker(brown, 0.2f));
            using var wingR = P.Smooth(true, 86, 56, 76, 66, 74, 100, 86, 92);
            k.Shape(wingR, Ink.Darker(brown, 0.2f));
            foreach (float x in new[] { 40f, 60f })
            for (int t = -1; t <= 1; t++) k.Line2(x, 116, x + t * 4, 123, new SKColor(240, 180, 60), 2.4f);
        });

        d["quill"] = new(62, 160, k => Feather(k, new SKColor(236, 230, 214), nib: true));

        d["inkpot"] = new(84, 92, k =>
        {
            var glass = new SKColor(40, 60, 110);
            using var body = P.RRect(6, 34, 72, 54, 12);
            k.Shape(body, glass, shade: 0.3f);
            using var neck = P.RRect(28, 16, 28, 22, 4);
            k.Shape(neck, glass, shade: 0.3f);
            using var lip = P.RRect(24, 10, 36, 10, 4);
            k.Shape(lip, Ink.Lighter(glass, 0.15f));
            using var label = P.RRect(18, 50, 48, 24, 3);
            k.Shape(label, Cream, 1.4f);
            k.Line2(26, 58, 58, 58, new SKColor(150, 120, 90), 1.6f, false);
            k.Line2(26, 66, 50, 66, new SKColor(150, 120, 90), 1.6f, false);
            k.Shine(14, 44, 4, 12, 160);
        });

        d["scroll"] = new(144, 76, k =>
        {
            var paper = new SKColor(240, 222, 176);
            using var sheet = P.Rect(20, 14, 104, 48);
            k.Shape(sheet, paper, shade: 0.1f);
            // Odd lines stop 16 short, so the right ends alternate between 110 and 94 like uneven
            // text.
            for (int i = 0; i < 4; i++) k.Line2(32, 24 + i * 9, 110 - (i % 2) * 16, 24 + i * 9, new SKColor(150, 120, 90), 1.4f);
            // The rolls span x = 6 to 26 and 118 to 138, overlapping the sheet's ends at 20 and
            // 124, so they must be drawn after it.
            foreach (float x in new[] { 16f, 128f })
            {
                using var roll = P.RRect(x - 10, 6, 20, 64, 9);
                k.Shape(roll, Ink.Darker(paper, 0.06f));
                using var knobT = P.Oval(x, 5, 6, 4);
                k.Shape(knobT, DarkWood, 1.4f);
                using var knobB = P.Oval(x, 71, 6, 4);
                k.Shape(knobB, DarkWood, 1.4f);
            }
            using var ribbon = P.RRect(64, 10, 10, 56, 2);
            k.Shape(ribbon, Red, 1.4f);
        });

        d["lens"] = new(100, 140, k =>
        {
            k.C.Save(); k.C.RotateDegrees(-20, 50, 70);
            k.Tube(50, 86, 50, 132, DarkWood, 12);
            using var collar = P.RRect(42, 80, 16, 14, 3);
            k.Shape(collar, Brass);
            using var glass = P.Circle(50, 44, 34);
            k.Flat(glass, new SKColor(200, 230, 250, 110));
            // This nested Save holds only the clip for the glint. The inner Restore drops the clip
            // but keeps the outer rotation, so the rim, which is larger than the glass, is drawn
            // whole and still tilted.
            k.C.Save(); k.C.ClipPath(glass);
            k.Line2(26, 44, 50, 18, new SKColor(255, 255, 255, 190), 5f, false);
            k.C.Restore();
            using var rim = P.Circle(50, 44, 36);
            k.Tube(rim, Brass, 7);
            k.C.Restore();
        });

        d["bookmark"] = new(52, 144, k =>
        {
            var green = new SKColor(60, 140, 100);
            using var strip = P.Poly(12, 26, 40, 26, 40, 140, 26, 126, 12, 140);
            k.Shape(strip, green);
            k.C.Save(); k.C.ClipPath(strip);
            for (int i = 0; i < 6; i++)
            {
                // Each diamond is 16 tall and the step is 16, so they touch tip to tip. The last
                // one reaches y = 132, past the notch point at (26, 126), and the clip cuts it to
                // the strip's shape.
                using var dm = P.Poly(26, 36 + i * 16, 32, 44 + i * 16, 26, 52 + i * 16, 20, 44 + i * 16);
                k.Flat(dm, Gold.WithAlpha(220));
            }
            k.C.Restore();
            k.Line2(26, 26, 26, 14, Gold, 2f);
            using var tassel = P.Poly(26, 6, 32, 18, 20, 18);
            k.Shape(tassel, Gold, 1.4f);
            k.Dot(26, 6, 4, Ink.Darker(Gold, 0.1f));
        });

        d["seal"] = new(84, 104, k =>
        {
            var wax = new SKColor(196, 36, 40);
            using var t1 = P.Poly(30, 60, 20, 102, 30, 94, 40, 102, 42, 62);
            k.Shape(t1, new SKColor(220, 180, 80), 1.6f);
            using var t2 = P.Poly(44, 62, 46, 102, 56, 94, 66, 102, 56, 60);
            k.Shape(t2, new SKColor(220, 180, 80), 1.6f);
            // The generator is created inside the delegate, so each run starts from a new one
            // built with the same argument instead of continuing from a state left by an earlier
            // drawing. The wax also hides the upper ends of both ribbons.
            using var blob = P.Blob(42, 40, 38, 36, new Rng(12), 12, 0.07f);
            k.Shape(blob, wax, shade: 0.25f);
            using var inner = P.Circle(42, 40, 24);
            k.Stroke(inner, Ink.Darker(wax, 0.3f), 2.4f);
            using var emb = P.Star(42, 40, 14, 6, 6);
            k.Flat(emb, Ink.Darker(wax, 0.3f));
            k.Shine(28, 24, 9, 5, 120);
        });

        d["compassrose"] = new(112, 112, k =>
        {
            using var disc = P.Circle(56, 56, 50);
            k.Shape(disc, Cream, shade: 0.1f);
            using var ring = P.Circle(56, 56, 42);
            k.Stroke(ring, Brass, 2f);
            var dark = new SKColor(60, 70, 110);
            for (int i = 0; i < 8; i++)
            {
                // Subtracting a quarter turn makes i = 0 point up, because y grows downward; i = 2
                // then points right. Even steps get the long, wide points and odd steps the short
                // ones.
                float a = i * MathF.Tau / 8 - MathF.PI / 2;
                float len = i % 2 == 0 ? 52 : 32, w = i % 2 == 0 ? 9 : 7;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                // (px, py) is the direction turned by 90 degrees and sets the base corners. For i
                // = 0 the tip is (56, 4) and the corners are (65, 56) and (47, 56), giving one
                // dark and one light half.
                float px = -sa, py = ca;
                using var half1 = P.Poly(56, 56, 56 + ca * len, 56 + sa * len, 56 + px * w, 56 + py * w);
                using var half2 = P.Poly(56, 56, 56 + ca * len, 56 + sa * len, 56 - px * w, 56 - py * w);
                k.Flat(half1, i % 2 == 0 ? dark : Brass);
                k.Flat(half2, i % 2 == 0 ? Ink.Lighter(dark, 0.5f) : Ink.Lighter(Brass, 0.4f));
                // Outlines the two halves as one triangle, so no stroke runs along the ridge where
                // they meet.
                using var both = P.Poly(56 + px * w, 56 + py * w, 56 + ca * len, 56 + sa * len, 56 - px * w, 56 - py * w);
                k.Stroke(both, Ink.OutlineOf(dark), 1.2f);
            }
            k.Dot(56, 56, 5, Red);
            using var tip = P.Poly(50, 6, 56, -2, 62, 6);
            k.Shape(tip, Red, 1.4f);
        });

        // --- demo ---
        d["star"] = new(92, 92, k =>
        {
            using var s = P.Star(46, 49, 44, 19, 5);
            k.Radial(s, 40, 40, 50, new SKColor(255, 244, 160), new SKColor(250, 206, 50), new SKColor(230, 150, 30));
            k.Outline(s, new SKColor(230, 160, 40));
            k.Shine(36, 36, 10, 7, 180);
        });

        d["leaf"] = new(104, 84, k =>
        {
            var green = new SKColor(120, 170, 60);
            using var stem = P.Quad(14, 76, 22, 66, 30, 58);
            k.Stroke(stem, DarkWood, 3.5f);
            using var leaf = P.Smooth(true, 26, 60, 30, 30, 60, 8, 100, 4, 92, 40, 66, 66);
            k.Grad(leaf, new SKPoint(30, 60), new SKPoint(96, 6), Ink.Darker(green, 0.15f), green, Ink.Lighter(green, 0.3f));
            k.Outline(leaf, green);
            using var vein = P.Quad(28, 60, 56, 36, 98, 6);
            k.Stroke(vein, Ink.Darker(green, 0.35f), 1.8f);
            // Runs from 1 to 4 so that no side veins grow from the leaf's base or tip. Their roots
            // lie on a straight line that stays close to the curved main vein: i = 1 gives (41.2,
            // 49.6) and i = 4 gives (80.8, 18.4). If the main vein's points move, the constants
            // for x and y must move with them.
            for (int i = 1; i < 5; i++)
            {
                float t = i / 5f;
                float x = 28 + t * 66, y = 60 - t * 52;
                k.Line2(x, y, x - 6, y - 16, Ink.Darker(green, 0.3f), 1.2f);
                k.Line2(x, y, x + 14, y + 6, Ink.Darker(green, 0.3f), 1.2f);
            }
        });
    }
}
