/*
 * Checks the game's event argument classes: their ids, what Create stores, what Clear resets, and
 * how objects come back from the reference pool. The first class finds the event types by
 * reflection and runs sample payloads through Create. The second follows objects through release
 * and reuse, once by hand and once through an EventComponent. Both hold a headless host for their
 * pools, and a test that expects a certain object back empties the pool of that type first.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Framework;
using Framework.Event;
using Framework.Localization;
using FrameworkRuntime;
using Game.Activity;
using Game.Data;
using Game.Events;
using Game.Gameplay;

namespace Game.Tests.Events;

public sealed class EventCatalogueTests : IDisposable
{
    // Its own runtime, so the pool it checks is its own.
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with a fresh host
    /// and disposes of it here.
    /// </summary>
    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Collects the event classes by namespace and base type, so a new one is covered without being
    /// listed. SingleGuideStartEvent is left out because its id is passed to Create and belongs to
    /// the instance, not to the class.
    /// </summary>
    private static readonly Type[] Catalogue = typeof(ProductEatenEventArgs).Assembly.GetTypes()
        .Where(t => t.Namespace == "Game.Events" && typeof(GameEventArgs).IsAssignableFrom(t) && t != typeof(SingleGuideStartEvent))
        .ToArray();

    /// <summary>
    /// GetField does not return inherited static fields by default, so each event class has to
    /// declare its own public EventId. Without one this throws.
    /// </summary>
    private static int IdOf(Type t) => (int)t.GetField("EventId")!.GetValue(null)!;

    [Fact]
    public void Every_class_has_its_own_id_which_stays_the_same()
    {
        // The fixed count has to be changed whenever an event class is added to or removed from
        // the namespace.
        Assert.Equal(32, Catalogue.Length);
        var ids = Catalogue.Select(IdOf).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(ids, Catalogue.Select(IdOf));
        Assert.All(Catalogue, t => Assert.Equal(IdOf(t), EventIds.Of(t)));
    }

    /// <summary>
    /// Each row holds a factory, a reader and the expected values. The factory is a delegate, so no
    /// event is created while the rows are being built. The reader must return its values in the
    /// same order as the expected array, since they are compared by position.
    /// </summary>
    public static TheoryData<Func<GameEventArgs>, Func<GameEventArgs, object?[]>, object?[]> Payloads => new()
    {
        { () => ActivityEntryGetGoalEventArgs.Create(TypeOfActivity.StarChest, true, false), e => { var x = (ActivityEntryGetGoalEventArgs)e; return [x.Type, x.IsFirst, x.IsLast]; }, [TypeOfActivity.StarChest, true, false] },
        { () => ChangeAvatarEventArgs.Create(3, 7, "from"), e => { var x = (ChangeAvatarEventArgs)e; return [x.LastId, x.CurId, x.UserData]; }, [3, 7, "from"] },
        { () => CoinsChangedEventArgs.Create(120, null), e => [((CoinsChangedEventArgs)e).LastCount], [120] },
        { () => ProductEatenEventArgs.Create(5, -3, ProductType.Coin, true, 2), e => { var x = (ProductEatenEventArgs)e; return [x.TypeId, x.EntityId, x.ProductType, x.IsTarget, x.Count]; }, [5, -3, ProductType.Coin, true, 2] },
        { () => DailyQuestGetGoalEventArgs.Create(DailyQuestType.EatItems, 1), e => { var x = (DailyQuestGetGoalEventArgs)e; return [x.TaskType, x.Count]; }, [DailyQuestType.EatItems, 1] },
        { () => LanguageChangedEventArgs.Create(Language.German, null), e => [((LanguageChangedEventArgs)e).language], [Language.German] },
        { () => ProgressBarRewardFlyEventArgs.Create(null, 4, new Vector2(1, 2)), e => { var x = (ProgressBarRewardFlyEventArgs)e; return [x.RewardCount, x.StartPos]; }, [4, new Vector2(1, 2)] },
        { () => PurchasePackProductSuccessEventArgs.Create("no_ads", null), e => [((PurchasePackProductSuccessEventArgs)e).sku], ["no_ads"] },
        { () => DailyCountDownEventArgs.Create(86399L), e => [((DailyCountDownEventArgs)e).RemainTime], [86399L] },
        { () => UseToolEventArgs.Create(EnumTool.Compass, -1), e => { var x = (UseToolEventArgs)e; return [x.Type, x.UserData]; }, [EnumTool.Compass, -1] },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Create_sets_every_argument(Func<GameEventArgs> create, Func<GameEventArgs, object?[]> read, object?[] expected)
    {
        var e = create();
        Assert.Equal(expected, read(e));
        // The release comes after the reading, because a released object may be cleared or handed
        // out again.
        ReferencePool.Release(e);
    }

    [Fact]
    public void Clear_resets_user_data_and_the_eaten_event_resets_everything()
    {
        var avatar = ChangeAvatarEventArgs.Create(1, 2, "x");
        avatar.Clear();
        Assert.Null(avatar.UserData);
        // Clear leaves the ids of this event as they were, so a reused object depends on Create to
        // overwrite them. The eaten event below goes back to defaults in full.
        Assert.Equal(2, avatar.CurId);

        var eaten = ProductEatenEventArgs.Create(5, 6, ProductType.Bomb, true, 1);
        eaten.UserData = "y";
        eaten.Clear();
        Assert.Equal((0, 0, ProductType.Normal, false, 0, (object?)null), (eaten.TypeId, eaten.EntityId, eaten.ProductType, eaten.IsTarget, eaten.Count, eaten.UserData));
    }

    [Fact]
    public void The_guide_start_event_carries_its_own_id()
    {
        // The test class serves merely as a type to get an id from. It need not be an event.
        var id = EventIds.Of<EventCatalogueTests>();
        var e = SingleGuideStartEvent.Create(id, "data");
        Assert.Equal(id, e.Id);
        e.Clear();
        Assert.Equal((0, (object?)null), (e.Id, e.GuideData));
    }
}

public sealed class EventReuseTests : IDisposable
{
    // Its own runtime, so the pool it checks is its own.
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_second_create_after_release_reuses_the_object_and_overwrites_its_ids()
    {
        // Emptying the pool first means that the object released below is the one the next Create
        // can find there.
        ReferencePool.RemoveAll<ChangeAvatarEventArgs>();
        var first = ChangeAvatarEventArgs.Create(1, 2, "first");
        ReferencePool.Release(first);
        var second = ChangeAvatarEventArgs.Create(3, 4, null);
        Assert.Same(first, second);
        Assert.Equal((3, 4, (object?)null), (second.LastId, second.CurId, second.UserData));
    }

    [Fact]
    public void Events_nobody_handles_are_dispatched_and_returned_to_the_pool()
    {
        var host = m_Host;
        var fw = new GameObject(host.Runtime, "Framework");
        fw.AddComponent<BaseComponent>();
        var events = fw.AddComponent<EventComponent>();
        ReferencePool.RemoveAll<ReboundEventArgs>();
        ReferencePool.RemoveAll<DailyCountDownEventArgs>();

        var rebound = ReboundEventArgs.Create();
        var countdown = DailyCountDownEventArgs.Create(10);
        events.Fire(this, rebound);
        events.Fire(this, countdown);
        // Fire is followed by one frame, in which the events are dispatched and released although
        // nothing subscribes to them.
        host.RunFrames(1);

        Assert.Equal(0, events.EventCount);
        // Getting the same objects back proves the release, as both pools were emptied before the
        // events were created.
        Assert.Same(rebound, ReboundEventArgs.Create());
        Assert.Same(countdown, DailyCountDownEventArgs.Create(5));
    }
}
