/*
 * Builds small RGBA textures by evaluating a shape at each pixel, and wraps all but the digit
 * strip as sprites. A shape is a function from a point in pixels, y running down, to a coverage
 * from 0 to 1. Paint samples it once per pixel and stores the result as alpha over one flat
 * colour, while the helpers at the end supply the distances and the inside test. No state is kept,
 * so each call paints a new texture.
 */
namespace Engine.UI;

/// <summary>
/// Simple sprites drawn in code (rounded panels for nine-slicing, discs, stars, a check mark, seven-segment
/// digits): placeholders until authored art exists, and fixtures for tests and previews.
/// </summary>
public static class ProceduralSprites
{
    /// <summary>A white rounded rectangle with borders set for nine-slicing.</summary>
    public static Sprite RoundedPanel(string name, int size = 64, int radius = 20)
    {
        var tex = Paint(name, size, size, (x, y) => RoundedCoverage(x, y, size, size, radius));
        // The borders equal the radius, so the curved corners lie wholly in the slices that are
        // not stretched.
        return new Sprite(name, tex, border: new Vector4(radius, radius, radius, radius));
    }

    /// <summary>
    /// The one-pixel fade lies inside the radius: at size 64, a point 31.5 from the centre gets
    /// coverage 0.5.
    /// </summary>
    public static Sprite Disc(string name, int size = 64)
        => new(name, Paint(name, size, size, (x, y) => Math.Clamp(size / 2f - Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)), 0, 1)));

    /// <summary>A ring (for radial fills): full between the inner and outer radius.</summary>
    public static Sprite Ring(string name, int size = 128, float thickness = 0.22f)
    {
        var outer = size / 2f;
        // Thickness is a fraction of the whole size, hence the 2: at 128 and 0.22 the band runs
        // from 35.84 to 64.
        var inner = outer * (1 - thickness * 2);
        return new(name, Paint(name, size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(outer));
            return Math.Clamp(outer - d, 0, 1) * Math.Clamp(d - inner, 0, 1);
        }));
    }

    public static Sprite Star(string name, int size = 64, Color? color = null)
    {
        var c = color ?? new Color(1, 0.82f, 0.2f);
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Tips and notches alternate every 36 degrees, starting with a tip straight up; at
            // size 64 they lie 30.72 and 12.8 from the centre.
            var r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(size / 2f + r * MathF.Cos(a), size / 2f + r * MathF.Sin(a));
        }
        return new(name, Paint(name, size, size, (x, y) => Inside(pts, new Vector2(x, y)) ? 1 : 0, c));
    }

    public static Sprite Check(string name, int size = 64)
    {
        var a = new Vector2(0.18f, 0.52f) * size;
        var b = new Vector2(0.42f, 0.76f) * size;
        var c = new Vector2(0.84f, 0.26f) * size;
        var w = size * 0.09f;
        return new(name, Paint(name, size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            // The nearer stroke wins, which joins the two with a round elbow; w is half the
            // stroke's width.
            var d = Math.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
            return Math.Clamp(w - d, 0, 1);
        }));
    }

    /// <summary>A strip of ten seven-segment digits (0..9), each cell <paramref name="cellWidth"/> by <paramref name="cellHeight"/>.</summary>
    public static UiTexture DigitStrip(string name, int cellWidth = 40, int cellHeight = 64, Color? color = null)
    {
        // Segments a..g as bits: a top, b top-right, c bottom-right, d bottom, e bottom-left, f top-left, g middle.
        int[] masks = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };
        var t = cellWidth * 0.16f;
        var m = cellWidth * 0.14f;
        var tex = Paint(name, cellWidth * 10, cellHeight, (x, y) =>
        {
            // At the default width, x = 85.5 falls in cell 2 at px = 5.5.
            var digit = (int)(x / cellWidth);
            var px = x - digit * cellWidth;
            var mask = masks[Math.Min(9, digit)];
            float l = m, r = cellWidth - m, top = m, bottom = cellHeight - m, mid = cellHeight / 2f;
            bool H(float yy) => Math.Abs(y - yy) <= t / 2 && px >= l && px <= r;
            bool V(float xx, float y0, float y1) => Math.Abs(px - xx) <= t / 2 && y >= y0 && y <= y1;
            var on = ((mask & 1) != 0 && H(top)) || ((mask & 2) != 0 && V(r, top, mid)) || ((mask & 4) != 0 && V(r, mid, bottom))
                || ((mask & 8) != 0 && H(bottom)) || ((mask & 16) != 0 && V(l, mid, bottom)) || ((mask & 32) != 0 && V(l, top, mid))
                || ((mask & 64) != 0 && H(mid));
            return on ? 1 : 0;
        }, color ?? Color.White);
        return tex;
    }

    private static UiTexture Paint(string name, int w, int h, Func<float, float, float> coverage, Color? color = null)
    {
        var c = color ?? Color.White;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Sampling at pixel centres keeps symmetric shapes symmetric.
            var a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0, 1);
            var i = (y * w + x) * 4;
            // The colour is written even where alpha is 0, so filtering at an edge does not blend
            // in black.
            px[i] = c.R8;
            px[i + 1] = c.G8;
            px[i + 2] = c.B8;
            px[i + 3] = (byte)(a * c.A * 255);
        }
        return new UiTexture(name, w, h, px);
    }

    /// <summary>
    /// Measures from the nearest point of the rectangle inset by r, so only corners curve.
    /// Math.Clamp throws if r exceeds half of either side.
    /// </summary>
    private static float RoundedCoverage(float x, float y, int w, int h, int r)
    {
        var cx = Math.Clamp(x, r, w - r);
        var cy = Math.Clamp(y, r, h - r);
        return Math.Clamp(r - Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) + 0.5f, 0, 1);
    }

    /// <summary>
    /// Even-odd test: each edge crossed to the right of p flips the result. Level edges fail the
    /// first comparison, so the division never meets a zero height.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping to 0..1 measures from an end once p lies past it, giving round caps. The ends
        // must differ, or this divides zero by zero.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
