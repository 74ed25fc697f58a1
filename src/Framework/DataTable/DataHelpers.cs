/*
 * Turns loaded content into table rows, config values or dictionary entries. A module calls
 * ReadData, which chooses text or binary by the asset name and calls the ParseData of the concrete
 * helper; that one feeds each entry to its owner through an add call. Parsing stops with false at
 * the first entry refused, and entries added before it stay. Ordinary exceptions are logged and
 * become false, while a FrameworkException passes through to the caller. DeviceLanguages
 * separately maps a culture tag to a Language for the localization helper.
 */
using System.Text;
using Framework.Config;
using Framework.DataTable;
using Framework.Localization;
using Framework.Serializer;

namespace FrameworkRuntime;

/// <summary>What every data helper shares: the asset test, the choice of form by name and the asset release.</summary>
public abstract class DataAssetHelperBase<TOwner> : Behaviour, IDataProviderHelper<TOwner>
{
    /// <summary>
    /// Compared by exact case: "Items.bytes" is read as binary, but "Items.BYTES" as text.
    /// </summary>
    private const string BytesAssetExtension = ".bytes";

    /// <summary>Where released assets go back to; given by the component that made the helper.</summary>
    public IAssetLoader? AssetSource { get; set; }

    public bool ReadData(TOwner owner, string dataAssetName, object dataAsset, object? userData)
    {
        // Other kinds of asset are refused with a warning. The kind does not choose the format,
        // though: the name does, so a Bytes asset without the extension is parsed through its
        // Text.
        if (dataAsset is not ContentAsset asset || (asset.Kind != ContentAssetKind.Text && asset.Kind != ContentAssetKind.Bytes))
        {
            Log.Warning("Data asset '{0}' is not a text asset.", dataAssetName);
            return false;
        }
        return dataAssetName.EndsWith(BytesAssetExtension, StringComparison.Ordinal)
            ? ParseData(owner, asset.Bytes, 0, asset.Bytes.Length, userData)
            : ParseData(owner, asset.Text, userData);
    }

    /// <summary>
    /// The same choice for content that arrives as raw bytes; for text, just the given range is
    /// decoded as UTF-8.
    /// </summary>
    public bool ReadData(TOwner owner, string dataAssetName, byte[] dataBytes, int startIndex, int length, object? userData) =>
        dataAssetName.EndsWith(BytesAssetExtension, StringComparison.Ordinal)
            ? ParseData(owner, dataBytes, startIndex, length, userData)
            : ParseData(owner, Encoding.UTF8.GetString(dataBytes, startIndex, length), userData);

    public abstract bool ParseData(TOwner owner, string dataString, object? userData);

    public abstract bool ParseData(TOwner owner, byte[] dataBytes, int startIndex, int length, object? userData);

    public void ReleaseDataAsset(TOwner owner, object dataAsset)
    {
        // Does nothing for an object that is not a ContentAsset, or while no source is set.
        if (dataAsset is ContentAsset asset) AssetSource?.UnloadAsset(asset);
    }

    /// <summary>Lines of a tab-separated file of four columns; '#' lines are skipped. Column 1 is the name, column 3 the value.</summary>
    protected static bool ParseTabbedPairs(string text, Func<string, string, bool> add)
    {
        try
        {
            // ReadLine moves this forward through the text, so lines are taken one at a time
            // without splitting the whole file first.
            var position = 0;
            string? line;
            while ((line = text.ReadLine(ref position)) != null)
            {
                if (line.Length > 0 && line[0] == '#') continue;
                // A line of "", "speed", "", "5" between tabs adds "speed" with "5"; columns 0 and
                // 2 are ignored. An empty line splits into one column and so fails the count
                // below.
                var columns = line.Split('\t');
                if (columns.Length != 4) return false;
                if (!add(columns[1], columns[3])) return false;
            }
            return true;
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            Log.Warning("Can not parse data with exception '{0}'.", e);
            return false;
        }
    }

    /// <summary>Pairs of length-prefixed UTF-8 strings to the end.</summary>
    protected static bool ParseBinaryPairs(byte[] bytes, int startIndex, int length, Func<string, string, bool> add) =>
        ReadBinary(bytes, startIndex, length, "data bytes", (stream, reader) =>
        {
            // Lengths count bytes. The bytes 01 61 02 34 32 give the name "a" and the value "42"
            // and end the loop. A string cut short throws, which ReadBinary logs and turns into
            // false.
            while (stream.Position < stream.Length)
            {
                var name = reader.ReadString();
                var value = reader.ReadString();
                if (!add(name, value)) return false;
            }
            return true;
        });

    /// <summary>
    /// Runs <paramref name="read"/> over a reader of the bytes; an exception other than a framework fault is logged as
    /// a failure to parse <paramref name="what"/> and answers false.
    /// </summary>
    protected static bool ReadBinary(byte[] bytes, int startIndex, int length, string what, Func<MemoryStream, BinaryReader, bool> read)
    {
        try
        {
            // The stream covers just the slice, so its Position starts at 0 where the array index
            // is startIndex. It is made inside the try, so a null array or a bad range also ends
            // as a logged false.
            using var stream = new MemoryStream(bytes, startIndex, length, writable: false);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            return read(stream, reader);
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            // Framework exceptions are left out of the catch so that the detailed faults raised by
            // a parser reach the caller.
            Log.Warning("Can not parse {0} with exception '{1}'.", what, e);
            return false;
        }
    }
}

/// <summary>
/// Joins the provider helper and the table helper in one type, which lets DataTableComponent set
/// the same object for both roles.
/// </summary>
public abstract class DataTableHelperBase : DataAssetHelperBase<DataTableBase>, IDataTableHelper
{
}

/// <summary>Table content: text lines ('#' lines are comments) or rows framed by a 7-bit length.</summary>
public sealed class DefaultDataTableHelper : DataTableHelperBase
{
    public override bool ParseData(DataTableBase dataTable, string dataTableString, object? userData)
    {
        try
        {
            // Whole lines go to the table, which splits its own columns; unlike the config layout,
            // no column count is checked here.
            var position = 0;
            string? line;
            while ((line = dataTableString.ReadLine(ref position)) != null)
            {
                // An empty row in the middle of a table is a content error.
                if (line.Length == 0) return false;
                if (line[0] == '#') continue;
                if (!dataTable.AddDataRow(line, userData)) return false;
            }
            return true;
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            Log.Warning("Can not parse data table string with exception '{0}'.", e);
            return false;
        }
    }

    /// <summary>
    /// Each row is given to the table as a range of the source array, not as a copy, so the stream
    /// serves just to read the lengths.
    /// </summary>
    public override bool ParseData(DataTableBase dataTable, byte[] dataTableBytes, int startIndex, int length, object? userData) =>
        ReadBinary(dataTableBytes, startIndex, length, "data table bytes", (stream, reader) =>
        {
            while (stream.Position < stream.Length)
            {
                // Remembered before the prefix is read, so that both errors below can name the
                // byte where the faulty row begins, counted from the start of the slice.
                var prefixAt = (int)stream.Position;
                int rowLength;
                try
                {
                    rowLength = reader.Read7BitEncodedInt32();
                }
                catch (Exception e) when (e is FormatException or EndOfStreamException or FrameworkException)
                {
                    // Thrown as a FrameworkException on purpose of passing ReadBinary's catch: a
                    // broken length stops the load with the table's name instead of a plain false.
                    throw new FrameworkException(Utility.Text.Format("Data table '{0}' has a broken row length at byte {1}: {2}",
                        dataTable.FullName, prefixAt, e.Message), e);
                }
                // Converts a slice position to an array index. With startIndex 10 and a one-byte
                // prefix of 5, Position is 1, so the row is bytes 11 to 15 of the array.
                var rowStart = startIndex + (int)stream.Position;
                // Compared with the bytes that remain, so no sum can overflow on a huge length. A
                // length of 0 passes and hands over an empty row.
                if (rowLength < 0 || rowLength > length - (int)stream.Position)
                    throw new FrameworkException(Utility.Text.Format("Data table '{0}' has a row length of {1} at byte {2}; only {3} bytes remain.",
                        dataTable.FullName, rowLength, prefixAt, length - (int)stream.Position));
                if (!dataTable.AddDataRow(dataTableBytes, rowStart, rowLength, userData)) return false;
                // AddDataRow reads the array and leaves the stream where it was. Without this step
                // the row's content would be read as the next length; in the example above
                // Position goes from 1 to 6.
                stream.Position += rowLength;
            }
            return true;
        });
}

/// <summary>
/// Serves as both provider helper and config helper, so one object satisfies both calls made in
/// ConfigComponent's start.
/// </summary>
public abstract class ConfigHelperBase : DataAssetHelperBase<IConfigManager>, IConfigHelper
{
}

/// <summary>Config content: tab-separated lines of four columns, or pairs of length-prefixed strings.</summary>
public sealed class DefaultConfigHelper : ConfigHelperBase
{
    /// <summary>
    /// The delegate type selects the AddConfig overload that takes two strings. The user data is
    /// not used by this format.
    /// </summary>
    public override bool ParseData(IConfigManager configManager, string configString, object? userData) =>
        ParseTabbedPairs(configString, configManager.AddConfig);

    public override bool ParseData(IConfigManager configManager, byte[] configBytes, int startIndex, int length, object? userData) =>
        ParseBinaryPairs(configBytes, startIndex, length, configManager.AddConfig);
}

/// <summary>
/// Adds the device language to the two helper roles, since the localization start needs it from the
/// same object.
/// </summary>
public abstract class LocalizationHelperBase : DataAssetHelperBase<ILocalizationManager>, ILocalizationHelper
{
    /// <summary>
    /// Must answer Unspecified when the language is unknown, because the localization component
    /// tests for that value.
    /// </summary>
    public abstract Language SystemLanguage { get; }
}

/// <summary>Dictionary content in the config layout; the device language by its culture tag.</summary>
public sealed class DefaultLocalizationHelper : LocalizationHelperBase
{
    /// <summary>The platform's culture tag; read from the platform when not set.</summary>
    public string? DeviceLanguageTag { get; set; }

    /// <summary>
    /// Worked out anew on each read. With no tag set and no platform registered the tag is null,
    /// which maps to Unspecified.
    /// </summary>
    public override Language SystemLanguage =>
        DeviceLanguages.FromCultureTag(DeviceLanguageTag ?? Runtime.Services.TryGet<Engine.Platform.IPlatform>()?.DeviceLanguage);

    /// <summary>
    /// Same four-column layout as config, with column 1 as the dictionary key and column 3 as its
    /// text.
    /// </summary>
    public override bool ParseData(ILocalizationManager localizationManager, string dictionaryString, object? userData) =>
        ParseTabbedPairs(dictionaryString, localizationManager.AddRawString);

    public override bool ParseData(ILocalizationManager localizationManager, byte[] dictionaryBytes, int startIndex, int length, object? userData) =>
        ParseBinaryPairs(dictionaryBytes, startIndex, length, localizationManager.AddRawString);
}

/// <summary>
/// The UI language of a device language, given as a culture tag ("en-US", "zh-Hant-TW"). Plain Chinese is simplified,
/// Portuguese is that of Portugal; a language the game has no name for is unspecified.
/// </summary>
public static class DeviceLanguages
{
    /// <summary>
    /// Keys are lower-case language codes compared exactly, so FromCultureTag has to lower the tag
    /// first. Several codes may share a language, as "he" and "iw" do. "zh" is absent because it is
    /// decided by script and region before this lookup.
    /// </summary>
    private static readonly Dictionary<string, Language> s_ByCode = new(StringComparer.Ordinal)
    {
        ["af"] = Language.Afrikaans, ["sq"] = Language.Albanian, ["ar"] = Language.Arabic, ["eu"] = Language.Basque,
        ["be"] = Language.Belarusian, ["bg"] = Language.Bulgarian, ["ca"] = Language.Catalan, ["hr"] = Language.Croatian,
        ["cs"] = Language.Czech, ["da"] = Language.Danish, ["nl"] = Language.Dutch, ["en"] = Language.English,
        ["et"] = Language.Estonian, ["fo"] = Language.Faroese, ["fi"] = Language.Finnish, ["fr"] = Language.French,
        ["ka"] = Language.Georgian, ["de"] = Language.German, ["el"] = Language.Greek, ["he"] = Language.Hebrew,
        ["iw"] = Language.Hebrew, ["hu"] = Language.Hungarian, ["is"] = Language.Icelandic, ["id"] = Language.Indonesian,
        ["in"] = Language.Indonesian, ["it"] = Language.Italian, ["ja"] = Language.Japanese, ["ko"] = Language.Korean,
        ["lv"] = Language.Latvian, ["lt"] = Language.Lithuanian, ["mk"] = Language.Macedonian, ["ml"] = Language.Malayalam,
        ["no"] = Language.Norwegian, ["nb"] = Language.Norwegian, ["nn"] = Language.Norwegian, ["fa"] = Language.Persian,
        ["pl"] = Language.Polish, ["pt"] = Language.PortuguesePortugal, ["ro"] = Language.Romanian, ["ru"] = Language.Russian,
        ["sh"] = Language.SerboCroatian, ["sr"] = Language.SerboCroatian, ["sk"] = Language.Slovak, ["sl"] = Language.Slovenian,
        ["es"] = Language.Spanish, ["sv"] = Language.Swedish, ["th"] = Language.Thai, ["tr"] = Language.Turkish,
        ["uk"] = Language.Ukrainian, ["vi"] = Language.Vietnamese,
    };

    public static Language FromCultureTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return Language.Unspecified;
        // Accepts both separators and any case: "zh_TW" becomes "zh" and "tw".
        var parts = tag.Trim().Replace('_', '-').ToLowerInvariant().Split('-');
        // For Chinese any later part can decide: "zh-Hant-TW" and "zh-HK" are traditional, while
        // "zh" and "zh-CN" fall to simplified.
        if (parts[0] == "zh")
            return parts.Contains("hant") || parts.Contains("tw") || parts.Contains("hk") || parts.Contains("mo")
                ? Language.ChineseTraditional : Language.ChineseSimplified;
        // Looks at the first part alone, so "en-US" and "en-GB" are both English.
        return s_ByCode.TryGetValue(parts[0], out var language) ? language : Language.Unspecified;
    }
}
