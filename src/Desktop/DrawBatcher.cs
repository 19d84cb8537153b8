namespace Desktop;

/// <summary>What a draw needs from the card: a texture, a clip, and blending on or off. Draws of one state go in one call.</summary>
public readonly record struct DrawState(uint Texture, Engine.Rect? Clip, bool Solid);

/// <summary>
/// Orders a frame's draws into as few runs of one state as the picture allows. A draw moves back to join an
/// earlier run of its state only past draws whose pixels it does not touch, so every pixel sees its draws in
/// the order given and the frame looks the same. Plain-colour draws also join runs of atlas pages, which hold a
/// white patch. Nothing is allocated once the arrays have grown to a frame's size.
/// </summary>
public sealed class DrawBatcher
{
    // How far back a draw looks for its run: bounds the cost on long lists; beyond it a draw starts a new run.
    private const int Lookback = 64;
    // Bounds grow by this much, so draws that only share an edge (and a pixel there) keep their order.
    private const float Margin = 1f;

    private struct Item
    {
        public DrawState State;
        public bool Plain;
        public float X0, Y0, X1, Y1;
        public int Next;
    }

    private struct Run
    {
        public DrawState State;
        public bool PlainOnly, OnPage;
        public float X0, Y0, X1, Y1;
        public int First, Last, Count;
    }

    private Item[] items = new Item[256];
    private Run[] runs = new Run[64];

    /// <summary>Draws added since the last Clear.</summary>
    public int ItemCount { get; private set; }

    /// <summary>Runs made; each is one call on the card (or more, when it outgrows the card's buffer).</summary>
    public int RunCount { get; private set; }

    /// <summary>Forgets the last frame's draws.</summary>
    public void Clear() => ItemCount = RunCount = 0;

    /// <summary>
    /// Adds the next draw with the rectangle it may touch; returns its number. A plain draw (white texture) can join a
    /// run whose texture is an atlas page (<paramref name="isPage"/> tells them apart) of the same clip and blending.
    /// </summary>
    public int Add(DrawState state, bool plain, float x0, float y0, float x1, float y1, Func<uint, bool> isPage)
    {
        if (ItemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        var n = ItemCount++;
        if (state.Clip is { } c)
        {
            x0 = MathF.Max(x0, c.xMin); y0 = MathF.Max(y0, c.yMin);
            x1 = MathF.Min(x1, c.xMax); y1 = MathF.Min(y1, c.yMax);
        }
        items[n] = new Item { State = state, Plain = plain, X0 = x0 - Margin, Y0 = y0 - Margin, X1 = x1 + Margin, Y1 = y1 + Margin, Next = -1 };
        ref var it = ref items[n];
        var stop = Math.Max(0, RunCount - Lookback);
        for (var r = RunCount - 1; r >= stop; r--)
        {
            ref var run = ref runs[r];
            if (Joins(ref run, in it, isPage))
            {
                Append(ref run, n);
                return n;
            }
            if (Touches(in run, in it)) break;
        }
        if (RunCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[RunCount++] = new Run
        {
            State = state, PlainOnly = plain, OnPage = !plain && isPage(state.Texture),
            X0 = it.X0, Y0 = it.Y0, X1 = it.X1, Y1 = it.Y1, First = n, Last = n, Count = 1,
        };
        return n;
    }

    private static bool Joins(ref Run run, in Item it, Func<uint, bool> isPage)
    {
        if (run.State.Clip != it.State.Clip || run.State.Solid != it.State.Solid) return false;
        if (run.State.Texture == it.State.Texture) return true;
        if (it.Plain) return run.OnPage;
        // A run of plain draws takes on the first atlas page that joins it.
        if (!run.PlainOnly || !isPage(it.State.Texture)) return false;
        run.State = run.State with { Texture = it.State.Texture };
        run.PlainOnly = false;
        run.OnPage = true;
        return true;
    }

    private void Append(ref Run run, int n)
    {
        ref var it = ref items[n];
        items[run.Last].Next = n;
        run.Last = n;
        run.Count++;
        run.PlainOnly &= it.Plain;
        run.X0 = MathF.Min(run.X0, it.X0); run.Y0 = MathF.Min(run.Y0, it.Y0);
        run.X1 = MathF.Max(run.X1, it.X1); run.Y1 = MathF.Max(run.Y1, it.Y1);
    }

    // The run's bounds first; only when they meet, each of its draws.
    private bool Touches(in Run run, in Item it)
    {
        if (!Overlap(run.X0, run.Y0, run.X1, run.Y1, in it)) return false;
        for (var i = run.First; i >= 0; i = items[i].Next)
        {
            ref var other = ref items[i];
            if (Overlap(other.X0, other.Y0, other.X1, other.Y1, in it)) return true;
        }
        return false;
    }

    private static bool Overlap(float x0, float y0, float x1, float y1, in Item it)
        => x0 < it.X1 && it.X0 < x1 && y0 < it.Y1 && it.Y0 < y1;

    /// <summary>The state of a run: the texture its draws use (a page for plain draws that joined one).</summary>
    public DrawState StateOf(int run) => runs[run].State;

    /// <summary>The run's first draw number, then <see cref="NextOf"/> until it gives -1.</summary>
    public int FirstOf(int run) => runs[run].First;

    /// <summary>The draw after this one in its run, or -1.</summary>
    public int NextOf(int item) => items[item].Next;

    /// <summary>Draws in the run.</summary>
    public int CountOf(int run) => runs[run].Count;
}
