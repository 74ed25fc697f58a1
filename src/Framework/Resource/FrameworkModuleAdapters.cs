/*
 * Connects two framework modules to the interfaces the resource module works with. The download
 * adapter passes calls through and raises the manager's events again as its own, with itself as
 * sender; the settings adapter passes reads and writes to the settings manager. Neither keeps
 * state beyond the wrapped manager and the event subscribers.
 */
using Framework.Download;
using Framework.Setting;

namespace Framework.Resource;

/// <summary>The framework's download module as the resource module's downloader.</summary>
public sealed class DownloadManagerResourceDownloader : IResourceDownloader
{
    private readonly IDownloadManager m_DownloadManager;

    public DownloadManagerResourceDownloader(IDownloadManager downloadManager)
    {
        // The handlers are not detached in this class, so the manager keeps the adapter reachable.
        // They forward events for all of the manager's downloads, including ones added elsewhere;
        // match SerialId to find your own.
        m_DownloadManager = downloadManager ?? throw new ArgumentNullException(nameof(downloadManager));
        // The module's event objects go back to the pool after the handlers ran, so their fields are copied.
        m_DownloadManager.DownloadUpdate += (_, e) => DownloadUpdate?.Invoke(this, new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.UserData));
        m_DownloadManager.DownloadSuccess += (_, e) => DownloadSuccess?.Invoke(this, new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.UserData));
        // A failure carries length 0, not the bytes received so far.
        m_DownloadManager.DownloadFailure += (_, e) => DownloadFailure?.Invoke(this, new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, 0, e.UserData, e.ErrorMessage));
    }

    public event EventHandler<ResourceDownloadEventArgs>? DownloadUpdate;
    public event EventHandler<ResourceDownloadEventArgs>? DownloadSuccess;
    public event EventHandler<ResourceDownloadEventArgs>? DownloadFailure;

    public int AddDownload(string downloadPath, string downloadUri, int priority, object? userData) =>
        m_DownloadManager.AddDownload(downloadPath, downloadUri, priority, userData);

    public bool RemoveDownload(int serialId) => m_DownloadManager.RemoveDownload(serialId);
}

/// <summary>The records kept through the framework's settings module.</summary>
public sealed class SettingManagerResourceSettings : IResourceSettings
{
    private readonly ISettingManager m_SettingManager;

    public SettingManagerResourceSettings(ISettingManager settingManager) => m_SettingManager = settingManager ?? throw new ArgumentNullException(nameof(settingManager));

    /// <summary>
    /// Checking first makes an absent key come back as null, whatever GetString does for one.
    /// </summary>
    public string? GetString(string key) => m_SettingManager.HasSetting(key) ? m_SettingManager.GetString(key) : null;

    public void SetString(string key, string value) => m_SettingManager.SetString(key, value);

    public void Save() => m_SettingManager.Save();
}
