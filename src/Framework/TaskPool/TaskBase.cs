/*
 * Defines what a task pool works with: the task base class, the agent that carries a task out, and
 * a snapshot used for queries. The pool starts a task on an agent, reads Done to learn that it has
 * finished, then resets the agent and releases the task.
 */
namespace Framework;

public enum TaskStatus : byte { Todo = 0, Doing = 1, Done = 2 }

/// <summary>
/// The answer to Start settles two things: CanResume keeps agent and task together, HasToWait frees
/// the agent and leaves the task queued, and Done or UnknownError frees the agent and drops the
/// task.
/// </summary>
public enum StartTaskStatus : byte { Done = 0, CanResume = 1, HasToWait = 2, UnknownError = 3 }

/// <summary>A unit of work of a task pool; pooled, so it is cleared when the pool lets it go.</summary>
public abstract class TaskBase : IReference
{
    public const int DefaultPriority = 0;

    private int m_SerialId;
    private string? m_Tag;
    private int m_Priority;
    private object? m_UserData;
    private bool m_Done;

    public int SerialId => m_SerialId;
    public string? Tag => m_Tag;
    public int Priority => m_Priority;
    public object? UserData => m_UserData;

    public bool Done
    {
        get => m_Done;
        // Setting this frees nothing by itself; the pool reads it on its next pass over the
        // working agents.
        set => m_Done = value;
    }

    public virtual string? Description => null;

    protected internal void Initialize(int serialId, string? tag, int priority, object? userData)
    {
        m_SerialId = serialId;
        m_Tag = tag;
        m_Priority = priority;
        m_UserData = userData;
        m_Done = false;
    }

    public virtual void Clear()
    {
        m_SerialId = 0;
        m_Tag = null;
        m_Priority = DefaultPriority;
        m_UserData = null;
        m_Done = false;
    }
}

/// <summary>What the pool knows of a task; reading an invalid one throws.</summary>
public readonly struct TaskInfo
{
    private readonly bool m_IsValid;
    private readonly int m_SerialId;
    private readonly string? m_Tag;
    private readonly int m_Priority;
    private readonly object? m_UserData;
    private readonly TaskStatus m_Status;
    private readonly string? m_Description;

    public TaskInfo(int serialId, string? tag, int priority, object? userData, TaskStatus status, string? description)
    {
        // Stays false in a default value, which is how GetTaskInfo reports an unknown id, so check
        // IsValid before reading the rest.
        m_IsValid = true;
        m_SerialId = serialId;
        m_Tag = tag;
        m_Priority = priority;
        m_UserData = userData;
        m_Status = status;
        m_Description = description;
    }

    public bool IsValid => m_IsValid;
    public int SerialId => m_IsValid ? m_SerialId : throw Invalid();
    public string? Tag => m_IsValid ? m_Tag : throw Invalid();
    public int Priority => m_IsValid ? m_Priority : throw Invalid();
    public object? UserData => m_IsValid ? m_UserData : throw Invalid();
    public TaskStatus Status => m_IsValid ? m_Status : throw Invalid();
    public string? Description => m_IsValid ? m_Description : throw Invalid();

    private static FrameworkException Invalid() => new("Data is invalid.");
}

public interface ITaskAgent<T> where T : TaskBase
{
    /// <summary>
    /// Null is allowed: the pool then keeps updating the agent and leaves it out of queries.
    /// </summary>
    T? Task { get; }
    void Initialize();
    void Update(float elapseSeconds, float realElapseSeconds);
    void Shutdown();
    StartTaskStatus Start(T task);
    void Reset();
}
