using System.Text.Json;
using Framework.Download;

namespace Framework.Resource;

/// <summary>The start of a content update: the built-in and stored records, and the remote version list.</summary>
public sealed partial class ResourceManager
{
    public void Init(bool isForceCheck)
    {
        _isForceCheck = isForceCheck;
        m_LaunchCompleted = false;
        var text = new ContentRoots(m_BuiltInPath, m_PersistentPath).ReadBuiltInResource(AssetBundleBuildInfo.BuiltInAssetName);
        if (text == null)
        {
            FrameworkLog.Error("未找到本地资源文件！");
            return;
        }
        try
        {
            _localBundleVersionInfo = AssetBundleBuildInfo.Parse(text);
        }
        catch (FormatException e)
        {
            FrameworkLog.Error("The built-in version list can not be read: " + e.Message);
            return;
        }
        _localBundleRecords.Clear();
        foreach (var record in _localBundleVersionInfo.Records) _localBundleRecords[record.AssetBundleName] = record;

        _curBundleRecords = ReadCurrentRecords();
        if (isForceCheck || _curBundleRecords.Count == 0 || !CheckCurrentRecords())
        {
            _curBundleRecords = new Dictionary<string, AssetBundleBuildRecord>(StringComparer.Ordinal);
            foreach (var (name, record) in _localBundleRecords) _curBundleRecords[name] = Copy(record);
            StoreCurrentRecords();
        }
    }

    private Dictionary<string, AssetBundleBuildRecord> ReadCurrentRecords()
    {
        var empty = new Dictionary<string, AssetBundleBuildRecord>(StringComparer.Ordinal);
        var text = m_SettingManager?.GetString(SettingKey);
        if (string.IsNullOrEmpty(text)) return empty;
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, AssetBundleBuildRecord>>(text, s_RecordOptions);
            return map == null ? empty : new Dictionary<string, AssetBundleBuildRecord>(map.Where(p => p.Value != null), StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            FrameworkLog.Error("The stored bundle records can not be read: " + e.Message);
            return empty;
        }
    }

    private void StoreCurrentRecords()
    {
        if (m_SettingManager == null) return;
        m_SettingManager.SetString(SettingKey, JsonSerializer.Serialize(_curBundleRecords, s_RecordOptions));
        m_SettingManager.Save();
    }

    // The stored records come from the settings file and name files anyone can change: a name that does not fit,
    // or a downloaded file that is gone, cut short or altered, resets them. Hashing costs about 2 ms per megabyte
    // (7 ms for all 3.5 MB of the game's bundles, well under 1 ms for the updatable ones), so every start hashes
    // afresh rather than trusting a verdict cached by length and time.
    private bool CheckCurrentRecords()
    {
        if (_resourceMode == ResourceMode.Package) return true;
        if (VersionListRules.FindProblem(_curBundleRecords.Values, m_PersistentPath) is { } problem)
        {
            FrameworkLog.Error("cur bundle info is invalid! " + problem);
            return false;
        }
        foreach (var (name, record) in _curBundleRecords)
        {
            if (record.type == AssetBundleBuildType.Local) continue;
            var path = PersistentFile(FileNameOf(record));
            if (!File.Exists(path))
            {
                FrameworkLog.Error($"cur bundle info is invalid! The file of bundle '{name}' is missing.");
                return false;
            }
            var length = new FileInfo(path).Length;
            if (length != record.FileLength)
            {
                FrameworkLog.Error($"cur bundle info is invalid! The file of bundle '{name}' holds {length} bytes, not {record.FileLength}.");
                return false;
            }
            if (AssetBundleUtil.GetFileHash(path) != record.Hash)
            {
                FrameworkLog.Error($"cur bundle info is invalid! The file of bundle '{name}' does not match its hash {record.Hash}.");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Starts the comparison with the content server. Called again (with the same or an empty path) it starts over,
    /// which is how a caller retries after the list could not be had.
    /// </summary>
    public void FetchRemoteVersionInfo(string remoteVersionListDownLoadPath)
    {
        if (!string.IsNullOrEmpty(remoteVersionListDownLoadPath))
        {
            _remoteBundleDownLoadUrl = JoinUri(remoteVersionListDownLoadPath, m_ApplicationVersion);
            _remoteVersionListDownLoadUrl = JoinUri(_remoteBundleDownLoadUrl, RemoteVersionListFileName);
        }
        ResetRemoteState();
        if (string.IsNullOrEmpty(_remoteVersionListDownLoadUrl) || _resourceMode == ResourceMode.Package)
        {
            CheckLaunchDownloadComplete();
            return;
        }
        if (m_DownloadManager == null) throw new FrameworkException("You must set download manager first.");
        m_VersionListRetry = new RetryBackoff(VersionListRetryCount, RetryDelaySeconds);
        FirePooled(ResourceVerifyStart, ResourceVerifyStartEventArgs.Create(0, 0));
        RequestVersionList();
    }

    private void RequestVersionList()
    {
        if (!m_IsNetworkReachable())
        {
            VersionListAttemptFailed("the network can not be reached");
            return;
        }
        var temp = PersistentFile(TempRemoteVersionListFileName);
        // The list has no hash to check a resumed file against, so it is always fetched whole.
        DeleteIfPresent(temp);
        DeleteIfPresent(DownloadFiles.DownloadingPathOf(temp));
        m_PendingDownloads.Add(m_DownloadManager!.AddDownload(temp.Replace('\\', '/'), _remoteVersionListDownLoadUrl!, 0, s_VersionListDownload));
    }

    // A failed transfer of the list may be the network's passing fault: it is fetched again after a growing wait,
    // and only when the retries are used up does the start go on without it.
    private void VersionListAttemptFailed(string why)
    {
        if (m_VersionListRetry.Fail() is { } wait)
        {
            FrameworkLog.Warning(Utility.Text.Format("Remote version list download failed ({0}); trying again in {1} seconds.", why, wait));
            return;
        }
        FrameworkLog.Error(Utility.Text.Format("Remote version list download failed ({0}) after {1} attempts.", why, m_VersionListRetry.Failures));
        FireVerifyFailure();
    }

    private void ResetRemoteState()
    {
        // Transfers of an earlier comparison must not write the same files as the new one's.
        if (m_DownloadManager != null)
            foreach (var serialId in m_PendingDownloads) m_DownloadManager.RemoveDownload(serialId);
        m_PendingDownloads.Clear();
        m_VersionListRetry = new RetryBackoff(0, 0f);
        _needDownloadBundleRecords.Clear();
        _onLaunchDownloadBundleRecords.Clear();
        _inGameDownloadBundleRecords.Clear();
        _onDemandDownloadBundleRecords.Clear();
        m_LaunchCompleted = false;
    }

    private void FireVerifyFailure()
    {
        FirePooled(ResourceVerifyFailure, ResourceVerifyFailureEventArgs.Create(_remoteVersionListDownLoadUrl ?? ""));
        VerifyFailure();
    }

    private void VerifyFailure()
    {
        if (_isForceCheck)
        {
            // The caller has seen the verify failure and may call FetchRemoteVersionInfo again.
            FrameworkLog.Warning("首次登陆或更新版本，远程资源版本文件下载失败，无法进入游戏！");
            return;
        }
        var stored = PersistentFile(RemoteVersionListFileName);
        if (File.Exists(stored) && ProcessRemoteList(stored)) return;
        CheckLaunchDownloadComplete();
    }

    private void OnVersionListDownloaded(string downloadPath)
    {
        // A list that can not be read or that names unsafe files never replaces the last good one.
        if (ReadRemoteList(downloadPath) == null)
        {
            DeleteIfPresent(downloadPath);
            FireVerifyFailure();
            return;
        }
        var final = PersistentFile(RemoteVersionListFileName);
        try
        {
            File.Move(downloadPath, final, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error("Failed to move file from " + downloadPath + " to " + final + ": " + e.Message);
            VerifyFailure();
            return;
        }
        FirePooled(ResourceVerifySuccess, ResourceVerifySuccessEventArgs.Create("", 0));
        ProcessRemoteList(final);
    }

    private AssetBundleBuildInfo? ReadRemoteList(string path) => ReadVersionList(path, m_PersistentPath);

    /// <summary>
    /// The version list of the last complete download in <paramref name="persistentFolder"/>, read and checked as the
    /// update reads it; null when there is none (quietly) or when it is too large, broken or names unsafe files (logged).
    /// </summary>
    public static AssetBundleBuildInfo? ReadDownloadedVersionList(string persistentFolder)
    {
        var path = Path.Combine(persistentFolder, RemoteVersionListFileName);
        return File.Exists(path) ? ReadVersionList(path, persistentFolder) : null;
    }

    private static AssetBundleBuildInfo? ReadVersionList(string path, string persistentRoot)
    {
        try
        {
            if (new FileInfo(path).Length > VersionListRules.MaxVersionListLength)
            {
                FrameworkLog.Error($"Remote version list {path} is larger than {VersionListRules.MaxVersionListLength} bytes; rejected.");
                return null;
            }
            var info = AssetBundleBuildInfo.Parse(File.ReadAllText(path));
            if (VersionListRules.FindProblem(info.Records, persistentRoot) is { } problem)
            {
                FrameworkLog.Error($"Remote version list {path} is rejected: {problem}.");
                return null;
            }
            return info;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Remote version list {path} can not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>False when the list can not be used.</summary>
    private bool ProcessRemoteList(string path)
    {
        var info = ReadRemoteList(path);
        if (info == null) return false;
        ResetRemoteState();
        foreach (var record in info.Records)
        {
            if (record.type == AssetBundleBuildType.Local) continue;
            if (_curBundleRecords.TryGetValue(record.AssetBundleName, out var current) && current.Hash == record.Hash) continue;
            _needDownloadBundleRecords.Add(record);
        }
        if (_needDownloadBundleRecords.Count == 0)
        {
            CheckLaunchDownloadComplete();
            return true;
        }
        foreach (var record in _needDownloadBundleRecords)
        {
            var slot = new BundleSlot(record, new RetryBackoff(BundleRetryCount, RetryDelaySeconds));
            if (_localBundleRecords.TryGetValue(record.AssetBundleName, out var local) && local.Hash == record.Hash)
            {
                record.type = AssetBundleBuildType.Local;
                slot.Ready = true;
            }
            else
            {
                var file = PersistentFile(FileNameOf(record));
                slot.Ready = File.Exists(file) && AssetBundleUtil.GetFileHash(file) == record.Hash;
            }
            SlotsOf(record.downloadTiming).Add(slot);
        }
        foreach (var slot in _onLaunchDownloadBundleRecords.Where(s => !s.Ready)) DownloadBundle(slot);
        CheckLaunchDownloadComplete();
        return true;
    }

    private static AssetBundleBuildRecord Copy(AssetBundleBuildRecord r) => new()
    {
        AssetBundleName = r.AssetBundleName, Hash = r.Hash, FileLength = r.FileLength, downloadTiming = r.downloadTiming, type = r.type,
    };
}
