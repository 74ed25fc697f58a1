/*
 * Checks the dispatcher that lets other threads queue actions for a runtime's main thread, which
 * runs them in order during a frame. Each runtime has its own queue. Enqueue reaches it through
 * the execution context that a new thread inherits, whereas the Instance accessor refuses such a
 * worker. Tests therefore queue work, run host frames to drain it, and look at what ran, on which
 * thread and in which frame.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using TestSupport;
using ToolPackage.Threading;

namespace ToolPackage.Tests;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public MainThreadDispatcherTests()
    {
        _ = MainThreadDispatcher.Instance; // made on the main thread first, as the start-up does
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Actions_queued_by_a_worker_run_on_the_main_thread_at_the_next_frame_in_order()
    {
        // Brings the frame count to 1, so that work queued afterwards must run in frame 2, as the
        // check below expects.
        host.RunFrames(1);
        var ran = new List<(string Name, int Thread, int Frame)>();
        var worker = new Thread(() =>
        {
            foreach (var name in new[] { "a", "b", "c" })
                MainThreadDispatcher.Enqueue(() => ran.Add((name, Environment.CurrentManagedThreadId, host.Runtime.Time.FrameCount)));
        });
        worker.Start();
        worker.Join();
        // The worker has already ended, so an empty list shows that Enqueue only stores the action
        // and does not run it.
        Assert.Empty(ran);

        host.RunFrames(1);

        Assert.Equal(["a", "b", "c"], ran.Select(r => r.Name));
        Assert.All(ran, r => Assert.Equal((mainThread, 2), (r.Thread, r.Frame)));
        // A further frame must not run the same actions again.
        host.RunFrames(1);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void Work_queued_during_the_drain_runs_in_the_same_drain()
    {
        var frames = new List<int>();
        MainThreadDispatcher.Enqueue(() =>
        {
            frames.Add(host.Runtime.Time.FrameCount);
            MainThreadDispatcher.Enqueue(() => frames.Add(host.Runtime.Time.FrameCount));
        });
        host.RunFrames(1);
        // Both entries are 1: the drain also takes the action that was added while it ran, instead
        // of leaving it for frame 2.
        Assert.Equal([1, 1], frames);
        Assert.Equal(0, MainThreadDispatcher.Pending);
    }

    [Fact]
    public void A_throwing_action_is_reported_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var ran = false;
        // Queued first, so that the second action runs only if the drain goes on after an
        // exception.
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("sdk callback failed"));
        MainThreadDispatcher.Enqueue(() => ran = true);
        host.RunFrames(1);
        Assert.True(ran);
        Assert.True(log.Has(LogLevel.Error, "sdk callback failed"));
    }

    [Fact]
    public void A_kept_action_runs_in_its_place_among_the_others_each_time_it_is_queued_and_what_it_throws_is_reported()
    {
        using var log = new LogCapture();
        var ran = new List<string>();
        Action kept = () => ran.Add("kept");
        MainThreadDispatcher.Enqueue(() => ran.Add("before"));
        // Both ways of queueing share one order, so this must run between the two plain actions.
        MainThreadDispatcher.EnqueueKept(kept);
        MainThreadDispatcher.EnqueueKept(() => throw new InvalidOperationException("kept callback failed"));
        MainThreadDispatcher.Enqueue(() => ran.Add("after"));
        host.RunFrames(1);
        Assert.Equal(["before", "kept", "after"], ran);
        Assert.True(log.Has(LogLevel.Error, "kept callback failed"));

        // Queued again once warm, it costs the main thread nothing.
        host.RunFrames(2);
        // Clear keeps the list's capacity, so the Add inside the kept action needs no new array
        // and cannot spoil the measurement.
        ran.Clear();
        // The counter covers the calling thread alone. That is enough here, since this thread both
        // queues the action and runs the frame.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        MainThreadDispatcher.EnqueueKept(kept);
        host.RunFrames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(["kept"], ran);
    }

    [Fact]
    public void The_accessor_refuses_a_thread_without_a_runtime_but_enqueue_works_anywhere()
    {
        Exception? refused = null;
        var worker = new Thread(() =>
        {
            // The exception is caught on the worker and checked after Join, because one left
            // unhandled on a thread would end the test process.
            try { _ = MainThreadDispatcher.Instance; }
            catch (InvalidOperationException e) { refused = e; }
            MainThreadDispatcher.Enqueue(() => { });
        });
        worker.Start();
        worker.Join();
        Assert.NotNull(refused);
        // No frame has run, so the worker's action is still waiting in the queue that the main
        // thread sees.
        Assert.Equal(1, MainThreadDispatcher.Pending);
    }

    [Fact]
    public void Work_no_runtime_started_is_refused_and_each_runtime_keeps_its_own_queue()
    {
        Exception? refused = null;
        // Keeps the execution context from flowing into the new thread, which cuts its link to
        // this runtime. Without it, Enqueue would succeed as it does for the worker in the test
        // above.
        using (ExecutionContext.SuppressFlow())
        {
            var stranger = new Thread(() =>
            {
                try { MainThreadDispatcher.Enqueue(() => { }); }
                catch (InvalidOperationException e) { refused = e; }
            });
            stranger.Start();
            stranger.Join();
        }
        Assert.NotNull(refused);

        MainThreadDispatcher.Enqueue(() => { });
        // Creating a host makes its runtime current, so Pending now reads the new, empty queue and
        // not the one that holds an action.
        using (var other = HeadlessHost.CreateWithFakeClock())
            Assert.Equal(0, MainThreadDispatcher.Pending);
        // Switching back shows that the first queue kept its action while the other runtime came
        // and went.
        host.Runtime.MakeCurrent();
        Assert.Equal(1, MainThreadDispatcher.Pending);
    }

    [Fact]
    public void The_dispatcher_survives_scene_loads()
    {
        var d = MainThreadDispatcher.Instance;
        host.RunFrames(1);
        // The dispatcher must stay the same object across the load and must still drain its queue
        // afterwards.
        host.Runtime.LoadScene("Next");
        var ran = false;
        MainThreadDispatcher.Enqueue(() => ran = true);
        host.RunFrames(1);
        Assert.True(ran);
        Assert.Same(d, MainThreadDispatcher.Instance);
    }
}
