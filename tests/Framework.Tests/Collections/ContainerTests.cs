/*
 * Checks the framework's containers and its task pool. The container tests look at grouping by key
 * and at the reuse of removed list nodes. The pool tests use a fake agent whose answer to Start is
 * chosen by the test; nothing moves until pool.Update is called, so each call is one visible step
 * of assigning or finishing tasks.
 */
using Framework.Collections;

namespace Framework.Tests.Collections;

public sealed class ContainerTests
{
    [Fact]
    public void Multi_dictionary_keeps_a_run_per_key_and_drops_a_key_with_its_last_value()
    {
        var d = new FrameworkMultiDictionary<int, string>();
        d.Add(1, "a");
        d.Add(2, "c");
        // Key 1 gets its second value after key 2 was added, yet its values must still read as one
        // unbroken run.
        d.Add(1, "b");
        Assert.Equal(new[] { "a", "b" }, d[1]);
        Assert.Equal(new[] { "c" }, d[2]);

        Assert.True(d.Remove(1, "a"));
        Assert.Equal(new[] { "b" }, d[1]);
        Assert.Equal(new[] { "c" }, d[2]);

        Assert.True(d.Remove(1, "b"));
        Assert.False(d.Contains(1));
        // Indexing a key that is gone gives an invalid, empty range instead of throwing.
        Assert.False(d[1].IsValid);
        Assert.Empty(d[1]);
        Assert.False(d.Remove(1, "b"));
        Assert.Equal(new[] { "c" }, d[2]);

        d.Add(2, "d");
        Assert.True(d.RemoveAll(2));
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void Removing_a_middle_value_keeps_the_run_intact()
    {
        var d = new FrameworkMultiDictionary<int, string>();
        foreach (var v in new[] { "a", "b", "c" }) d.Add(1, v);
        // "b" is neither the first nor the last of its run, so both ends of the run stay where
        // they are.
        Assert.True(d.Remove(1, "b"));
        Assert.Equal(new[] { "a", "c" }, d[1]);
        Assert.Equal(2, d[1].Count);
    }

    [Fact]
    public void Linked_list_reuses_removed_nodes()
    {
        var list = new FrameworkLinkedList<string>();
        var node = list.AddLast("x");
        list.AddLast("y");
        list.Remove(node);
        Assert.Equal(1, list.CachedNodeCount);
        // The cached node lets go of its value. AddFirst then hands out the same node object, so a
        // node must not be used by its former holder after removal.
        Assert.Null(node.Value);
        Assert.Same(node, list.AddFirst("z"));
        Assert.Equal(new[] { "z", "y" }, list);
        list.Clear();
        Assert.Empty(list);
        // The reused node had left the cache empty, so the two counted here both come from Clear.
        Assert.Equal(2, list.CachedNodeCount);
    }
}

public sealed class TaskPoolTests
{
    private sealed class WorkTask : TaskBase
    {
        public static WorkTask Create(int serialId, int priority, string tag = "")
        {
            // Tasks come from the pool and may have been used before, so Initialize has to set
            // their fields on each acquire.
            var t = ReferencePool.Acquire<WorkTask>();
            t.Initialize(serialId, tag, priority, null);
            return t;
        }
    }

    /// <summary>
    /// Records which tasks it was given. Its Update does nothing, so a task ends only when the test
    /// sets Done. Answer can be changed between updates.
    /// </summary>
    private sealed class Agent(StartTaskStatus answer) : ITaskAgent<WorkTask>
    {
        public StartTaskStatus Answer = answer;
        public List<int> Started = new();
        public WorkTask? Task { get; private set; }
        public void Initialize() { }
        public void Update(float elapseSeconds, float realElapseSeconds) { }
        public void Shutdown() { }
        public StartTaskStatus Start(WorkTask task)
        {
            Task = task;
            Started.Add(task.SerialId);
            return Answer;
        }
        public void Reset() => Task = null;
    }

    [Fact]
    public void Waiting_tasks_are_ordered_by_priority_and_keep_arrival_order_on_ties()
    {
        var pool = new TaskPool<WorkTask>();
        pool.AddTask(WorkTask.Create(1, 0));
        pool.AddTask(WorkTask.Create(2, 5));
        pool.AddTask(WorkTask.Create(3, 5));
        pool.AddTask(WorkTask.Create(4, 1));
        // Tasks 2 and 3 share priority 5 and stay in arrival order; task 4 (priority 1) passes
        // task 1 (priority 0).
        Assert.Equal(new[] { 2, 3, 4, 1 }, pool.WaitingTasks.Select(t => t.SerialId));
    }

    [Fact]
    public void A_working_task_runs_until_done_then_frees_its_agent()
    {
        var pool = new TaskPool<WorkTask>();
        var agent = new Agent(StartTaskStatus.CanResume);
        pool.AddAgent(agent);
        var first = WorkTask.Create(1, 0, "dl");
        pool.AddTask(first);
        pool.AddTask(WorkTask.Create(2, 0, "dl"));

        // There is a single agent, so the first task starts and the second waits.
        pool.Update(0, 0);
        Assert.Equal(new[] { 1 }, agent.Started);
        Assert.Equal(TaskStatus.Doing, pool.GetTaskInfo(1).Status);
        Assert.Equal(TaskStatus.Todo, pool.GetTaskInfo(2).Status);
        Assert.False(pool.GetTaskInfo(99).IsValid);
        // An unknown id still returns an info object. IsValid may be read on it, but Status
        // throws.
        Assert.Equal("Data is invalid.", Assert.Throws<FrameworkException>(() => pool.GetTaskInfo(99).Status).Message);

        first.Done = true;
        // One update both releases the finished task and starts the next on the freed agent.
        pool.Update(0, 0);
        Assert.Equal(new[] { 1, 2 }, agent.Started);
        Assert.Equal(1, pool.WorkingAgentCount);
        Assert.Equal(0, pool.WaitingTaskCount);
        // Removing by tag reaches a task already being worked on. The first task has left the
        // pool, so the count is 1.
        Assert.Equal(1, pool.RemoveTasks("dl"));
        Assert.Equal(1, pool.FreeAgentCount);
    }

    [Fact]
    public void A_task_that_has_to_wait_stays_queued_and_frees_the_agent()
    {
        var pool = new TaskPool<WorkTask>();
        var agent = new Agent(StartTaskStatus.HasToWait);
        pool.AddAgent(agent);
        pool.AddTask(WorkTask.Create(1, 0));
        pool.Update(0, 0);
        Assert.Equal(1, pool.WaitingTaskCount);
        Assert.Equal(1, pool.FreeAgentCount);

        // Unlike HasToWait, an error drops the task from the queue; in both cases the agent
        // becomes free.
        agent.Answer = StartTaskStatus.UnknownError;
        pool.Update(0, 0);
        Assert.Equal(0, pool.WaitingTaskCount);
        Assert.Equal(1, pool.FreeAgentCount);
    }
}
