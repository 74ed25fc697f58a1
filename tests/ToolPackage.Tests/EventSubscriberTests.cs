/*
 * Exercises EventSubscriber, which records the id and handler pairs it subscribes for an owner so
 * that they can be dropped together. Each test builds a headless runtime whose root object carries
 * a BaseComponent and an EventComponent; the subscriber is not handed that component and has to
 * find it itself. The checks compare two states that can drift apart: the subscriber's own record
 * and the subscriptions the component really holds.
 */
using Engine.Hosting;
using Engine.Scene;
using Framework;
using Framework.Event;
using FrameworkRuntime;
using ToolPackage.Events;

namespace ToolPackage.Tests;

internal sealed class ScoreChanged : GameEventArgs
{
    public static readonly int EventId = 9001;
    public override int Id => EventId;
    public override void Clear() { }
}

public sealed class EventSubscriberTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly EventComponent events;
    private readonly List<string> heard = new();

    public EventSubscriberTests()
    {
        var root = new GameObject(host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        events = root.AddComponent<EventComponent>();
    }

    public void Dispose() => host.Dispose();

    private void OnA(object? sender, GameEventArgs e) => heard.Add("a");
    private void OnB(object? sender, GameEventArgs e) => heard.Add("b");

    [Fact]
    public void Unsubscribe_all_drops_every_recorded_pair_and_a_second_call_does_nothing()
    {
        var owner = new object();
        var subscriber = EventSubscriber.Create(owner);
        Assert.Same(owner, subscriber.Owner);
        subscriber.Subscribe(ScoreChanged.EventId, OnA);
        // No event with this id is fired, so OnB stays unheard and serves only as a second pair to
        // drop.
        subscriber.Subscribe(ScoreChanged.EventId + 1, OnB);
        events.FireNow(this, new ScoreChanged());
        Assert.Equal(["a"], heard);

        subscriber.UnSubscribeAll();

        Assert.False(subscriber.HasEvent(ScoreChanged.EventId, OnA));
        Assert.False(subscriber.HasEvent(ScoreChanged.EventId + 1, OnB));
        // With the record already empty, this must not throw.
        subscriber.UnSubscribeAll();
        ReferencePool.Release(subscriber);
    }

    [Fact]
    public void Unsubscribe_of_an_unrecorded_pair_throws_and_leaves_the_event_component_alone()
    {
        var subscriber = EventSubscriber.Create(this);
        events.Subscribe(ScoreChanged.EventId, OnA); // subscribed by someone else

        // The subscriber goes by its own record, so it throws although the component does hold
        // this very pair, and leaves that one in place.
        var e = Assert.Throws<InvalidOperationException>(() => subscriber.UnSubscribe(ScoreChanged.EventId, OnA));

        Assert.Equal($"Event '{ScoreChanged.EventId}' not exists specified handler.", e.Message);
        Assert.True(events.Check(ScoreChanged.EventId, OnA));
        Assert.Throws<InvalidOperationException>(() => subscriber.Subscribe(1, null!));
    }

    [Fact]
    public void A_refused_subscription_propagates_and_stays_recorded()
    {
        var subscriber = EventSubscriber.Create(this);
        subscriber.Subscribe(ScoreChanged.EventId, OnA);
        // The pair is recorded before the component refuses it, so afterwards the record holds it
        // twice and the component once.
        Assert.Throws<FrameworkException>(() => subscriber.Subscribe(ScoreChanged.EventId, OnA)); // a duplicate
        subscriber.UnSubscribe(ScoreChanged.EventId, OnA);
        Assert.False(events.Check(ScoreChanged.EventId, OnA));
        subscriber.UnSubscribe(ScoreChanged.EventId, OnA); // the second record; the component stays silent
    }

    [Fact]
    public void Clear_empties_the_record_and_the_owner()
    {
        var subscriber = EventSubscriber.Create(this);
        subscriber.Subscribe(ScoreChanged.EventId, OnA);
        subscriber.Clear();
        Assert.Null(subscriber.Owner);
        // After Clear, even a pair that was subscribed through this object counts as unrecorded.
        Assert.Throws<InvalidOperationException>(() => subscriber.UnSubscribe(ScoreChanged.EventId, OnA));
    }
}
