namespace Framework.Download;

/// <summary>Where a transfer keeps its bytes until it completes: the download path plus ".download".</summary>
public static class DownloadFiles
{
    public const string DownloadingExtension = ".download";

    public static string DownloadingPathOf(string downloadPath) => downloadPath + DownloadingExtension;
}
