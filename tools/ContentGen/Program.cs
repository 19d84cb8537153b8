/*
 * Runs the generator: either draws the catalogue sheet and stops, or reads the options, passes one
 * Out through every scene and art builder in turn, and totals what that Out recorded. Bad options
 * end with code 2 before anything is written.
 */
using ContentGen.Audio;
using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using ContentGen.Scenes;
using SkiaSharp;

// usage: ContentGen <output folder> [--preview <folder>]
//        ContentGen --sheet <file.png>      every object and its contour on one sheet
if (args.Length >= 2 && args[0] == "--sheet")
{
    Sheet(args[1]);
    return 0;
}

string outDir = "content";
for (int i = 0; i < args.Length; i++)
{
    // This has to be set before the builders run, since they call Location.Preview as they go. A
    // trailing --preview with no folder falls through to the unknown option branch.
    if (args[i] == "--preview" && i + 1 < args.Length) Location.PreviewDir = args[++i];
    else if (!args[i].StartsWith("--", StringComparison.Ordinal)) outDir = args[i];
    else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
}

var o = new Out(outDir);
Garden.Build(o);
Attic.Build(o);
Harbor.Build(o);
Library.Build(o);
Tower.Build(o);
Bridge.Build(o);
Thumbnails.Build(o);
Demo.Build(o);
MapArt.Build(o);
Story.Build(o);
Ui.Build(o);
StandArt.Build(o);
ParticleArt.Build(o);
Promo.Build(o);
Sounds.Build(o);
Fonts(o);

long bytes = o.Written.Sum(f => new FileInfo(Path.Combine(o.Root, f)).Length);
Console.WriteLine($"wrote {o.Written.Count} files, {bytes / 1024.0 / 1024.0:F1} MB, under {o.Root}");
return 0;

static void Fonts(Out o)
{
    const string dir = "/usr/share/fonts/truetype/dejavu";
    const string licence = "/usr/share/doc/fonts-dejavu-core/copyright";
    foreach (var f in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
    {
        var src = Path.Combine(dir, f);
        // A missing font is only reported, so the tool still finishes on machines without these
        // paths.
        if (File.Exists(src)) o.Copy(src, $"Fonts/{f}");
        else Console.WriteLine($"skipped {f}: not installed here (the committed copy stays)");
    }
    if (File.Exists(licence)) o.Copy(licence, "Fonts/LICENSE-DejaVu.txt");
}

static void Sheet(string path)
{
    var kinds = Catalog.Kinds.ToList();
    int cols = 8, cell = 190;
    // Rounds up: 9 kinds give (9 + 7) / 8 = 2 rows. Each row is two cells high, the picture above
    // and its contour below.
    int rows = (kinds.Count + cols - 1) / cols;
    using var sheet = Pixels.New(cols * cell, rows * cell * 2);
    using (var c = new SKCanvas(sheet))
    {
        c.Clear(new SKColor(120, 170, 110));
        for (int i = 0; i < kinds.Count; i++)
        {
            var it = Catalog.Get(kinds[i]);
            var s = Sprite.Render(it.W, it.H, 1, it.Draw);
            using var con = s.Contour();
            // Item 9 lands in column 1, row 1, so its cell starts at 190, 380; the rest centres
            // it.
            float x = (i % cols) * cell + (cell - s.Width) / 2f, y = (i / cols) * cell * 2 + (cell - s.Height) / 2f;
            c.DrawBitmap(s.Bitmap, x, y);
            c.DrawBitmap(con, x, y + cell);
            s.Bitmap.Dispose();
        }
    }
    PngWriter.Save(sheet, path);
}
