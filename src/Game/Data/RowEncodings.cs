/*
 * Implements IRowColumns four times, as a reader and a writer for binary rows and for
 * comma-separated text. A row class hands its fields by reference, in a fixed order, to whichever
 * one it is given: readers fill the fields, writers only read them. Column names are never stored
 * and serve only error messages, so the order of calls is the format. Each instance moves forward
 * through a single row and cannot be rewound.
 */
using Framework.Serializer;

namespace Data;

/// <summary>
/// Reads one row's cells from its bytes: ints and string lengths as 7-bit ints, floats as four little-endian
/// bytes, bools as one byte. A read past the row's end names the column.
/// </summary>
internal sealed class BinaryRowReader : IRowColumns
{
    private readonly MemoryStream m_Stream;
    private readonly BinaryReader m_Reader;

    public BinaryRowReader(byte[] data, int start, int length)
    {
        // The stream covers only this row's slice of the array, so its Length is the row's end and
        // a bad cell cannot read on into the bytes that follow.
        m_Stream = new MemoryStream(data, start, length, writable: false);
        m_Reader = new BinaryReader(m_Stream, Encoding.UTF8);
    }

    private void Need(int count, string name)
    {
        // Checks before reading. In a 10-byte row at position 7, 3 more bytes pass (7 > 7 is
        // false) and 4 throw (7 > 6). A negative count can come from a decoded string length.
        if (count < 0 || m_Stream.Position > m_Stream.Length - count)
            throw new EndOfStreamException($"Unable to read beyond the end of the row (column '{name}').");
    }

    private int SevenBit(string name)
    {
        try
        {
            return m_Reader.Read7BitEncodedInt32();
        }
        catch (EndOfStreamException)
        {
            throw new EndOfStreamException($"Unable to read beyond the end of the row (column '{name}').");
        }
    }

    public void Int(string name, ref int value) => value = SevenBit(name);

    public void Float(string name, ref float value)
    {
        Need(4, name);
        value = m_Reader.ReadSingle();
    }

    public void Bool(string name, ref bool value)
    {
        Need(1, name);
        value = m_Reader.ReadByte() != 0;
    }

    public void String(string name, ref string value)
    {
        var length = SevenBit(name);
        // ReadBytes returns a short array at the end of the stream instead of throwing, so without
        // this check a cut-off string would be accepted.
        Need(length, name);
        value = Encoding.UTF8.GetString(m_Reader.ReadBytes(length));
    }
}

internal sealed class BinaryRowWriter : IRowColumns
{
    private readonly MemoryStream m_Stream = new();
    private readonly BinaryWriter m_Writer;

    public BinaryRowWriter() => m_Writer = new BinaryWriter(m_Stream, Encoding.UTF8);

    public void Int(string name, ref int value) => m_Writer.Write7BitEncodedInt32(value);

    public void Float(string name, ref float value) => m_Writer.Write(value);

    public void Bool(string name, ref bool value) => m_Writer.Write(value);

    public void String(string name, ref string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // The prefix counts UTF-8 bytes, not characters, as the reader expects: "é" is written as
        // 2 followed by two bytes.
        m_Writer.Write7BitEncodedInt32(bytes.Length);
        m_Writer.Write(bytes);
    }

    public byte[] ToArray()
    {
        m_Writer.Flush();
        return m_Stream.ToArray();
    }
}

/// <summary>Reads cells split at ',' with leading and trailing '"' removed; pieces beyond the last column are ignored.</summary>
internal sealed class TextRowReader : IRowColumns
{
    private readonly string[] m_Cells;
    /// <summary>
    /// Where each cell starts in the row text, kept so that an exception can point at the faulty
    /// position.
    /// </summary>
    private readonly int[] m_Offsets;
    private int m_Index;

    public TextRowReader(string row)
    {
        m_Cells = row.Split(',');
        m_Offsets = new int[m_Cells.Length];
        var offset = 0;
        for (var i = 0; i < m_Cells.Length; i++)
        {
            // Taken before the quotes are trimmed, so offsets refer to the row as given: 1,"ab",3
            // yields 0, 2 and 7.
            m_Offsets[i] = offset;
            offset += m_Cells[i].Length + 1;
            m_Cells[i] = m_Cells[i].Trim('"');
        }
    }

    private string Next(string name, string typeName)
    {
        if (m_Index >= m_Cells.Length)
        {
            // Split returns at least one cell even for an empty row, so the last element exists.
            var end = m_Offsets[^1] + m_Cells[^1].Length;
            throw new DataRowException($"Column {m_Index} '{name}' ({typeName}) is missing.", m_Index, name, end);
        }
        return m_Cells[m_Index++];
    }

    /// <summary>
    /// Call only after Next, which has already moved m_Index past the cell; hence the minus one.
    /// </summary>
    private DataRowException Bad(string name, string typeName, string cell) =>
        new($"Column {m_Index - 1} '{name}': '{cell}' is not a valid {typeName}.", m_Index - 1, name, m_Offsets[m_Index - 1]);

    public void Int(string name, ref int value)
    {
        var cell = Next(name, "int");
        if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) throw Bad(name, "int", cell);
    }

    public void Float(string name, ref float value)
    {
        var cell = Next(name, "float");
        // TryParse accepts texts such as "NaN" and "Infinity", so the finite check is what keeps
        // them out of the tables.
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            throw Bad(name, "float", cell);
    }

    public void Bool(string name, ref bool value)
    {
        var cell = Next(name, "bool");
        // Spaces around the word and any letter case are accepted, but numbers such as 1 or 0 are
        // refused.
        var t = cell.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) value = true;
        else if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) value = false;
        else throw Bad(name, "bool", cell);
    }

    public void String(string name, ref string value) => value = Next(name, "string");
}

internal sealed class TextRowWriter : IRowColumns
{
    private readonly StringBuilder m_Text = new();

    private void Append(string cell)
    {
        if (m_Text.Length > 0) m_Text.Append(',');
        m_Text.Append(cell);
    }

    public void Int(string name, ref int value) => Append(value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// "R" writes enough digits for the reader to get the identical float back, and the invariant
    /// culture keeps the decimal mark a point, as a comma would split the cell.
    /// </summary>
    public void Float(string name, ref float value) => Append(value.ToString("R", CultureInfo.InvariantCulture));
    public void Bool(string name, ref bool value) => Append(value ? "true" : "false");
    public void String(string name, ref string value) => Append(value);
    public override string ToString() => m_Text.ToString();
}
