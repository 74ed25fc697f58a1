using System.Numerics;
using Engine;

namespace ContentBuilder.Procedural;

/// <summary>A signed distance in pixels: negative inside the shape.</summary>
public delegate float Shape(Vector2 p);

/// <summary>
/// Draws anti-aliased shapes given as signed distance functions into an RGBA buffer, with "over" blending.
/// Coordinates are pixels, origin top left, y down.
/// </summary>
public sealed class SpriteCanvas
{
    private readonly float[] m_Pixels;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills a shape; with a second colour the fill is a vertical gradient from top to bottom of the bounds.</summary>
    public void Fill(Shape shape, Color top, Color? bottom = null, float grow = 0f)
    {
        var distances = Distances(shape, grow);
        var (y0, y1) = VerticalExtent(distances);
        for (var y = 0; y < Height; y++)
        {
            var t = y1 > y0 ? Math.Clamp((y - y0) / (y1 - y0), 0f, 1f) : 0f;
            var colour = bottom is { } b ? Color.Lerp(top, b, t) : top;
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - distances[y * Width + x], 0f, 1f);
                if (coverage > 0f) Blend(x, y, colour, coverage);
            }
        }
    }

    /// <summary>Fills the shape grown by <paramref name="width"/> pixels: drawn before the shape, it becomes an outline.</summary>
    public void Outline(Shape shape, Color colour, float width) => Fill(shape, colour, null, width);

    private const int Block = 8;

    /// <summary>
    /// The shape's distance at every pixel centre, less <paramref name="grow"/>. A distance moves by at most the way
    /// moved, so a block whose middle is farther out than its half diagonal is empty: large pictures with small
    /// shapes cost only the shapes' own pixels.
    /// </summary>
    private float[] Distances(Shape shape, float grow)
    {
        var distances = new float[Width * Height];
        Array.Fill(distances, float.PositiveInfinity);
        var reach = Block * 0.7072f + 1f;
        for (var by = 0; by < Height; by += Block)
            for (var bx = 0; bx < Width; bx += Block)
            {
                if (shape(new Vector2(bx + Block * 0.5f, by + Block * 0.5f)) - grow > reach) continue;
                for (var y = by; y < Math.Min(by + Block, Height); y++)
                    for (var x = bx; x < Math.Min(bx + Block, Width); x++)
                        distances[y * Width + x] = shape(new Vector2(x + 0.5f, y + 0.5f)) - grow;
            }
        return distances;
    }

    // The rows the shape covers, read on every second pixel as the gradients have always been.
    private (float, float) VerticalExtent(float[] distances)
    {
        float y0 = float.MaxValue, y1 = float.MinValue;
        for (var y = 0; y < Height; y += 2)
            for (var x = 0; x < Width; x += 2)
                if (distances[y * Width + x] < 0f) { y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y); }
        return (y0, y1);
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * coverage;
        var da = m_Pixels[i + 3];
        var oa = a + da * (1 - a);
        if (oa <= 0f) return;
        m_Pixels[i] = (c.R * a + m_Pixels[i] * da * (1 - a)) / oa;
        m_Pixels[i + 1] = (c.G * a + m_Pixels[i + 1] * da * (1 - a)) / oa;
        m_Pixels[i + 2] = (c.B * a + m_Pixels[i + 2] * da * (1 - a)) / oa;
        m_Pixels[i + 3] = oa;
    }

    /// <summary>
    /// Blends another canvas over this one with its top left at (x, y), faded by <paramref name="alpha"/>: big
    /// pictures are put together from small drawings, each drawn only over its own pixels.
    /// </summary>
    public void Draw(SpriteCanvas source, int x, int y, float alpha = 1f)
    {
        for (var row = 0; row < source.Height; row++)
        {
            var ty = y + row;
            if (ty < 0 || ty >= Height) continue;
            for (var col = 0; col < source.Width; col++)
            {
                var tx = x + col;
                if (tx < 0 || tx >= Width) continue;
                var s = (row * source.Width + col) * 4;
                var a = source.m_Pixels[s + 3] * alpha;
                if (a > 0f) Blend(tx, ty, new Color(source.m_Pixels[s], source.m_Pixels[s + 1], source.m_Pixels[s + 2], 1f), a);
            }
        }
    }

    /// <summary>Copies this canvas into <paramref name="target"/> at (x, y).</summary>
    public void CopyTo(byte[] target, int targetWidth, int x, int y)
    {
        for (var row = 0; row < Height; row++)
            for (var col = 0; col < Width; col++)
            {
                var s = (row * Width + col) * 4;
                var d = ((y + row) * targetWidth + x + col) * 4;
                for (var k = 0; k < 4; k++) target[d + k] = (byte)MathF.Round(Math.Clamp(m_Pixels[s + k], 0f, 1f) * 255f);
            }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        CopyTo(bytes, Width, 0, 0);
        return bytes;
    }
}

/// <summary>Signed distance functions of the shapes sprites are made of, and ways to combine them.</summary>
public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// An ellipse, its distance estimated from the gradient (k0 − 1)·k0/k1, close to the true one near the edge, so
    /// an outline or a ring is as wide along the long axis as along the short.
    /// </summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var d = p - new Vector2(cx, cy);
        var k0 = new Vector2(d.X / rx, d.Y / ry).Length();
        var k1 = new Vector2(d.X / (rx * rx), d.Y / (ry * ry)).Length();
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    public static Shape RoundRect(float x, float y, float w, float h, float radius) => p =>
    {
        var r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var q = Vector2.Abs(p - c) - new Vector2(w * 0.5f - r, h * 0.5f - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    public static Shape Segment(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ba) / MathF.Max(ba.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ba * t) - width * 0.5f;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var e = points[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            d = MathF.Min(d, Vector2.Distance(p, a + e * t));
            if ((points[i].Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - points[i].X) * (p.Y - points[i].Y) / (a.Y - points[i].Y) + points[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90f)
    {
        var vs = new Vector2[points * 2];
        for (var i = 0; i < vs.Length; i++)
        {
            var angle = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            vs[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return Polygon(vs);
    }

    public static Shape Heart(float cx, float cy, float size)
    {
        var r = size * 0.3f;
        return Union(
            Circle(cx - r * 0.95f, cy - r * 0.35f, r),
            Circle(cx + r * 0.95f, cy - r * 0.35f, r),
            Polygon(new Vector2(cx - r * 1.85f, cy - r * 0.05f), new Vector2(cx + r * 1.85f, cy - r * 0.05f), new Vector2(cx, cy + size * 0.52f)));
    }

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public static Shape Rotate(Shape shape, float cx, float cy, float degrees)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        return p =>
        {
            var d = p - new Vector2(cx, cy);
            return shape(new Vector2(cx + d.X * cos - d.Y * sin, cy + d.X * sin + d.Y * cos));
        };
    }

    public static Shape Ring(Shape shape, float thickness) => p => MathF.Abs(shape(p)) - thickness * 0.5f;
    public static Shape Union(params Shape[] shapes) => p => { var d = float.MaxValue; foreach (var s in shapes) d = MathF.Min(d, s(p)); return d; };
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
}
