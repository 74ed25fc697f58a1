namespace Framework.Download;

/// <summary>A chunk of the body, valid only during the handler.</summary>
public sealed class DownloadAgentHelperUpdateBytesEventArgs : FrameworkEventArgs
{
    private byte[] m_Bytes = Array.Empty<byte>();

    public int Offset { get; private set; }
    public int Length { get; private set; }

    public byte[] GetBytes() => m_Bytes;

    public static DownloadAgentHelperUpdateBytesEventArgs Create(byte[] bytes, int offset, int length)
    {
        if (bytes == null) throw new FrameworkException("Bytes is invalid.");
        if (offset < 0 || offset >= bytes.Length) throw new FrameworkException("Offset is invalid.");
        if (length <= 0 || offset + length > bytes.Length) throw new FrameworkException("Length is invalid.");
        var e = ReferencePool.Acquire<DownloadAgentHelperUpdateBytesEventArgs>();
        e.m_Bytes = bytes;
        e.Offset = offset;
        e.Length = length;
        return e;
    }

    public override void Clear()
    {
        m_Bytes = Array.Empty<byte>();
        Offset = 0;
        Length = 0;
    }
}

/// <summary>How many more bytes arrived.</summary>
public sealed class DownloadAgentHelperUpdateLengthEventArgs : FrameworkEventArgs
{
    public int DeltaLength { get; private set; }

    public static DownloadAgentHelperUpdateLengthEventArgs Create(int deltaLength)
    {
        if (deltaLength <= 0) throw new FrameworkException("Delta length is invalid.");
        var e = ReferencePool.Acquire<DownloadAgentHelperUpdateLengthEventArgs>();
        e.DeltaLength = deltaLength;
        return e;
    }

    public override void Clear() => DeltaLength = 0;
}

/// <summary>The transfer ended well; <see cref="Length"/> is what this request received.</summary>
public sealed class DownloadAgentHelperCompleteEventArgs : FrameworkEventArgs
{
    public long Length { get; private set; }

    public static DownloadAgentHelperCompleteEventArgs Create(long length)
    {
        if (length < 0) throw new FrameworkException("Length is invalid.");
        var e = ReferencePool.Acquire<DownloadAgentHelperCompleteEventArgs>();
        e.Length = length;
        return e;
    }

    public override void Clear() => Length = 0;
}

/// <summary>The transfer failed; <see cref="DeleteDownloading"/> asks to drop the partial file.</summary>
public sealed class DownloadAgentHelperErrorEventArgs : FrameworkEventArgs
{
    public bool DeleteDownloading { get; private set; }
    public string ErrorMessage { get; private set; } = string.Empty;

    public static DownloadAgentHelperErrorEventArgs Create(bool deleteDownloading, string errorMessage)
    {
        var e = ReferencePool.Acquire<DownloadAgentHelperErrorEventArgs>();
        e.DeleteDownloading = deleteDownloading;
        e.ErrorMessage = errorMessage ?? string.Empty;
        return e;
    }

    public override void Clear()
    {
        DeleteDownloading = false;
        ErrorMessage = string.Empty;
    }
}

/// <summary>
/// The server ignored the requested range and sends the whole file: what is on disk must be dropped and the
/// bytes that follow start at position 0.
/// </summary>
public sealed partial class DownloadAgentHelperRestartEventArgs : FrameworkEventArgs
{
    public static partial DownloadAgentHelperRestartEventArgs Create();
}
