using System.Text.RegularExpressions;
using Framework.Localization;
using ToolPackage.Localization;

namespace Game.UI.Localization;

/// <summary>Chooses the language at start-up, switches it on the player's request and looks texts up.</summary>
public static partial class LocalizationExtension
{
    public const string DictionaryName = "Localization.csv";

    /// <summary>Once, from the main start-up procedure, before any screen reads a text. Fires no event.</summary>
    public static void InitLanguage(this LocalizationComponent? component)
    {
        if (component == null) return;
        var language = component.StartLanguage();
        if (!component.HasDictionary(language))
        {
            // A stored choice the content no longer ships would leave every text showing its key.
            Log.Error($"The dictionary of '{language}' is missing; the game starts in English.");
            language = Language.English;
        }
        component.Language = language;
        component.RemoveAllRawStrings();
        LoadDictionary(component, language);
    }

    /// <summary>
    /// The language this start speaks, before any dictionary is loaded: the stored choice, else the device's when it
    /// is shipped, else English (the splash asks it before the main procedure does).
    /// </summary>
    public static Language StartLanguage(this LocalizationComponent? component)
    {
        var data = LocalizationDataHelper.Instance;
        data.InitLanguage(component == null ? Language.Unspecified : SystemLanguageOf(component));
        return data.CurrentLanguage;
    }

    /// <summary>Loads the language's dictionary into the component (synchronously); the parse result is not needed.</summary>
    public static void LoadDictionary(this LocalizationComponent component, Language language)
        => component.ReadData(AssetUtility.GetLocalizationAsset(DictionaryName, language));

    /// <summary>
    /// Replaces the dictionary and tells every localized text, icon text and image to refresh (queued event).
    /// A language whose dictionary is missing is refused with an error, keeping the texts on screen readable.
    /// </summary>
    public static void SwitchLanguage(this LocalizationComponent? component, Language language)
    {
        if (component == null || language == Language.Unspecified || component.Language == language) return;
        if (!component.HasDictionary(language))
        {
            Log.Error($"The dictionary of '{language}' is missing; the language stays {component.Language}.");
            return;
        }
        LocalizationDataHelper.Instance.SwitchLanguage(language);
        component.Language = language;
        component.RemoveAllRawStrings();
        LoadDictionary(component, language);
        GameCenter.Event?.Fire(component, LanguageChangedEventArgs.Create(language, null));
    }

    /// <summary>The dictionary text of the key, or the key itself; a key with real line breaks is matched in its "\n" form.</summary>
    public static string GetLocalStr(this LocalizationComponent? component, string key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        key = TextExtension.EscapeLineBreaks(key);
        return component?.GetRawString(key) ?? key;
    }

    public static string GetLocalStr(this LocalizationComponent? component, string key, object? arg)
        => TextFormat.SafeFormat(GetLocalStr(component, key), arg);

    public static string GetLocalStr(this LocalizationComponent? component, string key, params object?[] args)
        => TextFormat.SafeFormat(GetLocalStr(component, key), args);

    /// <summary>
    /// Each span "&lt;pN&gt;inner&lt;/pM&gt;" becomes its inner text formatted for the whole number in argument N
    /// (<see cref="PluralFormatter"/>). A span naming a missing or non-numeric argument loses its tags and keeps its text.
    /// </summary>
    public static string ParsePluralNouns(this LocalizationComponent? component, string text, IReadOnlyList<string>? args)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var matches = PluralSpan().Matches(text);
        if (matches.Count == 0) return text;
        var language = LanguageOf(component);
        foreach (Match match in matches)
        {
            var index = int.TryParse(match.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1;
            string replacement;
            if (args != null && index >= 0 && index < args.Count && long.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                replacement = PluralFormatter.Format(match.Groups[3].Value, n, language);
            else
            {
                Log.Warning($"Plural span '{match.Value}' names argument {match.Groups[2].Value}, which is missing or not a whole number.");
                replacement = match.Groups[3].Value;
            }
            text = text.Replace(match.Value, replacement, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>Nothing in the game asks for localized sprites this way; kept as the one entry point for them.</summary>
    public static void GetSprite(this LocalizationComponent? component, string spriteName) { }

    /// <summary>Whether the content the component reads from holds the language's dictionary.</summary>
    public static bool HasDictionary(this LocalizationComponent component, Language language)
    {
        var assets = component.Runtime.Services.TryGet<Framework.Resource.IAssetLoader>();
        return assets == null || assets.HasAsset(AssetUtility.GetLocalizationAsset(DictionaryName, language));
    }

    private static Language LanguageOf(LocalizationComponent? component)
    {
        try
        {
            return component?.Language ?? Language.English;
        }
        catch (Framework.FrameworkException)
        {
            return Language.English;
        }
    }

    private static Language SystemLanguageOf(LocalizationComponent component)
    {
        try
        {
            return component.SystemLanguage;
        }
        catch (Framework.FrameworkException)
        {
            return Language.Unspecified;
        }
    }

    [GeneratedRegex(@"(<p(\d+)>)(.+?)(<\/p\d+>)")]
    private static partial Regex PluralSpan();
}
