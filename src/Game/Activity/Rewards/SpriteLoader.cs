using Engine.Content.Bundles;
using Engine.Content.Images;
using Framework;
using Framework.Resource;

namespace Game.Activity.Rewards;

/// <summary>
/// The game's loose sprites by folder and name ("Common", "Reward_Icon_Coin"), kept for the life of the run.
/// A folder that is a generated atlas answers from it; any other name is read as a picture under the pictures root.
/// A sprite that is not there yet is not remembered, so content that arrives later still shows.
/// </summary>
public static class SpriteLoader
{
    public const string RootPath = AssetUtility.BundleLocalPath + "/Pics/";

    private sealed class Pool
    {
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    }

    /// <summary>The full asset path of a sprite: the root, the folder and the name with ".png", forward slashes only.</summary>
    public static string AssetName(string parentPath, string spriteName) =>
        Path.Combine(RootPath, parentPath ?? string.Empty, (spriteName ?? string.Empty) + ".png").Replace('\\', '/');

    public static Sprite? GetSprite(string parentPath, string spriteName)
    {
        var name = AssetName(parentPath, spriteName);
        var pool = RuntimeScoped<Pool>.Current.Sprites;
        if (pool.TryGetValue(name, out var cached)) return cached;
        var sprite = EngineRuntime.Current?.Services.TryGet<AtlasSprites>()?.Find(parentPath + "/" + spriteName) ?? Decode(name);
        if (sprite != null) pool[name] = sprite;
        return sprite;
    }

    /// <summary>A picture by its full asset path (localized pictures), cached the same way.</summary>
    public static Sprite? LoadPicture(string assetName)
    {
        var pool = RuntimeScoped<Pool>.Current.Sprites;
        if (pool.TryGetValue(assetName, out var cached)) return cached;
        var sprite = Decode(assetName);
        if (sprite != null) pool[assetName] = sprite;
        return sprite;
    }

    private static Sprite? Decode(string assetName)
    {
        var assets = EngineRuntime.Current?.Services.TryGet<IAssetLoader>();
        if (assets == null || !assets.HasAsset(assetName)) return null;
        // Content loads complete inside the call; a loader that defers counts as not having the picture yet.
        ContentAsset? asset = null;
        assets.LoadAsset(assetName, 0, new LoadAssetCallbacks((_, loaded, _, _) => asset = loaded as ContentAsset), null);
        if (asset == null) return null;
        var pixels = PngDecoder.Decode(asset.Bytes, out var error);
        if (pixels == null)
        {
            Log.Error($"Picture '{assetName}' cannot be read: {error}");
            return null;
        }
        var (width, height, rgba) = pixels.Value;
        var texture = new UiTexture(assetName, width, height, rgba);
        texture.CanReloadPixelsFrom(() => PngDecoder.Decode(asset.Bytes, out _)?.Item3);
        return new Sprite(Path.GetFileNameWithoutExtension(assetName), texture);
    }
}
