using Framework.Download;

namespace Framework.Resource;

/// <summary>The transfers of bundles through the download module, their checks, retries and switch-over.</summary>
public sealed partial class ResourceManager
{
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
        // The module checks the bytes against the list, so a cut or mixed-up file fails there and is fetched again.
        m_PendingDownloads.Add(m_DownloadManager.AddDownload(path, uri, null, 0, record, new DownloadExpectation(record.FileLength, record.Hash)));
        if (record.downloadTiming == AssetBundleDownloadTiming.OnLaunch)
            FirePooled(ResourceUpdateStart, ResourceUpdateStartEventArgs.Create(record.AssetBundleName, path, uri, 0, record.FileLength, slot.Retry.Failures));
    }

    /// <summary>Queues the slots whose retries are used up once more, with fresh retries; the others are left as they are.</summary>
    private void RestartFailed(List<BundleSlot> slots)
    {
        foreach (var slot in slots)
        {
            if (!slot.Retry.Exhausted) continue;
            slot.Retry.Reset();
            DownloadBundle(slot);
        }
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
        FirePooled(ResourceUpdateAllComplete, ResourceUpdateAllCompleteEventArgs.Create());
    }

    private void OnDownloadUpdate(object? sender, DownloadUpdateEventArgs e)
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

    private void CutDownload(DownloadUpdateEventArgs e, string message)
    {
        var (serialId, path, uri, userData) = (e.SerialId, e.DownloadPath, e.DownloadUri, e.UserData);
        m_DownloadManager!.RemoveDownload(serialId);
        m_PendingDownloads.Remove(serialId);
        DeleteIfPresent(DownloadFiles.DownloadingPathOf(path));
        HandleFailure(path, uri, userData, message);
    }

    private void OnDownloadSuccess(object? sender, DownloadSuccessEventArgs e)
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
            RejectDownloaded(e, $"{e.DownloadPath}: Downloaded file length {length} is different from {record.FileLength}!");
            return;
        }
        var hash = AssetBundleUtil.GetFileHash(e.DownloadPath);
        if (hash != record.Hash)
        {
            RejectDownloaded(e, e.DownloadPath + ": Downloaded file hash " + hash + " is different from " + record.Hash + "!");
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
            FrameworkLog.Error(message);
            HandleFailure(e.DownloadPath, e.DownloadUri, record, message);
            return;
        }
        slot.Downloading = false;
        FirePooled(ResourceUpdateSuccess, ResourceUpdateSuccessEventArgs.Create(record.AssetBundleName, e.DownloadPath, e.DownloadUri, record.FileLength, record.FileLength));
        FrameworkLog.Warning(Utility.Text.Format("Download success: {0}", e.DownloadPath));
        slot.Ready = true;
        if (record.downloadTiming == AssetBundleDownloadTiming.OnLaunch) CheckLaunchDownloadComplete();
    }

    private void RejectDownloaded(DownloadSuccessEventArgs e, string message)
    {
        FrameworkLog.Error(message);
        DeleteIfPresent(e.DownloadPath);
        HandleFailure(e.DownloadPath, e.DownloadUri, e.UserData, message);
    }

    private void OnDownloadFailure(object? sender, DownloadFailureEventArgs e)
    {
        if (m_PendingDownloads.Remove(e.SerialId)) HandleFailure(e.DownloadPath, e.DownloadUri, e.UserData, e.ErrorMessage);
    }

    private void HandleFailure(string downloadPath, string downloadUri, object? userData, string errorMessage)
    {
        DeleteIfPresent(downloadPath);
        if (ReferenceEquals(userData, s_VersionListDownload))
        {
            // The list is never resumed; a partial one is of no use.
            DeleteIfPresent(DownloadFiles.DownloadingPathOf(downloadPath));
            VersionListAttemptFailed(errorMessage);
            return;
        }
        var slot = FindSlot(userData);
        if (slot == null) return;
        slot.Downloading = false;
        var name = slot.Record.AssetBundleName;
        // A bundle that is missing is a failed update, not a finished one, whatever its timing: it is reported,
        // fetched again after a growing wait, and when the retries are used up it waits for the caller to ask again.
        var wait = slot.Retry.Fail();
        FrameworkLog.Error(wait is { } seconds
            ? Utility.Text.Format("Download of bundle '{0}' failed: {1}; trying again in {2} seconds.", name, errorMessage, seconds)
            : Utility.Text.Format("Download of bundle '{0}' failed for good after {1} attempts: {2}", name, slot.Retry.Failures, errorMessage));
        FirePooled(ResourceUpdateFailure, ResourceUpdateFailureEventArgs.Create(name, downloadUri, slot.Retry.Failures - 1, slot.Retry.RetryCount, errorMessage));
    }

    public void RetryLaunchDownloads() => RestartFailed(_onLaunchDownloadBundleRecords);

    /// <summary>
    /// Gives up the launch bundles whose retries are used up: each keeps its current record (the content the game
    /// had) and the launch completes once the others are ready.
    /// </summary>
    public void SkipFailedLaunchDownloads()
    {
        var dropped = _onLaunchDownloadBundleRecords.RemoveAll(s => !s.Ready && !s.Downloading && s.Retry.Exhausted);
        if (dropped > 0) FrameworkLog.Warning(Utility.Text.Format("{0} launch bundles could not be updated; they stay as they were.", dropped));
        CheckLaunchDownloadComplete();
    }

    /// <summary>Queues every in-game bundle not yet ready; one whose retries were used up starts over.</summary>
    public void DownloadInGameBundles()
    {
        RestartFailed(_inGameDownloadBundleRecords);
        foreach (var slot in _inGameDownloadBundleRecords)
            if (!slot.Retry.Waiting) DownloadBundle(slot);
    }

    /// <summary>
    /// Switches in every in-game bundle that is ready and answers whether any was; one that is still downloading
    /// or failed stays behind for a later call and holds none of the others back.
    /// </summary>
    public bool CheckInGameDownloadAllComplete()
    {
        var switched = false;
        for (var i = _inGameDownloadBundleRecords.Count - 1; i >= 0; i--)
        {
            var slot = _inGameDownloadBundleRecords[i];
            if (!slot.Ready) continue;
            UnloadBundleByName(slot.Record.AssetBundleName);
            _curBundleRecords[slot.Record.AssetBundleName] = slot.Record;
            _inGameDownloadBundleRecords.RemoveAt(i);
            switched = true;
        }
        if (switched) StoreCurrentRecords();
        return switched;
    }

    public void DownloadBundleOnDemand(string bundleName)
    {
        var slot = _onDemandDownloadBundleRecords.Find(s => s.Record.AssetBundleName == bundleName);
        if (slot == null || slot.Ready) return;
        if (slot.Retry.Exhausted) slot.Retry.Reset();
        if (!slot.Retry.Waiting) DownloadBundle(slot);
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
            FrameworkLog.Error($"Can not delete {path}: {e.Message}");
        }
    }
}
