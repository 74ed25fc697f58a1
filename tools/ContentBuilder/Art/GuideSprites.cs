using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>The tutorial's pictures (sprite folder "Guide"): the speech bubble and its tail, the pointing finger and the done tick.</summary>
public static class GuideSprites
{
    private static readonly Color Ink = Color.FromHex("#2B2340");
    private static readonly Color Paper = Color.FromHex("#FFFFFF");

    public static IReadOnlyList<GeneratedSprite> Create() => new List<GeneratedSprite>
    {
        Bubble(),
        new("Guide_Bubble_Tail", Tail()),
        new("Guide_Finger", Finger()),
        new("Guide_Check", Check()),
    };

    private static GeneratedSprite Bubble()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(4, 8, 120, 116, 36), Ink.WithAlpha(0.3f));
        c.Fill(RoundRect(4, 4, 120, 114, 36), Ink);
        c.Fill(RoundRect(9, 9, 110, 104, 31), Paper, Color.FromHex("#F1ECFF"));
        return new GeneratedSprite("Guide_Bubble", c, new[] { 44, 44, 44, 44 });
    }

    // Points down from the bubble's lower edge; drawn to overlap the rim so the two read as one shape.
    private static SpriteCanvas Tail()
    {
        var c = new SpriteCanvas(64, 48);
        c.Fill(Polygon(new Vector2(4, 0), new Vector2(60, 0), new Vector2(32, 46)), Ink);
        c.Fill(Polygon(new Vector2(13, 0), new Vector2(51, 0), new Vector2(32, 34)), Color.FromHex("#F1ECFF"));
        return c;
    }

    // A hand pointing up with the index finger; the tip is the sprite's top centre.
    private static SpriteCanvas Finger()
    {
        var c = new SpriteCanvas(160, 200);
        var hand = Union(
            RoundRect(60, 8, 40, 120, 20),
            RoundRect(36, 96, 96, 92, 30),
            RoundRect(24, 108, 30, 60, 15));
        c.Fill(hand, Ink, grow: 6);
        c.Fill(hand, Paper, Color.FromHex("#FFE2C6"));
        c.Fill(Segment(100, 128, 100, 150, 4), Ink.WithAlpha(0.35f));
        c.Fill(Segment(118, 128, 118, 150, 4), Ink.WithAlpha(0.35f));
        c.Fill(RoundRect(68, 14, 24, 18, 9), Paper.WithAlpha(0.9f));
        return c;
    }

    private static SpriteCanvas Check()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(Circle(64, 64, 60), Ink);
        c.Fill(Circle(64, 64, 54), Color.FromHex("#7BDC4B"), Color.FromHex("#3FAE2A"));
        c.Fill(Union(Segment(36, 66, 56, 86, 14), Segment(56, 86, 94, 44, 14)), Paper);
        return c;
    }
}
