using System.Text;

namespace Framework.Serializer;

/// <summary>
/// Seven-bit variable-length integers (lowest group first) and masked strings over binary streams. The codec is
/// the standard library's; these wrappers only give an overlong run the framework's own error.
/// </summary>
public static class BinaryExtension
{
    private const string InvalidMessage = "7 bit encoded int is invalid.";

    public static int Read7BitEncodedInt32(this BinaryReader reader)
    {
        try
        {
            return reader.Read7BitEncodedInt();
        }
        catch (FormatException)
        {
            throw new FrameworkException(InvalidMessage);
        }
    }

    public static void Write7BitEncodedInt32(this BinaryWriter writer, int value) => writer.Write7BitEncodedInt(value);

    public static uint Read7BitEncodedUInt32(this BinaryReader reader) => unchecked((uint)reader.Read7BitEncodedInt32());

    public static void Write7BitEncodedUInt32(this BinaryWriter writer, uint value) => writer.Write7BitEncodedInt(unchecked((int)value));

    // The signed 64-bit forms are the reader's and writer's own methods of the same name.
    public static ulong Read7BitEncodedUInt64(this BinaryReader reader)
    {
        try
        {
            return unchecked((ulong)reader.Read7BitEncodedInt64());
        }
        catch (FormatException)
        {
            throw new FrameworkException(InvalidMessage);
        }
    }

    public static void Write7BitEncodedUInt64(this BinaryWriter writer, ulong value) => writer.Write7BitEncodedInt64(unchecked((long)value));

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
