using Framework;
using Framework.Fsm;
using Framework.Procedure;
using Game.Services.Sdk;
using ToolPackage.Events;

namespace Game.Procedure;

/// <summary>
/// The content check: compares the content version list with the remote one and fetches the bundles due at
/// launch, showing the progress on the splash. Without a remote bundle address it completes at once from the
/// built-in content.
/// </summary>
public sealed class ProcedureInitResources : ProcedureBase
{
    public sealed class UpdateLengthData
    {
        public UpdateLengthData(string name, long currentLength, long fileLength)
        {
            m_Name = name;
            CurrentLength = currentLength;
            FileLength = fileLength;
        }

        public readonly string m_Name;
        public long CurrentLength;
        public long FileLength;
    }

    public sealed record UpdateStartTimeData(string m_Name, float StartSeconds);

    private bool initResourceComplete;
    private bool _isForceCheck;
    private readonly List<UpdateLengthData> m_UpdateLengthData = new();
    private readonly List<UpdateStartTimeData> m_UpdateStartTimeData = new();
    private EventSubscriber? m_Events;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        initResourceComplete = false;
        _isForceCheck = procedureOwner.GetData<VarBoolean>(ProcedureSplash.ForceOnline)?.Value ?? false;
        InitResource();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (initResourceComplete) ChangeState<ProcedurePreload>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        if (m_Events != null)
        {
            m_Events.UnSubscribeAll();
            ReferencePool.Release(m_Events);
            m_Events = null;
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void InitResource()
    {
        var resource = GameCenter.Resource;
        if (GameCenter.Event == null || resource == null)
        {
            Log.Error("The content check needs the event and resource components; the start stays on the splash.");
            return;
        }
        m_Events ??= EventSubscriber.Create(this);
        m_Events.Subscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
        m_Events.Subscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
        m_Events.Subscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
        m_Events.Subscribe(ResourceUpdateAllCompleteEventArgs.EventId, OnBundleAllComplete);
        m_Events.Subscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFail);
        m_Events.Subscribe(ResourceVerifyFailureEventArgs.EventId, OnVerifyFail);
        var remoteBundlePath = Game.Config.RemoteConfigCache.Instance.RemoteConfig.misc_config.remote_bundle_path ?? string.Empty;
        // The configuration decides: a content address makes the run updatable, none keeps it on the built-in content.
        resource.SetResourceMode(string.IsNullOrEmpty(remoteBundlePath) ? Framework.Resource.ResourceMode.Package : Framework.Resource.ResourceMode.Updatable);
        resource.Init(_isForceCheck);
        if (string.IsNullOrEmpty(remoteBundlePath))
            Log.Info("No remote bundle address is configured: the content check completes from the built-in content.");
        else
            Log.Info($"Content updates come from {remoteBundlePath}.");
        resource.FetchRemoteVersionInfo(remoteBundlePath);
    }

    private static float RealTime => (float)(EngineRuntime.Current?.Time.RealtimeSinceStartup ?? 0);

    private void OnResourceUpdateStart(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateStartEventArgs)e;
        m_UpdateLengthData.Add(new UpdateLengthData(ne.Name, 0, ne.CompressedLength));
        m_UpdateStartTimeData.Add(new UpdateStartTimeData(ne.Name, RealTime));
    }

    private void OnResourceUpdateChanged(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateChangedEventArgs)e;
        var record = m_UpdateLengthData.Find(r => r.m_Name == ne.Name);
        if (record == null) return;
        record.CurrentLength = ne.CurrentLength;
        RefreshProgress();
    }

    private void OnResourceUpdateSuccess(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateSuccessEventArgs)e;
        Log.Warning($"Update resource '{ne.Name}' success.");
        ReportBundle(ne.Name, ne.DownloadUri, true, string.Empty);
        var record = m_UpdateLengthData.Find(r => r.m_Name == ne.Name);
        if (record == null)
        {
            Log.Warning($"Update resource '{ne.Name}'  is invalid.");
            return;
        }
        record.CurrentLength = ne.CompressedLength;
        RefreshProgress();
    }

    private void OnResourceUpdateFail(object? sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateFailureEventArgs)e;
        ReportBundle(ne.Name, ne.DownloadUri, false, ne.ErrorMessage);
        Log.Warning($"Update resource '{ne.Name}'  failed.");
        // Retried in vain: the start goes on with the content the game had rather than stay on the splash.
        if (ne.RetryCount >= ne.TotalRetryCount) GameCenter.Resource?.SkipFailedLaunchDownloads();
    }

    // One report for every start of the bundle's update (a retried bundle started more than once), each with the
    // whole seconds since that start.
    private void ReportBundle(string name, string url, bool result, string reason)
    {
        var now = RealTime;
        foreach (var started in m_UpdateStartTimeData)
        {
            if (started.m_Name != name) continue;
            Game.Analytics.Tracker.BehaviorTrackerUtil.Instance.ResourceFlow(name, "update", url, result, reason, (int)(now - started.StartSeconds));
        }
    }

    // A first start (or the first after an app update) whose version list could not be had even after the module's
    // retries would stay on the splash for good: it goes on with the content it has instead. The version is not
    // stored, so the next start checks the content server again.
    private void OnVerifyFail(object? sender, GameEventArgs e)
    {
        if (!_isForceCheck || initResourceComplete) return;
        Log.Error("The content version list could not be had; this start goes on with the content it has and the next one checks again.");
        initResourceComplete = true;
    }

    private void OnBundleAllComplete(object? sender, GameEventArgs e)
    {
        GameCenter.Setting?.SetString(ProcedureSplash.AppVersionCode, ProcedureSplash.RunningVersion);
        initResourceComplete = true;
    }

    private void RefreshProgress()
    {
        long current = 0, total = 0;
        var done = 0;
        foreach (var r in m_UpdateLengthData)
        {
            current += r.CurrentLength;
            total += r.FileLength;
            if (r.CurrentLength == r.FileLength) done++;
        }
        if (SplashLoadingView.Instance is not { } splash) return;
        var text = splash.Texts.Get(SplashTexts.Downloading, done, m_UpdateLengthData.Count, GetByteLengthString(current), GetByteLengthString(total));
        splash.SetProgress(total > 0 ? (float)current / total : 1f, text);
    }

    public static string GetByteLengthString(long byteLength)
    {
        string F(float v, string unit) => v.ToString("F2", CultureInfo.InvariantCulture) + " " + unit;
        if (byteLength < 1024L) return byteLength.ToString(CultureInfo.InvariantCulture) + " Bytes";
        if (byteLength < 1L << 20) return F(byteLength / (float)(1L << 10), "KB");
        if (byteLength < 1L << 30) return F(byteLength / (float)(1L << 20), "MB");
        if (byteLength < 1L << 40) return F(byteLength / (float)(1L << 30), "GB");
        if (byteLength < 1L << 50) return F(byteLength / (float)(1L << 40), "TB");
        if (byteLength < 1L << 60) return F(byteLength / (float)(1L << 50), "PB");
        return F(byteLength / (float)(1L << 60), "EB");
    }
}
