/*
 * Gives smooth pseudo-random values by blending a seeded 256 by 256 grid, which L repeats
 * endlessly.
 */
namespace ContentGen.Drawing;

/// <summary>Lattice value noise; cheap, smooth and fully deterministic.</summary>
public sealed class Noise
{
    readonly float[] _lattice = new float[256 * 256];

    public Noise(ulong seed)
    {
        var r = new Rng(seed);
        for (int i = 0; i < _lattice.Length; i++) _lattice[i] = r.Next() * 2 - 1;
    }

    public float At(float x, float y)
    {
        // Floor rather than a plain cast, so -0.25 falls in cell -1 with fraction 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = L(xi, yi), b = L(xi + 1, yi), c = L(xi, yi + 1), d = L(xi + 1, yi + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal sum, roughly in [-1,1].</summary>
    public float Fbm(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(x, y) * amp;
            norm += amp;
            // The factor just off 2 and the offsets keep the octaves' grid points from lining up.
            x = x * 2.03f + 17.1f; y = y * 2.03f + 5.3f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// The mask wraps negatives too: -1 becomes 255.
    /// </summary>
    float L(int x, int y) => _lattice[(x & 255) | ((y & 255) << 8)];
}
