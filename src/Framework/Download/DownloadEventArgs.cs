using Framework.Event;

namespace Framework.Download;

/// <summary>A task was given to an agent; <see cref="CurrentLength"/> is what was already on disk.</summary>
public sealed class DownloadStartEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    public static DownloadStartEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadStartEventArgs>();
        e.SerialId = serialId;
        e.DownloadPath = downloadPath;
        e.DownloadUri = downloadUri;
        e.CurrentLength = currentLength;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>Bytes arrived; <see cref="CurrentLength"/> counts the resumed part too.</summary>
public sealed class DownloadUpdateEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    public static DownloadUpdateEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadUpdateEventArgs>();
        e.SerialId = serialId;
        e.DownloadPath = downloadPath;
        e.DownloadUri = downloadUri;
        e.CurrentLength = currentLength;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>The file is in place at the download path; <see cref="CurrentLength"/> is its length.</summary>
public sealed class DownloadSuccessEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    public static DownloadSuccessEventArgs Create(int serialId, string downloadPath, string downloadUri, long currentLength, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadSuccessEventArgs>();
        e.SerialId = serialId;
        e.DownloadPath = downloadPath;
        e.DownloadUri = downloadUri;
        e.CurrentLength = currentLength;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>The transfer failed; the module never retries, the caller decides.</summary>
public sealed class DownloadFailureEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static DownloadFailureEventArgs Create(int serialId, string downloadPath, string downloadUri, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<DownloadFailureEventArgs>();
        e.SerialId = serialId;
        e.DownloadPath = downloadPath;
        e.DownloadUri = downloadUri;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}
