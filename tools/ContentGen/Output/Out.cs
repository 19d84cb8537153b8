/*
 * Maps forward-slash relative names to files under one absolute root and appends each name to a
 * list once its write has succeeded. A name written twice is listed twice, so a count or size
 * summed over the list includes it twice.
 */
using ContentGen.Drawing;
using SkiaSharp;

namespace ContentGen.Output;

/// <summary>Writes into the content folder and remembers what it wrote.</summary>
public sealed class Out(string root)
{
    public string Root { get; } = Path.GetFullPath(root);
    readonly List<string> _written = [];
    public IReadOnlyList<string> Written => _written;

    public void Png(string rel, SKBitmap bmp) { PngWriter.Save(bmp, Full(rel)); _written.Add(rel); }
    public void Wav(string rel, float[] samples) { WavWriter.Save(samples, Full(rel)); _written.Add(rel); }

    public void Text(string rel, string text)
    {
        var f = Full(rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        // Line ends are forced to LF so the text comes out the same on Windows and Linux.
        File.WriteAllText(f, text.ReplaceLineEndings("\n"));
        _written.Add(rel);
    }

    public void Copy(string src, string rel)
    {
        var f = Full(rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.Copy(src, f, overwrite: true);
        _written.Add(rel);
    }

    string Full(string rel) => Path.Combine(Root, rel.Replace('/', Path.DirectorySeparatorChar));
}
