using Framework.Localization;
using Game.UI.Localization;

namespace Game.UI.Home.Settings;

/// <summary>The languages the popup offers and the switch between them, as the localization module gives them.</summary>
public static class LanguageChoice
{
    public static IReadOnlyList<Language> Valid => LocalizationDataHelper.Instance.ValidLanguages ?? LocalizationDataHelper.Shipped;

    public static Language Current => GameCenter.Localization?.Language ?? Language.English;

    public static void Switch(Language language)
    {
        var localization = GameCenter.Localization;
        if (localization == null || localization.Language == language) return;
        localization.SwitchLanguage(language);
        if (localization.Language == language) Log.Info($"Language switched to {language}.");
    }
}
