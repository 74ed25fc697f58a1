using Framework;
using Framework.Guide;
using ToolPackage.Events;

namespace Guide;

/// <summary>
/// A tutorial guide: its own check, what it opens when it starts and what ends it. A guide keeps its own event
/// subscriptions, dropped together when it completes or is deleted, so a finished guide hears nothing more.
/// </summary>
public abstract class GuideItemBase : IGuideItem
{
    private EventSubscriber? m_EventSubscriber;

    public int Id { get; private set; }
    public int LimitAppearCount { get; private set; }

    /// <summary>The payload of the start event; no guide fills it.</summary>
    public object? GuideData { get; protected set; }

    public virtual void Init(object guideInfo)
    {
        if (guideInfo is not DRGuideItem row)
        {
            Log.Error("wrong guide info.");
            return;
        }
        Id = row.Id;
        LimitAppearCount = row.LimitAppearCount;
    }

    public abstract bool CheckSelf(object? userData);

    public virtual void Execute()
    {
        var events = GameCenter.Event;
        if (events == null)
        {
            Log.Fatal("cannot find event component.");
            return;
        }
        events.Fire(this, SingleGuideStartEvent.Create(GuideExtension.GetGuideEventId(GetType()), GuideData));
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnDelete() => ClearEventSubscriber();

    /// <summary>Ends the guide: the guide component hears it on the next event dispatch and checks again at once.</summary>
    public virtual void OnComplete()
    {
        var events = GameCenter.Event;
        if (events == null)
        {
            Log.Fatal("cannot find event component.");
            return;
        }
        events.Fire(this, GuideCompleteEventArgs.Create());
        ClearEventSubscriber();
    }

    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        m_EventSubscriber ??= EventSubscriber.Create(this);
        m_EventSubscriber.Subscribe(id, handler);
    }

    public void UnSubscribe(int id, EventHandler<GameEventArgs> handler) => m_EventSubscriber?.UnSubscribe(id, handler);

    public void UnSubscribeAll() => m_EventSubscriber?.UnSubscribeAll();

    public void ClearEventSubscriber()
    {
        if (m_EventSubscriber == null) return;
        m_EventSubscriber.UnSubscribeAll();
        ReferencePool.Release(m_EventSubscriber);
        m_EventSubscriber = null;
    }

    /// <summary>Keeps a changed guide counter on disk now, so a kill right after it cannot show the guide again.</summary>
    protected static void SaveNow() => GameCenter.Setting?.Save();

    /// <summary>Counts a showing in the player's guide record and keeps it on disk now; nothing without a player.</summary>
    protected static void CountAndSave(Action<Game.Data.PlayerState.GuideStore> count)
    {
        if (GameCenter.UserGameData is not { } player) return;
        count(player.Guides);
        SaveNow();
    }
}

/// <summary>Event ids of the guides' start events.</summary>
public static class GuideExtension
{
    /// <summary>The id of guide T's start event: the same scheme that gives every event class its id.</summary>
    public static int GetGuideEventId<T>() where T : IGuideItem => GetGuideEventId(typeof(T));

    public static int GetGuideEventId(Type guideType) => EventIds.Of(guideType);
}
