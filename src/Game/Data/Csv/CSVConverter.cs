/*
 * Turns CSV text into typed objects or a typed column. CSVTableReader does the parsing and
 * FieldConverter turns each cell into a value, while this class matches columns to fields and
 * decides what happens to unusable ones. Convert and ConvertEnumerator drop bad columns and go on;
 * ConvertColumn gives null when the type or column is refused. No state is kept, so each call
 * parses the text again.
 */
using System.Reflection;

namespace Game.Data.Csv;

/// <summary>
/// Reads a CSV table into objects, matching each header to the public field of the same name, or reads one
/// column into a list of values. Failures are logged; the caller gets what could be read.
/// </summary>
public static class CSVConverter
{
    /// <summary>
    /// Drains the lazy version into a list, so parsing and logging are finished on return.
    /// </summary>
    public static List<T> Convert<T>(string? csv, char separator = CSVDataHelper.CommaCharacter, bool supportCellMultiline = true)
        where T : new()
        => ConvertEnumerator<T>(csv, separator, supportCellMultiline).ToList();

    /// <summary>
    /// An iterator: parsing, field matching and their log messages wait for the first item, and
    /// enumerating again repeats them.
    /// </summary>
    public static IEnumerable<T> ConvertEnumerator<T>(string? csv, char separator = CSVDataHelper.CommaCharacter, bool supportCellMultiline = true)
        where T : new()
    {
        var table = new CSVTableReader(csv, separator, supportCellMultiline);
        if (table.RecordRow == 0) yield break;
        var fields = MapFields(typeof(T), table.Headers);
        // With no usable column each record would give an untouched object, so the result is empty
        // instead.
        if (fields.All(f => f == null)) yield break;

        foreach (var record in table.Records)
        {
            // Held as object so that a struct T is boxed once. SetValue then writes into that box;
            // with a T variable it would fill a temporary copy.
            object item = new T();
            // A short record leaves the remaining fields at the values new T() gave them; cells
            // beyond the headers are ignored.
            int count = Math.Min(fields.Length, record.CellArray.Length);
            for (int i = 0; i < count; i++)
            {
                var field = fields[i];
                if (field == null) continue;
                var value = FieldConverter.Convert(field.FieldType, record.CellArray[i]);
                // Null for a value type, nullable ones included, is skipped, so the field keeps
                // its initial value. A reference field does take the null, which replaces its
                // initial value.
                if (value != null || !field.FieldType.IsValueType) field.SetValue(item, value);
            }
            yield return (T)item;
        }
    }

    /// <summary>
    /// The result runs parallel to the headers: entry i belongs to column i, and null means skip
    /// that column. Matching once per table also logs a bad header once, not per record.
    /// </summary>
    private static FieldInfo?[] MapFields(Type type, string[] headers)
    {
        var fields = new FieldInfo?[headers.Length];
        for (int i = 0; i < headers.Length; i++)
        {
            try
            {
                // The match is case-sensitive. Two equal headers find the same field, and the
                // later column then overwrites the earlier one.
                var field = type.GetField(headers[i], BindingFlags.Public | BindingFlags.Instance);
                if (field == null)
                {
                    Log.Error("fieldName Exception: field info is null! " + headers[i]);
                    continue;
                }
                if (!FieldConverter.CanConvert(field.FieldType))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Can not convert {0} type data!", field.FieldType.Name));
                    continue;
                }
                fields[i] = field;
            }
            catch (Exception e)
            {
                // Caught per header, so a failure costs one column and the rest are still mapped.
                Log.Exception(e, "fieldName Exception. " + headers[i]);
            }
        }
        return fields;
    }

    /// <summary>
    /// Null means the type or index was refused; a table without records but with the column gives
    /// an empty list.
    /// </summary>
    public static List<T?>? ConvertColumn<T>(string? csv, char separator, bool supportCellMultiline, int headerIndex)
    {
        var table = new CSVTableReader(csv, separator, supportCellMultiline);
        if (!CheckColumnType<T>()) return null;
        if (headerIndex < 0) headerIndex = 0;
        if (headerIndex >= table.Column)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "ConvertColumn Exception: headerIndex {0} is out of range! Table column is {1}.", headerIndex, table.Column));
            return null;
        }
        // A record too short for the column gives default, so result i still belongs to record i.
        // With headerIndex 2, a record of two cells takes this path.
        return table.Records
            .Select(r => headerIndex < r.CellArray.Length ? FieldConverter.Convert<T>(r.CellArray[headerIndex]) : default)
            .ToList();
    }

    public static List<T?>? ConvertColumn<T>(string? csv, char separator, bool supportCellMultiline, string headerName)
    {
        var table = new CSVTableReader(csv, separator, supportCellMultiline);
        if (!CheckColumnType<T>()) return null;
        // Ordinal, so "pair" does not find "Pair". Checking first keeps an unknown name from
        // reaching the CellDict lookup below.
        if (!table.Headers.Contains(headerName, StringComparer.Ordinal))
        {
            Log.Error("ConvertColumn Exception: Header " + headerName + " does not exist!");
            return null;
        }
        return table.Records.Select(r => FieldConverter.Convert<T>(r.CellDict[headerName])).ToList();
    }

    public static IEnumerable<T?> ConvertColumnEnumerator<T>(string? csv, char separator, bool supportCellMultiline, int headerIndex)
    {
        // Read lazily: nothing is parsed until the first value is asked for.
        foreach (var value in ConvertColumn<T>(csv, separator, supportCellMultiline, headerIndex) ?? new List<T?>())
            yield return value;
    }

    /// <summary>
    /// Null from ConvertColumn becomes an empty sequence, so only the log tells a refused column
    /// from an empty one. The first request converts the whole column, not one value.
    /// </summary>
    public static IEnumerable<T?> ConvertColumnEnumerator<T>(string? csv, char separator, bool supportCellMultiline, string headerName)
    {
        foreach (var value in ConvertColumn<T>(csv, separator, supportCellMultiline, headerName) ?? new List<T?>())
            yield return value;
    }

    /// <summary>
    /// Checked before any cell is converted, so an unsupported type is logged once and not for each
    /// row.
    /// </summary>
    private static bool CheckColumnType<T>()
    {
        if (FieldConverter.CanConvert(typeof(T))) return true;
        Log.Error("ConvertColumn Exception: Type " + typeof(T).AssemblyQualifiedName + " can not convert!");
        return false;
    }
}
