/*
 * Turns a location's objects into files: one PNG for each, an optional contour picture, and an
 * objects.xml listing where they go. RenderObjects draws the spots and returns Placed records,
 * which WriteXml and Preview then read; a caller may also build those records itself. Positions
 * stay y-down until WriteXml flips them.
 */
using System.Globalization;
using System.Text;
using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>Where an object goes: centre of its design box in picture pixels, y down.</summary>
public sealed record Spot(string Name, string Kind, float X, float Y, float Rot = 0);

/// <summary>An object as written to objects.xml: centre and size in picture pixels, y down.</summary>
public sealed record Placed(string Name, int X, int Y, int W, int H, SKBitmap Bitmap);

public static class Location
{
    /// <summary>Optional folder for composed previews (background + objects); null to skip.</summary>
    public static string? PreviewDir { get; set; }

    public static List<Placed> RenderObjects(Out o, string folder, IEnumerable<Spot> spots, bool contours)
    {
        var list = new List<Placed>();
        foreach (var s in spots)
        {
            var item = Catalog.Get(s.Kind);
            // Seeded by the spot's name, not its kind, so two spots of one kind get different
            // seeds while a rerun repeats both.
            var sprite = Sprite.Render(item.W, item.H, Seed(folder + "/" + s.Name), item.Draw, s.Rot);
            int left = (int)MathF.Round(s.X - item.W / 2f) + sprite.OffsetX;
            int top = (int)MathF.Round(s.Y - item.H / 2f) + sprite.OffsetY;
            o.Png($"Images/{folder}/{s.Name}.png", sprite.Bitmap);
            if (contours)
            {
                using var c = sprite.Contour();
                o.Png($"Images/{folder}/{s.Name}_contour.png", c);
            }
            list.Add(new Placed(s.Name, left + sprite.Width / 2, top + sprite.Height / 2, sprite.Width, sprite.Height, sprite.Bitmap));
        }
        return list;
    }

    /// <summary>
    /// Mixes in each UTF-16 unit by xor and multiply, letting the product wrap. Unlike
    /// string.GetHashCode in modern .NET, the result is the same in each run; changing it would
    /// redraw the seeded objects.
    /// </summary>
    public static ulong Seed(string s)
    {
        ulong h = 1469598103934665603UL;
        foreach (char ch in s) { h ^= ch; h *= 1099511628211UL; }
        return h;
    }

    /// <summary>objects.xml: centres with y growing upward from the bottom-left corner, as the engine expects.</summary>
    public static void WriteXml(Out o, string folder, string background, int width, int height,
        IEnumerable<Placed> objs, string extraAttributes = "")
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"<objects background=\"{background}\" width=\"{width}\" height=\"{height}\"{extraAttributes}>\n");
        // At a height of 1000, Y = 108 becomes 892. Text goes in unescaped, so names must suit an
        // XML attribute, and extraAttributes needs its own leading space.
        foreach (var p in objs)
            sb.Append(CultureInfo.InvariantCulture,
                $"  <obj name=\"{p.Name}\" x=\"{p.X}\" y=\"{height - p.Y}\" w=\"{p.W}\" h=\"{p.H}\"/>\n");
        sb.Append("</objects>\n");
        o.Text($"Images/{folder}/objects.xml", sb.ToString());
    }

    public static void Preview(string name, SKBitmap background, IEnumerable<Placed> objs)
    {
        if (PreviewDir == null) return;
        using var bmp = Pixels.New(background.Width, background.Height);
        using (var c = new SKCanvas(bmp))
        {
            c.DrawBitmap(background, 0, 0);
            // Repeats the integer halving used to make the centre, so odd sizes also return to the
            // exact left and top edge.
            foreach (var p in objs) c.DrawBitmap(p.Bitmap, p.X - p.W / 2, p.Y - p.H / 2);
        }
        PngWriter.Save(bmp, Path.Combine(PreviewDir, name + ".png"));
    }
}
