using System.Text;

namespace Framework.Serializer;

/// <summary>Seven-bit variable-length integers (lowest group first) and masked strings over binary streams.</summary>
public static class BinaryExtension
{
    public static int Read7BitEncodedInt32(this BinaryReader reader) => unchecked((int)reader.Read7BitEncodedUInt32());

    public static void Write7BitEncodedInt32(this BinaryWriter writer, int value) => writer.Write7BitEncodedUInt32(unchecked((uint)value));

    public static uint Read7BitEncodedUInt32(this BinaryReader reader)
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = reader.ReadByte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        // Five bytes that all carry the continuation bit.
        throw new FrameworkException("7 bit encoded int is invalid.");
    }

    public static void Write7BitEncodedUInt32(this BinaryWriter writer, uint value)
    {
        while (value >= 0x80)
        {
            writer.Write((byte)(value | 0x80));
            value >>= 7;
        }
        writer.Write((byte)value);
    }

    public static long Read7BitEncodedInt64(this BinaryReader reader) => unchecked((long)reader.Read7BitEncodedUInt64());

    public static void Write7BitEncodedInt64(this BinaryWriter writer, long value) => writer.Write7BitEncodedUInt64(unchecked((ulong)value));

    public static ulong Read7BitEncodedUInt64(this BinaryReader reader)
    {
        ulong value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = reader.ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new FrameworkException("7 bit encoded int is invalid.");
    }

    public static void Write7BitEncodedUInt64(this BinaryWriter writer, ulong value)
    {
        while (value >= 0x80)
        {
            writer.Write((byte)(value | 0x80));
            value >>= 7;
        }
        writer.Write((byte)value);
    }

    /// <summary>A length byte and the masked UTF-8 bytes. The mask is not protection.</summary>
    public static string? ReadEncryptedString(this BinaryReader reader, byte[] encryptBytes)
    {
        var length = reader.ReadByte();
        if (length <= 0) return null;
        var bytes = reader.ReadBytes(length);
        Utility.Encryption.GetSelfXorBytes(bytes, encryptBytes);
        return Encoding.UTF8.GetString(bytes);
    }

    public static void WriteEncryptedString(this BinaryWriter writer, string? value, byte[] encryptBytes)
    {
        if (string.IsNullOrEmpty(value))
        {
            writer.Write((byte)0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(value);
        if (bytes.Length > byte.MaxValue) throw new FrameworkException(Utility.Text.Format("String '{0}' is too long.", value));
        Utility.Encryption.GetSelfXorBytes(bytes, encryptBytes);
        writer.Write((byte)bytes.Length);
        writer.Write(bytes);
    }
}

public static class StringExtension
{
    /// <summary>The next line from <paramref name="position"/> ("\r\n", "\n" or "\r" ends it); null at the end.</summary>
    public static string? ReadLine(this string rawString, ref int position)
    {
        if (position < 0 || position >= rawString.Length) return null;
        var start = position;
        var i = rawString.IndexOfAny(['\r', '\n'], start);
        if (i < 0)
        {
            position = rawString.Length;
            return rawString[start..];
        }
        var line = rawString[start..i];
        position = i + 1;
        if (rawString[i] == '\r' && position < rawString.Length && rawString[position] == '\n') position++;
        return line;
    }
}
