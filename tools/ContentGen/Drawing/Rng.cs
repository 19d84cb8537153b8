namespace ContentGen.Drawing;

/// <summary>
/// Small seeded generator (splitmix64). Our own so the sequence never changes
/// under us with a runtime update.
/// </summary>
public sealed class Rng(ulong seed)
{
    ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public static Rng For(string name)
    {
        // FNV-1a keeps per-name streams stable and independent of call order.
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0,1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);
    public float Range(float lo, float hi) => lo + (hi - lo) * Next();
    public int Int(int lo, int hiExclusive) => lo + (int)(NextULong() % (ulong)(hiExclusive - lo));
    public bool Chance(float p) => Next() < p;
    public float Signed(float amp) => (Next() * 2 - 1) * amp;
}
