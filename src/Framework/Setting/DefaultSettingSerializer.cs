using Framework.Serializer;

namespace FrameworkRuntime;

/// <summary>The settings file format: "GFS", a version byte, then the settings of that version.</summary>
public sealed class DefaultSettingSerializer : FrameworkSerializer<DefaultSetting>
{
    private static readonly byte[] s_Header = { (byte)'G', (byte)'F', (byte)'S' };

    public static ReadOnlySpan<byte> Header => s_Header;

    protected override byte[] GetHeader() => s_Header;

    /// <summary>Version 0: a 7-bit count, then each name and value as length-prefixed UTF-8, names ascending.</summary>
    public static bool SerializeV0(Stream stream, DefaultSetting settings)
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        writer.Write7BitEncodedInt32(settings.Count);
        foreach (var (name, value) in settings.Pairs)
        {
            writer.Write(name);
            writer.Write(value);
        }
        return true;
    }

    public static DefaultSetting DeserializeV0(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var settings = new DefaultSetting();
        var count = reader.Read7BitEncodedInt32();
        if (count < 0) throw new FrameworkException("Setting count is invalid.");
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            settings.Add(name, reader.ReadString());
        }
        return settings;
    }
}
