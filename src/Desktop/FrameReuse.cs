using Engine;

namespace Desktop;

/// <summary>
/// The last frame's draw list, kept to tell how many of this frame's draws, from the first, are the same:
/// same texture (and its version), clip, corners, colours, text and font. Kept in arrays that only grow.
/// </summary>
public sealed class FrameHistory
{
    private DrawCommand[] commands = new DrawCommand[256];
    private int[] versions = new int[256], firstVertex = new int[257];
    private Vertex[] vertices = new Vertex[2048];
    private int count, textVersion = -1;

    /// <summary>How many draws, from the first, equal the last frame's; then keeps this frame's list for the next.</summary>
    /// <param name="textVersion">Bumped when the font atlases are made again: every text then counts as changed.</param>
    public int Compare(RenderList list, int textVersion)
    {
        var cmds = list.Commands;
        var same = 0;
        var texts = textVersion == this.textVersion;
        while (same < cmds.Count && same < count && Same(list, cmds[same], same, texts)) same++;
        Keep(list, textVersion);
        return same;
    }

    /// <summary>Forgets the last frame, so nothing of the next one counts as the same.</summary>
    public void Forget() => count = 0;

    private bool Same(RenderList list, DrawCommand c, int n, bool texts)
    {
        ref var o = ref commands[n];
        if (c.Kind != o.Kind || c.Texture != o.Texture || c.IndexCount != o.IndexCount || c.Clip != o.Clip) return false;
        if ((c.Texture?.Version ?? 0) != versions[n]) return false;
        if (c.Kind == DrawKind.Text)
            return texts && c.Font == o.Font && c.FontSize == o.FontSize && c.Origin == o.Origin && c.Rotation == o.Rotation
                   && c.Color == o.Color && string.Equals(c.Text, o.Text, StringComparison.Ordinal);
        var at = firstVertex[n];
        for (var i = 0; i < c.IndexCount; i++)
        {
            var v = list.Vertices[list.Indices[c.IndexStart + i]];
            ref var w = ref vertices[at + i];
            if (v.Position != w.Position || v.UV != w.UV || v.Color != w.Color) return false;
        }
        return true;
    }

    private void Keep(RenderList list, int textVersion)
    {
        var cmds = list.Commands;
        if (commands.Length < cmds.Count)
        {
            var size = Math.Max(cmds.Count, commands.Length * 2);
            Array.Resize(ref commands, size);
            Array.Resize(ref versions, size);
            Array.Resize(ref firstVertex, size + 1);
        }
        var at = 0;
        for (var n = 0; n < cmds.Count; n++)
        {
            var c = cmds[n];
            commands[n] = c;
            versions[n] = c.Texture?.Version ?? 0;
            firstVertex[n] = at;
            if (c.Kind == DrawKind.Text) continue;
            if (vertices.Length < at + c.IndexCount) Array.Resize(ref vertices, Math.Max(at + c.IndexCount, vertices.Length * 2));
            for (var i = 0; i < c.IndexCount; i++) vertices[at + i] = list.Vertices[list.Indices[c.IndexStart + i]];
            at += c.IndexCount;
        }
        firstVertex[cmds.Count] = at;
        count = cmds.Count;
        this.textVersion = textVersion;
    }
}

/// <summary>
/// When to keep the unchanged start of the frame as a picture and draw only the rest over it. A start that has
/// stayed the same for a few frames is drawn once into the kept picture; it is used while every frame starts
/// the same way, and made again, longer, once more of the frame has settled.
/// </summary>
public sealed class FrameReuse
{
    /// <summary>Frames the unchanged start must hold before it is kept: a moving scene does not remake it every frame.</summary>
    public const int SteadyFrames = 2;

    /// <summary>Draws the kept picture must save at least: below that copying it costs what drawing them does.</summary>
    public const int MinDraws = 2;

    private int lastSame = -1, steady;

    /// <summary>Draws, from the first, that the kept picture shows; 0 when there is none.</summary>
    public int Kept { get; private set; }

    /// <summary>
    /// This frame's plan, given how many draws from the first equal the last frame's and where drawing starts
    /// (draws under an opaque whole-window quad are never drawn): draws to put into the kept picture first
    /// (0 for none), and draws the frame takes from the kept picture (0: the frame is drawn whole).
    /// </summary>
    public (int keep, int reuse) Next(int same, int start)
    {
        if (same < Kept) Kept = 0;
        steady = same == lastSame ? steady + 1 : 0;
        lastSame = same;
        if (same > Kept && same - start >= MinDraws && steady >= SteadyFrames)
        {
            Kept = same;
            return (same, same);
        }
        return Kept - start >= MinDraws ? (0, Kept) : (0, 0);
    }

    /// <summary>Drops the kept picture (the window changed size).</summary>
    public void Forget()
    {
        Kept = 0;
        lastSame = -1;
        steady = 0;
    }
}
