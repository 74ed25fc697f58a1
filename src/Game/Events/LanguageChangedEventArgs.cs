using Framework;
using Framework.Event;
using Framework.Localization;

namespace Game.Events;

/// <summary>The UI language was switched.</summary>
public sealed class LanguageChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LanguageChangedEventArgs>();

    public object? UserData { get; set; }
    public Language language { get; private set; }

    public override int Id => EventId;

    public static LanguageChangedEventArgs Create(Language language, object? userData)
    {
        var e = ReferencePool.Acquire<LanguageChangedEventArgs>();
        e.language = language;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
