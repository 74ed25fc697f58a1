/*
 * Draws the sprites used by the level popups, with one parameterised helper for each family:
 * buttons, ribbons and bags. Create is the only way in; it lists the buttons and ribbons with
 * their colours, then adds the bags in a loop. Within a family only name, colour and, for bags,
 * level vary, so the variants share one layout. Each call draws a new set.
 */
using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>The level popups' own pieces (sprite folder "Popup"): booster buttons, title ribbons by level type, streak bags.</summary>
public static class PopupSprites
{
    private static readonly Color Ink = Color.FromHex("#2B2340");

    public static IReadOnlyList<GeneratedSprite> Create()
    {
        var list = new List<GeneratedSprite>
        {
            BoosterButton("Booster_Button", Color.FromHex("#FFFFFF"), Color.FromHex("#9FB7D9")),
            BoosterButton("Booster_Button_Selected", Color.FromHex("#FFF3B0"), Color.FromHex("#FFB020")),
            Ribbon("Level_Title_Bg_Normal", Color.FromHex("#53B7FF"), Color.FromHex("#2479E0")),
            Ribbon("Level_Title_Bg_Hard", Color.FromHex("#FF7A45"), Color.FromHex("#E24A1B")),
            Ribbon("Level_Title_Bg_SuperHard", Color.FromHex("#C04BFF"), Color.FromHex("#7A1FD1")),
            Ribbon("Level_Title_Bg_Bonus", Color.FromHex("#FFD23F"), Color.FromHex("#F2A007")),
        };
        string[] bags = { "#B0B6C3", "#7BDC4B", "#53B7FF", "#FFB020" };
        // The index serves as name suffix, colour choice and level at once, so reordering the
        // colours changes which streak step gets which look.
        for (var i = 0; i < bags.Length; i++) list.Add(Bag("TuffasBag_" + i, Color.FromHex(bags[i]), i));
        return list;
    }

    private static GeneratedSprite BoosterButton(string name, Color fill, Color edge)
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(2, 6, 124, 120, 26), Ink.WithAlpha(0.3f));
        c.Fill(RoundRect(2, 2, 124, 118, 26), edge);
        c.Fill(RoundRect(9, 8, 110, 104, 20), fill);
        return new GeneratedSprite(name, c, new[] { 34, 34, 34, 34 });
    }

    private static GeneratedSprite Ribbon(string name, Color top, Color bottom)
    {
        var c = new SpriteCanvas(256, 96);
        // The tails are drawn first and reach in to x = 40 and 216, under the body that covers 24
        // to 232, so no seam shows. They mirror each other about x = 128; a change to one needs
        // its counterpart, 256 minus x, in the other.
        c.Fill(Polygon(new Vector2(2, 20), new Vector2(40, 20), new Vector2(40, 90), new Vector2(2, 90), new Vector2(18, 55)), bottom.Shade(0.7f));
        c.Fill(Polygon(new Vector2(254, 20), new Vector2(216, 20), new Vector2(216, 90), new Vector2(254, 90), new Vector2(238, 55)), bottom.Shade(0.7f));
        c.Fill(RoundRect(24, 4, 208, 76, 18), top, bottom);
        c.Fill(RoundRect(36, 10, 184, 18, 9), Color.FromHex("#FFFFFF").WithAlpha(0.3f));
        return new GeneratedSprite(name, c, new[] { 60, 30, 60, 30 });
    }

    // A round sack tied at the top; fuller and brighter the longer the streak.
    private static GeneratedSprite Bag(string name, Color colour, int level)
    {
        var c = new SpriteCanvas(128, 128);
        // The centre is placed at 122 - r, so the bag's bottom stays at y = 122 and it grows
        // upwards: level 0 has radius 38, level 3 has 50.
        var r = 38 + level * 4;
        c.Fill(Circle(64, 124 - r, r + 2), Ink.WithAlpha(0.35f));
        c.Fill(Circle(64, 122 - r, r), colour.Shade(1.15f), colour.Shade(0.8f));
        c.Fill(RoundRect(46, 14, 36, 22, 10), colour.Shade(0.7f));
        c.Fill(RoundRect(40, 32, 48, 10, 5), Color.FromHex("#FFE08A"));
        // Draws one light dot per level, filling from the left: none at level 0, and x = 44, 64
        // and 84 at level 3.
        for (var i = 0; i < level; i++) c.Fill(Circle(44 + i * 20, 126 - r, 7), Color.FromHex("#FFF6C8"));
        return new GeneratedSprite(name, c);
    }
}
