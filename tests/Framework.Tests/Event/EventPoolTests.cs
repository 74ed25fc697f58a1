/*
 * Checks how EventPool delivers events: Fire queues an event until Update, while FireNow runs the
 * handlers before it returns. Handlers write to m_Journal, so the tests can compare the exact
 * order of calls. Event objects come from ReferencePool and the event pool releases them after
 * dispatch, which clears them, so a value has to be read inside the handler. EventReuseTests
 * checks that release by object identity and therefore runs on a host of its own.
 */
using Engine.Diagnostics;
using Framework.Event;
using TestSupport;

namespace Framework.Tests.Events;

internal sealed class PingEventArgs : GameEventArgs
{
    /// <summary>
    /// The pool finds handlers by this number, so it must differ from Pong's 102. The expected
    /// error messages repeat it as text.
    /// </summary>
    public static readonly int EventId = 101;
    public override int Id => EventId;
    public int Value;
    public static PingEventArgs Create(int value)
    {
        // The object may have been used before, so its value is set on every Create.
        var e = ReferencePool.Acquire<PingEventArgs>();
        e.Value = value;
        return e;
    }
    /// <summary>
    /// Runs on release. The zero it leaves is how a test can see that an event was given back.
    /// </summary>
    public override void Clear() => Value = 0;
}

internal sealed class PongEventArgs : GameEventArgs
{
    public static readonly int EventId = 102;
    public override int Id => EventId;
    public int Value;
    public static PongEventArgs Create(int value)
    {
        var e = ReferencePool.Acquire<PongEventArgs>();
        e.Value = value;
        return e;
    }
    public override void Clear() => Value = 0;
}

public sealed class EventPoolTests
{
    /// <summary>
    /// These flags permit events without handlers and several handlers for one id, but not the same
    /// handler twice.
    /// </summary>
    private readonly EventPool<GameEventArgs> m_Pool = new(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
    private readonly List<string> m_Journal = new();

    /// <summary>
    /// Each call returns a new delegate, even for the same name, because the lambda captures it. An
    /// event that is not a Ping is cast to Pong, so any third event type would throw here.
    /// </summary>
    private EventHandler<GameEventArgs> Recorder(string name)
        => (_, e) => m_Journal.Add($"{name}:{(e as PingEventArgs)?.Value ?? ((PongEventArgs)e).Value}");

    [Fact]
    public void Handlers_run_in_subscription_order_and_one_handler_may_not_subscribe_twice()
    {
        // Kept in a variable because the duplicate check needs the very same delegate; a second
        // Recorder("a") would count as another handler.
        var a = Recorder("a");
        m_Pool.Subscribe(PingEventArgs.EventId, a);
        m_Pool.Subscribe(PingEventArgs.EventId, Recorder("b"));
        var e = Assert.Throws<FrameworkException>(() => m_Pool.Subscribe(PingEventArgs.EventId, a));
        Assert.Equal("Event '101' not allow duplicate handler.", e.Message);

        m_Pool.FireNow(this, PingEventArgs.Create(1));
        Assert.Equal(new[] { "a:1", "b:1" }, m_Journal);
        Assert.Equal(2, m_Pool.Count(PingEventArgs.EventId));
    }

    [Fact]
    public void Misuse_is_reported_with_the_pools_messages()
    {
        Assert.Equal("Event handler is invalid.", Assert.Throws<FrameworkException>(() => m_Pool.Subscribe(1, null!)).Message);
        Assert.Equal("Event handler is invalid.", Assert.Throws<FrameworkException>(() => m_Pool.Unsubscribe(1, null!)).Message);
        Assert.Equal("Event handler is invalid.", Assert.Throws<FrameworkException>(() => m_Pool.Check(1, null!)).Message);
        Assert.Equal("Event is invalid.", Assert.Throws<FrameworkException>(() => m_Pool.Fire(this, null!)).Message);
        // Removing a handler that was never subscribed throws; it is not silently ignored.
        Assert.Equal("Event '7' not exists specified handler.", Assert.Throws<FrameworkException>(() => m_Pool.Unsubscribe(7, Recorder("x"))).Message);

        // Default mode wants exactly one handler per fired event: a second subscription is
        // refused, and so is an event that nobody handles.
        var strict = new EventPool<GameEventArgs>(EventPoolMode.Default);
        strict.Subscribe(PingEventArgs.EventId, Recorder("a"));
        Assert.Equal("Event '101' not allow multi handler.", Assert.Throws<FrameworkException>(() => strict.Subscribe(PingEventArgs.EventId, Recorder("b"))).Message);
        Assert.Equal("Event '102' not allow no handler.", Assert.Throws<FrameworkException>(() => strict.FireNow(this, PongEventArgs.Create(1))).Message);
    }

    [Fact]
    public void A_handler_that_removes_the_next_one_stops_it_and_one_that_removes_itself_disturbs_nothing()
    {
        // Declared before the lambdas so that they can capture the variables. The values are read
        // only when a handler runs, and by then both are assigned.
        EventHandler<GameEventArgs>? self = null, next = null;
        self = (_, _) => { m_Journal.Add("self"); m_Pool.Unsubscribe(PingEventArgs.EventId, self!); };
        var killer = (EventHandler<GameEventArgs>)((_, _) => { m_Journal.Add("killer"); m_Pool.Unsubscribe(PingEventArgs.EventId, next!); });
        next = (_, _) => m_Journal.Add("next");
        m_Pool.Subscribe(PingEventArgs.EventId, self);
        m_Pool.Subscribe(PingEventArgs.EventId, killer);
        m_Pool.Subscribe(PingEventArgs.EventId, next);
        m_Pool.Subscribe(PingEventArgs.EventId, Recorder("last"));

        m_Pool.FireNow(this, PingEventArgs.Create(3));
        // "self" leaves after its own call without making the walk skip "killer", and "killer"
        // removes "next" before its turn. That leaves "killer" and "last", hence the count of 2.
        Assert.Equal(new[] { "self", "killer", "last:3" }, m_Journal);
        Assert.Equal(2, m_Pool.Count(PingEventArgs.EventId));
    }

    [Fact]
    public void Fire_inside_a_handler_joins_the_same_drain_and_fire_now_runs_before_the_handler_returns()
    {
        m_Pool.Subscribe(PingEventArgs.EventId, (_, e) =>
        {
            var v = ((PingEventArgs)e).Value;
            m_Journal.Add($"ping:{v} begin");
            // Only the first ping fires more events, one queued and one immediate, so their places
            // in the journal show the difference.
            if (v == 1)
            {
                m_Pool.Fire(this, PongEventArgs.Create(10));
                m_Pool.FireNow(this, PongEventArgs.Create(20));
            }
            m_Journal.Add($"ping:{v} end");
        });
        m_Pool.Subscribe(PongEventArgs.EventId, Recorder("pong"));

        m_Pool.Fire(this, PingEventArgs.Create(1));
        m_Pool.Fire(this, PingEventArgs.Create(2));
        Assert.Empty(m_Journal);
        Assert.Equal(2, m_Pool.EventCount);

        m_Pool.Update(0, 0);
        // Pong 20 lands between begin and end of ping 1. Pong 10 joins the queue behind ping 2,
        // which was already waiting, yet is still handled by this same Update.
        Assert.Equal(new[] { "ping:1 begin", "pong:20", "ping:1 end", "ping:2 begin", "ping:2 end", "pong:10" }, m_Journal);
        Assert.Equal(0, m_Pool.EventCount);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_neither_its_neighbours_nor_the_queue_stall()
    {
        using var log = new TestSupport.LogCapture();
        // Subscribed first, so "after" can be recorded only if the walk continues past the
        // exception.
        m_Pool.Subscribe(PingEventArgs.EventId, (_, _) => throw new InvalidOperationException("boom"));
        m_Pool.Subscribe(PingEventArgs.EventId, Recorder("after"));
        m_Pool.Subscribe(PongEventArgs.EventId, Recorder("pong"));
        // The reference is kept solely to observe the clearing after dispatch.
        var ping = PingEventArgs.Create(5);
        m_Pool.Fire(this, ping);
        m_Pool.Fire(this, PongEventArgs.Create(6));

        m_Pool.Update(0, 0);
        Assert.Equal(new[] { "after:5", "pong:6" }, m_Journal);
        Assert.Equal(0, ping.Value); // released (cleared) even though a handler threw
        Assert.Single(log.Lines, l => l.Message.Contains("boom", StringComparison.Ordinal));

        m_Pool.FireNow(this, PingEventArgs.Create(7));
        Assert.Equal("after:7", m_Journal[^1]);
    }

    [Fact]
    public void Events_fired_from_many_threads_are_all_dispatched_on_the_next_update()
    {
        // A plain increment is enough: the count is still 0 after the parallel part, as handlers
        // run inside Update and not on the firing threads. Eight loops of 250 events make 2000.
        var seen = 0;
        m_Pool.Subscribe(PingEventArgs.EventId, (_, _) => seen++);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 250; i++) m_Pool.Fire(null, PingEventArgs.Create(i));
        });
        Assert.Equal(0, seen);
        m_Pool.Update(0, 0);
        Assert.Equal(2000, seen);
    }

    [Fact]
    public void Default_handler_receives_events_without_handlers()
    {
        m_Pool.SetDefaultHandler(Recorder("default"));
        m_Pool.FireNow(this, PongEventArgs.Create(4));
        Assert.Equal(new[] { "default:4" }, m_Journal);
    }
}

public sealed class EventReuseTests : IDisposable
{
    // Its own runtime, so the pool it checks is its own.
    private readonly Engine.Hosting.HeadlessHost m_Host = Engine.Hosting.HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    private sealed class ReuseEventArgs : GameEventArgs
    {
        public override int Id => 103;
        public int Value;
        public static ReuseEventArgs Create(int value)
        {
            var e = ReferencePool.Acquire<ReuseEventArgs>();
            e.Value = value;
            return e;
        }
        public override void Clear() => Value = 0;
    }

    [Fact]
    public void After_dispatch_the_event_object_is_back_in_the_pool_even_without_handlers()
    {
        var pool = new EventPool<GameEventArgs>(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
        var first = ReuseEventArgs.Create(9);
        pool.Fire(this, first);
        pool.Update(0, 0);
        var again = ReuseEventArgs.Create(1);
        // Getting the same object back shows that Update released it although nobody had
        // subscribed. The FireNow below releases it too, so its value reads 0 again.
        Assert.Same(first, again);
        Assert.Equal(1, again.Value);
        pool.FireNow(this, again);
        Assert.Equal(0, again.Value);
    }
}
