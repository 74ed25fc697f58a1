namespace Data;

/// <summary>
/// A row of a data table. Each row kind lists its columns once, in order, through <see cref="Columns"/>;
/// the same list drives the text parse, the binary parse and the binary writer, so the encodings cannot drift apart.
/// </summary>
public abstract class DataRowBase : Framework.DataTable.IDataRow
{
    public abstract int Id { get; }

    /// <summary>Visits every column in order; readers assign through the refs, writers read them.</summary>
    protected internal abstract void Columns(IRowColumns columns);

    /// <summary>Parses one comma-separated text row. Throws <see cref="DataRowException"/> on a bad or missing cell.</summary>
    public virtual bool ParseDataRow(string dataRowString, object? userData)
    {
        ArgumentNullException.ThrowIfNull(dataRowString);
        Columns(new TextRowReader(dataRowString));
        return true;
    }

    /// <summary>Parses one binary row from <paramref name="length"/> bytes at <paramref name="startIndex"/>.</summary>
    public virtual bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        ArgumentNullException.ThrowIfNull(dataRowBytes);
        if (startIndex < 0 || length < 0 || startIndex > dataRowBytes.Length - length)
            throw new ArgumentOutOfRangeException(nameof(startIndex), "Start index or length is invalid.");
        Columns(new BinaryRowReader(dataRowBytes, startIndex, length));
        return true;
    }

    /// <summary>The row's binary form (without the length prefix of the table file).</summary>
    public byte[] ToBytes()
    {
        var writer = new BinaryRowWriter();
        Columns(writer);
        return writer.ToArray();
    }

    /// <summary>The row's text form: cells joined with ',' in column order.</summary>
    public string ToText()
    {
        var writer = new TextRowWriter();
        Columns(writer);
        return writer.ToString();
    }

    /// <summary>Column names and values in order, for comparisons and diagnostics.</summary>
    public IReadOnlyList<(string Name, object Value)> GetColumnValues()
    {
        var collector = new ColumnCollector();
        Columns(collector);
        return collector.Values;
    }
}

/// <summary>The four cell types of a row. Implementations read into or write from the referenced field.</summary>
public interface IRowColumns
{
    void Int(string name, ref int value);
    void Float(string name, ref float value);
    void Bool(string name, ref bool value);
    void String(string name, ref string value);
}

/// <summary>A row that does not parse. <see cref="Column"/> is the 0-based cell index, <see cref="CharOffset"/> where that cell starts.</summary>
public sealed class DataRowException : FormatException
{
    public DataRowException(string message, int column, string columnName, int charOffset)
        : base(message)
    {
        Column = column;
        ColumnName = columnName;
        CharOffset = charOffset;
    }

    public int Column { get; }
    public string ColumnName { get; }
    public int CharOffset { get; }
}

internal sealed class ColumnCollector : IRowColumns
{
    public List<(string Name, object Value)> Values { get; } = new();
    public void Int(string name, ref int value) => Values.Add((name, value));
    public void Float(string name, ref float value) => Values.Add((name, value));
    public void Bool(string name, ref bool value) => Values.Add((name, value));
    public void String(string name, ref string value) => Values.Add((name, value));
}
