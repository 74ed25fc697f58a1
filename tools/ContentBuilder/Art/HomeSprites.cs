/*
 * Paints the island pictures and the home icons in code, filling shapes from back to front. One
 * painter serves all islands: a variant number picks how many trees stand on it, and a negative
 * one gives the locked look. The icons are small drawing callbacks, each run at once by a helper
 * that supplies a 96 pixel square canvas and wraps the result under its name. Nothing is kept
 * between calls, so each call paints its whole list again.
 */
using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The pictures of the home screens: the islands (sprite folder "Island": "Island_{id}" and "Island_Locked"), and
/// the icons of the home page, its tabs and its popups (folder "Home").
/// </summary>
public static class HomeSprites
{
    private static readonly Color Ink = Color.FromHex("#2B2340");

    // Sea, sand and what stands on each island, one look per island of the table.
    private static readonly (string Ground, string Detail)[] IslandLooks =
    {
        ("#FFD98A", "#FF8A3D"), ("#9BE36B", "#E8453C"), ("#FFB3D9", "#8E5CFF"),
        ("#B9E4FF", "#FFC23D"), ("#C8F08F", "#3FAE2A"), ("#FFE3B0", "#D93A4A"),
    };

    public static IReadOnlyList<GeneratedSprite> CreateIslands()
    {
        var list = new List<GeneratedSprite>();
        // The position in the table sets both the name and the variant: entry 0 becomes Island_1
        // with variant 0. Reordering the table therefore changes which picture an island gets,
        // while appending to it adds the next id.
        for (var i = 0; i < IslandLooks.Length; i++) list.Add(new GeneratedSprite($"Island_{i + 1}", Island(IslandLooks[i].Ground, IslandLooks[i].Detail, i)));
        // The variant of -1 selects the padlock branch instead of trees.
        list.Add(new GeneratedSprite("Island_Locked", Island("#C9CDD6", "#8E95A5", -1)));
        return list;
    }

    private static SpriteCanvas Island(string ground, string detail, int variant)
    {
        var c = new SpriteCanvas(256, 192);
        c.Fill(Ellipse(128, 150, 118, 34), Color.FromHex("#3FA7E0").WithAlpha(0.55f));
        // A darker ellipse 10 pixels lower shows below the lighter ground drawn next and reads as
        // the island's edge.
        c.Fill(Ellipse(128, 132, 104, 40), Color.FromHex(ground).Shade(0.8f));
        c.Fill(Ellipse(128, 122, 100, 38), Color.FromHex(ground).Shade(1.1f), Color.FromHex(ground));
        if (variant < 0)
        {
            // A locked island: a grey silhouette with a padlock.
            c.Fill(RoundRect(104, 70, 48, 40, 8), Ink.WithAlpha(0.8f));
            c.Fill(Ring(RoundRect(112, 46, 32, 40, 16), 7), Ink.WithAlpha(0.8f));
            c.Fill(Circle(128, 90, 6), Color.FromHex("#FFFFFF"));
            // Leaves before the hole, trees and star are drawn, so a locked island shows only its
            // ground and padlock.
            return c;
        }
        var d = Color.FromHex(detail);
        // A hole in the middle of every island, the game's own mark.
        c.Fill(Ellipse(128, 124, 30, 11), Ink);
        // Draws variant % 3 + 1 trees: variants 0 and 3 get one, 1 and 4 two, 2 and 5 three. They
        // stand at x 70, 128 and 186.
        for (var k = 0; k <= variant % 3; k++)
        {
            var x = 70 + k * 58f;
            c.Fill(Segment(x, 116, x, 70, 8), Color.FromHex("#8D5524"));
            // The middle crown (k = 1) sits at y 56 instead of 62, so a row of trees is not level.
            // The crown follows its trunk to cover the trunk's top.
            c.Fill(Circle(x, 62 - k % 2 * 6, 22), d.Shade(1.1f), d.Shade(0.85f));
        }
        c.Fill(Star(196, 40, 14, 6), Color.FromHex("#FFF3B0"));
        return c;
    }

    /// <summary>
    /// The callbacks use fixed coordinates for the helper's 96 pixel canvas.
    /// </summary>
    public static IReadOnlyList<GeneratedSprite> CreateHome() => new[]
    {
        Icon("Icon_Settings", c =>
        {
            // Eight teeth, 45 degrees apart, run from radius 30, the edge of the gear's body, out
            // to 38.
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                c.Fill(Segment(48 + 30 * MathF.Cos(a), 48 + 30 * MathF.Sin(a), 48 + 38 * MathF.Cos(a), 48 + 38 * MathF.Sin(a), 14), Color.FromHex("#FFFFFF"));
            }
            // The centre is subtracted instead of painted over, so the hole stays transparent on
            // any background.
            c.Fill(Subtract(Circle(48, 48, 30), Circle(48, 48, 12)), Color.FromHex("#FFFFFF"));
        }),
        Icon("Icon_Music", c =>
        {
            c.Fill(Circle(30, 70, 12), Color.FromHex("#FFFFFF"));
            c.Fill(Circle(66, 62, 12), Color.FromHex("#FFFFFF"));
            c.Fill(Segment(40, 70, 40, 22, 7), Color.FromHex("#FFFFFF"));
            c.Fill(Segment(76, 62, 76, 16, 7), Color.FromHex("#FFFFFF"));
            c.Fill(Segment(40, 24, 76, 16, 10), Color.FromHex("#FFFFFF"));
        }),
        Icon("Icon_Sound", c =>
        {
            c.Fill(Polygon(new Vector2(18, 36), new Vector2(34, 36), new Vector2(54, 18), new Vector2(54, 78), new Vector2(34, 60), new Vector2(18, 60)), Color.FromHex("#FFFFFF"));
            // Cutting the ring with a square-cornered rectangle that starts at x 62 keeps only its
            // right-hand arc, which turns a circle around the speaker into a sound wave. The next
            // line does the same with a larger ring, from x 70.
            c.Fill(Intersect(Ring(Circle(52, 48, 20), 6), RoundRect(62, 10, 40, 76, 0)), Color.FromHex("#FFFFFF"));
            c.Fill(Intersect(Ring(Circle(52, 48, 34), 6), RoundRect(70, 4, 40, 88, 0)), Color.FromHex("#FFFFFF"));
        }),
        Icon("Icon_Vibration", c =>
        {
            c.Fill(RoundRect(32, 14, 32, 68, 8), Color.FromHex("#FFFFFF"));
            c.Fill(RoundRect(38, 22, 20, 46, 3), Color.FromHex("#53B7FF"));
            // The same zigzag of three strokes is drawn on both sides of the phone; each stroke
            // starts where the last one ended.
            foreach (var x in new[] { 18f, 78f })
            {
                c.Fill(Segment(x, 30, x - 6, 40, 5), Color.FromHex("#FFFFFF"));
                c.Fill(Segment(x - 6, 40, x, 50, 5), Color.FromHex("#FFFFFF"));
                c.Fill(Segment(x, 50, x - 6, 60, 5), Color.FromHex("#FFFFFF"));
            }
        }),
        Icon("Icon_Slash", c => c.Fill(Segment(16, 16, 80, 80, 10), Color.FromHex("#FF4D5E"))),
        Icon("Icon_Check", c =>
        {
            // The two strokes share the point (40, 70), which joins them into one tick.
            c.Fill(Segment(20, 50, 40, 70, 12), Color.FromHex("#4CD964"));
            c.Fill(Segment(40, 70, 78, 26, 12), Color.FromHex("#4CD964"));
        }),
        Icon("Icon_Close", c =>
        {
            c.Fill(Circle(48, 48, 40), Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A"));
            c.Fill(Segment(32, 32, 64, 64, 10), Color.FromHex("#FFFFFF"));
            c.Fill(Segment(64, 32, 32, 64, 10), Color.FromHex("#FFFFFF"));
        }),
        Icon("Icon_Edit", c =>
        {
            c.Fill(Segment(24, 72, 70, 26, 14), Color.FromHex("#FFC23D"));
            c.Fill(Polygon(new Vector2(16, 80), new Vector2(20, 62), new Vector2(34, 76)), Color.FromHex("#FFFFFF"));
        }),
        Icon("Star_On", c => c.Fill(Star(48, 50, 42, 18), Color.FromHex("#FFE066"), Color.FromHex("#FFB020"))),
        Icon("Star_Off", c => c.Fill(Star(48, 50, 42, 18), Color.FromHex("#D5D8E0"), Color.FromHex("#A5ABB8"))),
        Icon("Tab_Shop", c =>
        {
            // A shop front: a striped awning over a counter, so it does not read as the lock of a page to come.
            c.Fill(RoundRect(16, 44, 64, 40, 6), Color.FromHex("#FFF6E5"));
            c.Fill(RoundRect(38, 58, 20, 26, 3), Color.FromHex("#53B7FF"));
            // Four stripes, each 19 wide, fill x 10 to 86 without gaps, alternating red and white.
            // They come after the counter and cover its top edge at y 44.
            for (var k = 0; k < 4; k++)
                c.Fill(RoundRect(10 + k * 19, 18, 19, 28, 4), Color.FromHex(k % 2 == 0 ? "#FF6B6B" : "#FFFFFF"));
        }),
        Icon("Tab_Home", c =>
        {
            c.Fill(Polygon(new Vector2(48, 12), new Vector2(86, 46), new Vector2(10, 46)), Color.FromHex("#FF6B6B"), Color.FromHex("#D93A4A"));
            // The wall starts at y 44, 2 pixels above the roof's lower edge, so no gap shows
            // between them.
            c.Fill(RoundRect(20, 44, 56, 40, 4), Color.FromHex("#FFF6E5"));
            c.Fill(RoundRect(40, 58, 16, 26, 3), Color.FromHex("#8D5524"));
        }),
        Icon("Tab_Rank", c =>
        {
            // The three bars all end at y 84, so they stand on one base line: 50 + 34, 30 + 54 and
            // 60 + 24.
            c.Fill(RoundRect(10, 50, 24, 34, 4), Color.FromHex("#C9CDD6"));
            c.Fill(RoundRect(36, 30, 24, 54, 4), Color.FromHex("#FFC23D"));
            c.Fill(RoundRect(62, 60, 24, 24, 4), Color.FromHex("#FF8A3D"));
        }),
        Icon("Icon_Lock", c =>
        {
            c.Fill(RoundRect(22, 44, 52, 40, 8), Color.FromHex("#FFC23D"), Color.FromHex("#F08A1C"));
            c.Fill(Ring(RoundRect(32, 16, 32, 44, 16), 8), Color.FromHex("#C9CDD6"));
        }),
    };

    /// <summary>
    /// Runs the callback at once on a new transparent canvas; the callback only paints and returns
    /// nothing.
    /// </summary>
    private static GeneratedSprite Icon(string name, Action<SpriteCanvas> draw)
    {
        var c = new SpriteCanvas(96, 96);
        draw(c);
        return new GeneratedSprite(name, c);
    }
}
