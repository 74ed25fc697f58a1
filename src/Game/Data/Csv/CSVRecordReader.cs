/*
 * Decodes one row of text at construction and keeps its cells both by position and keyed by
 * header. CSVTableReader builds one for each data row and passes them all the same header array.
 * Going back to text joins the decoded cells as they are, without quoting them again;
 * CSVRecordWriter is the type that encodes.
 */
namespace Game.Data.Csv;

/// <summary>One decoded record; cells are found by position or by header name.</summary>
public sealed class CSVRecordReader
{
    public Dictionary<string, string> CellDict { get; } = new(StringComparer.Ordinal);
    public string[] CellArray { get; }
    public string RawRecord { get; }
    public char CellSeparator { get; }
    private StringBuilder? mStringBuilder;

    public CSVRecordReader(IReadOnlyList<string> headers, string? rowText, char separator)
    {
        RawRecord = rowText ?? "";
        CellSeparator = separator;
        CellArray = CSVDataHelper.GetCSVDecodeRow(RawRecord, separator, headers.Count);
        for (int i = 0; i < headers.Count; i++)
        {
            // With headers a, b, a the first a keeps its cell, and the third cell is reachable
            // only as CellArray[2].
            if (CellDict.ContainsKey(headers[i]))
            {
                Log.Warning("Has same header: " + headers[i]);
                continue;
            }
            CellDict[headers[i]] = i < CellArray.Length ? CellArray[i] : "";
        }
    }

    public string GetDecodeRow() => GetDecodeRow(CellSeparator);

    public string GetDecodeRow(char separator)
    {
        mStringBuilder ??= new StringBuilder();
        CSVDataHelper.Clear(mStringBuilder);
        for (int i = 0; i < CellArray.Length; i++)
        {
            if (i > 0) mStringBuilder.Append(separator);
            mStringBuilder.Append(CellArray[i]);
        }
        return mStringBuilder.ToString();
    }

    public override string ToString() => GetDecodeRow();
}
