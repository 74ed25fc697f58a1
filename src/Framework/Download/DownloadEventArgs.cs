namespace Framework.Download;

/// <summary>A task was given to an agent; <see cref="CurrentLength"/> is what was already on disk.</summary>
public sealed partial class DownloadStartEventArgs : FrameworkEventArgs
{
    public static partial DownloadStartEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData);
}

/// <summary>Bytes arrived; <see cref="CurrentLength"/> counts the resumed part too.</summary>
public sealed partial class DownloadUpdateEventArgs : FrameworkEventArgs
{
    public static partial DownloadUpdateEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData);
}

/// <summary>The file is in place at the download path; <see cref="CurrentLength"/> is its length.</summary>
public sealed partial class DownloadSuccessEventArgs : FrameworkEventArgs
{
    public static partial DownloadSuccessEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData);
}

/// <summary>The transfer failed; the module never retries, the caller decides.</summary>
public sealed partial class DownloadFailureEventArgs : FrameworkEventArgs
{
    public static partial DownloadFailureEventArgs Create(int serialId, string downloadPath, string downloadUri, string errorMessage, object? userData);
}
