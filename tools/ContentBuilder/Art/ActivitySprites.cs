/*
 * Paints the activity pictures in code, each on a fresh canvas by filling shapes from back to
 * front, so a later fill covers an earlier one. The two public lists call one private painter per
 * sprite and pair the result with the sprite's name; nothing is cached, so each call paints again.
 * The wheel's disc, its home icon and its highlight must agree on geometry: slot 0 is centred
 * straight up and each slot spans 60 degrees. Coordinates are pixels with y growing downwards, so
 * an angle of -π/2 points up.
 */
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
    /// <summary>
    /// Sets only the canvas size of the entry icons. Their painters use fixed coordinates laid out
    /// for 180 pixels, so changing this alone crops the pictures or leaves a margin instead of
    /// scaling them.
    /// </summary>
    public const int EntrySize = 180;
    private static readonly Color Ink = Color.FromHex("#2B2340");

    /// <summary>
    /// The disc and the highlight are both given 640, which makes their sector radii equal; change
    /// the two sizes together.
    /// </summary>
    public static IReadOnlyList<GeneratedSprite> Create() => new List<GeneratedSprite>
    {
        new("Entry_DailyBundle", Gift()),
        new("Bundle_Ray", Rays(256, 12)),
        new("Entry_Sign", Calendar()),
        new("Entry_Quest", Clipboard()),
        new("Entry_Raffle", WheelIcon()),
        new("Wheel_Disc", Disc(640)),
        new("Wheel_Pointer", PointerArrow()),
        new("Wheel_Lights", LightsRing(760)),
        new("Wheel_Highlight", Highlight(640)),
    };

    /// <summary>The daily quest's chest (sprite folder "DailyQuest"): closed, and opened once claimed ("_0").</summary>
    public static IReadOnlyList<GeneratedSprite> CreateDailyQuest() => new List<GeneratedSprite>
    {
        new("DailyQuest_FinalRewardIcon", Chest(false)),
        new("DailyQuest_FinalRewardIcon_0", Chest(true)),
    };

    /// <summary>The wheel's six sector colours, slot 0 (the jackpot) first.</summary>
    public static readonly string[] SectorColours = { "#FFD23F", "#FF9F43", "#7BDC4B", "#53B7FF", "#B98BFF", "#FF6B8A" };

    private static SpriteCanvas Calendar()
    {
        var c = new SpriteCanvas(EntrySize, EntrySize);
        c.Fill(Ellipse(90, 166, 62, 9), Ink.WithAlpha(0.35f));
        Outlined(c, RoundRect(26, 36, 128, 124, 16), Color.FromHex("#FFFFFF"), Color.FromHex("#E6EBF5"));
        Outlined(c, RoundRect(26, 36, 128, 38, 14), Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A"));
        c.Fill(RoundRect(54, 22, 12, 30, 6), Ink);
        c.Fill(RoundRect(114, 22, 12, 30, 6), Ink);
        // Cells start at x 40, 66, 92, 118 and y 86, 108, 130. The one at row 1, column 2 covers x
        // 92 to 110 and y 108 to 122 and is orange, to sit under the tick drawn next.
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 4; col++)
            c.Fill(RoundRect(40 + col * 26, 86 + row * 22, 18, 14, 4), row == 1 && col == 2 ? Color.FromHex("#FFB020") : Color.FromHex("#C9D3E6"));
        // The two strokes share the point (102, 124), which joins them into one tick. They come
        // after the grid so that no cell covers them.
        c.Fill(Segment(92, 112, 102, 124, 6), Color.FromHex("#3FAE2A"));
        c.Fill(Segment(102, 124, 122, 98, 6), Color.FromHex("#3FAE2A"));
        return c;
    }

    private static SpriteCanvas Clipboard()
    {
        var c = new SpriteCanvas(EntrySize, EntrySize);
        c.Fill(Ellipse(90, 166, 58, 9), Ink.WithAlpha(0.35f));
        Outlined(c, RoundRect(34, 30, 112, 132, 14), Color.FromHex("#C98B4B"), Color.FromHex("#A0642E"));
        c.Fill(RoundRect(46, 44, 88, 108, 8), Color.FromHex("#FFFFFF"));
        Outlined(c, RoundRect(64, 20, 52, 26, 8), Color.FromHex("#9AA3B5"), Color.FromHex("#6C7487"), 5f);
        // Three task lines at y 66, 94 and 122; the first two get a green dot and the last a grey
        // one, so the list reads as partly done.
        for (var i = 0; i < 3; i++)
        {
            var y = 66 + i * 28;
            c.Fill(Circle(62, y, 7), i < 2 ? Color.FromHex("#45C23A") : Color.FromHex("#D5D8E0"));
            c.Fill(RoundRect(76, y - 5, 48, 10, 5), Color.FromHex("#C9D3E6"));
        }
        return c;
    }

    private static SpriteCanvas WheelIcon()
    {
        var c = new SpriteCanvas(EntrySize, EntrySize);
        c.Fill(Ellipse(90, 166, 58, 9), Ink.WithAlpha(0.35f));
        // The stand goes in before the wheel, which reaches down to y 150 and hides the stand's
        // upper part.
        c.Fill(RoundRect(80, 120, 20, 40, 6), Ink);
        // Only the rim is inked here; the sectors drawn next, with the same centre and radius,
        // fill the inside.
        c.Outline(Circle(90, 84, 66), Ink, 6f);
        DrawSectors(c, 90, 84, 66);
        Outlined(c, Circle(90, 84, 14), Color.FromHex("#FFFFFF"), Color.FromHex("#E6EBF5"), 5f);
        // The pointer's tip is at y 30, 12 pixels inside the wheel's top edge at y 18, so it
        // points into slot 0. It is drawn last to stay above the sectors.
        Outlined(c, Polygon(new Vector2(78, 6), new Vector2(102, 6), new Vector2(90, 30)), Color.FromHex("#FF4D5E"), null, 4f);
        return c;
    }

    /// <summary>
    /// Fills six pie slices around (cx, cy) without outlines, so callers add the rim and hub
    /// themselves. Both the home icon and the full disc use it, which keeps their colours and slot
    /// order the same.
    /// </summary>
    private static void DrawSectors(SpriteCanvas c, float cx, float cy, float r)
    {
        for (var i = 0; i < 6; i++)
        {
            // Slot i is centred at i × 60 degrees, counter-clockwise from straight up, as the wheel turns its slots.
            var mid = -MathF.PI / 2 - i * MathF.PI / 3;
            // A slice reaches 30 degrees to either side of its middle. Slot 0 runs from -120 to
            // -60 degrees; slot 1, centred at -150, lies to its upper left.
            var a0 = mid - MathF.PI / 6;
            var a1 = mid + MathF.PI / 6;
            var points = new List<Vector2> { new(cx, cy) };
            // Nine points, 7.5 degrees apart, stand in for the arc. At the disc's radius of 294
            // the straight edges stray from the true circle by about 0.6 pixels.
            for (var k = 0; k <= 8; k++)
            {
                var a = a0 + (a1 - a0) * k / 8f;
                points.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
            // The loop is fixed at six slots, so the colour array needs at least six entries; a
            // shorter one throws here and further entries are ignored.
            var colour = Color.FromHex(SectorColours[i]);
            c.Fill(Polygon(points.ToArray()), colour.Shade(1.1f), colour.Shade(0.85f));
        }
    }

    private static SpriteCanvas Disc(int size)
    {
        var c = new SpriteCanvas(size, size);
        // For size 640, r is 312: the ink circle takes 316, the sectors 294, and the gold rim is
        // built on a circle of 303 with width 18. The rim is painted after the sectors to cover
        // their outer edge.
        var r = size / 2f - 8;
        c.Fill(Circle(size / 2f, size / 2f, r + 4), Ink);
        DrawSectors(c, size / 2f, size / 2f, r - 18);
        c.Fill(Ring(Circle(size / 2f, size / 2f, r - 9), 18), Color.FromHex("#FFC23D"), Color.FromHex("#F08A1C"));
        for (var i = 0; i < 6; i++)
        {
            // Adding 30 degrees to a slot's middle gives its border with the neighbouring slot, so
            // the white spokes fall between colours: i = 0 gives -60 degrees, i = 1 gives -120.
            var a = -MathF.PI / 2 - i * MathF.PI / 3 + MathF.PI / 6;
            c.Fill(Segment(size / 2f, size / 2f, size / 2f + MathF.Cos(a) * (r - 18), size / 2f + MathF.Sin(a) * (r - 18), 6), Color.FromHex("#FFFFFF").WithAlpha(0.85f));
        }
        // The hub covers the point where the slices and spokes meet, and the star goes on top of
        // it.
        Outlined(c, Circle(size / 2f, size / 2f, 46), Color.FromHex("#FFFFFF"), Color.FromHex("#E6EBF5"), 6f);
        c.Fill(Star(size / 2f, size / 2f, 30, 13), Color.FromHex("#FFD23F"));
        return c;
    }

    private static SpriteCanvas PointerArrow()
    {
        var c = new SpriteCanvas(120, 160);
        // The tip is at the bottom, (60, 150). The round head is outlined separately afterwards
        // and hides the triangle's flat top edge at y 48.
        Outlined(c, Polygon(new Vector2(60, 150), new Vector2(18, 48), new Vector2(102, 48)), Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A"));
        Outlined(c, Circle(60, 48, 40), Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A"));
        c.Fill(Circle(60, 48, 16), Color.FromHex("#FFFFFF"));
        return c;
    }

    private static SpriteCanvas LightsRing(int size)
    {
        var c = new SpriteCanvas(size, size);
        // For size 760 the lights sit at radius 356, one every 20 degrees. Their glow of radius 16
        // ends 8 pixels short of the canvas edge, so none is cut off.
        var r = size / 2f - 24;
        for (var i = 0; i < 18; i++)
        {
            var a = i * MathF.Tau / 18;
            var x = size / 2f + MathF.Cos(a) * r;
            var y = size / 2f + MathF.Sin(a) * r;
            c.Fill(Circle(x, y, 16), Color.FromHex("#FFF3B0").WithAlpha(0.5f));
            c.Fill(Circle(x, y, 9), Color.FromHex("#FFFFFF"));
        }
        return c;
    }

    /// <summary>A bright sector over the top slot, turned onto the won slot.</summary>
    private static SpriteCanvas Highlight(int size)
    {
        var c = new SpriteCanvas(size, size);
        var cx = size / 2f;
        // For size 640 this gives 294, the same as the disc's sectors (320 - 8 - 18), so the
        // highlight fits a slot exactly when both are shown at one scale.
        var r = size / 2f - 26;
        var points = new List<Vector2> { new(cx, cx) };
        for (var k = 0; k <= 8; k++)
        {
            // Runs from -120 to -60 degrees in the same nine steps as the disc's slices, which
            // makes the shape match slot 0. Another slot i is reached by turning it i × 60 degrees
            // counter-clockwise.
            var a = -MathF.PI / 2 - MathF.PI / 6 + MathF.PI / 3 * k / 8f;
            points.Add(new Vector2(cx + MathF.Cos(a) * r, cx + MathF.Sin(a) * r));
        }
        c.Fill(Polygon(points.ToArray()), Color.FromHex("#FFFFFF").WithAlpha(0.45f));
        c.Fill(Ring(Polygon(points.ToArray()), 8), Color.FromHex("#FFF3B0"));
        return c;
    }

    /// <summary>
    /// Both states share the shadow, body and gold band, so the chest does not jump when one
    /// picture replaces the other. Closed, the lid overlaps the body's top edge; open, it is raised
    /// to y 34 and leaves a gap for the glow.
    /// </summary>
    private static SpriteCanvas Chest(bool open)
    {
        var c = new SpriteCanvas(200, 200);
        c.Fill(Ellipse(100, 180, 76, 12), Ink.WithAlpha(0.35f));
        Outlined(c, RoundRect(30, 92, 140, 82, 14), Color.FromHex("#C98B4B"), Color.FromHex("#8E5726"));
        if (open)
        {
            c.Fill(Ellipse(100, 92, 62, 16), Color.FromHex("#FFE680"), Color.FromHex("#F5B43F"));
            c.Fill(Star(100, 60, 30, 13), Color.FromHex("#FFF3B0"));
            Outlined(c, RoundRect(30, 34, 140, 40, 14), Color.FromHex("#D9A060"), Color.FromHex("#A0642E"));
        }
        else
        {
            Outlined(c, RoundRect(26, 58, 148, 48, 18), Color.FromHex("#D9A060"), Color.FromHex("#A0642E"));
            Outlined(c, RoundRect(86, 86, 28, 34, 6), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"), 5f);
        }
        c.Fill(RoundRect(30, 128, 140, 12, 4), Color.FromHex("#FFD23F"));
        return c;
    }

    /// <summary>Soft light rays around the centre, white so the screen can tint them.</summary>
    private static SpriteCanvas Rays(int size, int count)
    {
        var c = new SpriteCanvas(size, size);
        var centre = new Vector2(size / 2f, size / 2f);
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            // Each ray takes 45% of its share of the circle. With 12 rays the step is 30 degrees,
            // so a ray is 13.5 degrees wide and the gap 16.5.
            var half = MathF.PI / count * 0.45f;
            var p1 = centre + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * size * 0.5f;
            var p2 = centre + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * size * 0.5f;
            c.Fill(Polygon(centre, p1, p2), Color.FromHex("#FFFFFF").WithAlpha(0.55f));
        }
        c.Fill(Circle(centre.X, centre.Y, size * 0.18f), Color.FromHex("#FFFFFF").WithAlpha(0.6f));
        return c;
    }

    /// <summary>
    /// Inks the outline first, then fills the same shape over it, so the fill stays free of ink.
    /// Called in the reverse order, the outline could cover the fill's edge.
    /// </summary>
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
        // The ribbon runs from y 58 to 160, across lid and box, so it must follow both. The bow's
        // loops come next and the knot last, hiding their inner ends.
        c.Fill(RoundRect(80, 58, 20, 102, 4), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"));
        Outlined(c, Ellipse(70, 46, 22, 14), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"), 5f);
        Outlined(c, Ellipse(110, 46, 22, 14), Color.FromHex("#FFD23F"), Color.FromHex("#F5A623"), 5f);
        Outlined(c, Circle(90, 50, 10), Color.FromHex("#FFE680"), Color.FromHex("#F5B43F"), 5f);
        c.Fill(Polygon(new Vector2(40, 84), new Vector2(60, 84), new Vector2(44, 120)), Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        return c;
    }
}
