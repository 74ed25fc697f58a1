using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>
/// A guide item started executing. Its id is that of the guide item's class (<see cref="EventIds.Of(System.Type)"/>),
/// so listeners subscribe per guide class.
/// </summary>
public sealed class SingleGuideStartEvent : GameEventArgs
{
    private int m_EventId;

    public object? GuideData { get; private set; }

    public override int Id => m_EventId;

    public static SingleGuideStartEvent Create(int eventId, object? guideData)
    {
        var e = ReferencePool.Acquire<SingleGuideStartEvent>();
        e.m_EventId = eventId;
        e.GuideData = guideData;
        return e;
    }

    public override void Clear()
    {
        m_EventId = 0;
        GuideData = null;
    }
}
