using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The game's picture of itself: a round tabletop floating in the sky, products standing about and one tipping into
/// the hole in its middle. The home page shows it between its top row and the Play button (folder "Home",
/// "Home_Scene"); the splash shows it under its title, with its sky, rays and title plate (folder "Splash").
/// </summary>
public static class TableSceneSprites
{
    public const int SceneWidth = 960;
    public const int SceneHeight = 860;

    private static readonly Color Ink = Color.FromHex("#2B2340");
    private static readonly Color White = Color.FromHex("#FFFFFF");

    // The hole, in scene pixels: the middle of the tabletop, a little towards the front.
    private const float HoleX = 480, HoleY = 452, HoleRx = 150, HoleRy = 84;

    public static IReadOnlyList<GeneratedSprite> CreateHome() => new[] { new GeneratedSprite("Home_Scene", Scene()) };

    public static IReadOnlyList<GeneratedSprite> CreateSplash() => new[]
    {
        new GeneratedSprite("Splash_Sky", Sky()),
        new GeneratedSprite("Splash_Rays", Rays()),
        TitlePlate(),
    };

    private static SpriteCanvas Scene()
    {
        var c = new SpriteCanvas(SceneWidth, SceneHeight);
        // Its shadow on the sky below, then the slab: earth sides, a grass lip and a tiled top.
        c.Fill(Ellipse(480, 770, 360, 56), Ink.WithAlpha(0.18f));
        c.Outline(Union(Ellipse(480, 520, 430, 250), RoundRect(50, 440, 860, 80, 0)), Ink, 6);
        c.Fill(Union(Ellipse(480, 520, 430, 250), RoundRect(50, 440, 860, 80, 0)), Color.FromHex("#B07A45"), Color.FromHex("#6B4322"));
        c.Fill(Intersect(Ellipse(480, 520, 430, 250), RoundRect(0, 560, 960, 300, 0)), Color.FromHex("#5A3719").WithAlpha(0.35f));
        c.Outline(Ellipse(480, 440, 430, 250), Ink, 6);
        c.Fill(Ellipse(480, 440, 430, 250), Color.FromHex("#A8EA74"), Color.FromHex("#62C043"));
        c.Fill(Ellipse(480, 446, 396, 226), Color.FromHex("#8FDC5E"), Color.FromHex("#56B63A"));
        c.Fill(Intersect(Ellipse(480, 446, 396, 226), Checker(480, 446, 88, 50)), Color.FromHex("#FFFFFF").WithAlpha(0.16f));
        c.Fill(Ring(Ellipse(480, 440, 426, 246), 5), White.WithAlpha(0.35f));

        // Things standing at the back go first and smaller, so the tabletop reads as seen from above and in front.
        Place(c, Eggplant, 222, 318, 0.82f, -28);
        Place(c, Orange, 392, 240, 0.7f, 0);
        Place(c, Cherries, 590, 236, 0.7f, 8);
        Place(c, Apple, 722, 312, 0.85f, 6);

        Hole(c);
        // A product tipping over the rim: what is below the hole's near edge is inside the table, so it is cut off.
        var inside = Union(Ellipse(HoleX, HoleY, HoleRx - 4, HoleRy - 4), RoundRect(0, 0, SceneWidth, HoleY, 0));
        Donut(c, HoleX - 30, HoleY - 14, 1.0f, 32, inside);
        c.Fill(Intersect(Ring(Circle(HoleX - 102, HoleY - 96, 40), 6), RoundRect(HoleX - 170, HoleY - 160, 70, 70, 0)), White.WithAlpha(0.8f));
        c.Fill(Intersect(Ring(Circle(HoleX - 102, HoleY - 96, 64), 6), RoundRect(HoleX - 190, HoleY - 180, 80, 80, 0)), White.WithAlpha(0.6f));

        Place(c, Can, 772, 488, 0.95f, -6);
        Place(c, Crate, 250, 530, 0.95f, 0);
        Place(c, Watermelon, 604, 640, 1.0f, -10);
        Place(c, Apple, 368, 660, 0.9f, -14);
        Place(c, Orange, 748, 612, 0.8f, 0);

        foreach (var (x, y, r) in new[] { (120f, 150f, 22f), (700f, 96f, 12f) })
            c.Fill(Star(x, y, r, r * 0.42f, 4, 0), White.WithAlpha(0.9f));
        return c;
    }

    private static void Hole(SpriteCanvas c)
    {
        // The growth ring around the hole, two thirds full, as in a level.
        c.Fill(Ring(Ellipse(HoleX, HoleY, HoleRx + 24, HoleRy + 16), 12), Ink.WithAlpha(0.25f));
        c.Fill(Intersect(Ring(Ellipse(HoleX, HoleY, HoleRx + 24, HoleRy + 16), 12), Arc(HoleX, HoleY, -90, 150)), Color.FromHex("#FFE066"));
        c.Outline(Ellipse(HoleX, HoleY, HoleRx, HoleRy), White.WithAlpha(0.9f), 7);
        c.Fill(Ellipse(HoleX, HoleY, HoleRx, HoleRy), Color.FromHex("#120A22"));
        // The far wall shows inside the opening; the near wall is hidden by the table's edge.
        c.Fill(Subtract(Ellipse(HoleX, HoleY, HoleRx, HoleRy), Ellipse(HoleX, HoleY + 30, HoleRx * 0.96f, HoleRy)), Color.FromHex("#3B2A5E"), Color.FromHex("#24173F"));
    }

    /// <summary>The wedge between two angles (degrees clockwise from the right, y down, less than half a turn apart) about a centre.</summary>
    private static Shape Arc(float cx, float cy, float fromDeg, float toDeg) => p =>
    {
        var d = p - new Vector2(cx, cy);
        var r = d.Length();
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var mid = (fromDeg + toDeg) / 2f;
        var half = (toDeg - fromDeg) / 2f;
        // How far past the nearer edge the point's direction is (negative inside), and the distance to that edge.
        var past = (MathF.Abs(((angle - mid) % 360f + 540f) % 360f - 180f) - half) * MathF.PI / 180f;
        if (past <= 0) return -r * MathF.Sin(MathF.Min(-past, MathF.PI / 2));
        return past >= MathF.PI / 2 ? r : r * MathF.Sin(past);
    };

    /// <summary>Alternate cells of a grid (inside: negative), for the tiles of a tabletop.</summary>
    private static Shape Checker(float ox, float oy, float cellW, float cellH) => p =>
    {
        var u = (p.X - ox) / cellW;
        var v = (p.Y - oy) / cellH;
        var fu = u - MathF.Floor(u);
        var fv = v - MathF.Floor(v);
        var edge = MathF.Min(MathF.Min(fu, 1 - fu) * cellW, MathF.Min(fv, 1 - fv) * cellH);
        var on = ((int)MathF.Floor(u) + (int)MathF.Floor(v)) % 2 == 0;
        return on ? -edge : edge;
    };

    // ---------------- products: each drawn on a canvas of its own, its shadow first ----------------

    private const int ProductCanvas = 200;

    private static void Place(SpriteCanvas scene, Action<SpriteCanvas, Func<Shape, Shape>> draw, float x, float y, float scale, float degrees)
    {
        var c = new SpriteCanvas(ProductCanvas, ProductCanvas);
        const float mid = ProductCanvas / 2f;
        c.Fill(Ellipse(mid, mid + 58 * scale, 62 * scale, 16 * scale), Ink.WithAlpha(0.22f));
        // Drawn at 1:1 in a 200-pixel box about its middle, then scaled and turned about it.
        Shape Pose(Shape s) => Rotate(p => s(new Vector2(mid + (p.X - mid) / scale, mid + (p.Y - mid) / scale)) * scale, mid, mid, degrees);
        draw(c, Pose);
        scene.Draw(c, (int)(x - mid), (int)(y - mid));
    }

    private static void Outlined(SpriteCanvas c, Shape s, Color top, Color? bottom = null, float outline = 5f)
    {
        c.Outline(s, Ink, outline);
        c.Fill(s, top, bottom);
    }

    private static void Apple(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        Outlined(c, pose(Union(Circle(78, 108, 40), Circle(122, 108, 40), Circle(100, 122, 36))), Color.FromHex("#FF6B5E"), Color.FromHex("#C9243A"));
        c.Fill(pose(Ellipse(80, 96, 12, 18)), White.WithAlpha(0.55f));
        Outlined(c, pose(Segment(100, 74, 106, 50, 7)), Color.FromHex("#8D5524"), null, 4f);
        Outlined(c, pose(Rotate(Ellipse(126, 58, 20, 10), 126, 58, -25)), Color.FromHex("#7BDC4B"), Color.FromHex("#3FAE2A"), 4f);
    }

    private static void Orange(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        Outlined(c, pose(Circle(100, 108, 46)), Color.FromHex("#FFB547"), Color.FromHex("#F07A12"));
        c.Fill(pose(Circle(84, 92, 12)), White.WithAlpha(0.5f));
        Outlined(c, pose(Rotate(Ellipse(114, 60, 20, 9), 114, 60, -20)), Color.FromHex("#7BDC4B"), Color.FromHex("#3FAE2A"), 4f);
    }

    private static void Cherries(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        Outlined(c, pose(Union(Segment(80, 116, 108, 52, 6), Segment(126, 120, 108, 52, 6))), Color.FromHex("#5DA83A"), null, 4f);
        Outlined(c, pose(Circle(78, 124, 26)), Color.FromHex("#FF4D5E"), Color.FromHex("#B3122E"));
        Outlined(c, pose(Circle(128, 128, 26)), Color.FromHex("#FF4D5E"), Color.FromHex("#B3122E"));
        c.Fill(pose(Circle(70, 116, 7)), White.WithAlpha(0.6f));
        c.Fill(pose(Circle(120, 120, 7)), White.WithAlpha(0.6f));
    }

    private static void Eggplant(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        Outlined(c, pose(Union(Ellipse(100, 118, 34, 52), Ellipse(100, 86, 24, 36))), Color.FromHex("#9B6BFF"), Color.FromHex("#5B2BB8"));
        c.Fill(pose(Ellipse(88, 110, 8, 26)), White.WithAlpha(0.35f));
        Outlined(c, pose(Polygon(new Vector2(76, 64), new Vector2(124, 64), new Vector2(112, 78), new Vector2(100, 70), new Vector2(88, 78))), Color.FromHex("#6CCB45"), Color.FromHex("#3A9A2A"), 4f);
        Outlined(c, pose(Segment(100, 64, 104, 42, 8)), Color.FromHex("#5DA83A"), null, 4f);
    }

    private static void Can(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        Outlined(c, pose(RoundRect(66, 46, 68, 114, 14)), Color.FromHex("#FF6B6B"), Color.FromHex("#C9243A"));
        c.Fill(pose(Ellipse(100, 58, 30, 9)), Color.FromHex("#E4E8EF"));
        c.Fill(pose(RoundRect(66, 92, 68, 22, 0)), White.WithAlpha(0.9f));
        c.Fill(pose(RoundRect(76, 72, 10, 78, 5)), White.WithAlpha(0.35f));
    }

    private static void Crate(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        var top = Polygon(new Vector2(56, 74), new Vector2(100, 54), new Vector2(144, 74), new Vector2(100, 94));
        var left = Polygon(new Vector2(56, 74), new Vector2(100, 94), new Vector2(100, 152), new Vector2(56, 132));
        var right = Polygon(new Vector2(100, 94), new Vector2(144, 74), new Vector2(144, 132), new Vector2(100, 152));
        c.Outline(pose(Union(top, left, right)), Ink, 5f);
        c.Fill(pose(top), Color.FromHex("#F2C27A"));
        c.Fill(pose(left), Color.FromHex("#D9974A"));
        c.Fill(pose(right), Color.FromHex("#B8742E"));
        c.Fill(pose(Union(Segment(60, 96, 96, 114, 5), Segment(104, 114, 140, 96, 5))), Color.FromHex("#8D5524").WithAlpha(0.6f));
    }

    private static void Watermelon(SpriteCanvas c, Func<Shape, Shape> pose)
    {
        var slice = Intersect(Circle(100, 80, 64), RoundRect(30, 80, 140, 70, 0));
        Outlined(c, pose(slice), Color.FromHex("#4CAF50"), Color.FromHex("#2E7D32"));
        c.Fill(pose(Intersect(Circle(100, 80, 54), RoundRect(30, 80, 140, 70, 0))), Color.FromHex("#FFF1C9"));
        c.Fill(pose(Intersect(Circle(100, 80, 48), RoundRect(30, 80, 140, 70, 0))), Color.FromHex("#FF6B7A"), Color.FromHex("#E8384F"));
        foreach (var (sx, sy) in new[] { (80f, 96f), (100f, 104f), (120f, 96f), (92f, 116f), (110f, 116f) })
            c.Fill(pose(Ellipse(sx, sy, 3.5f, 5.5f)), Ink);
    }

    /// <summary>A donut drawn straight on the scene (it leans into the hole, clipped to what shows above it).</summary>
    private static void Donut(SpriteCanvas c, float x, float y, float scale, float degrees, Shape clip)
    {
        Shape P(Shape s) => Intersect(Rotate(p => s((p - new Vector2(x, y)) / scale) * scale, x, y, degrees), clip);
        var ring = Subtract(Ellipse(0, 0, 58, 40), Ellipse(0, -2, 18, 11));
        c.Outline(P(ring), Ink, 5f);
        c.Fill(P(ring), Color.FromHex("#E8A25C"), Color.FromHex("#B86A2A"));
        c.Fill(P(Subtract(Ellipse(0, -6, 52, 32), Ellipse(0, -4, 22, 13))), Color.FromHex("#FF9EC8"), Color.FromHex("#F06AA8"));
        foreach (var (sx, sy, col) in new[] { (-34f, -12f, "#FFE066"), (-12f, -28f, "#53B7FF"), (22f, -24f, "#FFFFFF"), (36f, -4f, "#7BDC4B"), (14f, 14f, "#FFE066"), (-26f, 10f, "#53B7FF") })
            c.Fill(P(Segment(sx - 4, sy - 2, sx + 4, sy + 2, 4)), Color.FromHex(col));
    }

    // ---------------- the splash ----------------

    /// <summary>A tall strip stretched over the screen: deep blue above fading to a warm horizon.</summary>
    private static SpriteCanvas Sky()
    {
        var c = new SpriteCanvas(16, 256);
        c.Fill(RoundRect(-8, -8, 32, 272, 0), Color.FromHex("#3FA7E0"), Color.FromHex("#FFD59A"));
        return c;
    }

    /// <summary>Soft rays about a centre, drawn large behind the title.</summary>
    private static SpriteCanvas Rays()
    {
        var c = new SpriteCanvas(512, 512);
        const int count = 14;
        var rays = new Shape[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * 360f / count;
            rays[i] = Arc(256, 256, a - 7, a + 7);
        }
        c.Fill(Intersect(Union(rays), Circle(256, 256, 250)), White.WithAlpha(0.22f));
        c.Fill(Circle(256, 256, 120), White.WithAlpha(0.12f));
        return c;
    }

    /// <summary>The plate the title is written on: a ribbon with folded ends, nine-sliced so any title fits.</summary>
    private static GeneratedSprite TitlePlate()
    {
        var c = new SpriteCanvas(480, 200);
        var tailL = Polygon(new Vector2(6, 70), new Vector2(90, 70), new Vector2(90, 170), new Vector2(6, 170), new Vector2(36, 120));
        var tailR = Polygon(new Vector2(474, 70), new Vector2(390, 70), new Vector2(390, 170), new Vector2(474, 170), new Vector2(444, 120));
        c.Outline(Union(tailL, tailR), Ink, 6);
        c.Fill(tailL, Color.FromHex("#D93A4A"), Color.FromHex("#A3202F"));
        c.Fill(tailR, Color.FromHex("#D93A4A"), Color.FromHex("#A3202F"));
        var band = RoundRect(46, 30, 388, 130, 34);
        c.Outline(band, Ink, 7);
        c.Fill(band, Color.FromHex("#FFB547"), Color.FromHex("#F0571C"));
        c.Fill(RoundRect(64, 40, 352, 36, 18), White.WithAlpha(0.35f));
        c.Fill(Ring(RoundRect(56, 40, 368, 110, 26), 4), White.WithAlpha(0.5f));
        return new GeneratedSprite("Splash_TitlePlate", c, new[] { 120, 0, 120, 0 });
    }
}
