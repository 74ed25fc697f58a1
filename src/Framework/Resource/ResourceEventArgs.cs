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

public sealed partial class ResourceUpdateStartEventArgs : FrameworkEventArgs
{
    public static partial ResourceUpdateStartEventArgs Create(string name, string downloadPath, string downloadUri, long currentLength, long compressedLength, int retryCount);
}

public sealed partial class ResourceUpdateChangedEventArgs : FrameworkEventArgs
{
    public static partial ResourceUpdateChangedEventArgs Create(string name, string downloadPath, string downloadUri, long currentLength, long compressedLength);
}

public sealed partial class ResourceUpdateSuccessEventArgs : FrameworkEventArgs
{
    public static partial ResourceUpdateSuccessEventArgs Create(string name, string downloadPath, string downloadUri, long length, long compressedLength);
}

public sealed partial class ResourceUpdateFailureEventArgs : FrameworkEventArgs
{
    public static partial ResourceUpdateFailureEventArgs Create(string name, string downloadUri, int retryCount, int totalRetryCount, string errorMessage);
}

public sealed class ResourceUpdateAllCompleteEventArgs : FrameworkEventArgs
{
    public override void Clear() { }
}
