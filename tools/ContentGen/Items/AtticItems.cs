/*
 * Supplies the attic part of the catalogue: AddAttic stores one Item per name, pairing a design
 * box with a lambda that paints inside it. Build calls it while the class is being initialised,
 * and nothing is painted then; a lambda runs when somebody invokes the Item's Draw. Coordinates
 * count from the box's top-left corner with y growing downward, and later calls cover earlier
 * ones, so statement order is layer order, back to front. Drawings that vary at random make their
 * own Rng from a fixed seed inside the lambda, so each run starts from the same state.
 */
using ContentGen.Drawing;
using SkiaSharp;

namespace ContentGen.Items;

public static partial class Catalog
{
    /// <summary>
    /// Entries go in through the indexer, so a name that is already present is replaced without an
    /// error. Palette colours are read when a lambda runs, not while the dictionary is being
    /// filled.
    /// </summary>
    static void AddAttic(Dictionary<string, Item> d)
    {
        d["trunk"] = new(160, 112, k =>
        {
            var wood = new SKColor(150, 90, 50);
            using var body = P.RRect(8, 44, 144, 62, 6);
            k.Shape(body, wood);
            using var lid = new SKPath();
            // Both control points are at y 6 but the curve peaks at 0.25 x 46 + 0.75 x 6 = 16. The
            // straight closing edge at 46 overlaps the body, which starts at 44, so no gap opens
            // between them.
            lid.MoveTo(8, 46); lid.CubicTo(10, 6, 150, 6, 152, 46); lid.Close();
            k.Shape(lid, Ink.Lighter(wood, 0.08f));
            for (int i = 0; i < 3; i++) k.Line2(12, 62 + i * 14, 148, 62 + i * 14, Ink.Darker(wood, 0.3f), 1.2f);
            foreach (float x in new[] { 32f, 128f })
            {
                using var band = new SKPath();
                // The band top follows the lid: the lid's edge is near y 23.5 at x 31, and the
                // band's quad rises from 24 to 19 in the middle. Changing the lid curve means
                // moving these points too.
                band.MoveTo(x - 6, 106); band.LineTo(x - 6, 24); band.QuadTo(x, 14, x + 6, 24); band.LineTo(x + 6, 106); band.Close();
                k.Shape(band, Iron);
                for (int j = 0; j < 4; j++) k.Dot(x, 34 + j * 20, 1.8f, Steel);
            }
            using var plate = P.RRect(68, 36, 24, 28, 4);
            k.Shape(plate, Gold);
            using var hole = P.Smooth(true, 80, 44, 83, 48, 81, 52, 82, 58, 78, 58, 79, 52, 77, 48);
            k.Flat(hole, Ink0);
        });

        d["candle"] = new(50, 116, k => Candle(k, new SKColor(236, 214, 170), new SKColor(150, 150, 160)));

        d["teddy"] = new(112, 132, k =>
        {
            var fur = new SKColor(196, 136, 78);
            var muzzle = new SKColor(240, 210, 160);
            // Ears, arms and legs are painted before the body and head, which hide their inner
            // ends. Each ear is about 34 from the head's centre while the radii add up to 40, so
            // they overlap by about 6.
            foreach (var (x, y) in new[] { (32f, 14f), (80f, 14f) })
            {
                using var ear = P.Circle(x, y, 12);
                k.Shape(ear, fur);
                using var inner = P.Circle(x, y, 6);
                k.Flat(inner, muzzle);
            }
            using var armL = P.Oval(18, 86, 12, 22);
            // The pivot is the arm's own centre, so the arm tilts in place; turning about the
            // origin would swing it round the box corner. Positive angles turn clockwise, which
            // leans the upper end towards the body, and the right arm mirrors it with -25. Restore
            // keeps the tilt off the shapes that follow.
            k.C.Save(); k.C.RotateDegrees(25, 18, 86); k.Shape(armL, fur); k.C.Restore();
            using var armR = P.Oval(94, 86, 12, 22);
            k.C.Save(); k.C.RotateDegrees(-25, 94, 86); k.Shape(armR, fur); k.C.Restore();
            foreach (float x in new[] { 36f, 76f })
            {
                using var leg = P.Oval(x, 116, 16, 14);
                k.Shape(leg, fur);
                using var pad = P.Oval(x, 118, 9, 8);
                k.Flat(pad, muzzle);
            }
            using var body = P.Oval(56, 90, 32, 34);
            k.Shape(body, fur);
            using var belly = P.Oval(56, 94, 19, 21);
            k.Flat(belly, Ink.Lighter(fur, 0.35f));
            using var head = P.Circle(56, 38, 28);
            k.Shape(head, fur);
            using var snout = P.Oval(56, 48, 13, 10);
            k.Shape(snout, muzzle, 1.5f);
            using var nose = P.Oval(56, 44, 5, 3.5f);
            k.Flat(nose, Ink0);
            k.Line2(56, 47, 56, 52, Ink0, 1.5f, false);
            using var smile = P.Quad(50, 52, 56, 57, 62, 52);
            k.Stroke(smile, Ink0, 1.5f);
            k.Dot(45, 32, 3.5f, Ink0); k.Dot(67, 32, 3.5f, Ink0);
            // Both glints sit one pixel right of and above their pupils. They are shifted, not
            // mirrored, so the light seems to come from one side.
            k.Dot(46, 31, 1.2f, SKColors.White); k.Dot(68, 31, 1.2f, SKColors.White);
            // The point (56, 68) appears twice, which pinches the polygon into two triangles. The
            // dot painted afterwards covers the pinch as a knot.
            using var bow = P.Poly(40, 60, 56, 68, 72, 60, 72, 76, 56, 68, 40, 76);
            k.Shape(bow, Red, 1.6f);
            k.Dot(56, 68, 4, Ink.Darker(Red, 0.2f));
        });

        d["globe"] = new(100, 144, k =>
        {
            using var foot = P.Oval(50, 134, 30, 8);
            k.Shape(foot, DarkWood);
            k.Tube(50, 104, 50, 130, DarkWood, 8);
            using var sphere = P.Circle(50, 58, 40);
            k.Radial(sphere, 38, 44, 56, new SKColor(140, 200, 236), new SKColor(70, 140, 200), new SKColor(40, 90, 150));
            k.C.Save(); k.C.ClipPath(sphere);
            // The blobs share this generator, so any numbers one of them draws change what the
            // next one gets. Reordering or adding a blob can therefore reshape the later ones.
            var r = new Rng(5);
            var land = new SKColor(130, 180, 90);
            foreach (var (x, y, rx, ry) in new[] { (36f, 40f, 16f, 12f), (62f, 66f, 14f, 18f), (30f, 78f, 10f, 7f), (70f, 32f, 9f, 6f) })
            {
                using var b = P.Blob(x, y, rx, ry, r, 9, 0.3f);
                k.Shape(b, land, 1.2f);
            }
            // The sphere spans y 18 to 98, and the lines cut that height into quarters at 38, 58
            // and 78. They run the full width and rely on the clip to end at the sphere's edge.
            for (int i = 1; i < 4; i++) k.Line2(10, 58 - 40 + i * 20, 90, 58 - 40 + i * 20, new SKColor(255, 255, 255, 60), 1f, false);
            k.C.Restore();
            // The outline waits until the clip is gone, because the clip would cut away whatever
            // part of the stroke falls outside the sphere.
            k.Outline(sphere, new SKColor(60, 120, 180));
            using var meridian = P.Arc(50, 58, 46, 46, 120, 300);
            k.Tube(meridian, Brass, 4);
            k.Shine(34, 40, 12, 8, 120);
        });

        d["lantern"] = new(80, 144, k =>
        {
            var metal = new SKColor(70, 64, 70);
            using var handle = P.Arc(40, 18, 18, 16, 180, 180);
            k.Tube(handle, metal, 3.5f);
            using var cap = P.Poly(18, 34, 40, 18, 62, 34);
            k.Shape(cap, metal);
            using var glow = P.Circle(40, 80, 34);
            // The last colour has alpha 0, so the halo fades out instead of ending in a hard edge.
            // The glass painted over it has alpha 200, which lets some of the halo through.
            k.Radial(glow, 40, 80, 34, new SKColor(255, 220, 120, 150), new SKColor(255, 200, 80, 0));
            using var glass = P.Smooth(true, 22, 40, 58, 40, 64, 80, 58, 120, 22, 120, 16, 80);
            k.Grad(glass, new SKPoint(40, 40), new SKPoint(40, 120), new SKColor(255, 240, 200, 200), new SKColor(255, 200, 110, 200));
            k.Outline(glass, new SKColor(200, 160, 90), 1.4f);
            using var flame = P.Smooth(true, 40, 66, 46, 84, 40, 96, 34, 84);
            k.Grad(flame, new SKColor(255, 255, 220), new SKColor(255, 150, 40));
            // The bars run from y 36 to 124. Their ends are hidden by the top and base plates,
            // which must therefore be painted after them.
            foreach (float x in new[] { 22f, 40f, 58f })
            {
                using var bar = P.Line(x, 36, x, 124);
                k.Tube(bar, metal, 3f, false);
            }
            using var top = P.RRect(16, 32, 48, 8, 3);
            k.Shape(top, metal);
            using var base0 = P.RRect(12, 120, 56, 16, 4);
            k.Shape(base0, Red);
            k.Shine(28, 60, 4, 14, 120);
        });

        d["violin"] = new(70, 164, k =>
        {
            var varnish = new SKColor(196, 104, 40);
            using var neck = P.RRect(31, 10, 8, 66, 2);
            k.Shape(neck, Ink0);
            using var scroll = P.Circle(35, 10, 7);
            k.Shape(scroll, varnish);
            k.Dot(35, 10, 2.5f, Ink.Darker(varnish, 0.4f));
            using var body = P.Smooth(true, 35, 64, 52, 66, 60, 80, 52, 100, 52, 108, 64, 128, 56, 154, 35, 160, 14, 154, 6, 128, 18, 108, 18, 100, 10, 80, 18, 66);
            k.Radial(body, 28, 96, 70, Ink.Lighter(varnish, 0.3f), varnish, Ink.Darker(varnish, 0.35f));
            k.Outline(body, varnish);
            using var fb = P.RRect(31, 62, 8, 54, 3);
            k.Shape(fb, Ink0, 1.2f);
            foreach (float x in new[] { 22f, 48f })
            {
                using var f = P.Smooth(false, x + 2, 106, x - 2, 114, x + 2, 124, x - 2, 132);
                k.Stroke(f, Ink0, 1.8f);
            }
            using var bridge = P.RRect(27, 122, 16, 4, 1);
            k.Flat(bridge, Cream);
            using var tail = P.Poly(30, 134, 40, 134, 38, 154, 32, 154);
            k.Shape(tail, Ink0, 1.2f);
            // The strings start 1.7 apart, at x 32.5 to 37.6, and end 1.3 apart, at 33 to 36.9, so
            // they stay on the fingerboard. They come after the bridge and the tailpiece because
            // they cross one and end on the other.
            for (int i = 0; i < 4; i++) k.Line2(32.5f + i * 1.7f, 14, 33 + i * 1.3f, 140, new SKColor(230, 220, 200), 0.7f, false);
            k.Shine(22, 84, 4, 10, 120);
        });

        d["mask"] = new(132, 84, k =>
        {
            var purple = new SKColor(128, 64, 160);
            using var stick = P.Line(118, 52, 128, 82);
            k.Tube(stick, Gold, 4);
            using var shape = P.Smooth(true, 6, 30, 30, 12, 66, 24, 102, 12, 126, 30, 112, 62, 82, 68, 66, 56, 50, 68, 20, 62);
            var eyes = new SKPath();
            eyes.AddOval(new SKRect(28, 28, 56, 46));
            eyes.AddOval(new SKRect(76, 28, 104, 46));
            // The eyes are cut out of the shape rather than painted on, so whatever lies behind
            // the mask shows through them. Clipping to this cut path also keeps the gold curls out
            // of the holes.
            using var m = P.Diff(shape, eyes);
            k.Shape(m, purple);
            k.C.Save(); k.C.ClipPath(m);
            using var curl1 = P.Smooth(false, 14, 40, 22, 54, 40, 56, 54, 52);
            k.Stroke(curl1, Gold, 2.4f);
            using var curl2 = P.Smooth(false, 118, 40, 110, 54, 92, 56, 78, 52);
            k.Stroke(curl2, Gold, 2.4f);
            k.C.Restore();
            using var eyeRims = new SKPath();
            eyeRims.AddOval(new SKRect(27, 27, 57, 47)); eyeRims.AddOval(new SKRect(75, 27, 105, 47));
            k.Stroke(eyeRims, Gold, 2.2f);
            using var gem = P.Poly(66, 14, 72, 22, 66, 30, 60, 22);
            k.Shape(gem, new SKColor(80, 200, 190), 1.4f);
            // The plume rises to about y -14, above the design box. Sprite's default margin of 24
            // on every side keeps it on the canvas; anything reaching further out than the margin
            // would be cut off.
            using var plume = P.Smooth(true, 22, 14, 12, -2, 20, -14, 30, 0);
            k.Shape(plume, new SKColor(236, 96, 150));
        });

        d["hourglass"] = new(80, 132, k =>
        {
            foreach (float x in new[] { 12f, 68f }) k.Tube(x, 12, x, 120, DarkWood, 6);
            using var glass = P.Smooth(true, 20, 14, 60, 14, 58, 40, 44, 66, 58, 92, 60, 118, 20, 118, 22, 92, 36, 66, 22, 40);
            k.Flat(glass, new SKColor(210, 236, 250, 110));
            // The sand shapes are drawn roughly, and the clip gives them the exact walls of the
            // glass. It also trims the lower heap, whose base is at y 120 while the glass ends at
            // 118.
            k.C.Save(); k.C.ClipPath(glass);
            using var sandTop = P.Poly(22, 36, 58, 36, 40, 62);
            k.Flat(sandTop, new SKColor(232, 196, 112));
            using var sandBot = P.Smooth(false, 18, 120, 30, 104, 40, 96, 50, 104, 62, 120);
            // Close joins (62, 120) back to (18, 120) with a straight line, which gives the heap a
            // flat base under its curved top.
            sandBot.Close();
            k.Flat(sandBot, new SKColor(232, 196, 112));
            k.C.Restore();
            // The falling stream links the tip of the upper sand at y 62 with the heap, whose peak
            // is at 96, and ends two pixels inside it.
            k.Line2(40, 62, 40, 98, new SKColor(220, 180, 100), 1.5f, false);
            k.Outline(glass, new SKColor(150, 180, 200), 1.6f);
            k.Shine(30, 28, 3, 8, 170);
            using var top = P.RRect(4, 4, 72, 12, 4);
            k.Shape(top, Wood);
            using var bot = P.RRect(4, 116, 72, 12, 4);
            k.Shape(bot, Wood);
        });

        d["compass"] = new(90, 96, k =>
        {
            using var loop = P.Circle(45, 10, 7);
            k.Tube(loop, Brass, 3.5f);
            using var knob = P.RRect(39, 14, 12, 9, 3);
            k.Shape(knob, Brass);
            using var caseP = P.Circle(45, 56, 38);
            k.Shape(caseP, Brass, shade: 0.3f);
            using var face = P.Circle(45, 56, 30);
            k.Shape(face, Cream, 1.4f, 0.06f);
            for (int i = 0; i < 16; i++)
            {
                // Sixteen ticks are 22.5 degrees apart, and those at multiples of 4 are the long,
                // thick ones. For i = 4 the angle is 90 degrees, so the tick runs from (45, 78) to
                // (45, 84), which is the bottom of the dial because y grows downward.
                float a = i * MathF.Tau / 16;
                float r0 = i % 4 == 0 ? 22 : 26;
                k.Line2(45 + MathF.Cos(a) * r0, 56 + MathF.Sin(a) * r0, 45 + MathF.Cos(a) * 28, 56 + MathF.Sin(a) * 28, Ink0, i % 4 == 0 ? 2f : 1f, false);
            }
            using var north = P.Poly(45, 32, 51, 56, 39, 56);
            k.Shape(north, Red, 1.2f);
            using var south = P.Poly(45, 80, 51, 56, 39, 56);
            k.Shape(south, new SKColor(60, 90, 160), 1.2f);
            k.Dot(45, 56, 3, Brass);
            k.Shine(32, 42, 10, 6, 120);
        });

        d["map"] = new(132, 100, k =>
        {
            var paper = new SKColor(236, 214, 160);
            using var sheet = P.Smooth(true, 16, 14, 60, 18, 116, 12, 118, 50, 116, 88, 66, 84, 16, 90, 14, 50);
            k.Shape(sheet, paper, shade: 0.12f);
            k.C.Save(); k.C.ClipPath(sheet);
            var r = new Rng(9);
            using (var isle = P.Blob(52, 46, 26, 20, r, 10, 0.25f)) k.Shape(isle, new SKColor(170, 190, 110), 1.4f);
            using (var isle2 = P.Blob(96, 66, 12, 9, r, 8, 0.3f)) k.Shape(isle2, new SKColor(170, 190, 110), 1.2f);
            using var path = P.Smooth(false, 30, 40, 44, 56, 60, 42, 76, 56, 96, 64);
            using (var dash = SKPathEffect.CreateDash([5, 4], 0))
            using (var pp = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f, Color = Red, PathEffect = dash })
                k.C.DrawPath(path, pp);
            // The cross is centred on (96, 64), the last point of the dashed route, so moving the
            // route's end means moving these two lines as well.
            k.Line2(92, 60, 100, 68, Red, 3f); k.Line2(100, 60, 92, 68, Red, 3f);
            // The clip has to end here: the rolls cover the sheet's left and right edges and reach
            // beyond them, so a clip to the sheet would slice them.
            k.C.Restore();
            foreach (float x in new[] { 12f, 120f })
            {
                using var roll = P.RRect(x - 8, 6, 16, 90, 7);
                k.Shape(roll, Ink.Darker(paper, 0.08f));
                k.Line2(x - 2, 12, x - 2, 90, Ink.Darker(paper, 0.25f), 1.2f);
            }
        });

        d["ring"] = new(70, 74, k =>
        {
            // The band's outer edge is at y 26 on top and its inner edge at 26 + 6 = 32. The
            // setting fills just that span, and the gem's lowest point at y 30 rests inside it.
            using var band = OvalRing(35, 48, 26, 22, 6);
            k.Shape(band, Gold, 1.8f, 0.3f);
            using var setting = P.Poly(24, 26, 46, 26, 40, 32, 30, 32);
            k.Shape(setting, Gold, 1.4f);
            using var gem = P.Poly(22, 14, 30, 4, 40, 4, 48, 14, 35, 30);
            k.Grad(gem, new SKPoint(22, 4), new SKPoint(48, 30), new SKColor(255, 170, 190), new SKColor(220, 40, 80), new SKColor(140, 10, 50));
            k.Outline(gem, new SKColor(200, 40, 80), 1.4f);
            k.Line2(22, 14, 48, 14, new SKColor(255, 200, 210, 200), 1f, false);
            k.Line2(30, 4, 35, 30, new SKColor(255, 200, 210, 160), 1f, false);
            k.Line2(40, 4, 35, 30, new SKColor(255, 200, 210, 160), 1f, false);
            k.Shine(18, 46, 4, 8, 160);
        });

        d["teapot"] = new(142, 104, k =>
        {
            var china = new SKColor(240, 240, 246);
            var blue = new SKColor(70, 110, 190);
            using var spout = P.Smooth(false, 34, 56, 18, 52, 8, 30, 2, 24);
            // These calls extend the same contour: across the mouth to (10, 22), then back down to
            // (38, 70), where Close returns to the start. Both lower ends lie inside the body
            // oval, which is painted later and hides the joint.
            spout.LineTo(10, 22); spout.QuadTo(20, 40, 38, 70); spout.Close();
            k.Shape(spout, china, shade: 0.15f);
            using var handle = new SKPath();
            handle.MoveTo(108, 42); handle.CubicTo(140, 36, 140, 86, 104, 82);
            k.Tube(handle, china, 8, false);
            using var body = P.Oval(70, 64, 44, 34);
            k.Shape(body, china, shade: 0.15f);
            k.C.Save(); k.C.ClipPath(body);
            k.Line2(20, 48, 120, 48, blue, 3f);
            k.Line2(20, 84, 120, 84, blue, 3f);
            for (int i = 0; i < 3; i++)
            {
                float cx = 46 + i * 24;
                for (int j = 0; j < 5; j++)
                {
                    // Five petals sit 72 degrees apart on a circle of radius 5. Neighbouring
                    // centres are about 5.9 apart and each dot has radius 3.2, so the petals just
                    // overlap into one flower.
                    float a = j * MathF.Tau / 5;
                    k.Dot(cx + MathF.Cos(a) * 5, 66 + MathF.Sin(a) * 5, 3.2f, blue);
                }
                k.Dot(cx, 66, 2.2f, Gold);
            }
            k.C.Restore();
            using var lid = P.Pie(70, 32, 26, 10, 180, 180);
            k.Shape(lid, china, shade: 0.15f);
            using var knob = P.Circle(70, 20, 6);
            k.Shape(knob, blue);
            k.Shine(48, 48, 10, 8, 140);
        });

        d["spider"] = new(110, 112, k =>
        {
            // The thread ends at y 40, below the head's top at 50 - 13 = 37, so the head painted
            // later hides its end.
            k.Line2(55, 0, 55, 40, new SKColor(230, 230, 235, 220), 1.2f, false);
            var body = new SKColor(60, 48, 64);
            for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 4; i++)
            {
                // Each leg goes from the middle line to a knee and then a foot, and s mirrors it
                // about x 55. For i = 0 the knee is 20 above the root; for i = 3 and s = 1 the
                // root is (55, 76), the knee (85, 80) and the foot (108, 114). That foot is 2
                // below the box and relies on Sprite's margin.
                float y0 = 58 + i * 6;
                using var leg = new SKPath();
                leg.MoveTo(55, y0);
                leg.LineTo(55 + s * (24 + i * 2), y0 - 20 + i * 8);
                leg.LineTo(55 + s * (44 + i * 3), y0 + 8 + i * 10);
                k.Tube(leg, body, 3.2f, false);
            }
            using var abd = P.Oval(55, 78, 20, 24);
            k.Shape(abd, body);
            k.Dot(55, 76, 4, new SKColor(220, 70, 60));
            using var head = P.Circle(55, 50, 13);
            k.Shape(head, body);
            k.Dot(50, 48, 4, SKColors.White); k.Dot(60, 48, 4, SKColors.White);
            k.Dot(51, 49, 2, Ink0); k.Dot(61, 49, 2, Ink0);
        });

        d["broom"] = new(70, 172, k =>
        {
            k.Tube(35, 4, 35, 106, Wood, 7);
            using var straw = P.Smooth(false, 26, 104, 44, 104, 60, 150, 66, 168);
            straw.LineTo(4, 168); straw.QuadTo(10, 150, 26, 104); straw.Close();
            var yellow = new SKColor(220, 180, 90);
            k.Shape(straw, yellow);
            var r = new Rng(3);
            for (int i = 0; i < 14; i++)
            {
                // Dividing by 13f makes 14 bristles include both ends, t = 0 and t = 1. Their
                // lower ends spread from x 8 to 62, and the jitter adds at most 2 either way,
                // which stays within the straw's foot at 4 to 66.
                float t = i / 13f;
                k.Line2(28 + t * 14, 112, 8 + t * 54 + r.Signed(2), 166, Ink.Darker(yellow, 0.3f), 1.1f);
            }
            using var tie = P.RRect(22, 108, 26, 8, 3);
            k.Shape(tie, Red, 1.4f);
            using var tie2 = P.RRect(18, 124, 34, 6, 3);
            k.Shape(tie2, Red, 1.4f);
        });

        d["mirror"] = new(92, 144, k =>
        {
            k.Tube(46, 92, 46, 138, Gold, 10);
            using var frame = P.Oval(46, 50, 42, 46);
            k.Shape(frame, Gold, shade: 0.3f);
            using var glass = P.Oval(46, 50, 33, 37);
            k.Grad(glass, new SKPoint(20, 20), new SKPoint(70, 86), new SKColor(230, 246, 255), new SKColor(150, 190, 220), new SKColor(110, 150, 190));
            k.Outline(glass, Gold, 1.6f);
            k.C.Save(); k.C.ClipPath(glass);
            k.Line2(20, 50, 50, 16, new SKColor(255, 255, 255, 170), 5f, false);
            k.Line2(26, 66, 62, 24, new SKColor(255, 255, 255, 110), 3f, false);
            k.C.Restore();
            // The studs mark the top, left and right of the frame; the handle joins at the bottom.
            foreach (var (x, y) in new[] { (46f, 6f), (4f, 50f), (88f, 50f) }) k.Dot(x, y, 4, Ink.Darker(Gold, 0.2f));
        });

        d["skates"] = new(150, 116, k =>
        {
            // Paints one skate at an offset, using the k of the enclosing lambda. Restore drops
            // the offset, otherwise the second skate would land at (30, 20) instead of (4, 4). The
            // first call is the skate behind and the second overlaps it.
            void Skate(float ox, float oy, SKColor leather)
            {
                k.C.Save(); k.C.Translate(ox, oy);
                using var blade = new SKPath();
                blade.MoveTo(12, 94); blade.LineTo(112, 94); blade.QuadTo(128, 94, 124, 80);
                k.Tube(blade, Steel, 4);
                foreach (float x in new[] { 28f, 92f }) k.Tube(x, 84, x, 94, Steel, 4, false);
                using var boot = P.Smooth(false, 22, 8, 58, 6, 62, 48, 106, 62, 114, 78);
                boot.LineTo(112, 86); boot.LineTo(16, 86); boot.Close();
                k.Shape(boot, leather);
                using var sole = P.RRect(14, 82, 100, 6, 3);
                k.Shape(sole, DarkWood, 1.4f);
                for (int i = 0; i < 4; i++) k.Line2(52, 20 + i * 10, 62, 26 + i * 10, Red, 2f);
                k.C.Restore();
            }
            Skate(26, 16, new SKColor(200, 176, 150));
            Skate(4, 4, new SKColor(246, 240, 230));
        });

        d["doll"] = new(84, 142, k =>
        {
            var skin = new SKColor(250, 216, 186);
            var dress = new SKColor(90, 150, 210);
            foreach (float x in new[] { 32f, 52f })
            {
                using var leg = P.RRect(x - 5, 100, 10, 34, 4);
                k.Shape(leg, Cream);
                for (int i = 0; i < 3; i++) k.Line2(x - 4, 106 + i * 9, x + 4, 106 + i * 9, Red, 2.5f, false);
                using var shoe = P.Oval(x, 136, 8, 5);
                k.Shape(shoe, Ink0);
            }
            k.Tube(24, 54, 8, 86, skin, 8);
            k.Tube(60, 54, 76, 86, skin, 8);
            using var skirt = P.Smooth(true, 30, 48, 54, 48, 72, 104, 42, 110, 12, 104);
            k.Shape(skirt, dress);
            for (int i = 0; i < 5; i++) k.Dot(24 + i * 9, 96 - (i % 2) * 12, 2.6f, SKColors.White);
            using var hairBack = P.Oval(42, 28, 26, 24);
            k.Shape(hairBack, new SKColor(240, 196, 80));
            using var head = P.Circle(42, 30, 19);
            k.Shape(head, skin);
            using var fringe = P.Smooth(false, 22, 26, 30, 12, 42, 10, 56, 14, 62, 26);
            // The quad leads back to the fringe's start and rises to y 21 in the middle, so the
            // hair arches clear of the eyes at y 31.
            fringe.QuadTo(42, 16, 22, 26); fringe.Close();
            k.Shape(fringe, new SKColor(240, 196, 80));
            k.Dot(35, 31, 2.5f, Ink0); k.Dot(49, 31, 2.5f, Ink0);
            k.Dot(31, 38, 3.5f, new SKColor(250, 140, 140, 150)); k.Dot(53, 38, 3.5f, new SKColor(250, 140, 140, 150));
            using var mouth = P.Quad(38, 40, 42, 44, 46, 40);
            k.Stroke(mouth, Red, 1.6f);
        });

        d["letter"] = new(112, 80, k =>
        {
            using var env = P.RRect(4, 6, 104, 70, 4);
            k.Shape(env, Cream, shade: 0.1f);
            using var flap = P.Poly(false, 4, 8, 56, 46, 108, 8);
            k.Stroke(flap, Ink.Darker(Cream, 0.35f), 1.6f);
            k.Line2(4, 74, 44, 40, Ink.Darker(Cream, 0.25f), 1.2f);
            k.Line2(108, 74, 68, 40, Ink.Darker(Cream, 0.25f), 1.2f);
            using var seal = P.Blob(56, 46, 10, 10, new Rng(4), 9, 0.12f);
            k.Shape(seal, new SKColor(190, 40, 40));
            using var star = P.Star(56, 46, 5, 2.2f, 5);
            k.Flat(star, new SKColor(140, 20, 24));
            using var stamp = P.Rect(84, 12, 18, 20);
            k.Shape(stamp, new SKColor(90, 160, 110), 1.4f);
            k.Dot(93, 22, 4, Cream);
        });

        d["crown"] = new(112, 84, k =>
        {
            using var crown = P.Poly(8, 76, 8, 26, 30, 50, 56, 14, 82, 50, 104, 26, 104, 76);
            k.Shape(crown, Gold, shade: 0.3f);
            using var band = P.RRect(6, 62, 100, 16, 4);
            k.Shape(band, Ink.Darker(Gold, 0.1f));
            foreach (var (x, y) in new[] { (8f, 24f), (56f, 12f), (104f, 24f) })
            {
                using var ball = P.Circle(x, y, 6);
                k.Shape(ball, Gold);
            }
            var gems = new[] { new SKColor(220, 40, 60), new SKColor(60, 120, 220), new SKColor(40, 170, 90) };
            // Gem centres fall at x 30, 56 and 82, evenly about the crown's middle. The loop count
            // has to match the length of gems.
            for (int i = 0; i < 3; i++)
            {
                using var g = P.Oval(30 + i * 26, 70, 6, 5);
                k.Shape(g, gems[i], 1.2f);
            }
            k.Shine(26, 44, 5, 10, 140);
        });

        d["ball"] = new(80, 80, k =>
        {
            using var ball = P.Circle(40, 40, 36);
            var cols = new[] { Red, new SKColor(250, 210, 60), new SKColor(60, 130, 220), SKColors.White, new SKColor(70, 180, 100), new SKColor(250, 140, 50) };
            k.C.Save(); k.C.ClipPath(ball);
            // Start angles run from -90 to 210 in steps of 60, so six wedges close the circle, and
            // cols needs six entries. The wedges are larger than the ball and the clip trims them
            // to its edge.
            for (int i = 0; i < 6; i++)
            {
                using var w = P.Pie(40, 40, 60, 60, i * 60 - 90, 60);
                k.Flat(w, cols[i]);
            }
            using var shade = P.Circle(40, 40, 36);
            // Laid over the wedges to round the ball: a faint white centre, a fully clear middle
            // and a dark rim. The light point is about 15.6 from the ball's centre, so the far
            // edge is 15.6 + 36 = 51.6 away and the 52 radius puts the darkest tone there.
            k.Radial(shade, 30, 28, 52, new SKColor(255, 255, 255, 40), new SKColor(0, 0, 0, 0), new SKColor(40, 20, 20, 90));
            k.C.Restore();
            k.Outline(ball, new SKColor(120, 100, 110));
            k.Dot(40, 40, 5, SKColors.White);
            k.Shine(26, 24, 10, 7, 180);
        });

        // Key paints at fixed coordinates, so both keys need the same 108 x 52 box and differ only
        // in colour and in the shape of the bow.
        d["oldkey"] = new(108, 52, k => Key(k, new SKColor(150, 120, 90), ornate: true));
        d["ironkey"] = new(108, 52, k => Key(k, new SKColor(128, 134, 146), ornate: false));
    }
}
