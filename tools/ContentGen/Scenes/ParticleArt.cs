using ContentGen.Drawing;
using ContentGen.Output;
using SkiaSharp;

namespace ContentGen.Scenes;

/// <summary>
/// Particle pictures: white shapes whose alpha fades out, so the effect's colours tint them. Drawn from
/// formulas per pixel, centred on the picture and clear at its edges.
/// </summary>
public static class ParticleArt
{
    public static void Build(Out o)
    {
        // A glint: a bright core with four thin rays, the diagonal pair shorter.
        o.Png("Images/Particles/spark.png", Draw(64, (dx, dy) =>
        {
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float core = Falloff(r / 0.28f);
            float cross = Ray(dx, dy, 1f) + Ray(dy, dx, 1f);
            float u = (dx + dy) * 0.7071f, v = (dx - dy) * 0.7071f;
            float diagonal = 0.55f * (Ray(u, v, 0.6f) + Ray(v, u, 0.6f));
            return Math.Min(1f, core + cross + diagonal);
        }));
        // A soft round dot.
        o.Png("Images/Particles/glow.png", Draw(32, (dx, dy) => Falloff(MathF.Sqrt(dx * dx + dy * dy))));
        // A five-pointed star with a soft rim and a faint halo.
        o.Png("Images/Particles/star.png", Draw(64, (dx, dy) =>
        {
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dx, dy);
            // Radius of the star outline in this direction: points every 72 degrees, the first straight up.
            float t = MathF.Abs((a / (2 * MathF.PI / 5) % 1 + 1) % 1 - 0.5f) * 2;
            float edge = 0.42f + 0.5f * t * t;
            float body = Math.Clamp((edge - r) / 0.06f, 0f, 1f);
            return Math.Max(body, 0.35f * Falloff(r));
        }));
    }

    // 1 at the centre to 0 at distance 1, smooth at both ends.
    static float Falloff(float d)
    {
        float k = Math.Clamp(1f - d, 0f, 1f);
        return k * k * (3 - 2 * k);
    }

    // A thin ray along the first axis, fading along it and across it.
    static float Ray(float along, float across, float length)
    {
        float fade = Falloff(MathF.Abs(along) / length);
        float width = 0.05f * (1 - MathF.Abs(along) / length) + 0.012f;
        return fade * Falloff(MathF.Abs(across) / width);
    }

    /// <summary>A square white picture; alpha from the shape at each pixel centre, in -1..1 across the picture.</summary>
    static SKBitmap Draw(int size, Func<float, float, float> alpha)
    {
        var bmp = Pixels.New(size, size);
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = 1 - (y + 0.5f) / size * 2;
                byte a = (byte)MathF.Round(Math.Clamp(alpha(dx, dy), 0f, 1f) * 255);
                int i = (y * size + x) * 4;
                // Premultiplied white.
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
            }
        Pixels.Write(bmp, px);
        return bmp;
    }
}
