/*
 * Splits the text into raw rows, then decodes each row by its place: headers first, descriptions
 * next, and a CSVRecordReader for every row after that. All the work happens in the constructor,
 * and the properties cannot be reassigned afterwards. GetDecodeTable joins the decoded cells again
 * for display or plain export, without CSV quoting.
 */
namespace Game.Data.Csv;

/// <summary>A whole table read at construction: row 0 the headers, row 1 the descriptions, the rest records.</summary>
public sealed class CSVTableReader
{
    public string RawCSVContent { get; }
    public string[] Headers { get; }
    public string[] Descriptions { get; }
    public CSVRecordReader[] Records { get; }
    public int Column { get; }
    public int RecordRow { get; }
    public char CellSeparator { get; }
    private StringBuilder? mStringBuilder;

    public CSVTableReader(string? text, char separator = CSVDataHelper.CommaCharacter, bool supportCellMultiline = true)
    {
        RawCSVContent = text ?? "";
        CellSeparator = separator;
        // Rows are cut before cells are decoded; the multiline flag is passed on because a line
        // break inside a cell must not end the row.
        var rows = CSVDataHelper.GetCSVRowArray(RawCSVContent, separator, supportCellMultiline);
        Headers = rows.Length > 0 ? CSVDataHelper.GetCSVDecodeRow(rows[0], separator) : CSVDataHelper.EmptyStringArray;
        Column = Headers.Length;
        Descriptions = rows.Length > 1 ? CSVDataHelper.GetCSVDecodeRow(rows[1], separator, Column) : CSVDataHelper.EmptyStringArray;
        // Two rows are not records, so five rows give three records; with no row or only one, the
        // floor of 0 prevents a negative array size.
        Records = new CSVRecordReader[Math.Max(rows.Length - 2, 0)];
        for (int i = 0; i < Records.Length; i++)
            Records[i] = new CSVRecordReader(Headers, rows[i + 2], separator);
        RecordRow = Records.Length;
    }

    public string GetDecodeTable(NewLineStyle style) => GetDecodeTable(CellSeparator, style);

    public string GetDecodeTable(char separator, NewLineStyle style)
    {
        string newLine = NewLineHelper.GetNewLine(style);
        mStringBuilder ??= new StringBuilder();
        CSVDataHelper.Clear(mStringBuilder);
        AppendJoined(Headers, separator, newLine);
        AppendJoined(Descriptions, separator, newLine);
        foreach (var record in Records)
            mStringBuilder.Append(record.GetDecodeRow(separator)).Append(newLine);
        return mStringBuilder.ToString();
    }

    private void AppendJoined(string[] cells, char separator, string newLine)
    {
        // A table without headers or descriptions gets no line for them, not even an empty one.
        if (cells.Length == 0) return;
        mStringBuilder!.Append(string.Join(separator, cells)).Append(newLine);
    }

    public override string ToString() => GetDecodeTable(CellSeparator, NewLineStyle.Environment);
}
