/*
 * Shares a set of agents among queued tasks. Update first takes finished tasks off their agents
 * and then starts waiting ones, so an agent freed in a call can be used again in that same call.
 * Free agents sit on a stack and busy ones in a list, and agents move between the two as tasks
 * start and end. A task given to AddTask belongs to the pool, which releases it when it finishes,
 * fails to start or is removed.
 */
namespace Framework;

/// <summary>Runs waiting tasks on free agents, highest priority first; equal priorities keep arrival order.</summary>
public sealed class TaskPool<T> where T : TaskBase
{
    private readonly Stack<ITaskAgent<T>> m_FreeAgents = new();
    private readonly FrameworkLinkedList<ITaskAgent<T>> m_WorkingAgents = new();
    private readonly FrameworkLinkedList<T> m_WaitingTasks = new();
    private bool m_Paused;

    public bool Paused
    {
        get => m_Paused;
        set => m_Paused = value;
    }

    public int TotalAgentCount => FreeAgentCount + WorkingAgentCount;
    public int FreeAgentCount => m_FreeAgents.Count;
    public int WorkingAgentCount => m_WorkingAgents.Count;
    public int WaitingTaskCount => m_WaitingTasks.Count;

    /// <summary>The waiting tasks in the order they will start.</summary>
    public IEnumerable<T> WaitingTasks => m_WaitingTasks;

    public void AddAgent(ITaskAgent<T> agent)
    {
        if (agent == null) throw new FrameworkException("Task agent is invalid.");
        agent.Initialize();
        m_FreeAgents.Push(agent);
    }

    public void AddTask(T task)
    {
        // Searches from the back and stops at the first task of equal or higher priority. With 5,
        // 3, 3, 1 waiting, a new 3 passes the 1 and lands after the second 3; a new 7 passes them
        // all and goes first.
        var current = m_WaitingTasks.Last;
        while (current != null && task.Priority > current.Value.Priority) current = current.Previous;
        if (current != null) m_WaitingTasks.AddAfter(current, task);
        else m_WaitingTasks.AddFirst(task);
    }

    public TaskInfo GetTaskInfo(int serialId)
    {
        foreach (var agent in m_WorkingAgents)
        {
            var t = agent.Task;
            if (t != null && t.SerialId == serialId) return Info(t, t.Done ? TaskStatus.Done : TaskStatus.Doing);
        }
        foreach (var t in m_WaitingTasks)
            if (t.SerialId == serialId) return Info(t, TaskStatus.Todo);
        // An unknown id gives an invalid TaskInfo, not an exception.
        return default;
    }

    public TaskInfo[] GetTaskInfos(string tag)
        => QueryResults.Collect<TaskInfo>(results => GetTaskInfos(tag, results));

    public void GetTaskInfos(string tag, List<TaskInfo> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var agent in m_WorkingAgents)
        {
            var t = agent.Task;
            if (t != null && t.Tag == tag) results.Add(Info(t, t.Done ? TaskStatus.Done : TaskStatus.Doing));
        }
        foreach (var t in m_WaitingTasks)
            if (t.Tag == tag) results.Add(Info(t, TaskStatus.Todo));
    }

    public TaskInfo[] GetAllTaskInfos()
    {
        var results = new List<TaskInfo>();
        foreach (var agent in m_WorkingAgents)
        {
            var t = agent.Task;
            if (t != null) results.Add(Info(t, t.Done ? TaskStatus.Done : TaskStatus.Doing));
        }
        foreach (var t in m_WaitingTasks) results.Add(Info(t, TaskStatus.Todo));
        return results.ToArray();
    }

    public bool RemoveTask(int serialId) => RemoveWhere(t => t.SerialId == serialId, firstOnly: true) > 0;

    public int RemoveTasks(string tag) => RemoveWhere(t => t.Tag == tag, firstOnly: false);

    public int RemoveAllTasks() => RemoveWhere(static _ => true, firstOnly: false);

    private int RemoveWhere(Func<T, bool> match, bool firstOnly)
    {
        var count = 0;
        var node = m_WaitingTasks.First;
        while (node != null)
        {
            // Read before the node may be removed, after which it can no longer be relied on to
            // lead onward.
            var next = node.Next;
            var task = node.Value;
            if (match(task))
            {
                m_WaitingTasks.Remove(node);
                ReferencePool.Release(task);
                count++;
                if (firstOnly) return count;
            }
            node = next;
        }
        var agentNode = m_WorkingAgents.First;
        while (agentNode != null)
        {
            var next = agentNode.Next;
            var agent = agentNode.Value;
            // Kept in a local because Reset may clear agent.Task, while the task must be released
            // after the agent has let go of it.
            var task = agent.Task;
            if (task != null && match(task))
            {
                agent.Reset();
                m_FreeAgents.Push(agent);
                m_WorkingAgents.Remove(agentNode);
                ReferencePool.Release(task);
                count++;
                if (firstOnly) return count;
            }
            agentNode = next;
        }
        return count;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // A pause also holds back running tasks; adding, removing and querying still work.
        if (m_Paused) return;
        ProcessRunningTasks(elapseSeconds, realElapseSeconds);
        ProcessWaitingTasks();
    }

    public void Shutdown()
    {
        // Puts the agents that hold a task back on the free stack, where the next loop shuts them
        // down; the last loop handles working agents whose Task is null.
        RemoveAllTasks();
        while (m_FreeAgents.Count > 0) m_FreeAgents.Pop().Shutdown();
        foreach (var agent in m_WorkingAgents) agent.Shutdown();
        m_WorkingAgents.Clear();
    }

    private void ProcessRunningTasks(float elapseSeconds, float realElapseSeconds)
    {
        var current = m_WorkingAgents.First;
        while (current != null)
        {
            var next = current.Next;
            var agent = current.Value;
            var task = agent.Task;
            // Done is read before the agent runs, so a task that finishes during agent.Update is
            // collected on the next Update call.
            if (task == null || !task.Done)
            {
                agent.Update(elapseSeconds, realElapseSeconds);
            }
            else
            {
                agent.Reset();
                m_FreeAgents.Push(agent);
                m_WorkingAgents.Remove(current);
                ReferencePool.Release(task);
            }
            current = next;
        }
    }

    private void ProcessWaitingTasks()
    {
        var current = m_WaitingTasks.First;
        // Ends when agents run out. A task that has to wait gives its agent back, so it does not
        // hold up the tasks behind it.
        while (current != null && FreeAgentCount > 0)
        {
            var agent = m_FreeAgents.Pop();
            var agentNode = m_WorkingAgents.AddLast(agent);
            var task = current.Value;
            var next = current.Next;
            var status = agent.Start(task);
            // With one free agent, task A answering HasToWait and task B CanResume, A stays
            // queued, the agent is pushed back and popped again for B, and B leaves the queue
            // while the agent stays working.
            if (status is StartTaskStatus.Done or StartTaskStatus.HasToWait or StartTaskStatus.UnknownError)
            {
                agent.Reset();
                m_FreeAgents.Push(agent);
                m_WorkingAgents.Remove(agentNode);
            }
            if (status is StartTaskStatus.Done or StartTaskStatus.CanResume or StartTaskStatus.UnknownError)
                m_WaitingTasks.Remove(current);
            // CanResume is left out because the agent still uses the task; it is released once
            // done or removed.
            if (status is StartTaskStatus.Done or StartTaskStatus.UnknownError)
                ReferencePool.Release(task);
            current = next;
        }
    }

    private static TaskInfo Info(T t, TaskStatus status) => new(t.SerialId, t.Tag, t.Priority, t.UserData, status, t.Description);
}
