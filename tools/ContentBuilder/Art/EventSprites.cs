using Engine.Procedural.Images;
using static Engine.Procedural.Images.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The pictures of the collection event (sprite folder "ProgressBar"): its token "ProgressBar_Icon_Product_{id}"
/// (the duck, product 1), the stage bar, the stage rows and the lock and tick marks of its screens.
/// </summary>
public static class EventSprites
{
    private static readonly Rgba Ink = Rgba.Hex("#2B2340");

    public static IReadOnlyList<GeneratedSprite> Create() => new[]
    {
        new GeneratedSprite("ProgressBar_Icon_Product_1", IconSprites.Draw("Duck")),
        Bar("ProgressBar_Bar_Bg", Rgba.Hex("#4A3B7A"), Rgba.Hex("#33285A")),
        Bar("ProgressBar_Bar_Fill", Rgba.Hex("#FFE066"), Rgba.Hex("#FFB020")),
        Row("ProgressBar_Row", Rgba.Hex("#FFFFFF"), Rgba.Hex("#E6ECFA")),
        Row("ProgressBar_Row_Done", Rgba.Hex("#D8F7C8"), Rgba.Hex("#A8E58F")),
        Row("ProgressBar_Row_Gold", Rgba.Hex("#FFF1A8"), Rgba.Hex("#FFC93D")),
        Lock(),
        Tick(),
    };

    private static GeneratedSprite Bar(string name, Rgba top, Rgba bottom)
    {
        var c = new SpriteCanvas(96, 40);
        c.Fill(RoundRect(2, 2, 92, 36, 18), Ink);
        c.Fill(RoundRect(5, 5, 86, 30, 15), top, bottom);
        c.Fill(RoundRect(12, 8, 72, 7, 3.5f), Rgba.Hex("#FFFFFF").WithAlpha(0.4f));
        return new GeneratedSprite(name, c, new[] { 20, 18, 20, 18 });
    }

    private static GeneratedSprite Row(string name, Rgba top, Rgba bottom)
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
        c.Fill(Ring(RoundRect(28, 10, 40, 50, 20), 10), Ink);
        c.Fill(Ring(RoundRect(28, 10, 40, 50, 20), 5), Rgba.Hex("#C9CED9"));
        c.Fill(RoundRect(16, 38, 64, 50, 10), Ink);
        c.Fill(RoundRect(20, 42, 56, 42, 8), Rgba.Hex("#FFC23D"), Rgba.Hex("#E08A1E"));
        c.Fill(Circle(48, 60, 6), Ink);
        return new GeneratedSprite("ProgressBar_Lock", c);
    }

    private static GeneratedSprite Tick()
    {
        var c = new SpriteCanvas(96, 96);
        c.Fill(Circle(48, 48, 44), Ink);
        c.Fill(Circle(48, 48, 38), Rgba.Hex("#7EE05A"), Rgba.Hex("#3DBB32"));
        c.Fill(Segment(28, 50, 42, 64, 10), Rgba.Hex("#FFFFFF"));
        c.Fill(Segment(42, 64, 70, 34, 10), Rgba.Hex("#FFFFFF"));
        return new GeneratedSprite("ProgressBar_Tick", c);
    }
}
