using Engine.Audio;
using Engine;

namespace FrameworkRuntime;

/// <summary>
/// Sound assets through another asset loader (the resource module, the built-in content): WAV bytes decoded into
/// clips once and kept, since the same effects play over and over; a clip the loader already holds passes through.
/// Answers when the loader does, which for the resource module is inside the call. A clip asked for ahead
/// (<see cref="Prepare"/>) is decoded on a worker, so its first play finds it made.
/// </summary>
public sealed class ContentSoundAssetLoader : IAssetLoader
{
    /// <summary>How long a first play waits for a worker already decoding its clip before decoding it itself.</summary>
    private static readonly TimeSpan DecodeWait = TimeSpan.FromSeconds(2);

    private readonly IAssetLoader m_Source;
    private readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);
    // Touched on the caller's thread only; the workers see nothing but the bytes they decode.
    private readonly Dictionary<string, (BackgroundJob<AudioClip> Job, object Asset)> m_Decoding = new(StringComparer.Ordinal);

    public ContentSoundAssetLoader(IAssetLoader source) => m_Source = source ?? throw new ArgumentNullException(nameof(source));

    public bool HasAsset(string assetName) => m_Clips.ContainsKey(assetName) || m_Source.HasAsset(assetName);

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        if (m_Clips.TryGetValue(assetName, out var cached))
        {
            loadAssetCallbacks.LoadAssetSuccessCallback(assetName, cached, 0f, userData);
            return;
        }
        if (TakeDecoded(assetName) is { } decoded)
        {
            loadAssetCallbacks.LoadAssetSuccessCallback(assetName, decoded, 0f, userData);
            return;
        }
        LoadAndDecode(assetName, priority, loadAssetCallbacks, userData);
    }

    // Apart from the cached path: the closure over the callbacks would otherwise be made on every play.
    private void LoadAndDecode(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        var decode = new LoadAssetCallbacks(
            (name, asset, duration, data) => Decode(name, asset, duration, data, loadAssetCallbacks),
            loadAssetCallbacks.LoadAssetFailureCallback,
            loadAssetCallbacks.LoadAssetUpdateCallback,
            loadAssetCallbacks.LoadAssetDependencyAssetCallback);
        try
        {
            m_Source.LoadAsset(assetName, priority, decode, userData);
        }
        catch (FrameworkException e)
        {
            // A malformed name (no folder) is a missing sound, not a reason to stop the caller.
            loadAssetCallbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.NotExist, e.Message, userData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentBundleException)
        {
            loadAssetCallbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.NotReady, e.Message, userData);
        }
    }

    // Decoded clips are kept for the run.
    public void UnloadAsset(object asset) { }

    /// <summary>
    /// Starts decoding a sound on a worker, so its first play does not decode it: the bytes are asked of the source
    /// here, the decode runs apart. Nothing happens for a clip already made or under way; a sound that cannot be had
    /// is left to its first play, which reports it.
    /// </summary>
    public void Prepare(string assetName)
    {
        if (string.IsNullOrEmpty(assetName) || m_Clips.ContainsKey(assetName) || m_Decoding.ContainsKey(assetName)) return;
        try
        {
            m_Source.LoadAsset(assetName, 0, new LoadAssetCallbacks((name, asset, _, _) => StartDecode(name, asset)), null);
        }
        catch (Exception e) when (e is FrameworkException or IOException or UnauthorizedAccessException or ContentBundleException)
        {
            Log.Debug("Sound '{0}' is not decoded ahead: {1}", assetName, e.Message);
        }
    }

    private void StartDecode(string assetName, object asset)
    {
        if (asset is not ContentAsset { Bytes: var bytes } || m_Clips.ContainsKey(assetName) || m_Decoding.ContainsKey(assetName))
        {
            m_Source.UnloadAsset(asset);
            return;
        }
        m_Decoding[assetName] = (new BackgroundJob<AudioClip>(() => AudioClip.FromWav(assetName, bytes, out _)), asset);
    }

    // A clip decoded ahead, kept from now on; null when none was asked for, or it failed or stalled (the play then
    // decodes it the usual way, which reports why it failed).
    private AudioClip? TakeDecoded(string assetName)
    {
        if (m_Decoding.Count == 0 || !m_Decoding.Remove(assetName, out var pending)) return null;
        m_Source.UnloadAsset(pending.Asset);
        if (!pending.Job.TryTake(DecodeWait, out var clip, out _) || clip == null) return null;
        m_Clips[assetName] = clip;
        return clip;
    }

    private void Decode(string assetName, object asset, float duration, object? userData, LoadAssetCallbacks callbacks)
    {
        if (asset is AudioClip ready)
        {
            callbacks.LoadAssetSuccessCallback(assetName, ready, duration, userData);
            return;
        }
        var bytes = (asset as ContentAsset)?.Bytes;
        string error = "it is not a WAV file";
        var clip = bytes == null ? null : AudioClip.FromWav(assetName, bytes, out error);
        m_Source.UnloadAsset(asset);
        if (clip == null)
        {
            callbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.AssetError,
                Utility.Text.Format("Asset '{0}' is not a sound: {1}.", assetName, error), userData);
            return;
        }
        m_Clips[assetName] = clip;
        callbacks.LoadAssetSuccessCallback(assetName, clip, duration, userData);
    }
}

/// <summary>Stands in when no asset source was given: every load fails, so plays become failure events.</summary>
internal sealed class UnavailableSoundAssetLoader : IAssetLoader
{
    public bool HasAsset(string assetName) => false;

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
        => loadAssetCallbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.NotReady, "No sound asset source is set.", userData);

    public void UnloadAsset(object asset) { }
}
