namespace Game.Events;

/// <summary>
/// A guide item started executing. Its id is that of the guide item's class (<see cref="EventIds.Of(System.Type)"/>),
/// so listeners subscribe per guide class.
/// </summary>
public sealed partial class SingleGuideStartEvent : GameEventArgs
{
    private int m_EventId;

    public override int Id => m_EventId;

    public static partial SingleGuideStartEvent Create(int eventId, object? guideData);
}
