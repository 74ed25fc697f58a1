using System.Globalization;
using System.Text;

namespace Data;

/// <summary>
/// The 7-bit integer encoding shared by row cells and table framing: low 7 bits first, the high bit set while
/// more bytes follow, at most five bytes.
/// </summary>
public static class SevenBitInt
{
    public const string InvalidMessage = "7 bit encoded int is invalid.";

    public static int Read(ReadOnlySpan<byte> data, ref int position)
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (position >= data.Length) throw new EndOfStreamException("Unable to read beyond the end of the row.");
            var b = data[position++];
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (int)result;
        }
        throw new InvalidDataException(InvalidMessage);
    }

    public static void Write(List<byte> output, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            output.Add((byte)(v | 0x80));
            v >>= 7;
        }
        output.Add((byte)v);
    }
}

internal sealed class BinaryRowReader : IRowColumns
{
    private readonly byte[] m_Data;
    private readonly int m_End;
    private int m_Position;

    public BinaryRowReader(byte[] data, int start, int length)
    {
        m_Data = data;
        m_Position = start;
        m_End = start + length;
    }

    private ReadOnlySpan<byte> Span => m_Data.AsSpan(0, m_End);

    private ReadOnlySpan<byte> Take(int count, string name)
    {
        if (count < 0 || m_Position > m_End - count)
            throw new EndOfStreamException($"Unable to read beyond the end of the row (column '{name}').");
        var span = m_Data.AsSpan(m_Position, count);
        m_Position += count;
        return span;
    }

    public void Int(string name, ref int value) => value = SevenBitInt.Read(Span, ref m_Position);

    public void Float(string name, ref float value) =>
        value = BitConverter.Int32BitsToSingle(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4, name)));

    public void Bool(string name, ref bool value) => value = Take(1, name)[0] != 0;

    public void String(string name, ref string value)
    {
        var length = SevenBitInt.Read(Span, ref m_Position);
        value = Encoding.UTF8.GetString(Take(length, name));
    }
}

internal sealed class BinaryRowWriter : IRowColumns
{
    private readonly List<byte> m_Bytes = new();

    public void Int(string name, ref int value) => SevenBitInt.Write(m_Bytes, value);

    public void Float(string name, ref float value)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b, BitConverter.SingleToInt32Bits(value));
        foreach (var x in b) m_Bytes.Add(x);
    }

    public void Bool(string name, ref bool value) => m_Bytes.Add(value ? (byte)1 : (byte)0);

    public void String(string name, ref string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        SevenBitInt.Write(m_Bytes, bytes.Length);
        m_Bytes.AddRange(bytes);
    }

    public byte[] ToArray() => m_Bytes.ToArray();
}

/// <summary>Reads cells split at ',' with leading and trailing '"' removed; pieces beyond the last column are ignored.</summary>
internal sealed class TextRowReader : IRowColumns
{
    private readonly string[] m_Cells;
    private readonly int[] m_Offsets;
    private int m_Index;

    public TextRowReader(string row)
    {
        m_Cells = row.Split(',');
        m_Offsets = new int[m_Cells.Length];
        var offset = 0;
        for (var i = 0; i < m_Cells.Length; i++)
        {
            m_Offsets[i] = offset;
            offset += m_Cells[i].Length + 1;
            m_Cells[i] = m_Cells[i].Trim('"');
        }
    }

    private string Next(string name, string typeName)
    {
        if (m_Index >= m_Cells.Length)
        {
            var end = m_Offsets[^1] + m_Cells[^1].Length;
            throw new DataRowException($"Column {m_Index} '{name}' ({typeName}) is missing.", m_Index, name, end);
        }
        return m_Cells[m_Index++];
    }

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
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            throw Bad(name, "float", cell);
    }

    public void Bool(string name, ref bool value)
    {
        var cell = Next(name, "bool");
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
    public void Float(string name, ref float value) => Append(value.ToString("R", CultureInfo.InvariantCulture));
    public void Bool(string name, ref bool value) => Append(value ? "true" : "false");
    public void String(string name, ref string value) => Append(value);
    public override string ToString() => m_Text.ToString();
}
