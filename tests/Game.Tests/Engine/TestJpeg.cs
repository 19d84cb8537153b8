/*
 * Turns RGBA pixels into a complete JPEG byte stream, so decoder tests need no image files. Encode
 * first cuts each component into 8x8 blocks, which pass through Sample, Dct and Quantise, and then
 * writes the header segments and one or more scans. The scans read the stored blocks and send them
 * through BitWriter, using the same symbol lists that were written as Huffman tables. Quantiser,
 * tables and scans must agree, because a decoder knows only what the stream declares.
 */
namespace Game.Tests.Engine;

/// <summary>
/// A small JPEG writer for decoder tests: baseline or progressive (spectral selection and DC successive
/// approximation), grey or YCbCr with optional 2x2 chroma subsampling, one flat quantiser.
/// </summary>
internal static class TestJpeg
{
    /// <summary>
    /// Maps a position in coefficient order to a row-major index in the block: entry 2 is 8, which
    /// is row 1, column 0.
    /// </summary>
    private static readonly int[] ZigZag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    /// <summary>
    /// Used both as the divisor in Quantise and as the table written to the stream; the two must
    /// stay equal for a decoder to restore the right scale.
    /// </summary>
    private const int Quant = 4;

    private sealed class Component(int id, int h, int v)
    {
        public readonly int Id = id, H = h, V = v;
        /// <summary>
        /// The Blocks sizes are padded to whole MCUs, while the Used sizes count only blocks that
        /// hold real image samples.
        /// </summary>
        public int BlocksWide, BlocksHigh, UsedWide, UsedHigh;
        public int[][] Blocks = Array.Empty<int[]>(); // zig-zag ordered quantised coefficients
    }

    /// <summary>Encodes RGBA (top row first); grey keeps only the red channel.</summary>
    public static byte[] Encode(byte[] rgba, int w, int h, bool grey, bool progressive, bool subsample = false)
    {
        var comps = grey ? new[] { new Component(1, 1, 1) }
            : new[] { new Component(1, subsample ? 2 : 1, subsample ? 2 : 1), new Component(2, 1, 1), new Component(3, 1, 1) };
        int hmax = comps.Max(c => c.H), vmax = comps.Max(c => c.V);
        // Rounds up to whole MCUs. With subsampling and a width of 17, (17 + 15) / 16 gives 2
        // MCUs, so luma is 4 blocks wide with 3 used, and each chroma component is 2 wide with 2
        // used.
        int mcuW = (w + 8 * hmax - 1) / (8 * hmax), mcuH = (h + 8 * vmax - 1) / (8 * vmax);
        for (var ci = 0; ci < comps.Length; ci++)
        {
            var c = comps[ci];
            c.BlocksWide = mcuW * c.H;
            c.BlocksHigh = mcuH * c.V;
            c.UsedWide = ((w * c.H + hmax - 1) / hmax + 7) / 8;
            c.UsedHigh = ((h * c.V + vmax - 1) / vmax + 7) / 8;
            int sx = hmax / c.H, sy = vmax / c.V;
            c.Blocks = new int[c.BlocksWide * c.BlocksHigh][];
            for (var by = 0; by < c.BlocksHigh; by++)
                for (var bx = 0; bx < c.BlocksWide; bx++)
                {
                    var samples = new double[64];
                    for (var y = 0; y < 8; y++)
                        for (var x = 0; x < 8; x++)
                        {
                            double sum = 0;
                            for (var dy = 0; dy < sy; dy++)
                                for (var dx = 0; dx < sx; dx++)
                                {
                                    // Clamping repeats the last column and row, which fills blocks
                                    // that reach past the image edge.
                                    var px = Math.Min(w - 1, ((bx * 8 + x) * sx) + dx);
                                    var py = Math.Min(h - 1, ((by * 8 + y) * sy) + dy);
                                    sum += Sample(rgba, (py * w + px) * 4, grey ? -1 : ci);
                                }
                            // Averages the pixels covered by a subsampled value, then shifts the
                            // range to centre on zero as the transform expects.
                            samples[y * 8 + x] = sum / (sx * sy) - 128;
                        }
                    c.Blocks[by * c.BlocksWide + bx] = Quantise(Dct(samples));
                }
        }

        var o = new MemoryStream();
        void Marker(int m, byte[] body)
        {
            o.WriteByte(0xFF); o.WriteByte((byte)m);
            // The length counts its own two bytes but not the marker, high byte first.
            o.WriteByte((byte)((body.Length + 2) >> 8)); o.WriteByte((byte)(body.Length + 2));
            o.Write(body);
        }
        o.WriteByte(0xFF); o.WriteByte(0xD8);
        // Byte 0 stays zero, meaning 8-bit entries for table 0. All entries are equal, so their
        // order does not matter.
        var dqt = new byte[65];
        for (var i = 1; i < 65; i++) dqt[i] = Quant;
        Marker(0xDB, dqt);
        // Height comes before width. Each component packs its sampling factors into one byte and
        // selects quantiser table 0.
        var sof = new List<byte> { 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, (byte)comps.Length };
        foreach (var c in comps) sof.AddRange(new[] { (byte)c.Id, (byte)((c.H << 4) | c.V), (byte)0 });
        Marker(progressive ? 0xC2 : 0xC0, sof.ToArray());
        Marker(0xC4, HuffmanSegment(0, DcSymbols));
        Marker(0xC4, HuffmanSegment(0x10, AcSymbols));

        // Writes one scan for coefficients ss to se. A nonzero ah marks a refinement pass, and al
        // is the number of low bits held back.
        void Scan(Component[] inScan, int ss, int se, int ah, int al)
        {
            var sos = new List<byte> { (byte)inScan.Length };
            foreach (var c in inScan) sos.AddRange(new[] { (byte)c.Id, (byte)0 });
            sos.AddRange(new[] { (byte)ss, (byte)se, (byte)((ah << 4) | al) });
            Marker(0xDA, sos.ToArray());
            var bits = new BitWriter(o);
            // DC predictors belong to one component each and start from zero in every scan.
            var pred = new int[inScan.Length];
            void Block(int ci, int[] b)
            {
                if (ss == 0 && ah == 0)
                {
                    // With al 1, a DC of 5 is sent as 2 here, and the refinement scan later adds
                    // the low bit 1: 2 * 2 + 1 = 5. The arithmetic shift makes this work for
                    // negatives too, as -3 becomes -2 and then -4 + 1.
                    var dc = b[0] >> al;
                    var diff = dc - pred[ci];
                    pred[ci] = dc;
                    var size = Size(diff);
                    bits.Code(DcSymbols, size);
                    bits.Bits(Magnitude(diff, size), size);
                }
                else if (ss == 0) bits.Bits((b[0] >> al) & 1, 1);
                // A baseline scan starts at 0, but its DC is already written, so the AC part
                // starts at 1. DC-only scans have se 0 and skip this.
                if (se > 0) AcBand(bits, b, Math.Max(1, ss), se);
            }
            if (inScan.Length == 1)
            {
                var c = inScan[0];
                // A scan of one component covers only its own blocks, not the padding of whole MCUs.
                var usedW = progressive || comps.Length == 1 ? c.UsedWide : c.BlocksWide;
                var usedH = progressive || comps.Length == 1 ? c.UsedHigh : c.BlocksHigh;
                for (var by = 0; by < usedH; by++)
                    for (var bx = 0; bx < usedW; bx++) Block(0, c.Blocks[by * c.BlocksWide + bx]);
            }
            else
                for (var my = 0; my < mcuH; my++)
                    for (var mx = 0; mx < mcuW; mx++)
                        for (var ci = 0; ci < inScan.Length; ci++)
                        {
                            var c = inScan[ci];
                            // Within an MCU a component's blocks go row by row, so subsampled luma
                            // sends four before the chroma blocks follow.
                            for (var v = 0; v < c.V; v++)
                                for (var u = 0; u < c.H; u++)
                                    Block(ci, c.Blocks[(my * c.V + v) * c.BlocksWide + mx * c.H + u]);
                        }
            bits.Flush();
        }

        if (!progressive) Scan(comps, 0, 63, 0, 0);
        else
        {
            // DC goes first without its lowest bit, then the AC bands, and the last scan supplies
            // that bit. Progressive AC scans may hold only one component, hence the separate
            // calls; a grey image has no chroma scans.
            Scan(comps, 0, 0, 0, 1);
            Scan(new[] { comps[0] }, 1, 5, 0, 0);
            foreach (var c in comps.Skip(1)) Scan(new[] { c }, 1, 63, 0, 0);
            Scan(new[] { comps[0] }, 6, 63, 0, 0);
            Scan(comps, 0, 0, 1, 0);
        }
        o.WriteByte(0xFF); o.WriteByte(0xD9);
        return o.ToArray();
    }

    /// <summary>
    /// Takes a byte offset, not a pixel index. Channel -1 returns red for grey images; the others
    /// are Y, Cb and Cr, with chroma shifted by 128 to sit in the byte range.
    /// </summary>
    private static double Sample(byte[] rgba, int i, int channel)
    {
        double r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
        return channel switch
        {
            -1 => r,
            0 => 0.299 * r + 0.587 * g + 0.114 * b,
            1 => -0.168736 * r - 0.331264 * g + 0.5 * b + 128,
            _ => 0.5 * r - 0.418688 * g - 0.081312 * b + 128,
        };
    }

    /// <summary>
    /// Computes the 2D transform directly from its definition, which is slow but easy to check. A
    /// flat block of value 10 gives a first coefficient of 80 and zeros elsewhere, apart from
    /// rounding noise.
    /// </summary>
    private static double[] Dct(double[] f)
    {
        var result = new double[64];
        for (var v = 0; v < 8; v++)
            for (var u = 0; u < 8; u++)
            {
                double sum = 0;
                for (var y = 0; y < 8; y++)
                    for (var x = 0; x < 8; x++)
                        sum += f[y * 8 + x] * Math.Cos((2 * x + 1) * u * Math.PI / 16) * Math.Cos((2 * y + 1) * v * Math.PI / 16);
                var cu = u == 0 ? 1 / Math.Sqrt(2) : 1;
                var cv = v == 0 ? 1 / Math.Sqrt(2) : 1;
                result[v * 8 + u] = 0.25 * cu * cv * sum;
            }
        return result;
    }

    private static int[] Quantise(double[] coef)
    {
        var q = new int[64];
        for (var k = 0; k < 64; k++) q[k] = (int)Math.Round(coef[ZigZag[k]] / Quant);
        return q;
    }

    /// <summary>
    /// Codes each nonzero value together with the zeros before it. After 18 zeros, a 3 is sent as
    /// 0xF0 for sixteen of them, then symbol 0x22 (run 2, size 2) and the bits 11.
    /// </summary>
    private static void AcBand(BitWriter bits, int[] b, int ss, int se)
    {
        var run = 0;
        for (var k = ss; k <= se; k++)
        {
            if (b[k] == 0) { run++; continue; }
            while (run > 15) { bits.Code(AcSymbols, 0xF0); run -= 16; }
            var size = Size(b[k]);
            bits.Code(AcSymbols, (run << 4) | size);
            bits.Bits(Magnitude(b[k], size), size);
            run = 0;
        }
        // Trailing zeros, however many, become one end-of-block symbol. If the band's last
        // coefficient is nonzero, none is written.
        if (run > 0) bits.Code(AcSymbols, 0x00);
    }

    /// <summary>
    /// Number of bits in the absolute value: 0 gives 0, and 5 or -5 gives 3.
    /// </summary>
    private static int Size(int v)
    {
        var a = Math.Abs(v);
        var n = 0;
        while (a > 0) { n++; a >>= 1; }
        return n;
    }

    /// <summary>
    /// Negatives are offset so that their top bit is 0: -5 with size 3 becomes 2, written 010,
    /// while 5 is written 101.
    /// </summary>
    private static int Magnitude(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;

    // Every symbol gets a code of the same length: simple, and valid for any table the file carries.
    private static readonly int[] DcSymbols = Enumerable.Range(0, 12).ToArray();
    /// <summary>
    /// Holds end of block, the sixteen-zero run, and every run of 0 to 15 with sizes 1 to 10: 162
    /// symbols.
    /// </summary>
    private static readonly int[] AcSymbols = new[] { 0x00, 0xF0 }
        .Concat(Enumerable.Range(0, 16).SelectMany(r => Enumerable.Range(1, 10).Select(s => (r << 4) | s))).ToArray();

    private static int CodeLength(int[] symbols) => symbols.Length < 16 ? 4 : 8;

    private static byte[] HuffmanSegment(int classAndId, int[] symbols)
    {
        var body = new byte[17 + symbols.Length];
        body[0] = (byte)classAndId;
        // Bytes 1 to 16 count the codes of each length, so the length itself is the index. With a
        // single length in use, codes are numbered upwards from zero in list order.
        body[CodeLength(symbols)] = (byte)symbols.Length;
        for (var i = 0; i < symbols.Length; i++) body[17 + i] = (byte)symbols[i];
        return body;
    }

    private sealed class BitWriter(Stream o)
    {
        private int acc, count;

        /// <summary>
        /// A symbol's code is therefore just its position in the list, and the list order must
        /// match the table in the stream.
        /// </summary>
        public void Code(int[] symbols, int symbol) => Bits(Array.IndexOf(symbols, symbol), CodeLength(symbols));

        public void Bits(int value, int n)
        {
            for (var i = n - 1; i >= 0; i--)
            {
                acc = (acc << 1) | ((value >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        /// <summary>
        /// Fills the last byte with ones, as the format asks; writes nothing if the output already
        /// ends on a whole byte.
        /// </summary>
        public void Flush()
        {
            while (count != 0) Bits(1, 1);
        }

        private void Emit()
        {
            o.WriteByte((byte)acc);
            // A data byte of FF needs a zero after it, or a decoder would read it as the start of
            // a marker.
            if (acc == 0xFF) o.WriteByte(0);
            acc = 0;
            count = 0;
        }
    }
}
