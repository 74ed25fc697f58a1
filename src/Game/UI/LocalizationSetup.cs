using Data;
using Engine.Diagnostics;
using Framework.Localization;
using FrameworkRuntime;
using Game.Data.Csv;

namespace Game.UI;

/// <summary>
/// Reads the shipped dictionaries: one "key,value" CSV per language (quoted cells allowed, '#' lines are notes).
/// </summary>
public sealed class CsvLocalizationHelper : LocalizationHelperBase
{
    public override Language SystemLanguage =>
        DeviceLanguages.FromCultureTag(Runtime.Services.TryGet<Engine.Platform.IPlatform>()?.DeviceLanguage);

    public override bool ParseData(ILocalizationManager localizationManager, string dictionaryString, object? userData)
    {
        foreach (var line in CSVDataHelper.GetCSVRowList(dictionaryString, CSVDataHelper.CommaCharacter, true))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = CSVDataHelper.GetCSVDecodeRow(line, CSVDataHelper.CommaCharacter, 2);
            if (cells.Length < 2 || cells[0].Length == 0)
            {
                EngineLog.Warning($"Dictionary line '{line}' has no key and text; skipped.");
                continue;
            }
            localizationManager.AddRawString(cells[0], cells[1]);
        }
        return true;
    }

    public override bool ParseData(ILocalizationManager localizationManager, byte[] dictionaryBytes, int startIndex, int length, object? userData) =>
        ParseData(localizationManager, System.Text.Encoding.UTF8.GetString(dictionaryBytes, startIndex, length), userData);
}

/// <summary>Chooses the UI language and loads its dictionary: the device's language when the game ships it, else English.</summary>
public static class LocalizationSetup
{
    public const string DictionaryName = "Localization.csv";

    /// <summary>The languages with a dictionary in the content.</summary>
    public static readonly Language[] Shipped = { Language.English, Language.French, Language.German, Language.Spanish };

    public static void InitLanguage(LocalizationComponent? localization)
    {
        if (localization == null) return;
        var language = Array.IndexOf(Shipped, localization.Language) >= 0 ? localization.Language : Language.English;
        localization.Language = language;
        localization.RemoveAllRawStrings();
        localization.ReadData(AssetUtility.GetLocalizationAsset(DictionaryName, language));
    }
}
