namespace Framework.Resource;

/// <summary>One report of a transfer, delivered on the main thread.</summary>
public sealed class ResourceDownloadEventArgs : EventArgs
{
    public ResourceDownloadEventArgs(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData, string errorMessage = "")
    {
        SerialId = serialId;
        DownloadPath = downloadPath;
        DownloadUri = downloadUri;
        CurrentLength = currentLength;
        UserData = userData;
        ErrorMessage = errorMessage;
    }

    public int SerialId { get; }
    public string DownloadPath { get; }
    public string DownloadUri { get; }
    public long CurrentLength { get; }
    public object? UserData { get; }
    public string ErrorMessage { get; }
}

/// <summary>
/// What the resource module needs of a downloader: queue a file, cancel it, and hear how it goes. The file appears at
/// the download path only when the transfer finished; while it runs it is kept as the path plus ".download".
/// </summary>
public interface IResourceDownloader
{
    event EventHandler<ResourceDownloadEventArgs>? DownloadUpdate;
    event EventHandler<ResourceDownloadEventArgs>? DownloadSuccess;
    event EventHandler<ResourceDownloadEventArgs>? DownloadFailure;

    int AddDownload(string downloadPath, string downloadUri, int priority, object? userData);

    bool RemoveDownload(int serialId);
}

/// <summary>A downloader the resource module polls itself once per frame (one that is not a framework module of its own).</summary>
public interface IPolledResourceDownloader : IResourceDownloader
{
    void Update(float realElapseSeconds);

    void Shutdown();
}
