namespace Framework.Download;

public interface IDownloadManager
{
    bool Paused { get; set; }
    int TotalAgentCount { get; }
    int FreeAgentCount { get; }
    int WorkingAgentCount { get; }
    int WaitingTaskCount { get; }

    /// <summary>Bytes written before the temporary file is flushed.</summary>
    int FlushSize { get; set; }

    /// <summary>Seconds of silence after which a transfer fails with "Timeout".</summary>
    float Timeout { get; set; }

    /// <summary>
    /// Bytes a transfer must receive within every <see cref="MinimumProgressSeconds"/>; a peer that trickles fewer
    /// keeps the silence time-out at bay but still fails the transfer. 0 turns the rule off.
    /// </summary>
    int MinimumProgressBytes { get; set; }

    /// <summary>The span over which <see cref="MinimumProgressBytes"/> is counted; 0 turns the rule off.</summary>
    float MinimumProgressSeconds { get; set; }

    /// <summary>Bytes per second over the last few seconds.</summary>
    float CurrentSpeed { get; }

    event EventHandler<DownloadStartEventArgs>? DownloadStart;
    event EventHandler<DownloadUpdateEventArgs>? DownloadUpdate;
    event EventHandler<DownloadSuccessEventArgs>? DownloadSuccess;
    event EventHandler<DownloadFailureEventArgs>? DownloadFailure;

    void AddDownloadAgentHelper(IDownloadAgentHelper downloadAgentHelper);

    TaskInfo GetDownloadInfo(int serialId);
    TaskInfo[] GetDownloadInfos(string tag);
    void GetDownloadInfos(string tag, List<TaskInfo> results);
    TaskInfo[] GetAllDownloadInfos();
    void GetAllDownloadInfos(List<TaskInfo> results);

    int AddDownload(string downloadPath, string downloadUri);
    int AddDownload(string downloadPath, string downloadUri, string? tag);
    int AddDownload(string downloadPath, string downloadUri, int priority);
    int AddDownload(string downloadPath, string downloadUri, object? userData);
    int AddDownload(string downloadPath, string downloadUri, string? tag, int priority);
    int AddDownload(string downloadPath, string downloadUri, string? tag, object? userData);
    int AddDownload(string downloadPath, string downloadUri, int priority, object? userData);
    int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData);

    /// <summary>As the others, for a file whose length (and hash) the caller knows: other bytes fail the task.</summary>
    int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData, DownloadExpectation? expectation);

    bool RemoveDownload(int serialId);
    int RemoveDownloads(string tag);
    int RemoveAllDownloads();
}
