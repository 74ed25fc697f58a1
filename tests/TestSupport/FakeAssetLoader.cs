using Engine.Templates;
using Framework;
using Framework.Resource;

namespace TestSupport;

/// <summary>
/// The asset loader every module test uses: assets by full path, answered inside the call like the resource module,
/// or held until <see cref="CompletePending"/> when <see cref="Deferred"/> is set.
/// </summary>
public sealed class FakeAssetLoader : IAssetLoader
{
    private readonly Dictionary<string, object> m_Assets = new(StringComparer.Ordinal);
    private readonly List<(string Name, LoadAssetCallbacks Callbacks, object? UserData)> m_Pending = new();

    /// <summary>Loads wait for <see cref="CompletePending"/>, as a loader that answers later would.</summary>
    public bool Deferred { get; set; }

    /// <summary>Refuse a name without a folder by throwing, as the resource module does.</summary>
    public bool RequireFullPath { get; set; }

    /// <summary>The load time reported with every success.</summary>
    public float Duration { get; set; }

    public List<string> Requested { get; } = new();
    public List<object> Unloaded { get; } = new();
    public int UnloadCount => Unloaded.Count;
    public int PendingCount => m_Pending.Count;

    public void Add(string assetName, object asset) => m_Assets[assetName] = asset;

    /// <summary>Reads a template's text now, so a broken file fails where it is added.</summary>
    public void AddTemplate(string assetName, string templateText) => Add(assetName, Template.Parse(templateText, assetName));

    public void Remove(string assetName) => m_Assets.Remove(assetName);

    public bool Contains(string assetName) => m_Assets.ContainsKey(assetName);

    public bool HasAsset(string assetName) => Contains(assetName);

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(loadAssetCallbacks);
        if (RequireFullPath && !assetName.Contains('/')) throw new FrameworkException("assetName is invalid, please use full path.");
        Requested.Add(assetName);
        if (Deferred) m_Pending.Add((assetName, loadAssetCallbacks, userData));
        else Answer(assetName, loadAssetCallbacks, userData);
    }

    public void CompletePending()
    {
        var pending = m_Pending.ToArray();
        m_Pending.Clear();
        foreach (var (name, callbacks, userData) in pending) Answer(name, callbacks, userData);
    }

    public void UnloadAsset(object asset) => Unloaded.Add(asset);

    private void Answer(string assetName, LoadAssetCallbacks callbacks, object? userData)
    {
        if (m_Assets.TryGetValue(assetName, out var asset)) callbacks.LoadAssetSuccessCallback(assetName, asset, Duration, userData);
        else callbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.NotExist, $"Asset '{assetName}' does not exist.", userData);
    }
}
