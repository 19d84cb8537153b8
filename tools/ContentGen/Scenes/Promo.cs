/*
 * Paints the gallery and promotion pictures with vector calls and writes each one as a PNG under
 * Images/Promo. Build pairs a file name and size with a painter; Save gives that painter a clear
 * canvas and passes the result to Out. The scene painters lay themselves out on a fixed 400 x 250
 * field, and Icon reuses them by scaling and cropping that field, so a change to a scene also
 * changes its icon.
 */
using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>Pictures of the maker's other games for the gallery and the promotion dialogs, and their placeholder.</summary>
public static class Promo
{
    public static void Build(Out o)
    {
        Save(o, "lanternbay", 400, 250, LanternBay);
        Save(o, "silentmanor", 400, 250, SilentManor);
        // The seed comes from the name, so an icon and its large picture start from different
        // seeds, and details taken from k.R, such as the hills, need not match.
        Save(o, "icon_lanternbay", 160, 160, k => Icon(k, 160, LanternBay));
        Save(o, "icon_silentmanor", 160, 160, k => Icon(k, 160, SilentManor));
        Save(o, "icon_default", 160, 160, k => Icon(k, 160, MoreGames));
        Save(o, "placeholder", 400, 250, Placeholder);
        Save(o, "gallery_button", 96, 96, k =>
        {
            using var disc = P.Circle(48, 48, 44);
            k.Radial(disc, 36, 32, 60, new SKColor(252, 242, 218), new SKColor(236, 214, 170), new SKColor(214, 184, 130));
            k.Stroke(disc, new SKColor(110, 70, 40), 4f, false);
            // Three small cards fanned out: "more games".
            for (int i = -1; i <= 1; i++)
            {
                // Save and Restore keep the turns from adding up: the cards stand at -18, 0 and 18
                // degrees about (48, 70), a point 8 below their lower edge, which spreads their
                // tops. The right card is painted last and overlaps the middle one.
                k.C.Save();
                k.C.RotateDegrees(i * 18, 48, 70);
                using var card = P.RRect(34, 24, 28, 38, 5);
                k.Shape(card, i == 0 ? new SKColor(230, 120, 60) : new SKColor(90, 140, 200), 2.4f);
                k.C.Restore();
            }
        });
    }

    static void Save(Out o, string name, int w, int h, Action<Ink> draw)
    {
        var bmp = Pixels.New(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(new Ink(c, Location.Seed("promo/" + name)) { Line = 2.4f });
        }
        o.Png($"Images/Promo/{name}.png", bmp);
    }

    // A bay at dusk with lanterns along a pier.
    static void LanternBay(Ink k)
    {
        float w = 400, h = 250;
        Kit.Sky(k.C, w, h * 0.6f, new SKColor(54, 48, 110), new SKColor(200, 110, 120), new SKColor(250, 190, 120));
        Kit.Glow(k.C, 300, h * 0.55f, 60, new SKColor(255, 220, 150, 160));
        using var sea = P.Rect(0, h * 0.58f, w, h * 0.42f);
        k.Grad(sea, new SKColor(60, 70, 130), new SKColor(20, 30, 70));
        Kit.Hills(k, w, h * 0.6f, 22, new SKColor(40, 36, 70), k.R, 4, h * 0.6f + 2);
        using var pier = P.Rect(40, h * 0.7f, 230, 10);
        k.Shape(pier, new SKColor(90, 60, 40), 2f);
        for (int i = 0; i < 6; i++)
        {
            float x = 55 + i * 40;
            k.Line2(x, h * 0.7f, x, h * 0.56f, new SKColor(60, 40, 30), 3f, false);
            Kit.Glow(k.C, x, h * 0.55f, 16, new SKColor(255, 210, 90, 200));
            k.Dot(x, h * 0.55f, 5, new SKColor(255, 236, 160));
        }
        Kit.Vignette(k.C, w, h, 70);
    }

    // A manor on a hill under the moon.
    static void SilentManor(Ink k)
    {
        float w = 400, h = 250;
        Kit.Sky(k.C, w, h, new SKColor(18, 24, 50), new SKColor(46, 60, 100), new SKColor(90, 110, 140));
        Kit.Glow(k.C, 320, 60, 50, new SKColor(230, 236, 255, 150));
        k.Dot(320, 60, 22, new SKColor(240, 244, 255));
        Kit.Hills(k, w, h * 0.72f, 30, new SKColor(26, 40, 44), k.R, 3);
        using var house = P.Rect(130, 120, 140, 80);
        k.Shape(house, new SKColor(70, 64, 80), 2.4f);
        using var roof = P.Poly(120, 122, 200, 70, 280, 122);
        k.Shape(roof, new SKColor(50, 40, 56), 2.4f);
        for (int i = 0; i < 4; i++)
        {
            // Windows start at x = 145, 177, 209 and 241, inside the wall's 130 to 270; only the
            // second is lit.
            using var win = P.Rect(145 + i * 32, 140, 16, 22);
            k.Flat(win, i == 1 ? new SKColor(250, 210, 110) : new SKColor(30, 30, 50));
        }
        Kit.Vignette(k.C, w, h, 80);
    }

    static void MoreGames(Ink k)
    {
        Kit.Sky(k.C, 400, 250, new SKColor(120, 160, 200), new SKColor(180, 210, 220));
        for (int i = 0; i < 3; i++)
        {
            // The cards span x = 90 to 320, inside the 75 to 325 strip that Icon keeps. Wider
            // spacing would push them out of the icon.
            using var card = P.RRect(90 + i * 80, 60 + (i % 2) * 20, 70, 110, 10);
            k.Shape(card, Ink.Hsv(20 + i * 100, 0.55f, 0.9f), 3f);
        }
    }

    // Shown while a picture loads: a plain parchment with an hourglass.
    static void Placeholder(Ink k)
    {
        using var back = P.RRect(2, 2, 396, 246, 18);
        k.Grad(back, new SKColor(236, 222, 190), new SKColor(210, 190, 150));
        using var glass = P.Poly(170, 70, 230, 70, 204, 125, 230, 180, 170, 180, 196, 125);
        k.Shape(glass, new SKColor(250, 246, 230), 3f);
        using var sand = P.Poly(180, 172, 220, 172, 200, 150);
        k.Flat(sand, new SKColor(210, 170, 90));
    }

    // A game's picture cut to a rounded square with a frame.
    static void Icon(Ink k, int size, Action<Ink> picture)
    {
        using var clip = P.RRect(4, 4, size - 8, size - 8, 26);
        k.C.Save();
        k.C.ClipPath(clip, antialias: true);
        // Scaling by height makes 250 units fill the icon, and the shift, in scene units, drops 75
        // from each side of the 400. At size 160 the scale is 0.64, so scene x = 75 lands on 0 and
        // x = 325 on 160.
        k.C.Scale(size / 250f);
        k.C.Translate(-75, 0);
        picture(k);
        // Restoring first removes both clip and scale; otherwise the outer half of the frame's
        // stroke would be cut off and its width scaled.
        k.C.Restore();
        k.Stroke(clip, new SKColor(110, 70, 40), 5f, false);
    }
}
