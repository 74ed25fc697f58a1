namespace Engine.UI;

/// <summary>
/// The alpha of a texture whose pixels were given up, kept for hit tests. A picture sheet is mostly clear or solid,
/// so each row is kept as runs of one value (where each run starts and its value) whenever that is smaller than a
/// byte per texel; a texel's run is found by halving. Every value reads back exactly as it was.
/// </summary>
internal sealed class AlphaMask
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
        this.plain = plain;
    }

    private AlphaMask(int width, int[] rowFirstRun, ushort[] runStart, byte[] runValue)
    {
        this.width = width;
        this.rowFirstRun = rowFirstRun;
        this.runStart = runStart;
        this.runValue = runValue;
    }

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
