using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The live events' and daily features' pictures (sprite folder "Activity"): the home entry icons of the daily
/// bundle, sign-in, daily quest and lucky wheel, 180 pixels square with a dark outline, and the pieces their screens
/// share.
/// </summary>
public static class ActivitySprites
{
    public const int EntrySize = 180;
    private static readonly Color Ink = Color.FromHex("#2B2340");

    public static IReadOnlyList<GeneratedSprite> Create() => new List<GeneratedSprite>
    {
        new("Entry_DailyBundle", Gift()),
    };

    private static void Outlined(SpriteCanvas c, Shape s, Color top, Color? bottom = null, float outline = 6f)
    {
        c.Outline(s, Ink, outline);
        c.Fill(s, top, bottom);
    }

    /// <summary>A gift box with a ribbon and a bow.</summary>
    private static SpriteCanvas Gift()
    {
        var c = new SpriteCanvas(EntrySize, EntrySize);
        c.Fill(Ellipse(90, 164, 64, 10), Ink.WithAlpha(0.35f));
        Outlined(c, RoundRect(30, 78, 120, 82, 12), Color.FromHex("#FF6B8A"), Color.FromHex("#D93A64"));
        Outlined(c, RoundRect(22, 58, 136, 32, 10), Color.FromHex("#FF8FA6"), Color.FromHex("#FF5C80"));
        c.Fill(RoundRect(80, 58, 20, 102, 4), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"));
        Outlined(c, Ellipse(70, 46, 22, 14), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"), 5f);
        Outlined(c, Ellipse(110, 46, 22, 14), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"), 5f);
        Outlined(c, Circle(90, 50, 10), Color.FromHex("#FFE680"), Color.FromHex("#F5B43F"), 5f);
        c.Fill(Polygon(new Vector2(40, 84), new Vector2(60, 84), new Vector2(44, 120)), Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        return c;
    }
}
