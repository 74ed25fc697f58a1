using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF WAV files of integer PCM (8 or 16 bits, mono or stereo). Anything else, and any header that does not
/// fit the file, is refused with a reason instead of throwing: a broken asset must not take the game down.
/// </summary>
public static class WavDecoder
{
    private const int MaxSampleRate = 384_000;

    public static AudioClip? Decode(string name, ReadOnlySpan<byte> bytes, out string error)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int channels = 0, sampleRate = 0, bits = 0, format = 0;
        var haveFormat = false;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 4)..]);
            var body = offset + 8;
            // A data chunk whose size overruns the file (streams written without a final size) is read to the end.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    error = "format chunk is too short";
                    return null;
                }
                var fmt = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "data chunk before the format chunk";
                    return null;
                }
                return Build(name, bytes.Slice(body, available), format, channels, sampleRate, bits, out error);
            }
            // Chunks are padded to an even length.
            offset = body + (int)Math.Min(size + (size & 1), (uint)(bytes.Length - body));
            if (size > int.MaxValue) break;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    private static AudioClip? Build(string name, ReadOnlySpan<byte> data, int format, int channels, int sampleRate, int bits, out string error)
    {
        if (format != 1)
        {
            error = $"unsupported format {format} (only integer PCM)";
            return null;
        }
        if (channels is < 1 or > 2)
        {
            error = $"unsupported channel count {channels}";
            return null;
        }
        if (sampleRate is <= 0 or > MaxSampleRate)
        {
            error = $"invalid sample rate {sampleRate}";
            return null;
        }
        if (bits is not (8 or 16))
        {
            error = $"unsupported sample size {bits} bits";
            return null;
        }
        var frameBytes = channels * bits / 8;
        var frames = data.Length / frameBytes;
        var samples = new short[frames * channels];
        if (bits == 16)
        {
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
        else
        {
            // 8-bit PCM is unsigned around 128.
            for (var i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        error = string.Empty;
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>A canonical 16-bit PCM WAV image of the clip (what the Raylib backend streams from).</summary>
    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.SampleRate, clip.Channels);

    /// <summary>A canonical 16-bit PCM WAV image of interleaved samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        var dataLength = samples.Length * 2;
        var bytes = new byte[44 + dataLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
