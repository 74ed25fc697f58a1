namespace Engine.UI;

/// <summary>
/// The alpha of a texture whose pixels were given up, kept for hit tests. A picture sheet is mostly clear or solid,
/// so each row is kept as runs of one value (where each run starts and its value) whenever that is smaller than a
/// byte per texel; a texel's run is found by halving. Every value reads back exactly as it was.
/// </summary>
public sealed class AlphaMask
{
    private readonly int width;
    // One byte per texel, when runs would not be smaller.
    private readonly byte[]? plain;
    // Row y's runs are [rowFirstRun[y], rowFirstRun[y + 1]); the first of each row starts at x 0.
    private readonly int[]? rowFirstRun;
    private readonly ushort[]? runStart;
    private readonly byte[]? runValue;

    private AlphaMask(int width, byte[] plain)
    {
        this.width = width;
        Height = (int)(plain.LongLength / width);
        this.plain = plain;
    }

    private AlphaMask(int width, int[] rowFirstRun, ushort[] runStart, byte[] runValue)
    {
        this.width = width;
        Height = rowFirstRun.Length - 1;
        this.rowFirstRun = rowFirstRun;
        this.runStart = runStart;
        this.runValue = runValue;
    }

    public int Width => width;
    public int Height { get; }

    /// <summary>The alpha of width x height RGBA texels.</summary>
    public static AlphaMask Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        long runs = 0;
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            runs++;
            for (var x = 1; x < width; x++)
                if (row[x * 4 + 3] != row[x * 4 - 1]) runs++;
        }
        var texels = (long)width * height;
        if (width > ushort.MaxValue + 1 || runs * 3 + (height + 1L) * 4 >= texels)
        {
            var alpha = new byte[texels];
            for (var i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
            return new AlphaMask(width, alpha);
        }
        var first = new int[height + 1];
        var starts = new ushort[runs];
        var values = new byte[runs];
        var n = 0;
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            first[y] = n;
            starts[n] = 0;
            values[n++] = row[3];
            for (var x = 1; x < width; x++)
            {
                var a = row[x * 4 + 3];
                if (a == row[x * 4 - 1]) continue;
                starts[n] = (ushort)x;
                values[n++] = a;
            }
        }
        first[height] = n;
        return new AlphaMask(width, first, starts, values);
    }

    /// <summary>
    /// Gathers the alpha of an image row by row, for a decoder that never holds the whole image: it keeps runs
    /// until they would not be smaller than plain bytes, and plain bytes from then on.
    /// </summary>
    public sealed class Builder
    {
        private readonly int width;
        private readonly int height;
        private int rows;
        private int[]? first;
        private ushort[] starts = new ushort[256];
        private byte[] values = new byte[256];
        private int runs;
        private byte[]? plain;

        public Builder(int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An alpha mask needs a positive size.");
            this.width = width;
            this.height = height;
            // The same choice as for a whole image: runs only while they cost less than a byte per texel.
            if (width > ushort.MaxValue + 1) plain = new byte[(long)width * height];
            else first = new int[height + 1];
        }

        /// <summary>The next row, width RGBA texels.</summary>
        public void AddRow(ReadOnlySpan<byte> rgba)
        {
            if (rows >= height) throw new InvalidOperationException("The mask has all its rows.");
            if (plain == null)
            {
                var before = runs;
                first![rows] = runs;
                Add(0, rgba[3]);
                for (var x = 1; x < width; x++)
                    if (rgba[x * 4 + 3] != rgba[x * 4 - 1]) Add((ushort)x, rgba[x * 4 + 3]);
                if (runs * 3L + (height + 1L) * 4 >= (long)width * height) ToPlain(rows + 1);
            }
            else
            {
                var at = (long)rows * width;
                for (var x = 0; x < width; x++) plain[at + x] = rgba[x * 4 + 3];
            }
            rows++;
        }

        public AlphaMask Build()
        {
            if (rows != height) throw new InvalidOperationException($"The mask has {rows} of its {height} rows.");
            if (plain != null) return new AlphaMask(width, plain);
            first![height] = runs;
            return new AlphaMask(width, first, starts.AsSpan(0, runs).ToArray(), values.AsSpan(0, runs).ToArray());
        }

        private void Add(ushort x, byte value)
        {
            if (runs == starts.Length)
            {
                Array.Resize(ref starts, runs * 2);
                Array.Resize(ref values, runs * 2);
            }
            starts[runs] = x;
            values[runs++] = value;
        }

        // The rows so far, written out as plain bytes from their runs.
        private void ToPlain(int done)
        {
            first![done] = runs;
            var runsMask = new AlphaMask(width, first, starts, values);
            plain = new byte[(long)width * height];
            for (var y = 0; y < done; y++)
                for (var x = 0; x < width; x++) plain[(long)y * width + x] = runsMask.At(x, y);
            first = null;
            starts = Array.Empty<ushort>();
            values = Array.Empty<byte>();
        }
    }

    public byte At(int x, int y)
    {
        if (plain != null) return plain[y * width + x];
        var lo = rowFirstRun![y];
        var hi = rowFirstRun[y + 1] - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (runStart![mid] <= x) lo = mid;
            else hi = mid - 1;
        }
        return runValue![lo];
    }
}
