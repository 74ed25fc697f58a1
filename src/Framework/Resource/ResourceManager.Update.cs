using System.Text.Json;
using Engine.Content.Bundles;
using Engine.Diagnostics;

namespace Framework.Resource;

public sealed partial class ResourceManager
{
    public void Init(bool isForceCheck)
    {
        _isForceCheck = isForceCheck;
        m_LaunchCompleted = false;
        var text = new ContentRoots(m_BuiltInPath, m_PersistentPath).ReadBuiltInResource(AssetBundleBuildInfo.BuiltInAssetName);
        if (text == null)
        {
            EngineLog.Error("未找到本地资源文件！");
            return;
        }
        try
        {
            _localBundleVersionInfo = AssetBundleBuildInfo.Parse(text);
        }
        catch (FormatException e)
        {
            EngineLog.Error("The built-in version list can not be read: " + e.Message);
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
            EngineLog.Error("The stored bundle records can not be read: " + e.Message);
            return empty;
        }
    }

    private void StoreCurrentRecords()
    {
        if (m_SettingManager == null) return;
        m_SettingManager.SetString(SettingKey, JsonSerializer.Serialize(_curBundleRecords, s_RecordOptions));
        m_SettingManager.Save();
    }

    // The stored records come from the settings file; a name that does not fit, or a downloaded file that is gone or cut short, resets them.
    private bool CheckCurrentRecords()
    {
        if (_resourceMode == ResourceMode.Package) return true;
        if (VersionListRules.FindProblem(_curBundleRecords.Values, m_PersistentPath) is { } problem)
        {
            EngineLog.Error("cur bundle info is invalid! " + problem);
            return false;
        }
        foreach (var (name, record) in _curBundleRecords)
        {
            if (record.type == AssetBundleBuildType.Local) continue;
            var path = PersistentFile(FileNameOf(record));
            if (!File.Exists(path) || new FileInfo(path).Length != record.FileLength)
            {
                EngineLog.Error("cur bundle info is invalid!");
                return false;
            }
        }
        return true;
    }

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
        if (!m_IsNetworkReachable())
        {
            FireVerifyFailure();
            return;
        }
        if (m_DownloadManager == null) throw new FrameworkException("You must set download manager first.");
        ResourceVerifyStart?.Invoke(this, new ResourceVerifyStartEventArgs());
        var temp = PersistentFile(TempRemoteVersionListFileName);
        // The list has no hash to check a resumed file against, so it is always fetched whole.
        DeleteIfPresent(temp);
        DeleteIfPresent(temp + HttpResourceDownloader.TempSuffix);
        m_PendingDownloads.Add(m_DownloadManager.AddDownload(temp.Replace('\\', '/'), _remoteVersionListDownLoadUrl, 0, s_VersionListDownload));
    }

    private void ResetRemoteState()
    {
        // Transfers of an earlier comparison must not write the same files as the new one's.
        if (m_DownloadManager != null)
            foreach (var serialId in m_PendingDownloads) m_DownloadManager.RemoveDownload(serialId);
        m_PendingDownloads.Clear();
        _needDownloadBundleRecords.Clear();
        _onLaunchDownloadBundleRecords.Clear();
        _inGameDownloadBundleRecords.Clear();
        _onDemandDownloadBundleRecords.Clear();
        m_LaunchCompleted = false;
    }

    private void FireVerifyFailure()
    {
        ResourceVerifyFailure?.Invoke(this, new ResourceVerifyFailureEventArgs());
        VerifyFailure();
    }

    private void VerifyFailure()
    {
        if (_isForceCheck)
        {
            EngineLog.Warning("首次登陆或更新版本，远程资源版本文件下载失败，无法进入游戏！");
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
            EngineLog.Error("Failed to move file from " + downloadPath + " to " + final + ": " + e.Message);
            VerifyFailure();
            return;
        }
        ResourceVerifySuccess?.Invoke(this, new ResourceVerifySuccessEventArgs());
        ProcessRemoteList(final);
    }

    private AssetBundleBuildInfo? ReadRemoteList(string path)
    {
        try
        {
            if (new FileInfo(path).Length > VersionListRules.MaxVersionListLength)
            {
                EngineLog.Error($"Remote version list {path} is larger than {VersionListRules.MaxVersionListLength} bytes; rejected.");
                return null;
            }
            var info = AssetBundleBuildInfo.Parse(File.ReadAllText(path));
            if (VersionListRules.FindProblem(info.Records, m_PersistentPath) is { } problem)
            {
                EngineLog.Error($"Remote version list {path} is rejected: {problem}.");
                return null;
            }
            return info;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Remote version list {path} can not be read: {e.Message}");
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
            var slot = new BundleSlot(record);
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

    private List<BundleSlot> SlotsOf(AssetBundleDownloadTiming timing) => timing switch
    {
        AssetBundleDownloadTiming.OnLaunch => _onLaunchDownloadBundleRecords,
        AssetBundleDownloadTiming.InGame => _inGameDownloadBundleRecords,
        _ => _onDemandDownloadBundleRecords,
    };

    private BundleSlot? FindSlot(object? userData)
    {
        if (userData is not AssetBundleBuildRecord record) return null;
        return SlotsOf(record.downloadTiming).Find(s => ReferenceEquals(s.Record, record));
    }

    private string BundleUri(AssetBundleBuildRecord record) => JoinUri(_remoteBundleDownLoadUrl ?? "", FileNameOf(record));

    private string BundleDownloadPath(AssetBundleBuildRecord record) => PersistentFile(FileNameOf(record) + "_temp");

    private void DownloadBundle(BundleSlot slot)
    {
        if (m_DownloadManager == null) throw new FrameworkException("You must set download manager first.");
        if (slot.Downloading || slot.Ready) return;
        var record = slot.Record;
        var uri = BundleUri(record);
        var path = BundleDownloadPath(record);
        slot.Downloading = true;
        m_PendingDownloads.Add(m_DownloadManager.AddDownload(path, uri, 0, record));
        if (record.downloadTiming == AssetBundleDownloadTiming.OnLaunch)
            FirePooled(ResourceUpdateStart, ResourceUpdateStartEventArgs.Create(record.AssetBundleName, path, uri, 0, record.FileLength, slot.Failures));
    }

    private void CheckLaunchDownloadComplete()
    {
        if (m_LaunchCompleted) return;
        if (_onLaunchDownloadBundleRecords.Count > 0)
        {
            if (_onLaunchDownloadBundleRecords.Any(s => !s.Ready)) return;
            foreach (var slot in _onLaunchDownloadBundleRecords) _curBundleRecords[slot.Record.AssetBundleName] = slot.Record;
            StoreCurrentRecords();
        }
        m_LaunchCompleted = true;
        ResourceUpdateAllComplete?.Invoke(this, new ResourceUpdateAllCompleteEventArgs());
    }

    private void OnDownloadUpdate(object? sender, ResourceDownloadEventArgs e)
    {
        if (m_DownloadManager == null) throw new FrameworkException("You must set download manager first.");
        if (!m_PendingDownloads.Contains(e.SerialId)) return;
        if (ReferenceEquals(e.UserData, s_VersionListDownload))
        {
            if (e.CurrentLength > VersionListRules.MaxVersionListLength)
                CutDownload(e, $"The version list is larger than {VersionListRules.MaxVersionListLength} bytes.");
            return;
        }
        var slot = FindSlot(e.UserData);
        if (slot == null) return;
        // Every bundle has a known length, so no download may grow past it, whatever its timing.
        if (e.CurrentLength > slot.Record.FileLength)
        {
            CutDownload(e, Utility.Text.Format("When download update, downloaded length is larger than compressed length, need '{0}', downloaded '{1}'.", slot.Record.FileLength, e.CurrentLength));
            return;
        }
        if (slot.Record.downloadTiming == AssetBundleDownloadTiming.OnLaunch)
            FirePooled(ResourceUpdateChanged, ResourceUpdateChangedEventArgs.Create(slot.Record.AssetBundleName, e.DownloadPath, e.DownloadUri, e.CurrentLength, slot.Record.FileLength));
    }

    private void CutDownload(ResourceDownloadEventArgs e, string message)
    {
        m_DownloadManager!.RemoveDownload(e.SerialId);
        m_PendingDownloads.Remove(e.SerialId);
        DeleteIfPresent(e.DownloadPath + HttpResourceDownloader.TempSuffix);
        HandleFailure(new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.UserData, message));
    }

    private void OnDownloadSuccess(object? sender, ResourceDownloadEventArgs e)
    {
        if (!m_PendingDownloads.Remove(e.SerialId)) return;
        if (ReferenceEquals(e.UserData, s_VersionListDownload))
        {
            OnVersionListDownloaded(e.DownloadPath);
            return;
        }
        var slot = FindSlot(e.UserData);
        if (slot == null) return;
        var record = slot.Record;
        var length = AssetBundleUtil.GetFileLength(e.DownloadPath);
        if (length != record.FileLength)
        {
            var message = $"{e.DownloadPath}: Downloaded file length {length} is different from {record.FileLength}!";
            EngineLog.Error(message);
            DeleteIfPresent(e.DownloadPath);
            HandleFailure(new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, length, record, message));
            return;
        }
        var hash = AssetBundleUtil.GetFileHash(e.DownloadPath);
        if (hash != record.Hash)
        {
            var message = e.DownloadPath + ": Downloaded file hash " + hash + " is different from " + record.Hash + "!";
            EngineLog.Error(message);
            DeleteIfPresent(e.DownloadPath);
            HandleFailure(new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, length, record, message));
            return;
        }
        var final = PersistentFile(FileNameOf(record));
        try
        {
            File.Move(e.DownloadPath, final, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var message = "Failed to move file from " + e.DownloadPath + " to " + final + ": " + ex.Message;
            EngineLog.Error(message);
            HandleFailure(new ResourceDownloadEventArgs(e.SerialId, e.DownloadPath, e.DownloadUri, length, record, message));
            return;
        }
        slot.Downloading = false;
        FirePooled(ResourceUpdateSuccess, ResourceUpdateSuccessEventArgs.Create(record.AssetBundleName, e.DownloadPath, e.DownloadUri, record.FileLength, record.FileLength));
        EngineLog.Warning(Utility.Text.Format("Download success: {0}", e.DownloadPath));
        slot.Ready = true;
        if (record.downloadTiming == AssetBundleDownloadTiming.OnLaunch) CheckLaunchDownloadComplete();
    }

    private void OnDownloadFailure(object? sender, ResourceDownloadEventArgs e)
    {
        if (m_PendingDownloads.Remove(e.SerialId)) HandleFailure(e);
    }

    private void HandleFailure(ResourceDownloadEventArgs e)
    {
        DeleteIfPresent(e.DownloadPath);
        if (ReferenceEquals(e.UserData, s_VersionListDownload))
        {
            // The list is never resumed; a partial one is of no use.
            DeleteIfPresent(e.DownloadPath + HttpResourceDownloader.TempSuffix);
            EngineLog.Error($"Remote version list download failed: {e.ErrorMessage}");
            FireVerifyFailure();
            return;
        }
        var slot = FindSlot(e.UserData);
        if (slot == null) return;
        slot.Downloading = false;
        EngineLog.Error($"Download of bundle '{slot.Record.AssetBundleName}' failed: {e.ErrorMessage}");
        if (slot.Record.downloadTiming != AssetBundleDownloadTiming.OnLaunch) return;
        // A launch bundle that is missing is a failed update, not a finished one: report it and fetch it again.
        slot.Failures++;
        var retries = slot.Failures - 1;
        if (retries < LaunchRetryCount) slot.RetryIn = LaunchRetryDelaySeconds;
        else slot.FailedForGood = true;
        FirePooled(ResourceUpdateFailure, ResourceUpdateFailureEventArgs.Create(slot.Record.AssetBundleName, e.DownloadUri, retries, LaunchRetryCount, e.ErrorMessage));
    }

    public void RetryLaunchDownloads()
    {
        foreach (var slot in _onLaunchDownloadBundleRecords.Where(s => s.FailedForGood))
        {
            slot.FailedForGood = false;
            slot.Failures = 0;
            DownloadBundle(slot);
        }
    }

    public void DownloadInGameBundles()
    {
        foreach (var slot in _inGameDownloadBundleRecords.Where(s => !s.Ready)) DownloadBundle(slot);
    }

    public bool CheckInGameDownloadAllComplete()
    {
        if (_inGameDownloadBundleRecords.Count == 0 || _inGameDownloadBundleRecords.Any(s => !s.Ready)) return false;
        foreach (var slot in _inGameDownloadBundleRecords)
        {
            UnloadBundleByName(slot.Record.AssetBundleName);
            _curBundleRecords[slot.Record.AssetBundleName] = slot.Record;
        }
        _inGameDownloadBundleRecords.Clear();
        StoreCurrentRecords();
        return true;
    }

    public void DownloadBundleOnDemand(string bundleName)
    {
        var slot = _onDemandDownloadBundleRecords.Find(s => s.Record.AssetBundleName == bundleName);
        if (slot != null && !slot.Ready) DownloadBundle(slot);
    }

    /// <summary>Switches one ready on-demand bundle in; false while it is not ready.</summary>
    private bool CheckOnDemandDownloadComplete(string bundleName)
    {
        var slot = _onDemandDownloadBundleRecords.Find(s => s.Record.AssetBundleName == bundleName);
        if (slot == null || !slot.Ready) return false;
        UnloadBundleByName(bundleName);
        _curBundleRecords[bundleName] = slot.Record;
        return true;
    }

    private void UnloadBundleByName(string bundleName)
    {
        if (!_curBundleRecords.TryGetValue(bundleName, out var record)) return;
        var loadName = _resourceMode == ResourceMode.Updatable && record.type != AssetBundleBuildType.Local ? FileNameOf(record) : bundleName;
        BundleManager.UnloadAssetBundle(loadName, false);
    }

    private void FirePooled<T>(EventHandler<T>? handler, T e) where T : Event.FrameworkEventArgs
    {
        try
        {
            handler?.Invoke(this, e);
        }
        finally
        {
            ReferencePool.Release(e);
        }
    }

    private static void DeleteIfPresent(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Can not delete {path}: {e.Message}");
        }
    }

    private static AssetBundleBuildRecord Copy(AssetBundleBuildRecord r) => new()
    {
        AssetBundleName = r.AssetBundleName, Hash = r.Hash, FileLength = r.FileLength, downloadTiming = r.downloadTiming, type = r.type,
    };
}
