namespace Services.Local.Store;

/// <summary>
/// A request's Request-Id, to be taken exactly once. The request's first write carries it into the store and takes
/// it in the same step (a replay is refused there, before the write runs), so a write costs one trip to the store,
/// not two. A request that writes nothing takes it alone before it is answered. Either way the id is kept before
/// the answer, and a request whose write fails after the id was taken has still used it.
/// </summary>
public sealed class RequestIdClaim
{
    private readonly IServiceStore m_Store;
    private readonly TaskCompletionSource<bool> m_Outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int m_Carried;
    private volatile bool m_Taken;

    public RequestIdClaim(IServiceStore store, string key, long nowMs, long forgetBeforeMs)
    {
        m_Store = store;
        Key = key;
        NowMs = nowMs;
        ForgetBeforeMs = forgetBeforeMs;
    }

    /// <summary>The id with what it was sent to (a replay repeats both).</summary>
    public string Key { get; }
    public long NowMs { get; }

    /// <summary>Ids seen before this are past the timestamp window and may be forgotten.</summary>
    public long ForgetBeforeMs { get; }

    /// <summary>True once for the one write that carries the id; every later write of the request waits for its outcome.</summary>
    public bool TryCarry() => Interlocked.Exchange(ref m_Carried, 1) == 0;

    /// <summary>True when the id was taken by this request, false when it was used before; faulted when it could not be stored.</summary>
    public Task<bool> Outcome => m_Outcome.Task;

    public void Settle(bool taken)
    {
        m_Taken = taken;
        m_Outcome.TrySetResult(taken);
    }

    public void Fail(Exception e) => m_Outcome.TrySetException(e);

    /// <summary>Takes the id unless a write of the request already did; throws <see cref="RequestIdUsedException"/> on a replay.</summary>
    public Task EnsureTakenAsync(CancellationToken token) =>
        m_Taken ? Task.CompletedTask : m_Store.TakeRequestIdAsync(this, token);
}

/// <summary>The request's id was used before: the request is a replay and was not run.</summary>
public sealed class RequestIdUsedException() : Exception("request id was used before");
