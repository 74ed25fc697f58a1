using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Game.Data.Csv;

/// <summary>
/// The simple line format of the level lists: a header line, two lines of notes, then one object per line.
/// Lines split at LF with any CR trimmed, whatever platform wrote or reads the file.
/// </summary>
public static partial class DataConvertHelper
{
    private const int FirstDataLine = 3;
    private const char Quote = '"';
    private const char Comma = ',';

    public static List<T> GetCSVData<T>(string? text) where T : new()
    {
        var result = new List<T>();
        var lines = SplitLines(text);
        if (lines.Count <= FirstDataLine) return result;

        var headers = ParseCsv(lines[0]);
        var setters = new Action<object, string>?[headers.Count];
        for (int j = 0; j < headers.Count; j++)
            setters[j] = j == 0 ? FirstMemberSetter(typeof(T)) : MemberSetter(typeof(T), headers[j]);

        for (int lineIndex = FirstDataLine; lineIndex < lines.Count; lineIndex++)
        {
            var cells = ParseCsv(lines[lineIndex]);
            // A cell without a column means the list is malformed; the caller decides how to go on without it.
            if (cells.Count > headers.Count)
                throw new CSVException(string.Format(CultureInfo.InvariantCulture,
                    "Line {0} has {1} cells but the header has {2}.", lineIndex + 1, cells.Count, headers.Count));
            object item = new T();
            for (int j = 0; j < cells.Count; j++)
                setters[j]?.Invoke(item, cells[j]);
            result.Add((T)item);
        }
        return result;
    }

    private static List<string> SplitLines(string? text)
    {
        var lines = new List<string>();
        if (string.IsNullOrEmpty(text)) return lines;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length > 0) lines.Add(line);
        }
        return lines;
    }

    // The first cell always goes to the first member, whatever its header says (files often start with a
    // byte-order mark that would spoil the name). A computed property cannot hold it, so it goes to the first
    // property that can be filled, else to the first field.
    private static Action<object, string>? FirstMemberSetter(Type type)
    {
        var property = PublicProperties(type).FirstOrDefault(p => p.SetMethod is { IsPublic: true } || BackingField(p) != null);
        if (property != null) return PropertySetter(property);
        var field = PublicFields(type).FirstOrDefault();
        return field == null ? null : FieldSetter(field);
    }

    private static Action<object, string>? MemberSetter(Type type, string name)
    {
        var property = PublicProperties(type).FirstOrDefault(p => p.Name == name);
        if (property != null) return PropertySetter(property);
        var field = PublicFields(type).FirstOrDefault(f => f.Name == name);
        return field == null ? null : FieldSetter(field);
    }

    private static Action<object, string>? PropertySetter(PropertyInfo property)
    {
        if (property.SetMethod is { IsPublic: true })
            return (item, cell) => Assign(property.PropertyType, cell, value => property.SetValue(item, value));
        // A read-only auto property is filled through the field its getter reads.
        var backing = BackingField(property);
        if (backing != null) return FieldSetter(backing);
        Log.Warning("Property " + property.Name + " has no setter; its column is ignored.");
        return null;
    }

    private static FieldInfo? BackingField(PropertyInfo property)
        => property.DeclaringType?.GetField("<" + property.Name + ">k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

    private static Action<object, string> FieldSetter(FieldInfo field)
        => (item, cell) => Assign(field.FieldType, cell, value => field.SetValue(item, value));

    private static void Assign(Type type, string cell, Action<object?> set)
    {
        var value = FieldConverter.Convert(type, cell);
        if (value != null || !type.IsValueType) set(value);
    }

    private static IEnumerable<PropertyInfo> PublicProperties(Type type)
        => type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0).OrderBy(p => p.MetadataToken);

    private static IEnumerable<FieldInfo> PublicFields(Type type)
        => type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);

    /// <summary>
    /// Splits one line at commas outside quotes. Every quote switches in and out of quotes, and every second quote
    /// of a run copies one quote into the cell: a doubled quote inside a quoted cell is one quote, and an empty
    /// quoted cell reads as one quote. A line ending in a comma has no empty last cell.
    /// </summary>
    public static List<string> ParseCsv(string? line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        bool inQuotes = false;
        int quoteRun = 0;
        foreach (char c in line ?? "")
        {
            if (c == Quote)
            {
                inQuotes = !inQuotes;
                quoteRun++;
                if (quoteRun % 2 == 0) cell.Append(Quote);
            }
            else if (c == Comma && !inQuotes)
            {
                cells.Add(cell.ToString());
                cell.Clear();
                quoteRun = 0;
            }
            else
            {
                cell.Append(c);
                quoteRun = 0;
            }
        }
        if (cell.Length > 0) cells.Add(cell.ToString());
        return cells;
    }

    // ---- writer matching GetCSVData ----

    public static string GetContent<T>(IEnumerable<T>? items)
    {
        var properties = PublicProperties(typeof(T)).ToArray();
        var fields = PublicFields(typeof(T)).ToArray();
        var sb = new StringBuilder();
        sb.Append(string.Join(Comma, properties.Select(p => p.Name).Concat(fields.Select(f => f.Name)))).Append('\n');
        sb.Append("note\n").Append("type\n");
        foreach (var item in items ?? Enumerable.Empty<T>())
        {
            bool first = true;
            foreach (var value in properties.Select(p => p.GetValue(item)).Concat(fields.Select(f => f.GetValue(item))))
            {
                if (!first) sb.Append(Comma);
                ValueToString(value, sb);
                first = false;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static string? GetFileName<T>(IEnumerable<T>? items) => null;

    public static void ValueToString(object? value, StringBuilder sb)
    {
        switch (value)
        {
            case null:
                return;
            case string s:
                if (s.Length == 0) return;
                sb.Append(Quote).Append(s.Replace("\"", "\"\"", StringComparison.Ordinal)).Append(Quote);
                return;
            case IEnumerable<Vector3> or IEnumerable<Vector3Int> or IEnumerable<Vector2> or IEnumerable<Vector2Int>:
            case IList:
                bool first = true;
                foreach (var element in (IEnumerable)value)
                {
                    if (!first) sb.Append('|');
                    sb.Append(FieldConverter.ConvertToString(element));
                    first = false;
                }
                return;
            default:
                sb.Append(FieldConverter.ConvertToString(value));
                return;
        }
    }

    // ---- comparers ----

    public static bool IsEqual(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.GetType() != b.GetType()) return false;
        if (a is IEnumerable ea && a is not string) return AreEnumerablesEqual(ea, (IEnumerable)b);
        return a.Equals(b);
    }

    public static bool AreEnumerablesEqual(IEnumerable? a, IEnumerable? b)
    {
        if (a == null || b == null) return ReferenceEquals(a, b);
        var ia = a.GetEnumerator();
        var ib = b.GetEnumerator();
        while (true)
        {
            bool hasA = ia.MoveNext(), hasB = ib.MoveNext();
            if (hasA != hasB) return false;
            if (!hasA) return true;
            if (!IsEqual(ia.Current, ib.Current)) return false;
        }
    }

    public static bool HasSamePro(Type type, IReadOnlyList<string>? lines)
    {
        if (lines == null || lines.Count == 0) return false;
        var cells = ParseCsv(lines[0].TrimEnd('\r'));
        var properties = PublicProperties(type).Select(p => p.Name).ToList();
        var fields = PublicFields(type).Select(f => f.Name).ToList();
        if (cells.Count != properties.Count + fields.Count) return false;
        for (int i = 0; i < cells.Count; i++)
        {
            if (i == 0 && properties.Count > 0) continue;
            if (!properties.Contains(cells[i]) && !fields.Contains(cells[i])) return false;
        }
        return true;
    }

    public static bool HasSameData<T>(IReadOnlyList<string>? lines, IEnumerable<T>? items)
    {
        if (items == null) return true;
        lines ??= Array.Empty<string>();
        var members = PublicProperties(typeof(T)).Select(p => (p.PropertyType, (Func<object?, object?>)p.GetValue))
            .Concat(PublicFields(typeof(T)).Select(f => (f.FieldType, (Func<object?, object?>)f.GetValue))).ToArray();
        int lineIndex = FirstDataLine;
        foreach (var item in items)
        {
            List<string> cells;
            // A line without cells says nothing about any item: step over it.
            do
            {
                if (lineIndex >= lines.Count) return false;
                cells = ParseCsv(lines[lineIndex++].TrimEnd('\r'));
            } while (cells.Count == 0);

            bool matched = members.Any(m => IsEqual(FieldConverter.Convert(m.Item1, cells[0]), m.Item2(item)));
            if (!matched) return false;
        }
        return true;
    }

    // ---- module files ----

    /// <summary>Text of "Module/{name}.csv" under the writable data folder, or empty text.</summary>
    public static string GetText(string? tableName, string writableDataFolder)
    {
        if (tableName == null || !TableNamePattern().IsMatch(tableName))
        {
            Log.Error("Invalid table name: " + tableName);
            return "";
        }
        var path = Path.Combine(writableDataFolder, "Module", tableName + ".csv");
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e)
        {
            Log.Exception(e, "GetText " + path);
            return "";
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex TableNamePattern();
}
