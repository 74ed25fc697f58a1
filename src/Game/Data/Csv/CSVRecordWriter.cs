/*
 * Holds the cells of one row as an editable list and encodes them only when text is asked for. A
 * row starts empty, from text that is decoded first, or from cells that are already decoded, such
 * as those of a CSVRecordReader. The editing methods return the same object so that calls can be
 * chained.
 */
namespace Game.Data.Csv;

public sealed class CSVRecordWriter
{
    public List<string> Cells { get; }
    public char CellSeparator { get; set; }

    public CSVRecordWriter(char separator = CSVDataHelper.CommaCharacter)
    {
        Cells = new List<string>();
        CellSeparator = separator;
    }

    public CSVRecordWriter(string? rowText, char separator, int capacity = 0)
    {
        Cells = new List<string>(CSVDataHelper.GetCSVDecodeRow(rowText, separator, capacity));
        CellSeparator = separator;
    }

    public CSVRecordWriter(IEnumerable<string> cells, char separator)
    {
        // Copied, so later edits here leave the source cells, such as a reader's CellArray,
        // unchanged.
        Cells = new List<string>(cells);
        CellSeparator = separator;
    }

    public CSVRecordWriter(CSVRecordReader reader, char separator)
        : this(reader.CellArray, separator)
    {
    }

    public CSVRecordWriter AddCell(string? cell)
    {
        Cells.Add(cell ?? "");
        return this;
    }

    public CSVRecordWriter RemoveCell(int index)
    {
        CSVDataHelper.RemoveAt(Cells, index);
        return this;
    }

    public string GetEncodeRow() => GetEncodeRow(CellSeparator);

    public string GetEncodeRow(char separator) => CSVDataHelper.GetCSVEncodeRow(Cells, separator);

    public override string ToString() => GetEncodeRow();
}
