/*
 * Holds the translations and sprites of one current language and answers lookups from them. Init
 * stores the provider and loads its content, picks the first language from the stored choice, the
 * device or English, and fills the tables. RefreshLocalization switches the language later, stores
 * the choice, refills the tables and then raises the event that localized components listen to.
 * Lookups work without a provider too: the tables are then empty, so a text comes back unchanged
 * and a sprite is null.
 */
using Engine.Platform;
using Engine.Storage;
using ToolPackage.Singletons;

namespace ToolPackage.Localization;

/// <summary>The platform's device languages, by name; the tool package's own localization names languages by these.</summary>
public enum DeviceLanguage
{
    /// <summary>
    /// The order matters: the number of a member is what the preferences store, so inserting or
    /// moving one changes the meaning of saved choices. The names matter as well, because they are
    /// passed to the provider and compared with its language list.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian, Faroese, Finnish,
    French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian,
    Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian,
    Vietnamese, ChineseSimplified, ChineseTraditional, Unknown, Hindi,
}

/// <summary>
/// The origin is the authored text itself, which serves as the lookup key; value is its
/// translation.
/// </summary>
public sealed class TranslationPair
{
    public string origin = string.Empty;
    public string value = string.Empty;
}

public sealed class LocalizationModel
{
    public string language = string.Empty;
    public string languageDisplayName = string.Empty;
    public List<TranslationPair> translationPairs = new();
}

/// <summary>A content asset holding the models of every language.</summary>
public sealed class LocalizationConfig
{
    public List<LocalizationModel> localizationModels = new();
}

/// <summary>Where the tool package's localization gets its languages, translations, sprites and fonts.</summary>
public interface ILocalizationContentProvider
{
    void ProcessBundleConfig();
    void LoadBundles();
    void UnloadBundles();
    List<LocalizationModel> GetLocalizationModels(string language);
    /// <summary>
    /// Keys join sprite name and language name, as in "logo_French"; null means the language has no
    /// sprites.
    /// </summary>
    IReadOnlyDictionary<string, Sprite>? GetLocalizationSpriteAtlas(string language);
    Sprite? GetLocalizationSprite(string name);
    /// <summary>
    /// Names must be spelled like the DeviceLanguage members, or the controller will not find them
    /// in the list.
    /// </summary>
    List<string> GetLocalizationNamesList();
    /// <summary>
    /// Read right after ProcessBundleConfig; true makes the controller unload the bundles and load
    /// them again.
    /// </summary>
    bool NeedReload { get; }
    void ResetFontFile(DeviceLanguage language);
}

/// <summary>
/// The tool package's self-contained localization: authored texts translated through a content provider, and
/// per-language sprites. Until <see cref="Init"/> is given a provider every text translates to itself and no
/// sprite is found; the game never sets it up. Languages switched here are announced as "OnLanguageChanged".
/// </summary>
public sealed class LocalizationController : Singleton<LocalizationController>
{
    public const string LanguageKey = "Language";
    public const string LanguageChangedEvent = "OnLanguageChanged";
    /// <summary>
    /// Must stay outside the enum's values, which end at 43, so that it cannot be mistaken for a
    /// stored language.
    /// </summary>
    private const int AbsentLanguage = 99;

    private ILocalizationContentProvider? _localizationContentProvider;
    private readonly Dictionary<string, string> _localization = new(StringComparer.Ordinal);
    private readonly List<string> _localizationLanguageList = new();
    private IReadOnlyDictionary<string, Sprite>? _localizationAtlas;

    /// <summary>
    /// Before Init this is the enum's zero value, Afrikaans, and not Unknown.
    /// </summary>
    public DeviceLanguage currentAppLanguage { get; private set; }

    public IReadOnlyList<string> LanguageList => _localizationLanguageList;

    /// <summary>
    /// Null on a thread without a runtime or when no store is registered; the stored language then
    /// reads as Unknown and writes are dropped.
    /// </summary>
    private static PreferencesStore? Preferences => EngineRuntime.Current?.Services.TryGet<PreferencesStore>();

    /// <summary>The player's stored language; absent reads as Unknown.</summary>
    public DeviceLanguage UserCustomLanguage
    {
        get
        {
            var stored = Preferences?.GetInt(LanguageKey, AbsentLanguage) ?? AbsentLanguage;
            // A number that matches no member, such as 57, also reads as Unknown, so the language
            // is chosen as if nothing were stored.
            return stored == AbsentLanguage || !Enum.IsDefined(typeof(DeviceLanguage), stored) ? DeviceLanguage.Unknown : (DeviceLanguage)stored;
        }
        set
        {
            var preferences = Preferences;
            if (preferences == null) return;
            preferences.SetInt(LanguageKey, (int)value);
            preferences.Save();
        }
    }

    /// <summary>
    /// An overload beside the parameterless Init that Singleton runs at creation; the instance can
    /// therefore exist and be used before this call. No language event is raised here.
    /// </summary>
    public void Init(ILocalizationContentProvider provider)
    {
        _localizationContentProvider = provider ?? throw new ArgumentNullException(nameof(provider));
        Initialise();
    }

    private void Initialise()
    {
        var provider = _localizationContentProvider!;
        // The steps depend on each other: the bundles come first, FirstLanguage checks the name
        // list, and ReadLanguage loads whatever language is current by then.
        provider.LoadBundles();
        _localizationLanguageList.Clear();
        _localizationLanguageList.AddRange(provider.GetLocalizationNamesList());
        currentAppLanguage = FirstLanguage();
        ReadLanguage();
    }

    private DeviceLanguage FirstLanguage()
    {
        // The player's stored choice wins over the device's language.
        if (UserCustomLanguage != DeviceLanguage.Unknown) return UserCustomLanguage;
        var device = DeviceLanguageOf(EngineRuntime.Current?.Services.TryGet<IPlatform>()?.DeviceLanguage);
        if (device is DeviceLanguage.Unknown or DeviceLanguage.English) return DeviceLanguage.English;
        // A Russian device gets Russian when the list contains "Russian", and English otherwise.
        return _localizationLanguageList.Contains(device.ToString()) ? device : DeviceLanguage.English;
    }

    private void ReadLanguage()
    {
        var provider = _localizationContentProvider!;
        // Cleared first, so a language without a model shows the authored texts and not those of
        // the previous language.
        _localization.Clear();
        var model = provider.GetLocalizationModels(currentAppLanguage.ToString()).FirstOrDefault();
        // Pairs with an empty side are skipped, which leaves their text untranslated; of two pairs
        // with the same origin the first one counts.
        if (model != null)
            foreach (var pair in model.translationPairs)
                if (!string.IsNullOrEmpty(pair.origin) && !string.IsNullOrEmpty(pair.value)) _localization.TryAdd(pair.origin, pair.value);
        _localizationAtlas = provider.GetLocalizationSpriteAtlas(currentAppLanguage.ToString());
        provider.ResetFontFile(currentAppLanguage);
    }

    public void ProcessBundleConfig()
    {
        if (_localizationContentProvider == null) return;
        _localizationContentProvider.ProcessBundleConfig();
        // Reloading runs the whole start again, so the language is chosen anew from the stored
        // choice or the device.
        if (!_localizationContentProvider.NeedReload) return;
        _localizationContentProvider.UnloadBundles();
        Initialise();
    }

    public string GetLocalText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        // Matching is ordinal, so case and spaces count; a text without a translation is returned
        // as it came.
        return _localization.TryGetValue(text, out var translated) ? translated : text;
    }

    public string GetLanguageDisplayName(string language) =>
        _localizationContentProvider?.GetLocalizationModels(language).FirstOrDefault(m => m.language == language)?.languageDisplayName ?? string.Empty;

    public Sprite? GetLocalImg(string? name)
    {
        if (string.IsNullOrEmpty(name) || _localizationAtlas == null) return null;
        // The name "logo" in French looks up "logo_French"; a missing key gives null, and callers
        // keep their present sprite.
        return _localizationAtlas.GetValueOrDefault(name + "_" + currentAppLanguage);
    }

    public void RefreshLocalization(DeviceLanguage language)
    {
        // Nothing is stored or announced without a provider, for the language already in use, or
        // for one the provider does not list.
        if (_localizationContentProvider == null || language == currentAppLanguage || !_localizationLanguageList.Contains(language.ToString())) return;
        // Set before ReadLanguage, which loads the tables for this property.
        currentAppLanguage = language;
        UserCustomLanguage = language;
        ReadLanguage();
        // Raised last, so that handlers looking up texts and sprites find the new language's
        // tables.
        EventUtil.Trigger(LanguageChangedEvent, this);
    }

    /// <summary>The device language of a culture tag ("ru-RU" gives Russian; "zh-TW" ChineseTraditional).</summary>
    public static DeviceLanguage DeviceLanguageOf(string? cultureTag)
    {
        var language = FrameworkRuntime.DeviceLanguages.FromCultureTag(cultureTag);
        // The two enums are matched by member name; both Portuguese variants fold into one, and a
        // name without a counterpart gives Unknown.
        var name = language switch
        {
            Framework.Localization.Language.PortugueseBrazil or Framework.Localization.Language.PortuguesePortugal => nameof(DeviceLanguage.Portuguese),
            _ => language.ToString(),
        };
        return Enum.TryParse<DeviceLanguage>(name, out var device) && language != Framework.Localization.Language.Unspecified ? device : DeviceLanguage.Unknown;
    }
}
