using System.Numerics;
using Engine.Procedural.Images;
using static Engine.Procedural.Images.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The live events' and daily features' pictures (sprite folder "Activity"): the home entry icons of the daily
/// bundle, sign-in, daily quest and lucky wheel, 180 pixels square with a dark outline, and the pieces their screens
/// share.
/// </summary>
public static class ActivitySprites
{
    public const int EntrySize = 180;
    private static readonly Rgba Ink = Rgba.Hex("#2B2340");

    public static IReadOnlyList<GeneratedSprite> Create() => new List<GeneratedSprite>
    {
        new("Entry_DailyBundle", Gift()),
    };

    private static void Outlined(SpriteCanvas c, Shape s, Rgba top, Rgba? bottom = null, float outline = 6f)
    {
        c.Outline(s, Ink, outline);
        c.Fill(s, top, bottom);
    }

    /// <summary>A gift box with a ribbon and a bow.</summary>
    private static SpriteCanvas Gift()
    {
        var c = new SpriteCanvas(EntrySize, EntrySize);
        c.Fill(Ellipse(90, 164, 64, 10), Ink.WithAlpha(0.35f));
        Outlined(c, RoundRect(30, 78, 120, 82, 12), Rgba.Hex("#FF6B8A"), Rgba.Hex("#D93A64"));
        Outlined(c, RoundRect(22, 58, 136, 32, 10), Rgba.Hex("#FF8FA6"), Rgba.Hex("#FF5C80"));
        c.Fill(RoundRect(80, 58, 20, 102, 4), Rgba.Hex("#FFD23F"), Rgba.Hex("#F5A623"));
        Outlined(c, Ellipse(70, 46, 22, 14), Rgba.Hex("#FFD23F"), Rgba.Hex("#F5A623"), 5f);
        Outlined(c, Ellipse(110, 46, 22, 14), Rgba.Hex("#FFD23F"), Rgba.Hex("#F5A623"), 5f);
        Outlined(c, Circle(90, 50, 10), Rgba.Hex("#FFE680"), Rgba.Hex("#F5B43F"), 5f);
        c.Fill(Polygon(new Vector2(40, 84), new Vector2(60, 84), new Vector2(44, 120)), Rgba.Hex("#FFFFFF").WithAlpha(0.35f));
        return c;
    }
}
