/*
 * Draws the interface pictures in code and writes each one as a PNG under Images/UI. Build goes
 * through the pieces in order and hands Save a name, a canvas size and a drawing callback. Save
 * makes the bitmap, runs the callback on it, passes it to the Out object and keeps it in the
 * static Sheet list. PreviewSheet then lays that list out on one board, disposes the bitmaps and
 * empties the list, so it has to come after the last Save. The list is shared and unguarded, so
 * two builds must not run at once.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>Interface pieces. Unlike objects these keep their exact canvas size (no trimming).</summary>
public static class Ui
{
    /// <summary>
    /// These four colours are shared by the plates, discs, tutorial pictures and several buttons,
    /// so changing one recolours many pieces at once. Colours that belong to a single piece are
    /// written where they are used.
    /// </summary>
    internal static readonly SKColor Border = new(110, 70, 40);
    internal static readonly SKColor Light = new(252, 242, 218);
    internal static readonly SKColor Mid = new(236, 214, 170);
    internal static readonly SKColor Gold = new(240, 190, 70);

    public static void Build(Out o)
    {
        // Save does not tell the callback its canvas size, so the numbers given to Plate repeat
        // the 240 by 80 and have to change together with it.
        Save(o, "button", 240, 80, k => Plate(k, 240, 80, 30));
        // Radius 44 round the centre of a 96 canvas leaves 4 pixels on each side for the outline.
        // The hint, menu, back and close buttons use the same disc, so they match in size.
        Save(o, "button_round", 96, 96, k => Disc(k, 48, 48, 44));
        Save(o, "panel", 600, 400, k =>
        {
            Plate(k, 600, 400, 36);
            // The inner frame keeps an even margin of 22: 22 + 556 = 578 = 600 - 22 across, and 22
            // + 356 = 378 = 400 - 22 down.
            using var inner = P.RRect(22, 22, 556, 356, 24);
            k.Stroke(inner, new SKColor(200, 160, 100), 3f);
            // One star in each corner, its centre 34 in from both edges: 600 - 34 = 566 and 400 -
            // 34 = 366.
            foreach (var (x, y) in new[] { (34f, 34f), (566f, 34f), (34f, 366f), (566f, 366f) })
            {
                using var s = P.Star(x, y, 12, 5, 4, 0);
                k.Shape(s, Gold, 1.6f);
            }
        });
        // The zoom tutorial's pictures: a mouse wheel or two spreading fingers; a mouse or a finger sweeping sideways.
        Save(o, "zoom_wheel", 160, 160, k => { Mouse(k, 80, 84, true); Arrows(k, 80, 84, vertical: true); });
        Save(o, "zoom_touch", 160, 160, k =>
        {
            // The two fingers lie on one diagonal with their tips facing each other: turned by 45
            // the first comes in from the lower left, and turned by -135 the second comes in from
            // the upper right.
            Finger(k, 46, 114, 45);
            Finger(k, 114, 46, -135);
            // The line runs on the same diagonal as the tips (x + y = 160 at both ends), and the
            // heads at its ends point outwards, 135 to the lower left and -45 to the upper right.
            using var d = P.Line(64, 96, 96, 64);
            k.Stroke(d, Border, 4f, false);
            Head(k, 64, 96, 135);
            Head(k, 96, 64, -45);
        });
        Save(o, "scroll_mouse", 160, 160, k => { Mouse(k, 80, 84, false); Arrows(k, 80, 84, vertical: false); });
        Save(o, "scroll_touch", 160, 160, k => { Finger(k, 80, 96, 0); Arrows(k, 80, 60, vertical: false); });
        Save(o, "taskpanel", 1200, 140, k =>
        {
            using var bar = P.RRect(4, 4, 1192, 132, 28);
            // The gradient's end points repeat the bar's top and bottom edges, 4 and 4 + 132 =
            // 136. If the rectangle moves, they must move too; the inlay below works the same way
            // with 16 and 124.
            k.Grad(bar, new SKPoint(0, 4), new SKPoint(0, 136), new SKColor(176, 120, 72), new SKColor(140, 92, 54), new SKColor(112, 70, 40));
            k.Stroke(bar, Ink.Darker(Border, 0.3f), 5f, false);
            using var inlay = P.RRect(18, 16, 1164, 108, 20);
            k.Grad(inlay, new SKPoint(0, 16), new SKPoint(0, 124), Light, Mid);
            // No dividers: the task words flow freely and would be cut by fixed ones.
            k.Stroke(inlay, Border, 3f, false);
        });
        Save(o, "star_full", 96, 96, k =>
        {
            using var s = P.Star(48, 51, 44, 19, 5);
            k.Radial(s, 40, 40, 52, new SKColor(255, 246, 170), new SKColor(250, 204, 50), new SKColor(226, 146, 30));
            k.Stroke(s, new SKColor(150, 90, 20), 3.6f, false);
            k.Shine(38, 36, 11, 8, 190);
        });
        Save(o, "star_empty", 96, 96, k =>
        {
            // Same centre, radii and point count as star_full, so one picture can replace the
            // other without a jump. The fill's alpha of 200 lets the background show through a
            // little.
            using var s = P.Star(48, 51, 44, 19, 5);
            k.Grad(s, new SKColor(120, 110, 120, 200), new SKColor(80, 72, 84, 200));
            k.Stroke(s, new SKColor(60, 50, 60), 3.6f, false);
        });
        // The end screen's and map's star result: 0 to 3 lit stars of three, the middle one raised.
        for (int n = 0; n <= 3; n++)
        {
            // A for loop has one variable for all its turns, so the callback captures a copy that
            // stays at this turn's value.
            int lit = n;
            Save(o, "stars_" + n, 240, 96, k =>
            {
                for (int i = 0; i < 3; i++)
                {
                    // The centres fall at x = 42, 120 and 198, symmetric on the 240 canvas. The
                    // middle star is larger (40 against 33) and its centre sits 10 higher.
                    float cx = 42 + i * 78, cy = i == 1 ? 44 : 54, r = i == 1 ? 40 : 33;
                    using var s = P.Star(cx, cy, r, r * 0.43f, 5);
                    // Stars light up from the left: with lit = 2, stars 0 and 1 are golden and
                    // star 2 is grey; with lit = 0 all three are grey.
                    if (i < lit)
                    {
                        k.Radial(s, cx - 8, cy - 10, r * 1.2f, new SKColor(255, 246, 170), new SKColor(250, 204, 50), new SKColor(226, 146, 30));
                        k.Stroke(s, new SKColor(150, 90, 20), 3.2f, false);
                        k.Shine(cx - 9, cy - 13, r * 0.25f, r * 0.18f, 190);
                    }
                    else
                    {
                        k.Grad(s, new SKColor(120, 110, 120, 200), new SKColor(80, 72, 84, 200));
                        k.Stroke(s, new SKColor(60, 50, 60), 3.2f, false);
                    }
                }
            });
        }
        Save(o, "lock", 96, 96, k =>
        {
            // The arc's ends are at x = 48 - 22 = 26 and 48 + 22 = 70, where the two straight legs
            // carry on downwards. The body is drawn afterwards from y = 44 and hides the legs'
            // lower ends at 50.
            using var shackle = P.Arc(48, 40, 22, 24, 180, 180);
            k.Tube(shackle, new SKColor(170, 176, 190), 9);
            k.Tube(26, 40, 26, 50, new SKColor(170, 176, 190), 9, false);
            k.Tube(70, 40, 70, 50, new SKColor(170, 176, 190), 9, false);
            using var body = P.RRect(14, 44, 68, 48, 10);
            k.Shape(body, Gold, 3f, 0.3f);
            using var hole = P.Smooth(true, 48, 56, 54, 62, 51, 68, 53, 80, 43, 80, 45, 68, 42, 62);
            k.Flat(hole, new SKColor(70, 40, 20));
        });
        Save(o, "marker", 80, 112, k =>
        {
            // The shadow goes down first so that the pin's tip, at the same point (40, 104), is
            // painted over it.
            k.ShadowBlob(40, 104, 20, 6, 110);
            using var pin = new SKPath();
            // One closed outline: from the tip up the left side to (6, 40), half a circle over the
            // top inside the square from 6 to 74, then down the right side to the tip. The
            // circle's centre is (40, 40), which the dot below shares.
            pin.MoveTo(40, 104); pin.CubicTo(20, 72, 6, 58, 6, 40); pin.ArcTo(new SKRect(6, 6, 74, 74), 180, 180, false); pin.CubicTo(74, 58, 60, 72, 40, 104); pin.Close();
            k.Radial(pin, 30, 28, 60, new SKColor(250, 120, 100), new SKColor(214, 60, 50), new SKColor(150, 30, 30));
            k.Stroke(pin, new SKColor(110, 30, 20), 3.2f, false);
            using var dot = P.Circle(40, 40, 14);
            k.Shape(dot, Light, 2.4f, 0.1f);
            k.Shine(28, 26, 8, 6, 160);
        });
        Save(o, "hint", 96, 96, k =>
        {
            Disc(k, 48, 48, 44);
            // The glow has to come between the disc and the bulb: earlier the disc would cover it,
            // later it would wash over the bulb.
            Kit.Glow(k.C, 48, 40, 34, new SKColor(255, 240, 150, 170));
            using var bulb = P.Smooth(true, 48, 16, 66, 24, 70, 42, 60, 58, 36, 58, 26, 42, 30, 24);
            k.Shape(bulb, new SKColor(255, 226, 90), 2.6f, 0.2f);
            using var base0 = P.RRect(38, 58, 20, 16, 4);
            k.Shape(base0, new SKColor(160, 160, 170), 2.2f);
            k.Line2(38, 64, 58, 64, new SKColor(100, 100, 110), 1.6f, false);
            k.Shine(40, 30, 6, 8, 200);
        });
        Save(o, "menu", 96, 96, k =>
        {
            Disc(k, 48, 48, 44);
            for (int i = 0; i < 3; i++)
            {
                // The bars start at y = 30, 45 and 60 and are 8 tall, which leaves gaps of 7.
                // Across they run from 26 to 70, centred on the disc.
                using var bar = P.RRect(26, 30 + i * 15, 44, 8, 4);
                k.Shape(bar, Border, 1.6f, 0.2f);
            }
        });
        Save(o, "back", 96, 96, k =>
        {
            Disc(k, 48, 48, 44);
            using var arrow = P.Poly(24, 48, 48, 24, 48, 38, 72, 38, 72, 58, 48, 58, 48, 72);
            k.Shape(arrow, new SKColor(90, 150, 90), 2.6f, 0.2f);
        });
        Save(o, "close", 96, 96, k =>
        {
            Disc(k, 48, 48, 44);
            // The cross is drawn as an upright plus and turned by 45 degrees round the disc's
            // centre. The turn stays in force until Restore, so anything that should stand upright
            // belongs outside this pair.
            k.C.Save(); k.C.RotateDegrees(45, 48, 48);
            using var a = P.RRect(22, 42, 52, 12, 5);
            using var b = P.RRect(42, 22, 12, 52, 5);
            // Joining the two bars into one path gives the cross a single outline; drawn
            // separately, each bar's outline would cut through the other at the middle.
            using var x = P.Union(a, b);
            k.Shape(x, new SKColor(210, 70, 60), 2.6f, 0.2f);
            k.C.Restore();
        });
        Save(o, "levelbutton", 160, 160, k =>
        {
            using var rim = P.Circle(80, 80, 76);
            k.Radial(rim, 60, 56, 100, new SKColor(255, 230, 140), Gold, new SKColor(180, 120, 40));
            k.Stroke(rim, new SKColor(120, 70, 20), 4f, false);
            for (int i = 0; i < 24; i++)
            {
                // The 24 dots stand 15 degrees apart on a circle of radius 68, which lies in the
                // band between the face's edge at 58 and the rim's at 76.
                float a = i * MathF.Tau / 24;
                k.Dot(80 + MathF.Cos(a) * 68, 80 + MathF.Sin(a) * 68, 2.6f, new SKColor(200, 140, 50));
            }
            using var face = P.Circle(80, 80, 58);
            k.Radial(face, 66, 62, 80, Light, Mid, new SKColor(210, 180, 130));
            k.Stroke(face, new SKColor(150, 100, 40), 3f, false);
            k.Shine(60, 52, 24, 14, 130);
        });
        Save(o, "bubble", 400, 200, k =>
        {
            using var b = P.RRect(4, 4, 392, 192, 40);
            k.Grad(b, new SKColor(255, 255, 255), new SKColor(244, 240, 230));
            k.Stroke(b, new SKColor(90, 70, 60), 4f, false);
        });
        Save(o, "bubble_arrow", 60, 48, k =>
        {
            // joins the bubble along its top edge, so the top has no outline
            using var a = P.Poly(6, 0, 54, 0, 14, 44);
            // The gradient starts with the colour that the bubble's gradient ends in, so the seam
            // between the two pictures does not show.
            k.Grad(a, new SKColor(244, 240, 230), new SKColor(240, 236, 226));
            // These points go down one side and up the other, with the tip in the middle, and
            // false leaves the path open. The order therefore differs from the filled triangle's.
            using var edge = P.Poly(false, 6, 0, 14, 44, 54, 0);
            k.Stroke(edge, new SKColor(90, 70, 60), 4f, false);
        });
        // The inventory bar's cell, and the lock that covers a cell until a key comes in.
        Save(o, "repo_slot", 96, 96, k =>
        {
            using var cell = P.RRect(4, 4, 88, 88, 16);
            k.Grad(cell, new SKPoint(0, 4), new SKPoint(0, 92), new SKColor(120, 80, 48), new SKColor(150, 104, 64));
            k.Stroke(cell, Ink.Darker(Border, 0.3f), 4f, false);
            using var inlay = P.RRect(12, 12, 72, 72, 10);
            k.Grad(inlay, new SKPoint(0, 12), new SKPoint(0, 84), new SKColor(96, 62, 38), new SKColor(128, 86, 52));
        });
        Save(o, "repo_lock", 96, 96, k =>
        {
            // The cover repeats the rectangle and corner radius of repo_slot's cell so that it
            // fits over it exactly, and its alpha of 200 leaves the cell faintly visible.
            using var cover = P.RRect(4, 4, 88, 88, 16);
            k.Flat(cover, new SKColor(60, 40, 26, 200));
            using var shackle = P.Arc(48, 38, 14, 15, 180, 180);
            k.Tube(shackle, new SKColor(170, 176, 190), 6);
            k.Tube(34, 38, 34, 46, new SKColor(170, 176, 190), 6, false);
            k.Tube(62, 38, 62, 46, new SKColor(170, 176, 190), 6, false);
            using var body = P.RRect(26, 42, 44, 32, 7);
            k.Shape(body, Gold, 2.4f, 0.3f);
            using var hole = P.Circle(48, 54, 4);
            k.Flat(hole, new SKColor(70, 40, 20));
        });
        // This picture is plain white and needs no Ink, so it bypasses Save. It does not enter
        // Sheet either, which is why it is disposed here.
        var white = Pixels.New(8, 8);
        using (var c = new SKCanvas(white)) c.Clear(SKColors.White);
        o.Png("Images/UI/white.png", white);
        white.Dispose();
        Save(o, "progress_back", 400, 24, k =>
        {
            using var b = P.RRect(1, 1, 398, 22, 11);
            k.Grad(b, new SKColor(90, 60, 40), new SKColor(130, 96, 66));
            k.Stroke(b, new SKColor(60, 40, 26), 2f, false);
        });
        Save(o, "progress_fill", 400, 24, k =>
        {
            // Same rectangle as progress_back, so the fill lies exactly over the track. The radius
            // of 11 is half the height of 22 and makes the ends fully round.
            using var b = P.RRect(1, 1, 398, 22, 11);
            k.Grad(b, new SKColor(255, 230, 120), new SKColor(236, 160, 40));
            k.Stroke(b, new SKColor(170, 100, 20), 2f, false);
            k.Line2(12, 7, 388, 7, new SKColor(255, 250, 220, 170), 3f, false);
        });
        Save(o, "slider_knob", 48, 48, k =>
        {
            using var d = P.Circle(24, 24, 21);
            k.Radial(d, 18, 16, 30, new SKColor(255, 240, 180), Gold, new SKColor(190, 130, 40));
            k.Stroke(d, new SKColor(120, 70, 20), 3f, false);
            k.Shine(18, 16, 7, 5, 180);
        });
        // The loading indicator: a ring of dots fading round, on a dark disc so it reads on any picture.
        Save(o, "spinner", 96, 96, k =>
        {
            using var back = P.Circle(48, 48, 44);
            k.Flat(back, new SKColor(40, 28, 20, 150));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8;
                // Both size and alpha grow with i: from 4 and 60 at the first dot to 8.2 and 60 +
                // 7 * 27 = 249 at the last. A ninth dot would reach 276, which does not fit the
                // byte, so a change in the count needs a new step.
                k.Dot(48 + MathF.Cos(a) * 28, 48 + MathF.Sin(a) * 28, 4 + i * 0.6f, new SKColor(252, 242, 218, (byte)(60 + i * 27)));
            }
        });
        // The ring round a found difference, stretched to the difference's box: a pen stroke with a light halo.
        Save(o, "circle", 128, 128, k =>
        {
            using var ring = P.Oval(64, 64, 56, 56);
            // The wide pale stroke must come before the red one on the same path; widths 13 and 8
            // leave 2.5 pixels of halo on each side.
            k.Stroke(ring, new SKColor(255, 255, 255, 170), 13f, false);
            k.Stroke(ring, new SKColor(214, 36, 36), 8f);
        });
        // The hint's lasso round an object: a golden loop with a soft glow, so it reads apart from the red ring of a found difference.
        Save(o, "lasso", 128, 128, k =>
        {
            using var ring = P.Oval(64, 64, 54, 54);
            // Three strokes from wide to narrow, each covering the middle of the one before. The
            // path's radius is 54 because half of the 18 wide glow brings it to 63, just inside
            // the canvas's half width of 64.
            k.Stroke(ring, new SKColor(255, 240, 160, 110), 18f, false);
            k.Stroke(ring, new SKColor(255, 255, 255, 200), 11f, false);
            k.Stroke(ring, new SKColor(236, 170, 20), 6f);
        });
        PreviewSheet();
    }

    /// <summary>
    /// Holds the name and bitmap of each saved piece between Save and PreviewSheet. The list owns
    /// the bitmaps in that time.
    /// </summary>
    static readonly List<(string, SKBitmap)> Sheet = [];

    static void Mouse(Ink k, float cx, float cy, bool wheel)
    {
        // The body is centred on (cx, cy), and its corner radius of 26 is half its width, so both
        // ends are half circles.
        using var body = P.RRect(cx - 26, cy - 40, 52, 80, 26);
        k.Grad(body, Light, Mid);
        k.Stroke(body, Border, 4f, false);
        // The line between the buttons is drawn before the wheel, which then covers part of it.
        using var split = P.Line(cx, cy - 40, cx, cy - 8);
        k.Stroke(split, Border, 3f, false);
        if (!wheel) return;
        using var w = P.RRect(cx - 6, cy - 30, 12, 20, 6);
        k.Shape(w, Gold, 2.4f);
    }

    static void Finger(Ink k, float tipX, float tipY, float angle)
    {
        var c = k.C;
        c.Save();
        // The turn is about the fingertip, so (tipX, tipY) stays put whatever the angle. At 0 the
        // finger points up, with its body reaching 50 below the tip; positive angles turn it
        // clockwise.
        c.RotateDegrees(angle, tipX, tipY);
        using var f = P.RRect(tipX - 14, tipY - 12, 28, 62, 14);
        k.Grad(f, new SKColor(250, 214, 180), new SKColor(232, 180, 140));
        k.Stroke(f, Border, 3.2f, false);
        using var nail = P.RRect(tipX - 8, tipY - 8, 16, 14, 6);
        k.Shape(nail, new SKColor(252, 236, 224), 1.6f);
        c.Restore();
    }

    static void Arrows(Ink k, float cx, float cy, bool vertical)
    {
        if (vertical)
        {
            // The up and down heads stand 44 to the right of the centre, clear of the mouse, whose
            // half width is 26.
            Head(k, cx + 44, cy - 26, -90);
            Head(k, cx + 44, cy + 26, 90);
        }
        else
        {
            Head(k, cx - 52, cy, 180);
            Head(k, cx + 52, cy, 0);
        }
    }

    // An arrow head pointing at the angle (degrees, 0 to the right, y down).
    static void Head(Ink k, float x, float y, float angle)
    {
        var c = k.C;
        c.Save();
        c.RotateDegrees(angle, x, y);
        // The tip lies 14 ahead of (x, y) and the base 8 behind it, drawn pointing right; the
        // rotation above then aims it.
        using var h = P.Poly(x + 14, y, x - 8, y - 12, x - 8, y + 12);
        k.Shape(h, Gold, 2.4f);
        c.Restore();
    }

    /// <summary>
    /// Draws one piece and writes it under its name. The Ink's seed comes from the name and not
    /// from the piece's position, so adding or reordering pieces leaves the others' seeds alone,
    /// while renaming one changes its seed.
    /// </summary>
    static void Save(Out o, string name, int w, int h, Action<Ink> draw)
    {
        var bmp = Pixels.New(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(new Ink(c, Location.Seed("ui/" + name)) { Line = 2.6f });
        }
        o.Png($"Images/UI/{name}.png", bmp);
        // The bitmap is deliberately not disposed here, because PreviewSheet still has to draw it.
        Sheet.Add((name, bmp));
    }

    static void PreviewSheet()
    {
        using var board = Pixels.New(1300, 900);
        using (var c = new SKCanvas(board))
        {
            c.Clear(new SKColor(90, 120, 100));
            float x = 10, y = 10, rowH = 0;
            foreach (var (_, b) in Sheet)
            {
                // Pieces fill rows from the left, and a new row starts below the tallest piece of
                // the last. The first four pieces bring x to 1146; the next, 160 wide, would end
                // at 1306, so it goes to x = 10, y = 10 + 400 + 10 = 420.
                if (x + b.Width > 1290) { x = 10; y += rowH + 10; rowH = 0; }
                c.DrawBitmap(b, x, y);
                x += b.Width + 10; rowH = Math.Max(rowH, b.Height);
            }
        }
        Location.Preview("ui", board, []);
        foreach (var (_, b) in Sheet) b.Dispose();
        // The list must not keep disposed bitmaps, or another Build would try to draw them.
        Sheet.Clear();
    }

    static void Plate(Ink k, float w, float h, float radius)
    {
        using var p = P.RRect(3, 3, w - 6, h - 6, radius);
        k.Grad(p, new SKPoint(0, 3), new SKPoint(0, h - 3), Light, Mid, new SKColor(222, 194, 142));
        k.Stroke(p, Border, 4f, false);
        // A translucent white band over the upper part gives the plate its gloss. For a height of
        // 80 it is (80 - 16) * 0.42 = 26.9 tall, starting at y = 8.
        using var hl = P.RRect(10, 8, w - 20, (h - 16) * 0.42f, radius * 0.7f);
        k.Flat(hl, new SKColor(255, 255, 255, 70));
    }

    internal static void Disc(Ink k, float cx, float cy, float r)
    {
        using var p = P.Circle(cx, cy, r);
        // The gradient's centre is moved up and to the left so that the light seems to come from
        // there: for a disc at (48, 48) with r = 44 it lies at (34.8, 30.4).
        k.Radial(p, cx - r * 0.3f, cy - r * 0.4f, r * 1.4f, Light, Mid, new SKColor(214, 184, 130));
        k.Stroke(p, Border, 4f, false);
    }
}
