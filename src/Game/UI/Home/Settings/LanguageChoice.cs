using Framework.Localization;
using Game.Startup;

namespace Game.UI.Home.Settings;

/// <summary>The languages the popup offers and the switch between them, as the localization module gives them.</summary>
public static class LanguageChoice
{
    public static IReadOnlyList<Language> Valid => LocalizationSetup.Shipped;

    public static Language Current => GameCenter.Localization?.Language ?? Language.English;

    public static void Switch(Language language)
    {
        var localization = GameCenter.Localization;
        if (localization == null || localization.Language == language) return;
        localization.Language = language;
        LocalizationSetup.InitLanguage(localization);
        GameCenter.Event?.Fire(localization, Game.Events.LanguageChangedEventArgs.Create(language, null));
    }
}
