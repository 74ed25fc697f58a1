using Framework.Localization;
using Game.UI.Localization;
using ToolPackage.Localization;

namespace Game.UI;

/// <summary>
/// The splash's own words in the language the start speaks. The splash shows before the localization module has a
/// dictionary, so they come from that language's built-in dictionary, as the splash itself comes from the built-in
/// content; a dictionary or key that is missing leaves the English words.
/// </summary>
public sealed class SplashTexts
{
    public const string KeyPrefix = "Splash_";
    public const string Tagline = "Splash_Tagline";
    public const string Loading = "Splash_Loading";
    public const string SigningInKey = "Splash_SigningIn";
    public const string SigningInAgainKey = "Splash_SigningInAgain";
    public const string Downloading = "Splash_Downloading";

    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        [Tagline] = "Swallow the whole table!",
        [Loading] = "Loading...",
        [SigningInKey] = "Signing in...",
        [SigningInAgainKey] = "Signing in (attempt {0})...",
        [Downloading] = "Downloading files ({0}/{1}), {2}/{3}",
    };

    private readonly Dictionary<string, string> m_Texts = new(English, StringComparer.Ordinal);

    /// <param name="dictionary">The language's dictionary text, or null when the content has none.</param>
    public SplashTexts(Language language, string? dictionary)
    {
        Language = language;
        if (dictionary == null) return;
        DictionaryText.Parse(dictionary, (key, text) =>
        {
            if (key.StartsWith(KeyPrefix, StringComparison.Ordinal)) m_Texts[key] = text;
            return true;
        });
    }

    /// <summary>English, before the start has chosen a language.</summary>
    public static SplashTexts Default { get; } = new(Language.English, null);

    public Language Language { get; }

    public string Get(string key, params object?[] args)
        => m_Texts.TryGetValue(key, out var text) ? TextFormat.SafeFormat(text, args) : key;

    /// <summary>What the splash says while the start waits for its login, counting attempts after the first.</summary>
    public string SigningIn(int attempts) => attempts <= 1 ? Get(SigningInKey) : Get(SigningInAgainKey, attempts);
}
