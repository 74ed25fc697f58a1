using Framework.Serializer;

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
        using var output = new MemoryStream();
        using (var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                var bytes = row.ToBytes();
                writer.Write7BitEncodedInt32(bytes.Length);
                writer.Write(bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>Reads every row of a ".bytes" table; a bad length or a row that does not parse throws.</summary>
    public static List<T> ReadBinary<T>(byte[] data, Func<T> create) where T : DataRowBase
    {
        var rows = new List<T>();
        using var stream = new MemoryStream(data, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        while (stream.Position < data.Length)
        {
            var length = reader.Read7BitEncodedInt32();
            var position = (int)stream.Position;
            if (length < 0 || length > data.Length - position)
                throw new EndOfStreamException($"Row at byte {position} announces {length} bytes; only {data.Length - position} remain.");
            var row = create();
            row.ParseDataRow(data, position, length, null);
            rows.Add(row);
            stream.Position = position + length;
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
