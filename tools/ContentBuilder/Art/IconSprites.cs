/*
 * Paints the reward and tool icons from one table of motifs, so a reward and a tool with the same
 * motif get the same picture under different names. The name lists drive the work: each name is
 * looked up in the table, painted on a new canvas and given its prefix. Names that start with
 * "Time" reuse the plain motif and get a clock on top. Other sprite sets may also ask for a single
 * motif by name.
 */
using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The icons of rewards, tools and boosters, 128 pixels square, each a motif with a dark outline. Names follow the
/// screens: "Reward_Icon_{reward}" and "Tool_Icon_{tool}". A timed reward is its motif with a small clock.
/// </summary>
public static class IconSprites
{
    /// <summary>
    /// Sets the canvas only; the motifs use fixed coordinates laid out for 128 pixels and do not
    /// scale with it.
    /// </summary>
    public const int Size = 128;
    private static readonly Color Ink = Color.FromHex("#2B2340");

    /// <summary>Reward names with a shown icon (every reward id but None).</summary>
    public static readonly string[] RewardNames =
        { "Coin", "Star", "Scope", "Magnet", "Compass", "Frozen", "Lightning", "SandGlass", "Life", "TimeLife", "TimeLightning", "TimeSandGlass", "TimeDoubleToken", "Duck" };

    /// <summary>Tool names with a shown icon (every tool but None).</summary>
    public static readonly string[] ToolNames = { "Scope", "Magnet", "Compass", "Frozen", "Life", "Lightning", "SandGlass", "DoubleToken" };

    /// <summary>
    /// Maps a motif name to its painter, matching case exactly. Timed names have no entry, because
    /// their prefix is removed before the lookup; a key that itself began with "Time" could not be
    /// reached.
    /// </summary>
    private static readonly Dictionary<string, Action<SpriteCanvas>> Motifs = new(StringComparer.Ordinal)
    {
        ["Coin"] = c => Coin(c, 64, 64, 50),
        ["Star"] = Star,
        ["Scope"] = Scope,
        ["Magnet"] = Magnet,
        ["Compass"] = Compass,
        ["Frozen"] = Frozen,
        ["Lightning"] = Lightning,
        ["SandGlass"] = SandGlass,
        ["Life"] = Life,
        ["DoubleToken"] = DoubleToken,
        ["Duck"] = Duck,
    };

    /// <summary>
    /// Rewards come first, then tools, in list order. A name without a motif throws and no list is
    /// returned.
    /// </summary>
    public static IReadOnlyList<GeneratedSprite> Create()
    {
        var list = new List<GeneratedSprite>();
        foreach (var name in RewardNames) list.Add(new GeneratedSprite("Reward_Icon_" + name, Draw(name)));
        foreach (var name in ToolNames) list.Add(new GeneratedSprite("Tool_Icon_" + name, Draw(name)));
        return list;
    }

    /// <summary>
    /// Returns a new canvas on each call, so the caller may paint on it further without changing
    /// another icon.
    /// </summary>
    public static SpriteCanvas Draw(string name)
    {
        var c = new SpriteCanvas(Size, Size);
        var timed = name.StartsWith("Time", StringComparison.Ordinal);
        // Drops the four letters of "Time": "TimeLife" is drawn as "Life" with a clock, and
        // "TimeDoubleToken" as "DoubleToken" with one.
        var motif = timed ? name.Substring(4) : name;
        if (!Motifs.TryGetValue(motif, out var draw)) throw new ArgumentException($"No icon motif for '{name}'.");
        draw(c);
        // Comes after the motif so the clock lies on top. Its edge reaches 96 + 26 = 122, and the
        // outline of 4 brings it to 126, still inside the 128 pixel canvas.
        if (timed) Clock(c, 96, 96, 26);
        return c;
    }

    /// <summary>
    /// The fill follows the outline and covers any ink inside the shape. A null bottom colour is
    /// passed on as it is.
    /// </summary>
    private static void Outlined(SpriteCanvas c, Shape s, Color top, Color? bottom = null, float outline = 5f)
    {
        c.Outline(s, Ink, outline);
        c.Fill(s, top, bottom);
    }

    /// <summary>
    /// All measures are fractions of r, so the same coin serves as the full icon at radius 50 and
    /// as the smaller pair at 36. At 50, the inner ring has radius 36 and the centre bar is 14 by
    /// 42.
    /// </summary>
    private static void Coin(SpriteCanvas c, float x, float y, float r)
    {
        Outlined(c, Circle(x, y, r), Color.FromHex("#FFE066"), Color.FromHex("#F5A623"));
        c.Fill(Ring(Circle(x, y, r * 0.72f), r * 0.1f), Color.FromHex("#E08A00"));
        c.Fill(RoundRect(x - r * 0.14f, y - r * 0.42f, r * 0.28f, r * 0.84f, r * 0.1f), Color.FromHex("#FFF4B8"));
    }

    private static void Star(SpriteCanvas c)
    {
        // The class name is needed here because this class has its own Star method.
        var s = Shapes.Star(64, 68, 56, 25);
        Outlined(c, s, Color.FromHex("#FFE45C"), Color.FromHex("#FFAA00"));
        c.Fill(Shapes.Star(58, 56, 14, 6), Color.FromHex("#FFFFFF").WithAlpha(0.5f));
    }

    private static void Scope(SpriteCanvas c)
    {
        // The handle is drawn first so that the lens and its outline cover the place where they
        // meet.
        Outlined(c, Segment(84, 84, 112, 112, 20), Color.FromHex("#8D5B3C"));
        Outlined(c, Circle(54, 54, 40), Color.FromHex("#9FE3FF"), Color.FromHex("#4AA8E8"));
        c.Fill(Ring(Circle(54, 54, 40), 9), Color.FromHex("#C7CCD8"));
        c.Fill(Ellipse(42, 40, 12, 7), Color.FromHex("#FFFFFF").WithAlpha(0.7f));
    }

    private static void Magnet(SpriteCanvas c)
    {
        // A disc joined to a rectangle gives the outer U, and a smaller pair cuts the gap. The
        // cutting rectangle starts at y 10, above the body's top at 14, so the gap is open at the
        // top.
        var body = Subtract(Union(Circle(64, 60, 46), RoundRect(18, 14, 92, 46, 2)), Union(Circle(64, 60, 20), RoundRect(44, 10, 40, 50, 2)));
        var shape = Intersect(body, RoundRect(0, 14, 128, 100, 0));
        Outlined(c, shape, Color.FromHex("#FF5A5A"), Color.FromHex("#C9243A"));
        // The two pole tips are 26 wide, exactly the width of the arms: x 18 to 44 and 84 to 110.
        c.Fill(RoundRect(18, 14, 26, 18, 2), Color.FromHex("#E8ECF2"));
        c.Fill(RoundRect(84, 14, 26, 18, 2), Color.FromHex("#E8ECF2"));
    }

    private static void Compass(SpriteCanvas c)
    {
        Outlined(c, Circle(64, 64, 52), Color.FromHex("#F2F4F8"), Color.FromHex("#C4CAD6"));
        c.Fill(Ring(Circle(64, 64, 44), 4), Color.FromHex("#8E95A5"));
        // The two needle halves share the edge from x 52 to 76 at y 64, and the pivot is painted
        // over the middle of it.
        c.Fill(Polygon(new Vector2(64, 22), new Vector2(76, 64), new Vector2(52, 64)), Color.FromHex("#FF4D4D"));
        c.Fill(Polygon(new Vector2(64, 106), new Vector2(52, 64), new Vector2(76, 64)), Color.FromHex("#4A5568"));
        c.Fill(Circle(64, 64, 6), Color.FromHex("#FFD23F"));
    }

    private static void Frozen(SpriteCanvas c)
    {
        // Gathers 18 strokes, an arm and two twigs for each of six directions, so that their union
        // gets a single outline. Outlined one by one, they would show ink lines at the crossings.
        var arms = new List<Shape>();
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            arms.Add(Segment(64, 64, 64 + dx * 50, 64 + dy * 50, 11));
            // Twigs branch off 32 pixels from the centre, turned 0.8 radians to either side. For
            // the arm pointing right, one runs from (96, 64) to about (107, 75).
            var (bx, by) = (64 + dx * 32, 64 + dy * 32);
            arms.Add(Segment(bx, by, bx + MathF.Cos(a + 0.8f) * 16, by + MathF.Sin(a + 0.8f) * 16, 8));
            arms.Add(Segment(bx, by, bx + MathF.Cos(a - 0.8f) * 16, by + MathF.Sin(a - 0.8f) * 16, 8));
        }
        Outlined(c, Union(arms.ToArray()), Color.FromHex("#DFF6FF"), Color.FromHex("#6CC8FF"), 4f);
    }

    private static void Lightning(SpriteCanvas c)
    {
        // The points follow the bolt's edge in order; swapping two would make the edge cross
        // itself.
        var bolt = Polygon(new Vector2(74, 8), new Vector2(28, 72), new Vector2(58, 72), new Vector2(46, 120), new Vector2(100, 50), new Vector2(68, 50), new Vector2(84, 8));
        Outlined(c, bolt, Color.FromHex("#FFF36B"), Color.FromHex("#FFB300"));
    }

    private static void SandGlass(SpriteCanvas c)
    {
        // The outline narrows to x 60 to 68 at y 64, the neck. The sand is painted inside it, and
        // the two wooden caps come last to cover the flat ends of the glass.
        Outlined(c, Polygon(new Vector2(34, 20), new Vector2(94, 20), new Vector2(68, 64), new Vector2(94, 108), new Vector2(34, 108), new Vector2(60, 64)), Color.FromHex("#E6F4FF").WithAlpha(0.95f));
        c.Fill(Polygon(new Vector2(44, 34), new Vector2(84, 34), new Vector2(64, 60)), Color.FromHex("#FFC857"));
        c.Fill(Polygon(new Vector2(64, 78), new Vector2(86, 104), new Vector2(42, 104)), Color.FromHex("#FFB020"));
        Outlined(c, RoundRect(26, 10, 76, 14, 5), Color.FromHex("#A8683C"), null, 4f);
        Outlined(c, RoundRect(26, 104, 76, 14, 5), Color.FromHex("#A8683C"), null, 4f);
    }

    private static void Life(SpriteCanvas c)
    {
        Outlined(c, Heart(64, 66, 100), Color.FromHex("#FF6F8A"), Color.FromHex("#E0244A"));
        c.Fill(Ellipse(44, 46, 11, 7), Color.FromHex("#FFFFFF").WithAlpha(0.6f));
    }

    private static void DoubleToken(SpriteCanvas c)
    {
        // The second coin overlaps the first, and the badge is drawn over both.
        Coin(c, 50, 56, 36);
        Coin(c, 80, 76, 36);
        Outlined(c, RoundRect(70, 6, 52, 32, 12), Color.FromHex("#7BDC4B"), Color.FromHex("#3FAE2A"), 4f);
        // "x2"
        c.Fill(Segment(80, 15, 92, 29, 4.5f), Color.FromHex("#FFFFFF"));
        // The last two strokes of the "x" and "2" lettering are plain segments; the "2" is four of
        // them, each starting where the one before ended.
        c.Fill(Segment(92, 15, 80, 29, 4.5f), Color.FromHex("#FFFFFF"));
        c.Fill(Union(Segment(99, 14, 110, 14, 4), Segment(110, 14, 110, 21, 4), Segment(110, 21, 99, 30, 4), Segment(99, 30, 112, 30, 4)), Color.FromHex("#FFFFFF"));
    }

    private static void Duck(SpriteCanvas c)
    {
        // Body and head are joined before outlining, so no ink line separates them. Beak, eye and
        // wing are then filled on top without an outline.
        var body = Union(Ellipse(66, 84, 46, 30), Circle(48, 44, 26));
        Outlined(c, body, Color.FromHex("#FFE14D"), Color.FromHex("#F7B500"));
        c.Fill(Polygon(new Vector2(16, 46), new Vector2(30, 38), new Vector2(32, 54)), Color.FromHex("#FF8A3D"));
        c.Fill(Circle(44, 38, 5), Ink);
        c.Fill(Ellipse(80, 80, 20, 11), Color.FromHex("#F7B500"));
    }

    /// <summary>
    /// Sizes follow r, except the outline and hand widths, which are fixed. At r = 26 the upright
    /// hand is about 16 long, and the other reaches about 12 to the right and slightly down.
    /// </summary>
    private static void Clock(SpriteCanvas c, float x, float y, float r)
    {
        Outlined(c, Circle(x, y, r), Color.FromHex("#FFFFFF"), Color.FromHex("#DDE3EE"), 4f);
        c.Fill(Segment(x, y, x, y - r * 0.62f, 5), Ink);
        c.Fill(Segment(x, y, x + r * 0.45f, y + r * 0.1f, 5), Ink);
    }
}
