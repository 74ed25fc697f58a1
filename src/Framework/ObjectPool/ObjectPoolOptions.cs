namespace Framework.ObjectPool;

/// <summary>
/// How a new object pool is set up; every value left out keeps its default. One record stands for every
/// combination of name, capacity, expire time, priority and auto-release interval a caller may give.
/// </summary>
public sealed record ObjectPoolOptions(string Name = "")
{
    /// <summary>How many unused objects the pool keeps at most (default: no limit).</summary>
    public int Capacity { get; init; } = int.MaxValue;

    /// <summary>Seconds an unused object is kept (default: for ever).</summary>
    public float ExpireTime { get; init; } = float.MaxValue;

    /// <summary>The order of release among pools, lowest first.</summary>
    public int Priority { get; init; }

    /// <summary>Seconds between automatic releases; when left out it equals <see cref="ExpireTime"/>.</summary>
    public float? AutoReleaseInterval { get; init; }

    internal float ReleaseInterval => AutoReleaseInterval ?? ExpireTime;
}
