using Framework.Localization;
using Framework.Serializer;

namespace Game.UI.Localization;

/// <summary>
/// The game's dictionary reader: one "key,text" record a line (quotes as in <see cref="DictionaryLine"/>), or the
/// byte form of 7-bit length-prefixed UTF-8 pairs for assets named ".bytes"; and the device language.
/// </summary>
public sealed class LocalizationHelper : LocalizationHelperBase
{
    public const int ColumnCount = 2;

    public override Language SystemLanguage =>
        DeviceLanguages.FromCultureTag(Runtime.Services.TryGet<Engine.Platform.IPlatform>()?.DeviceLanguage);

    public override bool ParseData(ILocalizationManager localizationManager, string dictionaryString, object? userData)
        => DictionaryText.Parse(dictionaryString, localizationManager.AddRawString);

    public override bool ParseData(ILocalizationManager localizationManager, byte[] dictionaryBytes, int startIndex, int length, object? userData)
        => ParseBinaryPairs(dictionaryBytes, startIndex, length, localizationManager.AddRawString);
}

/// <summary>The text form of a dictionary, line by line.</summary>
public static class DictionaryText
{
    /// <summary>
    /// Adds every good line; bad lines are skipped with a warning. A key that is already there is skipped too and
    /// the rest still loads: one slip in a translation must not leave every later text showing its key.
    /// </summary>
    public static bool Parse(string text, Func<string, string, bool> add)
    {
        try
        {
            var position = 0;
            string? line;
            while ((line = text.ReadLine(ref position)) != null)
            {
                var fields = DictionaryLine.Split(line);
                if (fields.Count != LocalizationHelper.ColumnCount)
                {
                    Log.Warning($"Can not parse dictionary line string '{line}' which column count is invalid.");
                    continue;
                }
                if (fields[0].Length == 0 || fields[1].Length == 0)
                {
                    Log.Warning("Has empty key or value.");
                    continue;
                }
                if (!add(fields[0], fields[1]))
                    Log.Warning($"Can not add raw string with dictionary key '{fields[0]}' which may be invalid or duplicate.");
            }
            return true;
        }
        catch (Exception e) when (e is not Framework.FrameworkException)
        {
            Log.Warning($"Dictionary text cannot be parsed: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// Splits one dictionary line: a comma outside quotes ends a field, a single double quote switches quoting and is
/// dropped, two double quotes stand for one (inside or outside quoting). Fields are not trimmed.
/// </summary>
public static class DictionaryLine
{
    public static List<string> Split(string line)
    {
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '"')
            {
                if (i + 1 < line.Length && line[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else quoted = !quoted;
            }
            else if (c == ',' && !quoted)
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else field.Append(c);
        }
        fields.Add(field.ToString());
        return fields;
    }
}
