namespace FrameworkRuntime;

/// <summary>The caller's user data of one show, wrapped so the holder can tell it from anything else.</summary>
internal sealed class ShowEntityInfo : IReference
{
    public object? UserData { get; private set; }

    public static ShowEntityInfo Create(object? userData)
    {
        var info = ReferencePool.Acquire<ShowEntityInfo>();
        info.UserData = userData;
        return info;
    }

    public void Clear() => UserData = null;
}

/// <summary>The transform a child is attached under, and the caller's user data of the attach.</summary>
internal sealed class AttachEntityInfo : IReference
{
    public Transform? ParentTransform { get; private set; }
    public object? UserData { get; private set; }

    public static AttachEntityInfo Create(Transform parentTransform, object? userData)
    {
        var info = ReferencePool.Acquire<AttachEntityInfo>();
        info.ParentTransform = parentTransform;
        info.UserData = userData;
        return info;
    }

    public void Clear()
    {
        ParentTransform = null;
        UserData = null;
    }
}
