/*
 * Draws the shop and bundle pictures. CreateShop loops over six sizes and makes two coin piles and
 * two panels for each, then adds two badges; CreateBundle makes two panels for each of three
 * offers. Both take their tints from the same row colour table and their frames from Panel, while
 * CoinPile works out its own layout from a size number. Each call draws everything anew.
 */
using System.Numerics;
using ContentBuilder.Procedural;
using Engine;
using static ContentBuilder.Procedural.Shapes;

namespace ContentBuilder.Art;

/// <summary>
/// The shop's pictures: coin piles by size number, the pack rows' backgrounds and tool panels, the no-ads badge
/// (sprite folder "Shop") and the bundle offers' backgrounds (sprite folder "Bundle").
/// </summary>
public static class ShopSprites
{
    private static readonly Color Ink = Color.FromHex("#2B2340");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    /// <summary>
    /// CreateShop reads entries 0 to 5 and CreateBundle entries 1 to 3, so at least six are needed,
    /// and reordering them recolours both sets.
    /// </summary>
    private static readonly string[] RowColours = { "#FF8A3D", "#B05CFF", "#3FA9F5", "#4CC26B", "#FF5C8A", "#F5B43F" };

    public static IReadOnlyList<GeneratedSprite> CreateShop()
    {
        var list = new List<GeneratedSprite>();
        for (var n = 1; n <= 6; n++)
        {
            list.Add(new GeneratedSprite("Shop_Coin_" + n, CoinPile(n, 160)));
            // The pack picture uses the next pile size up on a larger canvas: pack 1 shows pile 2,
            // with six coins instead of four.
            list.Add(new GeneratedSprite("Shop_Pack_Coin_" + n, CoinPile(n + 1, 200)));
            var colour = Color.FromHex(RowColours[n - 1]);
            list.Add(Panel("Shop_List_" + n, colour.Shade(1.15f), colour.Shade(0.8f), 30));
            list.Add(Panel("Shop_List_PackBg_" + n, Color.FromHex("#FFFFFF").WithAlpha(0.9f), colour.Shade(1.6f).WithAlpha(0.9f), 22));
        }
        list.Add(new GeneratedSprite("Shop_NoAd", NoAdBadge()));
        list.Add(new GeneratedSprite("Shop_Video", VideoBadge()));
        return list;
    }

    public static IReadOnlyList<GeneratedSprite> CreateBundle()
    {
        var list = new List<GeneratedSprite>();
        for (var n = 1; n <= 3; n++)
        {
            var colour = Color.FromHex(RowColours[n]);
            list.Add(Panel("Popup_Bundle_Bg_" + n, colour.Shade(1.2f), colour.Shade(0.75f), 34));
            list.Add(Panel("Popup_Bundle_RewardBg_" + n, Color.FromHex("#FFFFFF").WithAlpha(0.85f), colour.Shade(1.7f).WithAlpha(0.85f), 24));
        }
        return list;
    }

    /// <summary>A pile of coins; a higher number stacks more of them.</summary>
    private static SpriteCanvas CoinPile(int n, int size)
    {
        var c = new SpriteCanvas(size, size);
        var r = size * 0.16f;
        var coins = Math.Min(2 + n * 2, 14);
        // Integer division adds a column at each even n: one for n = 1, two for 2 and 3, up to
        // four from 6 on. Coins stop at 14.
        var columns = Math.Min(1 + n / 2, 4);
        var placed = 0;
        for (var col = 0; col < columns && placed < coins; col++)
        {
            var x = size / 2f + (col - (columns - 1) / 2f) * r * 1.5f;
            // Shares the remaining coins among the remaining columns, so rounding never loses one:
            // 14 coins in 4 columns give 3, 3, 4 and 4.
            var height = (coins - placed) / (columns - col);
            for (var k = 0; k < height; k++, placed++)
            {
                // Coins are laid from the bottom up, each rising less than its own height, so a
                // later coin partly covers the one below.
                var y = size * 0.82f - k * r * 0.42f;
                c.Fill(Ellipse(x, y + 3, r, r * 0.45f), Ink.WithAlpha(0.5f));
                c.Fill(Ellipse(x, y, r, r * 0.45f), Gold.Shade(1.1f), Gold.Shade(0.75f));
                c.Fill(Ring(Ellipse(x, y, r * 0.7f, r * 0.3f), 2f), Color.FromHex("#FFF3B0"));
            }
        }
        return c;
    }

    private static SpriteCanvas NoAdBadge()
    {
        var c = new SpriteCanvas(160, 160);
        c.Fill(Circle(80, 84, 74), Ink.WithAlpha(0.4f));
        c.Fill(Circle(80, 80, 72), Color.FromHex("#FFFFFF"));
        c.Fill(Circle(80, 80, 62), Color.FromHex("#FF5C5C"), Color.FromHex("#D93A4A"));
        c.Fill(RoundRect(36, 56, 88, 48, 10), Color.FromHex("#FFFFFF"));
        c.Fill(Polygon(new Vector2(52, 96), new Vector2(62, 64), new Vector2(72, 96)), Color.FromHex("#D93A4A"));
        c.Fill(RoundRect(82, 64, 24, 32, 8), Color.FromHex("#D93A4A"));
        // The slash comes last so that it crosses the sign and its lettering.
        c.Fill(Segment(36, 124, 124, 36, 12), Color.FromHex("#2B2340"));
        return c;
    }

    private static SpriteCanvas VideoBadge()
    {
        var c = new SpriteCanvas(96, 96);
        c.Fill(RoundRect(6, 18, 84, 60, 14), Color.FromHex("#FFFFFF"));
        c.Fill(Polygon(new Vector2(38, 32), new Vector2(64, 48), new Vector2(38, 64)), Color.FromHex("#F08A1C"));
        return c;
    }

    private static GeneratedSprite Panel(string name, Color top, Color bottom, float radius)
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(2, 5, 124, 121, radius), Ink.WithAlpha(0.3f));
        c.Fill(RoundRect(2, 2, 124, 120, radius), top, bottom);
        c.Fill(Ring(RoundRect(5, 5, 118, 114, radius - 3), 2f), Color.FromHex("#FFFFFF").WithAlpha(0.55f));
        // The border grows with the corner: for radius 30 the curve ends at 32 and b is 38. Twice
        // b must stay below the 128 pixel canvas; the largest radius used here, 34, gives 84.
        var b = (int)radius + 8;
        return new GeneratedSprite(name, c, new[] { b, b, b, b });
    }
}
