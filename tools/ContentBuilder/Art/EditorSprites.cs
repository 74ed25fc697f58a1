/*
 * Paints the palette pictures of the level editor, one canvas per decoration, with shapes filled
 * from back to front. The list pairs each painter with a name that ends in the decoration's id, so
 * a new decoration needs both a painter and an entry there. The painters share one ink colour and
 * one outline helper.
 */
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The level editor's pictures (sprite folder "Editor"): "map_a_{id}" for the decorations its palette offers, each
/// drawn from the side as its ground model stands (a potted plant, flowers, a bush).
/// </summary>
public static class EditorSprites
{
    /// <summary>
    /// The painters use fixed coordinates laid out for 128 pixels, so changing this resizes the
    /// canvas but not the drawing.
    /// </summary>
    public const int Size = 128;
    private static readonly Color Ink = Color.FromHex("#2B2340");

    public static IReadOnlyList<GeneratedSprite> Create() => new List<GeneratedSprite>
    {
        new("map_a_1", PottedPlant()),
        new("map_a_2", Flowers()),
        new("map_a_3", Bush()),
    };

    /// <summary>
    /// The outline goes first so that the fill covers any ink inside the shape.
    /// </summary>
    private static void Outlined(SpriteCanvas c, Shape s, Color top, Color bottom)
    {
        c.Outline(s, Ink, 5f);
        c.Fill(s, top, bottom);
    }

    private static SpriteCanvas PottedPlant()
    {
        var c = new SpriteCanvas(Size, Size);
        // Joining the two circles first gives the foliage one outline, with no ink line where they
        // overlap.
        Outlined(c, Union(Circle(60, 44, 32), Circle(84, 30, 18)), Color.FromHex("#66BB6A"), Color.FromHex("#2E7D32"));
        Outlined(c, Polygon(new(38, 78), new(90, 78), new(82, 120), new(46, 120)), Color.FromHex("#FF7043"), Color.FromHex("#BF360C"));
        // Drawn last: the band from y 72 to 82 covers the pot's top edge at y 78 and the lowest
        // leaves, which reach y 76.
        c.Fill(RoundRect(34, 72, 60, 10, 4), Color.FromHex("#5D4037"));
        return c;
    }

    private static SpriteCanvas Flowers()
    {
        var c = new SpriteCanvas(Size, Size);
        // Stems come before the blossoms, which hide their upper ends: this one starts at y 60,
        // and its blossom reaches down to y 66.
        c.Fill(Segment(52, 60, 52, 122, 6), Color.FromHex("#388E3C"));
        c.Fill(Segment(86, 76, 86, 122, 6), Color.FromHex("#388E3C"));
        Outlined(c, Ellipse(52, 50, 30, 16), Color.FromHex("#F48FB1"), Color.FromHex("#D81B60"));
        c.Fill(Circle(52, 46, 9), Color.FromHex("#FFEB3B"));
        Outlined(c, Ellipse(86, 70, 24, 12), Color.FromHex("#CE93D8"), Color.FromHex("#8E24AA"));
        return c;
    }

    private static SpriteCanvas Bush()
    {
        var c = new SpriteCanvas(Size, Size);
        Outlined(c, Union(Ellipse(64, 70, 46, 40), Ellipse(30, 88, 26, 28), Ellipse(98, 86, 26, 30)), Color.FromHex("#66BB6A"), Color.FromHex("#1B5E20"));
        c.Fill(Circle(50, 56, 8), Color.FromHex("#A5D6A7").WithAlpha(0.7f));
        return c;
    }
}
