/*
 * Numbers the UI languages in one byte, counting up from Unspecified at 0 in the order written:
 * Afrikaans is 1, English 14.
 */
namespace Framework.Localization;

/// <summary>UI languages; the number is what is stored wherever a language is saved.</summary>
public enum Language : byte
{
    /// <summary>
    /// A name inserted or moved here shifts the numbers after it, so saved values would mean other
    /// languages.
    /// </summary>
    Unspecified = 0, Afrikaans, Albanian, Arabic, Basque, Belarusian, Bulgarian, Catalan, ChineseSimplified, ChineseTraditional,
    Croatian, Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, Georgian, German, Greek, Hebrew, Hungarian,
    Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Macedonian, Malayalam, Norwegian, Persian, Polish,
    PortugueseBrazil, PortuguesePortugal, Romanian, Russian, SerboCroatian, SerbianCyrillic, SerbianLatin, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
}
