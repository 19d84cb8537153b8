using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>
/// The map's tiles and the end screen show the locations a few hundred pixels wide: small copies of their pictures keep them
/// from holding six full-size pictures in memory.
/// </summary>
public static class Thumbnails
{
    /// <summary>Tile pictures are this tall; the width keeps the source's proportions.</summary>
    public const int Height = 320;

    static readonly string[] Sources =
    {
        "garden/background", "bridge/background", "harbor/background", "library/background", "tower/puzzle_1", "attic/background",
    };

    /// <summary>Writes Images/&lt;location&gt;/thumb.png beside each tile's source picture (run after the locations).</summary>
    public static void Build(Out o)
    {
        foreach (var source in Sources)
        {
            using var full = SKBitmap.Decode(Path.Combine(o.Root, "Images", source + ".png"));
            var w = (int)MathF.Round(full.Width * (float)Height / full.Height);
            using var small = full.Resize(new SKImageInfo(w, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKCubicResampler.Mitchell));
            o.Png($"Images/{source[..source.IndexOf('/')]}/thumb.png", small);
        }
    }
}
