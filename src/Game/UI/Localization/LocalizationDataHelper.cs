using Framework.Localization;
using ToolPackage.Singletons;

namespace Game.UI.Localization;

/// <summary>The languages the game offers and the player's choice, kept in the setting "Setting.Language".</summary>
public sealed class LocalizationDataHelper : SceneSingleton<LocalizationDataHelper>
{
    public const string LanguageSettingKey = "Setting.Language";

    /// <summary>Every language with a dictionary in the content.</summary>
    public static readonly Language[] Shipped =
    {
        Language.English, Language.French, Language.German, Language.Spanish, Language.PortuguesePortugal, Language.Russian,
    };

    private Language m_CurrentLanguage = Language.English;

    /// <summary>The offered languages; null offers every language.</summary>
    public Language[]? ValidLanguages { get; set; } = (Language[])Shipped.Clone();

    public Language CurrentLanguage
    {
        get => m_CurrentLanguage;
        set
        {
            m_CurrentLanguage = value;
            var setting = GameCenter.Setting;
            if (setting == null) return;
            setting.SetObject(LanguageSettingKey, value);
            setting.Save();
        }
    }

    /// <summary>The stored choice; else the device language when offered (or when nothing is listed); else English.</summary>
    public void InitLanguage(Language deviceLanguage)
    {
        var fallback = deviceLanguage;
        if (fallback == Language.Unspecified || (ValidLanguages != null && Array.IndexOf(ValidLanguages, fallback) < 0)) fallback = Language.English;
        var setting = GameCenter.Setting;
        m_CurrentLanguage = setting != null && setting.HasSetting(LanguageSettingKey) ? setting.GetObject(LanguageSettingKey, fallback) : fallback;
        if (m_CurrentLanguage == Language.Unspecified) m_CurrentLanguage = fallback;
    }

    /// <summary>Stores the choice only for an offered language.</summary>
    public void SwitchLanguage(Language language)
    {
        if (ValidLanguages != null && Array.IndexOf(ValidLanguages, language) >= 0) CurrentLanguage = language;
    }
}
