/*
 * Paints the collection event's sprites in code, layering an ink shape, a smaller coloured shape
 * and then details. The bar and row helpers take only a name and two colours, so the variants of
 * each share the same geometry and can replace or overlay one another without shifting. The token
 * picture is borrowed from the icon painter, so it matches the reward icon of the same motif.
 */
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The pictures of the collection event (sprite folder "ProgressBar"): its token "ProgressBar_Icon_Product_{id}"
/// (the duck, product 1), the stage bar, the stage rows and the lock and tick marks of its screens.
/// </summary>
public static class EventSprites
{
    private static readonly Color Ink = Color.FromHex("#2B2340");

    /// <summary>
    /// The token's motif must exist in the icon painter's table, or building this list throws an
    /// ArgumentException.
    /// </summary>
    public static IReadOnlyList<GeneratedSprite> Create() => new[]
    {
        new GeneratedSprite("ProgressBar_Icon_Product_1", IconSprites.Draw("Duck")),
        Bar("ProgressBar_Bar_Bg", Color.FromHex("#4A3B7A"), Color.FromHex("#33285A")),
        Bar("ProgressBar_Bar_Fill", Color.FromHex("#FFE066"), Color.FromHex("#FFB020")),
        Row("ProgressBar_Row", Color.FromHex("#FFFFFF"), Color.FromHex("#E6ECFA")),
        Row("ProgressBar_Row_Done", Color.FromHex("#D8F7C8"), Color.FromHex("#A8E58F")),
        Row("ProgressBar_Row_Gold", Color.FromHex("#FFF1A8"), Color.FromHex("#FFC93D")),
        Lock(),
        Tick(),
    };

    /// <summary>
    /// The outer radius of 18 is half the height of 36, which makes the ends full half circles. The
    /// inner shape is inset by 3 and its radius reduced by 3, keeping the ink rim even.
    /// </summary>
    private static GeneratedSprite Bar(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(96, 40);
        c.Fill(RoundRect(2, 2, 92, 36, 18), Ink);
        c.Fill(RoundRect(5, 5, 86, 30, 15), top, bottom);
        c.Fill(RoundRect(12, 8, 72, 7, 3.5f), Color.FromHex("#FFFFFF").WithAlpha(0.4f));
        return new GeneratedSprite(name, c, new[] { 20, 18, 20, 18 });
    }

    /// <summary>
    /// The same rectangle is drawn 4 pixels lower in translucent ink as a shadow. The coloured face
    /// is inset by 4 with radius 22 - 4 = 18, so the rim stays even around the corners.
    /// </summary>
    private static GeneratedSprite Row(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(120, 80);
        c.Fill(RoundRect(2, 6, 116, 72, 22), Ink.WithAlpha(0.35f));
        c.Fill(RoundRect(2, 2, 116, 72, 22), Ink);
        c.Fill(RoundRect(6, 6, 108, 64, 18), top, bottom);
        return new GeneratedSprite(name, c, new[] { 30, 30, 30, 30 });
    }

    private static GeneratedSprite Lock()
    {
        var c = new SpriteCanvas(96, 96);
        // The wider ink ring goes under the narrower grey one, leaving a dark edge along the
        // shackle. The body is painted afterwards to hide the shackle's lower end.
        c.Fill(Ring(RoundRect(28, 10, 40, 50, 20), 10), Ink);
        c.Fill(Ring(RoundRect(28, 10, 40, 50, 20), 5), Color.FromHex("#C9CED9"));
        c.Fill(RoundRect(16, 38, 64, 50, 10), Ink);
        c.Fill(RoundRect(20, 42, 56, 42, 8), Color.FromHex("#FFC23D"), Color.FromHex("#E08A1E"));
        c.Fill(Circle(48, 60, 6), Ink);
        return new GeneratedSprite("ProgressBar_Lock", c);
    }

    private static GeneratedSprite Tick()
    {
        var c = new SpriteCanvas(96, 96);
        c.Fill(Circle(48, 48, 44), Ink);
        c.Fill(Circle(48, 48, 38), Color.FromHex("#7EE05A"), Color.FromHex("#3DBB32"));
        // Both strokes meet at (42, 64) to form one tick.
        c.Fill(Segment(28, 50, 42, 64, 10), Color.FromHex("#FFFFFF"));
        c.Fill(Segment(42, 64, 70, 34, 10), Color.FromHex("#FFFFFF"));
        return new GeneratedSprite("ProgressBar_Tick", c);
    }
}
