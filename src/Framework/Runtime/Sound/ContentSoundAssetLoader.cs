using Engine.Audio;
using Engine.Content.Bundles;
using Framework;
using Framework.Sound;

namespace FrameworkRuntime;

/// <summary>
/// Sound assets from the built-in content: WAV bytes decoded into clips once and kept, since the same effects play
/// over and over. Answers inside the call.
/// </summary>
public sealed class ContentSoundAssetLoader : ISoundAssetLoader
{
    private readonly Func<string, byte[]?> m_ReadBytes;
    private readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);

    public ContentSoundAssetLoader(ContentLibrary library)
        : this(name => library.LoadAsset(name)?.Bytes)
    {
        ArgumentNullException.ThrowIfNull(library);
    }

    /// <param name="readBytes">The file behind an asset name, or null when there is none.</param>
    public ContentSoundAssetLoader(Func<string, byte[]?> readBytes)
    {
        m_ReadBytes = readBytes ?? throw new ArgumentNullException(nameof(readBytes));
    }

    public void LoadAsset(string assetName, int priority, LoadSoundAssetCallbacks callbacks, object? userData)
    {
        if (m_Clips.TryGetValue(assetName, out var cached))
        {
            callbacks.Success(assetName, cached, 0f, userData);
            return;
        }
        byte[]? bytes;
        try
        {
            bytes = m_ReadBytes(assetName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentBundleException)
        {
            callbacks.Failure(assetName, "NotReady", e.Message, userData);
            return;
        }
        if (bytes == null)
        {
            callbacks.Failure(assetName, "NotExist", Utility.Text.Format("Can not load asset '{0}'.", assetName), userData);
            return;
        }
        var clip = AudioClip.FromWav(assetName, bytes, out var error);
        if (clip == null)
        {
            callbacks.Failure(assetName, "AssetError", Utility.Text.Format("Asset '{0}' is not a sound: {1}.", assetName, error), userData);
            return;
        }
        m_Clips[assetName] = clip;
        callbacks.Success(assetName, clip, 0f, userData);
    }

    public void UnloadAsset(object asset) { }
}

/// <summary>Stands in when no asset source was given: every load fails, so plays become failure events.</summary>
internal sealed class UnavailableSoundAssetLoader : ISoundAssetLoader
{
    public void LoadAsset(string assetName, int priority, LoadSoundAssetCallbacks callbacks, object? userData)
        => callbacks.Failure(assetName, "NotReady", "No sound asset source is set.", userData);

    public void UnloadAsset(object asset) { }
}
