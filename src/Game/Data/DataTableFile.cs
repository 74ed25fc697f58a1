using System.Text;

namespace Data;

/// <summary>One text line of a table: its 1-based line number and content.</summary>
public readonly record struct TableLine(int LineNumber, string Text);

/// <summary>
/// Framing of a whole table: the text form (one row per line, '#' lines are comments) and the binary ".bytes" form
/// (each row prefixed with its byte length as a 7-bit int).
/// </summary>
public static class DataTableFile
{
    /// <summary>Splits text at "\r\n", "\n" or "\r"; a final line break does not start another line.</summary>
    public static List<TableLine> ReadLines(string text)
    {
        var lines = new List<TableLine>();
        var start = 0;
        var number = 1;
        if (text.Length > 0 && text[0] == '\uFEFF') start = 1;
        while (start < text.Length)
        {
            var end = text.IndexOfAny(new[] { '\r', '\n' }, start);
            if (end < 0) { lines.Add(new TableLine(number, text.Substring(start))); break; }
            lines.Add(new TableLine(number++, text.Substring(start, end - start)));
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
        return lines;
    }

    public static bool IsComment(string line) => line.Length > 0 && line[0] == '#';

    public static byte[] WriteBinary(IEnumerable<DataRowBase> rows)
    {
        var output = new List<byte>();
        foreach (var row in rows)
        {
            var bytes = row.ToBytes();
            SevenBitInt.Write(output, bytes.Length);
            output.AddRange(bytes);
        }
        return output.ToArray();
    }

    /// <summary>Reads every row of a ".bytes" table; a bad length or a row that does not parse throws.</summary>
    public static List<T> ReadBinary<T>(byte[] data, Func<T> create) where T : DataRowBase
    {
        var rows = new List<T>();
        var position = 0;
        while (position < data.Length)
        {
            var length = SevenBitInt.Read(data, ref position);
            if (length < 0 || length > data.Length - position)
                throw new EndOfStreamException($"Row at byte {position} announces {length} bytes; only {data.Length - position} remain.");
            var row = create();
            row.ParseDataRow(data, position, length, null);
            rows.Add(row);
            position += length;
        }
        return rows;
    }

    /// <summary>Reads every row of a text table; an empty line fails the read as the text loader does.</summary>
    public static List<T> ReadText<T>(string text, Func<T> create) where T : DataRowBase
    {
        var rows = new List<T>();
        foreach (var line in ReadLines(text))
        {
            if (IsComment(line.Text)) continue;
            if (line.Text.Length == 0) throw new FormatException($"Line {line.LineNumber} is empty.");
            var row = create();
            row.ParseDataRow(line.Text, null);
            rows.Add(row);
        }
        return rows;
    }

    public static string Utf8(byte[] data) => Encoding.UTF8.GetString(data);
}
