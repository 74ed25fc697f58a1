/*
 * Draws the level screens' pictures in code, as layers of filled shapes on small canvases, and
 * hands them back as named sprites. The two public methods are the ways in: one lists the in-level
 * display pieces, the other loops over the level types and draws two curtains for each. Private
 * helpers each make a new canvas, put shadow and rim down first and lighter layers over them, then
 * wrap the result with its name. Coordinates are pixels with y growing downwards, so a shadow is
 * the same shape a few pixels further down. Nothing is cached, so each call draws the whole set
 * again.
 */
using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The pictures of the level's screens: the heads-up display (sprite folder "GameView") and the loading curtain
/// (sprite folder "Top", one covered and one opening picture per level type).
/// </summary>
public static class LevelSprites
{
    /// <summary>
    /// The shared dark tone: solid for rims and symbols, and through WithAlpha for the soft
    /// shadows. Changing it shifts the whole set together.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#2B2340");

    /// <summary>
    /// The name strings are what tell these sprites apart, and some differ from the method that
    /// draws them: Plus yields "Game_Add" and Slot yields "Game_Target_Bg".
    /// </summary>
    public static IReadOnlyList<GeneratedSprite> CreateGameView() => new[]
    {
        Bar("Game_Progress_Green", Color.FromHex("#9BF06B"), Color.FromHex("#3DBB32")),
        Bar("Game_Progress_Red", Color.FromHex("#FF8A80"), Color.FromHex("#E5303F")),
        ToolBack("Game_Icon_Bg", Color.FromHex("#FFFFFF"), Color.FromHex("#DDE3F0")),
        ToolBack("Game_Icon_Bg_Active", Color.FromHex("#FFF3B0"), Color.FromHex("#FFC23D")),
        Clock(),
        Pause(),
        Lock(),
        Plus(),
        Arrow(),
        Indicator(),
        Slot(),
        RedFlash(),
        FrozenFrame(),
        Check(),
        JoystickBase(),
        JoystickKnob(),
        SizeUpBanner(),
        SizeUpTool(),
        SizeUpArrow(),
        Digit(0), Digit(1), Digit(2), Digit(3), Digit(4), Digit(5), Digit(6), Digit(7), Digit(8), Digit(9),
    };

    public static IReadOnlyList<GeneratedSprite> CreateTop()
    {
        var list = new List<GeneratedSprite>();
        (string Top, string Bottom)[] colours = { ("#FFB347", "#FF7B39"), ("#7C6BFF", "#4A3BD1"), ("#FF5E7E", "#B8235A") };
        // Types count from 1 in the sprite names but from 0 in the colour table, so type 1 takes
        // colours[0]. A fourth type needs both a new colour pair and a higher limit here; raising
        // the limit alone throws on the table lookup.
        for (var type = 1; type <= 3; type++)
        {
            var (top, bottom) = colours[type - 1];
            list.Add(new GeneratedSprite($"LoadingBg_{type}_0", Curtain(Color.FromHex(top), Color.FromHex(bottom), covered: true)));
            list.Add(new GeneratedSprite($"LoadingBg_{type}", Curtain(Color.FromHex(top), Color.FromHex(bottom), covered: false)));
        }
        return list;
    }

    // A portrait curtain with a ring of dots; the covered picture carries the hole in its middle, the opening one the hole wide.
    private static SpriteCanvas Curtain(Color top, Color bottom, bool covered)
    {
        // The background rectangle overshoots the 270 by 480 canvas by 10 pixels on each side, so
        // its edges fall outside the picture and the colour reaches the corners.
        var c = new SpriteCanvas(270, 480);
        c.Fill(RoundRect(-10, -10, 290, 500, 0), top, bottom);
        for (var i = 0; i < 14; i++)
        {
            // Fourteen equal steps of a full turn, about 25.7 degrees each, starting at the right:
            // i = 0 puts a dot at (230, 230).
            var a = i * MathF.Tau / 14;
            c.Fill(Circle(135 + MathF.Cos(a) * 95, 230 + MathF.Sin(a) * 95, 7), Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        }
        // The rim is r + 8, so 60 when covered and 78 when open. The dots' inner edge lies at 95 -
        // 7 = 88, which leaves 10 pixels clear round the wider hole; a much larger r would run
        // into them.
        var r = covered ? 52 : 70;
        c.Fill(Circle(135, 232, r + 8), Ink.WithAlpha(0.35f));
        c.Fill(Circle(135, 230, r), Color.FromHex("#1E1230"));
        c.Fill(Ellipse(135, 230 - r * 0.45f, r * 0.55f, r * 0.18f), Color.FromHex("#FFFFFF").WithAlpha(0.12f));
        return c;
    }

    /// <summary>
    /// Both progress colours come through here, so the two bars have identical outlines and can
    /// replace each other without a jump.
    /// </summary>
    private static GeneratedSprite Bar(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(96, 40);
        // A radius of 18 is half the height of 36, which makes the ends full half circles. The
        // straight part starts at x = 2 + 18 = 20, the first number in the array passed below.
        c.Fill(RoundRect(2, 2, 92, 36, 18), top, bottom);
        c.Fill(RoundRect(10, 6, 76, 9, 4.5f), Color.FromHex("#FFFFFF").WithAlpha(0.45f));
        return new GeneratedSprite(name, c, new[] { 20, 18, 20, 18 });
    }

    private static GeneratedSprite ToolBack(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(160, 160);
        // The shadow's lowest point is 84 + 74 = 158 on a canvas of 160, so there is little room
        // to push it further down. The ink disc is 8 pixels wider than the coloured one, and that
        // difference is the visible rim.
        c.Fill(Circle(80, 84, 74), Ink.WithAlpha(0.45f));
        c.Fill(Circle(80, 78, 74), Ink);
        c.Fill(Circle(80, 78, 66), top, bottom);
        return new GeneratedSprite(name, c);
    }

    private static GeneratedSprite Clock()
    {
        var c = new SpriteCanvas(128, 128);
        // The button on top reaches down to y = 22, past the face's upper edge at 18. Because it
        // is drawn before the face, the overlap is hidden and no gap shows.
        c.Fill(RoundRect(52, 4, 24, 18, 4), Ink);
        c.Outline(Circle(64, 70, 52), Ink, 6);
        c.Fill(Circle(64, 70, 52), Color.FromHex("#FFFFFF"), Color.FromHex("#E3E8F2"));
        // Both hands start at the face's centre: one runs 36 pixels straight up, the other about
        // 27 to the right and slightly down, so the clock reads roughly four. The red hub goes on
        // last to cover the joint.
        c.Fill(Segment(64, 70, 64, 34, 9), Ink);
        c.Fill(Segment(64, 70, 88, 82, 9), Ink);
        c.Fill(Circle(64, 70, 8), Color.FromHex("#FF6B6B"));
        return new GeneratedSprite("Game_Clock", c);
    }

    private static GeneratedSprite Pause()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(4, 8, 120, 116, 30), Ink.WithAlpha(0.5f));
        c.Fill(RoundRect(4, 4, 120, 116, 30), Color.FromHex("#53B7FF"), Color.FromHex("#2479E0"));
        // The bars span x 38 to 56 and 72 to 90, mirrored about 64, and are centred on y = 62, the
        // middle of the raised button rather than of the canvas.
        c.Fill(RoundRect(38, 32, 18, 60, 6), Color.FromHex("#FFFFFF"));
        c.Fill(RoundRect(72, 32, 18, 60, 6), Color.FromHex("#FFFFFF"));
        return new GeneratedSprite("Game_Pause", c);
    }

    private static GeneratedSprite Lock()
    {
        var c = new SpriteCanvas(96, 96);
        // The shackle is a whole closed loop down to y = 60, but the body starts at 40 and is
        // painted over it, so only the arch remains visible. Drawing it after the body would show
        // the loop across the front.
        c.Fill(Ring(RoundRect(28, 10, 40, 50, 20), 10), Ink);
        c.Outline(RoundRect(16, 40, 64, 48, 10), Ink, 4);
        c.Fill(RoundRect(16, 40, 64, 48, 10), Color.FromHex("#FFD45C"), Color.FromHex("#F59A23"));
        c.Fill(Circle(48, 60, 7), Ink);
        return new GeneratedSprite("Game_Lock", c);
    }

    private static GeneratedSprite Plus()
    {
        var c = new SpriteCanvas(64, 64);
        c.Fill(Circle(32, 33, 29), Ink.WithAlpha(0.4f));
        c.Fill(Circle(32, 31, 28), Color.FromHex("#FFFFFF"));
        c.Fill(Circle(32, 31, 23), Color.FromHex("#6DDC3F"), Color.FromHex("#3FAE2A"));
        // The two strokes cross at (32, 31), the centre of the green disc; move them together with
        // the disc or the plus sits off centre.
        c.Fill(RoundRect(28, 18, 8, 26, 3), Color.FromHex("#FFFFFF"));
        c.Fill(RoundRect(19, 27, 26, 8, 3), Color.FromHex("#FFFFFF"));
        return new GeneratedSprite("Game_Add", c);
    }

    private static GeneratedSprite Arrow()
    {
        var c = new SpriteCanvas(96, 96);
        // The arrow points right with its tip at (88, 48) and is symmetric about y = 48. The
        // points must follow the outline in order, since swapping two makes edges cross. The barbs
        // at x = 40 lie behind the neck at x = 48, which gives the swept-back head.
        var shape = Polygon(new Vector2(88, 48), new Vector2(40, 16), new Vector2(48, 40), new Vector2(8, 40), new Vector2(8, 56), new Vector2(48, 56), new Vector2(40, 80));
        c.Outline(shape, Ink, 4);
        c.Fill(shape, Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A"));
        return new GeneratedSprite("Game_Arrow", c);
    }

    private static GeneratedSprite Indicator()
    {
        var c = new SpriteCanvas(128, 128);
        // Only rings are drawn, with no disc under them, so whatever lies beneath shows through
        // the middle and through the gap between red and white.
        c.Fill(Ring(Circle(64, 64, 52), 10), Color.FromHex("#FF4D5E"));
        c.Fill(Ring(Circle(64, 64, 38), 4), Color.FromHex("#FFFFFF").WithAlpha(0.9f));
        return new GeneratedSprite("Game_Indicator", c);
    }

    // The joystick under the finger: a see-through disc with a rim, and a solid knob that reads over any table.
    private static GeneratedSprite JoystickBase()
    {
        var c = new SpriteCanvas(300, 300);
        c.Fill(Circle(150, 150, 146), Ink.WithAlpha(0.28f));
        c.Fill(Ring(Circle(150, 150, 140), 8), Color.FromHex("#FFFFFF").WithAlpha(0.75f));
        return new GeneratedSprite("Game_Joystick_Base", c);
    }

    private static GeneratedSprite JoystickKnob()
    {
        var c = new SpriteCanvas(120, 120);
        // The shadow ends exactly at the canvas edge, 64 + 56 = 120, so a lower or larger one
        // would be cut off.
        c.Fill(Circle(60, 64, 56), Ink.WithAlpha(0.45f));
        c.Fill(Circle(60, 60, 56), Color.FromHex("#FFFFFF"), Color.FromHex("#DDE3F0"));
        c.Fill(Ring(Circle(60, 60, 56), 4), Ink.WithAlpha(0.6f));
        return new GeneratedSprite("Game_Joystick_Knob", c);
    }

    // The size-up banner behind the hole's new size: a warm ribbon that reads over grass, wood and tiles.
    private static GeneratedSprite SizeUpBanner()
    {
        // The number is not part of this picture; the digits are sprites of their own. Both radii
        // are half their shape's height (56 of 112, 49 of 98), so rim and ribbon have fully round
        // ends.
        var c = new SpriteCanvas(360, 130);
        c.Fill(RoundRect(4, 12, 352, 112, 56), Ink.WithAlpha(0.45f));
        c.Fill(RoundRect(4, 4, 352, 112, 56), Ink);
        c.Fill(RoundRect(12, 10, 336, 98, 49), Color.FromHex("#FFC23D"), Color.FromHex("#FF8A2B"));
        c.Fill(RoundRect(40, 18, 280, 20, 10), Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        return new GeneratedSprite("Game_SizeUp_Banner", c);
    }

    // The scope's size-up: the banner in the tool's green with two arrows pointing up, no number.
    private static GeneratedSprite SizeUpTool()
    {
        // The first three layers repeat SizeUpBanner's sizes with other colours. Change both
        // methods together, or the two banners stop matching.
        var c = new SpriteCanvas(360, 130);
        c.Fill(RoundRect(4, 12, 352, 112, 56), Ink.WithAlpha(0.45f));
        c.Fill(RoundRect(4, 4, 352, 112, 56), Ink);
        c.Fill(RoundRect(12, 10, 336, 98, 49), Color.FromHex("#9BF06B"), Color.FromHex("#3DBB32"));
        // The arrows stand 50 pixels either side of the middle at 180. With a half width of 34
        // they cover 96 to 164 and 196 to 264, before outlines.
        foreach (var x in new[] { 130f, 230f })
        {
            var arrow = UpArrow(x, 60, 34);
            c.Outline(arrow, Ink, 6);
            c.Fill(arrow, Color.FromHex("#FFFFFF"), Color.FromHex("#E9EEF8"));
        }
        return new GeneratedSprite("Game_SizeUp_Tool", c);
    }

    private static GeneratedSprite SizeUpArrow()
    {
        var c = new SpriteCanvas(72, 96);
        // A half width of 30 about x = 36 leaves 6 pixels on each side, the same as the outline's
        // width; a bigger arrow needs a wider canvas.
        var arrow = UpArrow(36, 48, 30);
        c.Outline(arrow, Ink, 6);
        c.Fill(arrow, Color.FromHex("#FFFFFF"), Color.FromHex("#E9EEF8"));
        return new GeneratedSprite("Game_SizeUp_Arrow", c);
    }

    /// <summary>
    /// Everything scales from half, the head's half width: the head rises 1.3 times half above cy
    /// and the shaft ends 1.2 times half below it. For half = 30 that is 60 wide and 75 tall, with
    /// cy slightly below the true middle. The points run clockwise from the tip.
    /// </summary>
    private static Shape UpArrow(float cx, float cy, float half) => Polygon(
        new Vector2(cx, cy - half * 1.3f), new Vector2(cx + half, cy - half * 0.1f), new Vector2(cx + half * 0.4f, cy - half * 0.1f),
        new Vector2(cx + half * 0.4f, cy + half * 1.2f), new Vector2(cx - half * 0.4f, cy + half * 1.2f),
        new Vector2(cx - half * 0.4f, cy - half * 0.1f), new Vector2(cx - half, cy - half * 0.1f));

    // Seven-segment digits for the size-up number: bold white bars with a dark rim, drawn as the banner's inline sprites.
    private static readonly int[] s_Segments = { 0b1110111, 0b0100100, 0b1011101, 0b1101101, 0b0101110, 0b1101011, 0b1111011, 0b0100101, 0b1111111, 0b1101111 };

    /// <summary>
    /// The digit must be 0 to 9, because it indexes the ten-entry table directly. The canvas is the
    /// same width for each digit, so a 1, lit only on the right, still takes 64 pixels.
    /// </summary>
    private static GeneratedSprite Digit(int digit)
    {
        var c = new SpriteCanvas(64, 96);
        // Segments by bit: 0 top, 1 upper left, 2 upper right, 3 middle, 4 lower left, 5 lower right, 6 bottom.
        (float Ax, float Ay, float Bx, float By)[] bars =
        {
            (16, 12, 48, 12), (12, 16, 12, 44), (52, 16, 52, 44), (16, 48, 48, 48), (12, 52, 12, 80), (52, 52, 52, 80), (16, 84, 48, 84),
        };
        var lit = new List<Shape>();
        // Bit i of the mask lights bars[i], so the order of the bars and the bit numbers must stay
        // in step. For 7 the mask 0b0100101 has bits 0, 2 and 5 set: top, upper right and lower
        // right.
        for (var i = 0; i < 7; i++)
            if ((s_Segments[digit] & (1 << i)) != 0) lit.Add(Segment(bars[i].Ax, bars[i].Ay, bars[i].Bx, bars[i].By, 12));
        // The lit bars are merged before drawing so the rim follows the digit as a whole;
        // outlining them one by one would draw dark lines across the joints.
        var shape = Union(lit.ToArray());
        c.Outline(shape, Ink, 5);
        c.Fill(shape, Color.FromHex("#FFFFFF"), Color.FromHex("#FFF3B0"));
        return new GeneratedSprite("Game_Digit_" + digit, c);
    }

    // The target slot: an opaque light tile with a dark rim, so icons and counts read over any table.
    private static GeneratedSprite Slot()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(2, 6, 124, 120, 26), Ink.WithAlpha(0.5f));
        c.Fill(RoundRect(2, 2, 124, 120, 26), Ink);
        c.Fill(RoundRect(7, 7, 114, 110, 22), Color.FromHex("#FFFFFF"), Color.FromHex("#E9EEF8"));
        // The 34 reaches beyond the corner curves, which end 2 + 26 = 28 pixels in.
        return new GeneratedSprite("Game_Target_Bg", c, new[] { 34, 34, 34, 34 });
    }

    // Red at the screen's edges fading to clear in the middle; stretched over the whole screen.
    private static GeneratedSprite RedFlash()
    {
        var c = new SpriteCanvas(108, 192);
        for (var i = 0; i < 10; i++)
        {
            // Each ring starts 4.5 pixels further in but is 5 thick, so neighbours overlap
            // slightly and leave no clear lines between them. Opacity falls in even steps from
            // 0.55 to 0.055; the division by 10f must stay a float division, or the fade would
            // vanish.
            var inset = i * 4.5f;
            c.Fill(Ring(RoundRect(inset, inset, 108 - 2 * inset, 192 - 2 * inset, 20), 5), Color.FromHex("#FF2A3A").WithAlpha(0.55f * (1 - i / 10f)));
        }
        return new GeneratedSprite("Game_RedFlash", c);
    }

    // The Frozen tool's frost over the screen's edge: pale blue bands growing inwards with a few ice crystals.
    private static GeneratedSprite FrozenFrame()
    {
        var c = new SpriteCanvas(108, 192);
        for (var i = 0; i < 10; i++)
        {
            // Works like RedFlash with a step of 4, so the bands overlap by 1 pixel and the last
            // one starts at 36, with opacity going from 0.8 to 0.08.
            var inset = i * 4f;
            c.Fill(Ring(RoundRect(inset, inset, 108 - 2 * inset, 192 - 2 * inset, 16), 5), Color.FromHex("#BFEFFF").WithAlpha(0.8f * (1 - i / 10f)));
        }
        // The crystals go on after the bands so the frost does not tint them. Their centres lie at
        // most 12 pixels from an edge, which keeps the middle of the screen free.
        foreach (var (x, y) in new[] { (12f, 12f), (96f, 14f), (10f, 180f), (98f, 178f), (54f, 8f), (54f, 186f), (6f, 96f), (102f, 96f) })
            c.Fill(Star(x, y, 9, 3.5f, 6, 0), Color.FromHex("#FFFFFF").WithAlpha(0.9f));
        return new GeneratedSprite("Game_FrozenFrame", c, new[] { 40, 40, 40, 40 });
    }

    private static GeneratedSprite Check()
    {
        var c = new SpriteCanvas(96, 96);
        c.Fill(Circle(48, 50, 42), Ink.WithAlpha(0.4f));
        c.Fill(Circle(48, 47, 42), Color.FromHex("#4CD964"), Color.FromHex("#2FA84A"));
        // The two strokes share the point (42, 64) and the same width, which is what makes them
        // read as one tick.
        c.Fill(Segment(26, 48, 42, 64, 12), Color.FromHex("#FFFFFF"));
        c.Fill(Segment(42, 64, 72, 32, 12), Color.FromHex("#FFFFFF"));
        return new GeneratedSprite("Game_Check", c);
    }
}
