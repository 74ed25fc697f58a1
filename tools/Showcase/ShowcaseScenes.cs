/*
 * Builds two still scenes in a runtime the caller supplies; no code here runs per frame. The model
 * scene works out how much height the camera must see to hold the whole grid, derives the camera
 * distance from that, then places each product with its label. The atlas scene first gathers the
 * atlases that can be read, because one scale for all of them depends on their summed heights,
 * then stacks them from the top down. Its picture layer is registered with the runtime and also
 * returned to the caller.
 */
using System.Numerics;
using Engine.Content.Bundles;
using Engine.Diagnostics;
using Engine.Content.Images;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Engine.Scene;
using Engine;

namespace Showcase;

/// <summary>`--demo models`: every product model in rows, lit and labelled. `--demo icons`: the sprite atlases.</summary>
public static class ShowcaseScenes
{
    public const int Columns = 8;
    private const float CellWidth = 1.35f;
    private const float CellHeight = 1.78f;
    private static readonly Color Background = new(0.9f, 0.92f, 0.95f);
    private static readonly Color Ink = new(0.16f, 0.18f, 0.26f);

    public static void BuildModels(EngineRuntime runtime)
    {
        var products = ProductModels.LoadAll(ProductModels.OpenBuiltIn());
        ProductModels.AddLights(runtime);
        // Rounds up, so 17 products take (17 + 7) / 8 = 3 rows. An empty list still counts as one
        // row.
        var rows = Math.Max(1, (products.Count + Columns - 1) / Columns);
        // Wide enough for the columns, tall enough for the rows and the title; the logical screen is 1080x1920.
        const float fov = 20f;
        var aspect = (float)EngineRuntime.LogicalWidth / EngineRuntime.LogicalHeight;
        // The larger need wins. Eight columns need 11.1 units of width, which at 1080:1920 is a
        // height of about 19.7, so the width decides up to 10 rows (19.4) and the rows from 11 on
        // (21.18).
        var viewHeight = Math.Max((Columns * CellWidth + 0.3f) / aspect, rows * CellHeight + 1.6f);
        // Dividing by 360 rather than 180 turns the full angle into half of it in radians. With 20
        // degrees and a height of 19.73 this gives 9.87 / tan(10°), about 56 units.
        var distance = viewHeight / 2 / MathF.Tan(fov * MathF.PI / 360);
        ProductModels.AddCamera(runtime, distance, fov, Background);

        var material = ModelMeshes.VertexColorMaterial("Showcase");
        var top = rows * CellHeight / 2 - 0.35f;
        for (var i = 0; i < products.Count; i++)
        {
            var (row, column) = (i / Columns, i % Columns);
            // Columns are centred on x = 0, running from -4.725 to 4.725; rows go downwards from
            // the top.
            var at = new Vector3((column - (Columns - 1) / 2f) * CellWidth, top - row * CellHeight - CellHeight * 0.4f, 0);
            var holder = ProductModels.Place(runtime, products[i], at, CellWidth * 0.95f, material);
            var label = new GameObject(runtime, products[i].ObjectName + ".Label");
            label.Transform.Position = at + new Vector3(0, -CellHeight * 0.48f, 0);
            label.AddComponent(new WorldLabel { Text = ProductModels.Label(products[i].Description.Name), FontSize = 19, Color = Ink });
            _ = holder;
        }
        new GameObject(runtime, "Title").AddComponent(new ScreenLabel { Text = $"{products.Count} products", Position = new Vector2(540, 48), FontSize = 52, Color = Ink });
        EngineLog.Info($"Model showcase: {products.Count} product models in {rows} rows.");
    }

    /// <summary>The atlases the screens read, stacked down the screen over a checker board that shows their transparency.</summary>
    public static ScreenPictureLayer BuildIcons(EngineRuntime runtime)
    {
        var library = ProductModels.OpenBuiltIn();
        var cam = ProductModels.AddCamera(runtime, 10, 40, new Color(0.2f, 0.22f, 0.28f));
        _ = cam;
        var layer = new ScreenPictureLayer(order: 10);
        var atlases = new List<(string Name, byte[] Png, SpriteAtlasDescription Description)>();
        foreach (var name in new[] { "Common", "UI", "MainView", "Popup", "Settings" })
        {
            var texture = library.LoadAsset(ContentLibrary.BundleRoot + "Res/Atlas/" + name + ".png");
            var description = library.LoadAsset(ContentLibrary.BundleRoot + "Res/Atlas/" + name + ".spriteatlas");
            // An atlas lacking its picture or its description is left out, and takes no part in
            // the scale or the counts.
            if (texture == null || description == null) continue;
            try
            {
                atlases.Add((name, texture.Bytes, SpriteAtlasDescription.Parse(description.Text)));
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
            {
                // Only a malformed description is logged and skipped; any other exception leaves
                // the method.
                EngineLog.Error($"Atlas '{name}' has a broken description: {e.Message}");
            }
        }
        // One scale for all, so the atlases keep their relative sizes; a 36-pixel caption above each.
        const float caption = 40f, margin = 24f, top = 110f;
        var totalHeight = atlases.Sum(a => a.Description.Height + 0f);
        // The smaller of two limits: a 1024-wide atlas within the side margins (1032 / 1024), and
        // all heights within what the title and captions leave. Five atlases leave 1920 - 110 - 5
        // * 64 = 1490, so a total height of 5120 gives about 0.29. The Max avoids a division by
        // zero when no atlas was read.
        var scale = Math.Min((EngineRuntime.LogicalWidth - 2 * margin) / 1024f, (EngineRuntime.LogicalHeight - top - atlases.Count * (caption + margin)) / Math.Max(1, totalHeight));
        var y = top;
        foreach (var (name, png, description) in atlases)
        {
            var w = description.Width * scale;
            var h = description.Height * scale;
            var x = (EngineRuntime.LogicalWidth - w) / 2;
            new GameObject(runtime, name + " Caption").AddComponent(new ScreenLabel
            {
                Text = $"{name}: {description.Sprites.Count} sprites", Position = new Vector2(540, y + caption / 2), FontSize = 30, Color = Color.White,
            });
            y += caption;
            // Added before the atlas and with the same rectangle, so the board lies behind its
            // transparent parts.
            layer.Add(new ScreenPicture(name + " checker", CheckerPng(), x, y, w, h));
            layer.Add(new ScreenPicture(name, png, x, y, w, h));
            y += h + margin;
        }
        new GameObject(runtime, "Title").AddComponent(new ScreenLabel { Text = "Sprite atlases", Position = new Vector2(540, 56), FontSize = 52, Color = Color.White });
        runtime.ScreenLayers.Add(layer);
        EngineLog.Info($"Icon showcase: {atlases.Count} atlases, {atlases.Sum(a => a.Description.Sprites.Count)} sprites.");
        return layer;
    }

    private static byte[] CheckerPng()
    {
        // Encoded as PNG because a ScreenPicture is given PNG bytes, just like the atlases.
        var t = Texture.Checker("Checker", 64, 8, new Color(0.42f, 0.44f, 0.5f), new Color(0.5f, 0.52f, 0.58f));
        return PngEncoder.Encode(t.Width, t.Height, t.Pixels);
    }
}
