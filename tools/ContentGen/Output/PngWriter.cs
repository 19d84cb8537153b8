using SkiaSharp;

namespace ContentGen.Output;

/// <summary>
/// Skia bitmaps to PNG through the engine's writer, which owns the bytes, so the output stays identical
/// run after run and the game reads exactly what the tool wrote.
/// </summary>
public static class PngWriter
{
    public static void Save(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encode(bmp));
    }

    public static byte[] Encode(SKBitmap bmp)
    {
        if (bmp.ColorType != SKColorType.Rgba8888)
            throw new ArgumentException("expected an Rgba8888 bitmap", nameof(bmp));
        return Engine.PngWriter.EncodeRgba(Unpremultiply(bmp), bmp.Width, bmp.Height);
    }

    static byte[] Unpremultiply(SKBitmap bmp)
    {
        var src = bmp.GetPixelSpan();
        var dst = new byte[bmp.Width * bmp.Height * 4];
        int stride = bmp.RowBytes;
        bool premul = bmp.AlphaType == SKAlphaType.Premul;
        for (int y = 0; y < bmp.Height; y++)
        {
            var row = src.Slice(y * stride, bmp.Width * 4);
            int o = y * bmp.Width * 4;
            for (int x = 0; x < bmp.Width; x++)
            {
                int i = x * 4;
                byte a = row[i + 3];
                if (a == 0) { o += 4; continue; }  // fully clear pixels stay 0,0,0,0
                if (premul && a != 255)
                {
                    dst[o] = Un(row[i], a); dst[o + 1] = Un(row[i + 1], a); dst[o + 2] = Un(row[i + 2], a);
                }
                else
                {
                    dst[o] = row[i]; dst[o + 1] = row[i + 1]; dst[o + 2] = row[i + 2];
                }
                dst[o + 3] = a;
                o += 4;
            }
        }
        return dst;
    }

    static byte Un(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
