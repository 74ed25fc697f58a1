using Framework.Event;

namespace Framework.Resource;

public sealed class ResourceVerifyStartEventArgs : FrameworkEventArgs
{
    public int Count { get; set; }
    public long TotalLength { get; set; }
    public override void Clear() { Count = 0; TotalLength = 0; }
}

public sealed class ResourceVerifySuccessEventArgs : FrameworkEventArgs
{
    public string Name { get; set; } = "";
    public int Length { get; set; }
    public override void Clear() { Name = ""; Length = 0; }
}

public sealed class ResourceVerifyFailureEventArgs : FrameworkEventArgs
{
    public string Name { get; set; } = "";
    public override void Clear() => Name = "";
}

public sealed class ResourceApplyStartEventArgs : FrameworkEventArgs
{
    public string ResourcePackPath { get; set; } = "";
    public int Count { get; set; }
    public long TotalLength { get; set; }
    public override void Clear() { ResourcePackPath = ""; Count = 0; TotalLength = 0; }
}

public sealed class ResourceApplySuccessEventArgs : FrameworkEventArgs
{
    public string Name { get; set; } = "";
    public string ApplyPath { get; set; } = "";
    public string ResourcePackPath { get; set; } = "";
    public int Length { get; set; }
    public int CompressedLength { get; set; }
    public override void Clear() { Name = ApplyPath = ResourcePackPath = ""; Length = CompressedLength = 0; }
}

public sealed class ResourceApplyFailureEventArgs : FrameworkEventArgs
{
    public string Name { get; set; } = "";
    public string ResourcePackPath { get; set; } = "";
    public string ErrorMessage { get; set; } = "";
    public override void Clear() { Name = ResourcePackPath = ErrorMessage = ""; }
}

public sealed class ResourceUpdateStartEventArgs : FrameworkEventArgs
{
    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public long CompressedLength { get; private set; }
    public int RetryCount { get; private set; }

    public static ResourceUpdateStartEventArgs Create(string name, string downloadPath, string downloadUri, long currentLength, long compressedLength, int retryCount)
    {
        var e = ReferencePool.Acquire<ResourceUpdateStartEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.CompressedLength, e.RetryCount) = (name, downloadPath, downloadUri, currentLength, compressedLength, retryCount);
        return e;
    }

    public override void Clear() { Name = DownloadPath = DownloadUri = ""; CurrentLength = CompressedLength = 0; RetryCount = 0; }
}

public sealed class ResourceUpdateChangedEventArgs : FrameworkEventArgs
{
    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public long CompressedLength { get; private set; }

    public static ResourceUpdateChangedEventArgs Create(string name, string downloadPath, string downloadUri, long currentLength, long compressedLength)
    {
        var e = ReferencePool.Acquire<ResourceUpdateChangedEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.CompressedLength) = (name, downloadPath, downloadUri, currentLength, compressedLength);
        return e;
    }

    public override void Clear() { Name = DownloadPath = DownloadUri = ""; CurrentLength = CompressedLength = 0; }
}

public sealed class ResourceUpdateSuccessEventArgs : FrameworkEventArgs
{
    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long Length { get; private set; }
    public long CompressedLength { get; private set; }

    public static ResourceUpdateSuccessEventArgs Create(string name, string downloadPath, string downloadUri, long length, long compressedLength)
    {
        var e = ReferencePool.Acquire<ResourceUpdateSuccessEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.Length, e.CompressedLength) = (name, downloadPath, downloadUri, length, compressedLength);
        return e;
    }

    public override void Clear() { Name = DownloadPath = DownloadUri = ""; Length = CompressedLength = 0; }
}

public sealed class ResourceUpdateFailureEventArgs : FrameworkEventArgs
{
    public string Name { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public int RetryCount { get; private set; }
    public int TotalRetryCount { get; private set; }
    public string ErrorMessage { get; private set; } = "";

    public static ResourceUpdateFailureEventArgs Create(string name, string downloadUri, int retryCount, int totalRetryCount, string errorMessage)
    {
        var e = ReferencePool.Acquire<ResourceUpdateFailureEventArgs>();
        (e.Name, e.DownloadUri, e.RetryCount, e.TotalRetryCount, e.ErrorMessage) = (name, downloadUri, retryCount, totalRetryCount, errorMessage);
        return e;
    }

    public override void Clear() { Name = DownloadUri = ErrorMessage = ""; RetryCount = TotalRetryCount = 0; }
}

public sealed class ResourceUpdateAllCompleteEventArgs : FrameworkEventArgs
{
    public override void Clear() { }
}
