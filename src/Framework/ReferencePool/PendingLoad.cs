namespace Framework;

/// <summary>
/// What travels with one asset load a module started, as the load's user data: the serial id it answers to, what
/// the module wants done when it arrives (its own small record), and the caller's data. Pooled, so a load costs
/// no allocation of its own; the module releases it when the load ends.
/// </summary>
internal sealed class PendingLoad<TRequest> : IReference where TRequest : struct
{
    public int SerialId { get; private set; }
    public TRequest Request { get; private set; }
    public object? UserData { get; private set; }

    public static PendingLoad<TRequest> Create(int serialId, TRequest request, object? userData)
    {
        var load = ReferencePool.Acquire<PendingLoad<TRequest>>();
        load.SerialId = serialId;
        load.Request = request;
        load.UserData = userData;
        return load;
    }

    public void Clear()
    {
        SerialId = 0;
        Request = default;
        UserData = null;
    }
}
