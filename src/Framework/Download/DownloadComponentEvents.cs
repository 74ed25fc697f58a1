namespace FrameworkRuntime;

/// <summary>A download started (re-fired from the download module through the event component).</summary>
public sealed partial class DownloadStartEventArgs : GameEventArgs
{
    public static partial DownloadStartEventArgs Create(Framework.Download.DownloadStartEventArgs e);
}

/// <summary>A download progressed.</summary>
public sealed partial class DownloadUpdateEventArgs : GameEventArgs
{
    public static partial DownloadUpdateEventArgs Create(Framework.Download.DownloadUpdateEventArgs e);
}

/// <summary>A download finished and its file is in place.</summary>
public sealed partial class DownloadSuccessEventArgs : GameEventArgs
{
    public static partial DownloadSuccessEventArgs Create(Framework.Download.DownloadSuccessEventArgs e);
}

/// <summary>A download failed.</summary>
public sealed partial class DownloadFailureEventArgs : GameEventArgs
{
    public static partial DownloadFailureEventArgs Create(Framework.Download.DownloadFailureEventArgs e);
}
