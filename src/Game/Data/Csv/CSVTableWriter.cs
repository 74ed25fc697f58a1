/*
 * Collects headers, descriptions and records in editable lists and encodes them as CSV text on
 * request. A table can be built cell by cell, parsed from text, or copied from a CSVTableReader.
 * GetEncodeTable always writes in the order headers, descriptions, records, because the readers
 * tell the rows apart only by position. The lists are independent: removing a header does not
 * remove the matching description or cell.
 */
namespace Game.Data.Csv;

/// <summary>Builds a table (headers, descriptions, records) and writes it as CSV text.</summary>
public sealed class CSVTableWriter
{
    // An empty row would be dropped when the text is read back, moving every later row up one place (the first
    // record would become the description row); an empty quoted cell keeps the row.
    private const string EmptyRowPlaceholder = "\"\"";

    public List<string> Headers { get; } = new();
    public List<string> Descriptions { get; } = new();
    public List<CSVRecordWriter> Records { get; } = new();
    public char CellSeparator { get; }
    private StringBuilder? mStringBuilder;

    public CSVTableWriter(char separator = CSVDataHelper.CommaCharacter)
    {
        CellSeparator = separator;
    }

    public CSVTableWriter(string? text, char separator, bool supportCellMultiline)
    {
        CellSeparator = separator;
        var rows = CSVDataHelper.GetCSVRowArray(text, separator, supportCellMultiline);
        if (rows.Length > 0) Headers.AddRange(CSVDataHelper.GetCSVDecodeRow(rows[0], separator));
        // Text with a header row alone is a valid table; descriptions and records stay empty.
        if (rows.Length < 2) return;
        Descriptions.AddRange(CSVDataHelper.GetCSVDecodeRow(rows[1], separator, Headers.Count));
        for (int i = 2; i < rows.Length; i++)
            Records.Add(new CSVRecordWriter(rows[i], separator, Headers.Count));
    }

    public CSVTableWriter(CSVTableReader reader, char separator)
    {
        CellSeparator = separator;
        Headers.AddRange(reader.Headers);
        Descriptions.AddRange(reader.Descriptions);
        // Each record gets its own copy of the cells, so editing this table does not change the
        // reader.
        foreach (var record in reader.Records)
            Records.Add(new CSVRecordWriter(record, separator));
    }

    public CSVTableWriter AddHeader(string? header)
    {
        Headers.Add(header ?? "");
        return this;
    }

    public CSVTableWriter AddDescription(string? description)
    {
        Descriptions.Add(description ?? "");
        return this;
    }

    public CSVTableWriter AddRecord(CSVRecordWriter record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The caller's record is changed to this table's separator and then kept by reference, so
        // later edits to it show up in the table.
        record.CellSeparator = CellSeparator;
        Records.Add(record);
        return this;
    }

    public CSVTableWriter RemoveHeader(int index)
    {
        CSVDataHelper.RemoveAt(Headers, index);
        return this;
    }

    public CSVTableWriter RemoveDescription(int index)
    {
        CSVDataHelper.RemoveAt(Descriptions, index);
        return this;
    }

    public CSVTableWriter RemoveRecord(int index)
    {
        CSVDataHelper.RemoveAt(Records, index);
        return this;
    }

    public string GetEncodeTable(NewLineStyle style) => GetEncodeTable(CellSeparator, style);

    public string GetEncodeTable(char separator, NewLineStyle style)
    {
        string newLine = NewLineHelper.GetNewLine(style);
        mStringBuilder ??= new StringBuilder();
        CSVDataHelper.Clear(mStringBuilder);
        // An empty row matters only if another row follows it. With no headers, no descriptions
        // and one record, both leading rows get the placeholder, so the record is still the third
        // row when read back.
        bool rowsFollowDescriptions = Records.Count > 0;
        bool rowsFollowHeaders = rowsFollowDescriptions || Descriptions.Count > 0;
        AppendRow(CSVDataHelper.GetCSVEncodeRow(Headers, separator), rowsFollowHeaders, newLine);
        AppendRow(CSVDataHelper.GetCSVEncodeRow(Descriptions, separator), rowsFollowDescriptions, newLine);
        // Records ask for the placeholder even in last place, so that an empty record still counts
        // as one.
        foreach (var record in Records)
            AppendRow(record.GetEncodeRow(separator), true, newLine);
        return mStringBuilder.ToString();
    }

    private void AppendRow(string encoded, bool mustSurvive, string newLine)
        => mStringBuilder!.Append(encoded.Length == 0 && mustSurvive ? EmptyRowPlaceholder : encoded).Append(newLine);

    public override string ToString() => GetEncodeTable(CellSeparator, NewLineStyle.Environment);
}
