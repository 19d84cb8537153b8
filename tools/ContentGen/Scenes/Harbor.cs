/*
 * Renders one harbour picture repeatedly and turns the comparisons into patch images. Build calls
 * Draw with every change off, with every change on, and once for each change number alone; the
 * pixels where a lone change departs from the plain picture become a mask, and Patch cuts that
 * mask out of both full pictures. Before the XML is written, Build checks that the masks account
 * for all differences and that no two patches overlap. All this rests on Draw repeating itself
 * exactly, apart from the changes asked for.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>
/// Spot-the-difference picture. One drawing routine makes the picture both halves show and, with all
/// changes switched on, the changed one. Each change is cut out twice over the same soft mask: diff_n
/// from the changed picture (laid over the right half it makes the change) and diff_n_left from the
/// plain one (the left twin, looking like the picture beneath it). Every change draws with its own pen,
/// so switching it on never shifts the random wobble of anything else; some are bold, most are small.
/// </summary>
public static class Harbor
{
    /// <summary>
    /// Changes must equal the highest number passed to on. A number up to 14 that alters nothing
    /// makes Patch throw, and one above 14 would show in the right picture without a mask, which
    /// the stray check rejects.
    /// </summary>
    public const int W = 1000, H = 800, Changes = 14;

    public static void Build(Out o)
    {
        using var left = Draw(_ => false);
        using var right = Draw(_ => true);
        o.Png("Images/harbor/background.png", left);

        var lpx = Pixels.Read(left);
        var rpx = Pixels.Read(right);
        var placed = new List<Placed>();
        var covered = new bool[W * H];
        for (int n = 1; n <= Changes; n++)
        {
            // The mask comes from this lone drawing, but the patch pixels come from the full right
            // picture, so what a patch shows matches the right half.
            using var only = Draw(i => i == n);
            var opx = Pixels.Read(only);
            var mask = new float[W * H];
            for (int i = 0; i < mask.Length; i++)
                if (Differs(lpx, opx, i)) { mask[i] = 1; covered[i] = true; }
            var (patch, x, y) = Patch(rpx, mask, n);
            // The same mask gives the same box, so the twin's position is dropped. The twin is
            // freed once written, while patch stays alive in placed for WriteXml and Preview until
            // the loop that ends Build.
            var (twin, _, _) = Patch(lpx, mask, n);
            o.Png($"Images/harbor/diff_{n}.png", patch);
            o.Png($"Images/harbor/diff_{n}_left.png", twin);
            twin.Dispose();
            // The position handed on is the patch's centre. Patch returns even sizes, so halving
            // is exact: x 91 and width 40 give centre 111, and Box gets back 91 to 131.
            placed.Add(new Placed($"diff_{n}", x + patch.Width / 2, y + patch.Height / 2, patch.Width, patch.Height, patch));
        }
        // the full right picture must differ only where the seven changes are
        for (int i = 0; i < covered.Length; i++)
            if (!covered[i] && Differs(lpx, rpx, i))
                throw new InvalidOperationException($"harbor: stray difference at {i % W},{i / W}");
        // Compares the full patch boxes, feathered margin included, once per pair. Boxes that
        // merely touch pass, as IntersectsWith ignores shared edges. A failure stops the build
        // before WriteXml.
        for (int a = 0; a < placed.Count; a++)
        for (int b = a + 1; b < placed.Count; b++)
            if (Box(placed[a]).IntersectsWith(Box(placed[b])))
                throw new InvalidOperationException($"harbor: {placed[a].Name} overlaps {placed[b].Name}");

        Location.WriteXml(o, "harbor", "background", W, H, placed);
        Location.Preview("harbor_left", left, []);
        Location.Preview("harbor_right_marked", right, placed);
        foreach (var p in placed) p.Bitmap.Dispose();
    }

    static SKRectI Box(Placed p) => new(p.X - p.W / 2, p.Y - p.H / 2, p.X + p.W / 2, p.Y + p.H / 2);

    /// <summary>
    /// i counts pixels of 4 bytes, so pixel 10 starts at byte 40. The fourth byte, alpha, is left
    /// out of the comparison.
    /// </summary>
    static bool Differs(byte[] a, byte[] b, int i)
    {
        int o = i * 4;
        return a[o] != b[o] || a[o + 1] != b[o + 1] || a[o + 2] != b[o + 2];
    }

    // The changed area cut from the right picture, grown a little and feathered,
    // so laid over the left picture it turns that spot into the right one.
    static (SKBitmap, int, int) Patch(byte[] rpx, float[] mask, int n)
    {
        // Starts as an inside-out box, so the first marked pixel sets all four sides, and x1 stays
        // -1 when the mask is empty.
        int x0 = W, y0 = H, x1 = -1, y1 = -1;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            if (mask[y * W + x] > 0) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        if (x1 < 0) throw new InvalidOperationException($"harbor: change {n} changed nothing");
        const int grow = 6;
        // Traced for marks at x 100 to 120: this gives 94 to 126, where the grown mask ends. The
        // averaging below spreads that by 2, to 92 and 128, so the further margin of 3, to 91 and
        // 129, holds all of it.
        x0 = Math.Max(0, x0 - grow); y0 = Math.Max(0, y0 - grow); x1 = Math.Min(W - 1, x1 + grow); y1 = Math.Min(H - 1, y1 + grow);
        var grown = GrowWithin(mask, x0 - 4, y0 - 4, x1 + 4, y1 + 4, grow);
        x0 = Math.Max(0, x0 - 3); y0 = Math.Max(0, y0 - 3); x1 = Math.Min(W - 1, x1 + 3); y1 = Math.Min(H - 1, y1 + 3);
        // An odd size gets one more column, on the right unless the picture ends there: 91 to 129
        // is 39 wide and becomes 91 to 130. As W and H are even, an odd box that touches the far
        // edge cannot also start at 0, so x0 and y0 stay in range.
        if ((x1 - x0 + 1) % 2 == 1) { if (x1 < W - 1) x1++; else x0--; }
        if ((y1 - y0 + 1) % 2 == 1) { if (y1 < H - 1) y1++; else y0--; }
        int pw = x1 - x0 + 1, ph = y1 - y0 + 1;
        var px = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        for (int x = 0; x < pw; x++)
        {
            int gx = x0 + x, gy = y0 + y;
            // soft edge: average the grown mask over a small window
            float sum = 0; int cnt = 0;
            for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int xx = gx + dx, yy = gy + dy;
                // Neighbours outside the picture are not counted in cnt either, so a patch at the
                // picture's border does not fade there. The pixel itself counts, which keeps cnt
                // at 1 or more.
                if (xx < 0 || yy < 0 || xx >= W || yy >= H) continue;
                sum += grown[yy * W + xx]; cnt++;
            }
            // On a straight edge of the grown mask, the outermost marked pixel has 15 of its 25
            // window pixels set, so a is 0.6 and A 153; the next ones outward get 102, 51 and then
            // 0.
            float a = sum / cnt;
            if (a <= 0) continue;
            int si = (gy * W + gx) * 4, di = (y * pw + x) * 4;
            byte A = (byte)MathF.Round(a * 255);
            // Colours are scaled by A, so the stored pixels are premultiplied: 200 at A 153
            // becomes 120. Pixels skipped above keep the array's zeros and stay transparent.
            px[di] = (byte)(rpx[si] * A / 255); px[di + 1] = (byte)(rpx[si + 1] * A / 255); px[di + 2] = (byte)(rpx[si + 2] * A / 255);
            px[di + 3] = A;
        }
        var bmp = Pixels.New(pw, ph);
        Pixels.Write(bmp, px);
        return (bmp, x0, y0);
    }

    // Dilation limited to a window around the change; the rest of the mask stays empty.
    static float[] GrowWithin(float[] mask, int x0, int y0, int x1, int y1, int radius)
    {
        // Clamping lets Patch ask for a window that hangs over the picture's edge. Copying the
        // window out spares the dilation the full 800,000 pixels, and the result goes back to full
        // size so that Patch can index it by picture position.
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(W - 1, x1); y1 = Math.Min(H - 1, y1);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var sub = new float[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) sub[y * w + x] = mask[(y0 + y) * W + x0 + x];
        var g = Pixels.Morph(sub, w, h, radius, dilate: true);
        var full = new float[W * H];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) full[(y0 + y) * W + x0 + x] = g[y * w + x];
        return full;
    }

    /// <summary>
    /// Whatever on answers, k and r must be used in the same order and number. One draw on r
    /// skipped for a change would move later waves or stones and spread that change's mask over
    /// them.
    /// </summary>
    static SKBitmap Draw(Func<int, bool> on)
    {
        var bmp = Kit.Canvas(W, H, out var c);
        var k = new Ink(c, 303) { Line = 2.4f };
        var r = new Rng(555);

        Kit.Sky(c, W, 420, new SKColor(96, 160, 222), new SKColor(180, 214, 238), new SKColor(250, 230, 196));
        Kit.Glow(c, 170, 110, 150, new SKColor(255, 240, 180, 220));
        using (var sun = P.Circle(170, 110, 44)) k.Shape(sun, new SKColor(255, 214, 90), 2.4f, 0.1f);
        Kit.Cloud(k, 420, 90, 0.75f);
        Kit.Cloud(k, 720, 60, 0.55f);
        Gull(k, 330, 190, 1f); Gull(k, 380, 220, 0.7f); Gull(k, 520, 150, 0.8f);

        Kit.Hills(k, W, 404, 34, new SKColor(150, 176, 196), r, 4, 430);

        // sea
        using (var sea = P.Rect(0, 400, W, H - 400))
            k.Grad(sea, new SKPoint(0, 400), new SKPoint(0, H), new SKColor(120, 190, 220), new SKColor(60, 130, 180), new SKColor(40, 96, 150));
        for (int i = 0; i < 60; i++)
        {
            // Waves lengthen toward the viewer: l is about 11.7 at y 420 and 42.5 at y 790. y is
            // taken from r before x, and swapping them changes the picture.
            float y = r.Range(420, 790), x = r.Range(0, W), l = 10 + (y - 400) / 12;
            using var wv = P.Arc(x, y, l, l * 0.35f, 200, 140);
            k.Stroke(wv, new SKColor(230, 246, 255, 150), 1.6f, false);
        }

        Village(k, r, on(5), on);
        Lighthouse(k, r, on(2), on(9));
        Sailboat(k, on(1));
        Buoy(k, on(4));
        if (on(7)) JumpingFish(new Ink(c, 907));
        Pier(k, r, on(6), on);
        if (on(3)) Gull(new Ink(c, 903), 640, 240, 1.3f);

        Kit.Vignette(c, W, H, 70);
        c.Dispose();
        Pixels.Texture(bmp, 13, 0.05f, 70);
        return bmp;
    }

    /// <summary>
    /// The point x, y is the dip between the wings, and s scales the stroke along with the span of
    /// 44, so 1.3 gives 57.2.
    /// </summary>
    static void Gull(Ink k, float x, float y, float s)
    {
        using var g = new SKPath();
        g.MoveTo(x - 22 * s, y - 4 * s);
        g.QuadTo(x - 10 * s, y - 14 * s, x, y);
        g.QuadTo(x + 10 * s, y - 14 * s, x + 22 * s, y - 4 * s);
        k.Stroke(g, new SKColor(60, 60, 80), 3f * s);
    }

    static void Village(Ink k, Rng r, bool yellowDoor, Func<int, bool> on)
    {
        using (var shore = P.Smooth(false, -10, 440, 120, 430, 260, 446, 360, 470))
        {
            shore.LineTo(360, 520); shore.LineTo(-10, 520); shore.Close();
            k.Shape(shore, new SKColor(214, 196, 150), 2.4f);
        }
        var walls = new[] { new SKColor(240, 200, 140), new SKColor(230, 150, 130), new SKColor(170, 200, 220), new SKColor(240, 230, 200) };
        var roofs = new[] { new SKColor(180, 80, 60), new SKColor(90, 110, 150), new SKColor(160, 70, 60), new SKColor(120, 90, 70) };
        float[] xs = [10, 90, 170, 250];
        float[] hs = [120, 150, 110, 130];
        for (int i = 0; i < 4; i++)
        {
            float x = xs[i], top = 450 - hs[i];
            // House 2 leaves its second window, and house 1 its door, to the separate pens below,
            // since change 14 drops the one and change 5 recolours the other.
            int windows = i == 2 ? 1 : 2;
            using var wall = P.Rect(x, top, 76, hs[i]);
            k.Shape(wall, walls[i], 2.4f, 0.1f);
            using var roof = P.Poly(x - 8, top + 2, x + 38, top - 40, x + 84, top + 2);
            k.Shape(roof, roofs[i], 2.4f);
            for (int j = 0; j < windows; j++)
            {
                using var win = P.Rect(x + 12 + j * 32, top + 18, 20, 22);
                k.Shape(win, new SKColor(100, 150, 200), 2f);
                k.Line2(x + 22 + j * 32, top + 18, x + 22 + j * 32, top + 40, walls[i], 2f, false);
            }
            if (i != 1)
            {
                using var door = P.RRect(x + 28, 412, 20, 38, 3);
                k.Shape(door, new SKColor(110, 70, 50), 2f);
            }
        }
        // the cream house gains a round window in its gable
        if (on(8))
        {
            var gk = new Ink(k.C, 908);
            // The centre x is 250 + 38, under the peak of house 3, whose gable runs from y 280 to
            // 320. These numbers do not follow xs and hs by themselves.
            using var round = P.Circle(288, 302, 8);
            gk.Shape(round, new SKColor(100, 150, 200), 2f);
            gk.Line2(280, 302, 296, 302, walls[3], 1.6f, false);
        }
        // the blue house's second window: drawn alone, as the change leaves it out
        if (!on(14))
        {
            var wk = new Ink(k.C, 914);
            // 214 is 170 + 12 + 32 and 358 is 450 - 110 + 18, just where the loop would put a
            // second window on house 2.
            using var win = P.Rect(214, 358, 20, 22);
            wk.Shape(win, new SKColor(100, 150, 200), 2f);
            wk.Line2(224, 358, 224, 380, walls[2], 2f, false);
        }
        // the house whose door changes colour draws it with its own pen
        var dk = new Ink(k.C, 905) { Line = 2.4f };
        // The same strokes run for both colours, so outline and knob stay alike and the fill alone
        // differs. The x of 118 is 90 + 28, the loop's door position for house 1.
        using (var door = P.RRect(118, 408, 22, 42, 3))
            dk.Shape(door, yellowDoor ? new SKColor(250, 200, 50) : new SKColor(60, 90, 170), 2f);
        dk.Dot(135, 430, 2, new SKColor(40, 30, 30));
        for (int i = 0; i < 5; i++)
        {
            // Boat 4, at x 260, is drawn after the loop. Its plain colour walls[2] keeps the
            // loop's pattern, as (4 + 2) % 4 = 2.
            if (i == 4) continue;
            using var boat = P.Poly(20 + i * 60, 470, 60 + i * 60, 470, 54 + i * 60, 480, 26 + i * 60, 480);
            k.Shape(boat, walls[(i + 2) % 4], 1.6f);
        }
        // the last boat on the shore turns from blue to red
        var sk = new Ink(k.C, 911);
        using (var last = P.Poly(260, 470, 300, 470, 294, 480, 266, 480))
            sk.Shape(last, on(11) ? new SKColor(200, 60, 50) : walls[2], 1.6f);
    }

    static void Lighthouse(Ink k, Rng r, bool flag, bool noMiddleBand)
    {
        using (var cliff = P.Smooth(false, 700, 520, 740, 430, 800, 350, 900, 320, 1010, 330))
        {
            cliff.LineTo(1010, 560); cliff.LineTo(700, 560); cliff.Close();
            k.Shape(cliff, new SKColor(150, 130, 110), 3f);
            k.C.Save(); k.C.ClipPath(cliff);
            // Runs whatever flag and noMiddleBand say, so r stands at the same point afterwards in
            // each drawing. The clip cuts stones that reach past the cliff.
            for (int i = 0; i < 14; i++) Kit.Stone(k, r.Range(720, 1000), r.Range(360, 560), r.Range(20, 40), r.Range(12, 22), r, new SKColor(130, 116, 100));
            using var grass = P.Smooth(false, 760, 380, 800, 350, 900, 318, 1010, 328);
            k.Stroke(grass, new SKColor(110, 160, 80), 14f);
            k.C.Restore();
        }
        using var tower = P.Poly(850, 150, 910, 150, 926, 340, 834, 340);
        k.Shape(tower, new SKColor(246, 242, 236), 2.6f, 0.12f);
        k.C.Save(); k.C.ClipPath(tower);
        for (int i = 0; i < 3; i++)
        {
            // the middle band draws with its own pen, as the change leaves it out
            if (i == 1 && noMiddleBand) continue;
            using var band = P.Rect(820, 180 + i * 60, 120, 28);
            (i == 1 ? new Ink(k.C, 909) : k).Flat(band, new SKColor(210, 60, 50));
        }
        k.C.Restore();
        // The bands are filled right up to the clip edge and can cover the inner side of the
        // tower's outline, so it is drawn again.
        k.Outline(tower, new SKColor(246, 242, 236));
        using (var door = P.RRect(870, 300, 20, 40, 8)) k.Shape(door, new SKColor(100, 70, 50), 2f);
        using (var gallery = P.RRect(836, 140, 88, 12, 3)) k.Shape(gallery, new SKColor(60, 60, 70), 2f);
        using (var lamp = P.Rect(852, 100, 56, 40)) k.Shape(lamp, new SKColor(255, 230, 140), 2f);
        Kit.Glow(k.C, 880, 120, 60, new SKColor(255, 240, 170, 120));
        using (var cap = P.Poly(846, 102, 880, 70, 914, 102)) k.Shape(cap, new SKColor(200, 56, 48), 2.4f);
        k.Line2(880, 70, 880, 60, new SKColor(60, 60, 70), 3f);
        if (flag)
        {
            var fk = new Ink(k.C, 902);
            fk.Line2(880, 62, 880, 22, new SKColor(60, 60, 70), 2.4f);
            using var f = P.Poly(881, 22, 916, 30, 881, 40);
            fk.Shape(f, new SKColor(60, 170, 90), 2f);
        }
    }

    static void Sailboat(Ink k, bool redSail)
    {
        var sk = new Ink(k.C, 901) { Line = 2.4f };
        k.Line2(500, 300, 500, 476, new SKColor(110, 80, 60), 4f);
        // The mainsail has sk to itself and keeps one shape for both colours, while k goes on to
        // the jib and hull undisturbed.
        using var main = P.Poly(504, 306, 504, 466, 590, 466);
        sk.Shape(main, redSail ? new SKColor(220, 70, 60) : new SKColor(250, 248, 240), 2.2f, 0.12f);
        using var jib = P.Poly(496, 320, 496, 466, 440, 466);
        k.Shape(jib, new SKColor(250, 248, 240), 2.2f, 0.12f);
        using var hull = P.Smooth(false, 420, 470, 500, 478, 610, 470);
        hull.LineTo(586, 504); hull.LineTo(446, 504); hull.Close();
        k.Shape(hull, new SKColor(70, 110, 170), 2.6f);
        k.Line2(440, 488, 596, 488, new SKColor(250, 248, 240), 3f, false);
        using var refl = P.Oval(516, 512, 90, 8);
        k.Flat(refl, new SKColor(30, 70, 120, 90));
    }

    static void Buoy(Ink k, bool green)
    {
        var bk = new Ink(k.C, 904);
        var col = green ? new SKColor(70, 170, 90) : new SKColor(220, 60, 50);
        // The body's colour is all that green changes, and the pale band splits it in two. The
        // band is 10 high and the mask grows by 6 from above and below, so the patch closes over
        // it in one piece.
        using var body = P.Poly(700, 540, 740, 540, 730, 590, 710, 590);
        bk.Shape(body, col, 2.2f);
        using var band = P.Rect(704, 560, 32, 10);
        bk.Flat(band, new SKColor(250, 248, 240));
        bk.Line2(720, 540, 720, 520, new SKColor(60, 60, 70), 3f);
        bk.Dot(720, 516, 5, new SKColor(255, 220, 90));
        using var ripple = P.Oval(720, 592, 30, 6);
        k.Stroke(ripple, new SKColor(230, 246, 255, 180), 2f);
    }

    static void JumpingFish(Ink k)
    {
        using var arc = P.Arc(840, 720, 60, 50, 200, 140);
        k.Stroke(arc, new SKColor(230, 246, 255, 200), 2f);
        // The turn applies to body, tail and eye and tips the head up, as negative angles turn
        // anticlockwise. The arc and the drops lie outside Save and Restore and stay level.
        k.C.Save(); k.C.RotateDegrees(-30, 840, 672);
        using var body = P.Smooth(true, 810, 672, 836, 658, 866, 664, 876, 672, 866, 682, 836, 686);
        k.Shape(body, new SKColor(240, 150, 70), 2f);
        using var tail = P.Poly(812, 672, 796, 660, 800, 684);
        k.Shape(tail, new SKColor(230, 130, 60), 2f);
        k.Dot(866, 669, 2.5f, new SKColor(30, 30, 40));
        k.C.Restore();
        for (int i = 0; i < 5; i++) k.Dot(790 + i * 6, 726 - (i % 2) * 8, 3, new SKColor(230, 246, 255, 220));
    }

    static void Pier(Ink k, Rng r, bool lifebuoy, Func<int, bool> on)
    {
        var wood = new SKColor(150, 104, 66);
        for (int i = 0; i < 7; i++)
        {
            float x = 30 + i * 92;
            using var post = P.RRect(x, 660, 18, 140, 4);
            k.Shape(post, Ink.Darker(wood, 0.25f), 2.4f);
        }
        using (var deck = P.Rect(0, 640, 640, 40))
        {
            k.Shape(deck, wood, 2.6f);
            for (int i = 1; i < 16; i++) k.Line2(i * 40, 640, i * 40, 680, Ink.Darker(wood, 0.35f), 1.6f);
        }
        using (var edge = P.Rect(0, 676, 644, 12)) k.Shape(edge, Ink.Darker(wood, 0.2f), 2f);
        using (var bollard = P.RRect(584, 610, 22, 34, 6)) k.Shape(bollard, new SKColor(70, 70, 80), 2.2f);
        using (var rope = P.Smooth(false, 594, 620, 570, 650, 540, 660)) k.Stroke(rope, new SKColor(210, 190, 150), 3f);

        // crates and a barrel
        using (var crate = P.Rect(60, 568, 80, 74)) k.Shape(crate, new SKColor(196, 150, 96), 2.4f);
        // the crate's cross plank, with its own pen: the change leaves it out
        if (!on(10)) new Ink(k.C, 910).Line2(64, 572, 136, 638, new SKColor(150, 110, 70), 6f);
        // This crate covers the end of the cross plank at 136, 638, so it must be painted after
        // the plank.
        using (var crate2 = P.Rect(130, 596, 60, 46)) k.Shape(crate2, new SKColor(180, 136, 86), 2.4f);
        using (var barrel = P.RRect(220, 574, 56, 70, 14))
        {
            k.Shape(barrel, new SKColor(160, 100, 56), 2.4f);
            k.Line2(222, 592, 274, 592, new SKColor(80, 70, 70), 3f);
            k.Line2(222, 626, 274, 626, new SKColor(80, 70, 70), 3f);
        }
        // a third hoop round the barrel
        if (on(12)) new Ink(k.C, 912).Line2(222, 609, 274, 609, new SKColor(80, 70, 70), 3f);
        using (var net = P.Smooth(false, 300, 640, 320, 612, 360, 606, 392, 620, 404, 640))
        {
            k.Stroke(net, new SKColor(90, 120, 100), 3f);
            for (int i = 0; i < 6; i++) k.Line2(306 + i * 16, 640, 316 + i * 16, 610, new SKColor(90, 120, 100, 180), 1.4f);
        }

        // rowing boat tied to the pier: green, or yellow with the change
        var rk = new Ink(k.C, 913);
        using (var row = P.Smooth(false, 200, 712, 300, 722, 400, 712))
        {
            row.LineTo(380, 748); row.LineTo(222, 748); row.Close();
            rk.Shape(row, on(13) ? new SKColor(236, 196, 70) : new SKColor(90, 160, 110), 2.6f);
            rk.Line2(214, 724, 388, 724, new SKColor(240, 236, 220), 3f, false);
        }

        if (lifebuoy)
        {
            var lk = new Ink(k.C, 906);
            // Even-odd filling leaves the inner circle of radius 12 open, and a clip made from
            // this path follows the same rule, so the pies of radius 30 below are cut to the band
            // between 12 and 24.
            var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
            ring.AddCircle(490, 612, 24); ring.AddCircle(490, 612, 12);
            lk.Shape(ring, new SKColor(240, 100, 60), 2.4f);
            lk.C.Save(); lk.C.ClipPath(ring);
            for (int i = 0; i < 4; i++)
            {
                // The pies start at 20, 110, 200 and 290 degrees and are 40 wide, leaving 50
                // degrees of the ring's own colour between them.
                using var seg = P.Pie(490, 612, 30, 30, i * 90 + 20, 40);
                lk.Flat(seg, new SKColor(250, 248, 240));
            }
            lk.C.Restore();
            lk.Outline(ring, new SKColor(240, 100, 60), 2.4f);
            ring.Dispose();
        }
    }
}
