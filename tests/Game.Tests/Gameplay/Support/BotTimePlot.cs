/*
 * Turns the bot's time per level into a CSV text and a PNG chart. Both methods sort the timings by
 * level themselves, so callers may pass them in any order. Png works out a layout in pixels and
 * draws on a Canvas, a plain RGBA buffer with its own lines and digits, so no drawing library or
 * font is needed. Later drawing covers earlier, so the order of the fills matters.
 */
using System.Globalization;
using System.Text;
using Engine.Content.Images;

namespace Game.Tests.Gameplay.Support;

/// <summary>
/// The bot pass's timings over the level list: a CSV (level, seconds used, limit, share) and a PNG with, per
/// level, a grey bar of its time limit, a blue bar of the seconds the bot used, and a red line of the share of
/// the limit used (0 at the bottom, 1 at the top), with level numbers every ten levels.
/// </summary>
public static class BotTimePlot
{
    public readonly record struct Timing(int Level, long Used, long Limit)
    {
        /// <summary>
        /// A limit of zero or less gives a share of 0 instead of a division by zero.
        /// </summary>
        public double Share => Limit > 0 ? Used / (double)Limit : 0;
    }

    public static string Csv(IEnumerable<Timing> timings)
    {
        // Numbers are written in the invariant culture, so a decimal comma can never split a
        // column: 45 of 180 seconds gives a share of 0.250.
        var text = new StringBuilder("level,seconds,limit,share\n");
        foreach (var t in timings.OrderBy(t => t.Level))
            text.Append(CultureInfo.InvariantCulture, $"{t.Level},{t.Used},{t.Limit},{t.Share:0.000}\n");
        return text.ToString();
    }

    public static byte[] Png(IReadOnlyList<Timing> timings)
    {
        var list = timings.OrderBy(t => t.Level).ToList();
        const int left = 50, bottom = 30, top = 20, right = 20, plotHeight = 400;
        // Bars share about 1100 pixels: 100 levels get 11 each. Long lists stop at 3 and widen the
        // picture instead, and the inner Max keeps an empty list from dividing by zero.
        var bar = Math.Max(3, 1100 / Math.Max(1, list.Count));
        var width = left + right + bar * list.Count;
        var height = top + plotHeight + bottom;
        var canvas = new Canvas(width, height);
        canvas.Fill(0, 0, width, height, (255, 255, 255));
        // At least 1 even for an empty list or limits of zero, as every bar height is divided by
        // it.
        var maxLimit = Math.Max(1, list.Select(t => t.Limit).DefaultIfEmpty(1).Max());
        // Pixel rows count downwards, so fraction 0 is row 420, 0.5 is row 220 and 1 is row 20.
        int Y(double fraction) => top + plotHeight - (int)Math.Round(fraction * plotHeight);
        for (var i = 0; i <= 4; i++) canvas.Fill(left, Y(i / 4.0), bar * list.Count, 1, (225, 225, 225));
        for (var i = 0; i < list.Count; i++)
        {
            var x = left + i * bar;
            var t = list[i];
            canvas.Fill(x, Y(t.Limit / (double)maxLimit), bar - 1, Y(0) - Y(t.Limit / (double)maxLimit), (200, 200, 200));
            // Drawn over the grey bar from the same base, so the grey still visible is the time
            // left. One pixel of each bar's width stays free as a gap.
            canvas.Fill(x, Y(t.Used / (double)maxLimit), bar - 1, Y(0) - Y(t.Used / (double)maxLimit), (60, 110, 200));
            if (t.Level % 10 == 0 || i == 0) canvas.Text(x, Y(0) + 8, t.Level.ToString(CultureInfo.InvariantCulture), (0, 0, 0));
            // The share has its own scale, where the top is 1 and not maxLimit. Each piece runs
            // from the middle of the previous bar to the middle of this one, both already drawn,
            // so the line stays on top.
            if (i > 0) canvas.Line(x - bar / 2, Y(list[i - 1].Share), x + bar / 2, Y(t.Share), (210, 40, 40));
        }
        canvas.Fill(left - 1, top, 1, plotHeight, (0, 0, 0));
        canvas.Fill(left, Y(0), bar * list.Count, 1, (0, 0, 0));
        canvas.Text(4, Y(1) - 3, maxLimit.ToString(CultureInfo.InvariantCulture), (0, 0, 0));
        canvas.Text(4, Y(0) - 3, "0", (0, 0, 0));
        return canvas.Encode();
    }

    private sealed class Canvas(int width, int height)
    {
        /// <summary>
        /// Four bytes per pixel, row by row from the top: red, green, blue, alpha.
        /// </summary>
        private readonly byte[] m_Pixels = new byte[width * height * 4];

        // Digits in a 3 by 5 grid, one row of three bits per entry, top row first.
        private static readonly int[][] Digits =
        {
            new[] { 7, 5, 5, 5, 7 }, new[] { 2, 6, 2, 2, 7 }, new[] { 7, 1, 7, 4, 7 }, new[] { 7, 1, 7, 1, 7 }, new[] { 5, 5, 7, 1, 1 },
            new[] { 7, 4, 7, 1, 7 }, new[] { 7, 4, 7, 5, 7 }, new[] { 7, 1, 1, 1, 1 }, new[] { 7, 5, 7, 5, 7 }, new[] { 7, 5, 7, 1, 7 },
        };

        public void Set(int x, int y, (byte R, byte G, byte B) c)
        {
            // Anything outside the picture is dropped, so callers need not clip. A bar for more
            // seconds than maxLimit simply ends at the top edge.
            if (x < 0 || y < 0 || x >= width || y >= height) return;
            var i = (y * width + x) * 4;
            (m_Pixels[i], m_Pixels[i + 1], m_Pixels[i + 2], m_Pixels[i + 3]) = (c.R, c.G, c.B, 255);
        }

        public void Fill(int x, int y, int w, int h, (byte, byte, byte) c)
        {
            for (var j = y; j < y + h; j++)
                for (var i = x; i < x + w; i++) Set(i, j, c);
        }

        public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) c)
        {
            // The added 1 keeps the division below from being by zero when both ends are the same
            // point.
            var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)) + 1;
            for (var s = 0; s <= steps; s++)
            {
                var x = x0 + (x1 - x0) * s / steps;
                var y = y0 + (y1 - y0) * s / steps;
                Fill(x, y, 2, 2, c);
            }
        }

        /// <summary>Digits at twice their size.</summary>
        public void Text(int x, int y, string digits, (byte, byte, byte) c)
        {
            foreach (var ch in digits)
            {
                if (ch is >= '0' and <= '9')
                {
                    // The highest of the three bits is the left column, so 5 (binary 101) sets the
                    // left and right dots and leaves the middle clear.
                    var rows = Digits[ch - '0'];
                    for (var r = 0; r < 5; r++)
                        for (var b = 0; b < 3; b++)
                            if ((rows[r] >> (2 - b) & 1) != 0) Fill(x + b * 2, y + r * 2, 2, 2, c);
                }
                // Six pixels of digit and two of gap. Characters other than digits draw nothing
                // but still take up their place.
                x += 8;
            }
        }

        public byte[] Encode() => PngEncoder.Encode(width, height, m_Pixels);
    }
}
