/*
 * Checks how AtlasSprites cuts a sprite sheet by its description and what it does with damaged
 * pictures. Sprites builds the subject over a small in-memory set of assets, one description and
 * one PNG, and Pixels supplies the known picture content. The tests then ask for sprites by
 * "sheet/sprite" name and compare the texture behind them.
 */
using Data;
using Engine.Content.Bundles;
using Engine.Content.Images;
using Engine.Diagnostics;
using Game.UI;

namespace Game.Tests.UI;

public class AtlasSpritesTests
{
    private const string Texture = "/Res/Atlas/Sheet.png";

    private static AtlasSprites Sprites(byte[] png)
    {
        // The sheet is 4 by 2 pixels, split into two squares of 2 by 2 side by side.
        var description = new SpriteAtlasDescription
        {
            Name = "Sheet", Texture = Texture, Width = 4, Height = 2,
            Sprites = { new SpriteRect { Name = "Left", X = 0, Y = 0, Width = 2, Height = 2 }, new SpriteRect { Name = "Right", X = 2, Y = 0, Width = 2, Height = 2 } },
        };
        var assets = new Dictionary<string, ContentAsset>
        {
            [AssetUtility.GetSpriteAtlasAsset("Sheet")] = new(AssetUtility.GetSpriteAtlasAsset("Sheet"), ContentAssetKind.SpriteAtlas, System.Text.Encoding.UTF8.GetBytes(description.ToJson())),
            [Texture] = new(Texture, ContentAssetKind.Texture, png),
        };
        // An unknown asset name gives null from this lookup.
        return new AtlasSprites(name => assets.GetValueOrDefault(name));
    }

    private static byte[] Pixels()
    {
        var rgba = new byte[4 * 2 * 4];
        // The 32 values run from 1 to 218, so none wraps, repeats or is zero, and a shifted or
        // cleared pixel would be noticed.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + 1);
        return rgba;
    }

    [Fact]
    public void A_sheet_is_cut_by_its_description_and_draws_the_decoded_pixels()
    {
        var sprites = Sprites(PngEncoder.Encode(4, 2, Pixels()));
        var left = sprites.Find("Sheet/Left");
        var right = sprites.Find("Sheet/Right");
        Assert.NotNull(left);
        Assert.Same(left.Texture, right!.Texture);
        Assert.Equal((4, 2), (left.Texture.Width, left.Texture.Height));
        Assert.Equal(Pixels(), left.Texture.Pixels);
        Assert.Null(sprites.Find("Sheet/Middle"));
    }

    // A picture whose header reads is cut at once; data that then fails to decode leaves its sprites clear and says why.
    [Fact]
    public void A_sheet_whose_data_is_broken_is_logged_and_stays_clear()
    {
        var png = PngEncoder.Encode(4, 2, Pixels());
        var idat = png.AsSpan().IndexOf("IDAT"u8);
        // Overwrites from just after the chunk's type name up to the closing IEND chunk, which
        // takes 12 bytes. The header before it stays readable, so the size is still known.
        for (var i = idat + 4; i < png.Length - 12; i++) png[i] = 0xFF;
        var errors = new List<string>();
        void Seen(LogLevel level, string message, string stack)
        {
            // Errors about other textures are ignored, and the list is locked because a message
            // may arrive from another thread.
            if (level >= LogLevel.Error && message.Contains(Texture, StringComparison.Ordinal)) lock (errors) errors.Add(message);
        }
        EngineLog.MessageLogged += Seen;
        try
        {
            var sprite = Sprites(png).Find("Sheet/Left");
            Assert.NotNull(sprite);
            Assert.Equal(new byte[4 * 2 * 4], sprite.Texture.Pixels);
        }
        finally
        {
            EngineLog.MessageLogged -= Seen;
        }
        Assert.Contains(errors, e => e.Contains("cannot be read", StringComparison.Ordinal));

        // One that is not a picture at all gives no sprites, as before.
        Assert.Null(Sprites("GIF89a"u8.ToArray()).Find("Sheet/Left"));
    }
}
