/*
 * Draws the interface sprites in code and returns them as named GeneratedSprite lists, one public
 * method for each set. The public methods pass names and colours to small private factories, while
 * the avatars are painted in a loop of their own. A sprite starts as a fresh canvas and is filled
 * from back to front, so the order of the Fill calls decides what covers what. Pieces meant to
 * stretch also carry four slice insets, which must enclose the rounded or notched ends drawn in
 * the same method; change a shape and its insets together. Ink is the only state shared, and it
 * never changes.
 */
using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>The nine-sliced pieces of the screens: panels, buttons, bars, frames and badges, in the game's palette.</summary>
public static class UiSprites
{
    /// <summary>
    /// Tints shadows and avatar features here. Panel_Dark and Bar_Back spell out the same hex
    /// themselves, so changing Ink leaves them as they are.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#2B2340");

    public static IReadOnlyList<GeneratedSprite> Create()
    {
        var list = new List<GeneratedSprite>
        {
            Panel("Panel_Window", Color.FromHex("#FFF6E5"), Color.FromHex("#F5DFC0"), 32, 6),
            Panel("Panel_Dark", Color.FromHex("#3C3358").WithAlpha(0.92f), Color.FromHex("#2B2340").WithAlpha(0.92f), 28, 0),
            Panel("Panel_Light", Color.FromHex("#FFFFFF"), Color.FromHex("#EEF1F8"), 24, 4),
            Panel("Panel_Title", Color.FromHex("#FF8A3D"), Color.FromHex("#E9572B"), 24, 5),
            Button("Button_Green", Color.FromHex("#7BDC4B"), Color.FromHex("#3FAE2A")),
            Button("Button_Blue", Color.FromHex("#53B7FF"), Color.FromHex("#2479E0")),
            Button("Button_Orange", Color.FromHex("#FFC23D"), Color.FromHex("#F08A1C")),
            Button("Button_Red", Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A")),
            Button("Button_Grey", Color.FromHex("#C9CDD6"), Color.FromHex("#8E95A5")),
            Button("Button_Purple", Color.FromHex("#B98BFF"), Color.FromHex("#7A4FE0")),
            Bar("Bar_Back", Color.FromHex("#2B2340").WithAlpha(0.55f), null),
            Bar("Bar_Fill_Green", Color.FromHex("#9BF06B"), Color.FromHex("#45C23A")),
            Bar("Bar_Fill_Orange", Color.FromHex("#FFD45C"), Color.FromHex("#F59A23")),
            Bar("Bar_Fill_Blue", Color.FromHex("#7FD0FF"), Color.FromHex("#2F8CF0")),
            Frame("Frame_Item", Color.FromHex("#FFFFFF"), Color.FromHex("#D9B98B")),
            Frame("Frame_Selected", Color.FromHex("#FFF3B0"), Color.FromHex("#FFB020")),
            Frame("Frame_Locked", Color.FromHex("#D5D8E0"), Color.FromHex("#8E95A5")),
            Badge("Badge_Red", Color.FromHex("#FF4D5E")),
            Badge("Badge_Green", Color.FromHex("#4CD964")),
            Badge("Badge_Level", Color.FromHex("#FF9F1C")),
            Circle("Circle_White", Color.FromHex("#FFFFFF")),
            Circle("Circle_Shadow", Color.FromHex("#000000").WithAlpha(0.35f)),
            // Discs drawn large on the full-screen views (splash, home) keep a smooth edge.
            Circle("Circle_Large", Color.FromHex("#FFFFFF"), 512),
        };
        return list;
    }

    /// <summary>The level-type tags of the home screen (sprite folder "MainView").</summary>
    public static IReadOnlyList<GeneratedSprite> CreateMainView() => new[]
    {
        Tag("Home_Tag_Bonus", Color.FromHex("#FFD23F"), Color.FromHex("#F2A007")),
        Tag("Home_Tag_Hard", Color.FromHex("#FF7A45"), Color.FromHex("#E24A1B")),
        Tag("Home_Tag_SuperHard", Color.FromHex("#C04BFF"), Color.FromHex("#7A1FD1")),
    };

    /// <summary>Rank backgrounds of the streak bags (sprite folder "Popup").</summary>
    public static IReadOnlyList<GeneratedSprite> CreatePopup() => new[]
    {
        Badge("Position_Bg_1", Color.FromHex("#53B7FF")),
        Badge("Position_Bg_2", Color.FromHex("#FFC23D")),
    };

    /// <summary>The nine player avatars (sprite folder "Settings"): faces on coloured discs.</summary>
    public static IReadOnlyList<GeneratedSprite> CreateAvatars()
    {
        // The length of backs sets how many avatars are made. The two shorter lists wrap round, so
        // avatar 6 (i = 5) has the skin and hair of avatar 1 but another background and a lower
        // fringe.
        string[] backs = { "#FF8A80", "#82B1FF", "#B9F6CA", "#FFD180", "#EA80FC", "#84FFFF", "#FFFF8D", "#CFD8DC", "#F8BBD0" };
        string[] skins = { "#FFE0BD", "#F1C27D", "#E0AC69", "#C68642", "#8D5524" };
        string[] hair = { "#3E2723", "#FFB300", "#D84315", "#212121", "#6D4C41" };
        var list = new List<GeneratedSprite>();
        for (var i = 0; i < backs.Length; i++)
        {
            var c = new SpriteCanvas(128, 128);
            c.Fill(Shapes.Circle(64, 64, 62), Color.FromHex(backs[i]).Shade(1.05f), Color.FromHex(backs[i]).Shade(0.85f));
            // Shoulders are cut to the background disc so that they don't spill past its edge.
            // Their colour is taken two places further along the hair list, so it never starts
            // from the avatar's own hair colour.
            c.Fill(Shapes.Intersect(Shapes.Ellipse(64, 118, 40, 26), Shapes.Circle(64, 64, 62)), Color.FromHex(hair[(i + 2) % hair.Length]).Shade(1.3f));
            c.Fill(Shapes.Circle(64, 62, 34), Color.FromHex(skins[i % skins.Length]));
            // The lower edge of the hair falls at y = 50, 54 or 58 as i % 3 runs through 0, 1 and
            // 2. Even the longest fringe ends above the eyes, whose tops are at 59.5.
            c.Fill(Shapes.Intersect(Shapes.Circle(64, 58, 37), Shapes.RoundRect(20, 16, 88, 34 + i % 3 * 4, 4)), Color.FromHex(hair[i % hair.Length]));
            c.Fill(Shapes.Circle(52, 64, 4.5f), Ink);
            c.Fill(Shapes.Circle(76, 64, 4.5f), Ink);
            // Cutting away everything above y = 76 leaves the bottom 10 pixels of the circle as a
            // smile.
            c.Fill(Shapes.Subtract(Shapes.Circle(64, 74, 12), Shapes.RoundRect(44, 56, 40, 20, 0)), Ink);
            list.Add(new GeneratedSprite("Avatar_" + (i + 1), c));
        }
        return list;
    }

    /// <summary>
    /// A rim of 0 leaves out both the shadow and the light ring, as the half-transparent Panel_Dark
    /// needs: a shadow would show through it. Otherwise rim sets how far in the ring sits, not its
    /// thickness.
    /// </summary>
    private static GeneratedSprite Panel(string name, Color top, Color bottom, float radius, float rim)
    {
        var c = new SpriteCanvas(128, 128);
        if (rim > 0) c.Fill(RoundRect(2, 4, 124, 122, radius), Ink.WithAlpha(0.35f));
        c.Fill(RoundRect(2, 2, 124, 120, radius), top, bottom);
        // Half the rim is taken off each side and off the radius, so the ring's corners follow the
        // panel's. With rim 6 and radius 32 it starts at 5, measures 122 by 114 and has radius 29.
        if (rim > 0) c.Fill(Ring(RoundRect(2 + rim * 0.5f, 2 + rim * 0.5f, 124 - rim, 120 - rim, radius - rim * 0.5f), 2f), Color.FromHex("#FFFFFF").WithAlpha(0.6f));
        // The inset clears the corner, which ends at 2 + radius. Radius 32 gives 40, leaving 48 of
        // the 128 pixels to stretch; a radius of 56 or more would leave none.
        var b = (int)radius + 8;
        return new GeneratedSprite(name, c, new[] { b, b, b, b });
    }

    private static GeneratedSprite Button(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(160, 96);
        // The darker base reaches y = 94 and the face only 86, so 8 pixels show beneath as the
        // button's thickness.
        c.Fill(RoundRect(2, 8, 156, 86, 30), bottom.Shade(0.7f));
        c.Fill(RoundRect(2, 2, 156, 84, 30), top, bottom);
        c.Fill(RoundRect(14, 8, 132, 24, 12), Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        return new GeneratedSprite(name, c, new[] { 40, 36, 40, 40 });
    }

    /// <summary>
    /// A null bottom marks the empty track, which gets no gloss. Radius 18 is half the 36-pixel
    /// height, so the ends are half circles finishing at x = 20, just where the side insets stop.
    /// </summary>
    private static GeneratedSprite Bar(string name, Color top, Color? bottom)
    {
        var c = new SpriteCanvas(96, 40);
        c.Fill(RoundRect(2, 2, 92, 36, 18), top, bottom);
        if (bottom != null) c.Fill(RoundRect(10, 6, 76, 9, 4.5f), Color.FromHex("#FFFFFF").WithAlpha(0.4f));
        return new GeneratedSprite(name, c, new[] { 20, 18, 20, 18 });
    }

    private static GeneratedSprite Frame(string name, Color fill, Color edge)
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(2, 2, 124, 124, 22), edge);
        // Inset by 7 pixels on each side, the fill leaves that much of the edge colour visible as
        // the border.
        c.Fill(RoundRect(9, 9, 110, 110, 16), fill);
        return new GeneratedSprite(name, c, new[] { 30, 30, 30, 30 });
    }

    private static GeneratedSprite Badge(string name, Color colour)
    {
        var c = new SpriteCanvas(64, 64);
        // Centred 2 pixels lower and 1 pixel larger than the white disc, this one shows 3 pixels
        // below it and nothing above.
        c.Fill(Shapes.Circle(32, 33, 29), Ink.WithAlpha(0.4f));
        c.Fill(Shapes.Circle(32, 31, 28), Color.FromHex("#FFFFFF"));
        c.Fill(Shapes.Circle(32, 31, 23), colour.Shade(1.15f), colour.Shade(0.85f));
        return new GeneratedSprite(name, c);
    }

    /// <summary>
    /// Inside this class the plain name Circle finds this method before the imported shape, which
    /// is why the shape is written Shapes.Circle.
    /// </summary>
    private static GeneratedSprite Circle(string name, Color colour, int size = 64)
    {
        var c = new SpriteCanvas(size, size);
        // The margin grows with the canvas: 2 pixels at size 64, 16 at 512. Both discs therefore
        // fill the same share of their sprite.
        c.Fill(Shapes.Circle(size / 2f, size / 2f, size / 2f - size / 32f), colour);
        return new GeneratedSprite(name, c);
    }

    private static GeneratedSprite Tag(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(192, 64);
        // The notches reach in to x = 16 and x = 176, inside the 24-pixel side insets, so widening
        // a tag keeps their shape. This darker copy lies 4 pixels lower and shows as a lip.
        c.Fill(Polygon(new Vector2(4, 8), new Vector2(188, 8), new Vector2(176, 34), new Vector2(188, 60), new Vector2(4, 60), new Vector2(16, 34)), bottom.Shade(0.7f));
        c.Fill(Polygon(new Vector2(4, 4), new Vector2(188, 4), new Vector2(176, 30), new Vector2(188, 56), new Vector2(4, 56), new Vector2(16, 30)), top, bottom);
        return new GeneratedSprite(name, c, new[] { 24, 0, 24, 0 });
    }
}
