/*
 * Create takes the language and an optional payload; other classes can read the language but not
 * set it, and Clear resets only UserData.
 */
using Framework.Localization;

namespace Game.Events;

/// <summary>The UI language was switched.</summary>
public sealed partial class LanguageChangedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }
    public Language language { get; private set; }

    public static partial LanguageChangedEventArgs Create(Language language, object? userData);

    public override void Clear() => UserData = null;
}
