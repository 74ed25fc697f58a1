/*
 * Keeps the event component found at subscription, so that Unsubscribe addresses that same one
 * instead of looking it up again.
 */
namespace Game.UI.Localization;

/// <summary>One component's subscription to language changes, dropped when the component goes.</summary>
internal sealed class LanguageChangeListener
{
    private readonly EventHandler<GameEventArgs> m_Handler;
    private EventComponent? m_Events;

    public LanguageChangeListener(EventHandler<GameEventArgs> handler) => m_Handler = handler;

    public void Subscribe()
    {
        // Repeated calls register the handler once; if no event component was found, the field
        // stays null and a later call tries again.
        if (m_Events != null) return;
        m_Events = GameCenter.Find<EventComponent>();
        m_Events?.Subscribe(LanguageChangedEventArgs.EventId, m_Handler);
    }

    public void Unsubscribe()
    {
        if (m_Events != null && m_Events.IsAlive() && m_Events.Check(LanguageChangedEventArgs.EventId, m_Handler))
            m_Events.Unsubscribe(LanguageChangedEventArgs.EventId, m_Handler);
        m_Events = null;
    }
}
