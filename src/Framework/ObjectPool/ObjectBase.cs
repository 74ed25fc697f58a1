namespace Framework.ObjectPool;

/// <summary>
/// The base of every pooled object: wraps the real object (the target) with the name, lock, priority and last use
/// time the pool releases by. Subclasses destroy the target in <see cref="Release"/>.
/// </summary>
public abstract class ObjectBase : IReference
{
    private string m_Name = string.Empty;
    private object? m_Target;
    private bool m_Locked;
    private int m_Priority;
    private DateTime m_LastUseTime;

    public string Name => m_Name;

    public object Target => m_Target ?? throw new FrameworkException("Target is invalid.");

    public bool Locked
    {
        get => m_Locked;
        internal set => m_Locked = value;
    }

    public int Priority
    {
        get => m_Priority;
        internal set => m_Priority = value;
    }

    /// <summary>False while the object must not be destroyed, whatever the pool's rules say.</summary>
    public virtual bool CustomCanReleaseFlag => true;

    public DateTime LastUseTime
    {
        get => m_LastUseTime;
        internal set => m_LastUseTime = value;
    }

    protected void Initialize(object target) => Initialize(null, target, false, 0);

    protected void Initialize(string? name, object target) => Initialize(name, target, false, 0);

    protected void Initialize(string? name, object target, bool locked) => Initialize(name, target, locked, 0);

    protected void Initialize(string? name, object target, int priority) => Initialize(name, target, false, priority);

    protected void Initialize(string? name, object target, bool locked, int priority)
    {
        m_Name = name ?? string.Empty;
        m_Target = target ?? throw new FrameworkException(Utility.Text.Format("Target '{0}' is invalid.", m_Name));
        m_Locked = locked;
        m_Priority = priority;
        m_LastUseTime = PoolClock.UtcNow;
    }

    public virtual void Clear()
    {
        m_Name = string.Empty;
        m_Target = null;
        m_Locked = false;
        m_Priority = 0;
        m_LastUseTime = default;
    }

    protected internal virtual void OnSpawn() { }

    protected internal virtual void OnUnspawn() { }

    /// <summary>Destroys the target; <paramref name="isShutdown"/> is true when the whole pool goes away.</summary>
    protected internal abstract void Release(bool isShutdown);
}

/// <summary>One pooled object as the diagnostics show it.</summary>
public readonly record struct ObjectInfo(
    string Name,
    bool Locked,
    bool CustomCanReleaseFlag,
    int Priority,
    DateTime LastUseTime,
    int SpawnCount)
{
    public bool IsInUse => SpawnCount > 0;
}

/// <summary>Picks, from the objects that may be released, the ones to release now.</summary>
public delegate List<T> ReleaseObjectFilterCallback<T>(List<T> candidateObjects, int toReleaseCount, DateTime expireTime) where T : ObjectBase;

/// <summary>The calendar clock of the pools: the engine's wall clock, so tests control object ages.</summary>
internal static class PoolClock
{
    private static readonly Engine.Timing.SystemClock s_SystemClock = new();

    public static DateTime UtcNow => Engine.Scene.EngineRuntime.Current?.WallClock.UtcNow ?? s_SystemClock.UtcNow;
}
