using ContentGen.Drawing;
using ContentGen.Items;
using ContentGen.Output;
using SkiaSharp;

if (args.Length >= 2 && args[0] == "--sheet")
{
    // Contact sheet of every object, for eyeballing the drawings.
    var kinds = Catalog.Kinds.ToList();
    int cols = 8, cell = 190;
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
            float x = (i % cols) * cell + (cell - s.Width) / 2f, y = (i / cols) * cell * 2 + (cell - s.Height) / 2f;
            c.DrawBitmap(s.Bitmap, x, y);
            c.DrawBitmap(con, x, y + cell);
        }
    }
    PngWriter.Save(sheet, args[1]);
    return 0;
}

var outDir = args.Length > 0 ? args[0] : "content";
for (int i = 1; i < args.Length - 1; i++)
    if (args[i] == "--preview") ContentGen.Scenes.Location.PreviewDir = args[i + 1];
var o = new Out(outDir);
ContentGen.Scenes.Garden.Build(o);
ContentGen.Scenes.Attic.Build(o);
ContentGen.Scenes.Harbor.Build(o);
ContentGen.Scenes.Library.Build(o);
ContentGen.Scenes.Tower.Build(o);
ContentGen.Scenes.Bridge.Build(o);
ContentGen.Scenes.Demo.Build(o);
Console.WriteLine($"wrote {o.Written.Count} files under {o.Root}");
return 0;
